using System.ComponentModel;
using System.Diagnostics;

namespace Korvane.Engine;

/// <summary>
/// Opens web pages in the system browser. Only absolute http and https addresses with a host are opened;
/// anything else is refused and logged. The browser is started directly (never through a shell) with the
/// address as its single argument. A headless context only records and logs the addresses it would open.
/// </summary>
public static class WebBrowser
{
    /// <summary>Opens a page from the current context; false when the address was refused or could not be opened.</summary>
    public static bool OpenURL(string url) => Of(EngineContext.Current).Open(url);

    /// <summary>The addresses the current context opened (or, headless, would have opened), oldest first.</summary>
    public static IReadOnlyList<string> Opened => Of(EngineContext.Current).Opened;

    /// <summary>Whether the current context starts a real browser: on in a window, off headless (tests, servers).</summary>
    public static bool LaunchBrowser
    {
        get => Of(EngineContext.Current).Launch;
        set => Of(EngineContext.Current).Launch = value;
    }

    /// <summary>The address in normal form if it is an absolute http or https address with a host; else null.</summary>
    public static string? Normalize(string? url)
    {
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri))
        {
            return null;
        }

        if ((uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) || string.IsNullOrEmpty(uri.Host))
        {
            return null;
        }

        return uri.AbsoluteUri;
    }

    private static Pages Of(EngineContext context) => context.GetOrAddService(static c => new Pages(c));

    /// <summary>The pages one context opened.</summary>
    private sealed class Pages(EngineContext context)
    {
        private readonly List<string> opened = [];

        public IReadOnlyList<string> Opened => opened;

        public bool Launch { get; set; } = !context.Headless;

        public bool Open(string url)
        {
            var address = Normalize(url);
            if (address is null)
            {
                context.Log.Warning($"Not a web address that can be opened: \"{url}\".");
                return false;
            }

            opened.Add(address);
            if (!Launch)
            {
                context.Log.Info($"Would open {address} in the browser.");
                return true;
            }

            var opener = OperatingSystem.IsMacOS() ? "open" : OperatingSystem.IsWindows() ? "explorer.exe" : "xdg-open";
            var start = new ProcessStartInfo(opener) { UseShellExecute = false };
            start.ArgumentList.Add(address);
            try
            {
                using var process = Process.Start(start);
                context.Log.Info($"Opened {address} in the browser.");
                return process is not null;
            }
            catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
            {
                context.Log.Warning($"The browser could not be started for {address}: {e.Message}");
                return false;
            }
        }
    }
}
