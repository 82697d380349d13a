namespace Korvane.Game;

/// <summary>
/// A result panel of a mission (complete or failed): its Home button goes back to the main menu behind the
/// mission HUD's loading screen and ends the single-player game.
/// </summary>
public class MissionResultPanel : Component
{
    /// <summary>The mission HUD, found when first active.</summary>
    public UiController? uicontroller;

    public Button? HomeBtn;

    protected override void OnStart()
    {
        uicontroller ??= UiController.Instance;
        if (SceneObject.Exists(HomeBtn))
        {
            HomeBtn!.onClick.AddListener(onClickHome);
        }
    }

    /// <summary>The Home button: the loading screen, the main menu, and the session ends.</summary>
    public void onClickHome()
    {
        if (SceneObject.Exists(uicontroller ??= UiController.Instance))
        {
            if (SceneObject.Exists(uicontroller!.loadingScreen))
            {
                uicontroller.loadingScreen!.SetActive(true);
            }

            uicontroller.activateLoading();
        }

        sceneObject.SetActive(false);
        if (SceneObject.Exists(Korvane.gameManager))
        {
            Korvane.gameManager!.QuitGame();
        }
        else if (SceneObject.Exists(Korvane.gameNetwork))
        {
            Korvane.gameNetwork!.StopLocal();
        }
    }
}
