namespace Korvane.Game;

/// <summary>
/// The item templates of <see cref="ItemTable"/>, built once per context in table order so every peer has the
/// same catalogue: for each row a world item "Item.Key" (networked, tagged "Item", on the items layer with a box
/// that rays meet and nothing collides with, and a model resting on the ground), and where the row needs them its body equipment "Item.Key.Body" and its
/// first-person view "Item.Key.Hands", all drawn with the row's model.
/// </summary>
public static class ItemCatalogue
{
    public const string TemplatePrefix = "Item.";

    private static readonly ContextLocal<ItemData[]> Built = new(Build);

    /// <summary>The catalogue templates in table order.</summary>
    public static ItemData[] Items => Built.Value;

    /// <summary>The template of a row by key.</summary>
    public static ItemData Item(string key) => Items[ItemTable.IndexOf(key)];

    private static ItemData[] Build()
    {
        ItemData.SetupItemLayer();
        var material = Material.CreateLit(Color.White, "Items");
        var sound = SoundSynth.Pickup();
        var meshes = new Dictionary<ItemModel, Mesh>();
        var icons = new Dictionary<ItemModel, UITexture?>();
        var items = new ItemData[ItemTable.Rows.Length];
        for (var i = 0; i < items.Length; i++)
        {
            var row = ItemTable.Rows[i];
            if (!meshes.TryGetValue(row.Model, out var mesh))
            {
                mesh = meshes[row.Model] = ItemMeshes.Build(row.Model);
                icons[row.Model] = ItemIcons.For(mesh);
            }

            items[i] = WorldItem(row, mesh, material, sound);
            items[i].ImageSprite = icons[row.Model];

            // The catalogue numbers its entries again when it is made; a scene without one still knows them.
            items[i].ItemIndex = i;
            items[i].ItemID = "KV" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        WeaponViews.Link(items);
        return items;
    }

    private static ItemData WorldItem(ItemRow row, Mesh mesh, Material material, AudioClip sound)
    {
        var root = SceneObject.CreateTemplate(TemplatePrefix + row.Key);
        root.Tag = ItemData.ItemTag;
        root.Layer = ItemData.ItemLayer;
        root.AddComponent<NetIdentity>().SendInterval = 0.5f;
        var item = row.Model == ItemModel.DeathBag ? root.AddComponent<ItemBackpack>() : root.AddComponent<ItemData>();
        item.ItemName = row.Name;
        item.Description = row.Description;
        item.Price = row.Price;
        item.Stack = row.Stack;
        item.UniqueItem = row.Unique;
        item.Quantity = row.Quantity;
        item.NumTag = row.Kind == ItemKind.Firearm ? 0 : -1;
        item.SoundPickup = sound;

        // The model lies on the ground: a tall bow is laid on its side.
        var bounds = mesh.Bounds;
        var lying = row.Model is ItemModel.Bow or ItemModel.BowWood ? MathUtil.Euler(0, 0, 90) : Quaternion.Identity;
        var model = new SceneObject("Model", root.Transform);
        model.Transform.LocalRotation = lying;
        var size = Vector3.Abs(Vector3.Transform(bounds.Size, lying));
        var centre = Vector3.Transform(bounds.Center, lying);
        model.Transform.LocalPosition = new Vector3(-centre.X, (size.Y * 0.5f) - centre.Y, -centre.Z);
        model.AddComponent<MeshRenderer>().Set(mesh, material);

        var box = root.AddComponent<BoxCollider>();
        box.size = Vector3.Max(size, new Vector3(0.2f));
        box.center = new Vector3(0, Math.Max(size.Y, 0.2f) * 0.5f, 0);

        if (row.Equip != EquipType.None)
        {
            item.ItemEquip = Body(row, mesh, material);
        }

        if (row.Kind is ItemKind.Firearm or ItemKind.Melee or ItemKind.Throwable or ItemKind.Consumable or ItemKind.Building)
        {
            item.ItemFPS = Hands(row, mesh, material);
        }

        return item;
    }

    /// <summary>How an item shows on the body: its model under an <see cref="ItemEquipment"/> of its kind.</summary>
    private static ItemEquipment Body(ItemRow row, Mesh mesh, Material material)
    {
        var root = SceneObject.CreateTemplate(TemplatePrefix + row.Key + ".Body");
        var equip = WeaponViews.AddBody(root, row);
        equip.itemType = row.Equip;
        equip.Armor = row.Armor;
        equip.AutoEquip = row.Kind is ItemKind.Firearm or ItemKind.Melee or ItemKind.Wearable;
        var model = new SceneObject("Model", root.Transform);
        model.AddComponent<MeshRenderer>().Set(mesh, material);
        return equip;
    }

    /// <summary>How an item shows in the first-person hands.</summary>
    private static FPSItemEquipment Hands(ItemRow row, Mesh mesh, Material material)
    {
        var root = SceneObject.CreateTemplate(TemplatePrefix + row.Key + ".Hands");
        var model = new SceneObject("Model", root.Transform);
        model.AddComponent<MeshRenderer>().Set(mesh, material);
        return WeaponViews.AddView(root, model, row, mesh);
    }
}
