namespace Korvane.Game;

/// <summary>Which scene the store screen is shown in.</summary>
public enum GameScene
{
    MainMenu = 0,
    Gameplay = 1,
}
