using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Korvane.Engine;

/// <summary>
/// Puts an object under the physics simulation. The colliders on the object and its children (down to any
/// nested rigid body) form its shape. A dynamic body is moved by gravity, forces and contacts, and its transform
/// follows it after each fixed step; moving the transform yourself teleports it. A kinematic body follows its
/// transform (or <see cref="MovePosition"/>) and pushes dynamic bodies out of its way.
/// </summary>
public sealed class Rigidbody : Component
{
    private const float TeleportDistance = 25f;

    [Serialized]
    private float bodyMass = 1f;

    [Serialized]
    private float linearDrag;

    [Serialized]
    private float rotationalDrag = 0.05f;

    [Serialized]
    private bool gravity = true;

    [Serialized]
    private bool kinematic;

    [Serialized]
    private RigidbodyConstraints locks;

    [Serialized]
    private RigidbodyInterpolation smoothing;

    [Serialized]
    private CollisionDetectionMode detection;

    [Serialized]
    private Vector3 customCenterOfMass;

    [Serialized]
    private bool hasCustomCenterOfMass;

    [Serialized]
    private bool collisionsOn = true;

    [Serialized]
    private float sleepSpeed = 0.1f;

    internal PhysicsWorld? world;
    internal RigidBody? jbody;
    internal readonly List<Collider> colliders = [];
    internal readonly List<WheelCollider> wheels = [];
    internal bool registered;

    /// <summary>The centre of mass relative to the transform's position, in the transform's rotated axes (world units).</summary>
    internal Vector3 com;

    internal Vector3 lastPosition;
    internal Quaternion lastRotation = Quaternion.Identity;
    internal Vector3 preStepVelocity;
    internal Vector3 preStepAngularVelocity;
    internal Vector3 previousPosition;
    internal Quaternion previousRotation = Quaternion.Identity;

    private Vector3 force;
    private Vector3 acceleration;
    private Vector3 torque;
    private Vector3 angularAcceleration;
    private Vector3 detachedVelocity;
    private Vector3 detachedAngularVelocity;
    private Vector3? movePosition;
    private Quaternion? moveRotation;
    private float appliedDragStep = -1f;
    private Vector3 shownPosition;
    private Quaternion shownRotation;

    public float mass
    {
        get => bodyMass;
        set
        {
            bodyMass = MathF.Max(value, 1e-6f);
            world?.RebuildBody(this);
        }
    }

    /// <summary>Linear damping per second (0 = none).</summary>
    public float drag
    {
        get => linearDrag;
        set
        {
            linearDrag = MathF.Max(0, value);
            appliedDragStep = -1f;
        }
    }

    /// <summary>Angular damping per second.</summary>
    public float angularDrag
    {
        get => rotationalDrag;
        set
        {
            rotationalDrag = MathF.Max(0, value);
            appliedDragStep = -1f;
        }
    }

    public bool useGravity
    {
        get => gravity;
        set
        {
            gravity = value;
            if (jbody is not null)
            {
                jbody.AffectedByGravity = value;
            }
        }
    }

    public bool isKinematic
    {
        get => kinematic;
        set
        {
            if (kinematic == value)
            {
                return;
            }

            kinematic = value;
            world?.RebuildBody(this);
        }
    }

    public RigidbodyConstraints constraints
    {
        get => locks;
        set
        {
            locks = value;
            if (jbody is not null)
            {
                jbody.AllowedMotion = ToMotionAxes(value);
            }
        }
    }

    public RigidbodyInterpolation interpolation
    {
        get => smoothing;
        set
        {
            if (smoothing == value)
            {
                return;
            }

            smoothing = value;
            world?.OnInterpolationChanged(this);
        }
    }

    public CollisionDetectionMode collisionDetectionMode
    {
        get => detection;
        set
        {
            detection = value;
            if (jbody is not null)
            {
                jbody.EnableCcd = value == CollisionDetectionMode.Continuous;
            }
        }
    }

    /// <summary>Whether the body's colliders collide at all (they still answer queries).</summary>
    public bool detectCollisions
    {
        get => collisionsOn;
        set => collisionsOn = value;
    }

    /// <summary>Below this speed (m/s, and rad/s) for a while, the body sleeps until something touches it.</summary>
    public float sleepThreshold
    {
        get => sleepSpeed;
        set
        {
            sleepSpeed = MathF.Max(0, value);
            if (jbody is not null)
            {
                jbody.DeactivationThreshold = (sleepSpeed, sleepSpeed);
            }
        }
    }

    /// <summary>
    /// The centre of mass in the object's space (rotation only; world units). Computed from the colliders' volumes
    /// until set; <see cref="ResetCenterOfMass"/> goes back to the computed one.
    /// </summary>
    public Vector3 centerOfMass
    {
        get => com;
        set
        {
            customCenterOfMass = value;
            hasCustomCenterOfMass = true;
            world?.RebuildBody(this);
        }
    }

    public Vector3 worldCenterOfMass => jbody is null ? transform.TransformPoint(com) : jbody.Position.ToNumerics();

    public Vector3 velocity
    {
        get => jbody is null ? detachedVelocity : jbody.Velocity.ToNumerics();
        set
        {
            if (jbody is null)
            {
                detachedVelocity = value;
            }
            else if (!kinematic)
            {
                jbody.Velocity = value.ToJitter();
            }
        }
    }

    /// <summary>Angular velocity in radians per second, world axes.</summary>
    public Vector3 angularVelocity
    {
        get => jbody is null ? detachedAngularVelocity : jbody.AngularVelocity.ToNumerics();
        set
        {
            if (jbody is null)
            {
                detachedAngularVelocity = value;
            }
            else if (!kinematic)
            {
                jbody.AngularVelocity = value.ToJitter();
            }
        }
    }

    /// <summary>The body's position as the simulation has it (the transform's position after the last step).</summary>
    public Vector3 position
    {
        get => jbody is null ? transform.Position : jbody.Position.ToNumerics() - Vector3.Transform(com, jbody.Orientation.ToNumerics());
        set
        {
            transform.Position = value;
            world?.Teleport(this);
        }
    }

    public Quaternion rotation
    {
        get => jbody is null ? transform.Rotation : jbody.Orientation.ToNumerics();
        set
        {
            transform.Rotation = value;
            world?.Teleport(this);
        }
    }

    public IReadOnlyList<Collider> attachedColliders => colliders;

    public bool IsSleeping() => jbody is not null && !jbody.IsActive;

    public void Sleep() => jbody?.SetActivationState(false);

    public void WakeUp() => jbody?.SetActivationState(true);

    public void ResetCenterOfMass()
    {
        hasCustomCenterOfMass = false;
        world?.RebuildBody(this);
    }

    /// <summary>The velocity of the body at a world point, rotation included.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        velocity + Vector3.Cross(angularVelocity, worldPoint - worldCenterOfMass);

    // ---- forces ------------------------------------------------------------------------------

    /// <summary>Adds a force (or impulse, or velocity change) at the centre of mass.</summary>
    public void AddForce(Vector3 vector, ForceMode mode = ForceMode.Force)
    {
        if (kinematic)
        {
            return;
        }

        switch (mode)
        {
            case ForceMode.Force:
                force += vector;
                break;
            case ForceMode.Acceleration:
                acceleration += vector;
                break;
            case ForceMode.Impulse:
                ChangeVelocity(vector / bodyMass, Vector3.Zero);
                break;
            case ForceMode.VelocityChange:
                ChangeVelocity(vector, Vector3.Zero);
                break;
        }
    }

    /// <summary>Adds a force given in the object's own axes.</summary>
    public void AddRelativeForce(Vector3 vector, ForceMode mode = ForceMode.Force) =>
        AddForce(Vector3.Transform(vector, rotation), mode);

    /// <summary>Adds a torque (world axes).</summary>
    public void AddTorque(Vector3 vector, ForceMode mode = ForceMode.Force)
    {
        if (kinematic)
        {
            return;
        }

        switch (mode)
        {
            case ForceMode.Force:
                torque += vector;
                break;
            case ForceMode.Acceleration:
                angularAcceleration += vector;
                break;
            case ForceMode.Impulse:
                ChangeVelocity(Vector3.Zero, InverseInertiaTimes(vector));
                break;
            case ForceMode.VelocityChange:
                ChangeVelocity(Vector3.Zero, vector);
                break;
        }
    }

    public void AddRelativeTorque(Vector3 vector, ForceMode mode = ForceMode.Force) =>
        AddTorque(Vector3.Transform(vector, rotation), mode);

    /// <summary>Adds a force at a world point: the force at the centre of mass plus the torque it makes about it.</summary>
    public void AddForceAtPosition(Vector3 vector, Vector3 worldPosition, ForceMode mode = ForceMode.Force)
    {
        if (kinematic)
        {
            return;
        }

        var arm = worldPosition - worldCenterOfMass;
        switch (mode)
        {
            case ForceMode.Force:
                force += vector;
                torque += Vector3.Cross(arm, vector);
                break;
            case ForceMode.Acceleration:
                force += vector * bodyMass;
                torque += Vector3.Cross(arm, vector * bodyMass);
                break;
            case ForceMode.Impulse:
                ChangeVelocity(vector / bodyMass, InverseInertiaTimes(Vector3.Cross(arm, vector)));
                break;
            case ForceMode.VelocityChange:
                ChangeVelocity(vector, InverseInertiaTimes(Vector3.Cross(arm, vector * bodyMass)));
                break;
        }
    }

    /// <summary>
    /// Pushes the body away from a point with a force that falls off linearly to zero at <paramref name="radius"/>
    /// (no fall-off when the radius is zero). <paramref name="upwardsModifier"/> moves the point down, lifting the body.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float radius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        var center = worldCenterOfMass;
        var distance = Vector3.Distance(center, explosionPosition);
        if (radius > 0 && distance > radius)
        {
            return;
        }

        var from = explosionPosition - new Vector3(0, upwardsModifier, 0);
        var dir = MathUtil.NormalizeSafe(center - from);
        if (dir == Vector3.Zero)
        {
            dir = Vector3.UnitY;
        }

        var falloff = radius > 0 ? 1f - (distance / radius) : 1f;
        AddForce(dir * (explosionForce * falloff), mode);
    }

    /// <summary>
    /// Moves a kinematic body to a position during the next fixed step, pushing what is in the way; a dynamic
    /// body is placed there at the next step.
    /// </summary>
    public void MovePosition(Vector3 target) => movePosition = target;

    /// <summary>Turns the body to a rotation during the next fixed step (see <see cref="MovePosition"/>).</summary>
    public void MoveRotation(Quaternion target) => moveRotation = Quaternion.Normalize(target);

    protected internal override void OnEnable() => PhysicsWorld.Get(Context).AddRigidbody(this);

    protected internal override void OnDisable() => world?.RemoveRigidbody(this);

    // ---- world side ----------------------------------------------------------------------------

    internal bool IsDynamic => !kinematic;

    internal void CreateBody(Jitter2.World jitter)
    {
        jbody = jitter.CreateRigidBody();
        jbody.Tag = this;
        jbody.Velocity = detachedVelocity.ToJitter();
        jbody.AngularVelocity = detachedAngularVelocity.ToJitter();
        detachedVelocity = detachedAngularVelocity = Vector3.Zero;
    }

    internal void DestroyBody(Jitter2.World jitter)
    {
        if (jbody is null)
        {
            return;
        }

        detachedVelocity = jbody.Velocity.ToNumerics();
        detachedAngularVelocity = jbody.AngularVelocity.ToNumerics();
        jitter.Remove(jbody);
        jbody = null;
    }

    /// <summary>Makes the Jitter body's shapes, mass and settings match the colliders and this component.</summary>
    internal void Rebuild(List<RigidBodyShape> scratch)
    {
        var b = jbody!;
        var t = transform;
        var rootPos = t.Position;
        var rootRot = t.Rotation;
        var invRoot = Quaternion.Inverse(rootRot);

        if (hasCustomCenterOfMass)
        {
            com = customCenterOfMass;
        }
        else
        {
            var weighted = Vector3.Zero;
            var total = 0f;
            foreach (var c in colliders)
            {
                var v = c.Volume(Collider.Abs(c.transform.LossyScale));
                weighted += Vector3.Transform(c.transform.TransformPoint(c.LocalCenter) - rootPos, invRoot) * v;
                total += v;
            }

            com = total > 1e-9f ? weighted / total : Vector3.Zero;
        }

        var bodyPos = rootPos + Vector3.Transform(com, rootRot);
        b.ClearShapes(MassInertiaUpdateMode.Preserve);
        b.MotionType = kinematic ? MotionType.Kinematic : MotionType.Dynamic;
        b.Position = bodyPos.ToJitter();
        b.Orientation = rootRot.ToJitter();
        scratch.Clear();
        foreach (var c in colliders)
        {
            c.shapes.Clear();
            var before = scratch.Count;
            c.BuildShapes(scratch, true, bodyPos, rootRot);
            for (var i = before; i < scratch.Count; i++)
            {
                c.shapes.Add(scratch[i]);
            }
        }

        if (scratch.Count > 0)
        {
            b.AddShapes(scratch, MassInertiaUpdateMode.Preserve);
        }

        try
        {
            b.SetMassInertia(bodyMass);
        }
        catch (ArgumentException)
        {
            var inertia = JSymmetricMatrix.Identity;
            b.SetMassInertia(inertia, bodyMass, false);
        }

        b.AffectedByGravity = gravity;
        b.AllowedMotion = ToMotionAxes(locks);
        b.EnableCcd = detection == CollisionDetectionMode.Continuous;
        b.DeactivationThreshold = (sleepSpeed, sleepSpeed);
        b.Friction = colliders.Count > 0 ? colliders[0].Friction : PhysicsMaterial.DefaultFriction;
        b.Restitution = colliders.Count > 0 ? colliders[0].Bounciness : 0f;
        appliedDragStep = -1f;
        lastPosition = t.Position;
        lastRotation = t.Rotation;
        previousPosition = lastPosition;
        previousRotation = lastRotation;
    }

    /// <summary>Before the step: follow the transform (kinematic), or notice that it was moved (dynamic).</summary>
    internal void PreStep(float dt, float substep)
    {
        var b = jbody!;
        var t = transform;
        if (kinematic)
        {
            var targetPos = movePosition ?? t.Position;
            var targetRot = moveRotation ?? t.Rotation;
            var bodyTarget = targetPos + Vector3.Transform(com, targetRot);
            var current = b.Position.ToNumerics();
            if (Vector3.DistanceSquared(bodyTarget, current) > TeleportDistance * TeleportDistance)
            {
                b.Position = bodyTarget.ToJitter();
                b.Orientation = targetRot.ToJitter();
                b.Velocity = JVector.Zero;
                b.AngularVelocity = JVector.Zero;
            }
            else
            {
                b.Velocity = ((bodyTarget - current) / dt).ToJitter();
                b.AngularVelocity = JitterMath.AngularVelocity(b.Orientation.ToNumerics(), targetRot, dt).ToJitter();
            }
        }
        else
        {
            if (t.Position != lastPosition || t.Rotation != lastRotation)
            {
                PlaceBody(t.Position, t.Rotation);
            }

            if (movePosition is not null || moveRotation is not null)
            {
                PlaceBody(movePosition ?? position, moveRotation ?? rotation);
            }

            if (appliedDragStep != substep)
            {
                appliedDragStep = substep;
                b.Damping = (Damping(linearDrag, substep), Damping(rotationalDrag, substep));
            }
        }

        preStepVelocity = b.Velocity.ToNumerics();
        preStepAngularVelocity = b.AngularVelocity.ToNumerics();
    }

    /// <summary>Turns the forces gathered since the last step into velocity, once per solver step.</summary>
    internal void ApplyForces(float h)
    {
        if (kinematic || (force == Vector3.Zero && acceleration == Vector3.Zero && torque == Vector3.Zero && angularAcceleration == Vector3.Zero))
        {
            return;
        }

        var b = jbody!;
        b.Velocity = (b.Velocity.ToNumerics() + (((force / bodyMass) + acceleration) * h)).ToJitter();
        b.AngularVelocity = (b.AngularVelocity.ToNumerics() + ((InverseInertiaTimes(torque) + angularAcceleration) * h)).ToJitter();
    }

    /// <summary>After the step: the transform follows the body.</summary>
    internal void PostStep()
    {
        force = acceleration = torque = angularAcceleration = Vector3.Zero;
        var t = transform;
        previousPosition = lastPosition;
        previousRotation = lastRotation;
        if (kinematic)
        {
            if (movePosition is not null || moveRotation is not null)
            {
                t.SetPositionAndRotation(movePosition ?? t.Position, moveRotation ?? t.Rotation);
            }
        }
        else if (jbody!.IsActive || movePosition is not null || moveRotation is not null)
        {
            var q = jbody.Orientation.ToNumerics();
            t.SetPositionAndRotation(jbody.Position.ToNumerics() - Vector3.Transform(com, q), q);
        }

        movePosition = null;
        moveRotation = null;
        lastPosition = t.Position;
        lastRotation = t.Rotation;
    }

    /// <summary>Shows the pose between the last two steps (for drawing), or the last pose again.</summary>
    internal void ShowPose(float alpha)
    {
        var t = transform;
        if (t.Position != lastPosition || t.Rotation != lastRotation)
        {
            // Moved by game code since the step: that is a teleport, not something to smooth.
            PlaceBody(t.Position, t.Rotation);
            lastPosition = previousPosition = t.Position;
            lastRotation = previousRotation = t.Rotation;
            return;
        }

        t.SetPositionAndRotation(Vector3.Lerp(previousPosition, lastPosition, alpha), Quaternion.Slerp(previousRotation, lastRotation, alpha));
        shownPosition = t.Position;
        shownRotation = t.Rotation;
    }

    /// <summary>Puts the simulated pose back on the transform before the next frame's steps.</summary>
    internal void RestorePose()
    {
        var t = transform;
        if (t.Position == shownPosition && t.Rotation == shownRotation)
        {
            t.SetPositionAndRotation(lastPosition, lastRotation);
            lastPosition = t.Position;
            lastRotation = t.Rotation;
        }
    }

    internal void PlaceBody(Vector3 pos, Quaternion rot)
    {
        if (jbody is null)
        {
            return;
        }

        jbody.Position = (pos + Vector3.Transform(com, rot)).ToJitter();
        jbody.Orientation = rot.ToJitter();
        lastPosition = pos;
        lastRotation = rot;
    }

    private void ChangeVelocity(Vector3 linear, Vector3 angular)
    {
        if (jbody is null)
        {
            detachedVelocity += linear;
            detachedAngularVelocity += angular;
            return;
        }

        jbody.Velocity = (jbody.Velocity.ToNumerics() + linear).ToJitter();
        jbody.AngularVelocity = (jbody.AngularVelocity.ToNumerics() + angular).ToJitter();
    }

    /// <summary>The world inverse inertia applied to a world vector.</summary>
    internal Vector3 InverseInertiaTimes(Vector3 v)
    {
        if (jbody is null)
        {
            return v / bodyMass;
        }

        var q = jbody.Orientation;
        var local = JVector.ConjugatedTransform(v.ToJitter(), q);
        var inv = jbody.InverseInertia;
        var w = JVector.Transform(local, inv);
        return JVector.Transform(w, q).ToNumerics();
    }

    private static float Damping(float perSecond, float h) => Math.Clamp(perSecond * h / (1f + (perSecond * h)), 0f, 1f);

    private static MotionAxes ToMotionAxes(RigidbodyConstraints c)
    {
        var axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0)
        {
            axes &= ~MotionAxes.LinearX;
        }

        if ((c & RigidbodyConstraints.FreezePositionY) != 0)
        {
            axes &= ~MotionAxes.LinearY;
        }

        if ((c & RigidbodyConstraints.FreezePositionZ) != 0)
        {
            axes &= ~MotionAxes.LinearZ;
        }

        if ((c & RigidbodyConstraints.FreezeRotationX) != 0)
        {
            axes &= ~MotionAxes.AngularX;
        }

        if ((c & RigidbodyConstraints.FreezeRotationY) != 0)
        {
            axes &= ~MotionAxes.AngularY;
        }

        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0)
        {
            axes &= ~MotionAxes.AngularZ;
        }

        return axes;
    }
}
