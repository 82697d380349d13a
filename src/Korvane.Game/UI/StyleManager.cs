namespace Korvane.Game;

/// <summary>The immediate-mode GUI skins of a screen, by index.</summary>
public sealed class StyleManager : Component
{
    public GUISkin[] Skins = [];

    /// <summary>The skin at an index (a negative index gives the first); null past the end.</summary>
    public GUISkin? GetSkin(int i)
    {
        var index = Math.Max(i, 0);
        return index < Skins.Length ? Skins[index] : null;
    }
}
