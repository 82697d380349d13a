namespace Korvane.Game;

/// <summary>The designs of Harrowfen's buildings. Every door is 1.2 m wide and 2.2 m high; storeys are 3 m.</summary>
public static class BuildingDesigns
{
    public const float Storey = 3f;
    public const float DoorWidth = 1.2f;
    public const float DoorHeight = 2.2f;

    public static BuildingDesign For(BuildingKind kind) => kind switch
    {
        BuildingKind.House => TwoStorey(8, 10, Surface.Plaster),
        BuildingKind.Farmhouse => TwoStorey(10, 12, Surface.Plaster),
        BuildingKind.Cottage => Cottage(),
        BuildingKind.Barn => Barn(),
        BuildingKind.Shed => Shed(),
        BuildingKind.WaterTower => WaterTower(),
        _ => Shed(),
    };

    private static Opening Door(float along) => new(along, DoorWidth, 0, DoorHeight);

    private static Opening Window(float along, float width = 1.1f) => new(along, width, 1.0f, 2.1f);

    /// <summary>Four walls of a storey round a rectangle centred on the origin, with the given openings per side.</summary>
    private static void Storey4(BuildingDesign d, float y, float w, float depth, Surface s, Opening[] front, Opening[] back, Opening[] left, Opening[] right)
    {
        var hx = w / 2;
        var hz = depth / 2;
        d.StraightWall(new Vector3(-hx, y, hz), new Vector3(hx, y, hz), Storey, s, front);
        d.StraightWall(new Vector3(-hx, y, -hz), new Vector3(hx, y, -hz), Storey, s, back);
        d.StraightWall(new Vector3(-hx, y, -hz + BuildingDesign.Wall), new Vector3(-hx, y, hz - BuildingDesign.Wall), Storey, s, left);
        d.StraightWall(new Vector3(hx, y, -hz + BuildingDesign.Wall), new Vector3(hx, y, hz - BuildingDesign.Wall), Storey, s, right);
        // Corner posts in timber read well from afar.
        foreach (var (px, pz) in new[] { (-hx, -hz), (hx, -hz), (-hx, hz), (hx, hz) })
        {
            d.Box(new Vector3(px, y + (Storey / 2), pz), new Vector3(0.35f, Storey, 0.35f), Surface.DarkTimber, solid: false);
        }
    }

    /// <summary>A two-storey house: front door, stairs along the left wall, an upper floor with windows.</summary>
    private static BuildingDesign TwoStorey(float w, float depth, Surface walls)
    {
        var d = new BuildingDesign { HalfExtents = new Vector2((w / 2) + 0.5f, (depth / 2) + 0.5f) };
        var hx = w / 2;
        var hz = depth / 2;
        // Foundation: a low plinth the door sill sits on.
        d.Box(new Vector3(0, -0.15f, 0), new Vector3(w + 0.3f, 0.5f, depth + 0.3f), Surface.Stone);
        d.Floor(0.1f, -hx, hx, -hz, hz, 0.2f);
        var lenZ = depth - (2 * BuildingDesign.Wall);
        Storey4(d, 0.1f, w, depth, walls,
            front: [Door(w * 0.5f), Window(w * 0.2f), Window(w * 0.8f)],
            back: [Window(w * 0.3f), Window(w * 0.7f)],
            left: [Window(lenZ * 0.75f)],
            right: [Window(lenZ * 0.3f), Window(lenZ * 0.7f)]);
        // Stairs against the left wall, climbing towards the back, and the hole above them.
        const int steps = 12;
        var tread = 0.32f;
        var stairX = -hx + BuildingDesign.Wall + 0.55f;
        var footZ = hz - 1.6f;
        d.Stairs(new Vector3(stairX, 0.1f, footZ), 1.0f, Storey, steps, tread, -1f);
        var holeZ0 = footZ - (steps * tread) - 0.1f;
        var upper = 0.1f + Storey;
        d.Floor(upper, -hx + BuildingDesign.Wall, hx - BuildingDesign.Wall, -hz + BuildingDesign.Wall, hz - BuildingDesign.Wall, 0.2f,
            (-hx + BuildingDesign.Wall, stairX + 0.55f, holeZ0, footZ - 0.6f));
        // A rail along the stairwell so nobody walks off the upper floor by mistake.
        d.Box(new Vector3(stairX + 0.6f, upper + 0.5f, (holeZ0 + footZ - 0.6f) / 2), new Vector3(0.08f, 1f, footZ - 0.6f - holeZ0), Surface.DarkTimber);
        Storey4(d, upper, w, depth, walls,
            front: [Window(w * 0.25f), Window(w * 0.75f)],
            back: [Window(w * 0.5f)],
            left: [],
            right: [Window(lenZ * 0.5f)]);
        d.GableRoof(upper + Storey, hx, hz, 2.4f);
        d.LootPoints.Add(new Vector3(hx - 1.2f, 0.25f, 0));
        d.LootPoints.Add(new Vector3(0, 0.25f, -hz + 1.2f));
        d.LootPoints.Add(new Vector3(hx - 1.5f, upper + 0.15f, -hz + 1.5f));
        d.LootPoints.Add(new Vector3(0, upper + 0.15f, hz - 1.5f));
        return d;
    }

    private static BuildingDesign Cottage()
    {
        const float w = 6;
        const float depth = 7;
        var d = new BuildingDesign { HalfExtents = new Vector2(3.5f, 4f) };
        d.Box(new Vector3(0, -0.15f, 0), new Vector3(w + 0.3f, 0.5f, depth + 0.3f), Surface.Stone);
        d.Floor(0.1f, -w / 2, w / 2, -depth / 2, depth / 2, 0.2f);
        var lenZ = depth - (2 * BuildingDesign.Wall);
        Storey4(d, 0.1f, w, depth, Surface.Plaster,
            front: [Door(w * 0.35f), Window(w * 0.75f)],
            back: [Window(w * 0.5f)],
            left: [Window(lenZ * 0.5f)],
            right: [Window(lenZ * 0.5f)]);
        d.GableRoof(0.1f + Storey, w / 2, depth / 2, 2.2f);
        d.LootPoints.Add(new Vector3(1.5f, 0.25f, -2f));
        d.LootPoints.Add(new Vector3(-1.8f, 0.25f, 1.5f));
        return d;
    }

    /// <summary>A tall timber barn with a wide door and a loft over its back half, reached by a ladder.</summary>
    private static BuildingDesign Barn()
    {
        const float w = 10;
        const float depth = 16;
        const float h = 6.5f;
        var d = new BuildingDesign { HalfExtents = new Vector2(5.5f, 8.5f) };
        var hx = w / 2;
        var hz = depth / 2;
        d.Floor(0.05f, -hx, hx, -hz, hz, 0.1f);
        d.StraightWall(new Vector3(-hx, 0, hz), new Vector3(hx, 0, hz), h, Surface.Timber, new Opening(w / 2, 4f, 0, 4f));
        d.StraightWall(new Vector3(-hx, 0, -hz), new Vector3(hx, 0, -hz), h, Surface.Timber, new Opening(w / 2, 1.2f, 0, 2.2f));
        d.StraightWall(new Vector3(-hx, 0, -hz + BuildingDesign.Wall), new Vector3(-hx, 0, hz - BuildingDesign.Wall), h, Surface.Timber, new Opening(depth * 0.3f, 1.2f, 3.8f, 4.8f));
        d.StraightWall(new Vector3(hx, 0, -hz + BuildingDesign.Wall), new Vector3(hx, 0, hz - BuildingDesign.Wall), h, Surface.Timber, new Opening(depth * 0.7f, 1.2f, 3.8f, 4.8f));
        const float loft = 3.5f;
        d.Floor(loft, -hx + BuildingDesign.Wall, hx - BuildingDesign.Wall, -hz + BuildingDesign.Wall, -1f, 0.2f);
        d.Box(new Vector3(0, loft + 0.5f, -1f), new Vector3(w - 2.5f, 1f, 0.1f), Surface.DarkTimber);
        // The ladder up to the loft's open edge.
        d.Ladders.Add(new LadderPart(new Vector3(hx - 1.2f, 0.05f, -0.6f), loft + 0.4f, -Vector3.UnitZ));
        d.Box(new Vector3(hx - 1.45f, (loft + 0.4f) / 2, -0.75f), new Vector3(0.08f, loft + 0.4f, 0.08f), Surface.DarkTimber, solid: false);
        d.Box(new Vector3(hx - 0.95f, (loft + 0.4f) / 2, -0.75f), new Vector3(0.08f, loft + 0.4f, 0.08f), Surface.DarkTimber, solid: false);
        for (var r = 0.3f; r < loft + 0.3f; r += 0.35f)
        {
            d.Box(new Vector3(hx - 1.2f, r, -0.75f), new Vector3(0.5f, 0.05f, 0.05f), Surface.DarkTimber, solid: false);
        }

        d.GableRoof(h, hx, hz, 3.2f, 0.5f);
        d.LootPoints.Add(new Vector3(-3f, 0.15f, 4f));
        d.LootPoints.Add(new Vector3(2f, loft + 0.15f, -5f));
        d.LootPoints.Add(new Vector3(-3f, loft + 0.15f, -6f));
        return d;
    }

    private static BuildingDesign Shed()
    {
        var d = new BuildingDesign { HalfExtents = new Vector2(2f, 2.5f) };
        d.Floor(0.05f, -1.5f, 1.5f, -2f, 2f, 0.1f);
        Storey4(d, 0, 3, 4, Surface.Timber, front: [Door(1.5f)], back: [], left: [], right: [Window(1.75f, 0.8f)]);
        d.GableRoof(Storey, 1.5f, 2f, 1.2f, 0.3f);
        d.LootPoints.Add(new Vector3(0.6f, 0.15f, -1.2f));
        return d;
    }

    /// <summary>A water tower: four legs, a tank on a platform, a ladder up the front leg.</summary>
    private static BuildingDesign WaterTower()
    {
        var d = new BuildingDesign { HalfExtents = new Vector2(3f, 3f) };
        const float top = 9f;
        foreach (var (x, z) in new[] { (-1.8f, -1.8f), (1.8f, -1.8f), (-1.8f, 1.8f), (1.8f, 1.8f) })
        {
            d.Box(new Vector3(x, top / 2, z), new Vector3(0.3f, top, 0.3f), Surface.DarkTimber);
        }

        d.Box(new Vector3(0, top + 0.1f, 0), new Vector3(4.6f, 0.2f, 4.6f), Surface.Timber);
        d.Box(new Vector3(0, top + 1.6f, 0), new Vector3(3.2f, 2.8f, 3.2f), Surface.Metal);
        d.Box(new Vector3(0, top + 0.7f, 2.25f), new Vector3(4.6f, 0.9f, 0.08f), Surface.DarkTimber);
        d.Ladders.Add(new LadderPart(new Vector3(0, 0, 2.6f), top + 0.3f, -Vector3.UnitZ));
        for (var r = 0.3f; r < top; r += 0.35f)
        {
            d.Box(new Vector3(0, r, 2.45f), new Vector3(0.5f, 0.05f, 0.05f), Surface.Metal, solid: false);
        }

        d.Box(new Vector3(-0.25f, top / 2, 2.45f), new Vector3(0.06f, top, 0.06f), Surface.Metal, solid: false);
        d.Box(new Vector3(0.25f, top / 2, 2.45f), new Vector3(0.06f, top, 0.06f), Surface.Metal, solid: false);
        d.LootPoints.Add(new Vector3(1.2f, top + 0.3f, 1.2f));
        return d;
    }
}
