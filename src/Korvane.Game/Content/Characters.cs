namespace Korvane.Game;

/// <summary>
/// The character templates: a person (a figure of separate low-poly segments on joints, posed by
/// <see cref="CharacterPose"/>) over two invisible hit zones, "Body" (a capsule) and "Head" (a sphere), on a
/// character collider moved by a motor; three stances; a dead body that tumbles and comes to rest. Every peer
/// builds them under the same names so the host can spawn clones; a <see cref="CharacterLook"/> gives a
/// template its colours, hair and headgear without changing its zones.
/// </summary>
internal static class CharacterTemplates
{
    public const string HumanName = "Human";
    public const string PlayerName = "Player";
    public const string AnimalName = "Animal";

    /// <summary>The tag of players' characters (spawners wake for them).</summary>
    public const string PlayerTag = "Player";

    /// <summary>The catalogue row of the bag a dead character may leave.</summary>
    public const string DeathBagKey = "DeathBag";

    /// <summary>Eye heights of a person's stances: the first-person camera's height above the feet.</summary>
    public const float StandingEyeHeight = 1.62f, CrouchingEyeHeight = 1f, ProneEyeHeight = 0.4f;

    /// <summary>The chest bend added to the camera pitch: the figures' chest bone stands upright, so the pitch bends it as it is.</summary>
    public const float UprightChest = 0f;

    /// <summary>Damage multiplier of a head.</summary>
    public const float HeadMultiplier = 2f;

    /// <summary>The person's hit zones: the body capsule's centre, radius and height, the head sphere's height and radius.</summary>
    public const float BodyCentre = 0.75f, BodyRadius = 0.28f, BodyHeight = 1.45f, HeadHeight = 1.6f, HeadRadius = 0.18f;

    /// <summary>The look of an armed human made without one.</summary>
    public static CharacterLook HumanLook { get; } = new()
    {
        Top = WorldPalette.Earth,
        Trousers = Color.FromHex("#55503F"),
        Skin = WorldPalette.Skin(0.45f),
        Headgear = Headgear.Cap,
        HeadgearColor = Color.FromHex("#5B6B3A"),
    };

    public static SceneObject Human(string name = HumanName) => Human(name, HumanLook);

    public static SceneObject Human(string name, CharacterLook look) => WithInventory(Person<HumanCharacter>(name, look));

    /// <summary>A person of the player class, with the player's controls and cameras.</summary>
    public static SceneObject Player(string name = PlayerName) => Player(name, CharacterLook.Default);

    /// <summary>
    /// A person of the player class in <paramref name="look"/>, with the player's controls, cameras, own arms and vehicle
    /// seats, who starts with a knife in the hand and two bandages.
    /// </summary>
    public static SceneObject Player(string name, CharacterLook look)
    {
        var root = Person<PlayerCharacter>(name, look);
        root.Tag = PlayerTag;
        PlayerRig.Attach(root);
        root.AddComponent<CharacterDriver>();
        var sky = root.AddComponent<CharacterSkyDriving>();
        var chute = new SceneObject("Parachute", root.Transform);
        chute.Transform.LocalPosition = new Vector3(0, 1.7f, 0);
        chute.AddComponent<MeshRenderer>().Set(MatchModels.Parachute(7f, 5f), Material.CreateLit(Color.White, "Parachute"));
        chute.SetActive(false);
        sky.Parachute = chute;
        var view = root.GetComponent<PlayerView>()!;
        view.FirstPersonArms = CharacterFigure.FirstPersonArms(view.FPSCamera!.transform, look);
        WithNeeds(WithInventory(root));
        var inventory = root.GetComponent<CharacterInventory>()!;
        inventory.EquipStarter = true;
        inventory.StarterItems =
        [
            new ItemDataPackage { item = ItemCatalogue.Item("Knife") },
            new ItemDataPackage { item = ItemCatalogue.Item("Bandage"), Num = 2 },
        ];
        return root;
    }

    /// <summary>Gives a person food and water that fall and hurt at zero (players only: the AI never eats).</summary>
    private static SceneObject WithNeeds(SceneObject root)
    {
        root.AddComponent<CharacterLiving>();
        return root;
    }

    /// <summary>
    /// Gives a person what carries items: the attachment points, the inventory, the ray tester of interaction and
    /// the death drop (every item spilled at the body).
    /// </summary>
    private static SceneObject WithInventory(SceneObject root)
    {
        BodyPoints.Attach(root, root.GetComponent<CharacterPose>()!, root.Transform.Find(PlayerRig.HeadName)!);
        root.AddComponent<CharacterInventory>();
        root.AddComponent<FPSRayActive>().ImpactFX = CombatEffects.Impact;
        var droper = root.AddComponent<CharacterItemDroper>();
        droper.Backpack = ItemCatalogue.Item(DeathBagKey).sceneObject;
        return root;
    }

    /// <summary>A low, long-bodied animal on a short capsule.</summary>
    public static SceneObject Animal(string name = AnimalName)
    {
        var root = Root<AnimalCharacter>(name, [new MotorPreset { Center = new(0, 0.55f, 0), Height = 1.1f, Redius = 0.4f, FPSCamOffset = new(0, 0.9f, 0) }],
            [new BodyStatePreset { MoveSpeed = 3f, MoveSpeedMax = 5f, UpperChestOffset = UprightChest }]);
        var fur = Material.CreateLit(WorldPalette.Bark, "Fur");
        Zone(root, "Body", new Vector3(0, 0.6f, 0), MeshFactory.Box(new Vector3(0.5f, 0.5f, 1.1f)), fur, 1f, o =>
        {
            var box = o.AddComponent<BoxCollider>();
            box.size = new Vector3(0.5f, 0.5f, 1.1f);
        });
        Zone(root, "Head", new Vector3(0, 0.85f, 0.65f), MeshFactory.Box(new Vector3(0.32f, 0.32f, 0.4f)), fur, HeadMultiplier, o =>
        {
            var sphere = o.AddComponent<SphereCollider>();
            sphere.radius = 0.2f;
        });
        root.GetComponent<CharacterSystem>()!.DeadReplacement = AnimalBody($"{name}Body");
        root.AddComponent<FPSRayActive>().ImpactFX = CombatEffects.Impact;
        var loot = root.AddComponent<ItemDropAfterDead>();
        loot.Item = [ItemCatalogue.Item("RawMeat")];
        loot.DropNum = [2];
        root.AddComponent<GroundShadow>().Radius = 0.75f;
        return root;
    }

    /// <summary>An animal's remains: a furred capsule and head that fall over and freeze once still.</summary>
    private static SceneObject AnimalBody(string name)
    {
        var root = SceneObject.CreateTemplate(name);
        root.AddComponent<RagdollReplace>();
        var fur = Material.CreateLit(WorldPalette.Bark, "Fur");
        var body = new SceneObject("Body", root.Transform);
        body.Transform.LocalPosition = new Vector3(0, 0.6f, 0);
        body.Transform.LocalRotation = MathUtil.Euler(90, 0, 0);
        body.AddComponent<MeshRenderer>().Set(MeshFactory.Capsule(0.25f, 1.1f), fur);
        body.AddComponent<Rigidbody>().mass = 40f;
        var capsule = body.AddComponent<CapsuleCollider>();
        capsule.radius = 0.25f;
        capsule.height = 1.1f;
        var head = new SceneObject("Head", body.Transform);
        head.Transform.LocalPosition = new Vector3(0, 0.65f, 0);
        head.AddComponent<MeshRenderer>().Set(MeshFactory.Sphere(0.2f), fur);
        head.AddComponent<SphereCollider>().radius = 0.2f;
        return root;
    }

    /// <summary>
    /// A dead body: the person's figure on a capsule with a head that falls over and freezes once still (the
    /// capsule and head keep the living character's sizes).
    /// </summary>
    public static SceneObject DeadBody(string name, CharacterLook look)
    {
        var root = SceneObject.CreateTemplate(name);
        root.AddComponent<RagdollReplace>();
        var body = new SceneObject("Body", root.Transform);
        body.Transform.LocalPosition = new Vector3(0, BodyCentre, 0);
        var rb = body.AddComponent<Rigidbody>();
        rb.mass = 70f;
        var capsule = body.AddComponent<CapsuleCollider>();
        capsule.radius = BodyRadius;
        capsule.height = BodyHeight;
        var head = new SceneObject("Head", body.Transform);
        head.Transform.LocalPosition = new Vector3(0, HeadHeight - BodyCentre, 0);
        head.AddComponent<SphereCollider>().radius = HeadRadius;

        // The figure rides the capsule, slack: arms a little out and knees soft, posed once and left so.
        var pose = CharacterFigure.Build(body, look);
        pose.Figure!.LocalPosition = new Vector3(0, -BodyCentre, 0);
        pose.enabled = false;
        pose.UpperArmL!.LocalRotation = MathUtil.Euler(-10, 0, -14);
        pose.UpperArmR!.LocalRotation = MathUtil.Euler(6, 0, 18);
        pose.ForearmL!.LocalRotation = MathUtil.Euler(-25, 0, 0);
        pose.ShinR!.LocalRotation = MathUtil.Euler(15, 0, 0);
        return root;
    }

    /// <summary>A person of character class <typeparamref name="T"/>: the figure, the hit zones, the head camera, three stances.</summary>
    public static SceneObject Person<T>(string name, CharacterLook look)
        where T : CharacterSystem, new()
    {
        var root = Root<T>(name,
        [
            new MotorPreset { FPSCamOffset = new(0, StandingEyeHeight, 0) },
            new MotorPreset { Center = new(0, 0.6f, 0), Height = 1.2f, FPSCamOffset = new(0, CrouchingEyeHeight, 0) },
            new MotorPreset { Center = new(0, 0.35f, 0), Height = 0.7f, FPSCamOffset = new(0, ProneEyeHeight, 0) },
        ],
        [
            new BodyStatePreset { UpperChestOffset = UprightChest },
            new BodyStatePreset { MoveSpeed = 1.5f, MoveSpeedMax = 2.5f, UpperChestOffset = UprightChest },
            new BodyStatePreset { MoveSpeed = 0.8f, MoveSpeedMax = 1.2f, FPSCameraMinY = -20f, FPSCameraMaxY = 20f, UpperChestOffset = UprightChest },
        ]);
        root.AddComponent<CharacterSwimming>();
        Zone(root, "Body", new Vector3(0, BodyCentre, 0), null, null, 1f, o =>
        {
            var capsule = o.AddComponent<CapsuleCollider>();
            capsule.radius = BodyRadius;
            capsule.height = BodyHeight;
        });
        Zone(root, "Head", new Vector3(0, HeadHeight, 0), null, null, HeadMultiplier, o => o.AddComponent<SphereCollider>().radius = HeadRadius);
        var pose = CharacterFigure.Build(root, look);
        var headCamera = new SceneObject("HeadCamera", root.Transform);
        headCamera.Transform.LocalPosition = new Vector3(0, StandingEyeHeight, 0);
        var animation = root.GetComponent<CharacterAnimation>()!;
        animation.headCamera = headCamera.Transform;
        animation.UpperChest = pose.UpperChest;
        root.GetComponent<CharacterSystem>()!.DeadReplacement = DeadBody($"{name}Body", look);
        root.AddComponent<GroundShadow>();
        return root;
    }

    internal static SceneObject Root<T>(string name, MotorPreset[] shapes, BodyStatePreset[] stances)
        where T : CharacterSystem, new()
    {
        var root = SceneObject.CreateTemplate(name);
        root.AddComponent<NetIdentity>().RelevantByDistance = true;
        var shape = shapes[0];
        var collider = root.AddComponent<CharacterCollider>();
        collider.radius = shape.Redius;
        collider.height = shape.Height;
        collider.center = shape.Center;
        var motor = root.AddComponent<CharacterMotor>();
        motor.MotorPreset = shapes;

        // The character scales its input by the stance's speed; the motor's limits only shape the directions.
        motor.maxForwardSpeed = motor.maxSidewaysSpeed = motor.maxBackwardsSpeed = 1f;
        root.AddComponent<Animator>();
        root.AddComponent<AudioSource>().playOnAwake = false;
        var character = root.AddComponent<T>();
        character.MovementPreset = stances;
        character.DamageSound = [SoundSynth.Hit()];
        character.SoundPain = [SoundSynth.Hit()];
        root.AddComponent<CharacterAnimation>();
        var steps = root.AddComponent<CharacterFootStep>();
        steps.FoodSteps = [.. Enumerable.Range(0, 4).Select(i => SoundSynth.Footstep(FootstepSurface.Ground, i))];
        return root;
    }

    /// <summary>A hit zone: a collider with a damage multiplier, drawn only when given a mesh.</summary>
    internal static SceneObject Zone(SceneObject root, string name, Vector3 position, Mesh? mesh, Material? material, float multiplier, Action<SceneObject> addCollider)
    {
        var zone = new SceneObject(name, root.Transform);
        zone.Transform.LocalPosition = position;
        if (mesh is not null && material is not null)
        {
            zone.AddComponent<MeshRenderer>().Set(mesh, material);
        }

        addCollider(zone);
        var mark = zone.AddComponent<HitMark>();
        mark.DamageMult = multiplier;
        mark.HitFX = CombatEffects.BodyHit;
        return zone;
    }
}
