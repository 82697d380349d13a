namespace Korvane.Engine;

/// <summary>
/// The analytics event recorder, as a local stand-in: custom events are kept in memory (the latest
/// <see cref="Capacity"/>) and written to the debug log. Nothing leaves the machine.
/// </summary>
public sealed class AnalyticsRecorder
{
    /// <summary>How many events are kept.</summary>
    public const int Capacity = 1000;

    private readonly Queue<AnalyticsEvent> events = new();
    private readonly EngineContext context;

    internal AnalyticsRecorder(EngineContext context) => this.context = context;

    /// <summary>The kept events, oldest first.</summary>
    public IReadOnlyCollection<AnalyticsEvent> Events => events;

    /// <summary>Records an event by name; false (and nothing kept) for an empty name.</summary>
    public bool CustomEvent(string? name)
    {
        if (string.IsNullOrWhiteSpace(name))
        {
            context.Log.Error("Analytics: an event needs a name");
            return false;
        }

        if (events.Count == Capacity)
        {
            events.Dequeue();
        }

        events.Enqueue(new AnalyticsEvent(name, context.Time.UnscaledTime));
        context.Log.Info($"Analytics event \"{name}\"");
        return true;
    }
}

/// <summary>A recorded analytics event: its name and the unscaled time it came at.</summary>
public readonly record struct AnalyticsEvent(string Name, double Time);
