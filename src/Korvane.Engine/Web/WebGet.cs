using System.Text;

namespace Korvane.Engine;

/// <summary>
/// One GET of a web address that a timed routine can wait for (<c>yield return WebGet.Start(url)</c>). The
/// transfer runs in the background through the context's fetcher and its result is handed over on the main
/// thread at the start of a frame. Only absolute http and https addresses are fetched; anything else fails at
/// once with an error.
/// </summary>
public sealed class WebGet : IWaitable
{
    private WebGet(string url)
    {
        Url = url;
    }

    public string Url { get; }

    public bool IsDone { get; private set; }

    /// <summary>Why the transfer failed; null while it runs and when it succeeded.</summary>
    public string? Error { get; private set; }

    /// <summary>The body; empty until done and on failure.</summary>
    public byte[] Body { get; private set; } = [];

    /// <summary>The body read as UTF-8 text.</summary>
    public string Text => Encoding.UTF8.GetString(Body);

    /// <summary>The fetcher of the current context: HTTP unless something else was put in place.</summary>
    public static IWebFetcher Fetcher
    {
        get => Of(EngineContext.Current).Fetcher;
        set => Of(EngineContext.Current).Fetcher = value;
    }

    /// <summary>Starts a GET from the current context.</summary>
    public static WebGet Start(string url)
    {
        var context = EngineContext.Current;
        var get = new WebGet(url);
        var address = WebBrowser.Normalize(url);
        if (address is null)
        {
            get.Finish(WebReply.Failed($"not a web address: \"{url}\""));
            return get;
        }

        var fetch = Of(context);
        Task<WebReply> task;
        try
        {
            task = fetch.Fetcher.GetAsync(new Uri(address), fetch.Closing.Token);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or NotSupportedException)
        {
            get.Finish(WebReply.Failed(e.Message));
            return get;
        }

        task.ContinueWith(
            t => context.Post(() => get.Finish(t.IsCompletedSuccessfully ? t.Result : WebReply.Failed(t.Exception?.GetBaseException().Message ?? "cancelled"))),
            CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        return get;
    }

    private void Finish(WebReply reply)
    {
        Body = reply.Body;
        Error = reply.Error;
        IsDone = true;
    }

    private static Fetching Of(EngineContext context) => context.GetOrAddService(static c =>
    {
        var made = new Fetching();
        c.Own(made);
        return made;
    });

    /// <summary>The fetcher of one context and the token that ends its transfers when the context goes.</summary>
    private sealed class Fetching : IDisposable
    {
        private HttpWebFetcher? http;
        private IWebFetcher? fetcher;

        public CancellationTokenSource Closing { get; } = new();

        public IWebFetcher Fetcher
        {
            get => fetcher ??= http = new HttpWebFetcher();
            set => fetcher = value;
        }

        public void Dispose()
        {
            Closing.Cancel();
            http?.Dispose();
            Closing.Dispose();
        }
    }
}
