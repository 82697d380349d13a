namespace Korvane.Game;

/// <summary>
/// The first-person controller of the player's character: turns the commands of the input readers into the
/// character's movement, stance and sprint, turns the body (yaw) and the head camera (pitch) with eased look
/// angles, handles aiming zoom, recoil kicks and speed boosts, and climbs ladders.
/// <para>Mouse sensitivity and inverted look come from the player's settings (<see cref="GameSettings"/>).</para>
/// <para>The triggers and the reload key reach the item in the first-person hands. Seated in a vehicle, the move
/// input drives it (<see cref="Drive"/>) and the seat holds the body; the get-out input leaves it
/// (<see cref="OutVehicle"/>). The parachute joins with its own feature.</para>
/// </summary>
public sealed class FPSController : Component
{
    /// <summary>The character on the same object.</summary>
    public CharacterSystem? character;

    /// <summary>Its motor.</summary>
    public CharacterMotor? motor;

    /// <summary>The last raw move input.</summary>
    public Vector3 inputDirection;

    /// <summary>Look input of this frame.</summary>
    public Vector2 mouseDirection;

    /// <summary>The view selector on the same object.</summary>
    public PlayerView? PlayerView;

    /// <summary>Look-speed factors set from the zoom each frame.</summary>
    public float sensitivityXMult = 1f, sensitivityYMult = 1f;

    /// <summary>Degrees per unit of look input.</summary>
    public float sensitivityX = 15f, sensitivityY = 15f;

    /// <summary>Smoothing speed of the look angles.</summary>
    public float DampingSpeed = 300f;

    /// <summary>Yaw limits.</summary>
    public float minimumX = -360f, maximumX = 360f;

    /// <summary>Pitch limits (replaced every frame by the stance's camera limits).</summary>
    public float minimumY = -60f, maximumY = 60f;

    /// <summary>Smoothed yaw and pitch (degrees).</summary>
    public float rotationX, rotationY;

    /// <summary>Target yaw and pitch (degrees).</summary>
    public float rotationXtemp, rotationYtemp;

    /// <summary>The object's local rotation when first active.</summary>
    public Quaternion originalRotation = Quaternion.Identity;

    /// <summary>Recoil added to yaw (x) and pitch (y), fading.</summary>
    public Vector2 kickPower;

    /// <summary>The normal field of view, read from the view camera when first active.</summary>
    public float fovTemp = 40f;

    /// <summary>The field of view being approached.</summary>
    public float fovTarget = 40f;

    /// <summary>First-person item offset while aiming.</summary>
    public Vector3 aimPosition;

    /// <summary>Aiming down the sight.</summary>
    public bool zooming;

    /// <summary>Not used.</summary>
    public float climbDirection;

    /// <summary>The head camera rig, or null.</summary>
    public FPSCamera? FPSCamera => PlayerView is not null && SceneObject.Exists(PlayerView.FPSCamera) ? PlayerView.FPSCamera : null;

    /// <summary>The view camera of the rig, or null.</summary>
    public Camera? ViewCamera => FPSCamera is { } rig && SceneObject.Exists(rig.MainCamera) ? rig.MainCamera : null;

    /// <summary>The transform whose position and forward aim shots and interaction rays (the body when there is no rig).</summary>
    public Transform RayPointer => FPSCamera is { } rig && SceneObject.Exists(rig.RayPointer) ? rig.RayPointer! : transform;

    /// <summary>
    /// The controller of the local player's living character, or null: the player manager's playing character
    /// when it has one, else the first such character in the loaded scenes (levels played without a manager).
    /// </summary>
    public static FPSController? FindLocal()
    {
        if (SceneObject.Exists(Korvane.playerManager) && SceneObject.Exists(Korvane.playerManager!.PlayingCharacter))
        {
            var playing = Korvane.playerManager.PlayingCharacter!.GetComponent<FPSController>();
            return playing is not null && CanBeLocal(playing) ? playing : null;
        }

        foreach (var c in SceneObject.FindAll<FPSController>())
        {
            if (CanBeLocal(c))
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>Whether <see cref="FindLocal"/> could answer this controller: enabled, on a living character of this peer's own.</summary>
    public static bool CanBeLocal(FPSController c) => c is { isActiveAndEnabled: true, character: { IsMine: true, IsAlive: true } };

    protected override void OnCreated() => FindCompanions();

    protected override void OnStart()
    {
        FindCompanions();
        if (GetComponent<Rigidbody>() is { } body)
        {
            body.constraints |= RigidbodyConstraints.FreezeRotation;
        }

        originalRotation = transform.LocalRotation;
        if (ViewCamera is { } view)
        {
            fovTemp = fovTarget = view.fieldOfView;
        }
    }

    private CharacterDriver? driver;

    private CharacterSkyDriving? skyDrive;

    private void FindCompanions()
    {
        character ??= GetComponent<CharacterSystem>();
        motor ??= GetComponent<CharacterMotor>();
        PlayerView ??= GetComponent<PlayerView>();
    }

    // ---- commands ------------------------------------------------------------------------------

    /// <summary>The vehicle handler on the same object, when there is one.</summary>
    public CharacterDriver? Driver => driver ??= GetComponent<CharacterDriver>();

    /// <summary>The parachute handler on the same object, when there is one.</summary>
    public CharacterSkyDriving? SkyDrive => skyDrive ??= GetComponent<CharacterSkyDriving>();

    /// <summary>Walks (and jumps) on foot; seated in a vehicle, drives it with (sideways, forward) and the jump as the brake.</summary>
    public void MoveCommand(Vector3 direction, bool jump)
    {
        if (Driver is { DrivingSeat: not null })
        {
            Drive(new Vector2(direction.X, direction.Z), jump);
            return;
        }

        Move(direction);
        if (motor is not null)
        {
            motor.inputJump = jump;
        }
    }

    /// <summary>
    /// Walks in a direction relative to the view: the input has a quadratic response (half deflection, a
    /// quarter of the speed; beyond full counts as full). In the free view the body first turns to the orbit
    /// camera's heading.
    /// </summary>
    public void Move(Vector3 directionVector)
    {
        if (character is null)
        {
            return;
        }

        inputDirection = directionVector;
        var d = directionVector;
        if (d != Vector3.Zero)
        {
            var l = d.Length();
            var m = MathF.Min(1f, l);
            d = d / l * (m * m);
        }

        if (PlayerView is { View: PlayerViewType.FreeView } view && view.FreeOrbit is { } orbit)
        {
            var yaw = orbit.transform.EulerAngles.Y;
            transform.Rotation = MathUtil.Euler(0, yaw, 0);
            rotationX = rotationXtemp = yaw;
        }

        if (character.Swimmer is { } swimmer)
        {
            swimmer.LookPitch = rotationY;
        }

        var source = ViewCamera is { } cam ? cam.transform.Rotation : transform.Rotation;
        var heading = MathUtil.Euler(0, MathUtil.ToEuler(source).Y, 0);
        character.MoveTo(Vector3.Transform(d, heading));
    }

    /// <summary>Drives the vehicle the character sits in: steering, throttle and the brake go to the host.</summary>
    public void Drive(Vector2 axis, bool jump) => Driver?.Drive(axis, jump);

    /// <summary>Opens the parachute while falling, and leaves the vehicle the character sits in.</summary>
    public void OutVehicle()
    {
        SkyDrive?.ReleaseParachute();
        Driver?.OutVehicle();
    }

    /// <summary>After leaving a seat: the look keeps the heading the body has now instead of turning back.</summary>
    public void FaceCurrentHeading()
    {
        originalRotation = MathUtil.Euler(0, transform.EulerAngles.Y, 0);
        FixedRotation();
    }

    public void Sprint(bool sprint)
    {
        if (character is not null)
        {
            character.Sprint = sprint;
        }
    }

    public void Jump(bool jump)
    {
        if (motor is not null)
        {
            motor.inputJump = jump;
        }
    }

    /// <summary>Look input: turns the view, or the orbit camera in the free view.</summary>
    public void Aim(Vector2 direction)
    {
        if (PlayerView is { View: PlayerViewType.FreeView } view)
        {
            if (view.FreeOrbit is { isActiveAndEnabled: true } orbit)
            {
                orbit.Aim(direction);
                orbit.Target = sceneObject;
            }

            return;
        }

        mouseDirection = direction;
    }

    /// <summary>First person ↔ third person.</summary>
    public void SwithView() => PlayerView?.SwithView();

    /// <summary>Over the other shoulder.</summary>
    public void SwithSideView() => PlayerView?.SwithViewSide();

    public void Sit() => character?.Sit();

    /// <summary>In deep water, goes down while <paramref name="dive"/> is held (the crouch button).</summary>
    public void Dive(bool dive)
    {
        if (character?.Swimmer is { } swimmer)
        {
            swimmer.Diving = dive;
        }
    }

    /// <summary>The item in the hands, when it works now: swimming leaves only a pistol or a hand weapon working.</summary>
    private FPSItemEquipment? WorkingItem =>
        HeldItem is { } held && (character?.Swimmer is not { Swimming: true } || CharacterSwimming.HandsAllow(held)) ? held : null;

    public void Prone() => character?.Prone();

    /// <summary>The item in the first-person hands, or null.</summary>
    public FPSItemEquipment? HeldItem =>
        character?.inventory?.FPSEquipment is { } held && SceneObject.Exists(held) ? held : null;

    /// <summary>The item in the first-person hands, or null.</summary>
    public FPSItemEquipment? FPSItem() => HeldItem;

    /// <summary>
    /// Takes into the hands what the body carries at a kind of point (the rifle on the back, the pistol or the
    /// axe at the belt, a grenade), or for <see cref="EquipType.Use"/> the first thing to eat, drink or apply;
    /// false when there is nothing of the kind.
    /// </summary>
    public bool TakeIntoHands(EquipType kind)
    {
        if (character?.inventory is not { } bag)
        {
            return false;
        }

        var slot = kind == EquipType.Use
            ? bag.Items.Find(s => s.Item?.ItemFPS is FPSItemUsing && s.Num > 0)
            : Array.Find(bag.itemStickers, s => s.equipType == kind && s.itemCollector is { Num: > 0 })?.itemCollector
              ?? bag.Items.Find(s => s.Num > 0 && s.Item?.ItemEquip?.itemType == kind);
        if (slot is null || slot.InUse)
        {
            return false;
        }

        bag.ToggleUseEquipped(slot);
        return true;
    }

    /// <summary>The primary trigger of the item in hand: pulled while <paramref name="fire"/>, else released.</summary>
    public void Trigger1(bool fire)
    {
        if (WorkingItem is not { } held)
        {
            return;
        }

        if (fire)
        {
            held.Trigger();
        }
        else
        {
            held.OnTriggerRelease();
        }
    }

    /// <summary>The secondary trigger (aim, or a gentle throw) of the item in hand: pressed when <paramref name="fire"/>, else released.</summary>
    public void Trigger2(bool fire)
    {
        if (WorkingItem is not { } held)
        {
            return;
        }

        if (fire)
        {
            held.Trigger2();
        }
        else
        {
            held.OnTrigger2Release();
        }
    }

    /// <summary>Reloads the item in hand.</summary>
    public void Reload() => HeldItem?.Reload();

    /// <summary>Uses what the ray pointer points at (pick up, open).</summary>
    public void Interactive()
    {
        if (character is not null)
        {
            var ray = RayPointer;
            character.Interactive(ray.Position, ray.Forward);
        }
    }

    /// <summary>Asks what the ray pointer points at for its information.</summary>
    public void Checking()
    {
        if (character is not null)
        {
            var ray = RayPointer;
            character.Checking(ray.Position, ray.Forward);
        }
    }

    /// <summary>Aims with a field of view, or stops aiming (each call toggles).</summary>
    public void Zoom(float zoom)
    {
        fovTarget = zoom;
        zooming = !zooming;
    }

    /// <summary>Aims with a field of view and an item offset, or stops aiming (each call toggles).</summary>
    public void Zoom(float zoom, Vector3 offset)
    {
        fovTarget = zoom;
        aimPosition = offset;
        zooming = !zooming;
        if (!zooming)
        {
            aimPosition = Vector3.Zero;
        }
    }

    /// <summary>Recoil: yaw (x) and pitch (y) offsets that fade.</summary>
    public void Kick(Vector2 power) => kickPower = power;

    public void Stun(float val) => kickPower.Y = val;

    /// <summary>Shows or hides the view camera.</summary>
    public void HideGun(bool visible)
    {
        if (ViewCamera is { } cam)
        {
            cam.enabled = visible;
        }
    }

    /// <summary>Multiplies the motor's speed; the boost fades back to 1.</summary>
    public void Boost(float mult)
    {
        if (motor is not null)
        {
            motor.boostMults = mult;
        }
    }

    /// <summary>Climbs (or, negative, descends) at this many metres a second; called by ladders.</summary>
    public void Climb(float speed) => motor?.Climb(speed);

    /// <summary>Straight ahead and level: for passengers seated in a vehicle.</summary>
    public void FixedRotation()
    {
        mouseDirection = Vector2.Zero;
        rotationX = rotationY = rotationXtemp = rotationYtemp = 0;
    }

    // ---- look ----------------------------------------------------------------------------------

    protected override void OnUpdate()
    {
        if (character is null || !character.IsMine || !(MouseLock.MouseLocked || MouseLock.IsMobileControl))
        {
            return;
        }

        var dt = Time.deltaTime;
        var factor = 1f;
        if (!zooming)
        {
            fovTarget = fovTemp;
        }
        else if (fovTemp != 0)
        {
            factor = fovTarget / fovTemp;
        }

        sensitivityXMult = sensitivityYMult = factor;
        if (ViewCamera is { } view)
        {
            view.fieldOfView += (fovTarget - view.fieldOfView) * 0.5f;
        }

        if (FPSCamera is { } rig)
        {
            rig.aimOffset = aimPosition;
            rig.zooming = zooming;
        }

        if (motor is not null)
        {
            motor.boostMults += (1 - motor.boostMults) * dt;
        }

        kickPower -= kickPower / 20f;

        // The player's settings: a sensitivity factor and, when inverted, moving up looks down.
        var settings = GameSettings.Sensitivity;
        var invert = GameSettings.InvertLook ? -1f : 1f;
        rotationXtemp += mouseDirection.X * sensitivityX * sensitivityXMult * settings;
        rotationYtemp += mouseDirection.Y * sensitivityY * sensitivityYMult * settings * invert;
        mouseDirection = Vector2.Zero;

        var follow = MathUtil.Clamp01(DampingSpeed * dt);
        rotationX += (rotationXtemp - rotationX) * follow;
        rotationY += (rotationYtemp - rotationY) * follow;
        if (rotationX >= 360 || rotationX <= -360)
        {
            rotationX = rotationXtemp = 0;
        }

        var stance = character.MovementIndex;
        if (stance < character.MovementPreset.Length && character.MovementPreset[stance] is { } preset)
        {
            maximumY = preset.FPSCameraMaxY;
            minimumY = preset.FPSCameraMinY;
        }

        rotationX = ClampAngle(rotationX, minimumX, maximumX);
        rotationY = ClampAngle(rotationY, minimumY, maximumY);
        rotationYtemp = ClampAngle(rotationYtemp, minimumY, maximumY);

        var yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (rotationX + kickPower.X) * MathUtil.Deg2Rad);

        // About the left axis: a positive pitch looks up.
        var pitch = Quaternion.CreateFromAxisAngle(-Vector3.UnitX, (rotationY + kickPower.Y) * MathUtil.Deg2Rad);
        if (Driver is { DrivingSeat: not null })
        {
            // The seat holds the body; only the head looks round.
            if (FPSCamera is { } seatedHead)
            {
                seatedHead.transform.LocalRotation = yaw * pitch;
            }
        }
        else if (FPSCamera is { } head)
        {
            head.transform.LocalRotation = pitch;
            transform.LocalRotation = originalRotation * yaw;
        }
        else
        {
            transform.LocalRotation = originalRotation * yaw * pitch;
        }
    }

    /// <summary>Wraps once by 360° into [-360, 360], then clamps.</summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f)
        {
            angle += 360f;
        }

        if (angle > 360f)
        {
            angle -= 360f;
        }

        return Math.Clamp(angle, min, max);
    }
}
