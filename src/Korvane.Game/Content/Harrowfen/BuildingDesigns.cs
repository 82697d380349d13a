namespace Korvane.Game;

/// <summary>
/// The designs of Harrowfen's buildings and their colour schemes. Every house door is 1.2 m wide and 2.2 m
/// high; storeys are 3 m; floors stand 0.1 m above the ground the building is set on.
/// </summary>
public static class BuildingDesigns
{
    public const float Storey = 3f;
    public const float DoorWidth = 1.2f;
    public const float DoorHeight = 2.2f;

    /// <summary>Height of the ground floor above the building's origin.</summary>
    public const float FloorLevel = 0.1f;

    private const float T = BuildingDesign.WallThickness;

    public static BuildingDesign For(BuildingKind kind) => kind switch
    {
        BuildingKind.House => TwoStorey(8, 10, porch: false),
        BuildingKind.Farmhouse => TwoStorey(10, 12, porch: true),
        BuildingKind.Cottage => Cottage(),
        BuildingKind.Barn => Barn(),
        BuildingKind.Shed => Shed(),
        BuildingKind.WaterTower => WaterTower(),
        BuildingKind.Chapel => Chapel(),
        _ => Shed(),
    };

    /// <summary>How many colour schemes a kind has.</summary>
    public static int Variants(BuildingKind kind) => kind switch
    {
        BuildingKind.House or BuildingKind.Cottage => 3,
        BuildingKind.Farmhouse or BuildingKind.Barn or BuildingKind.Shed => 2,
        _ => 1,
    };

    /// <summary>The palette colour of a surface in a kind's colour scheme.</summary>
    public static Color ColorOf(BuildingKind kind, int variant, Surface surface)
    {
        var (wall, roof, trim) = Scheme(kind, variant);
        return surface switch
        {
            Surface.Wall => wall,
            Surface.Roof => roof,
            Surface.Trim => trim,
            Surface.Plaster => WorldPalette.Plaster,
            Surface.Timber or Surface.Floor => WorldPalette.Timber,
            Surface.DarkTimber or Surface.Door => WorldPalette.Bark,
            Surface.Stone => WorldPalette.Rock,
            Surface.Glass => WorldPalette.Cloth,
            Surface.Metal => WorldPalette.Metal,
            Surface.Hay => WorldPalette.DryGrass,
            _ => WorldPalette.Plaster,
        };
    }

    private static (Color Wall, Color Roof, Color Trim) Scheme(BuildingKind kind, int variant) => (kind, variant) switch
    {
        (BuildingKind.House, 1) or (BuildingKind.Cottage, 2) or (BuildingKind.Farmhouse, 1) => (WorldPalette.Timber, WorldPalette.Roof, WorldPalette.Bark),
        (BuildingKind.House, 2) or (BuildingKind.Cottage, 1) => (WorldPalette.Plaster, WorldPalette.Bark, WorldPalette.Bark),
        (BuildingKind.Barn, 0) => (WorldPalette.Roof, WorldPalette.Metal, WorldPalette.Plaster),
        (BuildingKind.Barn, _) => (WorldPalette.Timber, WorldPalette.Bark, WorldPalette.Bark),
        (BuildingKind.Shed, 0) or (BuildingKind.WaterTower, _) => (WorldPalette.Timber, WorldPalette.Metal, WorldPalette.Bark),
        (BuildingKind.Shed, _) => (WorldPalette.Timber, WorldPalette.Bark, WorldPalette.Bark),
        (BuildingKind.Chapel, _) => (WorldPalette.Plaster, WorldPalette.Metal, WorldPalette.Rock),
        _ => (WorldPalette.Plaster, WorldPalette.Roof, WorldPalette.Bark),
    };

    private static Opening Door(float along, float width = DoorWidth, float height = DoorHeight) => new(along, width, 0, height);

    private static Opening Window(float along, float width = 1.1f) => new(along, width, 1.0f, 2.1f);

    /// <summary>A stone base under the whole footprint whose top is the ground floor; it reaches well into the ground.</summary>
    private static void Foundation(BuildingDesign d, float w, float depth, float top = FloorLevel)
    {
        d.Box(new Vector3(0, top - 0.65f, 0), new Vector3(w + 0.3f, 1.3f, depth + 0.3f), Surface.Stone);
        // The boards, drawn a little above the stone they lie on.
        d.Floor(top + 0.02f, (-w / 2) + (T / 2), (w / 2) - (T / 2), (-depth / 2) + (T / 2), (depth / 2) - (T / 2), 0.04f, solid: false);
    }

    /// <summary>Four walls of a storey round a rectangle centred on the origin, with the given openings per side.</summary>
    private static void Storey4(BuildingDesign d, float y, float w, float depth, float height, Opening[] front, Opening[] back, Opening[] left, Opening[] right)
    {
        var hx = w / 2;
        var hz = depth / 2;
        d.StraightWall(new Vector3(-hx, y, hz), new Vector3(hx, y, hz), height, Surface.Wall, front);
        d.StraightWall(new Vector3(-hx, y, -hz), new Vector3(hx, y, -hz), height, Surface.Wall, back);
        d.StraightWall(new Vector3(-hx, y, -hz + T), new Vector3(-hx, y, hz - T), height, Surface.Wall, left);
        d.StraightWall(new Vector3(hx, y, -hz + T), new Vector3(hx, y, hz - T), height, Surface.Wall, right);
        // Corner posts read well from afar.
        foreach (var (px, pz) in new[] { (-hx, -hz), (hx, -hz), (-hx, hz), (hx, hz) })
        {
            d.Box(new Vector3(px, y + (height / 2), pz), new Vector3(0.35f, height, 0.35f), Surface.Trim, solid: false);
        }
    }

    /// <summary>A band of timber round the outside of the walls at one height.</summary>
    private static void Band(BuildingDesign d, float y, float w, float depth)
    {
        var hx = w / 2;
        var hz = depth / 2;
        var o = (T / 2) + 0.04f;
        d.Box(new Vector3(0, y, hz + o), new Vector3(w, 0.24f, 0.08f), Surface.Trim, solid: false);
        d.Box(new Vector3(0, y, -hz - o), new Vector3(w, 0.24f, 0.08f), Surface.Trim, solid: false);
        d.Box(new Vector3(-hx - o, y, 0), new Vector3(0.08f, 0.24f, depth), Surface.Trim, solid: false);
        d.Box(new Vector3(hx + o, y, 0), new Vector3(0.08f, 0.24f, depth), Surface.Trim, solid: false);
    }

    /// <summary>
    /// A two-storey house: front door, stairs along the left wall climbing to the back, an upper floor with
    /// a railed stairwell, windows all round and a chimney. A farmhouse has a porch over its door.
    /// </summary>
    private static BuildingDesign TwoStorey(float w, float depth, bool porch)
    {
        var d = new BuildingDesign { HalfExtents = new Vector2((w / 2) + 0.5f, (depth / 2) + (porch ? 2.2f : 0.5f)) };
        var hx = w / 2;
        var hz = depth / 2;
        Foundation(d, w, depth);
        var lenZ = depth - (2 * T);
        Storey4(d, FloorLevel, w, depth, Storey,
            front: [Door(w * 0.5f), Window(w * 0.2f), Window(w * 0.8f)],
            back: [Window(w * 0.3f), Window(w * 0.7f)],
            left: [Window(lenZ * 0.8f)],
            right: [Window(lenZ * 0.3f), Window(lenZ * 0.7f)]);

        // Stairs against the left wall, climbing towards the back, and the stairwell above them.
        // Deep treads and a wide flight keep it walkable for the navigation surface as well as for a character.
        const int steps = 12;
        const float tread = 0.4f;
        const float width = 1.4f;
        var stairX = -hx + (T / 2) + 0.05f + (width / 2);
        var footZ = hz - (T / 2) - 1.3f;
        d.Stairs(new Vector3(stairX, FloorLevel, footZ), width, Storey, steps, tread, -1f);
        var topZ = footZ - (steps * tread);
        var upper = FloorLevel + Storey;
        var wellX = stairX + (width / 2);
        var wellZ = footZ - 0.8f;
        d.Floor(upper, -hx + (T / 2), hx - (T / 2), -hz + (T / 2), hz - (T / 2), 0.2f, (-hx + (T / 2), wellX, topZ, wellZ));
        // Rails along the stairwell's open sides so nobody walks off the upper floor into it.
        d.Box(new Vector3(wellX + 0.04f, upper + 0.5f, (topZ + wellZ) / 2), new Vector3(0.08f, 1f, wellZ - topZ), Surface.Trim);
        d.Box(new Vector3((-hx + (T / 2) + wellX) / 2, upper + 0.5f, wellZ + 0.04f), new Vector3(wellX + hx - (T / 2), 1f, 0.08f), Surface.Trim);
        Storey4(d, upper, w, depth, Storey,
            front: [Window(w * 0.25f), Window(w * 0.75f)],
            back: [Window(w * 0.5f)],
            left: [Window(lenZ * 0.25f)],
            right: [Window(lenZ * 0.5f)]);
        Band(d, upper, w, depth);
        var roofBase = upper + Storey;
        d.GableRoof(roofBase, hx, hz, 2.6f);
        d.Box(new Vector3(hx * 0.45f, roofBase + 2.0f, -hz * 0.35f), new Vector3(0.7f, 2.6f, 0.7f), Surface.Stone, solid: false);

        if (porch)
        {
            d.Box(new Vector3(0, FloorLevel - 0.3f, hz + 0.95f), new Vector3(3.2f, 0.6f, 1.6f), Surface.Stone);
            foreach (var x in new[] { -1.4f, 1.4f })
            {
                d.Box(new Vector3(x, FloorLevel + 1.35f, hz + 1.6f), new Vector3(0.15f, 2.7f, 0.15f), Surface.Trim, solid: false);
            }

            d.Box(new Vector3(0, FloorLevel + 2.76f, hz + 1.0f), new Vector3(3.6f, 0.12f, 2.0f), Surface.Roof);
        }

        d.LootPoints.Add(new Vector3(hx - 1.2f, FloorLevel + 0.15f, 0));
        d.LootPoints.Add(new Vector3(0.5f, FloorLevel + 0.15f, -hz + 1.2f));
        d.LootPoints.Add(new Vector3(hx - 1.5f, upper + 0.15f, -hz + 1.5f));
        d.LootPoints.Add(new Vector3(0.5f, upper + 0.15f, hz - 1.5f));
        return d;
    }

    private static BuildingDesign Cottage()
    {
        const float w = 6;
        const float depth = 7;
        var d = new BuildingDesign { HalfExtents = new Vector2(3.5f, 4f) };
        Foundation(d, w, depth);
        var lenZ = depth - (2 * T);
        Storey4(d, FloorLevel, w, depth, Storey,
            front: [Door(w * 0.35f), Window(w * 0.75f)],
            back: [Window(w * 0.5f)],
            left: [Window(lenZ * 0.5f)],
            right: [Window(lenZ * 0.5f)]);
        var roofBase = FloorLevel + Storey;
        d.GableRoof(roofBase, w / 2, depth / 2, 2.2f);
        d.Box(new Vector3(-w * 0.22f, roofBase + 1.7f, depth * 0.2f), new Vector3(0.6f, 2.2f, 0.6f), Surface.Stone, solid: false);
        d.LootPoints.Add(new Vector3(1.5f, FloorLevel + 0.15f, -2f));
        d.LootPoints.Add(new Vector3(-1.8f, FloorLevel + 0.15f, 1.5f));
        return d;
    }

    /// <summary>A tall barn with a wide door, hay windows, and a loft over its back half reached by a ladder.</summary>
    private static BuildingDesign Barn()
    {
        const float w = 10;
        const float depth = 16;
        const float h = 6.5f;
        const float floor = 0.05f;
        const float loft = 3.5f;
        var d = new BuildingDesign { HalfExtents = new Vector2(5.5f, 8.5f) };
        var hx = w / 2;
        var hz = depth / 2;
        Foundation(d, w, depth, floor);
        var lenZ = depth - (2 * T);
        Storey4(d, floor, w, depth, h,
            front: [Door(w / 2, 4f, 4f)],
            back: [Door(w / 2)],
            left: [new Opening(lenZ * 0.3f, 1.2f, 3.8f, 4.8f)],
            right: [new Opening(lenZ * 0.7f, 1.2f, 3.8f, 4.8f)]);
        d.Floor(loft, -hx + (T / 2), hx - (T / 2), -hz + (T / 2), -1f, 0.2f);
        // The loft's rail stops short of the ladder, which leans at its edge near the right wall.
        d.Box(new Vector3((-hx + (T / 2) + hx - 1.75f) / 2, loft + 0.5f, -1.04f), new Vector3(w - (T / 2) - 1.75f, 1f, 0.08f), Surface.Trim);
        d.Ladder(new Vector3(hx - 1.2f, floor, -0.8f), loft - floor + 1.1f, -Vector3.UnitZ);
        // Hay stacked on the floor and in the loft.
        d.Box(new Vector3(-3f, floor + 0.6f, 4.5f), new Vector3(2.4f, 1.2f, 1.6f), Surface.Hay);
        d.Box(new Vector3(-3.4f, floor + 1.8f, 4.6f), new Vector3(1.2f, 1.2f, 1.4f), Surface.Hay);
        d.Box(new Vector3(1.5f, loft + 0.6f, -6f), new Vector3(2.4f, 1.2f, 1.6f), Surface.Hay);
        d.GableRoof(floor + h, hx, hz, 3.4f, 0.5f);
        d.LootPoints.Add(new Vector3(-3f, floor + 0.15f, 1f));
        d.LootPoints.Add(new Vector3(2f, loft + 0.15f, -4f));
        d.LootPoints.Add(new Vector3(-3f, loft + 0.15f, -6f));
        return d;
    }

    private static BuildingDesign Shed()
    {
        const float floor = 0.05f;
        var d = new BuildingDesign { HalfExtents = new Vector2(2f, 2.5f) };
        Foundation(d, 3, 4, floor);
        Storey4(d, floor, 3, 4, 2.6f, front: [Door(1.5f)], back: [], left: [], right: [Window(1.75f, 0.8f)]);
        d.GableRoof(floor + 2.6f, 1.5f, 2f, 1.2f, 0.3f);
        d.LootPoints.Add(new Vector3(0.6f, floor + 0.15f, -1.2f));
        return d;
    }

    /// <summary>A water tower: four legs, a railed platform round a tank, a ladder up the front.</summary>
    private static BuildingDesign WaterTower()
    {
        var d = new BuildingDesign { HalfExtents = new Vector2(3.2f, 3.5f) };
        const float top = 9.2f;
        const float half = 2.6f;
        foreach (var (x, z) in new[] { (-2f, -2f), (2f, -2f), (-2f, 2f), (2f, 2f) })
        {
            d.Box(new Vector3(x, (top - 0.2f) / 2, z), new Vector3(0.3f, top - 0.2f, 0.3f), Surface.Trim);
        }

        foreach (var y in new[] { 3f, 6f })
        {
            d.Box(new Vector3(0, y, -2f), new Vector3(4f, 0.15f, 0.12f), Surface.Trim, solid: false);
            d.Box(new Vector3(0, y, 2f), new Vector3(4f, 0.15f, 0.12f), Surface.Trim, solid: false);
            d.Box(new Vector3(-2f, y, 0), new Vector3(0.12f, 0.15f, 4f), Surface.Trim, solid: false);
            d.Box(new Vector3(2f, y, 0), new Vector3(0.12f, 0.15f, 4f), Surface.Trim, solid: false);
        }

        d.Box(new Vector3(0, top - 0.1f, 0), new Vector3(2 * half, 0.2f, 2 * half), Surface.Timber);
        d.Box(new Vector3(0, top + 1.4f, 0), new Vector3(3f, 2.8f, 3f), Surface.Wall);
        d.Box(new Vector3(0, top + 0.9f, 0), new Vector3(3.1f, 0.12f, 3.1f), Surface.Metal, solid: false);
        d.Box(new Vector3(0, top + 2.0f, 0), new Vector3(3.1f, 0.12f, 3.1f), Surface.Metal, solid: false);
        d.PyramidRoof(0, 0, top + 2.8f, 1.5f, 1.5f, 1.4f, 0.15f);

        // Railings round the platform, open where the ladder arrives.
        const float rail = 0.08f;
        var railY = top + 0.5f;
        d.Box(new Vector3(0, railY, -half + (rail / 2)), new Vector3(2 * half, 1f, rail), Surface.Trim);
        d.Box(new Vector3(-half + (rail / 2), railY, 0), new Vector3(rail, 1f, 2 * half), Surface.Trim);
        d.Box(new Vector3(half - (rail / 2), railY, 0), new Vector3(rail, 1f, 2 * half), Surface.Trim);
        var gap = 0.45f;
        d.Box(new Vector3(-(half + gap) / 2, railY, half - (rail / 2)), new Vector3(half - gap, 1f, rail), Surface.Trim);
        d.Box(new Vector3((half + gap) / 2, railY, half - (rail / 2)), new Vector3(half - gap, 1f, rail), Surface.Trim);
        d.Ladder(new Vector3(0, 0, half + 0.15f), top + 1.1f, -Vector3.UnitZ, Surface.Metal);
        d.LootPoints.Add(new Vector3(1.8f, top + 0.15f, 1.8f));
        return d;
    }

    /// <summary>The chapel: a tall nave with pews and an altar, and a stone bell tower behind it.</summary>
    private static BuildingDesign Chapel()
    {
        const float w = 8;
        const float depth = 14;
        const float h = 5.5f;
        var d = new BuildingDesign { HalfExtents = new Vector2(4.6f, 11.2f) };
        var hx = w / 2;
        var hz = depth / 2;
        Foundation(d, w, depth);
        var lenZ = depth - (2 * T);
        Opening Tall(float along) => new(along, 1.0f, 1.6f, 4.2f);
        d.StraightWall(new Vector3(-hx, FloorLevel, hz), new Vector3(hx, FloorLevel, hz), h, Surface.Wall, Door(hx, 1.6f, 2.8f));
        d.Box(new Vector3(0, FloorLevel + 4.1f, hz + (T / 2) + 0.03f), new Vector3(1.1f, 1.1f, 0.06f), Surface.Glass, solid: false);
        d.StraightWall(new Vector3(-hx, FloorLevel, -hz), new Vector3(hx, FloorLevel, -hz), h, Surface.Wall);
        d.StraightWall(new Vector3(-hx, FloorLevel, -hz + T), new Vector3(-hx, FloorLevel, hz - T), h, Surface.Wall, Tall(lenZ * 0.2f), Tall(lenZ * 0.5f), Tall(lenZ * 0.8f));
        d.StraightWall(new Vector3(hx, FloorLevel, -hz + T), new Vector3(hx, FloorLevel, hz - T), h, Surface.Wall, Tall(lenZ * 0.2f), Tall(lenZ * 0.5f), Tall(lenZ * 0.8f));
        foreach (var (px, pz) in new[] { (-hx, -hz), (hx, -hz), (-hx, hz), (hx, hz) })
        {
            d.Box(new Vector3(px, FloorLevel + (h / 2), pz), new Vector3(0.45f, h, 0.45f), Surface.Trim, solid: false);
        }

        d.GableRoof(FloorLevel + h, hx, hz, 4.0f, 0.5f);

        // Pews either side of the aisle that runs from the door to the altar.
        for (var row = 0; row < 5; row++)
        {
            var z = 3.6f - (row * 1.45f);
            foreach (var x in new[] { -2.1f, 2.1f })
            {
                d.Box(new Vector3(x, FloorLevel + 0.22f, z), new Vector3(2.6f, 0.44f, 0.5f), Surface.Timber);
                d.Box(new Vector3(x, FloorLevel + 0.6f, z - 0.3f), new Vector3(2.6f, 0.5f, 0.08f), Surface.DarkTimber);
            }
        }

        d.Box(new Vector3(0, FloorLevel + 0.5f, -hz + 1.3f), new Vector3(2.0f, 1.0f, 0.9f), Surface.Stone);

        // The bell tower.
        const float side = 3.8f;
        var tz = -hz - (side / 2) + 0.1f;
        const float body = 12f;
        d.Box(new Vector3(0, (body - 0.4f) / 2, tz), new Vector3(side, body + 0.4f, side), Surface.Stone);
        foreach (var (px, pz) in new[] { (-1.55f, -1.55f), (1.55f, -1.55f), (-1.55f, 1.55f), (1.55f, 1.55f) })
        {
            d.Box(new Vector3(px, body + 1.3f, tz + pz), new Vector3(0.7f, 2.6f, 0.7f), Surface.Stone);
        }

        d.Box(new Vector3(0, body + 1.1f, tz), new Vector3(1.0f, 1.1f, 1.0f), Surface.Metal, solid: false);
        d.Box(new Vector3(0, body + 2.75f, tz), new Vector3(side + 0.4f, 0.3f, side + 0.4f), Surface.Stone);
        d.PyramidRoof(0, tz, body + 2.9f, side / 2, side / 2, 5.5f, 0.2f);
        d.LootPoints.Add(new Vector3(1.6f, FloorLevel + 0.15f, -hz + 1.4f));
        d.LootPoints.Add(new Vector3(-3.2f, FloorLevel + 0.15f, 5.5f));
        return d;
    }
}
