namespace Korvane.Matchmaker;

/// <summary>The short JSON error answers: <c>{"error": "..."}</c>.</summary>
internal static class Errors
{
    public static IResult BadRequest(string message) => Make(StatusCodes.Status400BadRequest, message);

    public static IResult TooLarge(int maxBytes) =>
        Make(StatusCodes.Status413PayloadTooLarge, $"the body must be at most {maxBytes} bytes");

    public static IResult Make(int status, string message) =>
        Results.Json(new ErrorBody(message), JsonBody.Options, statusCode: status);

    public static IResult For(MatchStatus status) => status switch
    {
        MatchStatus.NotFound => Make(StatusCodes.Status404NotFound, "no such match"),
        MatchStatus.WrongPassword => Make(StatusCodes.Status403Forbidden, "wrong password"),
        MatchStatus.WrongToken => Make(StatusCodes.Status403Forbidden, "wrong host token"),
        MatchStatus.Full => Make(StatusCodes.Status409Conflict, "the match is full"),
        MatchStatus.TableFull => Make(StatusCodes.Status503ServiceUnavailable, "too many matches; try later"),
        MatchStatus.UnknownConnection => Make(StatusCodes.Status404NotFound, "no such connection in this match"),
        _ => throw new ArgumentOutOfRangeException(nameof(status), status, "not an error"),
    };
}
