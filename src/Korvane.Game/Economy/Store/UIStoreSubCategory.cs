using System.Globalization;

namespace Korvane.Game;

/// <summary>
/// One item entry of the store: its name, the quantity one purchase grants, its picture (or the first letter of
/// its name where there is none), its price in cash and how many the player owns. Pressing it offers the item.
/// </summary>
public sealed class UIStoreSubCategory : Component
{
    /// <summary>Shown under the price of a one-time item the player has.</summary>
    public const string OwnedText = "Owned";

    public Label? txt_Tittle;

    public Label? txt_Value;

    public Image? spr_Image;

    public Label? txt_Price;

    /// <summary>The letter shown in place of a missing picture.</summary>
    public Label? txt_categoryChar;

    /// <summary>How many the player owns.</summary>
    public Label? txt_Owned;

    public string category = string.Empty;

    public SubCategoryAttributes? itemAttributes;

    public Button? btn_Category;

    protected override void OnCreated()
    {
        btn_Category = GetComponent<Button>();
        btn_Category?.onClick.AddListener(OnCategory);
    }

    /// <summary>Shows an item of a category; also refreshes what the player owns of it.</summary>
    public void InitItem(string cate, SubCategoryAttributes? item)
    {
        category = cate;
        itemAttributes = item;
        if (item is null)
        {
            return;
        }

        SetText(txt_Tittle, item.itemName);
        SetText(txt_Value, item.itemQuantity.ToString(CultureInfo.InvariantCulture));
        SetText(txt_Price, item.itemPrice.ToString(CultureInfo.InvariantCulture));
        if (spr_Image is not null)
        {
            spr_Image.Texture = item.itemSprite;
            spr_Image.Color = item.itemSprite is null ? UIColor.Clear : UIColor.White;
        }

        SetText(txt_categoryChar, item.itemSprite is null ? GetFirstAlphabet(item.itemName) : string.Empty);
        var owned = GameStoreManager.OwnedCount(item);
        SetText(txt_Owned, GameStoreManager.IsOwned(item) ? OwnedText : owned > 0 ? "You have " + owned.ToString(CultureInfo.InvariantCulture) : string.Empty);
    }

    /// <summary>The entry was pressed: the store manager takes the item.</summary>
    public void OnCategory() => GameStoreManager.Instance?.PurchaseProduct(this);

    public string GetCategory() => category;

    /// <summary>The first character of a text as a text of its own; empty for an empty text.</summary>
    public string GetFirstAlphabet(string? str) => string.IsNullOrEmpty(str) ? string.Empty : str[..1];

    private static void SetText(Label? label, string text)
    {
        if (label is not null)
        {
            label.Text = text;
        }
    }
}
