namespace Korvane.Game;

/// <summary>Edge of the screen for the banner advert.</summary>
public enum BannerPosition
{
    Top = 0,
    Bottom = 1,
}

/// <summary>
/// Configuration of the advert services, beside the integration component: the identifiers and keys the
/// services are started with and the banner settings. The values are the game's own set for the local
/// advert services.
/// </summary>
public sealed class AdIdsManager : Component
{
    /// <summary>Start the engine's ad service in test mode.</summary>
    public bool TestMode = true;

    /// <summary>Show a banner.</summary>
    public bool UsingBanner = true;

    /// <summary>The banner placement of the engine's ad service.</summary>
    public string BannerPlacemenId = "banner";

    public BannerPosition bannerPosition = BannerPosition.Bottom;

    /// <summary>The game identifier of the engine's ad service.</summary>
    public string engineAdsKey = "4102557";

    /// <summary>The SDK key of ad network B.</summary>
    public string adNetworkBSdkKey = "13NoeBHZFPE6T6tUujAaK-0QsLHdapWBOkeEPcNJKTKYZtoMHwUq2tVNVzaGcmxltJFIIOseF8N7v9oqM_b_9A";

    /// <summary>The application identifier of ad network C.</summary>
    public string appID = "6a1f3c08e94b7d2c5f0a9e13";

    /// <summary>The application signature of ad network C.</summary>
    public string appSignature = "c27e9b4f05d81a36e4f29b7c0d53a8e1f6b2c94d";
}
