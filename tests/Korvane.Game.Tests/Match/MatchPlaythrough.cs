/*
 * Plays a whole match in a real window and checks that its reward reaches the stored cash and the
 * menu's cash labels. Play sets up the engine context, hooks Pilot.Frame to the host's Drawn event
 * and blocks in host.Run; its assertions then read what the pilot recorded. Frame picks a handler
 * by the active scene. In the match, InMatch is a ladder of checks in a fixed order, most of which
 * act and return, so later steps can rely on the earlier ones being settled. The pilot's memory
 * between frames is its fields, timed against the real-time clock, with -1 standing for "not yet"
 * in most of them.
 */
using Korvane.Game.Tests.UI;
using Xunit.Abstractions;

namespace Korvane.Game.Tests.Match;

/// <summary>
/// Runs only when asked for: a whole short match on harrowfen is minutes long. Set KORVANE_PLAY_MATCH=1 and run
/// under xvfb-run; KORVANE_SHOTS names a folder for the pictures taken on the way.
/// </summary>
public sealed class PlayFactAttribute : FactAttribute
{
    /// <summary>
    /// Skip is set while the attribute is constructed, so xUnit reports the test as skipped and
    /// never opens a window for it.
    /// </summary>
    public PlayFactAttribute()
    {
        // Both conditions must hold to play: a non-empty DISPLAY and the switch at exactly "1". A
        // value such as "true" still skips.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || Environment.GetEnvironmentVariable("KORVANE_PLAY_MATCH") != "1")
        {
            Skip = "A whole match in a window: set KORVANE_PLAY_MATCH=1 and run under xvfb-run to play it.";
        }
    }
}

/// <summary>
/// Plays a single-player short match on harrowfen in a window as a player would, through the keys and the mouse:
/// from the main menu into the aeroplane, the jump, the fall and the parachute, then either hunting the bots
/// with a rifle (the harness hands over a rifle, rounds and armour on landing, as loot would) or walking out of
/// the zone to die in it; on the end screen it presses "Back to menu" and reads the balance there.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class MatchPlaythrough(ITestOutputHelper output)
{
    [PlayFact]
    public void A_match_won_against_bots_pays_its_reward_once_into_the_balance_the_menu_shows() => Play(win: true, bots: 2);

    [PlayFact]
    public void A_match_lost_in_the_zone_pays_its_reward_once_into_the_balance_the_menu_shows() => Play(win: false, bots: 4);

    /// <summary>
    /// The win flag picks the pilot's behaviour, the file names and the panel expected at the end.
    /// It does not force the result, so a pilot told to win that gets killed fails at the Outcome
    /// assertion.
    /// </summary>
    private void Play(bool win, int bots)
    {
        // The length pattern treats an unset variable and an empty one alike; both fall back to a
        // folder under the temp path.
        var shots = Environment.GetEnvironmentVariable("KORVANE_SHOTS") is { Length: > 0 } dir ? dir : Path.Combine(Path.GetTempPath(), "korvane-match");
        Directory.CreateDirectory(shots);
        using var ctx = GameApp.CreateContext(new EngineOptions
        {
            Name = win ? "match-won" : "match-lost",
            Headless = false,
            Prefs = PrefsStore.InMemory(),
            Version = "1.2.3",
            Seed = 12,
            LogFile = Path.Combine(shots, win ? "won-game.log" : "lost-game.log"),
        });
        Pilot pilot;
        int code;
        using (ctx.Enter())
        {
            // The launch settings and the short match are in the context before LoadNow(0), so
            // whatever the first scene starts can already find them.
            ctx.SetService(new SessionLaunch { Single = true, Level = HarrowfenScene.Name, Bots = bots });
            ctx.SetService(new ShortMatch());
            ctx.MakeCurrent();
            Prefs.SetString(GameManager.UserNameKey, "Tester");
            AdServices.Of(ctx).Enabled = false;
            ctx.Scenes.LoadNow(0);
            var host = new WindowedHost(ctx, new WindowOptions { Width = 1280, Height = 720, Audio = false, QuitAfterSeconds = 900 });
            pilot = new Pilot(ctx, host, win, Path.Combine(shots, win ? "won-" : "lost-"));
            // Hooked up before Run, because Run returns only when the game has quit, which the
            // pilot itself asks for once it has read the menu.
            host.Drawn += pilot.Frame;
            code = host.Run();
        }

        // Written out ahead of the assertions, so a failing run still shows how far the pilot got.
        foreach (var line in pilot.Notes)
        {
            output.WriteLine(line);
        }

        Assert.Equal(0, code);
        // Checked before the values below, since a run that never got back to the menu leaves them
        // at their starting values, such as -1 for the cash.
        Assert.True(pilot.Finished, "the match did not reach the main menu again: " + pilot.Stage);
        Assert.Equal(win ? NetworkGameplayManager.WinPanel : NetworkGameplayManager.LosePanel, pilot.Outcome);
        Assert.False(pilot.PointerLockedOnEnd, "the pointer stayed locked on the end screen");
        // The expected reward is worked out again from the panel and the kills the pilot saw, then
        // compared with the figure the end screen carried.
        Assert.Equal(EndMatchHUD.RewardFor(pilot.Outcome, pilot.Kills), pilot.Reward);
        // This is the "paid once" check: with a reward of 400, a second payment would leave the
        // balance 800 up instead of 400.
        Assert.Equal(pilot.CashBefore + pilot.Reward, pilot.CashAfter);
        Assert.Equal(pilot.TotalCashBefore, pilot.TotalCashAfter);
        Assert.Contains(CashText.Of(pilot.CashAfter), pilot.MenuCashTexts);
        if (win)
        {
            Assert.True(pilot.Kills >= 1, "the winner killed nobody");
        }
    }

    /// <summary>The player's hands: reads the screen's state each drawn frame and answers with keys and mouse moves.</summary>
    private sealed class Pilot(EngineContext ctx, WindowedHost host, bool win, string shotPrefix)
    {
        /// <summary>
        /// Names already used by Shot. It also serves as a set of flags: OnEndScreen adds "pointer"
        /// to run a step once, and Hunt looks for "supply-drop" to know whether that picture is
        /// still wanted.
        /// </summary>
        private readonly HashSet<string> taken = [];
        /// <summary>
        /// Seconds of real time: the current frame, the last change of stage, and the last time
        /// WalkTo saw the player get more than a metre on.
        /// </summary>
        private float now, stageSince, lastMove;
        private Vector3 lastPlace;
        private float calibrateUntil = -1, jumpedAt = -1, releasedAt = -1, endSeen = -1, menuSince = -1, unstickUntil;
        /// <summary>
        /// The signs that turn a wanted change of yaw or pitch into a mouse direction; Calibrate
        /// measures them and LookAt multiplies by them.
        /// </summary>
        private int sx = 1, sy = 1;
        private Vector2 calibrateFrom;
        private bool calibrated, armed;
        private int clickStep;
        /// <summary>
        /// Starts at the largest float so that the first distance measured from the aeroplane
        /// replaces it.
        /// </summary>
        private float closest = float.MaxValue;
        /// <summary>
        /// Starts well in the past, so neither the first tap of V nor the calibration is held up by
        /// the waits measured from it.
        /// </summary>
        private float lastViewTap = -10;
        private float feedSince = -1;

        /// <summary>The mission HUD's note panel.</summary>
        private const string UiControllerMessage = MissionHudLayout.CanvasName + "/Message";

        public List<string> Notes { get; } = [];

        public string Stage { get; private set; } = "menu";

        public bool Finished { get; private set; }

        public string Outcome { get; private set; } = string.Empty;

        public bool PointerLockedOnEnd { get; private set; }

        public int Reward { get; private set; } = -1;

        public int Kills { get; private set; }

        /// <summary>
        /// The -1 doubles as the sign that InMatch has not read the balance yet.
        /// </summary>
        public int CashBefore { get; private set; } = -1;

        public int CashAfter { get; private set; } = -1;

        public int TotalCashBefore { get; private set; }

        public int TotalCashAfter { get; private set; }

        public string[] MenuCashTexts { get; private set; } = [];

        private static ScriptedInput Keys => InputSystem.Script;

        /// <summary>
        /// Runs once per drawn frame. The menu counts only once Outcome is set, so passing through
        /// it before the match is not taken for the return from it.
        /// </summary>
        public void Frame()
        {
            now = ctx.Time.RealtimeSinceStartup is var t ? (float)t : 0f;
            var scene = ctx.Scenes.ActiveScene.Name;
            if (scene == HarrowfenScene.Name)
            {
                InMatch();
            }
            else if (scene == "mainmenu" && Outcome.Length > 0)
            {
                BackInMenu();
            }
        }

        /// <summary>
        /// Each note goes to the file at once as well as to the list, so the trail survives a run
        /// that hangs or is killed. The file is appended to, so runs sharing a folder add to the
        /// same notes.
        /// </summary>
        private void Note(string text)
        {
            Notes.Add($"{now,7:0.0} {text}");
            File.AppendAllText(shotPrefix + "notes.txt", Notes[^1] + Environment.NewLine);
        }

        /// <summary>
        /// Can be called every frame: stageSince moves only when the stage changes, so now -
        /// stageSince is the time spent in the current stage.
        /// </summary>
        private void To(string stage)
        {
            if (Stage != stage)
            {
                Stage = stage;
                stageSince = now;
                Note("stage " + stage);
            }
        }

        private int fightShots;
        /// <summary>
        /// Negative infinity lets the first fight be pictured without waiting out the five-second
        /// gap.
        /// </summary>
        private float fightShotAt = float.NegativeInfinity;

        /// <summary>
        /// One picture per name in a run. The name is taken before the save is tried, so a save
        /// that returns false is not tried again.
        /// </summary>
        private void Shot(string name)
        {
            if (taken.Add(name) && host.SaveFrame(shotPrefix + name + ".png"))
            {
                Note("picture " + name);
            }
        }

        private static int Stored(string key) => GameConfiguration.GetIntegerGameKeyValue(key);

        /// <summary>
        /// The end screen comes first because it can appear whether the player is alive or dead.
        /// After it come the pictures, the aeroplane, the fall, death, and only then the steps that
        /// need a living player on the ground: pointer, rifle, view, calibration, fighting. Moving
        /// a step changes what the later ones may assume.
        /// </summary>
        private void InMatch()
        {
            var me = SceneObject.FindAll<PlayerCharacter>().FirstOrDefault(c => c.IsMine);
            var match = Korvane.NetworkGameplay;
            if (me is null || match is null)
            {
                return;
            }

            // Read on the first frame that has a player, ahead of the end screen check, to give
            // the balance the reward is measured against.
            if (CashBefore < 0)
            {
                CashBefore = Stored(GameConfiguration.gameCashKey);
                TotalCashBefore = Stored("TotalCash");
                Note($"cash before the match {CashBefore}");
            }

            if (SceneObject.FindAll<EndMatchHUD>().FirstOrDefault(e => e.sceneObject.ActiveInHierarchy) is { } end)
            {
                OnEndScreen(end, match);
                return;
            }

            // The day's mission note over the view is closed with its OK, as a player closes it.
            if (SceneObject.Find(UiControllerMessage) is { ActiveInHierarchy: true } message)
            {
                message.GetComponentsInChildren<Button>().First().onClick.Invoke();
                Note("closed the mission note");
            }

            if (SceneObject.FindAll<GUIKillBadge>().Any(b => b.sceneObject.ActiveInHierarchy))
            {
                // The badge has to stay up for half a second before its picture: first seen at
                // 100.0, it is taken on the first frame after 100.5. A frame without a badge
                // starts the wait again.
                feedSince = feedSince < 0 ? now : feedSince;
                if (now > feedSince + 0.5f)
                {
                    Shot("kill-feed");
                }
            }
            else
            {
                feedSince = -1;
            }

            // A dot product above 0.95 keeps the crate within about 18 degrees of the middle of
            // the view, and the clear line is tested to a point a metre above its origin.
            if (SceneObject.FindAll<AirDrop>().FirstOrDefault(d => Vector3.Distance(d.transform.Position, me.transform.Position) < 250f) is { } drop
                && Camera.main is { } eye && Vector3.Dot(Vector3.Normalize(drop.transform.Position - eye.transform.Position), eye.transform.Forward) > 0.95f
                && Clear(drop.transform.Position + Vector3.UnitY))
            {
                Shot("supply-drop");
            }

            // A bot in a fight inside the zone, in view and not behind anything.
            if (fightShots < 3 && now > fightShotAt + 5f && Camera.main is { } view && SceneObject.FindAll<AICharacterShooterNav>().FirstOrDefault(b =>
                    SceneObject.Exists(b.ObjectTarget) && b.character is { IsAlive: true }
                    && !ZoneMath.Outside(b.transform.Position, match.Boundary.Centre, match.Boundary.Radius)
                    && Vector3.Distance(b.transform.Position, view.transform.Position) < 150f
                    && Vector3.Dot(Vector3.Normalize(b.transform.Position - view.transform.Position), view.transform.Forward) > 0.6f
                    && InSight(b.transform.Position + Vector3.UnitY, b.transform.Root)) is { } fighter)
            {
                // Counted before the name is built, so the pictures are numbered from 1 to 3. The
                // view test above is wider than the crate's: 0.6 allows about 53 degrees off the
                // middle.
                fightShots++;
                fightShotAt = now;
                Note($"bot {fighter.Name} at {fighter.transform.Position} fights {fighter.ObjectTarget!.Name} (spraying {fighter.isShooting}), {Vector3.Distance(fighter.transform.Position, fighter.ObjectTarget.Transform.Position):0} m off");
                Shot("bots-fight-" + fightShots);
            }

            var sky = me.GetComponent<CharacterSkyDriving>()!;
            var driver = me.GetComponent<CharacterDriver>()!;
            if (driver.CurrentVehicle is Airplane plane)
            {
                To("aeroplane");
                if (now > stageSince + 4)
                {
                    Shot("aeroplane");
                }

                // Jump where the aeroplane passes nearest the nearest bot, as a player picks a place to land.
                if (now > stageSince + 5 && NearestBot(plane.transform.Position) is { } target)
                {
                    // Height is left out, so this is how far the aeroplane is from passing over
                    // the bot. The jump comes within 150 m, or once the distance has grown 10 m
                    // past its smallest: with a closest pass of 400 m, at just over 410 m.
                    var d = Flat(plane.transform.Position, target.transform.Position);
                    closest = MathF.Min(closest, d);
                    if (d < 150f || d > closest + 10f)
                    {
                        // Nothing marks the jump as done: F is tapped again on each frame that
                        // meets the condition, until the driver is no longer in the aeroplane.
                        Keys.Tap(KeyCode.F);
                        Note($"jumped {d:0} m from the nearest bot");
                    }
                }

                return;
            }

            if (sky.isJumpped && !sky.isGrounded)
            {
                jumpedAt = jumpedAt < 0 ? now : jumpedAt;
                To("falling");

                // Steers the fall toward the bot: the view turned to it, forward held.
                if (NearestBot(me.transform.Position) is { } prey && now > jumpedAt + 3f)
                {
                    // The point is put at the camera's own height, so the steering turns the view
                    // level instead of down at the ground. Forward is held only when the view is
                    // within 30 degrees of the bot and it is still more than 15 m away.
                    var p = prey.transform.Position;
                    var turn = LookAt(new Vector3(p.X, Camera.main!.transform.Position.Y, p.Z), 1.5f);
                    Hold(KeyCode.W, turn < 30f && Flat(me.transform.Position, p) > 15f);
                }

                if (!sky.Released && now > jumpedAt + 1.5f)
                {
                    Shot("fall");
                }

                if (sky.Released)
                {
                    releasedAt = releasedAt < 0 ? now : releasedAt;
                    if (now > releasedAt + 2f)
                    {
                        Shot("parachute");
                    }
                }

                return;
            }

            // Forward may still be held from steering the fall. This runs on every grounded frame,
            // so the walking steps below press W again when they want it.
            if (sky.isGrounded)
            {
                Keys.Release(KeyCode.W);
            }

            if (!me.IsAlive)
            {
                To("dead");
                ReleaseAll();
                return;
            }

            // Reached when the player is alive, not in the aeroplane, not falling and not yet
            // landed.
            if (!sky.isGrounded)
            {
                // Before the aeroplane: wait where the level put us.
                To("waiting for the aeroplane");
                return;
            }

            // Calibration and aiming work by turning the view with the mouse, so nothing below
            // runs until the pointer is locked.
            if (!MouseLock.MouseLocked)
            {
                // A click into the world takes the pointer for looking.
                Keys.MovePointer(640, 420);
                Keys.Tap(KeyCode.Mouse0);
                return;
            }

            if (!armed)
            {
                // Set before the items are given, so the hand-over and the equip toggle happen
                // once.
                armed = true;
                var bag = me.GetComponent<CharacterInventory>()!;
                bag.AddItemByIndex(ItemTable.IndexOf("Rounds556"), 300, -1);
                if (win)
                {
                    bag.AddItemByIndex(ItemTable.IndexOf("VestHeavy"), 1, -1);
                    bag.AddItemByIndex(ItemTable.IndexOf("HelmetHeavy"), 1, -1);
                }

                // The value returned for the added rifle goes straight to ToggleUseEquipped, so it
                // is this rifle that is put to use.
                bag.ToggleUseEquipped(bag.AddItemByIndex(ItemTable.IndexOf("AssaultRifle"), 1, 30));
                Note(win ? "the harness hands over a rifle, 300 rounds and heavy armour" : "the harness hands over a rifle and 300 rounds");
                return;
            }

            // The 0.7 s gap gives the view time to change before it is checked again; tapping on
            // every frame could switch it past first person.
            if (me.GetComponent<PlayerView>() is { View: not PlayerViewType.FirstVeiw } && now > lastViewTap + 0.7f)
            {
                // Aiming is the first-person view's.
                Keys.Tap(KeyCode.V);
                lastViewTap = now;
                return;
            }

            if (!calibrated)
            {
                // A second without a tap of V lets the camera settle, so a change of view is not
                // measured as the turn from the mouse.
                if (now > lastViewTap + 1f)
                {
                    Calibrate();
                }

                return;
            }

            // The winner hunts to the end; the loser takes one bot if it meets one, then walks up to the other
            // without firing (or, with none left near, out into the zone).
            Kills = match.playersManager!.GetPlayerData(Korvane.gameManager!.PlayerNetID).Score;
            // Kills has just been read for this frame, so the loser stops hunting as soon as its
            // first kill is counted, and from area 3 on even without one.
            if (win || (Kills == 0 && match.currentArea < 3))
            {
                Hunt(me, match);
            }
            else if (NearestBot(me.transform.Position) is { } bot && Flat(bot.transform.Position, me.transform.Position) < 120f)
            {
                To("walking up to a bot");
                // The trigger may still be held from Hunt on the frame before.
                Keys.ReleaseMouse(0);
                WalkTo(me, bot.transform.Position);
            }
            else
            {
                LeaveTheZone(me, match);
            }
        }

        /// <summary>Learns which way a mouse move turns the view, so the aim follows the picture whatever the settings.</summary>
        private void Calibrate()
        {
            To("calibrating");
            var cam = Camera.main!.transform;
            var f = cam.Forward;
            // Works over several frames: the first call notes the view's angles and moves the
            // mouse by (60, 30), the calls of the next 1.5 s only wait, and the one after that
            // compares.
            if (calibrateUntil < 0)
            {
                calibrateFrom = new Vector2(Yaw(f), Pitch(f));
                Keys.MoveMouse(new Vector2(60, 30));
                calibrateUntil = now + 1.5f;
                return;
            }

            if (now < calibrateUntil)
            {
                return;
            }

            // Wrapped because yaw jumps at 180 degrees: a turn from 179 to -179 is 2, not -358.
            var dyaw = Wrap(Yaw(f) - calibrateFrom.X);
            var dpitch = Pitch(f) - calibrateFrom.Y;
            // Only the direction is kept, not the size. No turn at all counts as positive.
            sx = dyaw >= 0 ? 1 : -1;
            sy = dpitch >= 0 ? 1 : -1;
            calibrated = true;
            Note($"a mouse move right turns {dyaw:0.0}°, down {dpitch:0.0}°");
        }

        /// <summary>
        /// Degrees round the vertical axis: 0 looks along +Z and 90 along +X.
        /// </summary>
        private static float Yaw(Vector3 f) => MathF.Atan2(f.X, f.Z) * MathUtil.Rad2Deg;

        /// <summary>
        /// Degrees above the horizon, up being positive. The clamp keeps a Y that rounding has
        /// pushed just past 1 from turning into NaN.
        /// </summary>
        private static float Pitch(Vector3 f) => MathF.Asin(Math.Clamp(f.Y, -1f, 1f)) * MathUtil.Rad2Deg;

        /// <summary>
        /// Brings an angle into -180 up to, but not including, 180, so a turn goes the short way
        /// round: 350 gives 890 % 360 - 180 = -10, and -190 gives 170.
        /// </summary>
        private static float Wrap(float a) => ((a % 360f) + 540f) % 360f - 180f;

        private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

        /// <summary>
        /// Looks through the tagged objects afresh on each call, so a bot that has just died drops
        /// out at once. Gives null when no living bot is left.
        /// </summary>
        private static CharacterSystem? NearestBot(Vector3 from) => SceneObject.FindAllWithTag(HumanPlayers.Tag)
            .Where(o => !HumanPlayers.IsHuman(o))
            .Select(o => o.GetComponent<CharacterSystem>())
            .Where(c => c is { IsAlive: true })
            .OrderBy(c => Flat(c!.transform.Position, from))
            .FirstOrDefault();

        /// <summary>Turns the view toward a point a little each frame; the remaining turn in degrees.</summary>
        private float LookAt(Vector3 point, float gain = 3f)
        {
            var cam = Camera.main!.transform;
            var want = point - cam.Position;
            // Within 10 cm of the camera there is no usable direction; 0 reads to the callers as
            // already on target.
            if (want.LengthSquared() < 0.01f)
            {
                return 0;
            }

            want = Vector3.Normalize(want);
            var f = cam.Forward;
            var yaw = Wrap(Yaw(want) - Yaw(f));
            var pitch = Pitch(want) - Pitch(f);
            // The move is proportional to the error but capped, so the view closes in over several
            // frames: at gain 3, 10 degrees of yaw asks for 30 and 50 degrees for 120 instead of
            // 150.
            Keys.MoveMouse(new Vector2(Math.Clamp(yaw * gain, -120, 120) * sx, Math.Clamp(pitch * gain, -60, 60) * sy));
            // Measured before this frame's move, with yaw and pitch combined: 3 and 4 degrees off
            // make 5.
            return MathF.Sqrt((yaw * yaw) + (pitch * pitch));
        }

        /// <summary>Walks toward a point on the ground (looking at it); runs when far; hops and sidesteps when stuck.</summary>
        private void WalkTo(CharacterSystem me, Vector3 goal, bool look = true)
        {
            var at = me.transform.Position;
            // The goal's own height is dropped for one 1.4 m above the player's position, so the
            // view stays nearly level on slopes.
            var flat = new Vector3(goal.X, at.Y + 1.4f, goal.Z);
            var turn = look ? LookAt(flat) : 0;
            var far = Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(goal.X, goal.Z)) > 3f;
            Hold(KeyCode.W, far && turn < 35f);
            Hold(KeyCode.LeftShift, far);
            // lastPlace moves on only after a full metre, so small jitter against a wall does not
            // count as progress.
            if (Vector3.Distance(at, lastPlace) > 1f)
            {
                lastPlace = at;
                lastMove = now;
            }
            else if (far && now > lastMove + 2.5f && now > unstickUntil)
            {
                // After 2.5 s without a metre gained: one hop, and D held for 1.2 s. Setting
                // lastMove again keeps the next attempt at least another 2.5 s away.
                unstickUntil = now + 1.2f;
                lastMove = now;
                Keys.Tap(KeyCode.Space);
            }

            Hold(KeyCode.D, now < unstickUntil);
        }

        private static void Hold(KeyCode key, bool down)
        {
            if (down)
            {
                Keys.Press(key);
            }
            else
            {
                Keys.Release(key);
            }
        }

        /// <summary>
        /// Lets go of what WalkTo and Hunt can leave held between frames. A key newly held by
        /// either belongs in this list too.
        /// </summary>
        private static void ReleaseAll()
        {
            foreach (var k in new[] { KeyCode.W, KeyCode.D, KeyCode.LeftShift })
            {
                Keys.Release(k);
            }

            Keys.ReleaseMouse(0);
        }

        /// <summary>Into the safe circle, then at the nearest bot in sight: aim at its chest and hold the trigger.</summary>
        private void Hunt(CharacterSystem me, NetworkGameplayManager match)
        {
            To("hunting");
            var at = me.transform.Position;
            var bot = NearestBot(at);
            var zone = match.CentreArea;
            // Well inside rather than just inside: with a radius of 200 m the player must be
            // within 120 m of the centre.
            var inZone = Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(zone.X, zone.Z)) < match.Radius * 0.6f;
            if (bot is not null)
            {
                var chest = bot.transform.Position + new Vector3(0, 1.3f, 0);
                var d = Vector3.Distance(chest, at);
                if (d < 70f && Sees(me, bot, chest))
                {
                    var off = LookAt(chest);
                    // Closes in while firing until 20 m away, and only with the view within 20
                    // degrees of the bot, so it does not run off sideways.
                    Hold(KeyCode.W, d > 20f && off < 20f);
                    Hold(KeyCode.LeftShift, false);
                    // The trigger is held only within 4 degrees of the chest and let go as soon as
                    // the aim drifts off.
                    if (off < 4f)
                    {
                        Keys.PressMouse(0);
                    }
                    else
                    {
                        Keys.ReleaseMouse(0);
                    }

                    if (off < 4f && d < 50f)
                    {
                        Shot("aim");
                    }

                    return;
                }

                Keys.ReleaseMouse(0);
                // A bot out of sight is followed only from well inside the circle, or while the
                // circle is still wider than 300 m; otherwise getting to the centre comes first.
                if (inZone || match.Radius > 300f)
                {
                    WalkTo(me, bot.transform.Position);
                    return;
                }
            }

            Keys.ReleaseMouse(0);
            // Only while the crate's picture is still missing. The player stands still and looks,
            // and InMatch takes the picture once the crate is near the middle of a clear view.
            if (!taken.Contains("supply-drop") && SceneObject.FindAll<AirDrop>().FirstOrDefault(d => Vector3.Distance(d.transform.Position, at) < 250f) is { } drop)
            {
                // A crate coming down nearby: a look at it under its parachute and smoke.
                ReleaseAll();
                LookAt(drop.transform.Position);
                return;
            }

            WalkTo(me, zone);
        }

        /// <summary>Nothing stands between the eye and the point (a picture of it shows it).</summary>
        private static bool Clear(Vector3 point)
        {
            var eye = Camera.main!.transform.Position;
            var dir = point - eye;
            return !Physics.Raycast(eye, Vector3.Normalize(dir), out _, dir.Length(), Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
        }

        /// <summary>Whether the first thing between the camera and the point is the object of <paramref name="root"/>, or nothing.</summary>
        private static bool InSight(Vector3 point, Transform root)
        {
            var eye = Camera.main!.transform.Position;
            var dir = point - eye;
            // A ray aimed at a bot normally ends on the bot's own collider, so a hit on its root
            // still counts as in sight; Clear would call that blocked.
            return !Physics.Raycast(eye, Vector3.Normalize(dir), out var hit, dir.Length(), Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)
                || hit.collider.transform.Root == root;
        }

        private static bool Sees(CharacterSystem me, CharacterSystem bot, Vector3 chest)
        {
            var eye = Camera.main!.transform.Position;
            var dir = chest - eye;
            var d = dir.Length();
            if (!Physics.Raycast(eye, dir / d, out var hit, d, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore))
            {
                return true;
            }

            var root = hit.collider.transform.Root;
            // A hit on the player's own body counts as seeing the bot, since the ray starts at the
            // player's camera and may touch that body first.
            return root == bot.transform.Root || root == me.transform.Root;
        }

        /// <summary>Walks away from the zone's centre until well outside the wall, then turns round to watch it and waits.</summary>
        private void LeaveTheZone(CharacterSystem me, NetworkGameplayManager match)
        {
            var at = me.transform.Position;
            var (centre, radius) = match.Boundary;
            var flatAt = new Vector2(at.X, at.Z);
            var flatCentre = new Vector2(centre.X, centre.Z);
            var fromCentre = flatAt - flatCentre;
            var distance = fromCentre.Length();
            // In the first phase there is no zone to walk out of yet, so the player stands and
            // waits.
            if (match.currentArea == 0)
            {
                To("waiting for the zone");
                ReleaseAll();
                return;
            }

            // At the very centre there is no direction outward, and normalizing a zero vector
            // would give NaN; any fixed direction serves.
            var away = distance > 0.1f ? Vector2.Normalize(fromCentre) : Vector2.UnitX;
            if (distance < radius + 15f)
            {
                To("leaving the zone");
                // The goal lies beyond the 15 m at which walking ends, because WalkTo stops 3 m
                // short: with a radius of 100 m the goal is at 125, forward is held to about 122,
                // and 115 is passed on the way.
                var goal = flatCentre + (away * (radius + 25f));
                WalkTo(me, new Vector3(goal.X, at.Y, goal.Y));
                if (distance > radius - 40f && distance < radius - 8f)
                {
                    Shot("zone-inside");
                }

                return;
            }

            To("outside the zone");
            ReleaseAll();
            // The point of the wall on the line from the centre to the player, 6 m above the
            // player's position.
            var wall = new Vector3(flatCentre.X + (away.X * radius), at.Y + 6f, flatCentre.Y + (away.Y * radius));
            if (LookAt(wall) < 3f && Clear(wall))
            {
                Shot("zone-outside");
            }
        }

        private void OnEndScreen(EndMatchHUD end, NetworkGameplayManager match)
        {
            ReleaseAll();
            // The first frame only records. A non-empty Outcome is also what lets Frame take the
            // main menu for the return from the match.
            if (endSeen < 0)
            {
                endSeen = now;
                Outcome = end.sceneObject.Tag;
                Reward = end.Reward;
                var id = Korvane.gameManager!.PlayerNetID;
                Kills = match.playersManager!.GetPlayerData(id).Score;
                To("end screen");
                Note($"{Outcome}: rank {end.Rank?.Text} {end.Rank2?.Text}, kills {Kills}, reward {Reward}, pointer locked {PointerLockedOnEnd}");
                return;
            }

            // Waits 1.5 s before judging the lock, so the screen has time to give the pointer
            // back; adding "pointer" to the set makes this run once.
            if (now > endSeen + 1.5f && taken.Add("pointer"))
            {
                PointerLockedOnEnd = InputSystem.PointerLocked;
                Note($"pointer locked on the end screen: {PointerLockedOnEnd}");
                Shot(Outcome.ToLowerInvariant());
            }

            if (now > endSeen + 3f && clickStep < 3)
            {
                // The player clicks "Back to menu": over it, press, release.
                var quit = end.sceneObject.GetComponentsInChildren<Button>(includeInactive: false).First(b => b.sceneObject.Name == "Quit");
                var r = quit.rectTransform!.ScreenRect;
                // In a window the real mouse takes the pointer back each frame: it is moved there every step.
                Keys.MovePointer(r.X + (r.Width / 2), r.Y + (r.Height / 2));
                // One step per drawn frame, so the pointer is over the button before the press,
                // and press and release fall in different frames.
                switch (clickStep++)
                {
                    case 0:
                        break;
                    case 1:
                        Keys.PressMouse(0);
                        break;
                    default:
                        Keys.ReleaseMouse(0);
                        Note("back to the menu");
                        break;
                }
            }
        }

        private void BackInMenu()
        {
            menuSince = menuSince < 0 ? now : menuSince;
            To("main menu");
            // Three seconds let the menu load and fill its labels before they are read; Finished
            // keeps later frames from reading and quitting again.
            if (now < menuSince + 3f || Finished)
            {
                return;
            }

            CashAfter = Stored(GameConfiguration.gameCashKey);
            TotalCashAfter = Stored("TotalCash");
            // Labels from three kinds of component are gathered, so the test passes if any one
            // shows the balance. A missing label gives an empty text instead of an exception.
            MenuCashTexts =
            [
                .. SceneObject.FindAll<ShowCash>().Where(s => s.sceneObject.ActiveInHierarchy).Select(s => s.cashTxt?.Text ?? string.Empty),
                .. SceneObject.FindAll<CashUpdate>().Where(s => s.sceneObject.ActiveInHierarchy).Select(s => s.txt?.Text ?? string.Empty),
                .. SceneObject.FindAll<UIManager>().Select(m => m.Cash?.Text ?? string.Empty),
            ];
            Note($"cash in the menu {CashAfter} (labels: {string.Join(", ", MenuCashTexts)})");
            Shot("menu");
            Finished = true;
            // Ends host.Run, which hands control back to Play and its assertions.
            ctx.Quit();
        }
    }
}
