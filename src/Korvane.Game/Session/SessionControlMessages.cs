namespace Korvane.Game;

/// <summary>The host tells a client it is kicked. It has no fields: only its type number travels.</summary>
public readonly record struct KickMsg
{
    /// <summary>The message type number.</summary>
    public const short Type = GameNetwork.MsgKicked;

    internal static void Write(NetWriter w)
    {
    }

    internal static KickMsg Read(NetReader r) => default;
}

/// <summary>The host tells a lobby player's client that the game begins. It has no fields: only its type number travels.</summary>
public readonly record struct BeginkMsg
{
    /// <summary>The message type number.</summary>
    public const short Type = GameNetwork.MsgBegin;

    internal static void Write(NetWriter w)
    {
    }

    internal static BeginkMsg Read(NetReader r) => default;
}

/// <summary>
/// A client that joined an online match through the match-maker tells the host which place the match-maker
/// gave it, so the host can give that place back when the client leaves.
/// </summary>
public readonly record struct MatchPlaceMsg(int ConnectionId)
{
    /// <summary>The message type number.</summary>
    public const short Type = GameNetwork.MsgMatchPlace;

    internal void Write(NetWriter w) => w.WritePackedInt32(ConnectionId);

    internal static MatchPlaceMsg Read(NetReader r) => new(r.ReadPackedInt32());
}
