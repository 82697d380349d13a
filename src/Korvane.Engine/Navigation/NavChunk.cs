namespace Korvane.Engine;

/// <summary>
/// A square of 32 × 32 columns of the walkable grid. A chunk that only open terrain touches stores one bit per
/// column and reads heights from the terrain; any other keeps the sorted heights of each column's walkable levels.
/// </summary>
internal sealed class NavChunk
{
    public const int Shift = 5;
    public const int Size = 1 << Shift;
    public const int Mask = Size - 1;
    public const int Columns = Size * Size;

    /// <summary>Levels a column keeps at most (ids hold the level in three bits).</summary>
    public const int MaxLevels = 7;

    private readonly ulong[]? bits;
    private readonly HeightField? field;
    private readonly float fieldX;
    private readonly float fieldY;
    private readonly float fieldZ;
    private readonly ushort[]? start;
    private readonly float[]? heights;

    // Heights of a terrain chunk's columns as they are first asked for (NaN until then), while allowed.
    private float[]? terrainHeights;
    private HeightKeeping? keeping;

    /// <summary>
    /// A chunk of open terrain: one level per set bit, at the terrain's height. With <paramref name="keeping"/>, the
    /// chunk may keep the heights it is asked for while the surface's allowance of kept chunks lasts.
    /// </summary>
    public NavChunk(ulong[] walkable, HeightField field, float originX, float originY, float originZ, int count, HeightKeeping? keeping = null)
    {
        this.keeping = keeping;
        bits = walkable;
        this.field = field;
        fieldX = originX;
        fieldY = originY;
        fieldZ = originZ;
        WalkableCount = count;
    }

    /// <summary>A chunk with explicit levels: column c has heights[start[c] .. start[c + 1]).</summary>
    public NavChunk(ushort[] start, float[] heights)
    {
        this.start = start;
        this.heights = heights;
        WalkableCount = heights.Length;
    }

    public int WalkableCount { get; }

    /// <summary>Connected areas inside the chunk, numbered from 0 (see <see cref="LocalRegion"/>).</summary>
    public int LocalRegions { get; private set; } = 1;

    /// <summary>Where this chunk's areas start in the grid's table of regions.</summary>
    public int RegionBase { get; set; }

    private ushort[]? labels;

    /// <summary>The chunk-local area of a node (0 when the chunk is one area).</summary>
    public int LocalRegion(int column, int level) =>
        labels is null ? 0 : labels[bits is not null ? column : start![column] + level];

    /// <summary>Nodes in each chunk-local area.</summary>
    public int[] RegionSizes { get; private set; } = [];

    /// <summary>Sets the areas found by the labelling (labels null when the chunk is all one area).</summary>
    public void SetRegions(ushort[]? nodeLabels, int[] sizes)
    {
        labels = nodeLabels;
        RegionSizes = sizes;
        LocalRegions = Math.Max(sizes.Length, 1);
    }

    /// <summary>Index of a node among the chunk's nodes (for per-node tables).</summary>
    public int NodeIndex(int column, int level) => bits is not null ? column : start![column] + level;

    /// <summary>The number of per-node slots: columns for a terrain chunk, levels otherwise.</summary>
    public int NodeSlots => bits is not null ? Columns : heights!.Length;

    public bool IsTerrain => bits is not null;

    public int LevelCount(int column)
    {
        if (bits is not null)
        {
            return (int)((bits[column >> 6] >> (column & 63)) & 1);
        }

        return start![column + 1] - start[column];
    }

    /// <summary>The height of a level; <paramref name="x"/>, <paramref name="z"/> are the column centre in world space.</summary>
    public float Height(int column, int level, float x, float z)
    {
        if (bits is null)
        {
            return heights![start![column] + level];
        }

        // A terrain column's height is sampled once and kept: searches ask for the same columns again and again.
        var kept = terrainHeights;
        if (kept is null)
        {
            if (keeping is null || !keeping.Take())
            {
                keeping = null;
                return fieldY + field!.SampleHeight(x - fieldX, z - fieldZ);
            }

            kept = terrainHeights = NewTerrainHeights();
        }

        var h = kept[column];
        if (float.IsNaN(h))
        {
            h = fieldY + field!.SampleHeight(x - fieldX, z - fieldZ);
            kept[column] = h;
        }

        return h;
    }

    /// <summary>The same height as <see cref="Height"/>, never kept (for walking every column once, as labelling does).</summary>
    public float SampledHeight(int column, int level, float x, float z) =>
        bits is not null ? fieldY + field!.SampleHeight(x - fieldX, z - fieldZ) : heights![start![column] + level];

    /// <summary>How many terrain chunks of one surface may keep their columns' heights (4 KB each).</summary>
    internal sealed class HeightKeeping(int chunks)
    {
        private int left = chunks;

        public bool Take() => Interlocked.Decrement(ref left) >= 0;
    }

    private static float[] NewTerrainHeights()
    {
        var kept = new float[Columns];
        Array.Fill(kept, float.NaN);
        return kept;
    }

    public long MemoryBytes =>
        (bits is not null ? (bits.Length * 8L) + ((terrainHeights?.Length ?? 0) * 4L) : (start!.Length * 2L) + (heights!.Length * 4L)) + ((labels?.Length ?? 0) * 2L);
}
