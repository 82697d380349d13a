namespace Korvane.Game;

/// <summary>Hands the play scene's HUD to the player manager, which opens the end-of-match panels on it.</summary>
public sealed class MatchHudLink : Component
{
    public PanelsManager? Hud;

    protected override void OnUpdate()
    {
        if (Korvane.playerManager is { } players && SceneObject.Exists(Hud) && players.Hud != Hud)
        {
            players.Hud = Hud;
        }
    }
}
