namespace Korvane.Game;

/// <summary>
/// What the catalogue's first-person views and body models of fighting and consumed items are made of: the
/// weapon component with the values of <see cref="WeaponTable"/>, its own sounds, the muzzle point and the
/// model's motion; the grenade's throw; the consumable's use. The rounds a weapon takes are linked once the
/// whole catalogue exists (<see cref="Link"/>).
/// </summary>
public static class WeaponViews
{
    /// <summary>Where the sight line meets the eyes when aiming: the model's offset from its place in the hands.</summary>
    public static readonly Vector3 AimOffset = new(-0.2f, 0.105f, 0.02f);

    /// <summary>The template name of a consumable's use effect.</summary>
    public const string UsePrefix = "Use.";

    /// <summary>The first-person component of a row's view, on the view's root; the model is its child.</summary>
    public static FPSItemEquipment AddView(SceneObject root, SceneObject model, ItemRow row, Mesh mesh)
    {
        var grips = root.AddComponent<HeldGrips>();
        (grips.Right, grips.Left, grips.Reload) = HandGrips.For(row);
        model.Transform.LocalPosition = HandGrips.Place(row);
        switch (row.Kind)
        {
            case ItemKind.Firearm:
            case ItemKind.Melee:
                return Weapon(root, model, row, mesh);
            case ItemKind.Throwable:
                return Throw(root, model);
            case ItemKind.Consumable:
                return Using(root, model, row);
            case ItemKind.Building when PieceTable.Find(row.Key) is { } piece:
                return BuildingTools.Placing(root, model, piece);
            default:
                return root.AddComponent<FPSItemEquipment>();
        }
    }

    /// <summary>The body model's component: weapons show others' shots, everything else is plain equipment.</summary>
    public static ItemEquipment AddBody(SceneObject root, ItemRow row)
    {
        if (WeaponTable.Find(row.Key) is not { } stats)
        {
            return root.AddComponent<ItemEquipment>();
        }

        var weapon = root.AddComponent<ItemWeaponEquipment>();
        var audio = root.AddComponent<AudioSource>();
        audio.playOnAwake = false;
        audio.spatialBlend = 1f;
        audio.minDistance = 3f;
        audio.maxDistance = 300f;
        weapon.audioSource = audio;
        weapon.SoundFire = Voice(stats);
        weapon.MuzzleFX = stats.Voice is null ? null : CombatEffects.Muzzle;
        weapon.ProjectileFX = stats.Voice is null ? null : CombatEffects.Tracer;
        weapon.DamageSound = [Sounds.Hit];
        return weapon;
    }

    /// <summary>After the whole catalogue is built: each weapon's rounds, and each thrown or used item consuming itself.</summary>
    public static void Link(ItemData[] items)
    {
        for (var i = 0; i < items.Length; i++)
        {
            var row = ItemTable.Rows[i];
            switch (items[i].ItemFPS)
            {
                case FPSWeaponEquipment weapon when row.Rounds is { } rounds:
                    weapon.ItemUsed = items[ItemTable.IndexOf(rounds)];
                    weapon.Ammo = 0;
                    break;
                case FPSItemThrow thrower:
                    thrower.ItemUsed = items[i];
                    break;
                case FPSItemUsing user:
                    user.ItemUsed = items[i];
                    break;
                case FPSItemPlacing placer:
                    placer.ItemUsed = items[i];
                    break;
            }
        }
    }

    private static FPSWeaponEquipment Weapon(SceneObject root, SceneObject model, ItemRow row, Mesh mesh)
    {
        var stats = WeaponTable.Find(row.Key) ?? throw new InvalidOperationException($"The weapon \"{row.Key}\" has no row in the weapon table.");
        var weapon = root.AddComponent<FPSWeaponEquipment>();
        var melee = row.Kind == ItemKind.Melee;
        weapon.Damage = stats.Damage;
        weapon.Spread = stats.Spread;
        weapon.BulletNum = stats.Pellets;
        weapon.FireRate = stats.FireRate;
        weapon.HoldFire = stats.HoldFire;
        weapon.Distance = stats.Distance;
        weapon.MaxPenetrate = stats.Penetrate;
        weapon.KickPower = stats.Kick;
        weapon.FOVZoom = stats.Zoom;
        weapon.HideWhenZoom = stats.Scope;
        weapon.SpreadZoomMult = stats.Scope ? 0f : 1f;
        weapon.UsingType = stats.UsingType;
        weapon.AimPosition = stats.Scope ? Vector3.Zero : AimOffset - HandGrips.Place(row);
        weapon.InfinityAmmo = melee;
        weapon.ClipSize = melee ? 1 : stats.Clip;
        weapon.AmmoMax = melee ? 1 : Math.Max(1, row.Capacity);
        weapon.Ammo = weapon.AmmoMax;
        weapon.ReloadTime = row.Capacity > 0 && stats.Clip < row.Capacity ? 0.5f : 1.4f;
        weapon.SoundFire = Voice(stats);
        weapon.SoundReload = melee ? null : Sounds.Reload;
        weapon.SoundReloadComplete = melee ? null : Sounds.ReloadDone;
        weapon.DamageSound = [Sounds.Hit];
        weapon.MuzzleFX = melee ? null : CombatEffects.Muzzle;
        weapon.ProjectileFX = melee ? null : CombatEffects.Tracer;
        var muzzle = new SceneObject("Muzzle", model.Transform);
        muzzle.Transform.LocalPosition = new Vector3(0, mesh.Bounds.Center.Y, mesh.Bounds.Max.Z);
        weapon.MuzzlePoint = muzzle.Transform;
        Dress(root, model, weapon.ReloadTime, melee);
        return weapon;
    }

    private static FPSItemThrow Throw(SceneObject root, SceneObject model)
    {
        var row = WeaponTable.Grenade;
        var thrower = root.AddComponent<FPSItemThrow>();
        thrower.Item = CombatEffects.ThrownGrenade;
        thrower.Force1 = row.ThrowForce;
        thrower.Force2 = row.LobForce;
        thrower.FireRate = row.FireRate;
        thrower.UsingType = WeaponTable.Throw;
        thrower.SoundThrow = Sounds.Throw;
        Dress(root, model, 1f, melee: true);
        return thrower;
    }

    private static FPSItemUsing Using(SceneObject root, SceneObject model, ItemRow row)
    {
        var user = root.AddComponent<FPSItemUsing>();
        user.Item = UseEffect(row);
        user.FireRate = 1f;
        user.UsingType = WeaponTable.Use;
        user.SoundUse = Sounds.Use;
        Dress(root, model, 1f, melee: true);
        return user;
    }

    /// <summary>
    /// The object a consumable leaves on its user: it names what was used and goes after a moment; its part
    /// from <see cref="ConsumableEffects"/> feeds, waters and heals the user.
    /// </summary>
    private static SceneObject UseEffect(ItemRow row)
    {
        var root = SceneObject.CreateTemplate(UsePrefix + row.Key);
        root.AddComponent<WeaponEffect>();
        root.AddComponent<LifeTime>().Seconds = 1f;
        ConsumableEffects.Dress(root, row.Key);
        return root;
    }

    /// <summary>The view's animator (its "shoot" and "reloading" triggers), audio source and the model's own motion.</summary>
    private static void Dress(SceneObject root, SceneObject model, float reloadTime, bool melee)
    {
        root.AddComponent<Animator>();
        var audio = root.AddComponent<AudioSource>();
        audio.playOnAwake = false;
        audio.spatialBlend = 0f;
        var motion = model.AddComponent<WeaponModelMotion>();
        motion.Swing = melee;
        motion.ReloadTime = reloadTime;
    }

    private static AudioClip? Voice(WeaponRow stats) => stats.Voice is { } voice ? Sounds.Shot(voice) : Sounds.Swish;

    /// <summary>The fight's sounds, made once per context.</summary>
    private static class Sounds
    {
        private static readonly ContextLocal<Dictionary<string, AudioClip>> Made = new(() => []);

        public static AudioClip Hit => Get("hit", SoundSynth.Hit);

        public static AudioClip Reload => Get("reload", () => SoundSynth.ReloadClick(false));

        public static AudioClip ReloadDone => Get("reload-done", () => SoundSynth.ReloadClick(true));

        public static AudioClip Swish => Get("swish", SoundSynth.Swish);

        public static AudioClip Throw => Get("throw", SoundSynth.Throw);

        public static AudioClip Use => Get("use", SoundSynth.Pickup);

        public static AudioClip Shot(ShotVoice voice) => Get(voice.Name, () => SoundSynth.Shot(voice));

        private static AudioClip Get(string name, Func<AudioClip> make)
        {
            var made = Made.Value;
            if (!made.TryGetValue(name, out var clip))
            {
                made[name] = clip = make();
            }

            return clip;
        }
    }
}
