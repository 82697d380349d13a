using System.Collections.Concurrent;
using System.Diagnostics;

namespace Korvane.Engine;

/// <summary>
/// Everything one peer of the game treats as process-wide: scenes and objects, time, random numbers, the
/// settings store, the log, the local clock, and the engine systems (input, physics, networking, drawing)
/// with their state. Static facades (<see cref="Time"/>, <see cref="Prefs"/>, <see cref="Scenes"/>, ...) read
/// <see cref="Current"/>, so several contexts can live in one process and be stepped in turn on one thread.
/// </summary>
public sealed class EngineContext : IDisposable
{
    [ThreadStatic]
    private static EngineContext? current;

    private readonly Dictionary<Type, object> services = [];
    private readonly List<(IEngineSystem System, int Seq)> systems = [];
    private readonly ConcurrentQueue<Action> posted = new();
    private readonly List<IDisposable> owned = [];
    private int systemSeq;
    private bool shutDown;

    public EngineContext(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        Name = options.Name;
        Headless = options.Headless;
        Unwatched = options.Headless && options.Unwatched;
        RethrowExceptions = options.RethrowExceptions;
        Version = options.Version;
        Time = new TimeState();
        Log = new DebugLog(() => Time.RealtimeSinceStartup, () => Time.FrameCount);
        if (options.ConsoleLog)
        {
            Log.AddSink(new ConsoleLogSink(options.ConsolePrefix ? Name : null));
        }

        if (options.LogFile is not null)
        {
            try
            {
                var file = new FileLogSink(options.LogFile);
                owned.Add(file);
                Log.AddSink(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"The log file \"{options.LogFile}\" could not be opened: {e.Message}");
            }
        }

        Random = new RandomSource(options.Seed);
        Clock = options.Clock ?? new SystemClock();
        Prefs = options.Prefs ?? PrefsStore.InMemory();
        var previous = current;
        current = this;
        try
        {
            Scenes = new SceneManager(this);
            Runtime = new SceneRuntime(this);
        }
        finally
        {
            current = previous ?? this;
        }
    }

    /// <summary>The context that static facades use on this thread.</summary>
    public static EngineContext Current => current ?? throw new InvalidOperationException("No engine context is current on this thread.");

    public static bool HasCurrent => current is not null;

    public string Name { get; }

    public bool Headless { get; }

    /// <summary>
    /// Nobody sees or hears this context (a headless dedicated host): the widgets are not laid out each frame
    /// and components marked <see cref="DrawingOnlyAttribute"/> get no frame calls. Nothing the rules decide
    /// changes with it.
    /// </summary>
    public bool Unwatched { get; }

    public string Version { get; }

    public bool RethrowExceptions { get; }

    /// <summary>When set, the time of every component type's frame calls and of every system is summed into it.</summary>
    internal FrameTimes? Timing { get; set; }

    public TimeState Time { get; }

    public DebugLog Log { get; }

    public RandomSource Random { get; }

    public ILocalClock Clock { get; set; }

    public PrefsStore Prefs { get; }

    public SceneManager Scenes { get; }

    internal SceneRuntime Runtime { get; }

    /// <summary>The values of <see cref="ContextLocal{T}"/> fields for this context.</summary>
    internal Dictionary<object, object?> Locals { get; } = new(ReferenceEqualityComparer.Instance);

    /// <summary>Layer names by index (0 to 31).</summary>
    public LayerTable Layers { get; } = new();

    /// <summary>Set by <see cref="Quit"/>; the host ends its loop at the end of the frame.</summary>
    public bool QuitRequested { get; private set; }

    public bool IsQuitting { get; private set; }

    /// <summary>Raised once when the context shuts down, before the components hear of the quit.</summary>
    public event Action? Quitting;

    /// <summary>Live objects of the loaded and persistent scenes.</summary>
    public int ObjectCount => Runtime.ObjectCount;

    /// <summary>Makes this context the current one on this thread until the returned scope is disposed.</summary>
    public Scope Enter()
    {
        var previous = current;
        current = this;
        return new Scope(previous);
    }

    /// <summary>Makes this context current on this thread (for programs with one context).</summary>
    public void MakeCurrent() => current = this;

    // ---- services and systems ----------------------------------------------------------------

    public T? GetService<T>()
        where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public T GetOrAddService<T>(Func<EngineContext, T> create)
        where T : class
    {
        if (services.TryGetValue(typeof(T), out var s))
        {
            return (T)s;
        }

        var made = create(this);
        services[typeof(T)] = made;
        if (made is IEngineSystem system)
        {
            AddSystem(system);
        }

        return made;
    }

    public void SetService<T>(T service)
        where T : class
    {
        services[typeof(T)] = service;
    }

    public void AddSystem(IEngineSystem system)
    {
        systems.Add((system, systemSeq++));
        systems.Sort(static (a, b) => a.System.Order != b.System.Order ? a.System.Order.CompareTo(b.System.Order) : a.Seq.CompareTo(b.Seq));
    }

    public void RemoveSystem(IEngineSystem system) => systems.RemoveAll(s => s.System == system);

    /// <summary>Queues an action to run on the context's thread at the start of the next frame; safe from any thread.</summary>
    public void Post(Action action) => posted.Enqueue(action);

    /// <summary>Disposed with the context.</summary>
    public void Own(IDisposable thing) => owned.Add(thing);

    // ---- the frame ---------------------------------------------------------------------------

    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> seconds (everything but drawing).</summary>
    public void RunFrame(float unscaledDelta)
    {
        using var scope = Enter();
        Time.BeginFrame(unscaledDelta);
        var guard = posted.Count;
        while (guard-- > 0 && posted.TryDequeue(out var action))
        {
            try
            {
                action();
            }
            catch (Exception e) when (!RethrowExceptions)
            {
                Log.Error($"A posted action failed: {e}");
            }
        }

        RunSystems(FramePhase.Input);
        RunSystems(FramePhase.NetworkReceive);
        // Newcomers start before their first physics step as well as before their first update.
        Runtime.RunStarts();
        var steps = 0;
        var fixedDelta = Math.Max(Time.FixedDeltaTime, 1e-4f);
        while (Time.FixedAccumulator >= fixedDelta - 1e-7 && steps < 8)
        {
            Time.FixedAccumulator -= fixedDelta;
            Time.AdvanceFixed();
            Time.InFixedStep = true;
            try
            {
                Runtime.RunPhysicsSteps();
                RunSystems(FramePhase.FixedStep);
            }
            finally
            {
                Time.InFixedStep = false;
            }

            steps++;
        }

        if (steps == 8)
        {
            // A long stall: drop the steps that could not be run rather than spiral.
            Time.FixedAccumulator = Math.Min(Time.FixedAccumulator, fixedDelta);
        }

        Runtime.RunStarts();
        Runtime.RunUpdates();
        Runtime.RunRoutinesAndCalls();
        Runtime.RunLateUpdates();
        RunSystems(FramePhase.NetworkSend);
        Runtime.RunDestroyQueue();
        Scenes.ProcessSwitch();
        RunSystems(FramePhase.EndOfFrame);
    }

    /// <summary>Draws the frame: the render systems, then the immediate-mode GUI of every component.</summary>
    public void Render()
    {
        using var scope = Enter();
        RunSystems(FramePhase.Render);
    }

    /// <summary>Calls every enabled component's immediate-mode GUI method (the GUI system calls it while drawing).</summary>
    public void RunGui() => Runtime.RunGui();

    /// <summary>Asks the host to stop at the end of the frame.</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>Tells components of the quit, saves the settings and tears the scenes down.</summary>
    public void Shutdown()
    {
        if (shutDown)
        {
            return;
        }

        shutDown = true;
        using var scope = Enter();
        IsQuitting = true;
        try
        {
            Quitting?.Invoke();
        }
        catch (Exception e) when (!RethrowExceptions)
        {
            Log.Error($"A quit handler failed: {e}");
        }

        Runtime.QuitAll();
        Prefs.Save();
        foreach (var scene in Scenes.LoadedScenes.Append(Scenes.Persistent).ToArray())
        {
            foreach (var root in scene.RootObjects.ToArray())
            {
                Runtime.DestroyNow(root);
            }
        }
    }

    public void Dispose()
    {
        Shutdown();
        foreach (var s in services.Values)
        {
            if (s is IDisposable d && !owned.Contains(d))
            {
                d.Dispose();
            }
        }

        foreach (var d in owned)
        {
            d.Dispose();
        }

        owned.Clear();
        Prefs.Dispose();
        if (current == this)
        {
            current = null;
        }
    }

    private void RunSystems(FramePhase phase)
    {
        for (var i = 0; i < systems.Count; i++)
        {
            var system = systems[i].System;
            if (Timing is { } timing)
            {
                var start = Stopwatch.GetTimestamp();
                RunSystem(system, phase);
                timing.Add(system.GetType(), Stopwatch.GetTimestamp() - start);
            }
            else
            {
                RunSystem(system, phase);
            }
        }
    }

    private void RunSystem(IEngineSystem system, FramePhase phase)
    {
        if (RethrowExceptions)
        {
            system.Run(phase, this);
            return;
        }

        try
        {
            system.Run(phase, this);
        }
        catch (Exception e)
        {
            Log.Error($"{system.GetType().Name} failed in {phase}: {e}");
        }
    }

    /// <summary>Restores the previously current context when disposed.</summary>
    public readonly struct Scope(EngineContext? previous) : IDisposable
    {
        public void Dispose() => current = previous;
    }
}
