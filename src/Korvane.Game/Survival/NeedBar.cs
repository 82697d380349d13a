namespace Korvane.Game;

/// <summary>
/// A bar filled to <see cref="Value"/> of <see cref="ValueMax"/>, with a text over it: the needs, the reserve and a
/// craft's progress.
/// </summary>
public sealed class NeedBar : Component
{
    public float Value;

    public float ValueMax = 1f;

    /// <summary>The fill, stretched from the left edge to the bar's fraction.</summary>
    public RectTransform? Fill;

    /// <summary>The text over the bar.</summary>
    public Label? Text;

    /// <summary>The filled fraction, 0 to 1.</summary>
    public float Fraction => ValueMax > 0 ? Math.Clamp(Value / ValueMax, 0f, 1f) : 0f;

    protected override void OnUpdate()
    {
        if (Fill is not null)
        {
            Fill.AnchorMax = new Vector2(Fraction, 1f);
        }
    }
}
