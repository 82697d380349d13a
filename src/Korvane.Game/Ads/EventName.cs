namespace Korvane.Game;

/// <summary>Game events that may show an interstitial advert.</summary>
public enum EventName
{
    OnLoading = 0,
    OnHomeButton = 1,
    OnNextButton = 2,
    OnReplayButton = 3,
    OnGamePause = 4,
    OnGameFail = 5,
    OnGameComplete = 6,
    OnMoreGames = 7,
    OnExitScreen = 8,
    OnSettingsScreen = 9,
}

/// <summary>An advert service to try.</summary>
public enum adRequest
{
    AdNetworkC = 0,
    AdNetworkB = 1,
    EngineAds = 2,
}

/// <summary>For each game event, the advert services to try, in order.</summary>
public static class AdPlacement
{
    private static readonly adRequest[] EngineFirst = [adRequest.EngineAds, adRequest.AdNetworkB, adRequest.AdNetworkC];
    private static readonly adRequest[] NetworkCFirst = [adRequest.AdNetworkC, adRequest.AdNetworkB, adRequest.EngineAds];

    /// <summary>The services to try for an event; none for a value outside the events.</summary>
    public static IReadOnlyList<adRequest>? placement(EventName request) => request switch
    {
        EventName.OnMoreGames or EventName.OnExitScreen => NetworkCFirst,
        >= EventName.OnLoading and <= EventName.OnSettingsScreen => EngineFirst,
        _ => null,
    };
}
