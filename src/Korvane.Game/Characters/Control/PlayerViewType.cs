namespace Korvane.Game;

/// <summary>How the local player sees the world: through the eyes, over the shoulder, or from a free orbit.</summary>
public enum PlayerViewType
{
    FirstVeiw = 0,
    ThirdView = 1,
    FreeView = 2,
    None = 3,
}
