namespace Korvane.Engine;

/// <summary>How a new engine context is set up.</summary>
public sealed class EngineOptions
{
    /// <summary>A name for the context, shown in its console log lines when several run in one process.</summary>
    public string Name { get; init; } = "main";

    /// <summary>Seed of the random numbers; a fixed one by default so that runs repeat.</summary>
    public int Seed { get; init; } = 12345;

    /// <summary>The settings store; an in-memory one when null.</summary>
    public PrefsStore? Prefs { get; init; }

    /// <summary>The local date and time; the machine's clock when null.</summary>
    public ILocalClock? Clock { get; init; }

    /// <summary>Write the log to the console.</summary>
    public bool ConsoleLog { get; init; }

    /// <summary>Prefix console lines with the context's name.</summary>
    public bool ConsolePrefix { get; init; }

    /// <summary>A file that receives the log as well.</summary>
    public string? LogFile { get; init; }

    /// <summary>Let exceptions in components escape instead of logging them (some tests want that).</summary>
    public bool RethrowExceptions { get; init; }

    /// <summary>The application's version text.</summary>
    public string Version { get; init; } = "0.0.0";

    /// <summary>True when the context runs without a window (no drawing, no audio device, scripted input).</summary>
    public bool Headless { get; init; } = true;

    /// <summary>
    /// True for a headless context that nobody sees or hears (a dedicated host): drawing-only work is skipped.
    /// Ignored with a window. Tests leave it off so that they can read the UI headless.
    /// </summary>
    public bool Unwatched { get; init; }
}
