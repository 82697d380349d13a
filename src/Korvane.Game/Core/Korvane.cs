namespace Korvane.Game;

/// <summary>
/// The registry of the game's long-lived managers and the application's version text. A field may refer to
/// a destroyed component after a scene change: test it with <see cref="SceneObject.Exists"/> before use.
/// Each engine context (each peer) has its own registry.
/// </summary>
public static class Korvane
{
    private static readonly ContextLocal<Registry> Current = new(() => new Registry());

    /// <summary>The registry of AI characters and their targets.</summary>
    public static AIManager? aiManager
    {
        get => Current.Value.AiManager;
        set => Current.Value.AiManager = value;
    }

    /// <summary>The session manager: hosting, joining, the lobby and the host's spawn requests.</summary>
    public static GameNetwork? gameNetwork
    {
        get => Current.Value.GameNetwork;
        set => Current.Value.GameNetwork = value;
    }

    /// <summary>The local profile and session flags.</summary>
    public static GameManager? gameManager
    {
        get => Current.Value.GameManager;
        set => Current.Value.GameManager = value;
    }

    /// <summary>The item catalogue.</summary>
    public static ItemManager? itemManager
    {
        get => Current.Value.ItemManager;
        set => Current.Value.ItemManager = value;
    }

    /// <summary>The recipes and the local player's craft.</summary>
    public static ItemCrafterManager? itemCraftManager
    {
        get => Current.Value.ItemCraftManager;
        set => Current.Value.ItemCraftManager = value;
    }

    /// <summary>The in-game HUD.</summary>
    public static PlayerHUDCanvas? Hud
    {
        get => Current.Value.Hud;
        set => Current.Value.Hud = value;
    }

    /// <summary>The local player's character, its spawning and respawn.</summary>
    public static PlayerManager? playerManager
    {
        get => Current.Value.PlayerManager;
        set => Current.Value.PlayerManager = value;
    }

    /// <summary>Level presets and the preloader.</summary>
    public static LevelManager? levelManager
    {
        get => Current.Value.LevelManager;
        set => Current.Value.LevelManager = value;
    }

    /// <summary>The manager of the running match: its rules, its player table.</summary>
    public static NetworkGameplayManager? NetworkGameplay
    {
        get => Current.Value.NetworkGameplay;
        set => Current.Value.NetworkGameplay = value;
    }

    /// <summary>The application's version text; empty until boot. A connecting player sends it to the host.</summary>
    public static string GameKeyVersion
    {
        get => Current.Value.GameKeyVersion;
        set => Current.Value.GameKeyVersion = value ?? string.Empty;
    }

    /// <summary>Kept for the record; nothing sets or reads it.</summary>
    public static bool IsOnline
    {
        get => Current.Value.IsOnline;
        set => Current.Value.IsOnline = value;
    }

    private sealed class Registry
    {
        public AIManager? AiManager;
        public GameNetwork? GameNetwork;
        public GameManager? GameManager;
        public PlayerManager? PlayerManager;
        public ItemManager? ItemManager;
        public ItemCrafterManager? ItemCraftManager;
        public PlayerHUDCanvas? Hud;
        public LevelManager? LevelManager;
        public NetworkGameplayManager? NetworkGameplay;
        public string GameKeyVersion = string.Empty;
        public bool IsOnline;
    }
}
