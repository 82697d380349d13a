namespace Korvane.Engine;

/// <summary>
/// A list of listeners a widget calls (a button's click, a field's submit). A listener that throws is logged
/// and the others still run.
/// </summary>
[Serialized]
public sealed class UIEvent
{
    private List<Action> listeners = [];

    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
    }

    public void RemoveListener(Action listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke()
    {
        if (listeners.Count == 0)
        {
            return;
        }

        foreach (var l in listeners.ToArray())
        {
            UIEvents.Call(l);
        }
    }
}

/// <summary>A list of listeners taking a value (a toggle's state, a slider's value, a field's text).</summary>
[Serialized]
public sealed class UIEvent<T>
{
    private List<Action<T>> listeners = [];

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
    }

    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value)
    {
        if (listeners.Count == 0)
        {
            return;
        }

        foreach (var l in listeners.ToArray())
        {
            UIEvents.Call(() => l(value));
        }
    }
}

internal static class UIEvents
{
    public static void Call(Action action)
    {
        if (!EngineContext.HasCurrent)
        {
            action();
            return;
        }

        var ctx = EngineContext.Current;
        if (ctx.RethrowExceptions)
        {
            action();
            return;
        }

        try
        {
            action();
        }
        catch (Exception e)
        {
            ctx.Log.Error($"A UI listener failed: {e}");
        }
    }
}
