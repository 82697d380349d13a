namespace Korvane.Game;

/// <summary>
/// Health of anything that can be hurt and killed (characters, vehicles, supply boxes), with the one damage
/// rule, the death sequence, the dead body and the respawn.
/// <para>Damage changes <see cref="HP"/> only on the host (<see cref="DoApplyDamage"/>); clients learn it from
/// state updates. Every change of <see cref="HP"/> runs <see cref="OnHPChanged"/> on each peer (on the host
/// through the setter): at 0 the thing is switched off and its dead body appears; back at full health it is
/// switched on again. The host announces a death with <c>RpcODead</c>, so <see cref="OnThisThingDead"/> and
/// <see cref="OnKilled"/> run once on every peer.</para>
/// <para>State, written in this order, each field as a packed unsigned integer or a string: HP (bit 1), Team (2),
/// NetID (4), UserID (8), UserName (16), LastHitByID (32). Each class level of a character writes the whole
/// dirty mask before its own fields, so a derived level that reuses a bit of this one (16) travels with it.</para>
/// </summary>
public class DamageManager : NetComponent
{
    /// <summary>How long a dead thing stays before it is destroyed, when <see cref="DestroyOnDead"/> is set.</summary>
    public const float DestroyDelay = 5f;

    /// <summary>Lifetime of the dead body when <see cref="dieByLifeTime"/> is set.</summary>
    public const float ShortBodyLifeTime = 3f;

    public const ulong HPBit = 1, TeamBit = 2, NetIDBit = 4, UserIDBit = 8, UserNameBit = 16, LastHitByIDBit = 32;

    /// <summary>The bits of this level.</summary>
    public new const int SyncCount = 6;

    private static readonly NetCallTable<DamageManager> Calls = new();

    private static readonly NetCall CmdOnDeadCall = Calls.Command("CmdOnDead", NetChannel.Reliable,
        static (d, a, from) => d.RemoteOnDead(a.ReadPackedInt32(), a.ReadPackedInt32(), a.ReadString(), from));

    private static readonly NetCall RpcODeadCall = Calls.Rpc("RpcODead", NetChannel.Reliable,
        static (d, a) => d.RpcODead(a.ReadPackedInt32(), a.ReadPackedInt32(), a.ReadString()));

    private static readonly NetCall CmdRespawnCall = Calls.Command("CmdRespawn", NetChannel.Reliable,
        static (d, a, from) => d.RemoteRespawn(NetValues.ReadByte(a), a.ReadPackedInt32(), from));

    private static readonly NetCall RpcRespawnCall = Calls.Rpc("RpcRespawn", NetChannel.Reliable,
        static (d, a) => d.RpcRespawn(NetValues.ReadByte(a), a.ReadPackedInt32()));

    /// <summary>
    /// False between death and respawn; set only by <see cref="SetEnable"/>. This is the thing's life in the game;
    /// whether its scene object still exists is <see cref="SceneObject.Exists"/>.
    /// </summary>
    public new bool IsAlive = true;

    [Serialized]
    private byte hp = 100;

    public byte HPmax = 100;

    /// <summary>The dead-body template cloned when the thing dies; may be absent.</summary>
    public SceneObject? DeadReplacement;

    /// <summary>Seconds the dead body lasts.</summary>
    public float DeadReplaceLifeTime = 180f;

    /// <summary>Destroy the whole object <see cref="DestroyDelay"/> seconds after death.</summary>
    public bool DestroyOnDead = true;

    /// <summary>One is played at random on every damage call.</summary>
    public AudioClip[] SoundPain = [];

    /// <summary>The object's own audio source, taken when first active.</summary>
    public AudioSource? Audiosource;

    /// <summary>The dead body lasts <see cref="ShortBodyLifeTime"/> seconds instead of <see cref="DeadReplaceLifeTime"/>.</summary>
    public bool dieByLifeTime;

    /// <summary>The spectator camera follows the dead body.</summary>
    public bool spectreThis;

    [Serialized]
    private byte team;

    [Serialized]
    private int netID = -1;

    [Serialized]
    private string userID = string.Empty;

    [Serialized]
    private string userName = string.Empty;

    [Serialized]
    private int lastHitByID = -1;

    /// <summary>Direction of the last damage call.</summary>
    public Vector3 directionHit;

    /// <summary>HP before the most recent change.</summary>
    public byte lastHP;

    /// <summary>The dead body of the current death was spawned already.</summary>
    public bool alreadyDead;

    /// <summary>The application is shutting down: no dead bodies, no destruction hooks.</summary>
    public bool isQuitting;

    private bool inHPHook;
    private bool deathAnnounced;
    private ScheduledCall? pendingRemoval;

    /// <summary>Current health; synchronised, its change runs <see cref="OnHPChanged"/>.</summary>
    public byte HP
    {
        get => hp;
        set => SetHP(value);
    }

    /// <summary>Team; 0 is no team.</summary>
    public byte Team
    {
        get => team;
        set => SetSynced(ref team, value, TeamBit);
    }

    /// <summary>Network identity number of the player who controls this thing; -1 when no player does.</summary>
    public int NetID
    {
        get => netID;
        set => SetSynced(ref netID, value, NetIDBit);
    }

    /// <summary>The controlling user's identifier (the key of their saves).</summary>
    public string UserID
    {
        get => userID;
        set => SetSynced(ref userID, value ?? string.Empty, UserIDBit);
    }

    /// <summary>The controlling user's display name.</summary>
    public string UserName
    {
        get => userName;
        set => SetSynced(ref userName, value ?? string.Empty, UserNameBit);
    }

    /// <summary>The attacker of the last damage applied: the killer once HP reaches 0.</summary>
    public int LastHitByID
    {
        get => lastHitByID;
        set => SetSynced(ref lastHitByID, value, LastHitByIDBit);
    }

    /// <summary>Every dirty bit the concrete class knows; a received mask with others is malformed.</summary>
    protected virtual uint KnownSyncMask => (1u << SyncCount) - 1;

    // ---- damage --------------------------------------------------------------------------------

    /// <summary>Damage from anything: applied on the host only; the pain sound plays on whichever peer calls it.</summary>
    public void ApplyDamage(byte damage, Vector3 direction, int attackerID, byte team)
    {
        directionHit = direction;
        DoApplyDamage(damage, direction, attackerID, team);
        if (SceneObject.Exists(Audiosource) && SoundPain.Length > 0)
        {
            Audiosource!.PlayOneShot(SoundPain[GameRandom.Range(0, SoundPain.Length)], 1f);
        }
    }

    /// <summary>Receiver of the named message "DirectDamage" (a vehicle's collision).</summary>
    public void DirectDamage(DamagePackage pack) => ApplyDamage(pack.Damage, pack.Direction, pack.ID, pack.Team);

    /// <summary>
    /// The damage rule. Nothing happens on a client, before the battle starts, between members of the same
    /// non-zero team, or to a thing that is dead already; damage of at least the remaining health kills.
    /// </summary>
    public void DoApplyDamage(byte damage, Vector3 direction, int attackerID, byte team)
    {
        if (!IsServer)
        {
            return;
        }

        if (SceneObject.Exists(Korvane.gameManager) && !Korvane.gameManager!.IsBattleStart)
        {
            return;
        }

        directionHit = direction;
        lastHP = HP;
        LastHitByID = attackerID;
        if (team != 0 && team == Team)
        {
            return;
        }

        if (HP == 0)
        {
            return;
        }

        if (HP > damage)
        {
            HP = (byte)(HP - damage);
            return;
        }

        HP = 0;
        CmdOnDead(LastHitByID, NetID, "Kill");
    }

    /// <summary>Asks the host to announce this death to every peer; on the host it does so at once.</summary>
    public void CmdOnDead(int killer, int me, string killtype)
    {
        if (IsServer)
        {
            ServerOnDead(killer, me, killtype);
        }
        else
        {
            SendCommand(CmdOnDeadCall, killer, me, killtype);
        }
    }

    private void ServerOnDead(int killer, int me, string killtype)
    {
        deathAnnounced = true;
        SendRpc(RpcODeadCall, killer, me, killtype ?? string.Empty);
    }

    /// <summary>A client's death announcement: the host's own damage rule announces each death once, so one for a living thing or a second one is refused.</summary>
    private void RemoteOnDead(int killer, int me, string killtype, NetConnection from)
    {
        if (HP != 0 || deathAnnounced)
        {
            RefuseFrom(from, $"Refused CmdOnDead on \"{Name}\" from {from}: its death is not the client's to announce.");
            return;
        }

        ServerOnDead(killer, me, killtype);
    }

    /// <summary>A client's command refused: counted against the sender's budget and logged at most once a second.</summary>
    private protected void RefuseFrom(NetConnection from, string text)
    {
        if (Session is { } session)
        {
            session.Refuse(from, text);
        }
        else
        {
            Context.Log.Warning(text);
        }
    }

    private void RpcODead(int killer, int me, string killtype)
    {
        OnThisThingDead();
        OnKilled(killer, me, killtype);
        HitFeedback.Killed(killer, me);
        Crosshair.OnSomethingKilled(killer, me);
        if (DestroyOnDead)
        {
            pendingRemoval?.Cancel();
            pendingRemoval = Invoke(RemoveIfStillDead, DestroyDelay);
        }
    }

    /// <summary>
    /// The end of the wait after a death: a thing that came back in the meantime stays. A client's copy of a
    /// networked thing waits for the host's removal instead of its own clock, so a respawn the host made just
    /// in time never loses the copy.
    /// </summary>
    private void RemoveIfStillDead()
    {
        pendingRemoval = null;
        if (IsAlive || (IsClient && !IsServer))
        {
            return;
        }

        SceneObject.Destroy(sceneObject);
    }

    private void CancelRemoval()
    {
        pendingRemoval?.Cancel();
        pendingRemoval = null;
    }

    // ---- respawn -------------------------------------------------------------------------------

    /// <summary>Asks the host to bring this thing back at full health in the given team (the local player's own client calls it).</summary>
    public void ReSpawn(byte team, int spawner)
    {
        if (IsServer)
        {
            ServerRespawn(team, spawner);
        }
        else
        {
            SendCommand(CmdRespawnCall, (uint)team, spawner);
        }
    }

    public void ReSpawn(int spawner) => ReSpawn(Team, spawner);

    /// <summary>A client may bring back only a dead thing of its own.</summary>
    private void RemoteRespawn(byte team, int spawner, NetConnection from)
    {
        if (IsAlive)
        {
            RefuseFrom(from, $"Refused CmdRespawn on \"{Name}\" from {from}: it is alive.");
            return;
        }

        ServerRespawn(team, spawner);
    }

    private void ServerRespawn(byte team, int spawner)
    {
        deathAnnounced = false;
        CancelRemoval();
        HP = HPmax;
        Team = team;
        OnServerRespawn();
        SendRpc(RpcRespawnCall, (uint)team, spawner);
    }

    /// <summary>On the host, as a respawn is sent out: the owner is about to move the thing to a spawn point.</summary>
    protected virtual void OnServerRespawn()
    {
    }

    private void RpcRespawn(byte team, int spawner)
    {
        CancelRemoval();
        HP = HPmax;
        Team = team;
        if (IsLocalPlayer)
        {
            MoveToSpawnPoint(spawner);
            Debug.Log("RPC respawn");
        }

        OnRespawn();
        SendMessage("Respawn");
    }

    /// <summary>Where a respawned player appears: at the scene's spawn marker number <paramref name="spawner"/> (a random one when out of range).</summary>
    protected virtual void MoveToSpawnPoint(int spawner)
    {
        if (SceneObject.Exists(Korvane.playerManager))
        {
            transform.Position = Korvane.playerManager!.FindASpawnPoint(spawner);
        }
    }

    // ---- health change -------------------------------------------------------------------------

    private void SetHP(byte value)
    {
        if (hp == value)
        {
            return;
        }

        if (!inHPHook && IsServer && IsClient)
        {
            RunHPHook(value);
        }
        else
        {
            hp = value;
        }

        MarkDirty(HPBit);
    }

    private void RunHPHook(byte value)
    {
        inHPHook = true;
        try
        {
            OnHPChanged(value);
        }
        finally
        {
            inHPHook = false;
        }
    }

    /// <summary>
    /// The change hook of <see cref="HP"/>: at 0 the thing is switched off and (once per death) its dead body
    /// spawned; at full health while dead it is switched back on.
    /// </summary>
    public void OnHPChanged(byte value)
    {
        if (value == 0)
        {
            SetEnable(false);
        }
        else if (value >= HPmax && !IsAlive)
        {
            deathAnnounced = false;
            CancelRemoval();
            SetEnable(true);
        }

        if (!IsAlive && lastHP != 0 && !alreadyDead)
        {
            SpawnDeadBody();
            alreadyDead = true;
        }

        lastHP = hp;
        if (inHPHook)
        {
            HP = value;
        }
        else
        {
            hp = value;
        }
    }

    /// <summary>Keeps <see cref="HP"/> at most <see cref="HPmax"/>.</summary>
    protected void ClampHealth()
    {
        if (HP > HPmax)
        {
            HP = HPmax;
        }
    }

    protected override void OnUpdate() => ClampHealth();

    // ---- the virtual operations ----------------------------------------------------------------

    /// <summary>Switches the thing on or off: its direct children are (de)activated and every renderer in it follows.</summary>
    public virtual void SetEnable(bool enable)
    {
        IsAlive = enable;
        foreach (var child in transform.Children.ToArray())
        {
            child.sceneObject.SetActive(enable);
        }

        foreach (var renderer in sceneObject.GetComponentsInChildren<Renderer>(includeInactive: true))
        {
            renderer.enabled = enable;
        }
    }

    /// <summary>On every peer after a death: the killer, the victim and the kind of death.</summary>
    public virtual void OnKilled(int killer, int me, string killtype)
    {
    }

    /// <summary>On every peer after a death, before <see cref="OnKilled"/>.</summary>
    public virtual void OnThisThingDead()
    {
    }

    /// <summary>On every peer after a respawn.</summary>
    public virtual void OnRespawn() => alreadyDead = false;

    /// <summary>When the networking layer destroys the object on this peer (not while quitting).</summary>
    public virtual void OnDestroyed()
    {
    }

    // ---- the dead body -------------------------------------------------------------------------

    /// <summary>Clones <see cref="DeadReplacement"/> here in this thing's pose, pushed by the last blow; local to this peer.</summary>
    public void SpawnDeadBody()
    {
        if (isQuitting || DeadReplacement is null || !DeadReplacement.IsAlive)
        {
            return;
        }

        var body = SceneObject.Clone(DeadReplacement, transform.Position, Quaternion.Identity);
        if (spectreThis)
        {
            FollowWithSpectatorCamera(body);
        }

        CopyPose(transform, body.Transform);
        if (dieByLifeTime)
        {
            DeadReplaceLifeTime = ShortBodyLifeTime;
        }

        SceneObject.Destroy(body, dieByLifeTime ? ShortBodyLifeTime : DeadReplaceLifeTime);
    }

    /// <summary>The first spectator camera of the scene, if there is one, looks at the dead body.</summary>
    protected virtual void FollowWithSpectatorCamera(SceneObject body)
    {
        SceneObject.FindFirst<SpectreCamera>()?.LookingAtObject(body);
    }

    private void CopyPose(Transform source, Transform target)
    {
        target.SetPositionAndRotation(source.Position, source.Rotation);
        if (target.GetComponent<Rigidbody>() is { } rb)
        {
            rb.AddForce(directionHit * 5f, ForceMode.VelocityChange);
        }

        foreach (var child in target.Children)
        {
            var match = FindChild(source, child.sceneObject.Name);
            if (match is not null)
            {
                CopyPose(match, child);
            }
        }
    }

    private static Transform? FindChild(Transform parent, string name)
    {
        foreach (var c in parent.Children)
        {
            if (c.sceneObject.Name == name)
            {
                return c;
            }
        }

        return null;
    }

    // ---- lifecycle -----------------------------------------------------------------------------

    protected override void OnStart() => Audiosource = GetComponent<AudioSource>();

    protected override void OnStartClient()
    {
        // A late joiner sees a thing that died before it came as switched off, without a body.
        lastHP = HP;
        if (HP == 0)
        {
            SetEnable(false);
        }
    }

    protected override void OnStopClient()
    {
        if (!isQuitting)
        {
            OnDestroyed();
        }
    }

    protected override void OnStopServer()
    {
        if (!isQuitting && NetID != -1)
        {
            RemoveFromPlayers(NetID);
        }
    }

    /// <summary>On the host when a player's thing leaves the network: the match's player table forgets the player.</summary>
    protected virtual void RemoveFromPlayers(int netID)
    {
        var table = Korvane.NetworkGameplay?.playersManager ?? PlayersManager.Current;
        if (SceneObject.Exists(table))
        {
            table!.RemovePlayer(netID);
        }
    }

    protected override void OnApplicationQuit() => isQuitting = true;

    // ---- state ---------------------------------------------------------------------------------

    protected override void Serialize(NetWriter writer, bool initial)
    {
        base.Serialize(writer, initial);
        var mask = WriteLevelMask(writer, initial, 0, 32);
        if ((mask & HPBit) != 0)
        {
            NetValues.WriteByte(writer, hp);
        }

        if ((mask & TeamBit) != 0)
        {
            NetValues.WriteByte(writer, team);
        }

        if ((mask & NetIDBit) != 0)
        {
            writer.WritePackedInt32(netID);
        }

        if ((mask & UserIDBit) != 0)
        {
            writer.WriteString(userID);
        }

        if ((mask & UserNameBit) != 0)
        {
            writer.WriteString(userName);
        }

        if ((mask & LastHitByIDBit) != 0)
        {
            writer.WritePackedInt32(lastHitByID);
        }
    }

    protected override void Deserialize(NetReader reader, bool initial)
    {
        base.Deserialize(reader, initial);
        var mask = ReadLevelMask(reader, initial, 32);
        if (!initial)
        {
            NetValues.CheckMask(mask, KnownSyncMask, GetType().Name);
        }

        if ((mask & HPBit) != 0)
        {
            var value = NetValues.ReadByte(reader);
            if (initial)
            {
                hp = value;
            }
            else
            {
                OnHPChanged(value);
            }
        }

        if ((mask & TeamBit) != 0)
        {
            team = NetValues.ReadByte(reader);
        }

        if ((mask & NetIDBit) != 0)
        {
            netID = reader.ReadPackedInt32();
        }

        if ((mask & UserIDBit) != 0)
        {
            userID = reader.ReadString();
        }

        if ((mask & UserNameBit) != 0)
        {
            userName = reader.ReadString();
        }

        if ((mask & LastHitByIDBit) != 0)
        {
            lastHitByID = reader.ReadPackedInt32();
        }
    }
}
