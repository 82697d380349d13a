/*
 * Plays one long session over an in-memory network in which the host's outgoing transport is
 * wrapped so that packets to chosen connections are damaged. The honest client joins first and its
 * connection id is not put among the targets, while victims are joined, targeted and replaced as
 * they leave. Meanwhile the host spawns, destroys and changes items at random. At the end the
 * honest client's copies are compared with the host's own items. Fixed seeds drive both the damage
 * and the game actions.
 */
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Engine.Tests.Net;

/// <summary>What a client does with a host that sends it spoiled traffic: it leaves, never throws, and nobody else is touched.</summary>
public class HostileHostTests
{
    [Fact]
    public void A_client_fed_spoiled_traffic_leaves_without_throwing_and_an_untouched_client_keeps_the_true_state()
    {
        using var world = new NetWorld();
        // The wrapper has to be made before the host starts, because StartHost takes it as its
        // transport. No connection is targeted yet.
        var tamper = new TamperingTransport(world.Network.CreateServer(world.Host.Context, NetWorld.Address, NetSession.DefaultConnectionKey), seed: 5, chance: 0.05);
        world.Host.Do(() =>
        {
            world.Host.Context.Scenes.LoadNow("Play");
            Assert.True(world.Host.Session.StartHost(tamper));
        });
        var honest = world.Join("honest");
        Assert.True(world.StepUntil(() => honest.Session.LocalPlayer is not null));

        var items = new List<TestItem>();
        var left = 0;
        var random = new Random(9);
        NetWorld.Peer? victim = null;
        for (var frame = 0; frame < 3000; frame++)
        {
            // A victim that has left is replaced in the same frame, so there is nearly always
            // someone to spoil traffic for. The first victim replaces nobody and is not counted as
            // a leaver.
            if (victim is null || !victim.Session.IsActive)
            {
                left += victim is null ? 0 : 1;
                var name = $"victim{frame}";
                victim = world.Join(name);
                // The id exists only once the host has accepted the connection, so the target can
                // be added no earlier than this.
                Assert.True(world.StepUntil(() => world.Host.Session.Connections.Any(c => c.Address == $"memory:{name}"), 30));
                tamper.Targets.Add(world.Host.Session.Connections.Single(c => c.Address == $"memory:{name}").Id);
            }

            world.Host.Do(() =>
            {
                // Rolls 3 to 5 change fields, and so do rolls 0 to 2 when their guard fails: a
                // roll of 0 with 20 items falls to the default.
                switch (random.Next(6))
                {
                    case 0 when items.Count < 20:
                        var obj = SceneObject.Clone(world.Host.ItemTemplate, new Vector3(random.Next(50), 0, 0), Quaternion.Identity);
                        items.Add(world.Host.Session.NetSpawn(obj)!.GetComponent<TestItem>()!);
                        break;
                    case 1 when items.Count > 0:
                        var gone = items[random.Next(items.Count)];
                        items.Remove(gone);
                        world.Host.Session.NetDestroy(gone.sceneObject);
                        break;
                    case 2 when items.Count > 0:
                        items[random.Next(items.Count)].Flash(new string('x', random.Next(40)));
                        break;
                    default:
                        foreach (var item in items)
                        {
                            item.Quantity = random.Next(1000);
                            item.NumTag = random.Next(-5, 5);
                        }

                        break;
                }
            });
            world.Step();
        }

        // Without these lower bounds the test could pass on a run in which hardly anything was
        // damaged.
        Assert.True(tamper.Spoiled > 50, $"only {tamper.Spoiled} packets were spoiled");
        Assert.True(left > 5, $"the spoiled clients left only {left} times");
        Assert.Contains(world.Clients.SelectMany(c => c.Warnings), w => w.StartsWith("Dropped a bad message from the host and left", StringComparison.Ordinal));
        // Lets the last changes reach the honest client before the comparison.
        world.Step(90);
        Assert.True(honest.Session.IsConnected);
        foreach (var item in items)
        {
            var seen = honest.Find<TestItem>(item.netId);
            Assert.NotNull(seen);
            Assert.Equal((item.Quantity, item.NumTag), (seen!.Quantity, seen.NumTag));
        }

        // The loop above finds missing items; this count finds leftovers, such as an item the host
        // destroyed but the client kept. Movers and objects with a scene id are left out.
        Assert.Equal(items.Count, honest.Session.Objects.Count(o => o.GetComponent<TestItem>() is not null && o.GetComponent<TestMover>() is null && o.SceneId == 0));
    }
}
