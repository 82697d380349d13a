namespace Korvane.Game;

/// <summary>A saved character as the character list knows it: the player's name for it, its key and its preset.</summary>
public sealed class CharacterSaveData
{
    public string PlayerName = string.Empty;

    public string CharacterKey = string.Empty;

    /// <summary>Index of the character preset.</summary>
    public int CharacterIndex;
}
