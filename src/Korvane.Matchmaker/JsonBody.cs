/*
 * Reads a request body into memory under a byte limit and deserializes it with the options that
 * the answers are also written with. ReadAsync checks the content type, then the declared length,
 * then the bytes actually received, and only then parses. It returns a pair in which exactly one
 * side is non-null, so callers test Error first and may then rely on Value.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Microsoft.Net.Http.Headers;

namespace Korvane.Matchmaker;

/// <summary>
/// Reads a small JSON request body by hand, so that every malformed body becomes a short 400
/// (or 413 when too large) instead of a framework exception.
/// </summary>
internal static class JsonBody
{
    /// <summary>
    /// Strict overrides the web default that accepts quoted numbers, so "size": "4" is malformed
    /// while "size": 4 is read.
    /// </summary>
    public static readonly JsonSerializerOptions Options = new(JsonSerializerDefaults.Web)
    {
        MaxDepth = 8,
        NumberHandling = JsonNumberHandling.Strict,
        ReadCommentHandling = JsonCommentHandling.Disallow,
        AllowTrailingCommas = false,
    };

    public static async Task<(T? Value, IResult? Error)> ReadAsync<T>(HttpRequest request, int maxBytes)
        where T : class
    {
        if (!IsJson(request.ContentType))
        {
            return (null, Errors.BadRequest("the body must be application/json"));
        }

        // A body sent without a declared length has a null ContentLength, which makes this
        // comparison false; the byte count below then enforces the limit.
        if (request.ContentLength > maxBytes)
        {
            return (null, Errors.TooLarge(maxBytes));
        }

        // The spare byte tells a full body from an oversized one: with a limit of 1024, reading
        // stops at 1025 bytes at most, and a length of 1025 means too large.
        var buffer = new byte[maxBytes + 1];
        var length = 0;
        try
        {
            // Each read either fills at least one byte or ends the body, so this ends by itself.
            while (length < buffer.Length)
            {
                var read = await request.Body.ReadAsync(buffer.AsMemory(length), request.HttpContext.RequestAborted);
                if (read == 0)
                {
                    break;
                }

                length += read;
            }
        }
        catch (BadHttpRequestException e)
        {
            // BadHttpRequestException derives from IOException, so this clause must stay ahead of
            // the next one or the 413 would be lost.
            return (null, e.StatusCode == StatusCodes.Status413PayloadTooLarge
                ? Errors.TooLarge(maxBytes)
                : Errors.BadRequest("the body could not be read"));
        }
        catch (Exception e) when (e is IOException or OperationCanceledException)
        {
            return (null, Errors.BadRequest("the body could not be read"));
        }

        if (length > maxBytes)
        {
            return (null, Errors.TooLarge(maxBytes));
        }

        T? value;
        try
        {
            value = JsonSerializer.Deserialize<T>(buffer.AsSpan(0, length), Options);
        }
        catch (JsonException)
        {
            return (null, Errors.BadRequest("malformed JSON body"));
        }

        // The JSON literal null parses without an exception but yields no object, so it is refused
        // here.
        return value is null ? (null, Errors.BadRequest("the body must be a JSON object")) : (value, null);
    }

    private static bool IsJson(string? contentType)
    {
        if (!MediaTypeHeaderValue.TryParse(contentType, out var media)
            || !media.MediaType.Equals("application/json", StringComparison.OrdinalIgnoreCase))
        {
            return false;
        }

        var charset = media.Charset;
        // The deserializer reads the bytes as UTF-8, so any other declared charset is refused; a
        // missing one is accepted.
        return !charset.HasValue || charset.Equals("utf-8", StringComparison.OrdinalIgnoreCase);
    }
}
