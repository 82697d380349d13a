namespace Korvane.Game;

/// <summary>An item and a count: a line of a starting kit or a recipe's result.</summary>
[Serialized]
public sealed class ItemDataPackage
{
    public ItemData? item;

    public int Num = 1;
}
