/*
 * Downloads a body into memory through one shared HttpClient and turns the failures it catches
 * into replies with a reason. GetAsync first checks the status, then the declared length, and then
 * counts the bytes as they arrive, so an oversized answer is dropped before it is held whole.
 * Buffers belong to each call; only the client is shared.
 */
using System.Net.Http.Headers;

namespace Korvane.Engine;

/// <summary>
/// GETs over HTTP with a time limit and a size limit; an HTTP error, no answer, a timeout or a body past the
/// limit is a failed reply with a short reason.
/// </summary>
public sealed class HttpWebFetcher : IWebFetcher, IDisposable
{
    /// <summary>The largest body taken (catalogues and thumbnails are far smaller).</summary>
    public const int MaxBodyBytes = 8 * 1024 * 1024;

    private readonly HttpClient http;

    public HttpWebFetcher(HttpMessageHandler? handler = null)
    {
        // A handler passed in stays the caller's to dispose; Dispose here releases only the
        // client.
        http = handler is null ? new HttpClient() : new HttpClient(handler, disposeHandler: false);
        http.Timeout = TimeSpan.FromSeconds(10);
        http.DefaultRequestHeaders.UserAgent.Add(new ProductInfoHeaderValue("Korvane", "1"));
    }

    public async Task<WebReply> GetAsync(Uri address, CancellationToken cancellation)
    {
        try
        {
            // Returns once the headers are in, leaving the body unread; by default HttpClient
            // would buffer it all before the checks below.
            using var response = await http.GetAsync(address, HttpCompletionOption.ResponseHeadersRead, cancellation).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                return WebReply.Failed($"HTTP {(int)response.StatusCode} {response.ReasonPhrase}".TrimEnd());
            }

            // A missing length is null and compares as false, so such an answer goes on to the
            // counting loop.
            if (response.Content.Headers.ContentLength > MaxBodyBytes)
            {
                return WebReply.Failed("the answer is too large");
            }

            await using var stream = await response.Content.ReadAsStreamAsync(cancellation).ConfigureAwait(false);
            using var body = new MemoryStream();
            var buffer = new byte[16 * 1024];
            int read;
            while ((read = await stream.ReadAsync(buffer, cancellation).ConfigureAwait(false)) > 0)
            {
                // Tested before writing: exactly 8,388,608 bytes pass, one more fails.
                if (body.Length + read > MaxBodyBytes)
                {
                    return WebReply.Failed("the answer is too large");
                }

                body.Write(buffer, 0, read);
            }

            return new WebReply(body.ToArray(), null);
        }
        catch (HttpRequestException e)
        {
            return WebReply.Failed(e.HttpRequestError == HttpRequestError.ConnectionError ? "no answer from " + address.Authority : e.Message);
        }
        catch (TaskCanceledException) when (!cancellation.IsCancellationRequested)
        {
            return WebReply.Failed("no answer in time");
        }
        catch (OperationCanceledException)
        {
            return WebReply.Failed("cancelled");
        }
        catch (IOException e)
        {
            return WebReply.Failed(e.Message);
        }
    }

    public void Dispose() => http.Dispose();
}
