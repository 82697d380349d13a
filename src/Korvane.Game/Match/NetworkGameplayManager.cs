namespace Korvane.Game;

/// <summary>
/// Runs a last-player-standing match in the play scene. The host creates it when the scene is ready and every
/// client gets a copy; it registers itself as <see cref="Korvane.NetworkGameplay"/>. <see cref="CountdownToPlane"/>
/// seconds after the level loaded the host sends an aeroplane across the map with every player aboard, spawns
/// the opponents and starts the battle; then the safe zone shrinks through <see cref="DeadAreas"/>, whoever is
/// outside the moving boundary takes the phase's damage every second, phases with a supply drop send a supply
/// aeroplane over the new centre, and once fewer than two players live the survivor is told they won while
/// each killed player is told their rank.
/// <para>The host decides everything; the zone travels as state and through <c>RpcStartNewArea</c>, which
/// only the host sends: the object belongs to no client, so a client's <c>CmdStartNewArea</c> is refused.</para>
/// <para>State: PlayersAlive (bit 1, packed), PlayersAliveMax (2, packed), CentreArea (4, three floats),
/// Radius (8, float), LerpValue (16, float), IsBattleStart (32, bool); an update writes the packed dirty word
/// first.</para>
/// </summary>
public sealed class NetworkGameplayManager : NetComponent
{
    public const ulong PlayersAliveBit = 1, PlayersAliveMaxBit = 2, CentreAreaBit = 4, RadiusBit = 8, LerpValueBit = 16, IsBattleStartBit = 32;

    public new const int SyncCount = 6;

    public const string PlayerTag = "Player";
    public const string WinPanel = "Win";
    public const string LosePanel = "Lose";

    private static readonly NetCallTable<NetworkGameplayManager> Calls = new();

    private static readonly NetCall CmdStartNewAreaCall = Calls.Command("CmdStartNewArea", NetChannel.Reliable,
        static (m, a, _) => m.ServerStartNewArea(a.ReadVector3(), a.ReadVector3(), a.ReadPackedInt32()));

    private static readonly NetCall RpcStartNewAreaCall = Calls.Rpc("RpcStartNewArea", NetChannel.Reliable,
        static (m, a) => m.RpcStartNewArea(a.ReadVector3(), a.ReadVector3(), a.ReadPackedInt32()));

    private static readonly NetCall TargetPlayerKilledCall = Calls.Target("TargetPlayerKilled", NetChannel.Reliable,
        static (m, a) => m.TargetPlayerKilled(a.ReadPackedInt32()));

    private static readonly NetCall TargetPlayerWinCall = Calls.Target("TargetPlayerWin", NetChannel.Reliable,
        static (m, _) => m.TargetPlayerWin());

    /// <summary>The match's player table, from the same object when not set.</summary>
    public PlayersManager? playersManager;

    /// <summary>Kill and death bookkeeping, from the same object when not set.</summary>
    public ScoreManager? scoreManager;

    /// <summary>The text chat, from the same object when not set.</summary>
    public ChatLog? chatLog;

    /// <summary>Seconds after the level loaded before the battle starts.</summary>
    public float CountdownToPlane = 10f;

    /// <summary>The aeroplane template.</summary>
    public SceneObject? AirplaneObject;

    /// <summary>The zone phases, in order; the first is the open map before the first shrink.</summary>
    public DeadArea[] DeadAreas = [];

    /// <summary>Templates of the two zone visuals: the safe circle and the moving boundary (unit cylinders).</summary>
    public SceneObject? SafeArea, DeadArea;

    /// <summary>The battle ends when fewer than two players live (off in death-match scenes, where people respawn).</summary>
    public bool EndsWithLastStanding = true;

    /// <summary>Where the first circle is centred (the map's middle).</summary>
    public Vector3 StartCentre;

    public int currentArea;
    public bool IsBattleEnded;
    public int EndgameRanked;
    public float timeTmp, timeAreaTmp, timeEscapeTmp, dmTimeTmp;
    public bool isEscape;
    public SceneObject? safeArea, lastDeadArea;
    public Vector3 positionTmp, scaleTmp;
    public byte currentAreaDamage;
    public SceneObject[] allPlayer = [];
    public SceneObject[] AIs = [];
    public bool alreadyEquip;

    /// <summary>Seconds after the battle starts when the host arms the opponents and lets them fight (the players have landed by then).</summary>
    public float ArmOpponentsAfter = 45f;

    private float battleStartedAt;

    /// <summary>This peer has paid its end-of-match reward for this match.</summary>
    public bool RewardPaid;

    [Serialized]
    private int playersAlive;

    [Serialized]
    private int playersAliveMax;

    [Serialized]
    private Vector3 centreArea;

    [Serialized]
    private float radius;

    [Serialized]
    private float lerpValue;

    [Serialized]
    private bool isBattleStart;

    private int rankedThisFrame;
    private int rankFrame = -1;

    public int PlayersAlive
    {
        get => playersAlive;
        set => SetSynced(ref playersAlive, value, PlayersAliveBit);
    }

    public int PlayersAliveMax
    {
        get => playersAliveMax;
        set => SetSynced(ref playersAliveMax, value, PlayersAliveMaxBit);
    }

    public Vector3 CentreArea
    {
        get => centreArea;
        set => SetSynced(ref centreArea, value, CentreAreaBit);
    }

    public float Radius
    {
        get => radius;
        set => SetSynced(ref radius, value, RadiusBit);
    }

    public float LerpValue
    {
        get => lerpValue;
        set => SetSynced(ref lerpValue, value, LerpValueBit);
    }

    public bool IsBattleStart
    {
        get => isBattleStart;
        set => SetSynced(ref isBattleStart, value, IsBattleStartBit);
    }

    /// <summary>The current phase is shrinking.</summary>
    public bool IsShrinking => isEscape;

    private bool Decides => IsServer || netId == 0;

    private float Now => Time.timeSinceLevelLoad;

    protected override void OnCreated()
    {
        Korvane.NetworkGameplay = this;
        playersManager ??= GetComponent<PlayersManager>();
        scoreManager ??= GetComponent<ScoreManager>();
        chatLog ??= GetComponent<ChatLog>();
        // A scene without match settings (a range, a meadow) plays no last-standing match: killing the soldiers
        // of a shooting range wins nothing.
        if (SceneObject.FindFirst<MatchArena>() is { } arena)
        {
            arena.Apply(this);
        }
        else
        {
            EndsWithLastStanding = false;
        }

        IsBattleEnded = false;
        isBattleStart = false;
        if (SceneObject.Exists(Korvane.gameManager))
        {
            Korvane.gameManager!.IsBattleStart = false;
            Korvane.gameManager.IsPlaying = true;
        }

        centreArea = StartCentre;
        timeTmp = Now;
    }

    protected override void OnStart()
    {
        if (centreArea == Vector3.Zero)
        {
            centreArea = StartCentre;
        }
    }

    protected override void OnDestroy()
    {
        if (Korvane.NetworkGameplay == this)
        {
            Korvane.NetworkGameplay = null;
        }

        DestroyVisual(safeArea);
        DestroyVisual(lastDeadArea);
    }

    private static void DestroyVisual(SceneObject? visual)
    {
        if (SceneObject.Exists(visual))
        {
            SceneObject.Destroy(visual!);
        }
    }

    // ---- per frame -----------------------------------------------------------------------------

    protected override void OnUpdate()
    {
        if (Decides)
        {
            CountPlayers();
        }

        if (!Decides)
        {
            NoteLastStanding();
        }

        if (!IsBattleStart)
        {
            if (Decides && Now > timeTmp + CountdownToPlane)
            {
                StartBattle();
            }

            return;
        }

        CreateVisuals();
        if (Decides)
        {
            if (!alreadyEquip && Now >= battleStartedAt + ArmOpponentsAfter)
            {
                EquipItemAI();
            }

            RunPhases();
            DamageOutside();
        }

        PlaceVisuals();
    }

    /// <summary>The host counts the living players; with fewer than two in a started battle the match ends.</summary>
    private void CountPlayers()
    {
        allPlayer = SceneObject.FindAllWithTag(PlayerTag);
        var alive = 0;
        var people = 0;
        CharacterSystem? last = null;
        foreach (var obj in allPlayer)
        {
            if (obj.GetComponent<CharacterSystem>() is { IsAlive: true } character)
            {
                alive++;
                people += character.NetID != -1 ? 1 : 0;
                last = character;
            }
        }

        PlayersAlive = alive;
        if (IsBattleStart && !IsBattleEnded)
        {
            // Players whose characters came after the start (a slow join) count from when they appear.
            PlayersAliveMax = Math.Max(PlayersAliveMax, alive);
            peopleSeen |= people > 0;
        }

        // A match that began with one player (no opponents) runs on until that player dies. Once no person is
        // left alive the match is over too: bots alone would play on for nobody (and keep a dedicated host from
        // its next match). Nothing ends before a person has been seen in the battle.
        var enough = PlayersAliveMax >= 2 ? 2 : 1;
        if (EndsWithLastStanding && IsBattleStart && peopleSeen && (alive < enough || people == 0) && !IsBattleEnded)
        {
            var winner = alive == 1 && last is { NetID: not -1 } ? last : null;
            if (winner is not null && told.Add(winner.NetID))
            {
                PlayerWin(winner.Owner, winner);
            }

            IsBattleEnded = true;
            endedAt = Now;
            Debug.Log(winner is not null ? "Match won by " + NameOf(winner) : "Match ended without a winner");
        }

        if (IsBattleEnded && !returnedToLobby && Now >= endedAt + ReturnToLobbyAfter
            && Korvane.gameNetwork is { Dedicated: true } network && SceneObject.Exists(network))
        {
            // A dedicated host has nobody to press "Back to menu": after a while to read the end screens its
            // players go back to its lobby, where the next match starts once they are ready again.
            returnedToLobby = true;
            network.EndMatch();
        }
    }

    /// <summary>Seconds a dedicated host leaves the end screens up before it takes everyone back to its lobby.</summary>
    public float ReturnToLobbyAfter = 10f;

    private float endedAt;
    private bool returnedToLobby, peopleSeen;

    /// <summary>A player's name for the log: the one they chose, else their number.</summary>
    private static string NameOf(CharacterSystem player) =>
        player.UserName.Length > 0 ? player.UserName : "player " + player.NetID.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>A client says once who it sees standing last when the host's count falls below two.</summary>
    private void NoteLastStanding()
    {
        if (lastStandingNoted || !EndsWithLastStanding || !IsBattleStart || PlayersAliveMax < 2 || PlayersAlive >= 2)
        {
            return;
        }

        lastStandingNoted = true;
        var last = SceneObject.FindAllWithTag(PlayerTag).Select(o => o.GetComponent<CharacterSystem>()).FirstOrDefault(c => c is { IsAlive: true });
        Debug.Log(last is { NetID: not -1 } ? "Last one standing: " + NameOf(last) : "Last one standing: nobody of the players");
    }

    private bool lastStandingNoted;

    /// <summary>The host starts the battle: the aeroplane, the opponents, the players aboard.</summary>
    public void StartBattle()
    {
        if (!Decides || IsBattleStart)
        {
            return;
        }

        battleStartedAt = Now;
        var plane = SpawnPlane(false, Vector3.Zero);
        isEscape = false;
        timeAreaTmp = Now;
        dmTimeTmp = Now;
        IsBattleStart = true;
        if (SceneObject.Exists(Korvane.gameManager))
        {
            Korvane.gameManager!.IsBattleStart = true;
        }

        IsBattleEnded = false;
        getInThePlane(plane);
        Debug.Log($"Battle started: {PlayersAliveMax} players, {AIs.Length} of them bots; zone centre {CentreArea.X:0},{CentreArea.Z:0}");
    }

    /// <summary>Spawns the opponents, counts the players and seats every player in the aeroplane.</summary>
    public void getInThePlane(Airplane? plane = null)
    {
        plane ??= SceneObject.FindFirst<Airplane>();
        SpawnAI();
        var players = SceneObject.FindAllWithTag(PlayerTag);
        PlayersAliveMax = players.Length;
        peopleSeen |= players.Any(p => p.GetComponent<CharacterSystem>() is { NetID: not -1 });
        if (plane is null)
        {
            return;
        }

        foreach (var obj in players)
        {
            obj.GetComponent<CharacterDriver>()?.Board(plane);
        }
    }

    private void RunPhases()
    {
        if (currentArea >= DeadAreas.Length)
        {
            return;
        }

        var now = Now;
        var phase = DeadAreas[currentArea];
        var lerp = 0f;
        currentAreaDamage = phase.Damage;
        Radius = phase.Radius;
        if (now >= timeAreaTmp + phase.Time)
        {
            if (!isEscape)
            {
                timeEscapeTmp = now;
                isEscape = true;
            }

            if (currentArea > 0)
            {
                lerp = ZoneMath.Progress(now, timeEscapeTmp, phase.EscapeTime);
            }
        }

        LerpValue = lerp;
        if (!isEscape || now <= timeEscapeTmp + phase.EscapeTime)
        {
            return;
        }

        positionTmp = CentreArea;
        scaleTmp = ZoneMath.Scale(Radius, TemplateHeight);
        if (currentArea + 1 >= DeadAreas.Length)
        {
            return;
        }

        isEscape = false;
        currentArea++;
        timeAreaTmp = now;
        CentreArea = GetArea(CentreArea, Radius - DeadAreas[currentArea].Radius);
        CmdStartNewArea(positionTmp, scaleTmp, currentArea);
        Debug.Log($"Zone phase {currentArea}: centre {CentreArea.X:0},{CentreArea.Z:0} radius {DeadAreas[currentArea].Radius:0}");
        if (DeadAreas[currentArea].AirDrop)
        {
            SpawnPlane(true, CentreArea);
        }
    }

    /// <summary>Once a second the host hurts every player outside the moving boundary.</summary>
    private void DamageOutside()
    {
        var now = Now;
        if (now < dmTimeTmp + 1f)
        {
            return;
        }

        dmTimeTmp = now;
        if (lastDeadArea is not { ActiveSelf: true } wall || !SceneObject.Exists(wall) || currentAreaDamage == 0)
        {
            return;
        }

        var centre = wall.Transform.Position;
        var half = wall.Transform.LocalScale.X * 0.5f;
        foreach (var obj in allPlayer)
        {
            if (SceneObject.Exists(obj) && obj.GetComponent<CharacterSystem>() is { } character
                && ZoneMath.Outside(character.transform.Position, centre, half))
            {
                character.ApplyDamage(currentAreaDamage, Vector3.UnitY, -1, 0);
            }
        }
    }

    private float TemplateHeight => SafeArea?.Transform.LocalScale.Y ?? 1f;

    private void CreateVisuals()
    {
        if (!SceneObject.Exists(safeArea))
        {
            safeArea = SafeArea is null ? new SceneObject("SafeArea") : SceneObject.Clone(SafeArea, Vector3.Zero, Quaternion.Identity);
        }

        if (!SceneObject.Exists(lastDeadArea))
        {
            lastDeadArea = DeadArea is null ? new SceneObject("DeadArea") : SceneObject.Clone(DeadArea, Vector3.Zero, Quaternion.Identity);
            if (scaleTmp == Vector3.Zero)
            {
                positionTmp = CentreArea;
                scaleTmp = ZoneMath.Scale(Radius, TemplateHeight);
            }
        }

        var shown = currentArea > 0;
        foreach (var visual in new[] { safeArea!, lastDeadArea! })
        {
            if (visual.ActiveSelf != shown)
            {
                visual.SetActive(shown);
            }
        }
    }

    private void PlaceVisuals()
    {
        if (!SceneObject.Exists(safeArea) || !SceneObject.Exists(lastDeadArea))
        {
            return;
        }

        var safe = safeArea!.Transform;
        safe.Position = CentreArea;
        safe.LocalScale = ZoneMath.Scale(Radius, TemplateHeight);
        var t = Math.Clamp(LerpValue, 0f, 1f);
        var wall = lastDeadArea!.Transform;
        wall.Position = Vector3.Lerp(positionTmp, safe.Position, t);
        wall.LocalScale = Vector3.Lerp(scaleTmp, safe.LocalScale, t);
    }

    /// <summary>The moving boundary this frame: its centre and radius.</summary>
    public (Vector3 Centre, float Radius) Boundary => SceneObject.Exists(lastDeadArea)
        ? (lastDeadArea!.Transform.Position, lastDeadArea.Transform.LocalScale.X * 0.5f)
        : (CentreArea, Radius);

    // ---- zone messages -------------------------------------------------------------------------

    /// <summary>The host announces a new phase's starting boundary; from a client it is refused (the host owns this object).</summary>
    public void CmdStartNewArea(Vector3 position, Vector3 scale, int index)
    {
        if (Decides)
        {
            ServerStartNewArea(position, scale, index);
        }
        else
        {
            SendCommand(CmdStartNewAreaCall, position, scale, index);
        }
    }

    private void ServerStartNewArea(Vector3 position, Vector3 scale, int index)
    {
        if (netId == 0)
        {
            RpcStartNewArea(position, scale, index);
        }
        else
        {
            SendRpc(RpcStartNewAreaCall, position, scale, index);
        }
    }

    private void RpcStartNewArea(Vector3 position, Vector3 scale, int index)
    {
        if (!float.IsFinite(position.X + position.Y + position.Z + scale.X + scale.Y + scale.Z) || index < 0)
        {
            return;
        }

        positionTmp = position;
        scaleTmp = scale;
        currentArea = index;
        Debug.Log($"Zone phase {index} begins");
        if (SceneObject.Exists(lastDeadArea))
        {
            lastDeadArea!.Transform.Position = position;
            lastDeadArea.Transform.LocalScale = scale;
        }
    }

    // ---- ranks and the end ---------------------------------------------------------------------

    /// <summary>
    /// The host tells a killed player their rank: the players alive at this frame's count (this one among them)
    /// less the deaths of this frame ranked before it; deaths in one frame take the places they leave, the first
    /// one reported the worst.
    /// </summary>
    public void PlayerKilled(NetConnection? target) => TellRank(target);

    /// <summary>
    /// The host tells a killed player their rank once: not again after a respawn, and not a winner who dies
    /// after the match (the last deaths of a match may be reported after it ended, and are ranked still).
    /// </summary>
    public void PlayerKilled(CharacterSystem victim)
    {
        if (Decides && told.Add(victim.NetID))
        {
            TellRank(victim.Owner);
        }
    }

    private readonly HashSet<int> told = [];

    private void TellRank(NetConnection? target)
    {
        if (!Decides)
        {
            return;
        }

        var frame = Context.Time.FrameCount;
        if (frame != rankFrame)
        {
            rankFrame = frame;
            rankedThisFrame = 0;
        }

        var rank = ZoneMath.RankOfKilled(PlayersAlive, CountLiving(), rankedThisFrame);
        rankedThisFrame++;
        if (target is null || Session is null)
        {
            TargetPlayerKilled(rank);
        }
        else
        {
            SendTarget(target, TargetPlayerKilledCall, rank);
        }
    }

    /// <summary>The host tells the survivor they won.</summary>
    public void PlayerWin(NetConnection? target, CharacterSystem? winner = null)
    {
        if (!Decides)
        {
            return;
        }

        if (target is null || Session is null)
        {
            if (winner is null || winner.IsLocalPlayer || Session is null)
            {
                TargetPlayerWin();
            }
        }
        else
        {
            SendTarget(target, TargetPlayerWinCall);
        }
    }

    private static int CountLiving()
    {
        var alive = 0;
        foreach (var obj in SceneObject.FindAllWithTag(PlayerTag))
        {
            if (obj.GetComponent<CharacterSystem>() is { IsAlive: true })
            {
                alive++;
            }
        }

        return alive;
    }

    private void TargetPlayerKilled(int currentRank)
    {
        Debug.Log("*** You got kill at rank " + currentRank.ToString(System.Globalization.CultureInfo.InvariantCulture));
        EndgameRanked = currentRank;
        GameOver(false);
    }

    private void TargetPlayerWin()
    {
        Debug.Log("*** You won");
        EndgameRanked = 1;
        GameOver(true);
    }

    /// <summary>Opens the "Win" or "Lose" panel of the HUD.</summary>
    public void GameOver(bool isWin)
    {
        LastOutcome = isWin ? WinPanel : LosePanel;
        if (Korvane.playerManager is { } players && SceneObject.Exists(players.Hud))
        {
            players.Hud!.OpenPanelByName(LastOutcome);
        }
    }

    /// <summary>The panel this peer was last told to open ("Win" or "Lose"), or empty.</summary>
    public string LastOutcome { get; private set; } = string.Empty;

    // ---- the aeroplane and the opponents -------------------------------------------------------

    /// <summary>The host spawns an aeroplane at the spawner facing <paramref name="passingTo"/>; a supply aeroplane drops over it.</summary>
    public Airplane? SpawnPlane(bool drop, Vector3 passingTo)
    {
        if (!Decides || AirplaneObject is null || SceneObject.FindFirst<AirplaneSpawner>() is not { } spawner)
        {
            return null;
        }

        var at = spawner.SpawnPoint();
        var obj = MatchSpawning.Spawn(Session, AirplaneObject, at, Quaternion.Identity);
        if (obj?.GetComponent<Airplane>() is not { } plane)
        {
            return null;
        }

        Debug.Log("Spawn plane");
        var target = passingTo + (Vector3.UnitY * at.Y);
        if (Vector3.DistanceSquared(new Vector3(target.X, 0, target.Z), new Vector3(at.X, 0, at.Z)) > 1f)
        {
            obj.Transform.LookAt(target);
        }

        plane.DropSupply = drop;
        plane.SetDrop(passingTo);
        return plane;
    }

    /// <summary>A uniform random point in the circle of <paramref name="radius"/> around <paramref name="pos"/>, in the horizontal plane.</summary>
    public static Vector3 GetArea(Vector3 pos, float radius) => ZoneMath.InDisc(pos, radius, GameRandom.Range(0f, 1f), GameRandom.Range(0f, MathF.Tau));

    /// <summary>
    /// The host spawns the lobby's number of opponents from the scene's enemy spawner and keeps them, not yet
    /// fighting (<see cref="EquipItemAI"/> arms them).
    /// </summary>
    public void SpawnAI()
    {
        var number = SceneObject.Exists(Korvane.gameManager) ? Korvane.gameManager!.BotNumber : 0;
        if (SceneObject.FindFirst<EnemySpawner>() is not { } spawner || number <= 0)
        {
            AIs = [];
            return;
        }

        spawner.MaxObject = number;
        AIs = [.. spawner.Spawn(number).OfType<SceneObject>()];
        foreach (var bot in AIs)
        {
            if (bot.GetComponent<AICharacterShooterNav>() is { } brain)
            {
                brain.Fighting = false;
            }
        }
    }

    /// <summary>The host arms the opponents once (their starter items) and lets them fight.</summary>
    public void EquipItemAI()
    {
        if (alreadyEquip)
        {
            return;
        }

        alreadyEquip = true;
        foreach (var bot in AIs)
        {
            if (!SceneObject.Exists(bot))
            {
                continue;
            }

            bot.GetComponent<CharacterInventory>()?.ApplyStarterItem();
            if (bot.GetComponent<AICharacterShooterNav>() is { } brain)
            {
                brain.Fighting = true;
            }
        }
    }

    // ---- state ---------------------------------------------------------------------------------

    protected override void Serialize(NetWriter writer, bool initial)
    {
        base.Serialize(writer, initial);
        var mask = WriteLevelMask(writer, initial, 0, SyncCount);
        if ((mask & PlayersAliveBit) != 0)
        {
            writer.WritePackedInt32(playersAlive);
        }

        if ((mask & PlayersAliveMaxBit) != 0)
        {
            writer.WritePackedInt32(playersAliveMax);
        }

        if ((mask & CentreAreaBit) != 0)
        {
            writer.WriteVector3(centreArea);
        }

        if ((mask & RadiusBit) != 0)
        {
            writer.WriteSingle(radius);
        }

        if ((mask & LerpValueBit) != 0)
        {
            writer.WriteSingle(lerpValue);
        }

        if ((mask & IsBattleStartBit) != 0)
        {
            writer.WriteBool(isBattleStart);
        }
    }

    protected override void Deserialize(NetReader reader, bool initial)
    {
        base.Deserialize(reader, initial);
        var mask = ReadLevelMask(reader, initial, SyncCount);
        if ((mask & PlayersAliveBit) != 0)
        {
            playersAlive = reader.ReadPackedInt32();
        }

        if ((mask & PlayersAliveMaxBit) != 0)
        {
            playersAliveMax = reader.ReadPackedInt32();
        }

        if ((mask & CentreAreaBit) != 0)
        {
            var c = reader.ReadVector3();
            if (float.IsFinite(c.X + c.Y + c.Z) && c != centreArea)
            {
                centreArea = c;
                Debug.Log($"Zone centre {c.X:0},{c.Z:0}");
            }
        }

        if ((mask & RadiusBit) != 0)
        {
            var r = reader.ReadSingle();
            radius = float.IsFinite(r) ? r : radius;
        }

        if ((mask & LerpValueBit) != 0)
        {
            var l = reader.ReadSingle();
            lerpValue = float.IsFinite(l) ? Math.Clamp(l, 0f, 1f) : lerpValue;
        }

        if ((mask & IsBattleStartBit) != 0)
        {
            isBattleStart = reader.ReadBool();
            if (isBattleStart && SceneObject.Exists(Korvane.gameManager))
            {
                Korvane.gameManager!.IsBattleStart = true;
            }
        }
    }
}
