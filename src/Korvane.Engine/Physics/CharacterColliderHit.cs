using System.Numerics;

namespace Korvane.Engine;

/// <summary>A collider that a <see cref="CharacterCollider"/> touched while moving, passed to <see cref="Component.OnCharacterColliderHit"/>.</summary>
public sealed class CharacterColliderHit
{
    internal CharacterColliderHit(CharacterCollider controller, Collider collider, Vector3 point, Vector3 normal, Vector3 moveDirection, float moveLength)
    {
        this.controller = controller;
        this.collider = collider;
        this.point = point;
        this.normal = normal;
        this.moveDirection = moveDirection;
        this.moveLength = moveLength;
    }

    /// <summary>The character collider that moved.</summary>
    public CharacterCollider controller { get; }

    /// <summary>The collider it touched.</summary>
    public Collider collider { get; }

    public Rigidbody? rigidbody => collider.attachedRigidbody;

    public SceneObject sceneObject => collider.sceneObject;

    public Transform transform => collider.transform;

    /// <summary>The contact point in world space.</summary>
    public Vector3 point { get; }

    /// <summary>The surface normal at the contact, facing the character.</summary>
    public Vector3 normal { get; }

    /// <summary>The direction the character was moving in when it touched (unit length).</summary>
    public Vector3 moveDirection { get; }

    /// <summary>How far the character travelled in that direction before the touch.</summary>
    public float moveLength { get; }
}
