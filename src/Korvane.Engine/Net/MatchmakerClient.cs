using System.Globalization;
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;

namespace Korvane.Engine;

/// <summary>
/// Talks to the match-maker over HTTP: create, list, join, refresh, drop and destroy matches. Requests run in
/// the background; every answer is handed to its callback on the context's main thread (through
/// <see cref="EngineContext.Post"/>). A failure (an HTTP error, no answer, an answer that does not read) is a
/// failed result with a short reason, never an exception. Passwords and host tokens are sent, never logged.
/// </summary>
public sealed class MatchmakerClient : IDisposable
{
    private const string HostTokenHeader = "X-Host-Token";

    private static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);

    private readonly EngineContext context;
    private readonly HttpClient http;
    private readonly CancellationTokenSource closing = new();
    private int pending;
    private bool disposed;

    /// <param name="context">The context whose main thread gets the answers.</param>
    /// <param name="baseAddress">The match-maker, e.g. http://127.0.0.1:5080/.</param>
    /// <param name="handler">The HTTP handler to use (tests pass their own); a new one when null.</param>
    public MatchmakerClient(EngineContext context, Uri baseAddress, HttpMessageHandler? handler = null)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(baseAddress);
        if (!baseAddress.IsAbsoluteUri || (baseAddress.Scheme != Uri.UriSchemeHttp && baseAddress.Scheme != Uri.UriSchemeHttps))
        {
            throw new ArgumentException("The match-maker address must be an absolute http or https address.", nameof(baseAddress));
        }

        this.context = context;
        var text = baseAddress.ToString();
        BaseAddress = new Uri(text.EndsWith('/') ? text : text + "/");
        http = handler is null ? new HttpClient() : new HttpClient(handler, disposeHandler: false);
        http.BaseAddress = BaseAddress;
        http.Timeout = TimeSpan.FromSeconds(10);
    }

    public Uri BaseAddress { get; }

    /// <summary>How long a request may take before it fails.</summary>
    public TimeSpan Timeout
    {
        get => http.Timeout;
        set => http.Timeout = value;
    }

    /// <summary>Requests whose answer has not been handed out yet.</summary>
    public int PendingRequests => Volatile.Read(ref pending);

    /// <summary>Creates a match; <paramref name="hostAddress"/> null lets the match-maker take the address the request comes from.</summary>
    public void CreateMatch(string name, int size, bool advertised, string? password, int hostPort, string? hostAddress,
        MatchmakerCallback<MatchCreated> callback)
    {
        var body = new { name, size, advertised, password = string.IsNullOrEmpty(password) ? null : password, hostAddress, hostPort };
        Run(HttpMethod.Post, "matches", body, null, callback, "match created");
    }

    /// <summary>Lists the advertised matches whose name contains <paramref name="filter"/>.</summary>
    public void ListMatches(int page, int pageSize, string? filter, MatchmakerCallback<MatchPage> callback)
    {
        var path = string.Create(CultureInfo.InvariantCulture, $"matches?page={page}&pageSize={pageSize}");
        if (!string.IsNullOrEmpty(filter))
        {
            path += "&filter=" + Uri.EscapeDataString(filter);
        }

        Run<MatchPage>(HttpMethod.Get, path, null, null, callback, "matches listed");
    }

    /// <summary>Asks to join a match; the answer says where its host is.</summary>
    public void JoinMatch(long networkId, string? password, MatchmakerCallback<MatchJoin> callback) =>
        Run(HttpMethod.Post, MatchPath(networkId, "/join"), new { password = string.IsNullOrEmpty(password) ? null : password }, null, callback, "match joined");

    /// <summary>Keeps a hosted match listed (the match-maker forgets matches that are not refreshed).</summary>
    public void RefreshMatch(long networkId, string hostToken, MatchmakerCallback<MatchHostView> callback) =>
        Run<MatchHostView>(HttpMethod.Post, MatchPath(networkId, "/refresh"), new { }, hostToken, callback, "match refreshed");

    /// <summary>Tells the match-maker a joined connection has gone.</summary>
    public void DropConnection(long networkId, string hostToken, int connectionId, MatchmakerCallback<MatchHostView> callback) =>
        Run(HttpMethod.Post, MatchPath(networkId, "/drop"), new { connectionId }, hostToken, callback, "connection dropped");

    /// <summary>Removes a hosted match; the result is its network id.</summary>
    public void DestroyMatch(long networkId, string hostToken, MatchmakerCallback<long> callback) =>
        RunNoBody(HttpMethod.Delete, MatchPath(networkId, ""), hostToken, networkId, callback, "match destroyed");

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        closing.Cancel();
        http.Dispose();
        closing.Dispose();
    }

    private static string MatchPath(long networkId, string tail) =>
        "matches/" + networkId.ToString(CultureInfo.InvariantCulture) + tail;

    private void Run<T>(HttpMethod method, string path, object? body, string? hostToken, MatchmakerCallback<T> callback, string okText)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(callback);
        Start(async token =>
        {
            using var request = NewRequest(method, path, body, hostToken);
            using var response = await http.SendAsync(request, token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                return Fail<T>(callback, await ErrorText(response, token).ConfigureAwait(false));
            }

            var result = await response.Content.ReadFromJsonAsync<T>(Json, token).ConfigureAwait(false);
            return result is null
                ? Fail<T>(callback, "the match-maker sent an empty answer")
                : () => callback(true, okText, result);
        }, reason => callback(false, reason, null), method, path);
    }

    private void RunNoBody<T>(HttpMethod method, string path, string hostToken, T value, MatchmakerCallback<T> callback, string okText)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Start(async token =>
        {
            using var request = NewRequest(method, path, null, hostToken);
            using var response = await http.SendAsync(request, token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                var error = await ErrorText(response, token).ConfigureAwait(false);
                return () => callback(false, error, default);
            }

            return () => callback(true, okText, value);
        }, reason => callback(false, reason, default), method, path);
    }

    private static Action Fail<T>(MatchmakerCallback<T> callback, string info)
        where T : class => () => callback(false, info, null);

    private HttpRequestMessage NewRequest(HttpMethod method, string path, object? body, string? hostToken)
    {
        var request = new HttpRequestMessage(method, new Uri(path, UriKind.Relative));
        if (body is not null)
        {
            request.Content = JsonContent.Create(body, options: Json);
        }

        if (hostToken is not null)
        {
            request.Headers.TryAddWithoutValidation(HostTokenHeader, hostToken);
        }

        return request;
    }

    private static async Task<string> ErrorText(HttpResponseMessage response, CancellationToken token)
    {
        var status = $"{(int)response.StatusCode} {response.ReasonPhrase}";
        try
        {
            var error = await response.Content.ReadFromJsonAsync<ErrorAnswer>(Json, token).ConfigureAwait(false);
            if (error?.Error is { Length: > 0 } text)
            {
                return $"{status}: {text[..Math.Min(text.Length, 200)]}";
            }
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or HttpRequestException)
        {
            // An error page that is not our JSON: the status says enough.
        }

        return status;
    }

    /// <summary>Runs a request in the background and posts its answer (or its failure) to the main thread.</summary>
    private void Start(Func<CancellationToken, Task<Action>> send, Action<string> failed, HttpMethod method, string path)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        Interlocked.Increment(ref pending);
        var token = closing.Token;
        var what = $"{method} /{path.Split('?')[0]}";
        _ = Task.Run(async () =>
        {
            Action answer;
            try
            {
                answer = await send(token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or OperationCanceledException
                or JsonException or NotSupportedException or InvalidOperationException or IOException)
            {
                if (token.IsCancellationRequested)
                {
                    Interlocked.Decrement(ref pending);
                    return;
                }

                var reason = e switch
                {
                    TaskCanceledException or OperationCanceledException => "the match-maker did not answer in time",
                    HttpRequestException h when h.StatusCode is null => $"the match-maker could not be reached ({h.HttpRequestError})",
                    JsonException or NotSupportedException => "the match-maker's answer could not be read",
                    _ => "the request failed: " + e.Message,
                };
                context.Post(() =>
                {
                    Interlocked.Decrement(ref pending);
                    context.Log.Warning($"Match-maker request {what} failed: {reason}");
                    failed(reason);
                });
                return;
            }

            context.Post(() =>
            {
                Interlocked.Decrement(ref pending);
                answer();
            });
        }, CancellationToken.None);

    }

    private sealed record ErrorAnswer(string? Error);
}
