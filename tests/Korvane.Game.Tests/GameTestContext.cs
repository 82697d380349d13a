namespace Korvane.Game.Tests;

/// <summary>A headless game context for one test: the game's scenes, an in-memory store and a settable clock.</summary>
internal sealed class GameTestContext : IDisposable
{
    private readonly EngineContext.Scope scope;

    public GameTestContext(PrefsStore? prefs = null, bool boot = false)
    {
        Clock = new ManualClock(Start);
        Prefs = prefs ?? PrefsStore.InMemory();
        Context = GameApp.CreateContext(new EngineOptions { Name = "game-test", Prefs = Prefs, Clock = Clock, Version = "9.8.7" });
        Host = new HeadlessHost(Context, 1f / 50f);
        scope = Context.Enter();
        if (boot)
        {
            Context.Scenes.LoadNow(0);
        }
    }

    /// <summary>Where the clock of a new context stands.</summary>
    public static readonly DateTime Start = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Local);

    /// <summary>
    /// A store of a player who collected the login bonus at that time, so the bonus panel stays shut for the
    /// day and tests of other screens see the menu as it is.
    /// </summary>
    public static PrefsStore BonusCollectedAt(DateTime time, PrefsStore? prefs = null)
    {
        var store = prefs ?? PrefsStore.InMemory();
        store.SetInt(CheckDailyBonuns.HasLoginKey, 0);
        store.SetString(CheckDailyBonuns.LoginDayTimeKey, CheckDailyBonuns.LoginTimeText(time));
        return store;
    }

    public EngineContext Context { get; }

    public HeadlessHost Host { get; }

    public ManualClock Clock { get; }

    public PrefsStore Prefs { get; }

    public MemoryLogSink Log => Context.Log.Memory;

    public string ActiveScene => Context.Scenes.ActiveScene.Name;

    public void Dispose()
    {
        Context.Dispose();
        scope.Dispose();
    }
}
