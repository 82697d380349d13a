using System.Text.Json;

namespace Korvane.Game;

/// <summary>
/// Reading the remote mission catalogue: the JSON array, the entries put in order by their index, and the
/// entry to offer (the first, or the second when the first is this very game). Where the catalogue and the
/// thumbnails are is a setting: the keys <see cref="AddressKey"/> and <see cref="ThumbnailsKey"/>, or
/// <c>--missions</c> on the command line.
/// </summary>
public static class MissionCatalogue
{
    /// <summary>This game's application identifier.</summary>
    public const string OwnIdentifier = "com.korvane.game";

    public const string AddressKey = "MissionCatalogueAddress";

    public const string ThumbnailsKey = "MissionThumbnailAddress";

    /// <summary>The catalogue when nothing else is set: the match-maker's machine.</summary>
    public const string DefaultAddress = "http://127.0.0.1:5080/missions";

    /// <summary>Thumbnails are this followed by the entry's thumbnail identifier and "?dl=1".</summary>
    public const string DefaultThumbnails = "http://127.0.0.1:5080/thumbnails/";

    private static readonly JsonSerializerOptions Json = new() { AllowTrailingCommas = true, ReadCommentHandling = JsonCommentHandling.Skip };

    /// <summary>The catalogue's address: the command line's, else the setting's, else the default.</summary>
    public static string Address => EngineContext.Current.GetService<MissionCatalogueAddress>()?.Catalogue.AbsoluteUri
        ?? Setting(AddressKey, DefaultAddress);

    /// <summary>The thumbnails' base address: beside the command line's catalogue, else the setting's, else the default.</summary>
    public static string Thumbnails => EngineContext.Current.GetService<MissionCatalogueAddress>() is { } given
        ? new Uri(given.Catalogue, "thumbnails/").AbsoluteUri
        : Setting(ThumbnailsKey, DefaultThumbnails);

    /// <summary>The entries of a catalogue document, or null when it is not a JSON array of entries.</summary>
    public static MissionStats[]? Parse(string text)
    {
        try
        {
            var entries = JsonSerializer.Deserialize<MissionStats?[]>(text, Json);
            return entries is null || entries.Any(e => e is null) ? null : [.. entries.Select(e => e!)];
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>
    /// The entries at the positions their index names, in an array as long as the catalogue; an index outside is
    /// dropped, a later entry of the same index replaces an earlier one, and a position nobody names stays empty.
    /// </summary>
    public static MissionStats?[] Arrange(MissionStats[] data)
    {
        var ordered = new MissionStats?[data.Length];
        foreach (var entry in data)
        {
            if (entry.index >= 0 && entry.index < ordered.Length)
            {
                ordered[entry.index] = entry;
            }
        }

        return ordered;
    }

    /// <summary>The entry to offer: position 0, or position 1 when position 0 is this game; none when that position is empty.</summary>
    public static MissionStats? Choose(MissionStats?[] ordered, string ownIdentifier = OwnIdentifier)
    {
        if (ordered.Length == 0 || ordered[0] is not { } first)
        {
            return null;
        }

        if (first.bundle_id != ownIdentifier)
        {
            return first;
        }

        return ordered.Length > 1 ? ordered[1] : null;
    }

    /// <summary>The address of an entry's thumbnail under a base address.</summary>
    public static string ThumbnailAddress(string baseAddress, string thumbnailId) =>
        baseAddress + Uri.EscapeDataString(thumbnailId) + "?dl=1";

    private static string Setting(string key, string fallback)
    {
        var value = Prefs.GetString(key, string.Empty);
        return WebBrowser.Normalize(value) is { } address ? address : fallback;
    }
}
