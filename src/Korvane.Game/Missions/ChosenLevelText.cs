namespace Korvane.Game;

/// <summary>A label that names the level new games play ("Level: Harrowfen"), from the main menu and the level list.</summary>
public sealed class ChosenLevelText : Component
{
    public Label? Text;

    protected override void OnUpdate()
    {
        if (!SceneObject.Exists(Text) || MainMenuManager.menu is not { } menu)
        {
            return;
        }

        var presets = SceneObject.Exists(Korvane.levelManager) ? Korvane.levelManager!.LevelPresets : [];
        var name = presets.FirstOrDefault(p => p.SceneName == menu.SceneStart)?.LevelName ?? menu.SceneStart;
        var text = "Level: " + name;
        if (Text!.Text != text)
        {
            Text.Text = text;
        }
    }
}
