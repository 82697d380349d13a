using System.Globalization;
using System.Numerics;

namespace Korvane.Engine;

/// <summary>An sRGB colour with alpha, 0 to 255 per channel, for widgets and the immediate-mode GUI.</summary>
public readonly record struct UIColor(byte R, byte G, byte B, byte A = 255)
{
    public static UIColor White => new(255, 255, 255);

    public static UIColor Black => new(0, 0, 0);

    public static UIColor Clear => new(0, 0, 0, 0);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA" (the '#' is optional).</summary>
    public static UIColor FromHex(string hex)
    {
        ArgumentNullException.ThrowIfNull(hex);
        var s = hex.StartsWith('#') ? hex[1..] : hex;
        if ((s.Length != 6 && s.Length != 8) || !uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
        {
            throw new FormatException($"\"{hex}\" is not a colour of the form #RRGGBB or #RRGGBBAA.");
        }

        if (s.Length == 6)
        {
            v = (v << 8) | 0xFF;
        }

        return new UIColor((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
    }

    /// <summary>From channels of 0 to 1.</summary>
    public static UIColor FromFloats(float r, float g, float b, float a = 1f) =>
        new(ToByte(r), ToByte(g), ToByte(b), ToByte(a));

    public float Alpha => A / 255f;

    /// <summary>The same colour with another opacity (0 to 1).</summary>
    public UIColor WithAlpha(float alpha) => this with { A = ToByte(alpha) };

    /// <summary>The opacity multiplied by a factor (0 to 1).</summary>
    public UIColor Fade(float factor) => factor >= 1f ? this : this with { A = ToByte(A / 255f * factor) };

    /// <summary>Moves each channel the given fraction of the way to white.</summary>
    public UIColor Lighten(float amount) =>
        new(Mix(R, 255, amount), Mix(G, 255, amount), Mix(B, 255, amount), A);

    /// <summary>Moves each channel the given fraction of the way to black.</summary>
    public UIColor Darken(float amount) =>
        new(Mix(R, 0, amount), Mix(G, 0, amount), Mix(B, 0, amount), A);

    public static UIColor Lerp(UIColor a, UIColor b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new UIColor(Mix(a.R, b.R, t), Mix(a.G, b.G, t), Mix(a.B, b.B, t), Mix(a.A, b.A, t));
    }

    public Vector4 ToVector4() => new(R / 255f, G / 255f, B / 255f, A / 255f);

    public string ToHex() => $"#{R:X2}{G:X2}{B:X2}{A:X2}";

    public override string ToString() => ToHex();

    public static implicit operator Raylib_cs.Color(UIColor c) => new(c.R, c.G, c.B, c.A);

    public static implicit operator UIColor(Raylib_cs.Color c) => new(c.R, c.G, c.B, c.A);

    private static byte Mix(byte from, byte to, float t) => (byte)Math.Clamp(MathF.Round(from + ((to - from) * t)), 0, 255);

    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0, 255);
}
