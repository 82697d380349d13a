/*
 * Checks the geometry of generated and edited meshes: triangle counts, bounds, winding, normals,
 * colours and index validation. Winding is tested by taking the cross product of two triangle
 * edges and comparing its direction with one known to point outward. For a convex shape centred on
 * the origin, that direction is simply the triangle's own centroid. Make builds the shapes named
 * in the Shapes table, so the table's counts and sizes must be changed together with its
 * arguments.
 */
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Engine.Tests.Rendering;

public class MeshFactoryTests
{
    /// <summary>
    /// The counts follow from the arguments in Make. A sphere with 12 sides and 8 rings has 2 x 12
    /// x 7 = 168 triangles, and a 12-sided cylinder has 24 round its side and 10 on each end, 44 in
    /// all.
    /// </summary>
    public static TheoryData<string, int, Vector3, bool> Shapes => new()
    {
        { "box", 12, new Vector3(2, 1, 3), true },
        { "sphere", 168, new Vector3(1, 1, 1), true },
        { "capsule", 144, new Vector3(1, 2, 1), true },
        { "cylinder", 44, new Vector3(1, 1, 1), true },
        { "cone", 22, new Vector3(1, 1, 1), true },
        { "plane", 12, new Vector3(10, 0, 10), false },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Generators_MakeFlatFacesWithOutwardUnitNormals(string shape, int triangles, Vector3 size, bool closed)
    {
        var mesh = Make(shape);

        Assert.Equal(triangles, mesh.TriangleCount);
        AssertClose(size, mesh.Bounds.Size);
        AssertClose(Vector3.Zero, mesh.Bounds.Center);
        var idx = mesh.Triangles;
        for (var t = 0; t < idx.Length; t += 3)
        {
            var a = mesh.Vertices[idx[t]];
            var b = mesh.Vertices[idx[t + 1]];
            var c = mesh.Vertices[idx[t + 2]];
            var face = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            for (var k = 0; k < 3; k++)
            {
                // Each corner carries its own face's normal (flat shading), of unit length.
                var n = mesh.Normals[idx[t + k]];
                Assert.Equal(1f, n.Length(), 3);
                AssertClose(face, n);
            }

            var centroid = (a + b + c) / 3f;
            // The plane is flat and passes through the origin, so its centroids say nothing about
            // which side is out; it has to face up instead.
            var outward = closed ? centroid : Vector3.UnitY;
            Assert.True(Vector3.Dot(face, outward) > 0, $"{shape}: triangle {t / 3} faces inward.");
        }
    }

    /// <summary>
    /// A negative scale on one axis mirrors the box and would turn its triangles inside out unless
    /// the merge reverses their winding. The scale applies before the translation, so the result is
    /// 2 wide and centred on x = 5.
    /// </summary>
    [Fact]
    public void Builder_MirroredMergeKeepsFacesOutward_AndTintsColours()
    {
        var mesh = new MeshBuilder()
            .AddMesh(MeshFactory.Box(1f, Color.White), Matrix4x4.CreateScale(-2, 1, 1) * Matrix4x4.CreateTranslation(5, 0, 0), WorldPalette.Roof)
            .BeginSubMesh()
            .AddTriangle(Vector3.Zero, Vector3.UnitZ, Vector3.UnitX, WorldPalette.Grass)
            .ToMesh();

        Assert.Equal(2, mesh.SubMeshCount);
        Assert.Equal(12, mesh.GetIndices(0).Length / 3);
        var box = mesh.GetIndices(0);
        for (var t = 0; t < box.Length; t += 3)
        {
            var a = mesh.Vertices[box[t]];
            var face = Vector3.Cross(mesh.Vertices[box[t + 1]] - a, mesh.Vertices[box[t + 2]] - a);
            var centroid = (a + mesh.Vertices[box[t + 1]] + mesh.Vertices[box[t + 2]]) / 3f;
            // The box is no longer centred on the origin, so its centre is subtracted before the
            // centroid can serve as the outward direction.
            Assert.True(Vector3.Dot(face, centroid - new Vector3(5, 0, 0)) > 0);
            Assert.True(Vector3.Dot(mesh.Normals[box[t]], face) > 0);
            // The source box is white, so the tint should come through unchanged.
            Assert.Equal(WorldPalette.Roof, mesh.Colors[box[t]]);
        }

        // Corners clockwise seen from above face up.
        AssertClose(Vector3.UnitY, mesh.Normals[mesh.GetIndices(1)[0]]);
    }

    [Fact]
    public void FlipFaces_TurnsTheMeshInsideOut()
    {
        var mesh = MeshFactory.Sphere();
        mesh.FlipFaces();

        var idx = mesh.Triangles;
        for (var t = 0; t < idx.Length; t += 3)
        {
            var a = mesh.Vertices[idx[t]];
            var face = Vector3.Cross(mesh.Vertices[idx[t + 1]] - a, mesh.Vertices[idx[t + 2]] - a);
            // The sphere is centred on the origin, so a vertex position points outward. Winding
            // and stored normals are checked separately, since both have to turn.
            Assert.True(Vector3.Dot(face, a) < 0);
            Assert.True(Vector3.Dot(mesh.Normals[idx[t]], a) < 0);
        }
    }

    /// <summary>
    /// With three vertices the valid indices are 0 to 2, so 3 is the first one out of range. The
    /// second call fails for another reason: two indices do not make a whole triangle.
    /// Assert.Throws wants exactly ArgumentException, so a derived type would not pass.
    /// </summary>
    [Fact]
    public void SetIndices_RejectsIndicesOutsideTheVertices()
    {
        var mesh = new Mesh { Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitZ] };

        Assert.Throws<ArgumentException>(() => mesh.SetIndices([0, 1, 3]));
        Assert.Throws<ArgumentException>(() => mesh.SetIndices([0, 1]));
    }

    /// <summary>
    /// Twelve sides can reach the full width on both x and z because twelve divides by four. With
    /// ten, one of the two would come out narrower than the size in the table.
    /// </summary>
    private static Mesh Make(string shape) => shape switch
    {
        "box" => MeshFactory.Box(new Vector3(2, 1, 3)),
        "sphere" => MeshFactory.Sphere(0.5f, 12, 8),
        "capsule" => MeshFactory.Capsule(0.5f, 2f, 12, 3),
        "cylinder" => MeshFactory.Cylinder(0.5f, 1f, 12),
        "cone" => MeshFactory.Cone(0.5f, 1f, 12),
        _ => MeshFactory.Plane(10, 10, 2, 3),
    };

    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"Expected {expected}, got {actual}.");
}
