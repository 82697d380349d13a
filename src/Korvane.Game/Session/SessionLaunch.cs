namespace Korvane.Game;

/// <summary>
/// What the command line asks of the session (a context service): the port, the level, the match-maker,
/// whether to start a single-player game, host, or join an address, and the lobby shortcuts. The
/// <see cref="SessionLauncher"/> applies it once the main menu is up.
/// </summary>
public sealed class SessionLaunch
{
    public bool Single { get; init; }

    public bool Host { get; init; }

    /// <summary>The port to host on (and to join when the address names none).</summary>
    public int? Port { get; init; }

    /// <summary>The host starts by itself once another player has joined and everyone is ready.</summary>
    public bool AutoStart { get; init; }

    public string? ConnectAddress { get; init; }

    public int? ConnectPort { get; init; }

    /// <summary>A joining player readies at once.</summary>
    public bool Ready { get; init; }

    /// <summary>Host without a player of its own, starting each match once enough players are ready.</summary>
    public bool Dedicated { get; init; }

    /// <summary>The fewest ready players a dedicated host starts a match with.</summary>
    public int? MinPlayers { get; init; }

    /// <summary>Players a host takes at most.</summary>
    public int? MaxPlayers { get; init; }

    /// <summary>The number of opponents the host's matches spawn, instead of the lobby's.</summary>
    public int? Bots { get; init; }

    /// <summary>The play scene.</summary>
    public string? Level { get; init; }

    public Uri? Matchmaker { get; init; }

    /// <summary>Set once the launcher has acted on it.</summary>
    public bool Applied { get; internal set; }
}
