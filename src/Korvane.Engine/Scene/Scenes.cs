namespace Korvane.Engine;

/// <summary>The scenes of the current engine context.</summary>
public static class Scenes
{
    private static SceneManager Manager => EngineContext.Current.Scenes;

    public static Scene ActiveScene => Manager.ActiveScene;

    public static int SceneCount => Manager.SceneCount;

    public static Scene GetSceneAt(int index) => Manager.GetSceneAt(index);

    public static bool Load(string name) => Manager.Load(name);

    public static bool Load(int buildIndex) => Manager.Load(buildIndex);

    public static SceneLoadOperation LoadAsync(string name) => Manager.LoadAsync(name);

    public static SceneLoadOperation LoadAsync(int buildIndex) => Manager.LoadAsync(buildIndex);

    /// <summary>Raised (on the current context) after a loaded scene's objects were created.</summary>
    public static event Action<Scene, LoadSceneMode> Loaded
    {
        add => Manager.Loaded += value;
        remove => Manager.Loaded -= value;
    }
}
