/*
 * Checks the player's HUD from outside: bars, touch controls, minimap, crosshair, pointer lock,
 * shortcut tray, panels and info label. All but the fill-width test build a HudLevel, change the
 * character or a page directly, run some frames or seconds, and then read the HUD's objects. The
 * frames matter, because the HUD is expected to pick a change up as it updates and not at the
 * assignment. HudLevel publishes its player manager through the static Korvane class, and the
 * pointer lock is static too, so each level is disposed at the end of its test.
 */
namespace Korvane.Game.Tests.HUD;

public class HudFrameTests
{
    /// <summary>
    /// The fill is background * value / max, held between nothing and the full background: 200 * 40
    /// / 100 gives 80, while 150 of 100 stops at 260 instead of reaching 390. A maximum of zero
    /// must give 0 and not the infinity that a float division would produce.
    /// </summary>
    [Theory]
    [InlineData(200f, 40f, 100f, 80f)]
    [InlineData(200f, 100f, 100f, 200f)]
    [InlineData(200f, 0f, 100f, 0f)]
    [InlineData(260f, 150f, 100f, 260f)]
    [InlineData(260f, 30f, 0f, 0f)]
    public void A_bar_fills_its_share_of_the_background(float background, float value, float max, float expected) =>
        Assert.Equal(expected, ValueBar.FillWidth(background, value, max), 3);

    /// <summary>
    /// The human rows put a second body into play beside the level's own player, so they show that
    /// the HUD reads whatever PlayingCharacter holds and not a character it remembered when it was
    /// built.
    /// </summary>
    [Theory]
    [InlineData(false, 40, 0)]
    [InlineData(false, 55, 20)]
    [InlineData(true, 72, 35)]
    [InlineData(true, 100, 100)]
    public void The_bars_follow_the_playing_characters_health_and_reserve(bool human, byte hp, byte pill)
    {
        using var level = new HudLevel();
        CharacterSystem character = level.Level.Player;
        if (human)
        {
            var body = SceneObject.Clone(CharacterTemplates.Human(), TestLevelScene.Spawn + new Vector3(3, 0.03f, 0), Quaternion.Identity).GetComponent<HumanCharacter>()!;
            // HudLevel has already run frames with its own player, so this is a change of
            // character under a running HUD.
            level.Players.PlayingCharacter = body;
            character = body;
        }

        ((IRegenerating)character).Pill = pill;
        character.HP = hp;
        level.Frames(2);

        var hud = level.Hud;
        Assert.Equal(hp, hud.HPbar!.Value);
        Assert.Equal(character.HPmax, hud.HPbar.ValueMax);
        // The width is measured against the bar's own background, so the check survives a change
        // of layout. With a maximum of 100, 55 health would fill 55 % of it.
        Assert.Equal(hud.HPbar.BarBG!.SizeDelta.X * hp / character.HPmax, hud.HPbar.Bar!.SizeDelta.X, 2);
        Assert.Equal(hp.ToString(System.Globalization.CultureInfo.InvariantCulture), hud.HPbar.ValueText!.Text);
        Assert.True(hud.WaterBar!.sceneObject.ActiveSelf);
        Assert.Equal(pill, hud.WaterBar.Value);
        Assert.Equal(100f, hud.WaterBar.ValueMax);

        // The expected value comes out true in each row: without a human the character is the
        // level's player, and with one the second operand decides. The canvas must therefore show
        // for both kinds of character.
        Assert.Equal(level.Level.Player.sceneObject == character.sceneObject || human, hud.Canvas!.sceneObject.ActiveSelf);
        Assert.Equal(character.sceneObject, hud.Map!.Player);
    }

    /// <summary>What the player is doing when the HUD looks.</summary>
    public enum Situation
    {
        Playing,
        Dead,
        PauseMenuOpen,
        LockingPageOpen,
        FreeFall,
        UnderParachute,
    }

    /// <summary>
    /// The two flags part in the air: the player keeps control while falling, with or without the
    /// parachute, but has no crosshair. A page with LockMouse set costs neither of them, unlike the
    /// pause menu.
    /// </summary>
    [Theory]
    [InlineData(Situation.Playing, true, true)]
    [InlineData(Situation.Dead, false, false)]
    [InlineData(Situation.PauseMenuOpen, false, false)]
    [InlineData(Situation.LockingPageOpen, true, true)]
    [InlineData(Situation.FreeFall, true, false)]
    [InlineData(Situation.UnderParachute, true, false)]
    public void The_touch_controls_the_minimap_and_the_pointer_lock_follow_the_control_flag(Situation situation, bool control, bool crosshair)
    {
        using var level = new HudLevel();
        var hud = level.Hud;
        switch (situation)
        {
            case Situation.Dead:
                // Death is staged by setting the state directly, with no damage dealt, so the HUD
                // has to notice it from the character's health and enabled state.
                level.Level.Player.HP = 0;
                level.Level.Player.SetEnable(false);
                break;
            case Situation.PauseMenuOpen:
                hud.OpenPanel(level.PauseMenu);
                break;
            case Situation.LockingPageOpen:
                var page = SceneObject.CreateUI("Inventory", level.Canvas.transform).AddComponent<PanelInstance>();
                page.LockMouse = true;
                // The page is created by the test, so it is appended to the HUD's list before it
                // is opened. The pages already there are kept.
                hud.Pages = [.. hud.Pages, page];
                hud.OpenPanel(page);
                break;
            // Both cases begin with the same jump, since the parachute is released from a fall
            // already under way.
            case Situation.FreeFall or Situation.UnderParachute:
                var sky = level.Level.Player.GetComponent<CharacterSkyDriving>()!;
                sky.CmdJumpOutThePlane();
                if (situation == Situation.UnderParachute)
                {
                    sky.ReleaseParachute();
                }

                // Confirms the staging itself, so that a failed jump or release is reported here
                // and not as a wrong HUD flag further down.
                Assert.True(sky.Falling);
                Assert.Equal(situation == Situation.UnderParachute, sky.Released);
                break;
        }

        level.Frames(3);

        Assert.Equal(control, hud.HasControl);
        Assert.Equal(control, hud.MobileController!.ActiveSelf);
        Assert.Equal(control, hud.MiniMap!.ActiveSelf);
        Assert.Equal(control, hud.AliveText!.sceneObject.ActiveSelf);
        Assert.Equal(control, InputSystem.PointerLocked);
        // Control and canvas are separate: the pause menu takes the control away but leaves the
        // canvas showing, and only death hides it.
        Assert.Equal(situation != Situation.Dead, hud.Canvas!.sceneObject.ActiveSelf);
        if (situation == Situation.Dead)
        {
            Assert.False(hud.Crosshair!.sceneObject.ActiveSelf);
            Assert.False(hud.CrosshairHit!.sceneObject.ActiveSelf);
            Assert.False(hud.CrosshairScope!.sceneObject.ActiveSelf);
        }
        else
        {
            // A page that takes the pointer takes the crosshair too, and so does the way down into the match.
            Assert.Equal(crosshair, hud.Crosshair!.sceneObject.ActiveSelf);
        }
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_shortcut_tray_shows_with_the_living_character_and_not_after_its_death(bool dead, bool shown)
    {
        using var level = new HudLevel();
        if (dead)
        {
            level.Level.Player.HP = 0;
            level.Level.Player.SetEnable(false);
        }

        level.Frames(3);
        var tray = SceneObject.FindWithTag(UiController.ItemsShortcutTag)!;
        // Visibility and raycasts are checked apart, because a tray that is merely transparent
        // could still catch clicks meant for what lies beneath it. The tray object and its
        // CanvasGroup have to exist after the death as well, since both are read in either row.
        Assert.Equal(shown, UITest.IsVisible(tray.Path));
        Assert.Equal(shown, tray.GetComponent<CanvasGroup>()!.BlocksRaycasts);
    }

    [Fact]
    public void A_death_in_a_play_scene_opens_its_lose_panel()
    {
        using var level = new HudLevel();
        // The match is marked as playing and given two frames while the character still lives, so
        // the HUD and the manager see a living player before the death.
        level.Level.Manager.IsPlaying = true;
        level.Frames(2);
        level.Level.Player.HP = 0;
        level.Level.Player.IsAlive = false;
        level.Run(1);

        // The first check asks the HUD's own record of open panels, the second whether the panel
        // can really be seen on the canvas. Either could hold without the other.
        Assert.True(level.Hud.IsPanelOpened(NetworkGameplayManager.LosePanel));
        Assert.True(UITest.IsVisible(PlaySceneUI.CanvasName + "/" + NetworkGameplayManager.LosePanel));
    }

    [Fact]
    public void The_crafting_screen_frees_the_pointer_and_hides_the_map_while_it_shows()
    {
        using var level = new HudLevel();
        level.Frames(2);
        // The same call opens and closes the screen, so the second Toggle below must follow the
        // first, and the closing half proves that control and pointer lock are given back.
        SceneObject.FindFirst<CraftingScreenKey>()!.Toggle();
        level.Frames(3);

        Assert.False(level.Hud.HasControl);
        Assert.False(MouseLock.MouseLocked);
        Assert.False(level.Hud.MiniMap!.ActiveSelf);

        SceneObject.FindFirst<CraftingScreenKey>()!.Toggle();
        level.Frames(3);
        Assert.True(level.Hud.HasControl);
        Assert.True(MouseLock.MouseLocked);
    }

    [Fact]
    public void The_pause_menus_card_ends_a_margin_under_its_last_button()
    {
        using var level = new HudLevel();
        level.Hud.OpenPanel(level.PauseMenu);
        level.Frames(2);

        var card = SceneObject.Find(PlaySceneUI.CanvasName + "/" + InGameMenu.PageName + "/Card")!.RectTransform!.ScreenRect;
        var last = SceneObject.Find(PlaySceneUI.CanvasName + "/" + InGameMenu.PageName + "/Card/Content/Disconnect")!.RectTransform!.ScreenRect;
        // Y plus height is the lower edge of a rectangle, so the difference is the space left
        // below the button. One unit either way is allowed for rounding.
        Assert.InRange(card.Y + card.Height - (last.Y + last.Height), Palette.Margin - 1, Palette.Margin + 1);
    }

    [Fact]
    public void The_info_label_stays_while_it_is_asked_for_and_goes_a_moment_after_the_last_call()
    {
        using var level = new HudLevel();
        var hud = level.Hud;
        // ShowInfo is called anew before each frame, as a caller would while the player keeps
        // looking at something. The label must not flicker off between calls.
        for (var i = 0; i < 10; i++)
        {
            hud.ShowInfo("Rifle", TestLevelScene.Spawn + new Vector3(0, 1, 4));
            level.Frames(1);
            Assert.True(hud.Info!.sceneObject.ActiveSelf);
        }

        Assert.Equal("Rifle", hud.Info!.Text);
        // The hold is counted from the last call. After 0.6 of it the label still shows, and after
        // a second 0.6, 1.2 in all, it must be gone and the flag cleared.
        level.Run(PlayerHUDCanvas.InfoHoldTime * 0.6f);
        Assert.True(hud.Info.sceneObject.ActiveSelf);
        level.Run(PlayerHUDCanvas.InfoHoldTime * 0.6f);
        Assert.False(hud.Info.sceneObject.ActiveSelf);
        Assert.False(hud.isShowinfo);
    }

    [Fact]
    public void The_main_menu_resets_the_hud_hides_it_and_frees_the_pointer()
    {
        using var level = new HudLevel();
        var hud = level.Hud;
        // Marked persistent so that the HUD outlives the scene load below. The test is about a
        // surviving HUD being reset, and Assert.Same afterwards confirms that it was not replaced.
        hud.sceneObject.MarkPersistent();
        hud.OpenPanel(level.PauseMenu);
        hud.ShowInfo("Door", TestLevelScene.Spawn);
        level.Frames(1);
        // Establishes that the canvas was showing, without which the checks after the load would
        // pass on a HUD that never appeared.
        Assert.True(hud.Canvas!.sceneObject.ActiveSelf);

        level.Level.Context.Scenes.LoadNow(GameScenes.MainMenu);
        level.Frames(3);

        Assert.Same(hud, Korvane.Hud);
        Assert.False(hud.Canvas.sceneObject.ActiveSelf);
        Assert.False(level.PauseMenu.sceneObject.ActiveSelf);
        Assert.False(hud.Info!.sceneObject.ActiveSelf);
        Assert.False(hud.MobileController!.ActiveSelf);
        Assert.False(InputSystem.PointerLocked);
        Assert.False(Korvane.gameManager!.IsPlaying);
    }
}
