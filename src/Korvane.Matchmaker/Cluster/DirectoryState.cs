namespace Korvane.Matchmaker;

/// <summary>The stored entries of one directory.</summary>
[GenerateSerializer]
internal sealed class DirectoryState
{
    [Id(0)] public Dictionary<long, MatchSummary> Entries { get; set; } = [];
}
