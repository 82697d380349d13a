namespace Korvane.Game;

/// <summary>
/// A shared cache of the scene objects that carry a tag, refreshed at most every <see cref="UpdateInterval"/>
/// seconds for the tags somebody asked for since the last refresh.
/// </summary>
public sealed class AIManager : Component
{
    public Dictionary<string, TargetCollector> TargetList = [];

    /// <summary>Collectors refreshed in the last refresh.</summary>
    public int TargetTypeCount;

    public float UpdateInterval = 0.1f;

    public float timeTmp;

    public string PlayerTag = "Player";

    protected override void OnStart() => TargetList = [];

    protected override void OnUpdate()
    {
        if (Time.time <= timeTmp + UpdateInterval)
        {
            return;
        }

        var refreshed = 0;
        foreach (var (tag, collector) in TargetList)
        {
            if (collector is not null && collector.IsActive)
            {
                collector.SetTarget(tag);
                collector.IsActive = false;
                refreshed++;
            }
        }

        TargetTypeCount = refreshed;
        timeTmp = Time.time;
    }

    /// <summary>
    /// The collector of a tag, marked as asked for. The first request for a tag creates its collector (filled
    /// at once) and returns none.
    /// </summary>
    public TargetCollector? FindTargetTag(string tag)
    {
        if (TargetList.TryGetValue(tag, out var collector))
        {
            collector.IsActive = true;
            return collector;
        }

        var made = new TargetCollector();
        made.SetTarget(tag);
        TargetList[tag] = made;
        return null;
    }

    /// <summary>Whether a present player object is within the distance of the position.</summary>
    public bool IsPlayerAround(Vector3 position, float distance)
    {
        var players = FindTargetTag(PlayerTag);
        if (players?.Targets is null)
        {
            return false;
        }

        foreach (var p in players.Targets)
        {
            if (SceneObject.Exists(p) && Vector3.Distance(p.Transform.Position, position) <= distance)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Forgets every cached target; called when the game is quit.</summary>
    public void Clear()
    {
        foreach (var c in TargetList.Values)
        {
            c?.Clear();
        }

        TargetList.Clear();
        TargetList = [];
    }
}

/// <summary>The objects carrying one tag, as last collected.</summary>
public sealed class TargetCollector
{
    public SceneObject[]? Targets;

    /// <summary>Somebody asked for this tag since the last refresh.</summary>
    public bool IsActive;

    public void SetTarget(string tag) => Targets = SceneObject.FindAllWithTag(tag);

    public void Clear() => Targets = null;
}
