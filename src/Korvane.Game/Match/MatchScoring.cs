namespace Korvane.Game;

/// <summary>What the host does when a character of the match dies: the rank of a killed player and the kill's score.</summary>
public static class MatchScoring
{
    /// <summary>On the host: a killed player hears their rank (opponents have none), and the kill goes to the score.</summary>
    public static void CharacterKilled(CharacterSystem victim)
    {
        if (!victim.IsServer && victim.netId != 0)
        {
            return;
        }

        var match = Korvane.NetworkGameplay;
        if (!SceneObject.Exists(match))
        {
            return;
        }

        if (victim.NetID != -1 && match!.IsBattleStart && !match.IsBattleEnded)
        {
            match.PlayerKilled(victim.Owner);
        }

        match!.scoreManager?.UpdateScore(victim.LastHitByID, victim.NetID, 1);
    }
}
