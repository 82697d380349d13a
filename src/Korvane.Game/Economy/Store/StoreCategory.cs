namespace Korvane.Game;

/// <summary>A main category of the store: its name (the tab's text and its panel's name) and the items it lists.</summary>
[Serialized]
public sealed class StoreCategory
{
    public string category = string.Empty;

    public bool haveSubCategories;

    public SubCategoryAttributes[] subCategories = [];
}
