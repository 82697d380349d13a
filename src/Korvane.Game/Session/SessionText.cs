using System.Text;

namespace Korvane.Game;

/// <summary>Cleans texts that players send: they end up in the player table and in labels.</summary>
internal static class SessionText
{
    /// <summary>The longest name, team or key a player may send.</summary>
    public const int MaxLength = 32;

    /// <summary>
    /// The text without control characters and without the table's separators "," and "|", trimmed and cut
    /// to <paramref name="maxLength"/> characters.
    /// </summary>
    public static string Clean(string? text, int maxLength = MaxLength)
    {
        if (string.IsNullOrEmpty(text))
        {
            return string.Empty;
        }

        var b = new StringBuilder(Math.Min(text.Length, maxLength));
        foreach (var ch in text)
        {
            if (!char.IsControl(ch) && ch != ',' && ch != '|' && !char.IsSurrogate(ch))
            {
                b.Append(ch);
            }
        }

        var clean = b.ToString().Trim();
        return clean.Length > maxLength ? clean[..maxLength].TrimEnd() : clean;
    }
}
