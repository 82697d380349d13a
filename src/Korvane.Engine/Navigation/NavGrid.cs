using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// The baked walkable surface: a grid of columns <see cref="CellSize"/> wide over the baked region, each with
/// zero or more walkable levels (floors above one another), stored in chunks of 32 × 32 columns. A node is a
/// level of a column; neighbouring nodes connect when their heights differ by no more than the step height.
/// </summary>
internal sealed class NavGrid
{
    public NavGrid(float cellSize, float originX, float originZ, int width, int depth, float stepHeight, float agentHeight)
    {
        CellSize = cellSize;
        OriginX = originX;
        OriginZ = originZ;
        Width = width;
        Depth = depth;
        StepHeight = stepHeight;
        AgentHeight = agentHeight;
        ChunksX = (width + NavChunk.Mask) >> NavChunk.Shift;
        ChunksZ = (depth + NavChunk.Mask) >> NavChunk.Shift;
        Chunks = new NavChunk?[ChunksX * ChunksZ];
    }

    public float CellSize { get; }

    public float OriginX { get; }

    public float OriginZ { get; }

    /// <summary>Columns along X.</summary>
    public int Width { get; }

    /// <summary>Columns along Z.</summary>
    public int Depth { get; }

    public int ChunksX { get; }

    public int ChunksZ { get; }

    public float StepHeight { get; }

    public float AgentHeight { get; }

    public NavChunk?[] Chunks { get; }

    private int[] regions = [];
    private int[] regionSizes = [];

    public void SetRegions(int[] roots, int[] sizes)
    {
        regions = roots;
        regionSizes = sizes;
    }

    /// <summary>How many nodes the area of <paramref name="region"/> has.</summary>
    public int RegionSize(int region) => region < regionSizes.Length ? regionSizes[region] : int.MaxValue;

    /// <summary>The chunk's own area number of a node, offset into the region table (before joining).</summary>
    public int RawRegion(int cx, int cz, int level)
    {
        var chunk = Chunks[((cz >> NavChunk.Shift) * ChunksX) + (cx >> NavChunk.Shift)]!;
        return chunk.RegionBase + chunk.LocalRegion(((cz & NavChunk.Mask) << NavChunk.Shift) | (cx & NavChunk.Mask), level);
    }

    /// <summary>The connected area of a node: two nodes are joined by some path exactly when their regions match.</summary>
    public int Region(int node)
    {
        Decode(node, out var cx, out var cz, out var level);
        return regions.Length == 0 ? 0 : regions[RawRegion(cx, cz, level)];
    }

    public long WalkableCount
    {
        get
        {
            long n = 0;
            foreach (var c in Chunks)
            {
                n += c?.WalkableCount ?? 0;
            }

            return n;
        }
    }

    public long MemoryBytes
    {
        get
        {
            long n = (Chunks.Length * 8L) + (regions.Length * 8L);
            foreach (var c in Chunks)
            {
                n += c?.MemoryBytes ?? 0;
            }

            return n;
        }
    }

    public static int NodeId(int cx, int cz, int level, int width) => ((cz * width) + cx) << 3 | level;

    public int NodeId(int cx, int cz, int level) => NodeId(cx, cz, level, Width);

    public void Decode(int node, out int cx, out int cz, out int level)
    {
        level = node & 7;
        var column = node >> 3;
        cz = column / Width;
        cx = column - (cz * Width);
    }

    public bool Contains(int cx, int cz) => (uint)cx < (uint)Width && (uint)cz < (uint)Depth;

    /// <summary>The column under a world position; false outside the grid.</summary>
    public bool ColumnAt(float x, float z, out int cx, out int cz)
    {
        cx = (int)MathF.Floor((x - OriginX) / CellSize);
        cz = (int)MathF.Floor((z - OriginZ) / CellSize);
        return Contains(cx, cz);
    }

    public float CenterX(int cx) => OriginX + ((cx + 0.5f) * CellSize);

    public float CenterZ(int cz) => OriginZ + ((cz + 0.5f) * CellSize);

    public int Levels(int cx, int cz)
    {
        var chunk = Chunks[((cz >> NavChunk.Shift) * ChunksX) + (cx >> NavChunk.Shift)];
        return chunk?.LevelCount(((cz & NavChunk.Mask) << NavChunk.Shift) | (cx & NavChunk.Mask)) ?? 0;
    }

    public float Height(int cx, int cz, int level)
    {
        var chunk = Chunks[((cz >> NavChunk.Shift) * ChunksX) + (cx >> NavChunk.Shift)]!;
        return chunk.Height(((cz & NavChunk.Mask) << NavChunk.Shift) | (cx & NavChunk.Mask), level, CenterX(cx), CenterZ(cz));
    }

    /// <summary>The same height as <see cref="Height"/>, never kept by its chunk (for the bake's walks over every column).</summary>
    public float SampledHeight(int cx, int cz, int level)
    {
        var chunk = Chunks[((cz >> NavChunk.Shift) * ChunksX) + (cx >> NavChunk.Shift)]!;
        return chunk.SampledHeight(((cz & NavChunk.Mask) << NavChunk.Shift) | (cx & NavChunk.Mask), level, CenterX(cx), CenterZ(cz));
    }

    public Vector3 Position(int node)
    {
        Decode(node, out var cx, out var cz, out var level);
        return new Vector3(CenterX(cx), Height(cx, cz, level), CenterZ(cz));
    }

    /// <summary>The level of a column whose height is nearest <paramref name="y"/>, if within <paramref name="maxDy"/>.</summary>
    public bool FindLevel(int cx, int cz, float y, float maxDy, out int level, out float height)
    {
        level = -1;
        height = 0;
        if (!Contains(cx, cz))
        {
            return false;
        }

        var chunk = Chunks[((cz >> NavChunk.Shift) * ChunksX) + (cx >> NavChunk.Shift)];
        if (chunk is null)
        {
            return false;
        }

        var column = ((cz & NavChunk.Mask) << NavChunk.Shift) | (cx & NavChunk.Mask);
        var n = chunk.LevelCount(column);
        var best = maxDy;
        for (var l = 0; l < n; l++)
        {
            var h = chunk.Height(column, l, CenterX(cx), CenterZ(cz));
            var d = MathF.Abs(h - y);
            if (d <= best)
            {
                best = d;
                level = l;
                height = h;
            }
        }

        return level >= 0;
    }

    /// <summary>
    /// The node nearest a world position within <paramref name="maxDistance"/> (3D distance to the node's point),
    /// searching rings of columns outwards; false when none is that close.
    /// </summary>
    public bool Nearest(Vector3 p, float maxDistance, out int node, out Vector3 point) => Nearest(p, maxDistance, -1, out node, out point);

    /// <summary>As <see cref="Nearest(Vector3, float, out int, out Vector3)"/>, only among nodes of <paramref name="region"/> (any when negative).</summary>
    public bool Nearest(Vector3 p, float maxDistance, int region, out int node, out Vector3 point)
    {
        node = -1;
        point = default;
        var cx0 = (int)MathF.Floor((p.X - OriginX) / CellSize);
        var cz0 = (int)MathF.Floor((p.Z - OriginZ) / CellSize);
        var rings = (int)MathF.Ceiling(maxDistance / CellSize) + 1;
        var best = maxDistance * maxDistance;
        for (var r = 0; r <= rings; r++)
        {
            // Nothing in this ring can be nearer than (r - 1) cells.
            var ringNear = MathF.Max(0, (r - 1) * CellSize);
            if (ringNear * ringNear > best)
            {
                break;
            }

            for (var dz = -r; dz <= r; dz++)
            {
                var edge = dz == -r || dz == r;
                for (var dx = -r; dx <= r; dx += edge ? 1 : 2 * r)
                {
                    var cx = cx0 + dx;
                    var cz = cz0 + dz;
                    if (!Contains(cx, cz))
                    {
                        if (r == 0)
                        {
                            break;
                        }

                        continue;
                    }

                    var n = Levels(cx, cz);
                    for (var l = 0; l < n; l++)
                    {
                        var q = new Vector3(CenterX(cx), Height(cx, cz, l), CenterZ(cz));
                        var d = Vector3.DistanceSquared(p, q);
                        if (d <= best && (region < 0 || Region(NodeId(cx, cz, l)) == region))
                        {
                            best = d;
                            node = NodeId(cx, cz, l);
                            point = q;
                        }
                    }

                    if (r == 0)
                    {
                        break;
                    }
                }
            }
        }

        return node >= 0;
    }

    /// <summary>The level of column (nx, nz) reachable from height <paramref name="h"/> by one step, nearest in height.</summary>
    public bool Step(int nx, int nz, float h, out int level, out float height) => FindLevel(nx, nz, h, StepHeight, out level, out height);

    /// <summary>
    /// Whether an agent can walk straight from node <paramref name="from"/> to node <paramref name="to"/>: every
    /// column the line crosses has a level within a step of the last (both sides where it passes a corner).
    /// </summary>
    public bool Walkable(int from, int to) => Walk(from, to, out _, out _);

    /// <summary>Walks the line between two nodes; on a block, the last column reached (as a node) and false.</summary>
    public bool Walk(int from, int to, out int last, out Vector3 lastPoint)
    {
        Decode(from, out var x, out var z, out var level);
        Decode(to, out var tx, out var tz, out var tl);
        var h = Height(x, z, level);
        var targetH = Height(tx, tz, tl);
        last = from;
        lastPoint = new Vector3(CenterX(x), h, CenterZ(z));
        var dx = tx - x;
        var dz = tz - z;
        var stepX = Math.Sign(dx);
        var stepZ = Math.Sign(dz);
        var tDeltaX = dx != 0 ? 1f / MathF.Abs(dx) : float.MaxValue;
        var tDeltaZ = dz != 0 ? 1f / MathF.Abs(dz) : float.MaxValue;
        var tMaxX = dx != 0 ? 0.5f * tDeltaX : float.MaxValue;
        var tMaxZ = dz != 0 ? 0.5f * tDeltaZ : float.MaxValue;
        var guard = Math.Abs(dx) + Math.Abs(dz) + 2;
        while ((x != tx || z != tz) && guard-- > 0)
        {
            if (MathF.Abs(tMaxX - tMaxZ) < 1e-6f)
            {
                // Through a corner: both side columns must be passable, then the diagonal one.
                if (!Step(x + stepX, z, h, out _, out var hx) || !Step(x, z + stepZ, h, out _, out var hz)
                    || !Step(x + stepX, z + stepZ, (hx + hz) * 0.5f, out level, out var hd))
                {
                    return false;
                }

                x += stepX;
                z += stepZ;
                h = hd;
                tMaxX += tDeltaX;
                tMaxZ += tDeltaZ;
            }
            else if (tMaxX < tMaxZ)
            {
                if (!Step(x + stepX, z, h, out level, out var hn))
                {
                    return false;
                }

                x += stepX;
                h = hn;
                tMaxX += tDeltaX;
            }
            else
            {
                if (!Step(x, z + stepZ, h, out level, out var hn))
                {
                    return false;
                }

                z += stepZ;
                h = hn;
                tMaxZ += tDeltaZ;
            }

            last = NodeId(x, z, level);
            lastPoint = new Vector3(CenterX(x), h, CenterZ(z));
        }

        return x == tx && z == tz && MathF.Abs(h - targetH) <= StepHeight;
    }
}
