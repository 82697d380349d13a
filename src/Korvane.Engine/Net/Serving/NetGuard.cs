namespace Korvane.Engine;

/// <summary>
/// The host's limits on what one client may cost it. A connection must finish joining (the transport's
/// handshake, then its first ready message for the host's scene) within <see cref="JoinDeadline"/>
/// seconds; a client whose messages are refused more than <see cref="RefusalsPerSecond"/> times in one
/// second is disconnected; and refusals are logged at most once a second per sender, the rest counted in
/// one summary line, so that a flood cannot grow the log.
/// <para>Refusals are messages that read well but ask for what the sender may not do (a command on an
/// object it does not own or was never sent). Commands for objects that have just gone are an honest race
/// and are not refusals. Messages that do not read are protocol errors and disconnect at once.</para>
/// </summary>
public sealed class NetGuard
{
    private float joinDeadline = 20f;
    private int refusalsPerSecond = 50;

    /// <summary>
    /// Seconds a connection has to finish joining; 0 turns the deadline off. Twenty seconds hold for a
    /// link that loses a fifth of its packets with 200 ms each way, where joining takes a few seconds.
    /// </summary>
    public float JoinDeadline
    {
        get => joinDeadline;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            joinDeadline = value;
        }
    }

    /// <summary>Refused messages a client may send in one second before it is disconnected.</summary>
    public int RefusalsPerSecond
    {
        get => refusalsPerSecond;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            refusalsPerSecond = value;
        }
    }

    /// <summary>
    /// Counts one refusal of <paramref name="connection"/> at <paramref name="now"/>. The text to log is
    /// returned for the first refusal of a second and null for the rest; <paramref name="overBudget"/> is
    /// set once the second's budget is spent.
    /// </summary>
    internal string? Refuse(NetConnectionGuard state, string text, double now, out bool overBudget)
    {
        if (now - state.WindowStart >= 1.0)
        {
            state.WindowStart = now;
            state.Refusals = 0;
        }

        state.Refusals++;
        overBudget = state.Refusals > refusalsPerSecond;
        if (state.Refusals == 1)
        {
            return text;
        }

        state.Unlogged++;
        return null;
    }

    /// <summary>The number of refusals not logged yet once their second is over (then counted as logged); 0 otherwise.</summary>
    internal static int TakeSummary(NetConnectionGuard state, double now)
    {
        if (state.Unlogged == 0 || now - state.WindowStart < 1.0)
        {
            return 0;
        }

        var n = state.Unlogged;
        state.Unlogged = 0;
        return n;
    }

    /// <summary>The connection has been connected longer than the deadline without joining.</summary>
    internal bool MissedJoin(NetConnectionGuard state, double now) =>
        joinDeadline > 0 && !state.Joined && now - state.ConnectedAt > joinDeadline;
}
