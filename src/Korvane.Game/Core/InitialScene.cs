namespace Korvane.Game;

/// <summary>The intro: two seconds after it is created, or after Continue, it loads the main menu.</summary>
public sealed class InitialScene : Component
{
    public SceneObject? storyImage;

    public SceneObject? loadingImg;

    /// <summary>The continue button (wired by the scene).</summary>
    public SceneObject? continueBtn;

    protected override void OnCreated() => Invoke(LoadMainMenu, 2f);

    /// <summary>Bound to the continue button.</summary>
    public void onClickContinue()
    {
        if (SceneObject.Exists(storyImage))
        {
            storyImage!.SetActive(false);
        }

        Invoke(LoadMainMenu, 2f);
    }

    public void LoadMainMenu()
    {
        Scenes.Load(GameScenes.MainMenu);
        var integration = IntegrationManager.Instance;
        if (SceneObject.Exists(integration))
        {
            Debug.Log("Onloading method callled by integrationmanager");
            integration!.GameEvent(EventName.OnLoading);
        }
    }
}
