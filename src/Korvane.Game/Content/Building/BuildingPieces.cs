/*
 * Turns rows of the piece table into template objects built in code, keeping each pair for reuse.
 * For is the way in: on a row's first request it calls Piece and Preview, and later requests get
 * the same two objects back. Piece adds collision, networking and placing, and branches by shape
 * into Door, FloorSpots or storage; Mesh draws the boxes for pieces and previews alike. Sizes come
 * from the row, with every pivot at the middle of the base, so most parts are lifted by half their
 * height.
 */
namespace Korvane.Game;

/// <summary>
/// The templates of <see cref="PieceTable"/>, one set per context: for each row the networked piece (with its
/// <see cref="ObjectPlacing"/>, solid on the level's blocking layer, and the snapping spots a floor offers) and
/// the see-through preview the placing tool shows while aiming.
/// </summary>
public static class BuildingPieces
{
    public const string PiecePrefix = "Piece.", PreviewPrefix = "Preview.";

    public const string DoorText = "Door: press F to open or shut";

    public const string BoxText = "Storage box: press F to open";

    /// <summary>The layer the aiming ray finds snapping spots on and every other ray passes (the engine's ignore-raycast layer).</summary>
    private const int IgnoreRaycastLayer = 2;

    /// <summary>
    /// These go into the mesh as box colours; the solid pieces' material is plain white so that
    /// they alone decide the look.
    /// </summary>
    private static readonly Color Timber = Color.FromHex("#9C6B3F"), Plank = Color.FromHex("#B9834E"), Dark = Color.FromHex("#5E3E24");

    /// <summary>
    /// Keyed by the row's Key alone, so two rows sharing a key would share the templates of
    /// whichever was asked for first.
    /// </summary>
    private static readonly ContextLocal<Dictionary<string, (SceneObject Piece, SceneObject Preview)>> Built = new(() => []);

    /// <summary>The piece and preview of a row, made on first use.</summary>
    public static (SceneObject Piece, SceneObject Preview) For(PieceRow row)
    {
        var built = Built.Value;
        if (!built.TryGetValue(row.Key, out var made))
        {
            // Both templates exist before the entry is stored, so an exception in either leaves no
            // half-filled entry behind.
            made = built[row.Key] = (Piece(row), Preview(row));
        }

        return made;
    }

    private static SceneObject Piece(PieceRow row)
    {
        if (row.Shape == PieceShape.Fire)
        {
            // The campfire has its own template, which is handed out as it is: only its tag is
            // touched, and none of the components below are added here.
            var fire = CampfireTemplate.Placed;
            fire.Tag = row.Tag ?? fire.Tag;
            return fire;
        }

        var root = SceneObject.CreateTemplate(PiecePrefix + row.Key);
        // Rows without a tag, such as StorageBox, keep the tag the new template already has.
        root.Tag = row.Tag ?? root.Tag;
        root.Layer = FPSRayActive.BlockingLayer;
        root.AddComponent<NetIdentity>();
        root.AddComponent<ObjectPlacing>();
        var material = Material.CreateLit(Color.White, "Timber");
        switch (row.Shape)
        {
            case PieceShape.Door:
                // A door makes its own model and several colliders, because one box over the whole
                // row size would block the doorway.
                Door(root, row, material);
                break;
            default:
                new SceneObject("Model", root.Transform).AddComponent<MeshRenderer>().Set(Mesh(row), material);
                var box = root.AddComponent<BoxCollider>();
                box.size = row.Size;
                // The collider is centred on its own middle while the pivot is at the base: a wall
                // 2.6 high gets its centre at 1.3.
                box.center = new Vector3(0, row.Size.Y * 0.5f, 0);
                break;
        }

        if (row.Shape == PieceShape.Floor)
        {
            FloorSpots(root);
        }

        if (row.Shape == PieceShape.Box)
        {
            root.AddComponent<CharacterInventory>();
            var stocker = root.AddComponent<ItemStocker>();
            stocker.ActiveText = BoxText;
            stocker.DistanceLimit = 3f;
        }

        return root;
    }

    private static Mesh Mesh(PieceRow row)
    {
        var s = row.Size;
        var b = new MeshBuilder();
        switch (row.Shape)
        {
            case PieceShape.Floor:
                b.AddBox(new Vector3(0, s.Y * 0.5f, 0), s, Plank);
                // Three dark strips at -1, 0 and 1 m on a 3 m tile, each 1 cm thick and resting on
                // the top face. They belong to the mesh only; the collider keeps the plain row
                // size.
                for (var i = -1; i <= 1; i++)
                {
                    b.AddBox(new Vector3(i * s.X / 3f, s.Y + 0.005f, 0), new Vector3(0.04f, 0.01f, s.Z), Dark);
                }

                break;
            case PieceShape.Wall:
                b.AddBox(new Vector3(0, s.Y * 0.5f, 0), s, Timber);
                // Five seams split the height into six boards, about 0.43 m each for a 2.6 m wall.
                // They are 2 cm deeper than the wall, so they stand out 1 cm on both faces instead
                // of coinciding with them.
                for (var i = 1; i < 6; i++)
                {
                    b.AddBox(new Vector3(0, i * s.Y / 6f, 0), new Vector3(s.X, 0.04f, s.Z + 0.02f), Dark);
                }

                // The end posts are 0.12 wide and moved in by half that, so their outer sides stay
                // flush with the wall's ends and neighbouring walls can meet.
                b.AddBox(new Vector3(-s.X * 0.5f + 0.06f, s.Y * 0.5f, 0), new Vector3(0.12f, s.Y, s.Z + 0.06f), Dark);
                b.AddBox(new Vector3(s.X * 0.5f - 0.06f, s.Y * 0.5f, 0), new Vector3(0.12f, s.Y, s.Z + 0.06f), Dark);
                break;
            case PieceShape.Roof:
                b.AddBox(new Vector3(0, s.Y * 0.5f, 0), s, Dark);
                b.AddBox(new Vector3(0, s.Y + 0.06f, 0), new Vector3(0.2f, 0.12f, s.Z), Timber);
                break;
            case PieceShape.Box:
                b.AddBox(new Vector3(0, s.Y * 0.5f, 0), s, Plank);
                b.AddBox(new Vector3(0, s.Y - 0.05f, 0), new Vector3(s.X + 0.02f, 0.1f, s.Z + 0.02f), Dark);
                b.AddBox(new Vector3(0, s.Y * 0.6f, s.Z * 0.5f + 0.02f), new Vector3(0.12f, 0.1f, 0.04f), Dark);
                break;
            default:
                // Door rows reach this case through Preview, so a door is previewed as a solid
                // slab without its opening.
                b.AddBox(new Vector3(0, s.Y * 0.5f, 0), s, Timber);
                break;
        }

        return b.ToMesh(row.Key);
    }

    /// <summary>A frame as wide as a wall with a doorway in the middle and a leaf hinged at its side.</summary>
    private static void Door(SceneObject root, PieceRow row, Material material)
    {
        var s = row.Size;
        const float gap = 1.1f, high = 2.15f;
        // What the doorway leaves is shared between two sides: (3 - 1.1) / 2 = 0.95 m, each
        // centred 1.025 m from the middle. The row must be wider than 1.1 and higher than 2.15, or
        // the sides or lintel get no positive size.
        var side = (s.X - gap) * 0.5f;
        var frame = new MeshBuilder()
            .AddBox(new Vector3(-(gap + side) * 0.5f, s.Y * 0.5f, 0), new Vector3(side, s.Y, s.Z), Timber)
            .AddBox(new Vector3((gap + side) * 0.5f, s.Y * 0.5f, 0), new Vector3(side, s.Y, s.Z), Timber)
            .AddBox(new Vector3(0, (s.Y + high) * 0.5f, 0), new Vector3(gap, s.Y - high, s.Z), Timber)
            .ToMesh("DoorFrame");
        new SceneObject("Model", root.Transform).AddComponent<MeshRenderer>().Set(frame, material);
        foreach (var x in new[] { -(gap + side) * 0.5f, (gap + side) * 0.5f })
        {
            var post = new SceneObject("Post", root.Transform) { Layer = FPSRayActive.BlockingLayer };
            var c = post.AddComponent<BoxCollider>();
            c.size = new Vector3(side, s.Y, s.Z);
            c.center = new Vector3(x, s.Y * 0.5f, 0);
        }

        var lintel = new SceneObject("Lintel", root.Transform) { Layer = FPSRayActive.BlockingLayer };
        var l = lintel.AddComponent<BoxCollider>();
        // Fills the frame above the doorway, matching the mesh: 0.45 m high and centred at 2.375 m
        // for a 2.6 m door piece.
        l.size = new Vector3(gap, s.Y - high, s.Z);
        l.center = new Vector3(0, (s.Y + high) * 0.5f, 0);

        var hinge = new SceneObject("Hinge", root.Transform);
        hinge.Transform.LocalPosition = new Vector3(-gap * 0.5f, 0, 0);
        var leaf = new SceneObject("Leaf", hinge.Transform) { Layer = FPSRayActive.BlockingLayer };
        // The hinge stands at the doorway's left edge and the leaf is shifted back by the same
        // 0.55 m, so the shut leaf is centred in the gap and turning the hinge swings it about its
        // edge.
        leaf.Transform.LocalPosition = new Vector3(gap * 0.5f, 0, 0);
        var leafMesh = new MeshBuilder()
            .AddBox(new Vector3(0, high * 0.5f, 0), new Vector3(gap - 0.04f, high - 0.02f, 0.08f), Plank)
            .AddBox(new Vector3(gap * 0.32f, high * 0.48f, 0.06f), new Vector3(0.08f, 0.08f, 0.06f), Dark)
            .ToMesh("DoorLeaf");
        leaf.AddComponent<MeshRenderer>().Set(leafMesh, material);
        var lc = leaf.AddComponent<BoxCollider>();
        lc.size = new Vector3(gap - 0.04f, high - 0.02f, 0.08f);
        lc.center = new Vector3(0, high * 0.5f, 0);

        var door = root.AddComponent<DoorFrame>();
        // Leaf receives the hinge, not the object named Leaf; passing the latter would turn the
        // door about its middle.
        door.Leaf = hinge.Transform;
        var sound = root.AddComponent<AudioSource>();
        sound.playOnAwake = false;
        sound.spatialBlend = 1f;
        sound.minDistance = 2f;
        sound.maxDistance = 30f;
        sound.clip = SoundSynth.Pickup();
        door.audioSource = sound;
        var opener = leaf.AddComponent<DoorOpener>();
        opener.Door = door;
        opener.ActiveText = DoorText;
        opener.DistanceLimit = 3f;

        // The root of a door has no collider of its own, only its children do, so the piece's full
        // extent is stated here.
        var bounds = root.AddComponent<PlacingBounds>();
        bounds.Size = s;
        bounds.Center = new Vector3(0, s.Y * 0.5f, 0);
    }

    /// <summary>A floor's snapping spots: a floor beside each edge, a wall or door on each edge, the roof over it.</summary>
    private static void FloorSpots(SceneObject floor)
    {
        const float t = PieceTable.Tile, h = PieceTable.FloorHeight, half = PieceTable.Tile * 0.5f;
        // This area sits on the floor itself and leaves Snap unset, unlike the spots made below.
        var top = floor.AddComponent<PlacingArea>();
        top.KeyPair = PieceTable.FloorTopKinds;
        foreach (var (dx, dz) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
        {
            // A whole tile away, so the neighbouring floor touches this one edge to edge at the
            // same height.
            Spot(floor, "FloorSpot", new Vector3(dx * t, 0, dz * t), Quaternion.Identity, PieceTable.FloorKind,
                new Vector3(t, h, t), new Vector3(0, h * 0.5f, 0));

            // A wall spans its edge; the spot faces out of the floor.
            var yaw = MathF.Atan2(dx, dz) * 180f / MathF.PI;
            // The yaw is 90 for +X, -90 for -X, 0 for +Z and 180 for -Z. The trigger is 0.6 deep
            // around the edge, far thicker than the 0.15 wall, which gives the aiming ray more to
            // hit.
            Spot(floor, "WallSpot", new Vector3(dx * half, h, dz * half), MathUtil.Euler(0, yaw, 0), PieceTable.WallKind,
                new Vector3(t, PieceTable.WallHeight, 0.6f), new Vector3(0, PieceTable.WallHeight * 0.5f, 0));
        }

        // The roof's base goes at 0.2 + 2.6 = 2.8 m, level with the wall tops; the trigger reaches
        // 0.15 m above and below that.
        Spot(floor, "RoofSpot", new Vector3(0, h + PieceTable.WallHeight, 0), Quaternion.Identity, PieceTable.RoofKind,
            new Vector3(t, 0.3f, t), Vector3.Zero);
    }

    private static void Spot(SceneObject floor, string name, Vector3 at, Quaternion rotation, string kind, Vector3 size, Vector3 centre)
    {
        var spot = new SceneObject(name, floor.Transform) { Layer = IgnoreRaycastLayer };
        // Position and rotation are local, so the spots follow the floor wherever it is placed and
        // however it is turned.
        spot.Transform.LocalPosition = at;
        spot.Transform.LocalRotation = rotation;
        var area = spot.AddComponent<PlacingArea>();
        area.Snap = true;
        area.KeyPair = [kind];
        var c = spot.AddComponent<BoxCollider>();
        // A trigger does not push bodies away, so the spot's volume leaves the space around the
        // floor passable.
        c.isTrigger = true;
        c.size = size;
        c.center = centre;
    }

    /// <summary>
    /// Holds only a renderer: with no collider, network identity or placing component, the preview
    /// cannot obstruct anything or count as a placed piece.
    /// </summary>
    private static SceneObject Preview(PieceRow row)
    {
        var root = SceneObject.CreateTemplate(PreviewPrefix + row.Key);
        var mesh = row.Shape == PieceShape.Fire ? MeshFactory.Cylinder(0.6f, 0.3f) : Mesh(row);
        var model = new SceneObject("Model", root.Transform);
        if (row.Shape == PieceShape.Fire)
        {
            // Raised by half of the 0.3 given to the cylinder, so that its base rests on the pivot
            // like the other shapes.
            model.Transform.LocalPosition = new Vector3(0, 0.15f, 0);
        }

        model.AddComponent<MeshRenderer>().Set(mesh, Material.CreateTransparent(FPSItemPlacing.ValidTint, "Preview"));
        return root;
    }
}
