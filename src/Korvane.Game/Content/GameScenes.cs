namespace Korvane.Game;

/// <summary>The game's scenes in build order and the names other code loads them by.</summary>
public static class GameScenes
{
    /// <summary>Position 0: the integration object that moves on to the intro.</summary>
    public const string Boot = "boot";

    /// <summary>Position 1: the intro picture.</summary>
    public const string Intro = "intro";

    public const string MainMenu = "mainmenu";

    /// <summary>The scene name that selects the gameplay music.</summary>
    public const string GamePlay = "GamePlay";

    /// <summary>The scenes a game can be played in, the default first: the names <c>--level</c> takes.</summary>
    public static readonly IReadOnlyList<string> PlayScenes =
        ["harrowfen", "testlevel", DeathMatchScene.Name, GameNetwork.FallbackPlayScene, LineupScene.Name, LineupScene.ThirdPersonName, LineupScene.FirstPersonName,
            CarShowScene.Name, ItemsScene.Name, ItemsScene.LookName, InventoryStageScene.Name, InventoryStageScene.DetailsName,
            InventoryStageScene.DragName, CampScene.Name, CampScene.LookName, CampScene.StockName, CampScene.TraderName, FightScene.Name, FightScene.LookName,
            PondScene.Name];

    public static SceneList Build() => new SceneList()
        .Add(Boot, BootScene.Build)
        .Add(Intro, IntroScene.Build)
        .Add(MainMenu, MainMenuScene.Build)
        .Add("testlevel", TestLevelScene.Build)
        .Add(GameNetwork.FallbackPlayScene, SessionTestScene.Build)
        .Add("harrowfen", HarrowfenScene.Build)
        .Add(DeathMatchScene.Name, DeathMatchScene.Build)
        .Add(LineupScene.Name, LineupScene.Build)
        .Add(LineupScene.ThirdPersonName, LineupScene.BuildThirdPerson)
        .Add(LineupScene.FirstPersonName, LineupScene.BuildFirstPerson)
        .Add(CarShowScene.Name, CarShowScene.Build)
        .Add(ItemsScene.Name, ItemsScene.Build)
        .Add(ItemsScene.LookName, ItemsScene.BuildLook)
        .Add(InventoryStageScene.Name, InventoryStageScene.Build)
        .Add(InventoryStageScene.DetailsName, InventoryStageScene.BuildDetails)
        .Add(InventoryStageScene.DragName, InventoryStageScene.BuildDrag)
        .Add(CampScene.Name, CampScene.Build)
        .Add(CampScene.LookName, CampScene.BuildLook)
        .Add(CampScene.StockName, CampScene.BuildStock)
        .Add(CampScene.TraderName, CampScene.BuildTrader)
        .Add(FightScene.Name, FightScene.Build)
        .Add(FightScene.LookName, FightScene.BuildLook)
        .Add(PondScene.Name, PondScene.Build);
}
