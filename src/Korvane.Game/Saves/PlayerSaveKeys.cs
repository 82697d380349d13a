namespace Korvane.Game;

/// <summary>
/// The settings keys of the player and character saves. A record's eleven keys share a suffix of the player's ID,
/// the scene, the character key and the player's name joined by "_"; some prefixes end in "_", some do not.
/// </summary>
public static class PlayerSaveKeys
{
    public const string UID = "UID";
    public const string Players = "PLAYERS";
    public const string Characters = "CHARACTERS";
    public const string Player = "PLAYER_";
    public const string Name = "NAME_";
    public const string CharacterKey = "CHARACTERKEY_";
    public const string Item = "ITEM_";
    public const string Equip = "EQUIP_";
    public const string FPSIndex = "FPSINDEX";
    public const string Position = "POS";
    public const string LevelName = "LEVELNAME";
    public const string Food = "FOOD";
    public const string Water = "WATER";
    public const string Health = "HEALTH";
    public const string Character = "CHARACTER_";
    public const string CharacterIndex = "CharacterIndex_";

    /// <summary>The suffix of a record's keys.</summary>
    public static string Suffix(string uid, string scene, string characterKey, string playerName) =>
        uid + "_" + scene + "_" + characterKey + "_" + playerName;
}
