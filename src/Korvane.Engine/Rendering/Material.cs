namespace Korvane.Engine;

/// <summary>
/// How a mesh's surface looks: a colour (multiplying the vertex colours), an optional texture, lit by the
/// scene's lights or not, opaque or transparent (blended by the colour's alpha, drawn after opaque things
/// from back to front), and one- or two-sided. Materials are shared by the renderers that use them.
/// </summary>
public sealed class Material
{
    public Material(Color? color = null, string name = "Material")
    {
        Color = color ?? Color.White;
        Name = name;
    }

    public string Name { get; set; }

    public Color Color { get; set; }

    public Texture? Texture { get; set; }

    /// <summary>Shaded by the sun, point lights and ambient light; false shows the colour as it is.</summary>
    public bool Lit { get; set; } = true;

    public bool Transparent { get; set; }

    /// <summary>Draws the back faces too (leaves, cloth, planes seen from both sides).</summary>
    public bool DoubleSided { get; set; }

    /// <summary>Not darkened by fog (signs, effects).</summary>
    public bool IgnoreFog { get; set; }

    public static Material CreateLit(Color color, string name = "Lit") => new(color, name);

    public static Material CreateUnlit(Color color, string name = "Unlit") => new(color, name) { Lit = false };

    public static Material CreateTransparent(Color color, string name = "Transparent") => new(color, name) { Transparent = true };

    public Material Clone() => (Material)MemberwiseClone();

    public override string ToString() => $"{Name} ({Color.ToHex()}{(Lit ? string.Empty : ", unlit")}{(Transparent ? ", transparent" : string.Empty)})";
}
