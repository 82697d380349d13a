/*
 * Follows one solo player through death far from the spawn markers and back to life near one. The
 * session is started from the menu, and the manager is then put into playing state with automatic
 * respawn on. After that the test only steps the world until the character's state changes.
 */
using Korvane.Game.Tests.Session;

namespace Korvane.Game.Tests.Match;

public class RespawnPlaceTests
{
    [Fact]
    public void A_player_who_died_far_from_every_spawn_marker_comes_back_at_one()
    {
        var world = new SessionWorld();
        using var _ = world;
        var solo = world.Add("Solo");
        world.Step();
        solo.Do(() => solo.Menu.StartSinglePlayer());
        Assert.True(world.StepUntil(() => solo.Characters.Length == 1, 4f));
        var me = solo.Characters[0];
        var manager = solo.Do(() =>
        {
            Korvane.gameManager!.IsPlaying = true;
            Korvane.playerManager!.AutoRespawn = true;
            return Korvane.playerManager;
        });
        world.Step();
        // The shift of 40 on both X and Z is about 57 units across the ground; the check below
        // proves it left the markers before the kill.
        solo.Do(() => me.transform.Position += new Vector3(40, 0, 40));
        world.StepSeconds(0.5f);
        Assert.False(SessionWorld.NearASpawnMarker(me.transform.Position), $"still near a marker at {me.transform.Position}");

        solo.Do(() => me.HP = 0);
        Assert.True(world.StepUntil(() => !me.IsAlive, 1f));
        Assert.True(world.StepUntil(() => me.IsAlive, 5f));
        world.StepSeconds(0.2f);
        Assert.True(SessionWorld.NearASpawnMarker(me.transform.Position), $"came back at {me.transform.Position}");
        // The respawn has to revive the same character object, not put a new one in its place.
        Assert.Same(me, manager!.PlayingCharacter);
    }
}
