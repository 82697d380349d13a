/*
 * Checks that a rewarded video pays its callback once if it was watched to the end and not
 * otherwise, whichever service shows it and however it is closed. Tests pass a callback to
 * ShowRewardedVideo, let simulated time stand for watching, close the overlay and count the
 * payments. Ad network B reports its progress as text events, which the manager turns into the
 * payment.
 */
namespace Korvane.Game.Tests.Ads;

public class RewardedVideoTests
{
    public enum Closing
    {
        CloseButton,
        Escape,
    }

    /// <summary>
    /// The rows place the end of a video between 4.5 s, which pays nothing, and 5.5 s, which pays.
    /// </summary>
    public static TheoryData<bool, string, float, Closing, int> Videos => new()
    {
        // the engine's service has videos, who shows it, seconds watched, how it is closed, payments
        { true, "Engine Ads", 5.5f, Closing.CloseButton, 1 },
        { true, "Engine Ads", 5.5f, Closing.Escape, 1 },
        { true, "Engine Ads", 2f, Closing.CloseButton, 0 },
        { false, "Ad network B", 5.5f, Closing.CloseButton, 1 },
        { false, "Ad network B", 5.5f, Closing.Escape, 1 },
        { false, "Ad network B", 4.5f, Closing.Escape, 0 },
    };

    [Theory]
    [MemberData(nameof(Videos))]
    public void A_video_pays_through_the_reward_action_once_when_watched_to_its_end(bool engine, string service, float watched, Closing closing, int payments)
    {
        using var t = new AdvertFixture(engine: engine);
        t.RunUntilFilled();
        Assert.True(t.Manager.HasRewardedVideo());
        var paid = 0;

        t.Manager.ShowRewardedVideo(() => paid++);
        Assert.Equal(service, t.Shown);
        Assert.Equal(AdFormat.Rewarded, t.Ads.Shown!.Format);
        t.Host.RunSeconds(watched);
        // Even a fully watched video has paid nothing at this point; payment comes with the
        // closing.
        Assert.Equal(0, paid);
        if (closing == Closing.Escape)
        {
            InputSystem.Script.Tap(KeyCode.Escape);
            t.Host.Step();
        }
        else
        {
            t.ClickClose();
        }

        Assert.Null(t.Shown);
        Assert.Equal(payments, paid);

        // A second report of the same video pays nothing more.
        t.Manager.OnAdNetworkBEvent("REWARDAPPROVEDINFO|1");
        Assert.Equal(payments, paid);

        // The next video is prepared either way.
        t.Host.RunSeconds(2f);
        // When the engine has no fill its availability is not checked, but the next line still
        // requires that no content counts as loaded.
        Assert.True(t.Manager.has(isAvailable.EngineRewarded) || !engine);
        Assert.Equal(engine, t.Manager.EngineRewardedLoaded);
    }

    [Fact]
    public void Ad_network_B_pays_at_its_reward_report_between_the_video_stopping_and_hiding()
    {
        using var t = new AdvertFixture(engine: false);
        t.RunUntilFilled();
        var events = new List<string>();
        // Subscribing only after the services have filled keeps their start-up events out of the
        // list.
        t.Ads.NetworkB.EventReceived += events.Add;
        t.Manager.ShowRewardedVideo(() => events.Add("paid"));
        t.Host.RunSeconds(5.5f);
        t.ClickClose();
        // The integration hears each event before this list does.
        Assert.Equal(["VIDEOBEGAN", "VIDEOSTOPPED", "paid", "REWARDAPPROVEDINFO|1", "HIDDENINTER"], events);
        Assert.Equal(1, t.Log.Count("REWARDAPPROVEDINFO|1"));
    }

    [Fact]
    public void With_no_video_anywhere_nothing_shows_and_both_services_ask_for_one()
    {
        // Ad network C keeps its adverts here, yet HasRewardedVideo must be false: its fill does
        // not count as a video.
        using var t = new AdvertFixture(engine: false, networkB: false);
        t.RunUntilFilled();
        Assert.False(t.Manager.HasRewardedVideo());
        var paid = 0;
        t.Manager.ShowRewardedVideo(() => paid++);
        t.Host.Step();
        Assert.Null(t.Shown);

        // Ad network B fills the load the miss asked for.
        t.Ads.NetworkB.HasFill = true;
        // This call misses too, and the video that arrives 1.6 s later must neither pay nor carry
        // over the callback of a missed request.
        t.Manager.ShowRewardedVideo(() => paid++);
        t.Host.RunSeconds(1.6f);
        Assert.True(t.Manager.HasRewardedVideo());
        Assert.Equal(0, paid);
    }
}
