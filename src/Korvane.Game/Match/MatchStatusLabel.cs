namespace Korvane.Game;

/// <summary>The HUD's match line: the countdown to the aeroplane, then the players alive and the zone's state.</summary>
public sealed class MatchStatusLabel : Component
{
    public Label? Label;

    protected override void OnUpdate()
    {
        if (Label is null)
        {
            return;
        }

        var match = Korvane.NetworkGameplay;
        Label.Text = match is null ? string.Empty : Text(match);
    }

    private static string Text(NetworkGameplayManager match)
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        if (!match.IsBattleStart)
        {
            var left = MathF.Max(0, match.timeTmp + match.CountdownToPlane - Time.timeSinceLevelLoad);
            return "Aeroplane in " + MathF.Ceiling(left).ToString(inv);
        }

        var line = "Alive " + match.PlayersAlive.ToString(inv);
        return match.currentArea > 0 && match.LerpValue is > 0 and < 1 ? line + "  |  Zone closing" : line;
    }
}
