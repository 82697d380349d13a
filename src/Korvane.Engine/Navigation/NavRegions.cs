/*
 * Gives the walkable nodes of a grid region numbers in two stages. First each chunk floods its own
 * nodes into local labels counted from zero, either one by one or in parallel, since chunks do not
 * depend on each other here. Then, on the calling thread, each chunk gets a base that makes its
 * labels unique across the grid, and areas that touch over a chunk border are merged. The grid
 * finally receives a table from each numbered area to its root, and the node count of each root.
 * The bases must be set before the merge, which uses the grid-wide numbers as array indices.
 */
namespace Korvane.Engine;

/// <summary>
/// Labels the connected areas of a baked grid, so that a search can tell at once that a goal cannot be reached.
/// Each chunk floods its own nodes (four neighbours, the same step rule as the search: a diagonal move needs
/// both sides open, so it never joins areas the straight moves do not), then a union-find joins the areas that
/// meet across chunk borders.
/// </summary>
internal static class NavRegions
{
    /// <summary>
    /// The outcome does not depend on parallel, because bases are handed out in chunk order once
    /// all the labelling has finished.
    /// </summary>
    public static void Label(NavGrid grid, bool parallel)
    {
        var chunks = grid.Chunks;
        if (parallel)
        {
            // A worker carries one Scratch from chunk to chunk, so the buffers are reused but
            // never shared between threads.
            Parallel.For(0, chunks.Length, () => new Scratch(), (i, _, scratch) =>
            {
                LabelChunk(grid, i, scratch);
                return scratch;
            }, static _ => { });
        }
        else
        {
            var scratch = new Scratch();
            for (var i = 0; i < chunks.Length; i++)
            {
                LabelChunk(grid, i, scratch);
            }
        }

        // Running sum of the area counts: chunks with 2, 1 and 3 areas get bases 0, 2 and 3, and
        // total becomes 6.
        var total = 0;
        foreach (var c in chunks)
        {
            if (c is not null)
            {
                c.RegionBase = total;
                total += c.LocalRegions;
            }
        }

        // Each area starts as its own root; Join links them.
        var parent = new int[total];
        for (var i = 0; i < total; i++)
        {
            parent[i] = i;
        }

        for (var cz = 0; cz < grid.ChunksZ; cz++)
        {
            for (var cx = 0; cx < grid.ChunksX; cx++)
            {
                if (chunks[(cz * grid.ChunksX) + cx] is null)
                {
                    continue;
                }

                var x0 = cx << NavChunk.Shift;
                var z0 = cz << NavChunk.Shift;
                // Two sides are enough: the west and south borders are handled when the neighbour
                // on that side takes its turn.
                for (var k = 0; k < NavChunk.Size; k++)
                {
                    // The east border and the north border of this chunk.
                    Join(grid, parent, x0 + NavChunk.Size - 1, z0 + k, x0 + NavChunk.Size, z0 + k);
                    Join(grid, parent, x0 + k, z0 + NavChunk.Size - 1, x0 + k, z0 + NavChunk.Size);
                }
            }
        }

        // Resolves every area to its final root, so later lookups need one array read and no walk
        // up the parents.
        var roots = new int[total];
        var sizes = new int[total];
        for (var i = 0; i < total; i++)
        {
            roots[i] = Find(parent, i);
        }

        foreach (var c in chunks)
        {
            if (c is null)
            {
                continue;
            }

            // Sizes gather at the root alone; an area merged into another keeps 0 in its own
            // entry.
            for (var k = 0; k < c.RegionSizes.Length; k++)
            {
                sizes[roots[c.RegionBase + k]] += c.RegionSizes[k];
            }
        }

        grid.SetRegions(roots, sizes);
    }

    /// <summary>Scratch of one labelling thread.</summary>
    private sealed class Scratch
    {
        public readonly Stack<int> Stack = new();
        public readonly List<int> Sizes = [];
        public float[] Heights = new float[NavChunk.Columns];
    }

    /// <summary>
    /// Floods one chunk and stores its labels and area sizes. Neighbours outside the chunk are
    /// ignored here and left to Join.
    /// </summary>
    private static void LabelChunk(NavGrid grid, int chunkIndex, Scratch scratch)
    {
        var chunk = grid.Chunks[chunkIndex];
        if (chunk is null)
        {
            return;
        }

        var x0 = (chunkIndex % grid.ChunksX) << NavChunk.Shift;
        var z0 = (chunkIndex / grid.ChunksX) << NavChunk.Shift;
        var slots = chunk.NodeSlots;
        // Chunks with several levels can need more slots than columns; the grown buffer stays with
        // the scratch for later chunks.
        if (scratch.Heights.Length < slots)
        {
            scratch.Heights = new float[slots];
        }

        // Heights are sampled once at each column's centre, because the flood compares the same
        // node with several neighbours.
        var heights = scratch.Heights;
        for (var column = 0; column < NavChunk.Columns; column++)
        {
            var levels = chunk.LevelCount(column);
            var wx = grid.CenterX(x0 + (column & NavChunk.Mask));
            var wz = grid.CenterZ(z0 + (column >> NavChunk.Shift));
            for (var level = 0; level < levels; level++)
            {
                heights[chunk.NodeIndex(column, level)] = chunk.SampledHeight(column, level, wx, wz);
            }
        }

        // Joined indexes heights by column number, which is right only where a node's slot equals
        // its column, so the cheap tests must come first.
        if (chunk.IsTerrain && chunk.WalkableCount == NavChunk.Columns && Joined(heights, grid.StepHeight))
        {
            // Open terrain, every column walkable and within a step of its neighbours: one area.
            chunk.SetRegions(null, [NavChunk.Columns]);
            return;
        }

        var labels = new ushort[slots];
        // The maximum value marks a node not yet reached, so it can never serve as a label.
        Array.Fill(labels, ushort.MaxValue);
        var sizes = scratch.Sizes;
        sizes.Clear();
        var stack = scratch.Stack;
        for (var column = 0; column < NavChunk.Columns; column++)
        {
            var levels = chunk.LevelCount(column);
            for (var level = 0; level < levels; level++)
            {
                var slot = chunk.NodeIndex(column, level);
                if (labels[slot] != ushort.MaxValue)
                {
                    continue;
                }

                // Labels stop at 65534. Once 65535 areas exist, further ones share that last
                // label, which is why the size below is added and not assigned.
                var label = (ushort)Math.Min(sizes.Count, ushort.MaxValue - 1);
                if (label == sizes.Count)
                {
                    sizes.Add(0);
                }

                labels[slot] = label;
                // Column and level share one int, with three bits for the level: column 5, level 2
                // packs to 42, and 42 >> 3 gives 5, 42 & 7 gives 2. Levels must stay below 8.
                stack.Push((column << 3) | level);
                var size = 0;
                while (stack.Count > 0)
                {
                    var item = stack.Pop();
                    size++;
                    var c = item >> 3;
                    var h = heights[chunk.NodeIndex(c, item & 7)];
                    var lx = c & NavChunk.Mask;
                    var lz = c >> NavChunk.Shift;
                    Visit(grid, chunk, lx + 1, lz, h, label, labels, heights, stack);
                    Visit(grid, chunk, lx - 1, lz, h, label, labels, heights, stack);
                    Visit(grid, chunk, lx, lz + 1, h, label, labels, heights, stack);
                    Visit(grid, chunk, lx, lz - 1, h, label, labels, heights, stack);
                }

                sizes[label] += size;
            }
        }

        // With at most one area no label array is kept; null stands for that case, as in the open
        // terrain path above.
        chunk.SetRegions(sizes.Count > 1 ? labels : null, [.. sizes]);
    }

    /// <summary>
    /// Compares each column only with its +x and +z neighbours, which covers every adjacent pair
    /// once. A difference equal to the step still passes, matching Visit.
    /// </summary>
    private static bool Joined(float[] heights, float step)
    {
        for (var z = 0; z < NavChunk.Size; z++)
        {
            for (var x = 0; x < NavChunk.Size; x++)
            {
                var h = heights[(z << NavChunk.Shift) | x];
                if ((x + 1 < NavChunk.Size && MathF.Abs(heights[(z << NavChunk.Shift) | (x + 1)] - h) > step)
                    || (z + 1 < NavChunk.Size && MathF.Abs(heights[((z + 1) << NavChunk.Shift) | x] - h) > step))
                {
                    return false;
                }
            }
        }

        return true;
    }

    private static void Visit(NavGrid grid, NavChunk chunk, int lx, int lz, float h, ushort label, ushort[] labels, float[] heights, Stack<int> stack)
    {
        // The cast turns -1 into a huge unsigned value, so one comparison rejects both ends of the
        // range.
        if ((uint)lx >= NavChunk.Size || (uint)lz >= NavChunk.Size)
        {
            return;
        }

        var column = (lz << NavChunk.Shift) | lx;
        var levels = chunk.LevelCount(column);
        // All levels within a step are taken, so one node can link several levels of the same
        // neighbour.
        for (var level = 0; level < levels; level++)
        {
            var slot = chunk.NodeIndex(column, level);
            if (labels[slot] == ushort.MaxValue && MathF.Abs(heights[slot] - h) <= grid.StepHeight)
            {
                // Labelled before it is pushed, so a node enters the stack once and the count of
                // pops is the area's size.
                labels[slot] = label;
                stack.Push((column << 3) | level);
            }
        }
    }

    /// <summary>Joins the areas of two neighbouring columns in different chunks wherever their levels connect.</summary>
    private static void Join(NavGrid grid, int[] parent, int ax, int az, int bx, int bz)
    {
        // Borders on the outer edge of the grid have no column beyond them.
        if (!grid.Contains(bx, bz))
        {
            return;
        }

        var na = grid.Levels(ax, az);
        var nb = grid.Levels(bx, bz);
        for (var la = 0; la < na; la++)
        {
            var ha = grid.SampledHeight(ax, az, la);
            for (var lb = 0; lb < nb; lb++)
            {
                if (MathF.Abs(grid.SampledHeight(bx, bz, lb) - ha) <= grid.StepHeight)
                {
                    var ra = Find(parent, grid.RawRegion(ax, az, la));
                    var rb = Find(parent, grid.RawRegion(bx, bz, lb));
                    if (ra != rb)
                    {
                        // The smaller root wins: joining roots 2 and 5 sets parent[5] to 2.
                        // Parents therefore never exceed their index, and no cycle can form.
                        parent[Math.Max(ra, rb)] = Math.Min(ra, rb);
                    }
                }
            }
        }
    }

    /// <summary>
    /// Returns the root of an area and shortens the chain as it goes by pointing visited entries at
    /// their grandparent. It writes to parent even when used as a lookup.
    /// </summary>
    private static int Find(int[] parent, int i)
    {
        while (parent[i] != i)
        {
            parent[i] = parent[parent[i]];
            i = parent[i];
        }

        return i;
    }
}
