namespace Korvane.Game;

/// <summary>
/// Bends a character's upper chest with the pitch of its first-person camera, replicated: the local player's
/// client sends the pitch at the character's send rate, every other peer eases toward the received one. The
/// bend is a pitch about the chest joint's own right axis (looking down bends the chest forward). State:
/// cameraRotationSync (bit 1, a float).
/// </summary>
public sealed class CharacterAnimation : NetComponent
{
    public const ulong CameraRotationSyncBit = 1;

    public new const int SyncCount = 1;

    private static readonly NetCallTable<CharacterAnimation> Calls = new();

    private static readonly NetCall CmdCameraUpdateCall = Calls.Command("CmdCameraUpdate", NetChannel.Unreliable,
        static (c, a, _) => c.ServerCameraUpdate(a.ReadSingle()));

    private static readonly NetCall RpcRotationCall = Calls.Rpc("RpcRotation", NetChannel.Unreliable,
        static (c, a) => c.RpcRotation(a.ReadSingle()));

    public Animator? animator;

    /// <summary>The upper-chest bone the pitch bends.</summary>
    public Transform? UpperChest;

    /// <summary>The first-person camera whose pitch the chest follows.</summary>
    public Transform? headCamera;

    /// <summary>The rotation given to <see cref="UpperChest"/>.</summary>
    public Quaternion UpperBodyRotation = Quaternion.Identity;

    /// <summary>The character on the same object.</summary>
    public CharacterSystem? character;

    [Serialized]
    private float cameraRotation;

    public float timeLastTrip;

    public float latencyTime;

    public float timeTmpsending;

    /// <summary>The replicated chest pitch in degrees.</summary>
    public float cameraRotationSync
    {
        get => cameraRotation;
        set => SetSynced(ref cameraRotation, value, CameraRotationSyncBit);
    }

    private float Now => (float)Context.Time.Time;

    protected override void OnCreated()
    {
        animator ??= GetComponent<Animator>();
        character ??= GetComponent<CharacterSystem>();
    }

    protected override void OnUpdate()
    {
        if (animator is null || character is null)
        {
            return;
        }

        var now = Now;
        if (character.IsMine)
        {
            // Without a camera set, the first-person camera among the children (it may come with the player's rig).
            headCamera ??= GetComponentInChildren<FPSCamera>(includeInactive: true)?.transform;
            if (headCamera is null)
            {
                return;
            }

            var presets = character.MovementPreset;
            var index = character.MovementIndex;
            var offset = index < presets.Length && presets[index] is { } preset ? preset.UpperChestOffset : 0f;
            var pitch = headCamera.LocalEulerAngles.X + offset;
            UpperBodyRotation = MathUtil.Euler(pitch, 0, 0);
            if (CharacterSystem.SendDue(now, timeTmpsending, character.currentSendingRate))
            {
                CmdCameraUpdate(pitch);
                timeTmpsending = now;
            }

            return;
        }

        var t = latencyTime > 0 ? MathUtil.Clamp01((now - timeLastTrip) / latencyTime) : 1f;
        UpperBodyRotation = Quaternion.Slerp(UpperBodyRotation, MathUtil.Euler(cameraRotationSync, 0, 0), t);
    }

    /// <summary>After the pose is set: the chest bone takes the bend.</summary>
    protected override void OnLateUpdate()
    {
        if (animator is not null && character is not null && UpperChest is not null)
        {
            UpperChest.LocalRotation = UpperBodyRotation;
        }
    }

    private void CmdCameraUpdate(float camRotaion)
    {
        if (IsServer)
        {
            ServerCameraUpdate(camRotaion);
        }
        else if (netId != 0)
        {
            SendCommand(CmdCameraUpdateCall, camRotaion);
        }
    }

    private void ServerCameraUpdate(float camRotaion)
    {
        if (float.IsFinite(camRotaion))
        {
            SendRpc(RpcRotationCall, camRotaion);
        }
    }

    private void RpcRotation(float camRotaion)
    {
        var now = Now;
        latencyTime = now - timeLastTrip;
        timeLastTrip = now;
        cameraRotationSync = camRotaion;
    }

    protected override void Serialize(NetWriter writer, bool initial)
    {
        base.Serialize(writer, initial);
        var mask = WriteLevelMask(writer, initial, 0, 32);
        if ((mask & CameraRotationSyncBit) != 0)
        {
            writer.WriteSingle(cameraRotation);
        }
    }

    protected override void Deserialize(NetReader reader, bool initial)
    {
        base.Deserialize(reader, initial);
        var mask = ReadLevelMask(reader, initial, 32);
        if (!initial)
        {
            NetValues.CheckMask(mask, (uint)CameraRotationSyncBit, nameof(CharacterAnimation));
        }

        if ((mask & CameraRotationSyncBit) != 0)
        {
            cameraRotation = reader.ReadSingle();
        }
    }
}
