namespace Korvane.Game;

/// <summary>
/// A shortcut cell: it shows the slot that holds its shortcut number, takes a dragged slot as the new holder,
/// and its key equips that slot.
/// </summary>
public sealed class DropShortcut : Component, IDropHandler
{
    /// <summary>The shortcut number this cell stands for.</summary>
    public int ShortcutIndex;

    /// <summary>The named button that uses the slot (one of the shortcut actions); empty for none.</summary>
    public string Button = string.Empty;

    /// <summary>The cell's key caption, kept to the button's current key.</summary>
    public Label? KeyLabel;

    private int shownBindings = -1;

    /// <summary>Its own cell.</summary>
    public GUIItemCollector? guiItem;

    /// <summary>The slot a dragged element carries: a dragged list cell's slot, else the dragged cell's; null without one.</summary>
    public ItemCollector? GetItemDrop(PointerEventData? data)
    {
        if (data?.PointerDrag is not { } dragged)
        {
            return null;
        }

        return dragged.GetComponent<DragItem>() is { GUIItem: { } cell } ? cell.Item : dragged.GetComponent<GUIItemCollector>()?.Item;
    }

    public void OnDrop(PointerEventData e)
    {
        if (LocalPlayer.Inventory is not { } inventory || guiItem is null || GetItemDrop(e) is not { } slot)
        {
            return;
        }

        inventory.SwarpShortcut(slot, guiItem.Item);
        slot.Shortcut = ShortcutIndex;
        guiItem.SetItemCollector(slot);
        guiItem.Show();
    }

    /// <summary>Equips the slot behind the shortcut.</summary>
    public void UseItem()
    {
        if (guiItem?.Item is { } slot && LocalPlayer.Inventory is { } inventory)
        {
            inventory.EquipItemByCollector(slot);
        }
    }

    protected override void OnCreated() => guiItem = GetComponent<GUIItemCollector>();

    protected override void OnUpdate()
    {
        KeyBindings.Ensure();
        if (Button.Length > 0 && Input.GetButtonDown(Button))
        {
            UseItem();
        }

        if (KeyLabel is not null && shownBindings != KeyBindings.Version)
        {
            shownBindings = KeyBindings.Version;
            KeyLabel.Text = ControlTable.Actions.FirstOrDefault(a => a.Input == Button) is { } action ? KeyNames.Of(KeyBindings.KeyOf(action)) : string.Empty;
        }
    }

    protected override void OnLateUpdate()
    {
        if (guiItem is null)
        {
            return;
        }

        guiItem.Item = LocalPlayer.Inventory?.GetItemCollectorByShortCutIndex(ShortcutIndex);
        guiItem.currentInventory = LocalPlayer.Inventory;
        guiItem.Show();
    }
}
