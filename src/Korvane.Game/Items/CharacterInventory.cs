namespace Korvane.Game;

/// <summary>
/// A character's inventory: its item slots (<see cref="Items"/>), the attachment points on its body
/// (<see cref="itemStickers"/>) where equipment is shown, the first-person point that carries what the hands hold,
/// a starting kit and, while a storage box is open, the partner inventory (<see cref="PeerTrade"/>).
/// <para>The owning client keeps the item list; it is never synchronised. Picked-up items arrive from the host;
/// what other peers need is the equipment on the body, which the owner sends as the attachment text and the host
/// keeps in <see cref="StickerTextData"/> for every other peer (and late joiners) to rebuild.</para>
/// <para>State: StickerTextData (bit 1, string; change hook <see cref="OnInventoryChanged"/>) then UpdateCount
/// (bit 2, packed); an update writes the packed dirty mask first.</para>
/// </summary>
public sealed partial class CharacterInventory : NetComponent
{
    private const int LevelBase = NetComponent.SyncCount;

    public new const int SyncCount = LevelBase + 2;

    public const ulong StickerTextBit = 1UL << LevelBase, UpdateCountBit = 2UL << LevelBase;

    /// <summary>The owner, found at creation.</summary>
    public CharacterSystem? character;

    /// <summary>What the hands show when nothing is held; may be absent.</summary>
    public FPSItemEquipment? DefaultHand;

    /// <summary>The attachment points, in the order the character's hierarchy lists them (found at creation).</summary>
    public ItemSticker[] itemStickers = [];

    /// <summary>The slots, in insertion order.</summary>
    public List<ItemCollector> Items = [];

    /// <summary>The camera holder, found at creation; may be absent.</summary>
    public PlayerView? playerView;

    /// <summary>The first-person view now in the hands.</summary>
    public FPSItemEquipment? FPSEquipment;

    /// <summary>The body equipment attached to the hands point.</summary>
    public ItemEquipment? TDEquipment;

    /// <summary>The starting kit.</summary>
    public ItemDataPackage[] StarterItems = [];

    /// <summary>Enforce <see cref="LimitedSlot"/>.</summary>
    public bool Limited;

    /// <summary>Most occupied slots while <see cref="Limited"/>.</summary>
    public int LimitedSlot = 30;

    /// <summary>Set at first activation and whenever attachment text is applied; the owner sends attachment text only when set.</summary>
    public bool IsReady;

    /// <summary>The first-person point (the last point of that kind found at creation).</summary>
    public ItemSticker? FPSObject;

    /// <summary>The first-person camera's ray pointer, found at first activation.</summary>
    public Transform? Pointer;

    /// <summary>Apply the starting kit at first activation.</summary>
    public bool EquipStarter;

    /// <summary>The open trade partner (a storage box and a player point at each other).</summary>
    public CharacterInventory? PeerTrade;

    /// <summary>The point chosen by dragging a ground item onto it: the next received item goes there.</summary>
    public ItemSticker? stickerTarget;

    /// <summary>The last slot taken into the hands whose item remembers itself as the one to return to.</summary>
    public ItemCollector? previousPrimaryItem;

    /// <summary>The slot whose first-person view is in the hands.</summary>
    public ItemCollector? collectorAttachedTemp;

    /// <summary>The <see cref="UpdateCount"/> last sent with the attachment text.</summary>
    public int LateUpdateCount;

    [Serialized]
    private string stickerTextData = string.Empty;

    [Serialized]
    private int updateCount;

    private bool applyingText;

    private bool initialTextApplied;

    /// <summary>The attachment text of the body (see <see cref="AttachmentText"/>).</summary>
    public string StickerTextData
    {
        get => stickerTextData;
        set
        {
            var text = value ?? string.Empty;
            if (text == stickerTextData)
            {
                return;
            }

            stickerTextData = text;
            MarkDirty(StickerTextBit);

            // The host's own client shares the object: it rebuilds the body as every other client does.
            if (IsServer && IsClient && !applyingText)
            {
                applyingText = true;
                try
                {
                    OnInventoryChanged(text);
                }
                finally
                {
                    applyingText = false;
                }
            }
        }
    }

    /// <summary>The change counter: a local counter on the owner; the host learns it with the attachment text.</summary>
    public int UpdateCount
    {
        get => updateCount;
        set => SetSynced(ref updateCount, value, UpdateCountBit);
    }

    /// <summary>The catalogue of this peer.</summary>
    private static ItemManager? Catalogue => ItemManager.Find();

    /// <summary>Whether this peer keeps the item list: the local player's own client, or the host for characters no player owns.</summary>
    public bool IsMine => character is not null && character.DrivesHere;

    /// <summary>Not on the network: commands run here.</summary>
    private bool Offline => netId == 0;

    // ---- lifecycle -----------------------------------------------------------------------------

    protected override void OnCreated()
    {
        _ = CodecsReady;
        character = GetComponent<CharacterSystem>();
        playerView = GetComponent<PlayerView>();
        var found = GetComponentsInChildren<ItemSticker>(includeInactive: true);
        for (var i = 0; i < found.Length; i++)
        {
            found[i].ItemIndex = -1;
            found[i].Index = i;
            if (found[i].equipType == EquipType.FPSItemView)
            {
                FPSObject = found[i];
            }
        }

        itemStickers = found;
    }

    protected override void OnStart()
    {
        if (playerView?.FPSCamera is { } rig && SceneObject.Exists(rig.RayPointer))
        {
            Pointer = rig.RayPointer;
        }

        // Only the peer that keeps the list fills it; the others learn the kit from the attachment text.
        if (EquipStarter && IsMine)
        {
            ApplyStarterItem();
        }

        IsReady = true;
        ApplyInitialAttachment();
    }

    /// <summary>
    /// A peer that joined late received the attachment text in the initial state, which is stored without the
    /// hook: it is applied here once, so what others wear shows at once instead of at their next change.
    /// </summary>
    private void ApplyInitialAttachment()
    {
        if (initialTextApplied || Offline || IsServer || stickerTextData.Length == 0)
        {
            return;
        }

        initialTextApplied = true;
        OnInventoryChanged(stickerTextData);
    }

    protected override void OnUpdate()
    {
        for (var i = 0; i < Items.Count; i++)
        {
            Items[i].InventoryIndex = i;
        }

        if (IsMine && IsReady && LateUpdateCount != UpdateCount)
        {
            CmdUpdateOtherInventory(GenStickerTextData(), UpdateCount);
            LateUpdateCount = UpdateCount;
        }
    }

    protected override void OnLateUpdate() => FreeHandsChecker();

    /// <summary>Receiver of "OnViewChanged" (the player switched between first and third person): the hands are rebuilt.</summary>
    public void OnViewChanged()
    {
        RemoveEquippedItem(FPSObject);
        ToggleInUseEquipped();
    }

    // ---- state ---------------------------------------------------------------------------------

    protected override void Serialize(NetWriter writer, bool initial)
    {
        base.Serialize(writer, initial);
        var mask = WriteLevelMask(writer, initial, LevelBase, 2);
        if ((mask & 1) != 0)
        {
            writer.WriteString(stickerTextData);
        }

        if ((mask & 2) != 0)
        {
            writer.WritePackedInt32(updateCount);
        }
    }

    protected override void Deserialize(NetReader reader, bool initial)
    {
        base.Deserialize(reader, initial);
        var mask = ReadLevelMask(reader, initial, 2);
        if ((mask & 1) != 0)
        {
            var text = reader.ReadString();
            if (initial)
            {
                stickerTextData = text;
            }
            else
            {
                OnInventoryChanged(text);
            }
        }

        if ((mask & 2) != 0)
        {
            updateCount = reader.ReadPackedInt32();
        }
    }
}
