/*
 * Checks what cloning a template copies, remaps, shares or leaves alone. MakeTemplate builds a
 * two-object template whose Weapon holds one field for each kind of reference, and the tests clone
 * it and compare both sides. They also cover the timing of OnCreated, later edits to the template,
 * and cloning from a component. A TestContext has to exist before MakeTemplate is called, since it
 * creates scene objects.
 */
using System.Numerics;

namespace Korvane.Engine.Tests.Scene;

public class CloneTests
{
    /// <summary>
    /// The attribute makes a clone receive its own copy of this object and of the list inside it.
    /// Compare Shared below, a plain object that both sides keep pointing at.
    /// </summary>
    [Serialized]
    public sealed class Stats
    {
        public int Health = 100;
        public List<string> Tags = [];
    }

    public sealed class Weapon : Component
    {
        public int Ammo = 30;
        public Transform? Muzzle;
        /// <summary>
        /// Set to an object that is not under the template, so the clone must keep the same
        /// reference.
        /// </summary>
        public SceneObject? Outside;
        public Weapon? Self;
        public Transform[] Points = [];
        public List<SceneObject> Spares = [];
        public Stats Stats = new();
        public object Shared = new();

        /// <summary>
        /// Opts a private field into copying. The one after it lacks the attribute and keeps its
        /// initial value in the clone.
        /// </summary>
        [Serialized]
        private string secret = "none";

        private int notCopied = 1;

        /// <summary>
        /// Stays 0 on a template, so a value of 1 on a clone means OnCreated ran exactly once
        /// there.
        /// </summary>
        public int CreatedCount;

        public string Secret
        {
            get => secret;
            set => secret = value;
        }

        public int NotCopied
        {
            get => notCopied;
            set => notCopied = value;
        }

        protected internal override void OnCreated() => CreatedCount++;
    }

    /// <summary>
    /// Sets values that differ from the field initialisers, such as 7 against 30 and 42 against
    /// 100, so a copied value cannot be mistaken for a default. The muzzle is a child of the
    /// template, which makes references to it inside ones.
    /// </summary>
    private static (SceneObject Template, Weapon Weapon, SceneObject Muzzle) MakeTemplate()
    {
        var template = SceneObject.CreateTemplate("rifle");
        template.Tag = "Weapon";
        template.Layer = 9;
        var muzzle = new SceneObject("muzzle", template.Transform);
        muzzle.Transform.LocalPosition = new Vector3(0, 0, 1);
        var w = template.AddComponent<Weapon>();
        w.Ammo = 7;
        w.Muzzle = muzzle.Transform;
        w.Self = w;
        w.Points = [muzzle.Transform, template.Transform];
        w.Stats.Health = 42;
        w.Stats.Tags.Add("rare");
        w.Secret = "kept";
        w.NotCopied = 99;
        return (template, w, muzzle);
    }

    [Fact]
    public void A_template_runs_nothing_and_is_not_found()
    {
        using var t = new TestContext();
        var (template, w, _) = MakeTemplate();
        // The frame gives callbacks a chance to run before their absence is checked.
        t.Host.Step();
        Assert.Equal(0, w.CreatedCount);
        // Even a search that includes inactive objects skips templates.
        Assert.Null(SceneObject.FindFirst<Weapon>(includeInactive: true));
        Assert.True(template.IsTemplate);
        Assert.Null(template.Scene);
    }

    [Fact]
    public void Clone_copies_values_remaps_inside_references_and_shares_outside_ones()
    {
        using var t = new TestContext();
        var (template, w, muzzle) = MakeTemplate();
        var outside = new SceneObject("world");
        w.Outside = outside;

        var copy = SceneObject.Clone(template, new Vector3(10, 0, 0), Quaternion.Identity);
        var c = copy.GetComponent<Weapon>()!;

        Assert.False(copy.IsTemplate);
        Assert.Equal(("Weapon", 9), (copy.Tag, copy.Layer));
        // OnCreated has already run when Clone returns, with no frame stepped.
        Assert.Equal(1, c.CreatedCount);
        Assert.Equal(7, c.Ammo);
        Assert.Equal("kept", c.Secret);
        Assert.Equal(1, c.NotCopied); // a private field keeps the copy's own initial value
        Assert.Same(c, c.Self);
        Assert.NotSame(muzzle.Transform, c.Muzzle);
        Assert.Same(copy.Transform.GetChild(0), c.Muzzle);
        // The muzzle's local offset of (0, 0, 1) is added to the clone's position of (10, 0, 0),
        // so the reference leads to a child that moved with the copy.
        Assert.Equal(new Vector3(10, 0, 1), c.Muzzle!.Position);
        Assert.Same(outside, c.Outside);
        Assert.Same(w.Shared, c.Shared);
        Assert.NotSame(w.Points, c.Points);
        // The array is new and its elements are remapped one by one: the child and the root each
        // become their counterpart in the copy.
        Assert.Equal([c.Muzzle, copy.Transform], c.Points);
        Assert.NotSame(w.Stats, c.Stats);
        Assert.Equal(42, c.Stats.Health);
        Assert.NotSame(w.Stats.Tags, c.Stats.Tags);
        // Changing the clone's list and reading the template's proves that the two do not share
        // storage.
        c.Stats.Tags.Add("changed");
        Assert.Equal(["rare"], w.Stats.Tags);
    }

    [Fact]
    public void Later_clones_see_changes_made_to_the_template()
    {
        using var t = new TestContext();
        var (template, w, _) = MakeTemplate();
        var first = SceneObject.Clone(template).GetComponent<Weapon>()!;
        w.Ammo = 12;
        var second = SceneObject.Clone(template).GetComponent<Weapon>()!;
        // Values are read when Clone is called, so the second clone sees 12 while the first keeps
        // its 7.
        Assert.Equal((7, 12), (first.Ammo, second.Ammo));
    }

    [Fact]
    public void Clone_under_a_parent_and_of_a_component()
    {
        using var t = new TestContext();
        var (template, w, _) = MakeTemplate();
        var hand = new SceneObject("hand");
        hand.Transform.Position = new Vector3(0, 2, 0);
        // Cloning a component copies its whole object and returns the matching component on the
        // copy.
        var copy = SceneObject.Clone(w, new Vector3(1, 2, 3), MathUtil.Euler(0, 90, 0), hand.Transform);
        Assert.Same(hand.Transform, copy.transform.Parent);
        // The given position is in world space: the hand sits at height 2, yet the clone ends at
        // (1, 2, 3) and is not lifted further.
        Assert.Equal(new Vector3(1, 2, 3), copy.transform.Position);
        Assert.InRange(copy.transform.EulerAngles.Y, 89.99f, 90.01f);
        Assert.Same(copy.transform, copy.Self!.transform);
        _ = template;
    }

    [Fact]
    public void A_cloned_tree_is_created_only_after_every_object_exists()
    {
        using var t = new TestContext();
        var template = SceneObject.CreateTemplate("pair");
        // The searching component sits on the root, ahead of the child that carries Marker. If
        // OnCreated ran while the tree was still being built, the child would be missing and
        // SawMarker would stay false.
        template.AddComponent<FindsSibling>();
        new SceneObject("second", template.Transform).AddComponent<Marker>();
        var copy = SceneObject.Clone(template);
        Assert.True(copy.GetComponent<FindsSibling>()!.SawMarker);
    }

    private sealed class Marker : Component
    {
    }

    private sealed class FindsSibling : Component
    {
        public bool SawMarker;

        /// <summary>
        /// Records the result at the moment of creation. A search made later would succeed even
        /// with a wrong order.
        /// </summary>
        protected internal override void OnCreated() => SawMarker = sceneObject.GetComponentInChildren<Marker>() is not null;
    }
}
