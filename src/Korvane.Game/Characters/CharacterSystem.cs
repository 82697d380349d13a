namespace Korvane.Game;

/// <summary>
/// The networked centre of every character (the player's own, other players', armed AI and animals): health
/// from <see cref="DamageManager"/>, movement through the <see cref="CharacterMotor"/>, three stances with their
/// speeds, the replication of position and heading, attacks that travel through the host to every peer, and
/// interaction with world objects.
/// <para>Only the peer that drives a character moves it: the owner's client for a player's character, the host
/// for AI (<see cref="isServerControl"/>). The driver sends its position and heading <see cref="SendRate"/> times a
/// second (once a second for AI nobody is near); every other peer eases the character toward the received
/// track.</para>
/// <para>State after <see cref="DamageManager"/>'s block: the whole dirty mask, then CharacterKey (bit 64, string),
/// MovementIndex (128, packed), positionSync (256, three floats), rotationYSync (512, float).</para>
/// <para>Looking and using go through the inventory (<see cref="inventory"/>) and the ray tester
/// (<see cref="rayActive"/>): picked-up items reach the owner from the host, which checks reach itself. The
/// attack rays of weapons, saves, the match rules and the chat join with their own features; the entry points
/// that reach them are here and do nothing until then.</para>
/// </summary>
public abstract partial class CharacterSystem : DamageManager
{
    public const ulong CharacterKeyBit = 64, MovementIndexBit = 128, PositionSyncBit = 256, RotationYSyncBit = 512;

    public new const int SyncCount = 10;

    private static readonly bool CodecsReady = CharacterCallArgs.Register();

    private static readonly NetCallTable<CharacterSystem> Calls = new();

    private static readonly NetCall CmdChangeStateCall = Calls.Command("CmdChangeState", NetChannel.Reliable,
        static (c, a, _) => c.ServerChangeState(NetValues.ReadByte(a)));

    private static readonly NetCall RpcChangeStateCall = Calls.Rpc("RpcChangeState", NetChannel.Reliable,
        static (c, a) => c.RpcChangeState(NetValues.ReadByte(a)));

    private static readonly NetCall CmdUpdateTransformCall = Calls.Command("CmdUpdateTransform", NetChannel.Unreliable,
        static (c, a, from) => c.ServerUpdateTransform(a.ReadVector3(), a.ReadSingle(), from));

    private static readonly NetCall RpcUpdateTransformCall = Calls.Rpc("RpcUpdateTransform", NetChannel.Unreliable,
        static (c, a) => c.ReceiveTransform(a.ReadVector3(), a.ReadSingle()));

    private static readonly NetCall TargetCorrectTransformCall = Calls.Target("TargetCorrectTransform", NetChannel.Reliable,
        static (c, a) => c.ApplyCorrection(a.ReadVector3(), a.ReadSingle()));

    private static readonly NetCall RpcUpdateTransformPackedCall = Calls.Rpc("RpcUpdateTransformPacked", NetChannel.Unreliable,
        static (c, a) =>
        {
            var pose = a.Read<PackedPose>();
            c.ReceiveTransform(pose.Position, pose.Heading);
        });

    private static readonly NetCall CmdAttackAnimationCall = Calls.Command("CmdAttackAnimation", NetChannel.Reliable,
        static (c, a, _) => c.ServerAttackAnimation(NetValues.ReadByte(a)));

    private static readonly NetCall RpcAttackAnimationCall = Calls.Rpc("RpcAttackAnimation", NetChannel.Reliable,
        static (c, a) => c.PlayAttackAnimation(true, NetValues.ReadByte(a)));

    private static readonly NetCall CmdattackToCall = Calls.Command("CmdattackTo", NetChannel.Reliable,
        static (c, a, _) =>
        {
            a.ReadVector3();
            c.PlayAttackAnimation(true, NetValues.ReadByte(a));
        });

    private static readonly NetCall CmddoDamageCall = Calls.Command("CmddoDamage", NetChannel.Reliable,
        static (c, a, from) => c.ClientDoDamage(a.Read<RayAttack>(), from));

    private static readonly NetCall RpcdoDamageCall = Calls.Rpc("RpcdoDamage", NetChannel.Reliable,
        static (c, a) => c.doDamage(a.Read<RayAttack>()));

    private static readonly NetCall CmddoDamagebyItemIndexCall = Calls.Command("CmddoDamagebyItemIndex", NetChannel.Reliable,
        static (c, a, from) => c.ClientDoDamageByItemIndex(a.Read<ItemAttack>(), from));

    private static readonly NetCall RpcdoDamagebyItemIndexCall = Calls.Rpc("RpcdoDamagebyItemIndex", NetChannel.Reliable,
        static (c, a) => c.doDamageByItemIndex(a.Read<ItemAttack>()));

    private static readonly NetCall CmddoOverlapDamageCall = Calls.Command("CmddoOverlapDamage", NetChannel.Reliable,
        static (c, a, from) => c.ClientDoOverlapDamage(a.Read<SweepAttack>(), from));

    private static readonly NetCall RpcdoOverlapDamageCall = Calls.Rpc("RpcdoOverlapDamage", NetChannel.Reliable,
        static (c, a) => c.doOverlapDamage(a.Read<SweepAttack>()));

    private static readonly NetCall TargetReciveItemCall = Calls.Target("TargetReciveItem", NetChannel.Reliable,
        static (c, a) =>
        {
            var item = a.Read<ReceivedItem>();
            c.ReceiveItem(item.ItemId, item.NumTag, item.Num);
        });

    private static readonly NetCall TargetReciveItemBackpackCall = Calls.Target("TargetReciveItemBackpack", NetChannel.Reliable,
        static (c, a) => c.ReceiveItemBackpack(a.ReadString()));

    private static readonly NetCall TargetReciveStockCall = Calls.Target("TargetReciveStock", NetChannel.Reliable,
        static (c, a) => c.ReceiveStock(a.ReadIdentity()));

    private static readonly NetCall CmdDirectObjectInteractiveCall = Calls.Command("CmdDirectObjectInteractive", NetChannel.Reliable,
        static (c, a, from) => c.ServerDirectObjectInteractive(a.ReadIdentity(), from));

    private static readonly NetCall CmdInteractiveCall = Calls.Command("CmdInteractive", NetChannel.Reliable,
        static (c, a, from) => c.ServerActiveRay(a.ReadVector3(), a.ReadVector3(), from));

    private static readonly NetCall CmdSaveCharacterDataCall = Calls.Command("CmdSaveCharacterData", NetChannel.Reliable,
        static (c, a, from) => c.ServerSaveCharacterData(a.ReadString(), from));

    private static readonly NetCall CmdGetSaveDataCall = Calls.Command("CmdGetSaveData", NetChannel.Reliable,
        static (c, a, from) => c.ServerGetSaveData(a.ReadString(), from));

    private static readonly NetCall TargetGetDataCall = Calls.Target("TargetGetData", NetChannel.Reliable,
        static (c, a) => c.ApplySaveData(a.ReadString()));

    private static readonly NetCall CmdRequestSpawnObjectCall = Calls.Command("CmdRequestSpawnObject", NetChannel.Reliable,
        static (c, a, from) => c.ClientSpawnObject(a.Read<PlaceRequest>(), from));

    private static readonly NetCall CmdRequestThrowObjectCall = Calls.Command("CmdRequestThrowObject", NetChannel.Reliable,
        static (c, a, from) => c.ClientThrowObject(a.Read<ThrowRequest>(), from));

    private static readonly NetCall CmdSendMessageCall = Calls.Command("CmdSendMessage", NetChannel.Reliable,
        static (c, a, _) => c.ServerSendMessage(a.ReadString()));

    private static readonly NetCall RpcGotMessageCall = Calls.Rpc("RpcGotMessage", NetChannel.Reliable,
        static (c, a) => c.ShowChatLine(a.ReadString()));

    private static readonly NetCall TargetPiecePlacedCall = Calls.Target("TargetPiecePlaced", NetChannel.Reliable,
        static (c, a) => c.PiecePlaced(a.ReadString()));

    [Serialized]
    private string characterKey = string.Empty;

    /// <summary>Found at creation: the animation controller; without one the character does no per-frame work.</summary>
    public Animator? animator;

    /// <summary>Found at creation.</summary>
    public CharacterCollider? controller;

    /// <summary>Found at creation.</summary>
    public CharacterMotor? Motor;

    /// <summary>Its swimming, when it can swim.</summary>
    public CharacterSwimming? Swimmer;

    /// <summary>The inventory, found at creation; may be absent.</summary>
    public CharacterInventory? inventory;

    /// <summary>The ray tester of interaction and attacks, found at creation; may be absent.</summary>
    public FPSRayActive? rayActive;

    /// <summary>Sprint requested.</summary>
    public bool Sprint;

    /// <summary>This character is the local player's (recomputed every frame).</summary>
    public bool IsMine;

    /// <summary>Speeds and view limits per stance.</summary>
    public BodyStatePreset[] MovementPreset = [new BodyStatePreset()];

    /// <summary>Speed chosen by the last speed query.</summary>
    public float CurrentMoveSpeed = 0.9f;

    /// <summary>Sprint speed of the current stance.</summary>
    public float CurrentMoveSpeedMax = 1.5f;

    /// <summary>Turn speed used by AI steering.</summary>
    public float TurnSpeed = 5f;

    [Serialized]
    private byte movementIndex;

    /// <summary>Estimated velocity that drives the move animation.</summary>
    public Vector3 MoveVelocity;

    /// <summary>Reach of the held weapon (used by AI).</summary>
    public float PrimaryWeaponDistance = 1f;

    /// <summary>Kind of the held item (used by AI).</summary>
    public int PrimaryItemType;

    /// <summary>Default attack animation kind.</summary>
    public int AttackType;

    /// <summary>Damage of the built-in (unarmed or natural) attack.</summary>
    public byte Damage = 2;

    /// <summary>Reach of the built-in attack.</summary>
    public float DamageLength = 1f;

    /// <summary>How many bodies the built-in attack may pass through.</summary>
    public byte Penetrate = 1;

    /// <summary>From the character's position to the origin of the built-in attack.</summary>
    public Vector3 DamageOffset = new(0, 1, 0);

    /// <summary>One plays at random when an attack of this character hits something.</summary>
    public AudioClip[] DamageSound = [];

    /// <summary>Idle sounds, played when AI asks.</summary>
    public AudioClip[] SoundIdle = [];

    /// <summary>Movement speed factor while attacking.</summary>
    public float spdMovAtkMult = 1f;

    [Serialized]
    private Vector3 syncedPosition;

    [Serialized]
    private float syncedHeading;

    /// <summary>Transform updates per second.</summary>
    public float SendRate = 5f;

    /// <summary>A player is near this AI character: it keeps the full send rate.</summary>
    public bool isSeeAround;

    /// <summary>Send rate in force this frame.</summary>
    public float currentSendingRate;

    /// <summary>The host simulates this character's motor (AI).</summary>
    public bool isServerControl;

    /// <summary>The last received position.</summary>
    public Vector3 positionLastTrip;

    /// <summary>The position received before the last.</summary>
    public Vector3 positionLate;

    /// <summary>Game time of the last transform send.</summary>
    public float timeTmpsending;

    /// <summary>Game time the last transform update arrived.</summary>
    public float timeLastTrip;

    /// <summary>Interval between the last two transform updates.</summary>
    public float latencyTime;

    /// <summary>Interpolated target position.</summary>
    public Vector3 positionInterpolate;

    /// <summary>Interpolated rotation.</summary>
    public Quaternion rotationInterpolate = Quaternion.Identity;

    /// <summary>Position one frame ago (velocity estimate).</summary>
    public Vector3 previousPosition;

    /// <summary>Seconds an unchanged pose is still passed on in a big match.</summary>
    public const float UnchangedRepeatSeconds = 1f;

    private PackedPose lastRelayed = new(new Vector3(float.MaxValue), 0);
    private double lastRelayChange;

    // Each character its own: a clone must not share its template's.
    [NotCloned]
    private MoveCheck? moveCheck;

    /// <summary>On the host: the check of the poses this character's owner sends.</summary>
    public MoveCheck MoveCheck => moveCheck ??= new MoveCheck();

    /// <summary>Key of the character preset this character was made from.</summary>
    public string CharacterKey
    {
        get => characterKey;
        set => SetSynced(ref characterKey, value ?? string.Empty, CharacterKeyBit);
    }

    /// <summary>Stance: 0 standing, 1 crouching, 2 prone.</summary>
    public byte MovementIndex
    {
        get => movementIndex;
        set => SetSynced(ref movementIndex, value, MovementIndexBit);
    }

    /// <summary>The last replicated position.</summary>
    public Vector3 positionSync
    {
        get => syncedPosition;
        set => SetSynced(ref syncedPosition, value, PositionSyncBit);
    }

    /// <summary>The last replicated heading (degrees about the vertical axis).</summary>
    public float rotationYSync
    {
        get => syncedHeading;
        set => SetSynced(ref syncedHeading, value, RotationYSyncBit);
    }

    protected override uint KnownSyncMask => (1u << SyncCount) - 1;

    /// <summary>This peer moves the character: its owner's client, or the host for a character no player controls.</summary>
    public bool DrivesHere => IsMine || (NetID == -1 && (IsServer || netId == 0));

    private float Now => (float)Context.Time.Time;

    // ---- lifecycle -----------------------------------------------------------------------------

    protected override void OnCreated()
    {
        _ = CodecsReady;
        Motor = GetComponent<CharacterMotor>();
        Swimmer = GetComponent<CharacterSwimming>();
        inventory = GetComponent<CharacterInventory>();
        rayActive = GetComponent<FPSRayActive>();
        controller = GetComponent<CharacterCollider>();
        animator = GetComponent<Animator>();
        Audiosource = GetComponent<AudioSource>();
        spdMovAtkMult = 1f;
        positionSync = transform.Position;
        rotationYSync = transform.EulerAngles.Y;
        positionLate = positionLastTrip = positionInterpolate = previousPosition = positionSync;
        rotationInterpolate = transform.Rotation;
    }

    protected override void OnStartClient()
    {
        base.OnStartClient();
        // The track starts where the host last had the character, not where the template stood.
        positionLate = positionLastTrip = positionInterpolate = positionSync;
    }

    // Known from the first frame on, so the player's own character never passes a frame as someone else's.
    protected override void OnStart()
    {
        base.OnStart();
        RefreshIsMine();
    }

    private void RefreshIsMine() =>
        IsMine = SceneObject.Exists(Korvane.gameManager) && Korvane.gameManager!.PlayerNetID == NetID && NetID != -1;

    /// <summary>
    /// Each frame, only with an animation controller: the class's own animation parameters, then the shared
    /// update (send rate, ownership, the transform's replication, the health clamp).
    /// </summary>
    protected override void OnUpdate()
    {
        if (animator is null)
        {
            return;
        }

        AnimateFrame(animator);
        UpdateCharacter();
    }

    /// <summary>The per-class animation parameters of a frame.</summary>
    protected virtual void AnimateFrame(Animator animator)
    {
    }

    /// <summary>The frame update every character shares.</summary>
    protected void UpdateCharacter()
    {
        currentSendingRate = SendRate;
        RefreshIsMine();
        if (!isSeeAround && NetID == -1)
        {
            currentSendingRate = 1;
        }

        UpdateTransform();
        ClampHealth();
        if (IsServer)
        {
            Shots.Observe(this, Now);
        }
    }

    // ---- speed and movement --------------------------------------------------------------------

    /// <summary>The stance's walking speed, or its sprint speed while <see cref="Sprint"/> is set; in deep water the swimming speed (no sprint).</summary>
    public float GetCurrentMoveSpeed()
    {
        if (Swimmer is { Swimming: true } swimmer)
        {
            CurrentMoveSpeed = swimmer.SwimSpeed;
            return CurrentMoveSpeed;
        }

        if (MovementIndex >= MovementPreset.Length)
        {
            MovementIndex = 0;
        }

        if (MovementIndex < MovementPreset.Length && MovementPreset[MovementIndex] is { } preset)
        {
            CurrentMoveSpeed = Sprint ? preset.MoveSpeedMax : preset.MoveSpeed;
            CurrentMoveSpeedMax = preset.MoveSpeedMax;
            return CurrentMoveSpeed;
        }

        CurrentMoveSpeed = Sprint ? CurrentMoveSpeedMax : CurrentMoveSpeed;
        return CurrentMoveSpeed;
    }

    /// <summary>Walks in a direction (length up to 1) at the current speed.</summary>
    public void MoveTo(Vector3 dir) => Move(dir * GetCurrentMoveSpeed() * spdMovAtkMult);

    /// <summary>Steers toward a point, slowing and turning more gently within its last metre.</summary>
    public void MoveToPosition(Vector3 position)
    {
        var speed = GetCurrentMoveSpeed();
        var d = MathUtil.ClampMagnitude(position - transform.Position, 1f);
        var length = d.Length();
        Move(MathUtil.NormalizeSafe(d) * speed * length * spdMovAtkMult);
        var flat = new Vector3(d.X, 0, d.Z);
        if (flat.LengthSquared() > 1e-10f)
        {
            transform.Rotation = Quaternion.Slerp(transform.Rotation, MathUtil.LookRotation(flat), MathUtil.Clamp01(Time.deltaTime * length));
        }
    }

    /// <summary>Hands the movement to the motor, when it is there and active.</summary>
    public void Move(Vector3 directionVector)
    {
        if (Motor is not null && Motor.isActiveAndEnabled)
        {
            Motor.inputMoveDirection = directionVector;
        }
    }

    // ---- stances -------------------------------------------------------------------------------

    /// <summary>Crouches, or stands up from crouching; only on the ground.</summary>
    public void Sit()
    {
        if (OnGround())
        {
            CmdChangeState(MovementIndex == 1 ? (byte)0 : (byte)1);
        }
    }

    /// <summary>Lies down, or stands up from lying; only on the ground.</summary>
    public void Prone()
    {
        if (OnGround())
        {
            CmdChangeState(MovementIndex == 2 ? (byte)0 : (byte)2);
        }
    }

    /// <summary>0 stands the character up; any other value does nothing.</summary>
    public void Sit(int i)
    {
        if (i == 0)
        {
            CmdChangeState(0);
        }
    }

    /// <summary>Requests a stance.</summary>
    public void Sit(byte state) => CmdChangeState(state);

    private bool OnGround() => Motor is null || Motor.grounded;

    private void CmdChangeState(byte state)
    {
        if (IsServer || netId == 0)
        {
            ServerChangeState(state);
        }
        else
        {
            SendCommand(CmdChangeStateCall, (uint)state);
        }
    }

    private void ServerChangeState(byte state)
    {
        if (netId == 0)
        {
            RpcChangeState(state);
        }
        else
        {
            SendRpc(RpcChangeStateCall, (uint)state);
        }
    }

    /// <summary>Every peer takes the stance; one the presets do not have becomes 0.</summary>
    private void RpcChangeState(byte state) => MovementIndex = state < MovementPreset.Length ? state : (byte)0;

    // ---- transform replication -----------------------------------------------------------------

    private void UpdateTransform()
    {
        var now = Now;
        if (Motor is not null)
        {
            Motor.MovementIndex = MovementIndex;
            Motor.isEnabled = IsMine || isServerControl;
        }

        if (SendDue(now, timeTmpsending, currentSendingRate))
        {
            if (IsAlive)
            {
                var position = transform.Position;
                var heading = transform.EulerAngles.Y;
                if (IsMine)
                {
                    if (IsServer)
                    {
                        ServerUpdateTransform(position, heading, null);
                    }
                    else if (netId != 0)
                    {
                        SendCommand(CmdUpdateTransformCall, position, heading);
                    }
                }
                else if (IsServer && NetID == -1)
                {
                    RelayTransform(position, heading);
                }
            }

            timeTmpsending = now;
        }

        if (!DrivesHere)
        {
            ApplyReceivedTransform(now);
        }

        var dt = Time.deltaTime;
        if (Motor is not null && Motor.enabled && Motor.isEnabled)
        {
            MoveVelocity = Motor.movement.velocity;
        }
        else if (dt > 0)
        {
            var v = (transform.Position - previousPosition) / dt;
            previousPosition = transform.Position;
            MoveVelocity = Vector3.Lerp(MoveVelocity, v, MathUtil.Clamp01(dt * (MovementIndex == 2 ? 60f : 30f)));
        }

        if (transform.Parent is not null)
        {
            MoveVelocity = Vector3.Zero;
            PlayMoveAnimation(0);
        }
        else if (Motor is null || Motor.grounded)
        {
            PlayMoveAnimation(MoveVelocity.Length());
        }
    }

    /// <summary>Whether a send interval of <paramref name="rate"/> per second has passed (a hair early counts, so 5 per second at 50 frames is every tenth frame).</summary>
    internal static bool SendDue(float now, float last, float rate) => now - last >= (1f / (rate > 0 ? rate : 1f)) - 1e-4f;

    /// <summary>
    /// On the host: a pose from the character's driver. One from a remote owner is checked first (see
    /// <see cref="MoveCheck"/>): a refused one is never relayed, and the owner is put back where the host has it.
    /// </summary>
    private void ServerUpdateTransform(Vector3 position, float rotationY, NetConnection? from)
    {
        if (from is { IsLocal: false } && transform.Parent is null && !MoveCheck.Check(this, position, Context.Time.UnscaledTime))
        {
            Session?.Refuse(from, $"Refused CmdUpdateTransform on \"{Name}\" from {from}: {MoveCheck.LastRefusal}.");
            if (MoveCheck.TakeCorrection(Context.Time.UnscaledTime))
            {
                SendTarget(from, TargetCorrectTransformCall, MoveCheck.Accepted, rotationYSync);
            }

            return;
        }

        RelayTransform(position, rotationY);
    }

    /// <summary>
    /// The host passes a pose on to every peer: as it came, or, in a big match (the session's relevance on),
    /// in fewer bytes and only while it changes (and for <see cref="UnchangedRepeatSeconds"/> after, since a
    /// lost last pose is not sent again otherwise).
    /// </summary>
    private void RelayTransform(Vector3 position, float heading)
    {
        if (Session?.Relevance is null)
        {
            SendRpc(RpcUpdateTransformCall, position, heading);
            return;
        }

        var now = Context.Time.UnscaledTime;
        if (Vector3.DistanceSquared(position, lastRelayed.Position) > 1e-4f || MathF.Abs(MathUtil.DeltaAngle(heading, lastRelayed.Heading)) > 0.5f)
        {
            lastRelayed = new PackedPose(position, heading);
            lastRelayChange = now;
        }
        else if (now - lastRelayChange > UnchangedRepeatSeconds)
        {
            return;
        }

        SendRpc(RpcUpdateTransformPackedCall, new PackedPose(position, heading));
    }

    /// <summary>
    /// On the host: this character's owner may place it anywhere with its next pose (once, within a few
    /// seconds), for moves the host cannot foresee, such as leaving the aeroplane.
    /// </summary>
    public void AllowTeleport() => MoveCheck.AllowTeleport(Context.Time.UnscaledTime);

    /// <summary>The owner moves the character to a spawn marker next: its next pose may be there.</summary>
    protected override void OnServerRespawn() => MoveCheck.AllowRespawn(Context.Time.UnscaledTime);

    /// <summary>On the owner: the host refused a pose and holds the character here; the character goes back there.</summary>
    private void ApplyCorrection(Vector3 position, float rotationY)
    {
        if (!IsMine)
        {
            return;
        }

        transform.Position = position;
        transform.Rotation = MathUtil.Euler(0, rotationY, 0);
        if (Motor is not null)
        {
            Motor.movement.velocity = Vector3.Zero;
            Motor.movement.frameVelocity = Vector3.Zero;
        }

        previousPosition = position;
        Debug.Log($"The host put \"{Name}\" back at {position}.");
    }

    /// <summary>A transform update from the driver arrived (on every peer).</summary>
    internal void ReceiveTransform(Vector3 newposition, float rotationY)
    {
        var now = Now;
        positionLate = positionLastTrip;
        positionSync = newposition;
        rotationYSync = rotationY;
        latencyTime = now - timeLastTrip;
        timeLastTrip = now;
        positionLastTrip = newposition;
        positionInterpolate = transform.Position;
        rotationInterpolate = transform.Rotation;
    }

    /// <summary>
    /// Eases a character this peer does not drive toward its track: the target runs from the previous to the
    /// last received position over the interval between them, and the shown position closes 60 % of its gap to
    /// the target every frame. A seated character (with a parent) keeps its position; only its heading follows.
    /// </summary>
    private void ApplyReceivedTransform(float now)
    {
        var t = latencyTime > 0 ? MathUtil.Clamp01((now - timeLastTrip) / latencyTime) : 1f;
        if (transform.Parent is null)
        {
            positionInterpolate = Vector3.Lerp(positionLate, positionSync, t);
            var position = transform.Position;
            transform.Position = position + (0.6f * (positionInterpolate - position));
        }

        var euler = transform.EulerAngles;
        var target = MathUtil.Euler(euler.X, rotationYSync, euler.Z);
        rotationInterpolate = Quaternion.Slerp(transform.Rotation, target, t);
        transform.Rotation = rotationInterpolate;
    }

    // ---- animation -----------------------------------------------------------------------------

    /// <summary>Starts an attack animation of the given kind.</summary>
    public virtual void PlayAttackAnimation(bool attacking, int attacktype)
    {
    }

    /// <summary>Drives the move animation by the speed of the character.</summary>
    public virtual void PlayMoveAnimation(float magnitude)
    {
    }

    // ---- death ---------------------------------------------------------------------------------

    /// <summary>
    /// Switches what moves the character along with its body (humans and animals do this before the base
    /// behaviour): a seated character leaves its vehicle, then the player's controls, the motor (its input
    /// cleared) and the collider follow.
    /// </summary>
    protected void SetMovementEnabled(bool enable)
    {
        GetComponent<CharacterDriver>()?.NoVehicle();
        SetControlsEnabled(enable);
        if (Motor is not null)
        {
            Motor.enabled = enable;
            Motor.Reset();
        }

        if (controller is not null)
        {
            controller.enabled = enable;
        }
    }

    /// <summary>
    /// The player's view and the first-person controller follow the character being switched on or off.
    /// </summary>
    protected virtual void SetControlsEnabled(bool enable)
    {
        if (GetComponent<PlayerView>() is { } view)
        {
            view.enabled = enable;
        }

        if (GetComponent<FPSController>() is { } fps)
        {
            fps.enabled = enable;
        }
    }

    // ---- state ---------------------------------------------------------------------------------

    protected override void Serialize(NetWriter writer, bool initial)
    {
        base.Serialize(writer, initial);
        var mask = WriteLevelMask(writer, initial, 0, 32);
        if ((mask & CharacterKeyBit) != 0)
        {
            writer.WriteString(characterKey);
        }

        if ((mask & MovementIndexBit) != 0)
        {
            NetValues.WriteByte(writer, movementIndex);
        }

        if ((mask & PositionSyncBit) != 0)
        {
            writer.WriteVector3(syncedPosition);
        }

        if ((mask & RotationYSyncBit) != 0)
        {
            writer.WriteSingle(syncedHeading);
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

        if ((mask & CharacterKeyBit) != 0)
        {
            characterKey = reader.ReadString();
        }

        if ((mask & MovementIndexBit) != 0)
        {
            movementIndex = NetValues.ReadByte(reader);
        }

        if ((mask & PositionSyncBit) != 0)
        {
            syncedPosition = reader.ReadVector3();
        }

        if ((mask & RotationYSyncBit) != 0)
        {
            syncedHeading = reader.ReadSingle();
        }
    }
}
