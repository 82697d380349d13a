/*
 * Builds the JSON answers for refused or failed requests. Input checks call BadRequest and
 * TooLarge directly, while For translates the status a match operation ended with. Each answer's
 * body comes from Make, so its shape and serializer options stay the same. An answer that carries
 * a wait is wrapped in WithRetryAfter, which adds the header when the result runs.
 */
using System.Globalization;

namespace Korvane.Matchmaker;

/// <summary>The short JSON error answers: <c>{"error": "..."}</c>.</summary>
internal static class Errors
{
    public static IResult BadRequest(string message) => Make(StatusCodes.Status400BadRequest, message);

    public static IResult TooLarge(int maxBytes) =>
        Make(StatusCodes.Status413PayloadTooLarge, $"the body must be at most {maxBytes} bytes");

    public static IResult Make(int status, string message) =>
        Results.Json(new ErrorBody(message), JsonBody.Options, statusCode: status);

    /// <summary>A 429 (or the given status) that says in its Retry-After header (whole seconds, rounded up) when to try again.</summary>
    public static IResult Limited(string message, TimeSpan? retryAfter, int status = StatusCodes.Status429TooManyRequests) =>
        new WithRetryAfter(Make(status, message), retryAfter);

    /// <summary>
    /// A null, zero or sub-second wait gives "1", and fractions round up, so 2.1 s becomes "3".
    /// Rounding down would invite a retry while the limit still holds.
    /// </summary>
    public static string Seconds(TimeSpan? wait) =>
        Math.Max(1, (long)Math.Ceiling((wait ?? TimeSpan.Zero).TotalSeconds)).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Pass only failures: Ok, like any status without an arm, throws. A wrong password carries
    /// Retry-After only when a wait came with it; null gives the plain 403.
    /// </summary>
    public static IResult For(MatchStatus status, TimeSpan? retryAfter = null) => status switch
    {
        MatchStatus.NotFound => Make(StatusCodes.Status404NotFound, "no such match"),
        MatchStatus.WrongPassword => retryAfter is null
            ? Make(StatusCodes.Status403Forbidden, "wrong password")
            : new WithRetryAfter(Make(StatusCodes.Status403Forbidden, "wrong password; no more tries for a while"), retryAfter),
        MatchStatus.WrongToken => Make(StatusCodes.Status403Forbidden, "wrong host token"),
        MatchStatus.Full => Make(StatusCodes.Status409Conflict, "the match is full"),
        MatchStatus.TableFull => Make(StatusCodes.Status503ServiceUnavailable, "too many matches; try later"),
        MatchStatus.UnknownConnection => Make(StatusCodes.Status404NotFound, "no such connection in this match"),
        MatchStatus.PasswordPaused => Limited($"too many wrong passwords; try again in {Seconds(retryAfter)} s", retryAfter),
        MatchStatus.AddressCap => Limited("too many matches hosted from this address", retryAfter),
        _ => throw new ArgumentOutOfRangeException(nameof(status), status, "not an error"),
    };

    private sealed class WithRetryAfter(IResult inner, TimeSpan? retryAfter) : IResult
    {
        public Task ExecuteAsync(HttpContext httpContext)
        {
            // Set before the inner result runs, because headers can no longer change once the body
            // has started.
            httpContext.Response.Headers.RetryAfter = Seconds(retryAfter);
            return inner.ExecuteAsync(httpContext);
        }
    }
}
