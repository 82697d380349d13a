using Korvane.Game.Tests.Items;

namespace Korvane.Game.Tests.UI;

/// <summary>
/// A person off the network as the player manager's playing character, with the level's HUD and the inventory
/// open: a bag of a steel helmet, a cloth cap, a loaded assault rifle, two bandages and five logs. Cells are found
/// by item name and dragged with the pointer through the real event routing.
/// </summary>
internal sealed class ScreenFixture : IDisposable
{
    private readonly OfflineInventory offline = new();

    public ScreenFixture()
    {
        var manager = new SceneObject("PlayerManager").AddComponent<PlayerManager>();
        manager.PlayingCharacter = offline.Character;
        Korvane.playerManager = manager;
        PlaySceneUI.Build();
        Hud = SceneObject.FindFirst<PlayerHUDCanvas>()!;
        MouseLock.MouseLocked = false;
        Inventory.AddItemByItemData(OfflineInventory.Item("HelmetMedium"), 1, -1, -1);
        Inventory.AddItemByItemData(OfflineInventory.Item("HelmetLight"), 1, -1, -1);
        Inventory.AddItemByItemData(OfflineInventory.Item("AssaultRifle"), 1, 30, -1);
        Inventory.AddItemByItemData(OfflineInventory.Item("Bandage"), 2, -1, -1);
        Inventory.AddItemByItemData(OfflineInventory.Item("Wood"), 5, -1, -1);
        Hud.OpenPanelByName(InventoryScreen.PageName);
        Step(3);
    }

    public PlayerHUDCanvas Hud { get; }

    public CharacterInventory Inventory => offline.Inventory;

    public MemoryLogSink Log => offline.Log;

    /// <summary>The bag as text: each slot's name and count, "@point" when attached, "#n" with a shortcut.</summary>
    public static string Describe(CharacterInventory inventory) => string.Join(", ", inventory.Items.Select(s =>
        $"{s.Item?.ItemName} x {s.Num}" + (s.EquipIndex >= 0 ? "@" + inventory.itemStickers[s.EquipIndex].Tag : string.Empty) + (s.Shortcut >= 0 ? "#" + s.Shortcut : string.Empty)));

    public string Bag => Describe(Inventory);

    /// <summary>The live cell of a list (or the whole screen) showing an item.</summary>
    public static GUIItemCollector CellOf(string itemName, string type = CellTypes.Inventory) =>
        SceneObject.FindAll<GUIItemCollector>().Single(c => c.Type == type && c.Item?.Item?.ItemName == itemName && !c.sceneObject.IsTemplate);

    /// <summary>The body's cell of a point.</summary>
    public static GUIItemEquipped Body(EquipType type) => SceneObject.FindAll<GUIItemEquipped>().Single(e => e.Type == type);

    /// <summary>The open page's panel of a name ("Bag", "Nearby", "Stock").</summary>
    public static SceneObject Panel(string name) => SceneObject.FindAll<CellGrid>().Single(g => g.sceneObject.Name == name).sceneObject;

    /// <summary>The centre of a widget on the screen, with the layout brought up to date first.</summary>
    public static Vector2 CenterOf(SceneObject widget)
    {
        UISystem.Of(EngineContext.Current).UpdateLayout();
        return widget.RectTransform!.ScreenRect.Center;
    }

    /// <summary>An empty corner of a panel on the screen (where a drop lands on the panel, not on a cell).</summary>
    public static Vector2 CornerOf(SceneObject panel)
    {
        UISystem.Of(EngineContext.Current).UpdateLayout();
        return panel.RectTransform!.ScreenRect.Max - new Vector2(20, 30);
    }

    public static SceneObject Shortcut(int number) => SceneObject.FindAll<DropShortcut>().Single(s => s.ShortcutIndex == number - 1).sceneObject;

    /// <summary>Drags from one widget's centre to another's (an empty corner of a panel) and lets the lists rebuild.</summary>
    public void Drag(SceneObject from, SceneObject to, bool toCorner = false)
    {
        Step();
        var target = toCorner ? to.RectTransform!.ScreenRect.Max - new Vector2(20, 30) : to.RectTransform!.ScreenRect.Center;
        UITest.Drag(from.RectTransform!.ScreenRect.Center, target);
        Step(2);
    }

    public void Step(int frames = 1) => offline.Step(frames);

    public void Dispose() => offline.Dispose();
}
