namespace Korvane.Game;

/// <summary>
/// The main menu's pages and its session operations: single player, host, host online, join, the online
/// match list, leaving while connecting, and the level to play.
/// </summary>
public sealed class MainMenuManager : PanelsManager
{
    /// <summary>The settings key of the level a new game plays.</summary>
    public const string StartSceneKey = "StartScene";

    private static readonly ContextLocal<MainMenuManager?> Live = new();

    /// <summary>The play scene a new game loads.</summary>
    public string SceneStart = "harrowfen";

    /// <summary>Shows the player's name; may be absent.</summary>
    public Label? CharacterName;

    /// <summary>How the last game was started.</summary>
    public KorvaneGameType StartType = KorvaneGameType.Single;

    /// <summary>The character screens, found at start (may be absent): the saved character played goes into each game.</summary>
    public CharacterCreatorCanvas? characterCreator;

    /// <summary>The live main menu, if one is shown.</summary>
    public static MainMenuManager? menu => SceneObject.Exists(Live.Value) ? Live.Value : null;

    private static GameNetwork? Network => SceneObject.Exists(Korvane.gameNetwork) ? Korvane.gameNetwork : null;

    protected override void OnStart()
    {
        if (SceneObject.Exists(Korvane.gameManager))
        {
            Korvane.gameManager!.IsPlaying = false;
        }

        if (SceneObject.Exists(Korvane.Hud))
        {
            Korvane.Hud!.ResetAllHud();
        }

        Live.Value = this;
        MouseLock.MouseLocked = false;
        characterCreator = SceneObject.FindFirst<CharacterCreatorCanvas>(includeInactive: true);
        var stored = Prefs.GetString(StartSceneKey, string.Empty);
        if (stored.Length > 0)
        {
            SceneStart = stored;
        }
    }

    protected override void OnUpdate()
    {
        if (SceneObject.Exists(CharacterName) && SceneObject.Exists(Korvane.gameManager))
        {
            CharacterName!.Text = Korvane.gameManager!.UserName;
        }
    }

    public void StartSinglePlayer()
    {
        if (SceneObject.Exists(Korvane.gameManager))
        {
            Network?.StopMatchMaker();
            EnterGame(KorvaneGameType.Single);
        }
    }

    public void HostGame()
    {
        if (SceneObject.Exists(Korvane.gameManager))
        {
            Network?.StopMatchMaker();
            EnterGame(KorvaneGameType.HostLan);
        }
    }

    public void HostGameOnline()
    {
        if (SceneObject.Exists(Korvane.gameManager))
        {
            Network?.StartMatchMaker();
            EnterGame(KorvaneGameType.HostOnline);
        }
    }

    public void ConnectIP() => EnterGame(KorvaneGameType.Connect);

    /// <summary>Opens the online match list.</summary>
    public void FindInternetGame()
    {
        Network?.StartMatchMaker();
        OpenPanelByName("FindGame");
    }

    public void StopFindGame() => Network?.StopMatchMaker();

    /// <summary>Gives up connecting (or hosting): forgets the chosen match and stops.</summary>
    public void ConnectingDeny()
    {
        if (Network is { } network)
        {
            network.MatchSelected = null;
            network.StopLocal();
        }
    }

    public void ExitGame()
    {
        Network?.Disconnect();
        Application.Quit();
    }

    /// <summary>The level new games play, kept in the settings.</summary>
    public void LevelSelected(string name)
    {
        SceneStart = name;
        Prefs.SetString(StartSceneKey, name);
    }

    /// <summary>Starts a game of the given kind.</summary>
    public void EnterGame(KorvaneGameType type)
    {
        StartType = type;
        if (SceneObject.Exists(characterCreator))
        {
            characterCreator!.SetCharacter();
        }

        if (Network is not { } network)
        {
            return;
        }

        switch (type)
        {
            case KorvaneGameType.Connect:
                Debug.Log("Connect Game");
                network.JoinGame();
                break;
            case KorvaneGameType.HostOnline:
                Debug.Log("Host Game Online");
                network.HostGame(SceneStart, online: true);
                break;
            case KorvaneGameType.HostLan:
                Debug.Log("Host Game");
                network.HostGame(SceneStart, online: false);
                break;
            case KorvaneGameType.Single:
                Debug.Log("Single Game");
                network.HostSingleGame(SceneStart);
                network.StartServerGame();
                break;
        }
    }
}
