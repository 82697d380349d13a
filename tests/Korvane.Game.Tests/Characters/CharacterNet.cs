namespace Korvane.Game.Tests.Characters;

/// <summary>
/// A host and clients over a <see cref="MemoryNetwork"/>, stepped in turn at 50 frames a second (one physics
/// step each). Every peer builds the same "arena" (flat ground on the ground layer), registers the character
/// templates, and has a game manager with the battle started.
/// </summary>
internal sealed class CharacterNet : IDisposable
{
    public const string Arena = "arena";
    public const string Counting = "Counting";
    public const float Frame = 0.02f;

    private const string Address = "host";

    private readonly Action<Peer>? setup;

    /// <param name="seed">The network's random seed.</param>
    /// <param name="setup">Runs on every peer after the character templates are registered (more templates, say).</param>
    public CharacterNet(int seed = 3, Action<Peer>? setup = null)
    {
        this.setup = setup;
        Network = new MemoryNetwork(seed);
        Host = AddPeer("host");
        Host.Do(() =>
        {
            Host.Context.Scenes.LoadNow(Arena);
            Assert.True(Host.Session.StartHost(Network.CreateServer(Host.Context, Address, NetSession.DefaultConnectionKey)));
        });
    }

    public MemoryNetwork Network { get; }

    public Peer Host { get; }

    public List<Peer> Clients { get; } = [];

    public IEnumerable<Peer> All => new[] { Host }.Concat(Clients);

    /// <summary>A client that has joined and loaded the arena.</summary>
    public Peer Join(string name)
    {
        var peer = AddPeer(name);
        Clients.Add(peer);
        var known = Host.Session.Connections.ToHashSet();
        peer.Do(() => Assert.True(peer.Session.StartClient(Network.CreateClient(peer.Context, Address, NetSession.DefaultConnectionKey))));
        Assert.True(StepUntil(() => Host.Session.Connections.Any(c => !known.Contains(c))));
        peer.AtHost = Host.Session.Connections.First(c => !known.Contains(c));
        Assert.True(StepUntil(() => peer.Session.IsConnected && peer.Scene == Arena && peer.AtHost.IsReady));
        return peer;
    }

    /// <summary>
    /// Spawns a character on the host; with an owner it becomes that client's player character (its NetID the
    /// network id, known to that client's game manager). Returns the network id once every peer has it.
    /// </summary>
    public uint Spawn(string template, Vector3 position, Peer? owner = null, Action<CharacterSystem>? setup = null)
    {
        var id = Host.Do(() =>
        {
            var obj = SceneObject.Clone(Host.Templates[template], position, Quaternion.Identity);
            var character = obj.GetComponent<CharacterSystem>()!;
            setup?.Invoke(character);
            if (owner is null)
            {
                return Host.Session.NetSpawn(obj)!.netId;
            }

            var connection = owner == Host ? Host.Session.LocalConnection! : owner.AtHost!;
            Assert.True(Host.Session.ReplacePlayerForConnection(connection, obj));
            var identity = obj.GetComponent<NetIdentity>()!;
            character.NetID = (int)identity.netId;
            return identity.netId;
        });
        if (owner is not null)
        {
            owner.Game.PlayerNetID = (int)id;
        }

        Assert.True(StepUntil(() => All.All(p => p.Find<CharacterSystem>(id) is not null)));
        return id;
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            foreach (var peer in All)
            {
                peer.Runner.Step();
            }
        }
    }

    public void Seconds(float seconds) => Step((int)MathF.Round(seconds / Frame));

    public bool StepUntil(Func<bool> condition, int maxFrames = 500)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            Step();
        }

        return condition();
    }

    public void Dispose()
    {
        foreach (var peer in All)
        {
            peer.Context.Dispose();
        }
    }

    private Peer AddPeer(string name)
    {
        var context = new EngineContext(new EngineOptions { Name = name });
        var peer = new Peer(context, new HeadlessHost(context, Frame));
        peer.Do(() =>
        {
            context.Scenes.List.Add(Arena, _ =>
            {
                var ground = new SceneObject("Ground") { Layer = TestLevelScene.GroundLayer };
                ground.Transform.Position = new Vector3(0, -0.5f, 0);
                ground.AddComponent<BoxCollider>().size = new Vector3(200, 1, 200);
            });
            peer.Session = new NetSession(context);
            foreach (var template in new[]
            {
                CharacterTemplates.Human(), CharacterTemplates.Player(), CharacterTemplates.Animal(),
                CharacterTemplates.Person<CountingHuman>(Counting, CharacterLook.Default),
            })
            {
                peer.Session.RegisterTemplate(template);
                peer.Templates[template.Name] = template;
            }

            var manager = new SceneObject("GameManager").AddComponent<GameManager>();
            manager.IsBattleStart = true;
            Korvane.gameManager = manager;
            peer.Game = manager;
            setup?.Invoke(peer);
        });
        return peer;
    }

    internal sealed class Peer(EngineContext context, HeadlessHost runner)
    {
        public EngineContext Context { get; } = context;

        public HeadlessHost Runner { get; } = runner;

        public NetSession Session { get; set; } = null!;

        public GameManager Game { get; set; } = null!;

        public Dictionary<string, SceneObject> Templates { get; } = [];

        public string Scene => Context.Scenes.ActiveScene.Name;

        /// <summary>The host's connection to this client.</summary>
        public NetConnection? AtHost { get; set; }

        public T? Find<T>(uint netId)
            where T : class => Session.FindObject(netId)?.GetComponent<T>();

        public T Get<T>(uint netId)
            where T : class => Find<T>(netId) ?? throw new InvalidOperationException($"{Context.Name} has no object {netId}");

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

        public IEnumerable<string> Log(LogLevel level) => Context.Log.Memory.WithLevel(level).Select(e => e.Text);
    }
}

/// <summary>A human that counts how often the death operations run on its peer, and with what.</summary>
internal sealed class CountingHuman : HumanCharacter
{
    public int Dead;

    public List<(int Killer, int Me, string Kind)> Kills { get; } = [];

    public int Respawns;

    public int Enables;

    public override void OnThisThingDead()
    {
        Dead++;
        base.OnThisThingDead();
    }

    public override void OnKilled(int killer, int me, string killtype)
    {
        Kills.Add((killer, me, killtype));
        base.OnKilled(killer, me, killtype);
    }

    /// <summary>Sends a command of the character with a raw packed argument (to send what a well-behaved client never would).</summary>
    public void SendRaw(string call, uint argument)
    {
        var field = typeof(CharacterSystem).GetField($"{call}Call", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!;
        SendCommand((NetCall)field.GetValue(null)!, argument);
    }

    public override void SetEnable(bool enable)
    {
        Enables++;
        base.SetEnable(enable);
    }

    public override void OnRespawn()
    {
        Respawns++;
        base.OnRespawn();
    }
}
