namespace Korvane.Game;

/// <summary>
/// A firearm or melee weapon in the first-person hands. The trigger fires at <see cref="FireRate"/> (held for an
/// automatic, pressed again for a single-shot weapon); a shot spends a loaded round, draws an 8-bit seed and has
/// the holder send it through the host, where every peer casts the catalogue weapon's pellets from that seed.
/// Melee weapons are the same shot with a short <see cref="Distance"/> and no rounds. The loaded rounds live in the
/// inventory slot's tag, so they survive switching weapons and saving; a reload takes rounds from the bag a
/// clip at a time.
/// </summary>
public class FPSWeaponEquipment : FPSItemEquipment
{
    /// <summary>Seconds between pulling the trigger and the shot leaving, unless an animation event fires it.</summary>
    public const float ShotDelay = 0.3f;

    /// <summary>How long the muzzle flash object stays.</summary>
    public const float MuzzleLifeTime = 2f;

    /// <summary>How far ahead of the eyes a local tracer starts.</summary>
    public const float TracerStart = 5f;

    /// <summary>The holder (found when first active).</summary>
    public CharacterSystem? character;

    /// <summary>The holder's controller; absent for AI holders.</summary>
    public FPSController? fpsController;

    /// <summary>Game time of the last shot.</summary>
    public float timeTemp;

    public AudioSource? audioSource;

    public Animator? animator;

    /// <summary>The rounds this weapon takes from the inventory; none for a weapon that needs none.</summary>
    public ItemData? ItemUsed;

    /// <summary>Never runs out.</summary>
    public bool InfinityAmmo;

    /// <summary>The most rounds one reload step adds.</summary>
    public int ClipSize = 30;

    /// <summary>Pellets per shot (0 counts as 1).</summary>
    public byte BulletNum = 1;

    /// <summary>Rounds loaded.</summary>
    public int Ammo = 30;

    /// <summary>Rounds the weapon holds.</summary>
    public int AmmoMax = 30;

    /// <summary>Rounds of <see cref="ItemUsed"/> in the inventory (refreshed every frame).</summary>
    public int AmmoHave;

    /// <summary>The model's animation speed while shooting.</summary>
    public float AnimationSpeed = 1f;

    /// <summary>The shot is released by an animation event calling <see cref="OnAction"/> instead of after <see cref="ShotDelay"/>.</summary>
    public bool OnAnimationEvent;

    /// <summary>The animation kind of the weapon (the holder's "Shoot_Type").</summary>
    public int UsingType;

    /// <summary>Fires while the trigger is held; otherwise every shot needs a new press.</summary>
    public bool HoldFire = true;

    /// <summary>Seconds between shots.</summary>
    public float FireRate = 0.09f;

    /// <summary>Spread in thousandths of the direction per axis.</summary>
    public byte Spread = 20;

    /// <summary>Damage per pellet.</summary>
    public byte Damage = 10;

    /// <summary>Not used by the shot.</summary>
    public float Force = 10f;

    /// <summary>Recoil given to the controller per shot: yaw (x) and pitch (y) in degrees.</summary>
    public Vector2 KickPower;

    /// <summary>The model's offset while aiming.</summary>
    public Vector3 AimPosition = new(-0.082f, 0.06f, 0);

    /// <summary>Bodies one pellet may hit.</summary>
    public byte MaxPenetrate = 1;

    /// <summary>Range in metres.</summary>
    public float Distance = 100f;

    /// <summary>How long one reload step takes when no reload animation calls <see cref="ReloadComplete"/>.</summary>
    public float ReloadTime = 1.2f;

    public AudioClip? SoundFire, SoundReload, SoundReloadComplete;

    /// <summary>Given to the holder as its hit sounds.</summary>
    public AudioClip[] DamageSound = [];

    /// <summary>Muzzle flash template.</summary>
    public SceneObject? MuzzleFX;

    /// <summary>Where the muzzle flash shows (the model itself when unset).</summary>
    public Transform? MuzzlePoint;

    /// <summary>The local tracer template.</summary>
    public SceneObject? ProjectileFX;

    /// <summary>The origin and direction of shots: the holder inventory's pointer.</summary>
    public Transform? Pointer;

    /// <summary>Field of view while aiming.</summary>
    public float FOVZoom = 65f;

    /// <summary>Spread factor while aiming through a scope (<see cref="HideWhenZoom"/>).</summary>
    public float SpreadZoomMult = 1f;

    /// <summary>Hide the model while aiming (a scope).</summary>
    public bool HideWhenZoom;

    /// <summary>The animation speed to restore after a shot.</summary>
    public float animationSpeedTemp = 1f;

    /// <summary>A reload is in progress.</summary>
    public bool reloading;

    /// <summary>Spread factor of this frame.</summary>
    public float spreadmult = 1f;

    /// <summary>Not used by the shot.</summary>
    public float panicfire, PanicFireMult = 0.1f;

    private bool reloadScheduled;

    public override int? HoldingType => UsingType;

    private float Now => (float)Context.Time.Time;

    private CharacterInventory? Inventory => character?.inventory;

    protected override void OnStart()
    {
        FindHolder();
        if (character is not null)
        {
            if (DamageSound.Length > 0)
            {
                character.DamageSound = DamageSound;
            }

            character.PrimaryWeaponDistance = Distance;
            character.sceneObject.SendMessage("OnEquipChanged", UsingType);
        }

        Pointer = Inventory?.Pointer ?? fpsController?.RayPointer ?? Pointer ?? transform;
        if (fpsController is not null)
        {
            fpsController.zooming = false;
        }

        Hide(true);
        timeTemp = Now;
        animationSpeedTemp = animator?.Speed ?? 1f;
    }

    /// <summary>The holder: the character and controller on the root, else in the root's children.</summary>
    private void FindHolder()
    {
        audioSource ??= GetComponent<AudioSource>();
        animator ??= GetComponent<Animator>();
        var root = transform.Root.sceneObject;
        character = root.GetComponent<CharacterSystem>() ?? root.GetComponentInChildren<CharacterSystem>();
        fpsController = root.GetComponent<FPSController>() ?? root.GetComponentInChildren<FPSController>();
    }

    protected override void OnUpdate()
    {
        if (!reloading && Ammo < 1)
        {
            Reload();
        }

        Hide(IsVisible);
        spreadmult = 1f;
        if (fpsController is not null)
        {
            if (fpsController.FPSCamera is { } rig)
            {
                rig.hideWhenScoping = HideWhenZoom;
            }

            if (HideWhenZoom && fpsController.zooming)
            {
                Hide(false);
                spreadmult = SpreadZoomMult;
            }
        }

        if (IsVisible)
        {
            animator?.SetInteger("shoot_type", UsingType);
        }

        // The count of rounds is kept for every holder, drawn or not: a hidden weapon still spends and reloads.
        AmmoHave = ItemUsed is not null && Inventory is { } bag ? bag.GetItemNum(ItemUsed) : 0;
        if (CollectorSlot is not null)
        {
            CollectorSlot.NumTag = Ammo;
        }

        Info = InfinityAmmo ? "Infinity" : $"{Ammo}/{AmmoHave}";
    }

    /// <summary>
    /// Pulls the trigger (the controller calls it every frame the button is held): a shot when the weapon is
    /// automatic or the trigger was released since the last one, and <see cref="FireRate"/> has passed. No shot
    /// leaves while a reload is under way.
    /// </summary>
    public override void Trigger()
    {
        if ((HoldFire || !OnFire1) && character is not null && !reloading && Now - timeTemp > FireRate)
        {
            Shoot();
            timeTemp = Now;
        }

        OnFire1 = true;
    }

    /// <summary>Toggles aiming down the sight (or through the scope).</summary>
    public override void Trigger2()
    {
        fpsController?.Zoom(FOVZoom, AimPosition);
        OnFire2 = true;
    }

    /// <summary>Starts the shot: the holder's attack animation, the model's "shoot", and the shot itself after <see cref="ShotDelay"/>.</summary>
    public void Shoot()
    {
        if (animator is not null)
        {
            animator.Speed = AnimationSpeed;
        }

        if (Ammo <= 0 && !InfinityAmmo)
        {
            return;
        }

        if (!OnAnimationEvent)
        {
            Invoke(OnAction, ShotDelay);
        }

        character?.AttackAnimation(UsingType);
        animator?.SetTrigger("shoot");
    }

    /// <summary>The shot: spends a round, shows the flash and tracers, kicks the view and sends the seeded attack.</summary>
    public override void OnAction()
    {
        if (animator is not null)
        {
            animator.Speed = animationSpeedTemp;
        }

        if (Ammo < 1 && !InfinityAmmo)
        {
            return;
        }

        if (!InfinityAmmo)
        {
            Ammo--;
        }

        if (BulletNum == 0)
        {
            BulletNum = 1;
        }

        var seed = (byte)Math.Clamp((int)GameRandom.Range(0f, 255f * spreadmult), 0, 255);
        MuzzlePoint ??= transform;
        var pointer = Pointer ?? transform;
        if (IsVisible)
        {
            ShowShot(pointer, seed);
        }

        if (fpsController is not null)
        {
            fpsController.kickPower = KickPower;
        }

        if (character is not null && Pointer is not null)
        {
            character.DoDamageByItemIndex(Pointer.Position, Pointer.Forward, ItemIndex, seed);
        }
    }

    private void ShowShot(Transform pointer, byte seed)
    {
        if (MuzzleFX is not null && MuzzleFX.IsAlive && !Context.Headless)
        {
            var flash = SceneObject.Clone(MuzzleFX, MuzzlePoint!.Position, MuzzlePoint.Rotation, transform);
            SceneObject.Destroy(flash, MuzzleLifeTime);
        }

        if (SoundFire is not null && audioSource is { enabled: true })
        {
            audioSource.PlayOneShot(SoundFire);
        }

        if (ProjectileFX is null || !ProjectileFX.IsAlive || fpsController is null || Context.Headless)
        {
            return;
        }

        // The tracers follow the pellets every peer casts from this seed, so they go where the hits land.
        var spread = (byte)Math.Clamp((int)(Spread * spreadmult), 0, 255);
        foreach (var d in PelletPattern.Directions(pointer.Forward, BulletNum, spread, seed))
        {
            var dir = MathUtil.NormalizeSafe(d);
            SceneObject.Clone(ProjectileFX, pointer.Position + (dir * TracerStart), MathUtil.LookRotation(dir));
        }
    }

    /// <summary>
    /// Starts reloading when the weapon is not full and rounds are to be had (a weapon that takes none always
    /// reloads). The step ends after <see cref="ReloadTime"/> with <see cref="ReloadComplete"/>.
    /// </summary>
    public override void Reload()
    {
        var free = ItemUsed is null || InfinityAmmo;
        if (Ammo >= AmmoMax || !(Ammo > 0 || AmmoHave > 0 || free))
        {
            return;
        }

        if (!reloading && SoundReload is not null && audioSource is { enabled: true })
        {
            audioSource.PlayOneShot(SoundReload);
        }

        if (!free && Inventory is { } bag && !bag.CheckItem(ItemUsed, 1))
        {
            return;
        }

        animator?.SetTrigger("reloading");
        reloading = true;
        if (!reloadScheduled)
        {
            reloadScheduled = true;
            Invoke(ReloadComplete, ReloadTime);
        }
    }

    /// <summary>One reload step: up to a clip of rounds from the bag (free without an ammunition item); again until full.</summary>
    public override void ReloadComplete()
    {
        reloadScheduled = false;
        var need = Math.Min(AmmoMax - Ammo, ClipSize);
        int take;
        if (character is not null && Inventory is { } bag && ItemUsed is not null && !InfinityAmmo)
        {
            AmmoHave = bag.GetItemNum(ItemUsed);
            if (AmmoHave < 1)
            {
                reloading = false;
                return;
            }

            take = Math.Min(need, AmmoHave);
            bag.RemoveItem(ItemUsed, take);
            AmmoHave -= take;
        }
        else
        {
            take = need;
        }

        Ammo += Math.Max(0, take);
        if (SoundReloadComplete is not null && audioSource is { enabled: true })
        {
            audioSource.PlayOneShot(SoundReloadComplete);
        }

        if (Ammo < AmmoMax && take > 0)
        {
            reloading = false;
            Reload();
        }
        else
        {
            reloading = false;
        }
    }

    /// <summary>The slot this model shows; its tag holds the loaded rounds when it has any.</summary>
    public override void SetCollectorSlot(ItemCollector? collector)
    {
        base.SetCollectorSlot(collector);
        if (collector is not null && collector.NumTag != -1)
        {
            Ammo = collector.NumTag;
        }
    }
}
