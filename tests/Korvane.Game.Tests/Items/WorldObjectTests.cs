/*
 * Checks scene objects that react to a character or replace themselves, using a single offline
 * inventory and no network. Effects that belong to an update show only after f.Step, while the
 * link answers at once.
 */
namespace Korvane.Game.Tests.Items;

public class WorldObjectTests
{
    [Fact]
    public void A_trigger_lets_its_user_go_when_it_walks_away_and_a_link_opens_only_where_it_was_taken()
    {
        using var f = new OfflineInventory();
        var trigger = new SceneObject("Door").AddComponent<ObjectTrigger>();
        trigger.Pickup(f.Character);
        f.Step();
        Assert.Same(f.Character, trigger.characterTemp);
        // Nothing tells the trigger to let go: the character is moved 2.5 units off and the next
        // step must notice the distance.
        f.Character.transform.Position = new Vector3(0, 0, 2.5f);
        f.Step();
        Assert.Null(trigger.characterTemp);

        var page = new SceneObject("Flyer").AddComponent<LinkActive>();
        page.Link = "https://example.org/korvane";
        // Pickup with a character must open nothing; only PickupLocal opens the page, and exactly
        // once.
        page.Pickup(f.Character);
        Assert.Empty(WebBrowser.Opened);
        page.PickupLocal();
        Assert.Equal(["https://example.org/korvane"], WebBrowser.Opened);
    }

    [Fact]
    public void A_placeholder_puts_its_object_in_its_place_with_both_ids_and_goes()
    {
        using var f = new OfflineInventory();
        var template = SceneObject.CreateTemplate("Piece");
        template.AddComponent<IdReceiver>();
        var placeholder = new SceneObject("Placeholder").AddComponent<ObjectSpawn>();
        placeholder.transform.Position = new Vector3(4, 0, 2);
        placeholder.Item = template;
        placeholder.ItemID = "KV37";
        placeholder.GenItemUID();
        // The id is kept in a local because the placeholder is destroyed during the steps that
        // follow.
        var uid = placeholder.ItemUID;
        f.Step(2);

        Assert.False(SceneObject.Exists(placeholder));
        // Single throws on none or several, so this also proves that one piece was made and that
        // the template itself is not found as a scene object.
        var made = SceneObject.FindAll<IdReceiver>().Single();
        Assert.Equal((new Vector3(4, 0, 2), "KV37", uid), (made.transform.Position, made.Id, made.Uid));
        Assert.Matches("^[0-9A-F]+-[0-9A-F]+-[0-9A-F]+$", uid);
    }

    /// <summary>What a placed piece does with the ids it is sent.</summary>
    private sealed class IdReceiver : Component
    {
        public string Id = string.Empty;

        public string Uid = string.Empty;

        public void SetItemID(string id) => Id = id;

        public void SetItemUID(string uid) => Uid = uid;
    }
}
