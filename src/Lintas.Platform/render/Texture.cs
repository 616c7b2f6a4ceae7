namespace Lintas.Platform;

/// <summary>Anything a material or a UI image can show: a picture or a camera's render target.</summary>
public abstract class TextureBase
{
    protected TextureBase(int width, int height, string name)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "Texture size must be positive.");
        Width = width;
        Height = height;
        Name = name;
    }

    public string Name { get; set; }
    public int Width { get; }
    public int Height { get; }
    public bool Repeat { get; set; } = true;
    public bool Smooth { get; set; } = true;
}

/// <summary>A picture a camera draws into (mirrors, minimap); the renderer owns its GPU side.</summary>
public sealed class RenderTexture(int width, int height, string name = "") : TextureBase(width, height, name)
{
}

/// <summary>
/// An RGBA8 picture the renderer uploads on first use. Content generates the pixels; files a user
/// picks are decoded in managed code before they get here. Bump <see cref="Version"/> after editing pixels.
/// </summary>
public sealed class Texture : TextureBase
{
    public Texture(int width, int height, byte[]? pixels = null, string name = "") : base(width, height, name)
    {
        Pixels = pixels ?? new byte[width * height * 4];
        if (Pixels.Length != width * height * 4) throw new ArgumentException("Pixel buffer must hold width × height RGBA values.", nameof(pixels));
    }

    /// <summary>Rows top to bottom, 4 bytes a pixel.</summary>
    public byte[] Pixels { get; }
    public int Version { get; private set; }

    public void MarkChanged() => Version++;

    public ColorRgba GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return new ColorRgba(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void SetPixel(int x, int y, ColorRgba c)
    {
        int i = (y * Width + x) * 4;
        Pixels[i] = c.R; Pixels[i + 1] = c.G; Pixels[i + 2] = c.B; Pixels[i + 3] = c.A;
    }

    public void Fill(ColorRgba c)
    {
        for (int i = 0; i < Pixels.Length; i += 4)
        {
            Pixels[i] = c.R; Pixels[i + 1] = c.G; Pixels[i + 2] = c.B; Pixels[i + 3] = c.A;
        }
        Version++;
    }
}
