namespace Korvane.Game;

/// <summary>
/// Runs a match in the play scene: the host creates it when the scene is ready and every client gets a copy;
/// it registers itself as <see cref="Korvane.NetworkGameplay"/>. Today it opens the game on every peer (the
/// game is playing) and, on the host, starts the battle after its countdown; the aeroplane, the shrinking zone and the scoring join it with the
/// match rules.
/// <para>State: <see cref="PlayersAlive"/> (bit 1, packed), the living players the host counts each frame.</para>
/// </summary>
public sealed class NetworkGameplayManager : NetComponent
{
    /// <summary>The match's player table, from the same object when not set.</summary>
    public PlayersManager? playersManager;

    /// <summary>Seconds after the level loaded before the battle starts.</summary>
    public float CountdownToPlane = 10f;

    private const ulong PlayersAliveBit = 1;
    private const int LevelCount = 1;

    /// <summary>Seconds between counts of the players alive.</summary>
    public const float CountInterval = 0.25f;

    private int playersAlive;
    private float nextCount;

    public bool IsBattleStart;
    public bool IsBattleEnded;

    /// <summary>The centre of the safe zone (AI characters wander inside it).</summary>
    public Vector3 CentreArea;

    /// <summary>The radius of the safe zone, in metres.</summary>
    public float Radius = 400f;

    /// <summary>Seconds since the level loaded when the match was created.</summary>
    public float timeTmp;

    /// <summary>The players alive (scene objects tagged "Player" whose character lives), counted by the host each frame.</summary>
    public int PlayersAlive
    {
        get => playersAlive;
        set => SetSynced(ref playersAlive, value, PlayersAliveBit);
    }

    /// <summary>The visual of the current safe zone, when the match shows one (the minimap draws it).</summary>
    public SceneObject? safeArea;

    /// <summary>The visual of the zone closing in, when the match shows one.</summary>
    public SceneObject? lastDeadArea;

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

    /// <summary>
    /// Every frame on the host: the players alive are counted a few times a second (the count walks the scene's
    /// objects), and <see cref="CountdownToPlane"/> seconds after the level loaded the battle starts: from then on
    /// damage counts.
    /// </summary>
    protected override void OnUpdate()
    {
        if (IsServer && Time.time >= nextCount)
        {
            nextCount = Time.time + CountInterval;
            PlayersAlive = CountPlayersAlive();
        }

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

    /// <summary>Scene objects tagged "Player" whose character lives.</summary>
    public static int CountPlayersAlive()
    {
        var alive = 0;
        foreach (var player in SceneObject.FindAllWithTag(CharacterTemplates.PlayerTag))
        {
            if (player.GetComponent<CharacterSystem>() is { IsAlive: true })
            {
                alive++;
            }
        }

        return alive;
    }

    protected override void Serialize(NetWriter writer, bool initial)
    {
        base.Serialize(writer, initial);
        var mask = WriteLevelMask(writer, initial, 0, LevelCount);
        if ((mask & PlayersAliveBit) != 0)
        {
            writer.WritePackedInt32(playersAlive);
        }
    }

    protected override void Deserialize(NetReader reader, bool initial)
    {
        base.Deserialize(reader, initial);
        var mask = ReadLevelMask(reader, initial, LevelCount);
        if ((mask & PlayersAliveBit) != 0)
        {
            playersAlive = reader.ReadPackedInt32();
        }
    }
}
