namespace Korvane.Engine;

/// <summary>What a GET brought back: the body, or a short text saying why there is none.</summary>
public sealed record WebReply(byte[] Body, string? Error)
{
    public bool Ok => Error is null;

    public static WebReply Failed(string error) => new([], error);
}
