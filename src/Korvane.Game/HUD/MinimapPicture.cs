namespace Korvane.Game;

/// <summary>
/// The minimap's picture of the level: its <see cref="MapPicture"/> as a texture, made the first time it is drawn
/// (only a window draws, so headless runs never make one); without a picture, a plain panel with a faint grid.
/// </summary>
public sealed class MinimapPicture : Graphic
{
    public MapPicture? Picture;

    private UITexture? texture;

    private static readonly UIColor Grid = new(255, 255, 255, 18);

    public MinimapPicture()
    {
        Color = UIColor.White;
        raycastTarget = false;
    }

    protected override void OnPaint(UIPaintContext paint)
    {
        if (rectTransform is not { } rt)
        {
            return;
        }

        var r = paint.RectOf(rt);
        if (Picture is { } picture && picture.Pixels.Length == picture.Width * picture.Height && picture.Width > 0)
        {
            texture ??= UITexture.FromPixels(picture.Width, picture.Height, picture.Pixels);
            paint.Painter.Texture(texture, r, paint.Color(CurrentColor));
            return;
        }

        paint.Painter.FillRect(r, paint.Color(Palette.Surface));
        for (var i = 1; i < 8; i++)
        {
            var x = r.X + (r.Width * i / 8f);
            var y = r.Y + (r.Height * i / 8f);
            paint.Painter.Line(new Vector2(x, r.Y), new Vector2(x, r.YMax), 1, paint.Color(Grid));
            paint.Painter.Line(new Vector2(r.X, y), new Vector2(r.XMax, y), 1, paint.Color(Grid));
        }
    }

    protected override void OnDestroy()
    {
        texture?.Dispose();
        texture = null;
    }
}
