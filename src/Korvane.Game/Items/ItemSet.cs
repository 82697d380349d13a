namespace Korvane.Game;

/// <summary>Items an AI character may pick its weapon from.</summary>
[Serialized]
public sealed class ItemSet
{
    public ItemData[] Items = [];

    /// <summary>Equip one of <see cref="Items"/> at random.</summary>
    public bool RandomEquipOne = true;

    /// <summary>Seconds until the next pick.</summary>
    public float NextTime = 60f;
}
