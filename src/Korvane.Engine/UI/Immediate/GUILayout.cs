/*
 * Places immediate-mode controls one after another by keeping a stack of groups, where a group has
 * a rectangle and a cursor that moves down or right as space is taken. GUILayout measures a
 * control's text, turns its options into a size, takes the next rectangle from the context's
 * GUILayoutState and hands it to the matching GUI call. A rectangle is final once handed out, so a
 * parent group moves past a nested row or column when that group ends, from the space its content
 * took. Begin and End calls must pair up, and GuiSystem resets the stack at the start of a pass.
 */
using System.Numerics;

namespace Korvane.Engine;

/// <summary>A size hint for a GUILayout control.</summary>
public readonly record struct GUILayoutOption(GUILayoutOption.Kind Type, float Value)
{
    /// <summary>
    /// Width and Height carry GUI units in Value, while ExpandWidth carries 1 for true and 0 for
    /// false.
    /// </summary>
    public enum Kind
    {
        Width,
        Height,
        ExpandWidth,
    }
}

/// <summary>Where the next GUILayout control goes: a stack of areas and rows or columns, filled in one pass.</summary>
internal sealed class GUILayoutState
{
    private readonly Stack<Group> groups = new();

    public void Reset(Vector2 screen)
    {
        // Groups left open by the last pass are dropped here. The root pushed next is never
        // removed by End or EndArea, so Peek and Pop have a group to work on.
        groups.Clear();
        groups.Push(new Group(new UIRect(0, 0, screen.X, screen.Y), Vertical: true, Vector2.Zero, 0));
    }

    /// <summary>
    /// The rectangle is used as given, not offset by the enclosing group, and ending the area
    /// leaves that group's cursor where it was.
    /// </summary>
    public void BeginArea(UIRect r) => groups.Push(new Group(r, true, Vector2.Zero, 0, IsArea: true));

    public void EndArea()
    {
        // Ignored while a row or column is on top, so groups opened inside the area must be ended
        // before it.
        if (groups.Count > 1 && groups.Peek().IsArea)
        {
            groups.Pop();
        }
    }

    public void Begin(bool vertical, float height)
    {
        var parent = groups.Peek();
        var pos = parent.Rect.Min + parent.Cursor;
        // A column offers its full width and a row what is left of it: at cursor 100 in a row 300
        // wide, the nested group gets 200.
        var width = parent.Vertical ? parent.Rect.Width : parent.Rect.Width - parent.Cursor.X;
        groups.Push(new Group(new UIRect(pos.X, pos.Y, width, height > 0 ? height : parent.Rect.Height - parent.Cursor.Y), vertical, Vector2.Zero, 0));
    }

    public void End()
    {
        if (groups.Count <= 1 || groups.Peek().IsArea)
        {
            return;
        }

        var g = groups.Pop();
        // The cursor gives the length along the group and Cross the largest size across it, so a
        // row with items 48 and 20 high counts as 48 high.
        var size = g.Vertical ? new Vector2(g.Cross, g.Cursor.Y) : new Vector2(g.Cursor.X, g.Cross);
        // Inside a column the nested group claims its whole width. The margin is 0 because the
        // children's own margins are already in the cursor.
        Advance(size with { X = groups.Peek().Vertical ? g.Rect.Width : size.X }, 0);
    }

    /// <summary>Takes the next rectangle of a size (a width of 0 takes the column's width).</summary>
    public UIRect Next(Vector2 size, bool expandWidth, float margin)
    {
        var g = groups.Peek();
        var w = size.X;
        if (g.Vertical && (expandWidth || w <= 0))
        {
            w = g.Rect.Width;
        }

        var pos = g.Rect.Min + g.Cursor;
        var r = new UIRect(pos.X, pos.Y, w, size.Y);
        // The space is claimed before the rectangle is returned, so asking twice gives two places,
        // not the same one again.
        Advance(new Vector2(w, size.Y), margin);
        return r;
    }

    public void Space(float pixels)
    {
        var g = groups.Pop();
        g = g.Vertical ? g with { Cursor = g.Cursor + new Vector2(0, pixels) } : g with { Cursor = g.Cursor + new Vector2(pixels, 0) };
        groups.Push(g);
    }

    /// <summary>
    /// Moves the top group's cursor past an item. In a column, a control 48 high with margin 4
    /// moves it down 52 and leaves X alone. Groups are immutable values, so the changed copy has to
    /// be pushed back.
    /// </summary>
    private void Advance(Vector2 size, float margin)
    {
        var g = groups.Pop();
        if (g.Vertical)
        {
            g = g with { Cursor = g.Cursor + new Vector2(0, size.Y + margin), Cross = MathF.Max(g.Cross, size.X) };
        }
        else
        {
            g = g with { Cursor = g.Cursor + new Vector2(size.X + margin, 0), Cross = MathF.Max(g.Cross, size.Y) };
        }

        groups.Push(g);
    }

    /// <summary>
    /// Cursor is an offset from Rect.Min, not a window position.
    /// </summary>
    private readonly record struct Group(UIRect Rect, bool Vertical, Vector2 Cursor, float Cross, bool IsArea = false);
}

/// <summary>
/// The immediate-mode GUI with automatic placement: controls stack down a column (or along a row) inside
/// the window or an area, in one pass; options fix a width or height.
/// </summary>
public static class GUILayout
{
    private static GuiSystem System => GuiSystem.Of(EngineContext.Current);

    public static GUILayoutOption Width(float w) => new(GUILayoutOption.Kind.Width, w);

    public static GUILayoutOption Height(float h) => new(GUILayoutOption.Kind.Height, h);

    public static GUILayoutOption ExpandWidth(bool expand) => new(GUILayoutOption.Kind.ExpandWidth, expand ? 1 : 0);

    public static void BeginArea(UIRect area) => System.Layout.BeginArea(area);

    public static void EndArea() => System.Layout.EndArea();

    public static void BeginVertical(params GUILayoutOption[] options) => System.Layout.Begin(vertical: true, Find(options, GUILayoutOption.Kind.Height) ?? 0);

    public static void EndVertical() => System.Layout.End();

    public static void BeginHorizontal(params GUILayoutOption[] options) => System.Layout.Begin(vertical: false, Find(options, GUILayoutOption.Kind.Height) ?? 0);

    public static void EndHorizontal() => System.Layout.End();

    public static void Space(float pixels) => System.Layout.Space(pixels);

    public static void Label(string text, params GUILayoutOption[] options) => Label(text, null, options);

    public static void Label(string text, GUIStyle? style, params GUILayoutOption[] options)
    {
        var s = System;
        style ??= s.Skin.Label;
        GUI.Label(Place(s, text, style, options, expandDefault: false), text, style);
    }

    public static void Box(string text, params GUILayoutOption[] options)
    {
        var s = System;
        GUI.Box(Place(s, text, s.Skin.Box, options, expandDefault: true), text);
    }

    public static bool Button(string text, params GUILayoutOption[] options) => Button(text, null, options);

    public static bool Button(string text, GUIStyle? style, params GUILayoutOption[] options)
    {
        var s = System;
        style ??= s.Skin.Button;
        return GUI.Button(Place(s, text, style, options, expandDefault: true), text, style);
    }

    public static bool Toggle(bool value, string text, params GUILayoutOption[] options)
    {
        var s = System;
        return GUI.Toggle(Place(s, text, s.Skin.Toggle, options, expandDefault: false), value, text);
    }

    public static string TextField(string text, int maxLength = 0, params GUILayoutOption[] options)
    {
        var s = System;
        return GUI.TextField(Place(s, text, s.Skin.TextField, options, expandDefault: true), text, maxLength);
    }

    public static string PasswordField(string password, char maskChar = '\u2022', int maxLength = 0, params GUILayoutOption[] options)
    {
        var s = System;
        return GUI.PasswordField(Place(s, password, s.Skin.TextField, options, expandDefault: true), password, maskChar, maxLength);
    }

    private static UIRect Place(GuiSystem s, string text, GUIStyle style, GUILayoutOption[] options, bool expandDefault)
    {
        var width = Find(options, GUILayoutOption.Kind.Width);
        var height = Find(options, GUILayoutOption.Kind.Height);
        // An explicit ExpandWidth option wins over the default, and a fixed width turns the
        // default off.
        var expand = Find(options, GUILayoutOption.Kind.ExpandWidth) is { } e ? e != 0 : expandDefault && width is null;
        var size = s.MeasureText(text, style);
        // A width of 0 tells Next to take the column's width.
        var w = width ?? (expand ? 0 : size.X);
        var h = height ?? (style.FixedHeight > 0 ? style.FixedHeight : size.Y);
        return s.Layout.Next(new Vector2(w, h), expand, style.Margin);
    }

    /// <summary>
    /// The first option of a kind wins, and null keeps "not given" apart from a given 0.
    /// </summary>
    private static float? Find(GUILayoutOption[] options, GUILayoutOption.Kind kind)
    {
        foreach (var o in options)
        {
            if (o.Type == kind)
            {
                return o.Value;
            }
        }

        return null;
    }
}
