namespace Korvane.Engine;

/// <summary>
/// One advert a stand-in service can hold (a placement, a location, its rewarded video): empty, loading for
/// the service's fill time, ready, or on screen. Each fill counts one generation, so content taken from an
/// earlier fill can tell that it is spent.
/// </summary>
internal sealed class AdSlot(string key)
{
    private float remaining;

    public enum Phase
    {
        Empty,
        Loading,
        Ready,
        Showing,
    }

    public string Key { get; } = key;

    public Phase State { get; private set; }

    public int Generation { get; private set; }

    /// <summary>Called when a load ends: true when it filled.</summary>
    public Action<bool>? Loaded { get; set; }

    public bool IsReady => State == Phase.Ready;

    /// <summary>Starts a load unless the slot is loading, ready or showing already.</summary>
    public void Request(float seconds)
    {
        if (State != Phase.Empty)
        {
            return;
        }

        State = Phase.Loading;
        remaining = MathF.Max(0, seconds);
    }

    public void BeginShow() => State = Phase.Showing;

    /// <summary>The advert left the screen: the slot is empty again.</summary>
    public void EndShow() => State = Phase.Empty;

    /// <summary>Runs the load on; <paramref name="fills"/> says whether the service has an advert to give.</summary>
    public void Advance(float dt, bool fills)
    {
        if (State != Phase.Loading)
        {
            return;
        }

        remaining -= dt;
        if (remaining > 0)
        {
            return;
        }

        if (fills)
        {
            State = Phase.Ready;
            Generation++;
        }
        else
        {
            State = Phase.Empty;
        }

        Loaded?.Invoke(fills);
    }
}
