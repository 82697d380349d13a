using Korvane.Game.Tests.Control;

namespace Korvane.Game.Tests.HUD;

/// <summary>
/// The test level headless with the local player's character, a player manager that plays it, and the play
/// scene's HUD (the HUD, the mission HUD and the pause menu) built as a level builds them.
/// </summary>
internal sealed class HudLevel : IDisposable
{
    public HudLevel()
    {
        Level = new ControlLevel();
        Players = new SceneObject("Players").AddComponent<PlayerManager>();
        Players.PlayingCharacter = Level.Player;
        Korvane.playerManager = Players;
        Canvas = PlaySceneUI.Build();
        Level.Frames(2);
    }

    public ControlLevel Level { get; }

    public PlayerManager Players { get; }

    public Canvas Canvas { get; }

    public PlayerHUDCanvas Hud => Korvane.Hud!;

    public UiController Mission => UiController.Instance!;

    public PanelInstance PauseMenu => Hud.FindPanel(InGameMenu.PageName)!;

    public void Frames(int n) => Level.Frames(n);

    public void Run(float seconds) => Level.Run(seconds);

    /// <summary>A character of another player, <paramref name="netId"/>, in a team, beside the spawn.</summary>
    public PlayerCharacter Other(int netId, byte team, Vector3 offset)
    {
        var other = ControlLevel.Spawn(TestLevelScene.Spawn + offset, netId);
        other.Team = team;
        return other;
    }

    public void Dispose() => Level.Dispose();
}
