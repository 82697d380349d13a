using System.Numerics;
using Raylib_cs;

namespace Korvane.Engine;

/// <summary>
/// One texture holding a white patch and anti-aliased quarter discs and rings at exact pixel radii, so
/// rounded rectangles and circles draw as a few textured quads in one batch (Raylib's own rounded shapes
/// cost dozens of small triangles each). It is also made Raylib's shapes texture, so plain shapes share the batch.
/// </summary>
internal sealed class ShapeAtlas : IDisposable
{
    private const int Size = 1024;
    private const int MaxRadius = 120;

    private readonly Dictionary<int, Rectangle> pieces = [];
    private Texture2D texture;
    private int shelfX = 8;
    private int shelfY;
    private int shelfHeight;
    private bool ready;

    public static Rectangle White => new(1, 1, 2, 2);

    public Texture2D Texture => texture;

    public bool Ready => ready;

    public void Init()
    {
        if (ready || !Raylib.IsWindowReady())
        {
            return;
        }

        var image = Raylib.GenImageColor(Size, Size, new Raylib_cs.Color(255, 255, 255, 0));
        Raylib.ImageDrawRectangle(ref image, 0, 0, 4, 4, Raylib_cs.Color.White);
        texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetShapesTexture(texture, White);
        ready = true;
    }

    public static bool Fits(float radius) => radius >= 1 && radius <= MaxRadius;

    /// <summary>The top-left quarter of a disc (thickness 0) or ring of a radius, in texture pixels.</summary>
    public unsafe Rectangle Quarter(int radius, int thickness)
    {
        radius = Math.Clamp(radius, 1, MaxRadius);
        thickness = Math.Clamp(thickness, 0, radius);
        var key = (radius << 8) | thickness;
        if (pieces.TryGetValue(key, out var rect))
        {
            return rect;
        }

        // A one-pixel transparent margin keeps bilinear filtering from bleeding between pieces.
        var cell = radius + 2;
        if (shelfX + cell > Size)
        {
            shelfX = 0;
            shelfY += shelfHeight;
            shelfHeight = 0;
        }

        if (shelfY + cell > Size)
        {
            // The atlas is full (never with the radii the look uses); fall back to the white patch.
            return White;
        }

        var pixels = new Raylib_cs.Color[cell * cell];
        for (var y = 0; y < radius; y++)
        {
            for (var x = 0; x < radius; x++)
            {
                // Distance of the pixel centre from the circle's centre at (radius, radius).
                var dx = radius - (x + 0.5f);
                var dy = radius - (y + 0.5f);
                var d = MathF.Sqrt((dx * dx) + (dy * dy));
                var cover = Math.Clamp(radius - d + 0.5f, 0, 1);
                if (thickness > 0)
                {
                    cover *= Math.Clamp(d - (radius - thickness) + 0.5f, 0, 1);
                }

                pixels[((y + 1) * cell) + x + 1] = new Raylib_cs.Color((byte)255, (byte)255, (byte)255, (byte)(cover * 255));
            }
        }

        fixed (Raylib_cs.Color* p = pixels)
        {
            Raylib.UpdateTextureRec(texture, new Rectangle(shelfX, shelfY, cell, cell), p);
        }

        rect = new Rectangle(shelfX + 1, shelfY + 1, radius, radius);
        pieces[key] = rect;
        shelfX += cell;
        shelfHeight = Math.Max(shelfHeight, cell);
        return rect;
    }

    /// <summary>A rectangle of the white patch: a plain quad in the shared batch.</summary>
    public void Quad(float x, float y, float w, float h, Raylib_cs.Color color)
    {
        if (w > 0 && h > 0)
        {
            Raylib.DrawTexturePro(texture, White, new Rectangle(x, y, w, h), Vector2.Zero, 0, color);
        }
    }

    /// <summary>Draws a quarter piece into a corner; flipX/flipY mirror it for the other corners.</summary>
    public void Corner(Rectangle piece, float x, float y, float size, bool flipX, bool flipY, Raylib_cs.Color color)
    {
        var src = new Rectangle(piece.X, piece.Y, flipX ? -piece.Width : piece.Width, flipY ? -piece.Height : piece.Height);
        Raylib.DrawTexturePro(texture, src, new Rectangle(x, y, size, size), Vector2.Zero, 0, color);
    }

    public void Dispose()
    {
        if (ready && Raylib.IsWindowReady())
        {
            Raylib.UnloadTexture(texture);
        }

        ready = false;
        pieces.Clear();
    }
}
