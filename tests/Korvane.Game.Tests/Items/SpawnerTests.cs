/*
 * Checks the components that put items into the world on the host: ItemSpawner, ItemDropAfterDead
 * and ObjectsSpawner. Each session test opens an ItemWorld, creates the component inside Host.Do,
 * steps the world and then reads the component's own list or the items a client sees. The helper
 * Spawner builds an ItemSpawner at an offset from the host's character, and Made lists what such a
 * spawner has in the scene. Timing counts in these tests, since the steps between assertions are
 * chosen around each spawner's period.
 */
using Korvane.Game.Tests.Session;

namespace Korvane.Game.Tests.Items;

public class SpawnerTests
{
    /// <summary>A spawner made on the host beside the host's own player (or far from it), filled from two items.</summary>
    private static ItemSpawner Spawner(ItemWorld w, Vector3 offset, Action<ItemSpawner> setup)
    {
        return w.Host.Do(() =>
        {
            var o = new SceneObject("Spawner");
            // The spawner hangs 2 metres above the player's height, while the items are later
            // expected between 0.05 and 0.2, so they have to be brought down to the ground.
            o.Transform.Position = ItemWorld.Me(w.Host).transform.Position + offset + new Vector3(0, 2, 0);
            o.Transform.LocalScale = new Vector3(6, 1, 6);
            var s = o.AddComponent<ItemSpawner>();
            s.Item = [ItemCatalogue.Item("Water"), ItemCatalogue.Item("Rope")];
            s.SpawnOnStart = false;
            s.Seed = 42;
            // Runs last, so the values a test sets win over the defaults above.
            setup(s);
            return s;
        });
    }

    /// <summary>
    /// Entries whose object has been destroyed are filtered out before their component is read. The
    /// result holds name and position as tuples, which compare by value, so the output of two
    /// spawners can be compared directly.
    /// </summary>
    private static (string Name, Vector3 At)[] Made(SessionWorld.Peer host, ItemSpawner s) =>
        host.Do(() => s.itemList.Where(SceneObject.Exists).Select(o => (o.GetComponent<ItemData>()!.ItemName, o.Transform.Position)).ToArray());

    [Fact]
    public void A_one_burst_spawner_fills_once_when_a_player_first_comes_near_and_the_same_seed_gives_the_same_loot()
    {
        using var w = new ItemWorld("Ann");
        var far = Spawner(w, new Vector3(40, 0, 0), _ => { });
        var near = Spawner(w, new Vector3(3, 0, 0), _ => { });
        // The twin has the same place, seed and item list as the near spawner, so names and
        // positions must match exactly. A random draw that did not come from the seed would break
        // this.
        var twin = Spawner(w, new Vector3(3, 0, 0), _ => { });
        w.World.StepSeconds(1f);
        Assert.Empty(Made(w.Host, far));
        var first = Made(w.Host, near);
        Assert.InRange(first.Length, 1, 3);
        Assert.Equal(first, Made(w.Host, twin));
        Assert.All(first, m => Assert.InRange(m.At.Y, 0.05f, 0.2f));

        // Picked up, it stays spent for the rest of the scene; every client saw the items.
        Assert.True(w.World.StepUntil(() => ItemWorld.WorldItems(w.Clients[0]).Length == first.Length * 2));
        w.Host.Do(() => near.itemList.ForEach(o => SceneObject.Destroy(o)));
        w.World.StepSeconds(3f);
        Assert.Empty(Made(w.Host, near));
        Assert.True(near.alreadySpawned);
    }

    [Fact]
    public void A_bot_beside_a_spawner_does_not_wake_it_and_its_player_does()
    {
        using var w = new ItemWorld("Ann");
        var s = Spawner(w, new Vector3(40, 0, 0), _ => { });
        w.Host.Do(() =>
        {
            // A bot carries the players' tag but no player's number.
            var bot = SceneObject.Clone(CharacterTemplates.Human(), s.transform.Position - new Vector3(0, 2, 0), Quaternion.Identity);
            bot.Tag = CharacterTemplates.PlayerTag;
        });
        w.World.StepSeconds(1f);
        Assert.Empty(Made(w.Host, s));

        w.Host.Do(() => ItemWorld.Me(w.Host).transform.Position = s.transform.Position - new Vector3(1, 2, 0));
        w.World.StepSeconds(1f);
        Assert.NotEmpty(Made(w.Host, s));
    }

    /// <summary>
    /// No player is near at 30 metres, so the single item comes from SpawnOnStart alone. Scale is
    /// the width of the area; at 1 there is no sideways spread, which is why X and Z are compared
    /// for exact equality.
    /// </summary>
    [Fact]
    public void A_spawner_on_start_has_one_item_at_once_and_one_a_metre_wide_puts_it_at_its_own_x_and_z()
    {
        using var w = new ItemWorld("Ann");
        var s = Spawner(w, new Vector3(30, 0, 0), s =>
        {
            s.SpawnOnStart = true;
            s.transform.LocalScale = Vector3.One;
        });
        w.World.Step(2);
        var made = Made(w.Host, s);
        var at = w.Host.Do(() => s.transform.Position);
        Assert.Single(made);
        Assert.Equal((at.X, at.Z), (made[0].At.X, made[0].At.Z));
    }

    [Fact]
    public void A_refilling_spawner_waits_its_period_after_the_count_first_drops()
    {
        using var w = new ItemWorld("Ann");
        var s = Spawner(w, new Vector3(2, 0, 0), s =>
        {
            s.SpawnJustOnce = false;
            s.ItemMax = 3;
            s.timeSpawn = 2f;
        });
        Assert.True(w.World.StepUntil(() => Made(w.Host, s).Length == 3, 12f));
        // Waits longer than the 2 second period to show that a full spawner stops at ItemMax.
        w.World.StepSeconds(3f);
        Assert.Equal(3, Made(w.Host, s).Length);

        w.Host.Do(() => s.itemList.ForEach(o => SceneObject.Destroy(o)));
        // After 1.5 seconds the 2 second period is still running and nothing is there. One second
        // later, at 2.5, exactly one item is back: the wait starts when the count drops, and the
        // refill comes one at a time.
        w.World.StepSeconds(1.5f);
        Assert.Empty(Made(w.Host, s));
        w.World.StepSeconds(1f);
        Assert.Single(Made(w.Host, s));
    }

    /// <summary>
    /// A high draw drops, and the rate moves the edge: at 0.5 a draw of 49 gives nothing and 50
    /// drops. A rate of 0 is not a full stop, since 99 still drops, and at 1 even a draw of 0 does.
    /// </summary>
    [Theory]
    [InlineData(1f, 0, true)]
    [InlineData(0f, 98, false)]
    [InlineData(0f, 99, true)]
    [InlineData(0.5f, 49, false)]
    [InlineData(0.5f, 50, true)]
    public void The_loot_of_the_dead_drops_by_its_rate(float rate, int draw, bool drops) =>
        Assert.Equal(drops, ItemDropAfterDead.Drops(rate, draw));

    /// <summary>
    /// An empty count list is filled up to one entry and gives a quantity of 1. An explicit 0 is
    /// kept: the item still appears, with quantity 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { 2 }, 2)]
    [InlineData(new int[0], 1)]
    [InlineData(new[] { 0 }, 0)]
    public void The_loot_of_the_dead_falls_near_it_with_its_count(int[] counts, int quantity)
    {
        using var w = new ItemWorld("Ann");
        var loot = w.Host.Do(() =>
        {
            var o = new SceneObject("Carcass");
            o.Transform.Position = new Vector3(0, 1, 20);
            var d = o.AddComponent<ItemDropAfterDead>();
            d.Item = [ItemCatalogue.Item("RawMeat")];
            d.DropNum = counts;
            return d;
        });
        w.World.Step();
        // Holds only after the step above, which gives the component a frame to match its counts
        // to its items.
        Assert.Equal(Math.Max(counts.Length, 1), loot.DropNum.Length);
        w.Host.Do(loot.DropItem);
        Assert.True(w.World.StepUntil(() => ItemWorld.WorldItems(w.Clients[0]).Any(i => i.ItemName == "Raw meat" && i.Quantity == quantity)));
        var at = ItemWorld.WorldItems(w.Clients[0])[0].transform.Position;
        // The carcass stood at (0, 1, 20), and the loot has to share its X and Z.
        Assert.Equal((0f, 20f), (at.X, at.Z));
    }

    [Fact]
    public void An_object_spawner_keeps_its_count_and_fills_a_freed_place_once_its_period_has_passed()
    {
        using var w = new ItemWorld("Ann");
        var spawner = w.Host.Do(() =>
        {
            var o = new SceneObject("Resources");
            o.Transform.Position = new Vector3(0, 3, 15);
            o.Transform.LocalScale = new Vector3(8, 1, 8);
            var s = o.AddComponent<ObjectsSpawner>();
            s.Obj = [ItemCatalogue.Item("Stone").sceneObject];
            s.ObjMax = 2;
            s.timeSpawn = 1f;
            s.Seed = 7;
            return s;
        });
        w.World.Step(2);
        // The first object is there within two frames, without waiting for the 1 second period.
        // The second follows by the time 2.5 seconds have passed.
        Assert.Single(w.Host.Do(() => spawner.itemList));
        w.World.StepSeconds(2.5f);
        Assert.Equal(2, w.Host.Do(() => spawner.itemList.Count(SceneObject.Exists)));
        Assert.True(w.World.StepUntil(() => ItemWorld.WorldItems(w.Clients[0]).Length == 2));
        Assert.All(ItemWorld.WorldItems(w.Clients[0]), i => Assert.InRange(i.transform.Position.Y, 0.05f, 0.2f));

        // Full, its timer is not renewed: a freed place is filled on the next frame.
        w.World.StepSeconds(2f);
        w.Host.Do(() => SceneObject.Destroy(spawner.itemList[0]));
        w.World.Step(3);
        Assert.Equal(2, w.Host.Do(() => spawner.itemList.Count(SceneObject.Exists)));
    }
}
