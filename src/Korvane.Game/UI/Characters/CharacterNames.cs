namespace Korvane.Game;

/// <summary>
/// Which names a saved character may have. A name becomes part of the keys its records are stored under and
/// travels in the player table and the record text, so it keeps to letters, digits, spaces and a few marks,
/// at most <see cref="MaxLength"/> of them, and no two saved characters share one.
/// </summary>
public static class CharacterNames
{
    public const int MaxLength = MainMenuProfile.MaxNameLength;

    public const string EmptyText = "Type a name for your character.";

    public const string TooLongText = "A name has at most 20 letters.";

    public const string BadCharacterText = "Use letters, digits, spaces, - _ . and ' only.";

    /// <summary>Followed by the name in quotes.</summary>
    public const string TakenText = "You already have a character named ";

    /// <summary>
    /// The typed name with surrounding spaces dropped and inner runs of spaces made one, or the reason it cannot
    /// be a new character's name (then the name is null).
    /// </summary>
    public static (string? Name, string? Problem) Check(string? typed, IEnumerable<CharacterSaveData> existing)
    {
        var name = string.Join(' ', (typed ?? string.Empty).Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        if (name.Length == 0)
        {
            return (null, EmptyText);
        }

        if (name.Length > MaxLength)
        {
            return (null, TooLongText);
        }

        if (!name.All(IsAllowed))
        {
            return (null, BadCharacterText);
        }

        if (existing.Any(c => string.Equals(c.PlayerName, name, StringComparison.OrdinalIgnoreCase)))
        {
            return (null, TakenText + "\"" + name + "\".");
        }

        return (name, null);
    }

    private static bool IsAllowed(char c) => char.IsLetterOrDigit(c) || c is ' ' or '-' or '_' or '.' or '\'';
}
