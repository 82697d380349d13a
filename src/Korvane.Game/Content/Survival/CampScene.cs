namespace Korvane.Game;

/// <summary>
/// A camp on a lawn to try the needs, crafting and cooking: a campfire with raw meat in it before the spawn point,
/// and a player who starts with cloth, wood, stone, food and water. <see cref="LookName"/> opens the crafting screen
/// and keeps a craft of arrows running, for a look at the screen at work; <see cref="StockName"/> opens the fire;
/// <see cref="TraderName"/> puts a trader's stall beside it and opens the trader screen.
/// </summary>
internal static class CampScene
{
    public const string Name = "camp";

    public const string LookName = "camp-look";

    /// <summary>The camp with the fire's Stock screen open.</summary>
    public const string StockName = "camp-stock";

    /// <summary>The camp with a trader's stall before the fire and the trader screen open.</summary>
    public const string TraderName = "trader";

    public static void Build(Scene scene) => Make(look: false);

    public static void BuildLook(Scene scene) => Make(look: true);

    public static void BuildStock(Scene scene) => Make(look: false, stock: true);

    public static void BuildTrader(Scene scene) => Make(look: false, trader: true);

    private static void Make(bool look, bool stock = false, bool trader = false)
    {
        var level = new SceneObject("Camp");
        TestLevelScene.Lighting(level);
        var ground = new SceneObject("Ground", level.Transform) { Layer = TestLevelScene.GroundLayer };
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<MeshRenderer>().Set(MeshFactory.Box(new Vector3(60, 1, 60)), Material.CreateLit(WorldPalette.Grass, "Ground"));
        ground.AddComponent<BoxCollider>().size = new Vector3(60, 1, 60);

        var spawn = new SceneObject("Spawn", level.Transform);
        spawn.Transform.Position = new Vector3(0, 0, -2.5f);
        spawn.AddComponent<PlayerSpawner>();

        var fire = SceneObject.Clone(CampfireTemplate.Template, new Vector3(0, 0, 0.2f), Quaternion.Identity, level.Transform);
        var kit = fire.AddComponent<CampSupplies>();
        kit.FireKeys = [("RawMeat", 2)];
        kit.PlayerKeys = [("Clothes", 3), ("Wood", 6), ("Stone", 4), ("Rope", 1), ("RawMeat", 2), ("Water", 2), ("CannedFood", 2)];
        kit.KeepCrafting = look ? "Arrows" : null;
        kit.OpenFire = stock;

        if (trader)
        {
            kit.OpenFire = false;
            var stall = SceneObject.Clone(TraderStallTemplate.Template, new Vector3(2.6f, 0, -0.6f), MathUtil.Euler(0, -90, 0), level.Transform);
            stall.AddComponent<CampSupplies>().OpenFire = true;
        }

        PlaySceneUI.Build();
    }
}
