/*
 * Makes the level's props from simple coloured shapes. The constructor runs Build once for each
 * PropKind and stores the result, and MeshOf then hands out that same mesh for every prop of the
 * kind. Solids is separate and static: its boxes are written by hand and not derived from the
 * meshes, so a change to a shape in Build has to be matched there. Both use the same space, with
 * the ground at y = 0 and the prop centred near the origin.
 */
namespace Korvane.Game;

/// <summary>
/// The small things of the level (hay bales, crates, barrels, the well, benches, lamp posts, woodpiles and
/// bushes): one shared mesh per kind, standing on the ground at the origin, and the boxes each collides with.
/// </summary>
public sealed class PropsLibrary
{
    /// <summary>
    /// Filled for every declared kind in the constructor and not changed afterwards, so MeshOf
    /// finds each of them; a number cast to PropKind without being declared would throw.
    /// </summary>
    private readonly Dictionary<PropKind, Mesh> meshes = [];

    public PropsLibrary()
    {
        foreach (var kind in Enum.GetValues<PropKind>())
        {
            // A kind added to the enum is picked up here by itself, but it needs a case in Build
            // to get a shape and one in Solids to be solid.
            meshes[kind] = Build(kind);
        }
    }

    /// <summary>
    /// Returns the shared mesh itself, so altering it would alter every prop that uses it.
    /// </summary>
    public Mesh MeshOf(PropKind kind) => meshes[kind];

    /// <summary>The solid boxes of a prop in its own space (centre, size); bushes have none.</summary>
    public static IEnumerable<(Vector3 Center, Vector3 Size)> Solids(PropKind kind) => kind switch
    {
        PropKind.HayBale => [(new Vector3(0, 0.75f, 0), new Vector3(1.2f, 1.5f, 1.5f))],
        PropKind.Crate => [(new Vector3(0, 0.5f, 0), new Vector3(1f, 1f, 1f))],
        PropKind.Barrel => [(new Vector3(0, 0.5f, 0), new Vector3(0.8f, 1f, 0.8f))],
        PropKind.Well => [(new Vector3(0, 0.45f, 0), new Vector3(2.2f, 0.9f, 2.2f))],
        PropKind.Bench => [(new Vector3(0, 0.24f, 0), new Vector3(1.8f, 0.48f, 0.5f))],
        PropKind.LampPost => [(new Vector3(0, 1.6f, 0), new Vector3(0.2f, 3.2f, 0.2f))],
        PropKind.Woodpile => [(new Vector3(0, 0.38f, 0), new Vector3(1.7f, 0.76f, 0.95f))],
        _ => [],
    };

    private static Mesh Build(PropKind kind)
    {
        var b = new MeshBuilder();
        switch (kind)
        {
            // The matrices apply from left to right: the cylinder is first turned to lie along X,
            // then raised by its radius of 0.75 to rest on the ground. In the other order the lift
            // would be turned as well and would move the bale sideways, half sunk.
            case PropKind.HayBale:
                // A round bale on its side.
                b.AddMesh(MeshFactory.Cylinder(0.75f, 1.2f, 9), Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 0.75f, 0), WorldPalette.DryGrass);
                break;
            case PropKind.Crate:
                // The core is 0.96 wide and the trim reaches the full 1 m, so the frame stands out
                // by 0.02 and its faces don't coincide with those of the core.
                b.AddBox(new Vector3(0, 0.5f, 0), new Vector3(0.96f), WorldPalette.Timber);
                foreach (var y in new[] { 0.06f, 0.94f })
                {
                    b.AddBox(new Vector3(0, y, 0), new Vector3(1f, 0.12f, 1f), WorldPalette.Bark);
                }

                // Posts 0.12 thick centred at 0.44 end at 0.5, level with the edges of the top and
                // bottom frames.
                foreach (var (x, z) in new[] { (-0.44f, -0.44f), (0.44f, -0.44f), (-0.44f, 0.44f), (0.44f, 0.44f) })
                {
                    b.AddBox(new Vector3(x, 0.5f, z), new Vector3(0.12f, 1f, 0.12f), WorldPalette.Bark);
                }

                break;
            case PropKind.Barrel:
                b.AddMesh(MeshFactory.Cylinder(0.4f, 1f, 9), Matrix4x4.CreateTranslation(0, 0.5f, 0), WorldPalette.Timber);
                // The hoops have a radius of 0.42 against the barrel's 0.4, so they show as raised
                // bands. The collision box keeps to the barrel's 0.8 width.
                foreach (var y in new[] { 0.2f, 0.8f })
                {
                    b.AddMesh(MeshFactory.Cylinder(0.42f, 0.07f, 9), Matrix4x4.CreateTranslation(0, y, 0), WorldPalette.Metal);
                }

                break;
            case PropKind.Well:
                b.AddMesh(MeshFactory.Cylinder(1.1f, 0.9f, 8), Matrix4x4.CreateTranslation(0, 0.45f, 0), WorldPalette.Rock);
                // A thin disc from 0.90 to 0.92, just above the top of the stone ring, so it isn't
                // hidden inside it.
                b.AddMesh(MeshFactory.Cylinder(0.8f, 0.02f, 8), Matrix4x4.CreateTranslation(0, 0.91f, 0), WorldPalette.Cloth);
                foreach (var x in new[] { -0.95f, 0.95f })
                {
                    // The posts run from 0.85 to 2.35: they start a little inside the stone and
                    // end just above the eaves at 2.3. Only the stone ring is solid; posts and
                    // roof have no box.
                    b.AddBox(new Vector3(x, 1.6f, 0), new Vector3(0.14f, 1.5f, 0.14f), WorldPalette.Timber);
                }

                b.AddBox(new Vector3(0, 2.1f, 0), new Vector3(1.9f, 0.1f, 0.1f), WorldPalette.Bark);
                b.AddMesh(MeshFactory.Cylinder(0.16f, 0.3f, 6), Matrix4x4.CreateTranslation(0, 1.6f, 0), WorldPalette.Metal);
                // A little gable roof over the winch.
                LowPoly.Quad(b, new(-1.2f, 2.3f, -0.8f), new(1.2f, 2.3f, -0.8f), new(1.2f, 2.85f, 0), new(-1.2f, 2.85f, 0), new Vector3(0, 1, -1), WorldPalette.Roof);
                LowPoly.Quad(b, new(-1.2f, 2.3f, 0.8f), new(1.2f, 2.3f, 0.8f), new(1.2f, 2.85f, 0), new(-1.2f, 2.85f, 0), new Vector3(0, 1, 1), WorldPalette.Roof);
                // The same two slopes again with the facing vector reversed, which gives the roof
                // an underside in another colour when seen from below.
                LowPoly.Quad(b, new(-1.2f, 2.3f, -0.8f), new(1.2f, 2.3f, -0.8f), new(1.2f, 2.85f, 0), new(-1.2f, 2.85f, 0), new Vector3(0, -1, 1), WorldPalette.Bark);
                LowPoly.Quad(b, new(-1.2f, 2.3f, 0.8f), new(1.2f, 2.3f, 0.8f), new(1.2f, 2.85f, 0), new(-1.2f, 2.85f, 0), new Vector3(0, -1, -1), WorldPalette.Bark);
                break;
            case PropKind.Bench:
                // The seat spans 0.41 to 0.49 and the legs reach 0.42, so they overlap slightly
                // and leave no gap. The collision box stops at 0.48, so the backrest isn't solid.
                b.AddBox(new Vector3(0, 0.45f, 0), new Vector3(1.8f, 0.08f, 0.45f), WorldPalette.Timber);
                b.AddBox(new Vector3(0, 0.8f, -0.2f), new Vector3(1.8f, 0.36f, 0.06f), WorldPalette.Timber);
                foreach (var x in new[] { -0.75f, 0.75f })
                {
                    b.AddBox(new Vector3(x, 0.21f, 0), new Vector3(0.08f, 0.42f, 0.4f), WorldPalette.Bark);
                    // Uprights from 0.37 to 0.87 tie the seat to the backrest, which begins at
                    // 0.62.
                    b.AddBox(new Vector3(x, 0.62f, -0.2f), new Vector3(0.08f, 0.5f, 0.06f), WorldPalette.Bark);
                }

                break;
            case PropKind.LampPost:
                b.AddBox(new Vector3(0, 0.15f, 0), new Vector3(0.3f, 0.3f, 0.3f), WorldPalette.Rock);
                b.AddBox(new Vector3(0, 1.6f, 0), new Vector3(0.12f, 3.2f, 0.12f), WorldPalette.Metal);
                // The arm and the lantern reach out towards +Z, so the way a post is turned
                // decides which side its lamp hangs on. The collision box covers only the post.
                b.AddBox(new Vector3(0, 3.15f, 0.3f), new Vector3(0.08f, 0.08f, 0.6f), WorldPalette.Metal);
                b.AddBox(new Vector3(0, 2.85f, 0.58f), new Vector3(0.28f, 0.38f, 0.28f), WorldPalette.Sunlight);
                // The cap's underside at 3.04 meets the top of the lantern, and its upper part
                // overlaps the arm, which joins the three.
                b.AddBox(new Vector3(0, 3.08f, 0.58f), new Vector3(0.36f, 0.08f, 0.36f), WorldPalette.Metal);
                break;
            case PropKind.Woodpile:
                for (var row = 0; row < 3; row++)
                {
                    // Rows hold 3, 2 and 1 logs from the ground up. Centring each row puts the
                    // logs at z = -0.3, 0 and 0.3, then -0.15 and 0.15, then 0, so each upper log
                    // lies over the gap between two below.
                    var n = 3 - row;
                    for (var k = 0; k < n; k++)
                    {
                        // Logs lie along X, side by side across Z.
                        var z = (k - ((n - 1) / 2f)) * 0.3f;
                        // Rows rise by 0.26 and not by the full log thickness of 0.3, because the
                        // upper logs settle into the gaps. The centres are at 0.15, 0.41 and 0.67.
                        var log = Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 0.15f + (row * 0.26f), z);
                        b.AddMesh(MeshFactory.Cylinder(0.15f, 1.6f, 6), log, row % 2 == 0 ? WorldPalette.Bark : WorldPalette.Timber);
                    }
                }

                break;
            case PropKind.Bush:
                // Two overlapping blobs make the outline uneven. Solids has no entry for bushes,
                // so their shape can change without touching a collision box.
                LowPoly.Blob(b, new Vector3(0, 0.55f, 0), new Vector3(1.1f, 0.8f, 1.0f), 77, 0.22f, WorldPalette.Leaves, WorldPalette.LeavesLight);
                LowPoly.Blob(b, new Vector3(0.7f, 0.45f, 0.3f), new Vector3(0.7f, 0.6f, 0.7f), 78, 0.2f, WorldPalette.LeavesLight);
                break;
        }

        return b.ToMesh(kind.ToString());
    }
}
