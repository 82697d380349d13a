namespace Korvane.Game.Tests;

/// <summary>A headless game context for one test: the game's scenes, an in-memory store and a settable clock.</summary>
internal sealed class GameTestContext : IDisposable
{
    private readonly EngineContext.Scope scope;

    public GameTestContext(PrefsStore? prefs = null, bool boot = false)
    {
        Clock = new ManualClock(new DateTime(2026, 6, 1, 12, 0, 0, DateTimeKind.Local));
        Prefs = prefs ?? PrefsStore.InMemory();
        Context = GameApp.CreateContext(new EngineOptions { Name = "game-test", Prefs = Prefs, Clock = Clock, Version = "9.8.7" });
        Host = new HeadlessHost(Context, 1f / 50f);
        scope = Context.Enter();
        if (boot)
        {
            Context.Scenes.LoadNow(0);
        }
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
