namespace Korvane.Game.Tests.Ads;

public class BannerAndBootTests
{
    public static TheoryData<bool, BannerPosition, string, BannerAnchor, float> Banners => new()
    {
        // the engine has a banner, configured edge, who shows it, where, seconds after start it is up by
        { true, BannerPosition.Bottom, "engine", BannerAnchor.BottomCenter, 2.1f },
        { true, BannerPosition.Top, "engine", BannerAnchor.TopCenter, 2.1f },
        { false, BannerPosition.Top, "B", BannerAnchor.TopCenter, 20.6f },
        { false, BannerPosition.Bottom, "B", BannerAnchor.BottomCenter, 20.6f },
    };

    /// <summary>
    /// The expected counts show the polling pace: 4 polls by 2.1 s and 41 by 20.6 s are 37 polls in
    /// 18.5 s, or one each half second.
    /// </summary>
    [Theory]
    [MemberData(nameof(Banners))]
    public void The_banner_comes_from_the_engine_or_at_the_42nd_poll_from_ad_network_B_and_can_be_hidden(bool engineBanner, BannerPosition edge, string expected, BannerAnchor anchor, float upBy)
    {
        using var t = new AdvertFixture(configure: c =>
        {
            c.UsingBanner = true;
            c.bannerPosition = edge;
        });
        if (!engineBanner)
        {
            // Only the banner is withheld. The engine keeps its other adverts, so the full-screen
            // check further down still has a service to draw on.
            t.Ads.Engine.Unfilled.Add("banner");
        }

        // This brackets the moment from both sides: for the engine no banner may be up at 1.9 s
        // and one must be up at 2.1 s.
        t.Host.RunSeconds(upBy - 0.2f);
        Assert.False(t.Ads.Engine.BannerShown || t.Ads.NetworkB.BannerShown);
        t.Host.RunSeconds(0.2f);
        var shown = expected == "engine" ? t.Ads.Engine : (AdServiceStandIn)t.Ads.NetworkB;
        var other = expected == "engine" ? (AdServiceStandIn)t.Ads.NetworkB : t.Ads.Engine;
        Assert.True(shown.BannerShown);
        Assert.Equal(anchor, shown.BannerEdge);
        Assert.False(other.BannerShown);
        Assert.Equal(!engineBanner, t.Manager.requestedAdNetworkBBanner);
        Assert.Equal(engineBanner ? 4 : 41, t.Manager.count);

        // The polling has ended; a full-screen advert still shows over the banner; hiding takes it away.
        t.Host.RunSeconds(3f);
        Assert.Equal(engineBanner ? 4 : 41, t.Manager.count);
        t.Manager.GameEvent(EventName.OnGameComplete);
        Assert.NotNull(t.Shown);
        t.Manager.HideBanner();
        t.Host.Step();
        Assert.False(shown.BannerShown);
        Assert.Empty(SceneObject.FindAll<AdBanner>());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_first_scene_moves_on_after_five_seconds_and_only_a_configured_integration_starts_the_services(bool withConfig)
    {
        // Without the config component no service may start, yet the scene must still move on, so
        // a missing config cannot hold the game in its first scene.
        using var t = new AdvertFixture(withConfig: withConfig);
        t.Host.Step();
        Assert.Equal(withConfig, t.Manager.isInitialized.EngineAds);
        Assert.Equal(withConfig, t.Manager.isInitialized.AdNetworkC);
        // Together with the single step, the clock passes about 1.8, 2.1, 4.8 and 5.1 s, which
        // straddles the start of ad network B at 2 s and the scene change at 5 s.
        t.Host.RunSeconds(1.8f);
        Assert.False(t.Manager.isInitialized.AdNetworkB);
        t.Host.RunSeconds(0.3f);
        Assert.Equal(withConfig, t.Manager.isInitialized.AdNetworkB);

        t.Host.RunSeconds(2.7f);
        Assert.Equal(AdvertFixture.First, t.ActiveScene);
        t.Host.RunSeconds(0.3f);
        Assert.Equal(AdvertFixture.Next, t.ActiveScene);
        // The manager was created in the first scene and has to outlive it, since the game calls
        // it from later scenes.
        Assert.True(SceneObject.Exists(IntegrationManager.Instance));

        foreach (var question in Enum.GetValues<isAvailable>())
        {
            Assert.Equal(withConfig, t.Manager.has(question));
        }

        t.Manager.GameEvent(EventName.OnGameFail);
        Assert.Equal(withConfig ? "Engine Ads" : null, t.Shown);
    }

    [Theory]
    [InlineData("store_opened", true)]
    [InlineData("", false)]
    [InlineData("   ", false)]
    public void Analytics_events_are_recorded_by_name(string name, bool recorded)
    {
        using var t = new AdvertFixture();
        t.Manager.SetEvent(name);
        Assert.Equal(recorded ? [name] : Array.Empty<string>(), t.Ads.Analytics.Events.Select(e => e.Name));
        // For a blank name this looks for the log line with that blank between the quotes, so a
        // rejected event must not be logged as recorded either.
        Assert.Equal(recorded ? 1 : 0, t.Log.Count($"Analytics event \"{name}\""));
    }
}
