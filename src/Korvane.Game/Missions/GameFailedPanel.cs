namespace Korvane.Game;

/// <summary>The mission failed panel.</summary>
public sealed class GameFailedPanel : MissionResultPanel
{
}
