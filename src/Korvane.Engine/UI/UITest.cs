using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// Helpers for tests of screens in the current context: find widgets by object path ("Canvas/Home/Play"),
/// click them and drag between them through the real event routing (so a covered or disabled control
/// behaves as it would for a player), set and submit field text.
/// </summary>
public static class UITest
{
    private static UISystem UI => UISystem.Of(EngineContext.Current);

    /// <summary>The active object at a path; throws naming the path when there is none.</summary>
    public static SceneObject Find(string path) =>
        SceneObject.Find(path) ?? throw new InvalidOperationException($"No active UI object at \"{path}\".");

    public static T Find<T>(string path)
        where T : class =>
        Find(path).GetComponent<T>() ?? throw new InvalidOperationException($"\"{path}\" has no {typeof(T).Name}.");

    /// <summary>
    /// Clicks the centre of the object at a path with the left button. Throws when the object is missing,
    /// has no size or is covered by another widget; returns whether an interactable control took the click.
    /// </summary>
    public static bool Click(string path)
    {
        var obj = Find(path);
        var point = CenterOf(obj, path);
        var hit = UI.Raycast(point);
        if (hit is null || !hit.Transform.IsChildOf(obj.Transform))
        {
            throw new InvalidOperationException(hit is null
                ? $"\"{path}\" cannot be hit at {point} (hidden, or under a group that lets the pointer through)."
                : $"\"{path}\" is covered by \"{hit.Path}\" at {point}.");
        }

        var control = EventSystem.GetHandler<Selectable>(hit) is { } c ? UISystem.Find<Selectable>(c) : null;
        ClickAt(point);
        return control is null ? EventSystem.GetHandler<IPointerClickHandler>(hit) is not null : control.IsInteractable();
    }

    /// <summary>A left click (press and release) at a window point, routed to whatever is on top there.</summary>
    public static void ClickAt(Vector2 point, PointerButton button = PointerButton.Left)
    {
        var ui = UI;
        ui.UpdateLayout();
        Span<bool> down = stackalloc bool[3];
        Span<bool> up = stackalloc bool[3];
        Span<bool> none = stackalloc bool[3];
        down[(int)button] = true;
        up[(int)button] = true;
        ui.Events.ProcessPointer(point, true, down, none, Vector2.Zero);
        ui.Events.ProcessPointer(point, true, none, up, Vector2.Zero);
    }

    /// <summary>Presses at one point, moves in steps to another and releases there (drag and drop).</summary>
    public static void Drag(Vector2 from, Vector2 to, int steps = 8)
    {
        var ui = UI;
        ui.UpdateLayout();
        Span<bool> down = [true, false, false];
        Span<bool> up = [true, false, false];
        Span<bool> none = [false, false, false];
        ui.Events.ProcessPointer(from, true, down, none, Vector2.Zero);
        steps = Math.Max(1, steps);
        for (var i = 1; i <= steps; i++)
        {
            ui.UpdateLayout();
            ui.Events.ProcessPointer(Vector2.Lerp(from, to, i / (float)steps), true, none, none, Vector2.Zero);
        }

        ui.UpdateLayout();
        ui.Events.ProcessPointer(to, true, none, up, Vector2.Zero);
    }

    /// <summary>Drags from the centre of one object to the centre of another.</summary>
    public static void Drag(string fromPath, string toPath, int steps = 8)
    {
        UI.UpdateLayout();
        Drag(CenterOf(Find(fromPath), fromPath), CenterOf(Find(toPath), toPath), steps);
    }

    /// <summary>Wheel notches at a window point.</summary>
    public static void ScrollAt(Vector2 point, float notches)
    {
        var ui = UI;
        ui.UpdateLayout();
        Span<bool> none = [false, false, false];
        ui.Events.ProcessPointer(point, true, none, none, new Vector2(0, notches));
    }

    /// <summary>Sets a field's text as typing would (its value-changed listeners hear of it).</summary>
    public static void SetText(string path, string text) => Find<InputField>(path).Text = text;

    /// <summary>Submits a field as Enter would: submit and end-edit listeners run.</summary>
    public static void Submit(string path)
    {
        var field = Find<InputField>(path);
        field.onSubmit.Invoke(field.Text);
        field.onEndEdit.Invoke(field.Text);
    }

    /// <summary>Whether the object is laid out, has a size and is not faded out entirely.</summary>
    public static bool IsVisible(string path)
    {
        UI.UpdateLayout();
        var obj = SceneObject.Find(path);
        return obj?.RectTransform is { Canvas: not null } rt && rt.ScreenRect.Width > 0 && rt.ScreenRect.Height > 0 && rt.GroupAlpha > 0.004f;
    }

    private static Vector2 CenterOf(SceneObject obj, string path)
    {
        UI.UpdateLayout();
        if (obj.RectTransform is not { Canvas: not null } rt || rt.ScreenRect.Width <= 0 || rt.ScreenRect.Height <= 0)
        {
            throw new InvalidOperationException($"\"{path}\" is not laid out under an active canvas.");
        }

        return rt.ScreenRect.Center;
    }
}
