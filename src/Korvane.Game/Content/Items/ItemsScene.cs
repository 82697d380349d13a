namespace Korvane.Game;

/// <summary>
/// A look at the items, playable: on a lawn every catalogue item lies in rows before the spawn point, and beside
/// them three people wear the three armour levels and hold a weapon each; a developer's item shop hands out a few for free. <see cref="LookName"/> watches the
/// wearers from a fixed camera.
/// </summary>
internal static class ItemsScene
{
    public const string Name = "items";

    /// <summary>The same scene watched from a fixed camera beside the wearers.</summary>
    public const string LookName = "items-look";

    /// <summary>The top of the shelf before the spawn point, a little under the eyes.</summary>
    public const float ShelfTop = 1.45f;

    /// <summary>What the developer's item shop of the scene hands out.</summary>
    public static readonly string[] ShopItems = ["Pistol", "AssaultRifle", "Shotgun", "Rounds9mm", "Rounds556", "Shells12", "Bandage", "Grenade"];

    public static void Build(Scene scene) => Make(look: false);

    public static void BuildLook(Scene scene) => Make(look: true);

    private static void Make(bool look)
    {
        var level = new SceneObject("Items");
        TestLevelScene.Lighting(level);
        var ground = new SceneObject("Ground", level.Transform) { Layer = TestLevelScene.GroundLayer };
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<MeshRenderer>().Set(MeshFactory.Box(new Vector3(60, 1, 60)), Material.CreateLit(WorldPalette.Grass, "Ground"));
        ground.AddComponent<BoxCollider>().size = new Vector3(60, 1, 60);

        var spawn = new SceneObject("Spawn", level.Transform);
        spawn.Transform.Position = new Vector3(0, 0, -2.5f);
        spawn.AddComponent<PlayerSpawner>();
        var showcase = new SceneObject("Showcase", level.Transform).AddComponent<ItemShowcase>();

        // A shelf at eye height straight ahead of the spawn point, with a rifle on it to look at.
        var shelf = new SceneObject("Shelf", level.Transform) { Layer = TestLevelScene.GroundLayer };
        shelf.Transform.Position = new Vector3(0, ShelfTop / 2, -1f);
        shelf.AddComponent<MeshRenderer>().Set(MeshFactory.Box(new Vector3(1.2f, ShelfTop, 0.5f)), Material.CreateLit(WorldPalette.Timber, "Shelf"));
        shelf.AddComponent<BoxCollider>().size = new Vector3(1.2f, ShelfTop, 0.5f);
        showcase.OnShelf = new Vector3(0, ShelfTop, -1f);

        (string Helmet, string Vest, string Weapon)[] kits = [("HelmetLight", "VestLight", "Pistol"), ("HelmetMedium", "VestMedium", "Shotgun"), ("HelmetHeavy", "VestHeavy", "AssaultRifle")];
        var looks = CharacterPresets.Looks;
        for (var i = 0; i < kits.Length; i++)
        {
            var person = SceneObject.Clone(CharacterTemplates.Human($"Wearer{i}", looks[i % looks.Length]), new Vector3(-7f + (i * 1.2f), 0.02f, 3f), MathUtil.Euler(0, 180, 0));
            var kit = person.AddComponent<StarterKit>();
            kit.Keys = [kits[i].Helmet, kits[i].Vest, kits[i].Weapon, "Backpack", "Axe"];
        }

        // The developer's free shop at the left of the screen (free the pointer with Escape to use it).
        if (!look)
        {
            var shop = new SceneObject("ItemShop", level.Transform).AddComponent<ItemShop>();
            shop.Items = [.. ShopItems.Select(ItemCatalogue.Item)];
        }

        if (look)
        {
            var camera = new SceneObject("LookCamera", level.Transform) { Tag = Camera.MainCameraTag };
            camera.Transform.Position = new Vector3(-4.2f, 1.7f, 0.2f);
            camera.Transform.LookAt(new Vector3(-6.2f, 1.1f, 2.6f));
            var c = camera.AddComponent<Camera>();
            c.fieldOfView = 50f;
            c.depth = 5;
            camera.AddComponent<AudioListener>();
        }

        PlaySceneUI.Build();
    }
}
