using System.Globalization;
using System.Text;

namespace Korvane.Game;

/// <summary>
/// The seat assignment text of a vehicle: one element per seat, each followed by ","; "-1" is an empty seat,
/// any other number the network id of the character on it.
/// </summary>
public static class SeatAssignment
{
    /// <summary>The text of these seats ("12,-1," for character 12 on the first of two seats; empty for none).</summary>
    public static string Format(IReadOnlyList<Seat?> seats)
    {
        var text = new StringBuilder(seats.Count * 4);
        foreach (var seat in seats)
        {
            text.Append((seat?.PassengerID ?? -1).ToString(CultureInfo.InvariantCulture)).Append(',');
        }

        return text.ToString();
    }

    /// <summary>
    /// Gives each seat its passenger from a text. A text with fewer elements than there are seats changes
    /// nothing; an element that is not a number reads as 0, which is nobody on the network.
    /// </summary>
    public static bool Apply(string text, IReadOnlyList<Seat?> seats)
    {
        var parts = (text ?? string.Empty).Split(',');
        if (parts.Length < seats.Count)
        {
            return false;
        }

        for (var i = 0; i < seats.Count; i++)
        {
            if (seats[i] is { } seat)
            {
                seat.PassengerID = int.TryParse(parts[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var id) ? id : 0;
            }
        }

        return true;
    }
}
