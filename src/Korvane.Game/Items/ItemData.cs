using System.Globalization;

namespace Korvane.Game;

/// <summary>
/// An item: every catalogue template and every item lying in the world carries one at its root. A world item is a
/// networked clone of a template and stands for <see cref="Quantity"/> units with the per-item tag
/// <see cref="NumTag"/> (the rounds loaded in a weapon; -1 for none). The host spawns and removes world items;
/// a character picks one up through the host, which hands its ID, tag and quantity to the owner's inventory.
/// <para>State: Quantity (bit 1) then NumTag (bit 2), each as a packed unsigned integer holding the
/// two's-complement pattern (-1 travels as 4294967295); an update writes the packed dirty mask first.</para>
/// </summary>
public class ItemData : NetComponent
{
    /// <summary>The tag of world items; the inventory's ground scan finds them by it.</summary>
    public const string ItemTag = "Item";

    /// <summary>
    /// The layer of world items: rays meet them, but they collide with nothing (characters walk over them), which
    /// costs the physics step nothing where a trigger would be tested every step.
    /// </summary>
    public const int ItemLayer = 9;

    /// <summary>Makes <see cref="ItemLayer"/> collide with no layer in this peer's physics (done once per context, more is harmless).</summary>
    public static void SetupItemLayer()
    {
        EngineContext.Current.Layers.Define(ItemLayer, "Items");
        for (var layer = 0; layer < 32; layer++)
        {
            Physics.IgnoreLayerCollision(ItemLayer, layer);
        }
    }

    /// <summary>The layers a ground test looks at: everything rays meet except the items lying there.</summary>
    public const int GroundMask = Physics.DefaultRaycastLayers & ~(1 << ItemLayer);

    private const int LevelBase = NetComponent.SyncCount;

    public new const int SyncCount = LevelBase + 2;

    public const ulong QuantityBit = 1UL << LevelBase, NumTagBit = 2UL << LevelBase;

    /// <summary>The icon of the inventory screens; none on a host without a window.</summary>
    public UITexture? ImageSprite;

    /// <summary>The name shown to players; also the key of <see cref="ItemManager.GetIndexByName"/>.</summary>
    public string ItemName = string.Empty;

    /// <summary>The tooltip text.</summary>
    public string Description = string.Empty;

    /// <summary>Price in the item shop.</summary>
    public int Price;

    /// <summary>Several units share one inventory slot.</summary>
    public bool Stack = true;

    /// <summary>A character carries at most as many of this equipment kind as it has attachment points for it.</summary>
    public bool UniqueItem;

    /// <summary>While attached to the body the item is left out of the bag list.</summary>
    public bool HideOnUse = true;

    /// <summary>What the hands hold while the item is in use; may be absent.</summary>
    public FPSItemEquipment? ItemFPS;

    /// <summary>What is attached to the body when the item is equipped; may be absent.</summary>
    public ItemEquipment? ItemEquip;

    /// <summary>Played on the picking client; may be absent.</summary>
    public AudioClip? SoundPickup;

    /// <summary>"KV" and the catalogue index, set by the catalogue.</summary>
    public string ItemID = string.Empty;

    /// <summary>The catalogue index, set by the catalogue.</summary>
    public int ItemIndex;

    /// <summary>When taken into the hands, this item is the one to return to after a consumable is used.</summary>
    public bool SavePreviousUse = true;

    private bool taken;

    [Serialized]
    private int quantity = 1;

    [Serialized]
    private int numTag = -1;

    /// <summary>Units this world object stands for.</summary>
    public int Quantity
    {
        get => quantity;
        set => SetSynced(ref quantity, value, QuantityBit);
    }

    /// <summary>The per-item tag: loaded rounds for weapons; -1 for none.</summary>
    public int NumTag
    {
        get => numTag;
        set => SetSynced(ref numTag, value, NumTagBit);
    }

    /// <summary>
    /// On the host: the character takes this item ("PickupItemCallback" hands its ID, tag and count to the owner)
    /// and the world object goes away on every peer.
    /// </summary>
    public virtual void Pickup(CharacterSystem character)
    {
        if (character is null || !Take())
        {
            return;
        }

        character.sceneObject.SendMessage("PickupItemCallback", this);
        RemoveItem();
    }

    /// <summary>
    /// Marks the item as taken; false when it already was. The object goes away only at the end of the frame, so
    /// a second pickup in the same frame (two players at once) must not hand it out again.
    /// </summary>
    protected bool Take()
    {
        if (taken || !SceneObject.Exists(this))
        {
            return false;
        }

        taken = true;
        return true;
    }

    /// <summary>The item was picked up this frame and is on its way out.</summary>
    public bool IsTaken => taken;

    /// <summary>Sets the tag, then the quantity (a spawn or drop fills the clone this way).</summary>
    public void SetupDrop(int numtag, int num)
    {
        NumTag = numtag;
        Quantity = num;
    }

    /// <summary>Destroys this world item; the networking layer removes it on every peer.</summary>
    public void RemoveItem() => SceneObject.Destroy(sceneObject);

    /// <summary>Receiver of "GetInfo" (the local player looks at the item): its name and count beside it.</summary>
    public virtual void GetInfo()
    {
        if (SceneObject.Exists(Korvane.Hud))
        {
            Korvane.Hud!.ShowInfo(InfoText, transform.Position + new Vector3(0, InfoHeight, 0));
        }
    }

    /// <summary>How far above the item's resting point its information shows.</summary>
    public const float InfoHeight = 0.3f;

    /// <summary>The line shown while the player looks at the item.</summary>
    public string InfoText => "Press Use Button to Pickup\n" + ItemName + " x " + Quantity.ToString(CultureInfo.InvariantCulture);

    protected override void Serialize(NetWriter writer, bool initial)
    {
        base.Serialize(writer, initial);
        var mask = WriteLevelMask(writer, initial, LevelBase, 2);
        if ((mask & 1) != 0)
        {
            writer.WritePackedUInt32(unchecked((uint)quantity));
        }

        if ((mask & 2) != 0)
        {
            writer.WritePackedUInt32(unchecked((uint)numTag));
        }
    }

    protected override void Deserialize(NetReader reader, bool initial)
    {
        base.Deserialize(reader, initial);
        var mask = ReadLevelMask(reader, initial, 2);
        if ((mask & 1) != 0)
        {
            ApplySynced(ref quantity, unchecked((int)reader.ReadPackedUInt32()));
        }

        if ((mask & 2) != 0)
        {
            ApplySynced(ref numTag, unchecked((int)reader.ReadPackedUInt32()));
        }
    }
}
