namespace Korvane.Engine;

/// <summary>
/// Ad network C, as a local stand-in: started with an application identifier and signature, it caches
/// interstitials by location and shows them. With <see cref="AutoCacheAds"/> a shown location caches its next
/// advert by itself. A cache that ends empty is reported through <see cref="DidFailToLoadInterstitial"/>.
/// </summary>
public sealed class AdNetworkC : AdServiceStandIn
{
    /// <summary>The location used when none is named.</summary>
    public const string DefaultLocation = "Default";

    internal AdNetworkC(AdServices services)
        : base(services, "Ad network C")
    {
    }

    /// <summary>A location and a reason, when a cache ended without an advert.</summary>
    public event Action<string, string>? DidFailToLoadInterstitial;

    public bool AutoCacheAds { get; set; }

    /// <summary>Whether a click on an advert waits for the player to confirm it.</summary>
    public bool ShouldPauseClickForConfirmation { get; set; }

    /// <summary>Starts the network; it stays off without both values.</summary>
    public void StartWithAppId(string? appId, string? appSignature)
    {
        if (string.IsNullOrWhiteSpace(appId) || string.IsNullOrWhiteSpace(appSignature))
        {
            Log.Error($"{DisplayName}: no application identifier or signature; not started");
            return;
        }

        IsInitialized = true;
        Log.Info($"{DisplayName} started");
    }

    public void CacheInterstitial(string location = DefaultLocation)
    {
        if (IsInitialized)
        {
            Request(LocationSlot(location));
        }
    }

    public bool HasInterstitial(string location = DefaultLocation) => IsInitialized && LocationSlot(location).IsReady;

    /// <summary>Shows the interstitial cached at a location; false when there is none.</summary>
    public bool ShowInterstitial(string location = DefaultLocation)
    {
        if (!HasInterstitial(location))
        {
            return false;
        }

        var slot = LocationSlot(location);
        return ShowOverlay(slot, AdFormat.Interstitial, _ =>
        {
            if (AutoCacheAds)
            {
                Request(slot);
            }
        });
    }

    private AdSlot LocationSlot(string location)
    {
        var slot = Slot(location);
        slot.Loaded ??= filled =>
        {
            if (!filled)
            {
                Fail(location);
            }
        };
        return slot;
    }

    private void Fail(string location)
    {
        try
        {
            DidFailToLoadInterstitial?.Invoke(location, "No ad available");
        }
        catch (Exception e) when (!Services.Context.RethrowExceptions)
        {
            Log.Error($"{DisplayName}: a failure handler failed: {e}");
        }
    }
}
