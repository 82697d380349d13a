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

        if (victim.NetID != -1 && match!.IsBattleStart)
        {
            match.PlayerKilled(victim);
        }

        match!.scoreManager?.UpdateScore(victim.LastHitByID, victim.NetID, 1);
    }

    /// <summary>
    /// On the host: an animal's death counts a death for it (nobody's, as it has no player) and, unless it died by
    /// its own hand or the zone's (the attacker is then its own −1), a point for whoever killed it. No kill row.
    /// </summary>
    public static void AnimalKilled(CharacterSystem victim)
    {
        if ((!victim.IsServer && victim.netId != 0) || Korvane.NetworkGameplay?.scoreManager is not { } score)
        {
            return;
        }

        score.AddDead(1, victim.NetID);
        if (victim.NetID != victim.LastHitByID)
        {
            score.AddScore(1, victim.LastHitByID);
        }
    }
}
