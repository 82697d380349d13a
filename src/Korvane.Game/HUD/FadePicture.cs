namespace Korvane.Game;

/// <summary>What a full-screen fade draws: a texture when it has one, else a plain colour.</summary>
public sealed record FadePicture(UIColor Color, UITexture? Texture = null)
{
    /// <summary>Draws the picture over <paramref name="screen"/> at an opacity.</summary>
    public void Draw(UIRect screen, float opacity)
    {
        var previous = GUI.color;
        GUI.color = UIColor.White.Fade(Math.Clamp(opacity, 0, 1));
        if (Texture is { } texture)
        {
            GUI.DrawTexture(screen, texture, preserveAspect: false);
        }
        else
        {
            GUI.DrawRect(screen, Color.Fade(Math.Clamp(opacity, 0, 1)));
        }

        GUI.color = previous;
    }
}
