namespace Korvane.Game;

/// <summary>
/// The pictures the menus paint in code (icons, shades, the story picture), made once per context on first
/// use and released with the context.
/// </summary>
public sealed class MenuTextures : IDisposable
{
    private readonly Dictionary<string, UITexture> made = new(StringComparer.Ordinal);

    public static MenuTextures Current => EngineContext.Current.GetOrAddService(static _ => new MenuTextures());

    /// <summary>The picture made under a name, painting it the first time.</summary>
    public static UITexture Get(string name, Func<UITexture> paint)
    {
        var textures = Current.made;
        if (!textures.TryGetValue(name, out var texture))
        {
            texture = paint();
            textures[name] = texture;
        }

        return texture;
    }

    public void Dispose()
    {
        foreach (var texture in made.Values)
        {
            texture.Dispose();
        }

        made.Clear();
    }
}
