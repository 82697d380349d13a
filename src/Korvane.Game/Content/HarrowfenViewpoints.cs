namespace Korvane.Game;

/// <summary>
/// Named places to look at Harrowfen from: in the village square, at a farm's gate, on a hilltop above the
/// village, in the thickest of the woods, on the lake shore, on the river bank by the bridge, inside a house, high above the map and under
/// the lake's surface. The level's camera starts at <see cref="Hill"/>; the
/// level viewer and the frame-rate benchmark visit them all.
/// </summary>
public static class HarrowfenViewpoints
{
    public const string Village = "village";
    public const string Farm = "farm";
    public const string Hill = "hill";
    public const string Lake = "lake";
    public const string Woods = "woods";
    public const string Bridge = "bridge";
    public const string Interior = "interior";
    public const string Air = "air";
    public const string Underwater = "underwater";

    /// <summary>Eye height of a standing person.</summary>
    private const float Eye = 1.7f;

    public static IReadOnlyList<string> Names { get; } = [Village, Farm, Hill, Woods, Lake, Bridge, Interior, Air, Underwater];

    /// <summary>Where a viewpoint is and which way it looks; an unknown name gives the air view.</summary>
    public static (Vector3 Position, Quaternion Rotation) Get(string name, HarrowfenLayout layout)
    {
        var t = layout.Terrain;
        Vector3 OnGround(Vector2 p, float above) => new(p.X, t.Height(p.X, p.Y) + above, p.Y);
        (Vector3, Quaternion) Look(Vector3 from, Vector3 at) => (from, MathUtil.LookRotation(at - from, Vector3.UnitY));

        switch (name)
        {
            case Village:
                {
                    // From the crossroads across the square to the chapel.
                    var into = Vector2.Normalize(layout.Square - t.Village);
                    return Look(OnGround(t.Village - (into * 8f) + (new Vector2(into.Y, -into.X) * 4f), Eye), OnGround(layout.Square + (into * 19f), 5f));
                }

            case Farm when layout.Farms.Count > 0:
                {
                    // From outside the gate of the first farm towards its barn.
                    var farm = layout.Farms[0];
                    var from = farm.Centre + HarrowfenLayout.Turn(new Vector2(-10f, 40f), farm.Yaw);
                    var barn = farm.Centre + HarrowfenLayout.Turn(new Vector2(15f, -2f), farm.Yaw);
                    return Look(OnGround(from, Eye), OnGround(barn, 3f));
                }

            case Hill:
                {
                    // High ground 150 to 420 m from the village with a clear view down to it.
                    var best = t.Village + new Vector2(0, 200);
                    var bestScore = float.MinValue;
                    for (var a = 0; a < 36; a++)
                    {
                        for (var r = 150f; r <= 420f; r += 30f)
                        {
                            var p = t.Village + HarrowfenLayout.Turn(new Vector2(0, r), a * 10f);
                            if (MathF.Abs(p.X) > HarrowfenTerrain.Half - 20 || MathF.Abs(p.Y) > HarrowfenTerrain.Half - 20)
                            {
                                continue;
                            }

                            var score = t.Height(p.X, p.Y) - (3f * TreesAlong(layout, p, t.Village, 80f, 5f)) - (20f * TreesAlong(layout, p, t.Village, 4f, 4f));
                            if (score > bestScore)
                            {
                                bestScore = score;
                                best = p;
                            }
                        }
                    }

                    return Look(OnGround(best, 3f), OnGround(t.Village, 0f));
                }

            case Lake:
                {
                    // On the shore across from the river's mouth, where no tree stands in the way, looking over the water.
                    var mouth = t.River[^2];
                    var away = Vector2.Normalize(t.Lake - mouth);
                    var shore = t.Lake + (away * t.LakeRadius);
                    for (var k = 0; k < 90; k++)
                    {
                        var turn = (k % 2 == 0 ? 1 : -1) * (k / 2) * 4f;
                        var dir = HarrowfenLayout.Turn(away, turn);
                        var edge = t.Lake + (dir * t.LakeShoreRadius(t.Lake + (dir * t.LakeRadius)) * 1.2f);
                        if (!t.IsUnderWater(edge.X, edge.Y) && TreesAlong(layout, edge - (dir * 6f), t.Lake, 40f, 6f) == 0)
                        {
                            shore = edge;
                            break;
                        }
                    }

                    return Look(OnGround(shore, Eye + 2f), new Vector3(mouth.X, HarrowfenTerrain.WaterLevel, mouth.Y));
                }

            case Woods when layout.Trees.Count > 0:
                {
                    // Beside the tree with the most others within 25 m, looking on through the trunks the way most of them stand.
                    var best = layout.Trees[0].Position;
                    var most = -1;
                    for (var i = 0; i < layout.Trees.Count; i += 7)
                    {
                        var p = layout.Trees[i].Position;
                        var n = layout.Trees.Count(o => Vector3.DistanceSquared(o.Position, p) < 25f * 25f);
                        if (n > most)
                        {
                            most = n;
                            best = p;
                        }
                    }

                    var centre = Vector2.Zero;
                    foreach (var o in layout.Trees.Where(o => Vector3.DistanceSquared(o.Position, best) < 25f * 25f))
                    {
                        centre += new Vector2(o.Position.X, o.Position.Z);
                    }

                    centre /= most;
                    var at = new Vector2(best.X, best.Z);
                    var on = centre - at;
                    on = on.LengthSquared() > 0.01f ? Vector2.Normalize(on) : Vector2.UnitY;
                    var from = at - (on * 2.5f) + (new Vector2(on.Y, -on.X) * 1.5f);
                    return Look(OnGround(from, Eye), OnGround(from + (on * 30f), Eye));
                }

            case Underwater:
                {
                    // Three metres down in the lake, a third of the way out from its middle, looking up the slope of
                    // its bed towards the shore, where the river comes in.
                    var mouth = t.River[^2];
                    var toward = Vector2.Normalize(mouth - t.Lake);
                    var at = t.Lake + (toward * t.LakeRadius * 0.35f);
                    var from = new Vector3(at.X, HarrowfenTerrain.WaterLevel - 3f, at.Y);
                    return Look(from, new Vector3(mouth.X, HarrowfenTerrain.WaterLevel + 4f, mouth.Y));
                }

            case Interior when layout.Buildings.Any(b => b.Kind == BuildingKind.House):
                {
                    // Just inside a house's front door, looking at the stairs.
                    var house = layout.Buildings.First(b => b.Kind == BuildingKind.House);
                    var design = layout.Design(BuildingKind.House);
                    var turn = MathUtil.Euler(0, house.Yaw, 0);
                    Vector3 World(Vector3 local) => house.Position + Vector3.Transform(local, turn);
                    var door = design.Doors.First(d => d.Outward.Z > 0.5f);
                    var stairs = design.Stairways[0];
                    return Look(World(door.Sill - (door.Outward * 0.4f) + new Vector3(1.2f, Eye + 0.1f, 0)), World(((stairs.Foot + stairs.Top) / 2) + new Vector3(0, 0.6f, 0)));
                }

            case Bridge when layout.Bridges.Count > 0:
                {
                    // Down on the river bank beside the bridge, looking up at it.
                    var b = layout.Bridges[0];
                    var mid = (b.From + b.To) / 2;
                    var along = Vector2.Normalize(new Vector2(b.To.X - b.From.X, b.To.Z - b.From.Z));
                    var (dr, at) = t.RiverPath.Nearest(new Vector2(mid.X, mid.Z));
                    var (_, downstream) = t.RiverPath.At((at * t.RiverPath.Length) + 22f);
                    var bank = new Vector2(mid.X, mid.Z) + (downstream * 22f) + (along * (HarrowfenTerrain.RiverHalfWidth(at) + 3f + dr));
                    return Look(OnGround(bank, Eye), mid);
                }

            default:
                return name == "sky" ? Look(new Vector3(0, 100, 0), new Vector3(0, 1000, 1)) : Look(new Vector3(-120, 380, -600), new Vector3(0, 30, 40));
        }
    }

    /// <summary>Trees standing within <paramref name="width"/> of the first <paramref name="length"/> metres of the way from one point towards another.</summary>
    private static int TreesAlong(HarrowfenLayout layout, Vector2 from, Vector2 towards, float length, float width)
    {
        var dir = Vector2.Normalize(towards - from);
        var count = 0;
        foreach (var tree in layout.Trees)
        {
            var d = new Vector2(tree.Position.X, tree.Position.Z) - from;
            var along = Vector2.Dot(d, dir);
            if (along > -width && along < length && MathF.Abs((d.X * dir.Y) - (d.Y * dir.X)) < width)
            {
                count++;
            }
        }

        return count;
    }
}
