namespace Korvane.Game;

/// <summary>
/// A character's save and load through the player save, in this peer's store or in the host's. The host keeps a
/// client's record only for that client's own character, with the health, needs and place it knows itself.
/// </summary>
public abstract partial class CharacterSystem
{
    /// <summary>
    /// The character's record has been put on it. Saving waits for this, so a save made before the stored record
    /// arrives (from the host) never replaces it with the starting kit.
    /// </summary>
    public bool SaveLoaded { get; private set; }

    private static PlayerSave? Saves => SceneObject.Exists(Korvane.playerSave) ? Korvane.playerSave : null;

    /// <summary>This peer decides the character's health and needs and keeps the records the host keeps: the host, or off the network.</summary>
    public bool DecidesSaves => IsServer || Offline;

    /// <summary>Moves the character to a point at once, without a replicated glide from where it stood.</summary>
    public void PlaceAt(Vector3 position)
    {
        transform.Position = position;
        positionSync = position;
        positionLate = positionLastTrip = positionInterpolate = previousPosition = position;
    }

    /// <summary>On the host: the player's record of this scene keeps only who it belongs to (the character died).</summary>
    public virtual void RemoveCharacterData()
    {
        if (DecidesSaves && !string.IsNullOrEmpty(UserID) && Saves is { } save)
        {
            save.DeleteSave(UserID, CharacterKey, UserName);
        }
    }

    /// <summary>Saves the character's record here, or (with <paramref name="saveToHost"/> on a client) on the host.</summary>
    public virtual void SaveCharacterData(bool saveToHost)
    {
        if (!SaveLoaded || Saves is not { } save || save.GetPlayerSaveToText(this) is not { Length: > 0 } text)
        {
            return;
        }

        if (!saveToHost || DecidesSaves)
        {
            save.SaveToLocal(text);
        }
        else
        {
            CmdSaveCharacterData(text);
        }
    }

    /// <summary>The local player's own character: reads its record of this scene here, or asks the host for it.</summary>
    public virtual void LoadCharacterData(bool saveToHost)
    {
        if (!IsMine || Saves is not { } save)
        {
            return;
        }

        var suffix = save.SuffixOf(this);
        if (!saveToHost || DecidesSaves)
        {
            save.ReceiveDataAndApply(save.GetDataFromLocal(suffix), this);
            SaveLoaded = true;
        }
        else
        {
            CmdGetSaveData(suffix);
        }
    }

    public void CmdSaveCharacterData(string savedata)
    {
        if (DecidesSaves)
        {
            ServerSaveCharacterData(savedata, null);
        }
        else
        {
            SendCommand(CmdSaveCharacterDataCall, savedata);
        }
    }

    public void CmdGetSaveData(string hasKey)
    {
        if (DecidesSaves)
        {
            ServerGetSaveData(hasKey, null);
        }
        else
        {
            SendCommand(CmdGetSaveDataCall, hasKey);
        }
    }

    /// <summary>The host answers a load request with the stored record.</summary>
    protected void TargetGetData(string data)
    {
        if (Owner is { } owner)
        {
            SendTarget(owner, TargetGetDataCall, data);
        }
    }

    /// <summary>
    /// On the host: writes a client's record of this character. The record must name this character's player,
    /// name and key, and the character must be alive (a save sent just before death would bring back what it
    /// dropped); health, food, water, place and scene are the host's own.
    /// </summary>
    protected virtual void ServerSaveCharacterData(string savedata, NetConnection? from)
    {
        if (Saves is not { } save || !save.TryGetSaveDataFromText(savedata, out var data))
        {
            return;
        }

        if (string.IsNullOrEmpty(UserID) || data.UID != UserID || data.CharacterKey != CharacterKey || data.PlayerName != UserName)
        {
            RefuseSave(from, $"Refused CmdSaveCharacterData on \"{Name}\": the record belongs to another player or character.");
            return;
        }

        if (!IsAlive)
        {
            RefuseSave(from, $"Refused CmdSaveCharacterData on \"{Name}\": it is dead.");
            return;
        }

        data.Position = PlayerSave.PlaceOf(this);
        data.LevelName = Context.Scenes.ActiveScene.Name;
        data.Health = HP;
        var needs = CharacterNeeds.Of(this);
        data.Food = needs?.Hungry ?? 0;
        data.Water = needs?.Water ?? 0;
        save.WriteData(data);
    }

    /// <summary>
    /// On the host: answers with the record of this character in this scene, and gives the character the health
    /// and needs it holds. A request for any other record is refused.
    /// </summary>
    protected virtual void ServerGetSaveData(string hasKey, NetConnection? from)
    {
        if (string.IsNullOrEmpty(UserID) || Saves is not { } save)
        {
            return;
        }

        var suffix = save.SuffixOf(this);
        if (hasKey != suffix)
        {
            RefuseSave(from, $"Refused CmdGetSaveData on \"{Name}\": it asked for another record.");
            return;
        }

        var data = save.ReadData(suffix);
        save.ApplyVitals(data, this);
        TargetGetData(save.PlayerSaveDataText(data));
    }

    /// <summary>On the owner: applies the record the host sent; saving starts once it did.</summary>
    protected virtual void ApplySaveData(string data)
    {
        if (Saves is { } save && save.TryGetSaveDataFromText(data, out var record))
        {
            save.ApplyPlayerData(record, this);
            SaveLoaded = true;
        }
    }

    private void RefuseSave(NetConnection? from, string text)
    {
        if (from is null)
        {
            Context.Log.Warning(text);
        }
        else
        {
            RefuseFrom(from, text);
        }
    }
}
