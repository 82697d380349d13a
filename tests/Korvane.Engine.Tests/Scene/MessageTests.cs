/*
 * Checks how a message sent by method name travels: to the components of one object, up through
 * its parents, and down through its children. Each test builds objects inside a TestContext, sends
 * names as strings, and then reads what the private components recorded. Hit keeps the calls in
 * order with their arguments, while Other only counts, so the tests can tell both who was reached
 * and how often.
 */
namespace Korvane.Engine.Tests.Scene;

public class MessageTests
{
    private sealed class Hit : Component
    {
        public List<string> Got = [];

        public void OnHit(string what) => Got.Add("hit:" + what);

        public void Respawn() => Got.Add("respawn");

        /// <summary>
        /// Being private, this method shows that the lookup by name also finds non-public methods.
        /// </summary>
        private void Secret(int n) => Got.Add("secret:" + n);

        public void Count() => Secret(0);
    }

    private sealed class Other : Component
    {
        public int Respawns;

        public void Respawn() => Respawns++;
    }

    [Fact]
    public void A_message_reaches_every_component_of_the_object_that_has_the_method()
    {
        using var t = new TestContext();
        var o = new SceneObject("o");
        var hit = o.AddComponent<Hit>();
        var other = o.AddComponent<Other>();
        o.SendMessage("Respawn");
        o.SendMessage("OnHit", "head");
        o.SendMessage("Secret", 5);
        Assert.Equal(["respawn", "hit:head", "secret:5"], hit.Got);
        Assert.Equal(1, other.Respawns);
        Assert.DoesNotContain(t.Log, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void Upwards_walks_the_parents_and_broadcast_walks_the_children()
    {
        using var t = new TestContext();
        var root = new SceneObject("root");
        var mid = new SceneObject("mid", root.Transform);
        var leaf = new SceneObject("leaf", mid.Transform);
        var r = root.AddComponent<Other>();
        var m = mid.AddComponent<Other>();
        var l = leaf.AddComponent<Other>();
        leaf.SendMessageUpwards("Respawn");
        Assert.Equal((1, 1, 1), (r.Respawns, m.Respawns, l.Respawns));
        // Starting at mid, the broadcast adds one to mid and leaf but leaves root at 1, so it
        // includes the sender and never climbs.
        mid.BroadcastMessage("Respawn");
        Assert.Equal((1, 2, 2), (r.Respawns, m.Respawns, l.Respawns));
    }

    [Fact]
    public void A_required_receiver_that_is_missing_is_an_error_and_inactive_objects_hear_nothing()
    {
        using var t = new TestContext();
        var o = new SceneObject("o");
        var other = o.AddComponent<Other>();
        o.SendMessage("Nobody");
        Assert.DoesNotContain(t.Log, e => e.Level == LogLevel.Error);
        // Without requireReceiver the same unknown name passes silently; with it, an error entry
        // is logged.
        o.SendMessage("Nobody", requireReceiver: true);
        Assert.Contains(t.Log, e => e.Level == LogLevel.Error && e.Text == "SendMessage Nobody has no receiver!");
        o.SetActive(false);
        o.SendMessage("Respawn");
        Assert.Equal(0, other.Respawns);
    }
}
