namespace Korvane.Engine;

/// <summary>The base colours of the world (models and terrain). Shade them with light, not with darker copies.</summary>
public static class WorldPalette
{
    public static Color Grass => Color.FromHex("#7FA650");

    public static Color DryGrass => Color.FromHex("#B9B06A");

    public static Color Earth => Color.FromHex("#8A6A4A");

    public static Color Rock => Color.FromHex("#8C8A86");

    public static Color Sand => Color.FromHex("#D8C89A");

    public static Color Water => Color.FromHex("#3F7FA6");

    public static Color Bark => Color.FromHex("#6B4A32");

    public static Color Leaves => Color.FromHex("#4E7A3A");

    public static Color LeavesLight => Color.FromHex("#6E9A46");

    public static Color Plaster => Color.FromHex("#E4DCCB");

    public static Color Timber => Color.FromHex("#9A6B43");

    public static Color Roof => Color.FromHex("#A2473A");

    public static Color Metal => Color.FromHex("#5E646B");

    public static Color Cloth => Color.FromHex("#3E5A7A");

    public static Color SkinLight => Color.FromHex("#F1C6A5");

    public static Color SkinDark => Color.FromHex("#6B4430");

    /// <summary>The warm colour of sunlight.</summary>
    public static Color Sunlight => Color.FromHex("#FFF1D6");

    /// <summary>A skin tone between the lightest (0) and the darkest (1).</summary>
    public static Color Skin(float darkness) => Color.Lerp(SkinLight, SkinDark, darkness);
}
