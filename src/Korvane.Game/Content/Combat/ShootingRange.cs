namespace Korvane.Game;

/// <summary>
/// A shooting range in the test level: players start at its firing line, where a bench holds every weapon with
/// its rounds, grenades and bandages (restocked by the host); in front stand boards at 12, 25 and 40 m, dummies
/// that get up again after they fall, three dummies in a file for a rifle that passes through bodies, and a
/// concrete wall (which stops every shot) with a dummy behind it.
/// </summary>
internal static class ShootingRange
{
    /// <summary>The middle of the firing line; the range runs toward +Z from it.</summary>
    public static readonly Vector3 FiringLine = new(26, 0, -12);

    /// <summary>The tag of scenery that stops a shot.</summary>
    public const string SceneryTag = "scene";

    private static readonly string[] Bench =
    [
        "AssaultRifle", "Rounds556", "Rounds556", "Shotgun", "Shells12", "SniperRifle", "Rounds762", "Pistol", "Rounds9mm",
        "Axe", "Grenade", "Grenade", "Grenade", "Bandage", "HelmetMedium", "VestMedium",
    ];

    private static readonly ContextLocal<SceneObject> DummyTemplate = new(() => CharacterTemplates.Human("Dummy"));

    public static void Build(SceneObject level)
    {
        var range = new SceneObject("ShootingRange", level.Transform);
        var spawn = new SceneObject("FiringLine", range.Transform);
        spawn.Transform.Position = FiringLine;
        spawn.Transform.LocalScale = new Vector3(4, 1, 1);
        spawn.AddComponent<PlayerSpawner>();

        var timber = Material.CreateLit(WorldPalette.Timber, "RangeTimber");
        var board = Material.CreateLit(Color.FromHex("#D8CBA8"), "RangeBoard");
        var concrete = Material.CreateLit(WorldPalette.Rock, "RangeConcrete");
        Box(range, "Bench", FiringLine + new Vector3(0, 0.42f, 2f), new Vector3(9f, 0.08f, 0.9f), timber);
        for (var i = 0; i < Bench.Length; i++)
        {
            var x = -4.2f + (i * 8.4f / (Bench.Length - 1));
            LootPoint(range, Bench[i], FiringLine + new Vector3(x, 0.5f, 2f));
        }

        foreach (var (x, z) in new[] { (-3f, 12f), (0f, 25f), (3f, 40f) })
        {
            Target(range, FiringLine + new Vector3(x, 0, z), timber, board);
        }

        foreach (var (x, z) in new[] { (-5f, 10f), (-1.5f, 16f), (5f, 20f) })
        {
            Dummy(range, FiringLine + new Vector3(x, 0, z));
        }

        // Three in a file: the sniper rifle's round passes two and stops in the third.
        for (var k = 0; k < 3; k++)
        {
            Dummy(range, FiringLine + new Vector3(8f, 0, 14f + (k * 1.5f)));
        }

        var wall = Box(range, "ConcreteWall", FiringLine + new Vector3(-8f, 1.25f, 14f), new Vector3(3f, 2.5f, 0.4f), concrete);
        wall.Tag = SceneryTag;
        Dummy(range, FiringLine + new Vector3(-8f, 0, 15.5f));
    }

    private static void LootPoint(SceneObject range, string key, Vector3 at)
    {
        var point = new SceneObject("Loot." + key, range.Transform);
        point.Transform.Position = at;
        point.Transform.LocalScale = new Vector3(0.1f, 1, 0.1f);
        point.AddComponent<NetIdentity>().HostOnly = true;
        var spawner = point.AddComponent<ItemSpawner>();
        spawner.Item = [ItemCatalogue.Item(key)];
        spawner.ItemMax = 1;
        spawner.SpawnOnStart = true;
        spawner.SpawnByPlayerEnter = false;
        spawner.SpawnJustOnce = false;
        spawner.timeSpawn = 15f;
        spawner.Offset = Vector3.Zero;
        spawner.Seed = HarrowfenLoot.SeedOf(at);
    }

    private static void Target(SceneObject range, Vector3 foot, Material timber, Material board)
    {
        foreach (var side in new[] { -0.45f, 0.45f })
        {
            Box(range, "Post", foot + new Vector3(side, 0.8f, 0), new Vector3(0.08f, 1.6f, 0.08f), timber);
        }

        Box(range, "Board", foot + new Vector3(0, 1.3f, 0), new Vector3(1.2f, 1f, 0.05f), board);
        var bull = new SceneObject("Bull", range.Transform);
        bull.Transform.Position = foot + new Vector3(0, 1.3f, -0.03f);
        bull.AddComponent<MeshRenderer>().Set(MeshFactory.Box(new Vector3(0.3f, 0.3f, 0.01f)), Material.CreateLit(Color.FromHex("#B8433A"), "Bull"));
    }

    private static void Dummy(SceneObject range, Vector3 at)
    {
        // Facing the firing line.
        var dummy = SceneObject.Clone(DummyTemplate.Value, at, MathUtil.Euler(0, 180, 0), range.Transform);
        var character = dummy.GetComponent<CharacterSystem>()!;
        character.DestroyOnDead = false;
        character.UserName = "Dummy";
        dummy.AddComponent<DummyRespawn>();
    }

    private static SceneObject Box(SceneObject range, string name, Vector3 center, Vector3 size, Material material)
    {
        var o = new SceneObject(name, range.Transform);
        o.Transform.Position = center;
        o.AddComponent<MeshRenderer>().Set(MeshFactory.Box(size), material);
        o.AddComponent<BoxCollider>().size = size;
        return o;
    }
}
