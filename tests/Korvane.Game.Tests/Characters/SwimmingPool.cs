namespace Korvane.Game.Tests.Characters;

/// <summary>
/// A pool on flat ground at height 0, built in the current context: water 3 m deep over 20 × 20 m round
/// <see cref="Centre"/>, a shallow shelf 1 m deep along its −X side, a low bank 0.5 m over the surface beyond +Z
/// and a wall 3 m over the surface beyond +X.
/// </summary>
internal static class SwimmingPool
{
    public const float Surface = 3f;

    /// <summary>Top of the shelf (1 m under the surface) and of the bank (0.5 m over it).</summary>
    public const float ShelfTop = 2f, BankTop = 3.5f;

    public static void Build(Vector3 centre, bool floor = false)
    {
        if (floor)
        {
            Solid("Floor", centre + new Vector3(0, -0.5f, 0), new Vector3(60, 1, 60));
        }

        Solid("Shelf", centre + new Vector3(-8, ShelfTop / 2, 0), new Vector3(4, ShelfTop, 20));
        Solid("Bank", centre + new Vector3(0, BankTop / 2, 15), new Vector3(20, BankTop, 10));
        Solid("Wall", centre + new Vector3(10.5f, 3, 0), new Vector3(1, 6, 20));

        // Made inactive and switched on once set up, as a scene's objects are.
        var water = new SceneObject("Water");
        water.SetActive(false);
        water.Transform.Position = centre + new Vector3(0, Surface / 2, 0);
        var box = water.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(20, Surface, 20);
        water.AddComponent<WaterZone>();
        water.SetActive(true);
    }

    /// <summary>Points of the pool: over the deep middle, on the shelf, on the bank.</summary>
    public static Vector3 Deep(Vector3 centre) => centre + new Vector3(0, 0.05f, 0);

    public static Vector3 Shelf(Vector3 centre) => centre + new Vector3(-8, ShelfTop + 0.05f, 0);

    private static void Solid(string name, Vector3 position, Vector3 size)
    {
        var o = new SceneObject(name) { Layer = TestLevelScene.GroundLayer };
        o.Transform.Position = position;
        o.AddComponent<BoxCollider>().size = size;
    }
}
