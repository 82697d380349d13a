namespace Korvane.Game;

/// <summary>
/// The scoreboard key (N unless the player chose another) shows and hides the "Scoreboard" panel while a match
/// runs. The panel only shows: the other keys keep working while it is open.
/// </summary>
public sealed class ScoreboardToggle : Component
{
    public const string PanelName = "Scoreboard";

    public SceneObject? Panel;

    protected override void OnUpdate()
    {
        KeyBindings.Ensure();
        if (Panel is not null && Input.GetButtonDown(ControlTable.Scoreboard) && Korvane.NetworkGameplay is not null)
        {
            Panel.SetActive(!Panel.ActiveSelf);
        }
    }
}
