namespace Korvane.Game;

/// <summary>
/// Keeps the background music right for the scene: the main-menu tune in "mainmenu", the gameplay tune in
/// "GamePlay"; in any other scene the music is left as it is.
/// </summary>
public sealed class CustomSoundManager : Component
{
    /// <summary>The background music source.</summary>
    public AudioSource? auidoSource;

    public AudioClip? MainMenuBgSound;

    public AudioClip? GameplayBgSound;

    /// <summary>The active scene, refreshed each frame.</summary>
    public Scene? currentScene;

    protected override void OnUpdate()
    {
        currentScene = Scenes.ActiveScene;
        var wanted = currentScene?.Name switch
        {
            GameScenes.MainMenu => MainMenuBgSound,
            GameScenes.GamePlay => GameplayBgSound,
            _ => null,
        };
        if (wanted is null || !SceneObject.Exists(auidoSource) || auidoSource!.clip == wanted)
        {
            return;
        }

        auidoSource.clip = wanted;

        // A source that plays by itself starts the new tune at once.
        if (auidoSource.playOnAwake)
        {
            auidoSource.Play();
        }
    }
}
