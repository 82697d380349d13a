namespace Korvane.Game;

/// <summary>A running daily mission as the mission HUD sees it: the objective message its button shows.</summary>
public interface IMissionObjective
{
    /// <summary>What the mission asks of the player.</summary>
    string ObjectiveMessage { get; }
}
