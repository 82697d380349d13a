namespace Korvane.Game;

/// <summary>
/// The crafting list: a row per recipe, the selected one (<see cref="indexSelected"/>) with its progress, confirm
/// button and a row per need under it. Rebuilt whenever it is shown and whenever the selection changes.
/// </summary>
public sealed class GUICraftListLoader : Component
{
    /// <summary>The rows' container; its height follows the rows.</summary>
    public RectTransform? Canvas;

    public SceneObject? GUICraftRowTemplate;

    public SceneObject? GUICraftingRowTemplate;

    public SceneObject? GUICraftNeed;

    /// <summary>The selected row; -1 for none.</summary>
    public int indexSelected = -1;

    protected override void OnEnable() => SetupCrafterList();

    /// <summary>Clears the container and lays the rows out again from the top.</summary>
    public void SetupCrafterList()
    {
        Clear();
        if (ItemCrafterManager.Find() is not { } manager || Canvas is null || GUICraftRowTemplate is null)
        {
            return;
        }

        var y = 0f;
        for (var i = 0; i < manager.ItemCraftList.Length; i++)
        {
            var recipe = manager.ItemCraftList[i];
            var selected = i == indexSelected && GUICraftingRowTemplate is not null;
            var row = SceneObject.Clone(selected ? GUICraftingRowTemplate! : GUICraftRowTemplate, Canvas);
            var height = row.RectTransform?.SizeDelta.Y ?? 0f;
            var needs = 0f;
            if (row.GetComponent<GUICraft>() is { } craft)
            {
                craft.Crafter = recipe;
                craft.Index = i;
                craft.CrafterLoader = this;
            }

            row.RectTransform?.Place(Vector2.Zero, new Vector2(5, y), row.RectTransform.SizeDelta, Vector2.Zero);
            if (selected)
            {
                needs = DrawNeeds(recipe, y + height);
            }

            y += height + needs;
        }

        Canvas.SizeDelta = new Vector2(Canvas.SizeDelta.X, y);
    }

    /// <summary>Opens a row, or closes it when it is the open one.</summary>
    public void SelectCraft(int index, ItemCrafter? crafter)
    {
        indexSelected = indexSelected == index ? -1 : index;
        SetupCrafterList();
    }

    /// <summary>Lays out a row per need of <paramref name="crafter"/> from <paramref name="offset"/> down; their total height.</summary>
    public float DrawNeeds(ItemCrafter crafter, float offset)
    {
        if (GUICraftNeed is null || Canvas is null)
        {
            return 0f;
        }

        var height = GUICraftNeed.RectTransform?.SizeDelta.Y ?? 0f;
        var i = 0;
        foreach (var need in crafter.RealNeeds)
        {
            var row = SceneObject.Clone(GUICraftNeed, Canvas);
            if (row.GetComponent<GUIItemDataNeed>() is { } shown)
            {
                shown.Item = need.Item;
                shown.Need = need.Num;
                shown.Inventory = LocalPlayer.Inventory;
            }

            row.RectTransform?.Place(Vector2.Zero, new Vector2(5, offset + (i * height)), row.RectTransform.SizeDelta, Vector2.Zero);
            i++;
        }

        return i * height;
    }

    /// <summary>Removes every row.</summary>
    public void Clear()
    {
        if (Canvas is null)
        {
            return;
        }

        foreach (var child in Canvas.Children.ToArray())
        {
            SceneObject.Destroy(child.sceneObject);
        }
    }
}
