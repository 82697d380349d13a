namespace Korvane.Game;

/// <summary>How a person's hair is cut.</summary>
public enum HairStyle
{
    /// <summary>No hair showing (under headgear, or shaved).</summary>
    None,

    /// <summary>A close crop over the top and back of the head.</summary>
    Short,

    /// <summary>Down the back of the head to the nape.</summary>
    Long,
}

/// <summary>What a person wears on the head.</summary>
public enum Headgear
{
    None,

    /// <summary>A peaked cap: a crown and a brim over the eyes.</summary>
    Cap,

    /// <summary>A knitted hat pulled over the ears.</summary>
    Beanie,

    /// <summary>A round shell with a rim.</summary>
    Helmet,
}

/// <summary>
/// The look of a person model: skin, clothing and hair colours, hair and headgear, and a height and build
/// factor (kept within ±5 %; the hit zones and the character's capsule never change with them).
/// </summary>
public sealed record CharacterLook
{
    /// <summary>Smallest and largest <see cref="Height"/> and <see cref="Build"/>.</summary>
    public const float MinScale = 0.95f, MaxScale = 1.05f;

    public Color Skin { get; init; } = WorldPalette.Skin(0.25f);

    /// <summary>Shirt or jacket: chest, belly and sleeves.</summary>
    public Color Top { get; init; } = WorldPalette.Cloth;

    public Color Trousers { get; init; } = Color.FromHex("#3B4A66");

    public Color Shoes { get; init; } = Color.FromHex("#3A2E26");

    public Color Belt { get; init; } = Color.FromHex("#2E2620");

    public Color Hair { get; init; } = Color.FromHex("#3B2A1E");

    public HairStyle HairStyle { get; init; } = HairStyle.Short;

    public Headgear Headgear { get; init; } = Headgear.None;

    public Color HeadgearColor { get; init; } = WorldPalette.Metal;

    /// <summary>Bare forearms instead of long sleeves.</summary>
    public bool ShortSleeves { get; init; }

    /// <summary>Scale of the whole figure's height.</summary>
    public float Height { get; init; } = 1f;

    /// <summary>Scale of the figure's width and depth.</summary>
    public float Build { get; init; } = 1f;

    /// <summary>The look of a player made without one.</summary>
    public static CharacterLook Default { get; } = new();

    /// <summary>This look with its height and build brought into the allowed range.</summary>
    public CharacterLook Clamped() => this with
    {
        Height = Math.Clamp(Height, MinScale, MaxScale),
        Build = Math.Clamp(Build, MinScale, MaxScale),
    };
}
