namespace Korvane.Game;

/// <summary>
/// The main menu's "Controls" page: every action with its key. A changeable key's button waits for the next key
/// or mouse button and gives it to the action (Escape, or the pad's B, cancels); a key another action has swaps
/// the two, a key kept for something else is refused, and the line under the list says what happened.
/// "Reset to defaults" puts every key back.
/// </summary>
public sealed class ControlsPage : Component, IMenuBackHandler
{
    public const string PageName = "Controls";

    /// <summary>The line that says what the last change did.</summary>
    public Label? Message;

    private readonly List<Row> rows = [];
    private ControlAction? waiting;
    private int waitFrom;
    private bool cancelledThisFrame;
    private int shown = -1;

    /// <summary>The action whose new key is awaited, or null.</summary>
    public ControlAction? Waiting => waiting;

    /// <summary>The button that changes <paramref name="action"/>'s key, or null for a fixed action.</summary>
    public Button? ButtonOf(ControlAction action) => rows.Find(r => r.Action == action)?.Button;

    /// <summary>The key text shown for <paramref name="action"/>.</summary>
    public string KeyTextOf(ControlAction action) => rows.Find(r => r.Action == action)?.Key.Text ?? string.Empty;

    internal void AddRow(ControlAction action, Label key, Button? button)
    {
        rows.Add(new Row(action, key, button));
        button?.onClick.AddListener(() => BeginRebind(action));
    }

    /// <summary>Waits for the next key for <paramref name="action"/> (from the next frame, so the click that asked is not taken).</summary>
    public void BeginRebind(ControlAction action)
    {
        if (!action.Rebindable)
        {
            return;
        }

        waiting = action;
        waitFrom = Time.frameCount + 1;
        Say($"Press the new key for {action.Label}. Esc cancels.", Palette.Accent);
        Refresh();
        EventSystem.Current.SetSelected(null);
    }

    /// <summary>Stops waiting; the key stays as it was.</summary>
    public void CancelRebind()
    {
        if (waiting is not { } action)
        {
            return;
        }

        waiting = null;
        Say($"{action.Label} stays on {KeyReference.KeysText(action)}.", Palette.TextSecondary);
        Refresh();
        Reselect(action);
    }

    /// <summary>Puts every key back to its default.</summary>
    public void ResetToDefaults()
    {
        waiting = null;
        KeyBindings.ResetToDefaults();
        Say("Every key is back to its default.", Palette.Success);
        Refresh();
    }

    public bool OnMenuBack()
    {
        if (waiting is not null)
        {
            CancelRebind();
            return true;
        }

        return cancelledThisFrame;
    }

    protected override void OnEnable()
    {
        Say("Click a key, then press the new one.", Palette.TextSecondary);
        Refresh();
    }

    protected override void OnDisable() => waiting = null;

    protected override void OnUpdate()
    {
        KeyBindings.Ensure();
        if (shown != KeyBindings.Version)
        {
            Refresh();
        }

        if (waiting is not { } action || Time.frameCount < waitFrom)
        {
            return;
        }

        var input = InputSystem.Current;
        if (input.GetKeyDown(KeyCode.Escape))
        {
            input.ConsumeKeyDown(KeyCode.Escape);
            cancelledThisFrame = true;
            CancelRebind();
            return;
        }

        for (var k = 1; k < KeyCodes.Count; k++)
        {
            var key = (KeyCode)k;
            if (KeyCodes.IsGamepad(key) || !input.GetKeyDown(key))
            {
                continue;
            }

            input.ConsumeKeyDown(key);
            waiting = null;
            var result = KeyBindings.Rebind(action, key);
            Say(result.Message, result.Outcome == RebindOutcome.Refused ? Palette.Danger : Palette.Text);
            Refresh();
            Reselect(action);
            return;
        }
    }

    protected override void OnLateUpdate() => cancelledThisFrame = false;

    private void Refresh()
    {
        shown = KeyBindings.Version;
        foreach (var row in rows)
        {
            row.Key.Text = row.Action == waiting ? "press a key…" : KeyReference.KeysText(row.Action);
        }
    }

    private void Say(string text, UIColor color)
    {
        if (Message is not null)
        {
            Message.Text = text;
            Message.Color = color;
        }
    }

    private void Reselect(ControlAction action)
    {
        if (ButtonOf(action) is { } button && EventSystem.Current.FocusVisible)
        {
            EventSystem.Current.SetSelected(button.sceneObject);
        }
    }

    private sealed record Row(ControlAction Action, Label Key, Button? Button);
}
