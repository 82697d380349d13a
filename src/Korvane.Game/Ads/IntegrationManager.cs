using System.Collections;
using System.Globalization;

namespace Korvane.Game;

/// <summary>
/// The persistent component through which the game talks to its advert services. At boot it sets the time
/// scale to 1, schedules the move to the scene at position 1 five seconds on, and initialises the engine's
/// ad service and ad network C at once and ad network B two seconds later. Game events show an interstitial
/// from the first service of the event's order that has one ready (<see cref="AdPlacement"/>); rewarded
/// videos pay through the action given, once per video watched to its end; the banner comes from the
/// engine's service, or from ad network B when the engine's has none within about 20 seconds.
/// </summary>
public sealed class IntegrationManager : Component
{
    /// <summary>The placement of the engine's rewarded videos.</summary>
    public const string RewardedPlacement = "rewardedVideo";

    /// <summary>The placement of the engine's interstitials.</summary>
    public const string InterstitialPlacement = "video";

    private static readonly ContextLocal<IntegrationManager?> Registered = new();

    public AdIdsManager? config;

    public InitializeStatus isInitialized = new();

    /// <summary>Run when the rewarded video on screen pays out; used up by the payment or the video's end.</summary>
    public Action? rewardCallBack;

    public bool EngineRewardedLoaded;

    public bool EngineInterstitialLoaded;

    public AdContent? RewardedAd;

    public AdContent? Interstital;

    /// <summary>Banner polls so far.</summary>
    public int count;

    public bool requestedAdNetworkBBanner;

    private Routine? interstitialPreparation;
    private Routine? rewardedPreparation;
    private bool listening;

    public static IntegrationManager? Instance => Registered.Value;

    private static AdServices Ads => AdServices.Current;

    protected override void OnCreated()
    {
        config = GetComponent<AdIdsManager>();
        sceneObject.MarkPersistent();
        Registered.Value = this;
    }

    protected override void OnStart()
    {
        isInitialized = new InitializeStatus();
        InitializeAds();
    }

    /// <summary>Seconds from the start of the first scene to the move to the next one.</summary>
    public const float SceneMoveDelay = 5f;

    protected override void OnDestroy()
    {
        if (listening)
        {
            Ads.NetworkB.EventReceived -= OnAdNetworkBEvent;
            Ads.NetworkC.DidFailToLoadInterstitial -= FailInterstitialLoad;
        }

        if (Registered.Value == this)
        {
            Registered.Value = null;
        }
    }

    // ---- boot ------------------------------------------------------------------------------------

    public void InitializeAds()
    {
        Time.timeScale = 1f;
        Invoke(LoadMainMenu, SceneMoveDelay);
        if (config is null)
        {
            return;
        }

        if (!listening)
        {
            listening = true;
            Ads.NetworkB.EventReceived += OnAdNetworkBEvent;
            Ads.NetworkC.DidFailToLoadInterstitial += FailInterstitialLoad;
        }

        InitializeEngineAds();
        InitializeAdNetworkC();
        Invoke(nameof(InitializeAdNetworkB), 2f);
    }

    /// <summary>Moves on from the first scene to the scene at position 1.</summary>
    public void LoadMainMenu() => Scenes.Load(1);

    public void InitializeEngineAds()
    {
        var engine = Ads.Engine;
        engine.Initialize(config!.engineAdsKey, config.TestMode);
        engine.InitializeContent(config.engineAdsKey, config.TestMode);
        isInitialized.EngineAds = engine.IsInitialized;
        LoadEngineInterstitial();
        LoadEngineRewarded();
        if (config.UsingBanner)
        {
            StartRoutine(BannerRoutine());
        }
    }

    public void InitializeAdNetworkC()
    {
        var network = Ads.NetworkC;
        network.StartWithAppId(config!.appID, config.appSignature);
        network.AutoCacheAds = true;
        network.CacheInterstitial(AdNetworkC.DefaultLocation);
        if (Application.platform == "iOS")
        {
            network.ShouldPauseClickForConfirmation = true;
        }

        isInitialized.AdNetworkC = true;
    }

    public void InitializeAdNetworkB()
    {
        var network = Ads.NetworkB;
        network.SetSdkKey(config!.adNetworkBSdkKey);
        network.Initialize();
        isInitialized.AdNetworkB = true;
        LoadAdNetworkBInterstitial();
        LoadAdNetworkBRewarded();
    }

    // ---- interstitials by event ------------------------------------------------------------------

    /// <summary>Tries the event's advert services in order until one shows an interstitial.</summary>
    public void GameEvent(EventName request)
    {
        var order = placement(request);
        if (order is null)
        {
            return;
        }

        foreach (var service in order)
        {
            if (showAd(service))
            {
                return;
            }
        }
    }

    /// <summary>The services to try for an event, in order; none for a value outside the events.</summary>
    public IReadOnlyList<adRequest>? placement(EventName request) => AdPlacement.placement(request);

    /// <summary>Asks one service for an interstitial; true when it showed one.</summary>
    public bool showAd(adRequest request) => request switch
    {
        adRequest.AdNetworkC => ShowAdNetworkC(),
        adRequest.AdNetworkB => ShowAdNetworkBInterstitial(),
        adRequest.EngineAds => ShowEngineInterstitial(),
        _ => false,
    };

    /// <summary>Whether a service has an advert of a kind ready; a service not initialised has none.</summary>
    public bool has(isAvailable req)
    {
        var ads = Ads;
        return req switch
        {
            isAvailable.EngineRewarded => isInitialized.EngineAds && ads.Engine.IsReady(RewardedPlacement),
            isAvailable.EngineInterstitial => isInitialized.EngineAds && ads.Engine.IsReady(),
            isAvailable.AdNetworkBInterstitial => isInitialized.AdNetworkB && ads.NetworkB.HasPreloadedInterstitial(),
            isAvailable.AdNetworkBRewarded => isInitialized.AdNetworkB && ads.NetworkB.IsRewardedReady(),
            isAvailable.AdNetworkC => isInitialized.AdNetworkC && ads.NetworkC.HasInterstitial(AdNetworkC.DefaultLocation),
            _ => false,
        };
    }

    public bool ShowEngineInterstitial()
    {
        if (!has(isAvailable.EngineInterstitial))
        {
            LoadEngineInterstitial();
            return false;
        }

        // The prepared content is fetched anew 10 s after a show; until then a spent one falls through.
        if (Interstital is not { IsShowable: true })
        {
            if (!IsInvoking(nameof(LoadEngineInterstitial)))
            {
                LoadEngineInterstitial();
            }

            return false;
        }

        if (!Interstital.Show())
        {
            return false;
        }

        EngineInterstitialLoaded = false;
        Invoke(nameof(LoadEngineInterstitial), 10f);
        return true;
    }

    /// <summary>Restarts the interstitial preparation.</summary>
    public void LoadEngineInterstitial()
    {
        StopRoutine(interstitialPreparation);
        interstitialPreparation = StartRoutine(PrepareInterstitial());
    }

    public bool ShowAdNetworkBInterstitial()
    {
        if (!has(isAvailable.AdNetworkBInterstitial))
        {
            LoadAdNetworkBInterstitial();
            return false;
        }

        var shown = Ads.NetworkB.ShowInterstitial();
        Invoke(nameof(LoadAdNetworkBInterstitial), 10f);
        return shown;
    }

    public void LoadAdNetworkBInterstitial() => Ads.NetworkB.PreloadInterstitial();

    public bool ShowAdNetworkC()
    {
        if (has(isAvailable.AdNetworkC))
        {
            return ShowAdNetworkCInterstitial();
        }

        RequestAdNetworkCInterstitial();
        return false;
    }

    public bool ShowAdNetworkCInterstitial() => Ads.NetworkC.ShowInterstitial(AdNetworkC.DefaultLocation);

    /// <summary>Asks ad network C to cache an interstitial unless it holds one; always false.</summary>
    public bool RequestAdNetworkCInterstitial()
    {
        var network = Ads.NetworkC;
        if (!network.HasInterstitial(AdNetworkC.DefaultLocation))
        {
            network.CacheInterstitial(AdNetworkC.DefaultLocation);
        }

        return false;
    }

    /// <summary>Ad network C could not cache an interstitial: ask again.</summary>
    public void FailInterstitialLoad(string location, string error) => RequestAdNetworkCInterstitial();

    // ---- rewarded videos -------------------------------------------------------------------------

    public bool HasRewardedVideo() => has(isAvailable.EngineRewarded) || has(isAvailable.AdNetworkBRewarded);

    /// <summary>
    /// Shows a rewarded video from the engine's service or else ad network B; <paramref name="successCallBack"/>
    /// runs once if it is watched to its end. With neither ready, both prepare one and nothing shows.
    /// </summary>
    public void ShowRewardedVideo(Action? successCallBack)
    {
        if (has(isAvailable.EngineRewarded) && RewardedAd is { IsShowable: true })
        {
            ShowEngineRewardedVideo(successCallBack);
        }
        else if (has(isAvailable.AdNetworkBRewarded))
        {
            LoadEngineRewarded();
            ShowAdNetworkBRewarded(successCallBack);
        }
        else
        {
            LoadAdNetworkBRewarded();
            LoadEngineRewarded();
        }
    }

    public void ShowEngineRewardedVideo(Action? callback)
    {
        rewardCallBack = callback;
        if (RewardedAd is null)
        {
            AdFinished(AdShowResult.Failed);
            return;
        }

        RewardedAd.Show(AdFinished);
    }

    /// <summary>The engine's video ended: a video watched to its end pays; the next one is prepared.</summary>
    public void AdFinished(AdShowResult result)
    {
        if (result == AdShowResult.Finished)
        {
            PayReward();
        }

        rewardCallBack = null;
        EngineRewardedLoaded = false;
        LoadEngineRewarded();
    }

    /// <summary>Restarts the rewarded preparation.</summary>
    public void LoadEngineRewarded()
    {
        StopRoutine(rewardedPreparation);
        rewardedPreparation = StartRoutine(PrepareRewarded());
    }

    public void ShowAdNetworkBRewarded(Action? callback)
    {
        rewardCallBack = callback;
        if (!Ads.NetworkB.ShowRewarded())
        {
            rewardCallBack = null;
            LoadAdNetworkBRewarded();
        }
    }

    public void LoadAdNetworkBRewarded() => Ads.NetworkB.LoadRewarded();

    /// <summary>
    /// Ad network B's events: a reward report ("REWARDAPPROVEDINFO|amount") pays; the advert leaving the
    /// screen ("HIDDENINTER") ends the video, so a late report pays nothing.
    /// </summary>
    public void OnAdNetworkBEvent(string ev)
    {
        Debug.Log(ev);
        if (ev.Contains("HIDDENINTER", StringComparison.Ordinal))
        {
            rewardCallBack = null;
            return;
        }

        if (!ev.Contains("REWARDAPPROVEDINFO", StringComparison.Ordinal))
        {
            return;
        }

        var bar = ev.IndexOf('|', StringComparison.Ordinal);
        var amount = bar < 0 ? string.Empty : ev[(bar + 1)..];
        if (!decimal.TryParse(amount, NumberStyles.Number, CultureInfo.InvariantCulture, out _))
        {
            Debug.LogWarning($"Ad network B reported a reward without a readable amount: \"{amount}\"");
        }

        PayReward();
    }

    // ---- banner and analytics --------------------------------------------------------------------

    /// <summary>Shows ad network B's banner, centred on the configured edge.</summary>
    public void RequestAdNetworkBBanner()
    {
        var bottom = config is null || config.bannerPosition == BannerPosition.Bottom;
        Ads.NetworkB.ShowBanner(bottom ? BannerAnchor.BottomCenter : BannerAnchor.TopCenter);
    }

    /// <summary>Takes every banner off the screen.</summary>
    public void HideBanner()
    {
        Ads.Engine.HideBanner();
        Ads.NetworkB.HideBanner();
    }

    /// <summary>Records a custom analytics event with that name.</summary>
    public void SetEvent(string eventName) => Ads.Analytics.CustomEvent(eventName);

    public bool isEditor() => false;

    // ---- routines --------------------------------------------------------------------------------

    private IEnumerator PrepareInterstitial()
    {
        while (true)
        {
            while (!Ads.Engine.IsReady(InterstitialPlacement))
            {
                yield return new WaitForSeconds(0.25f);
            }

            Interstital = Ads.Engine.GetPlacementContent(InterstitialPlacement);
            if (Interstital.IsShowable)
            {
                EngineInterstitialLoaded = true;
                yield break;
            }
        }
    }

    private IEnumerator PrepareRewarded()
    {
        while (!Ads.Engine.IsReady(RewardedPlacement))
        {
            yield return null;
        }

        RewardedAd = Ads.Engine.GetPlacementContent(RewardedPlacement);
        EngineRewardedLoaded = RewardedAd.IsShowable;
    }

    private IEnumerator BannerRoutine()
    {
        while (true)
        {
            var banner = config!.BannerPlacemenId;
            if (Ads.Engine.IsReady(banner))
            {
                if (!requestedAdNetworkBBanner)
                {
                    Ads.Engine.BannerPosition = config.bannerPosition == BannerPosition.Top ? BannerAnchor.TopCenter : BannerAnchor.BottomCenter;
                    Ads.Engine.ShowBanner(banner);
                }

                yield break;
            }

            if (count > 40)
            {
                RequestAdNetworkBBanner();
                requestedAdNetworkBBanner = true;
                yield break;
            }

            count++;
            yield return new WaitForSeconds(0.5f);
        }
    }

    /// <summary>Runs the reward action once: a second report of the same video pays nothing.</summary>
    private void PayReward()
    {
        var pay = rewardCallBack;
        rewardCallBack = null;
        pay?.Invoke();
    }
}
