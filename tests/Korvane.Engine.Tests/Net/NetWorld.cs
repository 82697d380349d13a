/*
 * Builds a small networked game inside one test process and records what its sessions do. NetWorld
 * makes each peer through AddPeer, which gives it its own engine context, headless runner, session
 * and templates, all created while that context is entered. A test then calls StartHost, calls
 * Join for each client, and moves everything forward with Step or StepUntil, since nothing here
 * advances frames by itself. Messages pass through the one MemoryNetwork that the peers share.
 * RecordingSession turns the session hooks into lists that the tests can compare, and disposing
 * the world disposes the contexts it made.
 */
using Korvane.Engine;

namespace Korvane.Engine.Tests.Net;

/// <summary>A session that records the hooks a game would use.</summary>
public sealed class RecordingSession(EngineContext context) : NetSession(context)
{
    public List<string> Events { get; } = [];

    /// <summary>
    /// WasReady is captured at the moment of placement, because the owner's ready state may differ
    /// by the time a test looks.
    /// </summary>
    public List<(NetLobbyPlayer Lobby, SceneObject Game, bool WasReady)> PlayersPlaced { get; } = [];

    protected override void OnServerConnect(NetConnection connection) => Events.Add($"server-connect {connection.Id}");

    protected override void OnServerDisconnect(NetConnection connection, NetDisconnectInfo info) => Events.Add($"server-disconnect {connection.Id}");

    /// <summary>
    /// The connection may be null; the entry is then "server-error " with nothing after the space.
    /// </summary>
    protected override void OnServerError(NetConnection? connection, string error) => Events.Add($"server-error {connection?.Id}");

    protected override void OnClientConnect(NetConnection connection) => Events.Add("client-connect");

    protected override void OnClientError(NetConnection connection, string error) => Events.Add($"client-error {error}");

    protected override void OnClientDisconnect(NetConnection connection, NetDisconnectInfo info) => Events.Add($"client-disconnect {info.Reason} {info.Text}");

    /// <summary>
    /// Takes the scene name from this session's own context, so the entry shows which scene was
    /// active when the hook ran.
    /// </summary>
    protected override void OnClientSceneChanged(NetConnection connection) => Events.Add($"client-scene {Context.Scenes.ActiveScene.Name}");

    protected override void OnServerSceneChanged(string sceneName) => Events.Add($"server-scene {sceneName}");

    protected override void OnLobbyServerPlayersReady()
    {
        // Recorded before the base call, so any events the base call causes come later in the
        // list.
        Events.Add("players-ready");
        base.OnLobbyServerPlayersReady();
    }

    protected override bool OnLobbyServerSceneLoadedForPlayer(NetLobbyPlayer lobbyPlayer, SceneObject gamePlayer)
    {
        // A lobby player without an owner counts as not ready, since null == true is false.
        PlayersPlaced.Add((lobbyPlayer, gamePlayer, lobbyPlayer.Owner?.IsReady == true));
        // Marks the game object with its lobby slot: slot 2 gives a Quantity of 102. The game
        // object must carry a TestItem, as the "Player" template does.
        gamePlayer.GetComponent<TestItem>()!.Quantity = 100 + lobbyPlayer.Slot;
        return true;
    }
}

/// <summary>
/// A host and clients in one process over a <see cref="MemoryNetwork"/>, stepped in turn. Every peer builds the
/// same content: scenes "Lobby" and "Play" and the templates "Item", "Weapon", "Player" and "LobbyPlayer".
/// "Play" holds a crate (scene id 1), a host-only spawner (scene id 2) and a barrel (scene id 3).
/// </summary>
public sealed class NetWorld : IDisposable
{
    public const string Address = "host";

    /// <summary>
    /// Holds bare contexts as well as peers, in creation order, which is also the order of stepping
    /// and disposal.
    /// </summary>
    private readonly List<(EngineContext Context, HeadlessHost Host)> peers = [];

    public NetWorld(int seed = 7)
    {
        Network = new MemoryNetwork(seed);
        Host = AddPeer("host");
    }

    public MemoryNetwork Network { get; }

    public Peer Host { get; }

    public List<Peer> Clients { get; } = [];

    /// <summary>
    /// Builds a peer without starting it or adding it to Clients; Join does both. A peer made by
    /// calling this directly is stepped and disposed, but All does not return it.
    /// </summary>
    public Peer AddPeer(string name)
    {
        var context = new EngineContext(new EngineOptions { Name = name, RethrowExceptions = true });
        var peer = new Peer(this, context, new HeadlessHost(context));
        // Scene objects and templates are created below without naming a context, so the peer's
        // own must be the current one.
        using (context.Enter())
        {
            context.Scenes.List
                .Add("Lobby", _ => { })
                .Add("Play", _ =>
                {
                    // The scene ids in the class summary follow this creation order. Moving or
                    // inserting an object here would shift the ids that tests rely on.
                    var crate = new SceneObject("Crate");
                    crate.AddComponent<NetIdentity>();
                    crate.AddComponent<TestItem>().Quantity = 1;
                    var spawner = new SceneObject("Spawner");
                    spawner.AddComponent<NetIdentity>().HostOnly = true;
                    spawner.AddComponent<TestItem>();
                    var barrel = new SceneObject("Barrel");
                    barrel.AddComponent<NetIdentity>();
                });
            peer.Session = new RecordingSession(context);
            peer.ItemTemplate = MakeTemplate<TestItem>("Item");
            peer.WeaponTemplate = MakeTemplate<TestWeapon>("Weapon");
            peer.PlayerTemplate = MakeTemplate<TestItem>("Player");
            var mover = peer.PlayerTemplate.AddComponent<TestMover>();
            // The channel is set on the identity, not on the mover. "Player" is the only template
            // here that sets it.
            peer.PlayerTemplate.GetComponent<NetIdentity>()!.SyncChannel = NetChannel.Unreliable;
            _ = mover;
            peer.LobbyTemplate = MakeTemplate<NetLobbyPlayer>("LobbyPlayer");
            foreach (var t in new[] { peer.ItemTemplate, peer.WeaponTemplate, peer.PlayerTemplate, peer.LobbyTemplate })
            {
                peer.Session.RegisterTemplate(t);
            }

            peer.Session.PlayerTemplate = peer.PlayerTemplate;
        }

        // Added last, so a peer whose setup throws is never stepped.
        peers.Add((context, peer.Runner));
        return peer;
    }

    private static SceneObject MakeTemplate<T>(string name)
        where T : NetComponent, new()
    {
        var t = SceneObject.CreateTemplate(name);
        t.AddComponent<NetIdentity>();
        t.AddComponent<T>();
        return t;
    }

    /// <summary>Sets every peer up as a lobby session, before any starts.</summary>
    public void UseLobby(int minPlayers, int maxPlayers)
    {
        // Reaches only the peers that are in All now; a client joined later keeps its session's
        // own settings.
        foreach (var peer in All)
        {
            peer.Session.LobbyPlayerTemplate = peer.LobbyTemplate;
            peer.Session.LobbyScene = "Lobby";
            peer.Session.PlayScene = "Play";
            peer.Session.MinPlayers = minPlayers;
            peer.Session.MaxPlayers = maxPlayers;
        }
    }

    /// <summary>
    /// Built again on each read, with Clients read lazily, so adding a client while looping over
    /// this throws.
    /// </summary>
    public IEnumerable<Peer> All => new[] { Host }.Concat(Clients);

    public void StartHost(string? scene = null)
    {
        using (Host.Context.Enter())
        {
            // The scene is loaded before the session starts, so the host starts with it active.
            // Null leaves the active scene as it is.
            if (scene is not null)
            {
                Host.Context.Scenes.LoadNow(scene);
            }

            Assert.True(Host.Session.StartHost(Network.CreateServer(Host.Context, Address, NetSession.DefaultConnectionKey)));
        }
    }

    /// <summary>
    /// Returns as soon as the client has started. No frame is stepped here, so the caller must step
    /// the world before expecting the connection to progress.
    /// </summary>
    public Peer Join(string name)
    {
        var peer = AddPeer(name);
        Clients.Add(peer);
        using (peer.Context.Enter())
        {
            Assert.True(peer.Session.StartClient(Network.CreateClient(peer.Context, Address, NetSession.DefaultConnectionKey)));
        }

        return peer;
    }

    /// <summary>A context with no session, stepped with the others (for hand-made transports).</summary>
    public EngineContext AddBareContext(string name)
    {
        // Unlike AddPeer, this leaves RethrowExceptions at its default. The world still owns the
        // context and disposes it.
        var context = new EngineContext(new EngineOptions { Name = name });
        peers.Add((context, new HeadlessHost(context)));
        return context;
    }

    /// <summary>Steps every peer one frame, the host first.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            // Every peer finishes frame one before any begins frame two: with a host and clients A
            // and B, two frames run host, A, B, host, A, B.
            foreach (var (_, host) in peers)
            {
                host.Step();
            }
        }
    }

    /// <summary>Steps until the condition holds; false if it did not within the frames allowed.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            // Tested before stepping, so a condition that already holds costs no frames.
            if (condition())
            {
                return true;
            }

            Step();
        }

        // The last step has not been checked yet. With maxFrames of 1 the condition is tested, one
        // frame runs, and it is tested again here.
        return condition();
    }

    public void Dispose()
    {
        foreach (var (context, _) in peers)
        {
            context.Dispose();
        }
    }

    public sealed class Peer(NetWorld world, EngineContext context, HeadlessHost runner)
    {
        public NetWorld World { get; } = world;

        public EngineContext Context { get; } = context;

        public HeadlessHost Runner { get; } = runner;

        /// <summary>
        /// This and the templates below are null until AddPeer fills them, which it does before
        /// handing the peer out.
        /// </summary>
        public RecordingSession Session { get; set; } = null!;

        public SceneObject ItemTemplate { get; set; } = null!;

        public SceneObject WeaponTemplate { get; set; } = null!;

        public SceneObject PlayerTemplate { get; set; } = null!;

        public SceneObject LobbyTemplate { get; set; } = null!;

        public string Scene => Context.Scenes.ActiveScene.Name;

        /// <summary>The object with this network id on this peer, if it has it.</summary>
        public T? Find<T>(uint netId)
            where T : class => Session.FindObject(netId)?.GetComponent<T>();

        /// <summary>
        /// Runs the action with this peer's context current and leaves it again even if the action
        /// throws. A lazy sequence returned from here would be enumerated after the context is
        /// left.
        /// </summary>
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

        /// <summary>
        /// A lazy query over the log, so enumerating it again can show newer entries; copy it to a
        /// list to keep a snapshot.
        /// </summary>
        public IEnumerable<string> Warnings => Context.Log.Memory.WithLevel(LogLevel.Warning).Select(e => e.Text);
    }
}
