namespace Korvane.Game;

/// <summary>
/// How many times faster than usual hunger and thirst fall in this game (the "--needs-speed" option, for trying
/// the needs out without waiting minutes). Kept as a service of the engine context; absent means 1.
/// </summary>
public sealed class NeedsPace(float factor)
{
    /// <summary>The largest speed-up the option accepts.</summary>
    public const float MaxFactor = 600f;

    public float Factor { get; } = Math.Clamp(factor, 1f, MaxFactor);

    /// <summary>The speed-up of the current context.</summary>
    public static float Current => EngineContext.Current.GetService<NeedsPace>()?.Factor ?? 1f;
}
