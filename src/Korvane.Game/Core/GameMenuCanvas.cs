namespace Korvane.Game;

/// <summary>The in-game pause menu: back to the game, the store, or leave the game for the main menu.</summary>
public sealed class GameMenuCanvas : Component
{
    /// <summary>Back to the game: the pointer is locked again and the menu hides.</summary>
    public void Resume()
    {
        MouseLock.MouseLocked = true;
        sceneObject.SetActive(false);
    }

    /// <summary>Shows the store over the game; closing it brings this menu back.</summary>
    public void Store()
    {
        var store = StoreScreen.Ensure();
        store.currentScene = GameScene.Gameplay;
        sceneObject.SetActive(false);
        store.Show();
    }

    /// <summary>Leaves the game for the main menu.</summary>
    public void Disconnect()
    {
        if (SceneObject.Exists(Korvane.gameManager))
        {
            Korvane.gameManager!.QuitGame();
        }

        MouseLock.MouseLocked = false;
        sceneObject.SetActive(false);
    }
}
