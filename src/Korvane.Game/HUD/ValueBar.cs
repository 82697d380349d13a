using System.Globalization;

namespace Korvane.Game;

/// <summary>
/// A bar that shows a value against its maximum: each frame the fill takes the share of the background's width
/// that the value is of the maximum (height unchanged), and the optional label shows the value, or
/// <see cref="CustomText"/> when that is set.
/// </summary>
[DrawingOnly]
public sealed class ValueBar : Component
{
    /// <summary>The fill, anchored at its left edge.</summary>
    public RectTransform? Bar;

    /// <summary>The background whose width is the full bar.</summary>
    public RectTransform? BarBG;

    public float Value = 50f;

    public float ValueMax = 100f;

    /// <summary>The value as text; may be absent.</summary>
    public Label? ValueText;

    /// <summary>Shown instead of the value when not empty.</summary>
    public string CustomText = string.Empty;

    protected override void OnUpdate() => Refresh();

    /// <summary>Lays the fill and the label out for the current value.</summary>
    public void Refresh()
    {
        if (SceneObject.Exists(Bar) && SceneObject.Exists(BarBG))
        {
            Bar!.SizeDelta = new Vector2(FillWidth(BarBG!.SizeDelta.X, Value, ValueMax), Bar.SizeDelta.Y);
        }

        if (SceneObject.Exists(ValueText))
        {
            ValueText!.Text = CustomText.Length > 0 ? CustomText : Value.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// The fill's width for a value: its share of the background, kept between nothing and the full width (a
    /// maximum of zero or less gives an empty bar rather than a division by zero).
    /// </summary>
    public static float FillWidth(float backgroundWidth, float value, float valueMax)
    {
        if (valueMax <= 0 || float.IsNaN(value))
        {
            return 0;
        }

        return Math.Clamp(backgroundWidth / valueMax * value, 0, MathF.Max(0, backgroundWidth));
    }
}
