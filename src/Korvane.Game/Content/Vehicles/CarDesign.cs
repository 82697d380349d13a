namespace Korvane.Game;

/// <summary>
/// One kind of car as plain numbers: its size and shape, colours, wheels and suspension, drive train and
/// handling. The car's own space has +Z forward, +Y up and its origin on the ground under the middle of the
/// wheelbase; <see cref="CarTemplates"/> builds a networked template from it.
/// </summary>
public sealed record CarDesign
{
    /// <summary>The template's name (every peer builds the same ones) and the name in the "Get in" label.</summary>
    public required string Name { get; init; }

    public required string DisplayName { get; init; }

    /// <summary>Width, height of the lower body, length.</summary>
    public required Vector3 BodySize { get; init; }

    /// <summary>Height of the body's underside above the ground at rest.</summary>
    public float Clearance { get; init; } = 0.35f;

    /// <summary>The cabin on top of the body: width, height, length, and how far forward its middle is.</summary>
    public required Vector3 CabinSize { get; init; }

    public float CabinOffset { get; init; }

    /// <summary>An open load bed behind the cabin (its wall height; 0 for none).</summary>
    public float BedWall { get; init; }

    public required Color Paint { get; init; }

    public Color Trim { get; init; } = Color.FromHex("#2B2F35");

    public required float WheelRadius { get; init; }

    public float WheelWidth { get; init; } = 0.24f;

    /// <summary>Half the distance between the front and rear axles, and between the left and right wheels.</summary>
    public required float HalfWheelbase { get; init; }

    public required float HalfTrack { get; init; }

    public required float Mass { get; init; }

    /// <summary>The centre of mass above the origin and forward of it.</summary>
    public required Vector3 CentreOfMass { get; init; }

    public float SuspensionDistance { get; init; } = 0.25f;

    public required float Spring { get; init; }

    public required float Damper { get; init; }

    public MortorType Drive { get; init; } = MortorType.Rear;

    public required float[] GearRatio { get; init; }

    public required float EngineTorque { get; init; }

    /// <summary>The engine speeds of the automatic gear change: the engine speed is the front wheels' rpm times the gear's ratio.</summary>
    public float MaxEngineRPM { get; init; } = 3000f;

    public float MinEngineRPM { get; init; } = 1000f;

    public required float SteerAngle { get; init; }

    public float MaxSpeed { get; init; } = 150f;

    /// <summary>Grip along and across the tyre (the friction curves' peak values).</summary>
    public required float ForwardGrip { get; init; }

    public required float SidewaysGrip { get; init; }

    public required float AntiRoll { get; init; }

    public byte HPmax { get; init; } = 100;

    public byte ClashDamage { get; init; } = 2;

    /// <summary>The engine note's base frequency (Hz); bigger engines sound lower.</summary>
    public required float EngineNote { get; init; }

    /// <summary>The seats: where each sits in the car's space; the first drives.</summary>
    public required Vector3[] Seats { get; init; }

    /// <summary>The orbit distance of the view while seated.</summary>
    public float ViewDistance { get; init; } = 7f;

    /// <summary>Height of the suspension tops: the wheel's resting reach above the ground.</summary>
    public float WheelTop => WheelRadius + (SuspensionDistance * 0.45f);
}
