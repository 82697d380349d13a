/*
 * Checks which service's full-screen advert a game event brings up, what happens when none is
 * ready, and how input behaves around the advert. Tests first run the fixture for 4 s so that
 * services can fill, then raise an event on the manager and read the name of the service on
 * screen. An advert stays up until it is closed, so tests that need a second one close the first
 * before raising the next event.
 */
namespace Korvane.Game.Tests.Ads;

public class InterstitialTests
{
    /// <summary>
    /// The rows pin down two orders. OnGameFail without the engine falls to B, and OnMoreGames and
    /// OnExitScreen start from C, fall to B when C is empty, and reach the engine when it alone has
    /// adverts. The last row casts a bare number and expects no advert although all three services
    /// have one.
    /// </summary>
    public static TheoryData<EventName, bool, bool, bool, string?> Events => new()
    {
        // event, engine / B / C have adverts, the service expected on screen
        { EventName.OnGameComplete, true, true, true, "Engine Ads" },
        { EventName.OnLoading, true, true, true, "Engine Ads" },
        { EventName.OnMoreGames, true, true, true, "Ad network C" },
        { EventName.OnExitScreen, true, true, true, "Ad network C" },
        { EventName.OnGameFail, false, true, true, "Ad network B" },
        { EventName.OnGamePause, false, false, true, "Ad network C" },
        { EventName.OnMoreGames, true, false, false, "Engine Ads" },
        { EventName.OnExitScreen, true, true, false, "Ad network B" },
        { EventName.OnSettingsScreen, false, false, false, null },
        { (EventName)10, true, true, true, null },
    };

    [Theory]
    [MemberData(nameof(Events))]
    public void An_event_shows_one_advert_from_the_first_ready_service_in_its_order(EventName name, bool engine, bool b, bool c, string? expected)
    {
        using var t = new AdvertFixture(engine, b, c);
        t.RunUntilFilled();
        // Nothing may be on screen yet, so whatever appears below comes from the event.
        Assert.Null(t.Shown);

        t.Manager.GameEvent(name);
        t.Host.Step();

        Assert.Equal(expected, t.Shown);
        Assert.Equal(expected is null ? 0 : 1, SceneObject.FindAll<AdOverlay>().Length);
    }

    [Theory]
    [InlineData("Win", "Engine Ads")]
    [InlineData("Lose", "Engine Ads")]
    [InlineData("Untagged", null)]
    public void Leaving_a_won_or_lost_match_screen_shows_an_advert(string panel, string? expected)
    {
        using var t = new AdvertFixture();
        t.RunUntilFilled();
        // The tag selects the outcome: "Win" and "Lose" lead to an advert, while "Untagged" shows
        // none. The screen is deactivated in all three cases.
        var screen = new SceneObject("EndMatch") { Tag = panel }.AddComponent<EndMatchHUD>();
        t.Host.Step();

        screen.QutGame();
        t.Host.Step();

        Assert.Equal(expected, t.Shown);
        Assert.False(screen.sceneObject.ActiveSelf);
    }

    [Fact]
    public void Services_without_an_advert_ask_for_one_and_show_it_at_the_next_event()
    {
        using var t = new AdvertFixture(engine: false, networkB: false, networkC: false);
        t.RunUntilFilled();
        t.Manager.GameEvent(EventName.OnGameFail);
        Assert.Null(t.Shown);

        // Ad network B finds an advert now; the miss asked it to preload, so it is there 1.5 s on.
        t.Ads.NetworkB.HasFill = true;
        t.Manager.GameEvent(EventName.OnGameFail);
        // Measured from the event that asked, the checks fall at 0.5 s and 1.7 s, on either side
        // of the 1.5 s load. The event at 0.5 s misses as well and must not restart the load,
        // which would then end only at 2.0 s.
        t.Host.RunSeconds(0.5f);
        t.Manager.GameEvent(EventName.OnGameFail);
        Assert.Null(t.Shown);
        t.Host.RunSeconds(1.2f);
        t.Manager.GameEvent(EventName.OnGameFail);
        Assert.Equal("Ad network B", t.Shown);
    }

    [Fact]
    public void After_an_engine_interstitial_the_next_comes_from_elsewhere_until_its_content_is_fetched_ten_seconds_on()
    {
        using var t = new AdvertFixture();
        t.RunUntilFilled();
        t.Manager.GameEvent(EventName.OnGameComplete);
        Assert.Equal("Engine Ads", t.Shown);
        // Showing the advert uses up the content at once, before it is closed.
        Assert.False(t.Manager.EngineInterstitialLoaded);
        t.ClickClose();
        Assert.Null(t.Shown);

        // The engine's service refills at once, but the content taken before is spent.
        t.Host.RunSeconds(3f);
        // Two conditions are told apart here: the service reports an advert available, but the
        // manager has not yet fetched new content from it, so the event falls through to ad
        // network B.
        Assert.True(t.Manager.has(isAvailable.EngineInterstitial));
        t.Manager.GameEvent(EventName.OnGameComplete);
        Assert.Equal("Ad network B", t.Shown);
        t.ClickClose();

        // With the 3 s above this makes about 10.5 s since the engine's advert was shown, just
        // past the ten-second fetch.
        t.Host.RunSeconds(7.5f);
        Assert.True(t.Manager.EngineInterstitialLoaded);
        t.Manager.GameEvent(EventName.OnGameComplete);
        Assert.Equal("Engine Ads", t.Shown);
    }

    [Fact]
    public void Escape_closes_the_advert_the_screen_below_does_not_see_that_press_and_focus_and_pointer_come_back()
    {
        using var t = new AdvertFixture();
        t.RunUntilFilled();
        var probe = new SceneObject("Probe").AddComponent<EscapeProbe>();
        var behind = UIFactory.Button(UIFactory.Canvas().transform, "Behind", "Behind");
        // A selection made beforehand gives the advert something to restore; it must move to Close
        // while the advert is up and return to this same object afterwards.
        EventSystem.Current.SetSelected(behind.sceneObject);
        t.Manager.GameEvent(EventName.OnGamePause);
        Assert.NotNull(t.Shown);
        Assert.Equal("Close", EventSystem.Current.Selected?.Name);

        // The game locks the pointer for play meanwhile: it stays free for the advert and locks after it.
        InputSystem.PointerLocked = true;
        // The lock request is held back rather than dropped: it reads false after this frame and
        // true once the advert has closed.
        t.Host.Step();
        Assert.False(InputSystem.PointerLocked);

        InputSystem.Script.Tap(KeyCode.Escape);
        t.Host.Step();
        Assert.Null(t.Shown);
        Assert.Equal(0, probe.Presses);
        Assert.True(InputSystem.PointerLocked);
        Assert.Same(behind.sceneObject, EventSystem.Current.Selected);

        // With no advert on screen Escape is the game's again.
        t.Host.Step();
        InputSystem.Script.Tap(KeyCode.Escape);
        t.Host.Step();
        Assert.Equal(1, probe.Presses);
    }

    private sealed class EscapeProbe : Component
    {
        public int Presses;

        /// <summary>
        /// The || binds tighter than the ?:, so a frame in which both inputs report the press still
        /// adds 1, not 2.
        /// </summary>
        protected override void OnUpdate() => Presses += Input.GetButtonDown("Cancel") || Input.GetKeyDown(KeyCode.Escape) ? 1 : 0;
    }
}
