namespace Korvane.Game;

/// <summary>
/// The keys the player has chosen for the actions of <see cref="ControlTable"/>, kept in the settings store
/// under "controls.&lt;action id&gt;" as the key's name ("controls.jump" = "Space"); an action with nothing
/// stored, or with a name that is not a key it may have, has its default key. The bindings are put into the
/// input map at start and after every change, so a new key works at once.
/// </summary>
public static class KeyBindings
{
    public const string StorePrefix = "controls.";

    private static readonly ContextLocal<InputMap?> AppliedTo = new();
    private static readonly ContextLocal<int> Changes = new();

    /// <summary>Counts changes of the bindings in this context (a key list redraws when it moves).</summary>
    public static int Version => Changes.Value;

    /// <summary>The key the action has now: the stored choice, else its default.</summary>
    public static KeyCode KeyOf(ControlAction action) => Current(log: false)[action];

    /// <summary>Every key that drives the action: the chosen one first, then its fixed keys.</summary>
    public static IEnumerable<KeyCode> KeysOf(ControlAction action) => [KeyOf(action), .. action.FixedKeys];

    /// <summary>Whether a key may be chosen at all: keyboard keys and mouse buttons, but not Escape (it cancels and pauses).</summary>
    public static bool CanChoose(KeyCode key) =>
        key != KeyCode.Escape && (KeyCodes.IsKeyboard(key) || KeyCodes.IsMouse(key));

    /// <summary>Every action's current key, with stored choices that cannot stand (unknown, not allowed, taken twice) read as the default.</summary>
    public static Dictionary<ControlAction, KeyCode> Current(bool log = false)
    {
        var keys = new Dictionary<ControlAction, KeyCode>(ControlTable.Actions.Count);
        foreach (var action in ControlTable.Actions)
        {
            keys[action] = Stored(action, log) ?? action.DefaultKey;
        }

        foreach (var action in ControlTable.Actions)
        {
            if (keys[action] != action.DefaultKey && TakenElsewhere(keys, action, keys[action]) is not null)
            {
                if (log)
                {
                    Debug.LogWarning($"Key for \"{action.Label}\" ({keys[action]}) is also another action's; using {action.DefaultKey}.");
                }

                keys[action] = action.DefaultKey;
            }
        }

        return keys;
    }

    /// <summary>Puts the bindings into the current input map.</summary>
    public static void Apply() => Apply(InputSystem.Map);

    /// <summary>Puts the bindings into <paramref name="map"/>: each action's named button, or its half of a key axis (the axis's other sources are kept).</summary>
    public static void Apply(InputMap map)
    {
        var keys = Current(log: true);
        var axes = new Dictionary<string, (ControlAction? Negative, ControlAction? Positive)>(StringComparer.Ordinal);
        foreach (var action in ControlTable.Actions)
        {
            if (!action.Rebindable)
            {
                continue;
            }

            if (action.Half == AxisHalf.None)
            {
                map.SetButton(action.Input, [keys[action], .. action.FixedKeys]);
                continue;
            }

            var pair = axes.GetValueOrDefault(action.Input);
            axes[action.Input] = action.Half == AxisHalf.Negative ? (action, pair.Positive) : (pair.Negative, action);
        }

        foreach (var (name, (negative, positive)) in axes)
        {
            var others = map.Axes.Where(a => a.Name == name && a.Source != AxisSource.Keys).ToList();
            map.RemoveAxis(name);
            map.AddAxis(InputAxis.FromKeys(
                name,
                negative is null ? KeyCode.None : keys[negative],
                positive is null ? KeyCode.None : keys[positive],
                negative?.FixedKeys.FirstOrDefault() ?? KeyCode.None,
                positive?.FixedKeys.FirstOrDefault() ?? KeyCode.None));
            foreach (var other in others)
            {
                map.AddAxis(other);
            }
        }

        AppliedTo.Value = map;
        Changes.Value++;
    }

    /// <summary>Applies the bindings unless the current input map already has them (a new context or a replaced map).</summary>
    public static void Ensure()
    {
        if (!ReferenceEquals(AppliedTo.Value, InputSystem.Map))
        {
            Apply();
        }
    }

    /// <summary>
    /// Gives <paramref name="action"/> the key <paramref name="key"/>. When another changeable action of the same
    /// context has the key, the two swap; a key kept for something else is refused and nothing changes. The
    /// choice is stored and applied at once.
    /// </summary>
    public static RebindResult Rebind(ControlAction action, KeyCode key)
    {
        var keys = Current();
        var old = keys[action];
        if (!action.Rebindable)
        {
            return new(RebindOutcome.Refused, $"{action.Label} stays on {KeyNames.Of(old)}: {action.FixedReason}.");
        }

        if (!CanChoose(key))
        {
            return new(RebindOutcome.Refused, $"{KeyNames.Of(key)} cannot be chosen; {action.Label} stays on {KeyNames.Of(old)}.");
        }

        if (key == old)
        {
            return new(RebindOutcome.Unchanged, $"{action.Label} is already {KeyNames.Of(key)}.");
        }

        var owner = TakenElsewhere(keys, action, key);
        if (owner is not null && (!owner.Rebindable || keys[owner] != key))
        {
            return new(RebindOutcome.Refused, $"{KeyNames.Of(key)} is kept for {owner.Label}; {action.Label} stays on {KeyNames.Of(old)}.");
        }

        Store(action, key);
        if (owner is not null)
        {
            Store(owner, old);
        }

        Apply();
        GameSettings.Save();
        return owner is null
            ? new(RebindOutcome.Bound, $"{action.Label} is now {KeyNames.Of(key)}.")
            : new(RebindOutcome.Swapped, $"{action.Label} is now {KeyNames.Of(key)}; {owner.Label} moved to {KeyNames.Of(old)}.", owner);
    }

    /// <summary>Forgets every choice: all actions have their default keys again.</summary>
    public static void ResetToDefaults()
    {
        foreach (var action in ControlTable.Actions)
        {
            Prefs.DeleteKey(action.StoreKey);
        }

        Apply();
        GameSettings.Save();
    }

    /// <summary>The other action of the same context that <paramref name="key"/> drives (as its chosen or a fixed key), or null.</summary>
    private static ControlAction? TakenElsewhere(Dictionary<ControlAction, KeyCode> keys, ControlAction action, KeyCode key)
    {
        foreach (var other in ControlTable.Actions)
        {
            if (other != action && other.Context == action.Context && (keys[other] == key || Array.IndexOf(other.FixedKeys, key) >= 0))
            {
                return other;
            }
        }

        return null;
    }

    private static void Store(ControlAction action, KeyCode key)
    {
        if (key == action.DefaultKey)
        {
            Prefs.DeleteKey(action.StoreKey);
        }
        else
        {
            Prefs.SetString(action.StoreKey, key.ToString());
        }
    }

    private static KeyCode? Stored(ControlAction action, bool log)
    {
        if (!action.Rebindable || !Prefs.HasKey(action.StoreKey))
        {
            return null;
        }

        var text = Prefs.GetString(action.StoreKey);
        if (Enum.TryParse<KeyCode>(text, ignoreCase: false, out var key) && !char.IsAsciiDigit(text[0]) && CanChoose(key))
        {
            return key;
        }

        if (log)
        {
            Debug.LogWarning($"Stored key \"{text}\" for \"{action.Label}\" is not a key it can have; using {action.DefaultKey}.");
        }

        return null;
    }
}
