namespace Korvane.Game;

/// <summary>The mission complete panel.</summary>
public sealed class GameCompletePanel : MissionResultPanel
{
}
