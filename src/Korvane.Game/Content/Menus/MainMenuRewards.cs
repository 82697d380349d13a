/*
 * Builds two separate reward views for the main menu and returns the parts that MainMenuCanvas
 * wires up afterwards. BuildCalendar puts the streak calendar on Home, hidden by its alpha, and
 * BuildBonus puts the login gifts on the canvas, hidden by being inactive. No reward is granted
 * here: the methods create objects, then hand references, tables and click handlers to
 * DailyRewards, DailyRewardsInterface, DailyBonusUiController and CheckDailyBonuns. Both views fit
 * seven days into one row of fixed width, so the tables, handlers and sizes have to change
 * together.
 */
using System.Globalization;

namespace Korvane.Game;

/// <summary>
/// The rewards of the main menu: the reward calendar's screen over the main screen (seven days, each paying
/// more cash than the last) and the login bonus panel over everything, with its seven gifts and their coin
/// burst. Holds the tables of both.
/// </summary>
internal static class MainMenuRewards
{
    public const string CalendarScreenName = "DailyRewardsScreen";
    public const string BonusPanelName = "DailyBonus";

    /// <summary>
    /// Seven cells of 96 and six gaps of 10 make 732, exactly the width of the Days container; a
    /// wider cell needs a wider container and card.
    /// </summary>
    private const float CellWidth = 96f;
    /// <summary>
    /// Shared by the calendar's cells and the login gifts, so changing it moves the contents of
    /// both.
    /// </summary>
    private const float CellHeight = 150f;
    private const float GiftWidth = 104f;

    /// <summary>
    /// MainMenuCanvas gives Calendar its popUp and passes First (the Claim button) and Bonus to
    /// MainMenuKeys.
    /// </summary>
    public sealed record Built(SceneObject Screen, DailyRewards Calendar, Selectable First, DailyBonusUiController Bonus);

    /// <summary>The calendar: the cash each day of the streak pays.</summary>
    public static List<DB_Reward> Calendar() =>
        [.. new[] { 100, 150, 200, 250, 300, 400, 600 }.Select(cash => new DB_Reward
        {
            rwd_dType = DB_RewardType.Cash,
            rwd_Value = cash,
            rwd_Description = cash.ToString(CultureInfo.InvariantCulture) + " cash",
        })];

    /// <summary>The amounts of the seven login gifts.</summary>
    public static List<int> GiftAmounts() => [50, 75, 100, 150, 200, 250, 400];

    /// <summary>Builds the calendar's screen on Home and the bonus panel on the canvas (hidden).</summary>
    public static Built Build(Transform home, Transform canvas, UIManager menu)
    {
        var (screen, calendar, first) = BuildCalendar(home, menu);
        var bonus = BuildBonus(canvas);
        // Despite its name, dailyBonusScreen takes the calendar's screen; the login bonus panel is
        // handed to CheckDailyBonuns in BuildBonus instead.
        menu.dailyBonusScreen = screen;
        return new Built(screen, calendar, first, bonus);
    }

    private static (SceneObject Screen, DailyRewards Calendar, Selectable First) BuildCalendar(Transform home, UIManager menu)
    {
        var screen = UIFactory.Container(home, CalendarScreenName, new Vector2(780, 400));
        // The 72 equals Left in MainMenuCanvas, which is private there, so the two must be changed
        // together to keep the left edges aligned.
        screen.RectTransform!.Place(Vector2.Zero, new Vector2(72, 276), new Vector2(780, 400), Vector2.Zero);
        // The screen is hidden by alpha and stays active. The fade's target equals this starting
        // alpha, so nothing fades in until the target is changed.
        screen.AddComponent<CanvasGroup>().Alpha = 0;
        screen.AddComponent<FadeInOut>().targetAlpha = 0;
        var card = UIFactory.Panel(screen.Transform, "Card");
        card.RectTransform!.Stretch();
        card.GetComponent<Image>()!.Color = MenuStyle.Card;

        var intro = UIFactory.Label(card.Transform, "Intro", "Claim a reward every day; each day of the streak pays more. Miss a day and it starts again at day 1.", Palette.SmallSize, TextAnchor.MiddleLeft, Palette.TextSecondary);
        intro.rectTransform!.Place(Vector2.Zero, new Vector2(Palette.Margin, Palette.Margin), new Vector2(732, 24), Vector2.Zero);

        var days = UIFactory.Container(card.Transform, "Days", new Vector2(732, CellHeight));
        days.RectTransform!.Place(Vector2.Zero, new Vector2(Palette.Margin, 64), new Vector2(732, CellHeight), Vector2.Zero);
        // The eighth entry of a longer table would wrap to a second row at 64 + 150 + 10 = 224 on
        // the card, running into the reward line at 240.
        var grid = days.AddComponent<GridLayout>();
        grid.CellSize = new Vector2(CellWidth, CellHeight);
        grid.CellSpacing = new Vector2(10, 10);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 7;

        var calendar = card.AddComponent<DailyRewards>();
        // Calendar() makes a new list with new DB_Reward objects on each call, so this component
        // owns its copy.
        calendar.rewards = Calendar();
        var ui = card.AddComponent<DailyRewardsInterface>();
        ui.dailyRewards = calendar;
        ui.dailyRewardsGroup = days.Transform;
        // No day entry is created here; the interface receives the template and the group that
        // entries belong in.
        ui.dailyRewardTemplate = EntryTemplate();

        // Today's reward, or, while none can be claimed, the wait for the next one.
        var panel = UIFactory.Container(card.Transform, "PanelReward", new Vector2(480, 40));
        panel.RectTransform!.Place(Vector2.Zero, new Vector2(Palette.Margin, 240), new Vector2(480, 40), Vector2.Zero);
        var coin = MenuStyle.Coin(panel.Transform, 24);
        coin.RectTransform!.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(24, 24), new Vector2(0, 0.5f));
        ui.panelReward = panel;
        ui.txtReward = UIFactory.Label(panel.Transform, "Text", string.Empty, Palette.BodySize, TextAnchor.MiddleLeft, Palette.Cash);
        ui.txtReward.Bold = true;
        ui.txtReward.rectTransform!.Stretch(new Insets(36, 0, 0, 0));
        ui.txtTimeDue = UIFactory.Label(card.Transform, "TimeDue", string.Empty, Palette.BodySize, TextAnchor.MiddleLeft, Palette.TextSecondary);
        // Shares its top left corner with PanelReward, so the two overlap if both show. It is a
        // child of the card, not of that panel, so hiding the panel does not hide the wait.
        ui.txtTimeDue.rectTransform!.Place(Vector2.Zero, new Vector2(Palette.Margin, 240), new Vector2(560, 40), Vector2.Zero);

        var claim = MenuStyle.Button(card.Transform, "Claim", "Claim", ui.OnClaimClick, UIFactory.ButtonStyle.Primary, 160);
        // Placed from the bottom right corner: the extra 160 is the width of Done and Gap is the
        // space between them, so a wider Done needs a larger offset here.
        claim.rectTransform!.Place(Vector2.One, new Vector2(-Palette.Margin - 160 - Palette.Gap, -Palette.Margin), new Vector2(160, Palette.ButtonHeight), Vector2.One);
        ui.btnClaim = claim;
        // Runs the same menu.Back as the back button in the top bar, so both ways out share one
        // path.
        var done = MenuStyle.Button(card.Transform, "Done", "Done", menu.Back, UIFactory.ButtonStyle.Secondary, 160);
        done.rectTransform!.Place(Vector2.One, new Vector2(-Palette.Margin, -Palette.Margin), new Vector2(160, Palette.ButtonHeight), Vector2.One);
        var hint = UIFactory.Label(card.Transform, "Hint", "Esc goes back", Palette.SmallSize, TextAnchor.MiddleLeft, Palette.TextSecondary);
        hint.rectTransform!.Place(new Vector2(0, 1), new Vector2(Palette.Margin, -Palette.Margin), new Vector2(200, Palette.ButtonHeight), new Vector2(0, 1));
        return (screen, calendar, claim);
    }

    /// <summary>A day's entry: its number, a coin, what it pays, the claimed mark and its button.</summary>
    private static SceneObject EntryTemplate()
    {
        var root = SceneObject.CreateTemplate("DayEntry", rect: true);
        root.RectTransform!.SizeDelta = new Vector2(CellWidth, CellHeight);
        var background = root.AddComponent<Image>();
        background.Color = Palette.Surface;
        background.BorderColor = Palette.Border;
        var entry = root.AddComponent<DailyRewardUI>();
        entry.imgBackground = background;

        // Downwards the 150 high cell holds the day at 8 to 30, the coin at 36 to 70, the
        // description at 76 to 98 and the button at 106 to 142; a taller part must take its room
        // from these gaps.
        entry.txtDay = UIFactory.Label(root.Transform, "Day", "Day", Palette.SmallSize, TextAnchor.MiddleCenter, Palette.TextSecondary);
        entry.txtDay.Bold = true;
        entry.txtDay.rectTransform!.Place(new Vector2(0.5f, 0), new Vector2(0, 8), new Vector2(CellWidth, 22), new Vector2(0.5f, 0));
        var coin = MenuStyle.Coin(root.Transform, 34);
        coin.RectTransform!.Place(new Vector2(0.5f, 0), new Vector2(0, 36), new Vector2(34, 34), new Vector2(0.5f, 0));
        entry.rewardImage = coin.GetComponent<Image>();
        entry.txtRewardDescription = UIFactory.Label(root.Transform, "Description", string.Empty, Palette.SmallSize, TextAnchor.MiddleCenter, Palette.Cash);
        entry.txtRewardDescription.Bold = true;
        entry.txtRewardDescription.rectTransform!.Place(new Vector2(0.5f, 0), new Vector2(0, 76), new Vector2(CellWidth, 22), new Vector2(0.5f, 0));

        var mark = CheckMark(root.Transform, 22);
        // The pivot is the mark's own top left corner, so it starts 6 right of the centre line and
        // covers the lower right of the coin.
        mark.RectTransform!.Place(new Vector2(0.5f, 0), new Vector2(6, 52), new Vector2(22, 22), new Vector2(0, 0));
        mark.SetActive(false);
        entry.obj_ClaimedReward = mark;

        // Built without a click handler and not pressable; the entry component gets the button
        // through btn_CollectReward.
        var button = MenuStyle.Button(root.Transform, "Collect", "LATER", null, UIFactory.ButtonStyle.Secondary, CellWidth - 16);
        button.rectTransform!.Place(new Vector2(0.5f, 1), new Vector2(0, -8), new Vector2(CellWidth - 16, 36), new Vector2(0.5f, 1));
        button.GetComponentInChildren<Label>(includeInactive: true)!.FontSize = Palette.SmallSize;
        button.Interactable = false;
        entry.btn_CollectReward = button;
        return root;
    }

    private static DailyBonusUiController BuildBonus(Transform canvas)
    {
        var panel = SceneObject.CreateUI(BonusPanelName, canvas);
        panel.RectTransform!.Stretch();
        var scrim = UIFactory.Image(panel.Transform, "Scrim", MenuStyle.Scrim);
        scrim.CornerRadius = 0;
        scrim.rectTransform!.Stretch();

        var size = new Vector2(860, 380);
        var (_, title, text, buttons) = MenuStyle.DialogCard(panel.Transform, "Card", size);
        title.Text = "Daily Bonus";
        text.Text = "A gift for every day you come back. Collect today's gift.";
        // DialogCard's first result is discarded, so the frame is found by climbing two parents
        // from the title. Another nesting level in DialogCard would make this the wrong object.
        var frame = title.transform.Parent!.Parent!;

        // Opaque: the gifts that cannot be pressed yet are drawn faded and must not show the menu through.
        frame.GetComponent<Image>()!.Color = MenuStyle.Card.WithAlpha(1f);
        // Seven gifts of 104 take 728 of the 812, leaving 84 for six gaps, so the row fits while
        // Palette.Gap is at most 14.
        var gifts = UIFactory.Container(frame, "Gifts", new Vector2(812, CellHeight));
        gifts.RectTransform!.Place(new Vector2(0.5f, 0), new Vector2(0, 124), new Vector2(812, CellHeight), new Vector2(0.5f, 0));
        var row = UIFactory.Row(gifts, default, Palette.Gap);
        row.ChildForceExpandWidth = false;
        row.ChildAlignment = TextAnchor.MiddleCenter;

        var controller = panel.AddComponent<DailyBonusUiController>();
        controller.RewardAmount = GiftAmounts();
        controller.CoinsEffect = CoinsEffect();
        controller.CoinSound = SoundSynth.Pickup();
        // Handlers are in day order, like GiftAmounts and RewardImages: index 2 is Gift3,
        // RewardCollected_Day3 and the amount 100. Reordering one list alone would mismatch them.
        Action[] collect =
        [
            controller.RewardCollected_Day1, controller.RewardCollected_Day2, controller.RewardCollected_Day3,
            controller.RewardCollected_Day4, controller.RewardCollected_Day5, controller.RewardCollected_Day6,
            controller.RewardCollected_Day7,
        ];
        // GiftCount must not exceed the seven handlers, or collect[i] throws; a smaller count
        // leaves the later gifts unbuilt.
        for (var i = 0; i < CheckDailyBonuns.GiftCount; i++)
        {
            controller.RewardImages.Add(Gift(gifts.Transform, i, collect[i]));
        }

        MenuStyle.Button(buttons.Transform, "Close", "Close", controller.ClosePress, UIFactory.ButtonStyle.Secondary, 150);

        // The check sits on the canvas because the panel is switched off just below, and a
        // component on the panel would be switched off with it.
        var check = canvas.sceneObject.AddComponent<CheckDailyBonuns>();
        check.DailyBonus = panel;
        panel.SetActive(false);
        return controller;
    }

    /// <summary>A gift button: child 0 the collected mark, child 1 the amount, then its day and coin.</summary>
    private static Button Gift(Transform parent, int index, Action collect)
    {
        var obj = UIFactory.Container(parent, "Gift" + (index + 1).ToString(CultureInfo.InvariantCulture), new Vector2(GiftWidth, CellHeight));
        // The row does not stretch its children's width, so each gift states its own size.
        var layout = obj.AddComponent<LayoutElement>();
        layout.PreferredWidth = GiftWidth;
        layout.PreferredHeight = CellHeight;
        var background = obj.AddComponent<Image>();
        background.Color = Palette.Surface;
        background.BorderColor = Palette.Border.Lighten(0.06f);
        var button = obj.AddComponent<Button>();
        button.Interactable = false;
        // This is a bare Button, so the click sound is attached by hand, ahead of the collect
        // handler.
        button.onClick.AddListener(GameConfiguration.PlayButtonSound);
        button.onClick.AddListener(collect);

        // The mark and the amount must stay the first two children added; a child created before
        // them would shift both indexes.
        var mark = CheckMark(obj.Transform, 28);
        mark.RectTransform!.Place(Vector2.One, new Vector2(-6, 6), new Vector2(28, 28), Vector2.One);
        mark.SetActive(false);
        var amount = UIFactory.Label(obj.Transform, "Amount", string.Empty, Palette.BodySize, TextAnchor.MiddleCenter, Palette.Cash);
        amount.Bold = true;
        // Labels over the button ignore the pointer so that they do not take its clicks.
        amount.raycastTarget = false;
        amount.rectTransform!.Place(new Vector2(0.5f, 1), new Vector2(0, -16), new Vector2(GiftWidth, 28), new Vector2(0.5f, 1));
        var day = UIFactory.Label(obj.Transform, "Day", "Day " + (index + 1).ToString(CultureInfo.InvariantCulture), Palette.SmallSize, TextAnchor.MiddleCenter, Palette.TextSecondary);
        day.Bold = true;
        day.raycastTarget = false;
        day.rectTransform!.Place(new Vector2(0.5f, 0), new Vector2(0, 12), new Vector2(GiftWidth, 22), new Vector2(0.5f, 0));
        var coin = MenuStyle.Coin(obj.Transform, 44);
        coin.RectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -4), new Vector2(44, 44));
        return button;
    }

    /// <summary>The coin burst over a collected gift, centred on its parent.</summary>
    private static SceneObject CoinsEffect()
    {
        var root = SceneObject.CreateTemplate("CoinsEffect", rect: true);
        root.RectTransform!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1, 1));
        root.AddComponent<CoinBurst>();
        return root;
    }

    /// <summary>A green disc with a white tick: the mark of something collected.</summary>
    private static SceneObject CheckMark(Transform parent, float size)
    {
        var disc = UIFactory.Image(parent, "Collected", Palette.Success, new Vector2(size, size));
        // A radius of half the side turns the square into a circle: 11 for the calendar's 22, 14
        // for a gift's 28.
        disc.CornerRadius = size / 2;
        disc.raycastTarget = false;
        var tick = UIFactory.Image(disc.transform, "Tick", UIColor.White, new Vector2(size * 0.7f, size * 0.7f));
        tick.raycastTarget = false;
        // The texture's name carries no size, since one drawing serves both marks and is scaled to
        // 0.7 of the disc.
        tick.Texture = MenuTextures.Get("icon.tick", static () => MenuIcons.Draw(Tick));
        tick.rectTransform!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size * 0.7f, size * 0.7f));
        return disc.sceneObject;
    }

    /// <summary>
    /// The smaller of two signed distances joins the strokes into one shape: a short one down to
    /// the corner at (-0.08, 0.22) and a long one up to the right, with y growing downwards.
    /// </summary>
    private static float Tick(Vector2 p) =>
        MathF.Min(Segment(p, new Vector2(-0.28f, 0.02f), new Vector2(-0.08f, 0.22f)), Segment(p, new Vector2(-0.08f, 0.22f), new Vector2(0.3f, -0.2f)));

    /// <summary>
    /// Signed distance from p to a stroke of half width 0.08 with round ends: negative inside, zero
    /// on the edge, positive outside. The points a and b must differ, or the division is zero by
    /// zero.
    /// </summary>
    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        // The share of the way from a to b nearest to p, clamped so that points past an end
        // measure to that end. For the long stroke, p = (0.3, -0.3) gives about 1.13, clamped to
        // 1; the distance to b is 0.1 and the result 0.02, just outside.
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + (ab * t)) - 0.08f;
    }
}
