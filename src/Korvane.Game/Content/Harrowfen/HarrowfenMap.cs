/*
 * Paints a square picture of the level in layers, each over the one before: ground first, then
 * trees, roads and buildings, so a road shows through forest or water and a roof hides whatever
 * lies under it. Ground colours are computed once per pixel at its centre, while the later layers
 * start from world positions and mix into the pixel they fall in. Both directions must agree on
 * one mapping: columns grow with x, rows grow as z falls.
 */
namespace Korvane.Game;

/// <summary>
/// The minimap's picture of Harrowfen, worked out from the layout: the ground shaded by height and slope, the
/// lake and the river, forest a darker green, roads in earth and buildings as roof-red blocks.
/// </summary>
public static class HarrowfenMap
{
    /// <summary>Pixels along each side (4 m a pixel).</summary>
    public const int Resolution = 256;

    private static readonly UIColor Grass = UIColor.FromHex("#7FA650");
    private static readonly UIColor DryGrass = UIColor.FromHex("#B9B06A");
    private static readonly UIColor Rock = UIColor.FromHex("#8C8A86");
    private static readonly UIColor Water = UIColor.FromHex("#3F7FA6");
    private static readonly UIColor Forest = UIColor.FromHex("#4E7A3A");
    private static readonly UIColor Road = UIColor.FromHex("#8A6A4A");
    private static readonly UIColor Roof = UIColor.FromHex("#A2473A");

    public static MapPicture Create(HarrowfenLayout layout)
    {
        var terrain = layout.Terrain;
        const int N = Resolution;
        const float Step = HarrowfenTerrain.Size / N;
        var pixels = new UIColor[N * N];
        for (var row = 0; row < N; row++)
        {
            for (var col = 0; col < N; col++)
            {
                var (x, z) = World(col, row);
                pixels[(row * N) + col] = Ground(terrain, x, z, Step);
            }
        }

        // Trees sharing a pixel darken it step by step: one leaves 45% of the ground colour, two
        // about 20%.
        foreach (var tree in layout.Trees)
        {
            Blend(pixels, tree.Position.X, tree.Position.Z, Forest, 0.55f);
        }

        foreach (var road in terrain.Roads)
        {
            // Walks in half-pixel steps so that the painted line has no gaps.
            foreach (var (point, _, _) in road.Path.Walk(Step * 0.5f))
            {
                Blend(pixels, point.X, point.Y, Road, 0.85f);
            }
        }

        foreach (var building in layout.Buildings)
        {
            // Marks 3 by 3 pixels around the position, whatever the building's real size or
            // rotation.
            for (var dx = -1; dx <= 1; dx++)
            {
                for (var dz = -1; dz <= 1; dz++)
                {
                    Blend(pixels, building.Position.X + (dx * Step), building.Position.Z + (dz * Step), Roof, 1f);
                }
            }
        }

        return new MapPicture(N, N, pixels);
    }

    private static (float X, float Z) World(int col, int row)
    {
        const float Step = HarrowfenTerrain.Size / Resolution;
        return (-HarrowfenTerrain.Half + ((col + 0.5f) * Step), HarrowfenTerrain.Half - ((row + 0.5f) * Step));
    }

    private static UIColor Ground(HarrowfenTerrain terrain, float x, float z, float step)
    {
        if (terrain.IsUnderWater(x, z))
        {
            return Water;
        }

        var h = terrain.Height(x, z);
        // Compares with the neighbour one pixel up and left in the picture, so slopes facing that
        // corner come out lighter and those facing away darker.
        var rise = (h - terrain.Height(x - step, z + step)) / step;
        // Both ramps meet at DryGrass at height 40: 30 gives half Grass, 55 half Rock, 70 and
        // above pure Rock.
        var baseColor = h < 40 ? UIColor.Lerp(Grass, DryGrass, Math.Clamp((h - 20) / 20f, 0, 1))
            : UIColor.Lerp(DryGrass, Rock, Math.Clamp((h - 40) / 30f, 0, 1));
        var light = Math.Clamp(1f + (rise * 0.9f), 0.7f, 1.2f);
        return new UIColor(Shade(baseColor.R, light), Shade(baseColor.G, light), Shade(baseColor.B, light));
    }

    /// <summary>
    /// Clamps before the cast because light can reach 1.2, and 255 * 1.2 = 306 does not fit a byte.
    /// </summary>
    private static byte Shade(byte channel, float light) => (byte)Math.Clamp(channel * light, 0, 255);

    private static void Blend(UIColor[] pixels, float x, float z, UIColor color, float amount)
    {
        const float Step = HarrowfenTerrain.Size / Resolution;
        // Floor, not a bare cast, which would turn -0.5 into 0 and paint points just outside the
        // map onto its edge.
        var col = (int)MathF.Floor((x + HarrowfenTerrain.Half) / Step);
        var row = (int)MathF.Floor((HarrowfenTerrain.Half - z) / Step);
        if (col < 0 || row < 0 || col >= Resolution || row >= Resolution)
        {
            return;
        }

        var i = (row * Resolution) + col;
        pixels[i] = UIColor.Lerp(pixels[i], color, amount);
    }
}
