namespace Korvane.Game;

/// <summary>The shapes a reticle can draw.</summary>
public enum ReticleShape
{
    /// <summary>Four thin ticks round an open centre; the gap widens with the weapon's spread.</summary>
    Cross,

    /// <summary>Four short diagonal strokes round the centre: the mark of a hit.</summary>
    HitMarker,

    /// <summary>A sight picture: dark outside a circle, fine cross lines inside.</summary>
    Scope,

    /// <summary>A small dot, for tools that need only a point to aim with.</summary>
    Dot,
}

/// <summary>
/// A crosshair picture, drawn by <see cref="ReticleImage"/> from a few numbers instead of a bitmap, so it stays
/// thin and sharp at every window size. Items and characters carry them; the HUD's images show them.
/// </summary>
public sealed record ReticleSprite(ReticleShape Shape, float Size = 10f, float Thickness = 2f, float Gap = 5f)
{
    /// <summary>The thin white crosshair of firearms.</summary>
    public static readonly ReticleSprite Cross = new(ReticleShape.Cross);

    /// <summary>The hit marker.</summary>
    public static readonly ReticleSprite Hit = new(ReticleShape.HitMarker, Size: 8f, Thickness: 2.5f, Gap: 7f);

    /// <summary>The sight of scoped weapons.</summary>
    public static readonly ReticleSprite Scope = new(ReticleShape.Scope, Size: 0.46f, Thickness: 1.5f, Gap: 0);

    /// <summary>The aiming dot of tools and bare hands.</summary>
    public static readonly ReticleSprite Dot = new(ReticleShape.Dot, Size: 3f, Thickness: 1f, Gap: 0);
}
