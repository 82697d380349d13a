namespace Korvane.Game;

/// <summary>One selectable level: the texts shown, the scene it loads and its picture.</summary>
public sealed class LevelPreset
{
    public string LevelName = string.Empty;

    public string Detail = string.Empty;

    public string SceneName = string.Empty;

    /// <summary>The level's picture in the list; may be absent.</summary>
    public UITexture? Icon;
}
