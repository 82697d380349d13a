namespace Korvane.Game;

/// <summary>The main menu: the manager object whose components fill the registry, the menu's sounds, the world behind it and the menu itself.</summary>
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
        // The loading screen persists once made; coming back to the menu finds it again.
        levels.Preloader = SceneObject.FindFirst<PreloaderView>(includeInactive: true)?.sceneObject ?? LevelPreloader.Build();
        manager.AddComponent<AIManager>();
        manager.AddComponent<ItemManager>().ItemsList = ItemCatalogue.Items;
        manager.AddComponent<ItemCrafterManager>().ItemCraftList = RecipeBook.Recipes();
        SessionTemplates.Configure(manager.AddComponent<GameNetwork>(), manager.AddComponent<PlayerManager>(), manager.AddComponent<CharacterManager>());
        manager.AddComponent<PlayerSave>();
        if (!SceneObject.Exists(EnemyNames.instance))
        {
            new SceneObject("EnemyNames").AddComponent<EnemyNames>().enemynames = AITemplates.EnemyNameList;
        }
        manager.AddComponent<SessionLauncher>();

        MainMenuAudio.Ensure();
        GameSettings.Apply();
        MainMenuBackdrop.Build();
        var view = MainMenuCanvas.Build<MainMenuManager>();
        SessionMenu.Build(view);
        MissionMenu.Build(view);
        CharacterScreens.Build(view);
        ControlsMenu.Build(view);
        MenuPageStart.Apply(view);
    }
}
