using System.Globalization;

namespace Korvane.Game;

/// <summary>What a step of a <see cref="PlayScript"/> does.</summary>
public enum PlayScriptAction
{
    /// <summary>Holds a key or mouse button down until it is released.</summary>
    Hold,

    Release,

    /// <summary>Presses a key for one frame.</summary>
    Tap,

    /// <summary>Types text into whatever has the keyboard.</summary>
    Type,

    /// <summary>Moves the mouse by a number of pixels (looks around while the pointer is locked).</summary>
    Look,

    /// <summary>Presses the shown button whose label is the text (or, failing that, begins with it).</summary>
    Click,

    /// <summary>Gives the keyboard to the shown text field of that number (0 is the first).</summary>
    Focus,

    /// <summary>Waits until the scene of that name is the active one.</summary>
    AwaitScene,

    /// <summary>Writes a picture of the window to a file.</summary>
    Shot,

    /// <summary>Writes the text to the log.</summary>
    Log,

    /// <summary>Creates an empty file (another copy's script may wait for it).</summary>
    Signal,

    /// <summary>Waits until a file exists (another copy's signal).</summary>
    AwaitFile,
}

/// <summary>One step: what to do, how many seconds after the step before, and its argument.</summary>
public sealed record PlayScriptStep(float Wait, PlayScriptAction Action, string Argument, KeyCode Key = KeyCode.None, float X = 0, float Y = 0);

/// <summary>
/// A list of timed steps played into the game as a player would play them (keys, typing, mouse looks,
/// button presses), with pictures of the window on the way, for trying a game by hand without a mouse.
/// A line is <c>SECONDS ACTION ARGUMENT</c>, the seconds counted from the step before; <c>#</c> starts a
/// comment. For example <c>2 click Host a game</c>, <c>0.5 hold W</c>, <c>0 await-scene harrowfen</c>. Two copies
/// keep in step through files: one's <c>signal /tmp/x</c> lets the other's <c>await-file /tmp/x</c> go on.
/// </summary>
public static class PlayScript
{
    /// <summary>How long <see cref="PlayScriptAction.AwaitScene"/> and <see cref="PlayScriptAction.AwaitFile"/> wait before it gives up and the script stops.</summary>
    public const float AwaitLimitSeconds = 180f;

    private static readonly Dictionary<string, PlayScriptAction> Actions = new(StringComparer.OrdinalIgnoreCase)
    {
        ["hold"] = PlayScriptAction.Hold,
        ["release"] = PlayScriptAction.Release,
        ["tap"] = PlayScriptAction.Tap,
        ["type"] = PlayScriptAction.Type,
        ["look"] = PlayScriptAction.Look,
        ["click"] = PlayScriptAction.Click,
        ["focus"] = PlayScriptAction.Focus,
        ["await-scene"] = PlayScriptAction.AwaitScene,
        ["shot"] = PlayScriptAction.Shot,
        ["log"] = PlayScriptAction.Log,
        ["signal"] = PlayScriptAction.Signal,
        ["await-file"] = PlayScriptAction.AwaitFile,
    };

    /// <summary>Reads a script; a line it cannot read is a <see cref="FormatException"/> naming the line.</summary>
    public static IReadOnlyList<PlayScriptStep> Parse(string text) => Parse(text.Split('\n'), "line");

    /// <summary>
    /// Reads steps written on one line with ';' between them, as the command line takes them
    /// (<c>48 tap F; 1 look -250 0; 0 hold W</c>); a step it cannot read is a <see cref="FormatException"/>
    /// naming the step, and a text with no step at all is refused too.
    /// </summary>
    public static IReadOnlyList<PlayScriptStep> ParseInline(string text)
    {
        var steps = Parse(text.Split(';'), "step");
        return steps.Count > 0 ? steps : throw new FormatException("no steps (steps are SECONDS ACTION [ARGUMENT] with ';' between them).");
    }

    private static List<PlayScriptStep> Parse(string[] lines, string unit)
    {
        var steps = new List<PlayScriptStep>();
        for (var n = 0; n < lines.Length; n++)
        {
            var line = lines[n].Trim();
            if (line.Length == 0 || line[0] == '#')
            {
                continue;
            }

            try
            {
                steps.Add(ParseLine(line));
            }
            catch (FormatException e)
            {
                throw new FormatException($"{unit} {n + 1} (\"{line}\"): {e.Message}");
            }
        }

        return steps;
    }

    private static PlayScriptStep ParseLine(string line)
    {
        var parts = line.Split(' ', 3, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < 2)
        {
            throw new FormatException("a step is SECONDS ACTION [ARGUMENT].");
        }

        if (!float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var wait) || !float.IsFinite(wait) || wait < 0 || wait > 3600)
        {
            throw new FormatException("the seconds must be a number from 0 to 3600.");
        }

        if (!Actions.TryGetValue(parts[1], out var action))
        {
            throw new FormatException($"unknown action \"{parts[1]}\"; the actions are {string.Join(", ", Actions.Keys)}.");
        }

        var argument = parts.Length > 2 ? parts[2].Trim() : string.Empty;
        switch (action)
        {
            case PlayScriptAction.Hold or PlayScriptAction.Release or PlayScriptAction.Tap:
                if (!Enum.TryParse<KeyCode>(argument, ignoreCase: true, out var key) || key == KeyCode.None || !Enum.IsDefined(key))
                {
                    throw new FormatException($"\"{argument}\" is not a key (W, Space, Return, Escape, Mouse0, ...).");
                }

                return new PlayScriptStep(wait, action, argument, key);
            case PlayScriptAction.Look:
                var xy = argument.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (xy.Length != 2 || !TryPixels(xy[0], out var x) || !TryPixels(xy[1], out var y))
                {
                    throw new FormatException("look takes two numbers of pixels, across and down.");
                }

                return new PlayScriptStep(wait, action, argument, X: x, Y: y);
            case PlayScriptAction.Focus:
                if (!int.TryParse(argument, NumberStyles.None, CultureInfo.InvariantCulture, out var index))
                {
                    throw new FormatException("focus takes the number of a shown text field (0 is the first).");
                }

                return new PlayScriptStep(wait, action, argument, X: index);
            case PlayScriptAction.Type or PlayScriptAction.Click or PlayScriptAction.AwaitScene or PlayScriptAction.Shot or PlayScriptAction.Signal
                or PlayScriptAction.AwaitFile when argument.Length == 0:
                throw new FormatException($"{parts[1]} needs an argument.");
            default:
                return new PlayScriptStep(wait, action, argument);
        }
    }

    private static bool TryPixels(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value) && Math.Abs(value) <= 10_000;
}
