namespace Korvane.Game;

/// <summary>The cars of the game: a small, quick hatchback and a heavy, high pick-up truck with four-wheel drive.</summary>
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
        Drive = MortorType.Front,
        GearRatio = [4.2f, 3.1f, 2.3f, 1.75f, 1.4f],
        EngineTorque = 3300f,
        SteerAngle = 28f,
        ForwardGrip = 1.15f,
        SidewaysGrip = 1.05f,
        AntiRoll = 9000f,
        EngineNote = 62f,
        Seats = [new Vector3(-0.38f, 0.22f, -0.1f), new Vector3(0.38f, 0.22f, -0.1f), new Vector3(-0.38f, 0.22f, -1.0f), new Vector3(0.38f, 0.22f, -1.0f)],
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
        GearRatio = [4.6f, 3.3f, 2.4f, 1.8f],
        EngineTorque = 4400f,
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
