namespace Korvane.Game;

/// <summary>
/// Story pages shown one at a time with Next, Previous and Skip; Next on the last page or Skip loads the main
/// menu behind the loading picture. The object's audio source is the page-turn sound.
/// </summary>
public sealed class StoryScene : Component
{
    /// <summary>The pages in the order they are shown.</summary>
    public SceneObject[] storyImage = [];

    /// <summary>Shown while the next scene loads.</summary>
    public SceneObject? loading;

    public int currentIndex;

    public void OnClickNext()
    {
        PlayPageTurn();
        HideAll();
        if (currentIndex >= storyImage.Length - 1)
        {
            loadScene();
            return;
        }

        currentIndex++;
        Show(currentIndex);
    }

    public void OnClickPrev()
    {
        PlayPageTurn();
        HideAll();
        if (currentIndex > 0)
        {
            currentIndex--;
            Show(currentIndex);
        }
    }

    public void OnClickSkip()
    {
        PlayPageTurn();
        loadScene();
    }

    public void loadScene()
    {
        if (SceneObject.Exists(loading))
        {
            loading!.SetActive(true);
        }

        Scenes.LoadAsync(GameScenes.MainMenu);
    }

    private void PlayPageTurn() => GetComponent<AudioSource>()?.Play();

    private void HideAll()
    {
        foreach (var page in storyImage)
        {
            if (SceneObject.Exists(page))
            {
                page.SetActive(false);
            }
        }
    }

    private void Show(int index)
    {
        if (index >= 0 && index < storyImage.Length && SceneObject.Exists(storyImage[index]))
        {
            storyImage[index].SetActive(true);
        }
    }
}
