using Korvane.Game.Tests.Items;
using Korvane.Game.Tests.Session;

namespace Korvane.Game.Tests.Building;

/// <summary>
/// A running game on a building lot: a host ("Hana") and clients on flat ground that takes floors, boxes and
/// fires, with the scene's save, every player with an empty bag; and helpers to hold a piece and aim it.
/// </summary>
internal sealed class BuildWorld : IDisposable
{
    public const string Lot = "buildlot";

    public BuildWorld(params string[] clients)
    {
        World = new SessionWorld();
        Host = World.Add("Hana");
        Clients = clients.Select(n => World.Add(n)).ToArray();
        World.Step();
        foreach (var p in World.Peers)
        {
            p.Do(() =>
            {
                p.Context.Scenes.List.Add(Lot, _ =>
                {
                    var ground = new SceneObject("Ground") { Layer = 8 };
                    ground.Transform.Position = new Vector3(0, -0.5f, 0);
                    ground.AddComponent<BoxCollider>().size = new Vector3(60, 1, 60);
                    BuildingSite.Ground(ground);
                    BuildingSite.Save().AutoSave = false;
                    foreach (var position in SessionWorld.SpawnMarkers)
                    {
                        new SceneObject("Spawn") { Transform = { Position = position } }.AddComponent<PlayerSpawner>();
                    }
                });
                p.Menu.LevelSelected(Lot);
            });
        }

        Host.Do(() => Host.Menu.HostGame());
        foreach (var c in Clients)
        {
            c.Do(() =>
            {
                c.Menu.OpenPanelByName(SessionMenu.JoinPage);
                c.Menu.ConnectIP();
                c.Menu.OpenPanelByName(SessionMenu.ConnectingPage);
            });
        }

        Assert.True(World.StepUntil(() => World.Peers.All(p => p.LobbyPlayers.Length == clients.Length + 1 && p.LobbyPlayers.All(l => l.playerName.Length > 0))));
        foreach (var c in Clients)
        {
            c.Do(() => c.Lobby.GetReady());
        }

        Assert.True(World.StepUntil(() => Host.LobbyPlayers.All(p => p.IsReady)));
        Host.Do(() => Host.Lobby.StartMatch());
        Assert.True(World.StepUntil(() => World.Peers.All(p => p.Characters.Length == clients.Length + 1 && p.Characters.All(c => c.NetID > 0)), 6f));
        World.StepSeconds(0.5f);
        foreach (var p in World.Peers)
        {
            p.Do(() => ItemWorld.Me(p).inventory!.RemoveAllItem());
        }

        World.StepSeconds(0.2f);
    }

    public SessionWorld World { get; }

    public SessionWorld.Peer Host { get; }

    public SessionWorld.Peer[] Clients { get; }

    public static int Index(string key) => ItemTable.IndexOf(key);

    public static string Id(string key) => "KV" + Index(key);

    /// <summary>The placed pieces a peer has, by their IDs.</summary>
    public static ObjectPlacing[] Pieces(SessionWorld.Peer peer) =>
        peer.Do(() => SceneObject.FindAll<ObjectPlacing>().Where(p => !p.sceneObject.IsTemplate && SceneObject.Exists(p)).ToArray());

    /// <summary>The owner takes <paramref name="count"/> of a piece into its hands; the host sees it held.</summary>
    public FPSItemPlacing Hold(SessionWorld.Peer owner, string key, int count)
    {
        var tool = owner.Do(() =>
        {
            var bag = ItemWorld.Me(owner).inventory!;
            var slot = bag.AddItemByIndex(Index(key), count, -1)!;
            bag.ToggleUseEquipped(slot);
            return Assert.IsType<FPSItemPlacing>(bag.FPSEquipment);
        });
        var onHost = ItemWorld.CopyOf(Host, owner);
        Assert.True(World.StepUntil(() => Host.Do(() =>
        {
            onHost.Shots.Observe(onHost, (float)EngineContext.Current.Time.Time);
            return onHost.Shots.Held == Index(key);
        })));
        World.StepSeconds(ShotAuthority.ChangeGrace + 0.1f);
        return tool;
    }

    /// <summary>The owner turns to look at a point from its eyes (yaw on the body, pitch on the head).</summary>
    public void LookAt(SessionWorld.Peer owner, Vector3 point)
    {
        owner.Do(() =>
        {
            var me = ItemWorld.Me(owner);
            var eye = ShotAuthority.EyePoint(me);
            var to = point - eye;
            me.transform.Rotation = MathUtil.Euler(0, MathF.Atan2(to.X, to.Z) * MathUtil.Rad2Deg, 0);
            var pitch = MathF.Atan2(to.Y, new Vector2(to.X, to.Z).Length()) * MathUtil.Rad2Deg;
            var c = me.GetComponent<FPSController>()!;
            c.rotationY = c.rotationYtemp = pitch;
        });
        World.StepSeconds(0.2f);
    }

    /// <summary>The owner presses and releases the fire input.</summary>
    public void Fire(SessionWorld.Peer owner, FPSItemPlacing tool)
    {
        owner.Do(() =>
        {
            tool.Trigger();
            tool.OnTriggerRelease();
        });
        World.StepSeconds(0.5f);
    }

    /// <summary>The owner looks at a point from its eyes and presses the use key.</summary>
    public static void UseToward(SessionWorld.Peer owner, Vector3 point) => owner.Do(() =>
    {
        var me = ItemWorld.Me(owner);
        var eye = ShotAuthority.EyePoint(me);
        me.Interactive(eye, Vector3.Normalize(point - eye));
    });

    public int Refusals => Host.Context.Log.Memory.Lines.Count(l => l.Contains("Refused from connection", StringComparison.Ordinal));

    public void Dispose() => World.Dispose();
}
