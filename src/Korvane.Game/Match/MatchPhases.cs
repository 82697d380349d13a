namespace Korvane.Game;

/// <summary>
/// The zone phases of the play scenes, as tables. The first phase is the open map: its wait is the time to
/// land and loot, and the zone first shows when it ends. A short match runs the same phases
/// <see cref="ShortFactor"/> times as fast with fewer opponents.
/// </summary>
public static class MatchPhases
{
    /// <summary>How much faster a short match's phases run.</summary>
    public const float ShortFactor = 5f;

    /// <summary>Opponents in a short match.</summary>
    public const int ShortBots = 4;

    /// <summary>Opponents in a full match on harrowfen.</summary>
    public const int HarrowfenBots = 20;

    /// <summary>
    /// Harrowfen (a valley 1024 m across): about three minutes to land and loot, then six shrinks to a last
    /// circle of 20 m, each hurting more; about thirteen minutes in all. Supply drops come with phases 2, 4 and 5.
    /// </summary>
    public static DeadArea[] Harrowfen() =>
    [
        Phase(150, 0, 700, 1, false),
        Phase(90, 60, 360, 1, false),
        Phase(75, 50, 220, 2, true),
        Phase(60, 45, 130, 4, false),
        Phase(50, 40, 75, 6, true),
        Phase(40, 35, 40, 10, true),
        Phase(30, 30, 20, 15, false),
    ];

    /// <summary>The phases of a short match: the same circles, the waits and shrinks <paramref name="factor"/> times shorter.</summary>
    public static DeadArea[] Faster(DeadArea[] phases, float factor) =>
        [.. phases.Select(p => Phase(p.Time / factor, p.EscapeTime / factor, p.Radius, p.Damage, p.AirDrop))];

    /// <summary>Seconds from the battle's start until the last circle has closed.</summary>
    public static float Length(IEnumerable<DeadArea> phases) => phases.Sum(p => p.Time + p.EscapeTime);

    public static DeadArea Phase(float wait, float shrink, float radius, byte damage, bool drop) =>
        new() { Time = wait, EscapeTime = shrink, Radius = radius, Damage = damage, AirDrop = drop };
}
