using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Korvane.Engine;

/// <summary>
/// An upright capsule moved by game code with <see cref="Move"/>: it slides along what it meets, climbs steps up
/// to <see cref="stepOffset"/> and slopes up to <see cref="slopeLimit"/>, keeps <see cref="skinWidth"/> away from
/// surfaces and reports what it touched (<see cref="collisionFlags"/>, <see cref="isGrounded"/> and
/// <see cref="Component.OnCharacterColliderHit"/> on its object). It is not a rigid body: gravity is the game's
/// business (pass it in the motion). Rigid bodies collide with it through a kinematic capsule that follows it.
/// Standing on something that moves (a platform, a lift), it is carried along at the start of the next move.
/// The capsule is centred at the object's position plus <see cref="center"/> and ignores its rotation and scale.
/// </summary>
public sealed class CharacterCollider : Collider
{
    private const int MaxSlides = 4;
    private const float TeleportDistance = 10f;

    [Serialized]
    private float capsuleRadius = 0.5f;

    [Serialized]
    private float capsuleHeight = 2f;

    [Serialized]
    private Vector3 capsuleCenter = new(0, 1, 0);

    /// <summary>The steepest slope, in degrees, the character walks up.</summary>
    public float slopeLimit = 45f;

    /// <summary>The highest step, in metres, the character climbs onto while walking on the ground.</summary>
    public float stepOffset = 0.3f;

    /// <summary>The gap kept between the capsule and surfaces.</summary>
    public float skinWidth = 0.03f;

    /// <summary>Moves shorter than this are ignored.</summary>
    public float minMoveDistance;

    /// <summary>Carry the character along with the collider it stands on when that moves or turns.</summary>
    public bool rideMovingPlatforms = true;

    /// <summary>Push the capsule out of anything it overlaps before each move.</summary>
    public bool enableOverlapRecovery = true;

    private readonly List<CharacterColliderHit> hits = [];
    private RigidBody? trackedBody;
    private JVector trackedLocalFoot;
    private JQuaternion trackedOrientation;
    private Vector3 trackedFoot;
    private Vector3 lastPosition;
    private bool hasLastPosition;
    private float fallSpeed;

    internal OwnedCapsuleShape? proxyShape;

    public float radius
    {
        get => capsuleRadius;
        set
        {
            capsuleRadius = MathF.Max(value, 1e-3f);
            ShapeChanged();
        }
    }

    /// <summary>Overall height, hemispheres included.</summary>
    public float height
    {
        get => capsuleHeight;
        set
        {
            capsuleHeight = value;
            ShapeChanged();
        }
    }

    /// <summary>The capsule's centre relative to the object's position (world axes).</summary>
    public Vector3 center
    {
        get => capsuleCenter;
        set
        {
            capsuleCenter = value;
            ShapeChanged();
        }
    }

    /// <summary>Whether the last move ended standing on something.</summary>
    public bool isGrounded { get; private set; }

    /// <summary>What the capsule touched during the last move.</summary>
    public CollisionFlags collisionFlags { get; private set; }

    /// <summary>The character's own motion during the last move, per second (a platform's carry not included).</summary>
    public Vector3 velocity { get; private set; }

    /// <summary>What the character stands on after the last move, or null.</summary>
    public Collider? groundCollider { get; private set; }

    public Vector3 groundNormal { get; private set; } = Vector3.UnitY;

    public Vector3 groundPoint { get; private set; }

    /// <summary>How the ground under the character moves (m/s), e.g. to inherit a platform's speed when jumping.</summary>
    public Vector3 groundVelocity { get; private set; }

    /// <summary>How far the ground carried the character at the start of the last move.</summary>
    public Vector3 platformDelta { get; private set; }

    internal float HalfLength => MathF.Max((capsuleHeight * 0.5f) - capsuleRadius, 0f);

    internal Vector3 CapsuleCenter => transform.Position + capsuleCenter;

    /// <summary>Moves by <paramref name="motion"/> (metres, world axes), sliding along obstacles; returns what it touched.</summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (!isActiveAndEnabled || world is null || proxyShape is null)
        {
            return CollisionFlags.None;
        }

        var dt = Context.Time.DeltaTime;
        var start = transform.Position;
        if (!hasLastPosition || start != lastPosition)
        {
            trackedBody = null;
        }

        var c = start + capsuleCenter;
        var carried = Carry(ref c, out var turn);
        platformDelta = carried;
        if (enableOverlapRecovery)
        {
            Depenetrate(ref c);
        }

        var afterCarry = c;
        hits.Clear();
        CollisionFlags flags;
        Ground ground;
        if (motion.LengthSquared() < minMoveDistance * minMoveDistance)
        {
            flags = CollisionFlags.None;
            c = Down(c, 0, false, out ground, ref flags);
        }
        else
        {
            c = MoveCore(c, motion, out flags, out ground);
        }

        collisionFlags = flags;
        isGrounded = (flags & CollisionFlags.Below) != 0;
        groundCollider = ground.Collider;
        groundNormal = ground.Collider is null ? Vector3.UnitY : ground.Normal;
        groundPoint = ground.Point;
        var end = c - capsuleCenter;
        if (turn != 0)
        {
            transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn) * transform.Rotation;
        }

        transform.Position = end;
        lastPosition = transform.Position;
        hasLastPosition = true;
        velocity = dt > 0 ? (c - afterCarry) / dt : Vector3.Zero;
        Track(ground, end, dt);
        Report();
        return flags;
    }

    /// <summary>Moves at <paramref name="speed"/> (m/s, horizontal) for one frame with gravity; returns whether it is grounded.</summary>
    public bool SimpleMove(Vector3 speed)
    {
        if (world is null)
        {
            return false;
        }

        var dt = Context.Time.DeltaTime;
        fallSpeed = isGrounded ? 0 : fallSpeed + (world.Gravity.Y * dt);
        var motion = new Vector3(speed.X, 0, speed.Z) * dt;
        motion.Y = (fallSpeed * dt) - (isGrounded ? skinWidth : 0);
        Move(motion);
        return isGrounded;
    }

    // ---- the move -----------------------------------------------------------------------------

    private struct Ground
    {
        public Collider? Collider;
        public Vector3 Point;
        public Vector3 Normal;
        public bool Walkable;
    }

    private float CosSlopeLimit => MathF.Cos(Math.Clamp(slopeLimit, 0f, 90f) * MathUtil.Deg2Rad);

    private Vector3 MoveCore(Vector3 c, Vector3 motion, out CollisionFlags flags, out Ground ground)
    {
        var horizontal = new Vector3(motion.X, 0, motion.Z);
        var vertical = motion.Y;
        var wasGrounded = isGrounded;
        var snap = wasGrounded && vertical <= 0;

        flags = CollisionFlags.None;
        var plain = c;
        if (vertical > 0)
        {
            plain = Up(plain, vertical, ref flags);
        }

        plain = Slide(plain, horizontal, ref flags, out var blocked);
        plain = Down(plain, MathF.Max(-vertical, 0), snap, out ground, ref flags);
        if (!blocked || !wasGrounded || stepOffset <= 0)
        {
            return plain;
        }

        // Something stopped the walk: try again lifted by the step height, and keep that if it got further.
        var plainHits = hits.Count;
        var stepFlags = CollisionFlags.None;
        var lift = MathF.Max(vertical, 0) + stepOffset;
        var raised = Up(c, lift, ref stepFlags);
        var climbed = raised.Y - c.Y - MathF.Max(vertical, 0);
        var stepped = Slide(raised, horizontal, ref stepFlags, out _);
        stepped = Down(stepped, MathF.Max(climbed, 0) + MathF.Max(-vertical, 0), snap, out var stepGround, ref stepFlags);
        var gainedPlain = HorizontalDistance(plain, c);
        var gainedStep = HorizontalDistance(stepped, c);
        var rise = stepped.Y - c.Y - MathF.Max(vertical, 0);
        var feet = c.Y - HalfLength - capsuleRadius;
        var valid = stepGround.Collider is not null && stepGround.Walkable && rise <= stepOffset + 1e-3f
            && stepGround.Point.Y - feet <= stepOffset + 1e-3f;
        if (valid && gainedStep > gainedPlain + 1e-4f)
        {
            hits.RemoveRange(0, plainHits);
            flags = stepFlags;
            ground = stepGround;
            return stepped;
        }

        hits.RemoveRange(plainHits, hits.Count - plainHits);
        return plain;
    }

    private static float HorizontalDistance(Vector3 a, Vector3 b)
    {
        var d = a - b;
        return MathF.Sqrt((d.X * d.X) + (d.Z * d.Z));
    }

    private Vector3 Up(Vector3 c, float distance, ref CollisionFlags flags)
    {
        if (distance <= 0)
        {
            return c;
        }

        if (world!.CharacterSweep(this, c, Vector3.UnitY, distance + skinWidth, out var hit))
        {
            var travel = MathF.Max(0, hit.distance - skinWidth);
            flags |= CollisionFlags.Above;
            AddHit(hit, Vector3.UnitY, travel);
            return c + (Vector3.UnitY * travel);
        }

        return c + (Vector3.UnitY * distance);
    }

    /// <summary>Collide-and-slide along the ground plane (walkable slopes are climbed along their surface).</summary>
    private Vector3 Slide(Vector3 c, Vector3 move, ref CollisionFlags flags, out bool blocked)
    {
        blocked = false;
        var remaining = move;
        var cosLimit = CosSlopeLimit;
        for (var i = 0; i < MaxSlides; i++)
        {
            var length = remaining.Length();
            if (length < 1e-6f)
            {
                break;
            }

            var dir = remaining / length;
            if (!world!.CharacterSweep(this, c, dir, length + skinWidth, out var hit))
            {
                c += remaining;
                break;
            }

            var travel = MathF.Min(MathF.Max(0, hit.distance - skinWidth), length);
            c += dir * travel;
            AddHit(hit, dir, travel);
            var n = hit.normal;
            flags |= n.Y > 0.5f ? CollisionFlags.Below : n.Y < -0.5f ? CollisionFlags.Above : CollisionFlags.Sides;
            remaining = dir * (length - travel);
            if (n.Y < cosLimit)
            {
                // A wall or a slope too steep to walk: slide along it without climbing.
                blocked = true;
                var flat = new Vector3(n.X, 0, n.Z);
                n = flat.LengthSquared() > 1e-8f ? Vector3.Normalize(flat) : n;
            }

            if (blocked || n.Y <= 1e-4f)
            {
                remaining -= n * Vector3.Dot(remaining, n);
            }
            else
            {
                // A walkable slope: keep the horizontal progress and rise (or sink) along the surface.
                remaining.Y = -((n.X * remaining.X) + (n.Z * remaining.Z)) / n.Y;
            }

            if (Vector3.Dot(remaining, move) <= 0)
            {
                break;
            }
        }

        return c;
    }

    /// <summary>Moves down (gravity), sliding off steep ground; finds the ground within the skin, or within the step height when snapping.</summary>
    private Vector3 Down(Vector3 c, float distance, bool snap, out Ground ground, ref CollisionFlags flags)
    {
        ground = default;
        var cosLimit = CosSlopeLimit;
        var remaining = new Vector3(0, -distance, 0);
        for (var i = 0; i < MaxSlides; i++)
        {
            var length = remaining.Length();
            var dir = length > 1e-6f ? remaining / length : -Vector3.UnitY;
            var reach = length + (2 * skinWidth) + (i == 0 && snap ? stepOffset : 0);
            if (!world!.CharacterSweep(this, c, dir, reach, out var hit))
            {
                c += remaining;
                break;
            }

            var walkable = IsWalkable(hit, cosLimit);
            var travel = MathF.Max(0, hit.distance - skinWidth);
            if (travel > length)
            {
                // The ground is beyond this move: snap down to it when walking, else just note it when close.
                if (snap && i == 0 && walkable)
                {
                    c += dir * travel;
                    SetGround(ref ground, hit, walkable);
                    flags |= CollisionFlags.Below;
                }
                else
                {
                    c += remaining;
                    if (travel - length <= skinWidth && hit.normal.Y > 0)
                    {
                        SetGround(ref ground, hit, walkable);
                        flags |= CollisionFlags.Below;
                    }
                }

                break;
            }

            c += dir * travel;
            AddHit(hit, dir, travel);
            if (hit.normal.Y > 0)
            {
                SetGround(ref ground, hit, walkable);
                flags |= CollisionFlags.Below;
            }
            else
            {
                flags |= CollisionFlags.Sides;
            }

            if (walkable)
            {
                break;
            }

            // Too steep to stand on: slide down along it.
            var left = dir * (length - travel);
            remaining = left - (hit.normal * Vector3.Dot(left, hit.normal));
            if (remaining.Y >= 0 || remaining.LengthSquared() < 1e-10f)
            {
                break;
            }
        }

        return c;
    }

    /// <summary>
    /// Whether the capsule can stand where it touched: on a surface within the slope limit, or on the edge of
    /// one (the rounded bottom resting on a step's corner reports a steep normal though the top is flat).
    /// </summary>
    private bool IsWalkable(in RaycastHit hit, float cosLimit)
    {
        if (hit.normal.Y >= cosLimit)
        {
            return true;
        }

        if (hit.normal.Y <= 0)
        {
            return false;
        }

        var inward = new Vector3(-hit.normal.X, 0, -hit.normal.Z);
        if (inward.LengthSquared() < 1e-8f)
        {
            return false;
        }

        inward = Vector3.Normalize(inward) * 0.02f;
        var probe = hit.point + inward + new Vector3(0, 0.05f, 0);
        return world!.CharacterProbe(this, probe, 0.1f, out var surface) && surface.collider == hit.collider && surface.normal.Y >= cosLimit;
    }

    private static void SetGround(ref Ground ground, in RaycastHit hit, bool walkable)
    {
        ground.Collider = hit.collider;
        ground.Point = hit.point;
        ground.Normal = hit.normal;
        ground.Walkable = walkable;
    }

    private void AddHit(in RaycastHit hit, Vector3 dir, float travel) =>
        hits.Add(new CharacterColliderHit(this, hit.collider, hit.point, hit.normal, dir, travel));

    private void Report()
    {
        if (hits.Count == 0)
        {
            return;
        }

        var list = sceneObject.Components;
        foreach (var hit in hits.ToArray())
        {
            for (var i = 0; i < list.Count; i++)
            {
                var component = list[i];
                if (!component.isActiveAndEnabled)
                {
                    continue;
                }

                try
                {
                    component.OnCharacterColliderHit(hit);
                }
                catch (Exception e) when (!Context.RethrowExceptions)
                {
                    sceneObject.Runtime.ReportException(component, nameof(OnCharacterColliderHit), e);
                }
            }
        }
    }

    private void Depenetrate(ref Vector3 c)
    {
        for (var i = 0; i < 3; i++)
        {
            if (!world!.CharacterOverlap(this, c, out var push))
            {
                return;
            }

            c += push;
        }
    }

    // ---- riding what it stands on ---------------------------------------------------------------

    /// <summary>Applies the motion of the tracked ground body since the last move; returns the carry.</summary>
    private Vector3 Carry(ref Vector3 c, out float turn)
    {
        turn = 0;
        if (!rideMovingPlatforms || trackedBody is null || !trackedBody.IsValid)
        {
            return Vector3.Zero;
        }

        var q = trackedBody.Orientation;
        var p = trackedBody.Position;
        var foot = (JVector.Transform(trackedLocalFoot, q) + p).ToNumerics();
        var delta = foot - trackedFoot;
        var dq = q.ToNumerics() * Quaternion.Inverse(trackedOrientation.ToNumerics());
        var forward = Vector3.Transform(Vector3.UnitZ, dq);
        if (MathF.Abs(forward.X) > 1e-6f || forward.Z < 0.999999f)
        {
            turn = MathF.Atan2(forward.X, forward.Z);
        }

        c += delta;
        return delta;
    }

    private void Track(in Ground ground, Vector3 end, float dt)
    {
        groundVelocity = Vector3.Zero;
        trackedBody = null;
        if (!isGrounded || ground.Collider is null || ground.Collider is TerrainCollider)
        {
            return;
        }

        var body = ground.Collider.jitterBody;
        if (body is null)
        {
            return;
        }

        groundVelocity = ground.Collider.attachedRigidbody is { } rb ? rb.GetPointVelocity(end) : dt > 0 ? platformDelta / dt : Vector3.Zero;
        if (!rideMovingPlatforms)
        {
            return;
        }

        trackedBody = body;
        trackedOrientation = body.Orientation;
        trackedFoot = end;
        trackedLocalFoot = JVector.ConjugatedTransform(end.ToJitter() - body.Position, trackedOrientation);
    }

    // ---- world side ----------------------------------------------------------------------------

    internal override float Volume(Vector3 scale) => 0f;

    internal override bool HasShapes => false;

    internal override void BuildShapes(List<RigidBodyShape> into, bool attached, Vector3 bodyPosition, Quaternion bodyRotation)
    {
    }

    /// <summary>Makes the kinematic capsule that rigid bodies collide with.</summary>
    internal void CreateProxy(Jitter2.World jitter)
    {
        var body = jitter.CreateRigidBody();
        body.Tag = this;
        proxyShape = new OwnedCapsuleShape(this, MathF.Max(capsuleRadius, 1e-3f), 2 * HalfLength);
        body.AddShape(proxyShape, MassInertiaUpdateMode.Preserve);
        body.MotionType = MotionType.Kinematic;
        body.Position = CapsuleCenter.ToJitter();
        body.Friction = Friction;
        jitterBody = body;
        shapes.Clear();
        shapes.Add(proxyShape);
        trackedBody = null;
        hasLastPosition = false;
    }

    internal void DestroyProxy(Jitter2.World jitter)
    {
        if (jitterBody is not null)
        {
            jitter.Remove(jitterBody);
        }

        jitterBody = null;
        proxyShape = null;
        shapes.Clear();
        isGrounded = false;
        trackedBody = null;
    }

    /// <summary>Before the world steps, the kinematic capsule heads for where the character now is.</summary>
    internal void PreStep(float dt)
    {
        var body = jitterBody!;
        var target = CapsuleCenter;
        var current = body.Position.ToNumerics();
        if (Vector3.DistanceSquared(target, current) > TeleportDistance * TeleportDistance)
        {
            body.Position = target.ToJitter();
            body.Velocity = JVector.Zero;
        }
        else
        {
            body.Velocity = ((target - current) / dt).ToJitter();
        }
    }
}
