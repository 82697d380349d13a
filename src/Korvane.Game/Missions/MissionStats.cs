using System.Text.Json.Serialization;

namespace Korvane.Game;

/// <summary>One entry of the remote mission catalogue, read from JSON by property name.</summary>
public sealed class MissionStats
{
    [JsonPropertyName("name")]
    public string name { get; set; } = string.Empty;

    /// <summary>Not used by the game.</summary>
    [JsonPropertyName("status")]
    public string status { get; set; } = string.Empty;

    /// <summary>The application identifier of the game offered.</summary>
    [JsonPropertyName("bundle_id")]
    public string bundle_id { get; set; } = string.Empty;

    /// <summary>The thumbnail's identifier (or address).</summary>
    [JsonPropertyName("thumbnail_id")]
    public string thumbnail_id { get; set; } = string.Empty;

    /// <summary>The page the get-it button opens.</summary>
    [JsonPropertyName("game_link")]
    public string game_link { get; set; } = string.Empty;

    /// <summary>The entry's position in the catalogue.</summary>
    [JsonPropertyName("index")]
    public int index { get; set; }
}
