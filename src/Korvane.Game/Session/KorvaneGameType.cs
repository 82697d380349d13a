namespace Korvane.Game;

/// <summary>How a game is started from the main menu.</summary>
public enum KorvaneGameType
{
    Connect = 0,
    HostOnline = 1,
    HostLan = 2,
    Single = 3,
}
