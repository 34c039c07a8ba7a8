using System.Numerics;
using Nest.Core;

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

/// <summary>
/// Paints sprites from signed distance functions: each layer fills where the distance (in pixels, negative inside)
/// is below zero, anti-aliased over a pixel, blended over what is already there.
/// </summary>
public sealed class SpritePainter
{
    readonly int w, h;
    readonly float[] rgba;

    public SpritePainter(int width, int height)
    {
        w = width;
        h = height;
        rgba = new float[w * h * 4];
    }

    /// <summary>Fills a shape with a vertical gradient (top colour to bottom colour). Points are in pixels, y up.</summary>
    public SpritePainter Fill(Func<Vector2, float> sdf, Color top, Color bottom)
    {
        for (int y = 0; y < h; y++)
        {
            float py = h - y - 0.5f;
            Color c = Color.Lerp(bottom, top, py / h);
            for (int x = 0; x < w; x++)
            {
                float d = sdf(new Vector2(x + 0.5f, py));
                float cover = Math.Clamp(0.5f - d, 0f, 1f) * c.a;
                if (cover <= 0f) continue;
                int i = (y * w + x) * 4;
                float inv = 1f - cover;
                rgba[i] = c.r * cover + rgba[i] * inv;
                rgba[i + 1] = c.g * cover + rgba[i + 1] * inv;
                rgba[i + 2] = c.b * cover + rgba[i + 2] * inv;
                rgba[i + 3] = cover + rgba[i + 3] * inv;
            }
        }
        return this;
    }

    public SpritePainter Fill(Func<Vector2, float> sdf, Color c) => Fill(sdf, c, c);

    /// <summary>A shape with a darker rim: the rim first, then the body inset by the rim width.</summary>
    public SpritePainter FillOutlined(Func<Vector2, float> sdf, Color top, Color bottom, Color rim, float rimWidth)
    {
        Fill(sdf, rim);
        return Fill(p => sdf(p) + rimWidth, top, bottom);
    }

    public Sprite ToSprite(string name, Vector4 border = default, Vector2[]? outline = null)
    {
        var bytes = new byte[w * h * 4];
        for (int i = 0; i < w * h; i++)
        {
            float a = rgba[i * 4 + 3];
            // Stored straight (not premultiplied): un-premultiply the blended colour.
            float k = a > 1e-5f ? 1f / a : 0f;
            bytes[i * 4] = (byte)Math.Clamp(rgba[i * 4] * k * 255f + 0.5f, 0, 255);
            bytes[i * 4 + 1] = (byte)Math.Clamp(rgba[i * 4 + 1] * k * 255f + 0.5f, 0, 255);
            bytes[i * 4 + 2] = (byte)Math.Clamp(rgba[i * 4 + 2] * k * 255f + 0.5f, 0, 255);
            bytes[i * 4 + 3] = (byte)Math.Clamp(a * 255f + 0.5f, 0, 255);
        }
        return new Sprite(name, w, h, bytes, border, outline);
    }
}

/// <summary>Signed distance functions in pixels (negative inside).</summary>
public static class Sdf
{
    public static float Circle(Vector2 p, Vector2 c, float r) => (p - c).Length() - r;

    public static float Box(Vector2 p, Vector2 c, Vector2 half, float radius = 0f)
    {
        Vector2 q = Vector2.Abs(p - c) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    public static float Segment(Vector2 p, Vector2 a, Vector2 b, float r)
    {
        Vector2 pa = p - a, ba = b - a;
        float t = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * t).Length() - r;
    }

    public static float Polygon(Vector2 p, Vector2[] v)
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            Vector2 e = v[j] - v[i], w = p - v[i];
            Vector2 b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, b.LengthSquared());
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    }

    /// <summary>The point <paramref name="p"/> turned about <paramref name="c"/>; turning the sample point turns the shape the other way.</summary>
    public static Vector2 Rotate(Vector2 p, Vector2 c, float degrees)
    {
        float a = degrees * Mathf.Deg2Rad;
        float cs = MathF.Cos(a), sn = MathF.Sin(a);
        Vector2 d = p - c;
        return c + new Vector2(d.X * cs - d.Y * sn, d.X * sn + d.Y * cs);
    }

    public static float Union(float a, float b) => MathF.Min(a, b);
    public static float Subtract(float a, float b) => MathF.Max(a, -b);
    public static float Intersect(float a, float b) => MathF.Max(a, b);
}
