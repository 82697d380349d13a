namespace Korvane.Game;

/// <summary>
/// Reads and writes the saved characters in the settings store: the device's player ID, the list of players that
/// saved, the list of characters created here, and per character and play scene a record of its inventory,
/// attachments, hands, position and needs. Turns a record into one line of text and back so that a client's
/// record can be kept by the host. One per game, on the manager object (the registry's <c>playerSave</c>).
/// </summary>
public sealed class PlayerSave : Component
{
    /// <summary>Kept for the record; nothing fills it.</summary>
    public List<PlayerSaveData> LoadedData = [];

    /// <summary>The character last loaded with <see cref="LoadPlayer"/>.</summary>
    public CharacterSystem? MainCharacter;

    private string ActiveSceneName => Context.Scenes.ActiveScene.Name;

    /// <summary>Gives the game manager the device's player ID, made and stored once on the first run.</summary>
    protected override void OnStart()
    {
        if (!SceneObject.Exists(Korvane.gameManager) || !string.IsNullOrEmpty(Korvane.gameManager!.UserID))
        {
            return;
        }

        var manager = Korvane.gameManager!;
        Debug.Log("UID is not assigned");
        manager.UserID = Prefs.GetString(PlayerSaveKeys.UID, string.Empty);
        if (string.IsNullOrEmpty(manager.UserID))
        {
            manager.UserID = GetUniqueID();
            Prefs.SetString(PlayerSaveKeys.UID, manager.UserID);
            Debug.Log("UID is generated " + manager.UserID);
        }
        else
        {
            Debug.Log("UID is " + manager.UserID);
        }
    }

    public string GetUniqueID() => UniqueId.GetUniqueID();

    /// <summary>Adds the ID to the list of players that saved; false when it is listed already.</summary>
    public bool PlayersRegister(string uid)
    {
        var players = Prefs.GetString(PlayerSaveKeys.Players, string.Empty);
        if (players.Split(',').Any(p => p.Length > 0 && p == uid))
        {
            return false;
        }

        Prefs.SetString(PlayerSaveKeys.Players, players + uid + ",");
        return true;
    }

    // ---- records -------------------------------------------------------------------------------

    /// <summary>Writes the record's eleven keys under its suffix in the active scene.</summary>
    public void WriteData(PlayerSaveData playersave)
    {
        var s = PlayerSaveKeys.Suffix(playersave.UID, ActiveSceneName, playersave.CharacterKey, playersave.PlayerName);
        Prefs.SetString(PlayerSaveKeys.Player + s, playersave.UID);
        Prefs.SetString(PlayerSaveKeys.Name + s, playersave.PlayerName);
        Prefs.SetString(PlayerSaveKeys.CharacterKey + s, playersave.CharacterKey);
        Prefs.SetString(PlayerSaveKeys.Item + s, playersave.ItemData);
        Prefs.SetString(PlayerSaveKeys.Equip + s, playersave.EquipData);
        Prefs.SetInt(PlayerSaveKeys.FPSIndex + s, playersave.FPSItemIndex);
        Prefs.SetString(PlayerSaveKeys.Position + s, playersave.Position);
        Prefs.SetString(PlayerSaveKeys.LevelName + s, playersave.LevelName);
        Prefs.SetInt(PlayerSaveKeys.Food + s, playersave.Food);
        Prefs.SetInt(PlayerSaveKeys.Water + s, playersave.Water);
        Prefs.SetInt(PlayerSaveKeys.Health + s, playersave.Health);
    }

    /// <summary>The record under a suffix; empty texts and zeros for what was never written.</summary>
    public PlayerSaveData ReadData(string suffix) => new()
    {
        UID = Prefs.GetString(PlayerSaveKeys.Player + suffix, string.Empty),
        PlayerName = Prefs.GetString(PlayerSaveKeys.Name + suffix, string.Empty),
        CharacterKey = Prefs.GetString(PlayerSaveKeys.CharacterKey + suffix, string.Empty),
        ItemData = Prefs.GetString(PlayerSaveKeys.Item + suffix, string.Empty),
        EquipData = Prefs.GetString(PlayerSaveKeys.Equip + suffix, string.Empty),
        FPSItemIndex = Prefs.GetInt(PlayerSaveKeys.FPSIndex + suffix, 0),
        Position = Prefs.GetString(PlayerSaveKeys.Position + suffix, string.Empty),
        LevelName = Prefs.GetString(PlayerSaveKeys.LevelName + suffix, string.Empty),
        Food = unchecked((byte)Prefs.GetInt(PlayerSaveKeys.Food + suffix, 0)),
        Water = unchecked((byte)Prefs.GetInt(PlayerSaveKeys.Water + suffix, 0)),
        Health = unchecked((byte)Prefs.GetInt(PlayerSaveKeys.Health + suffix, 0)),
    };

    /// <summary>The suffix of a character's record in the active scene.</summary>
    public string SuffixOf(CharacterSystem character) =>
        PlayerSaveKeys.Suffix(character.UserID, ActiveSceneName, character.CharacterKey, character.UserName);

    public string PlayerSaveDataText(PlayerSaveData playersave) => PlayerRecordText.Write(playersave);

    /// <summary>The record of a text; an empty record when the text is not one (see <see cref="TryGetSaveDataFromText"/>).</summary>
    public PlayerSaveData GetSaveDataFromText(string dataText) =>
        PlayerRecordText.TryRead(dataText, out var data) ? data : new PlayerSaveData();

    /// <summary>The record of a text; false, with a log line, when the text has fewer than eleven fields.</summary>
    public bool TryGetSaveDataFromText(string? dataText, out PlayerSaveData data)
    {
        if (PlayerRecordText.TryRead(dataText, out data))
        {
            return true;
        }

        Debug.LogWarning($"Skipped a player record that does not read ({(dataText ?? string.Empty).Split(PlayerRecordText.Separator).Length} of {PlayerRecordText.FieldCount} fields); the stored save is kept.");
        return false;
    }

    // ---- a character's record ------------------------------------------------------------------

    /// <summary>
    /// The record of a character as it stands (registering the player), or none without a game manager or a
    /// character.
    /// </summary>
    public PlayerSaveData? BuildRecord(CharacterSystem? character)
    {
        if (!SceneObject.Exists(Korvane.gameManager) || !SceneObject.Exists(character))
        {
            return null;
        }

        var manager = Korvane.gameManager!;
        PlayersRegister(manager.UserID);
        var data = new PlayerSaveData
        {
            UID = manager.UserID,
            PlayerName = manager.UserName,
            CharacterKey = character!.CharacterKey,
            Position = PlaceOf(character),
            LevelName = ActiveSceneName,
            Health = character.HP,
        };
        if (character.inventory is { } inventory)
        {
            data.ItemData = inventory.GetItemDataText();
            data.EquipData = inventory.GenStickerTextData();
            data.FPSItemIndex = inventory.GetCollectorFPSindex();
        }

        if (CharacterNeeds.Of(character) is { } needs)
        {
            data.Food = needs.Hungry;
            data.Water = needs.Water;
        }

        return data;
    }

    /// <summary>
    /// The position text of a character. A character riding a vehicle has none: where the vehicle is now says
    /// nothing of where to stand next time, so it starts at its spawn point.
    /// </summary>
    public static string PlaceOf(CharacterSystem character) =>
        character.GetComponent<CharacterDriver>() is { } driver && (SceneObject.Exists(driver.CurrentVehicle) || driver.DrivingSeat is not null)
            ? string.Empty
            : PlayerRecordText.Position(character.transform.Position);

    /// <summary>Builds the character's record and writes it.</summary>
    public void SavePlayer(CharacterSystem character)
    {
        if (BuildRecord(character) is { } data)
        {
            WriteData(data);
        }
    }

    /// <summary>The character's record as text; empty without a game manager or character.</summary>
    public string GetPlayerSaveToText(CharacterSystem character) => BuildRecord(character) is { } data ? PlayerSaveDataText(data) : string.Empty;

    /// <summary>Reads the character's record in the active scene and applies it.</summary>
    public void LoadPlayer(CharacterSystem character)
    {
        MainCharacter = character;
        if (SceneObject.Exists(character))
        {
            ApplyPlayerData(ReadData(SuffixOf(character)), character);
        }
    }

    public void ApplyPlayerData(PlayerSaveData playersave) => ApplyPlayerData(playersave, MainCharacter);

    /// <summary>
    /// Puts a record on a character: its place, health and needs (where this peer decides them; a new or cleared
    /// record gives full values), the starting kit replaced by the saved inventory, the saved slots back on the
    /// body where they were worn, and the item in the hands taken up again.
    /// </summary>
    public void ApplyPlayerData(PlayerSaveData playersave, CharacterSystem? character)
    {
        if (!SceneObject.Exists(character) || character!.inventory is not { } inventory)
        {
            return;
        }

        if (playersave.Position.Split(',').Length > 2)
        {
            if (PlayerRecordText.ReadPosition(playersave.Position) is { } position)
            {
                character.PlaceAt(position);
            }
            else
            {
                Debug.LogWarning($"The saved position \"{playersave.Position}\" of \"{character.Name}\" does not read; it stays where it is.");
            }
        }

        // Health and needs are the host's: a client's copy would only show them until the host's next change.
        if (character.DecidesSaves)
        {
            ApplyVitals(playersave, character);
        }

        inventory.SetupStarterItem();
        inventory.SetItemsFromText(playersave.ItemData);
        RestoreBody(inventory, playersave.EquipData);
        inventory.UpdateSticker(playersave.EquipData);
        if (playersave.FPSItemIndex >= 0 && playersave.FPSItemIndex < inventory.Items.Count)
        {
            var held = inventory.Items[playersave.FPSItemIndex];
            if (held.EquipIndex == -1)
            {
                inventory.EquipItemByCollector(held);
            }

            if (inventory.collectorAttachedTemp != held)
            {
                inventory.ToggleUseEquipped(held);
            }
        }
    }

    /// <summary>
    /// Puts the loaded slots back on the attachment points the text names, each point taking the first slot of its
    /// item that is not on the body yet; the hands are left to the hands index.
    /// </summary>
    private static void RestoreBody(CharacterInventory inventory, string equipData)
    {
        var points = inventory.itemStickers;
        var values = AttachmentText.Read(equipData, points.Length);
        for (var i = 0; i < values.Length && i < points.Length; i++)
        {
            if (values[i] is not { } index || index < 0 || points[i].equipType == EquipType.PrimaryUse)
            {
                continue;
            }

            if (inventory.Items.Find(s => s.ItemIndex == index && s.EquipIndex == -1) is { } slot)
            {
                inventory.EquipItemToStickerByCollector(slot, points[i]);
            }
        }
    }

    /// <summary>
    /// Gives a character the record's health and needs; a new or cleared record (all three 0) gives full ones, and
    /// a health of 0 full health (a living character is never saved with none).
    /// </summary>
    public void ApplyVitals(PlayerSaveData playersave, CharacterSystem character)
    {
        var fresh = playersave.Food == 0 && playersave.Water == 0 && playersave.Health == 0;
        character.HP = playersave.Health == 0 ? character.HPmax : playersave.Health;
        if (CharacterNeeds.Of(character) is { } needs)
        {
            needs.Hungry = fresh ? needs.HungryMax : playersave.Food;
            needs.Water = fresh ? needs.WaterMax : playersave.Water;
        }
    }

    /// <summary>Writes a record text (from a client, on the host); false, keeping the store, when it does not read.</summary>
    public bool SaveToServer(string dataText) => SaveText(dataText);

    /// <summary>Writes a record text here; false, keeping the store, when it does not read.</summary>
    public bool SaveToLocal(string dataText) => SaveText(dataText);

    private bool SaveText(string dataText)
    {
        if (!TryGetSaveDataFromText(dataText, out var data))
        {
            return false;
        }

        WriteData(data);
        return true;
    }

    public string GetDataFromServer(string key) => PlayerSaveDataText(ReadData(key));

    public string GetDataFromLocal(string key) => PlayerSaveDataText(ReadData(key));

    /// <summary>Applies a record text to a character; a text that does not read is skipped.</summary>
    public void ReceiveDataAndApply(string datatext, CharacterSystem character)
    {
        if (TryGetSaveDataFromText(datatext, out var data))
        {
            ApplyPlayerData(data, character);
        }
    }

    /// <summary>Clears the record of the game manager's player and character in the active scene.</summary>
    public void DeleteSave()
    {
        if (SceneObject.Exists(Korvane.gameManager))
        {
            var manager = Korvane.gameManager!;
            DeleteSave(manager.UserID, manager.CharacterKey, manager.UserName);
        }
    }

    /// <summary>Overwrites a record of the active scene with one that keeps only its owner.</summary>
    public void DeleteSave(string userID, string characterKey, string userName)
    {
        if (string.IsNullOrEmpty(userID))
        {
            return;
        }

        PlayersRegister(userID);
        WriteData(PlayerSaveData.Empty(userID, userName, characterKey));
    }

    // ---- the character list --------------------------------------------------------------------

    /// <summary>Stores a new character's name and preset; false when its key is used already.</summary>
    public bool SaveCharacter(CharacterSaveData character)
    {
        if (Prefs.HasKey(PlayerSaveKeys.Character + character.CharacterKey))
        {
            return false;
        }

        WriteCharacter(character);
        return true;
    }

    /// <summary>Stores a listed character's name and preset; false when its key is not listed.</summary>
    public bool UpdateCharacter(CharacterSaveData character)
    {
        if (!Prefs.HasKey(PlayerSaveKeys.Character + character.CharacterKey))
        {
            return false;
        }

        WriteCharacter(character);
        return true;
    }

    private static void WriteCharacter(CharacterSaveData character)
    {
        Prefs.SetString(PlayerSaveKeys.Character + character.CharacterKey, character.PlayerName);
        Prefs.SetInt(PlayerSaveKeys.CharacterIndex + character.CharacterKey, character.CharacterIndex);
    }

    /// <summary>Gives the character a new key, stores it and lists it; the registry stays as it was when the key is used.</summary>
    public CreateResult CreateCharacter(CharacterSaveData character)
    {
        var characters = Prefs.GetString(PlayerSaveKeys.Characters, string.Empty);
        character.CharacterKey = GetUniqueID();
        var written = SaveCharacter(character);
        if (written)
        {
            Prefs.SetString(PlayerSaveKeys.Characters, characters + "," + character.CharacterKey);
        }

        return new CreateResult(written, character.CharacterKey);
    }

    /// <summary>
    /// Takes the character off the list and forgets its name and preset, and clears its record of the active
    /// scene; records saved in play scenes stay.
    /// </summary>
    public void RemoveCharacter(CharacterSaveData character)
    {
        var key = character.CharacterKey;
        var kept = Prefs.GetString(PlayerSaveKeys.Characters, string.Empty).Split(',').Where(k => k.Length > 0 && k != key);
        Prefs.SetString(PlayerSaveKeys.Characters, string.Concat(kept.Select(k => "," + k)));
        Prefs.DeleteKey(PlayerSaveKeys.Character + key);
        Prefs.DeleteKey(PlayerSaveKeys.CharacterIndex + key);
        if (SceneObject.Exists(Korvane.gameManager))
        {
            DeleteSave(Korvane.gameManager!.UserID, key, character.PlayerName);
        }
    }

    /// <summary>A listed character; an empty one (no name, no key, preset 0) when the key is not listed.</summary>
    public CharacterSaveData LoadCharacter(string key)
    {
        if (!Prefs.HasKey(PlayerSaveKeys.Character + key))
        {
            return new CharacterSaveData();
        }

        return new CharacterSaveData
        {
            PlayerName = Prefs.GetString(PlayerSaveKeys.Character + key, string.Empty),
            CharacterKey = key,
            CharacterIndex = Prefs.GetInt(PlayerSaveKeys.CharacterIndex + key, 0),
        };
    }

    /// <summary>Every listed character with a name, in the order they were created.</summary>
    public CharacterSaveData[] LoadAllCharacters() =>
        [.. Prefs.GetString(PlayerSaveKeys.Characters, string.Empty).Split(',').Where(k => k.Length > 0).Select(LoadCharacter).Where(c => c.PlayerName.Length > 0)];
}
