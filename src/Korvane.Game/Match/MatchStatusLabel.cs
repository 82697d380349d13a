namespace Korvane.Game;

/// <summary>The HUD's match line under the players alive: the countdown to the aeroplane, then whether the zone is closing.</summary>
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

        // The HUD shows the players alive under the minimap; this line says only what the match is doing.
        return match.currentArea > 0 && match.LerpValue is > 0 and < 1 ? "Zone closing" : string.Empty;
    }
}
