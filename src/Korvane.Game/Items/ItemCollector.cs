namespace Korvane.Game;

/// <summary>
/// One inventory slot, owned by the inventory list that holds it: a catalogue entry (never a world clone), its
/// count and tag, its place on the shortcut bar, the attachment point showing it and whether it is in the hands.
/// </summary>
[Serialized]
public sealed class ItemCollector
{
    /// <summary>What the slot holds: the catalogue entry, or none.</summary>
    public ItemData? Item;

    /// <summary>Units held.</summary>
    public int Num;

    /// <summary>The per-item tag (loaded rounds for weapons); -1 for none.</summary>
    public int NumTag = -1;

    /// <summary>Set when the slot was restored from text.</summary>
    public bool Active;

    /// <summary>Position on the shortcut bar; -1 for none.</summary>
    public int Shortcut = -1;

    /// <summary>The attachment point holding the item; -1 when not attached.</summary>
    public int EquipIndex = -1;

    /// <summary>The item is the one held in the hands.</summary>
    public bool InUse;

    /// <summary>Position in the owner's list, renumbered every frame.</summary>
    public int InventoryIndex;

    /// <summary>The catalogue index of <see cref="Item"/>.</summary>
    public int ItemIndex;

    /// <summary>Empties the record; <see cref="Num"/> and <see cref="Active"/> stay as they are.</summary>
    public void Clear()
    {
        Item = null;
        InUse = false;
        NumTag = -1;
        Shortcut = -1;
        EquipIndex = -1;
        InventoryIndex = -1;
        ItemIndex = -1;
    }

    public override string ToString() => $"{Item?.ItemName ?? "(empty)"} x {Num}";
}
