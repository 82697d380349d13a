namespace Korvane.Game;

/// <summary>One row of the kill feed: its text and the time it was shown.</summary>
public sealed class GUIKillBadge : Component
{
    public Label? KillText;

    public float timeTemp;
}
