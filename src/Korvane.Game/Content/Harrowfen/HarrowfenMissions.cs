namespace Korvane.Game;

/// <summary>
/// The daily missions of Harrowfen: the level controller and the mission clock, one object per mission (the
/// bow parts, a hut, a fire by the hut, the net, a pack of wolves to kill, and a notice that needs a newer
/// game), the quest items of the bow and net missions, the pack's den out in the valley (the wolves stay
/// hidden in the other missions), and an area round every spawn point that brings the quest items near the
/// player.
/// </summary>
internal static class HarrowfenMissions
{
    /// <summary>The side of the square area round a spawn point.</summary>
    public const float AreaSize = 90f;

    /// <summary>Where quest item j lies from the spawn point of the area the player walks into.</summary>
    public static readonly Vector3[] ItemOffsets = [new(3.5f, 0, 2.5f), new(-3f, 0, 3.5f)];

    /// <summary>Where the wolves of the pack stand round their den.</summary>
    public static readonly Vector3[] PackOffsets = [new(0, 0, 0), new(2f, 0, 1.5f), new(-2f, 0, 1.5f)];

    /// <summary>How far the den lies from the spawn point farthest from the village, toward the village.</summary>
    public const float DenFromSpawn = 20f;

    public static IEnumerable<int> Build(HarrowfenLayout layout, HarrowfenTerrain terrain)
    {
        var group = new SceneObject("Missions");
        group.AddComponent<CustomTimeManager>();
        var controller = group.AddComponent<CustomLevelController>();

        var wood = QuestItem(group, MissionKeys.BowWood, MeshFactory.Box(new Vector3(0.08f, 0.08f, 1.4f)), new Color(0x8A, 0x5A, 0x2E));
        var bowString = QuestItem(group, MissionKeys.BowString, MeshFactory.Cylinder(0.12f, 0.06f), new Color(0xE8, 0xE0, 0xC8));
        var net = QuestItem(group, MissionKeys.Net, MeshFactory.Box(new Vector3(1.2f, 0.05f, 0.9f)), new Color(0x5E, 0x7A, 0x5A));
        controller.Wolfs = Pack(Den(layout, terrain), terrain);
        yield return 0;

        controller.dailyLevels =
        [
            Mission(group, 0, "Gather the parts of a bow: a yew stave and a bowstring lie near you. Walk up to each and pick it up.", m => m.bowLevel = true, wood, bowString),
            Mission(group, 1, "Build a hut: lay a foundation, raise three walls, then put on a roof and hang a door.", m => m.canCraftHut = true),
            Mission(group, 2, "Light a fire beside your hut to keep warm through the night.", m => m.canCreateFire = true),
            Mission(group, 3, "A fishing net was left near you. Find it and pick it up.", m => m.NetLevel = true, net),
            Mission(group, 4, "A pack of three wolves has its den out in the valley, away from the village. Hunt them down.", m => m.WolfsLevel = true),
            Mission(group, 5, "This mission needs a newer version of the game.", m => m.UpdateRequired = true),
        ];
        yield return 0;

        var areas = new List<SceneObject>();
        var manager = group.AddComponent<Quadrantsmanager>();
        for (var i = 0; i < layout.SpawnPoints.Count; i++)
        {
            var spawn = layout.SpawnPoints[i];
            var area = new SceneObject("Area " + i, group.Transform);
            area.Transform.Position = spawn;
            var box = area.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.size = new Vector3(AreaSize, 60, AreaSize);
            var trigger = area.AddComponent<QuadrantTriggerController>();
            trigger.itemsSpawnPos = [.. ItemOffsets.Select(o => OnGround(terrain, spawn + o))];
            areas.Add(area);
        }

        manager.quadrants = [.. areas];
        yield return 0;
    }

    private static Vector3 OnGround(HarrowfenTerrain terrain, Vector3 p) => new(p.X, terrain.Height(p.X, p.Z) + 0.15f, p.Z);

    /// <summary>The den: from the spawn point farthest from the village, a little way toward the village.</summary>
    public static Vector3 Den(HarrowfenLayout layout, HarrowfenTerrain terrain)
    {
        Vector2 Flat(Vector3 p) => new(p.X, p.Z);
        var far = layout.SpawnPoints.MaxBy(p => Vector2.Distance(Flat(p), terrain.Village));
        var toward = Vector2.Normalize(terrain.Village - Flat(far)) * DenFromSpawn;
        return new Vector3(far.X + toward.X, 0, far.Z + toward.Y);
    }

    /// <summary>The mission's wolves, each counting its death toward the running mission.</summary>
    private static SceneObject[] Pack(Vector3 den, HarrowfenTerrain terrain)
    {
        var template = AITemplates.Get().Wolf;
        return [.. PackOffsets.Select((o, i) =>
        {
            var p = den + o;
            var wolf = SceneObject.Clone(template, new Vector3(p.X, terrain.Height(p.X, p.Z) + 0.05f, p.Z), MathUtil.Euler(0, i * 120f, 0));
            wolf.AddComponent<MissionWolf>();
            return wolf;
        })];
    }

    private static SceneObject Mission(SceneObject group, int index, string message, Action<DailyLevel> flags, params SceneObject[] items)
    {
        var obj = new SceneObject("Daily mission " + index, group.Transform);
        var mission = obj.AddComponent<DailyLevel>();
        mission.messageForEachLevel = message;
        mission.itemForEachLevel = items;
        flags(mission);
        foreach (var item in items)
        {
            item.Transform.SetParent(obj.Transform);
        }

        obj.SetActive(false);
        return obj;
    }

    /// <summary>A quest item: its model and a trigger round it that offers the pickup button.</summary>
    private static SceneObject QuestItem(SceneObject group, string tag, Mesh mesh, Color color)
    {
        var item = new SceneObject(tag, group.Transform) { Tag = tag };
        var model = new SceneObject("Model", item.Transform);
        model.AddComponent<MeshRenderer>().Set(mesh, Material.CreateLit(color, tag));
        var trigger = item.AddComponent<SphereCollider>();
        trigger.isTrigger = true;
        trigger.radius = 1.6f;
        item.AddComponent<CustomPickup>();
        return item;
    }
}
