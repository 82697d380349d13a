/*
 * Assembles styled widgets out of scene objects and components: a method makes the object, adds
 * the component, sets its colours and size, and returns the part a caller goes on to configure.
 * Most go through Container, which creates the UI object under the parent and gives it a size;
 * Canvas makes a root object instead, while Column and Row only add a layout to an object the
 * caller already has. Composite widgets nest further pieces, as Button and Toggle do with a child
 * Label. Nothing is kept between calls.
 */
using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// Builds widgets in the game's look (palette, 48 px buttons, 4 px corners, 1 px borders), centred in their
/// parent at a default size; place them with <see cref="RectTransform.Place"/> or a layout.
/// </summary>
public static class UIFactory
{
    /// <summary>
    /// Button turns the style into a fill, a border, a text colour and a shadow. A value added here
    /// without its own arm in that switch gets the Surface fill but no border, because the border
    /// test names Secondary alone.
    /// </summary>
    public enum ButtonStyle
    {
        /// <summary>Amber, for the one main action of a screen.</summary>
        Primary,

        /// <summary>Slate with a border.</summary>
        Secondary,

        /// <summary>Red, for actions that destroy or leave.</summary>
        Danger,

        /// <summary>No background until hovered (list items, links).</summary>
        Ghost,
    }

    /// <summary>A new screen: a root object with a canvas scaled from 1280x720.</summary>
    public static Canvas Canvas(string name = "Canvas", int sortOrder = 0)
    {
        var obj = SceneObject.CreateUI(name);
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        obj.RectTransform!.Stretch();
        return canvas;
    }

    /// <summary>An empty rectangle (a container for a layout or a page).</summary>
    public static SceneObject Container(Transform parent, string name, Vector2? size = null)
    {
        var obj = SceneObject.CreateUI(name, parent);
        // The null-forgiving mark relies on CreateUI giving the object a RectTransform; an object
        // made another way may have none.
        obj.RectTransform!.SizeDelta = size ?? new Vector2(400, 300);
        return obj;
    }

    /// <summary>The look's panel: slate at 85% with a 1 px border.</summary>
    public static SceneObject Panel(Transform parent, string name, Vector2? size = null)
    {
        var obj = Container(parent, name, size);
        var image = obj.AddComponent<Image>();
        image.Color = Palette.Panel;
        image.BorderColor = Palette.Border;
        return obj;
    }

    public static Image Image(Transform parent, string name, UIColor color, Vector2? size = null)
    {
        // The size passed on is never null, so Container's 400 by 300 default does not apply here.
        var obj = Container(parent, name, size ?? new Vector2(100, 100));
        var image = obj.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    public static Label Label(Transform parent, string name, string text, float size = Palette.BodySize, TextAnchor alignment = TextAnchor.MiddleLeft, UIColor? color = null)
    {
        // The box is 1.4 times the font size, rounded up to a whole unit: size 16 gives 22.4, so
        // 23. The width of 320 is only a start, which Button and Toggle replace by stretching the
        // label.
        var obj = Container(parent, name, new Vector2(320, MathF.Ceiling(size * 1.4f)));
        var label = obj.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Alignment = alignment;
        label.Color = color ?? Palette.Text;
        // Weight follows size here, so a caller wanting bold body text must set Bold afterwards,
        // as Button does.
        label.Bold = size >= Palette.HeadingSize;
        return label;
    }

    public static Button Button(Transform parent, string name, string text, ButtonStyle style = ButtonStyle.Secondary)
    {
        var obj = Container(parent, name, new Vector2(260, Palette.ButtonHeight));
        var image = obj.AddComponent<Image>();
        image.Color = style switch
        {
            ButtonStyle.Primary => Palette.Accent,
            ButtonStyle.Danger => Palette.Danger,
            ButtonStyle.Ghost => UIColor.Clear,
            _ => Palette.Surface,
        };
        if (style == ButtonStyle.Secondary)
        {
            // Lighten moves each channel 6% of the way to white: 100 becomes 109.
            image.BorderColor = Palette.Border.Lighten(0.06f);
        }

        var button = obj.AddComponent<Button>();
        // The label is a child of the button's object, so it is painted over the image.
        var label = Label(obj.Transform, "Label", text, Palette.BodySize, TextAnchor.MiddleCenter, style == ButtonStyle.Primary ? Palette.TextOnAccent : Palette.Text);
        label.Bold = true;
        label.Shadow = style != ButtonStyle.Primary;
        // The two-argument Insets is horizontal then vertical, so 12 units are kept free on the
        // left and right and none above or below: a 260-wide button leaves 236 for text.
        label.rectTransform!.Stretch(new Insets(12, 0));
        return button;
    }

    public static Toggle Toggle(Transform parent, string name, string text, bool isOn = false)
    {
        var obj = Container(parent, name, new Vector2(260, 32));
        var toggle = obj.AddComponent<Toggle>();
        // The start state goes through the setter that does not notify, since building the control
        // is not a change for listeners to hear about.
        toggle.SetIsOnWithoutNotify(isOn);
        var label = Label(obj.Transform, "Label", text);
        // The left inset keeps the text clear of the box plus a gap of 12. BoxSize is read once
        // here, so changing it later means stretching the label again.
        label.rectTransform!.Stretch(new Insets(toggle.BoxSize + 12, 0, 0, 0));
        return toggle;
    }

    public static Slider Slider(Transform parent, string name, float min = 0, float max = 1, float value = 0)
    {
        var obj = Container(parent, name, new Vector2(260, 32));
        var slider = obj.AddComponent<Slider>();
        // Both limits go in before the value, so that the value meets the requested range and not
        // the component's default one.
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.SetValueWithoutNotify(value);
        // Half of the 32-unit height set above; keep the two in step.
        slider.FocusRadius = 16;
        return slider;
    }

    public static InputField InputField(Transform parent, string name, string placeholder = "", bool password = false)
    {
        var obj = Container(parent, name, new Vector2(320, Palette.ButtonHeight));
        var field = obj.AddComponent<InputField>();
        field.Placeholder = placeholder;
        field.Password = password;
        return field;
    }

    public static Dropdown Dropdown(Transform parent, string name, params string[] options)
    {
        var obj = Container(parent, name, new Vector2(260, Palette.ButtonHeight));
        var dropdown = obj.AddComponent<Dropdown>();
        dropdown.Options.AddRange(options);
        return dropdown;
    }

    /// <summary>A vertical scroll view; its content stacks children in a column and grows to fit them.</summary>
    public static (ScrollView View, RectTransform Content) ScrollView(Transform parent, string name, Insets padding = default)
    {
        var obj = Container(parent, name);
        obj.RectTransform!.Stretch();
        var view = obj.AddComponent<ScrollView>();
        var content = SceneObject.CreateUI("Content", obj.Transform).RectTransform!;
        // Anchors from (0, 0) to (1, 0) span the view's width but share one y, so the width
        // follows the view and the height does not. The pivot at zero makes the content grow
        // downwards, and a zero SizeDelta adds nothing to the anchored width.
        content.AnchorMin = Vector2.Zero;
        content.AnchorMax = new Vector2(1, 0);
        content.Pivot = Vector2.Zero;
        content.SizeDelta = new Vector2(0, 0);
        var layout = content.sceneObject.AddComponent<VerticalLayout>();
        layout.Padding = padding;
        layout.Spacing = 4;
        // The content starts with no height of its own; this makes the layout size it from its
        // children, which gives the view something to scroll.
        layout.FitHeight = true;
        view.Content = content;
        // Add items to Content, not to the view's own object, or the column will not stack them.
        return (view, content);
    }

    /// <summary>A column layout on an object, with the look's gap.</summary>
    public static VerticalLayout Column(SceneObject obj, Insets padding = default, float spacing = Palette.Gap)
    {
        // Only padding and spacing are set; unlike the column in ScrollView, FitHeight is left as
        // the component has it, and the object's size is not touched here.
        var layout = obj.AddComponent<VerticalLayout>();
        layout.Padding = padding;
        layout.Spacing = spacing;
        return layout;
    }

    public static HorizontalLayout Row(SceneObject obj, Insets padding = default, float spacing = Palette.Gap)
    {
        var layout = obj.AddComponent<HorizontalLayout>();
        layout.Padding = padding;
        layout.Spacing = spacing;
        return layout;
    }
}
