using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Korvane.Engine;

/// <summary>
/// The shape of an object for collisions, triggers and queries. A collider on an object with a
/// <see cref="Rigidbody"/> (on it or on an ancestor) moves with that body; any other collider is static: cheap,
/// and it follows its transform when the transform is moved (checked once per fixed step). The object's layer
/// decides what it collides with (<see cref="Physics.IgnoreLayerCollision"/>) and which queries see it.
/// </summary>
public abstract class Collider : Component
{
    [Serialized]
    private bool trigger;

    [Serialized]
    private PhysicsMaterial? sharedMaterial;

    internal PhysicsWorld? world;
    internal Rigidbody? body;
    internal RigidBody? jitterBody;
    internal readonly List<RigidBodyShape> shapes = [];
    internal int physicsId;
    internal bool registered;
    internal int staticIndex = -1;
    internal Matrix4x4 syncedPose;

    /// <summary>The transform's world version when the static pose was last compared (0: never).</summary>
    internal int syncedVersion;

    /// <summary>A trigger reports overlaps (<see cref="Component.OnTriggerEnter"/>) instead of colliding.</summary>
    public bool isTrigger
    {
        get => trigger;
        set
        {
            if (trigger == value)
            {
                return;
            }

            trigger = value;
            world?.OnTriggerFlagChanged(this);
        }
    }

    /// <summary>Friction and bounciness; null means the default (friction 0.6, no bounce).</summary>
    public PhysicsMaterial? material
    {
        get => sharedMaterial;
        set
        {
            sharedMaterial = value;
            world?.OnMaterialChanged(this);
        }
    }

    /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? attachedRigidbody => body;

    /// <summary>The world-space box around the collider (empty at the origin while it is not enabled).</summary>
    public virtual Bounds bounds
    {
        get
        {
            if (shapes.Count == 0)
            {
                var p = owner is null ? Vector3.Zero : transform.Position;
                return new Bounds(p, Vector3.Zero);
            }

            var box = shapes[0].WorldBoundingBox;
            for (var i = 1; i < shapes.Count; i++)
            {
                var other = shapes[i].WorldBoundingBox;
                box = JBoundingBox.CreateMerged(box, other);
            }

            return Bounds.FromMinMax(box.Min.ToNumerics(), box.Max.ToNumerics());
        }
    }

    internal int Layer => owner!.Layer;

    internal float Friction => sharedMaterial?.friction ?? PhysicsMaterial.DefaultFriction;

    internal float Bounciness => Math.Clamp(sharedMaterial?.bounciness ?? 0f, 0f, 1f);

    /// <summary>Casts a ray against this collider only.</summary>
    public virtual bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        var dir = MathUtil.NormalizeSafe(direction);
        if (dir == Vector3.Zero || shapes.Count == 0)
        {
            return false;
        }

        var o = origin.ToJitter();
        var d = dir.ToJitter();
        var best = maxDistance;
        var found = false;
        foreach (var s in shapes)
        {
            if (s.RayCast(o, d, out var n, out var lambda) && lambda > 0 && lambda <= best)
            {
                best = lambda;
                found = true;
                hit = new RaycastHit
                {
                    collider = this,
                    distance = lambda,
                    point = origin + (dir * lambda),
                    normal = n.ToNumerics(),
                    triangleIndex = s is TriangleShape t ? t.Index : -1,
                };
            }
        }

        return found;
    }

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity) => Raycast(ray.Origin, ray.Direction, out hit, maxDistance);

    /// <summary>The point of this collider nearest to <paramref name="position"/> (the position itself when inside).</summary>
    public virtual Vector3 ClosestPoint(Vector3 position)
    {
        var bestDistance = float.MaxValue;
        var best = position;
        var point = default(PointSupport);
        var identity = JQuaternion.Identity;
        var p = position.ToJitter();
        foreach (var s in shapes)
        {
            var rb = s.RigidBody;
            var q = rb.Orientation;
            var x = rb.Position;
            if (!NarrowPhase.Distance(point, s, identity, q, p, x, out _, out var pointB, out _, out var distance))
            {
                continue;
            }

            if (distance <= 0)
            {
                return position;
            }

            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = pointB.ToNumerics();
            }
        }

        return best;
    }

    protected internal override void OnEnable() => PhysicsWorld.Get(Context).AddCollider(this);

    protected internal override void OnDisable() => world?.RemoveCollider(this);

    /// <summary>Builds the shape again after a change of size or form.</summary>
    internal void ShapeChanged() => world?.OnShapeChanged(this);

    // ---- shape building ----------------------------------------------------------------------

    /// <summary>The centre of the collider's own frame in its object's space.</summary>
    internal virtual Vector3 LocalCenter => Vector3.Zero;

    /// <summary>The rotation from the Jitter primitive's axes to the object's axes (capsules along X or Z).</summary>
    internal virtual Quaternion LocalAxis => Quaternion.Identity;

    /// <summary>Volume with the object's world scale, used to weigh the centre of mass of a compound body.</summary>
    internal abstract float Volume(Vector3 scale);

    /// <summary>The primitive centred on the collider's own frame, with the world scale applied.</summary>
    internal virtual RigidBodyShape? CreatePrimitive(Vector3 scale) => null;

    /// <summary>Whether the collider makes Jitter shapes (a wheel or a terrain does not).</summary>
    internal virtual bool HasShapes => true;

    /// <summary>
    /// Adds this collider's shapes for a body at <paramref name="bodyPosition"/>/<paramref name="bodyRotation"/>.
    /// With <paramref name="attached"/> false the body is the collider's own, placed at <see cref="StaticPose"/>.
    /// </summary>
    internal virtual void BuildShapes(List<RigidBodyShape> into, bool attached, Vector3 bodyPosition, Quaternion bodyRotation)
    {
        var scale = Abs(transform.LossyScale);
        var primitive = CreatePrimitive(scale);
        if (primitive is null)
        {
            return;
        }

        if (!attached)
        {
            into.Add(primitive);
            return;
        }

        var inv = Quaternion.Inverse(bodyRotation);
        var offset = Vector3.Transform(transform.TransformPoint(LocalCenter) - bodyPosition, inv);
        var rot = Quaternion.Normalize(inv * transform.Rotation * LocalAxis);
        into.Add(new OwnedTransformedShape(this, primitive, offset.ToJitter(), rot.ToJitterMatrix()));
    }

    /// <summary>The pose of the collider's own static body.</summary>
    internal virtual void StaticPose(out Vector3 position, out Quaternion rotation)
    {
        position = transform.TransformPoint(LocalCenter);
        rotation = Quaternion.Normalize(transform.Rotation * LocalAxis);
    }

    internal static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));

    internal static float MaxComponent(Vector3 v) => MathF.Max(v.X, MathF.Max(v.Y, v.Z));

    /// <summary>A single point, for distance queries.</summary>
    private struct PointSupport : ISupportMappable
    {
        public readonly void SupportMap(in JVector direction, out JVector result) => result = JVector.Zero;

        public readonly void GetCenter(out JVector point) => point = JVector.Zero;
    }
}
