using System.Numerics;

namespace Nest.UI;

/// <summary>
/// A picture for images: RGBA pixels (row 0 at the top), slice borders for panels that stretch without bending their
/// corners, and optionally an outline polygon (in 0..1 of the picture, y up) that masks and hit tests use.
/// The renderer uploads the pixels once, keyed by the sprite.
/// </summary>
public sealed class Sprite
{
    public readonly string name;
    public readonly int width, height;
    public readonly byte[] pixels;
    /// <summary>Left, bottom, right, top slice borders in pixels.</summary>
    public readonly Vector4 border;
    public readonly Vector2[]? outline;
    public float pixelsPerUnit = 1f;

    public Sprite(string name, int width, int height, byte[] pixels, Vector4 border = default, Vector2[]? outline = null)
    {
        if (pixels.Length != width * height * 4) throw new ArgumentException("Pixel data does not match the size.", nameof(pixels));
        this.name = name;
        this.width = width;
        this.height = height;
        this.pixels = pixels;
        this.border = border;
        this.outline = outline;
    }

    public Vector2 size => new(width, height);

    /// <summary>Alpha at a point given in 0..1 of the picture, y up.</summary>
    public float AlphaAt(Vector2 uv)
    {
        int x = Math.Clamp((int)(uv.X * width), 0, width - 1);
        int y = Math.Clamp((int)((1f - uv.Y) * height), 0, height - 1);
        return pixels[(y * width + x) * 4 + 3] / 255f;
    }

    public override string ToString() => name;

    /// <summary>Even-odd point-in-polygon test.</summary>
    public static bool PolygonContains(Vector2[] poly, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            Vector2 a = poly[i], b = poly[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }
}
