namespace Korvane.Game;

/// <summary>
/// Plays a <see cref="PlayScript"/> into its context, one step after another, before the frame's input is
/// read. A click or focus whose widget is not shown yet waits for it (up to ten seconds) and a scene wait
/// up to <see cref="PlayScript.AwaitLimitSeconds"/>; a step that gives up is logged and the script stops.
/// </summary>
public sealed class PlayScriptRunner(IReadOnlyList<PlayScriptStep> steps) : IEngineSystem
{
    /// <summary>How long a click or focus waits for its widget to show.</summary>
    public const float WidgetWaitSeconds = 10f;

    private int next;
    private double stepDueAt = -1;
    private double waitingSince = -1;

    /// <summary>Runs before the input is read, so a key it taps counts in the same frame.</summary>
    public int Order => -2000;

    /// <summary>All steps are done (or the script stopped at one that gave up).</summary>
    public bool Finished => next >= steps.Count;

    public void Run(FramePhase phase, EngineContext context)
    {
        if (phase != FramePhase.Input)
        {
            return;
        }

        var now = context.Time.UnscaledTime;
        while (next < steps.Count)
        {
            var step = steps[next];
            if (stepDueAt < 0)
            {
                stepDueAt = now + step.Wait;
            }

            if (now < stepDueAt)
            {
                return;
            }

            if (waitingSince < 0)
            {
                waitingSince = now;
            }

            if (!TryRun(step, context))
            {
                var limit = step.Action == PlayScriptAction.AwaitScene ? PlayScript.AwaitLimitSeconds : WidgetWaitSeconds;
                if (now - waitingSince < limit)
                {
                    return;
                }

                context.Log.Warning($"Script: gave up at \"{step.Action} {step.Argument}\" after {limit:0} s; the script stops.");
                next = steps.Count;
                return;
            }

            context.Log.Info($"Script: {step.Action} {step.Argument}");
            next++;
            stepDueAt = -1;
            waitingSince = -1;
        }
    }

    private static bool TryRun(PlayScriptStep step, EngineContext context)
    {
        var script = InputState.Of(context).Script;
        switch (step.Action)
        {
            case PlayScriptAction.Hold:
                script.Press(step.Key);
                return true;
            case PlayScriptAction.Release:
                script.Release(step.Key);
                return true;
            case PlayScriptAction.Tap:
                script.Tap(step.Key);
                return true;
            case PlayScriptAction.Type:
                script.Type(step.Argument);
                return true;
            case PlayScriptAction.Look:
                script.MoveMouse(new Vector2(step.X, step.Y));
                return true;
            case PlayScriptAction.Click:
                return ShownButton(step.Argument) is { } button && Press(button);
            case PlayScriptAction.Focus:
                return ShownField((int)step.X) is { } field && Edit(field);
            case PlayScriptAction.AwaitScene:
                return context.Scenes.ActiveScene.Name == step.Argument;
            case PlayScriptAction.Shot:
                ScreenshotRequests.Of(context).Request(step.Argument);
                return true;
            default:
                context.Log.Info("Script says: " + step.Argument);
                return true;
        }
    }

    private static bool Press(Button button)
    {
        button.Press();
        return true;
    }

    private static bool Edit(InputField field)
    {
        field.Select();
        return true;
    }

    /// <summary>The first shown, pressable button reading the text, else the first whose label begins with it.</summary>
    private static Button? ShownButton(string text)
    {
        Button? byPrefix = null;
        foreach (var button in SceneObject.FindAll<Button>())
        {
            if (!button.isActiveAndEnabled || !button.IsInteractable())
            {
                continue;
            }

            var label = button.GetComponentInChildren<Label>()?.Text.Trim() ?? string.Empty;
            if (string.Equals(label, text, StringComparison.OrdinalIgnoreCase))
            {
                return button;
            }

            if (byPrefix is null && label.StartsWith(text, StringComparison.OrdinalIgnoreCase))
            {
                byPrefix = button;
            }
        }

        return byPrefix;
    }

    private static InputField? ShownField(int index)
    {
        var shown = SceneObject.FindAll<InputField>().Where(f => f.isActiveAndEnabled && f.IsInteractable()).ToArray();
        return index < shown.Length ? shown[index] : null;
    }
}
