using System.Globalization;

namespace Korvane.Game;

/// <summary>
/// What the player reads when a game cannot be hosted or joined, or a joined game ends without the player
/// leaving it: a short sentence with the reason, shown in the info popup.
/// </summary>
public static class ConnectionProblem
{
    public const string UnableToConnect = "Unable to connect";

    public const string TimedOut = "Connecting Time out";

    /// <summary>What a player the host kicked reads (from the lobby row, or for a place another player waited for).</summary>
    public const string Kicked = "The host removed you from the game.";

    /// <summary>The match-maker turned a join down; <paramref name="info"/> is its answer ("403 Forbidden: …") or why it could not be asked.</summary>
    public static string JoinRefused(string info)
    {
        var reason = StatusOf(info) switch
        {
            403 => "wrong password.",
            404 => "the match has ended.",
            409 => "the match is full.",
            _ => Sentence(info),
        };
        return UnableToConnect + ": " + reason;
    }

    /// <summary>
    /// A joined game's connection ended, <paramref name="connected"/> telling whether it had got through to the
    /// host at <paramref name="host"/>. None when this side ended it.
    /// </summary>
    public static string? ConnectionEnded(NetDisconnectInfo info, bool connected, string host)
    {
        if (info.Reason == NetDisconnectReason.Local)
        {
            return null;
        }

        if (!connected)
        {
            return info.Reason switch
            {
                NetDisconnectReason.ConnectionFailed or NetDisconnectReason.Timeout => TimedOut + ": no game answered at " + host + ".",
                NetDisconnectReason.Rejected => UnableToConnect + ": the game at " + host + " turned the connection down (it is full, or runs another version).",
                _ => UnableToConnect + ": " + Sentence(info.ToString()),
            };
        }

        return info.Reason switch
        {
            NetDisconnectReason.Remote => info.Text.Length > 0 ? "The host ended the connection: " + Sentence(info.Text) : "The host closed the game.",
            NetDisconnectReason.Timeout => "Lost the connection to the game: the host stopped answering.",
            NetDisconnectReason.ProtocolError => "Left the game: the host sent something this copy of the game cannot read.",
            _ => "Lost the connection to the game.",
        };
    }

    /// <summary>Hosting on <paramref name="port"/> could not start; <paramref name="error"/> is the transport's reason.</summary>
    public static string HostFailed(string error, int port) =>
        error.Contains("in use", StringComparison.Ordinal)
            ? "Could not host: port " + port.ToString(CultureInfo.InvariantCulture)
              + " is in use (by another program, or another copy of the game). Choose another port."
            : "Could not host: " + Sentence(error.Length > 0 ? error : "the network could not be opened");

    /// <summary>The match-maker could not list or create matches; <paramref name="info"/> says why.</summary>
    public static string MatchmakerFailed(string info) => "The match-maker did not help: " + Sentence(info);

    /// <summary>The HTTP status at the start of a match-maker answer ("409 Conflict: …"), or 0.</summary>
    private static int StatusOf(string info)
    {
        var digits = 0;
        while (digits < info.Length && digits < 3 && char.IsAsciiDigit(info[digits]))
        {
            digits++;
        }

        return digits == 3 && (info.Length == 3 || info[3] == ' ') ? int.Parse(info.AsSpan(0, 3), CultureInfo.InvariantCulture) : 0;
    }

    private static string Sentence(string text)
    {
        var t = text.Trim();
        if (t.Length == 0)
        {
            return "no reason given.";
        }

        return t.EndsWith('.') ? t : t + ".";
    }
}
