using System.Globalization;
using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// A timed list of key presses played into a context's <see cref="ScriptedInput"/>, so that a run of the game
/// can reach a moment (walk, pick up, open a screen, fire) without anybody at the keyboard. Written as steps
/// separated by ';', each "SECONDS:ACTION" counted from the start of the process: "W" taps a key for one frame,
/// "+W" holds it, "-W" lets it go, "look=DX,DY" moves the mouse by that many pixels and "type=TEXT" types text.
/// Keys are named as in <see cref="KeyCode"/> (W, F, Tab, Escape, Alpha1, Mouse0, LeftArrow).
/// </summary>
public sealed class InputScript : IEngineSystem
{
    private readonly Step[] steps;
    private int next;

    private InputScript(Step[] steps) => this.steps = steps;

    /// <summary>What a step does.</summary>
    public enum StepKind
    {
        Tap,
        Hold,
        Release,
        Look,
        Type,
    }

    /// <summary>One step: when, what, on which key, and the motion or text it carries.</summary>
    public readonly record struct Step(double At, StepKind Kind, KeyCode Key, Vector2 Motion, string Text);

    /// <summary>The steps in the order they run.</summary>
    public IReadOnlyList<Step> Steps => steps;

    /// <summary>Steps run before the input is polled, so that a step counts in the frame it falls in.</summary>
    public int Order => -1001;

    /// <summary>Reads a script; a mistake throws a <see cref="FormatException"/> that names the step.</summary>
    public static InputScript Parse(string text)
    {
        var parsed = new List<Step>();
        foreach (var raw in text.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var colon = raw.IndexOf(':', StringComparison.Ordinal);
            if (colon <= 0
                || !double.TryParse(raw[..colon], NumberStyles.Float, CultureInfo.InvariantCulture, out var at)
                || !double.IsFinite(at) || at < 0)
            {
                throw new FormatException($"The input step \"{raw}\" does not start with SECONDS: (for example 12.5:F).");
            }

            parsed.Add(ParseAction(raw, at, raw[(colon + 1)..].Trim()));
        }

        if (parsed.Count == 0)
        {
            throw new FormatException("The input script has no steps.");
        }

        // A stable sort keeps steps at the same moment in the order they were written.
        return new InputScript([.. parsed.Select((s, i) => (s, i)).OrderBy(p => p.s.At).ThenBy(p => p.i).Select(p => p.s)]);
    }

    /// <summary>Adds the script to the context: it plays as the context's real time passes.</summary>
    public void Install(EngineContext context)
    {
        InputState.Of(context);
        context.AddSystem(this);
    }

    public void Run(FramePhase phase, EngineContext context)
    {
        if (phase != FramePhase.Input)
        {
            return;
        }

        var script = InputState.Of(context).Script;
        var now = context.Time.RealtimeSinceStartup;
        while (next < steps.Length && steps[next].At <= now)
        {
            var step = steps[next++];
            switch (step.Kind)
            {
                case StepKind.Tap: script.Tap(step.Key); break;
                case StepKind.Hold: script.Press(step.Key); break;
                case StepKind.Release: script.Release(step.Key); break;
                case StepKind.Look: script.MoveMouse(step.Motion); break;
                case StepKind.Type: script.Type(step.Text); break;
            }

            context.Log.Info($"Input script at {now:0.00} s: {Describe(step)}");
        }
    }

    private static string Describe(Step step) => step.Kind switch
    {
        StepKind.Look => $"look {step.Motion.X:0},{step.Motion.Y:0}",
        StepKind.Type => $"type \"{step.Text}\"",
        _ => $"{step.Kind.ToString().ToLowerInvariant()} {step.Key}",
    };

    private static Step ParseAction(string raw, double at, string action)
    {
        if (action.StartsWith("look=", StringComparison.Ordinal))
        {
            var parts = action[5..].Split(',');
            if (parts.Length == 2
                && float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var dx)
                && float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var dy)
                && float.IsFinite(dx) && float.IsFinite(dy))
            {
                return new Step(at, StepKind.Look, KeyCode.None, new Vector2(dx, dy), string.Empty);
            }

            throw new FormatException($"The input step \"{raw}\" needs look=DX,DY in pixels.");
        }

        if (action.StartsWith("type=", StringComparison.Ordinal))
        {
            return new Step(at, StepKind.Type, KeyCode.None, Vector2.Zero, action[5..]);
        }

        var kind = action.StartsWith('+') ? StepKind.Hold : action.StartsWith('-') ? StepKind.Release : StepKind.Tap;
        var name = kind == StepKind.Tap ? action : action[1..];
        if (!Enum.TryParse<KeyCode>(name, ignoreCase: true, out var key) || key == KeyCode.None || !Enum.IsDefined(key) || name.All(char.IsDigit))
        {
            throw new FormatException($"The input step \"{raw}\" names no key (keys are named like W, F, Tab, Escape, Alpha1, Mouse0).");
        }

        return new Step(at, kind, key, Vector2.Zero, string.Empty);
    }
}
