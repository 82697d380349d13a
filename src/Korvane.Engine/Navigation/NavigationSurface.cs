using System.Diagnostics;
using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// The walkable surface of one engine context: a grid baked from the static colliders and terrains of its
/// physics world, path searches over it and the queue that spreads them over frames. It bakes when a scene has
/// loaded (<see cref="BakeOnSceneLoad"/>), on <see cref="Bake"/>, or at the first query if it never has.
/// Queued searches run at the start of each frame within <see cref="ExpansionsPerFrame"/>.
/// </summary>
public sealed class NavigationSurface : IEngineSystem
{
    private readonly EngineContext context;
    private readonly Queue<NavPathRequest> queue = new();
    private readonly NavSearch.Pool searchSpaces = new();
    private NavGrid? grid;
    private bool baked;

    public NavigationSurface(EngineContext context)
    {
        this.context = context;
        context.Scenes.Loaded += (_, _) =>
        {
            if (BakeOnSceneLoad)
            {
                Bake();
            }
        };
    }

    /// <summary>The surface of a context, made on first use.</summary>
    public static NavigationSurface Get(EngineContext context) => context.GetOrAddService(static c => new NavigationSurface(c));

    /// <summary>The settings of the next bake.</summary>
    public NavBakeSettings Settings { get; set; } = new();

    public bool BakeOnSceneLoad { get; set; } = true;

    /// <summary>Node expansions queued searches may spend in one frame, all together.</summary>
    public int ExpansionsPerFrame { get; set; } = 5_000;

    /// <summary>Expansions one search may spend before it settles for a partial path.</summary>
    public int MaxExpansionsPerSearch { get; set; } = 400_000;

    /// <summary>
    /// How much the search trusts its distance estimate: 1 finds shortest paths but, on open ground where many
    /// paths are equally short, expands a great many nodes; a little more (the default) expands about as many
    /// nodes as the path is long, for paths at most that many times longer before straightening.
    /// </summary>
    public float HeuristicWeight { get; set; } = 1.2f;

    /// <summary>Counts bakes, so agents notice a new surface and search again.</summary>
    public int Version { get; private set; }

    public bool IsBaked => baked;

    /// <summary>How long the last bake took.</summary>
    public TimeSpan LastBakeTime { get; private set; }

    /// <summary>Walkable nodes (column levels) of the baked surface.</summary>
    public long WalkableNodeCount => grid?.WalkableCount ?? 0;

    /// <summary>Memory the baked surface takes, roughly, in bytes.</summary>
    public long MemoryBytes => grid?.MemoryBytes ?? 0;

    /// <summary>Searches waiting in the queue (the one under way included).</summary>
    public int PendingRequests => queue.Count;

    /// <summary>Rebuilds the surface from the static colliders now; searches under way start again on the new surface.</summary>
    public void Bake()
    {
        var physics = PhysicsWorld.Get(context);
        physics.SyncTransforms();
        var watch = Stopwatch.StartNew();
        grid = NavBaker.Bake(physics, Settings.Copy());
        LastBakeTime = watch.Elapsed;
        baked = true;
        Version++;
        foreach (var r in queue)
        {
            r.search?.Abandon();
            r.search = null;
        }
    }

    private NavGrid? Grid
    {
        get
        {
            if (!baked)
            {
                Bake();
            }

            return grid;
        }
    }

    /// <summary>The walkable point nearest <paramref name="position"/> within <paramref name="maxDistance"/>.</summary>
    public bool SamplePosition(Vector3 position, out NavHit hit, float maxDistance)
    {
        hit = default;
        if (Grid is not { } g || !g.Nearest(position, maxDistance, out _, out var point))
        {
            return false;
        }

        hit = new NavHit { position = point, distance = Vector3.Distance(position, point), hit = true };
        return true;
    }

    /// <summary>
    /// Walks straight over the surface from <paramref name="source"/> towards <paramref name="target"/>; true when
    /// something (an edge, an obstacle, a step too high) stops the walk, with the last point reached in the hit.
    /// </summary>
    public bool Raycast(Vector3 source, Vector3 target, out NavHit hit)
    {
        hit = default;
        if (Grid is not { } g || !g.Nearest(source, 1f, out var from, out var p) || !g.ColumnAt(target.X, target.Z, out var tx, out var tz))
        {
            hit.hit = true;
            hit.position = source;
            return true;
        }

        var level = g.FindLevel(tx, tz, target.Y, float.MaxValue, out var tl, out _) ? tl : 0;
        var to = g.NodeId(tx, tz, level);
        if (g.Levels(tx, tz) > 0 && g.Walk(from, to, out _, out _))
        {
            hit.position = target;
            hit.distance = Vector3.Distance(p, target);
            return false;
        }

        g.Walk(from, to, out _, out var stop);
        hit.hit = true;
        hit.position = stop;
        hit.distance = Vector3.Distance(p, stop);
        return true;
    }

    /// <summary>The height of the walkable level under <paramref name="position"/> nearest its height, within a step or two.</summary>
    internal bool SurfaceHeight(Vector3 position, out float height)
    {
        height = position.Y;
        return Grid is { } g && g.ColumnAt(position.X, position.Z, out var cx, out var cz)
            && g.FindLevel(cx, cz, position.Y, MathF.Max(2 * g.StepHeight, 0.5f), out _, out height);
    }

    /// <summary>Finds a path now (within <see cref="MaxExpansionsPerSearch"/>), whatever the frame budget.</summary>
    public NavPath CalculatePath(Vector3 source, Vector3 target)
    {
        var search = Start(source, target, out var immediate);
        if (immediate is not null)
        {
            return immediate;
        }

        while (!search!.Done)
        {
            search.Run(int.MaxValue);
        }

        return search.Result;
    }

    /// <summary>Queues a path search; it is answered within a few frames, the budget shared by all searches.</summary>
    public NavPathRequest RequestPath(Vector3 source, Vector3 target)
    {
        var search = Start(source, target, out var immediate);
        var request = new NavPathRequest(immediate) { search = search };
        if (!request.isDone)
        {
            request.startPoint = source;
            request.endPoint = target;
            queue.Enqueue(request);
        }

        return request;
    }

    /// <summary>Sets up a search from the nodes nearest the two points, or answers at once when there is nothing to search.</summary>
    private NavSearch? Start(Vector3 source, Vector3 target, out NavPath? immediate)
    {
        immediate = null;
        var g = Grid;
        var snap = MathF.Max(Settings.agentHeight, 1f);
        if (g is null || !Locate(g, source, snap, out var start, out _))
        {
            immediate = new NavPath();
            return null;
        }

        var found = Locate(g, target, MathF.Max(snap, 2f), out var goal, out var goalPoint);
        var region = g.Region(start);
        if (!found || g.Region(goal) != region)
        {
            // Not reachable (or off the surface). From a small area, searching it all is quick and ends at its
            // point nearest the goal; from a large one, look around the goal for the nearest point of the area.
            if (g.RegionSize(region) <= MaxExpansionsPerSearch / 2)
            {
                return new NavSearch(g, start, source, GoalNode(g, target), target, MaxExpansionsPerSearch, HeuristicWeight, searchSpaces);
            }

            var reach = MathF.Max(Settings.agentRadius * 4, 8f);
            for (var tries = 0; tries < 2; tries++, reach *= 4)
            {
                if (g.Nearest(target, reach, region, out var stand, out var standPoint))
                {
                    if (stand == start)
                    {
                        immediate = new NavPath { status = NavPathStatus.Partial };
                        immediate.Points.Add(source);
                        immediate.Points.Add(standPoint);
                        return null;
                    }

                    return new NavSearch(g, start, source, stand, standPoint, MaxExpansionsPerSearch, HeuristicWeight, searchSpaces) { EndsShort = true };
                }
            }

            // Nothing of the area near the goal: search towards the goal's column until the search gives up.
            return new NavSearch(g, start, source, GoalNode(g, target), target, MaxExpansionsPerSearch, HeuristicWeight, searchSpaces);
        }

        if (goal == start)
        {
            immediate = new NavPath { status = NavPathStatus.Complete };
            immediate.Points.Add(source);
            immediate.Points.Add(goalPoint);
            return null;
        }

        return new NavSearch(g, start, source, goal, goalPoint, MaxExpansionsPerSearch, HeuristicWeight, searchSpaces);
    }

    /// <summary>
    /// The node for a point: the level of its own column nearest its height (the point keeps its X and Z), else
    /// the nearest node within <paramref name="maxDistance"/>.
    /// </summary>
    private static bool Locate(NavGrid g, Vector3 p, float maxDistance, out int node, out Vector3 point)
    {
        if (g.ColumnAt(p.X, p.Z, out var cx, out var cz) && g.FindLevel(cx, cz, p.Y, maxDistance, out var level, out var h))
        {
            node = g.NodeId(cx, cz, level);
            point = new Vector3(p.X, h, p.Z);
            return true;
        }

        return g.Nearest(p, maxDistance, out node, out point);
    }

    /// <summary>An id for a goal off the surface: its column (level 0), which the search can only get near.</summary>
    private static int GoalNode(NavGrid g, Vector3 target)
    {
        var cx = Math.Clamp((int)MathF.Floor((target.X - g.OriginX) / g.CellSize), 0, g.Width - 1);
        var cz = Math.Clamp((int)MathF.Floor((target.Z - g.OriginZ) / g.CellSize), 0, g.Depth - 1);
        return g.NodeId(cx, cz, 7);
    }

    int IEngineSystem.Order => 50;

    void IEngineSystem.Run(FramePhase phase, EngineContext context)
    {
        if (phase != FramePhase.Input || queue.Count == 0)
        {
            return;
        }

        var budget = ExpansionsPerFrame;
        while (budget > 0 && queue.Count > 0)
        {
            var request = queue.Peek();
            if (request.isCancelled)
            {
                queue.Dequeue();
                continue;
            }

            if (request.search is null)
            {
                // The surface was baked again since the request was made.
                request.search = Start(request.startPoint, request.endPoint, out var immediate);
                if (immediate is not null)
                {
                    Complete(queue.Dequeue(), immediate);
                    continue;
                }
            }

            budget -= Math.Max(1, request.search!.Run(budget));
            if (request.search.Done)
            {
                Complete(queue.Dequeue(), request.search.Result);
            }
        }
    }

    private static void Complete(NavPathRequest request, NavPath path)
    {
        request.path = path;
        request.search = null;
        request.isDone = true;
    }
}
