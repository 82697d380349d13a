namespace Korvane.Game;

/// <summary>
/// The cars' low-poly meshes in the car's own space (+Z forward, origin on the ground under the middle): the
/// body as a side profile pushed out across the width, the glass cabin with painted roof and pillars,
/// bumpers, the head and rear light lenses, and a wheel with spokes so that it is seen to roll.
/// </summary>
public static class CarModels
{
    public static Color Glass => Color.FromHex("#33495A");

    public static Color Tyre => Color.FromHex("#24262A");

    public static Color Hub => Color.FromHex("#B8BCC2");

    /// <summary>The painted body, cabin and trim; <paramref name="burnt"/> darkens everything to a wreck's char.</summary>
    public static Mesh Body(CarDesign d, bool burnt = false)
    {
        var b = new MeshBuilder();
        var paint = burnt ? Color.Lerp(d.Paint, Color.FromHex("#1C1A18"), 0.8f) : d.Paint;
        var glass = burnt ? Color.FromHex("#141414") : Glass;
        var trim = burnt ? Color.FromHex("#121212") : d.Trim;
        var w = d.BodySize.X * 0.5f;
        var h = d.BodySize.Y;
        var l = d.BodySize.Z * 0.5f;
        var y0 = d.Clearance;
        var y1 = y0 + h;

        // Side profile (z, y), round the edge: a sloping nose and a short tail.
        Span<Vector2> profile =
        [
            new(-l, y0 + 0.08f), new(-l + 0.12f, y0), new(l - 0.25f, y0), new(l, y0 + 0.12f),
            new(l, y1 - (0.3f * h)), new(l - 0.45f, y1), new(-l + 0.1f, y1), new(-l, y1 - 0.1f),
        ];
        if (d.BedWall > 0)
        {
            Bed(b, d, paint, trim);
        }

        Extrude(b, profile, w, paint);

        // Cabin: a frustum of glass with a painted roof and corner pillars.
        var cw = d.CabinSize.X * 0.5f;
        var ch = d.CabinSize.Y;
        var cl = d.CabinSize.Z * 0.5f;
        var cz = d.CabinOffset;
        var top = y1 + ch;
        Vector3[] bottom = [new(-cw, y1, cz - cl), new(cw, y1, cz - cl), new(cw, y1, cz + cl), new(-cw, y1, cz + cl)];
        var rw = cw * 0.88f;
        var front = cz + (cl * 0.45f);
        var back = cz - (cl * (d.BedWall > 0 ? 0.95f : 0.8f));
        Vector3[] roof = [new(-rw, top, back), new(rw, top, back), new(rw, top, front), new(-rw, top, front)];
        var inside = new Vector3(0, (y1 + top) * 0.5f, cz);
        for (var i = 0; i < 4; i++)
        {
            var j = (i + 1) % 4;
            LowPoly.Quad(b, bottom[i], bottom[j], roof[j], roof[i], ((bottom[i] + bottom[j] + roof[i] + roof[j]) * 0.25f) - inside, glass);
        }

        LowPoly.Quad(b, roof[0], roof[1], roof[2], roof[3], Vector3.UnitY, paint);
        b.AddBox(new Vector3(0, top + 0.02f, (front + back) * 0.5f), new Vector3(rw * 2f + 0.04f, 0.04f, front - back + 0.04f), paint);
        for (var i = 0; i < 4; i++)
        {
            LowPoly.Beam(b, bottom[i] + new Vector3(MathF.Sign(bottom[i].X) * 0.01f, 0, 0), roof[i], 0.07f, 0.07f, paint);
        }

        // Bumpers, wheel arches darkened, the grille.
        b.AddBox(new Vector3(0, y0 + 0.12f, l + 0.05f), new Vector3(w * 2f + 0.04f, 0.18f, 0.12f), trim);
        b.AddBox(new Vector3(0, y0 + 0.12f, -l - 0.05f), new Vector3(w * 2f + 0.04f, 0.18f, 0.12f), trim);
        b.AddBox(new Vector3(0, y1 - (0.3f * h) - 0.12f, l + 0.005f), new Vector3(w * 0.9f, 0.14f, 0.02f), trim);
        foreach (var z in new[] { -d.HalfWheelbase, d.HalfWheelbase })
        {
            foreach (var x in new[] { -w, w })
            {
                b.AddBox(new Vector3(x, y0 + 0.04f, z), new Vector3(0.04f, 0.12f, (d.WheelRadius * 2f) + 0.2f), trim);
            }
        }

        return b.ToMesh(burnt ? $"{d.Name}Wreck" : d.Name);
    }

    /// <summary>The open load bed: its floor and low walls behind the cabin.</summary>
    private static void Bed(MeshBuilder b, CarDesign d, Color paint, Color trim)
    {
        var w = d.BodySize.X * 0.5f;
        var l = d.BodySize.Z * 0.5f;
        var y1 = d.Clearance + d.BodySize.Y;
        var start = -l + 0.05f;
        var end = d.CabinOffset - (d.CabinSize.Z * 0.5f);
        var mid = (start + end) * 0.5f;
        var length = end - start;
        var wall = d.BedWall;
        b.AddBox(new Vector3(-w + 0.04f, y1 + (wall * 0.5f), mid), new Vector3(0.08f, wall, length), paint);
        b.AddBox(new Vector3(w - 0.04f, y1 + (wall * 0.5f), mid), new Vector3(0.08f, wall, length), paint);
        b.AddBox(new Vector3(0, y1 + (wall * 0.5f), start + 0.04f), new Vector3((w * 2f) - 0.16f, wall, 0.08f), paint);
        b.AddBox(new Vector3(0, y1 + 0.01f, mid), new Vector3((w * 2f) - 0.16f, 0.02f, length), trim);
    }

    /// <summary>A prism: the profile (z, y) as both side faces, joined round its edge, across ±<paramref name="halfWidth"/>.</summary>
    private static void Extrude(MeshBuilder b, ReadOnlySpan<Vector2> profile, float halfWidth, Color color)
    {
        var n = profile.Length;
        var centre = Vector2.Zero;
        foreach (var p in profile)
        {
            centre += p / n;
        }

        var middle = new Vector3(0, centre.Y, centre.X);
        for (var i = 0; i < n; i++)
        {
            var a = profile[i];
            var c = profile[(i + 1) % n];
            var la = new Vector3(-halfWidth, a.Y, a.X);
            var lc = new Vector3(-halfWidth, c.Y, c.X);
            var ra = new Vector3(halfWidth, a.Y, a.X);
            var rc = new Vector3(halfWidth, c.Y, c.X);
            LowPoly.Quad(b, la, lc, rc, ra, new Vector3(0, ((a.Y + c.Y) * 0.5f) - centre.Y, ((a.X + c.X) * 0.5f) - centre.X), color);
            LowPoly.Triangle(b, new Vector3(-halfWidth, centre.Y, centre.X), la, lc, middle + Vector3.UnitX, color);
            LowPoly.Triangle(b, new Vector3(halfWidth, centre.Y, centre.X), ra, rc, middle - Vector3.UnitX, color);
        }
    }

    /// <summary>The two headlight lenses at the front.</summary>
    public static Mesh HeadLights(CarDesign d)
    {
        var b = new MeshBuilder();
        var w = d.BodySize.X * 0.5f;
        var y = d.Clearance + (d.BodySize.Y * 0.62f);
        var z = (d.BodySize.Z * 0.5f) + 0.005f;
        foreach (var x in new[] { -w + 0.22f, w - 0.22f })
        {
            b.AddBox(new Vector3(x, y, z), new Vector3(0.26f, 0.12f, 0.03f), Color.White);
        }

        return b.ToMesh($"{d.Name}HeadLights");
    }

    /// <summary>The two rear lights, lit by the brake.</summary>
    public static Mesh BrakeLights(CarDesign d)
    {
        var b = new MeshBuilder();
        var w = d.BodySize.X * 0.5f;
        var y = d.Clearance + (d.BodySize.Y * 0.72f);
        var z = -(d.BodySize.Z * 0.5f) - 0.005f;
        foreach (var x in new[] { -w + 0.14f, w - 0.14f })
        {
            b.AddBox(new Vector3(x, y, z), new Vector3(0.2f, 0.16f, 0.03f), Color.White);
        }

        return b.ToMesh($"{d.Name}BrakeLights");
    }

    /// <summary>A wheel round the X axis: the tyre, the hub and four spokes.</summary>
    public static Mesh Wheel(CarDesign d, bool burnt = false)
    {
        var b = new MeshBuilder();
        var side = MathUtil.Euler(0, 0, 90);
        var r = d.WheelRadius;
        b.AddMesh(MeshFactory.Cylinder(r, d.WheelWidth, 12), Vector3.Zero, side, Vector3.One, burnt ? Color.FromHex("#151515") : Tyre);
        var hub = burnt ? Color.FromHex("#3A3634") : Hub;
        foreach (var s in new[] { -1f, 1f })
        {
            var x = s * ((d.WheelWidth * 0.5f) + 0.005f);
            b.AddMesh(MeshFactory.Cylinder(r * 0.55f, 0.02f, 8), new Vector3(x, 0, 0), side, Vector3.One, hub);
            for (var k = 0; k < 2; k++)
            {
                var spoke = MathUtil.Euler(k * 90f, 0, 0);
                b.AddBox(new Vector3(x + (s * 0.012f), 0, 0), new Vector3(0.02f, r * 1.2f, 0.06f), Tyre, spoke);
            }
        }

        return b.ToMesh($"{d.Name}Wheel");
    }
}
