namespace Korvane.Matchmaker;

/// <summary>
/// One of a few directories (keyed 0 to <see cref="MatchmakerOptions.DirectoryShards"/> - 1) that matches register
/// with by their id, so that a listing asks the directories in parallel instead of every match.
/// </summary>
internal interface IMatchDirectoryGrain : IGrainWithIntegerKey
{
    /// <summary>Adds or updates an entry. New entries are stored at once; updates may be stored a moment later.</summary>
    Task Put(MatchSummary summary);

    Task Remove(long networkId);

    /// <summary>The advertised entries whose name contains the filter: their count and the first <paramref name="take"/>.</summary>
    Task<ShardPage> List(string filter, int take);

    Task<ShardCount> Count();
}
