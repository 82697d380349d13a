using System.Globalization;

namespace Korvane.Game;

/// <summary>
/// One item cell: the slot it shows, where that slot lives (<see cref="Type"/>, <see cref="currentInventory"/>) and
/// its widgets: the icon, the quantity at the bottom right, the loaded rounds under a weapon, and the name where
/// the item has no picture.
/// </summary>
public class GUIItemCollector : Component
{
    /// <summary>The shown slot, or null.</summary>
    public ItemCollector? Item;

    public Image? Icon;

    public Label? Num;

    public new Label? Name;

    /// <summary>The rounds loaded in a weapon (its tag), shown under it.</summary>
    public Label? Rounds;

    /// <summary>Refresh the widgets each physics step (the slot's count changes between rebuilds).</summary>
    public bool UpdateEnabled;

    /// <summary>The inventory that owns the slot, or null (ground cells).</summary>
    public CharacterInventory? currentInventory;

    /// <summary>Where the slot lives: one of <see cref="CellTypes"/>, or empty for equipment and shortcut cells.</summary>
    public string Type = string.Empty;

    public void SetItemCollector(ItemCollector? item) => Item = item;

    /// <summary>Fills the widgets from the slot: its picture, count, name and loaded rounds.</summary>
    public void Show()
    {
        var item = Item?.Item;
        var shown = Item is { Num: > 0 } && item is not null;
        if (Icon is not null)
        {
            Icon.Texture = shown ? item!.ImageSprite : null;
            SetActive(Icon, shown && item!.ImageSprite is not null);
        }

        if (Num is not null)
        {
            Num.Text = Item is null ? string.Empty : Item.Num.ToString(CultureInfo.InvariantCulture);
            SetActive(Num, shown && (Item!.Num > 1 || item!.Stack));
        }

        if (Name is not null)
        {
            Name.Text = item?.ItemName ?? string.Empty;
            SetActive(Name, shown && item!.ImageSprite is null);
        }

        if (Rounds is not null)
        {
            var loaded = shown && item!.ItemFPS is not null && Item!.NumTag >= 0;
            Rounds.Text = loaded ? Item!.NumTag.ToString(CultureInfo.InvariantCulture) : string.Empty;
            SetActive(Rounds, loaded);
        }
    }

    protected override void OnPhysicsStep()
    {
        if (UpdateEnabled)
        {
            Show();
        }
    }

    private static void SetActive(Component widget, bool active)
    {
        if (widget.sceneObject.ActiveSelf != active)
        {
            widget.sceneObject.SetActive(active);
        }
    }
}
