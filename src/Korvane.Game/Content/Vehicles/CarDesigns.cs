namespace Korvane.Game;

/// <summary>
/// The cars of the game: a small, quick rear-driven hatchback whose tail slides on grass, and a heavy, high
/// pick-up truck with four-wheel drive that climbs and holds the road. The engine speed comes from the front
/// wheels, so the gears change at 54, 64 and 75 km/h in the hatchback and 45, 55 and 67 km/h in the truck.
/// </summary>
public static class CarDesigns
{
    public static CarDesign Hatchback { get; } = new()
    {
        Name = "Hatchback",
        DisplayName = "Hatchback",
        BodySize = new Vector3(1.7f, 0.62f, 3.9f),
        Clearance = 0.32f,
        CabinSize = new Vector3(1.5f, 0.62f, 2.1f),
        CabinOffset = -0.35f,
        Paint = Color.FromHex("#C8553D"),
        WheelRadius = 0.32f,
        HalfWheelbase = 1.25f,
        HalfTrack = 0.74f,
        Mass = 1100f,
        CentreOfMass = new Vector3(0, 0.42f, 0.15f),
        Spring = 32000f,
        Damper = 3200f,
        Drive = MortorType.Rear,
        GearRatio = [2f, 1.7f, 1.45f, 1.25f],
        EngineTorque = 1400f,
        MaxEngineRPM = 900f,
        MinEngineRPM = 350f,
        SteerAngle = 28f,
        ForwardGrip = 1.15f,
        SidewaysGrip = 1.05f,
        AntiRoll = 9000f,
        EngineNote = 62f,
        Seats = [new Vector3(-0.38f, 0.3f, -0.1f), new Vector3(0.38f, 0.3f, -0.1f), new Vector3(-0.38f, 0.3f, -1.0f), new Vector3(0.38f, 0.3f, -1.0f)],
    };

    public static CarDesign Pickup { get; } = new()
    {
        Name = "PickupTruck",
        DisplayName = "Pick-up truck",
        BodySize = new Vector3(1.95f, 0.75f, 5.1f),
        Clearance = 0.45f,
        CabinSize = new Vector3(1.8f, 0.75f, 1.9f),
        CabinOffset = 0.45f,
        BedWall = 0.45f,
        Paint = Color.FromHex("#3E6A8A"),
        WheelRadius = 0.42f,
        WheelWidth = 0.3f,
        HalfWheelbase = 1.6f,
        HalfTrack = 0.84f,
        Mass = 1900f,
        CentreOfMass = new Vector3(0, 0.55f, 0.25f),
        SuspensionDistance = 0.32f,
        Spring = 52000f,
        Damper = 5200f,
        Drive = MortorType.FourWheel,
        GearRatio = [2.4f, 2f, 1.65f, 1.35f],
        EngineTorque = 2200f,
        MaxEngineRPM = 800f,
        MinEngineRPM = 320f,
        SteerAngle = 24f,
        MaxSpeed = 120f,
        ForwardGrip = 1.2f,
        SidewaysGrip = 0.95f,
        AntiRoll = 14000f,
        HPmax = 160,
        ClashDamage = 3,
        EngineNote = 44f,
        Seats = [new Vector3(-0.42f, 0.5f, 0.3f), new Vector3(0.42f, 0.5f, 0.3f)],
        ViewDistance = 8.5f,
    };

    /// <summary>Every car, in the order every peer builds them.</summary>
    public static IReadOnlyList<CarDesign> All { get; } = [Hatchback, Pickup];
}
