namespace Korvane.Engine;

/// <summary>Keeps the latest log lines in memory, up to a capacity.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly Queue<LogEntry> entries = new();

    /// <summary>Lines kept before the oldest are dropped.</summary>
    public int Capacity { get; set; } = 20_000;

    public IReadOnlyCollection<LogEntry> Entries => entries;

    public IEnumerable<string> Lines => entries.Select(e => e.Text);

    public void Write(in LogEntry entry)
    {
        entries.Enqueue(entry);
        while (entries.Count > Capacity)
        {
            entries.Dequeue();
        }
    }

    public bool Contains(string text) => entries.Any(e => e.Text == text);

    public int Count(string text) => entries.Count(e => e.Text == text);

    public IEnumerable<LogEntry> WithLevel(LogLevel level) => entries.Where(e => e.Level == level);

    public void Clear() => entries.Clear();
}
