using System.Text;

namespace Korvane.Game;

/// <summary>
/// The world items lying within <see cref="Radius"/> of the player, one "Ground" cell each. The list is rebuilt
/// only when the set of items around changes (a key of their catalogue indices), not when a quantity does.
/// </summary>
public sealed class GUIItemGroundLoader : CellGrid
{
    /// <summary>How far around the player items are listed, in metres.</summary>
    public const float Radius = 2f;

    /// <summary>Kept for symmetry with the inventory lists; the ground list does not count changes.</summary>
    public int updateTmp;

    /// <summary>The slots shown (new slots describing the world items).</summary>
    public ItemCollector?[]? getitems;

    /// <summary>The key of the shown set.</summary>
    public string tmp = string.Empty;

    /// <summary>Rebuilds the cells from <see cref="getitems"/>.</summary>
    public void UpdateGUIInventory()
    {
        if (getitems is null)
        {
            return;
        }

        Clear();
        foreach (var slot in getitems)
        {
            if (slot is { Num: > 0, Item: not null, ItemIndex: > -1 })
            {
                AddItemToRaw(slot);
            }
        }
    }

    public void AddItemToRaw(ItemCollector slot) => AddCell(slot, null, CellTypes.Ground);

    /// <summary>The key of a set of items: each catalogue index followed by ",".</summary>
    public static string KeyOf(ItemCollector[] items)
    {
        var key = new StringBuilder();
        foreach (var item in items)
        {
            key.Append(item.ItemIndex).Append(',');
        }

        return key.ToString();
    }

    protected override void OnEnable() => UpdateGUIInventory();

    protected override void OnDisable()
    {
        getitems = [null];
        tmp = string.Empty;
    }

    protected override void OnUpdate()
    {
        if (LocalPlayer.Inventory is not { } inventory)
        {
            return;
        }

        var items = inventory.GetAllItemAround(Radius);
        var key = KeyOf(items);
        if (key != tmp)
        {
            getitems = items;
            tmp = key;
            UpdateGUIInventory();
        }
    }
}
