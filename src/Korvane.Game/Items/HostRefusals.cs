namespace Korvane.Game;

/// <summary>
/// The log of refused commands on the host: one warning per sender per second, however many it sends, with a
/// count of the lines it held back.
/// </summary>
public static class HostRefusals
{
    private static readonly ContextLocal<Dictionary<int, (double Time, int Held)>> Last = new(() => []);

    /// <summary>Logs why a command from <paramref name="sender"/> was refused, at most once a second per sender.</summary>
    public static void Refuse(NetConnection? sender, string reason)
    {
        var context = EngineContext.Current;
        var now = context.Time.UnscaledTime;
        var key = sender?.Id ?? -1;
        var table = Last.Value;
        if (table.TryGetValue(key, out var last) && now - last.Time < 1.0)
        {
            table[key] = (last.Time, last.Held + 1);
            return;
        }

        var held = table.TryGetValue(key, out last) ? last.Held : 0;
        table[key] = (now, 0);
        var from = sender is null ? "the host" : $"connection {sender.Id}";
        context.Log.Warning(held > 0 ? $"Refused from {from}: {reason} ({held} more refused in the last second)" : $"Refused from {from}: {reason}");
    }
}
