/*
 * Checks that daily missions run in a single-player game and stay off in a match with others, for
 * host and client alike. The test first brings a peer into the right kind of game, then
 * ShownMission builds a level inside that peer's game and reports what it shows. The stored
 * mission state is read last, to see whether the level touched it.
 */
using Korvane.Game.Tests.Session;

namespace Korvane.Game.Tests.Missions;

public sealed class MissionPlacesTests
{
    /// <summary>A level controller with three missions, made in <paramref name="peer"/>'s game; the mission it shows.</summary>
    private static int ShownMission(SessionWorld world, SessionWorld.Peer peer)
    {
        var controller = peer.Do(() =>
        {
            var group = new SceneObject("Missions");
            group.SetActive(false);
            group.AddComponent<CustomTimeManager>();
            var c = group.AddComponent<CustomLevelController>();
            c.dailyLevels = [.. Enumerable.Range(0, 3).Select(i => new SceneObject("Mission " + i, group.Transform))];
            group.SetActive(true);
            return c;
        });
        world.Step(2);
        // ShownMission counts only when a mission object is really active; otherwise the result is
        // -1, as in the data rows.
        return peer.Do(() => controller.dailyLevels.Any(m => m.ActiveSelf) ? controller.ShownMission : -1);
    }

    [Theory]
    [InlineData("single", 0)]
    [InlineData("lan host", -1)]
    [InlineData("lan client", -1)]
    public void Daily_missions_run_in_single_player_only(string game, int shown)
    {
        using var world = new SessionWorld();
        SessionWorld.Peer peer;
        if (game == "single")
        {
            peer = world.Add("Solo");
            world.Step();
            peer.Do(() => peer.Menu.StartSinglePlayer());
            // The level may be built only once the peer reports single player and stands in the
            // play scene, since that is the condition under test.
            Assert.True(world.StepUntil(() => peer.Network.IsSinglePlayer && peer.Scene == SessionWorld.PlayScene, 20));
        }
        else
        {
            var (host, clients) = world.Lobby("Ann");
            peer = game == "lan host" ? host : clients[0];
        }

        Assert.Equal(shown, ShownMission(world, peer));

        // A match with other players leaves the single player's mission state as it was.
        Assert.Equal(shown >= 0, peer.Do(() => GameConfiguration.isPlayingMision(out _)));
    }
}
