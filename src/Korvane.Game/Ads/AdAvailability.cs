namespace Korvane.Game;

/// <summary>A readiness question to the advert services.</summary>
public enum isAvailable
{
    EngineRewarded = 0,
    EngineInterstitial = 1,
    AdNetworkBInterstitial = 2,
    AdNetworkBRewarded = 3,
    AdNetworkC = 4,
}
