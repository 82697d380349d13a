namespace Korvane.Game;

/// <summary>The low-poly meshes of the match: the aeroplane, the parachutes, the supply crate and the zone wall.</summary>
public static class MatchModels
{
    private static readonly Color Hull = Color.FromHex("#C9CDD2"), Stripe = Color.FromHex("#B5452E"), Glass = Color.FromHex("#2C3E50");
    private static readonly Color Canopy = Color.FromHex("#E2702A"), CanopyLight = Color.FromHex("#F1E4C8"), Cord = Color.FromHex("#3A3A3A");
    private static readonly Color Wood = Color.FromHex("#7A5A36"), WoodDark = Color.FromHex("#5A3F24"), Band = Color.FromHex("#2F4F2F");

    /// <summary>A high-wing transport about 22 m long facing +Z: fuselage, wings, tail, two engines with propellers.</summary>
    public static Mesh Airplane()
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0, 0, 0), new Vector3(3.2f, 3.2f, 16f), Hull);
        b.AddBox(new Vector3(0, -0.2f, 9f), new Vector3(2.6f, 2.6f, 2f), Hull);
        b.AddBox(new Vector3(0, 0.5f, 10.1f), new Vector3(2.2f, 1f, 0.3f), Glass);
        b.AddBox(new Vector3(0, 0.4f, -9.5f), new Vector3(2f, 2.2f, 3f), Hull);
        b.AddBox(new Vector3(0, 0.9f, -12f), new Vector3(1f, 1.4f, 2.4f), Hull);
        b.AddBox(new Vector3(0, -0.6f, 0), new Vector3(3.25f, 0.4f, 16.1f), Stripe);
        b.AddBox(new Vector3(0, 1.9f, 1.5f), new Vector3(28f, 0.5f, 3.4f), Hull);
        b.AddBox(new Vector3(0, 1.9f, 0.4f), new Vector3(28.1f, 0.52f, 0.6f), Stripe);
        b.AddBox(new Vector3(0, 1.2f, -12.4f), new Vector3(9f, 0.3f, 2f), Hull);
        b.AddBox(new Vector3(0, 3f, -12.6f), new Vector3(0.3f, 3.6f, 2.2f), Stripe);
        foreach (var x in new[] { -6f, 6f })
        {
            b.AddBox(new Vector3(x, 1.3f, 3.4f), new Vector3(1.4f, 1.4f, 4f), Hull);
            b.AddBox(new Vector3(x, 1.3f, 5.5f), new Vector3(3.6f, 0.25f, 0.1f), Cord);
            b.AddBox(new Vector3(x, 1.3f, 5.5f), new Vector3(0.25f, 3.6f, 0.1f), Cord);
        }

        return b.ToMesh("Airplane");
    }

    /// <summary>A canopy of <paramref name="width"/> metres over its cords, its lines meeting at the origin.</summary>
    public static Mesh Parachute(float width, float height)
    {
        var b = new MeshBuilder();
        const int cells = 7;
        var cell = width / cells;
        for (var i = 0; i < cells; i++)
        {
            var x = -width / 2 + (cell * (i + 0.5f));
            var arch = height - (MathF.Pow((x / (width / 2)), 2) * height * 0.25f);
            b.AddBox(new Vector3(x, arch, 0), new Vector3(cell * 1.02f, 0.25f, width * 0.38f), i % 2 == 0 ? Canopy : CanopyLight);
            if (i % 2 == 0)
            {
                LowPoly.Beam(b, Vector3.Zero, new Vector3(x, arch, 0), 0.04f, 0.04f, Cord);
            }
        }

        return b.ToMesh("Parachute");
    }

    /// <summary>A wooden crate of the given edge, centred on the origin, with painted bands.</summary>
    public static Mesh Crate(float size)
    {
        var b = new MeshBuilder();
        b.AddBox(Vector3.Zero, new Vector3(size), Wood);
        var e = size * 1.02f;
        foreach (var y in new[] { -0.3f, 0.3f })
        {
            b.AddBox(new Vector3(0, y * size, 0), new Vector3(e, size * 0.12f, e), Band);
        }

        b.AddBox(Vector3.Zero, new Vector3(size * 0.12f, e, e), WoodDark);
        return b.ToMesh("Crate");
    }

    /// <summary>The zone wall's sheet, and the brighter lines of its grid.</summary>
    public static readonly Color WallField = Color.FromHex("#6FB7FF").WithAlpha(0.25f), WallLine = Color.FromHex("#E4F2FF").WithAlpha(0.55f);

    /// <summary>Segments round the wall, rows up it, and the share of a segment or a row a grid line takes.</summary>
    public const int WallSegments = 96, WallRows = 64;

    public const float WallLineShare = 0.14f;

    /// <summary>
    /// An open tube of radius 0.5 and height 1 around the origin (scaled to the zone's circle), its translucent
    /// sheet crossed by a grid of brighter lines: against a blue sky a plain sheet of that blue cannot be seen,
    /// the lines read from either side over sky, forest and field.
    /// </summary>
    public static Mesh Wall()
    {
        var b = new MeshBuilder();
        static Vector3 At(float turn, float height) => new(0.5f * MathF.Sin(turn * MathF.Tau), height - 0.5f, 0.5f * MathF.Cos(turn * MathF.Tau));
        void Patch(float t0, float t1, float h0, float h1, Color c) => b.AddQuad(At(t1, h1), At(t0, h1), At(t0, h0), At(t1, h0), c);
        for (var j = 0; j < WallSegments; j++)
        {
            var t0 = (float)j / WallSegments;
            var t1 = (float)(j + 1) / WallSegments;
            var tl = t0 + ((t1 - t0) * WallLineShare);
            for (var k = 0; k < WallRows; k++)
            {
                var h0 = (float)k / WallRows;
                var h1 = (float)(k + 1) / WallRows;
                var hl = h0 + ((h1 - h0) * WallLineShare);
                Patch(t0, tl, h0, h1, WallLine);
                Patch(tl, t1, h0, hl, WallLine);
                Patch(tl, t1, hl, h1, WallField);
            }
        }

        return b.ToMesh("ZoneWall");
    }
}
