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
