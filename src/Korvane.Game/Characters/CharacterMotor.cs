namespace Korvane.Game;

/// <summary>
/// Moves a character's <see cref="CharacterCollider"/>: turns the requested direction
/// (<see cref="inputMoveDirection"/>) and the jump button (<see cref="inputJump"/>) into velocity with
/// acceleration limits, gravity (doubled in the air), jumps, sliding down ground too steep to walk, riding
/// moving platforms and climbing ladders, and keeps track of the ground under the capsule.
/// <para>On a peer that only shows the character (<see cref="isEnabled"/> false) it never moves the capsule:
/// one downward ray keeps <see cref="grounded"/> up to date for the animations.</para>
/// It tells its object "OnJump", "OnFall" and "OnLand" as named messages. The motor carries the character
/// on platforms itself, so the collider's own platform riding is switched off.
/// </summary>
public sealed class CharacterMotor : Component
{
    /// <summary>Jumps are taken when the button went down at most this long before the ground was reached.</summary>
    public const float JumpBufferTime = 0.2f;

    private const int GroundRayCapacity = 8;

    private const float ClimbLift = 1e-4f;

    /// <summary>Input is obeyed.</summary>
    public bool canControl = true;

    /// <summary>This peer simulates the motor; otherwise only the ground test runs.</summary>
    public bool isEnabled = true;

    /// <summary>Speed boost factor.</summary>
    public float boostMults = 1f;

    public float maxForwardSpeed = 5f;

    public float maxSidewaysSpeed = 5f;

    public float maxBackwardsSpeed = 5f;

    /// <summary>The capsule of each stance, indexed by <see cref="MovementIndex"/>.</summary>
    public MotorPreset[] MotorPreset = [new MotorPreset()];

    /// <summary>Stance, copied from the character every frame.</summary>
    public int MovementIndex;

    /// <summary>Simulate in the physics step instead of once per frame.</summary>
    public bool useFixedUpdate = true;

    /// <summary>Speed factor by the slope angle (degrees) of the current velocity.</summary>
    public FloatCurve slopeSpeedMultiplier = new(new CurveKey(-90, 1), new CurveKey(0, 1), new CurveKey(90, 0));

    public float maxGroundAcceleration = 30f;

    public float maxAirAcceleration = 20f;

    public float gravity = 10f;

    public float maxFallSpeed = 20f;

    /// <summary>Requested movement in world space: a direction of length up to 1, scaled by the character's speed.</summary>
    public Vector3 inputMoveDirection;

    /// <summary>The jump button is held.</summary>
    public bool inputJump;

    /// <summary>Climbing during this update (set by <see cref="Climb"/>).</summary>
    public bool climb;

    public CharacterMotorMovement movement = new();

    public CharacterMotorJumping jumping = new();

    public CharacterMotorMovingPlatform movingPlatform = new();

    public CharacterMotorSliding sliding = new();

    /// <summary>Standing on ground.</summary>
    public bool grounded = true;

    public Vector3 groundNormal;

    public Vector3 lastGroundNormal;

    public CharacterCollider? controller;

    /// <summary>The physics layer number (not a mask) that the remote ground test looks at.</summary>
    public int layerMask = 8;

    /// <summary>A ground contact was registered during the current update's move; cleared at the end of every update.</summary>
    public bool ongroundtest;

    private RaycastHit[] groundHits = [];

    private readonly List<Collider> ignored = [];
    private CharacterSwimming? swimming;
    private bool touchedGroundBefore;

    protected override void OnCreated()
    {
        controller = GetComponent<CharacterCollider>();
        swimming = GetComponent<CharacterSwimming>();
        if (controller is not null)
        {
            controller.rideMovingPlatforms = false;
        }
    }

    protected override void OnStart() => IgnoreOwnColliders();

    protected override void OnDestroy()
    {
        if (controller is not null && Context.GetService<PhysicsWorld>() is { } world)
        {
            foreach (var own in ignored)
            {
                world.IgnoreCollision(controller, own, false);
            }
        }

        ignored.Clear();
    }

    protected override void OnPhysicsStep()
    {
        var dt = Time.deltaTime;
        if (movingPlatform.enabled)
        {
            var platform = movingPlatform.activePlatform;
            if (platform is not null && platform.IsAlive)
            {
                if (!movingPlatform.newPlatform && dt > 0)
                {
                    var now = platform.TransformPoint(movingPlatform.activeLocalPoint);
                    var before = Vector3.Transform(movingPlatform.activeLocalPoint, movingPlatform.lastMatrix);
                    movingPlatform.platformVelocity = (now - before) / dt;
                }

                movingPlatform.lastMatrix = platform.LocalToWorldMatrix;
                movingPlatform.newPlatform = false;
            }
            else
            {
                movingPlatform.platformVelocity = Vector3.Zero;
            }
        }

        if (useFixedUpdate)
        {
            Simulate(dt);
        }
    }

    protected override void OnUpdate()
    {
        if (!useFixedUpdate)
        {
            Simulate(Time.deltaTime);
        }
    }

    // ---- operations ---------------------------------------------------------------------------

    /// <summary>Clears the jump button and the requested direction.</summary>
    public void Reset()
    {
        inputJump = false;
        inputMoveDirection = Vector3.Zero;
    }

    /// <summary>Climbs for this update at <paramref name="speed"/> m/s (negative goes down).</summary>
    public void Climb(float speed)
    {
        climb = true;
        transform.Position += Vector3.UnitY * (speed * Time.deltaTime);
    }

    public void SetControllable(bool controllable) => canControl = controllable;

    /// <summary>Launches the character (an explosion, a vehicle's push): airborne at once with this velocity.</summary>
    public void SetVelocitys(Vector3 velocity)
    {
        grounded = false;
        movement.velocity = velocity;
        movement.frameVelocity = Vector3.Zero;
        SendMessage("OnExternalVelocity");
    }

    public bool IsJumping() => jumping.jumping;

    public bool IsSliding() => grounded && sliding.enabled && TooSteep();

    public bool IsTouchingCeiling() => (movement.collisionFlags & CollisionFlags.Above) != 0;

    public bool IsGrounded() => grounded;

    public Vector3 GetDirection() => inputMoveDirection;

    /// <summary>The ground under the character is steeper than the collider's slope limit.</summary>
    public bool TooSteep() => groundNormal.Y <= MathF.Cos((controller?.slopeLimit ?? 45f) * MathUtil.Deg2Rad);

    /// <summary>
    /// The speed limit in a local direction: forward, sideways and backward limits joined by an ellipse, so
    /// straight sideways gives <see cref="maxSidewaysSpeed"/> and straight forward <see cref="maxForwardSpeed"/>.
    /// </summary>
    public float MaxSpeedInDirection(Vector3 desiredMovementDirection)
    {
        var d = desiredMovementDirection;
        if (d == Vector3.Zero || maxSidewaysSpeed == 0)
        {
            return 0;
        }

        var f = d.Z > 0 ? maxForwardSpeed : maxBackwardsSpeed;
        var zAxisEllipseMultiplier = f * boostMults / maxSidewaysSpeed * boostMults;
        if (zAxisEllipseMultiplier == 0)
        {
            return d.X == 0 ? 0 : maxSidewaysSpeed * boostMults;
        }

        var temp = MathUtil.NormalizeSafe(new Vector3(d.X, 0, d.Z / zAxisEllipseMultiplier));
        return new Vector3(temp.X, 0, temp.Z * zAxisEllipseMultiplier).Length() * maxSidewaysSpeed * boostMults;
    }

    // ---- the update ----------------------------------------------------------------------------

    private float Now => Context.Time.InFixedStep ? (float)Context.Time.FixedTime : (float)Context.Time.Time;

    private void Simulate(float dt)
    {
        var c = controller;
        if (c is null || dt <= 0)
        {
            return;
        }

        ApplyPreset(c);
        if (!isEnabled)
        {
            GroundTest(c);
            return;
        }

        if (!c.isActiveAndEnabled)
        {
            return;
        }

        if (swimming is not null && swimming.enabled && swimming.Refresh())
        {
            Swim(c, swimming, dt);
            return;
        }

        var velocity = movement.velocity;
        velocity = ApplyInputVelocityChange(velocity, dt);
        velocity = ApplyGravityAndJumping(velocity, dt);

        if (MoveWithPlatform())
        {
            var platform = movingPlatform.activePlatform!;
            var carry = platform.TransformPoint(movingPlatform.activeLocalPoint) - movingPlatform.activeGlobalPoint;
            if (carry != Vector3.Zero)
            {
                c.Move(carry);
            }

            var turned = platform.Rotation * movingPlatform.activeLocalRotation * Quaternion.Inverse(movingPlatform.activeGlobalRotation);
            var yaw = MathUtil.ToEuler(turned).Y;
            if (MathF.Abs(MathUtil.DeltaAngle(0, yaw)) > 1e-4f)
            {
                transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathUtil.Deg2Rad) * transform.Rotation;
            }
        }

        var lastPosition = transform.Position;
        var offset = velocity * dt;
        var pushDown = MathF.Max(c.stepOffset, new Vector2(offset.X, offset.Z).Length());
        if (grounded)
        {
            offset -= pushDown * Vector3.UnitY;
        }

        if (climb)
        {
            // No vertical part: the ladder lifts the character. The least rise keeps the collider from snapping a
            // grounded move back down to the floor.
            offset.Y = ClimbLift;
            if (Vector3.Dot(velocity, transform.Forward) < 0 && !ongroundtest && !touchedGroundBefore)
            {
                // Backing away from a ladder is only possible from its foot (where the last move stood on ground).
                offset.X = 0;
                offset.Z = 0;
            }
        }

        movingPlatform.hitPlatform = null;
        groundNormal = Vector3.Zero;
        movement.collisionFlags = c.Move(offset);
        movement.lastHitPoint = movement.hitPoint;
        lastGroundNormal = groundNormal;
        if (movingPlatform.enabled && movingPlatform.activePlatform != movingPlatform.hitPlatform && movingPlatform.hitPlatform is { } touched)
        {
            movingPlatform.activePlatform = touched;
            movingPlatform.lastMatrix = touched.LocalToWorldMatrix;
            movingPlatform.newPlatform = true;
        }

        var requestedHorizontal = new Vector3(velocity.X, 0, velocity.Z);
        var achieved = (transform.Position - lastPosition) / dt;
        if (requestedHorizontal == Vector3.Zero)
        {
            movement.velocity = new Vector3(0, achieved.Y, 0);
        }
        else
        {
            var along = Vector3.Dot(new Vector3(achieved.X, 0, achieved.Z), requestedHorizontal) / requestedHorizontal.LengthSquared();
            movement.velocity = (requestedHorizontal * MathUtil.Clamp01(along)) + (achieved.Y * Vector3.UnitY);
        }

        if (movement.velocity.Y < velocity.Y - 0.001f)
        {
            if (movement.velocity.Y < 0)
            {
                movement.velocity.Y = velocity.Y;
            }
            else
            {
                jumping.holdingJumpButton = false;
            }
        }

        if (grounded && !GroundNormalHolds())
        {
            grounded = false;
            if (movingPlatform.enabled && TransfersPlatformVelocity())
            {
                movement.frameVelocity = movingPlatform.platformVelocity;
                movement.velocity += movingPlatform.platformVelocity;
            }

            SendMessage("OnFall");
            transform.Position += pushDown * Vector3.UnitY;
        }
        else if (!grounded && GroundNormalHolds())
        {
            grounded = true;
            jumping.jumping = false;
            if (movingPlatform.enabled && TransfersPlatformVelocity())
            {
                movement.velocity -= movingPlatform.platformVelocity;
            }

            SendMessage("OnLand");
        }

        if (MoveWithPlatform())
        {
            var platform = movingPlatform.activePlatform!;
            movingPlatform.activeGlobalPoint = transform.Position + (Vector3.UnitY * (c.center.Y - (c.height * 0.5f) + c.radius));
            movingPlatform.activeLocalPoint = platform.InverseTransformPoint(movingPlatform.activeGlobalPoint);
            movingPlatform.activeGlobalRotation = transform.Rotation;
            movingPlatform.activeLocalRotation = Quaternion.Inverse(platform.Rotation) * movingPlatform.activeGlobalRotation;
        }

        // Whether this move ended on something, for the ladder rule of the next update.
        touchedGroundBefore = ongroundtest || (movement.collisionFlags & CollisionFlags.Below) != 0;
        ongroundtest = false;
        climb = false;
    }

    /// <summary>
    /// One step in deep water: the swimmer's own velocity, no gravity, no push down to the ground and no jumps;
    /// the character is never grounded while it swims.
    /// </summary>
    private void Swim(CharacterCollider c, CharacterSwimming swimmer, float dt)
    {
        if (!canControl)
        {
            inputMoveDirection = Vector3.Zero;
        }

        var velocity = swimmer.Velocity(movement.velocity, inputMoveDirection, inputJump && canControl, dt);
        var lastPosition = transform.Position;
        groundNormal = Vector3.Zero;
        movement.collisionFlags = c.Move(velocity * dt);
        movement.velocity = (transform.Position - lastPosition) / dt;
        swimmer.AfterMove(movement.collisionFlags, inputMoveDirection);
        lastGroundNormal = groundNormal;
        grounded = false;
        jumping.jumping = false;
        jumping.holdingJumpButton = false;
        movingPlatform.activePlatform = null;
        touchedGroundBefore = false;
        ongroundtest = false;
        climb = false;
    }

    /// <summary>Gives the collider the capsule of the current stance (only when it differs: a new shape is rebuilt).</summary>
    private void ApplyPreset(CharacterCollider c)
    {
        if (MovementIndex < 0 || MovementIndex >= MotorPreset.Length || MotorPreset[MovementIndex] is not { } preset || !c.enabled)
        {
            return;
        }

        if (c.height != preset.Height)
        {
            c.height = preset.Height;
        }

        if (c.center != preset.Center)
        {
            c.center = preset.Center;
        }

        if (c.radius != preset.Redius)
        {
            c.radius = preset.Redius;
        }
    }

    /// <summary>A character this peer does not simulate: grounded when a ray straight down meets something that is not part of it.</summary>
    private void GroundTest(CharacterCollider c)
    {
        grounded = false;
        if (groundHits.Length == 0)
        {
            groundHits = new RaycastHit[GroundRayCapacity];
        }

        var origin = transform.Position + c.center + new Vector3(0, 0.01f, 0);
        var length = (c.height * 0.5f) + c.stepOffset + 0.01f;
        var mask = layerMask is >= 0 and < 32 ? 1 << layerMask : 0;
        var count = Physics.RaycastNonAlloc(origin, -Vector3.UnitY, groundHits, length, mask, QueryTriggerInteraction.Ignore);
        var root = transform.Root;
        for (var i = 0; i < count; i++)
        {
            if (groundHits[i].collider is { } hit && hit.transform.Root != root)
            {
                grounded = true;
                break;
            }
        }

        Array.Clear(groundHits, 0, count);
    }

    private Vector3 ApplyInputVelocityChange(Vector3 velocity, float dt)
    {
        if (!canControl)
        {
            inputMoveDirection = Vector3.Zero;
        }

        Vector3 desired;
        if (grounded && TooSteep())
        {
            var downhill = MathUtil.NormalizeSafe(new Vector3(groundNormal.X, 0, groundNormal.Z));
            var along = downhill * Vector3.Dot(inputMoveDirection, downhill);
            desired = (downhill + (along * sliding.speedControl) + ((inputMoveDirection - along) * sliding.sidewaysControl)) * sliding.slidingSpeed;
        }
        else
        {
            desired = DesiredHorizontalVelocity();
        }

        if (movingPlatform.enabled && movingPlatform.movementTransfer == MovementTransferOnJump.PermaTransfer)
        {
            desired += movement.frameVelocity * 10f;
            desired.Y = 0;
        }

        if (grounded)
        {
            desired = AlongGround(desired, groundNormal);
        }
        else
        {
            velocity.Y = 0;
        }

        if (desired != Vector3.Zero && velocity != Vector3.Zero
            && Vector3.Dot(Vector3.Normalize(desired), Vector3.Normalize(velocity)) < 0.9f)
        {
            // A sharp turn: half of the way at once, the rest within the acceleration limit.
            velocity = Vector3.Lerp(velocity, desired, 0.5f);
        }

        var maxChange = (grounded ? maxGroundAcceleration : maxAirAcceleration) * dt;
        var change = MathUtil.ClampMagnitude(desired - velocity, maxChange);
        if (grounded || canControl)
        {
            velocity += change;
        }

        if (grounded)
        {
            velocity.Y = MathF.Min(velocity.Y, 0);
        }

        return velocity;
    }

    private Vector3 DesiredHorizontalVelocity()
    {
        var local = transform.InverseTransformDirection(inputMoveDirection);
        var maxSpeed = MaxSpeedInDirection(local);
        if (grounded)
        {
            var v = movement.velocity;
            var slope = v == Vector3.Zero ? 0 : MathF.Asin(Math.Clamp(Vector3.Normalize(v).Y, -1f, 1f)) * MathUtil.Rad2Deg;
            maxSpeed *= slopeSpeedMultiplier.Evaluate(slope);
        }

        return transform.TransformDirection(local * maxSpeed);
    }

    /// <summary>A horizontal velocity turned to run along the ground, keeping its length.</summary>
    private static Vector3 AlongGround(Vector3 horizontal, Vector3 normal)
    {
        var sideways = Vector3.Cross(Vector3.UnitY, horizontal);
        return MathUtil.NormalizeSafe(Vector3.Cross(sideways, normal)) * horizontal.Length();
    }

    private Vector3 ApplyGravityAndJumping(Vector3 velocity, float dt)
    {
        if (climb)
        {
            return velocity;
        }

        var now = Now;
        if (!inputJump || !canControl)
        {
            jumping.holdingJumpButton = false;
            jumping.lastButtonDownTime = -100;
        }

        if (inputJump && jumping.lastButtonDownTime < 0 && canControl)
        {
            jumping.lastButtonDownTime = now;
        }

        if (grounded)
        {
            velocity.Y = MathF.Min(0, velocity.Y) - (gravity * dt);
        }
        else
        {
            velocity.Y = movement.velocity.Y - (2 * gravity * dt);
            if (jumping.jumping && jumping.holdingJumpButton && now < jumping.lastStartTime + (jumping.extraHeight / JumpSpeed(jumping.baseHeight)))
            {
                // Holding the button keeps gravity off the rise for a while: a higher jump.
                velocity += jumping.jumpDir * gravity * dt;
            }

            velocity.Y = MathF.Max(velocity.Y, -maxFallSpeed);
        }

        if (grounded)
        {
            if (jumping.enabled && canControl && now - jumping.lastButtonDownTime < JumpBufferTime)
            {
                grounded = false;
                jumping.jumping = true;
                jumping.lastStartTime = now;
                jumping.lastButtonDownTime = -100;
                jumping.holdingJumpButton = true;
                jumping.jumpDir = SlerpDirection(Vector3.UnitY, groundNormal, TooSteep() ? jumping.steepPerpAmount : jumping.perpAmount);
                velocity.Y = 0;
                velocity += jumping.jumpDir * JumpSpeed(jumping.baseHeight);
                if (movingPlatform.enabled && TransfersPlatformVelocity())
                {
                    movement.frameVelocity = movingPlatform.platformVelocity;
                    velocity += movingPlatform.platformVelocity;
                }

                SendMessage("OnJump");
            }
            else
            {
                jumping.holdingJumpButton = false;
            }
        }

        return velocity;
    }

    /// <summary>The take-off speed that reaches <paramref name="height"/> against gravity.</summary>
    private float JumpSpeed(float height) => MathF.Sqrt(2 * height * gravity);

    private bool TransfersPlatformVelocity() =>
        movingPlatform.movementTransfer is MovementTransferOnJump.InitTransfer or MovementTransferOnJump.PermaTransfer;

    private bool MoveWithPlatform() =>
        movingPlatform.enabled && (grounded || movingPlatform.movementTransfer == MovementTransferOnJump.PermaLocked)
        && movingPlatform.activePlatform is { } p && p.IsAlive;

    private bool GroundNormalHolds() => groundNormal.Y > 0.01f;

    /// <summary>Spherical interpolation between two directions, <paramref name="t"/> clamped to [0, 1].</summary>
    private static Vector3 SlerpDirection(Vector3 from, Vector3 to, float t)
    {
        if (to == Vector3.Zero)
        {
            return from;
        }

        var a = Vector3.Normalize(from);
        var b = Vector3.Normalize(to);
        t = MathUtil.Clamp01(t);
        var dot = Math.Clamp(Vector3.Dot(a, b), -1f, 1f);
        var angle = MathF.Acos(dot);
        if (angle < 1e-5f)
        {
            return a;
        }

        var s = MathF.Sin(angle);
        return (a * (MathF.Sin((1 - t) * angle) / s)) + (b * (MathF.Sin(t * angle) / s));
    }

    protected override void OnCharacterColliderHit(CharacterColliderHit hit)
    {
        if (hit.normal.Y > 0 && hit.normal.Y > groundNormal.Y && hit.moveDirection.Y < 0)
        {
            groundNormal = (hit.point - movement.lastHitPoint).LengthSquared() > 0.001f || lastGroundNormal == Vector3.Zero
                ? hit.normal
                : lastGroundNormal;
            movingPlatform.hitPlatform = hit.collider.transform;
            movement.hitPoint = hit.point;
            movement.frameVelocity = Vector3.Zero;
            ongroundtest = true;
        }
    }

    /// <summary>The capsule never collides with the character's own hit zones and body parts.</summary>
    private void IgnoreOwnColliders()
    {
        if (controller is null || ignored.Count > 0)
        {
            return;
        }

        foreach (var own in transform.Root.sceneObject.GetComponentsInChildren<Collider>(includeInactive: true))
        {
            if (own != controller)
            {
                Physics.IgnoreCollision(controller, own);
                ignored.Add(own);
            }
        }
    }
}
