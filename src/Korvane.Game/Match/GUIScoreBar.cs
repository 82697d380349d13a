namespace Korvane.Game;

/// <summary>A scoreboard row of one player: name, kills and deaths, written each frame.</summary>
public sealed class GUIScoreBar : Component
{
    public Label? PlayerName, Kills, Deads;

    public PlayerData Player;

    protected override void OnUpdate()
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        Set(PlayerName, Player.Name.Length == 0 ? "N/A" : Player.Name);
        Set(Kills, Player.Score.ToString(inv));
        Set(Deads, Player.Dead.ToString(inv));
    }

    private static void Set(Label? label, string text)
    {
        if (label is not null)
        {
            label.Text = text;
        }
    }
}
