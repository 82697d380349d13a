namespace Korvane.Game;

/// <summary>One recipe row of the crafting list: the result's icon and name; pressing it opens or closes the row.</summary>
public class GUICraft : Component
{
    public new Label? Name;

    public Image? Icon;

    public ItemCrafter? Crafter;

    /// <summary>The row's position in the list.</summary>
    public int Index;

    public GUICraftListLoader? CrafterLoader;

    protected override void OnStart() => GetComponent<Button>()?.onClick.AddListener(Pressed);

    /// <summary>What pressing the row does.</summary>
    protected virtual void Pressed() => Craft();

    protected override void OnUpdate()
    {
        if (Crafter?.ItemResult is not { } result)
        {
            return;
        }

        if (Icon is not null)
        {
            Icon.Texture = result.ImageSprite;
        }

        if (Name is not null)
        {
            Name.Text = result.ItemName;
        }
    }

    /// <summary>The row's button: selects this recipe, or closes it when it is the selected one.</summary>
    public void Craft() => CrafterLoader?.SelectCraft(Index, Crafter);
}
