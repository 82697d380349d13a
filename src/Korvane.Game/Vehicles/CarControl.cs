namespace Korvane.Game;

/// <summary>
/// A car's drive train. On the host it simulates: the engine speed from the front wheels through the gear,
/// automatic shifting at <see cref="MaxEngineRPM"/> and <see cref="MinEngineRPM"/>, motor torque
/// (<see cref="EngineTorque"/> / gear ratio × throttle) on the driven wheels up to the rev limiter, the brake on the rear wheels (also
/// while nobody sits in the car), steering of both front wheels, the engine note's pitch and the skid sound.
/// The input must be renewed every frame (<see cref="Controller"/>); it is cleared after use.
/// <para>On a client the car body is kinematic (it moves by the pose easing of <see cref="Vehicle"/>), and the
/// steering angle and engine pitch come from the host's state: steerAngleTemp (bit 1), audiopitch (bit 2).</para>
/// </summary>
public sealed class CarControl : NetComponent
{
    private const int LevelBase = NetComponent.SyncCount;

    public new const int SyncCount = LevelBase + 2;

    public const ulong SteerBit = 1UL << LevelBase, PitchBit = 2UL << LevelBase;

    /// <summary>Brake torque of the rear wheels while braking or parked.</summary>
    public const float ParkingBrake = 1000f;

    /// <summary>Changes smaller than these are not sent to clients.</summary>
    public const float SteerStep = 0.2f, PitchStep = 0.01f;

    public MortorType Type = MortorType.Rear;

    public WheelCollider? Wheel_FL, Wheel_FR, Wheel_RL, Wheel_RR;

    /// <summary>Ratio per gear, lowest gear (largest ratio) first.</summary>
    public float[] GearRatio = [4f, 3f, 2.2f, 1.6f, 1.2f];

    public int CurrentGear;

    public float EngineTorque = 600f;

    public float MaxEngineRPM = 3000f;

    public float MinEngineRPM = 1000f;

    /// <summary>
    /// The rev limiter: above <see cref="MaxEngineRPM"/> times this (in the top gear, or with the wheels spinning
    /// in the air or on a slope) the engine gives no torque, so driven wheels never spin up without end.
    /// </summary>
    public float RevLimit = 1.4f;

    /// <summary>Full steering lock in degrees.</summary>
    public float SteerAngle = 10f;

    /// <summary>Marks the centre of mass.</summary>
    public Transform? COM;

    /// <summary>Current speed in km/h.</summary>
    public float Speed;

    /// <summary>No motor torque above this speed (km/h).</summary>
    public float maxSpeed = 150f;

    /// <summary>The skid sound, enabled while the rear wheel slides.</summary>
    public AudioSource? skidAudio;

    /// <summary>Sideways sliding (m/s) of the rear-right wheel above which the tyres squeal.</summary>
    public float SkidSlip = WheelAlignment.DefaultSlipThreshold;

    public float EngineRPM;

    public float motorInput;

    public bool IsEngineStarted;

    public Vector2 inputAxis;

    public bool inputBrake;

    public float latestMotorInput;

    /// <summary>The engine's sound (the object's own audio source).</summary>
    public AudioSource? engineAudio;

    [Serialized]
    private float steerAngleTemp;

    [Serialized]
    private float audiopitch;

    private Rigidbody? body;
    private Vehicle? vehicle;

    /// <summary>Steering angle of the front wheels, as the host last sent it.</summary>
    public float SteerAngleTemp
    {
        get => steerAngleTemp;
        set => SetSynced(ref steerAngleTemp, value, SteerBit);
    }

    /// <summary>Engine sound pitch, as the host last sent it.</summary>
    public float AudioPitch
    {
        get => audiopitch;
        set => SetSynced(ref audiopitch, value, PitchBit);
    }

    private bool Decides => IsServer || netId == 0;

    protected override void OnCreated()
    {
        body = GetComponent<Rigidbody>();
        vehicle = GetComponent<Vehicle>();
        engineAudio ??= GetComponent<AudioSource>();
    }

    protected override void OnStart()
    {
        body ??= GetComponent<Rigidbody>();
        vehicle ??= GetComponent<Vehicle>();
        if (body is not null && COM is not null)
        {
            var s = transform.LocalScale;
            body.centerOfMass = COM.LocalPosition * s;
        }
    }

    /// <summary>The input of this frame: x steering, y throttle, and the brake.</summary>
    public void Controller(Vector2 input, bool brake)
    {
        inputAxis = input;
        inputBrake = brake;
    }

    public void StartEngine(bool start) => IsEngineStarted = start;

    protected override void OnUpdate()
    {
        if (Wheel_FL is null || Wheel_FR is null || Wheel_RL is null || Wheel_RR is null || GearRatio.Length == 0)
        {
            return;
        }

        if (!Decides)
        {
            FollowHost();
        }
        else if (vehicle is null || vehicle.IsAlive)
        {
            Simulate();
        }

        latestMotorInput = motorInput;
    }

    private void FollowHost()
    {
        if (engineAudio is not null)
        {
            engineAudio.pitch = audiopitch;
        }

        Wheel_FL!.steerAngle = steerAngleTemp;
        Wheel_FR!.steerAngle = steerAngleTemp;
        if (body is not null)
        {
            body.isKinematic = true;
        }

        Skid();
    }

    private void Simulate()
    {
        CurrentGear = Math.Clamp(CurrentGear, 0, GearRatio.Length - 1);
        if (body is not null)
        {
            body.isKinematic = false;
            var v = body.velocity.Length();
            Speed = v * 3.6f;
            body.drag = v / 100f;
        }

        EngineRPM = IsEngineStarted ? (Wheel_FL!.rpm + Wheel_FR!.rpm) / 2f * GearRatio[CurrentGear] : 0f;
        ShiftGears();
        motorInput = inputAxis.Y;
        var pitch = MathF.Min(MathF.Abs(EngineRPM / MaxEngineRPM) + 1f, 2f);
        var steer = SteerAngle * inputAxis.X;
        Wheel_FL!.steerAngle = steer;
        Wheel_FR!.steerAngle = steer;

        if (Speed > maxSpeed || !IsEngineStarted || EngineRPM > MaxEngineRPM * RevLimit)
        {
            Wheel_FL.motorTorque = Wheel_FR.motorTorque = Wheel_RL!.motorTorque = Wheel_RR!.motorTorque = 0;
        }
        else
        {
            var torque = EngineTorque / GearRatio[CurrentGear] * inputAxis.Y;
            if (Type is MortorType.Rear or MortorType.FourWheel)
            {
                Wheel_RL!.motorTorque = Wheel_RR!.motorTorque = torque;
            }

            if (Type is MortorType.Front or MortorType.FourWheel)
            {
                Wheel_FL.motorTorque = Wheel_FR.motorTorque = torque;
            }
        }

        var braking = inputBrake || !IsEngineStarted;
        Wheel_RL!.brakeTorque = Wheel_RR!.brakeTorque = braking ? ParkingBrake : 0f;
        if (!inputBrake)
        {
            Wheel_FL.brakeTorque = Wheel_FR.brakeTorque = 0f;
        }

        Skid();
        inputAxis = Vector2.Zero;
        inputBrake = false;

        if (engineAudio is not null)
        {
            engineAudio.pitch = pitch;
        }

        if (MathF.Abs(pitch - audiopitch) >= PitchStep || (pitch == 1f && audiopitch != 1f))
        {
            AudioPitch = pitch;
        }

        if (MathF.Abs(Wheel_FL.steerAngle - steerAngleTemp) >= SteerStep || (Wheel_FL.steerAngle == 0 && steerAngleTemp != 0))
        {
            SteerAngleTemp = Wheel_FL.steerAngle;
        }
    }

    /// <summary>
    /// Automatic gears: at or above the top engine speed the lowest gear that brings it under becomes the gear;
    /// then, if the engine speed (as it was) is at or below the bottom, the highest gear that brings it over.
    /// </summary>
    public void ShiftGears()
    {
        var rpm = EngineRPM;
        var wheel = Wheel_FL!.rpm;
        if (rpm >= MaxEngineRPM)
        {
            for (var i = 0; i < GearRatio.Length; i++)
            {
                if (wheel * GearRatio[i] < MaxEngineRPM)
                {
                    CurrentGear = i;
                    break;
                }
            }
        }

        if (rpm <= MinEngineRPM)
        {
            for (var j = GearRatio.Length - 1; j >= 0; j--)
            {
                if (wheel * GearRatio[j] > MinEngineRPM)
                {
                    CurrentGear = j;
                    break;
                }
            }
        }
    }

    private void Skid()
    {
        if (skidAudio is null)
        {
            return;
        }

        var sliding = Wheel_RR!.GetGroundHit(out var hit) && MathF.Abs(hit.sidewaysSlip) > SkidSlip;
        if (skidAudio.enabled != sliding)
        {
            skidAudio.enabled = sliding;
        }
    }

    protected override void Serialize(NetWriter writer, bool initial)
    {
        base.Serialize(writer, initial);
        var mask = WriteLevelMask(writer, initial, LevelBase, 2);
        if ((mask & 1) != 0)
        {
            writer.WriteSingle(steerAngleTemp);
        }

        if ((mask & 2) != 0)
        {
            writer.WriteSingle(audiopitch);
        }
    }

    protected override void Deserialize(NetReader reader, bool initial)
    {
        base.Deserialize(reader, initial);
        var mask = ReadLevelMask(reader, initial, 2);
        if ((mask & 1) != 0)
        {
            var steer = reader.ReadSingle();
            steerAngleTemp = float.IsFinite(steer) ? Math.Clamp(steer, -90f, 90f) : 0f;
        }

        if ((mask & 2) != 0)
        {
            var pitch = reader.ReadSingle();
            audiopitch = float.IsFinite(pitch) ? Math.Clamp(pitch, 0f, 2f) : 1f;
        }
    }
}
