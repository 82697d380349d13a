using System.Globalization;

namespace Korvane.Game;

/// <summary>
/// The lobby panel: the list of lobby players (one row each), the host's Start button and bot number, the
/// clients' Ready button, and Leave. It follows the lobby players that enter and leave.
/// </summary>
public sealed class GameLobby : Component
{
    private static readonly ContextLocal<GameLobby?> Instance = new();

    /// <summary>The lobby panel of the loaded scenes, once it has been shown.</summary>
    public static GameLobby? instance => SceneObject.Exists(Instance.Value) ? Instance.Value : null;

    /// <summary>The list the rows go in; may be absent.</summary>
    public RectTransform? playerListContentTransform;

    /// <summary>Shown on a host that runs without the match-maker.</summary>
    public SceneObject? warningDirectPlayServer;

    /// <summary>A row kept last in the list; may be absent.</summary>
    public SceneObject? addButtonRow;

    /// <summary>The lobby players listed, in list order.</summary>
    [NotCloned]
    public List<PlayerLobby> players = [];

    /// <summary>The local player's own lobby player.</summary>
    [NotCloned]
    public PlayerLobby? currentPlayerLobby;

    /// <summary>The number of AI opponents (host only); may be absent.</summary>
    public InputField? BotNumber;

    /// <summary>The caption of <see cref="BotNumber"/>, shown and hidden with it (may be absent).</summary>
    public SceneObject? BotNumberLabel;

    public Button? StartButton;

    public Button? ReadyButton;

    /// <summary>Shown while the own lobby player is ready; may be absent.</summary>
    public SceneObject? ReadyIcon;

    /// <summary>
    /// Shown while this client is in the game but has no place in the lobby yet (a full lobby makes it wait
    /// for one); may be absent.
    /// </summary>
    public Label? WaitingText;

    /// <summary>What <see cref="WaitingText"/> says.</summary>
    public const string WaitingForPlace = "The lobby is full: waiting for a place.";

    /// <summary>The row each lobby player shows itself with: labels "Name" and "Status" and the button "Remove".</summary>
    public SceneObject? RowTemplate;

    protected override void OnStart() => Instance.Value = this;

    protected override void OnEnable()
    {
        Instance.Value = this;

        // The field starts from the number the game has, so opening the lobby keeps it instead of reading an empty field as none.
        if (SceneObject.Exists(BotNumber) && SceneObject.Exists(Korvane.gameManager))
        {
            BotNumber!.SetTextWithoutNotify(Korvane.gameManager!.BotNumber.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>The host's Start button.</summary>
    public void StartMatch()
    {
        if (SceneObject.Exists(currentPlayerLobby) && currentPlayerLobby!.IsServer && SceneObject.Exists(Korvane.gameNetwork))
        {
            Korvane.gameNetwork!.StartServerGame();
        }
    }

    /// <summary>A client's Ready button.</summary>
    public void GetReady()
    {
        if (SceneObject.Exists(currentPlayerLobby))
        {
            currentPlayerLobby!.OnReadyClicked();
        }
    }

    /// <summary>Leave: the host ends the game, a client leaves it (also one still waiting for a place).</summary>
    public void DisconnectMatch()
    {
        if (!SceneObject.Exists(Korvane.gameNetwork))
        {
            return;
        }

        if (!SceneObject.Exists(currentPlayerLobby))
        {
            // A client still waiting for a place has only this button: it leaves.
            if (!Korvane.gameNetwork!.IsHosting && Korvane.gameNetwork.Session is { IsClient: true })
            {
                Korvane.gameNetwork.LeaveMatch();
            }

            return;
        }

        if (currentPlayerLobby!.IsServer)
        {
            Korvane.gameNetwork!.DestroyMatch();
        }
        else
        {
            Korvane.gameNetwork!.LeaveMatch();
        }
    }

    public void DisplayDirectServerWarning(bool enabled)
    {
        if (SceneObject.Exists(warningDirectPlayServer))
        {
            warningDirectPlayServer!.SetActive(enabled);
        }
    }

    /// <summary>Lists a lobby player (once) and puts its row in the list.</summary>
    public void AddPlayer(PlayerLobby player)
    {
        if (players.Contains(player))
        {
            return;
        }

        players.Add(player);
        if (SceneObject.Exists(playerListContentTransform) && SceneObject.Exists(player.Row) && player.Row!.RectTransform is { } row)
        {
            row.SetParent(playerListContentTransform, worldPositionStays: false);
            row.SizeDelta = new Vector2(ContentWidth(), row.SizeDelta.Y);
            playerListContentTransform!.SizeDelta = new Vector2(playerListContentTransform.SizeDelta.X, players.Count * row.SizeDelta.Y);
            if (SceneObject.Exists(addButtonRow))
            {
                addButtonRow!.Transform.SetAsLastSibling();
            }
        }

        PlayerListModified();
    }

    public void RemovePlayer(PlayerLobby player)
    {
        if (players.Remove(player))
        {
            PlayerListModified();
        }
    }

    /// <summary>Numbers the rows again, from 0.</summary>
    public void PlayerListModified()
    {
        players.RemoveAll(p => !p.IsAlive);
        for (var i = 0; i < players.Count; i++)
        {
            players[i].OnPlayerListChanged(i);
        }
    }

    protected override void OnUpdate()
    {
        var own = currentPlayerLobby;
        var waiting = !SceneObject.Exists(own);
        if (SceneObject.Exists(WaitingText))
        {
            WaitingText!.sceneObject.SetActive(waiting);
        }

        if (waiting)
        {
            // Nothing here is this player's to press until it has a place.
            Show(BotNumber?.sceneObject, false);
            Show(BotNumberLabel, false);
            Show(StartButton?.sceneObject, false);
            Show(ReadyButton?.sceneObject, false);
            Show(ReadyIcon, false);
            return;
        }

        var onHost = own!.IsServer;
        if (SceneObject.Exists(BotNumber))
        {
            BotNumber!.sceneObject.SetActive(onHost);
            if (SceneObject.Exists(BotNumberLabel))
            {
                BotNumberLabel!.SetActive(onHost);
            }

            var gm = Korvane.gameManager;
            _ = int.TryParse(BotNumber.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var bots);
            if (SceneObject.Exists(gm))
            {
                bots = Math.Clamp(bots, 0, gm!.BotMax);
                gm.BotNumber = bots;
            }

            var text = bots.ToString(CultureInfo.InvariantCulture);
            if (BotNumber.Text != text)
            {
                BotNumber.SetTextWithoutNotify(text);
            }
        }

        if (SceneObject.Exists(StartButton))
        {
            StartButton!.sceneObject.SetActive(onHost);
        }

        if (SceneObject.Exists(ReadyButton))
        {
            ReadyButton!.sceneObject.SetActive(!onHost);
        }

        if (SceneObject.Exists(ReadyIcon))
        {
            ReadyIcon!.SetActive(own.IsReady);
        }
    }

    private static void Show(SceneObject? obj, bool shown)
    {
        if (SceneObject.Exists(obj))
        {
            obj!.SetActive(shown);
        }
    }

    private float ContentWidth()
    {
        var content = playerListContentTransform!;
        return content.Rect.Width > 0 ? content.Rect.Width : content.SizeDelta.X;
    }
}
