namespace Korvane.Engine;

/// <summary>Severity of a debug log line.</summary>
public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>One line of the debug log.</summary>
public readonly record struct LogEntry(LogLevel Level, string Text, double RealTime, int Frame)
{
    public override string ToString() => Level switch
    {
        LogLevel.Error => "ERROR " + Text,
        LogLevel.Warning => "WARN  " + Text,
        _ => Text,
    };
}

/// <summary>Receives every line written to a context's debug log.</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}

/// <summary>
/// The debug log of one engine context: an ordinary, a warning and an error level, fanned out to sinks
/// (console, file, memory). Each context has its own, so peers in one process keep separate logs.
/// </summary>
public sealed class DebugLog
{
    private readonly List<ILogSink> sinks = [];
    private readonly Func<double> realTime;
    private readonly Func<int> frame;

    /// <summary>A log of its own, for what happens before any context exists (its lines carry time 0 and frame 0).</summary>
    public DebugLog()
        : this(static () => 0, static () => 0)
    {
    }

    internal DebugLog(Func<double> realTime, Func<int> frame)
    {
        this.realTime = realTime;
        this.frame = frame;
    }

    /// <summary>The in-memory copy of the latest lines (always kept; tests read it).</summary>
    public MemoryLogSink Memory { get; } = new();

    public void AddSink(ILogSink sink) => sinks.Add(sink);

    public void RemoveSink(ILogSink sink) => sinks.Remove(sink);

    public void Write(LogLevel level, string text)
    {
        var entry = new LogEntry(level, text, realTime(), frame());
        Memory.Write(entry);
        foreach (var sink in sinks)
        {
            try
            {
                sink.Write(entry);
            }
            catch (IOException)
            {
                // A sink that cannot write (a full disk, a closed console) must not stop the game.
            }
        }
    }

    public void Info(string text) => Write(LogLevel.Info, text);

    public void Warning(string text) => Write(LogLevel.Warning, text);

    public void Error(string text) => Write(LogLevel.Error, text);
}
