/*
 * Pins the order of component callbacks and the rules for activation, destruction and lookup.
 * Recorder components append "label.phase" entries to a shared list, which tests compare with the
 * expected sequence and clear between stages. Host.Step advances one 0.02 s frame, and destruction
 * requested earlier takes effect at its end. The lookup tests step once for that reason before
 * they search.
 */
namespace Korvane.Engine.Tests.Scene;

public class LifecycleTests
{
    /// <summary>
    /// Returns a Recorder whose list and label are set before its first callback. The object's own
    /// active flag is then restored, so an object under an inactive parent still records nothing.
    /// </summary>
    private static Recorder Make(string label, List<string> calls, SceneObject? on = null)
    {
        // Configure while inactive so that the creation call is recorded too.
        var o = on ?? new SceneObject(label);
        var wasActive = o.ActiveSelf;
        o.SetActive(false);
        var r = o.AddComponent<Recorder>();
        r.Calls = calls;
        r.Label = label;
        o.SetActive(wasActive);
        return r;
    }

    [Fact]
    public void A_frame_runs_the_phases_in_order_and_components_in_creation_order()
    {
        using var t = new TestContext();
        var calls = new List<string>();
        Make("a", calls);
        Make("b", calls);
        // Creation and enabling happen as soon as the object becomes active, one object at a time
        // and before any frame runs.
        Assert.Equal(["a.created", "a.enable", "b.created", "b.enable"], calls);
        calls.Clear();

        t.Host.Step(); // 0.02 s frame: exactly one physics step
        // Each phase finishes for all components before the next begins. Start comes ahead of the
        // first physics step, and the second frame below shows that it does not repeat.
        Assert.Equal(["a.start", "b.start", "a.step", "b.step", "a.update", "b.update", "a.late", "b.late"], calls);
        calls.Clear();

        t.Host.Step();
        Assert.Equal(["a.step", "b.step", "a.update", "b.update", "a.late", "b.late"], calls);
    }

    [Fact]
    public void An_inactive_object_is_created_when_it_first_becomes_active()
    {
        using var t = new TestContext();
        var calls = new List<string>();
        var parent = new SceneObject("parent");
        parent.SetActive(false);
        // The child's own flag is on, but the inactive parent keeps it inactive in the hierarchy.
        var child = new SceneObject("child", parent.Transform);
        Make("c", calls, child);
        Assert.Empty(calls);
        Assert.False(child.ActiveInHierarchy);

        parent.SetActive(true);
        Assert.Equal(["c.created", "c.enable"], calls);
        calls.Clear();
        parent.SetActive(false);
        parent.SetActive(true);
        // Switching off and on again gives disable and enable, without a second created call.
        Assert.Equal(["c.disable", "c.enable"], calls);
    }

    [Fact]
    public void Disabling_a_component_stops_its_updates_but_not_its_creation()
    {
        using var t = new TestContext();
        var calls = new List<string>();
        var r = Make("a", calls);
        // Gets start out of the way, so the sequence after re-enabling shows that it is not called
        // again.
        t.Host.Step();
        r.enabled = false;
        calls.Clear();
        t.Host.Step();
        Assert.Empty(calls);
        r.enabled = true;
        t.Host.Step();
        Assert.Equal(["a.enable", "a.step", "a.update", "a.late"], calls);
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame_children_included()
    {
        using var t = new TestContext();
        var calls = new List<string>();
        var root = Make("root", calls);
        // Parented to root, so destroying root has to take it along.
        var kid = Make("kid", calls, new SceneObject("kid", root.transform));
        t.Host.Step();
        calls.Clear();

        SceneObject.Destroy(root.sceneObject);
        // Destroy only marks the object. Code running later in the same frame can still use it.
        Assert.True(root.IsAlive);
        t.Host.Step();
        // The doomed objects go through one more full frame. Afterwards both are disabled before
        // either is destroyed, parent ahead of child each time.
        Assert.Equal(["root.step", "kid.step", "root.update", "kid.update", "root.late", "kid.late", "root.disable", "kid.disable", "root.destroy", "kid.destroy"], calls);
        Assert.False(SceneObject.Exists(root.sceneObject));
        Assert.False(SceneObject.Exists(kid));
        // Exists accepts null and answers false, so callers need no separate null check.
        Assert.False(SceneObject.Exists(null));
        Assert.Null(SceneObject.Find("kid"));
    }

    [Fact]
    public void Destroy_with_a_delay_waits_that_much_game_time()
    {
        using var t = new TestContext();
        var o = new SceneObject("temp");
        SceneObject.Destroy(o, 0.5f);
        // At 0.02 s a frame, 0.48 s is 24 frames and the next 0.04 s brings it to 26. The 0.5 s
        // delay ends between the two checks with a frame to spare on each side.
        t.Host.RunSeconds(0.48f);
        Assert.True(o.IsAlive);
        t.Host.RunSeconds(0.04f);
        Assert.False(o.IsAlive);
    }

    [Fact]
    public void A_component_added_during_update_starts_on_the_next_frame()
    {
        using var t = new TestContext();
        var calls = new List<string>();
        var spawner = new SceneObject("spawner").AddComponent<Spawner>();
        spawner.Calls = calls;
        t.Host.Step();
        // The component is created and enabled inside the spawner's update, but gets no start,
        // update or late call in that frame.
        Assert.Equal(["late.created", "late.enable"], calls);
        calls.Clear();
        t.Host.Step();
        // Start comes first on the next frame, so the component's own update does not run ahead of
        // it.
        Assert.Equal(["late.start", "late.step", "late.update", "late.late"], calls);
    }

    [Fact]
    public void Find_by_type_tag_and_name_sees_active_objects_unless_asked()
    {
        using var t = new TestContext();
        var a = new SceneObject("player") { Tag = "Player" };
        a.AddComponent<Recorder>().Label = "a";
        var b = new SceneObject("hidden");
        b.AddComponent<Recorder>().Label = "b";
        b.SetActive(false);
        Assert.Equal("a", SceneObject.FindFirst<Recorder>()!.Label);
        Assert.Single(SceneObject.FindAll<Recorder>());
        Assert.Equal(2, SceneObject.FindAll<Recorder>(includeInactive: true).Length);
        Assert.Same(a, SceneObject.FindWithTag("Player"));
        // Lookup by name skips inactive objects, just like the type search above.
        Assert.Null(SceneObject.Find("hidden"));
        Assert.Same(a, SceneObject.Find("player"));
        var child = new SceneObject("hand", a.Transform);
        // A slash in the name walks from parent to child.
        Assert.Same(child, SceneObject.Find("player/hand"));
        // Both searches begin with the object they are called on or near: the hand has no
        // Recorder, so the downward search finds the one on the player itself, and the upward one
        // reaches it from the child.
        Assert.NotNull(a.GetComponentInChildren<Recorder>());
        Assert.Same(a.GetComponent<Recorder>(), child.GetComponentInParent<Recorder>());
    }

    [Fact]
    public void Objects_found_by_tag_are_the_living_active_ones_in_creation_order_whenever_they_were_tagged()
    {
        using var t = new TestContext();
        var template = SceneObject.CreateTemplate("crate");
        // The template carries the tag but must not be found. Its clone inherits the tag and must
        // be.
        template.Tag = "Loot";
        var first = new SceneObject("first");
        var second = new SceneObject("second") { Tag = "Loot" };
        var clone = SceneObject.Clone(template);
        var gone = new SceneObject("gone") { Tag = "Loot" };
        var hidden = new SceneObject("hidden") { Tag = "Loot" };
        var moved = new SceneObject("moved") { Tag = "Loot" };
        var plain = new SceneObject("plain");
        hidden.SetActive(false);
        SceneObject.Destroy(gone);
        // Lets the requested destruction take effect, so gone is really dead before the searches.
        t.Host.Step();

        // Tagged after the others, yet found first; re-tagged away, no longer found under the old tag.
        first.Tag = "Loot";
        moved.Tag = "Player";

        // Order follows object creation and not the time of tagging: first was created before
        // second but tagged after it. The template, gone, hidden and moved are left out.
        Assert.Equal([first, second, clone], SceneObject.FindAllWithTag("Loot"));
        Assert.Same(first, SceneObject.FindWithTag("Loot"));
        Assert.Equal([moved], SceneObject.FindAllWithTag("Player"));
        Assert.Empty(SceneObject.FindAllWithTag("Nothing"));
        var untagged = SceneObject.FindAllWithTag(SceneObject.Untagged);
        // Contains is used instead of a full list, so the test does not depend on which other
        // untagged objects exist.
        Assert.Contains(plain, untagged);
        Assert.DoesNotContain(second, untagged);
    }

    [Fact]
    public void Components_found_by_type_come_in_creation_order_of_their_objects_whenever_they_were_added()
    {
        using var t = new TestContext();
        var template = SceneObject.CreateTemplate("template");
        template.AddComponent<Marker>();
        var old = new SceneObject("old");
        var young = new SceneObject("young");
        young.AddComponent<Marker>();
        // The older object gets its markers after the younger one has its own, which separates
        // object creation order from the order in which components were added.
        var marked = old.AddComponent<MarkerChild>();
        var second = old.AddComponent<Marker>();
        var clone = SceneObject.Clone(template).GetComponent<Marker>()!;
        var hidden = new SceneObject("hidden").AddComponent<Marker>();
        hidden.sceneObject.SetActive(false);
        var gone = new SceneObject("gone").AddComponent<Marker>();
        // This destroys one component and leaves young alive, so young's first marker must still
        // be found.
        var removed = young.AddComponent<MarkerChild>();
        SceneObject.Destroy(gone.sceneObject);
        SceneObject.Destroy(removed);
        t.Host.Step();

        // Added to the old object after the young one had its own, yet found first, with the derived type.
        Assert.Equal([marked, second, young.GetComponent<Marker>()!, clone], SceneObject.FindAll<Marker>());
        // FindFirst must agree with the first entry of FindAll. Both accept a derived type for
        // Marker.
        Assert.Same(marked, SceneObject.FindFirst<Marker>());
        // Including inactive objects adds hidden, but neither the template nor anything destroyed.
        Assert.Equal([marked, second, young.GetComponent<Marker>()!, clone, hidden], SceneObject.FindAll<Marker>(includeInactive: true));
        // An interface works as the search type. The removed MarkerChild also implements it and no
        // longer shows up.
        Assert.Equal([marked], SceneObject.FindAll<IMarked>());
        Assert.Empty(SceneObject.FindAll<Recorder>());
    }

    private interface IMarked;

    private class Marker : Component;

    private sealed class MarkerChild : Marker, IMarked;

    /// <summary>
    /// Creates one recorded object from inside OnUpdate, to show what a component gets when it is
    /// born in the middle of a frame.
    /// </summary>
    private sealed class Spawner : Component
    {
        public List<string>? Calls;
        /// <summary>
        /// Without this guard another object would appear on each frame and add its calls to the
        /// second frame's list.
        /// </summary>
        private bool done;

        protected internal override void OnUpdate()
        {
            if (done)
            {
                return;
            }

            done = true;
            var o = new SceneObject("late");
            // Inactive while it is configured, so that Calls and Label are set before the created
            // call. Activating it below then logs created and enable at once, still inside this
            // update.
            o.SetActive(false);
            var r = o.AddComponent<Recorder>();
            r.Calls = Calls;
            r.Label = "late";
            o.SetActive(true);
        }
    }
}
