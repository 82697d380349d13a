namespace Korvane.Game;

/// <summary>What a part of a building is made of; the builders map each to a colour of the palette.</summary>
public enum Surface
{
    Plaster,
    Timber,
    DarkTimber,
    Roof,
    Stone,
    Floor,
    Glass,
    Metal,
    Door,
}

/// <summary>An axis-aligned box in the building's own space (+Z is the front); solid boxes also collide.</summary>
public readonly record struct BoxPart(Vector3 Center, Vector3 Size, Surface Surface, bool Solid = true);

/// <summary>A triangle of a roof or gable; <see cref="Solid"/> ones are collided with as part of a roof slab.</summary>
public readonly record struct TrianglePart(Vector3 A, Vector3 B, Vector3 C, Surface Surface);

/// <summary>A ladder: its foot, its height and the direction a climber faces.</summary>
public readonly record struct LadderPart(Vector3 Foot, float Height, Vector3 Facing);

/// <summary>An opening in a wall: where along it (metres from its start), how wide, from which height to which.</summary>
public readonly record struct Opening(float Along, float Width, float Bottom, float Top);

/// <summary>
/// A building as parts in its own space: boxes (walls, floors, steps, frames), roof triangles, ladders
/// and the points where loot may lie. Walls are cut around their doors and windows so that the gaps are
/// open to walk and shoot through.
/// </summary>
public sealed class BuildingDesign
{
    public const float Wall = 0.25f;

    public List<BoxPart> Boxes { get; } = [];

    public List<TrianglePart> Triangles { get; } = [];

    public List<LadderPart> Ladders { get; } = [];

    public List<Vector3> LootPoints { get; } = [];

    /// <summary>Half the footprint, for keeping other things clear of the building.</summary>
    public Vector2 HalfExtents { get; set; }

    public void Box(Vector3 center, Vector3 size, Surface surface, bool solid = true) =>
        Boxes.Add(new BoxPart(center, size, surface, solid));

    /// <summary>A straight wall from one corner to another (along X or along Z), cut around its openings.</summary>
    public void StraightWall(Vector3 from, Vector3 to, float height, Surface surface, params Opening[] openings)
    {
        var alongX = MathF.Abs(to.X - from.X) > MathF.Abs(to.Z - from.Z);
        var length = alongX ? MathF.Abs(to.X - from.X) : MathF.Abs(to.Z - from.Z);
        var dir = Vector3.Normalize(to - from);
        Vector3 Piece(float a0, float a1, float y0, float y1, Surface s)
        {
            var mid = from + (dir * ((a0 + a1) / 2));
            var center = new Vector3(mid.X, from.Y + ((y0 + y1) / 2), mid.Z);
            var size = alongX ? new Vector3(a1 - a0, y1 - y0, Wall) : new Vector3(Wall, y1 - y0, a1 - a0);
            Box(center, size, s);
            return center;
        }

        var sorted = openings.OrderBy(o => o.Along).ToArray();
        var cursor = 0f;
        foreach (var o in sorted)
        {
            var start = Math.Clamp(o.Along - (o.Width / 2), 0, length);
            var end = Math.Clamp(o.Along + (o.Width / 2), 0, length);
            if (start > cursor + 0.01f)
            {
                Piece(cursor, start, 0, height, surface);
            }

            if (o.Bottom > 0.01f)
            {
                Piece(start, end, 0, o.Bottom, surface);
            }

            if (o.Top < height - 0.01f)
            {
                Piece(start, end, o.Top, height, surface);
            }

            // A window keeps a thin pane that does not block; a door is left open.
            if (o.Bottom > 0.01f)
            {
                var mid = from + (dir * ((start + end) / 2));
                var pane = alongX ? new Vector3(end - start, o.Top - o.Bottom, 0.05f) : new Vector3(0.05f, o.Top - o.Bottom, end - start);
                Box(new Vector3(mid.X, from.Y + ((o.Bottom + o.Top) / 2), mid.Z), pane, Surface.Glass, solid: false);
            }

            cursor = end;
        }

        if (cursor < length - 0.01f)
        {
            Piece(cursor, length, 0, height, surface);
        }
    }

    /// <summary>A floor slab over a rectangle, with an optional hole (for a stairwell).</summary>
    public void Floor(float y, float x0, float x1, float z0, float z1, float thickness, (float X0, float X1, float Z0, float Z1)? hole = null)
    {
        if (hole is not { } h)
        {
            Box(new Vector3((x0 + x1) / 2, y - (thickness / 2), (z0 + z1) / 2), new Vector3(x1 - x0, thickness, z1 - z0), Surface.Floor);
            return;
        }

        // Four slabs round the hole.
        void Slab(float ax, float bx, float az, float bz)
        {
            if (bx - ax > 0.01f && bz - az > 0.01f)
            {
                Box(new Vector3((ax + bx) / 2, y - (thickness / 2), (az + bz) / 2), new Vector3(bx - ax, thickness, bz - az), Surface.Floor);
            }
        }

        Slab(x0, x1, z0, h.Z0);
        Slab(x0, x1, h.Z1, z1);
        Slab(x0, h.X0, h.Z0, h.Z1);
        Slab(h.X1, x1, h.Z0, h.Z1);
    }

    /// <summary>A straight flight of steps rising along +Z or -Z from a start point.</summary>
    public void Stairs(Vector3 foot, float width, float rise, int steps, float tread, float directionZ)
    {
        var stepRise = rise / steps;
        for (var i = 0; i < steps; i++)
        {
            var top = (i + 1) * stepRise;
            var z = foot.Z + (directionZ * ((i + 0.5f) * tread));
            Box(new Vector3(foot.X, foot.Y + (top / 2), z), new Vector3(width, top, tread), i % 2 == 0 ? Surface.Timber : Surface.DarkTimber);
        }
    }

    /// <summary>A gable roof over a rectangle: two slopes meeting along the Z axis ridge, with gable ends.</summary>
    public void GableRoof(float baseY, float halfX, float halfZ, float ridgeHeight, float overhang = 0.4f)
    {
        var hx = halfX + overhang;
        var hz = halfZ + overhang;
        var ridge = baseY + ridgeHeight;
        var eave = baseY - (overhang * ridgeHeight / halfX);
        var a = new Vector3(-hx, eave, -hz);
        var b = new Vector3(-hx, eave, hz);
        var r0 = new Vector3(0, ridge, -hz);
        var r1 = new Vector3(0, ridge, hz);
        var c = new Vector3(hx, eave, -hz);
        var d = new Vector3(hx, eave, hz);
        // Left slope (towards -X) and right slope (towards +X), wound so their faces point up and out.
        Triangles.Add(new TrianglePart(a, b, r1, Surface.Roof));
        Triangles.Add(new TrianglePart(a, r1, r0, Surface.Roof));
        Triangles.Add(new TrianglePart(c, r0, r1, Surface.Roof));
        Triangles.Add(new TrianglePart(c, r1, d, Surface.Roof));
        // Gable ends, in plaster, over the walls.
        Triangles.Add(new TrianglePart(new Vector3(-halfX, baseY, halfZ), new Vector3(halfX, baseY, halfZ), new Vector3(0, ridge, halfZ), Surface.Plaster));
        Triangles.Add(new TrianglePart(new Vector3(halfX, baseY, -halfZ), new Vector3(-halfX, baseY, -halfZ), new Vector3(0, ridge, -halfZ), Surface.Plaster));
    }
}
