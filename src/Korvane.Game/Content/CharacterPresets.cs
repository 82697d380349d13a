namespace Korvane.Game;

/// <summary>
/// The characters a player may choose, each a player template in its own look. Template names are
/// <see cref="TemplatePrefix"/> and the preset's index ("Player0", "Player1", ...): every peer builds the same
/// list in the same order, so a clone made by name on the host is the same person everywhere. The first two
/// are free; the rest are bought.
/// </summary>
internal static class CharacterPresets
{
    public const string TemplatePrefix = "Player";

    private static readonly ContextLocal<CharacterPreset[]> Built = new(Build);

    /// <summary>The presets of the current context, built on first use.</summary>
    public static CharacterPreset[] Get() => Built.Value;

    /// <summary>The template name of the preset at <paramref name="index"/>.</summary>
    public static string TemplateName(int index) => $"{TemplatePrefix}{index}";

    /// <summary>The looks of the presets, in order.</summary>
    public static CharacterLook[] Looks { get; } =
    [
        new()
        {
            Skin = WorldPalette.Skin(0.2f),
            Top = WorldPalette.Cloth,
            Trousers = Color.FromHex("#4A4A44"),
            Hair = Color.FromHex("#4A3222"),
            HairStyle = HairStyle.Short,
        },
        new()
        {
            Skin = WorldPalette.Skin(0.75f),
            Top = Color.FromHex("#A2473A"),
            Trousers = Color.FromHex("#3B4350"),
            Shoes = Color.FromHex("#2A2624"),
            Hair = Color.FromHex("#1C1612"),
            HairStyle = HairStyle.Long,
            ShortSleeves = true,
            Height = 0.96f,
            Build = 0.96f,
        },
        new()
        {
            Skin = WorldPalette.Skin(0.45f),
            Top = Color.FromHex("#5B6B3A"),
            Trousers = Color.FromHex("#6B5A3E"),
            Shoes = Color.FromHex("#3A2E26"),
            Headgear = Headgear.Cap,
            HeadgearColor = Color.FromHex("#F2A93B"),
            Hair = Color.FromHex("#6B4A32"),
            Height = 1.04f,
            Build = 1.05f,
        },
        new()
        {
            Skin = WorldPalette.Skin(0.05f),
            Top = Color.FromHex("#8C8A86"),
            Trousers = Color.FromHex("#3E5A7A"),
            Shoes = Color.FromHex("#1E1E22"),
            Headgear = Headgear.Helmet,
            HeadgearColor = WorldPalette.Metal,
            HairStyle = HairStyle.None,
            Height = 1.02f,
        },
    ];

    /// <summary>Makes the presets and their templates (once per context; use <see cref="Get"/>).</summary>
    public static CharacterPreset[] Build()
    {
        (string Name, string Description, int Price)[] rows =
        [
            ("Ranger", "Steady and practical, at home in any weather.", 0),
            ("Scout", "Light on her feet; sleeves rolled up for the work.", 0),
            ("Foreman", "Broad-shouldered, never without his cap.", 500),
            ("Warden", "Helmet on and ready for trouble.", 1200),
        ];
        var presets = new CharacterPreset[rows.Length];
        for (var i = 0; i < rows.Length; i++)
        {
            var template = CharacterTemplates.Player(TemplateName(i), Looks[i]);
            presets[i] = new CharacterPreset
            {
                CharacterTemplate = template,
                Icon = CharacterIcons.For(template),
                Name = rows[i].Name,
                Description = rows[i].Description,
                price = rows[i].Price,
            };
        }

        return presets;
    }
}
