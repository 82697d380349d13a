using System.Globalization;

namespace Korvane.Game;

/// <summary>How the HUD writes an amount of cash: the plain integer, as it is stored.</summary>
public static class CashText
{
    public static string Of(int amount) => amount.ToString(CultureInfo.InvariantCulture);
}
