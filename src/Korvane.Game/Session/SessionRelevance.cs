namespace Korvane.Game;

/// <summary>What the game adds to the session's relevance: the objects that matter to a player wherever they are.</summary>
public static class SessionRelevance
{
    /// <summary>A character in the same non-zero team as the client's own character.</summary>
    public static bool TeamMates(NetConnection connection, NetIdentity identity) =>
        connection.PlayerObject?.GetComponent<DamageManager>() is { Team: > 0 } mine
        && identity.GetComponent<DamageManager>() is { } other && other.Team == mine.Team;
}
