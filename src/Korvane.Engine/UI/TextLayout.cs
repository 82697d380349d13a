namespace Korvane.Engine;

/// <summary>Breaks text into lines that fit a width.</summary>
public static class TextLayout
{
    /// <summary>Splits at new lines and, when <paramref name="maxWidth"/> is positive, between words (or inside a word too long for a line).</summary>
    public static void Wrap(string text, float maxWidth, float pixelSize, bool bold, ITextMetrics metrics, List<string> into)
    {
        into.Clear();
        if (string.IsNullOrEmpty(text))
        {
            return;
        }

        foreach (var paragraph in text.Split('\n'))
        {
            if (maxWidth <= 0 || metrics.Measure(paragraph, pixelSize, bold) <= maxWidth)
            {
                into.Add(paragraph);
                continue;
            }

            var line = string.Empty;
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (metrics.Measure(candidate, pixelSize, bold) <= maxWidth)
                {
                    line = candidate;
                    continue;
                }

                if (line.Length > 0)
                {
                    into.Add(line);
                }

                // A word longer than the line is cut where it overflows.
                var rest = word;
                while (rest.Length > 1 && metrics.Measure(rest, pixelSize, bold) > maxWidth)
                {
                    var n = FitCount(rest, maxWidth, pixelSize, bold, metrics);
                    into.Add(rest[..n]);
                    rest = rest[n..];
                }

                line = rest;
            }

            into.Add(line);
        }
    }

    /// <summary>How many leading characters fit in the width (at least one).</summary>
    public static int FitCount(string text, float maxWidth, float pixelSize, bool bold, ITextMetrics metrics)
    {
        var n = 1;
        while (n < text.Length && metrics.Measure(text.AsSpan(0, n + 1), pixelSize, bold) <= maxWidth)
        {
            n++;
        }

        return n;
    }
}
