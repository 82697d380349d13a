namespace Korvane.Game;

/// <summary>
/// The plain character templates: a capsule body and a head (with a visor that shows the heading), each a hit
/// zone, on a character collider moved by a motor; three stances; a dead body that tumbles and comes to rest.
/// Every peer builds them under the same names so the host can spawn clones. The look of people is content
/// that comes later; these keep the shape every character has.
/// </summary>
internal static class CharacterTemplates
{
    public const string HumanName = "Human";
    public const string PlayerName = "Player";
    public const string AnimalName = "Animal";

    /// <summary>Damage multiplier of a head.</summary>
    public const float HeadMultiplier = 2f;

    public static SceneObject Human(string name = HumanName) => Person<HumanCharacter>(name, WorldPalette.Earth);

    /// <summary>A person of the player class, with the player's controls and cameras.</summary>
    public static SceneObject Player(string name = PlayerName)
    {
        var root = Person<PlayerCharacter>(name, WorldPalette.Cloth);
        PlayerRig.Attach(root);
        return root;
    }

    /// <summary>A low, long-bodied animal on a short capsule.</summary>
    public static SceneObject Animal(string name = AnimalName)
    {
        var root = Root<AnimalCharacter>(name, [new MotorPreset { Center = new(0, 0.55f, 0), Height = 1.1f, Redius = 0.4f, FPSCamOffset = new(0, 0.9f, 0) }],
            [new BodyStatePreset { MoveSpeed = 3f, MoveSpeedMax = 5f }]);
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
        root.GetComponent<CharacterSystem>()!.DeadReplacement = DeadBody($"{name}Body", WorldPalette.Bark);
        return root;
    }

    /// <summary>A dead body: a capsule with a head that falls over and freezes once still.</summary>
    public static SceneObject DeadBody(string name, Color clothing)
    {
        var root = SceneObject.CreateTemplate(name);
        root.AddComponent<RagdollReplace>();
        var body = new SceneObject("Body", root.Transform);
        body.Transform.LocalPosition = new Vector3(0, 0.75f, 0);
        body.AddComponent<MeshRenderer>().Set(MeshFactory.Capsule(0.28f, 1.45f), Material.CreateLit(clothing, "Clothing"));
        var rb = body.AddComponent<Rigidbody>();
        rb.mass = 70f;
        var capsule = body.AddComponent<CapsuleCollider>();
        capsule.radius = 0.28f;
        capsule.height = 1.45f;
        var head = new SceneObject("Head", body.Transform);
        head.Transform.LocalPosition = new Vector3(0, 0.85f, 0);
        head.AddComponent<MeshRenderer>().Set(MeshFactory.Sphere(0.18f), Material.CreateLit(WorldPalette.SkinLight, "Skin"));
        head.AddComponent<SphereCollider>().radius = 0.18f;
        return root;
    }

    /// <summary>A person of character class <typeparamref name="T"/>: body, head with visor, head camera, three stances.</summary>
    public static SceneObject Person<T>(string name, Color clothing)
        where T : CharacterSystem, new()
    {
        var root = Root<T>(name,
        [
            new MotorPreset(),
            new MotorPreset { Center = new(0, 0.6f, 0), Height = 1.2f, FPSCamOffset = new(0, 1f, 0) },
            new MotorPreset { Center = new(0, 0.35f, 0), Height = 0.7f, FPSCamOffset = new(0, 0.4f, 0) },
        ],
        [
            new BodyStatePreset(),
            new BodyStatePreset { MoveSpeed = 1.5f, MoveSpeedMax = 2.5f },
            new BodyStatePreset { MoveSpeed = 0.8f, MoveSpeedMax = 1.2f, FPSCameraMinY = -20f, FPSCameraMaxY = 20f },
        ]);
        var cloth = Material.CreateLit(clothing, "Clothing");
        Zone(root, "Body", new Vector3(0, 0.75f, 0), MeshFactory.Capsule(0.28f, 1.45f), cloth, 1f, o =>
        {
            var capsule = o.AddComponent<CapsuleCollider>();
            capsule.radius = 0.28f;
            capsule.height = 1.45f;
        });
        var head = Zone(root, "Head", new Vector3(0, 1.6f, 0), MeshFactory.Sphere(0.18f), Material.CreateLit(WorldPalette.SkinLight, "Skin"),
            HeadMultiplier, o => o.AddComponent<SphereCollider>().radius = 0.18f);
        var visor = new SceneObject("Visor", head.Transform);
        visor.Transform.LocalPosition = new Vector3(0, 0.03f, 0.14f);
        visor.AddComponent<MeshRenderer>().Set(MeshFactory.Box(new Vector3(0.24f, 0.07f, 0.08f)), Material.CreateLit(WorldPalette.Metal, "Visor"));
        var headCamera = new SceneObject("HeadCamera", root.Transform);
        headCamera.Transform.LocalPosition = new Vector3(0, 1.5f, 0);
        root.GetComponent<CharacterAnimation>()!.headCamera = headCamera.Transform;
        root.GetComponent<CharacterSystem>()!.DeadReplacement = DeadBody($"{name}Body", clothing);
        return root;
    }

    private static SceneObject Root<T>(string name, MotorPreset[] shapes, BodyStatePreset[] stances)
        where T : CharacterSystem, new()
    {
        var root = SceneObject.CreateTemplate(name);
        root.AddComponent<NetIdentity>();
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

    private static SceneObject Zone(SceneObject root, string name, Vector3 position, Mesh mesh, Material material, float multiplier, Action<SceneObject> addCollider)
    {
        var zone = new SceneObject(name, root.Transform);
        zone.Transform.LocalPosition = position;
        zone.AddComponent<MeshRenderer>().Set(mesh, material);
        addCollider(zone);
        zone.AddComponent<HitMark>().DamageMult = multiplier;
        return zone;
    }
}
