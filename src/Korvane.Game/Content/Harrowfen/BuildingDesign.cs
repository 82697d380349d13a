namespace Korvane.Game;

/// <summary>What a part of a building is made of; the builders map each to a colour of the palette.</summary>
public enum Surface
{
    /// <summary>The main walls: plaster or timber, by the building's colour scheme.</summary>
    Wall,

    /// <summary>Beams, frames and corner posts set off against the walls.</summary>
    Trim,

    Plaster,
    Timber,
    DarkTimber,
    Roof,
    Stone,
    Floor,
    Glass,
    Metal,
    Door,
    Hay,
}

/// <summary>An axis-aligned box in the building's own space (+Z is the front); solid boxes also collide.</summary>
public readonly record struct BoxPart(Vector3 Center, Vector3 Size, Surface Surface, bool Solid = true);

/// <summary>A triangle of a roof or gable (corners clockwise seen from outside); roofs collide from both sides.</summary>
public readonly record struct TrianglePart(Vector3 A, Vector3 B, Vector3 C, Surface Surface);

/// <summary>
/// A ladder: the middle of its foot in the plane of its rungs, its height and the direction a climber faces
/// (towards the rungs). The climber stands on the side opposite <see cref="Facing"/>.
/// </summary>
public readonly record struct LadderPart(Vector3 Foot, float Height, Vector3 Facing);

/// <summary>An opening in a wall: where along it (metres from its start), how wide, from which height to which.</summary>
public readonly record struct Opening(float Along, float Width, float Bottom, float Top);

/// <summary>A doorway: the middle of its sill, the way out, its width and height.</summary>
public readonly record struct DoorPart(Vector3 Sill, Vector3 Outward, float Width, float Height);

/// <summary>A flight of stairs: where its first step starts and where its last step ends, both on the walking surface.</summary>
public readonly record struct StairPart(Vector3 Foot, Vector3 Top, float Width, int Steps);

/// <summary>
/// A building as parts in its own space: boxes (walls, floors, steps, frames), roof triangles, ladders, the
/// doorways and stairs (for whoever needs to find them) and the points where loot may lie. Walls are cut
/// around their doors and windows so that the gaps are open to walk and shoot through.
/// </summary>
public sealed class BuildingDesign
{
    public const float WallThickness = 0.25f;

    private const float FrameDepth = 0.08f;

    public List<BoxPart> Boxes { get; } = [];

    public List<TrianglePart> Triangles { get; } = [];

    public List<LadderPart> Ladders { get; } = [];

    public List<DoorPart> Doors { get; } = [];

    public List<StairPart> Stairways { get; } = [];

    public List<Vector3> LootPoints { get; } = [];

    /// <summary>Half the footprint, for keeping other things clear of the building.</summary>
    public Vector2 HalfExtents { get; set; }

    public void Box(Vector3 center, Vector3 size, Surface surface, bool solid = true) =>
        Boxes.Add(new BoxPart(center, size, surface, solid));

    /// <summary>
    /// A straight wall from one corner to another (along X or along Z), cut around its openings. Windows keep a
    /// thin pane that does not block and get a sill and a lintel; doors are left open and get a frame. The
    /// frames stand out on the side away from the building's middle.
    /// </summary>
    public void StraightWall(Vector3 from, Vector3 to, float height, Surface surface, params Opening[] openings)
    {
        var alongX = MathF.Abs(to.X - from.X) > MathF.Abs(to.Z - from.Z);
        var length = alongX ? MathF.Abs(to.X - from.X) : MathF.Abs(to.Z - from.Z);
        var dir = Vector3.Normalize(to - from);
        var outward = new Vector3(dir.Z, 0, -dir.X);
        var middle = (from + to) / 2;
        if (Vector3.Dot(outward, new Vector3(middle.X, 0, middle.Z)) < 0)
        {
            outward = -outward;
        }

        Vector3 At(float along, float y) => new Vector3(from.X, from.Y + y, from.Z) + (dir * along);
        Vector3 Size(float alongSize, float y, float across) => alongX ? new Vector3(alongSize, y, across) : new Vector3(across, y, alongSize);
        void Piece(float a0, float a1, float y0, float y1) =>
            Box(At((a0 + a1) / 2, (y0 + y1) / 2), Size(a1 - a0, y1 - y0, WallThickness), surface);
        void Frame(float along, float y, float alongSize, float ySize) =>
            Box(At(along, y) + (outward * ((WallThickness + FrameDepth) / 2)), Size(alongSize, ySize, FrameDepth), Surface.Trim, solid: false);

        var cursor = 0f;
        foreach (var o in openings.OrderBy(o => o.Along))
        {
            var start = Math.Clamp(o.Along - (o.Width / 2), 0, length);
            var end = Math.Clamp(o.Along + (o.Width / 2), 0, length);
            var mid = (start + end) / 2;
            var width = end - start;
            if (start > cursor + 0.01f)
            {
                Piece(cursor, start, 0, height);
            }

            if (o.Bottom > 0.01f)
            {
                Piece(start, end, 0, o.Bottom);
            }

            if (o.Top < height - 0.01f)
            {
                Piece(start, end, o.Top, height);
            }

            if (o.Bottom <= 0.01f)
            {
                Doors.Add(new DoorPart(At(mid, 0), outward, width, o.Top));
                Frame(start - 0.07f, o.Top / 2, 0.14f, o.Top);
                Frame(end + 0.07f, o.Top / 2, 0.14f, o.Top);
                Frame(mid, o.Top + 0.07f, width + 0.28f, 0.14f);
            }
            else
            {
                // The pane runs a little into the wall above and below so that no crack of light shows round it.
                Box(At(mid, (o.Bottom + o.Top) / 2), Size(width + 0.04f, o.Top - o.Bottom + 0.04f, 0.05f), Surface.Glass, solid: false);
                Frame(mid, o.Bottom - 0.05f, width + 0.2f, 0.1f);
                Frame(mid, o.Top + 0.05f, width + 0.2f, 0.1f);
            }

            cursor = end;
        }

        if (cursor < length - 0.01f)
        {
            Piece(cursor, length, 0, height);
        }
    }

    /// <summary>A floor slab over a rectangle, with an optional hole (for a stairwell).</summary>
    public void Floor(float y, float x0, float x1, float z0, float z1, float thickness, (float X0, float X1, float Z0, float Z1)? hole = null, bool solid = true)
    {
        void Slab(float ax, float bx, float az, float bz)
        {
            if (bx - ax > 0.01f && bz - az > 0.01f)
            {
                Box(new Vector3((ax + bx) / 2, y - (thickness / 2), (az + bz) / 2), new Vector3(bx - ax, thickness, bz - az), Surface.Floor, solid);
            }
        }

        if (hole is not { } h)
        {
            Slab(x0, x1, z0, z1);
            return;
        }

        // Four slabs round the hole.
        Slab(x0, x1, z0, h.Z0);
        Slab(x0, x1, h.Z1, z1);
        Slab(x0, h.X0, h.Z0, h.Z1);
        Slab(h.X1, x1, h.Z0, h.Z1);
    }

    /// <summary>A straight flight of steps rising along +Z or -Z from a start point, each step a solid block down to the floor.</summary>
    public void Stairs(Vector3 foot, float width, float rise, int steps, float tread, float directionZ)
    {
        var stepRise = rise / steps;
        for (var i = 0; i < steps; i++)
        {
            var top = (i + 1) * stepRise;
            var z = foot.Z + (directionZ * ((i + 0.5f) * tread));
            Box(new Vector3(foot.X, foot.Y + (top / 2), z), new Vector3(width, top, tread), i % 2 == 0 ? Surface.Timber : Surface.DarkTimber);
        }

        Stairways.Add(new StairPart(foot, new Vector3(foot.X, foot.Y + rise, foot.Z + (directionZ * steps * tread)), width, steps));
    }

    /// <summary>
    /// A ladder against a plane: two rails and rungs every 0.3 m (none of them solid, so a climber passes
    /// them), facing <paramref name="facing"/> (a climber looks that way while climbing).
    /// </summary>
    public void Ladder(Vector3 foot, float height, Vector3 facing, Surface surface = Surface.DarkTimber)
    {
        var side = Vector3.Normalize(new Vector3(facing.Z, 0, -facing.X));
        var rail = new Vector3(0.06f, height, 0.06f);
        foreach (var s in new[] { -0.25f, 0.25f })
        {
            Box(foot + (side * s) + new Vector3(0, height / 2, 0), rail, surface, solid: false);
        }

        var rung = MathF.Abs(side.X) > 0.5f ? new Vector3(0.5f, 0.05f, 0.05f) : new Vector3(0.05f, 0.05f, 0.5f);
        for (var r = 0.3f; r < height - 0.05f; r += 0.3f)
        {
            Box(foot + new Vector3(0, r, 0), rung, surface, solid: false);
        }

        Ladders.Add(new LadderPart(foot, height, Vector3.Normalize(facing)));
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
        // Gable ends over the walls, in the walls' colour.
        Triangles.Add(new TrianglePart(new Vector3(-halfX, baseY, halfZ), new Vector3(halfX, baseY, halfZ), new Vector3(0, ridge, halfZ), Surface.Wall));
        Triangles.Add(new TrianglePart(new Vector3(halfX, baseY, -halfZ), new Vector3(-halfX, baseY, -halfZ), new Vector3(0, ridge, -halfZ), Surface.Wall));
    }

    /// <summary>A four-sided pyramid roof over a rectangle centred at (x, z).</summary>
    public void PyramidRoof(float x, float z, float baseY, float halfX, float halfZ, float height, float overhang = 0.3f)
    {
        var hx = halfX + overhang;
        var hz = halfZ + overhang;
        var y = baseY - (overhang * height / MathF.Max(halfX, halfZ));
        var apex = new Vector3(x, baseY + height, z);
        var a = new Vector3(x - hx, y, z - hz);
        var b = new Vector3(x - hx, y, z + hz);
        var c = new Vector3(x + hx, y, z + hz);
        var d = new Vector3(x + hx, y, z - hz);
        Triangles.Add(new TrianglePart(a, b, apex, Surface.Roof));
        Triangles.Add(new TrianglePart(b, c, apex, Surface.Roof));
        Triangles.Add(new TrianglePart(c, d, apex, Surface.Roof));
        Triangles.Add(new TrianglePart(d, a, apex, Surface.Roof));
    }
}
