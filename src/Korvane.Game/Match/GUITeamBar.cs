namespace Korvane.Game;

/// <summary>A scoreboard row naming a team; its players follow it.</summary>
public sealed class GUITeamBar : Component
{
    public Label? TeamName;
}
