/*
 * Stores heights in one flat array and answers height, normal, cell-range and ray queries in local
 * space, measured from sample (0,0). Point queries use Locate to turn a position into a cell and
 * the fractions u and v inside it; u >= v picks the triangle. Raycast clips the ray to the field,
 * walks blocks of cells with Dda, and hands blocks whose height range the ray meets to CellsRay,
 * which tests triangles. Block ranges are cached: the indexer and SetHeights mark them stale and
 * raise Version, and EnsureBounds rebuilds them before use.
 */
using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// A regular grid of heights for a <see cref="TerrainCollider"/>: <see cref="SamplesX"/> × <see cref="SamplesZ"/>
/// samples <see cref="CellSize"/> apart along +X and +Z from the terrain object's position. Each cell is two
/// triangles split along the diagonal from its (0,0) corner to its (1,1) corner; heights between samples follow
/// those triangles, so <see cref="SampleHeight"/> agrees with collisions and ray casts.
/// </summary>
public sealed class HeightField
{
    /// <summary>
    /// Cells along one side of a block. EnsureBounds, Raycast and CellsRay must number blocks
    /// alike, so all three derive their layout from this constant.
    /// </summary>
    internal const int BlockCells = 8;

    /// <summary>
    /// Row by row along X: sample (x, z) is at z * SamplesX + x, so with 5 samples per row (2, 3)
    /// is element 17.
    /// </summary>
    private readonly float[] heights;
    private float[] blockMin = [];
    private float[] blockMax = [];
    /// <summary>
    /// Starts true so that the first bounds query scans the heights, even when the factories filled
    /// the array without calling Changed.
    /// </summary>
    private bool boundsDirty = true;
    private float minHeight;
    private float maxHeight;

    /// <summary>
    /// Two samples per axis give at least one cell, which Locate and the block walk rely on; the
    /// cell size must be positive because positions are divided by it. All heights start at 0.
    /// </summary>
    public HeightField(int samplesX, int samplesZ, float cellSize)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(samplesX, 2);
        ArgumentOutOfRangeException.ThrowIfLessThan(samplesZ, 2);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(cellSize);
        SamplesX = samplesX;
        SamplesZ = samplesZ;
        CellSize = cellSize;
        heights = new float[samplesX * samplesZ];
    }

    /// <summary>A height field whose heights are <paramref name="heightAt"/>(x, z) at each sample's local position.</summary>
    public static HeightField Create(int samplesX, int samplesZ, float cellSize, Func<float, float, float> heightAt)
    {
        var field = new HeightField(samplesX, samplesZ, cellSize);
        for (var z = 0; z < samplesZ; z++)
        {
            for (var x = 0; x < samplesX; x++)
            {
                // Writes the array directly, so a newly created field still has Version 0.
                field.heights[(z * samplesX) + x] = heightAt(x * cellSize, z * cellSize);
            }
        }

        return field;
    }

    /// <summary>
    /// A height field with the samples of a drawn <see cref="HeightMap"/> (both split their cells the same way);
    /// place the terrain object at the map's <see cref="HeightMap.Origin"/>.
    /// </summary>
    public static HeightField FromHeightMap(HeightMap map)
    {
        ArgumentNullException.ThrowIfNull(map);
        var field = new HeightField(map.SamplesX, map.SamplesZ, map.CellSize);
        for (var z = 0; z < map.SamplesZ; z++)
        {
            for (var x = 0; x < map.SamplesX; x++)
            {
                field.heights[(z * map.SamplesX) + x] = map[x, z];
            }
        }

        return field;
    }

    public int SamplesX { get; }

    public int SamplesZ { get; }

    /// <summary>Distance between neighbouring samples, in metres.</summary>
    public float CellSize { get; }

    /// <summary>
    /// One fewer than the samples, since a cell lies between two of them: 5 samples spaced 2 apart
    /// make 4 cells and a SizeX of 8.
    /// </summary>
    public int CellsX => SamplesX - 1;

    public int CellsZ => SamplesZ - 1;

    public float SizeX => CellsX * CellSize;

    public float SizeZ => CellsZ * CellSize;

    /// <summary>Increases with every change, so users can tell that the heights moved.</summary>
    public int Version { get; private set; }

    public float MinHeight
    {
        get
        {
            // The first read after a change scans the whole grid; later reads return the cached
            // value.
            EnsureBounds();
            return minHeight;
        }
    }

    public float MaxHeight
    {
        get
        {
            EnsureBounds();
            return maxHeight;
        }
    }

    /// <summary>The height of a sample.</summary>
    public float this[int x, int z]
    {
        get => heights[(z * SamplesX) + x];
        set
        {
            heights[(z * SamplesX) + x] = value;
            // Each single write raises Version and makes the bounds stale; SetHeights does so once
            // for the whole grid.
            Changed();
        }
    }

    /// <summary>Sets every sample from a function of its indices.</summary>
    public void SetHeights(Func<int, int, float> heightAt)
    {
        // The callback gets sample indices here, whereas the one given to Create gets local
        // positions.
        for (var z = 0; z < SamplesZ; z++)
        {
            for (var x = 0; x < SamplesX; x++)
            {
                heights[(z * SamplesX) + x] = heightAt(x, z);
            }
        }

        Changed();
    }

    /// <summary>The surface height at a local position (clamped to the field's edges).</summary>
    public float SampleHeight(float x, float z)
    {
        Locate(x, z, out var cx, out var cz, out var u, out var v);
        var h00 = H(cx, cz);
        var h11 = H(cx + 1, cz + 1);
        // Walks from the (0,0) corner along two edges of the chosen triangle: X then Z for half 0,
        // Z then X for half 1. With h00 = 0, h10 = 2, h11 = 3, u = 0.75 and v = 0.5 the result is
        // 0 + 1.5 + 0.5 = 2. On the diagonal both formulas agree.
        return u >= v
            ? h00 + (u * (H(cx + 1, cz) - h00)) + (v * (h11 - H(cx + 1, cz)))
            : h00 + (v * (H(cx, cz + 1) - h00)) + (u * (h11 - H(cx, cz + 1)));
    }

    /// <summary>The upward unit normal of the surface at a local position.</summary>
    public Vector3 SampleNormal(float x, float z)
    {
        Locate(x, z, out var cx, out var cz, out var u, out var v);
        return TriangleNormal(cx, cz, u >= v ? 0 : 1);
    }

    internal float H(int x, int z) => heights[(z * SamplesX) + x];

    /// <summary>
    /// Must follow a change to the heights: Version tells users to refresh, and the flag stops ray
    /// casts from skipping blocks by outdated ranges.
    /// </summary>
    internal void Changed()
    {
        Version++;
        boundsDirty = true;
    }

    private void Locate(float x, float z, out int cx, out int cz, out float u, out float v)
    {
        var fx = Math.Clamp(x / CellSize, 0f, CellsX);
        var fz = Math.Clamp(z / CellSize, 0f, CellsZ);
        // A position on the far edge would give a cell one past the end, so it stays in the last
        // cell with a fraction of 1: with 4 cells of size 2, x = 8 gives fx = 4, cx = 3, u = 1.
        cx = Math.Min((int)fx, CellsX - 1);
        cz = Math.Min((int)fz, CellsZ - 1);
        u = fx - cx;
        v = fz - cz;
    }

    /// <summary>The corners of a cell's triangle in local space: half 0 is (0,0)(1,0)(1,1), half 1 is (0,0)(1,1)(0,1).</summary>
    internal void Triangle(int cx, int cz, int half, out Vector3 a, out Vector3 b, out Vector3 c)
    {
        var x0 = cx * CellSize;
        var z0 = cz * CellSize;
        var x1 = x0 + CellSize;
        var z1 = z0 + CellSize;
        a = new Vector3(x0, H(cx, cz), z0);
        if (half == 0)
        {
            b = new Vector3(x1, H(cx + 1, cz), z0);
            c = new Vector3(x1, H(cx + 1, cz + 1), z1);
        }
        else
        {
            b = new Vector3(x1, H(cx + 1, cz + 1), z1);
            c = new Vector3(x0, H(cx, cz + 1), z1);
        }
    }

    /// <summary>
    /// Gets the normal from the rise along one X edge and one Z edge of the triangle. Y is the
    /// positive cell size before normalizing, so the result points upward: cell size 2, dx = 2 and
    /// dz = 0 give (-2, 2, 0), a 45° slope.
    /// </summary>
    internal Vector3 TriangleNormal(int cx, int cz, int half)
    {
        float dx;
        float dz;
        if (half == 0)
        {
            dx = H(cx + 1, cz) - H(cx, cz);
            dz = H(cx + 1, cz + 1) - H(cx + 1, cz);
        }
        else
        {
            dx = H(cx + 1, cz + 1) - H(cx, cz + 1);
            dz = H(cx, cz + 1) - H(cx, cz);
        }

        return Vector3.Normalize(new Vector3(-dx, CellSize, -dz));
    }

    /// <summary>The cells whose footprint meets the local box [min, max] in X and Z; false when none do.</summary>
    internal bool CellRange(Vector3 min, Vector3 max, out int cx0, out int cz0, out int cx1, out int cz1)
    {
        // Floor, not a cast: a box ending at -0.5 cells must give -1 and be rejected, while a cast
        // would round it to cell 0.
        cx0 = (int)MathF.Floor(min.X / CellSize);
        cz0 = (int)MathF.Floor(min.Z / CellSize);
        cx1 = (int)MathF.Floor(max.X / CellSize);
        cz1 = (int)MathF.Floor(max.Z / CellSize);
        // A box that starts exactly on the far edge counts as outside. On false the outputs are
        // left unclamped and must not be used as indices.
        if (cx1 < 0 || cz1 < 0 || cx0 >= CellsX || cz0 >= CellsZ)
        {
            return false;
        }

        cx0 = Math.Max(cx0, 0);
        cz0 = Math.Max(cz0, 0);
        cx1 = Math.Min(cx1, CellsX - 1);
        cz1 = Math.Min(cz1, CellsZ - 1);
        return true;
    }

    internal void EnsureBounds()
    {
        if (!boundsDirty)
        {
            return;
        }

        // Rounds up so that leftover cells get a block of their own: 20 cells make 3 blocks, the
        // last with 4 cells.
        var bx = (CellsX + BlockCells - 1) / BlockCells;
        var bz = (CellsZ + BlockCells - 1) / BlockCells;
        if (blockMin.Length != bx * bz)
        {
            blockMin = new float[bx * bz];
            blockMax = new float[bx * bz];
        }

        minHeight = float.MaxValue;
        maxHeight = float.MinValue;
        for (var j = 0; j < bz; j++)
        {
            for (var i = 0; i < bx; i++)
            {
                var lo = float.MaxValue;
                var hi = float.MinValue;
                var xEnd = Math.Min((i + 1) * BlockCells, CellsX);
                var zEnd = Math.Min((j + 1) * BlockCells, CellsZ);
                // The end is inclusive because a block of 8 cells has 9 samples per side.
                // Neighbouring blocks share their border samples; without them a peak on the
                // border could be missed and the block wrongly skipped.
                for (var z = j * BlockCells; z <= zEnd; z++)
                {
                    for (var x = i * BlockCells; x <= xEnd; x++)
                    {
                        var h = heights[(z * SamplesX) + x];
                        lo = MathF.Min(lo, h);
                        hi = MathF.Max(hi, h);
                    }
                }

                blockMin[(j * bx) + i] = lo;
                blockMax[(j * bx) + i] = hi;
                minHeight = MathF.Min(minHeight, lo);
                maxHeight = MathF.Max(maxHeight, hi);
            }
        }

        boundsDirty = false;
    }

    /// <summary>
    /// The nearest hit of a ray (local space, any direction length) with the surface for 0 ≤ t ≤ <paramref name="maxT"/>.
    /// Walks the blocks the ray crosses, skips those whose height range it misses, then walks their cells.
    /// </summary>
    internal bool Raycast(Vector3 o, Vector3 d, float maxT, out float hitT, out Vector3 normal, out int triangle)
    {
        // The clip in Y and the block test below both read the cached ranges, so they must be
        // current first.
        EnsureBounds();
        hitT = 0;
        normal = default;
        triangle = -1;
        const float eps = 1e-4f;
        // With no horizontal movement there are no cell borders to cross, so the walk is replaced
        // by a single height lookup.
        if (d.X == 0 && d.Z == 0)
        {
            return VerticalRay(o, d, maxT, ref hitT, ref normal, ref triangle);
        }

        float t0 = 0;
        var t1 = maxT;
        // Narrows [t0, t1] to the part of the ray inside the field's box. The margin in Y keeps a
        // perfectly flat field from becoming a box of zero thickness that rounding could miss.
        // Here t counts in lengths of d, so it is a distance only when d has unit length.
        if (!Slab(o.X, d.X, 0, SizeX, ref t0, ref t1) || !Slab(o.Z, d.Z, 0, SizeZ, ref t0, ref t1)
            || !Slab(o.Y, d.Y, minHeight - eps, maxHeight + eps, ref t0, ref t1))
        {
            return false;
        }

        var bxCount = (CellsX + BlockCells - 1) / BlockCells;
        var bzCount = (CellsZ + BlockCells - 1) / BlockCells;
        var bs = BlockCells * CellSize;
        var start = o + (d * t0);
        // Clamped because the entry point can lie on the far edge or be rounded just outside,
        // which would index a missing block.
        var bx = Math.Clamp((int)(start.X / bs), 0, bxCount - 1);
        var bz = Math.Clamp((int)(start.Z / bs), 0, bzCount - 1);
        Dda(o.X, d.X, bx, bs, out var stepX, out var tMaxX, out var tDeltaX);
        Dda(o.Z, d.Z, bz, bs, out var stepZ, out var tMaxZ, out var tDeltaZ);
        var tEnter = t0;
        while (true)
        {
            var tExit = MathF.Min(MathF.Min(tMaxX, tMaxZ), t1);
            var ya = o.Y + (d.Y * tEnter);
            var yb = o.Y + (d.Y * tExit);
            var b = (bz * bxCount) + bx;
            // Height along the ray is linear in t, so its values at entry and exit bound it within
            // the block. Blocks are visited in ray order, so the first hit found ends the search.
            if (MathF.Max(ya, yb) >= blockMin[b] - eps && MathF.Min(ya, yb) <= blockMax[b] + eps
                && CellsRay(o, d, tEnter, tExit, bx, bz, maxT, out hitT, out normal, out triangle))
            {
                return true;
            }

            if (tExit >= t1)
            {
                return false;
            }

            // Steps across whichever border comes first. On a tie Z goes first, and the next pass
            // covers a span of zero length before stepping X.
            if (tMaxX < tMaxZ)
            {
                bx += stepX;
                tEnter = tMaxX;
                tMaxX += tDeltaX;
                if (bx < 0 || bx >= bxCount)
                {
                    return false;
                }
            }
            else
            {
                bz += stepZ;
                tEnter = tMaxZ;
                tMaxZ += tDeltaZ;
                if (bz < 0 || bz >= bzCount)
                {
                    return false;
                }
            }
        }
    }

    private bool VerticalRay(Vector3 o, Vector3 d, float maxT, ref float hitT, ref Vector3 normal, ref int triangle)
    {
        // The range test is needed because SampleHeight clamps to the edges and would otherwise
        // report hits beside the field. A zero direction is refused here too, before the division
        // by d.Y.
        if (d.Y == 0 || o.X < 0 || o.Z < 0 || o.X > SizeX || o.Z > SizeZ)
        {
            return false;
        }

        var h = SampleHeight(o.X, o.Z);
        // For example, from height 10 with d.Y = -2 to a surface at 4, t = (4 - 10) / -2 = 3.
        var t = (h - o.Y) / d.Y;
        if (t < 0 || t > maxT)
        {
            return false;
        }

        Locate(o.X, o.Z, out var cx, out var cz, out var u, out var v);
        var half = u >= v ? 0 : 1;
        hitT = t;
        normal = TriangleNormal(cx, cz, half);
        // A ray going up meets the underside, so the normal is turned to face against the ray.
        if (d.Y > 0)
        {
            normal = -normal;
        }

        // Two numbers per cell, row by row: with 4 cells per row, cell (1, 2) half 1 is (2 * 4 +
        // 1) * 2 + 1 = 19. CellsRay uses the same numbering.
        triangle = (((cz * CellsX) + cx) * 2) + half;
        return true;
    }

    /// <summary>
    /// Walks the cells of one block between tA and tB and returns the nearest hit in the first cell
    /// that has one. On false the outputs are reset to no hit.
    /// </summary>
    private bool CellsRay(Vector3 o, Vector3 d, float tA, float tB, int bx, int bz, float maxT, out float hitT, out Vector3 normal, out int triangle)
    {
        hitT = 0;
        normal = default;
        triangle = -1;
        var minX = bx * BlockCells;
        var minZ = bz * BlockCells;
        var maxX = Math.Min(minX + BlockCells, CellsX) - 1;
        var maxZ = Math.Min(minZ + BlockCells, CellsZ) - 1;
        var p = o + (d * tA);
        // Kept inside this block: a ray moving towards -X enters block 1 (cells 8 to 15) at cell
        // coordinate 16, which belongs to the next block, so it is clamped to 15.
        var cx = Math.Clamp((int)(p.X / CellSize), minX, maxX);
        var cz = Math.Clamp((int)(p.Z / CellSize), minZ, maxZ);
        Dda(o.X, d.X, cx, CellSize, out var stepX, out var tMaxX, out var tDeltaX);
        Dda(o.Z, d.Z, cz, CellSize, out var stepZ, out var tMaxZ, out var tDeltaZ);
        var tIn = tA;
        while (true)
        {
            var best = float.MaxValue;
            var bestHalf = -1;

            // Skip the cell when the ray passes wholly above (or below) its four corners.
            var tOut = MathF.Min(MathF.Min(tMaxX, tMaxZ), tB);
            var ya = o.Y + (d.Y * tIn);
            var yb = o.Y + (d.Y * tOut);
            var h00 = H(cx, cz);
            var h10 = H(cx + 1, cz);
            var h01 = H(cx, cz + 1);
            var h11 = H(cx + 1, cz + 1);
            // The small margin keeps rounding from discarding a cell whose surface the ray only
            // just touches.
            var lowRay = MathF.Min(ya, yb) - 1e-4f;
            var highRay = MathF.Max(ya, yb) + 1e-4f;
            var skip = lowRay > MathF.Max(MathF.Max(h00, h10), MathF.Max(h01, h11)) || highRay < MathF.Min(MathF.Min(h00, h10), MathF.Min(h01, h11));
            for (var half = 0; half < 2 && !skip; half++)
            {
                Triangle(cx, cz, half, out var a, out var b, out var c);
                // Both halves are tested and the smaller t is kept, since a ray can cross both
                // triangles of a folded cell.
                if (RayTriangle(o, d, a, b, c, out var t) && t <= maxT && t < best)
                {
                    best = t;
                    bestHalf = half;
                }
            }

            if (bestHalf >= 0)
            {
                hitT = best;
                normal = TriangleNormal(cx, cz, bestHalf);
                if (Vector3.Dot(normal, d) > 0)
                {
                    normal = -normal;
                }

                triangle = (((cz * CellsX) + cx) * 2) + bestHalf;
                return true;
            }

            // The ray's span in this block ends within the current cell, so there are no further
            // cells to visit here.
            if (MathF.Min(tMaxX, tMaxZ) >= tB)
            {
                return false;
            }

            tIn = tOut;
            if (tMaxX < tMaxZ)
            {
                cx += stepX;
                tMaxX += tDeltaX;
                if (cx < minX || cx > maxX)
                {
                    return false;
                }
            }
            else
            {
                cz += stepZ;
                tMaxZ += tDeltaZ;
                if (cz < minZ || cz > maxZ)
                {
                    return false;
                }
            }
        }
    }

    /// <summary>
    /// Prepares one axis of a grid walk: the direction of the step, the t of the next border and
    /// the t between borders. With o = 10, d = -2, cell 1 and size 8, the next border is at 8, so
    /// tMax = 1 and tDelta = 4.
    /// </summary>
    private static void Dda(float o, float d, int cell, float size, out int step, out float tMax, out float tDelta)
    {
        if (d > 0)
        {
            step = 1;
            tMax = (((cell + 1) * size) - o) / d;
            tDelta = size / d;
        }
        else if (d < 0)
        {
            step = -1;
            tMax = ((cell * size) - o) / d;
            tDelta = -size / d;
        }
        else
        {
            step = 0;
            // An axis without movement gets a border at the largest float, so the other axis is
            // the one that steps.
            tMax = float.MaxValue;
            tDelta = float.MaxValue;
        }
    }

    /// <summary>
    /// Cuts [t0, t1] down to where one coordinate lies between lo and hi, and returns false when
    /// nothing remains. With o = -4, d = 2 and the range 0 to 10, the ray is inside from t = 2 to t
    /// = 7.
    /// </summary>
    private static bool Slab(float o, float d, float lo, float hi, ref float t0, ref float t1)
    {
        // Parallel to the slab, the ray is inside for its whole length or not at all; this also
        // avoids dividing by zero.
        if (d == 0)
        {
            return o >= lo && o <= hi;
        }

        var inv = 1f / d;
        var a = (lo - o) * inv;
        var b = (hi - o) * inv;
        // A negative direction reaches hi before lo, so the two are swapped to put the entry
        // first.
        if (a > b)
        {
            (a, b) = (b, a);
        }

        t0 = MathF.Max(t0, a);
        t1 = MathF.Min(t1, b);
        return t0 <= t1;
    }

    /// <summary>
    /// Möller–Trumbore test, hitting the triangle from either side. It solves for t and the weights
    /// u and v of the corners b and c, and leaves t at 0 when it rejects before computing it.
    /// </summary>
    internal static bool RayTriangle(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c, out float t)
    {
        t = 0;
        var e1 = b - a;
        var e2 = c - a;
        var p = Vector3.Cross(d, e2);
        var det = Vector3.Dot(e1, p);
        // A determinant near zero means that the ray runs parallel to the triangle or the triangle
        // has no area, so there is no usable solution.
        if (MathF.Abs(det) < 1e-12f)
        {
            return false;
        }

        var inv = 1f / det;
        var s = o - a;
        var u = Vector3.Dot(s, p) * inv;
        // The weights may overshoot slightly so that a ray along an edge shared by two triangles
        // does not slip between them.
        if (u < -1e-5f || u > 1.00001f)
        {
            return false;
        }

        var q = Vector3.Cross(s, e1);
        var v = Vector3.Dot(d, q) * inv;
        if (v < -1e-5f || u + v > 1.00001f)
        {
            return false;
        }

        t = Vector3.Dot(e2, q) * inv;
        // The plane can also be met behind the origin, where t is negative; that is not a hit. The
        // upper limit is left to the caller.
        return t >= 0;
    }
}
