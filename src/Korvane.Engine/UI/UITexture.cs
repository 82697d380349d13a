using System.Runtime.InteropServices;
using Raylib_cs;
using RlImage = Raylib_cs.Image;

namespace Korvane.Engine;

/// <summary>
/// A picture for widgets and the immediate-mode GUI. Pixels are kept in memory until the first draw in a
/// window uploads them, so a texture can be made (and its size known) headless.
/// </summary>
public sealed class UITexture : IDisposable
{
    private RlImage? pixels;
    private Texture2D native;
    private bool uploaded;
    private bool ownsNative;

    private UITexture(int width, int height)
    {
        Width = width;
        Height = height;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Wraps a texture that something else loaded and will unload.</summary>
    public static UITexture FromNative(Texture2D texture) =>
        new(texture.Width, texture.Height) { native = texture, uploaded = true };

    /// <summary>Reads a PNG (or another format Raylib knows) from a file.</summary>
    public static UITexture Load(string path)
    {
        if (!File.Exists(path))
        {
            throw new FileNotFoundException("The picture file does not exist.", path);
        }

        var image = Raylib.LoadImage(path);
        if (image.Width <= 0 || image.Height <= 0)
        {
            throw new InvalidDataException($"\"{path}\" is not a picture Raylib can read.");
        }

        return new UITexture(image.Width, image.Height) { pixels = image, ownsNative = true };
    }

    /// <summary>Reads a PNG or JPEG held in memory (a downloaded picture); null when the bytes are not a picture.</summary>
    public static UITexture? FromEncoded(byte[] data)
    {
        if (data is not { Length: > 8 })
        {
            return null;
        }

        var type = data[0] == 0x89 && data[1] == (byte)'P' ? ".png" : data[0] == 0xFF && data[1] == 0xD8 ? ".jpg" : null;
        if (type is null)
        {
            return null;
        }

        var image = Raylib.LoadImageFromMemory(type, data);
        if (image.Width <= 0 || image.Height <= 0)
        {
            return null;
        }

        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        return new UITexture(image.Width, image.Height) { pixels = image, ownsNative = true };
    }

    /// <summary>Makes a texture from rows of pixels, top row first.</summary>
    public static unsafe UITexture FromPixels(int width, int height, ReadOnlySpan<UIColor> colors)
    {
        if (width <= 0 || height <= 0 || colors.Length != width * height)
        {
            throw new ArgumentException("The pixel count does not match the size.", nameof(colors));
        }

        var image = Raylib.GenImageColor(width, height, new Raylib_cs.Color(0, 0, 0, 0));
        var dest = new Span<byte>(image.Data, width * height * 4);
        MemoryMarshal.AsBytes(colors).CopyTo(dest);
        return new UITexture(width, height) { pixels = image, ownsNative = true };
    }

    /// <summary>The GPU texture, uploading the pixels first if needed; false without a window.</summary>
    internal bool TryGetNative(out Texture2D texture)
    {
        if (!uploaded && pixels is { } image && Raylib.IsWindowReady())
        {
            native = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(native, TextureFilter.Bilinear);
            Raylib.UnloadImage(image);
            pixels = null;
            uploaded = true;
        }

        texture = native;
        return uploaded;
    }

    public void Dispose()
    {
        if (pixels is { } image)
        {
            Raylib.UnloadImage(image);
            pixels = null;
        }

        if (uploaded && ownsNative && Raylib.IsWindowReady())
        {
            Raylib.UnloadTexture(native);
        }

        uploaded = false;
    }
}
