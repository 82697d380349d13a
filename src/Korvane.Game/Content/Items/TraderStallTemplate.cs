namespace Korvane.Game;

/// <summary>
/// A trader's stall for the village square: a table under a striped awning with goods laid out and the trader
/// sitting behind it, and the stock the host keeps (food, medicine, rounds, rope and fuel). F at the stall opens
/// the trader screen; what players leave there stays for the next customer until the level ends.
/// </summary>
public static class TraderStallTemplate
{
    /// <summary>The hover text.</summary>
    public const string Text = "Trader: press F to trade";

    /// <summary>What the stall holds when the level starts: catalogue keys and counts.</summary>
    public static readonly (string Key, int Num)[] Goods =
    [
        ("Water", 6), ("CannedFood", 6), ("Bandage", 4), ("Pills", 2), ("FirstAidKit", 1), ("Rope", 3),
        ("Rounds9mm", 24), ("Rounds556", 30), ("Shells12", 12), ("Arrows", 10), ("FuelCan", 2), ("Knife", 1), ("Boots", 1),
    ];

    /// <summary>The stall's half width along its front, in metres.</summary>
    private const float HalfWidth = 1.1f, Depth = 0.8f, TableHeight = 0.9f;

    private static readonly ContextLocal<SceneObject> Made = new(Make);

    private static readonly Color Canvas = Color.FromHex("#C9553D"), CanvasLight = Color.FromHex("#E9D9B8");

    public static SceneObject Template => Made.Value;

    private static SceneObject Make()
    {
        var root = SceneObject.CreateTemplate("TraderStall");
        root.AddComponent<NetIdentity>();
        var model = new SceneObject("Model", root.Transform);
        model.AddComponent<MeshRenderer>().Set(Stall(), Material.CreateLit(Color.White, "TraderStall"));
        var reach = root.AddComponent<BoxCollider>();
        reach.size = new Vector3(HalfWidth * 2, TableHeight, Depth);
        reach.center = new Vector3(0, TableHeight * 0.5f, 0);

        Wares(root);
        Keeper(root);

        var stock = root.AddComponent<CharacterInventory>();
        stock.StarterItems = Array.ConvertAll(Goods, g => new ItemDataPackage { item = ItemCatalogue.Item(g.Key), Num = g.Num });
        var stocker = root.AddComponent<ItemStocker>();
        stocker.ActiveText = Text;
        stocker.DistanceLimit = 3.5f;
        stocker.AddStarterItem = true;
        root.AddComponent<TraderStall>();
        return root;
    }

    /// <summary>The table, its legs, the awning's four posts and its sloping striped cover (the front is +Z).</summary>
    private static Mesh Stall()
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0, TableHeight - 0.04f, 0), new Vector3(HalfWidth * 2, 0.08f, Depth), WorldPalette.Timber);
        b.AddBox(new Vector3(0, TableHeight * 0.5f, (Depth * 0.5f) - 0.03f), new Vector3((HalfWidth * 2) - 0.1f, TableHeight - 0.1f, 0.04f), WorldPalette.Bark);
        foreach (var (x, z) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
        {
            b.AddBox(new Vector3(x * (HalfWidth - 0.06f), (TableHeight - 0.08f) * 0.5f, z * ((Depth * 0.5f) - 0.06f)), new Vector3(0.08f, TableHeight - 0.08f, 0.08f), WorldPalette.Bark);
        }

        // The awning: high at the back, low at the front, over the trader and the table.
        const float back = -1.3f, front = 0.7f, high = 2.5f, low = 2.1f;
        foreach (var x in new[] { -HalfWidth - 0.1f, HalfWidth + 0.1f })
        {
            b.AddBox(new Vector3(x, high * 0.5f, back), new Vector3(0.1f, high, 0.1f), WorldPalette.Bark);
            b.AddBox(new Vector3(x, low * 0.5f, front), new Vector3(0.1f, low, 0.1f), WorldPalette.Bark);
        }

        const int stripes = 6;
        var left = -HalfWidth - 0.25f;
        var step = ((HalfWidth + 0.25f) * 2) / stripes;
        for (var i = 0; i < stripes; i++)
        {
            var x0 = left + (i * step);
            var x1 = x0 + step;
            var colour = i % 2 == 0 ? Canvas : CanvasLight;
            var p0 = new Vector3(x0, high + 0.05f, back - 0.15f);
            var p1 = new Vector3(x1, high + 0.05f, back - 0.15f);
            var p2 = new Vector3(x1, low - 0.05f, front + 0.25f);
            var p3 = new Vector3(x0, low - 0.05f, front + 0.25f);
            LowPoly.Quad(b, p0, p1, p2, p3, new Vector3(0, 1, 0.2f), colour);
            LowPoly.Quad(b, p0, p1, p2, p3, new Vector3(0, -1, -0.2f), colour);
            // A short flap hangs from the front edge.
            var f0 = new Vector3(x0, low - 0.05f, front + 0.25f);
            var f1 = new Vector3(x1, low - 0.05f, front + 0.25f);
            var f2 = new Vector3(x1, low - 0.3f, front + 0.27f);
            var f3 = new Vector3(x0, low - 0.3f, front + 0.27f);
            LowPoly.Quad(b, f0, f1, f2, f3, new Vector3(0, 0, 1), colour);
            LowPoly.Quad(b, f0, f1, f2, f3, new Vector3(0, 0, -1), colour);
        }

        // A crate for the trader to sit on and a barrel beside the table.
        b.AddBox(new Vector3(0, 0.22f, -0.75f), new Vector3(0.5f, 0.44f, 0.45f), WorldPalette.Timber);
        b.AddMesh(MeshFactory.Cylinder(0.3f, 0.8f, 9), Matrix4x4.CreateTranslation(HalfWidth + 0.45f, 0.4f, -0.2f), WorldPalette.Timber);
        return b.ToMesh("TraderStall");
    }

    /// <summary>A few of the goods laid out on the table.</summary>
    private static void Wares(SceneObject root)
    {
        var material = Material.CreateLit(Color.White, "Items");
        (ItemModel Model, float X, float Z, float Turn)[] laid =
        [
            (ItemModel.Water, -0.85f, 0.15f, 0), (ItemModel.Water, -0.72f, 0.2f, 0), (ItemModel.Can, -0.5f, 0.1f, 0),
            (ItemModel.Can, -0.4f, 0.22f, 0), (ItemModel.Bandage, -0.15f, 0.15f, 20), (ItemModel.FirstAidKit, 0.2f, 0.12f, -10),
            (ItemModel.Rope, 0.55f, 0.15f, 0), (ItemModel.FuelCan, 0.88f, 0.05f, 80), (ItemModel.RoundsSmall, 0.45f, -0.12f, 30),
        ];
        foreach (var (kind, x, z, turn) in laid)
        {
            var mesh = ItemMeshes.Build(kind);
            var ware = new SceneObject("Ware", root.Transform);
            ware.Transform.LocalPosition = new Vector3(x, TableHeight - mesh.Bounds.Min.Y, z);
            ware.Transform.LocalRotation = MathUtil.Euler(0, turn, 0);
            ware.AddComponent<MeshRenderer>().Set(mesh, material);
        }
    }

    /// <summary>The trader, sitting on the crate behind the table.</summary>
    private static void Keeper(SceneObject root)
    {
        var keeper = new SceneObject("Trader", root.Transform);
        keeper.Transform.LocalPosition = new Vector3(0, 0, -0.75f);
        CharacterFigure.Build(keeper, new CharacterLook
        {
            Skin = WorldPalette.Skin(0.55f),
            Top = Color.FromHex("#6B4A2F"),
            Trousers = Color.FromHex("#4A4436"),
            Headgear = Headgear.Beanie,
            HeadgearColor = Color.FromHex("#7A8B5A"),
            Hair = Color.FromHex("#8A8A86"),
        });
    }
}
