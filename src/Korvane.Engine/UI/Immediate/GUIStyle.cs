namespace Korvane.Engine;

/// <summary>How one kind of immediate-mode control looks: text size and colours, background per state, padding.</summary>
[Serialized]
public sealed class GUIStyle
{
    public float FontSize = Palette.BodySize;

    public bool Bold;

    public TextAnchor Alignment = TextAnchor.MiddleLeft;

    public bool WordWrap;

    public bool Shadow = true;

    public Insets Padding = new(8, 4);

    /// <summary>Space left around the control by GUILayout.</summary>
    public float Margin = 4;

    /// <summary>Height GUILayout gives the control; 0 to fit the text.</summary>
    public float FixedHeight;

    public float CornerRadius = Palette.CornerRadius;

    public UIColor TextColor = Palette.Text;

    public UIColor HoverTextColor = Palette.Text;

    public UIColor Background = UIColor.Clear;

    public UIColor Border = UIColor.Clear;

    /// <summary>Border while the control has the keyboard.</summary>
    public UIColor FocusBorder = Palette.Accent;

    /// <summary>Lighten on hover and darken with a 1 px drop on press, as the look's buttons do.</summary>
    public bool StateShading;

    public GUIStyle Copy() => (GUIStyle)MemberwiseClone();
}

/// <summary>The set of styles the immediate-mode GUI draws with.</summary>
[Serialized]
public sealed class GUISkin
{
    public GUIStyle Label = new();

    public GUIStyle Button = new();

    public GUIStyle Box = new();

    public GUIStyle TextField = new();

    public GUIStyle Toggle = new();

    /// <summary>The game's look: slate boxes with a border, 48 px buttons, dark fields with an amber focus border.</summary>
    public static GUISkin CreateDefault() => new()
    {
        Label = new GUIStyle { Padding = new Insets(0, 2) },
        Button = new GUIStyle
        {
            Alignment = TextAnchor.MiddleCenter,
            Bold = true,
            Background = Palette.Surface,
            Border = Palette.Border.Lighten(0.06f),
            FixedHeight = Palette.ButtonHeight,
            Padding = new Insets(16, 4),
            StateShading = true,
        },
        Box = new GUIStyle
        {
            Alignment = TextAnchor.UpperCenter,
            Bold = true,
            Background = Palette.Panel,
            Border = Palette.Border,
            Padding = new Insets(12, 10),
        },
        TextField = new GUIStyle
        {
            Background = Palette.Field,
            Border = Palette.Border,
            FixedHeight = 40,
            Padding = new Insets(10, 4),
            Shadow = false,
        },
        Toggle = new GUIStyle { Padding = new Insets(32, 2, 0, 2), FixedHeight = 32 },
    };
}
