/*
 * Plays the wolves mission in the running Harrowfen game, from a live pack to the reward. The game
 * comes from a collection fixture, so the test reads the cash before the kills and compares
 * against that amount. Killing the wolves one by one drives the death counter, which completes the
 * mission, pays and queues the next one.
 */
using Korvane.Game.Tests.Vehicles;

namespace Korvane.Game.Tests.Missions;

[Collection(HarrowfenGameCollection.Name)]
public class HarrowfenWolvesTests(HarrowfenGame game)
{
    [Fact]
    public void The_wolves_mission_completes_and_pays_when_the_last_wolf_of_its_pack_is_killed()
    {
        var (level, pack, cash) = game.Do(() =>
        {
            var l = CustomLevelController.instance!;
            return (l, l.Wolfs.Select(w => w.GetComponent<AnimalCharacter>()!).ToArray(), GameConfiguration.GetIntegerGameKeyValue(GameConfiguration.gameCashKey));
        });
        game.StepSeconds(2.5f);
        game.Do(() =>
        {
            Assert.Equal(HarrowfenGame.WolvesMission, level.ShownMission);
            Assert.True(level.dailyLevels[HarrowfenGame.WolvesMission].GetComponent<DailyLevel>()!.WolfsLevel);
            Assert.Equal(3, pack.Length);
            Assert.All(pack, w => Assert.True(w.sceneObject.ActiveSelf && w.IsAlive && w.GetComponent<MissionWolf>() is not null, $"{w.Name} is not a live mission wolf"));
            Korvane.gameManager!.IsBattleStart = true;
        });

        var ui = game.Do(() => UiController.Instance!);
        foreach (var (wolf, i) in pack.Select((w, i) => (w, i)))
        {
            // Checked before each kill, so the panel is proved closed with 0, 1 and 2 wolves dead.
            Assert.False(game.Do(() => ui.levelCompletePanel!.ActiveSelf), $"complete with {i} of 3 wolves dead");
            game.Do(() => wolf.ApplyDamage(255, Vector3.UnitX, -1, 0));
            // The step gives the game time to count this death before the panel is read again.
            game.StepSeconds(0.2f);
        }

        game.Do(() =>
        {
            Assert.True(ui.levelCompletePanel!.ActiveSelf);
            Assert.Equal(3, DailyLevel.instance!.WolfDeathCounter);
            Assert.Equal(cash + UiController.MissionReward, GameConfiguration.GetIntegerGameKeyValue(GameConfiguration.gameCashKey));
            Assert.True(GameConfiguration.isWaitingforMission(out var next));
            // Completion must leave the following mission, one index higher, waiting to be played.
            Assert.Equal(HarrowfenGame.WolvesMission + 1, next);
        });
    }
}
