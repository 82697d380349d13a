namespace Korvane.Game;

/// <summary>
/// Runs a match in the play scene: the host creates it when the scene is ready and every client gets a copy;
/// it registers itself as <see cref="Korvane.NetworkGameplay"/>. Today it opens the game on every peer (the
/// game is playing, the battle not begun); the aeroplane, the shrinking zone and the scoring join it with the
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
}
