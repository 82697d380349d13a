namespace Korvane.Game;

/// <summary>One entry of the level list: the level's picture, name and detail, and the button that chooses it.</summary>
public sealed class GUILevelPresetSelector : Component
{
    /// <summary>The level shown.</summary>
    public LevelPreset? Level;

    public Image? Icon;

    public Label? LevelName, Detail;

    /// <summary>Marks the entry of the level new games play; may be absent.</summary>
    public SceneObject? Chosen;

    protected override void OnStart()
    {
        if (Level is null)
        {
            return;
        }

        if (Level.Icon is not null && SceneObject.Exists(Icon))
        {
            Icon!.Texture = Level.Icon;
        }

        if (SceneObject.Exists(LevelName))
        {
            LevelName!.Text = Level.LevelName;
        }

        if (SceneObject.Exists(Detail))
        {
            Detail!.Text = Level.Detail;
        }
    }

    protected override void OnUpdate()
    {
        if (SceneObject.Exists(Chosen) && Level is not null)
        {
            var chosen = MainMenuManager.menu is { } menu && menu.SceneStart == Level.SceneName;
            if (Chosen!.ActiveSelf != chosen)
            {
                Chosen.SetActive(chosen);
            }
        }
    }

    /// <summary>The entry's button: new games play this level, and the menu goes back to the page before.</summary>
    public void Select()
    {
        if (MainMenuManager.menu is not { } menu || Level is null)
        {
            return;
        }

        menu.LevelSelected(Level.SceneName);
        menu.OpenPreviousPanel();
    }
}
