namespace Korvane.Game.Tests.Saves;

/// <summary>
/// One headless context with two empty play scenes, a persistent manager object carrying the game manager
/// (player "Sam"), the catalogue and the player save, in a store given by the test (a file for a restart).
/// </summary>
internal sealed class SaveWorld : IDisposable
{
    public const string SceneA = "save-a", SceneB = "save-b";
    public const int PlayerNet = 7;

    private readonly GameTestContext game;

    public SaveWorld(PrefsStore? prefs = null)
    {
        game = new GameTestContext(prefs);
        game.Context.Scenes.List.Add(SceneA, _ => { }).Add(SceneB, _ => { });
        var root = new SceneObject("Korvane");
        Manager = root.AddComponent<GameManager>();
        var catalogue = root.AddComponent<ItemManager>();
        catalogue.ItemsList = ItemCatalogue.Items;
        catalogue.SetupCatalogue();
        Save = root.AddComponent<PlayerSave>();
        Korvane.gameManager = Manager;
        Korvane.itemManager = catalogue;
        Korvane.playerSave = Save;
        game.Context.Scenes.LoadNow(SceneA);
        Step();
        Manager.UserName = "Sam";
        Manager.CharacterKey = "K1";
        Manager.PlayerNetID = PlayerNet;
    }

    public GameManager Manager { get; }

    public PlayerSave Save { get; }

    public PrefsStore Prefs => game.Prefs;

    public MemoryLogSink Log => game.Log;

    public GameTestContext Game => game;

    /// <summary>The suffix of Sam's record of character K1 in a scene.</summary>
    public string Suffix(string scene) => PlayerSaveKeys.Suffix(Manager.UserID, scene, "K1", "Sam");

    /// <summary>The local player's own character (a person with a knife as starting kit), off the network, at a point.</summary>
    public CharacterSystem Spawn(Vector3 at, bool withNeeds = true)
    {
        var character = SceneObject.Clone(CharacterTemplates.Human(), at, Quaternion.Identity).GetComponent<CharacterSystem>()!;
        character.NetID = PlayerNet;
        character.UserID = Manager.UserID;
        character.UserName = "Sam";
        character.CharacterKey = "K1";
        character.inventory!.StarterItems = [new ItemDataPackage { item = ItemCatalogue.Item("Knife") }];
        if (withNeeds && CharacterNeeds.Of(character) is null)
        {
            character.sceneObject.AddComponent<CharacterLiving>();
        }

        Step();
        return character;
    }

    public static ItemData Item(string key) => ItemCatalogue.Item(key);

    public void Load(string scene) => game.Context.Scenes.LoadNow(scene);

    public void Step(int frames = 1) => game.Host.RunFrames(frames);

    public void Dispose() => game.Dispose();
}

/// <summary>Food and water as a needs component shows them, for characters that carry none here.</summary>
internal sealed class CharacterLiving : Component
{
    public byte HungryMax = 100;

    public byte WaterMax = 90;

    public byte Hungry { get; set; }

    public byte Water { get; set; }
}
