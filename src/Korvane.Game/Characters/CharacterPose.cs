namespace Korvane.Game;

/// <summary>
/// Poses a person's joints every frame from what the character does, on every peer: the stance
/// (<see cref="CharacterSystem.MovementIndex"/>, which humans also give their animator as "BodyState"), the
/// speed and climb rate measured from the position's change per frame (so characters moved by the network
/// pose like the driven ones), the ground under the motor where this peer drives it, sprinting, and the
/// animator's "Shoot" trigger (an arm thrust, the trigger consumed). Idle breathing, walking and running
/// cycles (the cycle advances with the distance travelled, stride matched to the leg swing so feet do not
/// slide), crouching, lying prone and crawling, a tuck going up in a jump and arms out in a fall, a dip on
/// landing, and sitting while carried in a vehicle. Every state is a weight eased toward its target, so nothing snaps. The upper chest belongs to
/// <see cref="CharacterAnimation"/>, which bends it with the camera pitch.
/// </summary>
public sealed class CharacterPose : Component
{
    /// <summary>Above this the character is teleported, not walking: the cycle ignores the jump.</summary>
    public const float TeleportDistance = 2f;

    public Transform? Figure, Hips, Spine, UpperChest, Neck, Head;

    public Transform? UpperArmL, ForearmL, HandL, UpperArmR, ForearmR, HandR;

    public Transform? ThighL, ShinL, FootL, ThighR, ShinR, FootR;

    /// <summary>Rest height of the hips joint and the leg's lengths, in the figure's units.</summary>
    public float HipHeight = 0.95f, ThighLength = 0.42f, ShinLength = 0.41f;

    /// <summary>How fast the state weights follow their targets (per second).</summary>
    public float Ease = 8f;

    /// <summary>Height of the hips above the character's origin while seated (the origin is the seat's floor).</summary>
    public float SeatedHipHeight = 0.42f;

    private CharacterSystem? character;
    private Animator? animator;
    private Vector3 lastPosition;
    private float phase, speed, climb, time, airTime, attack = 1f;
    private float move, run, crouch, prone, rise, fall, land, sit, armed, swim;
    private int holding;

    /// <summary>Seconds between ground probes, and the height above the root they start from.</summary>
    private const float ProbeInterval = 0.1f, ProbeHeight = 0.4f;

    /// <summary>
    /// The most the root may stand clear of the ground found (m): ground further down is not what the character
    /// stands on (a floor that is not level ground, say), and the pose then keeps to the root.
    /// </summary>
    private const float MaxClearance = 0.12f;

    /// <summary>The ground's up direction under the character (eased), and what it eases toward.</summary>
    private Vector3 groundUp = Vector3.UnitY, groundTarget = Vector3.UnitY;
    private float probeIn, rootLift, liftTarget;

    /// <summary>The heading a frame ago and how far the legs trail a turn of the body (degrees).</summary>
    private float lastHeading = float.NaN, trail;
    private int steps;

    /// <summary>Where the leg cycle is, 0 to 1 (0.25 and 0.75: a foot plants).</summary>
    public float Phase => phase;

    /// <summary>Foot plants so far.</summary>
    public int Steps => steps;

    /// <summary>The measured horizontal speed, smoothed (m/s).</summary>
    public float Speed => speed;

    /// <summary>How much of the walking, running, crouching and prone poses shows now (0 to 1 each).</summary>
    public float MoveWeight => move;

    public float RunWeight => run;

    public float CrouchWeight => crouch;

    public float ProneWeight => prone;

    /// <summary>The jump tuck and the fall poses (0 to 1 each).</summary>
    public float RiseWeight => rise;

    public float FallWeight => fall;

    /// <summary>The seated pose of a character riding in a vehicle (0 to 1).</summary>
    public float SitWeight => sit;

    /// <summary>The swimming pose: body leaning into the water, arms sweeping, legs kicking (0 to 1).</summary>
    public float SwimWeight => swim;

    protected override void OnStart()
    {
        character = GetComponent<CharacterSystem>();
        animator = GetComponent<Animator>();
        lastPosition = transform.Position;
    }

    protected override void OnLateUpdate()
    {
        var dt = Time.deltaTime;
        if (dt <= 0)
        {
            return;
        }

        time += dt;
        Measure(dt);
        if (animator is not null && animator.GetBool("Shoot"))
        {
            animator.ResetTrigger("Shoot");
            attack = 0;
        }

        attack = MathF.Min(1f, attack + (dt / 0.35f));
        var held = character?.inventory?.TDEquipment is { } tool && SceneObject.Exists(tool) ? tool.UsingType : 0;
        var ease = 1f - MathF.Exp(-Ease * dt);
        holding = held;
        armed += ((held > 0 ? 1f : 0f) - armed) * ease;
        if (Figure is not null && Figure.sceneObject.ActiveInHierarchy)
        {
            Apply();
        }
    }

    /// <summary>Speed, climb, ground, stance and the cycle from this frame's motion.</summary>
    private void Measure(float dt)
    {
        var position = transform.Position;
        var delta = position - lastPosition;
        lastPosition = position;
        Turn(dt);
        if (delta.LengthSquared() > TeleportDistance * TeleportDistance || transform.Parent is not null || character is { IsAlive: false })
        {
            delta = Vector3.Zero;
        }

        var flat = new Vector3(delta.X, 0, delta.Z);
        var distance = flat.Length();
        var k = 1f - MathF.Exp(-10f * dt);
        speed += ((distance / dt) - speed) * k;
        climb += ((delta.Y / dt) - climb) * k;

        var motor = character?.Motor;
        var swimming = character?.Swimmer is { Swimming: true };
        var grounded = swimming || (motor is { enabled: true, isEnabled: true } ? motor.grounded : MathF.Abs(climb) < 2f);
        airTime = grounded ? 0 : airTime + dt;
        var airborne = airTime > 0.12f;
        FeelGround(grounded, position, dt);
        if (grounded && land < 0.5f && fall > 0.3f)
        {
            land = MathF.Min(1f, fall + 0.3f);
        }

        var stance = character is null ? 0 : Math.Min((int)character.MovementIndex, 2);
        var presets = character?.MovementPreset;
        var preset = presets is not null && stance < presets.Length ? presets[stance] : null;
        var walkSpeed = preset?.MoveSpeed ?? 3f;
        var sprintSpeed = MathF.Max(preset?.MoveSpeedMax ?? 5f, walkSpeed + 0.1f);
        var runTarget = stance == 0 ? MathUtil.Clamp01((speed - (0.75f * walkSpeed)) / (sprintSpeed - (0.75f * walkSpeed))) : 0f;

        var e = 1f - MathF.Exp(-Ease * dt);
        move += (MathUtil.Clamp01(speed / 0.4f) - move) * e;
        run += (runTarget - run) * e;
        crouch += ((stance == 1 ? 1f : 0f) - crouch) * e;
        prone += ((stance == 2 ? 1f : 0f) - prone) * (1f - MathF.Exp(-0.6f * Ease * dt));
        rise += ((airborne && climb > 0.5f ? 1f : 0f) - rise) * e;
        fall += ((airborne && climb <= 0.5f && airTime > 0.25f ? 1f : 0f) - fall) * e;
        land *= MathF.Exp(-6f * dt);
        sit += ((transform.Parent is not null && character is not { IsAlive: false } ? 1f : 0f) - sit) * e;
        swim += ((swimming ? 1f : 0f) - swim) * e;
        var forward = Vector3.Dot(flat, transform.Forward);

        if (swimming)
        {
            // The strokes go on while treading water, faster as the swimmer moves.
            phase += dt * (0.5f + (0.35f * speed));
            phase -= MathF.Floor(phase);
        }
        else if (grounded && distance > 0)
        {
            var before = phase;
            phase += (forward < -0.3f * distance ? -distance : distance) / CycleLength();
            phase -= MathF.Floor(phase);
            if (Crossed(before, phase, 0.25f) || Crossed(before, phase, 0.75f))
            {
                steps++;
            }
        }
    }

    /// <summary>
    /// A turn of the body is taken by the chest at once and by the hips and legs a moment later: they trail by
    /// the angle turned (at most 50°) and catch up over about a quarter of a second, faster while walking.
    /// </summary>
    private void Turn(float dt)
    {
        var heading = transform.EulerAngles.Y;
        if (!float.IsNaN(lastHeading) && transform.Parent is null)
        {
            trail = Math.Clamp(trail - MathUtil.DeltaAngle(lastHeading, heading), -50f, 50f);
        }

        lastHeading = heading;
        trail *= MathF.Exp(-(8f + (10f * move)) * dt);
    }

    /// <summary>
    /// Learns the ground under the character a few times a second with a ray down at the level's ground: its
    /// slope, and how far the root stands above it (a capsule resting on a slope or on its skin stands a little
    /// clear of it). Level ground right under the root in the air.
    /// </summary>
    private void FeelGround(bool grounded, Vector3 position, float dt)
    {
        if (!grounded)
        {
            (groundTarget, liftTarget) = (Vector3.UnitY, 0f);
        }
        else if ((probeIn -= dt) <= 0)
        {
            probeIn = ProbeInterval;
            if (Physics.Raycast(position + new Vector3(0, ProbeHeight, 0), -Vector3.UnitY, out var hit, ProbeHeight + MaxClearance, 1 << TestLevelScene.GroundLayer, QueryTriggerInteraction.Ignore)
                && hit.normal.Y > 0.5f && hit.distance - ProbeHeight < MaxClearance)
            {
                (groundTarget, liftTarget) = (hit.normal, MathF.Max(0f, hit.distance - ProbeHeight));
            }
            else
            {
                (groundTarget, liftTarget) = (Vector3.UnitY, 0f);
            }
        }

        var k = 1f - MathF.Exp(-10f * dt);
        groundUp = MathUtil.NormalizeSafe(Vector3.Lerp(groundUp, groundTarget, k));
        rootLift += (liftTarget - rootLift) * k;
    }

    /// <summary>Metres per leg cycle: two steps, each as long as the swinging legs reach, so planted feet keep still.</summary>
    private float CycleLength()
    {
        var scale = Figure?.LocalScale.Y ?? 1f;
        var swing = SwingDegrees() * MathUtil.Deg2Rad;
        var stride = 4f * (ThighLength + ShinLength) * MathF.Sin(swing) * (1f - (0.35f * crouch));
        return MathF.Max(0.5f, Lerp(stride, 0.7f, prone)) * scale;
    }

    private float SwingDegrees() => (Lerp(10f, 28f, MathUtil.Clamp01(speed / 2.5f)) + (14f * run)) * move;

    private static bool Crossed(float before, float after, float mark) =>
        (before < mark && after >= mark) || (before >= mark && after < mark && MathF.Abs(after - before) < 0.5f);

    private void Apply()
    {
        var wave = MathF.Tau * phase;
        var s = MathF.Sin(wave);
        var c = MathF.Cos(wave);
        var air = MathF.Max(rise, fall);
        var ground = 1f - air;
        var stand = 1f - prone;
        var breath = MathF.Sin(time * MathF.Tau * 0.25f);

        // Legs: swing opposite, the knee bending through the forward swing; crouch and the jump tuck bend them.
        var swing = SwingDegrees() * ground * (1f - (0.4f * crouch));
        var kneeSwing = Lerp(35f, 85f, run) * move * ground;
        var bend = (100f * crouch) + (60f * land) + (85f * rise);
        var lift = (-64f * crouch) - (30f * land) - (50f * rise);
        var thighL = lift - (swing * s) - (18f * fall);
        var thighR = lift + (swing * s) + (8f * fall);
        var kneeL = bend + (5f * move) + (kneeSwing * MathF.Max(0, c)) + (35f * fall);
        var kneeR = bend + (5f * move) + (kneeSwing * MathF.Max(0, -c)) + (12f * fall) + (10f * rise);

        // Lying down: legs straight back, a little apart, knees working in turn while crawling.
        var crawl = move * prone;
        thighL = Lerp(thighL, -14f * s * move, prone);
        thighR = Lerp(thighR, 14f * s * move, prone);
        kneeL = Lerp(kneeL, 8f + (50f * MathF.Max(0, s) * move), prone);
        kneeR = Lerp(kneeR, 8f + (50f * MathF.Max(0, -s) * move), prone);
        var splay = 6f * prone;

        var lean = ((5f * move) + (12f * run)) * ground;
        var tilt = ((lean * 0.3f) + (18f * crouch)) * stand;
        var hipsPitch = (88f * prone) + tilt;

        // The lower foot stands on the ground: the hips sit at the taller leg's height.
        var reach = MathF.Max(LegReach(tilt + thighL, kneeL), LegReach(tilt + thighR, kneeR));
        var hipsY = Lerp(HipHeight - (ThighLength + ShinLength) + reach, HipHeight - (0.05f * rise), air);
        hipsY = Lerp(hipsY, 0.16f, prone);

        // On a slope each foot meets the ground where it is: the hips come down until the lower foot reaches
        // it, the other knee bends to keep its foot on the higher ground, and both feet lie along the slope.
        var slopePitch = 0f;
        var onGround = stand * ground;
        hipsY -= rootLift * onGround / MathF.Max(Figure?.LocalScale.Y ?? 1f, 0.1f);
        if (onGround > 0.01f && groundUp.Y < 0.9995f)
        {
            var up = Vector3.Transform(groundUp, Quaternion.Inverse(transform.Rotation));
            var scale = Figure?.LocalScale ?? Vector3.One;
            var heightL = GroundAt(up, -0.095f, AnkleAhead(tilt + thighL, kneeL), scale);
            var heightR = GroundAt(up, 0.095f, AnkleAhead(tilt + thighR, kneeR), scale);
            var drop = MathF.Max(0f, -MathF.Min(heightL, heightR)) * onGround;
            hipsY -= drop;
            (thighL, kneeL) = Shorten(thighL, kneeL, (heightL * onGround) + drop);
            (thighR, kneeR) = Shorten(thighR, kneeR, (heightR * onGround) + drop);
            slopePitch = MathF.Atan2(-up.Z, up.Y) * MathUtil.Rad2Deg * onGround;
        }

        // Seated in a vehicle: thighs forward, knees bent, hips on the seat.
        thighL = Lerp(thighL, -88f, sit);
        thighR = Lerp(thighR, -88f, sit);
        kneeL = Lerp(kneeL, 85f, sit);
        kneeR = Lerp(kneeR, 85f, sit);
        hipsPitch = Lerp(hipsPitch, 0f, sit);
        hipsY = Lerp(hipsY, SeatedHipHeight, sit);

        // The hips sway with the steps and trail a turn; the spine takes both back so the chest faces the view.
        var stepYaw = -5f * s * move * stand * ground;
        var lag = trail * stand * (1f - sit);
        var hipsYaw = stepYaw + lag;
        var hipsRoll = 3f * s * crawl;
        Set(Hips, new Vector3(0, hipsY, -0.02f * crouch), MathUtil.Euler(hipsPitch, hipsYaw, hipsRoll));

        var spinePitch = (1.2f * breath) + (lean * 0.7f * stand) + (12f * crouch) - (6f * rise) - (8f * fall) - (4f * prone);
        Rotate(Spine, MathUtil.Euler(spinePitch, (-stepYaw * 1.6f) - lag - (4f * s * crawl), 0));

        // The head stays level: it takes back most of the lean, and looks ahead while lying.
        var neckPitch = (-0.5f * (hipsPitch + spinePitch) * stand) - (72f * prone) + (0.6f * breath);
        Rotate(Neck, MathUtil.Euler(neckPitch, 2f * MathF.Sin(time * 0.4f) * (1f - move), 0));

        // Arms: swing against the legs, elbows bending with speed; out to the sides in a fall; forward on the
        // elbows while lying; the right arm thrusts on an attack.
        var armSwing = Lerp(20f, 50f, run) * move * ground * stand * (1f - (0.5f * crouch));
        var forwardArm = (-20f * crouch) - (35f * rise) - (15f * fall);
        var armL = forwardArm + (armSwing * s);
        var armR = forwardArm - (armSwing * s);
        var outward = 6f + (1.5f * breath * (1f - move)) + (70f * fall) + (12f * rise);
        var elbow = 10f + (10f * move) + (70f * run) + (20f * crouch) + (40f * rise);
        var elbowL = -(elbow + (15f * MathF.Max(0, -s) * move));
        var elbowR = -(elbow + (15f * MathF.Max(0, s) * move));
        var thrust = attack < 1f ? MathF.Sin(attack * MathF.PI) : 0f;
        armR = Lerp(armR, -80f, thrust);
        elbowR = Lerp(elbowR, -5f, thrust);

        // Holding something: a long gun at the shoulder with the left hand forward under it, a pistol out in both
        // hands, anything else in the right hand before the chest; the wrist keeps the item level with the chest.
        var hold = armed * ground * (1f - (0.6f * run));
        var (holdArmR, holdElbowR, holdArmL, holdElbowL, holdOut) = holding switch
        {
            WeaponTable.Rifle => (-30f, -75f, -62f, -48f, -22f),
            WeaponTable.Handgun => (-72f, -12f, -70f, -14f, -16f),
            _ => (-22f, -72f, armL, elbowL, outward),
        };
        armR = Lerp(armR, holdArmR, hold);
        elbowR = Lerp(elbowR, holdElbowR, hold * (1f - thrust));
        var twoHanded = holding is WeaponTable.Rifle or WeaponTable.Handgun ? hold : 0f;
        armL = Lerp(armL, holdArmL, twoHanded);
        elbowL = Lerp(elbowL, holdElbowL, twoHanded);
        var inward = Lerp(outward, holdOut, twoHanded);
        var wristHold = -(armR + elbowR) * hold;

        armL = Lerp(armL, -55f, sit);
        armR = Lerp(armR, -55f, sit);
        outward = Lerp(outward, -8f, sit);
        elbowL = Lerp(elbowL, -35f, sit);
        elbowR = Lerp(elbowR, -35f, sit);

        armL = Lerp(armL, -145f + (22f * s * move), prone);
        armR = Lerp(armR, -145f - (22f * s * move), prone);
        outward = Lerp(outward, 28f, prone);
        elbowL = Lerp(elbowL, -45f - (20f * MathF.Max(0, s) * move), prone);
        elbowR = Lerp(elbowR, -45f - (20f * MathF.Max(0, -s) * move), prone);

        // Swimming: the body leans into the water as it goes, arms reach forward and sweep out and back
        // (breaststroke), legs kick in turn; the head stays up over the surface.
        var stroke = MathF.Sin(wave);
        var sweep = MathF.Max(0, stroke);
        var leanIn = Lerp(15f, 50f, move);
        hipsPitch = Lerp(hipsPitch, leanIn, swim);
        hipsY = Lerp(hipsY, HipHeight - 0.1f + (0.45f * move), swim);
        armL = Lerp(armL, -150f + (95f * sweep), swim);
        armR = Lerp(armR, -150f + (95f * sweep), swim);
        outward = Lerp(outward, 15f + (55f * sweep), swim);
        elbowL = Lerp(elbowL, -15f - (70f * MathF.Max(0, -stroke)), swim);
        elbowR = Lerp(elbowR, -15f - (70f * MathF.Max(0, -stroke)), swim);
        thighL = Lerp(thighL, (22f * MathF.Sin(wave * 2f)) - 10f, swim);
        thighR = Lerp(thighR, (-22f * MathF.Sin(wave * 2f)) - 10f, swim);
        kneeL = Lerp(kneeL, 20f + (25f * MathF.Max(0, MathF.Sin(wave * 2f))), swim);
        kneeR = Lerp(kneeR, 20f + (25f * MathF.Max(0, -MathF.Sin(wave * 2f))), swim);
        Set(Hips, new Vector3(0, hipsY, -0.02f * crouch), MathUtil.Euler(hipsPitch, hipsYaw * (1f - swim), hipsRoll));
        Rotate(Neck, MathUtil.Euler(Lerp(neckPitch, -0.8f * (hipsPitch + spinePitch), swim), 0, 0));

        var still = MathF.Max(MathF.Max(sit, prone), swim);
        inward = Lerp(inward, outward, still);
        var outwardR = Lerp(outward, 10f, twoHanded * (1f - still));
        Rotate(UpperArmL, MathUtil.Euler(armL, 0, -inward));
        Rotate(UpperArmR, MathUtil.Euler(armR, 0, outwardR));
        Rotate(ForearmL, MathUtil.Euler(elbowL, 0, 0));
        Rotate(ForearmR, MathUtil.Euler(elbowR, 0, 0));
        var wrist = -6f - (20f * fall);
        Rotate(HandL, MathUtil.Euler(wrist, 0, -4f * fall));
        Rotate(HandR, MathUtil.Euler(wrist + (wristHold * (1f - still)), 0, 4f * fall));

        Rotate(ThighL, MathUtil.Euler(thighL, 0, -splay - (6f * fall)));
        Rotate(ThighR, MathUtil.Euler(thighR, 0, splay + (6f * fall)));
        Rotate(ShinL, MathUtil.Euler(kneeL, 0, 0));
        Rotate(ShinR, MathUtil.Euler(kneeR, 0, 0));

        // Feet flat on the ground (toes down while lying), the toe lifting a little through the swing.
        var footL = (-(tilt + thighL + kneeL) * stand * ground) + (8f * MathF.Max(0, c) * move * stand) + (60f * prone) + (20f * air) - slopePitch;
        var footR = (-(tilt + thighR + kneeR) * stand * ground) + (8f * MathF.Max(0, -c) * move * stand) + (60f * prone) + (20f * air) - slopePitch;
        Rotate(FootL, MathUtil.Euler(footL, 0, 0));
        Rotate(FootR, MathUtil.Euler(footR, 0, 0));
    }

    /// <summary>How far below the hip joint the ankle hangs for a thigh and knee angle (degrees).</summary>
    private float LegReach(float thigh, float knee)
    {
        var t = thigh * MathUtil.Deg2Rad;
        return (ThighLength * MathF.Cos(t)) + (ShinLength * MathF.Cos(t + (knee * MathUtil.Deg2Rad)));
    }

    /// <summary>How far ahead of the hip joint the ankle is for a thigh and knee angle (degrees).</summary>
    private float AnkleAhead(float thigh, float knee)
    {
        var t = thigh * MathUtil.Deg2Rad;
        return -((ThighLength * MathF.Sin(t)) + (ShinLength * MathF.Sin(t + (knee * MathUtil.Deg2Rad))));
    }

    /// <summary>The ground's height (figure units) at a foot's place beside and ahead of the root, on the plane with <paramref name="up"/> through the root.</summary>
    private static float GroundAt(Vector3 up, float side, float ahead, Vector3 scale)
    {
        var x = side * scale.X;
        var z = ahead * scale.Z;
        return -((up.X * x) + (up.Z * z)) / MathF.Max(up.Y, 0.5f) / MathF.Max(scale.Y, 0.1f);
    }

    /// <summary>
    /// A leg (thigh and knee angles) bent so its ankle comes <paramref name="by"/> nearer the
    /// hip with the foot kept under it: the knee bends and the thigh comes forward by half as much.
    /// </summary>
    private (float Thigh, float Knee) Shorten(float thigh, float knee, float by)
    {
        if (by <= 1e-4f)
        {
            return (thigh, knee);
        }

        var t2 = ThighLength * ThighLength;
        var s2 = ShinLength * ShinLength;
        var ts = 2f * ThighLength * ShinLength;
        var k = knee * MathUtil.Deg2Rad;
        var now = MathF.Sqrt(t2 + s2 + (ts * MathF.Cos(k)));
        var wanted = MathF.Max(now - by, 0.45f * (ThighLength + ShinLength));
        var bent = MathF.Acos(Math.Clamp(((wanted * wanted) - t2 - s2) / ts, -1f, 1f)) * MathUtil.Rad2Deg;
        var more = MathF.Max(0f, bent - knee);
        return (thigh - (more * 0.5f), knee + more);
    }

    private static float Lerp(float a, float b, float t) => a + ((b - a) * t);

    private static void Rotate(Transform? joint, Quaternion rotation)
    {
        if (joint is not null)
        {
            joint.LocalRotation = rotation;
        }
    }

    private static void Set(Transform? joint, Vector3 position, Quaternion rotation)
    {
        if (joint is not null)
        {
            joint.LocalPosition = position;
            joint.LocalRotation = rotation;
        }
    }
}
