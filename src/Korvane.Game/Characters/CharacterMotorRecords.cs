namespace Korvane.Game;

/// <summary>The capsule of one body stance (standing, crouching, prone) and where the first-person eye sits in it.</summary>
[Serialized]
public sealed class MotorPreset
{
    /// <summary>Capsule centre relative to the character's position.</summary>
    public Vector3 Center = new(0, 0.9f, 0);

    /// <summary>Capsule height, round ends included.</summary>
    public float Height = 1.8f;

    /// <summary>Capsule radius.</summary>
    public float Redius = 0.3f;

    /// <summary>First-person camera offset for the stance.</summary>
    public Vector3 FPSCamOffset = new(0, 1.5f, 0);
}

/// <summary>What a character keeps of the platform it stood on when it leaves it by jumping or falling.</summary>
public enum MovementTransferOnJump
{
    /// <summary>Nothing: the jump starts from rest relative to the world.</summary>
    None,

    /// <summary>The platform's velocity at take-off is added once and then fades with air control.</summary>
    InitTransfer,

    /// <summary>The platform's velocity is kept for the whole jump.</summary>
    PermaTransfer,

    /// <summary>The character keeps moving with the platform even in the air.</summary>
    PermaLocked,
}

/// <summary>The motion state of a motor.</summary>
[Serialized]
public sealed class CharacterMotorMovement
{
    /// <summary>What the capsule touched in the last move.</summary>
    public CollisionFlags collisionFlags;

    /// <summary>Velocity achieved by the last move (m/s).</summary>
    public Vector3 velocity;

    /// <summary>Velocity taken over from a platform at take-off.</summary>
    public Vector3 frameVelocity;

    /// <summary>Where the capsule last touched ground in a move.</summary>
    public Vector3 hitPoint;

    /// <summary>The ground contact point of the move before.</summary>
    public Vector3 lastHitPoint = new(float.PositiveInfinity, 0, 0);
}

/// <summary>Jump settings and the state of the jump in progress.</summary>
[Serialized]
public sealed class CharacterMotorJumping
{
    public bool enabled = true;

    /// <summary>Height of a tap of the jump button (m).</summary>
    public float baseHeight = 1.6f;

    /// <summary>Extra height gained by holding the button (m).</summary>
    public float extraHeight = 1.6f;

    /// <summary>How far a jump leans toward the ground normal on walkable ground.</summary>
    public float perpAmount = 2f;

    /// <summary>How far a jump leans toward the ground normal on ground too steep to walk.</summary>
    public float steepPerpAmount = 1.5f;

    public bool jumping;

    public bool holdingJumpButton;

    /// <summary>Game time at which the current jump started.</summary>
    public float lastStartTime;

    /// <summary>Game time at which the button went down; -100 while it is up.</summary>
    public float lastButtonDownTime = -100f;

    /// <summary>Direction of the current jump.</summary>
    public Vector3 jumpDir = Vector3.UnitY;
}

/// <summary>Riding moving platforms: the platform under the character and the anchors that carry it along.</summary>
[Serialized]
public sealed class CharacterMotorMovingPlatform
{
    public bool enabled = true;

    public MovementTransferOnJump movementTransfer = MovementTransferOnJump.PermaTransfer;

    /// <summary>What the last move touched as ground.</summary>
    public Transform? hitPlatform;

    /// <summary>The platform being ridden.</summary>
    public Transform? activePlatform;

    /// <summary>The foot anchor in the platform's space.</summary>
    public Vector3 activeLocalPoint;

    /// <summary>The foot anchor in the world after the last update.</summary>
    public Vector3 activeGlobalPoint;

    public Quaternion activeLocalRotation = Quaternion.Identity;

    public Quaternion activeGlobalRotation = Quaternion.Identity;

    /// <summary>The platform's transform one physics step ago.</summary>
    public Matrix4x4 lastMatrix = Matrix4x4.Identity;

    /// <summary>The platform's velocity at the foot anchor (m/s).</summary>
    public Vector3 platformVelocity;

    /// <summary>The platform was picked up in the last update; its velocity is not known yet.</summary>
    public bool newPlatform;
}

/// <summary>Sliding down ground too steep to walk.</summary>
[Serialized]
public sealed class CharacterMotorSliding
{
    public bool enabled = true;

    /// <summary>Speed of the slide (m/s).</summary>
    public float slidingSpeed = 15f;

    /// <summary>How much input across the slope steers the slide.</summary>
    public float sidewaysControl = 1f;

    /// <summary>How much input along the slope speeds up or brakes the slide.</summary>
    public float speedControl = 0.4f;
}
