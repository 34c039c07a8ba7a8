using System.Numerics;

namespace Nest;

/// <summary>
/// Builds meshes out of primitives. Every Add takes its part's placement (through <see cref="SetTransform"/>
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
        return this;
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
