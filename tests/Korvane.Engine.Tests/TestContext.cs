/*
 * Bundles an engine context, a host that advances it by 0.02 seconds a frame, and the scope that
 * makes it current, so tests can use the engine's static members.
 */
namespace Korvane.Engine.Tests;

/// <summary>A headless context for one test, current on the test's thread while it lives.</summary>
internal sealed class TestContext : IDisposable
{
    private readonly EngineContext.Scope scope;

    public TestContext(string name = "test", PrefsStore? prefs = null, ILocalClock? clock = null, bool rethrow = true, bool unwatched = false)
    {
        Context = new EngineContext(new EngineOptions { Name = name, Prefs = prefs, Clock = clock, RethrowExceptions = rethrow, Unwatched = unwatched });
        Host = new HeadlessHost(Context, 0.02f);
        scope = Context.Enter();
    }

    public EngineContext Context { get; }

    public HeadlessHost Host { get; }

    public IReadOnlyCollection<LogEntry> Log => Context.Log.Memory.Entries;

    public void Dispose()
    {
        // The context goes first, while its scope is still entered, so teardown runs with it
        // current.
        Context.Dispose();
        scope.Dispose();
    }
}
