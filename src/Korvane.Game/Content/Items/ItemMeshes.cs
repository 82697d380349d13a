/*
 * Turns an ItemModel value into one coloured mesh, put together in code from boxes, cylinders,
 * beams, blobs and a turned profile. Build starts an empty MeshBuilder, lets the case for the
 * model add its parts through the small helpers further down, then converts the builder to a mesh
 * and sets its bounds. ItemCatalogue calls it once per distinct model while it builds the items
 * and shares the result between the world item, the icon and, where a row needs them, the body and
 * hands views, so a changed part shows in each of these. The only state kept here is the read-only
 * colours.
 */
namespace Korvane.Game;

/// <summary>
/// The low-poly meshes of the items: flat-shaded boxes and turned shapes in the level's palette, one colour per
/// face. Long items lie along +Z with their grip at the origin; the rest sit centred on the origin. Sizes are in
/// metres, as in the hands.
/// </summary>
public static class ItemMeshes
{
    /// <summary>
    /// These tones are private to the item meshes; wood, metal, cloth, bark and rock come from
    /// WorldPalette, so a change there recolours items too. The catalogue draws the items with one
    /// white material, which leaves the colours given here to tell the parts apart.
    /// </summary>
    private static readonly Color Gunmetal = Color.FromHex("#3A3F45");
    private static readonly Color Olive = Color.FromHex("#5B6B3A");
    private static readonly Color Brass = Color.FromHex("#C9A34A");
    private static readonly Color Red = Color.FromHex("#B8433A");
    private static readonly Color White = Color.FromHex("#EDEFF2");
    private static readonly Color Khaki = Color.FromHex("#8C7F55");
    private static readonly Color Black = Color.FromHex("#2A2D31");
    private static readonly Color Leather = Color.FromHex("#7A4E2E");
    private static readonly Color Meat = Color.FromHex("#B5473F");
    private static readonly Color Cooked = Color.FromHex("#7A4428");
    private static readonly Color Rope = Color.FromHex("#C2A36B");

    /// <summary>The mesh of a model.</summary>
    public static Mesh Build(ItemModel model)
    {
        // Each call returns a new mesh; reuse is left to the caller, and ItemCatalogue keeps one
        // per model in a dictionary. A value without a case adds no parts.
        var b = new MeshBuilder();
        switch (model)
        {
            case ItemModel.Pistol:
                // The third number is the centre along the item and the sixth its full length, so
                // this box spans z -0.04 to 0.16. The grip below it is centred on z = 0, which
                // puts the hand at the origin.
                Box(b, 0, 0.03f, 0.06f, 0.03f, 0.05f, 0.2f, Gunmetal);
                Box(b, 0, -0.03f, 0.0f, 0.028f, 0.1f, 0.045f, Black, tiltX: 15);
                Box(b, 0, 0.005f, 0.04f, 0.012f, 0.02f, 0.03f, Black);
                break;
            case ItemModel.AssaultRifle:
                Box(b, 0, 0.02f, 0.2f, 0.05f, 0.07f, 0.45f, Gunmetal);
                // The barrel spans z 0.4 to 0.7 and the receiver ends at 0.425, so the two overlap
                // by 0.025 and no gap shows between them.
                Box(b, 0, 0.02f, 0.55f, 0.025f, 0.025f, 0.3f, Black);
                Box(b, 0, -0.06f, 0.24f, 0.03f, 0.14f, 0.06f, Black, tiltX: 10);
                Box(b, 0, -0.04f, 0.0f, 0.03f, 0.1f, 0.045f, Black, tiltX: 15);
                // Negative z lies behind the grip: the stock spans -0.295 to -0.045.
                Box(b, 0, 0.0f, -0.17f, 0.045f, 0.09f, 0.25f, Olive);
                Box(b, 0, 0.075f, 0.22f, 0.02f, 0.03f, 0.12f, Black);
                break;
            case ItemModel.Shotgun:
                Box(b, 0, 0.02f, 0.15f, 0.05f, 0.07f, 0.3f, Gunmetal);
                // A cylinder stands upright unless alongZ is set. This one spans z 0.25 to 0.75
                // and starts 0.05 inside the receiver, which ends at 0.3.
                Cylinder(b, new Vector3(0, 0.035f, 0.5f), 0.018f, 0.5f, Black, alongZ: true);
                Box(b, 0, -0.005f, 0.42f, 0.045f, 0.04f, 0.2f, Timber);
                Box(b, 0, -0.04f, 0.0f, 0.03f, 0.09f, 0.045f, Timber, tiltX: 15);
                Box(b, 0, -0.01f, -0.2f, 0.045f, 0.1f, 0.3f, Timber);
                break;
            case ItemModel.SniperRifle:
                Box(b, 0, 0.02f, 0.2f, 0.045f, 0.06f, 0.5f, Olive);
                Cylinder(b, new Vector3(0, 0.03f, 0.7f), 0.014f, 0.5f, Black, alongZ: true);
                Cylinder(b, new Vector3(0, 0.1f, 0.2f), 0.028f, 0.28f, Black, alongZ: true);
                Box(b, 0, -0.04f, 0.0f, 0.03f, 0.1f, 0.045f, Black, tiltX: 15);
                Box(b, 0, 0.0f, -0.22f, 0.045f, 0.1f, 0.32f, Olive);
                break;
            case ItemModel.Bow:
            case ItemModel.BowWood:
                // A D-shaped bow: the limbs bend back from the grip, the string joins their tips.
                const int segments = 8;
                for (var i = 0; i < segments; i++)
                {
                    // The cast keeps the division fractional; in whole numbers i / segments would
                    // be 0 for every i below 8. Each beam starts where the last one ended, so the
                    // limbs form an unbroken curve.
                    Beam(b, BowPoint(i / (float)segments), BowPoint((i + 1) / (float)segments), 0.03f, 0.03f, Timber);
                }

                // Both bows share the limbs, and only this one is strung. Both tips lie at z = 0,
                // so the string runs straight up the Y axis from -0.55 to 0.55. This makes the bow
                // tall rather than long, and ItemCatalogue therefore lays it on its side on the
                // ground.
                if (model == ItemModel.Bow)
                {
                    Beam(b, BowPoint(0), BowPoint(1), 0.006f, 0.006f, White);
                }

                break;
            case ItemModel.BowString:
                // Six beams make a hexagon of radius 0.08 lying flat. The last one ends at the
                // angle Tau, back at the first corner, which closes the loop.
                for (var i = 0; i < 6; i++)
                {
                    var a0 = i * MathF.Tau / 6;
                    var a1 = (i + 1) * MathF.Tau / 6;
                    Beam(b, new Vector3(0.08f * MathF.Cos(a0), 0, 0.08f * MathF.Sin(a0)), new Vector3(0.08f * MathF.Cos(a1), 0, 0.08f * MathF.Sin(a1)),
                        0.01f, 0.01f, White);
                }

                break;
            case ItemModel.RoundsSmall:
                Box(b, 0, 0, 0, 0.1f, 0.06f, 0.07f, Olive);
                // The box below is 0.06 high, so its top is at 0.03; this strip is centred at
                // 0.035 and 0.01 thick, so it rests exactly on top. The other ammunition boxes
                // follow the same sum, and resizing one means moving its strip.
                Box(b, 0, 0.035f, 0, 0.08f, 0.01f, 0.05f, Brass);
                break;
            case ItemModel.RoundsRifle:
                Box(b, 0, 0, 0, 0.14f, 0.08f, 0.09f, Olive);
                Box(b, 0, 0.045f, 0, 0.12f, 0.01f, 0.07f, Brass);
                break;
            case ItemModel.Shells:
                Box(b, 0, 0, 0, 0.13f, 0.08f, 0.09f, Red);
                Box(b, 0, 0.045f, 0, 0.11f, 0.01f, 0.07f, Brass);
                break;
            case ItemModel.RoundsLong:
                Box(b, 0, 0, 0, 0.16f, 0.06f, 0.08f, Khaki);
                Box(b, 0, 0.035f, 0, 0.14f, 0.01f, 0.06f, Brass);
                break;
            case ItemModel.Arrows:
                foreach (var x in new[] { -0.02f, 0f, 0.02f })
                {
                    // The shaft starts at the origin and ends at z 0.6. The head spans 0.595 to
                    // 0.625, so it overlaps the shaft end, and the flights sit around the tail.
                    Box(b, x, 0, 0.3f, 0.008f, 0.008f, 0.6f, Timber);
                    Box(b, x, 0, 0.61f, 0.014f, 0.014f, 0.03f, Gunmetal);
                    Box(b, x, 0, 0.02f, 0.002f, 0.03f, 0.06f, White);
                }

                break;
            case ItemModel.Axe:
                Box(b, 0, 0, 0.25f, 0.035f, 0.035f, 0.55f, Timber);
                // The head is centred 0.06 above the handle, so most of it stands out on the +Y
                // side.
                Box(b, 0, 0.06f, 0.5f, 0.015f, 0.14f, 0.1f, WorldPalette.Metal);
                break;
            case ItemModel.Knife:
                Box(b, 0, 0, 0.04f, 0.025f, 0.03f, 0.1f, Black);
                Box(b, 0, 0.004f, 0.16f, 0.005f, 0.028f, 0.15f, WorldPalette.Metal);
                break;
            case ItemModel.Grenade:
                b.AddMesh(MeshFactory.Sphere(0.04f, 7, 5), Matrix4x4.Identity, Olive);
                Box(b, 0, 0.045f, 0, 0.02f, 0.025f, 0.02f, Gunmetal);
                Box(b, 0.018f, 0.03f, 0, 0.006f, 0.05f, 0.015f, Gunmetal);
                break;
            case ItemModel.HelmetLight:
                Helmet(b, Khaki, brim: true);
                break;
            case ItemModel.HelmetMedium:
                Helmet(b, WorldPalette.Metal, brim: false);
                break;
            case ItemModel.HelmetHeavy:
                Helmet(b, Olive, brim: false);
                Box(b, 0, 0.02f, 0.11f, 0.16f, 0.035f, 0.02f, Black);
                break;
            case ItemModel.VestLight:
                Vest(b, Khaki, plates: false);
                break;
            case ItemModel.VestMedium:
                Vest(b, Color.FromHex("#2F3B52"), plates: false);
                break;
            case ItemModel.VestHeavy:
                Vest(b, Olive, plates: true);
                break;
            case ItemModel.Backpack:
                Box(b, 0, 0, 0, 0.32f, 0.42f, 0.16f, WorldPalette.Cloth);
                Box(b, 0, -0.08f, 0.1f, 0.26f, 0.16f, 0.06f, Color.FromHex("#34506E"));
                Box(b, 0, 0.2f, 0, 0.3f, 0.05f, 0.17f, Leather);
                break;
            case ItemModel.Boots:
                // The boots stand on the ground plane instead of being centred on it: the sole's
                // underside is at y -0.0025. The uppers are set back to z -0.07, which leaves the
                // toes pointing along +Z.
                foreach (var x in new[] { -0.07f, 0.07f })
                {
                    Box(b, x, 0.05f, 0, 0.1f, 0.1f, 0.26f, Leather);
                    Box(b, x, 0.13f, -0.07f, 0.09f, 0.12f, 0.1f, Leather);
                    Box(b, x, 0.005f, 0, 0.11f, 0.015f, 0.27f, Black);
                }

                break;
            case ItemModel.Clothes:
                Box(b, 0, 0, 0, 0.36f, 0.06f, 0.28f, WorldPalette.Cloth);
                Box(b, 0, 0.05f, 0.02f, 0.34f, 0.05f, 0.22f, Khaki);
                break;
            case ItemModel.Water:
                Cylinder(b, new Vector3(0, 0, 0), 0.035f, 0.2f, WorldPalette.Water);
                Cylinder(b, new Vector3(0, 0.115f, 0), 0.015f, 0.03f, White);
                break;
            case ItemModel.FuelCan:
                // A flat jerrycan standing upright: the body, the ribs pressed into its sides, the handle and the spout.
                Box(b, 0, 0, 0, 0.12f, 0.3f, 0.24f, Red);
                Box(b, 0, 0, 0, 0.124f, 0.2f, 0.03f, Color.FromHex("#962F28"));
                Box(b, 0, 0.17f, -0.03f, 0.03f, 0.04f, 0.14f, Black);
                Box(b, 0, 0.165f, 0.09f, 0.035f, 0.05f, 0.035f, WorldPalette.Metal);
                break;
            case ItemModel.Can:
                Cylinder(b, Vector3.Zero, 0.04f, 0.1f, WorldPalette.Metal);
                // The label is 1 mm wider in radius than the tin; at an equal radius the two
                // surfaces would coincide and flicker.
                Cylinder(b, Vector3.Zero, 0.041f, 0.06f, Red);
                break;
            case ItemModel.RawMeat:
                LowPoly.Blob(b, Vector3.Zero, new Vector3(0.1f, 0.05f, 0.07f), 11, 0.25f, Meat, Color.FromHex("#E8C7B5"));
                break;
            case ItemModel.CookedMeat:
                // Centre, size and numbers match the raw meat, so the two differ in colour only;
                // change both together to keep them alike.
                LowPoly.Blob(b, Vector3.Zero, new Vector3(0.1f, 0.05f, 0.07f), 11, 0.25f, Cooked);
                break;
            case ItemModel.Pills:
                Cylinder(b, Vector3.Zero, 0.025f, 0.07f, Color.FromHex("#E0A33A"));
                Cylinder(b, new Vector3(0, 0.045f, 0), 0.027f, 0.02f, White);
                break;
            case ItemModel.Bandage:
                Cylinder(b, Vector3.Zero, 0.035f, 0.06f, White);
                Box(b, 0, 0, 0.05f, 0.058f, 0.002f, 0.05f, White);
                break;
            case ItemModel.FirstAidKit:
                Box(b, 0, 0, 0, 0.22f, 0.08f, 0.16f, White);
                // The bars of the cross span y 0.040 to 0.042, on top of a box whose upper face is
                // at 0.04. They overlap in the middle, which does not show because both are red.
                Box(b, 0, 0.041f, 0, 0.12f, 0.002f, 0.035f, Red);
                Box(b, 0, 0.041f, 0, 0.035f, 0.002f, 0.12f, Red);
                break;
            case ItemModel.Wood:
                // Two logs below and one on top. Their centres are 0.12 and about 0.117 apart
                // against a diameter of 0.11, so they nearly touch without cutting into each
                // other.
                foreach (var (x, y) in new[] { (-0.06f, 0f), (0.06f, 0f), (0f, 0.1f) })
                {
                    Cylinder(b, new Vector3(x, y, 0), 0.055f, 0.45f, WorldPalette.Bark, alongZ: true);
                }

                break;
            case ItemModel.Stone:
                LowPoly.Blob(b, Vector3.Zero, new Vector3(0.09f, 0.06f, 0.08f), 5, 0.3f, WorldPalette.Rock);
                LowPoly.Blob(b, new Vector3(0.1f, -0.01f, 0.04f), new Vector3(0.06f, 0.05f, 0.05f), 9, 0.3f, WorldPalette.Rock);
                break;
            case ItemModel.Rope:
                for (var i = 0; i < 8; i++)
                {
                    var a0 = i * MathF.Tau / 8;
                    var a1 = (i + 1) * MathF.Tau / 8;
                    // Two rings share each step's angles, the upper one narrower, which gives the
                    // look of a coil.
                    foreach (var (r, y) in new[] { (0.1f, 0f), (0.085f, 0.02f) })
                    {
                        Beam(b, new Vector3(r * MathF.Cos(a0), y, r * MathF.Sin(a0)), new Vector3(r * MathF.Cos(a1), y, r * MathF.Sin(a1)), 0.02f, 0.02f, Rope);
                    }
                }

                break;
            case ItemModel.MetalScrap:
                Box(b, 0, 0, 0, 0.18f, 0.02f, 0.12f, WorldPalette.Metal, tiltX: 8);
                Box(b, 0.05f, 0.03f, 0.02f, 0.1f, 0.02f, 0.14f, Color.FromHex("#8A5A3C"), tiltX: -12);
                Cylinder(b, new Vector3(-0.06f, 0.03f, -0.02f), 0.02f, 0.16f, Gunmetal, alongZ: true);
                break;
            case ItemModel.Net:
                // Five strands each way, at -0.12 to 0.12 in steps of 0.06. Each is 0.3 long and
                // so reaches 0.03 past the outermost crossing.
                for (var i = -2; i <= 2; i++)
                {
                    Box(b, i * 0.06f, 0, 0, 0.008f, 0.008f, 0.3f, Rope);
                    Box(b, 0, 0, i * 0.06f, 0.3f, 0.008f, 0.008f, Rope);
                }

                break;
            case ItemModel.WoodWall:
                Box(b, 0, 0, 0, 0.4f, 0.3f, 0.04f, WorldPalette.Timber);
                Box(b, 0, 0.1f, 0.025f, 0.42f, 0.03f, 0.01f, WorldPalette.Bark);
                Box(b, 0, -0.1f, 0.025f, 0.42f, 0.03f, 0.01f, WorldPalette.Bark);
                break;
            case ItemModel.WoodFloor:
                Box(b, 0, 0, 0, 0.4f, 0.04f, 0.4f, WorldPalette.Timber);
                Box(b, 0, 0.025f, 0, 0.02f, 0.01f, 0.42f, WorldPalette.Bark);
                break;
            case ItemModel.WoodDoor:
                Box(b, 0, 0, 0, 0.22f, 0.4f, 0.04f, WorldPalette.Timber);
                Box(b, 0.07f, 0, 0.025f, 0.03f, 0.03f, 0.02f, WorldPalette.Metal);
                break;
            case ItemModel.WoodRoof:
                Box(b, 0, 0, -0.1f, 0.4f, 0.03f, 0.24f, WorldPalette.Roof, tiltX: 30);
                Box(b, 0, 0, 0.1f, 0.4f, 0.03f, 0.24f, WorldPalette.Roof, tiltX: -30);
                break;
            case ItemModel.Campfire:
                for (var i = 0; i < 6; i++)
                {
                    var a = i * MathF.Tau / 6;
                    LowPoly.Blob(b, new Vector3(0.16f * MathF.Cos(a), 0, 0.16f * MathF.Sin(a)), new Vector3(0.05f, 0.04f, 0.05f), i, 0.25f, WorldPalette.Rock);
                }

                // Both logs rise from y 0 to 0.08 and cross at their midpoints, (0, 0.04, 0).
                Beam(b, new Vector3(-0.1f, 0, -0.05f), new Vector3(0.1f, 0.08f, 0.05f), 0.04f, 0.04f, WorldPalette.Bark);
                Beam(b, new Vector3(0.1f, 0, -0.05f), new Vector3(-0.1f, 0.08f, 0.05f), 0.04f, 0.04f, WorldPalette.Bark);
                break;
            case ItemModel.StorageBox:
                Box(b, 0, 0, 0, 0.4f, 0.26f, 0.26f, WorldPalette.Timber);
                // The lid is 0.01 wider than the box on each side and sinks 0.005 into it,
                // spanning y 0.125 to 0.155 over a top at 0.13.
                Box(b, 0, 0.14f, 0, 0.42f, 0.03f, 0.28f, WorldPalette.Bark);
                Box(b, 0, 0.05f, 0.135f, 0.05f, 0.05f, 0.01f, WorldPalette.Metal);
                break;
            case ItemModel.DeathBag:
                // The choice of this model also decides behaviour: ItemCatalogue gives a row that
                // uses it an ItemBackpack instead of a plain ItemData.
                LowPoly.Blob(b, Vector3.Zero, new Vector3(0.28f, 0.2f, 0.22f), 3, 0.15f, Khaki);
                Box(b, 0, 0.2f, 0, 0.1f, 0.06f, 0.1f, Leather);
                break;
            case ItemModel.Spear:
                Box(b, 0, 0, 0.55f, 0.03f, 0.03f, 1.3f, Timber);
                Box(b, 0, 0, 1.25f, 0.045f, 0.012f, 0.14f, WorldPalette.Rock);
                // The binding is thicker than the shaft, 0.04 against 0.03, so it wraps around it
                // just behind the point, which starts at z 1.18.
                Box(b, 0, 0, 1.16f, 0.04f, 0.04f, 0.04f, Leather);
                break;
        }

        var mesh = b.ToMesh(model.ToString());
        // ItemCatalogue reads the bounds to rest the model on the ground and to size its box
        // collider, so they must cover the finished vertices before the mesh is returned.
        mesh.RecalculateBounds();
        return mesh;
    }

    private static Color Timber => WorldPalette.Timber;

    /// <summary>A point along a bow's limbs from the lower tip (0) to the upper (1): the grip bends 0.18 m forward.</summary>
    private static Vector3 BowPoint(float t)
    {
        // The height runs from -0.55 to 0.55 and u is that height scaled to -1 to 1, so the bend
        // is a parabola that is zero at both tips. For t = 0.25, y is -0.275, u is -0.5 and z is
        // 0.18 * 0.75 = 0.135.
        var y = (t - 0.5f) * 1.1f;
        var u = y / 0.55f;
        return new Vector3(0, y, 0.18f * (1 - (u * u)));
    }

    /// <summary>
    /// Takes the centre and the full sizes. The tilt is in degrees about the X axis, and zero
    /// passes no rotation at all.
    /// </summary>
    private static void Box(MeshBuilder b, float x, float y, float z, float sx, float sy, float sz, Color color, float tiltX = 0) =>
        b.AddBox(new Vector3(x, y, z), new Vector3(sx, sy, sz), color, tiltX == 0 ? null : MathUtil.Euler(tiltX, 0, 0));

    private static void Beam(MeshBuilder b, Vector3 from, Vector3 to, float width, float height, Color color) =>
        LowPoly.Beam(b, from, to, width, height, color);

    private static void Cylinder(MeshBuilder b, Vector3 centre, float radius, float length, Color color, bool alongZ = false)
    {
        // The turn must come before the move, and with these row-vector matrices the left factor
        // applies first. The other way round, the centre would swing about the origin too: (0,
        // 0.035, 0.5) would land at (0, -0.5, 0.035).
        var turn = alongZ ? Matrix4x4.CreateRotationX(MathF.PI / 2) : Matrix4x4.Identity;
        b.AddMesh(MeshFactory.Cylinder(radius, length, 8), turn * Matrix4x4.CreateTranslation(centre), color);
    }

    private static void Helmet(MeshBuilder b, Color color, bool brim)
    {
        // The profile gives radius and height from the crown down to the rim and back to the axis.
        // Starting and ending at radius 0 closes the dome and its flat underside. The rim lies at
        // y = 0, so the helmet rises from the origin to 0.12.
        b.AddMesh(MeshFactory.Revolve([new(0, 0.12f), new(0.09f, 0.1f), new(0.125f, 0.04f), new(0.13f, 0f), new(0, 0f)], 9), Matrix4x4.Identity, color);
        if (brim)
        {
            // The brim reaches z 0.16, 0.03 beyond the rim's radius of 0.13, on the front side
            // only.
            Box(b, 0, 0.005f, 0.12f, 0.16f, 0.01f, 0.08f, color);
        }
    }

    private static void Vest(MeshBuilder b, Color color, bool plates)
    {
        // Front and back panels over the chest, joined over the shoulders and down the sides.
        Box(b, 0, 0, 0.095f, 0.32f, 0.4f, 0.04f, color);
        Box(b, 0, 0, -0.095f, 0.32f, 0.4f, 0.04f, color);
        // The side panels are 0.19 deep and end at z ±0.095, the middle of the front and back
        // panels, so the corners stay closed.
        Box(b, 0.15f, -0.05f, 0, 0.03f, 0.28f, 0.19f, color);
        Box(b, -0.15f, -0.05f, 0, 0.03f, 0.28f, 0.19f, color);
        Box(b, 0.1f, 0.19f, 0, 0.07f, 0.03f, 0.22f, color);
        Box(b, -0.1f, 0.19f, 0, 0.07f, 0.03f, 0.22f, color);
        if (plates)
        {
            // The plate and pouches go on the front panel only, whose face is at z 0.115. Their
            // backs lie at 0.1125 and 0.11, slightly inside it, so they do not float; a thicker
            // panel would swallow them unless they move out as well.
            Box(b, 0, 0.03f, 0.12f, 0.24f, 0.26f, 0.015f, Black);
            Box(b, -0.08f, -0.13f, 0.125f, 0.07f, 0.08f, 0.03f, Khaki);
            Box(b, 0.08f, -0.13f, 0.125f, 0.07f, 0.08f, 0.03f, Khaki);
        }
    }
}
