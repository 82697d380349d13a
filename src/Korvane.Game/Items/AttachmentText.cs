using System.Globalization;
using System.Text;

namespace Korvane.Game;

/// <summary>
/// The attachment text in which a character's visible equipment travels to other peers: for each attachment
/// point in order, the catalogue index of what it shows (when it shows something and is visible), otherwise
/// "-1", every value followed by ",". A helmet (index 4) on the first point and an axe (index 9) in the hands of
/// the third gives "4,-1,9,-1,"; the first-person point always reads -1.
/// </summary>
public static class AttachmentText
{
    /// <summary>The text of a set of attachment points.</summary>
    public static string Write(IReadOnlyList<ItemSticker> stickers)
    {
        var b = new StringBuilder(stickers.Count * 3);
        foreach (var s in stickers)
        {
            var shown = SceneObject.Exists(s) && !s.IsEmpty() && s.IsVisible ? s.ItemIndex : -1;
            b.Append(shown.ToString(CultureInfo.InvariantCulture)).Append(',');
        }

        return b.ToString();
    }

    /// <summary>
    /// The value of each position up to <paramref name="points"/> (entries past the last point are ignored); an
    /// empty entry or one that is not an integer is none, and that point is left as it is. Never throws.
    /// </summary>
    public static int?[] Read(string? text, int points)
    {
        var values = new int?[Math.Max(0, points)];
        if (string.IsNullOrEmpty(text) || points <= 0)
        {
            return values;
        }

        var i = 0;
        foreach (var part in text.Split(',', points + 1))
        {
            if (i >= points)
            {
                break;
            }

            if (part.Length > 0 && int.TryParse(part, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
            {
                values[i] = n;
            }

            i++;
        }

        return values;
    }
}
