namespace Korvane.Engine;

/// <summary>Overrides what layouts think of a widget's size: preferred, minimum and flexible share; or leaves it out.</summary>
public sealed class LayoutElement : UIBehaviour
{
    /// <summary>Negative: use the widget's own size.</summary>
    public float PreferredWidth = -1;

    public float PreferredHeight = -1;

    public float MinWidth = -1;

    public float MinHeight = -1;

    /// <summary>Share of the free space along the layout's direction (0 takes none).</summary>
    public float FlexibleWidth;

    public float FlexibleHeight;

    /// <summary>The layout leaves this child where it is.</summary>
    public bool IgnoreLayout;
}
