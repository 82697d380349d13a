/*
 * Tests which networked objects a host sends to a client when relevance rules are set, and how
 * often. Set builds the whole scene: a host with the rules, one client and one item per given
 * distance. The view point is fixed at the origin, so an item's X is its distance. The tests then
 * look for each item among the client's objects by net id, or move and change it on the host and
 * look again.
 */
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Engine.Tests.Net;

public class NetRelevanceTests
{
    /// <summary>
    /// Builds a new rule set at each use. Up to 10 units an item is updated at the full rate, up to
    /// 50 at a fifth of it, and beyond that it is not sent.
    /// </summary>
    private static NetRelevance Near => new()
    {
        Range = 50,
        FullRateRange = 10,
        FarRateDivisor = 5,
        ViewPoint = static _ => Vector3.Zero,
    };

    /// <summary>The host in "Play" with one ready client, and an item at each distance along X (flagged ones culled by distance).</summary>
    private static (NetWorld World, NetWorld.Peer Client, TestItem[] Items) Set(bool relevance, float[] distances, bool flagged = true, NetRelevance? rules = null)
    {
        var world = new NetWorld();
        world.Host.Session.Relevance = relevance ? rules ?? Near : null;
        world.StartHost("Play");
        var client = world.Join("a");
        Assert.True(world.StepUntil(() => client.Session.LocalPlayer is not null));
        // The query is lazy, so ToArray must run inside Do; otherwise the items would be cloned
        // and spawned outside the host's context.
        var items = world.Host.Do(() => distances.Select(d =>
        {
            var obj = SceneObject.Clone(world.Host.ItemTemplate, new Vector3(d, 0, 0), Quaternion.Identity);
            // The flag and the quantity are set before the spawn, so they already hold when the
            // host first decides who gets the object. The quantity repeats the distance, which
            // lets a test recognise the item.
            obj.GetComponent<NetIdentity>()!.RelevantByDistance = flagged;
            obj.GetComponent<TestItem>()!.Quantity = (int)d;
            return world.Host.Session.NetSpawn(obj)!.GetComponent<TestItem>()!;
        }).ToArray());
        world.Step(30);
        return (world, client, items);
    }

    /// <summary>
    /// With the rules on, the item at 100 is out of range and missing. It is there when relevance
    /// is off, and also when its own flag exempts it from the distance check.
    /// </summary>
    [Theory]
    [InlineData(false, true, new[] { true, true, true })]
    [InlineData(true, true, new[] { true, true, false })]
    [InlineData(true, false, new[] { true, true, true })]
    public void Each_client_gets_the_objects_in_range_with_relevance_on_and_every_object_without_it(bool relevance, bool flagged, bool[] seen)
    {
        var (world, client, items) = Set(relevance, [5, 30, 100], flagged);
        using (world)
        {
            Assert.Equal(seen, items.Select(i => client.Find<TestItem>(i.netId) is not null));
            Assert.All(items.Where(i => client.Find<TestItem>(i.netId) is not null), i => Assert.Equal(i.Quantity, client.Find<TestItem>(i.netId)!.Quantity));
            // Scene objects are never culled: the crate is there either way.
            Assert.NotNull(client.Do(() => SceneObject.Find("Crate")));
        }
    }

    [Fact]
    public void An_object_coming_into_range_arrives_with_its_full_state_at_once_and_leaving_it_goes()
    {
        var (world, client, items) = Set(true, [100]);
        using (world)
        {
            var item = items[0];
            // Changes made while the client has no copy. They must not be lost, because the state
            // sent on arrival has to contain them.
            world.Host.Do(() =>
            {
                item.Quantity = 77;
                item.NumTag = 9;
            });
            world.Step(10);
            Assert.Null(client.Find<TestItem>(item.netId));

            world.Host.Do(() => item.transform.Position = new Vector3(3, 0, 0));
            // Range is looked at once per check interval, so the change may take one interval,
            // counted at 60 frames a second, plus a few frames to travel.
            Assert.True(world.StepUntil(() => client.Find<TestItem>(item.netId) is not null, (int)(Near.CheckInterval * 60) + 5));
            Assert.Equal((77, 9), (client.Find<TestItem>(item.netId)!.Quantity, client.Find<TestItem>(item.netId)!.NumTag));

            world.Host.Do(() => item.transform.Position = new Vector3(80, 0, 0));
            Assert.True(world.StepUntil(() => client.Find<TestItem>(item.netId) is null, (int)(Near.CheckInterval * 60) + 5));
            // Leaving the range removes only the client's copy; the host keeps the object.
            Assert.NotNull(world.Host.Session.FindObject(item.netId));
        }
    }

    [Fact]
    public void A_far_object_is_updated_less_often_than_a_near_one_and_ends_with_the_same_state()
    {
        // 5 lies within the full rate range and 45 between it and the outer range, so both are
        // sent but at different rates.
        var (world, client, items) = Set(true, [5, 45]);
        using (world)
        {
            for (var i = 0; i < 120; i++)
            {
                world.Host.Do(() =>
                {
                    foreach (var item in items)
                    {
                        item.NumTag++;
                    }
                });
                world.Step();
            }

            // A far item gets its last change late, so the totals are compared only after a pause.
            world.Step(90);
            var (near, far) = (client.Find<TestItem>(items[0].netId)!, client.Find<TestItem>(items[1].netId)!);
            Assert.Equal(items.Select(i => i.NumTag), new[] { near.NumTag, far.NumTag });
            // Each update that arrives runs the hook once, so the lists count updates. The bound
            // is a third and not the nominal fifth, which leaves room for timing: 13 far updates
            // pass against 40 near ones.
            Assert.True(far.NumTagChanges.Count * 3 <= near.NumTagChanges.Count, $"near {near.NumTagChanges.Count} updates, far {far.NumTagChanges.Count}");
        }
    }

    [Fact]
    public void An_object_that_matters_to_a_client_everywhere_reaches_it_beyond_the_range()
    {
        // The rule matches on quantity, which Set fills from the distance before spawning. Both
        // items are beyond 50, but only the one at 300 is let through.
        var rules = new NetRelevance { Range = 50, FullRateRange = 10, ViewPoint = static _ => Vector3.Zero, AlwaysFor = static (_, o) => o.GetComponent<TestItem>()!.Quantity == 300 };
        var (world, client, items) = Set(true, [300, 400], rules: rules);
        using (world)
        {
            Assert.Equal([true, false], items.Select(i => client.Find<TestItem>(i.netId) is not null));
        }
    }
}
