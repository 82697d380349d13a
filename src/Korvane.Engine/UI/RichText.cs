using System.Globalization;
using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// Text with colour marks: <c>&lt;color=yellow&gt;</c>, <c>&lt;color=#F0C200&gt;</c> or
/// <c>&lt;color='#F0C200FF'&gt;</c> opens a colour and <c>&lt;/color&gt;</c> closes the last one. Labels draw
/// the marked parts in their colour and the rest in their own; a mark that does not parse stays as text.
/// </summary>
public sealed class RichText
{
    private const string Open = "<color=";
    private const string Close = "</color>";

    private static readonly Dictionary<string, UIColor> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = new(255, 255, 255),
        ["black"] = new(0, 0, 0),
        ["red"] = new(255, 64, 64),
        ["green"] = new(96, 220, 96),
        ["blue"] = new(96, 150, 255),
        ["yellow"] = new(255, 226, 64),
        ["orange"] = new(255, 165, 0),
        ["cyan"] = new(0, 230, 230),
        ["magenta"] = new(255, 0, 255),
        ["grey"] = new(160, 160, 160),
        ["gray"] = new(160, 160, 160),
    };

    private readonly UIColor?[] colours;

    private RichText(string plain, UIColor?[] colours)
    {
        Plain = plain;
        this.colours = colours;
    }

    /// <summary>The text without its marks.</summary>
    public string Plain { get; }

    /// <summary>Whether the text may hold colour marks (cheap; parse to be sure).</summary>
    public static bool HasMarkup(string? text) => text is not null && text.Contains(Open, StringComparison.Ordinal);

    /// <summary>The text without its marks.</summary>
    public static string Strip(string text) => HasMarkup(text) || text.Contains(Close, StringComparison.Ordinal) ? Parse(text).Plain : text;

    /// <summary>Reads the marks of a text.</summary>
    public static RichText Parse(string text)
    {
        var plain = new System.Text.StringBuilder(text.Length);
        var colours = new List<UIColor?>(text.Length);
        var stack = new Stack<UIColor>();
        var i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                if (string.CompareOrdinal(text, i, Close, 0, Close.Length) == 0)
                {
                    if (stack.Count > 0)
                    {
                        stack.Pop();
                    }

                    i += Close.Length;
                    continue;
                }

                if (string.CompareOrdinal(text, i, Open, 0, Open.Length) == 0)
                {
                    var end = text.IndexOf('>', i + Open.Length);
                    if (end > 0 && TryColour(text[(i + Open.Length)..end], out var c))
                    {
                        stack.Push(c);
                        i = end + 1;
                        continue;
                    }
                }
            }

            plain.Append(text[i]);
            colours.Add(stack.Count > 0 ? stack.Peek() : null);
            i++;
        }

        return new RichText(plain.ToString(), [.. colours]);
    }

    /// <summary>A colour by name or as #RRGGBB / #RRGGBBAA, with or without quotes.</summary>
    public static bool TryColour(string value, out UIColor colour)
    {
        var v = value.Trim().Trim('\'', '"');
        colour = default;
        if (Named.TryGetValue(v, out colour))
        {
            return true;
        }

        if (v.Length is not (7 or 9) || v[0] != '#' || !uint.TryParse(v.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var n))
        {
            return false;
        }

        colour = v.Length == 7
            ? new UIColor((byte)(n >> 16), (byte)(n >> 8), (byte)n)
            : new UIColor((byte)(n >> 24), (byte)(n >> 16), (byte)(n >> 8), (byte)n);
        return true;
    }

    /// <summary>The colour of one character of <see cref="Plain"/>: its mark's, or none for the label's own.</summary>
    public UIColor? ColourAt(int index) => index >= 0 && index < colours.Length ? colours[index] : null;

    /// <summary>
    /// Walks one laid-out line (a piece of <see cref="Plain"/> found from <paramref name="cursor"/> on) as runs
    /// of one colour each, giving every run its left edge measured from the line's start.
    /// </summary>
    public void Runs(string line, ref int cursor, Vector2 position, float pixelSize, bool bold, ITextMetrics metrics, Action<string, Vector2, UIColor?> draw)
    {
        var start = Plain.IndexOf(line, Math.Min(cursor, Plain.Length), StringComparison.Ordinal);
        if (start < 0)
        {
            draw(line, position, null);
            return;
        }

        cursor = start + line.Length;
        var x = position.X;
        var runStart = 0;
        for (var k = 1; k <= line.Length; k++)
        {
            if (k < line.Length && Equals(colours[start + k], colours[start + runStart]))
            {
                continue;
            }

            var run = line[runStart..k];
            draw(run, new Vector2(x, position.Y), colours[start + runStart]);
            x += metrics.Measure(run, pixelSize, bold);
            runStart = k;
        }
    }
}
