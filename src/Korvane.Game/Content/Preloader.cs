namespace Korvane.Game;

/// <summary>
/// Builds the loading screen shown while a level loads: a full-screen canvas with the level's name and
/// description, a progress bar and a hint line. It is made hidden and persistent, so it survives the switch
/// to the level; the main menu's manager object hands it to <see cref="LevelManager.Preloader"/>, which shows
/// it when the game begins and hides it once the level has loaded.
/// </summary>
public static class LevelPreloader
{
    public const string ObjectName = "Preloader";

    /// <summary>Above the HUD and the menus.</summary>
    public const int SortOrder = 900;

    private static readonly UIColor Backdrop = UIColor.FromHex("#101318");

    public static SceneObject Build()
    {
        var canvas = UIFactory.Canvas(ObjectName, SortOrder);
        var root = canvas.sceneObject;
        var background = UIFactory.Image(root.Transform, "Background", Backdrop);
        background.rectTransform!.Stretch();

        var title = UIFactory.Label(root.Transform, "Title", "Loading", Palette.TitleSize, TextAnchor.MiddleCenter);
        title.rectTransform!.Place(new Vector2(0.5f, 0.4f), Vector2.Zero, new Vector2(1000, 56), new Vector2(0.5f, 1f));
        var detail = UIFactory.Label(root.Transform, "Detail", string.Empty, Palette.BodySize, TextAnchor.MiddleCenter, Palette.TextSecondary);
        detail.rectTransform!.Place(new Vector2(0.5f, 0.4f), new Vector2(0, Palette.Gap), new Vector2(1000, 28), new Vector2(0.5f, 0f));

        var track = UIFactory.Image(root.Transform, "Bar", Palette.Surface, new Vector2(640, 12));
        track.BorderColor = Palette.Border;
        track.rectTransform!.Place(new Vector2(0.5f, 0.72f), Vector2.Zero, new Vector2(640, 12), new Vector2(0.5f, 0.5f));
        var fill = UIFactory.Image(track.sceneObject.Transform, "Fill", Palette.Accent);
        fill.raycastTarget = false;
        var fillRect = fill.rectTransform!;
        fillRect.AnchorMin = Vector2.Zero;
        fillRect.AnchorMax = new Vector2(0, 1);
        fillRect.Pivot = Vector2.Zero;
        fillRect.SizeDelta = Vector2.Zero;
        fillRect.AnchoredPosition = Vector2.Zero;
        var percent = UIFactory.Label(root.Transform, "Percent", string.Empty, Palette.SmallSize, TextAnchor.MiddleCenter, Palette.TextSecondary);
        percent.rectTransform!.Place(new Vector2(0.5f, 0.72f), new Vector2(0, 14), new Vector2(640, 24), new Vector2(0.5f, 0f));

        var hint = UIFactory.Label(root.Transform, "Hint", string.Empty, Palette.BodySize, TextAnchor.MiddleCenter);
        hint.Wrap = true;
        hint.rectTransform!.Place(new Vector2(0.5f, 1f), new Vector2(0, -Palette.Margin * 2), new Vector2(1000, 56), new Vector2(0.5f, 1f));

        var view = root.AddComponent<PreloaderView>();
        view.Title = title;
        view.Detail = detail;
        view.Fill = fillRect;
        view.Percent = percent;
        view.Hint = hint;
        root.MarkPersistent();
        root.SetActive(false);
        return root;
    }
}

/// <summary>
/// Keeps the loading screen up to date while it is shown: the bar and the percentage follow the load's
/// progress (the <see cref="Operation"/> given, else the game manager's level load), and the title names the
/// level being loaded. Each time it is shown it picks a new hint.
/// </summary>
public sealed class PreloaderView : Component
{
    public Label? Title;

    public Label? Detail;

    public RectTransform? Fill;

    public Label? Percent;

    public Label? Hint;

    public string[] Hints =
    [
        "Barn lofts and water towers have ladders: climb them for a view over the fields.",
        "The chapel's tower can be seen from far away; it marks the middle of the village.",
        "Houses keep things upstairs as well as down: take the stairs.",
        "Fog hides what is far away, and it hides you as well.",
        "Every farm has a gate on each side of its fence.",
        "Water and food run out faster than you think; drink at the well.",
    ];

    /// <summary>The load shown; when none is given, the game manager's level load, else the scene load under way.</summary>
    [NotCloned]
    public SceneLoadOperation? Operation;

    /// <summary>The progress shown, 0 to 1.</summary>
    public float Progress { get; private set; }

    protected override void OnEnable()
    {
        if (Hint is not null && Hints.Length > 0)
        {
            Hint.Text = Hints[GameRandom.Range(0, Hints.Length)];
        }

        Refresh();
    }

    protected override void OnUpdate() => Refresh();

    private SceneLoadOperation? Current =>
        Operation
        ?? (SceneObject.Exists(Korvane.gameManager) && Korvane.gameManager!.loadingScene is { IsDone: false } level ? level : null)
        ?? Context.Scenes.PendingLoad;

    private void Refresh()
    {
        var op = Current;
        Progress = op is null ? 0f : op.IsDone ? 1f : MathUtil.Clamp01(op.Progress);
        if (Fill is not null)
        {
            Fill.AnchorMax = new Vector2(Progress, 1);
        }

        if (Percent is not null)
        {
            Percent.Text = $"Loading… {MathF.Floor(Progress * 100):0} %";
        }

        var preset = op is null ? null : Preset(op.SceneName);
        if (Title is not null)
        {
            Title.Text = preset?.LevelName ?? op?.SceneName ?? "Loading";
        }

        if (Detail is not null)
        {
            Detail.Text = preset?.Detail ?? string.Empty;
        }
    }

    private static LevelPreset? Preset(string sceneName)
    {
        var presets = SceneObject.Exists(Korvane.levelManager) ? Korvane.levelManager!.LevelPresets : Levels.Presets();
        return presets.FirstOrDefault(p => p.SceneName == sceneName);
    }
}
