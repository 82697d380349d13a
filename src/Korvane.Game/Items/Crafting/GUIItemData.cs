namespace Korvane.Game;

/// <summary>A row showing one catalogue item: its icon, its name and a count text.</summary>
public class GUIItemData : Component
{
    public Image? Icon;

    public new Label? Name;

    public Label? Num;

    public ItemData? Item;

    protected override void OnUpdate()
    {
        if (Item is null)
        {
            return;
        }

        if (Icon is not null)
        {
            Icon.Texture = Item.ImageSprite;
        }

        if (Name is not null)
        {
            Name.Text = Item.ItemName;
        }
    }
}
