/*
 * Checks that the flat ground disc gives way to real sun shadows, and that the player's choice
 * about them travels from the stored preferences to the renderer and from the settings screen back
 * into the store.
 */
using Korvane.Game.Tests.UI;

namespace Korvane.Game.Tests.World;

public sealed class SunShadowsTests
{
    [Fact]
    public void A_ground_disc_steps_aside_while_the_sun_shadow_is_drawn_and_comes_back_when_it_stops()
    {
        using var t = new GameTestContext();
        var ground = new SceneObject("Ground");
        ground.AddComponent<BoxCollider>().size = new Vector3(20, 1, 20);
        // Lowering the 1-high box by half puts its top at height 0, where the disc is expected at
        // the end.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        var crate = new SceneObject("Crate");
        crate.Transform.Position = new Vector3(1, 0.5f, 2);
        var shadow = crate.AddComponent<GroundShadow>();
        shadow.Static = true;
        t.Host.RunFrames(3);
        Assert.True(shadow.Disc!.ActiveSelf);

        var settings = RenderSettings.Current;
        // Set by hand here, so the test decides when a shadow map counts as drawn.
        settings.ShadowMapDrawn = true;
        t.Host.RunFrames(2);
        Assert.False(shadow.Disc.ActiveSelf);

        // A thing that never moves is laid again when the real shadow goes away.
        settings.ShadowMapDrawn = false;
        t.Host.RunFrames(2);
        Assert.True(shadow.Disc.ActiveSelf);
        Assert.Equal(0f, shadow.Disc.Transform.Position.Y, 1);
    }

    /// <summary>
    /// With nothing stored the shadows are on; 0 turns them off and 1 on.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void The_stored_choice_reaches_the_renderer_at_start(int? stored, bool drawn)
    {
        var prefs = PrefsStore.InMemory();
        if (stored is { } v)
        {
            prefs.SetInt(SunShadows.Key, v);
        }

        using var t = new GameTestContext(prefs);
        // Starts from the opposite of the expected value, so the test passes only if Apply really
        // writes the setting.
        RenderSettings.Current.Shadows = !drawn;
        SunShadows.Apply();
        Assert.Equal(drawn, RenderSettings.Current.Shadows);
    }

    [Fact]
    public void The_settings_screen_turns_sun_shadows_off_at_once_and_keeps_the_choice()
    {
        using var m = new MenuFixture();
        UITest.Click(MenuFixture.Main + "/Settings");
        m.Settle();
        var toggle = UITest.Find<Toggle>(MenuFixture.Settings + "/Right/SunShadows/Toggle");
        Assert.True(toggle.IsOn);

        UITest.Click(MenuFixture.Settings + "/Right/SunShadows/Toggle");
        Assert.False(RenderSettings.Current.Shadows);
        // The fallback is 1, so reading 0 proves that the choice was stored.
        Assert.Equal(0, m.Prefs.GetInt(SunShadows.Key, 1));
    }
}
