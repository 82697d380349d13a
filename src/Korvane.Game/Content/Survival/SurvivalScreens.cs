namespace Korvane.Game;

/// <summary>
/// The play scene's survival screens, in the look of the item screens: the crafting screen (K) with the food, water
/// and reserve bars over the recipe list, and the "Stock" screen of campfires and boxes. Both start hidden.
/// </summary>
public static class SurvivalScreens
{
    public const string CraftingName = "Crafting";

    public const string StockName = "Stock";

    private const float Width = 420f, RowHeight = 48f, OpenRowHeight = 104f, NeedHeight = 34f;

    public static void Build(Transform canvas)
    {
        Crafting(canvas);
        Stock(canvas);
    }

    /// <summary>A bar with a dark track, a coloured fill and a text over it.</summary>
    public static NeedBar Bar(Transform parent, string name, UIColor colour, Vector2 size)
    {
        var track = UIFactory.Image(parent, name, Palette.Field, size);
        track.BorderColor = Palette.Border;
        var fill = UIFactory.Image(track.transform, "Fill", colour);
        fill.raycastTarget = false;
        fill.rectTransform!.Stretch(new Insets(2));
        var text = UIFactory.Label(track.transform, "Text", name, Palette.SmallSize, TextAnchor.MiddleCenter);
        text.rectTransform!.Stretch();
        text.raycastTarget = false;
        var bar = track.sceneObject.AddComponent<NeedBar>();
        bar.Fill = fill.rectTransform;
        bar.Text = text;
        return bar;
    }

    private static void Crafting(Transform canvas)
    {
        var panel = UIFactory.Panel(canvas, CraftingName, new Vector2(Width + 40, 640));
        panel.RectTransform!.Place(new Vector2(1, 0.5f), new Vector2(-Palette.Margin, 0), new Vector2(Width + 40, 640), new Vector2(1, 0.5f));
        var title = UIFactory.Label(panel.Transform, "Title", "Crafting", Palette.HeadingSize);
        title.rectTransform!.StretchTop(12, 40, 20, 20);

        var needs = panel.AddComponent<NeedBars>();
        var barSize = new Vector2(Width, 26);
        needs.Food = Bar(panel.Transform, "Food", new UIColor(0xC8, 0x8A, 0x3A), barSize);
        needs.Food.sceneObject.RectTransform!.StretchTop(60, 26, 20, 20);
        needs.Water = Bar(panel.Transform, "Water", new UIColor(0x3A, 0x8F, 0xD0), barSize);
        needs.Water.sceneObject.RectTransform!.StretchTop(92, 26, 20, 20);
        needs.Reserve = Bar(panel.Transform, "Reserve", Palette.Success, barSize);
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
        panel.SetActive(false);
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

    private static void Stock(Transform canvas)
    {
        var size = new Vector2(760, 460);
        var panel = UIFactory.Panel(canvas, StockName, size);
        panel.RectTransform!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size, new Vector2(0.5f, 0.5f));
        var title = UIFactory.Label(panel.Transform, "Title", StockName, Palette.HeadingSize);
        title.rectTransform!.StretchTop(12, 40, 20, 140);
        var close = UIFactory.Button(panel.Transform, "Close", "Close");
        close.rectTransform!.Place(new Vector2(1, 0), new Vector2(-16, 12), new Vector2(110, 40), new Vector2(1, 0));
        var screen = panel.AddComponent<StockScreen>();
        screen.Title = title;
        close.onClick.AddListener(screen.Close);
        screen.Mine = Column(panel.Transform, "Yours", "Your bag (press to put in)", 20);
        screen.Theirs = Column(panel.Transform, "Theirs", "Here (press to take)", 390);
        panel.SetActive(false);
    }

    private static RectTransform Column(Transform panel, string name, string heading, float x)
    {
        var label = UIFactory.Label(panel, name + "Heading", heading, Palette.SmallSize, TextAnchor.MiddleLeft, Palette.TextSecondary);
        label.rectTransform!.Place(Vector2.Zero, new Vector2(x, 64), new Vector2(350, 24), Vector2.Zero);
        var list = UIFactory.Panel(panel, name, new Vector2(350, 350));
        list.GetComponent<Image>()!.Color = Palette.Field;
        list.RectTransform!.Place(Vector2.Zero, new Vector2(x, 92), new Vector2(350, 350), Vector2.Zero);
        UIFactory.Column(list, new Insets(6), 2);
        return list.RectTransform;
    }
}
