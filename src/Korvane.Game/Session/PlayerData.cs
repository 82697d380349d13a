namespace Korvane.Game;

/// <summary>One row of the player table: the player's id (its connector's network id), score, team, deaths and name.</summary>
public readonly record struct PlayerData(int ID, int Score, string Team, int Dead, string Name)
{
    /// <summary>The row read when a player is not in the table.</summary>
    public static PlayerData None => new(0, 0, string.Empty, 0, string.Empty);
}
