namespace Korvane.Game;

/// <summary>
/// Anything people get into: a networked thing with health and seats. The host alone decides who sits where
/// and simulates the vehicle; it writes the seat assignment (<see cref="SeatsData"/>) and its pose
/// (<see cref="PositionSync"/>, <see cref="RotationSync"/>) into the state, and every peer binds the seated
/// characters to their seats by itself each frame and eases its copy of the vehicle halfway to the host's pose.
/// <para>State after <see cref="DamageManager"/>'s block: in an update the whole dirty word once more, then
/// VehicleID (bit 64, string), SeatsData (128, string), positionSync (256, three floats), rotationSync (512,
/// four floats). Cars and aeroplanes add no state of their own.</para>
/// <para>Seat assignment text: one element per seat, each followed by ",": "-1" for an empty seat, else the
/// network id of the seated character ("12,-1," for two seats with character 12 on the first).</para>
/// </summary>
public class Vehicle : DamageManager
{
    public const ulong VehicleIDBit = 64, SeatsDataBit = 128, PositionSyncBit = 256, RotationSyncBit = 512;

    public new const int SyncCount = 10;

    /// <summary>How far the use ray reaches; the host allows <see cref="ReachMargin"/> more for latency.</summary>
    public const float UseReach = 3f;

    public const float ReachMargin = 2f;

    /// <summary>Moves of the simulated vehicle smaller than these are not sent (a parked car sends nothing).</summary>
    public const float PositionTolerance = 0.002f, RotationTolerance = 0.00002f;

    /// <summary>People who leave this vehicle need a parachute (the aeroplane).</summary>
    public bool NeedParachute;

    /// <summary>The seats in order; the seat index is the place in this array.</summary>
    public Seat[] Seats = [];

    /// <summary>The name in the "Get in" label.</summary>
    public string VehicleName = string.Empty;

    /// <summary>A driver is giving input.</summary>
    public bool incontrol;

    /// <summary>On this peer, at least one seat holds a passenger this frame.</summary>
    public bool hasDriver;

    [Serialized]
    private string vehicleID = string.Empty;

    [Serialized]
    private string seatsData = string.Empty;

    [Serialized]
    private Vector3 positionSync;

    [Serialized]
    private Quaternion rotationSync = Quaternion.Identity;

    private bool poseTaken;

    /// <summary>The vehicle's network id in decimal, set by the host when the vehicle starts.</summary>
    public string VehicleID
    {
        get => vehicleID;
        set => SetSynced(ref vehicleID, value ?? string.Empty, VehicleIDBit);
    }

    /// <summary>The seat assignment text; clients apply each change through <see cref="OnSeatDataChanged"/>.</summary>
    public string SeatsData
    {
        get => seatsData;
        set => SetSynced(ref seatsData, value ?? string.Empty, SeatsDataBit);
    }

    /// <summary>The host's position of the vehicle.</summary>
    public Vector3 PositionSync
    {
        get => positionSync;
        set => SetSynced(ref positionSync, value, PositionSyncBit);
    }

    /// <summary>The host's rotation of the vehicle.</summary>
    public Quaternion RotationSync
    {
        get => rotationSync;
        set => SetSynced(ref rotationSync, value, RotationSyncBit);
    }

    /// <summary>This peer decides seats and simulates: the host, or any peer while the vehicle is not on the network.</summary>
    public bool Decides => IsServer || netId == 0;

    protected override uint KnownSyncMask => (1u << SyncCount) - 1;

    protected override void OnCreated()
    {
        if (Seats.Length == 0)
        {
            Seats = GetComponentsInChildren<Seat>(includeInactive: true);
        }

        TakePose();
    }

    private void TakePose()
    {
        if (!poseTaken)
        {
            poseTaken = true;
            positionSync = transform.Position;
            rotationSync = transform.Rotation;
        }
    }

    // ---- use -----------------------------------------------------------------------------------

    /// <summary>Receiver of "GetInfo" (the local player looks at the vehicle): the "Get in" label.</summary>
    public void GetInfo() => ShowInfo("Get in\n" + VehicleName, transform.Position);

    /// <summary>The HUD's info label beside the crosshair, at a world point; the line is kept for tests too.</summary>
    private void ShowInfo(string info, Vector3 position)
    {
        LastInfo = info;
        LastInfoPosition = position;
        Korvane.Hud?.ShowInfo(info, position);
    }

    /// <summary>The last label this vehicle asked the HUD to show, and where.</summary>
    public string LastInfo { get; private set; } = string.Empty;

    public Vector3 LastInfoPosition { get; private set; }

    /// <summary>Receiver of "Pickup" (the use ray, on the host): hands the vehicle to the character's driver.</summary>
    public void Pickup(CharacterSystem character)
    {
        if (SceneObject.Exists(character))
        {
            character.SendMessage("PickupCarCallback", this, requireReceiver: true);
        }
    }

    // ---- seats ---------------------------------------------------------------------------------

    /// <summary>The lowest seat index that is empty, or -1 when all are taken.</summary>
    public int FindOpenSeatID()
    {
        for (var i = 0; i < Seats.Length; i++)
        {
            if (Seats[i] is { } seat && seat.PassengerID == -1)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>Records the driver on a seat (nothing for a seat index out of range).</summary>
    public void GetInTheVehicle(CharacterDriver? driver, int seatID)
    {
        if (driver is null || seatID < 0 || seatID >= Seats.Length || Seats[seatID] is not { } seat)
        {
            return;
        }

        driver.CurrentVehicle = this;
        seat.PassengerID = (int)driver.netId;
        seat.passenger = driver;
    }

    /// <summary>Frees the seat of the driver.</summary>
    public void GetOutTheVehicle(CharacterDriver driver)
    {
        var id = (int)driver.netId;
        Debug.Log("Get out this car " + id);
        foreach (var seat in Seats)
        {
            if (seat is not null && seat.PassengerID == id)
            {
                seat.PassengerID = -1;
                return;
            }
        }
    }

    /// <summary>Every seated passenger leaves, in seat order (the aeroplane throws everybody out).</summary>
    public void EjectAllSeat()
    {
        foreach (var seat in Seats)
        {
            if (seat is not null && SceneObject.Exists(seat.passenger))
            {
                seat.passenger!.OutVehicle();
            }
        }
    }

    /// <summary>On the host: writes the seat assignment text.</summary>
    public void GenSeatsData() => SeatsData = SeatAssignment.Format(Seats);

    /// <summary>Applies a seat assignment text; a text with fewer elements than seats changes nothing.</summary>
    public void OnSeatDataChanged(string seatsdata)
    {
        seatsData = seatsdata ?? string.Empty;
        SeatAssignment.Apply(seatsData, Seats);
    }

    /// <summary>Driving input; vehicles that drive override it.</summary>
    public virtual void Drive(Vector2 input, bool brake)
    {
    }

    /// <summary>The seat a character sits on in this vehicle, or none.</summary>
    public Seat? SeatOf(CharacterDriver driver)
    {
        var id = (int)driver.netId;
        foreach (var seat in Seats)
        {
            if (seat is not null && (seat.passenger == driver || (id != 0 && seat.PassengerID == id)))
            {
                return seat;
            }
        }

        return null;
    }

    // ---- per frame -----------------------------------------------------------------------------

    protected override void OnUpdate()
    {
        UpdateFunction();
        UpdateDriver();
    }

    /// <summary>Health upkeep, seat binding, and the pose: the host publishes it, every other peer eases halfway to it each frame.</summary>
    protected void UpdateFunction()
    {
        ClampHealth();
        UpdatePassengerOnSeats();
        var t = transform;
        if (Decides)
        {
            // Here the pose is the simulation's own (easing to it would change nothing but disturb the body).
            PublishPose(t.Position, t.Rotation);
            return;
        }

        t.Position = Vector3.Lerp(t.Position, positionSync, 0.5f);
        var q = Quaternion.Dot(t.Rotation, rotationSync) < 0 ? -rotationSync : rotationSync;
        var eased = Quaternion.Lerp(t.Rotation, q, 0.5f);
        if (eased.LengthSquared() > 1e-8f)
        {
            t.Rotation = Quaternion.Normalize(eased);
        }
    }

    private void PublishPose(Vector3 position, Quaternion rotation)
    {
        if (Vector3.DistanceSquared(position, positionSync) > PositionTolerance * PositionTolerance)
        {
            PositionSync = position;
        }

        if (1f - MathF.Abs(Quaternion.Dot(rotation, rotationSync)) > RotationTolerance)
        {
            RotationSync = rotation;
        }
    }

    /// <summary>Without a passenger on a driver's seat nobody gives input.</summary>
    protected void UpdateDriver()
    {
        foreach (var seat in Seats)
        {
            if (seat is not null && seat.IsDriver && SceneObject.Exists(seat.passenger))
            {
                return;
            }
        }

        incontrol = false;
    }

    /// <summary>Binds each seated character to its seat; frees the seat of one that died; on the host, the assignment text.</summary>
    public void UpdatePassengerOnSeats()
    {
        hasDriver = false;
        foreach (var seat in Seats)
        {
            if (seat is null)
            {
                continue;
            }

            if (seat.PassengerID == -1)
            {
                seat.CleanSeat();
                continue;
            }

            if (FindDriver(seat) is not { } driver)
            {
                continue;
            }

            driver.Bind(this, seat);
            hasDriver = true;
            if (driver.character is { IsAlive: false })
            {
                seat.PassengerID = -1;
            }
        }

        if (IsServer)
        {
            GenSeatsData();
        }
    }

    /// <summary>The driver of the seat's passenger on this peer: looked up by network id (the seat's own record off the network).</summary>
    private CharacterDriver? FindDriver(Seat seat)
    {
        if (Session is { } session)
        {
            return session.FindObject((uint)seat.PassengerID) is { } identity && identity.IsAlive
                ? identity.GetComponent<CharacterDriver>()
                : null;
        }

        return SceneObject.Exists(seat.passenger) ? seat.passenger : null;
    }

    // ---- health and lifecycle -------------------------------------------------------------------

    /// <summary>A vehicle switched off (wrecked) lets its people out first, so they are not switched off with it.</summary>
    public override void SetEnable(bool enable)
    {
        if (!enable)
        {
            foreach (var seat in Seats)
            {
                if (seat is null)
                {
                    continue;
                }

                seat.CleanSeat();
                if (Decides)
                {
                    seat.PassengerID = -1;
                }
            }

            if (GetComponent<Rigidbody>() is { } body)
            {
                body.isKinematic = true;
            }
        }

        base.SetEnable(enable);
    }

    public override void OnDestroyed()
    {
        foreach (var seat in Seats)
        {
            seat?.CleanSeat();
        }
    }

    protected override void OnDestroy()
    {
        if (!isQuitting)
        {
            OnDestroyed();
        }
    }

    /// <summary>The host takes the pose the vehicle was spawned at, so its first state already carries it.</summary>
    protected override void OnStartServer()
    {
        base.OnStartServer();
        positionSync = transform.Position;
        rotationSync = transform.Rotation;
        poseTaken = true;
    }

    protected override void OnStartClient()
    {
        TakePose();
        if (IsServer)
        {
            VehicleID = netId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        OnSeatDataChanged(SeatsData);
        base.OnStartClient();
    }

    // ---- state ---------------------------------------------------------------------------------

    protected override void Serialize(NetWriter writer, bool initial)
    {
        base.Serialize(writer, initial);
        var mask = WriteLevelMask(writer, initial, 0, 32);
        if ((mask & VehicleIDBit) != 0)
        {
            writer.WriteString(vehicleID);
        }

        if ((mask & SeatsDataBit) != 0)
        {
            writer.WriteString(seatsData);
        }

        if ((mask & PositionSyncBit) != 0)
        {
            writer.WriteVector3(positionSync);
        }

        if ((mask & RotationSyncBit) != 0)
        {
            writer.WriteQuaternion(rotationSync);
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

        if ((mask & VehicleIDBit) != 0)
        {
            vehicleID = reader.ReadString();
        }

        if ((mask & SeatsDataBit) != 0)
        {
            var text = reader.ReadString();
            if (initial)
            {
                seatsData = text;
            }
            else
            {
                OnSeatDataChanged(text);
            }
        }

        if ((mask & PositionSyncBit) != 0)
        {
            positionSync = Finite(reader.ReadVector3(), positionSync);
            poseTaken = true;
        }

        if ((mask & RotationSyncBit) != 0)
        {
            var q = reader.ReadQuaternion();
            rotationSync = float.IsFinite(q.X + q.Y + q.Z + q.W) && q.LengthSquared() > 1e-6f ? Quaternion.Normalize(q) : rotationSync;
            poseTaken = true;
        }
    }

    private static Vector3 Finite(Vector3 v, Vector3 fallback) => float.IsFinite(v.X + v.Y + v.Z) ? v : fallback;
}
