namespace Korvane.Game;

/// <summary>
/// Swimming: where the water over a character's feet is deeper than <see cref="SwimDepth"/>, the character
/// floats with the eyes <see cref="EyesAbove"/> over the surface and swims at <see cref="SwimSpeed"/> the way
/// the view looks (up or down with the view's pitch). Jump rises, <see cref="Diving"/> (the crouch button held)
/// sinks, and a little buoyancy brings a diver back to the surface. Pushing against a bank whose top lies at most
/// <see cref="ClimbOutHeight"/> over the water lifts the swimmer out onto it.
/// <para>Every peer works out <see cref="Swimming"/> from the character's position (the water is part of the
/// level), so the pose follows without any state sent. The peer that moves the character hands its motor to
/// <see cref="Velocity"/> while swimming.</para>
/// <para>While swimming the character cannot sprint or change stance, and its hands only work a pistol or a hand
/// weapon: long guns, throwing and things to eat, drink or apply do not work (<see cref="HandsAllow"/>); the host
/// refuses a long gun's shots from a character its own copy sees swimming.</para>
/// </summary>
public sealed class CharacterSwimming : Component
{
    /// <summary>Water deeper than this over the feet floats a person (chest deep).</summary>
    public const float SwimDepth = 1.25f;

    /// <summary>How far the eyes stay over the surface while floating.</summary>
    public float EyesAbove = 0.12f;

    /// <summary>Swimming speed, m/s (about half a walk).</summary>
    public float SwimSpeed = 2.2f;

    /// <summary>Speed up with the jump held, and down while diving, m/s.</summary>
    public float RiseSpeed = 1.8f, DiveSpeed = 2f;

    /// <summary>The speed at which a diver who does nothing floats back up, m/s.</summary>
    public float Buoyancy = 0.6f;

    /// <summary>How fast the water takes up a change of velocity (per second); a fall into water slows at this.</summary>
    public float Drag = 4f;

    /// <summary>The highest bank over the surface a swimmer can climb out onto.</summary>
    public float ClimbOutHeight = 0.9f;

    /// <summary>Rising speed while climbing out, m/s.</summary>
    public float ClimbOutSpeed = 2.5f;

    /// <summary>The longest a climb out takes before it is given up, in seconds.</summary>
    public float ClimbOutTime = 1.5f;

    /// <summary>The crouch button is held: the swimmer goes down.</summary>
    public bool Diving;

    /// <summary>The view's pitch in degrees, positive looking up; the controller keeps it up to date.</summary>
    public float LookPitch;

    private CharacterSystem? character;
    private CharacterCollider? body;
    private float climbTarget;
    private float climbUntil;
    private Vector3 climbDirection;

    /// <summary>The character is in water too deep to stand in, or climbing out of it.</summary>
    public bool Swimming { get; private set; }

    /// <summary>The height of the surface over the character while in water.</summary>
    public float Surface { get; private set; }

    /// <summary>The character is lifting itself out onto a bank.</summary>
    public bool ClimbingOut { get; private set; }

    /// <summary>The height of the character's origin (its feet) while floating at the surface.</summary>
    public float FloatHeight => Surface + EyesAbove - EyeHeight();

    protected override void OnCreated()
    {
        character = GetComponent<CharacterSystem>();
        body = GetComponent<CharacterCollider>();
    }

    protected override void OnUpdate() => Refresh();

    /// <summary>Works out from the position whether the character swims now, and returns it.</summary>
    public bool Refresh()
    {
        var feet = transform.Position;
        var surface = character is { IsAlive: false } || transform.Parent is not null ? null : WaterZone.SurfaceAt(Context, feet);
        if (ClimbingOut && (feet.Y >= climbTarget || Time.time > climbUntil || character is { IsAlive: false } || transform.Parent is not null))
        {
            ClimbingOut = false;
        }

        if (surface is { } s)
        {
            Surface = s;
        }

        var was = Swimming;
        Swimming = ClimbingOut || (surface is { } top && top - feet.Y > SwimDepth);
        if (Swimming && !was && character is { IsMine: true, MovementIndex: not 0 })
        {
            // A crouching or lying character coming into deep water stands up to swim.
            character.Sit((byte)0);
        }

        return Swimming;
    }

    /// <summary>Whether the item in the hands works while swimming: a pistol or a hand weapon does, nothing else.</summary>
    public static bool HandsAllow(FPSItemEquipment held) => held switch
    {
        FPSItemUsing or FPSItemThrow => false,
        FPSWeaponEquipment => !IsLongGun(held.CollectorSlot?.Item),
        _ => true,
    };

    /// <summary>Whether an item is a long gun (carried on the back), which does not fire while swimming.</summary>
    public static bool IsLongGun(ItemData? item) => item?.ItemEquip?.itemType == EquipType.PrimaryGun;

    /// <summary>
    /// The velocity for one step in water: <paramref name="input"/> is the requested horizontal movement (its
    /// length the speed), turned up or down with the view; <paramref name="rise"/> is the jump held.
    /// </summary>
    public Vector3 Velocity(Vector3 current, Vector3 input, bool rise, float dt)
    {
        var y = transform.Position.Y;
        var floatY = FloatHeight;
        if (ClimbingOut)
        {
            return (climbDirection * SwimSpeed) + (Vector3.UnitY * ClimbOutSpeed);
        }

        var forward = MathUtil.NormalizeSafe(new Vector3(transform.Forward.X, 0, transform.Forward.Z));
        input = MathUtil.ClampMagnitude(input with { Y = 0 }, SwimSpeed);
        var along = Vector3.Dot(input, forward);
        var pitch = Math.Clamp(LookPitch, -80f, 80f) * MathUtil.Deg2Rad;
        var desired = (input - (forward * along)) + (((forward * MathF.Cos(pitch)) + (Vector3.UnitY * MathF.Sin(pitch))) * along);
        if (rise)
        {
            desired.Y += RiseSpeed;
        }

        if (Diving)
        {
            desired.Y -= DiveSpeed;
        }

        if (!rise && !Diving)
        {
            // Buoyancy: gently up to the surface, and down to it after a drop or a jump.
            desired.Y += Math.Clamp((floatY - y) * 2f, -RiseSpeed, Buoyancy);
        }

        var v = Vector3.Lerp(current, desired, 1f - MathF.Exp(-Drag * dt));
        if (v.Y > 0 && y + (v.Y * dt) > floatY)
        {
            // The body floats: it never rises out of the water by swimming.
            v.Y = MathF.Max(0, (floatY - y) / dt);
        }

        return v;
    }

    /// <summary>
    /// After a swimming move that ran into something: when the swimmer is at the surface and pushing on, and the
    /// ground just ahead is a low, walkable bank, the swimmer starts climbing out onto it.
    /// </summary>
    public void AfterMove(CollisionFlags flags, Vector3 input)
    {
        var flat = input with { Y = 0 };
        if (ClimbingOut || (flags & CollisionFlags.Sides) == 0 || flat.LengthSquared() < 0.01f || transform.Position.Y < FloatHeight - 0.35f)
        {
            return;
        }

        var direction = Vector3.Normalize(flat);
        var reach = (body?.radius ?? 0.3f) + 0.3f;
        var top = Surface + ClimbOutHeight;
        var from = new Vector3(transform.Position.X, top + 0.3f, transform.Position.Z) + (direction * reach);
        if (!Physics.Raycast(from, -Vector3.UnitY, out var hit, 2f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)
            || hit.collider?.transform.Root == transform.Root || hit.normal.Y < 0.6f || hit.point.Y > top || hit.point.Y < Surface - SwimDepth)
        {
            return;
        }

        ClimbingOut = true;
        climbTarget = hit.point.Y + 0.25f;
        climbUntil = Time.time + ClimbOutTime;
        climbDirection = direction;
    }

    private float EyeHeight()
    {
        var presets = character?.Motor?.MotorPreset;
        return presets is { Length: > 0 } ? presets[0].FPSCamOffset.Y : 1.5f;
    }
}
