namespace Korvane.Matchmaker;

/// <summary>The stored limits of one address: its wrong passwords per match and the matches it holds.</summary>
[GenerateSerializer]
internal sealed class AddressState
{
    [Id(0)] public Dictionary<long, PasswordTries> Passwords { get; set; } = [];
    [Id(1)] public HashSet<long> Matches { get; set; } = [];
}

/// <summary>Wrong passwords on one match since <see cref="Since"/>, and the end of the pause they started, if any.</summary>
[GenerateSerializer, Immutable]
internal sealed record PasswordTries([property: Id(0)] int Wrong, [property: Id(1)] DateTimeOffset Since,
    [property: Id(2)] DateTimeOffset? PausedUntil);
