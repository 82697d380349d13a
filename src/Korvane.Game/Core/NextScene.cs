namespace Korvane.Game;

/// <summary>Loads the named scene as soon as it first becomes active.</summary>
public sealed class NextScene : Component
{
    public string SceneName = GameScenes.MainMenu;

    protected override void OnStart() => Scenes.Load(SceneName);
}
