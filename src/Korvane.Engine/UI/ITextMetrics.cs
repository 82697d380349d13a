namespace Korvane.Engine;

/// <summary>Measures text in pixels at a pixel size.</summary>
public interface ITextMetrics
{
    float Measure(ReadOnlySpan<char> text, float pixelSize, bool bold = false);

    /// <summary>Distance between the tops of two lines.</summary>
    float LineHeight(float pixelSize);
}

/// <summary>
/// A fixed, font-free estimate of text width (per character class) used headless, so layout and caret
/// positions are the same on every machine.
/// </summary>
public sealed class ApproximateTextMetrics : ITextMetrics
{
    public static readonly ApproximateTextMetrics Instance = new();

    public float Measure(ReadOnlySpan<char> text, float pixelSize, bool bold = false)
    {
        var em = 0f;
        foreach (var c in text)
        {
            em += CharWidth(c);
        }

        return em * pixelSize * (bold ? 1.06f : 1f);
    }

    public float LineHeight(float pixelSize) => pixelSize * 1.2f;

    /// <summary>Width of one character in ems.</summary>
    public static float CharWidth(char c) => c switch
    {
        ' ' => 0.32f,
        'i' or 'l' or 'j' or 'I' or '.' or ',' or ':' or ';' or '\'' or '!' or '|' => 0.28f,
        'f' or 't' or 'r' or '(' or ')' or '[' or ']' or '-' => 0.38f,
        'm' or 'w' or 'M' or 'W' or '@' => 0.85f,
        >= 'A' and <= 'Z' => 0.68f,
        >= '0' and <= '9' => 0.56f,
        _ => 0.52f,
    };
}
