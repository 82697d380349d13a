/*
 * Checks that SpawnAI creates as many bots as the game manager asks for, all holding their fire,
 * and that EquipItemAI sets them fighting one time only. It runs on an AIField with a spawner
 * built by hand.
 */
using Korvane.Game.Tests.AI;

namespace Korvane.Game.Tests.Match;

public class MatchOpponentsTests
{
    [Fact]
    public void The_match_spawns_the_lobbys_bots_without_fighting_and_arms_them_once()
    {
        using var f = new AIField();
        var game = new SceneObject("GameManager").AddComponent<GameManager>();
        Korvane.gameManager = game;
        // This number decides both how many bots the match lists and the spawner's MaxObject.
        game.BotNumber = 3;
        var area = new SceneObject("Area");
        area.Transform.LocalScale = new Vector3(6, 1, 6);
        var spawner = new SceneObject("Spawner").AddComponent<EnemySpawner>();
        spawner.ObjectSpawn = [AITemplates.Get().Rifleman];
        spawner.SubSpawner = [area];
        // Spawning is replaced by a plain clone, so the bots appear without a network session.
        spawner.SpawnWith = (t, p) => SceneObject.Clone(t, p, Quaternion.Identity);
        var match = new SceneObject("Match").AddComponent<NetworkGameplayManager>();
        f.Frames(1);

        match.SpawnAI();
        Assert.Equal(3, match.AIs.Length);
        Assert.Equal(3, spawner.MaxObject);
        Assert.All(match.AIs, bot => Assert.False(bot.GetComponent<AICharacterShooterNav>()!.Fighting));

        match.EquipItemAI();
        Assert.All(match.AIs, bot => Assert.True(bot.GetComponent<AICharacterShooterNav>()!.Fighting));

        // Armed once: a bot calmed down later is not set fighting again by a second call.
        match.AIs[0].GetComponent<AICharacterShooterNav>()!.Fighting = false;
        match.EquipItemAI();
        Assert.False(match.AIs[0].GetComponent<AICharacterShooterNav>()!.Fighting);
    }
}
