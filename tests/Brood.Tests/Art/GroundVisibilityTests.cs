using System.Numerics;
using Brood.Art;
using Nest.Core;
using Nest.Rendering;

namespace Brood.Tests.Art;

/// <summary>
/// A small ground of blocks of mixed heights (steps, a tall pillar, a hole, a ragged edge) built as a level builds
/// it, looked at from cameras all round and above it: no face left out of a block may be the first thing a ray
/// from a camera meets, or the picture would show a hole where the face was.
/// </summary>
public class GroundVisibilityTests
{
    const float Depth = 1.2f;

    /// <summary>Ground layouts, row 0 nearest as in a level file (its last line): digits are heights in half metres,
    /// '#' a pillar, '.' a hole.</summary>
    public static TheoryData<string> Layouts() => new()
    {
        // Steps, a pillar, a hole and ragged edges.
        ".2222./22#22./222222/111.11/111111/000000/00000.",
        // A meadow climbing in two long steps, wider than deep rows and a pillar at its edge.
        ".2222222/.2222222/.1111111/11111111/#0000000/00000000/00000000",
        // Blocks a step apart side by side and corner to corner, around a pillar.
        "21212/12121/22#22/11211/00100",
    };

    static Func<int, int, float?> TopAt(string layout)
    {
        string[] rows = layout.Split('/');
        return (x, z) =>
        {
            if (z < 0 || z >= rows.Length) return null;
            string row = rows[rows.Length - 1 - z];
            if (x < 0 || x >= row.Length) return null;
            return row[x] switch { >= '0' and <= '9' => (row[x] - '0') * 0.5f, '#' => 2.5f, _ => null };
        };
    }

    sealed record Tri(Vector3 a, Vector3 b, Vector3 c)
    {
        public Vector3 normal => Vector3.Normalize(Vector3.Cross(b - a, c - a));
        public Vector3 centre => (a + b + c) / 3f;
    }

    static List<Tri> Triangles(Mesh m, Vector3 at)
    {
        var list = new List<Tri>();
        for (int i = 0; i + 2 < m.triangles.Length; i += 3)
            list.Add(new Tri(m.vertices[m.triangles[i]] + at, m.vertices[m.triangles[i + 1]] + at, m.vertices[m.triangles[i + 2]] + at));
        return list;
    }

    /// <summary>A block's triangles as drawn, with the box round them.</summary>
    sealed record Block(List<Tri> tris, Vector3 min, Vector3 max);

    /// <summary>Every block as drawn, and the triangles its whole builder had that the drawn mesh leaves out.</summary>
    static (List<Block> drawn, List<Tri> dropped) Ground(string layout)
    {
        Func<int, int, float?> topAt = TopAt(layout);
        var drawn = new List<Block>();
        var dropped = new List<Tri>();
        for (int z = 0; z < 16; z++)
        {
            for (int x = 0; x < 16; x++)
            {
                if (topAt(x, z) is not { } top) continue;
                var at = new Vector3(x, top, z);
                TerrainModels.GroundSides around = TerrainModels.Around(topAt, x, z);
                List<Tri> cut = Triangles(TerrainModels.GroundTile("Tile", top + Depth, Color.green, Color.red, around), at);
                Vector3 min = cut.Aggregate(new Vector3(float.MaxValue), (m, t) => Vector3.Min(m, Vector3.Min(t.a, Vector3.Min(t.b, t.c))));
                Vector3 max = cut.Aggregate(new Vector3(float.MinValue), (m, t) => Vector3.Max(m, Vector3.Max(t.a, Vector3.Max(t.b, t.c))));
                drawn.Add(new Block(cut, min - new Vector3(1e-3f), max + new Vector3(1e-3f)));
                foreach (Tri t in Triangles(TerrainModels.TileBuilder(top + Depth, Color.green, Color.red, around.covered).Build(), at))
                    if (!cut.Any(k => Same(k, t))) dropped.Add(t);
            }
        }
        return (drawn, dropped);
    }

    static bool Same(Tri k, Tri t) => Vector3.Distance(k.centre, t.centre) < 1e-4f && Vector3.Dot(k.normal, t.normal) > 0.999f;

    /// <summary>Where the ray from <paramref name="from"/> along <paramref name="dir"/> meets a triangle facing it, if it does.</summary>
    static float Hit(Tri t, Vector3 from, Vector3 dir)
    {
        Vector3 e1 = t.b - t.a, e2 = t.c - t.a;
        // Back faces are culled when drawn: they hide nothing.
        if (Vector3.Dot(Vector3.Cross(e1, e2), dir) >= 0f) return float.PositiveInfinity;
        Vector3 p = Vector3.Cross(dir, e2);
        float det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-12f) return float.PositiveInfinity;
        Vector3 s = from - t.a;
        float u = Vector3.Dot(s, p) / det;
        if (u < 0f || u > 1f) return float.PositiveInfinity;
        Vector3 q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(dir, q) / det;
        if (v < 0f || u + v > 1f) return float.PositiveInfinity;
        float d = Vector3.Dot(e2, q) / det;
        return d > 0f ? d : float.PositiveInfinity;
    }

    /// <summary>Whether the ray (a unit direction) meets the box before <paramref name="far"/>.</summary>
    static bool Crosses(Block b, Vector3 from, Vector3 dir, float far)
        => Bounds.FromMinMax(b.min, b.max).IntersectRay(new Ray(from, dir), out float at) && at <= far;

    static IEnumerable<Vector3> Cameras()
    {
        var middle = new Vector3(3f, 0f, 3f);
        foreach (float distance in (float[])[4f, 9f])
            foreach (float pitch in (float[])[12f, 25f, 40f, 60f, 80f])
                // Off the axes and diagonals: a ray run exactly along a seam or through a corner where four blocks
                // meet could slip between two triangles here, never on screen.
                for (int turn = 4; turn < 360; turn += 9)
                {
                    float p = pitch * MathF.PI / 180f, y = turn * MathF.PI / 180f;
                    Vector3 c = middle + new Vector3(MathF.Cos(p) * MathF.Sin(y), MathF.Sin(p), MathF.Cos(p) * MathF.Cos(y)) * distance;
                    // Above the ground: higher than the tallest block's top.
                    if (c.Y > 2.6f) yield return c;
                }
    }

    /// <summary>Points spread over a triangle, a little in front of it.</summary>
    static IEnumerable<Vector3> Samples(Tri t)
    {
        Vector3 lift = t.normal * 1e-4f;
        yield return t.centre + lift;
        foreach (Vector3 corner in (Vector3[])[t.a, t.b, t.c])
            yield return Vector3.Lerp(t.centre, corner, 0.9f) + lift;
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void No_face_left_out_of_a_ground_block_shows_from_any_camera_above_the_ground(string layout)
    {
        (List<Block> drawn, List<Tri> dropped) = Ground(layout);
        Assert.NotEmpty(dropped);
        var seen = new List<string>();
        Vector3[] cameras = Cameras().ToArray();
        foreach (Tri t in dropped)
        {
            foreach (Vector3 point in Samples(t))
            {
                foreach (Vector3 eye in cameras)
                {
                    Vector3 towards = point - eye;
                    float far = towards.Length();
                    Vector3 dir = towards / far;
                    // A face turned away from the camera would not be drawn anyway.
                    if (Vector3.Dot(t.normal, dir) >= 0f) continue;
                    if (drawn.Any(b => Crosses(b, eye, dir, far) && b.tris.Any(k => Hit(k, eye, dir) < far - 1e-3f))) continue;
                    seen.Add($"face at {t.centre} facing {t.normal}, from {eye}");
                    break;
                }
                if (seen.Count > 0 && seen[^1].StartsWith($"face at {t.centre}", StringComparison.Ordinal)) break;
            }
        }
        Assert.True(seen.Count == 0, $"{seen.Count} left-out faces show, as {string.Join("; ", seen.Take(6))}");
    }
}
