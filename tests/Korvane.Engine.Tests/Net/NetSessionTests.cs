/*
 * Runs whole sessions, a host and its clients, on the in-memory network and checks what each side
 * ends up with: lobby and scene switch, late joining, synchronised fields, commands and rpcs,
 * leaving, loss and latency, game messages, player objects and failed connections. The peers live
 * in one process but have separate contexts, so work on a peer's objects goes through its Do.
 * Nothing travels until the world is stepped, so a test acts, steps and then asserts. StepUntil
 * waits for a condition, while a plain Step also gives unwanted effects time to show.
 */
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Engine.Tests.Net;

public class NetSessionTests
{
    /// <summary>
    /// Runs setUp between cloning and spawning, so its values belong to the state the object is
    /// spawned with and are not sent as a later change.
    /// </summary>
    private static NetIdentity Spawn(NetWorld.Peer host, SceneObject template, Action<SceneObject>? setUp = null, NetConnection? owner = null) =>
        host.Do(() =>
        {
            var obj = SceneObject.Clone(template);
            setUp?.Invoke(obj);
            return host.Session.NetSpawn(obj, owner)!;
        });

    /// <summary>
    /// Finds the host's side of a client's connection by the address made from its context name. It
    /// throws when the client is no longer connected, so an id needed after a disconnect has to be
    /// read before.
    /// </summary>
    private static NetConnection ConnectionOf(NetWorld world, NetWorld.Peer client) =>
        world.Host.Session.Connections.Single(c => !c.IsLocal && c.Address == $"memory:{client.Context.Name}");

    /// <summary>The host in "Play" with clients "a" and "b", each holding its player object (and, when asked, every scene object).</summary>
    private static (NetWorld.Peer A, NetWorld.Peer B) HostAndTwoClients(NetWorld world, int objects = 0, int maxSteps = 600)
    {
        // With an object count given, both clients must also hold at least that many and the same
        // number. Tests that look up another player's object on a client need this, as a client's
        // own player may arrive first.
        world.StartHost("Play");
        var a = world.Join("a");
        var b = world.Join("b");
        Assert.True(world.StepUntil(() => world.Clients.All(c => c.Session.LocalPlayer is not null)
            && (objects == 0 || (a.Session.Objects.Count >= objects && b.Session.Objects.Count == a.Session.Objects.Count)), maxSteps));
        return (a, b);
    }

    /// <summary>A clone of the host's item template, spawned and seen by every client.</summary>
    private static NetIdentity SpawnSeen(NetWorld world)
    {
        var item = Spawn(world.Host, world.Host.ItemTemplate);
        Assert.True(world.StepUntil(() => world.Clients.All(c => c.Find<TestItem>(item.netId) is not null)));
        return item;
    }

    [Fact]
    public void Lobby_players_join_ready_up_and_everyone_follows_the_scene_switch()
    {
        // Three players are needed and three fit: the host's own and the two clients.
        using var world = new NetWorld();
        world.UseLobby(minPlayers: 3, maxPlayers: 3);
        world.StartHost();
        var a = world.Join("a");
        var b = world.Join("b");

        Assert.True(world.StepUntil(() => world.All.All(p => p.Session.LobbyPlayers.Count == 3)));
        Assert.All(world.All, p => Assert.Equal("Lobby", p.Scene));
        // Slots are handed out in the order of joining, the host first.
        Assert.Equal([0, 1, 2], world.Host.Session.LobbySlots.Select(s => s!.Slot));
        Assert.All(world.All, p => Assert.True(p.Session.LocalLobbyPlayer!.IsLocalPlayer));

        world.Host.Do(() => world.Host.Session.LocalLobbyPlayer!.SendReady(true));
        a.Do(() => a.Session.LocalLobbyPlayer!.SendReady(true));
        // Two of three are ready. The frames give a premature start the chance to happen before
        // the test checks that it did not.
        world.Step(30);
        Assert.All(world.All, p => Assert.Equal(2, p.Session.LobbyPlayers.Count(l => l.IsReady)));
        Assert.DoesNotContain("players-ready", world.Host.Session.Events);
        Assert.All(world.All, p => Assert.Equal("Lobby", p.Scene));

        b.Do(() => b.Session.LocalLobbyPlayer!.SendReady(true));
        // A connection's player object is the lobby player at first; a TestMover on it means that
        // the game player has taken its place.
        Assert.True(world.StepUntil(() => world.Host.Session.Connections.All(c => c.PlayerObject?.GetComponent<TestMover>() is not null)));
        world.Step(10);

        // Exactly one event, although readiness was reported three times.
        Assert.Single(world.Host.Session.Events, "players-ready");
        Assert.All(world.All, p => Assert.Equal("Play", p.Scene));
        Assert.All(world.Clients, p => Assert.Contains("client-scene Play", p.Session.Events));
        Assert.Equal(3, world.Host.Session.PlayersPlaced.Count);
        Assert.All(world.Host.Session.PlayersPlaced, placed => Assert.True(placed.WasReady));
        foreach (var peer in world.All)
        {
            var local = peer.Session.LocalPlayer!;
            Assert.NotNull(local.GetComponent<TestMover>());
            // The quantity carries the lobby slot, 102 for slot 2, so each peer can tell that it
            // got the player made for its own slot.
            Assert.Equal(100 + peer.Session.LocalLobbyPlayer!.Slot, local.GetComponent<TestItem>()!.Quantity);
            // The lobby players outlive the scene switch.
            Assert.Equal(3, peer.Session.LobbyPlayers.Count);
        }
    }

    /// <summary>
    /// The squatter takes the only free slot. If it stays unready past the idle limit, the waiting
    /// client gets the slot; if it is ready it keeps it, and the waiting client is sent away at the
    /// wait limit.
    /// </summary>
    [Theory]
    [InlineData(false, "client-disconnect Remote the lobby slot went to a waiting player", null)]
    [InlineData(true, null, "client-disconnect Remote the lobby is full")]
    public void A_full_lobby_gives_an_idle_remote_slot_to_a_waiting_client_or_turns_it_away(bool squatterReadies, string? squatterEnd, string? lateEnd)
    {
        using var world = new NetWorld();
        // Three players are required but only two fit, so the game cannot start and interrupt the
        // wait.
        world.UseLobby(minPlayers: 3, maxPlayers: 2);
        world.Host.Session.LobbyIdleLimit = 2;
        world.Host.Session.LobbyWaitLimit = 4;
        world.StartHost();
        var squatter = world.Join("squatter");
        Assert.True(world.StepUntil(() => squatter.Session.LocalLobbyPlayer is not null));
        if (squatterReadies)
        {
            squatter.Do(() => squatter.Session.LocalLobbyPlayer!.SendReady(true));
        }

        var late = world.Join("late");
        Assert.True(world.StepUntil(() => world.Host.Session.WaitingForSlot.Count == 1));
        // One second is within both limits, so nothing may have been decided yet.
        world.Step(60);
        Assert.Null(late.Session.LocalLobbyPlayer);

        // Stops at whichever outcome comes first. 400 frames are more than six seconds and reach
        // past the wait limit of four.
        Assert.True(world.StepUntil(() => !squatter.Session.IsActive || !late.Session.IsActive || late.Session.LocalLobbyPlayer is not null, 400));
        world.Step(10);
        Assert.Equal(squatterEnd is null, squatter.Session.IsActive);
        Assert.Equal(lateEnd is null, late.Session.LocalLobbyPlayer is not null);
        if (squatterEnd is not null)
        {
            Assert.Contains(squatterEnd, squatter.Session.Events);
            // Slot 1 is the one the squatter held.
            Assert.Equal(1, late.Session.LocalLobbyPlayer!.Slot);
        }

        if (lateEnd is not null)
        {
            Assert.Contains(lateEnd, late.Session.Events);
        }

        // The host's own player, unready all along, never lost its slot.
        Assert.Equal(0, world.Host.Session.LocalLobbyPlayer!.Slot);
        // The host and whichever of the two clients stayed.
        Assert.Equal(2, world.Host.Session.Connections.Count);
    }

    [Fact]
    public void A_late_joiner_gets_every_object_with_its_current_state_and_no_host_only_object()
    {
        // The changes are made before the late client exists, so it can learn of them only from
        // the state it is sent on joining.
        using var world = new NetWorld();
        world.StartHost("Play");
        var early = world.Join("early");
        Assert.True(world.StepUntil(() => early.Session.ServerConnection!.IsReady && early.Session.LocalPlayer is not null));

        // 5 is the value at the spawn. It is replaced by 6 below, so a late client showing 5 would
        // have been given old data.
        var item = Spawn(world.Host, world.Host.ItemTemplate, o => o.GetComponent<TestItem>()!.Quantity = 5);
        world.Step(20);
        world.Host.Do(() =>
        {
            var i = item.GetComponent<TestItem>()!;
            i.Quantity = 6;
            i.NumTag = 9;
            SceneObject.Find("Crate")!.GetComponent<TestItem>()!.Quantity = 42;
            world.Host.Session.NetDestroy(SceneObject.Find("Barrel")!);
        });
        world.Step(20);

        var late = world.Join("late");
        Assert.True(world.StepUntil(() => late.Find<TestItem>(item.netId) is not null));
        world.Step(10);

        var seen = late.Find<TestItem>(item.netId)!;
        Assert.Equal((6, 9), (seen.Quantity, seen.NumTag));
        // The values came with the initial state, which runs no hook.
        Assert.Empty(seen.NumTagChanges);
        late.Do(() =>
        {
            Assert.Equal(42, SceneObject.Find("Crate")!.GetComponent<TestItem>()!.Quantity);
            // The spawner stays on the host, while the barrel was destroyed there before the
            // client came, though the scene has both.
            Assert.Null(SceneObject.Find("Spawner"));
            Assert.Null(SceneObject.Find("Barrel"));
        });
        early.Do(() => Assert.Null(SceneObject.Find("Barrel")));
        world.Host.Do(() => Assert.NotNull(SceneObject.Find("Spawner")));
        // The players of the host, the early client and the late one.
        Assert.Equal(3, late.Session.Objects.Count(o => o.GetComponent<TestMover>() is not null));
        Assert.NotNull(late.Session.LocalPlayer);
        Assert.True(late.Session.LocalPlayer!.HasAuthority);
    }

    [Fact]
    public void Synchronised_fields_reach_every_client_and_run_their_hooks()
    {
        using var world = new NetWorld();
        var (a, b) = HostAndTwoClients(world);
        var item = SpawnSeen(world);

        world.Host.Do(() => item.GetComponent<TestItem>()!.NumTag = -1);
        world.Step(20);

        var hostItem = item.GetComponent<TestItem>()!;
        // The hook runs on the host too, once, with the old and the new value.
        Assert.Equal([(0, -1)], hostItem.NumTagChanges);
        foreach (var client in new[] { a, b })
        {
            var seen = client.Find<TestItem>(item.netId)!;
            Assert.Equal(-1, seen.NumTag);
            Assert.Equal([(0, -1)], seen.NumTagChanges);
        }

        // Setting the same value again is no change, so the clients' hooks must not run a second
        // time.
        world.Host.Do(() => hostItem.NumTag = -1);
        world.Step(20);
        Assert.Single(a.Find<TestItem>(item.netId)!.NumTagChanges);
    }

    [Fact]
    public void A_command_is_accepted_only_from_the_owner_and_a_refused_one_changes_nothing()
    {
        using var world = new NetWorld();
        // Waits for all five objects, because client a needs its copy of b's player for the
        // forbidden call.
        var (a, b) = HostAndTwoClients(world, objects: 5);
        var aPlayer = a.Session.LocalPlayer!.GetComponent<TestItem>()!;
        var bPlayerId = b.Session.LocalPlayer!.netId;
        var bPlayerOnA = a.Find<TestItem>(bPlayerId)!;

        a.Do(() => aPlayer.Use(3));
        // Client a calls on an object that belongs to b. The call does go out, and it is the host
        // that turns it down.
        a.Do(() => bPlayerOnA.Use(50));
        world.Step(20);

        Assert.Equal(3, world.Host.Find<TestItem>(aPlayer.netId)!.Quantity);
        // Both the host and the owner must still show zero, which proves that the refused 50 was
        // not applied anywhere.
        Assert.Equal(0, world.Host.Find<TestItem>(bPlayerId)!.Quantity);
        Assert.Equal(3, b.Find<TestItem>(aPlayer.netId)!.Quantity);
        Assert.Equal(0, b.Session.LocalPlayer!.GetComponent<TestItem>()!.Quantity);
        Assert.Contains(world.Host.Warnings, w => w.StartsWith("Refused the command TestItem.Use", StringComparison.Ordinal) && w.Contains("does not own", StringComparison.Ordinal));
        // A single refusal does not cost the client its connection.
        Assert.True(ConnectionOf(world, a).IsConnected);

        var crate = world.Host.Do(() => SceneObject.Find("Crate")!.GetComponent<TestItem>()!);
        // The client does not own the crate, yet Poke is accepted from it, so ownership is not
        // demanded of each command. The host notes the sender's id.
        b.Do(() => SceneObject.Find("Crate")!.GetComponent<TestItem>()!.Poke());
        world.Step(10);
        Assert.Equal([ConnectionOf(world, b).Id], crate.Pokes);
    }

    [Fact]
    public void Rpcs_reach_every_client_and_targets_reach_only_theirs()
    {
        using var world = new NetWorld();
        var (a, b) = HostAndTwoClients(world);
        var item = SpawnSeen(world);
        var hostItem = item.GetComponent<TestItem>()!;

        world.Host.Do(() =>
        {
            hostItem.Flash("boom");
            // One whisper goes to client b and one to the host's own connection. The latter has to
            // run on the host itself, and neither may show up on client a.
            hostItem.Whisper(ConnectionOf(world, b), "psst", new Vector3(1, 2, 3));
            hostItem.Whisper(world.Host.Session.LocalConnection!, "self", Vector3.One);
        });
        world.Step(10);

        Assert.Equal(["boom"], hostItem.Flashes);
        Assert.Equal(["boom"], a.Find<TestItem>(item.netId)!.Flashes);
        Assert.Equal(["boom"], b.Find<TestItem>(item.netId)!.Flashes);
        Assert.Empty(a.Find<TestItem>(item.netId)!.Whispers);
        Assert.Equal([("psst", new Vector3(1, 2, 3))], b.Find<TestItem>(item.netId)!.Whispers);
        Assert.Equal([("self", Vector3.One)], hostItem.Whispers);
    }

    [Fact]
    public void A_kicked_client_hears_why_and_a_leaving_client_takes_its_objects_along()
    {
        using var world = new NetWorld();
        var (a, b) = HostAndTwoClients(world, objects: 5);
        var aPlayer = a.Session.LocalPlayer!.netId;
        var bPlayer = b.Session.LocalPlayer!.netId;
        // Read before the kick, since the connection can no longer be looked up afterwards.
        var aId = ConnectionOf(world, a).Id;

        world.Host.Do(() => world.Host.Session.Kick(ConnectionOf(world, a), "cheating"));
        Assert.True(world.StepUntil(() => !a.Session.IsActive));
        world.Step(10);

        Assert.Contains("client-disconnect Remote cheating", a.Session.Events);
        Assert.Contains($"server-disconnect {aId}", world.Host.Session.Events);
        Assert.Null(world.Host.Session.FindObject(aPlayer));
        // The kicked player's object must go from the other client as well as from the host.
        Assert.Null(b.Session.FindObject(aPlayer));
        Assert.Equal(2, world.Host.Session.Connections.Count);

        b.Do(() => b.Session.Stop());
        Assert.True(world.StepUntil(() => world.Host.Session.Connections.Count == 1));
        world.Step(5);
        Assert.Null(world.Host.Session.FindObject(bPlayer));
        // A client that stops by itself is given a local reason, unlike the remote one of the
        // kick.
        Assert.Contains("client-disconnect Local left", b.Session.Events);
        Assert.Empty(b.Session.Objects);
    }

    [Fact]
    public void State_converges_over_150_ms_latency_with_10_percent_loss()
    {
        using var world = new NetWorld(seed: 3);
        world.Network.Latency = 0.15f;
        world.Network.Jitter = 0.02f;
        world.Network.Loss = 0.1f;
        world.StartHost("Play");
        var a = world.Join("a");
        var b = world.Join("b");
        // Allows twice the usual number of frames, since lost packets have to be sent again and
        // each trip takes longer.
        Assert.True(world.StepUntil(() => world.Clients.All(c => c.Session.LocalPlayer is not null) && a.Session.Objects.Count == 5 && b.Session.Objects.Count == 5, 1200));
        var movers = world.Host.Session.Objects.Select(o => o.GetComponent<TestMover>()).OfType<TestMover>().ToArray();
        Assert.Equal(3, movers.Length);

        for (var frame = 0; frame < 120; frame++)
        {
            world.Host.Do(() =>
            {
                foreach (var m in movers)
                {
                    // The step depends on the net id, so each mover takes a path of its own and
                    // mixed-up objects would show.
                    m.Position += new Vector3(0.1f, 0, 0.05f * m.netId);
                }
            });
            world.Step();
        }

        world.Host.Do(() => SceneObject.Find("Crate")!.GetComponent<TestItem>()!.NumTag = 77);
        // With the movement over, 90 frames leave time for lost data to be made good.
        world.Step(90);

        // Proves that the network really dropped packets in this run.
        Assert.True(world.Network.LostPackets > 0);
        foreach (var client in world.Clients)
        {
            foreach (var m in movers)
            {
                // Compares exactly, so the last position itself must have arrived, not one close
                // to it.
                Assert.Equal(m.Position, client.Find<TestMover>(m.netId)!.Position);
            }

            client.Do(() => Assert.Equal(77, SceneObject.Find("Crate")!.GetComponent<TestItem>()!.NumTag));
        }
    }

    /// <summary>
    /// Type 48 is handled by the host and 49 by clients. The host registers for 49 too, because it
    /// also has a client side.
    /// </summary>
    [Fact]
    public void Game_messages_go_to_their_handlers_and_traffic_is_counted_per_channel()
    {
        using var world = new NetWorld();
        world.StartHost("Play");
        var a = world.Join("a");
        Assert.True(world.StepUntil(() => a.Session.LocalPlayer is not null));
        var atHost = new List<(int From, string Text)>();
        var atClients = new List<string>();
        world.Host.Session.RegisterServerHandler(48, (c, r) => atHost.Add((c.Id, r.ReadString())));
        a.Session.RegisterClientHandler(49, (_, r) => atClients.Add("a:" + r.ReadString()));
        world.Host.Session.RegisterClientHandler(49, (_, r) => atClients.Add("host:" + r.ReadString()));

        a.Do(() => a.Session.SendToServer(48, w => w.WriteString("hello"), NetChannel.ReliableSecond));
        world.Host.Do(() => world.Host.Session.SendToServer(48, w => w.WriteString("me too")));
        world.Host.Do(() => world.Host.Session.SendToAll(49, w => w.WriteString("welcome")));
        world.Step(5);

        // The host's own message is handled first although it was sent second, as the client's has
        // to cross the network.
        Assert.Equal([(0, "me too"), (ConnectionOf(world, a).Id, "hello")], atHost);
        // Sorted, because the order in which the two peers receive the message does not matter
        // here.
        Assert.Equal(["a:welcome", "host:welcome"], atClients.Order(StringComparer.Ordinal));
        var toA = ConnectionOf(world, a).Stats;
        Assert.True(toA.Channel(NetChannel.ReliableSecond).MessagesIn >= 1);
        Assert.True(toA.Channel(NetChannel.Reliable).MessagesOut >= 3);
        Assert.True(toA.BytesOut > 0);
        // What the host counted as received from a must equal what a counted as sent, so both ends
        // have to measure traffic alike and nothing may be under way.
        Assert.Equal(toA.BytesIn, a.Session.ServerConnection!.Stats.BytesOut);
    }

    [Fact]
    public void A_client_asks_for_its_player_and_the_host_replaces_it()
    {
        using var world = new NetWorld();
        // Set before the host starts, so that a client becomes ready without being given a player.
        world.Host.Session.AutoCreatePlayer = false;
        world.StartHost("Play");
        var a = world.Join("a");
        Assert.True(world.StepUntil(() => a.Session.ServerConnection!.IsReady));
        // Time for an unwanted player to turn up before the check for null.
        world.Step(10);
        Assert.Null(a.Session.LocalPlayer);

        a.Do(() => a.Session.AddPlayer());
        Assert.True(world.StepUntil(() => a.Session.LocalPlayer is not null));
        var first = a.Session.LocalPlayer!.netId;
        // A second request while a player exists is refused with a warning.
        a.Do(() => a.Session.AddPlayer());
        world.Step(5);
        Assert.Contains(world.Host.Warnings, w => w.EndsWith("asked for a second player; refused.", StringComparison.Ordinal));

        var weapon = world.Host.Do(() =>
        {
            var obj = SceneObject.Clone(world.Host.WeaponTemplate);
            Assert.True(world.Host.Session.ReplacePlayerForConnection(ConnectionOf(world, a), obj));
            return obj.GetComponent<NetIdentity>()!;
        });
        // The local player may be missing for a moment during the exchange, so the id is read
        // null-safely.
        Assert.True(world.StepUntil(() => a.Session.LocalPlayer?.netId == weapon.netId));
        world.Step(5);

        Assert.True(a.Session.LocalPlayer!.HasAuthority);
        Assert.NotNull(a.Session.LocalPlayer.GetComponent<TestWeapon>());
        // The old player object must be gone from the client and not just lose its role.
        Assert.Null(a.Session.FindObject(first));
        Assert.Same(weapon, ConnectionOf(world, a).PlayerObject);
    }

    /// <summary>
    /// A missing port becomes 7777. An IPv6 address stands in brackets, which are removed and must
    /// be closed. The ports 0 and 70000 lie outside 1 to 65535, "port" is no number, and ":7777"
    /// has no host.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1", true, "127.0.0.1", 7777)]
    [InlineData("127.0.0.1:9000", true, "127.0.0.1", 9000)]
    [InlineData("[::1]:7001", true, "::1", 7001)]
    [InlineData("localhost", true, "localhost", 7777)]
    [InlineData("127.0.0.1:0", false, "", 0)]
    [InlineData("127.0.0.1:70000", false, "", 0)]
    [InlineData("host:port", false, "", 0)]
    [InlineData(":7777", false, "", 0)]
    [InlineData("[::1", false, "", 0)]
    [InlineData("", false, "", 0)]
    public void Join_addresses_are_read_as_address_and_optional_port(string text, bool ok, string host, int port)
    {
        Assert.Equal(ok, NetSession.TryParseAddress(text, out var h, out var p));
        // When the text is refused, only the false result matters and the out values are not
        // compared.
        if (ok)
        {
            Assert.Equal((host, port), (h, p));
        }
    }

    /// <summary>
    /// One client dials an address without a host; the other finds the host but has the wrong key.
    /// Each must get a different reason.
    /// </summary>
    [Theory]
    [InlineData("nowhere", NetSession.DefaultConnectionKey, "client-error Could not connect: ConnectionFailed: no host at \"nowhere\"")]
    [InlineData(NetWorld.Address, "wrong key", "client-error Could not connect: Rejected: wrong connection key")]
    public void A_client_that_cannot_connect_hears_why(string address, string key, string expected)
    {
        using var world = new NetWorld();
        world.StartHost("Play");
        var client = world.AddPeer("lost");
        // Starting succeeds in both cases, because the failure is known only after some frames and
        // then comes as an event.
        client.Do(() => Assert.True(client.Session.StartClient(world.Network.CreateClient(client.Context, address, key))));

        Assert.True(world.StepUntil(() => !client.Session.IsActive));

        Assert.Contains(expected, client.Session.Events);
        Assert.DoesNotContain("client-connect", client.Session.Events);
        // The refused client must leave no connection behind on the host.
        Assert.Single(world.Host.Session.Connections);
    }
}
