namespace Korvane.Game.Tests;

/// <summary>
/// Test classes that wait on loopback servers or play minutes of a match on harrowfen: they run on their own,
/// after the rest, so other classes' work does not hold back the answers their game-time limits wait for.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SlowAnswers
{
    public const string Name = "Slow answers";
}
