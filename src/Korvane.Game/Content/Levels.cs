/*
 * Supplies the level choices, pairing each scene name with its text and a picture from LevelIcons.
 */
namespace Korvane.Game;

/// <summary>The levels a player can choose.</summary>
internal static class Levels
{
    /// <summary>
    /// Each call builds a new array and new presets, while the icons are requested from
    /// MenuTextures by key.
    /// </summary>
    public static LevelPreset[] Presets() =>
    [
        new LevelPreset { LevelName = "Harrowfen", Detail = "Farms, forest and a lake in the hills. The daily missions are played here.", SceneName = "harrowfen", Icon = LevelIcons.Harrowfen },
        new LevelPreset { LevelName = "Test yard", Detail = "Slopes, steps, a ladder, a moving platform and two cars.", SceneName = "testlevel", Icon = LevelIcons.TestLevel },
        new LevelPreset { LevelName = "Meadow", Detail = "An open meadow, quick to load.", SceneName = GameNetwork.FallbackPlayScene, Icon = LevelIcons.Meadow },
    ];
}
