namespace Korvane.Game.Tests.Items;

/// <summary>
/// One headless context with the catalogue registered and a person of the human class standing in an empty
/// scene, off the network: the inventory is kept here and its commands run here.
/// </summary>
internal sealed class OfflineInventory : IDisposable
{
    private readonly GameTestContext game = new();

    public OfflineInventory()
    {
        Catalogue = new SceneObject("Items").AddComponent<ItemManager>();
        Catalogue.ItemsList = ItemCatalogue.Items;
        Catalogue.SetupCatalogue();
        Korvane.itemManager = Catalogue;
        Character = SceneObject.Clone(CharacterTemplates.Human(), Vector3.Zero, Quaternion.Identity).GetComponent<CharacterSystem>()!;
        Inventory = Character.GetComponent<CharacterInventory>()!;
        Step();
    }

    public ItemManager Catalogue { get; }

    public CharacterSystem Character { get; }

    public CharacterInventory Inventory { get; }

    public MemoryLogSink Log => game.Log;

    public static ItemData Item(string key) => ItemCatalogue.Item(key);

    /// <summary>The first attachment point of a kind.</summary>
    public ItemSticker Point(EquipType type) => Inventory.itemStickers.First(s => s.equipType == type);

    /// <summary>The catalogue index the point shows, when it shows a live model; else -1.</summary>
    public int Shown(EquipType type) => Point(type) is { } p && !p.IsEmpty() ? p.ItemIndex : -1;

    public void Step(int frames = 1) => game.Host.RunFrames(frames);

    public void Dispose() => game.Dispose();
}
