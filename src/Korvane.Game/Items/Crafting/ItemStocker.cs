namespace Korvane.Game;

/// <summary>
/// A storage object (a campfire, a box) whose content is an inventory the host keeps: the host publishes it as an
/// item-list text (<see cref="DataText"/>) whenever it changes, and every peer rebuilds its copy from that text. Using
/// it ("Pickup" on the host) links the user's inventory and the box's as trade partners and opens the HUD's second
/// inventory on the user's client, the box's cells typed "Stock" beside the bag (a <see cref="TraderStall"/> opens the
/// trader screen instead); using it again, or walking farther than <see cref="DistanceLimit"/>, closes it.
/// <para>A placed box (one with an <see cref="ObjectPlacing"/>) keeps its content in the settings store under its
/// piece's unique ID: the host reads it when the box starts and writes it whenever the content changes.</para>
/// <para>State: DataText (bit 1, a string), change hook <see cref="OnStockChanged"/>.</para>
/// </summary>
public sealed class ItemStocker : NetComponent
{
    private const int LevelBase = NetComponent.SyncCount;

    public new const int SyncCount = LevelBase + 1;

    public const ulong DataTextBit = 1UL << LevelBase;

    /// <summary>The trade screen's type for a box.</summary>
    public const string StockType = "Stock";

    [Serialized]
    private string dataText = string.Empty;

    /// <summary>The content, found when first active.</summary>
    public CharacterInventory? inventory;

    /// <summary>The inventory's change counter at the last publication.</summary>
    public int updateTemp;

    /// <summary>The content is ready to publish (boxes that are not placed pieces have nothing stored to read).</summary>
    public bool stockLoaded;

    /// <summary>Walking farther than this from the box closes it.</summary>
    public float DistanceLimit = 2f;

    /// <summary>Added to the user's position for that distance.</summary>
    public Vector3 Offset;

    /// <summary>Shown while the local player looks at it.</summary>
    public string ActiveText = "Interactive";

    /// <summary>The character using the box.</summary>
    public CharacterSystem? characterTemp;

    /// <summary>Fill the box with its inventory's starting kit when first active.</summary>
    public bool AddStarterItem;

    /// <summary>Settings-store key of the saved content; a placed box takes its piece's unique ID.</summary>
    public string StockID = "mybox";

    /// <summary>The placed piece of a box, found when first active; none for a box of the level.</summary>
    public ObjectPlacing? placing;

    /// <summary>Remove the box once it holds nothing.</summary>
    public bool DestroyIfEmpty;

    /// <summary>Seconds after it was emptied that such a box goes.</summary>
    public float DestroyDelay = 1f;

    private bool destroying;

    /// <summary>The content as an item-list text; synchronised, its change rebuilds every copy.</summary>
    public string DataText
    {
        get => dataText;
        set => SetSynced(ref dataText, value ?? string.Empty, DataTextBit, (_, now) => OnStockChanged(now));
    }

    private bool Decides => IsServer || netId == 0;

    protected override void OnStart()
    {
        inventory = GetComponent<CharacterInventory>();
        placing = GetComponent<ObjectPlacing>();
        if (placing is null)
        {
            stockLoaded = true;
        }
        else if (placing.ItemUID.Length > 0)
        {
            StockID = placing.ItemUID;
        }

        if (Decides)
        {
            LoadStock();
        }
        else if (dataText.Length > 0)
        {
            // The content came with the box's first state, before its inventory was found.
            GetUpdateStock();
        }

        if (AddStarterItem && Decides)
        {
            inventory?.SetupStarterItem();
        }
    }

    /// <summary>
    /// On the host, for a placed box: reads the saved content, or stores the empty content under the box's key
    /// when nothing is saved yet. The host gives a piece its unique ID just after it spawns, so a box whose ID has
    /// not arrived waits for it (see <see cref="OnUpdate"/>).
    /// </summary>
    public void LoadStock()
    {
        if (inventory is null || placing is null || stockLoaded)
        {
            return;
        }

        if (placing.ItemUID.Length == 0)
        {
            return;
        }

        StockID = placing.ItemUID;
        if (Prefs.HasKey(StockID))
        {
            inventory.SetItemsFromText(Prefs.GetString(StockID));
            stockLoaded = true;
            UpdateStock();
            updateTemp = inventory.UpdateCount;
            return;
        }

        stockLoaded = true;
        DataText = inventory.GetItemDataText();
        Store();
    }

    /// <summary>On the host, for a placed box: publishes the content and stores it under the box's key.</summary>
    public void SaveStock()
    {
        if (inventory is null || placing is null)
        {
            return;
        }

        UpdateStock();
        Store();
    }

    /// <summary>On the host: the box goes from every peer.</summary>
    private void Remove()
    {
        if (IsServer && Session is { } session)
        {
            session.NetDestroy(sceneObject);
        }
        else
        {
            SceneObject.Destroy(sceneObject);
        }
    }

    private void Store()
    {
        try
        {
            Prefs.SetString(StockID, DataText);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or UnauthorizedAccessException)
        {
            Context.Log.Error($"Could not store preference value: {e.Message}");
        }
    }

    protected override void OnUpdate()
    {
        if (inventory is null)
        {
            return;
        }

        if (Decides && !stockLoaded)
        {
            LoadStock();
        }

        if (Decides && stockLoaded && inventory.UpdateCount != updateTemp)
        {
            UpdateStock();
            if (placing is not null)
            {
                SaveStock();
            }

            updateTemp = inventory.UpdateCount;
        }

        if (DestroyIfEmpty && !destroying && Decides && stockLoaded && inventory.Items.Count == 0)
        {
            destroying = true;
            Invoke(Remove, DestroyDelay);
        }

        if (characterTemp is not null
            && (!SceneObject.Exists(characterTemp) || Vector3.Distance(transform.Position, characterTemp.transform.Position + Offset) > DistanceLimit))
        {
            OnExit();
        }
    }

    /// <summary>On the host: publishes the content.</summary>
    public void UpdateStock()
    {
        if (inventory is not null)
        {
            DataText = inventory.GetItemDataText();
        }
    }

    /// <summary>Rebuilds the local copy of the content from the published text (not on the host, which keeps the original).</summary>
    public void GetUpdateStock()
    {
        if (inventory is not null && !Decides)
        {
            inventory.SetItemsFromText(DataText);
        }
    }

    public void OpenStock() => GetUpdateStock();

    /// <summary>Change hook of <see cref="DataText"/>.</summary>
    public void OnStockChanged(string datatext)
    {
        dataText = datatext ?? string.Empty;
        GetUpdateStock();
    }

    /// <summary>Receiver of "Pickup" on the host: the character's side links the two inventories.</summary>
    public void Pickup(CharacterSystem character) => character?.sceneObject.SendMessage("PickupStockCallback", this);

    /// <summary>On the user's peers: remembers the user; on its own client, opens the box's screen (or closes it when it shows).</summary>
    public void PickUpStock(CharacterSystem character)
    {
        if (character is null)
        {
            return;
        }

        if (character.IsMine && character.inventory is { } mine && inventory is not null)
        {
            mine.PeerTrade = inventory;
            GetUpdateStock();
            if (GetComponent<TraderStall>() is { } stall)
            {
                stall.Open(this);
            }
            else if (SceneObject.Exists(Korvane.Hud))
            {
                Korvane.Hud!.OpenSecondInventory(inventory, StockType);
            }
        }

        characterTemp = character;
    }

    /// <summary>The user walked away: the screen closes and the trade link goes.</summary>
    public void OnExit()
    {
        if (characterTemp is { } user)
        {
            if (user.IsMine)
            {
                CloseScreen();
            }

            if (user.inventory is { } bag && bag.PeerTrade == inventory)
            {
                bag.PeerTrade = null;
            }
        }

        if (inventory is not null)
        {
            inventory.PeerTrade = null;
        }

        characterTemp = null;
    }

    /// <summary>Closes the screen this box opens: the trader screen of a stall, else the HUD's second inventory.</summary>
    private void CloseScreen()
    {
        if (GetComponent<TraderStall>() is { } stall)
        {
            stall.Close();
        }
        else if (SceneObject.Exists(Korvane.Hud))
        {
            Korvane.Hud!.CloseSecondInventory();
        }
    }

    /// <summary>Receiver of "GetInfo": the hover text beside the box.</summary>
    public void GetInfo()
    {
        if (SceneObject.Exists(Korvane.Hud))
        {
            Korvane.Hud!.ShowInfo(ActiveText, transform.Position + new Vector3(0, 0.6f, 0));
        }
    }

    protected override void Serialize(NetWriter writer, bool initial)
    {
        base.Serialize(writer, initial);
        var mask = WriteLevelMask(writer, initial, LevelBase, 1);
        if ((mask & 1) != 0)
        {
            writer.WriteString(dataText);
        }
    }

    protected override void Deserialize(NetReader reader, bool initial)
    {
        base.Deserialize(reader, initial);
        var mask = ReadLevelMask(reader, initial, 1);
        if (!initial)
        {
            NetValues.CheckMask(mask, 1, nameof(ItemStocker));
        }

        if ((mask & 1) != 0)
        {
            OnStockChanged(reader.ReadString());
        }
    }
}
