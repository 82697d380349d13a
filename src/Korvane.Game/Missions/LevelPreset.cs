namespace Korvane.Game;

/// <summary>One selectable level: the texts shown and the scene it loads.</summary>
public sealed class LevelPreset
{
    public string LevelName = string.Empty;

    public string Detail = string.Empty;

    public string SceneName = string.Empty;
}
