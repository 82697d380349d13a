/*
 * Checks that held items are gripped at sensible points and that the hands really get there, in
 * first and third person. The first tests read HandGrips, ItemTable and GameOptions directly,
 * without a running level. The others start a ControlLevel, put an item into the player's hands
 * through Hold, let the level run and then compare hand positions with grip points. Hands are
 * stored relative to the arms and grips relative to the model, so both are turned into world
 * points before they are compared.
 */
using Korvane.Game.Tests.Control;

namespace Korvane.Game.Tests.Characters;

public class HeldGripTests
{
    /// <summary>Which hands an item takes: two for guns, the bow and the long hafts; one for the rest.</summary>
    [Theory]
    [InlineData("AssaultRifle", true)]
    [InlineData("Shotgun", true)]
    [InlineData("SniperRifle", true)]
    [InlineData("Pistol", true)]
    [InlineData("Bow", true)]
    [InlineData("Axe", true)]
    [InlineData("Spear", true)]
    [InlineData("Knife", false)]
    [InlineData("Grenade", false)]
    [InlineData("CannedFood", false)]
    [InlineData("Bandage", false)]
    public void Each_held_item_is_gripped_by_the_hands_it_needs(string key, bool twoHanded)
    {
        // The left grip is null for a one-handed item, and that null is what decides the number of
        // hands.
        var (_, left, _) = HandGrips.For(ItemTable.Row(key));
        Assert.Equal(twoHanded, left is not null);
    }

    /// <summary>
    /// Takes only exact keys of items that can be held: a helmet and wood exist but are refused,
    /// and so is a rifle key in the wrong case.
    /// </summary>
    [Theory]
    [InlineData("AssaultRifle", true)]
    [InlineData("Bandage", true)]
    [InlineData("HelmetHeavy", false)]
    [InlineData("Wood", false)]
    [InlineData("assaultrifle", false)]
    public void The_hold_option_takes_only_what_can_be_held(string key, bool taken)
    {
        var options = GameOptions.Parse(["--single", "--level", "lineup-first", "--hold", key], out var error);
        // A refused parse may leave no options at all. The null then compares unequal to the key,
        // so both assertions hold without a separate branch.
        Assert.Equal(taken, options?.Hold == key);
        Assert.Equal(taken, error is null);
    }

    [Fact]
    public void Every_grip_of_every_holdable_item_lies_on_its_model_and_long_guns_are_held_forward_under_the_fore_end()
    {
        using var game = new GameTestContext();
        foreach (var key in HeldForLook.Holdable)
        {
            var row = ItemTable.Row(key);
            var bounds = ItemMeshes.Build(row.Model).Bounds;
            var (right, left, reload) = HandGrips.For(row);
            // Left and reload may be null. OfType drops those entries and unwraps the rest, so
            // only grips the item really has are tested.
            foreach (var grip in new[] { right, left, reload }.OfType<HandGrip>())
            {
                var p = grip.Point;
                // Lets a grip lie up to 3 cm outside the model's box, since a palm rests on a
                // surface and not inside it.
                var margin = 0.03f;
                Assert.True(p.X >= bounds.Min.X - margin && p.X <= bounds.Max.X + margin
                    && p.Y >= bounds.Min.Y - margin && p.Y <= bounds.Max.Y + margin
                    && p.Z >= bounds.Min.Z - margin && p.Z <= bounds.Max.Z + margin, $"{key}: a grip at {p} is off the model {bounds.Min}..{bounds.Max}");
            }

            // Long guns only: the left grip must be more than 0.3 m ahead of the right along the
            // model's Z axis, and its Toward must have a negative Y to count as under the
            // fore-end.
            if (row.Kind == ItemKind.Firearm && row.Model != ItemModel.Pistol && row.Model != ItemModel.Bow)
            {
                Assert.True(left!.Value.Point.Z > right.Point.Z + 0.3f, $"{key}: the left hand is not forward of the right");
                Assert.True(Vector3.Dot(left.Value.Toward, Vector3.UnitY) < 0, $"{key}: the left hand is not under the fore-end");
            }
        }
    }

    [Theory]
    [InlineData("AssaultRifle", true)]
    [InlineData("Pistol", true)]
    [InlineData("Knife", false)]
    [InlineData("Grenade", false)]
    public void The_first_person_hands_close_on_the_held_model_and_the_arms_reach_them(string key, bool twoHanded)
    {
        using var level = new ControlLevel();
        var bag = Hold(level, key);
        // The hands are compared with their grips only after this wait, so drawing the item has to
        // be finished within it.
        level.Run(1.5f);

        var arms = level.View.FirstPersonArms!.GetComponent<FirstPersonArms>()!;
        var view = bag.FPSEquipment!;
        var model = view.transform.Find("Model")!;
        var grips = view.GetComponent<HeldGrips>()!;
        Assert.Equal((true, twoHanded), arms.Holding);

        // RightHand is relative to the arms and the grip is relative to the model, which hang on
        // different objects. World space is where the two can be compared, to within 1 cm.
        var rightAt = arms.transform.TransformPoint(arms.RightHand.Position);
        Assert.True(Vector3.Distance(rightAt, model.TransformPoint(grips.Right.Point)) < 0.01f, $"the right hand is {Vector3.Distance(rightAt, model.TransformPoint(grips.Right.Point))} m off its grip");
        var leftAt = arms.transform.TransformPoint(arms.LeftHand.Position);
        if (grips.Left is { } left)
        {
            Assert.True(Vector3.Distance(leftAt, model.TransformPoint(left.Point)) < 0.01f, $"the left hand is {Vector3.Distance(leftAt, model.TransformPoint(left.Point))} m off its grip");
        }
        else
        {
            // Compares world X, so it relies on the facing the level starts with.
            Assert.True(leftAt.X < level.Rig.transform.Position.X, "a free left hand waits on the left");
        }

        // Each forearm ends at its hand's wrist: no hand floats free of its arm.
        foreach (var (forearm, hand, sign) in new[] { (arms.ForearmR!, arms.HandR!, 1f), (arms.ForearmL!, arms.HandL!, -1f) })
        {
            var wrist = hand.TransformPoint(FirstPersonArms.WristOffset with { X = FirstPersonArms.WristOffset.X * sign });
            var end = forearm.TransformPoint(new Vector3(0, -1, 0));
            Assert.True(Vector3.Distance(wrist, end) < 0.005f, $"{forearm.Name} ends {Vector3.Distance(wrist, end)} m from the wrist");
        }
    }

    [Fact]
    public void During_a_reload_the_left_hand_goes_to_the_magazine_and_back_under_the_fore_end()
    {
        using var level = new ControlLevel();
        var bag = Hold(level, "AssaultRifle");
        var arms = level.View.FirstPersonArms!.GetComponent<FirstPersonArms>()!;
        var view = bag.FPSEquipment!;
        var model = view.transform.Find("Model")!;
        var grips = view.GetComponent<HeldGrips>()!;
        // Reads the hand and the model afresh at each call, so the same function serves in
        // mid-reload and after it.
        float Off(HandGrip grip) => Vector3.Distance(arms.transform.TransformPoint(arms.LeftHand.Position), model.TransformPoint(grip.Point));

        // An empty rifle with rounds in the bag reloads by itself.
        bag.AddItemByIndex(ItemTable.IndexOf("Rounds556"), 30, -1);
        // Stops near the middle of the reload, when the hand should be on the magazine. The window
        // is a tenth of the reload wide, so a frame has to fall inside it, and the looser 2 cm
        // limit below allows for the hand still moving.
        Assert.True(level.RunUntil(() => model.GetComponent<WeaponModelMotion>()!.Progress.Reload is > 0.45f and < 0.55f, 3f));
        Assert.True(Off(grips.Reload!.Value) < 0.02f, $"mid-reload the left hand is {Off(grips.Reload!.Value)} m from the magazine");

        level.Run(2f);
        Assert.True(Off(grips.Left!.Value) < 0.01f, $"after the reload the left hand is {Off(grips.Left!.Value)} m from the fore-end");
    }

    [Fact]
    public void A_scope_view_hides_the_arms_with_the_model()
    {
        using var level = new ControlLevel();
        var bag = Hold(level, "SniperRifle");
        level.Run(0.5f);
        var arms = level.View.FirstPersonArms!;
        // Shows that the arms were visible before the zoom, so the check after it proves a change.
        Assert.All(arms.GetComponentsInChildren<MeshRenderer>(), r => Assert.True(r.enabled));

        level.Control.zooming = true;
        level.Frames(2);
        Assert.All(arms.GetComponentsInChildren<MeshRenderer>(), r => Assert.False(r.enabled));
    }

    [Theory]
    [InlineData("AssaultRifle")]
    [InlineData("Pistol")]
    [InlineData("Knife")]
    public void In_third_person_a_held_weapon_points_the_way_the_body_faces(string key)
    {
        using var level = new ControlLevel();
        var bag = Hold(level, key);
        // V switches to third person, where TDEquipment is the model on the body and not the one
        // in front of the camera.
        level.Tap(KeyCode.V);
        level.Run(1.5f);

        var gun = bag.TDEquipment!.transform;
        var forward = level.Player.transform.Forward;
        // The angle between two unit vectors is the arc cosine of their dot product. Rounding can
        // push that product slightly past 1, for which Acos gives NaN, hence the clamp.
        var angle = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(gun.Forward), forward), -1f, 1f)) * MathUtil.Rad2Deg;
        Assert.True(angle < 25f, $"the {key} points {angle}° away from where the body faces");
        var hand = level.Player.GetComponent<CharacterPose>()!.HandR!.Position;
        // Projecting the offset on the facing direction gives the distance ahead alone, whatever
        // the hand's height or sideways position.
        var ahead = Vector3.Dot(hand - level.Player.transform.Position, forward);
        Assert.True(ahead > 0.2f, $"the gun hand is {ahead} m in front");
    }

    /// <summary>Gives the level the catalogue and puts one of an item into the player's hands.</summary>
    private static CharacterInventory Hold(ControlLevel level, string key)
    {
        // The list is filled before SetupCatalogue, and the manager is published before the bag is
        // used, because items are added by their catalogue index. AddItemByIndex returns what
        // ToggleUseEquipped then puts into the hands.
        var catalogue = new SceneObject("Items").AddComponent<ItemManager>();
        catalogue.ItemsList = ItemCatalogue.Items;
        catalogue.SetupCatalogue();
        Korvane.itemManager = catalogue;
        level.Frames(1);
        var bag = level.Player.GetComponent<CharacterInventory>()!;
        bag.ToggleUseEquipped(bag.AddItemByIndex(ItemTable.IndexOf(key), 1, 0));
        return bag;
    }
}
