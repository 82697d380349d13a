namespace Korvane.Game;

/// <summary>One tab of the store: a button with the category's name that tells the store screen it was pressed.</summary>
public sealed class StoreMainCategoryItem : Component
{
    /// <summary>Called with the tab's category and its button when the tab is pressed.</summary>
    public Action<string, Button>? onCategory;

    public Button? btn_Category;

    public Label? txt_CategoryName;

    public string category = string.Empty;

    protected override void OnCreated() => btn_Category?.onClick.AddListener(OnCategoryClick);

    /// <summary>Shows the tab with a background picture and a name, which becomes its category.</summary>
    public void InitCategory(UITexture? spr, string name)
    {
        if (btn_Category?.GetComponent<Image>() is { } background)
        {
            background.Texture = spr;
        }

        if (txt_CategoryName is not null)
        {
            txt_CategoryName.Text = name;
        }

        category = name;
    }

    public void OnCategoryClick()
    {
        if (onCategory is not null && btn_Category is not null)
        {
            onCategory(category, btn_Category);
        }
    }

    public string GetCategory() => category;
}
