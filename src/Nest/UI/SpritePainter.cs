using System.Numerics;
using Nest.Core;

namespace Nest.UI;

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
