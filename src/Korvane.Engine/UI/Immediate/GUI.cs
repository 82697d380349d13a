using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// The immediate-mode GUI, for use inside <c>OnGUI</c>: each call draws a control in a rectangle (window
/// pixels times <see cref="GuiSystem.Scale"/>, y down) and returns what the user did to it this frame.
/// </summary>
public static class GUI
{
    private static GuiSystem System => GuiSystem.Of(EngineContext.Current);

    public static GUISkin skin
    {
        get => System.Skin;
        set => System.Skin = value;
    }

    /// <summary>Tint of everything drawn after it is set (this pass).</summary>
    public static UIColor color
    {
        get => System.Color;
        set => System.Color = value;
    }

    /// <summary>Controls drawn while false are shown faded and do not react.</summary>
    public static bool enabled
    {
        get => System.Enabled;
        set => System.Enabled = value;
    }

    /// <summary>Whether a control changed a value since the pass began (or since it was cleared).</summary>
    public static bool changed
    {
        get => System.Changed;
        set => System.Changed = value;
    }

    public static void Label(UIRect position, string text, GUIStyle? style = null)
    {
        var s = System;
        s.NextId();
        style ??= s.Skin.Label;
        s.DrawText(position, text, style, style.TextColor);
    }

    /// <summary>A panel with a caption at the top.</summary>
    public static void Box(UIRect position, string text = "", GUIStyle? style = null)
    {
        var s = System;
        s.NextId();
        style ??= s.Skin.Box;
        if (s.Painter is { } p)
        {
            var r = s.ToScreen(position);
            p.FillRect(r, s.Tint(style.Background), style.CornerRadius * s.Scale);
            p.StrokeRect(r, s.Tint(style.Border), MathF.Max(1, MathF.Round(s.Scale)), style.CornerRadius * s.Scale);
        }

        s.DrawText(position, text, style, style.TextColor);
    }

    /// <summary>True on the frame the button is clicked (pressed and released over it).</summary>
    public static bool Button(UIRect position, string text, GUIStyle? style = null)
    {
        var s = System;
        var id = s.NextId();
        style ??= s.Skin.Button;
        var (hover, down, clicked) = s.Press(id, position);
        if (s.Painter is { } p)
        {
            var bg = style.Background;
            var r = position;
            if (style.StateShading && s.Enabled)
            {
                if (down && hover)
                {
                    bg = bg.A < 32 ? UIColor.White.WithAlpha(0.04f) : bg.Darken(Palette.StateShade);
                    r = r.Translate(new Vector2(0, 1 / MathF.Max(0.01f, s.Scale)));
                }
                else if (hover)
                {
                    bg = bg.A < 32 ? UIColor.White.WithAlpha(0.08f) : bg.Lighten(Palette.StateShade);
                }
            }

            var sr = s.ToScreen(r);
            p.FillRect(sr, s.Tint(bg), style.CornerRadius * s.Scale);
            p.StrokeRect(sr, s.Tint(style.Border), MathF.Max(1, MathF.Round(s.Scale)), style.CornerRadius * s.Scale);
            s.DrawText(r, text, style, hover ? style.HoverTextColor : style.TextColor);
        }

        return clicked;
    }

    /// <summary>A box with a label; returns the new state (flipped on a click).</summary>
    public static bool Toggle(UIRect position, bool value, string text, GUIStyle? style = null)
    {
        var s = System;
        var id = s.NextId();
        style ??= s.Skin.Toggle;
        var (hover, _, clicked) = s.Press(id, position);
        if (clicked)
        {
            value = !value;
            s.Changed = true;
        }

        if (s.Painter is { } p)
        {
            var sr = s.ToScreen(position);
            var side = MathF.Min(24 * s.Scale, sr.Height);
            var box = new UIRect(sr.X, sr.Y + ((sr.Height - side) / 2), side, side);
            var radius = Palette.CornerRadius * s.Scale;
            var fill = value ? Palette.Accent : Palette.Field;
            p.FillRect(box, s.Tint(hover ? fill.Lighten(Palette.StateShade) : fill), radius);
            if (value)
            {
                var t = MathF.Max(2, 3 * s.Scale);
                var a = box.Min + new Vector2(side * 0.24f, side * 0.52f);
                var b = box.Min + new Vector2(side * 0.43f, side * 0.70f);
                var c = box.Min + new Vector2(side * 0.77f, side * 0.32f);
                p.Line(a, b, t, s.Tint(Palette.TextOnAccent));
                p.Line(b, c, t, s.Tint(Palette.TextOnAccent));
            }
            else
            {
                p.StrokeRect(box, s.Tint(Palette.Border.Lighten(0.15f)), MathF.Max(1, MathF.Round(s.Scale)), radius);
            }

            s.DrawText(position, text, style, style.TextColor);
        }

        return value;
    }

    /// <summary>A one-line text field; returns the text as edited this frame.</summary>
    public static string TextField(UIRect position, string text, int maxLength = 0, GUIStyle? style = null)
    {
        var s = System;
        return s.TextField(s.NextId(), position, text, maxLength, password: false, '\u2022', style ?? s.Skin.TextField);
    }

    /// <summary>A text field that shows its text as dots.</summary>
    public static string PasswordField(UIRect position, string password, char maskChar = '\u2022', int maxLength = 0, GUIStyle? style = null)
    {
        var s = System;
        return s.TextField(s.NextId(), position, password, maxLength, password: true, maskChar, style ?? s.Skin.TextField);
    }

    public static void DrawTexture(UIRect position, UITexture texture, bool preserveAspect = true)
    {
        var s = System;
        s.NextId();
        if (s.Painter is not { } p || texture is null)
        {
            return;
        }

        var r = s.ToScreen(position);
        if (preserveAspect && texture.Width > 0 && texture.Height > 0)
        {
            var k = MathF.Min(r.Width / texture.Width, r.Height / texture.Height);
            var w = texture.Width * k;
            var h = texture.Height * k;
            r = new UIRect(r.X + ((r.Width - w) / 2), r.Y + ((r.Height - h) / 2), w, h);
        }

        p.Texture(texture, r, s.Tint(UIColor.White));
    }

    /// <summary>A rectangle of colour (bars, backgrounds).</summary>
    public static void DrawRect(UIRect position, UIColor fill, float radius = 0)
    {
        var s = System;
        s.NextId();
        s.Painter?.FillRect(s.ToScreen(position), s.Tint(fill), radius * s.Scale);
    }
}
