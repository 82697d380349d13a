/*
 * Follows an animal's death from the host to the clients: the host spawns the animal through the
 * network, kills it with one blow, and the world is stepped until each peer holds the dropped
 * meat. Code for a given peer runs inside that peer's Do.
 */
using Korvane.Game.Tests.Items;

namespace Korvane.Game.Tests.AI;

public class LootTests
{
    [Theory]
    [InlineData(AITemplates.DeerName, "RawMeat", 3)]
    [InlineData(AITemplates.WolfName, "RawMeat", 1)]
    public void An_animal_the_host_kills_leaves_its_meat_that_every_peer_sees(string template, string key, int count)
    {
        using var w = new ItemWorld("Ann");
        var item = w.Host.Do(() => ItemCatalogue.Item(key).ItemName);
        w.Host.Do(() => Korvane.gameManager!.IsBattleStart = true);
        var set = w.Host.Do(() => AITemplates.Get().All.Single(t => t.Name == template));
        var at = w.Host.Do(() => ItemWorld.Me(w.Host).transform.Position + new Vector3(30, 0.05f, 30));
        var animal = w.Host.Do(() => Korvane.gameNetwork!.RequestSpawnObject(set, at, Quaternion.Identity)!.GetComponent<AnimalCharacter>()!);
        w.World.StepSeconds(1f);
        // The position is read in the same call as the blow, so the drop is measured from where
        // the animal died.
        var fell = w.Host.Do(() =>
        {
            animal.ApplyDamage(255, Vector3.UnitX, -1, 0);
            return animal.transform.Position;
        });
        Assert.True(w.World.StepUntil(() => w.World.Peers.All(p => ItemWorld.WorldItems(p).Any(i => i.ItemName == item)), 4f));
        // Single also fails on a second pile: three pieces of deer meat must arrive as one item
        // with quantity 3.
        var meat = ItemWorld.WorldItems(w.Clients[0]).Single(i => i.ItemName == item);
        Assert.Equal(count, w.Clients[0].Do(() => meat.Quantity));
        Assert.InRange(w.Host.Do(() => Vector3.Distance(ItemWorld.WorldItems(w.Host).Single(i => i.ItemName == item).transform.Position, fell)), 0, 2f);
    }
}
