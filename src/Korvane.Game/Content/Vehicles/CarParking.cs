namespace Korvane.Game;

/// <summary>A car's place in a level: which kind stands there and where (on the ground).</summary>
public readonly record struct ParkedCar(CarDesign Design, Vector3 Position);

/// <summary>
/// Where Harrowfen's cars stand: a pick-up in each farmyard, cars at the roadside on the way out of the
/// village, and more along the roads through the valley. Every place is on dry, gentle ground
/// clear of buildings, trees and props; the same layout always gives the same places.
/// </summary>
public static class CarParking
{
    /// <summary>How many cars the valley has.</summary>
    public const int Count = 12;

    /// <summary>Places in a farmyard, in its own axes (the gate is toward +Z), tried in turn.</summary>
    private static readonly Vector2[] YardSpots = [new(3f, 10f), new(-4f, 13f), new(8f, 9f), new(0f, 15f), new(4f, 4f)];

    private const float BuildingClearance = 11f, TreeClearance = 3.5f, PropClearance = 4f, CarSpacing = 12f;

    public static IReadOnlyList<ParkedCar> Harrowfen(HarrowfenLayout layout)
    {
        var terrain = layout.Terrain;
        var cars = new List<ParkedCar>();
        foreach (var farm in layout.Farms)
        {
            foreach (var offset in YardSpots)
            {
                if (TryPark(layout, cars, CarDesigns.Pickup, farm.Centre + HarrowfenLayout.Turn(offset, farm.Yaw)))
                {
                    break;
                }
            }
        }

        // Along every road, at its edge: near the village first, then out in the valley.
        var roads = terrain.Roads;
        for (var pass = 0; pass < 2 && cars.Count < Count; pass++)
        {
            foreach (var road in roads)
            {
                foreach (var (p, dir, d) in road.Path.Walk(20f))
                {
                    if (cars.Count >= Count)
                    {
                        break;
                    }

                    var nearVillage = Vector2.Distance(p, terrain.Village) < terrain.VillageRadius + 40f;
                    if (nearVillage != (pass == 0) || d < 30f)
                    {
                        continue;
                    }

                    var side = new Vector2(dir.Y, -dir.X) * ((cars.Count % 2 == 0 ? 1f : -1f) * ((road.Width * 0.5f) + 1.6f));
                    var design = cars.Count % 3 == 2 ? CarDesigns.Pickup : CarDesigns.Hatchback;
                    if (TryPark(layout, cars, design, p + side) && pass == 0)
                    {
                        break;
                    }
                }
            }
        }

        return cars;
    }

    private static bool TryPark(HarrowfenLayout layout, List<ParkedCar> cars, CarDesign design, Vector2 p)
    {
        var terrain = layout.Terrain;
        if (MathF.Abs(p.X) > HarrowfenTerrain.Half - 30f || MathF.Abs(p.Y) > HarrowfenTerrain.Half - 30f
            || (terrain.WaterSurface(p.X, p.Y) is { } water && water > terrain.Height(p.X, p.Y) - 0.5f)
            || terrain.DistanceToRiver(p) < HarrowfenTerrain.RiverBank + 6f
            || terrain.Normal(p.X, p.Y, 2f).Y < 0.97f)
        {
            return false;
        }

        if (layout.Buildings.Any(b => Flat(b.Position, p) < BuildingClearance)
            || layout.Trees.Any(t => Flat(t.Position, p) < TreeClearance)
            || layout.Rocks.Any(r => Flat(r.Position, p) < TreeClearance + r.Scale)
            || layout.Props.Any(o => Flat(o.Position, p) < PropClearance)
            || layout.Bridges.Any(b => Flat(b.From, p) < 15f || Flat(b.To, p) < 15f)
            || cars.Any(c => Flat(c.Position, p) < CarSpacing))
        {
            return false;
        }

        cars.Add(new ParkedCar(design, new Vector3(p.X, terrain.Height(p.X, p.Y) + 0.05f, p.Y)));
        return true;
    }

    private static float Flat(Vector3 a, Vector2 b) => Vector2.Distance(new Vector2(a.X, a.Z), b);
}
