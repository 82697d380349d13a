/*
 * Exercises the spawner's limit and its choice of place. The Spawner helper builds one with a
 * single area hung 5 m above the field, and each test varies the area's scale, the limit or the
 * obstacles. Positions are drawn inside the area and brought down to the ground, so the tests
 * compare where the objects end up with the cells they expect.
 */
namespace Korvane.Game.Tests.AI;

public class EnemySpawnerTests
{
    private static EnemySpawner Spawner(AIField f, Vector3 areaScale, int max)
    {
        var template = SceneObject.CreateTemplate("Dummy");
        var area = new SceneObject("Area");
        area.Transform.Position = new Vector3(0, 5, 0);
        area.Transform.LocalScale = areaScale;
        var o = new SceneObject("Spawner");
        var s = o.AddComponent<EnemySpawner>();
        s.ObjectSpawn = [template];
        s.SubSpawner = [area];
        s.MaxObject = max;
        // Spawning is replaced by a plain clone, so no network is needed.
        s.SpawnWith = (t, p) => SceneObject.Clone(t, p, Quaternion.Identity);
        return s;
    }

    [Fact]
    public void A_full_spawner_spawns_nothing_until_one_of_its_spawns_is_gone()
    {
        using var f = new AIField();
        var s = Spawner(f, Vector3.One, 3);
        f.Frames(1);
        var made = s.Spawn(3);
        Assert.All(made, Assert.NotNull);
        Assert.Null(s.Spawn());
        Assert.Equal(3, s.ObjectSpawnedCount());

        SceneObject.Destroy(made[1]);
        f.Frames(1);
        Assert.Equal(2, s.ObjectSpawnedCount());
        Assert.NotNull(s.Spawn());
        Assert.Equal(3, s.ObjectSpawnedCount());
        // The list keeps the destroyed spawn's entry, giving four, while ObjectSpawnedCount counts
        // only the three still alive. The limit must follow that count, not the list's length.
        Assert.Equal(4, s.spawnList.Count);
    }

    [Fact]
    public void Spawns_land_on_the_ground_at_whole_metre_offsets_inside_the_area()
    {
        using var f = new AIField();
        var s = Spawner(f, new Vector3(5, 1, 3), 400);
        f.Frames(1);
        var seen = s.Spawn(300).Select(o => o!.Transform.Position).ToArray();
        Assert.All(seen, p => Assert.Equal(0f, p.Y, 3));
        var offsets = seen.Select(p => ((int)MathF.Round(p.X), (int)MathF.Round(p.Z))).Distinct().OrderBy(o => o).ToArray();
        (int, int)[] expected = [.. from x in new[] { -2, -1, 0, 1 } from z in new[] { -1, 0 } select (x, z)];
        // A 5x3 area has half sizes 2.5 and 1.5, cut to 2 and 1. The upper end is left out, giving
        // x from -2 to 1 and z from -1 to 0: eight cells, which 300 draws are ample to fill.
        Assert.Equal(expected.OrderBy(o => o), offsets);
    }

    [Fact]
    public void A_spawn_drawn_onto_a_roof_is_drawn_again_until_it_stands_on_the_open_ground()
    {
        using var f = new AIField();

        // A shed over the western third of the area: its roof has no way down for a soldier.
        f.Wall("Shed roof", new Vector3(-2.1f, 2.5f, 0), new Vector3(2, 0.2f, 6));
        var s = Spawner(f, new Vector3(6, 1, 4), 400);
        f.Frames(1);
        var seen = s.Spawn(200).Select(o => o!.Transform.Position).ToArray();
        // The roof spans x from -3.1 to -1.1, so the whole-metre columns -3 and -2 lie under it
        // and -1 is the first clear one.
        Assert.All(seen, p => Assert.True(p.X >= -1 && MathF.Abs(p.Y) < 1e-3f, $"spawned at {p}"));
        Assert.True(EnemySpawner.OpenGround(new Vector3(1, 5, 0), out var open) && open.Y == 0);
        Assert.False(EnemySpawner.OpenGround(new Vector3(-2, 5, 0), out var roof));
        // The refused probe still reports the height it hit: the roof's centre at 2.5 plus half
        // its 0.2 thickness.
        Assert.Equal(2.6f, roof.Y, 3);
    }

    [Fact]
    public void A_spawner_without_an_area_spawns_nothing()
    {
        using var f = new AIField();
        var s = Spawner(f, Vector3.One, 3);
        s.SubSpawner = [];
        // The limit of 3 is untouched, so the null comes from the missing area and not from a full
        // spawner.
        Assert.Null(s.Spawn());
    }
}
