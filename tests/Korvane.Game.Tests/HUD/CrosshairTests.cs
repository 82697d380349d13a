/*
 * Checks when the crosshair, the hit marker and the scope picture are shown on the HUD. Hits and
 * kills are reported as the game would report them, then frames are run and the widgets' active
 * state is read.
 */
using Korvane.Game.Tests.Control;

namespace Korvane.Game.Tests.HUD;

public class CrosshairTests
{
    /// <summary>Who made a hit on a target zone.</summary>
    public enum Shot
    {
        ByMe,
        ByOther,
        KillByMe,
        KillOfMyselfByMe,
    }

    /// <summary>
    /// The marker appears only for hits and kills by the local player, red for a kill. The player's
    /// own death, with killer and victim the same, shows nothing.
    /// </summary>
    [Theory]
    [InlineData(Shot.ByMe, true, false)]
    [InlineData(Shot.ByOther, false, false)]
    [InlineData(Shot.KillByMe, true, true)]
    [InlineData(Shot.KillOfMyselfByMe, false, false)]
    public void A_hit_the_player_made_shows_the_marker_for_the_hit_duration_and_red_for_a_kill(Shot shot, bool shows, bool red)
    {
        using var level = new HudLevel();
        var target = level.Other(7, 0, new Vector3(0, 0, 5));
        level.Frames(2);
        var zone = target.GetComponentInChildren<HitMark>()!;
        var me = ControlLevel.LocalNetId;
        switch (shot)
        {
            case Shot.ByMe:
                zone.OnHitTest(new DamagePackage { ID = me, Damage = 10 });
                break;
            case Shot.ByOther:
                // Id 9 is not the local player's, so the hit belongs to someone else.
                zone.OnHitTest(new DamagePackage { ID = 9, Damage = 10 });
                break;
            case Shot.KillByMe:
                Crosshair.OnSomethingKilled(me, target.NetID);
                break;
            case Shot.KillOfMyselfByMe:
                Crosshair.OnSomethingKilled(me, me);
                break;
        }

        var marker = level.Hud.CrosshairHit!;
        var crosshair = level.Level.Player.GetComponent<Crosshair>()!;
        level.Frames(1);
        Assert.Equal(shows, marker.sceneObject.ActiveSelf);
        if (!shows)
        {
            // A marker that never appeared has no colour or duration to check.
            return;
        }

        Assert.Equal(red ? Crosshair.KillColor : Crosshair.HitColor, marker.Color);
        // The two runs add up to 1.2 times the hit duration: the marker must still show at 0.7 and
        // be gone by 1.2, which leaves room for frame steps.
        level.Run(crosshair.HitDuration * 0.7f);
        Assert.True(marker.sceneObject.ActiveSelf);
        level.Run(crosshair.HitDuration * 0.5f);
        Assert.False(marker.sceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(false, true, false)]
    [InlineData(true, false, true)]
    public void Aiming_down_the_sight_swaps_the_crosshair_for_the_scope(bool zooming, bool crosshairShown, bool scopeShown)
    {
        using var level = new HudLevel();
        level.Level.Control.zooming = zooming;
        level.Frames(2);

        Assert.Equal(crosshairShown, level.Hud.Crosshair!.sceneObject.ActiveSelf);
        Assert.Equal(scopeShown, level.Hud.CrosshairScope!.sceneObject.ActiveSelf);
        Assert.Same(ReticleSprite.Scope, level.Hud.CrosshairScope.Sprite);
    }

    [Fact]
    public void A_character_without_a_sight_picture_keeps_its_crosshair_while_aiming()
    {
        using var level = new HudLevel();
        // Without a picture to swap in, hiding the crosshair would leave the player with no aim
        // point, so zooming must change neither widget.
        level.Level.Player.GetComponent<Crosshair>()!.CrosshairZoomImg = null;
        level.Level.Control.zooming = true;
        level.Frames(2);

        Assert.True(level.Hud.Crosshair!.sceneObject.ActiveSelf);
        Assert.False(level.Hud.CrosshairScope!.sceneObject.ActiveSelf);
    }
}
