namespace Korvane.Game.Tests.Session;

/// <summary>The session's transports over one in-memory network; a host is found by its port alone.</summary>
internal sealed class MemorySessionTransports(MemoryNetwork network, EngineContext context) : ISessionTransports
{
    public INetTransport CreateHost(int port, string connectionKey, int maxConnections) =>
        network.CreateServer(context, "port " + port, connectionKey, maxConnections);

    public INetTransport CreateClient(string address, int port, string connectionKey) =>
        network.CreateClient(context, "port " + port, connectionKey);
}

/// <summary>
/// Copies of the game in one process, each in its own context with the game's scenes and the small play
/// scene "sessionplay" (two spawn markers), all at the main menu and joined by an in-memory network. The
/// peers are stepped in turn, in the order they were added.
/// </summary>
internal sealed class SessionWorld : IDisposable
{
    public const string PlayScene = "sessionplay";

    public const float FrameTime = 1f / 50f;

    public static readonly Vector3[] SpawnMarkers = [new(10, 0, 0), new(-10, 0, 5)];

    private readonly List<Peer> peers = [];

    /// <summary>
    /// Standing on the ground at a spawn marker, or beside it: players given the same marker part sideways (three
    /// on one marker spread about two metres).
    /// </summary>
    public static bool NearASpawnMarker(Vector3 position) =>
        MathF.Abs(position.Y) < 0.05f && SpawnMarkers.Any(m => Vector2.Distance(new Vector2(m.X, m.Z), new Vector2(position.X, position.Z)) < 2.5f);

    public SessionWorld(int seed = 3)
    {
        Network = new MemoryNetwork(seed) { Latency = 0.02f };
    }

    public MemoryNetwork Network { get; }

    /// <summary>Seconds after the play scene loads before its match's battle starts.</summary>
    public float MatchCountdown { get; init; } = 10f;

    public IReadOnlyList<Peer> Peers => peers;

    /// <summary>
    /// A new copy of the game at its main menu, with the player's name, choosing the small play scene (a
    /// player who has collected today's login bonus).
    /// </summary>
    public Peer Add(string userName, SessionLaunch? launch = null)
    {
        var context = GameApp.CreateContext(new EngineOptions
        {
            Name = userName,
            Prefs = GameTestContext.BonusCollectedAt(GameTestContext.Start),
            Clock = new ManualClock(GameTestContext.Start),
            Version = "9.8.7",
            RethrowExceptions = true,
            // As the game runs one: nobody watches a dedicated host, so its drawing-only work is skipped.
            Unwatched = launch?.Dedicated == true,
        });
        context.Scenes.List.Add(PlayScene, _ =>
        {
            var ground = new SceneObject("Ground") { Layer = 8 };
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.AddComponent<BoxCollider>().size = new Vector3(60, 1, 60);
            foreach (var position in SpawnMarkers)
            {
                var marker = new SceneObject("Spawn");
                marker.Transform.Position = position;
                marker.AddComponent<PlayerSpawner>();
            }

            // A last-standing match with no zone and no aeroplane.
            new SceneObject("Match").AddComponent<MatchArena>().Countdown = MatchCountdown;
        });
        if (launch is not null)
        {
            context.SetService(launch);
        }

        var peer = new Peer(context, new HeadlessHost(context, FrameTime));
        peer.Do(() =>
        {
            context.Scenes.LoadNow(GameScenes.MainMenu);
            Korvane.gameNetwork!.Transports = new MemorySessionTransports(Network, context);
            Prefs.SetString(GameManager.UserNameKey, userName);
            Prefs.SetString(MainMenuManager.StartSceneKey, PlayScene);
        });
        peers.Add(peer);
        return peer;
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            foreach (var p in peers)
            {
                p.Runner.Step();
            }
        }
    }

    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameTime));

    /// <summary>Steps until the condition holds, at most <paramref name="maxSeconds"/> of game time; false if it never did.</summary>
    public bool StepUntil(Func<bool> condition, float maxSeconds = 10f)
    {
        for (var i = 0; i < maxSeconds / FrameTime; i++)
        {
            if (condition())
            {
                return true;
            }

            Step();
        }

        return condition();
    }

    /// <summary>A host and clients joined by address, in the lobby, every lobby player named and seen everywhere.</summary>
    public (Peer Host, Peer[] Clients) Lobby(params string[] clientNames)
    {
        var host = Add("Hana");
        var clients = clientNames.Select(n => Add(n)).ToArray();
        Step();
        host.Do(() => host.Menu.HostGame());
        foreach (var c in clients)
        {
            c.Do(() =>
            {
                c.Menu.OpenPanelByName(SessionMenu.JoinPage);
                c.Menu.ConnectIP();
                c.Menu.OpenPanelByName(SessionMenu.ConnectingPage);
            });
        }

        Assert.True(StepUntil(() => peers.All(p => p.LobbyPlayers.Length == clientNames.Length + 1 && p.LobbyPlayers.All(l => l.playerName.Length > 0))));
        return (host, clients);
    }

    public void Dispose()
    {
        foreach (var p in peers)
        {
            p.Context.Dispose();
        }
    }

    public sealed class Peer(EngineContext context, HeadlessHost runner)
    {
        public EngineContext Context { get; } = context;

        public HeadlessHost Runner { get; } = runner;

        public string Scene => Context.Scenes.ActiveScene.Name;

        public GameNetwork Network => Do(() => Korvane.gameNetwork!);

        public MainMenuManager Menu => Do(() => MainMenuManager.menu!);

        public GameNetworkSession Session => Network.Session!;

        public PlayerLobby[] LobbyPlayers => Do(() => SceneObject.FindAll<PlayerLobby>().OrderBy(p => p.Slot).ToArray());

        public GameLobby Lobby => Do(() => GameLobby.instance!);

        public CharacterSystem[] Characters => Do(() => SceneObject.FindAll<CharacterSystem>());

        public PlayersManager? Table => Do(() => PlayersManager.Current);

        public int LogCount(string text) => Context.Log.Memory.Count(text);

        public bool IsPanelOpen(string name) => Do(() => MainMenuManager.menu is { } m && m.IsPanelOpened(name));

        public T Do<T>(Func<T> action)
        {
            using (Context.Enter())
            {
                return action();
            }
        }

        public void Do(Action action)
        {
            using (Context.Enter())
            {
                action();
            }
        }
    }
}
