namespace Korvane.Game;

/// <summary>Marks a wolf for content that looks for one; it has no behaviour of its own.</summary>
public sealed class WolfHealthChecker : Component
{
}
