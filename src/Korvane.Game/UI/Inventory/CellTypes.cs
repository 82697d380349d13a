namespace Korvane.Game;

/// <summary>The texts that say where a cell's slot lives; the drop rules compare them exactly.</summary>
public static class CellTypes
{
    /// <summary>A slot of an inventory list, normally the player's bag.</summary>
    public const string Inventory = "Inventory";

    /// <summary>A world item lying near the player.</summary>
    public const string Ground = "Ground";

    /// <summary>A slot of a storage box or trader.</summary>
    public const string Stock = "Stock";

    /// <summary>A shop cell, never swapped.</summary>
    public const string Shop = "Shop";
}
