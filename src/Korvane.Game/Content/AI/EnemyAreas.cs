namespace Korvane.Game;

/// <summary>
/// Where opponents appear: host-only <see cref="EnemySpawner"/>s over one or more spawn rectangles. The match's
/// soldiers (the lobby's bots) all come from the first, which never spawns by itself: two spots at each farm and
/// three at the village edge. Wolf packs, deer and boars wake in the woods when a person comes within their radius.
/// </summary>
internal static class EnemyAreas
{
    /// <summary>How near a player must come for a spawner to wake, in metres.</summary>
    public const float WakeRadius = 140f;

    /// <summary>A spawner of some templates over rectangles (centre and sides), under <paramref name="parent"/>.</summary>
    public static EnemySpawner Spawner(Transform parent, string name, Vector3 at, SceneObject[] templates, int max, float every,
        (Vector3 Centre, float Side)[] areas, float wake = WakeRadius, bool playerEnter = true)
    {
        var o = new SceneObject(name, parent);
        o.Transform.Position = at;
        o.Transform.LocalScale = new Vector3(wake, 1, wake);
        o.AddComponent<NetIdentity>().HostOnly = true;
        var spawner = o.AddComponent<EnemySpawner>();
        spawner.ObjectSpawn = templates;
        spawner.MaxObject = max;
        spawner.TimeSpawn = every;
        spawner.AutoSpawn = true;
        spawner.PlayerEnter = playerEnter;
        spawner.PlayerTag = CharacterTemplates.PlayerTag;
        var subs = new SceneObject[areas.Length];
        for (var i = 0; i < areas.Length; i++)
        {
            // Areas are raised so the ground probe starts above roofs and slopes.
            var sub = new SceneObject($"Area {i + 1}", parent);
            sub.Transform.Position = areas[i].Centre + new Vector3(0, 30, 0);
            sub.Transform.LocalScale = new Vector3(areas[i].Side, 1, areas[i].Side);
            subs[i] = sub;
        }

        spawner.SubSpawner = subs;
        return spawner;
    }

    /// <summary>The name of the spawner of the match's soldiers.</summary>
    public const string OpponentsName = "Opponents";

    /// <summary>
    /// The valley's spawners: first the match's soldiers (two spots by each farm, three at the village edge),
    /// then in the woods packs of three wolves, deer and boars.
    /// </summary>
    public static IEnumerable<int> Harrowfen(HarrowfenLayout layout, HarrowfenTerrain terrain)
    {
        var set = AITemplates.Get();
        var group = new SceneObject("Enemies").Transform;
        Vector3 Ground(Vector2 p) => new(p.X, terrain.Height(p.X, p.Y), p.Y);
        var spots = new List<(Vector3, float)>();
        foreach (var farm in layout.Farms)
        {
            // Two spots on opposite sides of the yard, so a pair does not stand together.
            spots.Add((Ground(farm.Centre + HarrowfenLayout.Turn(new Vector2(18, 0), farm.Yaw)), 8f));
            spots.Add((Ground(farm.Centre + HarrowfenLayout.Turn(new Vector2(-18, 6), farm.Yaw)), 8f));
        }

        for (var k = 0; k < 3; k++)
        {
            var p = terrain.Village + HarrowfenLayout.Turn(new Vector2(0, terrain.VillageRadius + 6f), 40f + (k * 120f));
            spots.Add((Ground(p), 10f));
        }

        // Soldiers take part in the match as players do, so they come only when the match sends them: a spawner
        // that refilled by itself would keep the last-standing match from ever ending.
        var opponents = Spawner(group, OpponentsName, Ground(terrain.Village), set.Soldiers, MatchPhases.HarrowfenBots, 5f, [.. spots], playerEnter: false);
        opponents.AutoSpawn = false;
        yield return 0;

        // The woods: the trees farthest from the village, a few clumps apart from each other.
        var woods = new List<Vector2>();
        foreach (var t in layout.Trees.OrderByDescending(t => Vector2.Distance(new Vector2(t.Position.X, t.Position.Z), terrain.Village)))
        {
            var p = new Vector2(t.Position.X, t.Position.Z);
            if (MathF.Abs(p.X) < HarrowfenTerrain.Half - 40f && MathF.Abs(p.Y) < HarrowfenTerrain.Half - 40f && woods.TrueForAll(w => Vector2.Distance(w, p) > 120f))
            {
                woods.Add(p);
            }

            if (woods.Count == 6)
            {
                break;
            }
        }

        for (var i = 0; i < woods.Count; i++)
        {
            var at = Ground(woods[i]);
            var (template, max) = (i % 3) switch
            {
                0 => (set.Wolf, 3),
                1 => (set.Deer, 3),
                _ => (set.Boar, 2),
            };
            Spawner(group, $"Woods {template.Name} {i + 1}", at, [template], max, 2f, [(at, 14f)]);
            yield return 0;
        }
    }
}
