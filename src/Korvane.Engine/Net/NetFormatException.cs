namespace Korvane.Engine;

/// <summary>
/// A message that does not read as it should: too short, a length past its end, a value out of range.
/// The receive loop catches it, drops the message and disconnects the sender; a game's reader throws it
/// for a value that cannot be what the message declares.
/// </summary>
public sealed class NetFormatException : Exception
{
    public NetFormatException(string message)
        : base(message)
    {
    }

    public NetFormatException()
    {
    }

    public NetFormatException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
