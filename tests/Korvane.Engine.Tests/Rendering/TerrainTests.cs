/*
 * Checks that the terrain mesh and the height map it is built from describe the same surface.
 * Tests sample HeightMap at mesh vertices, inside triangles, at grid samples and beyond the
 * border, then check the slope handed to the colouring callback. Anything placed by GetHeight
 * would float or sink if the two disagreed.
 */
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Engine.Tests.Rendering;

public class TerrainTests
{
    /// <summary>
    /// 9 by 7 samples spaced 2 apart from (-8, -6) cover x from -8 to 8 and z from -6 to 6. The
    /// sine makes cells uneven, so their two triangles differ.
    /// </summary>
    private static HeightMap Hills() =>
        HeightMap.FromFunction(9, 7, 2f, (x, z) => (3f * MathF.Sin(x * 0.4f)) + (z * 0.5f), new Vector3(-8, 1, -6));

    [Fact]
    public void Mesh_LiesOnTheMapsSurface()
    {
        var map = Hills();
        var mesh = MeshFactory.Terrain(map);

        // 9 by 7 samples enclose 8 by 6 cells of two triangles each.
        Assert.Equal(8 * 6 * 2, mesh.TriangleCount);
        var idx = mesh.Triangles;
        for (var t = 0; t < idx.Length; t += 3)
        {
            var a = mesh.Vertices[idx[t]];
            var b = mesh.Vertices[idx[t + 1]];
            var c = mesh.Vertices[idx[t + 2]];
            // Centroids and edge midpoints match only if GetHeight splits a cell along the same
            // diagonal as the mesh. Corners alone would not show a difference.
            foreach (var p in new[] { a, b, c, (a + b + c) / 3f, (a + b) / 2f })
            {
                Assert.Equal(p.Y, map.GetHeight(p.X, p.Z), 4);
            }

            Assert.True(mesh.Normals[idx[t]].Y > 0, "Terrain faces look up.");
            var n = map.GetNormal(((a + b + c) / 3f).X, ((a + b + c) / 3f).Z);
            Assert.True(Vector3.Distance(n, mesh.Normals[idx[t]]) < 1e-4f);
        }
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 2)]
    [InlineData(8, 6)]
    public void GetHeight_AtASampleIsTheSample(int x, int z)
    {
        var map = Hills();

        var p = map.SamplePosition(x, z);

        // The indexer leaves out the origin's height of 1, which SamplePosition adds.
        Assert.Equal(1f + map[x, z], p.Y, 5);
        Assert.Equal(p.Y, map.GetHeight(p.X, p.Z), 4);
    }

    [Fact]
    public void GetHeight_OutsideTheMapTakesTheNearestEdge()
    {
        var map = Hills();

        // The far point clamps to the corner at (-8, -6). Covers is how a caller tells such a
        // clamped answer from a real one.
        Assert.Equal(map.GetHeight(-8, -6), map.GetHeight(-100, -100), 5);
        Assert.False(map.Covers(-100, 0));
    }

    [Fact]
    public void Coloring_GetsTheSlopeOfEachFace()
    {
        // A ramp that rises 1 in 1 along X (45 degrees), level along Z.
        var map = HeightMap.FromFunction(3, 3, 1f, (x, z) => x);
        var slopes = new List<float>();

        var mesh = MeshFactory.Terrain(map, (p, slope) =>
        {
            slopes.Add(slope);
            return slope > 30 ? WorldPalette.Rock : WorldPalette.Grass;
        });

        // Two by two cells give eight triangles, with one callback for each.
        Assert.Equal(8, slopes.Count);
        // A rise of 1 over 1 is atan(1) = 45 degrees. That is above the callback's limit of 30, so
        // it picks rock throughout.
        Assert.All(slopes, s => Assert.Equal(45f, s, 3));
        Assert.All(mesh.Colors, c => Assert.Equal(WorldPalette.Rock, c));
    }
}
