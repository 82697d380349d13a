namespace Korvane.Game;

/// <summary>
/// A play scene's match settings, read by the match when it is created on each peer: the zone phases, the
/// first circle's centre, the countdown, the aeroplane and the zone visuals. Scenes without one have no zone.
/// </summary>
public sealed class MatchArena : Component
{
    public DeadArea[] Phases = [];

    public Vector3 Centre;

    public float Countdown = 10f;

    public SceneObject? Airplane, SafeArea, DeadArea;

    /// <summary>Opponents the match spawns when the lobby asked for none (the single-player game).</summary>
    public int DefaultBots;

    /// <summary>The match ends with the last one standing (off for death-match scenes).</summary>
    public bool LastStanding = true;

    /// <summary>Gives the match this scene's settings.</summary>
    public void Apply(NetworkGameplayManager match)
    {
        var quick = Context.GetService<ShortMatch>() is not null;
        match.DeadAreas = quick ? MatchPhases.Faster(Phases, MatchPhases.ShortFactor) : Phases;
        if (SceneObject.Exists(Korvane.gameManager))
        {
            var game = Korvane.gameManager!;

            // A single-player game has no lobby to choose opponents in: it gets the scene's own number unless the
            // command line named one.
            if (DefaultBots > 0 && Korvane.gameNetwork is { IsSinglePlayer: true } && Context.GetService<SessionLaunch>()?.Bots is null)
            {
                game.BotNumber = DefaultBots;
            }

            if (quick)
            {
                game.BotNumber = Math.Min(game.BotNumber, MatchPhases.ShortBots);
            }
        }

        match.StartCentre = Centre;
        match.EndsWithLastStanding = LastStanding;
        match.CountdownToPlane = Countdown;
        match.AirplaneObject = Airplane;
        match.SafeArea = SafeArea;
        match.DeadArea = DeadArea;
    }
}
