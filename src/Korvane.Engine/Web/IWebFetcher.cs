namespace Korvane.Engine;

/// <summary>Fetches the body of a web address with a plain GET; tests put their own in place of the network.</summary>
public interface IWebFetcher
{
    /// <summary>The answer to a GET of <paramref name="address"/>; a failure is a reply with an error, never an exception.</summary>
    Task<WebReply> GetAsync(Uri address, CancellationToken cancellation);
}
