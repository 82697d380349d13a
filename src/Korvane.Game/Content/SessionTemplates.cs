namespace Korvane.Game;

/// <summary>
/// The networked templates of a session and the rows of its screens, built once per context (every peer
/// registers the same templates by the same names): the lobby player, the per-connection connector, the
/// gameplay object with the match manager and the player table, and the lobby and match-list rows. The players'
/// characters are the character presets' templates (carried by the character manager); the cars and the AI
/// characters can be spawned at run time too.
/// </summary>
internal static class SessionTemplates
{
    public const string LobbyPlayerName = "LobbyPlayer";
    public const string ConnectorName = "PlayerConnector";
    public const string GameplayName = "NetworkGameplay";

    public const float RowWidth = 640f;

    private static readonly ContextLocal<Set> Built = new(Build);

    public static Set Get() => Built.Value;

    /// <summary>Gives the session manager and the player manager the session's templates.</summary>
    public static void Configure(GameNetwork network, PlayerManager players, CharacterManager? characters = null)
    {
        var set = Get();
        if (characters is not null)
        {
            characters.CharacterPresets = CharacterPresets.Get();
        }

        network.lobbyPlayerPrefab = set.LobbyPlayer;
        network.gamePlayerPrefab = set.Connector;
        network.playerPrefab = set.Connector;
        network.NetworkGamePlay = set.Gameplay;
        network.SpawnableTemplates = [.. network.SpawnableTemplates.Union(CarTemplates.All).Union([CampfireTemplate.Template, TraderStallTemplate.Template]).Union(AITemplates.All).Union(MatchTemplates.Networked)];
        players.CharacterTemplates = [.. CharacterPresets.Get().Select(p => p.CharacterTemplate!)];
    }

    private static Set Build()
    {
        var lobbyPlayer = SceneObject.CreateTemplate(LobbyPlayerName);
        lobbyPlayer.AddComponent<NetIdentity>();
        lobbyPlayer.AddComponent<PlayerLobby>();

        var connector = SceneObject.CreateTemplate(ConnectorName);
        connector.AddComponent<NetIdentity>();
        connector.AddComponent<PlayerConnector>();

        var gameplay = SceneObject.CreateTemplate(GameplayName);
        gameplay.AddComponent<NetIdentity>();
        gameplay.AddComponent<PlayersManager>();
        gameplay.AddComponent<ScoreManager>();
        gameplay.AddComponent<ChatLog>();
        gameplay.AddComponent<NetworkGameplayManager>();
        gameplay.AddComponent<DayClock>();

        return new Set(lobbyPlayer, connector, gameplay, LobbyRow(), RoomRow());
    }

    /// <summary>A lobby row: the player's name, team, "Ready" or "Waiting", and the leave or kick button.</summary>
    private static SceneObject LobbyRow()
    {
        var row = SceneObject.CreateTemplate("LobbyRow", rect: true);
        var rt = row.RectTransform!;
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        rt.SizeDelta = new Vector2(RowWidth, Palette.ButtonHeight);
        var background = row.AddComponent<Image>();
        background.Color = Palette.Surface;
        var name = UIFactory.Label(row.Transform, "Name", string.Empty);
        name.rectTransform!.Place(new Vector2(0, 0.5f), new Vector2(Palette.Gap, 0), new Vector2(320, 28), new Vector2(0, 0.5f));
        var team = UIFactory.Label(row.Transform, "Team", PlayerLobby.TeamText(0), Palette.SmallSize, TextAnchor.MiddleLeft, Palette.TextSecondary);
        team.rectTransform!.Place(new Vector2(0, 0.5f), new Vector2(340, 0), new Vector2(120, 24), new Vector2(0, 0.5f));
        var status = UIFactory.Label(row.Transform, "Status", "Waiting", Palette.SmallSize, TextAnchor.MiddleRight, Palette.TextSecondary);
        status.rectTransform!.Place(new Vector2(1, 0.5f), new Vector2(-140, 0), new Vector2(140, 24), new Vector2(1, 0.5f));
        var remove = UIFactory.Button(row.Transform, "Remove", "Remove", UIFactory.ButtonStyle.Ghost);
        remove.rectTransform!.Place(new Vector2(1, 0.5f), new Vector2(-4, 0), new Vector2(120, 40), new Vector2(1, 0.5f));
        return row;
    }

    /// <summary>A match-list row: one button whose label says the match's name and size.</summary>
    private static SceneObject RoomRow()
    {
        var row = SceneObject.CreateTemplate("RoomRow", rect: true);
        var rt = row.RectTransform!;
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        rt.SizeDelta = new Vector2(RowWidth, Palette.ButtonHeight);
        row.AddComponent<Image>().Color = Palette.Surface;
        var button = row.AddComponent<Button>();
        var label = UIFactory.Label(row.Transform, "Label", string.Empty);
        label.rectTransform!.Stretch(new Insets(Palette.Gap, 0));
        var room = row.AddComponent<GUIGameRoom>();
        room.RoomName = label;
        room.JoinButton = button;
        return row;
    }

    public sealed record Set(SceneObject LobbyPlayer, SceneObject Connector, SceneObject Gameplay, SceneObject LobbyRow, SceneObject RoomRow);
}
