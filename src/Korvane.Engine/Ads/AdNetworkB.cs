using System.Globalization;

namespace Korvane.Engine;

/// <summary>
/// Ad network B, as a local stand-in: initialised with an SDK key, it preloads one interstitial and one
/// rewarded video on request and shows a banner. It reports what happens as event texts:
/// "LOADEDINTER" and "LOADFAILED" when a load ends, "DISPLAYEDINTER" and "HIDDENINTER" around an
/// interstitial, "VIDEOBEGAN" and "VIDEOSTOPPED" around a rewarded video, and
/// "REWARDAPPROVEDINFO|amount" between them when the video was watched to its end.
/// </summary>
public sealed class AdNetworkB : AdServiceStandIn
{
    private const string InterstitialKey = "interstitial";
    private const string RewardedKey = "rewarded";

    private bool hasKey;

    internal AdNetworkB(AdServices services)
        : base(services, "Ad network B")
    {
        Slot(InterstitialKey).Loaded = filled => Raise(filled ? "LOADEDINTER" : "LOADFAILED");
        Slot(RewardedKey).Loaded = filled => Raise(filled ? "LOADEDINTER" : "LOADFAILED");
    }

    /// <summary>The events of the network, in the order they happen.</summary>
    public event Action<string>? EventReceived;

    /// <summary>The amount a watched video reports.</summary>
    public decimal RewardAmount { get; set; } = 1m;

    /// <summary>Keeps the SDK key for <see cref="Initialize"/>; the key itself is never logged.</summary>
    public void SetSdkKey(string? key) => hasKey = !string.IsNullOrWhiteSpace(key);

    /// <summary>Starts the network; it stays off without an SDK key.</summary>
    public void Initialize()
    {
        if (!hasKey)
        {
            Log.Error($"{DisplayName}: no SDK key; not initialised");
            return;
        }

        IsInitialized = true;
        Log.Info($"{DisplayName} initialised");
    }

    public void PreloadInterstitial()
    {
        if (IsInitialized)
        {
            Request(Slot(InterstitialKey));
        }
    }

    public bool HasPreloadedInterstitial() => IsInitialized && Slot(InterstitialKey).IsReady;

    /// <summary>Shows the preloaded interstitial; false when there is none.</summary>
    public bool ShowInterstitial()
    {
        if (!HasPreloadedInterstitial())
        {
            return false;
        }

        var shown = ShowOverlay(Slot(InterstitialKey), AdFormat.Interstitial, _ => Raise("HIDDENINTER"));
        if (shown)
        {
            Raise("DISPLAYEDINTER");
        }

        return shown;
    }

    public void LoadRewarded()
    {
        if (IsInitialized)
        {
            Request(Slot(RewardedKey));
        }
    }

    public bool IsRewardedReady() => IsInitialized && Slot(RewardedKey).IsReady;

    /// <summary>Shows the loaded rewarded video; false when there is none.</summary>
    public bool ShowRewarded()
    {
        if (!IsRewardedReady())
        {
            return false;
        }

        var shown = ShowOverlay(Slot(RewardedKey), AdFormat.Rewarded, result =>
        {
            Raise("VIDEOSTOPPED");
            if (result == AdShowResult.Finished)
            {
                Raise("REWARDAPPROVEDINFO|" + RewardAmount.ToString(CultureInfo.InvariantCulture));
            }

            Raise("HIDDENINTER");
        });
        if (shown)
        {
            Raise("VIDEOBEGAN");
        }

        return shown;
    }

    /// <summary>Shows the banner centred on an edge (the network always has one once initialised and filled).</summary>
    public void ShowBanner(BannerAnchor anchor)
    {
        if (IsInitialized && Fills(Slot("banner")))
        {
            ShowBannerStrip(anchor);
        }
    }

    private void Raise(string text)
    {
        try
        {
            EventReceived?.Invoke(text);
        }
        catch (Exception e) when (!Services.Context.RethrowExceptions)
        {
            Log.Error($"{DisplayName}: an event handler failed on \"{text}\": {e}");
        }
    }
}
