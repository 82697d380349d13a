/*
 * Puts the game's manager components on one object, giving the level manager its presets and
 * passing the network and player managers to SessionTemplates as they are added, and only then
 * builds the standalone session menu.
 */
namespace Korvane.Game;

/// <summary>The main menu and the manager object whose components fill the registry.</summary>
internal static class MainMenuScene
{
    public static void Build(Scene scene)
    {
        var manager = new SceneObject("Korvane");
        manager.AddComponent<KorvaneManager>();
        manager.AddComponent<GameManager>();
        manager.AddComponent<GameConfiguration>();
        var levels = manager.AddComponent<LevelManager>();
        levels.LevelPresets = Levels.Presets();
        manager.AddComponent<AIManager>();
        SessionTemplates.Configure(manager.AddComponent<GameNetwork>(), manager.AddComponent<PlayerManager>());
        manager.AddComponent<SessionLauncher>();
        SessionMenu.BuildStandalone();
    }
}
