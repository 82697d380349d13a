namespace Korvane.Game;

/// <summary>Edge of the screen for the banner advert.</summary>
public enum BannerPosition
{
    Top = 0,
    Bottom = 1,
}

/// <summary>Configuration of the advert services, beside the integration component.</summary>
public sealed class AdIdsManager : Component
{
    public bool TestMode = true;

    public bool UsingBanner;

    public string BannerPlacemenId = "banner";

    public BannerPosition bannerPosition = BannerPosition.Bottom;

    public string engineAdsKey = string.Empty;

    public string adNetworkBSdkKey = string.Empty;

    public string appID = string.Empty;

    public string appSignature = string.Empty;
}
