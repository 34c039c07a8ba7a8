/*
 * Supplies small value types for colours, rays and boxes, and the helpers for layer masks. Bounds
 * stores a centre and a size and works out its corners at each read; its tests use those corners,
 * and growing it converts to corners and back. Ray normalises its direction, so the distance
 * IntersectRay finds is a true length along the ray. LayerMask alone holds shared mutable state, a
 * static table of 32 names.
 */
using System.Numerics;

namespace Nest.Core;

/// <summary>An RGBA colour with float channels in 0..1.</summary>
public record struct Color(float r, float g, float b, float a = 1f)
{
    public static readonly Color white = new(1, 1, 1);
    public static readonly Color black = new(0, 0, 0);
    public static readonly Color clear = new(0, 0, 0, 0);
    public static readonly Color red = new(1, 0, 0);
    public static readonly Color green = new(0, 1, 0);
    public static readonly Color blue = new(0, 0, 1);
    public static readonly Color yellow = new(1, 0.92f, 0.016f);
    public static readonly Color gray = new(0.5f, 0.5f, 0.5f);

    /// <summary>From 0..255 channels.</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>From "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color FromHex(string hex)
    {
        // Leading # signs are optional. "#FF8000" gives the bytes 255, 128, 0 and, with no alpha
        // pair, 255. A character that is not a hex digit makes the parse throw FormatException
        // too.
        string h = hex.TrimStart('#');
        if (h.Length != 6 && h.Length != 8) throw new FormatException($"'{hex}' is not a colour.");
        byte P(int i) => byte.Parse(h.AsSpan(i, 2), System.Globalization.NumberStyles.HexNumber);
        return FromBytes(P(0), P(2), P(4), h.Length == 8 ? P(6) : (byte)255);
    }

    public static Color Lerp(Color a, Color b, float t)
    {
        // Keeps t within 0..1, so 1.5 gives b and not a colour beyond it.
        t = Mathf.Clamp01(t);
        return new Color(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);
    }

    public Color WithAlpha(float alpha) => this with { a = alpha };

    /// <summary>
    /// Scales alpha along with the colour and does not clamp: 0.8 times 2 gives 1.6.
    /// </summary>
    public static Color operator *(Color c, float f) => new(c.r * f, c.g * f, c.b * f, c.a * f);
    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);
}

/// <summary>A ray with a normalised direction.</summary>
public readonly record struct Ray
{
    public Vector3 origin { get; }
    public Vector3 direction { get; }

    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        // GetPoint and IntersectRay rely on unit length to treat their distances as lengths. A
        // default Ray skips this constructor and has a zero direction.
        this.direction = direction.Normalized();
    }

    public Vector3 GetPoint(float distance) => origin + direction * distance;
}

/// <summary>An axis-aligned box.</summary>
public record struct Bounds(Vector3 center, Vector3 size)
{
    /// <summary>
    /// Sizes are expected not to be negative; a negative one would put min above max and break the
    /// tests below.
    /// </summary>
    public readonly Vector3 extents => size * 0.5f;
    public readonly Vector3 min => center - extents;
    public readonly Vector3 max => center + extents;

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    public readonly bool Contains(Vector3 p)
        => p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y && p.Z >= min.Z && p.Z <= max.Z;

    /// <summary>
    /// Boxes that only touch count as intersecting: 0..1 and 1..2 on an axis meet at 1.
    /// </summary>
    public readonly bool Intersects(Bounds o)
        => min.X <= o.max.X && max.X >= o.min.X && min.Y <= o.max.Y && max.Y >= o.min.Y && min.Z <= o.max.Z && max.Z >= o.min.Z;

    public void Encapsulate(Vector3 p)
    {
        // Both corners are taken before center is written, because min and max are derived from
        // it. On one axis, centre 0 and size 2 grown to 5 gives -1..5, so centre 2 and size 6.
        Vector3 lo = Vector3.Min(min, p), hi = Vector3.Max(max, p);
        center = (lo + hi) * 0.5f;
        size = hi - lo;
    }

    public void Encapsulate(Bounds b)
    {
        Encapsulate(b.min);
        Encapsulate(b.max);
    }

    /// <summary>
    /// A point inside the box comes back unchanged.
    /// </summary>
    public readonly Vector3 ClosestPoint(Vector3 p) => Vector3.Clamp(p, min, max);

    /// <summary>Distance along the ray to the box, or false when it misses.</summary>
    public readonly bool IntersectRay(Ray ray, out float distance)
    {
        distance = 0f;
        // The range of distances still inside every axis checked so far. Starting at 0 leaves out
        // boxes behind the origin and gives distance 0 when the origin is inside.
        float tMin = 0f, tMax = float.MaxValue;
        Vector3 lo = min, hi = max;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = axis == 0 ? ray.origin.X : axis == 1 ? ray.origin.Y : ray.origin.Z;
            float d = axis == 0 ? ray.direction.X : axis == 1 ? ray.direction.Y : ray.direction.Z;
            float l = axis == 0 ? lo.X : axis == 1 ? lo.Y : lo.Z;
            float h = axis == 0 ? hi.X : axis == 1 ? hi.Y : hi.Z;
            // The ray runs parallel to these two faces, so dividing by d is avoided; it can hit
            // only if the origin already lies between them.
            if (MathF.Abs(d) < 1e-9f)
            {
                if (o < l || o > h) return false;
                continue;
            }
            // For faces 2 and 4, origin 6 and direction -1, t1 is 4 and t2 is 2; the swap puts the
            // entry first.
            float t1 = (l - o) / d, t2 = (h - o) / d;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tMin = MathF.Max(tMin, t1);
            tMax = MathF.Min(tMax, t2);
            // The ray leaves one pair of faces before it enters another, so it misses.
            if (tMin > tMax) return false;
        }
        distance = tMin;
        return true;
    }
}

/// <summary>Layer numbers 0 to 31 with names, and masks made of them.</summary>
public static class LayerMask
{
    /// <summary>
    /// Unnamed slots stay null, which LayerToName turns into an empty string.
    /// </summary>
    static readonly string[] names = new string[32];

    static LayerMask()
    {
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
    }

    /// <summary>Names a layer; content does this at start-up.</summary>
    public static void SetLayerName(int layer, string name) => names[layer] = name;

    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? names[layer] ?? "" : "";

    /// <summary>
    /// Names are compared exactly, and the lowest layer wins when two share a name.
    /// </summary>
    public static int NameToLayer(string name)
    {
        for (int i = 0; i < 32; i++)
            if (names[i] == name) return i;
        return -1;
    }

    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (string n in layerNames)
        {
            int l = NameToLayer(n);
            // Unknown names are dropped silently. "Default" and "UI" give 1 | 32 = 33; no known
            // name gives 0, which contains no layer.
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }

    /// <summary>
    /// All 32 bits are set in -1, so it contains each layer.
    /// </summary>
    public const int Everything = -1;

    /// <summary>
    /// The layer must be 0 to 31: C# shifts an int by the low five bits of the count, so 32 would
    /// test layer 0.
    /// </summary>
    public static bool Contains(int mask, int layer) => (mask & (1 << layer)) != 0;
}
