namespace Korvane.Game;

/// <summary>The local player's profile and the session flags; its object persists across scene loads.</summary>
public sealed class GameManager : Component
{
    /// <summary>The player's display name, kept under "user_name".</summary>
    public string UserName = string.Empty;

    /// <summary>The local player's team name.</summary>
    public string Team = string.Empty;

    /// <summary>The local user under which characters are saved.</summary>
    public string UserID = string.Empty;

    /// <summary>Key of the character chosen for the next spawn.</summary>
    public string CharacterKey = string.Empty;

    /// <summary>Network identity number of the local player's character; -1 when there is none.</summary>
    public int PlayerNetID = -1;

    /// <summary>Number of AI opponents, chosen in the lobby.</summary>
    public int BotNumber = 1;

    /// <summary>The most opponents the lobby allows.</summary>
    public int BotMax = 20;

    public bool IsRefreshing;

    /// <summary>The level load started by <see cref="StartLoadLevel"/>.</summary>
    [NotCloned]
    public SceneLoadOperation? loadingScene;

    /// <summary>A game is running.</summary>
    public bool IsPlaying;

    /// <summary>The match has begun; damage is possible from then on.</summary>
    public bool IsBattleStart;

    public const string UserNameKey = "user_name";

    protected override void OnCreated() => sceneObject.MarkPersistent();

    /// <summary>
    /// Takes the stored name; a player who never chose one (or stored only spaces) gets a default name,
    /// "Player" and four digits, kept at once so it stays the same from one start to the next.
    /// </summary>
    protected override void OnStart()
    {
        UserName = Prefs.GetString(UserNameKey, string.Empty).Trim();
        if (UserName.Length == 0)
        {
            UserName = DefaultName();
            UpdateProfile();
            Prefs.Save();
        }
    }

    /// <summary>A fresh default display name: "Player" and four digits.</summary>
    public static string DefaultName() =>
        "Player" + Random.Shared.Next(1000, 10000).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Stores the display name.</summary>
    public void UpdateProfile() => Prefs.SetString(UserNameKey, UserName);

    /// <summary>Resets the player manager for a new round.</summary>
    public void RestartGame()
    {
        if (SceneObject.Exists(Korvane.playerManager))
        {
            Korvane.playerManager!.Reset();
        }
    }

    /// <summary>Leaves the running game: the chat, the player manager, the session and the AI registry, in that order.</summary>
    public void QuitGame()
    {
        if (SceneObject.Exists(Korvane.NetworkGameplay) && SceneObject.Exists(Korvane.NetworkGameplay!.chatLog))
        {
            Korvane.NetworkGameplay.chatLog!.Clear();
        }

        if (SceneObject.Exists(Korvane.playerManager))
        {
            Korvane.playerManager!.Reset();
        }

        if (SceneObject.Exists(Korvane.gameNetwork))
        {
            Korvane.gameNetwork!.Disconnect();
        }

        if (SceneObject.Exists(Korvane.aiManager))
        {
            Korvane.aiManager!.Clear();
        }
    }

    /// <summary>Starts loading a level over the coming frames; it replaces the current scenes when done.</summary>
    public void StartLoadLevel(string level) => loadingScene = Scenes.LoadAsync(level);
}
