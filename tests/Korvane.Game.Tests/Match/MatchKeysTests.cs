/*
 * Drives the scoreboard, chat, pause and inventory keys through scripted input in a single-player
 * session. Playing starts the game and hands over the world, which the calling test must dispose;
 * Tap then presses a key and steps far enough for its effect to be read. Rebinding tests also
 * press the old key, to show that it no longer works. The last test needs no session, as it only
 * compares screen rectangles.
 */
using Korvane.Game.Tests.Session;

namespace Korvane.Game.Tests.Match;

/// <summary>The match's own keys in a single-player game of the small play scene with a level's screens, the local character in play.</summary>
public sealed class MatchKeysTests
{
    private static (SessionWorld World, SessionWorld.Peer Peer) Playing()
    {
        var world = new SessionWorld();
        var peer = world.Add("Solo");
        world.Step();
        peer.Do(() => peer.Menu.StartSinglePlayer());
        // The match, the playing state and the local character are all awaited, because the
        // helpers below use them without null checks.
        Assert.True(world.StepUntil(() => peer.Do(() => FPSController.FindLocal() is not null && Korvane.gameManager!.IsPlaying && Korvane.NetworkGameplay is not null), 30));
        // The world's small play scene has no screens of its own: a level's are put over it.
        peer.Do(() =>
        {
            PlaySceneUI.Build();
            MouseLock.MouseLocked = true;
        });
        world.Step(5);
        return (world, peer);
    }

    /// <summary>
    /// The tap is only queued in the input script, so the two steps are needed before a caller can
    /// see what the key did.
    /// </summary>
    private static void Tap(SessionWorld world, SessionWorld.Peer peer, KeyCode key)
    {
        peer.Do(() => InputState.Of(peer.Context).Script.Tap(key));
        world.Step(2);
    }

    /// <summary>
    /// A toggle whose panel is null or hidden counts as closed.
    /// </summary>
    private static bool BoardOpen(SessionWorld.Peer peer) => peer.Do(() => SceneObject.FindAll<ScoreboardToggle>().Any(t => t.Panel is { ActiveSelf: true }));

    private static ChatLog Chat(SessionWorld.Peer peer) => peer.Do(() => Korvane.NetworkGameplay!.chatLog!);

    /// <summary>
    /// Null keeps the default key N. The other case moves the action to J and then expects N to do
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(null, KeyCode.N)]
    [InlineData(KeyCode.J, KeyCode.J)]
    public void The_scoreboard_key_opens_the_board_and_other_keys_still_work_under_it(KeyCode? chosen, KeyCode key)
    {
        var (world, peer) = Playing();
        using (world)
        {
            if (chosen is { } k)
            {
                peer.Do(() => Assert.Equal(RebindOutcome.Bound, KeyBindings.Rebind(ControlTable.Find("scoreboard")!, k).Outcome));
                Tap(world, peer, KeyCode.N);
                Assert.False(BoardOpen(peer));
            }

            Tap(world, peer, key);
            Assert.True(BoardOpen(peer));

            // Each heading's right edge is its column's, where the right-aligned numbers end.
            peer.Do(() =>
            {
                // Layout is brought up to date by hand, since the rectangles of a board opened
                // just now are read straight away.
                UISystem.Of(peer.Context).UpdateLayout();
                var board = SceneObject.FindAll<ScoreboardToggle>().First().Panel!.Transform;
                var row = board.Find("Rows/Player")!;
                Assert.Equal(board.Find("KillsHeading")!.sceneObject.RectTransform!.ScreenRect.XMax, row.Find("Kills")!.sceneObject.RectTransform!.ScreenRect.XMax, 0.5f);
                Assert.Equal(board.Find("DeathsHeading")!.sceneObject.RectTransform!.ScreenRect.XMax, row.Find("Deads")!.sceneObject.RectTransform!.ScreenRect.XMax, 0.5f);
            });

            var view = peer.Do(() => FPSController.FindLocal()!.GetComponent<PlayerView>()!);
            var before = peer.Do(() => view.View);
            // The view is changed while the board is open, which shows that the board does not
            // swallow the other keys.
            Tap(world, peer, KeyCode.V);
            Assert.NotEqual(before, peer.Do(() => view.View));

            Tap(world, peer, key);
            Assert.False(BoardOpen(peer));
        }
    }

    /// <summary>
    /// The opening key can be rebound, but Enter sends the line in both cases: with T chosen, Enter
    /// opens nothing and still sends.
    /// </summary>
    [Theory]
    [InlineData(null, KeyCode.Return)]
    [InlineData(KeyCode.T, KeyCode.T)]
    public void The_chat_key_opens_the_input_line_and_enter_sends_the_line(KeyCode? chosen, KeyCode key)
    {
        var (world, peer) = Playing();
        using (world)
        {
            if (chosen is { } k)
            {
                peer.Do(() => KeyBindings.Rebind(ControlTable.Find("chat")!, k));
                Tap(world, peer, KeyCode.Return);
                Assert.False(peer.Do(() => Chat(peer).ActiveChat));
            }

            Tap(world, peer, key);
            Assert.True(peer.Do(() => Chat(peer).ActiveChat));
            peer.Do(() => InputState.Of(peer.Context).Script.Type("hello valley"));
            world.Step(2);
            Tap(world, peer, KeyCode.Return);
            Assert.False(peer.Do(() => Chat(peer).ActiveChat));
            // The input line closes at once, but the text may reach the log later, so it is
            // awaited and not read directly.
            Assert.True(world.StepUntil(() => peer.Do(() => Chat(peer).Log.Contains("hello valley", StringComparison.Ordinal)), 3));
        }
    }

    [Fact]
    public void Enter_over_the_pause_menu_presses_its_focused_button_and_opens_no_chat()
    {
        var (world, peer) = Playing();
        using (world)
        {
            Tap(world, peer, KeyCode.Escape);
            world.Step(10);
            Assert.True(peer.Do(() => SceneObject.FindFirst<GameMenuCanvas>() is not null));
            // Focus on Resume is checked first, because the Enter below is meant to press that
            // button and so close the menu.
            Assert.Equal("Resume", peer.Do(() => EventSystem.Current.Selected?.Name));

            // Enter is also the default chat key, so one press could both resume the game and open
            // the chat; only the first may happen.
            Tap(world, peer, KeyCode.Return);
            world.Step(2);
            Assert.False(peer.Do(() => Chat(peer).ActiveChat));
            Assert.True(peer.Do(() => SceneObject.FindFirst<GameMenuCanvas>() is null));
        }
    }

    [Fact]
    public void The_score_toggle_follows_the_inventory_key()
    {
        var (world, peer) = Playing();
        using (world)
        {
            var scores = peer.Do(() => Korvane.NetworkGameplay!.scoreManager!);
            peer.Do(() => KeyBindings.Rebind(ControlTable.Find("inventory")!, KeyCode.I));
            // The toggle is compared with its value before each tap, so the test does not depend
            // on whether it starts on or off.
            var before = peer.Do(() => scores.Toggle);
            Tap(world, peer, KeyCode.Tab);
            Assert.Equal(before, peer.Do(() => scores.Toggle));
            Tap(world, peer, KeyCode.I);
            Assert.NotEqual(before, peer.Do(() => scores.Toggle));
        }
    }

    /// <summary>
    /// The sizes cover a common wide screen, a narrow 4:3 one and a very wide, low one, as the bars
    /// hang from the bottom edge and the feed from the top.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(1920, 800)]
    public void The_chat_sits_where_it_overlaps_neither_the_bars_nor_the_kill_feed(float width, float height)
    {
        var (log, input) = ChatLog.Places(new Vector2(width, height));
        var bars = new UIRect(Palette.Margin, height - Palette.Margin - HudLayout.NeedsHeight, HudLayout.BarWidth + 72, HudLayout.NeedsHeight);
        var feed = new UIRect(Palette.Margin, MatchHud.FeedTop, 420, MatchHud.FeedHeight);
        Assert.False(input.Overlaps(bars));
        Assert.False(log.Overlaps(bars));
        Assert.False(log.Overlaps(feed));
        Assert.False(log.Overlaps(input));
        // Avoiding overlap must not be bought by shrinking the log: it keeps at least 20 units for
        // each of its MaxLines lines.
        Assert.True(log.Height >= ChatLog.MaxLines * 20, $"the log has {log.Height:0} units for its lines");
    }
}
