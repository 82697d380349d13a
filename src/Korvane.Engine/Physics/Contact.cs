using System.Numerics;

namespace Korvane.Engine;

/// <summary>One point where two colliders touch, seen from one of them.</summary>
/// <param name="point">World position of the contact.</param>
/// <param name="normal">Unit normal pointing from the other collider towards this one.</param>
/// <param name="separation">Signed distance between the surfaces (negative while they overlap).</param>
/// <param name="thisCollider">The collider of the object receiving the callback.</param>
/// <param name="otherCollider">The collider it touches.</param>
public readonly record struct ContactPoint(Vector3 point, Vector3 normal, float separation, Collider thisCollider, Collider otherCollider);

/// <summary>
/// The touch between two solid colliders as one side sees it, passed to <see cref="Component.OnContactEnter"/>,
/// <see cref="Component.OnContactStay"/> and <see cref="Component.OnContactExit"/>. One instance per side of a
/// touching pair is kept and refreshed each fixed step; copy what you need to keep.
/// </summary>
public sealed class Contact
{
    internal readonly List<ContactPoint> points = [];

    internal Contact(Collider thisCollider, Collider other)
    {
        this.thisCollider = thisCollider;
        collider = other;
    }

    /// <summary>The collider of the receiving object that takes part in the touch.</summary>
    public Collider thisCollider { get; }

    /// <summary>The other collider.</summary>
    public Collider collider { get; }

    public Rigidbody? rigidbody => collider.attachedRigidbody;

    public Transform transform => collider.transform;

    public SceneObject sceneObject => collider.sceneObject;

    /// <summary>The contact points of the last step (none in an exit).</summary>
    public IReadOnlyList<ContactPoint> contacts => points;

    public int contactCount => points.Count;

    /// <summary>
    /// Velocity of this side relative to the other at the first contact point, measured before the step that
    /// produced the contact (so an enter reports the speed of impact).
    /// </summary>
    public Vector3 relativeVelocity { get; internal set; }

    /// <summary>Total impulse the other side applied to this one in the last solver step (N·s; a fixed step may take several).</summary>
    public Vector3 impulse { get; internal set; }

    public ContactPoint GetContact(int index) => points[index];
}
