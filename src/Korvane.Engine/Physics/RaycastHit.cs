using System.Numerics;

namespace Korvane.Engine;

/// <summary>Where a ray or a swept shape met a collider.</summary>
public struct RaycastHit
{
    /// <summary>The collider that was hit.</summary>
    public Collider collider;

    /// <summary>The point of contact in world space (on the hit collider's surface).</summary>
    public Vector3 point;

    /// <summary>The surface normal at the point, facing the caster.</summary>
    public Vector3 normal;

    /// <summary>Distance along the cast direction from the origin to the hit.</summary>
    public float distance;

    /// <summary>For mesh and terrain colliders, the index of the triangle hit; otherwise -1.</summary>
    public int triangleIndex;

    /// <summary>The rigid body the collider is attached to, if any.</summary>
    public readonly Rigidbody? rigidbody => collider?.attachedRigidbody;

    /// <summary>The transform of the hit collider's object.</summary>
    public readonly Transform transform => collider.transform;

    public readonly SceneObject sceneObject => collider.sceneObject;

    public override readonly string ToString() => $"{collider} at {point} (distance {distance})";
}
