namespace Korvane.Engine;

/// <summary>
/// The engine's own advert service, as a local stand-in. It has two interfaces, both initialised with the
/// game identifier and the test flag: the advertisement one (readiness by placement, the banner) and the
/// placement-content one (content to show, with a finish handler). The service loads each placement by
/// itself: the first question about a placement starts its load, and a shown advert is replaced by a new
/// load when it closes. Placements in <see cref="RewardedPlacements"/> are rewarded videos, the rest
/// interstitials.
/// </summary>
public sealed class EngineAds : AdServiceStandIn
{
    /// <summary>The placement asked about when none is named.</summary>
    public const string DefaultPlacement = "video";

    private bool advertisementReady;
    private bool contentReady;
    private string? bannerPlacement;

    internal EngineAds(AdServices services)
        : base(services, "Engine Ads")
    {
    }

    /// <summary>Rewarded-video placements.</summary>
    public ISet<string> RewardedPlacements { get; } = new HashSet<string>(StringComparer.Ordinal) { "rewardedVideo" };

    public bool TestMode { get; private set; }

    /// <summary>Where the next banner goes.</summary>
    public BannerAnchor BannerPosition { get; set; } = BannerAnchor.BottomCenter;

    /// <summary>The advertisement interface; nothing happens without a game identifier.</summary>
    public void Initialize(string? gameId, bool testMode)
    {
        if (string.IsNullOrWhiteSpace(gameId))
        {
            Log.Error($"{DisplayName}: no game identifier; not initialised");
            return;
        }

        advertisementReady = true;
        TestMode = testMode;
        IsInitialized = advertisementReady;
        Log.Info($"{DisplayName} initialised{(testMode ? " in test mode" : string.Empty)}");
    }

    /// <summary>The placement-content interface; nothing happens without a game identifier.</summary>
    public void InitializeContent(string? gameId, bool testMode)
    {
        if (string.IsNullOrWhiteSpace(gameId))
        {
            return;
        }

        contentReady = true;
        TestMode |= testMode;
    }

    /// <summary>Whether a placement has an advert ready (the first question starts its load).</summary>
    public bool IsReady(string? placementId = null)
    {
        if (!IsInitialized)
        {
            return false;
        }

        var slot = PlacementSlot(placementId ?? DefaultPlacement);
        return slot.IsReady;
    }

    /// <summary>The content of a placement as it stands: showable only while the placement is ready.</summary>
    public AdContent GetPlacementContent(string placementId)
    {
        var slot = PlacementSlot(placementId);
        return new AdContent(this, slot, contentReady && slot.IsReady ? slot.Generation : -1);
    }

    /// <summary>Shows the banner of a placement at <see cref="BannerPosition"/> when it is ready; false otherwise.</summary>
    public bool ShowBanner(string placementId)
    {
        if (!IsReady(placementId))
        {
            return false;
        }

        bannerPlacement = placementId;
        ShowBannerStrip(BannerPosition);
        return true;
    }

    /// <summary>The placement of the banner on screen.</summary>
    public string? BannerPlacement => BannerShown ? bannerPlacement : null;

    internal bool Show(AdContent content, Action<AdShowResult>? finished)
    {
        var format = RewardedPlacements.Contains(content.PlacementId) ? AdFormat.Rewarded : AdFormat.Interstitial;
        if (!content.IsShowable || !ShowOverlay(content.Slot, format, result =>
        {
            Request(content.Slot);
            finished?.Invoke(result);
        }))
        {
            finished?.Invoke(AdShowResult.Failed);
            return false;
        }

        return true;
    }

    private AdSlot PlacementSlot(string placementId)
    {
        var slot = Slot(placementId);
        if (IsInitialized)
        {
            Request(slot);
        }

        return slot;
    }
}
