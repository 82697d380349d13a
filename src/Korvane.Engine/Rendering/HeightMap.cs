using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// Heights on a regular grid in the XZ plane: sample (x, z) lies at <see cref="Origin"/> + (x, h, z) times
/// the cell size. Each cell is two triangles split along the diagonal from (x, z) to (x + 1, z + 1), and
/// <see cref="GetHeight"/> answers on those triangles, so it matches the terrain mesh made from the map.
/// </summary>
public sealed class HeightMap
{
    private readonly float[] heights;

    public HeightMap(int samplesX, int samplesZ, float cellSize, Vector3 origin = default)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(samplesX, 2);
        ArgumentOutOfRangeException.ThrowIfLessThan(samplesZ, 2);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(cellSize);
        SamplesX = samplesX;
        SamplesZ = samplesZ;
        CellSize = cellSize;
        Origin = origin;
        heights = new float[samplesX * samplesZ];
    }

    public int SamplesX { get; }

    public int SamplesZ { get; }

    public float CellSize { get; }

    /// <summary>World position of sample (0, 0) at height 0.</summary>
    public Vector3 Origin { get; }

    public float Width => (SamplesX - 1) * CellSize;

    public float Depth => (SamplesZ - 1) * CellSize;

    /// <summary>The height of one sample above <see cref="Origin"/>.</summary>
    public float this[int x, int z]
    {
        get => heights[Index(x, z)];
        set => heights[Index(x, z)] = value;
    }

    /// <summary>A map whose heights come from a function of the world X and Z of each sample.</summary>
    public static HeightMap FromFunction(int samplesX, int samplesZ, float cellSize, Func<float, float, float> height, Vector3 origin = default)
    {
        ArgumentNullException.ThrowIfNull(height);
        var map = new HeightMap(samplesX, samplesZ, cellSize, origin);
        for (var z = 0; z < samplesZ; z++)
        {
            for (var x = 0; x < samplesX; x++)
            {
                map[x, z] = height(origin.X + (x * cellSize), origin.Z + (z * cellSize));
            }
        }

        return map;
    }

    /// <summary>
    /// A map from sample heights given by index, e.g. a physics terrain's height field placed at
    /// <paramref name="origin"/>: both split their cells the same way, so the drawn terrain is the solid one.
    /// </summary>
    public static HeightMap FromSamples(int samplesX, int samplesZ, float cellSize, Func<int, int, float> heightAt, Vector3 origin = default)
    {
        ArgumentNullException.ThrowIfNull(heightAt);
        var map = new HeightMap(samplesX, samplesZ, cellSize, origin);
        for (var z = 0; z < samplesZ; z++)
        {
            for (var x = 0; x < samplesX; x++)
            {
                map[x, z] = heightAt(x, z);
            }
        }

        return map;
    }

    /// <summary>The world position of a sample.</summary>
    public Vector3 SamplePosition(int x, int z) => Origin + new Vector3(x * CellSize, this[x, z], z * CellSize);

    /// <summary>True when the world point lies over the map.</summary>
    public bool Covers(float worldX, float worldZ)
    {
        var lx = worldX - Origin.X;
        var lz = worldZ - Origin.Z;
        return lx >= 0 && lz >= 0 && lx <= Width && lz <= Depth;
    }

    /// <summary>The world height of the surface at a world X and Z (clamped to the map's edges).</summary>
    public float GetHeight(float worldX, float worldZ)
    {
        Locate(worldX, worldZ, out var x, out var z, out var u, out var v);
        var h00 = this[x, z];
        var h10 = this[x + 1, z];
        var h01 = this[x, z + 1];
        var h11 = this[x + 1, z + 1];
        var h = v >= u
            ? h00 + ((h11 - h01) * u) + ((h01 - h00) * v)
            : h00 + ((h10 - h00) * u) + ((h11 - h10) * v);
        return Origin.Y + h;
    }

    /// <summary>The upward unit normal of the surface triangle at a world X and Z.</summary>
    public Vector3 GetNormal(float worldX, float worldZ)
    {
        Locate(worldX, worldZ, out var x, out var z, out var u, out var v);
        var a = SamplePosition(x, z);
        var d = SamplePosition(x + 1, z + 1);
        var n = v >= u
            ? Vector3.Cross(SamplePosition(x, z + 1) - a, d - a)
            : Vector3.Cross(d - a, SamplePosition(x + 1, z) - a);
        return Vector3.Normalize(n);
    }

    /// <summary>The slope in degrees from level at a world X and Z.</summary>
    public float GetSlope(float worldX, float worldZ) => MathF.Acos(Math.Clamp(GetNormal(worldX, worldZ).Y, -1f, 1f)) / MathUtil.Deg2Rad;

    private void Locate(float worldX, float worldZ, out int x, out int z, out float u, out float v)
    {
        var fx = Math.Clamp((worldX - Origin.X) / CellSize, 0f, SamplesX - 1);
        var fz = Math.Clamp((worldZ - Origin.Z) / CellSize, 0f, SamplesZ - 1);
        x = Math.Min((int)fx, SamplesX - 2);
        z = Math.Min((int)fz, SamplesZ - 2);
        u = fx - x;
        v = fz - z;
    }

    private int Index(int x, int z)
    {
        if ((uint)x >= (uint)SamplesX || (uint)z >= (uint)SamplesZ)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"Sample ({x}, {z}) is outside the {SamplesX} by {SamplesZ} map.");
        }

        return (z * SamplesX) + x;
    }
}
