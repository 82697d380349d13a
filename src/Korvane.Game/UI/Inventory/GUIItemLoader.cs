namespace Korvane.Game;

/// <summary>
/// A list of cells for one inventory, rebuilt whole whenever the inventory's change counter moves and whenever the
/// list is enabled. A slot is listed when it holds something and is not an attached item that hides while in use.
/// </summary>
public class GUIItemLoader : CellGrid
{
    /// <summary>The inventory's change counter when the list was built.</summary>
    public int updateTmp;

    /// <summary>The type every cell of this list gets.</summary>
    public string Type = string.Empty;

    /// <summary>The inventory shown, or null.</summary>
    public CharacterInventory? currentInventory;

    /// <summary>Whether a slot gets a cell.</summary>
    public static bool IsListed(ItemCollector slot) =>
        slot.Num > 0 && slot.Item is not null && slot.ItemIndex > -1 && !(slot.Item.HideOnUse && slot.EquipIndex != -1);

    /// <summary>Rebuilds the cells from the inventory's slots in list order.</summary>
    public void UpdateGUIInventory()
    {
        if (!SceneObject.Exists(currentInventory))
        {
            return;
        }

        Clear();
        updateTmp = currentInventory!.UpdateCount;
        foreach (var slot in currentInventory.Items)
        {
            if (IsListed(slot))
            {
                AddItemToRaw(slot);
            }
        }
    }

    /// <summary>A cell for one slot at the next place.</summary>
    public void AddItemToRaw(ItemCollector slot) => AddCell(slot, currentInventory, Type);

    /// <summary>Rebuilds when the shown inventory has changed since the last build.</summary>
    public void UpdateFunction()
    {
        if (SceneObject.Exists(currentInventory) && currentInventory!.UpdateCount != updateTmp)
        {
            updateTmp = currentInventory.UpdateCount;
            UpdateGUIInventory();
        }
    }

    protected override void OnEnable() => UpdateGUIInventory();

    protected override void OnUpdate() => UpdateFunction();
}
