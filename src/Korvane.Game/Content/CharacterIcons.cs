namespace Korvane.Game;

/// <summary>
/// The pictures of the character chooser: each preset's figure as it stands in its template, seen from the front
/// and a little to its right, full length in an upright frame. Only a peer with a window makes them; a headless
/// one leaves them out.
/// </summary>
internal static class CharacterIcons
{
    public const int Width = 96;
    public const int Height = 136;

    /// <summary>The pixels of a figure's picture, top row first; none when the template has no figure.</summary>
    public static UIColor[]? Paint(SceneObject template)
    {
        if (template.GetComponent<CharacterPose>()?.Figure is not { } figure)
        {
            return null;
        }

        // Every segment of the figure in the template's own space, as one model.
        var toRoot = template.Transform.WorldToLocalMatrix;
        var points = new List<Vector3>();
        var colors = new List<Color>();
        var triangles = new List<int>();
        foreach (var part in figure.sceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (part.mesh is not { } mesh)
            {
                continue;
            }

            var matrix = part.transform.LocalToWorldMatrix * toRoot;
            var first = points.Count;
            points.AddRange(mesh.Vertices.Select(v => Vector3.Transform(v, matrix)));
            var meshColors = mesh.Colors;
            colors.AddRange(Enumerable.Range(0, mesh.Vertices.Length).Select(i => i < meshColors.Length ? meshColors[i] : Color.White));
            triangles.AddRange(mesh.Triangles.Select(i => first + i));
        }

        // The figure faces +Z; the picture looks at it from in front, turned a little and from slightly above.
        var turn = Quaternion.Concatenate(Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI - 0.45f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.12f));
        return ItemIcons.Paint([.. points], [.. colors], [.. triangles], Width, Height, turn, lieAcross: false);
    }

    /// <summary>The picture of a figure for the screens, or none on a peer without a window.</summary>
    public static UITexture? For(SceneObject template) =>
        EngineContext.HasCurrent && !EngineContext.Current.Headless && Paint(template) is { } pixels ? UITexture.FromPixels(Width, Height, pixels) : null;
}
