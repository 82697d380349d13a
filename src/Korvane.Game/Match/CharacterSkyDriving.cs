namespace Korvane.Game;

/// <summary>
/// The jump from the aeroplane on every player character: after leaving a vehicle that needs a parachute the
/// character falls under its motor's own rules (air control steers), its camera orbits it at
/// <see cref="ViewDistance"/>, the parachute opens on the get-out input or by itself
/// <see cref="TimeReleaseParachute"/> seconds after the jump and holds the fall to
/// <see cref="ParachuteFallSpeed"/>, and the first host frame on ground or in water from two seconds after the jump lands it.
/// The host decides the jump, the automatic opening and the landing.
/// <para>State: <see cref="Released"/> (bit 1, bool); an update writes the packed dirty word first.</para>
/// </summary>
public sealed class CharacterSkyDriving : NetComponent
{
    public const ulong ReleasedBit = 1;

    public new const int SyncCount = 1;

    /// <summary>Seconds after the jump before ground counts as a landing.</summary>
    public const float LandingGrace = 2f;

    private static readonly NetCallTable<CharacterSkyDriving> Calls = new();

    private static readonly NetCall CmdJumpOutThePlaneCall = Calls.Command("CmdJumpOutThePlane", NetChannel.Reliable,
        static (s, _, _) => s.ServerJump());

    private static readonly NetCall RpcJumpOutThePlaneCall = Calls.Rpc("RpcJumpOutThePlane", NetChannel.Reliable,
        static (s, _) => s.RpcJumpOutThePlane());

    private static readonly NetCall CmdReleaseParachuteCall = Calls.Command("CmdReleaseParachute", NetChannel.Reliable,
        static (s, _, _) => s.ServerRelease());

    private static readonly NetCall CmdLandedCall = Calls.Command("CmdLanded", NetChannel.Reliable,
        static (s, _, _) => s.ServerLanded());

    private static readonly NetCall RpcLandedCall = Calls.Rpc("RpcLanded", NetChannel.Reliable,
        static (s, _) => s.RpcLanded());

    /// <summary>The parachute model, shown exactly while <see cref="Released"/>.</summary>
    public SceneObject? Parachute;

    public CharacterSystem? character;
    public PlayerView? view;

    /// <summary>Camera orbit distance while falling.</summary>
    public float ViewDistance = 10f;

    /// <summary>Seconds after the jump when the parachute opens by itself.</summary>
    public float TimeReleaseParachute = 5f;

    /// <summary>The fastest fall under an open parachute, in units a second.</summary>
    public float ParachuteFallSpeed = 5f;

    public bool isJumpped;
    public bool isGrounded;

    /// <summary>The character motor touches the ground this frame.</summary>
    public bool IsGrounded;

    public float timeTmp;
    public float timeReleaseTmp;

    [Serialized]
    private bool released;

    private float freeFallSpeed = -1f;

    /// <summary>The parachute is open.</summary>
    public bool Released
    {
        get => released;
        set => SetSynced(ref released, value, ReleasedBit);
    }

    /// <summary>Left an aeroplane and not yet landed.</summary>
    public bool Falling => isJumpped && !isGrounded;

    private float Now => (float)Context.Time.Time;

    private bool Decides => IsServer || netId == 0;

    protected override void OnCreated()
    {
        character ??= GetComponent<CharacterSystem>();
        view ??= GetComponent<PlayerView>();
        isJumpped = false;
        isGrounded = false;
    }

    /// <summary>Receiver of "OnOutOfVehicle" (the host, as the character leaves a vehicle).</summary>
    public void OnOutOfVehicle(bool needparachute)
    {
        if (needparachute)
        {
            CmdJumpOutThePlane();
        }
    }

    /// <summary>Starts the fall on every peer (issued by the host, or by the owner for its own character).</summary>
    public void CmdJumpOutThePlane()
    {
        if (Decides)
        {
            ServerJump();
        }
        else
        {
            SendCommand(CmdJumpOutThePlaneCall);
        }
    }

    /// <summary>Opens the parachute while falling; a second press does nothing.</summary>
    public void ReleaseParachute()
    {
        if (Released || !Falling)
        {
            return;
        }

        if (Decides)
        {
            ServerRelease();
        }
        else
        {
            SendCommand(CmdReleaseParachuteCall);
            released = true;
            character?.Sit((byte)0);
        }
    }

    private void ServerJump()
    {
        if (Falling || character is { IsAlive: false })
        {
            return;
        }

        timeTmp = Now;
        character?.AllowTeleport();
        if (netId == 0)
        {
            RpcJumpOutThePlane();
        }
        else
        {
            SendRpc(RpcJumpOutThePlaneCall);
        }

        isJumpped = true;
        isGrounded = false;
        timeReleaseTmp = Now;
    }

    private void RpcJumpOutThePlane()
    {
        isJumpped = true;
        isGrounded = false;
        timeReleaseTmp = Now;
        if (view is not null)
        {
            view.View = PlayerViewType.FreeView;
            view.OrbitDistance = ViewDistance;
        }
    }

    private void ServerRelease()
    {
        if (!Falling || Released)
        {
            return;
        }

        Released = true;
        character?.Sit((byte)0);
    }

    private void ServerLanded()
    {
        if (!Falling)
        {
            return;
        }

        isGrounded = true;
        character?.Sit((byte)0);
        if (netId == 0)
        {
            RpcLanded();
        }
        else
        {
            SendRpc(RpcLandedCall);
        }
    }

    private void RpcLanded()
    {
        isGrounded = true;
        if (Decides)
        {
            Released = false;
        }
        else
        {
            released = false;
        }

        if (view is not null && view.View == PlayerViewType.FreeView)
        {
            view.View = PlayerViewType.ThirdView;
        }
    }

    protected override void OnUpdate()
    {
        if (character is null || character.Motor is not { } motor)
        {
            return;
        }

        // Water ends a jump as ground does: the swimmer never touches ground, and the canopy must not stay.
        IsGrounded = motor.grounded || (Falling && InWater());
        Parachute?.SetActive(Released);
        FrameCanopy();
        HoldFall(motor);
        if (!Falling)
        {
            return;
        }

        if (Decides)
        {
            if (Now > timeTmp + LandingGrace && IsGrounded)
            {
                ServerLanded();
                return;
            }

            if (!Released && Now >= timeReleaseTmp + TimeReleaseParachute)
            {
                ServerRelease();
            }
        }
        else if (view is not null)
        {
            view.OrbitDistance = ViewDistance + (Released ? CanopyPullBack : 0f);
        }
    }

    /// <summary>How far the falling camera's orbit rises and draws back while the canopy is open, so it is seen whole over the head.</summary>
    public const float CanopyLift = 3f, CanopyPullBack = 5f;

    private void FrameCanopy()
    {
        if (view?.FreeOrbit is not { } orbit)
        {
            return;
        }

        var open = Released && Falling;
        orbit.CentreHeight = open ? CanopyLift : 0f;
        if (view.View == PlayerViewType.FreeView && Falling)
        {
            view.OrbitDistance = ViewDistance + (open ? CanopyPullBack : 0f);
        }
    }

    private bool InWater()
    {
        var at = transform.Position;
        foreach (var water in SceneObject.FindAll<WaterZone>())
        {
            if (water.Contains(at))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>An open parachute caps the motor's fall speed; closed, the motor's own cap returns.</summary>
    private void HoldFall(CharacterMotor motor)
    {
        if (Released && Falling)
        {
            if (freeFallSpeed < 0)
            {
                freeFallSpeed = motor.maxFallSpeed;
            }

            motor.maxFallSpeed = MathF.Min(freeFallSpeed, ParachuteFallSpeed);
        }
        else if (freeFallSpeed >= 0)
        {
            motor.maxFallSpeed = freeFallSpeed;
            freeFallSpeed = -1f;
        }
    }

    protected override void Serialize(NetWriter writer, bool initial)
    {
        base.Serialize(writer, initial);
        var mask = WriteLevelMask(writer, initial, 0, SyncCount);
        if ((mask & ReleasedBit) != 0)
        {
            writer.WriteBool(released);
        }
    }

    protected override void Deserialize(NetReader reader, bool initial)
    {
        base.Deserialize(reader, initial);
        var mask = ReadLevelMask(reader, initial, SyncCount);
        if ((mask & ReleasedBit) != 0)
        {
            released = reader.ReadBool();
        }
    }
}
