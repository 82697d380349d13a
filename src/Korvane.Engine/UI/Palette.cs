namespace Korvane.Engine;

/// <summary>The colours and measures of the game's screens, in one place.</summary>
public static class Palette
{
    /// <summary>Panels: near-black slate at 85% opacity.</summary>
    public static readonly UIColor Panel = new(0x14, 0x18, 0x1E, 217);

    /// <summary>The 1 px border of panels.</summary>
    public static readonly UIColor Border = new(0x2A, 0x31, 0x3B);

    /// <summary>Buttons, fields and tracks on a panel.</summary>
    public static readonly UIColor Surface = new(0x24, 0x2B, 0x34);

    /// <summary>The inside of text fields.</summary>
    public static readonly UIColor Field = new(0x0E, 0x11, 0x15, 230);

    public static readonly UIColor Text = new(0xED, 0xEF, 0xF2);

    public static readonly UIColor TextSecondary = new(0x9A, 0xA3, 0xAE);

    /// <summary>Dark text on the accent colour.</summary>
    public static readonly UIColor TextOnAccent = new(0x1A, 0x14, 0x0A);

    /// <summary>Warm amber: the primary action, focus rings and highlights.</summary>
    public static readonly UIColor Accent = new(0xF2, 0xA9, 0x3B);

    public static readonly UIColor Danger = new(0xE5, 0x53, 0x4B);

    public static readonly UIColor Success = new(0x5C, 0xB8, 0x5C);

    public static readonly UIColor Cash = new(0xF2, 0xC9, 0x4C);

    public static readonly UIColor Shadow = new(0, 0, 0, 115);

    public const float CornerRadius = 4f;

    public const float Margin = 24f;

    public const float Gap = 12f;

    public const float ButtonHeight = 48f;

    public const float TitleSize = 40f;

    public const float HeadingSize = 28f;

    public const float BodySize = 20f;

    public const float SmallSize = 16f;

    /// <summary>No text is drawn smaller than this (reference pixels).</summary>
    public const float MinTextSize = 14f;

    /// <summary>Hover lightens by this much, a press darkens by it.</summary>
    public const float StateShade = 0.08f;

    /// <summary>Opacity of disabled controls.</summary>
    public const float DisabledAlpha = 0.4f;
}
