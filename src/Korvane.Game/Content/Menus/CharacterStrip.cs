/*
 * Builds the character picker card and the entry template its loader works from. Build lays out
 * the caption, the status and about labels and a sideways scroll view, then hands these objects to
 * a GUICharacterPresetLoader on the card and returns that loader. EntryTemplate makes the picture,
 * name and price line of one preset and wires them into a GUICharacterPreset. No preset entries
 * are added here, so the scroll content starts empty. Nothing is kept between calls: each Build
 * makes its own card and template.
 */
namespace Korvane.Game;

/// <summary>
/// Builds the character strip of the main screen: a card with the presets side by side in a scrolling row, each
/// with its picture, its name and its price or status, and above them the hovered character's description and
/// lock status.
/// </summary>
internal static class CharacterStrip
{
    public const string StripName = "Characters";

    private const float EntryWidth = 116f;
    /// <summary>
    /// The rows in EntryTemplate are fitted to this height by hand: picture cell from 6 to 146,
    /// name from 150 to 174, price line from 176 to 198, which leaves 6 below. Changing it means
    /// moving those offsets too.
    /// </summary>
    private const float EntryHeight = 204f;
    private static readonly Vector2 Size = new(660, 300);

    /// <summary>Adds the strip to a screen at a position of it (outside its layout) and returns its loader.</summary>
    public static GUICharacterPresetLoader Build(Transform screen, Vector2 position)
    {
        var card = UIFactory.Panel(screen, StripName, Size);
        card.RectTransform!.Place(Vector2.Zero, position, Size, Vector2.Zero);
        // The strip keeps the position given above even if the screen arranges its other children
        // with a layout group.
        card.AddComponent<LayoutElement>().IgnoreLayout = true;
        card.GetComponent<Image>()!.Color = MenuStyle.Card;
        var width = Size.X - (2 * Palette.Margin);

        var caption = UIFactory.Label(card.Transform, "Caption", "CHARACTERS", Palette.SmallSize, TextAnchor.MiddleLeft, Palette.TextSecondary);
        caption.Bold = true;
        caption.rectTransform!.Place(Vector2.Zero, new Vector2(Palette.Margin, 14), new Vector2(200, 22), Vector2.Zero);
        var status = UIFactory.Label(card.Transform, "Status", string.Empty, Palette.SmallSize, TextAnchor.UpperRight, Palette.Accent);
        status.rectTransform!.Place(new Vector2(1, 0), new Vector2(-Palette.Margin, 14), new Vector2(260, 44), new Vector2(1, 0));
        var about = UIFactory.Label(card.Transform, "About", "Choose who you play; hover over a character to read about them.", Palette.SmallSize, TextAnchor.MiddleLeft, Palette.Text);
        about.rectTransform!.Place(Vector2.Zero, new Vector2(Palette.Margin, 38), new Vector2(width - 200, 22), Vector2.Zero);

        // The view is 10 taller than an entry; starting at 70 it ends at 284, which leaves 16 of
        // the card's 300 below it.
        var viewport = UIFactory.Container(card.Transform, "View", new Vector2(width, EntryHeight + 10));
        viewport.RectTransform!.Place(Vector2.Zero, new Vector2(Palette.Margin, 70), new Vector2(width, EntryHeight + 10), Vector2.Zero);
        var scroll = viewport.AddComponent<ScrollView>();
        scroll.Vertical = false;
        scroll.Horizontal = true;
        var content = SceneObject.CreateUI("Content", viewport.Transform).RectTransform!;
        // The content starts exactly as large as the view, so there is nothing to scroll until it
        // is made wider.
        content.Place(Vector2.Zero, Vector2.Zero, new Vector2(width, EntryHeight + 10), Vector2.Zero);
        scroll.Content = content;

        var loader = card.AddComponent<GUICharacterPresetLoader>();
        loader.entryTemplate = EntryTemplate();
        loader.Canvas = content;
        loader.View = viewport.RectTransform;
        // The names cross here: the loader's Description is the accent label at the top right,
        // while the line under the caption goes to About.
        loader.Description = status;
        loader.About = about;
        loader.ChangeCharacter = true;
        return loader;
    }

    /// <summary>An entry: the picture in a lighter cell, the name, and a line with the price and its coin or the status.</summary>
    private static SceneObject EntryTemplate()
    {
        var root = SceneObject.CreateTemplate("Preset", rect: true);
        root.RectTransform!.Place(Vector2.Zero, Vector2.Zero, new Vector2(EntryWidth, EntryHeight), new Vector2(0.5f, 0));
        var frame = root.AddComponent<Image>();
        frame.Color = Palette.Surface;
        frame.BorderColor = Palette.Border;
        root.AddComponent<Button>();
        var entry = root.AddComponent<GUICharacterPreset>();

        var well = UIFactory.Image(root.Transform, "Picture", new UIColor(0x1E, 0x24, 0x2C), new Vector2(EntryWidth - 12, 140));
        // The picture, name and state ignore the pointer, so that hovering or clicking on them
        // reaches the button on the entry's root.
        well.raycastTarget = false;
        well.rectTransform!.Place(new Vector2(0.5f, 0), new Vector2(0, 6), new Vector2(EntryWidth - 12, 140), new Vector2(0.5f, 0));
        var picture = UIFactory.Image(well.transform, "Icon", UIColor.White, new Vector2(CharacterIcons.Width, CharacterIcons.Height));
        picture.raycastTarget = false;
        picture.CornerRadius = 0;
        picture.PreserveAspect = true;
        picture.rectTransform!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(CharacterIcons.Width, CharacterIcons.Height));

        var name = UIFactory.Label(root.Transform, "Name", string.Empty, Palette.BodySize, TextAnchor.MiddleCenter);
        name.Bold = true;
        name.raycastTarget = false;
        name.rectTransform!.Place(new Vector2(0.5f, 0), new Vector2(0, 150), new Vector2(EntryWidth - 8, 24), new Vector2(0.5f, 0));

        var line = UIFactory.Container(root.Transform, "Line", new Vector2(EntryWidth - 8, 22));
        line.RectTransform!.Place(new Vector2(0.5f, 0), new Vector2(0, 176), new Vector2(EntryWidth - 8, 22), new Vector2(0.5f, 0));
        var coin = MenuStyle.Coin(line.Transform, 18);
        coin.RectTransform!.Place(new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(18, 18), new Vector2(0, 0.5f));
        var state = UIFactory.Label(line.Transform, "State", string.Empty, Palette.SmallSize, TextAnchor.MiddleCenter, Palette.TextSecondary);
        state.Bold = true;
        state.raycastTarget = false;
        // The inset of 18 on the left leaves 90 of the line's 108 for the text, which moves its
        // centre 9 to the right to make room for the coin.
        state.rectTransform!.Stretch(new Insets(18, 0, 0, 0));

        // These assignments are the only link made here between the preset component and its
        // parts; a part added to the template has to be assigned as well.
        entry.GUIImage = picture;
        entry.Name = name;
        entry.State = state;
        entry.Coin = coin;
        entry.Frame = frame;
        return root;
    }
}
