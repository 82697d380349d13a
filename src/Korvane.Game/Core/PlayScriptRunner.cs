namespace Korvane.Game;

/// <summary>
/// Plays a <see cref="PlayScript"/> into its context, one step after another, before the frame's input is
/// read. A click or focus whose widget is not shown yet waits for it (up to ten seconds) and a scene wait
/// and a file wait up to <see cref="PlayScript.AwaitLimitSeconds"/>; a step that gives up is logged and the script stops.
/// </summary>
public sealed class PlayScriptRunner(IReadOnlyList<PlayScriptStep> steps) : IEngineSystem
{
    /// <summary>How long a click or focus waits for its widget to show.</summary>
    public const float WidgetWaitSeconds = 10f;

    private int next;
    private double stepDueAt = -1;
    private double waitingSince = -1;
    private int quietFrames;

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

        if (quietFrames > 0)
        {
            quietFrames--;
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
                var limit = step.Action is PlayScriptAction.AwaitScene or PlayScriptAction.AwaitFile ? PlayScript.AwaitLimitSeconds : WidgetWaitSeconds;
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
            if (step.Action == PlayScriptAction.Tap)
            {
                // A tap is down for one frame; the frame after it is left alone, so the next tap of the key is a new press.
                quietFrames = 1;
                return;
            }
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
                return ShownButton(step.Argument, context) is { } button && Press(button, context);
            case PlayScriptAction.Focus:
                return ShownField((int)step.X, context) is { } field && Edit(field);
            case PlayScriptAction.AwaitScene:
                return context.Scenes.ActiveScene.Name == step.Argument;
            case PlayScriptAction.AwaitFile:
                return File.Exists(step.Argument);
            case PlayScriptAction.Signal:
                try
                {
                    File.WriteAllText(step.Argument, string.Empty);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    context.Log.Error($"Script: the signal {step.Argument} could not be written: {e.Message}");
                }

                return true;
            case PlayScriptAction.Shot:
                ScreenshotRequests.Of(context).Request(step.Argument);
                return true;
            default:
                context.Log.Info("Script says: " + step.Argument);
                return true;
        }
    }

    /// <summary>Clicks the middle of the button through the screen's own pointer routing, as the mouse would.</summary>
    private static bool Press(Button button, EngineContext context)
    {
        context.Log.Info($"Script: clicking the button \"{button.sceneObject.Name}\" under \"{button.transform.Parent?.sceneObject.Name}\"");
        UITest.ClickAt(button.sceneObject.RectTransform!.ScreenRect.Center);
        return true;
    }

    private static bool Edit(InputField field)
    {
        field.Select();
        return true;
    }

    /// <summary>
    /// The first button on top of the screen (the pointer would reach it), pressable, reading the text; else
    /// the first such whose label begins with it.
    /// </summary>
    private static Button? ShownButton(string text, EngineContext context)
    {
        var ui = UISystem.Of(context);
        ui.UpdateLayout();
        Button? byPrefix = null;
        foreach (var button in SceneObject.FindAll<Button>())
        {
            if (!button.IsInteractable() || !OnTop(ui, button))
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

    private static bool OnTop(UISystem ui, Selectable widget) =>
        widget.sceneObject.RectTransform is { Canvas: not null } rt && rt.ScreenRect.Width > 0 && rt.ScreenRect.Height > 0
        && ui.Raycast(rt.ScreenRect.Center) is { } hit && hit.Transform.IsChildOf(widget.transform);

    private static InputField? ShownField(int index, EngineContext context)
    {
        var ui = UISystem.Of(context);
        ui.UpdateLayout();
        var shown = SceneObject.FindAll<InputField>().Where(f => f.IsInteractable() && OnTop(ui, f)).ToArray();
        return index < shown.Length ? shown[index] : null;
    }
}
