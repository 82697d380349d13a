using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// Text in the world (name tags, signs): lines of <see cref="characterSize"/> metres high, turned to the
/// camera or lying in the object's XY plane (read looking along its forward axis), placed by its pivot.
/// </summary>
public sealed class TextMesh : Renderer
{
    public string text = string.Empty;

    /// <summary>Height of a line in metres.</summary>
    public float characterSize = 0.25f;

    public Color color = Color.White;

    public bool faceCamera = true;

    /// <summary>The point of the text block at the object's position: (0, 0) top-left, (0.5, 0.5) centre, (1, 1) bottom-right.</summary>
    public Vector2 pivot = new(0.5f, 0.5f);

    /// <summary>Multiplies the distance between lines.</summary>
    public float lineSpacing = 1f;

    /// <summary>Scaled by fog like the world; false keeps the text readable at any distance.</summary>
    public bool fogged = true;

    public override Bounds bounds
    {
        get
        {
            var lines = text.Split('\n');
            var longest = lines.Max(l => l.Length);
            var w = longest * characterSize * 0.6f;
            var h = lines.Length * characterSize * lineSpacing;
            var s = MathF.Max(w, h);
            return new Bounds(transform.Position, new Vector3(s, s, s));
        }
    }
}
