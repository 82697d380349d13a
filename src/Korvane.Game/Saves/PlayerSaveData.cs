namespace Korvane.Game;

/// <summary>
/// One saved character in one play scene: who owns it, what it carries and wears, what it held, where it stood and
/// how it was. A value: every copy stands on its own.
/// </summary>
public record struct PlayerSaveData
{
    public PlayerSaveData()
    {
    }

    /// <summary>The player's ID.</summary>
    public string UID { get; set; } = string.Empty;

    /// <summary>The inventory as an item-list text.</summary>
    public string ItemData { get; set; } = string.Empty;

    /// <summary>The attachment text of the body.</summary>
    public string EquipData { get; set; } = string.Empty;

    /// <summary>The list position of the slot that was in the hands (0 when none).</summary>
    public int FPSItemIndex { get; set; }

    /// <summary>The player's name.</summary>
    public string PlayerName { get; set; } = string.Empty;

    /// <summary>The character's key.</summary>
    public string CharacterKey { get; set; } = string.Empty;

    /// <summary>The world position as x,y,z with "." for the decimal point.</summary>
    public string Position { get; set; } = string.Empty;

    /// <summary>The scene the record was made in.</summary>
    public string LevelName { get; set; } = string.Empty;

    public byte Food { get; set; }

    public byte Water { get; set; }

    public byte Health { get; set; }

    /// <summary>A record that keeps only who it belongs to: a new character, or one that died.</summary>
    public static PlayerSaveData Empty(string uid, string playerName, string characterKey) =>
        new() { UID = uid ?? string.Empty, PlayerName = playerName ?? string.Empty, CharacterKey = characterKey ?? string.Empty };
}
