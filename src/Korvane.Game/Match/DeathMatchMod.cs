namespace Korvane.Game;

/// <summary>
/// The two-team chooser of a death-match scene. The player manager neither saves nor asks nor respawns by
/// itself here, and the player's connector waits for a choice: while the local player has no living character
/// the pointer is free and two big buttons choose team A (team 1 at spawn point 0) or team B (team 2 at spawn
/// point 1).
/// </summary>
public sealed class DeathMatchMod : Component
{
    public const float GroupWidth = 800f, GroupHeight = 400f;

    /// <summary>The buttons' captions (pictures in a skin when one is set).</summary>
    public string TeamA = "Team A", TeamB = "Team B";

    public GUISkin? skin;

    public PlayerConnector? playerConnector;

    /// <summary>The last choice made: team and spawn point, or none.</summary>
    public (byte Team, int Spawn)? LastChoice { get; private set; }

    protected override void OnStart()
    {
        if (Korvane.playerManager is { } players)
        {
            players.SavePlayer = false;
            players.AskForRespawn = false;
            players.AutoRespawn = false;
        }

        skin ??= SceneObject.FindFirst<StyleManager>()?.GetSkin(0);
    }

    private static bool HasLivingCharacter => Korvane.playerManager?.PlayingCharacter is { IsAlive: true };

    protected override void OnUpdate()
    {
        if (!HasLivingCharacter)
        {
            MouseLock.MouseLocked = false;
        }

        if (!SceneObject.Exists(playerConnector))
        {
            playerConnector = SceneObject.FindAll<PlayerConnector>().FirstOrDefault(c => c.IsLocalPlayer);
        }
        else
        {
            playerConnector!.AutoSpawn = false;
        }
    }

    /// <summary>Joins a team: 1 at spawn point 0 or 2 at spawn point 1.</summary>
    public void Choose(bool teamA)
    {
        var (team, spawn) = teamA ? ((byte)1, 0) : ((byte)2, 1);
        LastChoice = (team, spawn);
        if (SceneObject.Exists(playerConnector))
        {
            playerConnector!.RequestSpawnWithTeam(team, spawn);
        }
        else
        {
            Korvane.playerManager?.Respawn(team, spawn);
        }
    }

    protected override void OnGUI()
    {
        if (HasLivingCharacter)
        {
            return;
        }

        // The immediate-mode interface draws on the 1280 × 720 reference screen.
        var x = (1280 - GroupWidth) / 2;
        var y = (720 - GroupHeight) / 2;
        if (GUI.Button(new UIRect(x + 50, y, 300, GroupHeight), TeamA))
        {
            Choose(true);
        }

        if (GUI.Button(new UIRect(x + 450, y, 300, GroupHeight), TeamB))
        {
            Choose(false);
        }
    }
}
