/*
 * Maps the match routes and turns each valid request into a MatchService call. Handlers check the
 * id, host token, query and body in turn, and the first failure is returned as a 400 or 413
 * without reaching the service. Refresh and delete share WithOwnerAsync for the id and token
 * checks, while drop repeats them because it also reads a body. Outcomes come back through Answer,
 * which picks between the JSON value and the matching error; delete and list build their own
 * success answers.
 */
using System.Globalization;
using System.Net;

namespace Korvane.Matchmaker;

/// <summary>The HTTP routes. Every input is checked here before the cluster sees it.</summary>
internal static class MatchEndpoints
{
    public const string HostTokenHeader = "X-Host-Token";

    public static void Map(WebApplication app)
    {
        // Resolved once from the root provider and captured by the handlers, so both must be
        // registered before Map runs and stay usable for the application's lifetime.
        var service = app.Services.GetRequiredService<MatchService>();
        var options = app.Services.GetRequiredService<MatchmakerOptions>();

        // Handlers take the request (not the context) so they are not mistaken for a RequestDelegate.
        app.MapPost("/matches", (HttpRequest request) => CreateAsync(request.HttpContext, service, options));
        app.MapGet("/matches", (HttpRequest request) => ListAsync(request.HttpContext, service, options));
        app.MapPost("/matches/{id}/join", (HttpContext context, string id) => JoinAsync(context, id, service, options));
        app.MapPost("/matches/{id}/refresh", (HttpContext context, string id) =>
            WithOwnerAsync(context, id, async (networkId, token) => Answer(await service.RefreshAsync(networkId, token))));
        app.MapDelete("/matches/{id}", (HttpContext context, string id) =>
            WithOwnerAsync(context, id, async (networkId, token) =>
            {
                var status = await service.DestroyAsync(networkId, token);
                return status == MatchStatus.Ok ? Results.NoContent() : Errors.For(status);
            }));
        app.MapPost("/matches/{id}/drop", (HttpContext context, string id) => DropAsync(context, id, service, options));
    }

    /// <summary>
    /// The value is read only when the status is Ok; otherwise the wait travels along, so that
    /// limit errors can fill Retry-After.
    /// </summary>
    private static IResult Answer<T>(Outcome<T> outcome, int okStatus = StatusCodes.Status200OK) =>
        outcome.Status == MatchStatus.Ok
            ? Results.Json(outcome.Value, JsonBody.Options, statusCode: okStatus)
            : Errors.For(outcome.Status, outcome.RetryAfter);

    private static async Task<IResult> CreateAsync(HttpContext context, MatchService service, MatchmakerOptions options)
    {
        var (body, error) = await JsonBody.ReadAsync<CreateMatchRequest>(context.Request, options.MaxBodyBytes);
        if (error is not null)
        {
            return error;
        }

        // A null error guarantees a body, which body! relies on here. The name's length is counted
        // in UTF-16 units, so a character outside the basic plane counts as two.
        if (!IsValidName(body!.Name, options.MaxNameLength))
        {
            return Errors.BadRequest($"name must be 1 to {options.MaxNameLength} characters, without control characters");
        }

        if (body.Size is not { } size || size < 1 || size > options.MaxMatchSize)
        {
            return Errors.BadRequest($"size must be 1 to {options.MaxMatchSize}");
        }

        // MinPort is 0, so adding 1 shuts out port 0, which no player could connect to. A missing
        // port fails the pattern and gets the same answer.
        if (body.HostPort is not { } port || port < IPEndPoint.MinPort + 1 || port > IPEndPoint.MaxPort)
        {
            return Errors.BadRequest("hostPort must be 1 to 65535");
        }

        if (body.Password is { } password && password.Length > options.MaxPasswordLength)
        {
            return Errors.BadRequest($"password must be at most {options.MaxPasswordLength} characters");
        }

        string address;
        // Without hostAddress the host is taken to be the caller itself. The connection may have
        // no remote IP address, and then the field becomes mandatory.
        if (body.HostAddress is null)
        {
            if (context.Connection.RemoteIpAddress is not { } remote)
            {
                return Errors.BadRequest("hostAddress is required");
            }

            // On a dual-stack socket an IPv4 caller shows up as an IPv4-mapped IPv6 address;
            // unmapping it gives players the plain IPv4 form.
            address = (remote.IsIPv4MappedToIPv6 ? remote.MapToIPv4() : remote).ToString();
        }
        else if (IPAddress.TryParse(body.HostAddress, out var ip))
        {
            if (!IsReachable(ip))
            {
                return Errors.BadRequest("hostAddress must be a unicast address");
            }

            // Stores the parsed address's own text rather than the input, so different spellings
            // of one IP end up the same.
            address = ip.ToString();
        }
        else if (IsHostName(body.HostAddress))
        {
            address = body.HostAddress;
        }
        else
        {
            return Errors.BadRequest("hostAddress must be an IP address or a host name");
        }

        // The last argument is the key for the per-address limits, not where players connect. It
        // comes from the connection even when the body names another host, so hostAddress cannot
        // shift the count to someone else.
        var created = await service.CreateAsync(body.Name!, size, body.Advertised ?? true, body.Password, address, port,
            ClientAddress.Of(context));
        return Answer(created, StatusCodes.Status201Created);
    }

    private static async Task<IResult> ListAsync(HttpContext context, MatchService service, MatchmakerOptions options)
    {
        var query = context.Request.Query;
        if (!TryQueryNumber(query, "page", 0, 0, options.MaxPageIndex, out var page))
        {
            return Errors.BadRequest($"page must be a whole number from 0 to {options.MaxPageIndex}");
        }

        if (!TryQueryNumber(query, "pageSize", options.DefaultPageSize, 1, options.MaxPageSize, out var pageSize))
        {
            return Errors.BadRequest($"pageSize must be a whole number from 1 to {options.MaxPageSize}");
        }

        // A repeated filter is refused rather than joined or cut to one value. A missing one
        // becomes the empty string below.
        var filters = query["filter"];
        if (filters.Count > 1 || (filters.Count == 1 && filters[0]!.Length > options.MaxNameLength))
        {
            return Errors.BadRequest($"filter must be one value of at most {options.MaxNameLength} characters");
        }

        var filter = filters.Count == 1 ? filters[0]! : "";
        return Results.Json(await service.ListAsync(page, pageSize, filter), JsonBody.Options);
    }

    private static async Task<IResult> JoinAsync(HttpContext context, string id, MatchService service, MatchmakerOptions options)
    {
        if (!TryParseId(id, out var networkId))
        {
            return Errors.BadRequest("malformed match id");
        }

        var (body, error) = await JsonBody.ReadAsync<JoinMatchRequest>(context.Request, options.MaxBodyBytes);
        if (error is not null)
        {
            return error;
        }

        if (body!.Password is { } password && password.Length > options.MaxPasswordLength)
        {
            return Errors.BadRequest($"password must be at most {options.MaxPasswordLength} characters");
        }

        return Answer(await service.JoinAsync(networkId, body.Password, ClientAddress.Of(context)));
    }

    private static async Task<IResult> DropAsync(HttpContext context, string id, MatchService service, MatchmakerOptions options)
    {
        if (!TryParseId(id, out var networkId))
        {
            return Errors.BadRequest("malformed match id");
        }

        // The token is checked before the body is read, so a request without one costs no body
        // buffer.
        if (!TryHostToken(context, out var token, out var tokenError))
        {
            return tokenError!;
        }

        var (body, error) = await JsonBody.ReadAsync<DropConnectionRequest>(context.Request, options.MaxBodyBytes);
        if (error is not null)
        {
            return error;
        }

        // The stored connection counter starts at 1, so zero and negative ids are refused before
        // the service is asked.
        if (body!.ConnectionId is not { } connectionId || connectionId < 1)
        {
            return Errors.BadRequest("connectionId must be a positive whole number");
        }

        return Answer(await service.DropAsync(networkId, token!, connectionId));
    }

    private static async Task<IResult> WithOwnerAsync(HttpContext context, string id, Func<long, string, Task<IResult>> action)
    {
        if (!TryParseId(id, out var networkId))
        {
            return Errors.BadRequest("malformed match id");
        }

        return TryHostToken(context, out var token, out var error) ? await action(networkId, token!) : error!;
    }

    private static bool TryHostToken(HttpContext context, out string? token, out IResult? error)
    {
        var values = context.Request.Headers[HostTokenHeader];
        // Repeated headers are treated like a missing one, so there is never a choice between two
        // tokens. Only presence is checked here; the service gets the token along with the match
        // id.
        token = values.Count == 1 ? values[0] : null;
        error = string.IsNullOrEmpty(token) ? Errors.BadRequest($"one {HostTokenHeader} header is required") : null;
        return error is null;
    }

    /// <summary>
    /// NumberStyles.None allows digits only, so "+5", "-5" and " 5" fail, as does a number too
    /// large for a long. "007" parses as 7, while 0 is refused by the last test.
    /// </summary>
    private static bool TryParseId(string text, out long networkId) =>
        long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out networkId) && networkId > 0;

    private static bool TryQueryNumber(IQueryCollection query, string key, int fallback, int min, int max, out int value)
    {
        var values = query[key];
        // An absent key succeeds with the fallback, which is not range-checked. A failed parse
        // overwrites it with 0, so callers must not use the value after false.
        value = fallback;
        if (values.Count == 0)
        {
            return true;
        }

        // Both bounds are inclusive: with min 1 and max 50, "50" passes while "0" and "51" fail. A
        // repeated key fails too.
        return values.Count == 1
            && int.TryParse(values[0], NumberStyles.None, CultureInfo.InvariantCulture, out value)
            && value >= min && value <= max;
    }

    private static bool IsValidName(string? name, int maxLength) =>
        !string.IsNullOrWhiteSpace(name) && name.Length <= maxLength && !name.Any(char.IsControl);

    /// <summary>
    /// 253 characters is the longest a DNS name can be in text form. The Dns test is on syntax
    /// alone; nothing is looked up.
    /// </summary>
    private static bool IsHostName(string host) => host.Length <= 253 && Uri.CheckHostName(host) == UriHostNameType.Dns;

    /// <summary>Players are sent to this address, so no "any", broadcast or multicast address.</summary>
    private static bool IsReachable(IPAddress ip)
    {
        if (ip.Equals(IPAddress.Any) || ip.Equals(IPAddress.IPv6Any) || ip.Equals(IPAddress.Broadcast) || ip.IsIPv6Multicast)
        {
            return false;
        }

        var bytes = ip.GetAddressBytes();
        // IPv4 multicast is the range whose first byte is 224 to 239, so 223 and 240 pass and 224
        // does not. The family test comes first because an IPv6 address's first byte has no such
        // meaning; its multicast case was handled above.
        return ip.AddressFamily != System.Net.Sockets.AddressFamily.InterNetwork || bytes[0] is < 224 or > 239;
    }
}
