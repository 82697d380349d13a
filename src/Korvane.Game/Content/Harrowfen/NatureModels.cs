namespace Korvane.Game;

/// <summary>
/// The shared meshes of trees and rocks, a few variants of each, in the palette. Every tree and rock of the
/// level draws one of them (instanced by the renderer), turned and scaled by its own transform.
/// </summary>
public sealed class NatureModels
{
    public const int TreeVariants = 3;
    public const int RockVariants = 4;

    private readonly Mesh[] pines = new Mesh[TreeVariants];
    private readonly Mesh[] broadleaves = new Mesh[TreeVariants];
    private readonly Mesh[] birches = new Mesh[TreeVariants];
    private readonly Mesh[] simplePines = new Mesh[TreeVariants];
    private readonly Mesh[] simpleBroadleaves = new Mesh[TreeVariants];
    private readonly Mesh[] simpleBirches = new Mesh[TreeVariants];
    private readonly Mesh[] farTrees = new Mesh[3];
    private readonly Mesh[] rocks = new Mesh[RockVariants];
    private readonly Vector3[][] rockHulls = new Vector3[RockVariants][];

    public NatureModels()
    {
        for (var v = 0; v < TreeVariants; v++)
        {
            pines[v] = Pine(v);
            broadleaves[v] = Broadleaf(v);
            birches[v] = Birch(v);
            simplePines[v] = SimplePine(v);
            simpleBroadleaves[v] = SimpleCrowned(v, TreeKind.Broadleaf);
            simpleBirches[v] = SimpleCrowned(v, TreeKind.Birch);
        }

        farTrees[(int)TreeKind.Pine] = FarTree(TreeKind.Pine);
        farTrees[(int)TreeKind.Broadleaf] = FarTree(TreeKind.Broadleaf);
        farTrees[(int)TreeKind.Birch] = FarTree(TreeKind.Birch);

        for (var v = 0; v < RockVariants; v++)
        {
            var b = new MeshBuilder();
            var radii = v switch
            {
                0 => new Vector3(1.0f, 0.7f, 0.9f),
                1 => new Vector3(1.3f, 0.6f, 0.8f),
                2 => new Vector3(0.8f, 0.9f, 0.8f),
                _ => new Vector3(1.1f, 0.5f, 1.2f),
            };
            rockHulls[v] = LowPoly.Blob(b, Vector3.Zero, radii, 40 + v, 0.22f, WorldPalette.Rock);
            rocks[v] = b.ToMesh($"Rock {v}");
        }
    }

    public Mesh Tree(TreeKind kind, int variant) => (kind switch
    {
        TreeKind.Pine => pines,
        TreeKind.Birch => birches,
        _ => broadleaves,
    })[Math.Abs(variant) % TreeVariants];

    /// <summary>A tree of the same outline in a few faces, for the middle distance.</summary>
    public Mesh SimpleTree(TreeKind kind, int variant) => (kind switch
    {
        TreeKind.Pine => simplePines,
        TreeKind.Birch => simpleBirches,
        _ => simpleBroadleaves,
    })[Math.Abs(variant) % TreeVariants];

    /// <summary>A tree as a single coloured shape, for far away.</summary>
    public Mesh FarTree(TreeKind kind, int variant) => farTrees[(int)kind];

    public Mesh Rock(int variant) => rocks[Math.Abs(variant) % RockVariants];

    /// <summary>The corners of a rock, for its convex collider.</summary>
    public Vector3[] RockHull(int variant) => rockHulls[Math.Abs(variant) % RockVariants];

    /// <summary>How far the widest part of a tree's crown reaches out from its trunk at scale 1.</summary>
    public static float CrownRadius(TreeKind kind) => kind switch
    {
        TreeKind.Pine => 2.6f,
        TreeKind.Birch => 1.9f,
        _ => 3.5f,
    };

    /// <summary>The trunk a tree collides with at scale 1: a capsule of this radius and height standing on the ground.</summary>
    public static (float Radius, float Height) Trunk(TreeKind kind) => kind switch
    {
        TreeKind.Pine => (0.3f, 3.0f),
        TreeKind.Birch => (0.22f, 3.0f),
        _ => (0.36f, 3.4f),
    };

    /// <summary>Sides of an upright prism or cone without its caps, from <paramref name="bottom"/> to <paramref name="top"/> radius.</summary>
    private static void Sides(MeshBuilder b, float y0, float y1, float bottom, float top, int segments, float turn, Color color)
    {
        for (var j = 0; j < segments; j++)
        {
            var a0 = turn + (MathF.Tau * j / segments);
            var a1 = turn + (MathF.Tau * (j + 1) / segments);
            var d0 = new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0));
            var d1 = new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1));
            var outward = (d0 + d1) * 0.5f;
            if (top <= 1e-4f)
            {
                LowPoly.Triangle(b, (d0 * bottom) + new Vector3(0, y0, 0), (d1 * bottom) + new Vector3(0, y0, 0), new Vector3(0, y1, 0), new Vector3(0, y0, 0) - outward, color);
            }
            else
            {
                LowPoly.Quad(b, (d0 * bottom) + new Vector3(0, y0, 0), (d1 * bottom) + new Vector3(0, y0, 0), (d1 * top) + new Vector3(0, y1, 0), (d0 * top) + new Vector3(0, y1, 0), outward, color);
            }
        }
    }

    private static Mesh SimplePine(int variant)
    {
        var b = new MeshBuilder();
        Sides(b, 0, 2.2f, 0.22f, 0.22f, 4, 0.4f, WorldPalette.Bark);
        var baseRadius = variant == 2 ? 2.6f : 2.2f;
        var top = variant == 1 ? 9.4f : 8.2f;
        Sides(b, 1.9f, 1.9f + ((top - 1.9f) * 0.6f), baseRadius, 0, 6, 0, WorldPalette.Leaves);
        Sides(b, 1.9f + ((top - 1.9f) * 0.35f), top, baseRadius * 0.7f, 0, 6, 0.5f, WorldPalette.Leaves);
        return b.ToMesh($"Pine {variant} simple");
    }

    private static Mesh SimpleCrowned(int variant, TreeKind kind)
    {
        var b = new MeshBuilder();
        var birch = kind == TreeKind.Birch;
        Sides(b, 0, birch ? 4.6f : 3.2f, birch ? 0.16f : 0.3f, birch ? 0.16f : 0.3f, 4, 0.4f, birch ? WorldPalette.Plaster : WorldPalette.Bark);
        var spread = 1f + (variant * 0.12f);
        if (birch)
        {
            LowPoly.Blob(b, new Vector3(0, 5.4f, 0), new Vector3(1.5f, 2.4f * (1f + (variant * 0.15f)), 1.5f), 50 + variant, 0.15f, WorldPalette.LeavesLight);
        }
        else
        {
            LowPoly.Blob(b, new Vector3(0.1f, 4.7f, -0.1f), new Vector3(2.8f, 2.2f, 2.7f) * spread, 10 + variant, 0.15f, variant == 1 ? WorldPalette.Leaves : WorldPalette.LeavesLight);
        }

        return b.ToMesh($"{kind} {variant} simple");
    }

    /// <summary>A far tree: a four-sided spire for a pine; for the others a six-faced crown on a three-sided trunk.</summary>
    private static Mesh FarTree(TreeKind kind)
    {
        var b = new MeshBuilder();
        if (kind == TreeKind.Pine)
        {
            Sides(b, 0.8f, 8.6f, 2.5f, 0, 4, 0.4f, WorldPalette.Leaves);
            return b.ToMesh("Pine far");
        }

        var birch = kind == TreeKind.Birch;
        var c = new Vector3(0, birch ? 5.4f : 4.8f, 0);
        var r = birch ? new Vector3(1.6f, 2.4f, 1.6f) : new Vector3(3.0f, 2.2f, 3.0f);
        var top = c + new Vector3(0, r.Y, 0);
        var bottom = c - new Vector3(0, r.Y * 0.8f, 0);
        Sides(b, 0, bottom.Y + 0.5f, birch ? 0.2f : 0.35f, birch ? 0.2f : 0.35f, 3, 0.5f, birch ? WorldPalette.Plaster : WorldPalette.Bark);
        var ring = new Vector3[3];
        for (var k = 0; k < 3; k++)
        {
            var a = MathF.Tau * k / 3;
            ring[k] = c + new Vector3(MathF.Sin(a) * r.X, 0, MathF.Cos(a) * r.Z);
        }

        for (var k = 0; k < 3; k++)
        {
            var next = ring[(k + 1) % 3];
            LowPoly.Triangle(b, ring[k], next, top, c, WorldPalette.LeavesLight);
            LowPoly.Triangle(b, ring[k], next, bottom, c, birch ? WorldPalette.LeavesLight : WorldPalette.Leaves);
        }

        return b.ToMesh($"{kind} far");
    }

    /// <summary>A pine: a slim trunk under three or four stacked cones.</summary>
    private static Mesh Pine(int variant)
    {
        var b = new MeshBuilder();
        b.AddMesh(MeshFactory.Cylinder(0.22f, 2.6f, 6), Matrix4x4.CreateTranslation(0, 1.3f, 0), WorldPalette.Bark);
        var cones = variant == 1 ? 4 : 3;
        var baseRadius = variant == 2 ? 2.6f : 2.2f;
        for (var i = 0; i < cones; i++)
        {
            var r = baseRadius * (1f - (i * 0.2f));
            var h = 2.9f - (i * 0.2f);
            var y = 1.9f + (i * 1.5f) + (h / 2);
            var turn = Matrix4x4.CreateRotationY(i * 0.45f);
            b.AddMesh(MeshFactory.Cone(r, h, 7), turn * Matrix4x4.CreateTranslation(0, y, 0), WorldPalette.Leaves);
        }

        return b.ToMesh($"Pine {variant}");
    }

    /// <summary>A broadleaf: a stout trunk and a crown of three lumpy blobs in the two leaf colours.</summary>
    private static Mesh Broadleaf(int variant)
    {
        var b = new MeshBuilder();
        b.AddMesh(MeshFactory.Cylinder(0.3f, 3.4f, 6), Matrix4x4.CreateTranslation(0, 1.7f, 0), WorldPalette.Bark);
        LowPoly.Beam(b, new Vector3(0, 2.6f, 0), new Vector3(1.1f, 3.8f, 0.3f), 0.18f, 0.18f, WorldPalette.Bark);
        var main = variant == 1 ? WorldPalette.Leaves : WorldPalette.LeavesLight;
        var other = variant == 1 ? WorldPalette.LeavesLight : WorldPalette.Leaves;
        var spread = 1f + (variant * 0.12f);
        LowPoly.Blob(b, new Vector3(0, 4.9f, 0), new Vector3(2.3f, 1.9f, 2.3f) * spread, 10 + variant, 0.18f, main, other);
        LowPoly.Blob(b, new Vector3(1.4f, 4.1f, 0.5f), new Vector3(1.5f, 1.3f, 1.5f) * spread, 20 + variant, 0.2f, other);
        LowPoly.Blob(b, new Vector3(-1.1f, 4.3f, -0.9f), new Vector3(1.6f, 1.4f, 1.6f) * spread, 30 + variant, 0.2f, main);
        return b.ToMesh($"Broadleaf {variant}");
    }

    /// <summary>A birch: a tall pale trunk with dark bands and a narrow light crown.</summary>
    private static Mesh Birch(int variant)
    {
        var b = new MeshBuilder();
        b.AddMesh(MeshFactory.Cylinder(0.16f, 5.4f, 5), Matrix4x4.CreateTranslation(0, 2.7f, 0), WorldPalette.Plaster);
        foreach (var y in new[] { 1.1f, 2.3f, 3.4f })
        {
            b.AddMesh(MeshFactory.Cylinder(0.17f, 0.12f, 5), Matrix4x4.CreateTranslation(0, y + (variant * 0.2f), 0), WorldPalette.Bark);
        }

        var tall = 1f + (variant * 0.15f);
        LowPoly.Blob(b, new Vector3(0, 5.6f, 0), new Vector3(1.4f, 2.1f * tall, 1.4f), 50 + variant, 0.2f, WorldPalette.LeavesLight);
        LowPoly.Blob(b, new Vector3(0.5f, 4.4f, -0.3f), new Vector3(1.0f, 1.3f, 1.0f), 60 + variant, 0.2f, WorldPalette.LeavesLight, WorldPalette.Leaves);
        return b.ToMesh($"Birch {variant}");
    }
}
