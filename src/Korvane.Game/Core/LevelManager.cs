namespace Korvane.Game;

/// <summary>The level list and the preloader shown while a level loads.</summary>
public sealed class LevelManager : Component
{
    /// <summary>The levels the level selector shows.</summary>
    public LevelPreset[] LevelPresets = [];

    /// <summary>Shown from the begin message until the play scene has loaded; may be absent.</summary>
    public SceneObject? Preloader;

    private SceneManager? subscribed;

    protected override void OnEnable()
    {
        subscribed = Context.Scenes;
        subscribed.Loaded += OnLevelFinishedLoading;
    }

    protected override void OnDisable()
    {
        if (subscribed is not null)
        {
            subscribed.Loaded -= OnLevelFinishedLoading;
            subscribed = null;
        }
    }

    public void OnLevelFinishedLoading(Scene scene, LoadSceneMode mode)
    {
        if (SceneObject.Exists(Preloader))
        {
            Preloader!.SetActive(false);
        }
    }

    /// <summary>Reached as the named message "OnGameIsBegin" when the host's begin message arrives.</summary>
    public void OnGameIsBegin()
    {
        if (SceneObject.Exists(Preloader))
        {
            Preloader!.SetActive(true);
        }
    }

    /// <summary>An entry point for scene objects: hides the preloader.</summary>
    public void OnGameplay()
    {
        if (SceneObject.Exists(Preloader))
        {
            Preloader!.SetActive(false);
        }
    }

    /// <summary>True when a loaded scene has exactly this name (letter case counts).</summary>
    public bool isSceneCurrentlyLoaded(string sceneName_no_extention)
    {
        var scenes = Context.Scenes;
        for (var i = 0; i < scenes.SceneCount; i++)
        {
            if (string.Equals(scenes.GetSceneAt(i).Name, sceneName_no_extention, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }
}
