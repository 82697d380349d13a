using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Korvane.Engine;

/// <summary>
/// A wheel of a vehicle: a ray cast down the object's −Y axis from <see cref="center"/> finds the ground, a
/// spring and damper hold the vehicle up, and a tyre model turns motor and brake torque into grip along the
/// ground (a slip curve per direction, <see cref="forwardFriction"/> and <see cref="sidewaysFriction"/>). The
/// wheel must be on an object under a <see cref="Rigidbody"/>; it adds no collision shape of its own. Under a
/// kinematic body it pushes nothing but still reports its contact, slip and rpm from the body's motion.
/// </summary>
public sealed class WheelCollider : Collider
{
    /// <summary>Radius of the tyre in metres.</summary>
    public float radius = 0.4f;

    /// <summary>Travel of the suspension, from fully extended to fully compressed.</summary>
    public float suspensionDistance = 0.3f;

    /// <summary>Spring rate of the suspension (N/m).</summary>
    public float spring = 35000f;

    /// <summary>Damping rate of the suspension (N·s/m).</summary>
    public float damper = 4500f;

    /// <summary>Where the spring rests along its travel: 0 fully extended, 1 fully compressed.</summary>
    public float targetPosition = 0.5f;

    /// <summary>Mass of the wheel (its inertia resists the motor and brake).</summary>
    public float mass = 20f;

    /// <summary>Drive torque on the axle (N·m), positive forwards.</summary>
    public float motorTorque;

    /// <summary>Brake torque (N·m), always positive.</summary>
    public float brakeTorque;

    /// <summary>Steering angle in degrees about the object's up axis, positive to the right.</summary>
    public float steerAngle;

    /// <summary>The top of the suspension in the object's space.</summary>
    public Vector3 center;

    /// <summary>How fast a free-spinning wheel slows down.</summary>
    public float wheelDampingRate = 0.25f;

    public WheelFrictionCurve forwardFriction = new();

    public WheelFrictionCurve sidewaysFriction = new() { extremumSlip = 0.2f, extremumValue = 1f, asymptoteSlip = 0.5f, asymptoteValue = 0.75f };

    private WheelHit groundHit;
    private bool grounded;
    private float spin;
    private float spinAngle;
    private float extension;
    private float lastExtension = -1f;

    /// <summary>Wheel speed in revolutions per minute.</summary>
    public float rpm => spin * 60f / (2f * MathF.PI);

    public bool isGrounded => grounded;

    /// <summary>The load on the wheel from the last step (N), divided by gravity.</summary>
    public float sprungMass { get; private set; }

    /// <summary>The ground contact of the last fixed step; false when the wheel hangs in the air.</summary>
    public bool GetGroundHit(out WheelHit hit)
    {
        hit = groundHit;
        return grounded;
    }

    /// <summary>Where the wheel is drawn: at the end of its suspension, steered and rolled.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        var t = transform;
        var up = t.Up;
        var ext = grounded ? extension : suspensionDistance;
        position = t.TransformPoint(center) - (up * ext);
        rotation = t.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, steerAngle * MathUtil.Deg2Rad) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, spinAngle);
    }

    internal override bool HasShapes => false;

    internal override float Volume(Vector3 scale) => 0f;

    internal override void BuildShapes(List<RigidBodyShape> into, bool attached, Vector3 bodyPosition, Quaternion bodyRotation)
    {
    }

    /// <summary>Suspension and tyre forces for one fixed step, added to the rigid body before the world steps.</summary>
    internal void Step(float dt, int groundedWheels)
    {
        var rb = attachedRigidbody;
        var world = this.world!;
        var inertia = MathF.Max(0.5f * mass * radius * radius, 1e-4f);
        if (rb is null || rb.jbody is null || dt <= 0)
        {
            grounded = false;
            return;
        }

        var t = transform;
        var up = t.Up;
        var top = t.TransformPoint(center);
        var reach = suspensionDistance + radius;
        if (rb.isKinematic)
        {
            Follow(world, rb, dt, top, up, reach);
            return;
        }

        if (!world.WheelRaycast(this, rb, top, -up, reach, out var hit))
        {
            grounded = false;
            groundHit = default;
            sprungMass = 0;
            lastExtension = -1f;
            extension = suspensionDistance;
            spin += motorTorque / inertia * dt;
            spin = Brake(spin, brakeTorque / inertia * dt);
            spin -= spin * MathF.Min(wheelDampingRate * dt / inertia, 1f);
            spinAngle = WrapAngle(spinAngle + (spin * dt));
            return;
        }

        grounded = true;
        extension = Math.Clamp(hit.distance - radius, 0f, suspensionDistance);
        var compressionSpeed = lastExtension < 0 ? 0 : (lastExtension - extension) / dt;
        lastExtension = extension;
        var rest = suspensionDistance * (1f - Math.Clamp(targetPosition, 0f, 1f));
        var load = (spring * (rest - extension)) + (damper * compressionSpeed);
        if (hit.distance < radius)
        {
            // Bottomed out: the tyre itself is pressed into the ground.
            load += spring * (radius - hit.distance);
        }

        load = MathF.Max(load, 0f);
        sprungMass = load / MathF.Max(MathF.Abs(world.Gravity.Y), 1e-3f);

        var n = hit.normal;
        var steer = Quaternion.CreateFromAxisAngle(up, steerAngle * MathUtil.Deg2Rad);
        var heading = Vector3.Transform(t.Forward, steer);
        var fwd = MathUtil.NormalizeSafe(heading - (n * Vector3.Dot(heading, n)));
        var side = MathUtil.NormalizeSafe(Vector3.Cross(n, fwd));
        var v = rb.GetPointVelocity(hit.point);
        var vForward = Vector3.Dot(v, fwd);
        var vSide = Vector3.Dot(v, side);
        var massShare = rb.mass / Math.Max(groundedWheels, 1);
        var grip = load * dt;

        // Longitudinal: solve wheel spin and ground friction together so a light wheel neither jitters nor
        // makes the brake useless. First see whether the brake can hold the wheel still.
        var driven = spin + (motorTorque / inertia * dt);
        float impulse;
        var brakeLimit = brakeTorque * dt;
        var lockedImpulse = Limit(-vForward * massShare, grip, forwardFriction, MathF.Abs(vForward));
        if (brakeTorque > 0 && MathF.Abs((inertia * driven) - (lockedImpulse * radius)) <= brakeLimit)
        {
            impulse = lockedImpulse;
            spin = 0;
        }
        else
        {
            var rolling = driven - (MathF.Sign(driven) * MathF.Min(brakeLimit / inertia, MathF.Abs(driven)));
            var needed = ((rolling * radius) - vForward) / ((radius * radius / inertia) + (1f / massShare));
            impulse = Limit(needed, grip, forwardFriction, MathF.Abs((rolling * radius) - vForward));
            spin = rolling - (impulse * radius / inertia);
        }

        spin -= spin * MathF.Min(wheelDampingRate * dt / inertia, 1f);
        spinAngle = WrapAngle(spinAngle + (spin * dt));

        // What is left sliding after the tyre has pushed: zero while it grips.
        var slip = (spin * radius) - (vForward + (impulse / massShare));

        var sideImpulse = Limit(-vSide * massShare, grip, sidewaysFriction, MathF.Abs(vSide));
        var tyreForce = ((fwd * impulse) + (side * sideImpulse)) / dt;
        rb.AddForceAtPosition((n * load) + tyreForce, hit.point);

        groundHit = new WheelHit
        {
            collider = hit.collider,
            point = hit.point,
            normal = n,
            forwardDir = fwd,
            sidewaysDir = side,
            force = load,
            forwardSlip = slip,
            sidewaysSlip = vSide,
        };
    }

    /// <summary>
    /// A wheel on a kinematic body (a copy of a vehicle that another peer simulates) pushes nothing: it finds the
    /// ground, rolls with the body's own motion over it and reports its contact and slip, so it turns, steers and
    /// leaves skid marks like the simulated one.
    /// </summary>
    private void Follow(PhysicsWorld world, Rigidbody rb, float dt, Vector3 top, Vector3 up, float reach)
    {
        sprungMass = 0;
        lastExtension = -1f;
        if (!world.WheelRaycast(this, rb, top, -up, reach, out var hit))
        {
            grounded = false;
            groundHit = default;
            extension = suspensionDistance;
            spin -= spin * MathF.Min(wheelDampingRate * dt, 1f);
            spinAngle = WrapAngle(spinAngle + (spin * dt));
            return;
        }

        grounded = true;
        extension = Math.Clamp(hit.distance - radius, 0f, suspensionDistance);
        var n = hit.normal;
        var steer = Quaternion.CreateFromAxisAngle(up, steerAngle * MathUtil.Deg2Rad);
        var heading = Vector3.Transform(transform.Forward, steer);
        var fwd = MathUtil.NormalizeSafe(heading - (n * Vector3.Dot(heading, n)));
        var side = MathUtil.NormalizeSafe(Vector3.Cross(n, fwd));
        var v = rb.GetPointVelocity(hit.point);
        var vForward = Vector3.Dot(v, fwd);
        spin = vForward / MathF.Max(radius, 1e-3f);
        spinAngle = WrapAngle(spinAngle + (spin * dt));
        groundHit = new WheelHit
        {
            collider = hit.collider,
            point = hit.point,
            normal = n,
            forwardDir = fwd,
            sidewaysDir = side,
            forwardSlip = 0,
            sidewaysSlip = Vector3.Dot(v, side),
        };
    }

    /// <summary>The friction impulse: what is needed while the tyre grips, the sliding value of the curve beyond that.</summary>
    private static float Limit(float needed, float grip, WheelFrictionCurve curve, float slipSpeed)
    {
        var peak = curve.Peak * grip;
        if (MathF.Abs(needed) <= peak)
        {
            return needed;
        }

        var sliding = curve.Evaluate(MathF.Max(slipSpeed, curve.extremumSlip)) * grip;
        return MathF.Sign(needed) * sliding;
    }

    private static float Brake(float spinRate, float amount) =>
        MathF.Abs(spinRate) <= amount ? 0 : spinRate - (MathF.Sign(spinRate) * amount);

    private static float WrapAngle(float a) => a % (2f * MathF.PI);
}
