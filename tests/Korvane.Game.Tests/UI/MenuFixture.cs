namespace Korvane.Game.Tests.UI;

/// <summary>The game's main menu loaded in a headless context, a few frames in.</summary>
internal sealed class MenuFixture : IDisposable
{
    public const string Home = "MainMenu/Pages/Home";
    public const string Main = Home + "/MainScreen";
    public const string Settings = Home + "/SettingsScreen/Card";

    /// <summary>The menu over a store (by default a player's who collected today's login bonus), the clock at a time.</summary>
    public MenuFixture(PrefsStore? prefs = null, DateTime? at = null)
    {
        Test = new GameTestContext(prefs ?? GameTestContext.BonusCollectedAt(GameTestContext.Start));
        if (at is { } time)
        {
            Test.Clock.Now = time;
        }

        Test.Context.Scenes.LoadNow(GameScenes.MainMenu);
        Frames(3);
        Menu = SceneObject.FindFirst<UIManager>()!;
        Keys = SceneObject.FindFirst<MainMenuKeys>()!;
    }

    public GameTestContext Test { get; }

    public UIManager Menu { get; }

    public MainMenuKeys Keys { get; }

    public PrefsStore Prefs => Test.Prefs;

    public ScriptedInput Script => InputSystem.Script;

    public EventSystem Events => EventSystem.Current;

    public void Frames(int n = 1) => Test.Host.RunFrames(n);

    /// <summary>Enough time for fades and the dialog's growth to end.</summary>
    public void Settle() => Test.Host.RunSeconds(0.6f);

    public void Tap(KeyCode key)
    {
        Script.Tap(key);
        Frames(2);
    }

    public string? SelectedName => Events.Selected?.Name;

    public void Dispose() => Test.Dispose();
}
