namespace Korvane.Game;

/// <summary>The levels a player can choose.</summary>
internal static class Levels
{
    public static LevelPreset[] Presets() =>
    [
        new LevelPreset { LevelName = "Harrowfen", Detail = "Farms, forest and a lake in the hills.", SceneName = "harrowfen" },
    ];
}
