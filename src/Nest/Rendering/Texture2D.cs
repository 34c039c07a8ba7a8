using Nest.Core;

namespace Nest.Rendering;

/// <summary>
/// An image for materials, made in code and registered as a resource; <see cref="Material.texture"/> names it by
/// path. Pixels are RGBA bytes, row by row from the top. Call <see cref="Apply"/> after changing them.
/// </summary>
public sealed class Texture2D
{
    public readonly int width, height;
    public readonly byte[] pixels;
    /// <summary>Smooth (bilinear, mipmapped) sampling; off for crisp pixel art.</summary>
    public bool smooth = true;
    public int version { get; private set; }

    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs at least one pixel.");
        this.width = width;
        this.height = height;
        pixels = new byte[width * height * 4];
    }

    public void SetPixel(int x, int y, Color c)
    {
        int i = (y * width + x) * 4;
        pixels[i] = ToByte(c.r);
        pixels[i + 1] = ToByte(c.g);
        pixels[i + 2] = ToByte(c.b);
        pixels[i + 3] = ToByte(c.a);
    }

    public Color GetPixel(int x, int y)
    {
        int i = (y * width + x) * 4;
        return Color.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    /// <summary>Marks the pixels as changed so the renderer uploads them again.</summary>
    public void Apply() => version++;

    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
