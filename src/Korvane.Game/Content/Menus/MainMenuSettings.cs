/*
 * Builds the settings card as a tree of scene objects and ties each control directly to a static
 * setting: a row gets the current value to start from and a setter to call on change. Build must
 * run first, because BuildLinkQuestions needs the two link buttons in its result. That second step
 * gives both buttons, each with a hidden question panel, to a UiControllerMainMenu on the canvas.
 * SliderRow and ToggleRow are the places where a user's change reaches its setter.
 */
using System.Globalization;

namespace Korvane.Game;

/// <summary>
/// The settings screen of the main menu: sound, controls, display and the web pages about the game, in a
/// card over the main screen. Every change takes effect at once and is kept in the settings store.
/// </summary>
internal static class MainMenuSettings
{
    private const float RowHeight = 44f;
    /// <summary>
    /// Two columns and the 36 between them take 348 + 36 + 348 = 732 of the card's 780, which
    /// leaves 48 for both side margins. Widening a column means widening the screen too.
    /// </summary>
    private const float ColumnWidth = 348f;

    /// <summary>
    /// First is the volume slider, the topmost control of the left column. Both link buttons are
    /// returned without a click action, so a caller has to pass this result on to
    /// BuildLinkQuestions.
    /// </summary>
    public sealed record Built(SceneObject Screen, Selectable First, Button PrivacyLink, Button MoreGamesLink);

    public static Built Build(Transform home, UIManager menu)
    {
        var screen = UIFactory.Container(home, "SettingsScreen", new Vector2(780, 400));
        screen.RectTransform!.Place(Vector2.Zero, new Vector2(72, 276), new Vector2(780, 400), Vector2.Zero);
        // The group's alpha and the fade's target both start at 0, so the two agree and the screen
        // starts out unseen. Its object stays active, unlike the question panels, which are
        // switched off.
        screen.AddComponent<CanvasGroup>().Alpha = 0;
        screen.AddComponent<FadeInOut>().targetAlpha = 0;
        var card = UIFactory.Panel(screen.Transform, "Card");
        card.RectTransform!.Stretch();
        card.GetComponent<Image>()!.Color = MenuStyle.Card;

        var left = Column(card.Transform, "Left", 0);
        var right = Column(card.Transform, "Right", 1);

        MenuStyle.Caption(left, "AudioCaption", "Sound");
        var volume = SliderRow(left, "Volume", "Master volume", 0f, 1f, GameSettings.Volume, v => GameSettings.Volume = v, v => Percent(v));
        ToggleRow(left, "Music", "Music", GameSettings.Music, v => GameSettings.Music = v);
        ToggleRow(left, "InterfaceSounds", "Interface sounds", GameSettings.InterfaceSounds, v => GameSettings.InterfaceSounds = v);
        Gap(left);
        ControlsCaption(left);
        // The invariant culture keeps the decimal point whatever the system's language: 1.5 reads
        // "1.5x", not "1,5x".
        SliderRow(left, "Sensitivity", "Mouse sensitivity", GameSettings.MinSensitivity, GameSettings.MaxSensitivity, GameSettings.Sensitivity, v => GameSettings.Sensitivity = v, v => v.ToString("0.0", CultureInfo.InvariantCulture) + "x");
        ToggleRow(left, "InvertLook", "Invert look", GameSettings.InvertLook, v => GameSettings.InvertLook = v);
        ToggleRow(left, "TouchControls", "Touch controls", GameSettings.TouchControls, v => GameSettings.TouchControls = v);

        MenuStyle.Caption(right, "DisplayCaption", "Display");
        // Starts on if either the stored setting or the actual screen state says full screen, so a
        // stored "off" still shows as on while the screen is full. A change writes the setting
        // alone.
        ToggleRow(right, "Fullscreen", "Full screen", GameSettings.Fullscreen || Screen.fullScreen, v => GameSettings.Fullscreen = v);
        ToggleRow(right, "SunShadows", "Sun shadows", SunShadows.Enabled, v => SunShadows.Enabled = v);
        if (EngineContext.Current.Prefs.IsReadOnly)
        {
            var notKept = MenuStyle.Text(right, "NotKept", PrefsStore.NotKeptText, Palette.SmallSize, Palette.Danger);
            notKept.Wrap = true;
            // Makes room for the wrapped text. The label must already carry a LayoutElement, or
            // this line throws.
            notKept.sceneObject.GetComponent<LayoutElement>()!.PreferredHeight = 44;
        }

        Gap(right);
        MenuStyle.Caption(right, "AboutCaption", "About");
        var privacy = MenuStyle.Button(right, "PrivacyLink", "Privacy policy", null, UIFactory.ButtonStyle.Ghost, ColumnWidth);
        var more = MenuStyle.Button(right, "MoreGamesLink", "More games", null, UIFactory.ButtonStyle.Ghost, ColumnWidth);
        foreach (var link in new[] { privacy, more })
        {
            var label = link.GetComponentInChildren<Label>(includeInactive: true)!;
            label.Alignment = TextAnchor.MiddleLeft;
            label.Color = Palette.Accent;
        }

        var done = MenuStyle.Button(card.Transform, "Done", "Done", menu.Back, UIFactory.ButtonStyle.Primary, 160);
        done.rectTransform!.Place(Vector2.One, new Vector2(-Palette.Margin, -Palette.Margin), new Vector2(160, Palette.ButtonHeight), Vector2.One);
        var hint = UIFactory.Label(card.Transform, "Hint", "Esc goes back", Palette.SmallSize, TextAnchor.MiddleRight, Palette.TextSecondary);
        // The hint's right edge lies one gap to the left of "Done". The 160 here repeats that
        // button's width, so change both together.
        hint.rectTransform!.Place(Vector2.One, new Vector2(-Palette.Margin - 160 - Palette.Gap, -Palette.Margin), new Vector2(200, Palette.ButtonHeight), Vector2.One);
        return new Built(screen, volume, privacy, more);
    }

    /// <summary>
    /// The questions asked before the settings' web links open a page, each a card over a shade, driven by
    /// the second menu controller; the address shown is the one opened.
    /// </summary>
    public static UiControllerMainMenu BuildLinkQuestions(Transform canvas, Built settings)
    {
        var controller = canvas.sceneObject.AddComponent<UiControllerMainMenu>();
        controller.privacyBtn = settings.PrivacyLink;
        controller.moreGamesBtn = settings.MoreGamesLink;
        (controller.privacyPanel, controller.privacyBtnYes, controller.privacyBtnNo, controller.privacyLink) =
            Question(canvas, "PrivacyQuestion", "Privacy Policy", UIManager.Massege.privcyPolicy, GameSettings.PrivacyPolicyUrl);
        (controller.moreGamesPanel, controller.moreGamesYes, controller.moreGamesNo, controller.moreGamesLink) =
            Question(canvas, "MoreGamesQuestion", "More Games", UIManager.Massege.moreGames, GameSettings.MoreGamesUrl);
        return controller;
    }

    /// <summary>
    /// Returns the panel switched off and both buttons without an action. Yes and No have the same
    /// type, so swapping them in this tuple or where it is unpacked would still compile.
    /// </summary>
    private static (SceneObject Panel, Button Yes, Button No, Label Link) Question(Transform canvas, string name, string title, string text, string address)
    {
        var panel = SceneObject.CreateUI(name, canvas);
        panel.RectTransform!.Stretch();
        var scrim = UIFactory.Image(panel.Transform, "Scrim", MenuStyle.Scrim);
        scrim.CornerRadius = 0;
        scrim.rectTransform!.Stretch();
        var (_, titleLabel, description, buttons) = MenuStyle.DialogCard(panel.Transform, "Card", new Vector2(560, 270));
        titleLabel.Text = title;
        description.Text = text;
        // The address is a child of the description, stretched over it and aligned to its bottom
        // left, so it shares that box instead of taking a place of its own in the card.
        var link = UIFactory.Label(description.transform, "Address", address, Palette.SmallSize, TextAnchor.LowerLeft, Palette.Accent);
        link.rectTransform!.Stretch();
        var yes = MenuStyle.Button(buttons.Transform, "Yes", "Yes", null, UIFactory.ButtonStyle.Primary, 150);
        var no = MenuStyle.Button(buttons.Transform, "No", "No", null, UIFactory.ButtonStyle.Secondary, 150);
        panel.SetActive(false);
        return (panel, yes, no, link);
    }

    /// <summary>
    /// Index 0 starts at the margin, index 1 at the margin plus 348 + 36 = 384.
    /// </summary>
    private static Transform Column(Transform card, string name, int index)
    {
        var column = MenuStyle.Column(card, name, 4);
        column.RectTransform!.Place(Vector2.Zero, new Vector2(Palette.Margin + (index * (ColumnWidth + 36)), Palette.Margin), new Vector2(ColumnWidth, 10), Vector2.Zero);
        return column.Transform;
    }

    /// <summary>The "Controls" caption with the link to the page where keys are changed at its right.</summary>
    private static void ControlsCaption(Transform column)
    {
        var row = UIFactory.Container(column, "ControlsCaption", new Vector2(ColumnWidth, 28));
        row.AddComponent<LayoutElement>().PreferredHeight = 28;
        var caption = UIFactory.Label(row.Transform, "Caption", "CONTROLS", Palette.SmallSize, TextAnchor.MiddleLeft, Palette.TextSecondary);
        caption.Bold = true;
        caption.rectTransform!.Stretch();
        // The menu is looked up at the click, not while building, so the button can be made before
        // a menu is set; with none set, a click does nothing.
        var change = MenuStyle.Button(row.Transform, "ChangeKeys", "Change keys", () => MainMenuManager.menu?.OpenPanelByName(ControlsPage.PageName), UIFactory.ButtonStyle.Ghost, 150);
        MenuStyle.PlaceRight(change.rectTransform!, 150, 28);
        var label = change.GetComponentInChildren<Label>(includeInactive: true)!;
        label.Alignment = TextAnchor.MiddleRight;
        label.Color = Palette.Accent;
        label.FontSize = Palette.SmallSize;
    }

    private static void Gap(Transform column)
    {
        var gap = UIFactory.Container(column, "Gap", new Vector2(ColumnWidth, 10));
        gap.AddComponent<LayoutElement>().PreferredHeight = 10;
    }

    /// <summary>
    /// Rounds to a whole number, with halves going to the even one: 0.456 gives "46%", 0.125 gives
    /// "12%".
    /// </summary>
    private static string Percent(float v) => MathF.Round(v * 100).ToString(CultureInfo.InvariantCulture) + "%";

    private static Slider SliderRow(Transform column, string name, string text, float min, float max, float value, Action<float> set, Func<float, string> format)
    {
        var row = MenuStyle.SettingRow(column, name, text, RowHeight);
        var slider = UIFactory.Slider(row.Transform, "Slider", min, max, value);
        MenuStyle.PlaceRight(slider.rectTransform!, 140, 32);
        // Moves the slider clear of the value label: the label takes the rightmost 52, so an
        // offset of 58 leaves 6 between them.
        slider.rectTransform!.AnchoredPosition = new Vector2(-58, 0);
        var shown = UIFactory.Label(row.Transform, "Value", format(value), Palette.SmallSize, TextAnchor.MiddleRight, Palette.TextSecondary);
        MenuStyle.PlaceRight(shown.rectTransform!, 52, 32);
        // Added after the slider has its start value, so building the row does not write the
        // setting. The label shows the slider's value, not one read back from the setting.
        slider.onValueChanged.AddListener(v =>
        {
            set(v);
            shown.Text = format(v);
        });
        return slider;
    }

    private static void ToggleRow(Transform column, string name, string text, bool value, Action<bool> set)
    {
        var row = MenuStyle.SettingRow(column, name, string.Empty, RowHeight);
        var toggle = UIFactory.Toggle(row.Transform, "Toggle", text, value);
        toggle.rectTransform!.Stretch(new Insets(0, 6));
        // The sound is requested before the setter runs, so it is played under the settings as
        // they were before this change.
        toggle.onValueChanged.AddListener(v =>
        {
            GameConfiguration.PlayButtonSound();
            set(v);
        });
    }
}
