/*
 * Resolves font files once, in the constructor, then serves fonts and text widths per pixel size.
 * Get and Measure both end in GetEntry, which loads a font on first request, tabulates its
 * character widths and caches the result until Dispose. Without a usable file or a ready window,
 * an entry wraps Raylib's built-in font and scales its widths instead. Measure rounds its size
 * through PixelSize but Get takes a whole size as given, so pass Get the result of PixelSize for
 * drawing to match measuring.
 */
using Raylib_cs;

namespace Korvane.Engine;

/// <summary>
/// The UI's fonts in a window: a TTF found on the system (or named by the "ui.font" setting) loaded at each
/// pixel size that is drawn, so text is crisp at every scale; Raylib's built-in font when no TTF is found.
/// </summary>
public sealed class UIFonts : ITextMetrics, IDisposable
{
    /// <summary>The setting that may name another font file.</summary>
    public const string FontSetting = "ui.font";

    /// <summary>
    /// Listed in order of preference. The bold list keeps the same family order, so that regular
    /// and bold text come from one family when both files are installed.
    /// </summary>
    private static readonly string[] RegularNames = ["DejaVuSans.ttf", "LiberationSans-Regular.ttf", "NotoSans-Regular.ttf"];
    private static readonly string[] BoldNames = ["DejaVuSans-Bold.ttf", "LiberationSans-Bold.ttf", "NotoSans-Bold.ttf"];

    private static readonly int[] Codepoints = BuildCodepoints();

    /// <summary>
    /// Holds one entry per pair of size and weight, even when both weights share a file.
    /// </summary>
    private readonly Dictionary<int, Entry> cache = [];
    private readonly string? regularPath;
    private readonly string? boldPath;
    private bool disposed;

    public UIFonts(string? preferredPath = null, DebugLog? log = null)
    {
        if (!string.IsNullOrWhiteSpace(preferredPath))
        {
            if (IsFontFile(preferredPath))
            {
                // One named file serves both weights, and the ??= searches below then leave it
                // alone.
                regularPath = preferredPath;
                boldPath = preferredPath;
            }
            else
            {
                log?.Warning($"The font \"{preferredPath}\" was not found; using a system font.");
            }
        }

        regularPath ??= FindSystemFont(RegularNames);
        // Without a bold file, bold text is drawn with the regular one.
        boldPath ??= FindSystemFont(BoldNames) ?? regularPath;
        if (regularPath is null)
        {
            log?.Warning("No TTF font was found in /usr/share/fonts; text uses Raylib's built-in font.");
        }
    }

    /// <summary>The regular font file in use; null when Raylib's built-in font is used.</summary>
    public string? RegularPath => regularPath;

    public string? BoldPath => boldPath;

    /// <summary>Looks for one of the file names under the usual font folders.</summary>
    public static string? FindSystemFont(IEnumerable<string> fileNames)
    {
        string[] roots = ["/usr/share/fonts", "/usr/local/share/fonts", Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local/share/fonts"), "C:\\Windows\\Fonts", "/System/Library/Fonts", "/Library/Fonts"];
        // Names are the outer loop, so preference beats folder: the first name found in the last
        // folder wins over the second name in the first folder.
        foreach (var name in fileNames)
        {
            foreach (var root in roots)
            {
                if (!Directory.Exists(root))
                {
                    continue;
                }

                try
                {
                    // The enumeration is lazy and runs inside FirstOrDefault, so its errors are
                    // raised within this try and the search stops at the first match. The depth
                    // limit bounds the time spent in large font trees.
                    var hit = Directory.EnumerateFiles(root, name, new EnumerationOptions { RecurseSubdirectories = true, MaxRecursionDepth = 4, IgnoreInaccessible = true }).FirstOrDefault();
                    if (hit is not null)
                    {
                        return hit;
                    }
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // An unreadable folder; try the next one.
                }
            }
        }

        return null;
    }

    /// <summary>The font to draw at a pixel size (loaded at that size on first use).</summary>
    public Font Get(int pixelSize, bool bold)
    {
        // The font stays the property of the cache: callers must not unload it, nor use it after
        // Dispose.
        return GetEntry(pixelSize, bold).Font;
    }

    /// <summary>The spacing Raylib needs between characters of this font at this size.</summary>
    public float Spacing(int pixelSize) => regularPath is null ? MathF.Max(1, pixelSize / 10) : 0;

    public float Measure(ReadOnlySpan<char> text, float pixelSize, bool bold = false)
    {
        if (text.IsEmpty)
        {
            return 0;
        }

        var px = PixelSize(pixelSize);
        var e = GetEntry(px, bold);
        var w = 0f;
        foreach (var c in text)
        {
            // Codes below 256 index the array directly; others are looked up and, when the font
            // lacks them, count as the fallback width.
            w += c < e.Advances.Length ? e.Advances[c] : e.Other.GetValueOrDefault(c, e.Fallback);
        }

        var spacing = Spacing(px);
        // Spacing falls between characters only, hence one less than the length. With the built-in
        // font at 25 px, Spacing divides as integers to 2, so three characters gain 4.
        return w + (spacing * (text.Length - 1));
    }

    /// <summary>
    /// Uses the rounded size, so 14.6 and 15 both give 18.
    /// </summary>
    public float LineHeight(float pixelSize) => PixelSize(pixelSize) * 1.2f;

    /// <summary>
    /// Whole sizes keep the cache small, at most 251 per weight. Halves round to the even number,
    /// so 14.5 gives 14 and 15.5 gives 16; 3 is raised to 6 and 400 lowered to 256.
    /// </summary>
    public static int PixelSize(float size) => Math.Clamp((int)MathF.Round(size), 6, 256);

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        // Unloading a font frees its texture, which needs the window's graphics context; once the
        // window is closed only the cache is emptied.
        if (Raylib.IsWindowReady())
        {
            foreach (var e in cache.Values)
            {
                // The built-in font belongs to Raylib and is still used by others, so only fonts
                // loaded here are unloaded.
                if (e.Owned)
                {
                    Raylib.UnloadFont(e.Font);
                }
            }
        }

        cache.Clear();
    }

    private unsafe Entry GetEntry(int pixelSize, bool bold)
    {
        // The low bit is the weight and the rest the size: 16 px regular is 32, 16 px bold is 33.
        var key = (pixelSize << 1) | (bold ? 1 : 0);
        if (cache.TryGetValue(key, out var entry))
        {
            return entry;
        }

        Font font;
        var owned = false;
        var path = bold ? boldPath : regularPath;
        // Stays 1 for a font loaded at the wanted size. The built-in font is stretched instead:
        // with a base size of 10, 20 px gives 2. The Math.Max below keeps an empty font from
        // dividing by zero.
        var scale = 1f;
        if (path is not null && Raylib.IsWindowReady())
        {
            font = Raylib.LoadFontEx(path, pixelSize, Codepoints, Codepoints.Length);
            // A font without glyphs counts as a failed load and is replaced by the built-in one.
            if (font.GlyphCount > 0)
            {
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                owned = true;
            }
            else
            {
                font = Raylib.GetFontDefault();
                scale = pixelSize / (float)Math.Max(1, font.BaseSize);
            }
        }
        else
        {
            font = Raylib.GetFontDefault();
            scale = pixelSize / (float)Math.Max(1, font.BaseSize);
        }

        var advances = new float[256];
        var other = new Dictionary<int, float>();
        var fallback = pixelSize * 0.5f;
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var g = font.Glyphs[i];
            // An advance of 0 means the glyph carries none, so its width in the font texture
            // stands in: 6 at scale 2 gives 12.
            var adv = (g.AdvanceX == 0 ? font.Recs[i].Width : g.AdvanceX) * scale;
            if (g.Value is >= 0 and < 256)
            {
                advances[g.Value] = adv;
            }
            else
            {
                other[g.Value] = adv;
            }

            // Raylib draws '?' for a character the font lacks, so its width is the right one to
            // measure with; half the pixel size serves when there is no '?' either.
            if (g.Value == '?')
            {
                fallback = adv;
            }
        }

        for (var i = 0; i < advances.Length; i++)
        {
            // Fills the gaps, such as 127 to 159, which are not requested. Codes below 32 keep 0,
            // so control characters add no width.
            if (advances[i] == 0 && i >= 32)
            {
                advances[i] = fallback;
            }
        }

        entry = new Entry(font, owned, advances, other, fallback);
        cache[key] = entry;
        return entry;
    }

    private static bool IsFontFile(string path)
    {
        var ext = Path.GetExtension(path);
        // Checks name and existence only; a file with bad contents shows up when GetEntry loads
        // it.
        return (ext.Equals(".ttf", StringComparison.OrdinalIgnoreCase) || ext.Equals(".otf", StringComparison.OrdinalIgnoreCase)) && File.Exists(path);
    }

    /// <summary>
    /// Lists the characters every font is loaded with; one missing here is measured at the fallback
    /// width. The two loops skip the control codes 127 to 159, and the codes added after them lie
    /// above 255, so their widths land in Entry.Other.
    /// </summary>
    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++)
        {
            list.Add(c);
        }

        for (var c = 160; c < 256; c++)
        {
            list.Add(c);
        }

        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2713, 0x2715, 0x25B2, 0x25B6, 0x25BC, 0x25C0]);
        return [.. list];
    }

    /// <summary>
    /// Widths are in pixels at the entry's own size, with the scale already applied. Advances is
    /// indexed by character code, 0 to 255, and Other holds the remaining glyphs.
    /// </summary>
    private sealed record Entry(Font Font, bool Owned, float[] Advances, Dictionary<int, float> Other, float Fallback);
}
