/*
 * Measures how far a sample point lies from a shape's edge. The shape methods each yield one
 * distance, which Union, Subtract and Intersect merge, while Rotate turns the point before
 * measuring. All of it is stateless arithmetic.
 */
using System.Numerics;
using Nest.Core;

namespace Nest.UI;

/// <summary>Signed distance functions in pixels (negative inside).</summary>
public static class Sdf
{
    public static float Circle(Vector2 p, Vector2 c, float r) => (p - c).Length() - r;

    public static float Box(Vector2 p, Vector2 c, Vector2 half, float radius = 0f)
    {
        // The half size shrinks by the radius, which the return subtracts again, so rounding keeps
        // the outer size. With half 10, radius 2 and a point 13 right of centre, q.X is 5 and the
        // result 3.
        Vector2 q = Vector2.Abs(p - c) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    public static float Segment(Vector2 p, Vector2 a, Vector2 b, float r)
    {
        Vector2 pa = p - a, ba = b - a;
        // Clamping stops at the end points, which gives the segment round caps.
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
            // Each edge crossing the point's level on one side flips the sign; an odd count means
            // inside.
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
    /// <summary>
    /// Negating b swaps its inside and outside: a = -5, b = -2 gives 2, outside.
    /// </summary>
    public static float Subtract(float a, float b) => MathF.Max(a, -b);
    public static float Intersect(float a, float b) => MathF.Max(a, b);
}
