namespace Korvane.Game;

/// <summary>N shows and hides the "Scoreboard" panel while a match runs.</summary>
public sealed class ScoreboardToggle : Component
{
    public const string PanelName = "Scoreboard";

    public SceneObject? Panel;

    protected override void OnUpdate()
    {
        if (Panel is not null && Input.GetKeyDown(KeyCode.N) && Korvane.NetworkGameplay is not null)
        {
            Panel.SetActive(!Panel.ActiveSelf);
        }
    }
}
