using System.Numerics;
using Nest.Core;

namespace Nest.Rendering;

/// <summary>
/// Builds meshes out of primitives. Every Add takes its part's placement (through <see cref="SetTransform(Matrix4x4)"/>
/// or the position arguments) and a colour written into the vertices, so whole models are one mesh.
/// Triangles wind counter-clockwise around their outward normal (right-hand rule in raw coordinates).
/// </summary>
public sealed class MeshBuilder
{
    readonly List<Vector3> positions = new();
    readonly List<Vector3> normals = new();
    readonly List<Color> colors = new();
    readonly List<Vector2> uvs = new();
    readonly List<int> indices = new();
    Matrix4x4 placement = Matrix4x4.Identity;
    // Normals go through the inverse transpose so that unevenly scaled parts (ellipsoids, flat discs) shade right.
    Matrix4x4 normalPlacement = Matrix4x4.Identity;
    // The closed round parts so far: the map into their unit space, the radius of the ball that their facets
    // enclose there, and the vertices of their own (none for an occluder), for DropBuried.
    readonly List<(Matrix4x4 toUnit, float inner, int first, int end)> solids = new();

    /// <summary>Places the following parts (row-vector matrix: scale, then rotate, then translate).</summary>
    public MeshBuilder SetTransform(Matrix4x4 m)
    {
        placement = m;
        normalPlacement = Matrix4x4.Invert(m, out Matrix4x4 inverse) ? Matrix4x4.Transpose(inverse) : m;
        return this;
    }

    public MeshBuilder SetTransform(Vector3 position, Quaternion rotation, Vector3 scale)
        => SetTransform(Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position));

    public MeshBuilder ResetTransform() => SetTransform(Matrix4x4.Identity);

    int AddVertex(Vector3 p, Vector3 n, Color c, Vector2 uv)
    {
        positions.Add(Vector3.Transform(p, placement));
        Vector3 wn = Vector3.TransformNormal(n, normalPlacement);
        float len = wn.Length();
        normals.Add(len > 1e-8f ? wn / len : Vector3.UnitY);
        colors.Add(c);
        uvs.Add(uv);
        return positions.Count - 1;
    }

    void Tri(int a, int b, int c)
    {
        // Keep the winding counter-clockwise seen from outside even when the placement mirrors.
        if (placement.GetDeterminant() < 0f) (b, c) = (c, b);
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }

    /// <summary>Adds every triangle of another mesh.</summary>
    public MeshBuilder AddMesh(Mesh mesh, Color tint)
    {
        int start = positions.Count;
        for (int i = 0; i < mesh.vertices.Length; i++)
        {
            Color c = i < mesh.colors.Length ? mesh.colors[i] * tint : tint;
            AddVertex(mesh.vertices[i], i < mesh.normals.Length ? mesh.normals[i] : Vector3.UnitY, c,
                i < mesh.uv.Length ? mesh.uv[i] : Vector2.Zero);
        }
        for (int i = 0; i + 2 < mesh.triangles.Length; i += 3)
            Tri(start + mesh.triangles[i], start + mesh.triangles[i + 1], start + mesh.triangles[i + 2]);
        return this;
    }

    public MeshBuilder AddBox(Vector3 center, Vector3 size, Color color)
    {
        Vector3 h = size * 0.5f;
        ReadOnlySpan<Vector3> faceNormals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (Vector3 n in faceNormals)
        {
            // Two axes spanning the face, chosen so that u x v = n.
            Vector3 u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            Vector3 v = Vector3.Cross(n, u);
            u = Vector3.Cross(v, n);
            Vector3 c = center + n * h;
            Vector3 du = u * h, dv = v * h;
            int a = AddVertex(c - du - dv, n, color, new Vector2(0, 0));
            int b = AddVertex(c + du - dv, n, color, new Vector2(1, 0));
            int d = AddVertex(c + du + dv, n, color, new Vector2(1, 1));
            int e = AddVertex(c - du + dv, n, color, new Vector2(0, 1));
            Tri(a, b, d);
            Tri(a, d, e);
        }
        return this;
    }

    /// <summary>A quad in the XY plane facing -Z.</summary>
    public MeshBuilder AddQuad(Vector3 center, Vector2 size, Color color)
    {
        Vector3 n = -Vector3.UnitZ;
        float hx = size.X * 0.5f, hy = size.Y * 0.5f;
        int a = AddVertex(center + new Vector3(-hx, -hy, 0), n, color, new Vector2(0, 1));
        int b = AddVertex(center + new Vector3(hx, -hy, 0), n, color, new Vector2(1, 1));
        int c = AddVertex(center + new Vector3(hx, hy, 0), n, color, new Vector2(1, 0));
        int d = AddVertex(center + new Vector3(-hx, hy, 0), n, color, new Vector2(0, 0));
        Tri(a, c, b);
        Tri(a, d, c);
        return this;
    }

    /// <summary>
    /// An ellipsoid when the placement scales unevenly; <paramref name="segments"/> around, half as many up. Each pole
    /// is one vertex (a ring of copies there would only add vertices and empty triangles).
    /// </summary>
    public MeshBuilder AddSphere(Vector3 center, float radius, Color color, int segments = 20)
    {
        int rings = Math.Max(3, segments / 2);
        int top = AddVertex(center + Vector3.UnitY * radius, Vector3.UnitY, color, new Vector2(0.5f, 0f));
        int start = positions.Count;
        int row = segments + 1;
        for (int r = 1; r < rings; r++)
        {
            float phi = MathF.PI * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float theta = 2f * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Sin(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(theta));
                AddVertex(center + n * radius, n, color, new Vector2(s / (float)segments, r / (float)rings));
            }
        }
        int bottom = AddVertex(center - Vector3.UnitY * radius, -Vector3.UnitY, color, new Vector2(0.5f, 1f));
        int firstIndex = indices.Count;
        for (int s = 0; s < segments; s++)
        {
            Tri(top, start + s, start + s + 1);
            int last = start + (rings - 2) * row + s;
            Tri(last + 1, last, bottom);
        }
        for (int r = 0; r < rings - 2; r++)
        {
            for (int s = 0; s < segments; s++)
            {
                int a = start + r * row + s, b = a + row;
                Tri(a, b, a + 1);
                Tri(a + 1, b, b + 1);
            }
        }
        AddSolid(center, radius, top, positions.Count, firstIndex);
        return this;
    }

    /// <summary>
    /// Marks a sphere (placed like a part) that another mesh draws in this mesh's space, as the head ball around a
    /// face drawn on the same bone: <see cref="DropBuried"/> then drops what lies wholly inside it. Adds no geometry.
    /// </summary>
    public MeshBuilder AddOccluder(Vector3 center, float radius, int segments = 20)
    {
        // Built aside in the same placement, so its facets (and the ball they enclose) are the drawn sphere's own.
        var twin = new MeshBuilder();
        twin.SetTransform(placement).AddSphere(center, radius, Color.white, segments);
        (Matrix4x4 toUnit, float inner, int _, int _) = twin.solids[0];
        solids.Add((toUnit, inner, 0, 0));
        return this;
    }

    void AddSolid(Vector3 center, float radius, int first, int end, int firstIndex)
    {
        if (!Matrix4x4.Invert(Matrix4x4.CreateScale(radius) * Matrix4x4.CreateTranslation(center) * placement, out Matrix4x4 toUnit)) return;
        // The facets are chords of the unit sphere; the nearest of their planes bounds the ball they enclose.
        float inner = 1f;
        for (int i = firstIndex; i + 2 < indices.Count; i += 3)
        {
            Vector3 a = Vector3.Transform(positions[indices[i]], toUnit);
            Vector3 b = Vector3.Transform(positions[indices[i + 1]], toUnit);
            Vector3 c = Vector3.Transform(positions[indices[i + 2]], toUnit);
            Vector3 n = Vector3.Cross(b - a, c - a);
            float len = n.Length();
            if (len > 1e-9f) inner = MathF.Min(inner, MathF.Abs(Vector3.Dot(n / len, a)));
        }
        // A little inside that, so nothing kept or dropped depends on rounding at the surface.
        inner *= 0.98f;
        if (inner > 0f) solids.Add((toUnit, inner, first, end));
    }

    /// <summary>
    /// Drops the triangles that lie wholly inside another closed round part of this mesh (or an occluder), and the
    /// vertices left unused. They could never be seen on an opaque model, yet a software rasterizer pays for every
    /// one. Not for see-through materials.
    /// </summary>
    public MeshBuilder DropBuried()
    {
        var kept = new List<int>(indices.Count);
        for (int i = 0; i + 2 < indices.Count; i += 3)
        {
            int a = indices[i], b = indices[i + 1], c = indices[i + 2];
            if (!Buried(a, b, c))
            {
                kept.Add(a);
                kept.Add(b);
                kept.Add(c);
            }
        }
        var remap = new int[positions.Count];
        Array.Fill(remap, -1);
        var p = new List<Vector3>(); var n = new List<Vector3>(); var col = new List<Color>(); var uv = new List<Vector2>();
        for (int i = 0; i < kept.Count; i++)
        {
            int v = kept[i];
            if (remap[v] < 0)
            {
                remap[v] = p.Count;
                p.Add(positions[v]);
                n.Add(normals[v]);
                col.Add(colors[v]);
                uv.Add(uvs[v]);
            }
            kept[i] = remap[v];
        }
        positions.Clear(); positions.AddRange(p);
        normals.Clear(); normals.AddRange(n);
        colors.Clear(); colors.AddRange(col);
        uvs.Clear(); uvs.AddRange(uv);
        indices.Clear(); indices.AddRange(kept);
        // Vertex numbers changed: the parts so far can no longer hide anything added later.
        solids.Clear();
        return this;
    }

    bool Buried(int a, int b, int c)
    {
        foreach ((Matrix4x4 toUnit, float inner, int first, int end) in solids)
        {
            // A part never hides itself.
            if ((a >= first && a < end) || (b >= first && b < end) || (c >= first && c < end)) continue;
            float r2 = inner * inner;
            // The solid is convex, so a triangle whose corners are inside lies inside whole.
            if (Vector3.Transform(positions[a], toUnit).LengthSquared() < r2
                && Vector3.Transform(positions[b], toUnit).LengthSquared() < r2
                && Vector3.Transform(positions[c], toUnit).LengthSquared() < r2)
                return true;
        }
        return false;
    }

    /// <summary>
    /// A cylinder along Y; a frustum when the two radii differ. Without <paramref name="capped"/> the ends stay open,
    /// for bars whose ends are buried in something else.
    /// </summary>
    public MeshBuilder AddCylinder(Vector3 center, float radius, float height, Color color, int segments = 20, float topRadius = -1f,
        bool capped = true)
    {
        float rt = topRadius < 0f ? radius : topRadius;
        float y0 = center.Y - height * 0.5f, y1 = center.Y + height * 0.5f;
        float slope = (radius - rt) / height;
        int start = positions.Count;
        for (int s = 0; s <= segments; s++)
        {
            float theta = 2f * MathF.PI * s / segments;
            float sx = MathF.Sin(theta), cz = MathF.Cos(theta);
            Vector3 n = Vector3.Normalize(new Vector3(sx, slope, cz));
            AddVertex(new Vector3(center.X + sx * radius, y0, center.Z + cz * radius), n, color, new Vector2(s / (float)segments, 0));
            AddVertex(new Vector3(center.X + sx * rt, y1, center.Z + cz * rt), n, color, new Vector2(s / (float)segments, 1));
        }
        for (int s = 0; s < segments; s++)
        {
            int a = start + s * 2;
            Tri(a, a + 2, a + 1);
            Tri(a + 1, a + 2, a + 3);
        }
        if (!capped) return this;
        Disc(new Vector3(center.X, y1, center.Z), rt, Vector3.UnitY, color, segments);
        Disc(new Vector3(center.X, y0, center.Z), radius, -Vector3.UnitY, color, segments);
        return this;
    }

    public MeshBuilder AddCone(Vector3 center, float radius, float height, Color color, int segments = 20)
        => AddCylinder(center, radius, height, color, segments, 0.001f);

    /// <summary>A capsule along Y; <paramref name="height"/> includes both caps.</summary>
    public MeshBuilder AddCapsule(Vector3 center, float radius, float height, Color color, int segments = 20)
    {
        float body = MathF.Max(0f, height - 2f * radius);
        int rings = Math.Max(2, segments / 4);
        int start = positions.Count;
        int row = segments + 1;
        // Upper cap rings, then lower cap rings, each shifted half the body length.
        for (int half = 0; half < 2; half++)
        {
            for (int r = 0; r <= rings; r++)
            {
                float phi = half == 0 ? MathF.PI * 0.5f * r / rings : MathF.PI * 0.5f + MathF.PI * 0.5f * r / rings;
                float shift = half == 0 ? body * 0.5f : -body * 0.5f;
                for (int s = 0; s <= segments; s++)
                {
                    float theta = 2f * MathF.PI * s / segments;
                    var n = new Vector3(MathF.Sin(phi) * MathF.Sin(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(theta));
                    AddVertex(center + n * radius + new Vector3(0, shift, 0), n, color, Vector2.Zero);
                }
            }
        }
        int totalRows = (rings + 1) * 2;
        for (int r = 0; r < totalRows - 1; r++)
        {
            for (int s = 0; s < segments; s++)
            {
                int a = start + r * row + s, b = a + row;
                Tri(a, b, a + 1);
                Tri(a + 1, b, b + 1);
            }
        }
        return this;
    }

    /// <summary>A ring around Y (a torus), for rims, wheels and handles.</summary>
    public MeshBuilder AddTorus(Vector3 center, float radius, float tubeRadius, Color color, int segments = 24, int sides = 10)
    {
        // Without texture coordinates the tube needs no seam copies: both loops close on their first vertices.
        int start = positions.Count;
        for (int s = 0; s < segments; s++)
        {
            float theta = 2f * MathF.PI * s / segments;
            var dir = new Vector3(MathF.Sin(theta), 0, MathF.Cos(theta));
            for (int k = 0; k < sides; k++)
            {
                float phi = 2f * MathF.PI * k / sides;
                Vector3 n = dir * MathF.Cos(phi) + Vector3.UnitY * MathF.Sin(phi);
                AddVertex(center + dir * radius + n * tubeRadius, n, color, Vector2.Zero);
            }
        }
        for (int s = 0; s < segments; s++)
        {
            int ring = start + s * sides, nextRing = start + (s + 1) % segments * sides;
            for (int k = 0; k < sides; k++)
            {
                int k1 = (k + 1) % sides;
                int a = ring + k, b = nextRing + k;
                Tri(a, b, ring + k1);
                Tri(ring + k1, b, nextRing + k1);
            }
        }
        return this;
    }

    /// <summary>A flat disc in the XZ plane facing up (or down), for lids whose other side is never seen.</summary>
    public MeshBuilder AddDisc(Vector3 center, float radius, Color color, int segments = 20, bool facingDown = false)
    {
        Disc(center, radius, facingDown ? -Vector3.UnitY : Vector3.UnitY, color, segments);
        return this;
    }

    void Disc(Vector3 c, float radius, Vector3 n, Color color, int segments)
    {
        if (radius <= 0.0015f) return;
        int mid = AddVertex(c, n, color, new Vector2(0.5f, 0.5f));
        int first = positions.Count;
        for (int s = 0; s < segments; s++)
        {
            float theta = 2f * MathF.PI * s / segments;
            AddVertex(c + new Vector3(MathF.Sin(theta) * radius, 0, MathF.Cos(theta) * radius), n, color, Vector2.Zero);
        }
        // The rim closes on its first vertex: flat and without texture coordinates, it needs no seam copy.
        for (int s = 0; s < segments; s++)
        {
            int next = first + (s + 1) % segments;
            if (n.Y > 0) Tri(mid, first + s, next);
            else Tri(mid, next, first + s);
        }
    }

    public Mesh Build(string name = "Mesh")
    {
        var mesh = new Mesh(name)
        {
            vertices = positions.ToArray(),
            normals = normals.ToArray(),
            colors = colors.ToArray(),
            uv = uvs.ToArray(),
            triangles = indices.ToArray(),
        };
        mesh.RecalculateBounds();
        return mesh;
    }
}
