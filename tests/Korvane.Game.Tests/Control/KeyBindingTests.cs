/*
 * Covers the table of control actions and the key bindings built on it: defaults, rebinding,
 * swapping, refusal, storage and reset. Most tests change a binding through KeyBindings and then
 * read it back from KeyOf, the input map or the preferences store, since these must agree. The
 * last test plays a character to show that a rebound key reaches the game.
 */
namespace Korvane.Game.Tests.Control;

public class KeyBindingTests
{
    private static ControlAction Action(string id) => ControlTable.Find(id)!;

    [Fact]
    public void Every_action_has_a_default_key_and_no_two_actions_of_a_context_share_a_key()
    {
        using var game = new GameTestContext();
        KeyBindings.Apply();
        Assert.Equal(ControlTable.Actions.Count, ControlTable.Actions.Select(a => a.Id).Distinct().Count());
        foreach (var action in ControlTable.Actions)
        {
            Assert.NotEqual(KeyCode.None, action.DefaultKey);
            Assert.False(string.IsNullOrEmpty(action.Label), action.Id);
            // A rebindable action needs a default that the player could also choose by hand;
            // otherwise, once changed, it could not be picked again. An action that is not
            // rebindable must carry a reason instead.
            Assert.True(!action.Rebindable || KeyBindings.CanChoose(action.DefaultKey), action.Id);
            Assert.True(action.Rebindable || action.FixedReason.Length > 0, action.Id);
            if (action.Rebindable)
            {
                // An action with no axis half is looked up as a button, and one that drives half
                // of an axis is looked up as an axis. A name missing from the map would leave the
                // binding with nothing to change.
                Assert.True(action.Half == AxisHalf.None ? InputSystem.Map.HasButton(action.Input) : InputSystem.Map.HasAxis(action.Input), action.Id);
            }
        }

        foreach (var context in ControlTable.Actions.GroupBy(a => a.Context))
        {
            // Default and fixed keys are pooled per context, so a default that collides with
            // another action's fixed key is caught too. The same key may appear in two different
            // contexts.
            var keys = context.SelectMany(a => new[] { a.DefaultKey }.Concat(a.FixedKeys).Select(k => (Key: k, a.Id))).ToList();
            var shared = keys.GroupBy(k => k.Key).Where(g => g.Count() > 1).Select(g => $"{g.Key}: {string.Join(", ", g.Select(k => k.Id))}");
            Assert.Empty(shared);
        }
    }

    [Fact]
    public void A_new_key_is_stored_by_name_and_a_new_map_and_a_reopened_store_get_it_back()
    {
        var path = Path.Combine(Path.GetTempPath(), "controls-" + Guid.NewGuid().ToString("N") + ".db");
        try
        {
            // The context closes its store when it ends.
            var store = PrefsStore.OpenFile(path);
            // The first context must be disposed before the file is opened again, so that the
            // second one reads what was really written to disk.
            using (new GameTestContext(store))
            {
                Assert.Equal(RebindOutcome.Bound, KeyBindings.Rebind(Action("jump"), KeyCode.J).Outcome);
                Assert.Equal(RebindOutcome.Bound, KeyBindings.Rebind(Action("forward"), KeyCode.I).Outcome);
                Assert.Equal("J", store.GetString("controls.jump"));
                // Only the main key changes; the gamepad button stays bound behind it.
                Assert.Equal([KeyCode.J, KeyCode.GamepadA], InputSystem.Map.GetButtonKeys("Jump"));
            }

            using (new GameTestContext(PrefsStore.OpenFile(path)))
            {
                // Replaces the map with a default one that knows nothing of the stored keys, so
                // Ensure has to notice the new map and apply them again.
                InputSystem.Current.Map = InputMap.CreateDefault();
                KeyBindings.Ensure();
                Assert.Equal([KeyCode.J, KeyCode.GamepadA], InputSystem.Map.GetButtonKeys("Jump"));
                var forward = InputSystem.Map.Axes.Single(a => a.Name == "Vertical" && a.Source == AxisSource.Keys);
                // Rebinding forward replaces the positive key of the axis alone: S still walks
                // back and the up arrow still works as the alternative.
                Assert.Equal((KeyCode.S, KeyCode.I, KeyCode.UpArrow), (forward.Negative, forward.Positive, forward.AltPositive));
                Assert.Contains(InputSystem.Map.Axes, a => a.Name == "Vertical" && a.Source == AxisSource.Gamepad);
            }
        }
        finally
        {
            // SQLite can leave -wal and -shm files beside the database. File.Delete does not throw
            // for a file that is missing, so all three names can be tried.
            foreach (var file in new[] { path, path + "-wal", path + "-shm" })
            {
                File.Delete(file);
            }
        }
    }

    /// <summary>
    /// Each row names the action, the wanted key, the outcome, and another action with the key it
    /// must hold afterwards. Jump asking for C swaps, so crouch receives Space. Jump asking for the
    /// up arrow is refused, because that is forward's fixed alternative, and forward keeps W.
    /// </summary>
    [Theory]
    [InlineData("jump", KeyCode.C, RebindOutcome.Swapped, "crouch", KeyCode.Space)]
    [InlineData("fire", KeyCode.R, RebindOutcome.Swapped, "reload", KeyCode.Mouse0)]
    [InlineData("reload", KeyCode.K, RebindOutcome.Refused, "crafting", KeyCode.K)]
    [InlineData("reload", KeyCode.N, RebindOutcome.Swapped, "scoreboard", KeyCode.R)]
    [InlineData("chat", KeyCode.T, RebindOutcome.Bound, "menu.confirm", KeyCode.Return)]
    [InlineData("jump", KeyCode.UpArrow, RebindOutcome.Refused, "forward", KeyCode.W)]
    [InlineData("jump", KeyCode.Escape, RebindOutcome.Refused, "pause", KeyCode.Escape)]
    [InlineData("jump", KeyCode.GamepadB, RebindOutcome.Refused, "crouch", KeyCode.C)]
    [InlineData("pause", KeyCode.P, RebindOutcome.Refused, "jump", KeyCode.Space)]
    [InlineData("jump", KeyCode.Space, RebindOutcome.Unchanged, "crouch", KeyCode.C)]
    public void A_key_another_action_has_swaps_and_a_key_kept_for_something_else_is_refused(string id, KeyCode key, RebindOutcome outcome, string otherId, KeyCode otherKey)
    {
        using var game = new GameTestContext();
        var action = Action(id);
        var before = KeyBindings.KeyOf(action);

        var result = KeyBindings.Rebind(action, key);

        Assert.Equal(outcome, result.Outcome);
        Assert.False(string.IsNullOrEmpty(result.Message));
        // A refusal leaves the earlier key. For Bound, Swapped and Unchanged the action holds the
        // requested key, which in the Unchanged row is the one it had already.
        Assert.Equal(outcome is RebindOutcome.Refused ? before : key, KeyBindings.KeyOf(action));
        Assert.Equal(otherKey, KeyBindings.KeyOf(Action(otherId)));
        // The result names a moved action only after a swap, so a caller can tell the player which
        // other action changed.
        Assert.Equal(outcome == RebindOutcome.Swapped ? Action(otherId) : null, result.Moved);
    }

    [Fact]
    public void Reset_puts_every_key_back_and_leaves_nothing_stored()
    {
        using var game = new GameTestContext();
        // C is crouch's default, so this swaps and changes two actions. The reset must therefore
        // restore crouch as well, though it was never rebound directly.
        KeyBindings.Rebind(Action("jump"), KeyCode.C);
        KeyBindings.Rebind(Action("slot1"), KeyCode.Q);

        KeyBindings.ResetToDefaults();

        Assert.All(ControlTable.Actions, a => Assert.Equal(a.DefaultKey, KeyBindings.KeyOf(a)));
        Assert.All(ControlTable.Actions, a => Assert.False(game.Prefs.HasKey(a.StoreKey)));
        // The live input map has to be reset along with the stored values, or the old key would
        // keep working until the map is rebuilt.
        Assert.Equal([KeyCode.Alpha1], InputSystem.Map.GetButtonKeys(ControlTable.Shortcut(0)));
    }

    /// <summary>
    /// The values cover text that names no key, a bare number, keys that rebinding refuses to jump,
    /// and C, which crouch holds by default. The number matters because Enum.TryParse accepts
    /// digits as well as names.
    /// </summary>
    [Theory]
    [InlineData("Nonsense")]
    [InlineData("")]
    [InlineData("3")]
    [InlineData("Escape")]
    [InlineData("GamepadA")]
    [InlineData("C")]
    public void A_stored_key_that_cannot_stand_reads_as_the_default(string stored)
    {
        using var game = new GameTestContext();
        game.Prefs.SetString("controls.jump", stored);

        Assert.Equal(KeyCode.Space, KeyBindings.KeyOf(Action("jump")));
        Assert.Equal(KeyCode.C, KeyBindings.KeyOf(Action("crouch")));
    }

    [Fact]
    public void A_rebound_key_drives_its_action_and_the_old_key_no_longer_does()
    {
        using var level = new ControlLevel();
        KeyBindings.Rebind(Action("view"), KeyCode.G);
        KeyBindings.Rebind(Action("forward"), KeyCode.I);

        level.Tap(KeyCode.V);
        // V was the view key before the rebind, so the view staying as it was shows that the old
        // key is dead.
        Assert.Equal(PlayerViewType.FirstVeiw, level.View.View);
        level.Tap(KeyCode.G);
        Assert.Equal(PlayerViewType.ThirdView, level.View.View);

        var from = level.Player.transform.Position;
        ControlLevel.Keys.Press(KeyCode.W);
        level.Run(1f);
        ControlLevel.Keys.Release(KeyCode.W);
        Assert.InRange(Vector3.Distance(from, level.Player.transform.Position), 0f, 0.05f);
        ControlLevel.Keys.Press(KeyCode.I);
        level.Run(1f);
        ControlLevel.Keys.Release(KeyCode.I);
        Assert.True(level.Player.transform.Position.Z - from.Z > 1f);
    }
}
