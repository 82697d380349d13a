using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// Which objects each client is sent, and how often, when a match has many players. Only objects marked
/// <see cref="NetIdentity.RelevantByDistance"/> are affected: such an object goes to a client whose view
/// point is within <see cref="Range"/> of it (or to which it <see cref="AlwaysFor"/> matters, a team-mate
/// say), at its own rate within <see cref="FullRateRange"/>, and at a rate that falls to one in
/// <see cref="FarRateDivisor"/> at the range's edge; beyond it the client is told the object is gone. An
/// object coming into range, and a far object's update after skipped ones, arrive as the full state.
/// Everything else, and the client's own objects, go to every client as without relevance.
/// Objects placed in a scene are never culled (every client has its own copy of them).
/// <para>Unreliable remote calls on such objects (position updates, for one) thin out the same way; reliable
/// ones are events and always go to every client that has the object.</para>
/// </summary>
public sealed class NetRelevance
{
    /// <summary>Metres beyond which a client is not sent the object.</summary>
    public float Range { get; set; } = 200f;

    /// <summary>Metres within which the object goes at its own rate.</summary>
    public float FullRateRange { get; set; } = 40f;

    /// <summary>At the edge of the range, one update in this many goes out.</summary>
    public int FarRateDivisor { get; set; } = 8;

    /// <summary>Seconds between two looks at who is near what.</summary>
    public float CheckInterval { get; set; } = 0.25f;

    /// <summary>Where a client looks from: by default its player object; null sends it everything.</summary>
    public Func<NetConnection, Vector3?> ViewPoint { get; set; } = static c => c.PlayerObject is { IsAlive: true } p ? p.transform.Position : null;

    /// <summary>An object that matters to a client wherever it is (a team-mate), if set.</summary>
    public Func<NetConnection, NetIdentity, bool>? AlwaysFor { get; set; }

    internal double NextCheck { get; set; } = double.NegativeInfinity;

    /// <summary>
    /// How often <paramref name="c"/> gets <paramref name="identity"/>: 0 not at all, 1 every update, n one
    /// update in n.
    /// </summary>
    public int RateDivisor(NetConnection c, NetIdentity identity)
    {
        ArgumentNullException.ThrowIfNull(c);
        ArgumentNullException.ThrowIfNull(identity);
        if (!identity.RelevantByDistance || identity.SceneId != 0 || identity.Owner == c || c.PlayerObject == identity)
        {
            return 1;
        }

        if (ViewPoint(c) is not { } view)
        {
            return 1;
        }

        var distance = Vector3.Distance(view, identity.transform.Position);
        if (distance > Range)
        {
            return AlwaysFor?.Invoke(c, identity) == true ? FarRateDivisor : 0;
        }

        if (distance <= FullRateRange || Range <= FullRateRange)
        {
            return 1;
        }

        var t = (distance - FullRateRange) / (Range - FullRateRange);
        return Math.Max(1, (int)MathF.Round(1 + (t * (Math.Max(FarRateDivisor, 1) - 1))));
    }

    // ---- the host's side -----------------------------------------------------------------------

    /// <summary>
    /// Every <see cref="CheckInterval"/>: each ready client is sent the objects that came into range (their
    /// full state), told of those that left it, and sent the full state of far objects whose held-back
    /// changes are due.
    /// </summary>
    internal void Refresh(NetSession session, IEnumerable<NetConnection> clients, IReadOnlyCollection<NetIdentity> objects, double now)
    {
        if (now < NextCheck)
        {
            return;
        }

        NextCheck = now + CheckInterval;
        foreach (var c in clients)
        {
            if (!c.IsReady || c.IsLocal)
            {
                continue;
            }

            foreach (var identity in objects)
            {
                if (!identity.RelevantByDistance || identity.HostOnly || !identity.IsAlive)
                {
                    continue;
                }

                var divisor = RateDivisor(c, identity);
                var known = c.Known.Contains(identity.netId);
                if (divisor == 0)
                {
                    if (known)
                    {
                        session.SendDestroyTo(c, identity);
                    }

                    c.Relevance.Remove(identity.netId);
                    continue;
                }

                var entry = Entry(c, identity.netId);
                entry.Divisor = divisor;
                if (!known)
                {
                    entry.Stale = false;
                    entry.Skipped = 0;
                    session.SendSpawnTo(c, identity);
                }
                else if (entry.Stale && now - entry.StaleSince >= divisor * Math.Max(identity.SendInterval, CheckInterval))
                {
                    entry.Stale = false;
                    entry.Skipped = 0;
                    session.SendSpawnTo(c, identity);
                }
            }
        }
    }

    /// <summary>Whether this update of <paramref name="identity"/> goes to <paramref name="c"/> as it is, as the full state, or not now.</summary>
    internal NetRelevanceUpdate TakeUpdate(NetConnection c, NetIdentity identity, double now)
    {
        if (!identity.RelevantByDistance || !c.Relevance.TryGetValue(identity.netId, out var entry) || (entry.Divisor <= 1 && !entry.Stale))
        {
            return NetRelevanceUpdate.AsIs;
        }

        if (++entry.Skipped >= entry.Divisor)
        {
            entry.Skipped = 0;
            var full = entry.Stale;
            entry.Stale = false;
            return full ? NetRelevanceUpdate.Full : NetRelevanceUpdate.AsIs;
        }

        if (!entry.Stale)
        {
            entry.Stale = true;
            entry.StaleSince = now;
        }

        return NetRelevanceUpdate.Skip;
    }

    /// <summary>Whether this unreliable call on <paramref name="identity"/> goes to <paramref name="c"/>.</summary>
    internal bool TakeCall(NetConnection c, NetIdentity identity)
    {
        if (!identity.RelevantByDistance || !c.Relevance.TryGetValue(identity.netId, out var entry) || entry.Divisor <= 1)
        {
            return true;
        }

        if (++entry.CallsSkipped >= entry.Divisor)
        {
            entry.CallsSkipped = 0;
            return true;
        }

        return false;
    }

    /// <summary>Whether a newly spawned object, or one of a client just ready, goes to <paramref name="c"/> now.</summary>
    internal bool SendsNow(NetConnection c, NetIdentity identity)
    {
        var divisor = RateDivisor(c, identity);
        if (divisor == 0)
        {
            return false;
        }

        if (identity.RelevantByDistance)
        {
            Entry(c, identity.netId).Divisor = divisor;
        }

        return true;
    }

    private static NetRelevanceEntry Entry(NetConnection c, uint netId)
    {
        if (!c.Relevance.TryGetValue(netId, out var entry))
        {
            entry = new NetRelevanceEntry();
            c.Relevance[netId] = entry;
        }

        return entry;
    }
}
