using System.Numerics;
using Korvane.Engine;
using Korvane.Game;

namespace Korvane.Bench.Shared;

/// <summary>
/// One copy of the game in a bench, in its own context stepped headless: a net session with the bench's
/// character template (and whatever else it registers), a game manager, and the scene <see cref="Arena"/>,
/// flat ground of the given width plus what the bench adds to it. Peers of one bench are joined over a
/// memory network (<see cref="Host"/>, <see cref="Join"/>) and stepped in turn (<see cref="Step"/>).
/// </summary>
internal sealed class BenchPeer : IDisposable
{
    public const string Arena = "arena";

    private const string Address = "bench";

    public BenchPeer(string name, float frame, float groundWidth, Func<SceneObject> character, Action<NetSession>? register = null, Action? scene = null)
    {
        Context = new EngineContext(new EngineOptions { Name = name });
        Runner = new HeadlessHost(Context, frame);
        Do(() =>
        {
            Context.Scenes.List.Add(Arena, _ =>
            {
                Ground(groundWidth);
                scene?.Invoke();
            });
            Session = new NetSession(Context);
            Character = character();
            Session.RegisterTemplate(Character);
            register?.Invoke(Session);
            Game = new SceneObject("GameManager").AddComponent<GameManager>();
            Korvane.Game.Korvane.gameManager = Game;
        });
    }

    public EngineContext Context { get; }

    public HeadlessHost Runner { get; }

    public NetSession Session { get; private set; } = null!;

    /// <summary>The character template this peer registered.</summary>
    public SceneObject Character { get; private set; } = null!;

    public GameManager Game { get; private set; } = null!;

    /// <summary>Flat level ground, <paramref name="width"/> metres square, its top at height 0.</summary>
    public static void Ground(float width)
    {
        var ground = new SceneObject("Ground") { Layer = TestLevelScene.GroundLayer };
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().size = new Vector3(width, 1, width);
    }

    /// <summary>Loads the arena and hosts on the memory network.</summary>
    public void Host(MemoryNetwork network) => Do(() =>
    {
        Context.Scenes.LoadNow(Arena);
        Session.StartHost(network.CreateServer(Context, Address, NetSession.DefaultConnectionKey));
    });

    /// <summary>Joins the host of the memory network, stepping every peer until this one is in the arena.</summary>
    public void Join(MemoryNetwork network, IReadOnlyList<BenchPeer> peers)
    {
        Do(() => Session.StartClient(network.CreateClient(Context, Address, NetSession.DefaultConnectionKey)));
        for (var i = 0; i < 500 && !(Session.IsConnected && Context.Scenes.ActiveScene.Name == Arena); i++)
        {
            Step(peers);
        }
    }

    /// <summary>Steps every peer <paramref name="frames"/> times, in turn.</summary>
    public static void Step(IReadOnlyList<BenchPeer> peers, int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            foreach (var p in peers)
            {
                p.Runner.Step();
            }
        }
    }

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

    public void Dispose() => Context.Dispose();
}
