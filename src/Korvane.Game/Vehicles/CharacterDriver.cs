namespace Korvane.Game;

/// <summary>
/// The part of every player character that deals with vehicles: asks the host for a seat, sends driving input
/// while seated on a driver's seat, gets out, and on each peer follows the host's word on where the character
/// sits.
/// <para>The host decides: a seat request comes from the character's owner and is refused for a dead character,
/// one already seated, one that got out a moment ago (the key that gets out also uses what is in front, which
/// must not seat it again), one beyond the use ray's reach of the vehicle (with a margin for latency), and for a
/// wrecked vehicle. Driving input is range-checked and applied only while the character sits on a driver's seat
/// that the host has given it.</para>
/// <para>Getting out of a car puts the character on free ground beside it; that runs on the owner's peer, which
/// moves its own character. People leaving a vehicle that needs a parachute fall from where they are.</para>
/// </summary>
public sealed class CharacterDriver : NetComponent
{
    /// <summary>Seconds after getting out during which the host seats the character nowhere.</summary>
    public const float ReentryDelay = 0.6f;

    /// <summary>Seconds a character someone else moves keeps passing through the vehicle it left.</summary>
    public const float ExitGrace = 1f;

    /// <summary>How far the seat's orbit camera looks down on the vehicle when the passenger sits down (degrees).</summary>
    public const float SeatedOrbitPitch = 14f;

    /// <summary>Seconds after the mouse last turned the seat's camera before it swings back behind, and how fast (per second).</summary>
    public const float OrbitReturnDelay = 1.5f, OrbitReturnSpeed = 2.5f;

    private static readonly NetCallTable<CharacterDriver> Calls = new();

    private static readonly NetCall CmdDriveCall = Calls.Command("CmdDrive", NetChannel.Unreliable,
        static (d, a, _) => d.ServerDrive(a.ReadVector2(), a.ReadBool()));

    private static readonly NetCall CmdOutVehicleCall = Calls.Command("CmdOutVehicle", NetChannel.Reliable,
        static (d, _, _) => d.ServerOutVehicle());

    private static readonly NetCall RpcOutVehicleCall = Calls.Rpc("RpcOutVehicle", NetChannel.Reliable,
        static (d, _) => d.NoVehicle());

    private static readonly NetCall CmdRequstToGetCarCall = Calls.Command("CmdRequstToGetCar", NetChannel.Reliable,
        static (d, a, _) => d.ServerRequestCar(a.ReadPackedUInt32()));

    private static readonly NetCall RpcCarCallbackCall = Calls.Rpc("RpcCarCallback", NetChannel.Reliable,
        static (d, a) => d.RpcCarCallback(a.ReadPackedUInt32(), a.ReadPackedUInt32(), a.ReadPackedInt32()));

    /// <summary>The seat the character sits on, or none.</summary>
    public Seat? DrivingSeat;

    /// <summary>The character on the same object, taken when first active.</summary>
    public CharacterSystem? character;

    /// <summary>The vehicle the character is in, or none.</summary>
    public Vehicle? CurrentVehicle;

    /// <summary>Copied from the vehicle every frame while seated.</summary>
    public bool NeedParachute;

    private Vehicle? ignoring;
    private PlayerViewType? viewBefore;
    private float orbitBefore;
    private float lastExitTime = float.NegativeInfinity;
    private bool orbitAimed;
    private float releaseAt;
    private float orbitYaw, lookedAround = float.NegativeInfinity;

    private float Now => (float)Context.Time.Time;

    protected override void OnCreated() => character ??= GetComponent<CharacterSystem>();

    protected override void OnStart() => character ??= GetComponent<CharacterSystem>();

    // ---- the character's side ------------------------------------------------------------------

    /// <summary>Driving input from the controls: (sideways, forward) and the brake; the host applies it.</summary>
    public void Drive(Vector2 input, bool brake)
    {
        if (IsServer || netId == 0)
        {
            ServerDrive(input, brake);
        }
        else
        {
            SendCommand(CmdDriveCall, input, brake);
        }
    }

    /// <summary>Asks to get out of the vehicle (the get-out key, or the aeroplane throwing everybody out).</summary>
    public void OutVehicle()
    {
        if (IsServer || netId == 0)
        {
            ServerOutVehicle();
        }
        else
        {
            SendCommand(CmdOutVehicleCall);
        }
    }

    /// <summary>Receiver of "PickupCarCallback" (the vehicle answering the use ray): asks the host for a seat in it.</summary>
    public void PickupCarCallback(Vehicle car)
    {
        if (!SceneObject.Exists(car))
        {
            return;
        }

        if (IsServer || netId == 0)
        {
            ServerRequestCar(car, car.netId);
        }
        else
        {
            SendCommand(CmdRequstToGetCarCall, car.netId);
        }
    }

    /// <summary>Asks the host for a seat in the vehicle with this network id.</summary>
    public void CmdRequstToGetCar(uint carid)
    {
        if (IsServer)
        {
            ServerRequestCar(carid);
        }
        else if (netId != 0)
        {
            SendCommand(CmdRequstToGetCarCall, carid);
        }
    }

    // ---- the host's side -----------------------------------------------------------------------

    private void ServerDrive(Vector2 input, bool brake)
    {
        if (DrivingSeat is not { IsDriver: true } seat || seat.VehicleRoot is not { } vehicle || !SceneObject.Exists(vehicle))
        {
            return;
        }

        if (netId != 0 && seat.PassengerID != (int)netId)
        {
            return;
        }

        if (!float.IsFinite(input.X) || !float.IsFinite(input.Y))
        {
            return;
        }

        vehicle.Drive(new Vector2(Math.Clamp(input.X, -1f, 1f), Math.Clamp(input.Y, -1f, 1f)), brake);
    }

    private void ServerOutVehicle()
    {
        if (transform.Parent?.GetComponentInParent<Vehicle>() is not { } vehicle)
        {
            return;
        }

        vehicle.GetOutTheVehicle(this);
        if (netId == 0)
        {
            NoVehicle();
        }
        else
        {
            SendRpc(RpcOutVehicleCall);
        }

        var needParachute = NeedParachute;
        sceneObject.SendMessageUpwards("OnOutOfVehicle", needParachute);
    }

    private void ServerRequestCar(uint carid)
    {
        var found = Session?.FindObject(carid);
        if (found is null || found.GetComponent<Vehicle>() is not { } car)
        {
            return;
        }

        ServerRequestCar(car, carid);
    }

    /// <summary>
    /// On the host: seats the character in the vehicle wherever it stands (the match boards every player into
    /// the aeroplane); the other checks hold. Nothing on a client.
    /// </summary>
    public void Board(Vehicle car)
    {
        if ((IsServer || netId == 0) && SceneObject.Exists(car))
        {
            ServerRequestCar(car, car.netId, checkReach: false);
        }
    }

    private void ServerRequestCar(Vehicle car, uint carid, bool checkReach = true)
    {
        if (Refusal(car, checkReach) is { } reason)
        {
            Context.Log.Warning($"Refused a seat in \"{car.Name}\" for \"{Name}\": {reason}.");
            return;
        }

        var seat = car.FindOpenSeatID();
        car.GetInTheVehicle(this, seat);
        if (netId == 0)
        {
            Debug.Log($"Found a car netID({carid}) callback : Find open seat = {seat}");
        }
        else
        {
            SendRpc(RpcCarCallbackCall, carid, netId, seat);
        }
    }

    /// <summary>Why the host will not seat this character in the vehicle, or none when it may.</summary>
    public string? Refusal(Vehicle car, bool checkReach = true)
    {
        if (character is { IsAlive: false })
        {
            return "the character is dead";
        }

        if (!car.IsAlive || car.HP == 0)
        {
            return "the vehicle is wrecked";
        }

        if (CurrentVehicle is not null || DrivingSeat is not null || transform.Parent is not null)
        {
            return "the character is seated already";
        }

        if (Now - lastExitTime < ReentryDelay)
        {
            return "the character has just got out";
        }

        var reach = checkReach ? DistanceTo(car) : 0f;
        if (reach > Vehicle.UseReach + Vehicle.ReachMargin)
        {
            return $"the vehicle is {reach:0.0} m away";
        }

        return null;
    }

    /// <summary>How far the character's eyes or feet are from the nearest solid part of the vehicle.</summary>
    public float DistanceTo(Vehicle car)
    {
        var feet = transform.Position;
        var eyes = feet + new Vector3(0, CharacterTemplates.StandingEyeHeight, 0);
        var best = float.MaxValue;
        foreach (var c in car.GetComponentsInChildren<Collider>())
        {
            if (c.isTrigger || c is WheelCollider || c.GetComponentInParent<CharacterDriver>() is not null)
            {
                continue;
            }

            best = MathF.Min(best, MathF.Min(Vector3.Distance(eyes, c.ClosestPoint(eyes)), Vector3.Distance(feet, c.ClosestPoint(feet))));
        }

        return best == float.MaxValue ? Vector3.Distance(feet, car.transform.Position) : best;
    }

    // ---- every peer ----------------------------------------------------------------------------

    private void RpcCarCallback(uint carid, uint driverid, int seatid)
    {
        Debug.Log($"Found a car netID({carid}) callback : Find open seat = {seatid}");
        _ = driverid;
        if (seatid != -1 && Session?.FindObject(carid)?.GetComponent<Vehicle>() is { } car)
        {
            car.GetInTheVehicle(this, seatid);
        }
    }

    /// <summary>
    /// The seat binding of one frame: the character sits on the seat, rides under it with its movement
    /// collider off, faces forward, and sees through the seat's view.
    /// </summary>
    internal void Bind(Vehicle vehicle, Seat seat)
    {
        NeedParachute = vehicle.NeedParachute;
        var fps = GetComponent<FPSController>();
        fps?.FixedRotation();
        if (seat.ForceView != PlayerViewType.None && GetComponent<PlayerView>() is { } view)
        {
            if (viewBefore is null)
            {
                viewBefore = view.View;
                orbitBefore = view.OrbitDistance;
            }

            view.View = seat.ForceView;
            view.OrbitDistance = seat.ViewDistance;
            if (view.FreeOrbit is { } orbit)
            {
                FollowWithOrbit(orbit, seat);
            }
        }

        if (seat.FixRotation)
        {
            transform.Rotation = seat.transform.Rotation;
        }

        if (character?.Motor is { } motor)
        {
            motor.grounded = false;
            motor.movement.velocity = Vector3.Zero;
        }

        transform.Position = seat.transform.Position;
        if (transform.Parent != seat.transform)
        {
            transform.SetParent(seat.transform);
        }

        CurrentVehicle = vehicle;
        if (character?.controller is { } collider)
        {
            collider.enabled = false;
        }

        DrivingSeat = seat;
        IgnoreVehicle(vehicle);
    }

    /// <summary>Leaves the vehicle on this peer: detached, the movement collider back on, the view as it was.</summary>
    public void NoVehicle()
    {
        var vehicle = CurrentVehicle ?? ignoring;
        var seated = transform.Parent is not null || CurrentVehicle is not null;
        var mine = character is null ? netId == 0 : character.IsMine || netId == 0;
        transform.SetParent(null);
        CurrentVehicle = null;
        DrivingSeat = null;
        if (seated)
        {
            lastExitTime = Now;
            RestoreView();
            GetComponent<FPSController>()?.FaceCurrentHeading();
            if (character?.Motor is { } motor)
            {
                motor.movement.velocity = Vector3.Zero;
            }

            // Placed before the movement collider comes back, so it does not sweep through the vehicle.
            if (mine && vehicle is not null && SceneObject.Exists(vehicle) && !vehicle.NeedParachute && character is { IsAlive: true })
            {
                transform.Position = VehicleExit.Find(vehicle, transform.Position);
                transform.Rotation = MathUtil.Euler(0, transform.EulerAngles.Y, 0);
            }
        }

        if (character?.controller is { } collider && character.IsAlive)
        {
            collider.enabled = true;
        }

        if (seated)
        {
            // Another peer's copy stays where it sat until its owner's word of where it stepped out arrives;
            // until then it keeps passing through the vehicle instead of shoving it.
            releaseAt = Now + (mine ? 0f : ExitGrace);
            if (mine)
            {
                IgnoreVehicle(null);
            }
        }
    }

    protected override void OnUpdate()
    {
        if (ignoring is not null && CurrentVehicle is null && Now >= releaseAt)
        {
            IgnoreVehicle(null);
        }
    }

    /// <summary>
    /// The seat's orbit camera starts behind and a little above the vehicle; the mouse turns it, and a moment
    /// after the mouse lets go it swings back behind the vehicle as it turns.
    /// </summary>
    private void FollowWithOrbit(OrbitCamera orbit, Seat seat)
    {
        var yaw = seat.transform.EulerAngles.Y;
        var now = Now;
        if (!orbitAimed)
        {
            orbitAimed = true;
            orbit.x = yaw;
            orbit.y = MathF.Max(orbit.y, SeatedOrbitPitch);
        }
        else if (MathF.Abs(orbit.x - orbitYaw) > 0.01f)
        {
            lookedAround = now;
        }
        else if (now - lookedAround > OrbitReturnDelay)
        {
            orbit.x += MathUtil.DeltaAngle(orbit.x, yaw) * MathUtil.Clamp01(OrbitReturnSpeed * Time.deltaTime);
        }

        orbitYaw = orbit.x;
    }

    private void RestoreView()
    {
        if (viewBefore is { } before && GetComponent<PlayerView>() is { } view)
        {
            view.View = before;
            view.OrbitDistance = orbitBefore;
        }

        viewBefore = null;
        orbitAimed = false;
    }

    /// <summary>The character's own colliders and those of the vehicle it sits in pass through each other.</summary>
    private void IgnoreVehicle(Vehicle? vehicle)
    {
        if (ignoring == vehicle)
        {
            return;
        }

        if (Context.GetService<PhysicsWorld>() is not { } world)
        {
            ignoring = vehicle;
            return;
        }

        if (ignoring is not null && SceneObject.Exists(ignoring))
        {
            SetIgnored(world, ignoring, false);
        }

        ignoring = vehicle;
        if (vehicle is not null)
        {
            SetIgnored(world, vehicle, true);
        }
    }

    private void SetIgnored(PhysicsWorld world, Vehicle vehicle, bool ignore)
    {
        var own = GetComponentsInChildren<Collider>(includeInactive: true);
        foreach (var part in vehicle.GetComponentsInChildren<Collider>(includeInactive: true))
        {
            if (part is WheelCollider || part.GetComponentInParent<CharacterDriver>() is not null)
            {
                continue;
            }

            foreach (var mine in own)
            {
                world.IgnoreCollision(part, mine, ignore);
            }
        }
    }

    protected override void OnDestroy() => IgnoreVehicle(null);
}
