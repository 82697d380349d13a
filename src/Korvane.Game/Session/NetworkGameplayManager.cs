namespace Korvane.Game;

/// <summary>
/// Runs a match in the play scene: the host creates it when the scene is ready and every client gets a copy;
/// it registers itself as <see cref="Korvane.NetworkGameplay"/>. Today it opens the game on every peer (the
/// game is playing) and, on the host, starts the battle after its countdown; the aeroplane, the shrinking zone and the scoring join it with the
/// match rules.
/// </summary>
public sealed class NetworkGameplayManager : NetComponent
{
    /// <summary>The match's player table, from the same object when not set.</summary>
    public PlayersManager? playersManager;

    /// <summary>Seconds after the level loaded before the battle starts.</summary>
    public float CountdownToPlane = 10f;

    public bool IsBattleStart;
    public bool IsBattleEnded;

    /// <summary>The centre of the safe zone (AI characters wander inside it).</summary>
    public Vector3 CentreArea;

    /// <summary>The radius of the safe zone, in metres.</summary>
    public float Radius = 400f;

    /// <summary>Seconds since the level loaded when the match was created.</summary>
    public float timeTmp;

    protected override void OnCreated()
    {
        Korvane.NetworkGameplay = this;
        playersManager ??= GetComponent<PlayersManager>();
        IsBattleEnded = false;
        IsBattleStart = false;
        if (SceneObject.Exists(Korvane.gameManager))
        {
            Korvane.gameManager!.IsBattleStart = false;
            Korvane.gameManager.IsPlaying = true;
        }

        timeTmp = Time.timeSinceLevelLoad;
    }

    /// <summary>On the host, <see cref="CountdownToPlane"/> seconds after the level loaded the battle starts: from then on damage counts.</summary>
    protected override void OnUpdate()
    {
        if (IsBattleStart || !(IsServer || netId == 0) || Time.timeSinceLevelLoad <= timeTmp + CountdownToPlane)
        {
            return;
        }

        IsBattleStart = true;
        IsBattleEnded = false;
        if (SceneObject.Exists(Korvane.gameManager))
        {
            Korvane.gameManager!.IsBattleStart = true;
        }
    }
}
