namespace Korvane.Game;

/// <summary>
/// One item of the store: its name, what it is paid with, how many units one purchase grants, its picture, its
/// price, the settings-store key that counts how many the player owns, and whether it can be bought only once.
/// </summary>
[Serialized]
public sealed class SubCategoryAttributes
{
    public string itemName = string.Empty;

    public PurchaseType purchaseType;

    /// <summary>Units one purchase adds to the counter under <see cref="itemKey"/>.</summary>
    public int itemQuantity;

    /// <summary>The picture of the entry; none on a peer without a window.</summary>
    public UITexture? itemSprite;

    /// <summary>Price in cash.</summary>
    public int itemPrice;

    /// <summary>The settings-store key of the integer that counts how many the player owns.</summary>
    public string itemKey = string.Empty;

    /// <summary>Once bought (the counter above 0) the item is owned and not sold again.</summary>
    public bool isOneTimePurchase;
}
