/*
 * Generates the menu's landscape from formulas and a fixed random seed, and sets up its light,
 * fog, sky and camera. Build samples Height into a height map, colours the terrain mesh through
 * Colour, and uses the same map to stand the house, trees, rocks and haystacks on the ground.
 * Woods, Pine and Farmhouse each merge their parts into one mesh. The scene objects hang under one
 * MenuWorld root, but the sky and fog go into the current render settings.
 */
namespace Korvane.Game;

/// <summary>
/// The world behind the main menu: a small valley at the end of the afternoon, with a lake, a farmhouse, pine
/// woods on the slopes and a slowly drifting camera. Built from a handful of merged meshes; nothing of it is
/// made headless, where nothing would draw it.
/// </summary>
internal static class MainMenuBackdrop
{
    private const float Size = 160f;
    private const int Cells = 80;
    private static readonly Vector3 HousePosition = new(10f, 0f, 26f);
    private static readonly Vector2 Lake = new(-4f, 46f);
    private const float LakeRadius = 17f;
    private static readonly Vector2 Field = new(24f, 12f);

    public static void Build()
    {
        // Returns before anything is made, so a headless run has no menu camera and keeps its
        // render settings unchanged.
        if (Application.isHeadless)
        {
            return;
        }

        var root = new SceneObject("MenuWorld");
        // 80 cells need 81 samples along each side. With cells of 2 and this origin, the ground
        // covers x from -80 to 80 and z from -40 to 120.
        var map = HeightMap.FromFunction(Cells + 1, Cells + 1, Size / Cells, Height, new Vector3(-Size / 2, 0, -Size / 4));
        var ground = new SceneObject("Ground", root.Transform).AddComponent<MeshRenderer>();
        ground.Set(MeshFactory.Terrain(map, Colour), Material.CreateLit(Color.White, "Ground"));

        var water = new SceneObject("Lake", root.Transform).AddComponent<MeshRenderer>();
        water.transform.Position = new Vector3(Lake.X, 0.05f, Lake.Y);
        // The sheet is 51 wide, far more than the lake needs; the ground hides it wherever it
        // rises above 0.05, and that draws the shoreline.
        water.Set(MeshFactory.Plane(LakeRadius * 3f, LakeRadius * 3f, 1, 1, WorldPalette.Water), Material.CreateLit(Color.White, "Water"));

        var life = new SceneObject("Woods", root.Transform).AddComponent<MeshRenderer>();
        life.Set(Woods(map), Material.CreateLit(Color.White, "Woods"));

        var house = new SceneObject("Farmhouse", root.Transform).AddComponent<MeshRenderer>();
        // The yard is levelled to 2.4, so the house stands at 2.2 and its 0.5 high footing shows
        // 0.3 above the ground.
        house.transform.Position = HousePosition with { Y = map.GetHeight(HousePosition.X, HousePosition.Z) - 0.2f };
        house.transform.Rotation = MathUtil.Euler(0, -24f, 0);
        // Both gable triangles are listed in the same vertex order and so face the same way;
        // without the double-sided material one of them would be culled.
        house.Set(Farmhouse(), new Material(Color.White, "Farmhouse") { DoubleSided = true });

        var sun = new SceneObject("Sun", root.Transform).AddComponent<Light>();
        sun.transform.Rotation = MathUtil.Euler(32f, 58f, 0);
        sun.color = Color.FromHex("#FFE2B8");
        sun.intensity = 1.05f;

        // These values belong to the current render settings and not to MenuWorld, so removing the
        // root does not restore the earlier ones.
        var settings = RenderSettings.Current;
        settings.Sun = sun;
        settings.Fog = true;
        settings.FogMode = FogMode.ExponentialSquared;
        settings.FogDensity = 0.0062f;
        settings.FogColor = Color.FromHex("#D9C3A3");
        settings.SkyZenithColor = Color.FromHex("#5B7FA8");
        settings.SkyHorizonColor = Color.FromHex("#E7CDA6");
        settings.SkyGroundColor = Color.FromHex("#8E8A74");
        settings.AmbientSkyColor = Color.FromHex("#9DB0C8");
        settings.AmbientGroundColor = Color.FromHex("#6A5A44");
        settings.SunDisc = true;

        var camera = new SceneObject("MenuCamera", root.Transform) { Tag = Camera.MainCameraTag };
        var cam = camera.AddComponent<Camera>();
        cam.fieldOfView = 48f;
        cam.farClipPlane = 400f;
        var drift = camera.AddComponent<MainMenuCameraDrift>();
        // Only the resting eye and the point looked at are given; the drift component writes the
        // camera's position and rotation from them, so a transform set here would be overwritten.
        drift.Eye = new Vector3(-30f, 19f, -36f);
        drift.Target = new Vector3(-10f, 8.5f, 44f);
    }

    /// <summary>Hills to both sides and a ridge at the back, a hollow for the lake and a level yard for the house.</summary>
    private static float Height(float x, float z)
    {
        // The valley floor runs along x = 4 and the sides reach their full 13 at 70 from it; the
        // ridge starts at z = 60. The waves in roll add or take away at most 5.25.
        var sides = 13f * Smooth(MathF.Abs(x - 4f) / 70f);
        var ridge = 24f * Smooth((z - 60f) / 70f);
        var roll = (MathF.Sin((x * 0.09f) + 1.3f) * MathF.Cos(z * 0.075f) * 2.2f) + (MathF.Sin((x + z) * 0.045f) * 2.6f) + (MathF.Sin((x * 0.29f) + (z * 0.21f)) * 0.45f);
        var h = 1.6f + sides + ridge + roll;
        var lake = Vector2.Distance(new Vector2(x, z), Lake) / LakeRadius;
        // The bed is flat at -1.8 out to 0.55 of the radius and then rises. At 1.6 the blend is
        // (1.6 - 0.55) / 1.05 = 1, which is the untouched height, so no step shows at the edge.
        if (lake < 1.6f)
        {
            h = MathUtil.Lerp(-1.8f, h, Smooth((lake - 0.55f) / 1.05f));
        }

        // Must come after the lake: the house is about 24.4 from the lake's centre, inside its
        // blend that reaches 27.2. Applied last, the yard stays level at 2.4 within 6 of the house
        // and fades out at 15.
        var yard = Vector2.Distance(new Vector2(x, z), new Vector2(HousePosition.X, HousePosition.Z)) / 10f;
        if (yard < 1.5f)
        {
            h = MathUtil.Lerp(2.4f, h, Smooth((yard - 0.6f) / 0.9f));
        }

        return h;
    }

    /// <summary>
    /// Eases from 0 to 1 with a level start and end, so blended ground has no crease; input outside
    /// 0 to 1 is clamped.
    /// </summary>
    private static float Smooth(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3 - (2 * t));
    }

    /// <summary>
    /// The first match wins: low ground is sand, then steep ground is rock, then comes the field,
    /// and grass takes the rest. A steep or low spot inside the field therefore keeps its rock or
    /// sand.
    /// </summary>
    private static Color Colour(Vector3 p, float slope)
    {
        var jitter = Hash(p.X, p.Z);
        if (p.Y < 0.5f)
        {
            return Color.Lerp(WorldPalette.Sand, WorldPalette.Earth, jitter * 0.35f);
        }

        if (slope > 30f)
        {
            return Color.Lerp(WorldPalette.Rock, WorldPalette.Earth, jitter * 0.4f);
        }

        // Strips of a field below the house: stubble and green in turn.
        var field = new Vector2(p.X - Field.X, p.Z - Field.Y);
        if (MathF.Abs(field.X) < 11f && MathF.Abs(field.Y) < 9f)
        {
            // Stripes are 2.2 wide and slanted by the 0.3. Floor keeps them even across zero: x
            // offsets of -1 and 1 give -1 and 0, so stripes 1 and 0, where a plain cast would make
            // both 0.
            var stripe = (int)MathF.Floor((field.X + field.Y * 0.3f) / 2.2f) & 1;
            return stripe == 0 ? Color.Lerp(WorldPalette.DryGrass, WorldPalette.Earth, 0.2f + (jitter * 0.1f)) : Color.Lerp(WorldPalette.Grass, WorldPalette.DryGrass, 0.3f);
        }

        var grass = p.Y > 15f ? Color.Lerp(WorldPalette.Grass, WorldPalette.Leaves, 0.35f) : WorldPalette.Grass;
        // The amount is zero at jitter 0.5 and grows both ways, so the two tints meet without a
        // jump: 0.9 gives 0.16 towards dry grass, 0.1 gives 0.12 towards leaves.
        return Color.Lerp(grass, jitter > 0.5f ? WorldPalette.DryGrass : WorldPalette.Leaves, (jitter - 0.5f) * (jitter > 0.5f ? 0.4f : -0.3f));
    }

    private static Color Shade(Color c, float amount) => Color.Lerp(c, Color.Black, amount);

    /// <summary>
    /// Keeps the fraction of a large sine as a value between 0 and 1. It depends only on the
    /// position, so the same point gets the same jitter on each build.
    /// </summary>
    private static float Hash(float x, float z)
    {
        var s = MathF.Sin((x * 12.9898f) + (z * 78.233f)) * 43758.547f;
        return s - MathF.Floor(s);
    }

    /// <summary>Pines in belts on the slopes (none in the lake, the yard or right in front of the camera), and a few rocks.</summary>
    private static Mesh Woods(HeightMap map)
    {
        var pine = Pine();
        var rock = MeshFactory.Sphere(1f, 6, 4, WorldPalette.Rock);
        var b = new MeshBuilder();
        // The fixed seed repeats the same landscape. All draws share this one sequence, so adding,
        // removing or reordering one changes every tree and rock after it.
        var random = new Random(7);
        var placed = 0;
        // Rejected spots use up an attempt, so the limit of 2000 ends the loop even when fewer
        // than 170 trees fit.
        for (var attempt = 0; attempt < 2000 && placed < 170; attempt++)
        {
            var x = ((float)random.NextDouble() - 0.5f) * Size * 0.95f;
            var z = ((float)random.NextDouble() * Size * 0.7f) - 10f;
            var p = new Vector2(x, z);
            if (Vector2.Distance(p, Lake) < LakeRadius * 1.05f || Vector2.Distance(p, new Vector2(HousePosition.X, HousePosition.Z)) < 11f || z < 4f)
            {
                continue;
            }

            // Woods grow on the slopes and thin out on the valley floor.
            var y = map.GetHeight(x, z);
            // The chance of a tree is 0.05 up to height 3, 0.5 at height 6 and 0.95 from height 9
            // on.
            var density = Smooth((y - 3f) / 6f) * 0.9f + 0.05f;
            if (random.NextDouble() > density)
            {
                continue;
            }

            var scale = 0.8f + ((float)random.NextDouble() * 0.7f);
            var tint = Color.Lerp(Color.White, new Color(0.85f, 0.95f, 0.8f), (float)random.NextDouble());
            // Sunk by 0.1 so that the foot of the trunk does not hang free on a slope.
            b.AddMesh(pine, new Vector3(x, y - 0.1f, z), MathUtil.Euler(0, (float)random.NextDouble() * 360f, 0), new Vector3(scale), tint);
            placed++;
        }

        for (var i = 0; i < 14; i++)
        {
            var angle = (float)random.NextDouble() * MathF.Tau;
            // Places the rocks in a ring from 0.95 to 1.45 radii, about 16 to 25 from the lake's
            // centre, so they gather around the shore.
            var r = LakeRadius * (0.95f + ((float)random.NextDouble() * 0.5f));
            var x = Lake.X + (MathF.Cos(angle) * r);
            var z = Lake.Y + (MathF.Sin(angle) * r);
            var s = 0.5f + ((float)random.NextDouble() * 1.1f);
            b.AddMesh(rock, new Vector3(x, map.GetHeight(x, z), z), MathUtil.Euler(0, angle * 57f, 12f), new Vector3(s * 1.4f, s * 0.8f, s));
        }

        // Haystacks on the field and a jetty into the lake.
        var hay = Color.Lerp(WorldPalette.DryGrass, WorldPalette.Sand, 0.3f);
        foreach (var (x, z) in new[] { (Field.X - 4f, Field.Y + 3f), (Field.X + 3f, Field.Y - 2f), (Field.X + 6f, Field.Y + 4f) })
        {
            var y = map.GetHeight(x, z);
            // The meshes are placed by their middle: a cylinder 1.2 high at 0.6 stands on the
            // ground, and the cone at 1.7 starts at 1.15, just inside its top.
            b.AddMesh(MeshFactory.Cylinder(1.1f, 1.2f, 8, hay), new Vector3(x, y + 0.6f, z), Quaternion.Identity, Vector3.One);
            b.AddMesh(MeshFactory.Cone(1.25f, 1.1f, 8, hay), new Vector3(x, y + 1.7f, z), Quaternion.Identity, Vector3.One);
        }

        var jetty = MathUtil.Euler(0, 35f, 0);
        var start = new Vector3(Lake.X + 9f, 0.35f, Lake.Y - 12f);
        var along = Vector3.Transform(Vector3.UnitZ, jetty);
        for (var i = 0; i < 6; i++)
        {
            // Planks 1 deep at steps of 1.1 leave gaps of 0.1. Each is turned by the same rotation
            // as the direction they follow, which keeps the deck straight.
            b.AddBox(start + (along * (i * 1.1f)), new Vector3(2f, 0.15f, 1f), i % 2 == 0 ? WorldPalette.Timber : Shade(WorldPalette.Timber, 0.12f), jetty);
        }

        foreach (var side in new[] { -0.9f, 0.9f })
        {
            var right = Vector3.Transform(Vector3.UnitX, jetty) * side;
            // The last plank's centre is at 5 * 1.1 = 5.5, so the two posts stand at the jetty's
            // far end, just inside its edges.
            b.AddBox(start + (along * 5.5f) + right + new Vector3(0, -0.2f, 0), new Vector3(0.2f, 1.3f, 0.2f), Shade(WorldPalette.Timber, 0.3f), jetty);
        }

        return b.ToMesh("Woods");
    }

    /// <summary>
    /// The trunk starts at 0, so the tree can be placed by ground height. The cones overlap, from
    /// 1.3 to 3.9, 2.75 to 5.05 and 4.1 to 6.1, and the turns keep their seven sides from lining
    /// up.
    /// </summary>
    private static Mesh Pine()
    {
        var b = new MeshBuilder();
        b.AddMesh(MeshFactory.Cylinder(0.22f, 1.6f, 6, WorldPalette.Bark), new Vector3(0, 0.8f, 0), Quaternion.Identity, Vector3.One);
        b.AddMesh(MeshFactory.Cone(1.7f, 2.6f, 7, WorldPalette.Leaves), new Vector3(0, 2.6f, 0), Quaternion.Identity, Vector3.One);
        b.AddMesh(MeshFactory.Cone(1.35f, 2.3f, 7, Color.Lerp(WorldPalette.Leaves, WorldPalette.LeavesLight, 0.4f)), new Vector3(0, 3.9f, 0), MathUtil.Euler(0, 25f, 0), Vector3.One);
        b.AddMesh(MeshFactory.Cone(0.95f, 2f, 7, WorldPalette.LeavesLight), new Vector3(0, 5.1f, 0), MathUtil.Euler(0, 50f, 0), Vector3.One);
        return b.ToMesh("Pine");
    }

    /// <summary>Plastered walls on a stone footing, timber corners, a red gabled roof, a door, windows and a chimney.</summary>
    private static Mesh Farmhouse()
    {
        const float w = 7f;
        const float d = 5f;
        const float h = 3.2f;
        const float ridge = 2.3f;
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0, 0.25f, 0), new Vector3(w + 0.3f, 0.5f, d + 0.3f), WorldPalette.Rock);
        b.AddBox(new Vector3(0, 0.5f + (h / 2), 0), new Vector3(w, h, d), WorldPalette.Plaster);
        foreach (var x in new[] { -w / 2, w / 2 })
        {
            foreach (var z in new[] { -d / 2, d / 2 })
            {
                b.AddBox(new Vector3(x, 0.5f + (h / 2), z), new Vector3(0.3f, h, 0.3f), WorldPalette.Timber);
            }
        }

        b.AddBox(new Vector3(0, 0.5f + h - 0.15f, 0), new Vector3(w + 0.1f, 0.3f, d + 0.1f), WorldPalette.Timber);
        // Door and windows stand 0.08 out from the wall; flush with it, their faces would flicker
        // against the plaster.
        b.AddBox(new Vector3(0.8f, 1.6f, -d / 2 - 0.03f), new Vector3(1.1f, 2.1f, 0.1f), Shade(WorldPalette.Timber, 0.2f));
        foreach (var x in new[] { -2f, 2.4f })
        {
            b.AddBox(new Vector3(x, 2.3f, -d / 2 - 0.03f), new Vector3(0.9f, 0.8f, 0.1f), Color.FromHex("#2B3440"));
        }

        // Gable ends and the two roof slopes.
        var top = 0.5f + h;
        var gableColour = Shade(WorldPalette.Plaster, 0.05f);
        foreach (var z in new[] { -d / 2, d / 2 })
        {
            b.AddTriangle(new Vector3(-w / 2, top, z), new Vector3(0, top + ridge, z), new Vector3(w / 2, top, z), gableColour);
        }

        // The pitch follows from the ridge height over half the width: 2.3 over 3.5 is about 33
        // degrees. The extra 0.5 in the length carries each slab 0.25 past the ridge and the
        // eaves.
        var slope = MathF.Atan2(ridge, w / 2) / MathUtil.Deg2Rad;
        var length = MathF.Sqrt((ridge * ridge) + (w * w / 4)) + 0.5f;
        foreach (var side in new[] { -1f, 1f })
        {
            var centre = new Vector3(side * w / 4, top + (ridge / 2) + 0.1f, 0);
            // The sign turns the two slabs in opposite directions, so that both fall away from the
            // ridge; the added 0.9 gives an overhang of 0.45 at each gable.
            b.AddBox(centre, new Vector3(length, 0.22f, d + 0.9f), WorldPalette.Roof, MathUtil.Euler(0, 0, -side * slope));
        }

        b.AddBox(new Vector3(-w / 4, top + ridge, 1.2f), new Vector3(0.7f, 1.8f, 0.7f), WorldPalette.Rock);
        return b.ToMesh("Farmhouse");
    }
}
