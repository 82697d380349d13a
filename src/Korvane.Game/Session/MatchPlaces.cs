namespace Korvane.Game;

/// <summary>
/// The places of a match hosted online, as its host keeps them: the match-maker gives every player it lets
/// join a place, and the player's client claims it when it reaches the host, so the host can give the place
/// back when that connection goes. A place nobody claims (a join that never arrived, a client that failed on
/// the way) is given back once it has waited <see cref="UnclaimedLimit"/> seconds. Without this every join
/// kept its place for the whole match, and the match read as full once that many players had come and gone.
/// </summary>
public sealed class MatchPlaces
{
    /// <summary>Seconds a listed place may stay unclaimed: longer than a join may take (the host's join deadline).</summary>
    public const double DefaultUnclaimedLimit = 30;

    private readonly Dictionary<int, int> placeOfConnection = [];
    private readonly Dictionary<int, double> unclaimedSince = [];

    public double UnclaimedLimit { get; set; } = DefaultUnclaimedLimit;

    /// <summary>The places claimed now.</summary>
    public int ClaimedCount => placeOfConnection.Count;

    /// <summary>A connection claims a place; refused when it has one already or another connection has this one.</summary>
    public bool Claim(int connection, int place)
    {
        if (place < 0 || placeOfConnection.ContainsKey(connection) || placeOfConnection.ContainsValue(place))
        {
            return false;
        }

        placeOfConnection[connection] = place;
        unclaimedSince.Remove(place);
        return true;
    }

    /// <summary>The place the connection held, now free, or none.</summary>
    public int? Release(int connection) => placeOfConnection.Remove(connection, out var place) ? place : null;

    /// <summary>
    /// Given the places the match-maker lists at <paramref name="now"/>, the ones to give back: listed, claimed by
    /// no connection, and unclaimed since at least <see cref="UnclaimedLimit"/> seconds before.
    /// </summary>
    public List<int> Stale(IReadOnlyList<int> listed, double now)
    {
        var stale = new List<int>();
        var claimed = placeOfConnection.Values.ToHashSet();
        foreach (var place in unclaimedSince.Keys.ToArray())
        {
            if (!listed.Contains(place))
            {
                unclaimedSince.Remove(place);
            }
        }

        foreach (var place in listed)
        {
            if (claimed.Contains(place))
            {
                continue;
            }

            if (!unclaimedSince.TryGetValue(place, out var since))
            {
                unclaimedSince[place] = now;
            }
            else if (now - since >= UnclaimedLimit)
            {
                unclaimedSince.Remove(place);
                stale.Add(place);
            }
        }

        return stale;
    }

    public void Clear()
    {
        placeOfConnection.Clear();
        unclaimedSince.Clear();
    }
}
