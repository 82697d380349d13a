namespace Korvane.Game;

/// <summary>
/// The play scene's crafting screen (K), in the look of the item screens: the food, water and reserve bars over the
/// recipe list, hidden at the start. Campfires and boxes open the HUD's second inventory instead of a screen here.
/// </summary>
public static class SurvivalScreens
{
    public const string CraftingName = "Crafting";

    /// <summary>The fill colours of the food, water and reserve bars, the same on every screen that shows them.</summary>
    public static readonly UIColor FoodColor = new(0xC8, 0x8A, 0x3A), WaterColor = new(0x3A, 0x8F, 0xD0), ReserveColor = Palette.Success;

    private const float Width = 420f, RowHeight = 48f, OpenRowHeight = 104f, NeedHeight = 34f;

    /// <summary>Builds the crafting screen, hidden, and returns it as a page that frees the pointer while it shows.</summary>
    public static PanelInstance Build(Transform canvas) => Crafting(canvas);

    /// <summary>A bar with a dark track, a coloured fill and a text over it.</summary>
    public static NeedBar Bar(Transform parent, string name, UIColor colour, Vector2 size, float textSize = Palette.SmallSize)
    {
        var track = UIFactory.Image(parent, name, Palette.Field, size);
        track.BorderColor = Palette.Border;
        var fill = UIFactory.Image(track.transform, "Fill", colour);
        fill.raycastTarget = false;
        fill.rectTransform!.Stretch(new Insets(2));
        var text = UIFactory.Label(track.transform, "Text", name, textSize, TextAnchor.MiddleCenter);
        text.rectTransform!.Stretch();
        text.raycastTarget = false;
        var bar = track.sceneObject.AddComponent<NeedBar>();
        bar.Fill = fill.rectTransform;
        bar.Text = text;
        return bar;
    }

    private static PanelInstance Crafting(Transform canvas)
    {
        var panel = UIFactory.Panel(canvas, CraftingName, new Vector2(Width + 40, 640));
        panel.RectTransform!.Place(new Vector2(1, 0.5f), new Vector2(-Palette.Margin, 0), new Vector2(Width + 40, 640), new Vector2(1, 0.5f));
        var title = UIFactory.Label(panel.Transform, "Title", "Crafting", Palette.HeadingSize);
        title.rectTransform!.StretchTop(12, 40, 20, 20);

        var needs = panel.AddComponent<NeedBars>();
        var barSize = new Vector2(Width, 26);
        needs.Food = Bar(panel.Transform, "Food", FoodColor, barSize);
        needs.Food.sceneObject.RectTransform!.StretchTop(60, 26, 20, 20);
        needs.Water = Bar(panel.Transform, "Water", WaterColor, barSize);
        needs.Water.sceneObject.RectTransform!.StretchTop(92, 26, 20, 20);
        needs.Reserve = Bar(panel.Transform, "Reserve", ReserveColor, barSize);
        needs.Reserve.sceneObject.RectTransform!.StretchTop(124, 26, 20, 20);

        var hint = UIFactory.Label(panel.Transform, "Hint", "Pick a recipe, then Craft. The wheel scrolls; K closes.", Palette.SmallSize, TextAnchor.MiddleLeft, Palette.TextSecondary);
        hint.rectTransform!.StretchTop(156, 24, 20, 20);

        var list = UIFactory.Container(panel.Transform, "Recipes");
        list.RectTransform!.Stretch(new Insets(15, 186, 20, 16));
        var rows = UIFactory.Container(list.Transform, "Rows");
        rows.RectTransform!.Place(Vector2.Zero, Vector2.Zero, new Vector2(Width, 0), Vector2.Zero);
        list.AddComponent<ScrollView>().Content = rows.RectTransform;
        var loader = panel.AddComponent<GUICraftListLoader>();
        loader.Canvas = rows.RectTransform;
        loader.GUICraftRowTemplate = Row(false);
        loader.GUICraftingRowTemplate = Row(true);
        loader.GUICraftNeed = Need();
        canvas.sceneObject.AddComponent<CraftingScreenKey>().Screen = panel;
        var page = panel.AddComponent<PanelInstance>();
        panel.SetActive(false);
        return page;
    }

    /// <summary>A recipe row: the result's icon and name; the open row adds the progress bar and the Craft button.</summary>
    private static SceneObject Row(bool open)
    {
        var row = SceneObject.CreateTemplate(open ? "CraftingRow" : "CraftRow", rect: true);
        row.RectTransform!.SizeDelta = new Vector2(Width, open ? OpenRowHeight - 4 : RowHeight - 4);
        var back = row.AddComponent<Image>();
        back.Color = open ? Palette.Surface.Lighten(0.04f) : Palette.Surface;
        back.BorderColor = open ? Palette.Accent : Palette.Border;
        row.AddComponent<Button>();
        var icon = UIFactory.Image(row.Transform, "Icon", UIColor.White, new Vector2(36, 36));
        icon.rectTransform!.Place(Vector2.Zero, new Vector2(6, 4), new Vector2(36, 36), Vector2.Zero);
        icon.PreserveAspect = true;
        icon.raycastTarget = false;
        var name = UIFactory.Label(row.Transform, "Name", string.Empty);
        name.rectTransform!.Place(Vector2.Zero, new Vector2(52, 4), new Vector2(Width - 60, 36), Vector2.Zero);
        name.raycastTarget = false;
        var craft = open ? row.AddComponent<GUICrafting>() : row.AddComponent<GUICraft>();
        craft.Icon = icon;
        craft.Name = name;
        if (craft is GUICrafting crafting)
        {
            crafting.Process = Bar(row.Transform, "Process", Palette.Accent, new Vector2(Width - 150, 28));
            crafting.Process.sceneObject.RectTransform!.Place(Vector2.Zero, new Vector2(10, 56), new Vector2(Width - 150, 28), Vector2.Zero);
            crafting.CraftButton = UIFactory.Button(row.Transform, "Craft", "Craft", UIFactory.ButtonStyle.Primary);
            crafting.CraftButton.rectTransform!.Place(Vector2.Zero, new Vector2(Width - 130, 50), new Vector2(120, 40), Vector2.Zero);
        }

        return row;
    }

    /// <summary>A need row: icon, name and "X 2 Ready" or "X 2".</summary>
    private static SceneObject Need()
    {
        var row = SceneObject.CreateTemplate("CraftNeed", rect: true);
        row.RectTransform!.SizeDelta = new Vector2(Width, NeedHeight);
        var icon = UIFactory.Image(row.Transform, "Icon", UIColor.White, new Vector2(26, 26));
        icon.rectTransform!.Place(Vector2.Zero, new Vector2(30, 4), new Vector2(26, 26), Vector2.Zero);
        icon.PreserveAspect = true;
        var name = UIFactory.Label(row.Transform, "Name", string.Empty, Palette.SmallSize);
        name.rectTransform!.Place(Vector2.Zero, new Vector2(64, 4), new Vector2(200, 26), Vector2.Zero);
        var num = UIFactory.Label(row.Transform, "Num", string.Empty, Palette.SmallSize, TextAnchor.MiddleRight);
        num.rectTransform!.Place(Vector2.Zero, new Vector2(Width - 150, 4), new Vector2(130, 26), Vector2.Zero);
        var need = row.AddComponent<GUIItemDataNeed>();
        need.Icon = icon;
        need.Name = name;
        need.Num = num;
        return row;
    }
}
