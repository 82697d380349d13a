/*
 * Builds the level in one pass from boxes placed around the origin, with the lawn's top at y 0.
 * Four banks leave a square hole, which walls and a bed line from outside. The water is two
 * separate objects: a visible sheet with no collider, and an unseen trigger box carrying the swim
 * zone. Build adds the spawn point and then the play UI last.
 */
namespace Korvane.Game;

/// <summary>
/// A pond in a lawn to try swimming: water 3 m deep over a 16 m pit whose banks stand 0.4 m over the surface,
/// so a swimmer can climb out on every side, with the murky look under water. The player starts on the pond's
/// bed and floats up.
/// </summary>
internal static class PondScene
{
    public const string Name = "pond";

    /// <summary>
    /// Heights are measured from the lawn's top: the bed's top is at -3.4 and the water at -0.4,
    /// which leaves 3 of water.
    /// </summary>
    private const float Pit = 16f, Depth = 3.4f, Surface = -0.4f;

    public static void Build(Scene scene)
    {
        var level = new SceneObject("Pond");
        TestLevelScene.Lighting(level);
        var grass = Material.CreateLit(WorldPalette.Grass, "Ground");
        var mud = Material.CreateLit(new Color(0.36f, 0.31f, 0.22f), "Pond bed");
        const float Lawn = 60f;
        // With a lawn of 60 and a pit of 16, each bank is 22 wide and centred 19 from the middle,
        // so it runs from 8 to 30.
        var side = (Lawn - Pit) / 2;
        var offset = (Pit + side) / 2;
        Solid(level, "Bank N", new Vector3(0, -0.5f, offset), new Vector3(Lawn, 1, side), grass);
        Solid(level, "Bank S", new Vector3(0, -0.5f, -offset), new Vector3(Lawn, 1, side), grass);
        Solid(level, "Bank E", new Vector3(offset, -0.5f, 0), new Vector3(side, 1, Pit), grass);
        Solid(level, "Bank W", new Vector3(-offset, -0.5f, 0), new Vector3(side, 1, Pit), grass);
        Solid(level, "Bed", new Vector3(0, -Depth - 0.5f, 0), new Vector3(Pit, 1, Pit), mud);
        // Each wall stands just outside the pit, from 8 to 9, and reaches from -4.4 up to 0,
        // closing the side of the bed slab as well.
        Solid(level, "Wall N", new Vector3(0, (-Depth / 2) - 0.5f, (Pit / 2) + 0.5f), new Vector3(Pit, Depth + 1, 1), mud);
        Solid(level, "Wall S", new Vector3(0, (-Depth / 2) - 0.5f, (-Pit / 2) - 0.5f), new Vector3(Pit, Depth + 1, 1), mud);
        Solid(level, "Wall E", new Vector3((Pit / 2) + 0.5f, (-Depth / 2) - 0.5f, 0), new Vector3(1, Depth + 1, Pit), mud);
        Solid(level, "Wall W", new Vector3((-Pit / 2) - 0.5f, (-Depth / 2) - 0.5f, 0), new Vector3(1, Depth + 1, Pit), mud);

        var top = new SceneObject("Water surface", level.Transform) { Layer = 4 };
        top.Transform.Position = new Vector3(0, Surface, 0);
        top.AddComponent<MeshRenderer>().Set(MeshFactory.Plane(Pit, Pit), new Material(WorldPalette.Water.WithAlpha(0.8f), "Water") { Transparent = true, DoubleSided = true });

        var water = new SceneObject("Water", level.Transform) { Layer = 4 };
        // The object stays inactive until its trigger and zone fields are filled in, so nothing
        // that runs on activation sees half-set values.
        water.SetActive(false);
        // The box is 3 high and centred at -1.9, so it fills -3.4 to -0.4. The literal 0.4 is the
        // size of Surface and must change with it.
        water.Transform.Position = new Vector3(0, Surface - ((Depth - 0.4f) / 2), 0);
        var box = water.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(Pit, Depth - 0.4f, Pit);
        var zone = water.AddComponent<WaterZone>();
        zone.underwaterLightEnabled = true;
        zone.underwaterLightColor = new Color(0.34f, 0.52f, 0.56f);
        zone.underwaterFogEnabled = true;
        zone.underwaterFogColor = HarrowfenWater.Murk;
        zone.underwaterLinearFogEnd = 18f;
        water.SetActive(true);

        var spawn = new SceneObject("Spawn", level.Transform);
        spawn.Transform.Position = new Vector3(0, -Depth, -3f);
        spawn.AddComponent<PlayerSpawner>();
        PlaySceneUI.Build();
    }

    /// <summary>
    /// Position is the box's centre, not a corner. Mesh and collider take the same size, so what is
    /// seen is what is hit.
    /// </summary>
    private static void Solid(SceneObject level, string name, Vector3 position, Vector3 size, Material material)
    {
        var o = new SceneObject(name, level.Transform) { Layer = TestLevelScene.GroundLayer };
        o.Transform.Position = position;
        o.AddComponent<MeshRenderer>().Set(MeshFactory.Box(size), material);
        o.AddComponent<BoxCollider>().size = size;
    }
}
