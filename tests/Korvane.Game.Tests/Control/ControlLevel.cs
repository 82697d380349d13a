namespace Korvane.Game.Tests.Control;

/// <summary>
/// The test level headless (its own walker removed) with the local player's character from the player
/// template standing at the spawn, facing +Z, the game playing and the pointer locked.
/// </summary>
internal sealed class ControlLevel : IDisposable
{
    public const int LocalNetId = 1;

    private readonly GameTestContext game = new();

    public ControlLevel(Vector3? at = null)
    {
        Context.Scenes.LoadNow(TestLevelScene.Name);
        SceneObject.DestroyImmediate(SceneObject.Find("Walker"));
        Manager = new SceneObject("GameManager").AddComponent<GameManager>();
        Manager.PlayerNetID = LocalNetId;
        Manager.IsPlaying = true;
        Korvane.gameManager = Manager;
        Player = Spawn(at ?? TestLevelScene.Spawn, LocalNetId);
        MouseLock.MouseLocked = true;
        Frames(10);
    }

    public EngineContext Context => game.Context;

    public GameManager Manager { get; }

    public PlayerCharacter Player { get; }

    public FPSController Control => Player.GetComponent<FPSController>()!;

    public PlayerView View => Player.GetComponent<PlayerView>()!;

    public FPSCamera Rig => View.FPSCamera!;

    public Transform ViewCamera => Rig.MainCamera!.transform;

    public static ScriptedInput Keys => InputSystem.Script;

    /// <summary>A character from the player template controlled by the player with <paramref name="netId"/>.</summary>
    public static PlayerCharacter Spawn(Vector3 position, int netId)
    {
        var character = SceneObject.Clone(CharacterTemplates.Player(), position + new Vector3(0, 0.03f, 0), Quaternion.Identity).GetComponent<PlayerCharacter>()!;
        character.NetID = netId;
        return character;
    }

    /// <summary>The mouse movement in pixels that turns the view by <paramref name="degrees"/> at the default sensitivity.</summary>
    public static float LookPixels(float degrees) => degrees / (15f * InputMap.LookUnitsPerPixel);

    /// <summary>Taps a key and runs the frame that sees it.</summary>
    public void Tap(KeyCode key)
    {
        Keys.Tap(key);
        Frames(1);
    }

    public void Frames(int n) => game.Host.RunFrames(n);

    public void Run(float seconds) => game.Host.RunSeconds(seconds);

    public bool RunUntil(Func<bool> condition, float maxSeconds) => game.Host.RunUntil(condition, maxSeconds);

    public void Dispose() => game.Dispose();
}
