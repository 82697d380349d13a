namespace Korvane.Game;

/// <summary>
/// The computer-driven characters: soldiers in three loadouts (pistol, rifle, shotgun), each in its own look,
/// handed their weapon a few seconds after they appear and leaving loot; and a wolf that hunts in packs and
/// bites, a deer and a boar that only wander and are hunted for their meat. Every peer builds them under the
/// same names so the host can spawn them.
/// </summary>
internal static class AITemplates
{
    public const string RiflemanName = "SoldierRifle", PistolName = "SoldierPistol", ShotgunName = "SoldierShotgun";
    public const string WolfName = "Wolf", DeerName = "Deer", BoarName = "Boar";

    /// <summary>Height of the soldier's aim point above the feet, and how far ahead of its centre (inside the capsule, so it never pokes through a wall it leans on).</summary>
    public const float PointerHeight = 1.5f, PointerAhead = 0.25f;

    private static readonly ContextLocal<Set> Built = new(Build);

    public static Set Get() => Built.Value;

    /// <summary>Every AI template, for the session's list of spawnable templates.</summary>
    public static IEnumerable<SceneObject> All => Get().All;

    /// <summary>The names the kill feed shows for opponents.</summary>
    public static string[] EnemyNameList { get; } =
    [
        "Ash", "Briar", "Cobb", "Dace", "Egan", "Fenn", "Garrow", "Hale", "Iver", "Jory",
        "Kestrel", "Lark", "Marl", "Nash", "Orrin", "Pike", "Quill", "Rook", "Sable", "Thorne",
        "Umber", "Vale", "Wren", "Yarrow", "Zeal", "Alder", "Bram", "Colt", "Drake", "Ember",
        "Flint", "Grey", "Heron", "Ivo", "Jet", "Knox", "Lowe", "Moss", "Nye", "Oakes",
        "Pell", "Reed", "Slate", "Teague", "Usk", "Voss", "Wade", "Yates", "Zane", "Birch",
    ];

    private static Set Build()
    {
        var rifle = Soldier(RiflemanName, new CharacterLook
        {
            Skin = WorldPalette.Skin(0.35f),
            Top = Color.FromHex("#4F5A3A"),
            Trousers = Color.FromHex("#3E4230"),
            Shoes = Color.FromHex("#2A2624"),
            Headgear = Headgear.Helmet,
            HeadgearColor = Color.FromHex("#5B6344"),
            HairStyle = HairStyle.None,
        }, ["AssaultRifle"], accuracy: 0.55f);
        var pistol = Soldier(PistolName, new CharacterLook
        {
            Skin = WorldPalette.Skin(0.7f),
            Top = Color.FromHex("#2F3640"),
            Trousers = Color.FromHex("#24282E"),
            Shoes = Color.FromHex("#1C1C1E"),
            Headgear = Headgear.Cap,
            HeadgearColor = Color.FromHex("#1F2328"),
            Hair = Color.FromHex("#16110D"),
        }, ["Pistol"], accuracy: 0.45f);
        var shotgun = Soldier(ShotgunName, new CharacterLook
        {
            Skin = WorldPalette.Skin(0.15f),
            Top = Color.FromHex("#7A4A2E"),
            Trousers = Color.FromHex("#4A4036"),
            Shoes = Color.FromHex("#33291F"),
            Hair = Color.FromHex("#8A6A3A"),
            HairStyle = HairStyle.Short,
            Build = 1.08f,
        }, ["Shotgun"], accuracy: 0.5f);

        var wolf = Animal(WolfName, new AnimalBuild(new Vector3(0.36f, 0.36f, 1f), 0.28f, 0.08f, new Vector3(0.24f, 0.22f, 0.3f), 0.3f, 0.45f,
            Color.FromHex("#6E6A64"), Color.FromHex("#B8B2A6"), Color.FromHex("#2E2B28"), -15f, 20f),
            hp: 60, walk: 4.2f, sprint: 6f, AnimalVoice.Howl, meat: 1, fighting: true);
        var wolfCharacter = wolf.GetComponent<AnimalCharacter>()!;
        wolfCharacter.Damage = 12;
        wolfCharacter.DamageLength = 1.6f;
        wolfCharacter.DamageOffset = new Vector3(0, 0.5f, 0);
        wolfCharacter.DamageSound = [SoundSynth.Animal(AnimalVoice.Growl)];
        wolf.AddComponent<WolfHealthChecker>();

        var deer = Animal(DeerName, new AnimalBuild(new Vector3(0.4f, 0.45f, 1.1f), 0.42f, 0.07f, new Vector3(0.22f, 0.24f, 0.34f), 0.5f, 0.15f,
            Color.FromHex("#8A5A34"), Color.FromHex("#D8C6A8"), Color.FromHex("#3A2A1E"), -50f, 60f, Antlers: true),
            hp: 50, walk: 1.8f, sprint: 7f, AnimalVoice.Bleat, meat: 3, fighting: false);
        var boar = Animal(BoarName, new AnimalBuild(new Vector3(0.5f, 0.5f, 1f), 0.2f, 0.1f, new Vector3(0.34f, 0.32f, 0.36f), 0.12f, 0.2f,
            Color.FromHex("#4A3A2E"), Color.FromHex("#6A5644"), Color.FromHex("#241C16"), 5f, 10f, Tusks: true),
            hp: 90, walk: 2f, sprint: 5f, AnimalVoice.Grunt, meat: 2, fighting: false);
        return new Set(rifle, pistol, shotgun, wolf, deer, boar);
    }

    /// <summary>
    /// A soldier: a person of the human class with a brain, a navigation agent, an aim point at the head and
    /// the AI's hold of a first-person weapon; its weapon comes from the item starter, its loot from the table.
    /// </summary>
    private static SceneObject Soldier(string name, CharacterLook look, string[] weapons, float accuracy)
    {
        var root = CharacterTemplates.Human(name, look);
        // A soldier takes part in the match as a player does: it is counted among the living and fought by the
        // others; what waits for people tells it apart by its network number (-1).
        root.Tag = CharacterTemplates.PlayerTag;
        var character = root.GetComponent<CharacterSystem>()!;
        character.SoundIdle = [SoundSynth.Knock(1)];
        var pointer = new SceneObject("Pointer", root.Transform);
        pointer.Transform.LocalPosition = new Vector3(0, PointerHeight, PointerAhead);
        root.GetComponent<CharacterInventory>()!.Pointer = pointer.Transform;
        root.GetComponentsInChildren<ItemSticker>(includeInactive: true).First(s => s.equipType == EquipType.FPSItemView).sceneObject.AddComponent<AIWeapon>();

        var agent = root.AddComponent<NavAgent>();
        agent.stoppingDistance = 0.5f;
        var brain = root.AddComponent<AICharacterShooterNav>();
        brain.Pointer = pointer.Transform;
        brain.Fighting = false;
        brain.Accuracy = accuracy;
        brain.SprayTimeMax = 2.5f;
        brain.AttackDelay = 0.9f;
        brain.CombatTime = 6f;
        brain.IdleTime = 20f;
        brain.DistanceMoveTo = 40f;
        brain.DistanceAttack = 80f;

        var starter = root.AddComponent<AIItemStarter>();
        starter.TimeWait = 4f;
        starter.ItemSets =
        [
            new ItemSet { Items = [.. weapons.Select(ItemCatalogue.Item)], RandomEquipOne = true, NextTime = 30f },
            new ItemSet { Items = [ItemCatalogue.Item("VestLight"), ItemCatalogue.Item("Bandage")], RandomEquipOne = false, NextTime = 60f },
        ];

        var loot = root.AddComponent<ItemDropAfterDead>();
        loot.Item = [ItemCatalogue.Item("Rounds556"), ItemCatalogue.Item("Rounds9mm"), ItemCatalogue.Item("Shells12"), ItemCatalogue.Item("Bandage"), ItemCatalogue.Item("CannedFood")];
        loot.DropNum = [30, 24, 10, 2, 1];
        return root;
    }

    /// <summary>An animal: the figure over a body and a head zone, a brain that wanders (and hunts, when fighting), its voice and its meat.</summary>
    private static SceneObject Animal(string name, AnimalBuild b, int hp, float walk, float sprint, AnimalVoice voice, int meat, bool fighting)
    {
        var height = (b.LegLength * 2f) + (b.BodySize.Y * 0.4f);
        var top = height + (b.BodySize.Y * 0.6f);
        var root = CharacterTemplates.Root<AnimalCharacter>(name,
            [new MotorPreset { Center = new(0, top / 2f, 0), Height = MathF.Max(top, 0.8f), Redius = MathF.Min(0.4f, b.BodySize.X), FPSCamOffset = new(0, top, 0) }],
            [new BodyStatePreset { MoveSpeed = walk, MoveSpeedMax = sprint, UpperChestOffset = CharacterTemplates.UprightChest }]);
        var character = root.GetComponent<AnimalCharacter>()!;
        character.HPmax = (byte)hp;
        character.HP = (byte)hp;
        character.PrimaryWeaponDistance = 2f;
        character.SoundIdle = [SoundSynth.Animal(voice)];
        CharacterTemplates.Zone(root, "Body", new Vector3(0, height, 0), null, null, 1f, o => o.AddComponent<BoxCollider>().size = b.BodySize);
        CharacterTemplates.Zone(root, "Head", new Vector3(0, height + (b.BodySize.Y * 0.3f), (b.BodySize.Z * 0.5f) + b.NeckLength), null, null, CharacterTemplates.HeadMultiplier,
            o => o.AddComponent<SphereCollider>().radius = MathF.Max(b.HeadSize.X, b.HeadSize.Y) * 0.6f);
        AnimalFigure.Build(root, b);
        character.DeadReplacement = Remains($"{name}Body", b);
        root.AddComponent<FPSRayActive>();

        var agent = root.AddComponent<NavAgent>();
        agent.stoppingDistance = fighting ? 1.2f : 0.3f;
        var brain = root.AddComponent<AICharacterShooterNav>();
        brain.Fighting = fighting;
        brain.IdleTime = 15f;
        brain.PatrolRange = 25f;
        brain.IdleSoundDelay = fighting ? 14f : 20f;
        if (fighting)
        {
            root.AddComponent<AnimalJaws>();
            brain.RushMode = true;
            brain.DistanceMoveTo = 30f;

            // Within the pursuit distance a wolf only stands and snarls or charges; it never strolls off.
            brain.DistanceKill = 30f;
            brain.CombatTime = 3f;
            brain.SprayTimeMax = 3f;
            brain.AttackDelay = 0.2f;
            brain.TimeLoseTarget = 6f;
        }

        var loot = root.AddComponent<ItemDropAfterDead>();
        loot.Item = [ItemCatalogue.Item("RawMeat")];
        loot.DropNum = [meat];
        return root;
    }

    /// <summary>An animal's remains: the figure lying on its side on a box that settles and freezes.</summary>
    private static SceneObject Remains(string name, AnimalBuild b)
    {
        var root = SceneObject.CreateTemplate(name);
        root.AddComponent<RagdollReplace>();
        var body = new SceneObject("Body", root.Transform);
        var height = (b.LegLength * 2f) + (b.BodySize.Y * 0.4f);
        body.Transform.LocalPosition = new Vector3(0, b.BodySize.X * 0.6f, 0);
        body.Transform.LocalRotation = MathUtil.Euler(0, 0, 85);
        body.AddComponent<Rigidbody>().mass = 40f;
        body.AddComponent<BoxCollider>().size = new Vector3(b.BodySize.Y, b.BodySize.X, b.BodySize.Z);
        var figure = new SceneObject("Figure", body.Transform);
        figure.Transform.LocalPosition = new Vector3(0, -height, 0);
        var pose = AnimalFigure.Build(figure, b);
        pose.enabled = false;
        for (var i = 0; i < 4; i++)
        {
            pose.Upper[i]!.LocalRotation = MathUtil.Euler(i < 2 ? 35 : -30, 0, 0);
        }

        pose.Neck!.LocalRotation = MathUtil.Euler(10, 0, 0);
        return root;
    }

    public sealed record Set(SceneObject Rifleman, SceneObject Pistoleer, SceneObject Shotgunner, SceneObject Wolf, SceneObject Deer, SceneObject Boar)
    {
        public SceneObject[] Soldiers => [Rifleman, Pistoleer, Shotgunner];

        public IEnumerable<SceneObject> All => [Rifleman, Pistoleer, Shotgunner, Wolf, Deer, Boar];
    }
}
