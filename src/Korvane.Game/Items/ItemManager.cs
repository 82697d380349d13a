using System.Globalization;

namespace Korvane.Game;

/// <summary>
/// The item catalogue: an ordered list of item templates, each with its <see cref="ItemData"/> at the root. A
/// template's place in the list is its catalogue index and its identity in every text is its item ID,
/// <see cref="Suffix"/> followed by that index (KV0, KV1, ...). IDs and indices are assigned at creation, so any ID
/// typed into a template is overwritten; at first activation every template is made spawnable by the session.
/// </summary>
public sealed class ItemManager : Component
{
    /// <summary>The catalogue; array position = catalogue index.</summary>
    public ItemData[] ItemsList = [];

    /// <summary>The first-person view of every entry that has one, by catalogue index.</summary>
    public Dictionary<int, FPSItemEquipment> ItemEquipments = [];

    /// <summary>The text put in front of the index to form item IDs.</summary>
    public string Suffix = "KV";

    private Dictionary<string, int> byId = [];

    protected override void OnCreated()
    {
        ItemData.SetupItemLayer();
        SetupCatalogue();
    }

    protected override void OnStart() => RegisterTemplates();

    /// <summary>Numbers the entries and links each first-person view with its item (run at creation).</summary>
    public void SetupCatalogue()
    {
        ItemEquipments = new Dictionary<int, FPSItemEquipment>(ItemsList.Length);
        byId = new Dictionary<string, int>(ItemsList.Length, StringComparer.Ordinal);
        for (var i = 0; i < ItemsList.Length; i++)
        {
            var entry = ItemsList[i];
            if (entry is null)
            {
                continue;
            }

            entry.ItemID = Suffix + i.ToString(CultureInfo.InvariantCulture);
            entry.ItemIndex = i;
            byId.TryAdd(entry.ItemID, i);
            if (entry.ItemFPS is { } view)
            {
                view.ItemID = entry.ItemID;
                view.ItemIndex = i;
                ItemEquipments[i] = view;
                if (entry.ItemEquip is { } equip && view.HoldingType is { } usingType)
                {
                    equip.UsingType = usingType;
                }

                if (view is FPSItemPlacing { Item: { } piece })
                {
                    if (piece.GetComponent<ObjectSpawn>() is { } spawn)
                    {
                        spawn.ItemID = entry.ItemID;
                        spawn.Item?.GetComponent<ObjectPlacing>()?.SetItemID(entry.ItemID);
                    }
                    else
                    {
                        piece.GetComponent<ObjectPlacing>()?.SetItemID(entry.ItemID);
                    }
                }
            }
        }
    }

    /// <summary>Makes every entry (and the networked object a tool throws) spawnable by the session manager.</summary>
    public void RegisterTemplates()
    {
        if (!SceneObject.Exists(Korvane.gameNetwork))
        {
            return;
        }

        var network = Korvane.gameNetwork!;
        var list = new List<SceneObject>(network.SpawnableTemplates);
        foreach (var entry in ItemsList)
        {
            if (entry is null)
            {
                continue;
            }

            AddOnce(list, entry.sceneObject);
            if (entry.ItemFPS?.SpawnedTemplate is { } spawned && spawned.GetComponent<NetIdentity>() is not null)
            {
                AddOnce(list, spawned);
            }
        }

        network.SpawnableTemplates = [.. list];
    }

    private static void AddOnce(List<SceneObject> list, SceneObject template)
    {
        if (!list.Contains(template))
        {
            list.Add(template);
        }
    }

    /// <summary>The entry at <paramref name="index"/>; none outside the list.</summary>
    public ItemData? GetItem(int index) => index >= 0 && index < ItemsList.Length ? ItemsList[index] : null;

    /// <summary>The index of the entry with that item ID; -1 when none.</summary>
    public int GetIndexByID(string? itemid)
    {
        if (itemid is null)
        {
            return -1;
        }

        // The map is a shortcut for the usual case; a catalogue changed after creation is searched in order.
        if (byId.TryGetValue(itemid, out var index) && GetItem(index)?.ItemID == itemid)
        {
            return index;
        }

        for (var i = 0; i < ItemsList.Length; i++)
        {
            if (ItemsList[i] is { } entry && entry.ItemID == itemid)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>The index of the first entry with that name; -1 when none.</summary>
    public int GetIndexByName(string? itemname)
    {
        for (var i = 0; i < ItemsList.Length; i++)
        {
            if (ItemsList[i] is { } entry && entry.ItemName == itemname)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>The entry with that item ID, or none.</summary>
    public ItemData? GetItemDataByID(string? itemid) => GetItem(GetIndexByID(itemid));

    /// <summary>The first entry with that name, or none.</summary>
    public ItemData? GetItemDataByName(string? itemname) => GetItem(GetIndexByName(itemname));

    /// <summary>The catalogue entry of the same item as <paramref name="item"/> (no copy is made), or none.</summary>
    public ItemData? CloneItemData(ItemData? item) => item is null ? null : GetItemDataByID(item.ItemID);

    /// <summary>The catalogue entry with the item ID <paramref name="itemID"/> (the name notwithstanding), or none.</summary>
    public ItemData? CloneItemDataByIndex(string? itemID) => GetItemDataByID(itemID);

    /// <summary>The catalogue index of the same item as <paramref name="item"/>, or -1.</summary>
    public int GetItemIndexByItemData(ItemData? item) => item is null ? -1 : GetIndexByID(item.ItemID);

    /// <summary>The first-person view registered for that catalogue index; none for an item without one.</summary>
    public FPSItemEquipment? GetFPSitem(int index) => ItemEquipments.GetValueOrDefault(index);

    /// <summary>The placing tool of a catalogue ID and the piece it places, or none.</summary>
    public (FPSItemPlacing Tool, SceneObject Piece)? GetPlacing(string? itemid) =>
        GetFPSitem(GetIndexByID(itemid)) is FPSItemPlacing { Item: { } piece } tool ? (tool, piece) : null;

    /// <summary>On the host: places the piece of <paramref name="itemid"/> at <paramref name="position"/>, facing along <paramref name="normal"/>.</summary>
    public SceneObject? PlacingObject(string itemid, Vector3 position, Vector3 normal)
    {
        if (GetPlacing(itemid) is not (_, { } piece) || Spawn(piece, position, Quaternion.Identity) is not { } made)
        {
            return null;
        }

        if (normal.LengthSquared() > 1e-8f)
        {
            made.Transform.Rotation = MathUtil.LookRotation(Vector3.Normalize(normal), Vector3.UnitY);
        }

        made.GetComponent<ObjectPlacing>()?.SetItemID(itemid);
        return made;
    }

    /// <summary>On the host: places the piece of <paramref name="itemid"/> again with its unique ID and pose (the scene save's load).</summary>
    public SceneObject? DirectPlacingObject(string itemid, string itemuid, Vector3 position, Quaternion rotation)
    {
        if (GetPlacing(itemid) is not (_, { } piece) || Spawn(piece, position, rotation) is not { } made)
        {
            return null;
        }

        if (made.GetComponent<ObjectPlacing>() is { } placing)
        {
            placing.SetItemID(itemid);
            placing.SetItemUID(itemuid);
        }

        return made;
    }

    /// <summary>Through the session manager when there is one, else as a plain clone in this scene.</summary>
    private static SceneObject? Spawn(SceneObject template, Vector3 position, Quaternion rotation) =>
        SceneObject.Exists(Korvane.gameNetwork) && template.GetComponent<NetIdentity>() is not null
            ? Korvane.gameNetwork!.RequestSpawnObject(template, position, rotation)
            : SceneObject.Clone(template, position, rotation);

    /// <summary>The catalogue of this peer: the registered one, else the first in the loaded scenes.</summary>
    public static ItemManager? Find()
    {
        if (SceneObject.Exists(Korvane.itemManager))
        {
            return Korvane.itemManager;
        }

        return SceneObject.FindFirst<ItemManager>(includeInactive: true);
    }
}
