/*
 * Adds the match's widgets to a canvas and the two end-of-match panels to its HUD's pages. The
 * zone tint, the kill notice and the scoreboard start hidden; the component that holds each sits
 * on the canvas, so hiding the part leaves that component active. EndPanel makes the win and lose
 * panels from one layout, with Row placing their values, and returns the pages that Build appends
 * to the HUD's list.
 */
namespace Korvane.Game;

/// <summary>
/// The match's part of the play scene's HUD: the kill feed in the top left corner, the kill notice near the
/// top, the players-alive count in the top right, and the "Win" and "Lose" end-of-match panels, which the HUD's
/// panel manager opens.
/// </summary>
internal static class MatchHud
{
    public const float EndWidth = 520f, EndHeight = 380f;

    /// <summary>Where the kill feed's first row sits from the top of the screen.</summary>
    public const float FeedTop = 144f;

    /// <summary>The kill feed's height.</summary>
    public const float FeedHeight = 200f;

    /// <summary>
    /// Rewrites hud.Pages, so the HUD's own pages must be in the list before the call; a list
    /// assigned afterwards would lose the win and lose panels.
    /// </summary>
    public static void Build(Canvas canvas, PlayerHUDCanvas hud)
    {
        // Behind everything else of the HUD: the cold view outside the zone.
        var tint = UIFactory.Image(canvas.transform, "ZoneTint", new UIColor(0x6F, 0xB7, 0xFF, 0x38));
        // The tint covers the whole canvas, so it takes no raycasts, or it could catch clicks
        // meant for the controls.
        tint.rectTransform!.Stretch();
        tint.raycastTarget = false;
        tint.sceneObject.SetActive(false);
        tint.transform.SetAsFirstSibling();
        canvas.sceneObject.AddComponent<ZoneTint>().Tint = tint;

        // Under the mission HUD's Objective button in the top left corner.
        var feed = UIFactory.Container(canvas.transform, "KillFeed", new Vector2(420, FeedHeight));
        feed.RectTransform!.Place(Vector2.Zero, new Vector2(Palette.Margin, FeedTop), new Vector2(420, FeedHeight), Vector2.Zero);
        feed.AddComponent<GUIKillBadgeManager>();

        var frame = UIFactory.Panel(canvas.transform, "KillNotice", new Vector2(360, 70));
        frame.RectTransform!.Place(new Vector2(0.5f, 0), new Vector2(0, 90), new Vector2(360, 70), new Vector2(0.5f, 0));
        var count = UIFactory.Label(frame.Transform, "KillCount", string.Empty, Palette.HeadingSize, TextAnchor.MiddleCenter, Palette.Accent);
        // The count hangs from the frame's top and the detail stands on its bottom: within the
        // height of 70 the count takes 4 to 38 and the detail 40 to 66, so they do not touch.
        count.rectTransform!.Place(new Vector2(0.5f, 0), new Vector2(0, 4), new Vector2(340, 34), new Vector2(0.5f, 0));
        var detail = UIFactory.Label(frame.Transform, "KillDetail", string.Empty, Palette.SmallSize, TextAnchor.MiddleCenter);
        detail.rectTransform!.Place(new Vector2(0.5f, 1), new Vector2(0, -4), new Vector2(340, 26), new Vector2(0.5f, 1));
        var popup = canvas.sceneObject.AddComponent<KillFeedPopup>();
        popup.Frame = frame;
        popup.KillCount = count;
        popup.KillDetail = detail;
        frame.SetActive(false);

        var alive = UIFactory.Label(canvas.transform, "Alive", string.Empty, Palette.BodySize, TextAnchor.MiddleRight);
        alive.rectTransform!.Place(new Vector2(1, 0), new Vector2(-Palette.Margin, Palette.Margin + 232), new Vector2(260, 30), new Vector2(1, 0));
        canvas.sceneObject.AddComponent<MatchStatusLabel>().Label = alive;

        var board = UIFactory.Panel(canvas.transform, ScoreboardToggle.PanelName, new Vector2(500, 420));
        board.RectTransform!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(500, 420), new Vector2(0.5f, 0.5f));
        // The headings stand over the rows' own columns, right-aligned like the numbers under them.
        const float listX = 20;
        var heading = UIFactory.Label(board.Transform, "Title", "Scoreboard", Palette.BodySize, TextAnchor.MiddleLeft, Palette.TextSecondary);
        // As wide as KillsX, so it ends exactly where the kills column begins, at listX + KillsX.
        heading.rectTransform!.Place(Vector2.Zero, new Vector2(listX, 12), new Vector2(GUIScoreBarLoader.KillsX, 30), Vector2.Zero);
        var kills = UIFactory.Label(board.Transform, "KillsHeading", "Kills", Palette.BodySize, TextAnchor.MiddleRight, Palette.TextSecondary);
        kills.rectTransform!.Place(Vector2.Zero, new Vector2(listX + GUIScoreBarLoader.KillsX, 12), new Vector2(GUIScoreBarLoader.NumberWidth, 30), Vector2.Zero);
        var deaths = UIFactory.Label(board.Transform, "DeathsHeading", "Deaths", Palette.BodySize, TextAnchor.MiddleRight, Palette.TextSecondary);
        deaths.rectTransform!.Place(Vector2.Zero, new Vector2(listX + GUIScoreBarLoader.DeathsX, 12), new Vector2(GUIScoreBarLoader.NumberWidth, 30), Vector2.Zero);
        var list = UIFactory.Container(board.Transform, "Rows", new Vector2(GUIScoreBarLoader.Width, 0));
        // The rows start at 50, which is 8 below the headings' end at 12 + 30 = 42.
        list.RectTransform!.Place(Vector2.Zero, new Vector2(listX, 50), new Vector2(GUIScoreBarLoader.Width, 0), Vector2.Zero);
        board.AddComponent<GUIScoreBarLoader>().Canvas = list.RectTransform;
        board.SetActive(false);
        canvas.sceneObject.AddComponent<ScoreboardToggle>().Panel = board;

        var win = EndPanel(canvas, NetworkGameplayManager.WinPanel, "Winner of the valley", Palette.Accent);
        var lose = EndPanel(canvas, NetworkGameplayManager.LosePanel, "You were killed", Palette.Danger);
        // The HUD opens its first page when it is made: the plain view, so the end panels wait to be called.
        var playing = UIFactory.Container(canvas.transform, "Playing", Vector2.Zero).AddComponent<PanelInstance>();
        playing.LockMouse = true;
        // The order matters, because the first page is the one opened at the start: an empty list
        // becomes playing, win, lose, while a HUD with pages A and B ends up with A, B, win, lose.
        hud.Pages = [.. hud.Pages.Length == 0 ? [playing] : hud.Pages, win, lose];
        canvas.sceneObject.AddComponent<MatchHudLink>().Hud = hud;
    }

    /// <summary>
    /// Builds one end panel and leaves it inactive. The tag serves as both the object's name and
    /// its Tag, and comparing it with LosePanel decides whether there is a button to watch on.
    /// </summary>
    private static PanelInstance EndPanel(Canvas canvas, string tag, string title, UIColor colour)
    {
        var panel = UIFactory.Panel(canvas.transform, tag, new Vector2(EndWidth, EndHeight));
        panel.Tag = tag;
        panel.RectTransform!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(EndWidth, EndHeight), new Vector2(0.5f, 0.5f));
        var heading = UIFactory.Label(panel.Transform, "Title", title, Palette.HeadingSize, TextAnchor.MiddleCenter, colour);
        heading.rectTransform!.Place(new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(480, 40), new Vector2(0.5f, 0));
        var hud = panel.AddComponent<EndMatchHUD>();
        hud.Rank = Row(panel, "Rank", 0, Palette.HeadingSize * 1.6f, colour);
        hud.PlayerName = Row(panel, "PlayerName", 1, Palette.BodySize, Palette.Text);
        hud.Rank2 = Row(panel, "Rank2", 2, Palette.BodySize, Palette.TextSecondary, "Place ");
        hud.KillCount = Row(panel, "KillCount", 3, Palette.BodySize, Palette.Text, "Kills ");
        hud.RewardsCount = Row(panel, "RewardsCount", 4, Palette.BodySize, Palette.Success, "Cash earned ");

        var quit = UIFactory.Button(panel.Transform, "Quit", "Back to menu", UIFactory.ButtonStyle.Primary);
        // On the losing panel two buttons 240 wide are centred 130 either side of the middle, so
        // they span -250 to -10 and 10 to 250, with 10 to spare at each edge of the panel. The
        // winning panel has this one alone, in the middle.
        quit.rectTransform!.Place(new Vector2(0.5f, 1), new Vector2(tag == NetworkGameplayManager.LosePanel ? 130 : 0, -20), new Vector2(240, Palette.ButtonHeight), new Vector2(0.5f, 1));
        quit.onClick.AddListener(hud.QutGame);
        if (tag == NetworkGameplayManager.LosePanel)
        {
            var watch = UIFactory.Button(panel.Transform, "Spectate", "Watch on", UIFactory.ButtonStyle.Secondary);
            watch.rectTransform!.Place(new Vector2(0.5f, 1), new Vector2(-130, -20), new Vector2(240, Palette.ButtonHeight), new Vector2(0.5f, 1));
            watch.onClick.AddListener(() =>
            {
                // Called while the panel is still active, since the component sits on the very
                // panel that the next step hides.
                hud.EnableSpectre(true);
                panel.SetActive(false);
            });
        }

        var page = panel.AddComponent<PanelInstance>();
        // The mouse stays free here, unlike on the playing page, so that the buttons can be
        // clicked.
        page.LockMouse = false;
        panel.SetActive(false);
        return page;
    }

    /// <summary>A value row with its caption; the end screen writes only the value.</summary>
    private static Label Row(SceneObject panel, string name, int row, float size, UIColor colour, string caption = "")
    {
        // Rows are 36 high and 44 apart, which leaves 8 between them: row 0 starts at 74, below
        // the title's end at 60, and row 4 at 250.
        var y = 74 + (row * 44);
        if (caption.Length > 0)
        {
            var c = UIFactory.Label(panel.Transform, name + "Caption", caption, Palette.BodySize, TextAnchor.MiddleRight, Palette.TextSecondary);
            c.rectTransform!.Place(new Vector2(0.5f, 0), new Vector2(-10, y), new Vector2(220, 36), new Vector2(1, 0));
        }

        // With a caption the value is left-aligned from 10 right of the middle, facing the caption
        // that ends 10 left of it; without one it is centred in a width of 480.
        var value = UIFactory.Label(panel.Transform, name, string.Empty, size, caption.Length > 0 ? TextAnchor.MiddleLeft : TextAnchor.MiddleCenter, colour);
        value.rectTransform!.Place(new Vector2(0.5f, 0), new Vector2(caption.Length > 0 ? 10 : 0, y), new Vector2(caption.Length > 0 ? 220 : 480, 36), new Vector2(caption.Length > 0 ? 0 : 0.5f, 0));
        return value;
    }
}
