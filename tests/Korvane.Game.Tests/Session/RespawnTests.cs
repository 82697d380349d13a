/*
 * Follows the local player's death in a single-player game: the lose panel, the automatic respawn
 * and the spectator camera. Playing sets up the world, waits for the character and hangs a HUD on
 * the player manager; the tests then set HP to 0 where a death is wanted and let simulated time
 * run. The world outlives Playing, so each caller has to dispose it.
 */
namespace Korvane.Game.Tests.Session;

public class RespawnTests
{
    /// <summary>A single-player game with its character, a HUD with a "Lose" page, and the game marked as playing.</summary>
    private static (SessionWorld World, SessionWorld.Peer Solo, CharacterSystem Me, PanelsManager Hud) Playing()
    {
        var world = new SessionWorld();
        var solo = world.Add("Solo");
        world.Step();
        solo.Do(() => solo.Menu.StartSinglePlayer());
        Assert.True(world.StepUntil(() => solo.Characters.Length == 1, 4f));
        var hud = solo.Do(() =>
        {
            var canvas = UIFactory.Canvas("Hud");
            var lose = SceneObject.CreateUI(PlayerManager.LosePanel, canvas.transform).AddComponent<PanelInstance>();
            // The panel starts inactive, so finding it open later means that the game opened it.
            lose.sceneObject.SetActive(false);
            var panels = canvas.sceneObject.AddComponent<PanelsManager>();
            panels.Pages = [lose];
            Korvane.playerManager!.Hud = panels;
            Korvane.gameManager!.IsPlaying = true;
            return panels;
        });
        world.Step();
        return (world, solo, solo.Characters[0], hud);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Without_auto_respawn_a_dead_player_sees_the_lose_panel_unless_spectating(bool spectating, bool loseShown)
    {
        var (world, solo, me, hud) = Playing();
        using var _ = world;
        solo.Do(() =>
        {
            Assert.Same(me, Korvane.playerManager!.PlayingCharacter);
            Korvane.playerManager.SpectreMode(spectating);
            me.HP = 0;
        });
        // Five seconds exceed the 3-second respawn delay measured in the next test, so a character
        // still dead here hasn't merely been caught waiting.
        world.StepSeconds(5);
        Assert.Equal(loseShown, hud.IsPanelOpened(PlayerManager.LosePanel));
        Assert.False(me.IsAlive);
    }

    [Fact]
    public void With_auto_respawn_the_character_returns_on_the_first_frame_past_the_delay()
    {
        var (world, solo, me, hud) = Playing();
        using var _ = world;
        var manager = solo.Do(() => Korvane.playerManager!);
        manager.AutoRespawn = true;
        // Taken before HP drops, as the start from which the delay is measured below.
        var lastAlive = solo.Do(() => Time.time);
        solo.Do(() => me.HP = 0);
        world.StepSeconds(2.9f);
        Assert.False(me.IsAlive);
        // After 2.9 of 3 seconds about 0.1 should be left on the timer; the range up to 0.2 allows
        // for whole frames.
        Assert.InRange(manager.respawnTimer, 0f, 0.2f);
        Assert.True(world.StepUntil(() => me.IsAlive, 0.3f));
        // The lower bound rules out an early return, and two frames of slack cover stepping in
        // whole frames.
        Assert.InRange(solo.Do(() => Time.time) - lastAlive, 3f, 3f + (2 * SessionWorld.FrameTime));
        Assert.True(SessionWorld.NearASpawnMarker(me.transform.Position));
        Assert.False(hud.IsPanelOpened(PlayerManager.LosePanel));
        Assert.Single(solo.Context.Log.Memory.Lines, l => l.StartsWith("Chaacter respawned (", StringComparison.Ordinal));

        // Restart puts the settings back as they were at the start.
        solo.Do(() => Korvane.gameManager!.RestartGame());
        Assert.False(manager.AutoRespawn);
    }

    /// <summary>
    /// While the player lives, the camera stays off even though the spectator component is on.
    /// Death turns the camera on and points it at the ragdoll; watching as well hands control to
    /// the fly camera and leaves the spectator component off.
    /// </summary>
    [Theory]
    [InlineData(false, false, true, false)]
    [InlineData(true, false, true, false)]
    [InlineData(true, true, false, true)]
    public void The_spectator_camera_takes_over_when_the_player_dies_and_flies_freely_when_watching(
        bool dead, bool watching, bool spectatorOn, bool flyOn)
    {
        var (world, solo, me, _) = Playing();
        using var _ = world;
        var (camera, spectator, fly) = solo.Do(() =>
        {
            var holder = new SceneObject("Spectator");
            var cam = holder.AddComponent<Camera>();
            var spectre = holder.AddComponent<SpectreCamera>();
            var free = holder.AddComponent<FPSFlyCamera>();
            // Disabled by hand, so that a fly camera found enabled later was switched on by the
            // game.
            free.enabled = false;
            return (cam, spectre, free);
        });

        // A spectator camera that comes after the level is found within a second.
        world.StepSeconds(1.1f);
        solo.Do(() =>
        {
            Korvane.playerManager!.SpectreMode(watching);
            if (dead)
            {
                me.HP = 0;
            }
        });
        world.StepSeconds(1);
        solo.Do(() =>
        {
            Assert.Same(spectator, Korvane.playerManager!.Spectre);
            Assert.Equal(dead, camera.enabled);
            Assert.Equal(spectatorOn, spectator.enabled);
            Assert.Equal(flyOn, fly.enabled);
            Assert.True(me.spectreThis);
            Assert.Equal(dead, SceneObject.Exists(spectator.LookAtObject) && spectator.LookAtObject!.GetComponent<RagdollReplace>() is not null);
        });
    }
}
