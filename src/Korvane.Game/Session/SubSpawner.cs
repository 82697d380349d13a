namespace Korvane.Game;

/// <summary>Marks a secondary spawn area for scene tools; it has no behaviour of its own.</summary>
public sealed class SubSpawner : Component
{
}
