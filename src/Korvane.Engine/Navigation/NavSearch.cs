using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// An A* search over the walkable grid that can run a few thousand expansions at a time and carry on later.
/// Moves go to the eight neighbouring columns (a diagonal only when both sides are open) and cost their length;
/// the estimate is the octile distance. When the open list runs dry, or the search spends its limit, the result
/// is a partial path to the node nearest the goal. The node path is then straightened by line-of-sight checks.
/// </summary>
internal sealed class NavSearch
{
    private static readonly (int X, int Z)[] Directions = [(1, 0), (-1, 0), (0, 1), (0, -1), (1, 1), (1, -1), (-1, 1), (-1, -1)];

    private readonly NavGrid grid;
    private readonly Pool? pool;
    private Space? space;
    private NodeTable index = null!;
    private List<Record> records = null!;
    private List<Entry> open = null!;
    private readonly int start;
    private readonly int goal;
    private readonly Vector3 startPoint;
    private readonly Vector3 goalPoint;
    private readonly int goalX;
    private readonly int goalZ;
    private readonly int limit;
    private readonly float weight;
    private int expansions;
    private int best;
    private float bestH = float.MaxValue;

    /// <summary>An open-list entry: the record and its keys (lower F first, then lower H).</summary>
    internal readonly record struct Entry(float F, float H, int Record);

    internal struct Record
    {
        public int Node;
        public int Parent;
        public float G;
        public bool Closed;
    }

    /// <summary>
    /// A search from <paramref name="start"/> to <paramref name="goal"/>. Its working tables are taken from
    /// <paramref name="pool"/> when it first runs and given back when it ends, so that queued searches hold none
    /// and a finished one's grown tables serve the next.
    /// </summary>
    public NavSearch(NavGrid grid, int start, Vector3 startPoint, int goal, Vector3 goalPoint, int limit, float weight = 1f, Pool? pool = null)
    {
        this.weight = MathF.Max(weight, 1f);
        this.grid = grid;
        this.start = start;
        this.goal = goal;
        this.startPoint = startPoint;
        this.goalPoint = goalPoint;
        this.limit = limit;
        this.pool = pool;
        grid.Decode(goal, out goalX, out goalZ, out _);
    }

    public bool Done { get; private set; }

    /// <summary>The goal stands in for one that cannot be reached: reaching it still makes a partial path.</summary>
    public bool EndsShort { get; init; }

    public NavPath Result { get; } = new();

    /// <summary>Runs up to <paramref name="budget"/> expansions; returns how many it used.</summary>
    public int Run(int budget)
    {
        if (Done)
        {
            return 0;
        }

        if (space is null)
        {
            space = pool?.Take() ?? new Space();
            (index, records, open) = (space.Index, space.Records, space.Open);
            Open(start, -1, 0f);
        }

        var used = 0;
        while (!Done && used < budget)
        {
            if (open.Count == 0)
            {
                Finish(best, NavPathStatus.Partial);
                break;
            }

            var ri = Pop();
            var rec = records[ri];
            if (rec.Closed)
            {
                continue;
            }

            rec.Closed = true;
            records[ri] = rec;
            used++;
            expansions++;
            if (rec.Node == goal)
            {
                Finish(ri, EndsShort ? NavPathStatus.Partial : NavPathStatus.Complete);
                break;
            }

            var h = Estimate(rec.Node);
            if (h < bestH)
            {
                bestH = h;
                best = ri;
            }

            if (expansions >= limit)
            {
                Finish(best, NavPathStatus.Partial);
                break;
            }

            Expand(ri, rec);
        }

        return used;
    }

    private void Expand(int ri, Record rec)
    {
        grid.Decode(rec.Node, out var x, out var z, out var level);
        var h = grid.Height(x, z, level);
        var cs = grid.CellSize;
        Span<bool> side = stackalloc bool[4];
        Span<float> sideH = stackalloc float[4];
        for (var d = 0; d < 8; d++)
        {
            var (dx, dz) = Directions[d];
            var nx = x + dx;
            var nz = z + dz;
            if (d >= 4)
            {
                // A diagonal needs both orthogonal neighbours it passes between.
                var a = dx > 0 ? 0 : 1;
                var b = dz > 0 ? 2 : 3;
                if (!side[a] || !side[b] || !grid.Step(nx, nz, (sideH[a] + sideH[b]) * 0.5f, out var dl, out var dh) || MathF.Abs(dh - h) > grid.StepHeight)
                {
                    continue;
                }

                Relax(ri, rec.G, grid.NodeId(nx, nz, dl), MathF.Sqrt((2 * cs * cs) + ((dh - h) * (dh - h))));
                continue;
            }

            if (!grid.Step(nx, nz, h, out var nl, out var nh))
            {
                side[d] = false;
                continue;
            }

            side[d] = true;
            sideH[d] = nh;
            Relax(ri, rec.G, grid.NodeId(nx, nz, nl), MathF.Sqrt((cs * cs) + ((nh - h) * (nh - h))));
        }
    }

    private void Relax(int parent, float parentG, int node, float cost)
    {
        var g = parentG + cost;
        if (index.TryGet(node, out var ri))
        {
            var r = records[ri];
            if (r.Closed || g >= r.G - 1e-5f)
            {
                return;
            }

            r.G = g;
            r.Parent = parent;
            records[ri] = r;
            var h = Estimate(node);
            Push(new Entry(g + h, h, ri));
            return;
        }

        Open(node, parent, g);
    }

    private void Open(int node, int parent, float g)
    {
        var ri = records.Count;
        records.Add(new Record { Node = node, Parent = parent, G = g });
        index.Add(node, ri);
        var h = Estimate(node);
        Push(new Entry(g + h, h, ri));
        if (parent < 0)
        {
            best = ri;
            bestH = h;
        }
    }

    private static bool Before(in Entry a, in Entry b) => a.F < b.F || (a.F == b.F && a.H < b.H);

    private void Push(Entry e)
    {
        open.Add(e);
        var i = open.Count - 1;
        while (i > 0)
        {
            var parent = (i - 1) >> 1;
            if (!Before(e, open[parent]))
            {
                break;
            }

            open[i] = open[parent];
            i = parent;
        }

        open[i] = e;
    }

    private int Pop()
    {
        var top = open[0].Record;
        var last = open[^1];
        open.RemoveAt(open.Count - 1);
        var n = open.Count;
        if (n == 0)
        {
            return top;
        }

        var i = 0;
        while (true)
        {
            var child = (2 * i) + 1;
            if (child >= n)
            {
                break;
            }

            if (child + 1 < n && Before(open[child + 1], open[child]))
            {
                child++;
            }

            if (!Before(open[child], last))
            {
                break;
            }

            open[i] = open[child];
            i = child;
        }

        open[i] = last;
        return top;
    }

    private float Estimate(int node)
    {
        var column = node >> 3;
        var z = column / grid.Width;
        var x = column - (z * grid.Width);
        var dx = Math.Abs(x - goalX);
        var dz = Math.Abs(z - goalZ);
        return weight * grid.CellSize * (Math.Max(dx, dz) + (0.41421356f * Math.Min(dx, dz)));
    }

    private void Finish(int ri, NavPathStatus status)
    {
        Done = true;
        var nodes = new List<int>();
        for (var r = ri; r >= 0; r = records[r].Parent)
        {
            nodes.Add(records[r].Node);
        }

        nodes.Reverse();
        var end = status == NavPathStatus.Complete ? goalPoint : grid.Position(nodes[^1]);
        Smooth(grid, nodes, startPoint, end, Result.Points);
        Result.status = status;
        Result.searchedNodes = expansions;
        Abandon();
    }

    /// <summary>Gives the working tables back (a search that ended, or one nobody waits for any more).</summary>
    public void Abandon()
    {
        if (space is null)
        {
            return;
        }

        space.Clear();
        pool?.Give(space);
        space = null;
    }

    /// <summary>The working tables of one search.</summary>
    internal sealed class Space
    {
        public NodeTable Index { get; } = new();

        public List<Record> Records { get; } = [];

        public List<Entry> Open { get; } = [];

        public void Clear()
        {
            Index.Clear();
            Records.Clear();
            Open.Clear();
        }
    }

    /// <summary>Working tables kept between searches (a few: searches mostly run one at a time).</summary>
    internal sealed class Pool
    {
        private const int Kept = 4;

        private readonly Stack<Space> spaces = new();

        public Space Take() => spaces.TryPop(out var space) ? space : new Space();

        public void Give(Space space)
        {
            if (spaces.Count < Kept)
            {
                spaces.Push(space);
            }
        }
    }

    /// <summary>
    /// Straightens a node path: from each corner, the farthest node still in a straight line of sight becomes the
    /// next corner (found by doubling, then halving, the look-ahead).
    /// </summary>
    internal static void Smooth(NavGrid grid, List<int> nodes, Vector3 startPoint, Vector3 endPoint, List<Vector3> into)
    {
        into.Clear();
        into.Add(startPoint);
        var anchor = 0;
        var last = nodes.Count - 1;
        while (anchor < last)
        {
            var step = 1;
            var good = anchor + 1;
            while (true)
            {
                var probe = Math.Min(anchor + (step * 2), last);
                if (probe <= good || !grid.Walkable(nodes[anchor], nodes[probe]))
                {
                    break;
                }

                good = probe;
                step *= 2;
                if (good == last)
                {
                    break;
                }
            }

            var bad = Math.Min(anchor + (step * 2), last + 1);
            while (bad - good > 1)
            {
                var mid = (good + bad) / 2;
                if (grid.Walkable(nodes[anchor], nodes[mid]))
                {
                    good = mid;
                }
                else
                {
                    bad = mid;
                }
            }

            anchor = good;
            if (anchor < last)
            {
                into.Add(grid.Position(nodes[anchor]));
            }
        }

        into.Add(endPoint);
    }
}
