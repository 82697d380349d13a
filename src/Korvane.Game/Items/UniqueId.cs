using System.Globalization;

namespace Korvane.Game;

/// <summary>
/// The unique IDs of placed pieces, character keys and the player: three upper-case hexadecimal fields joined by
/// "-" — whole seconds since 1970-01-01 08:00 UTC, the game time in microseconds, and a random number below a
/// thousand million — for example 5FE1A2B3-1C9C380-2A8B7E1. Nothing tests IDs for collisions.
/// </summary>
public static class UniqueId
{
    private static readonly DateTime Epoch = new(1970, 1, 1, 8, 0, 0, DateTimeKind.Utc);

    /// <summary>A new ID from the context's clock and game time.</summary>
    public static string GetUniqueID()
    {
        var context = EngineContext.Current;
        return Format(context.Clock.Now.ToUniversalTime(), (float)context.Time.Time, Random.Shared.Next(0, 1_000_000_000));
    }

    /// <summary>
    /// The ID of a moment, a game time and a random number. Past 2147.48 s of game time the microseconds leave the
    /// 32-bit range; they then wrap, so the middle field keeps its hexadecimal form.
    /// </summary>
    public static string Format(DateTime utcNow, float gameTime, int random)
    {
        var seconds = unchecked((int)(long)Math.Round((utcNow - Epoch).TotalSeconds, MidpointRounding.ToEven));
        var micros = unchecked((int)(long)MathF.Round(gameTime * 1_000_000f, MidpointRounding.ToEven));
        return string.Create(CultureInfo.InvariantCulture, $"{seconds:X}-{micros:X}-{random:X}");
    }
}
