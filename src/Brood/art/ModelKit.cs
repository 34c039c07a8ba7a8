using System.Numerics;
using Nest.Core;
using Nest.Rendering;

namespace Brood.Art;

/// <summary>
/// Helpers the model templates share: primitives placed in one call, flat-shaded solids for crystals and rocks,
/// and part objects (a renderer on a child with its own pivot). Every model is a few merged meshes with vertex
/// colours under the shared "Materials/Toy" material, so most of the world draws with one material.
/// </summary>
static class ModelKit
{
    public static Quaternion Rot(float x, float y, float z) => Quat.Euler(x, y, z);

    static MeshBuilder Place(MeshBuilder b, Vector3 center, Quaternion? rotation, Vector3 scale)
        => b.SetTransform(center, rotation ?? Quaternion.Identity, scale);

    public static MeshBuilder Box(this MeshBuilder b, Vector3 center, Vector3 size, Color color, Quaternion? rotation = null)
    {
        Place(b, center, rotation, Vector3.One).AddBox(Vector3.Zero, size, color);
        return b.ResetTransform();
    }

    /// <summary>An ellipsoid with the given radii.</summary>
    public static MeshBuilder Ball(this MeshBuilder b, Vector3 center, Vector3 radii, Color color, Quaternion? rotation = null, int segments = 12)
    {
        Place(b, center, rotation, radii).AddSphere(Vector3.Zero, 1f, color, segments);
        return b.ResetTransform();
    }

    public static MeshBuilder Ball(this MeshBuilder b, Vector3 center, float radius, Color color, int segments = 12)
        => b.Ball(center, new Vector3(radius), color, null, segments);

    /// <summary>
    /// A small smooth ellipsoid for parts a few pixels across (chips, petals, berries, tufts): <paramref name="segments"/>
    /// around and <paramref name="rings"/> bands from pole to pole, without the seam copies a textured sphere needs.
    /// Two bands make a bead of one ring between its poles.
    /// </summary>
    public static MeshBuilder Bead(this MeshBuilder b, Vector3 center, Vector3 radii, Color color, Quaternion? rotation = null,
        int segments = 6, int rings = 2)
    {
        rings = Math.Max(2, rings);
        int n = 2 + (rings - 1) * segments;
        var mesh = new Mesh("Bead")
        {
            vertices = new Vector3[n],
            normals = new Vector3[n],
            colors = new Color[n],
            uv = new Vector2[n],
            triangles = new int[segments * 2 * 3 + (rings - 2) * segments * 6],
        };
        mesh.vertices[0] = Vector3.UnitY;
        mesh.vertices[n - 1] = -Vector3.UnitY;
        for (int r = 1; r < rings; r++)
        {
            float phi = MathF.PI * r / rings;
            for (int s = 0; s < segments; s++)
            {
                float theta = 2f * MathF.PI * s / segments;
                mesh.vertices[1 + (r - 1) * segments + s] =
                    new Vector3(MathF.Sin(phi) * MathF.Sin(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(theta));
            }
        }
        // On a unit sphere the normal is the position; the placement's scale bends it to the ellipsoid's.
        for (int i = 0; i < n; i++)
        {
            mesh.normals[i] = mesh.vertices[i];
            mesh.colors[i] = color;
        }
        int k = 0;
        int last = 1 + (rings - 2) * segments;
        for (int s = 0; s < segments; s++)
        {
            int s1 = (s + 1) % segments;
            mesh.triangles[k++] = 0; mesh.triangles[k++] = 1 + s; mesh.triangles[k++] = 1 + s1;
            mesh.triangles[k++] = last + s1; mesh.triangles[k++] = last + s; mesh.triangles[k++] = n - 1;
        }
        for (int r = 0; r < rings - 2; r++)
        {
            int row = 1 + r * segments, next = row + segments;
            for (int s = 0; s < segments; s++)
            {
                int s1 = (s + 1) % segments;
                int a = row + s, a1 = row + s1, d = next + s, d1 = next + s1;
                mesh.triangles[k++] = a; mesh.triangles[k++] = d; mesh.triangles[k++] = a1;
                mesh.triangles[k++] = a1; mesh.triangles[k++] = d; mesh.triangles[k++] = d1;
            }
        }
        Place(b, center, rotation, radii).AddMesh(mesh, Color.white);
        return b.ResetTransform();
    }

    /// <summary>A small flat hexagon facing along <paramref name="normal"/>: a fleck painted on a surface, seen from outside only.</summary>
    public static MeshBuilder Fleck(this MeshBuilder b, Vector3 center, Vector3 normal, float radius, Color color)
    {
        // The disc faces +Y; turn that onto the normal.
        Quaternion turn = Quat.FromToRotation(Vector3.UnitY, normal);
        Place(b, center, turn, Vector3.One).AddDisc(Vector3.Zero, radius, color, 6);
        return b.ResetTransform();
    }

    /// <summary>A cylinder (a frustum when <paramref name="topRadius"/> is given) along the rotated Y axis.</summary>
    public static MeshBuilder Cyl(this MeshBuilder b, Vector3 center, float radius, float height, Color color,
        Quaternion? rotation = null, int segments = 16, float topRadius = -1f, bool capped = true)
    {
        Place(b, center, rotation, Vector3.One).AddCylinder(Vector3.Zero, radius, height, color, segments, topRadius, capped);
        return b.ResetTransform();
    }

    /// <summary>A flat disc across the rotated Y axis, facing along it (or against it): the one end of a bar or post
    /// that shows, where the other is buried or stands on the ground.</summary>
    public static MeshBuilder Disc(this MeshBuilder b, Vector3 center, float radius, Color color, Quaternion? rotation = null,
        int segments = 16, bool facingDown = false)
    {
        Place(b, center, rotation, Vector3.One).AddDisc(Vector3.Zero, radius, color, segments, facingDown);
        return b.ResetTransform();
    }

    /// <summary>The faces of a box, as bits for <see cref="Box(MeshBuilder, Vector3, Vector3, Color, Quaternion?, int)"/>'s
    /// <c>omit</c>, in the rotated box's own axes.</summary>
    public const int Right = 1, Left = 2, Top = 4, Bottom = 8, Front = 16, Back = 32;

    /// <summary>
    /// A box without the faces in <paramref name="omit"/> (<see cref="Right"/>, <see cref="Top"/> and the rest):
    /// those that stand on the ground or lie against or inside another part, where no camera sees them.
    /// </summary>
    public static MeshBuilder Box(this MeshBuilder b, Vector3 center, Vector3 size, Color color, Quaternion? rotation, int omit)
    {
        if (omit == 0) return b.Box(center, size, color, rotation);
        ReadOnlySpan<Vector3> faceNormals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        Vector3 h = size * 0.5f;
        var points = new List<Vector3>();
        for (int f = 0; f < faceNormals.Length; f++)
        {
            if ((omit & (1 << f)) != 0) continue;
            Vector3 n = faceNormals[f];
            // Two axes spanning the face with u x v = n, so the corners run counter-clockwise seen from outside.
            Vector3 u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            Vector3 v = Vector3.Cross(n, u);
            u = Vector3.Cross(v, n);
            Vector3 c = n * h, du = u * h, dv = v * h;
            points.AddRange([c - du - dv, c + du - dv, c + du + dv, c - du - dv, c + du + dv, c - du + dv]);
        }
        var mesh = new Mesh("Box")
        {
            vertices = new Vector3[points.Count / 6 * 4],
            normals = new Vector3[points.Count / 6 * 4],
            colors = new Color[points.Count / 6 * 4],
            uv = new Vector2[points.Count / 6 * 4],
            triangles = new int[points.Count],
        };
        for (int q = 0; q * 6 < points.Count; q++)
        {
            Vector3 a = points[q * 6], c1 = points[q * 6 + 1], d = points[q * 6 + 2], e = points[q * 6 + 5];
            Vector3 n = Vector3.Normalize(Vector3.Cross(c1 - a, d - a));
            int first = q * 4;
            mesh.vertices[first] = a;
            mesh.vertices[first + 1] = c1;
            mesh.vertices[first + 2] = d;
            mesh.vertices[first + 3] = e;
            for (int k = 0; k < 4; k++)
            {
                mesh.normals[first + k] = n;
                mesh.colors[first + k] = color;
            }
            int t = q * 6;
            mesh.triangles[t] = first; mesh.triangles[t + 1] = first + 1; mesh.triangles[t + 2] = first + 2;
            mesh.triangles[t + 3] = first; mesh.triangles[t + 4] = first + 2; mesh.triangles[t + 5] = first + 3;
        }
        Place(b, center, rotation, Vector3.One).AddMesh(mesh, Color.white);
        return b.ResetTransform();
    }

    /// <summary>A flat rectangle facing <paramref name="outward"/>: paint on a surface whose edges would never show.</summary>
    public static MeshBuilder Panel(this MeshBuilder b, Vector3 center, Vector2 size, Vector3 outward, Color color)
    {
        Place(b, center, Quat.FromToRotation(-Vector3.UnitZ, outward), Vector3.One).AddQuad(Vector3.Zero, size, color);
        return b.ResetTransform();
    }

    public static MeshBuilder Cone(this MeshBuilder b, Vector3 center, float radius, float height, Color color,
        Quaternion? rotation = null, int segments = 16)
    {
        Place(b, center, rotation, Vector3.One).AddCone(Vector3.Zero, radius, height, color, segments);
        return b.ResetTransform();
    }

    /// <summary>A torus around the rotated Y axis.</summary>
    public static MeshBuilder Ring(this MeshBuilder b, Vector3 center, float radius, float tube, Color color,
        Quaternion? rotation = null, int segments = 20, int sides = 8)
    {
        Place(b, center, rotation, Vector3.One).AddTorus(Vector3.Zero, radius, tube, color, segments, sides);
        return b.ResetTransform();
    }

    public static MeshBuilder Capsule(this MeshBuilder b, Vector3 center, float radius, float height, Color color,
        Quaternion? rotation = null, int segments = 12)
    {
        Place(b, center, rotation, Vector3.One).AddCapsule(Vector3.Zero, radius, height, color, segments);
        return b.ResetTransform();
    }

    /// <summary>
    /// A flat-shaded solid of revolution through the given (radius, height) profile, bottom to top, with
    /// <paramref name="sides"/> facets: gems, crystals. Radius 0 at either end closes it to a point.
    /// </summary>
    public static MeshBuilder Faceted(this MeshBuilder b, Vector3 center, ReadOnlySpan<Vector2> profile, int sides, Color color,
        Quaternion? rotation = null, float twist = 0f)
    {
        var tris = new List<Vector3>();
        for (int k = 0; k + 1 < profile.Length; k++)
        {
            Vector2 lo = profile[k], hi = profile[k + 1];
            for (int s = 0; s < sides; s++)
            {
                float a0 = 2f * MathF.PI * s / sides + twist * k, a1 = 2f * MathF.PI * (s + 1) / sides + twist * k;
                float b0 = a0 + twist, b1 = a1 + twist;
                Vector3 p00 = Around(a0, lo), p01 = Around(a1, lo), p10 = Around(b0, hi), p11 = Around(b1, hi);
                if (lo.X > 1e-4f) AddTri(tris, p00, p01, p11);
                if (hi.X > 1e-4f) AddTri(tris, p00, p11, p10);
            }
        }
        // Caps where the profile ends wide.
        Cap(tris, profile[0], sides, down: true, twist: 0f);
        Cap(tris, profile[^1], sides, down: false, twist: twist * (profile.Length - 1));
        return b.Flat(center, tris, color, rotation, Vector3.One);
    }

    static Vector3 Around(float angle, Vector2 rh) => new(MathF.Sin(angle) * rh.X, rh.Y, MathF.Cos(angle) * rh.X);

    static void AddTri(List<Vector3> tris, Vector3 a, Vector3 b, Vector3 c)
    {
        tris.Add(a);
        tris.Add(b);
        tris.Add(c);
    }

    static void Cap(List<Vector3> tris, Vector2 rh, int sides, bool down, float twist)
    {
        if (rh.X <= 1e-4f) return;
        var mid = new Vector3(0, rh.Y, 0);
        for (int s = 0; s < sides; s++)
        {
            Vector3 p0 = Around(2f * MathF.PI * s / sides + twist, rh), p1 = Around(2f * MathF.PI * (s + 1) / sides + twist, rh);
            if (down) AddTri(tris, mid, p1, p0);
            else AddTri(tris, mid, p0, p1);
        }
    }

    /// <summary>
    /// A lumpy flat-shaded ball (rocks, boulders): a coarse sphere whose points are pushed in and out by a
    /// repeatable pseudo-random amount.
    /// </summary>
    public static MeshBuilder Lump(this MeshBuilder b, Vector3 center, Vector3 radii, Color color, int seed, float roughness = 0.18f,
        Quaternion? rotation = null)
    {
        const int around = 7, up = 5;
        var rng = new Random(seed);
        var pts = new Vector3[(up + 1) * around];
        for (int r = 0; r <= up; r++)
        {
            float phi = MathF.PI * r / up;
            for (int s = 0; s < around; s++)
            {
                float theta = 2f * MathF.PI * (s + (r % 2) * 0.5f) / around;
                float k = r == 0 || r == up ? 1f : 1f + ((float)rng.NextDouble() * 2f - 1f) * roughness;
                pts[r * around + s] = new Vector3(MathF.Sin(phi) * MathF.Sin(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(theta)) * k;
            }
        }
        var tris = new List<Vector3>();
        for (int r = 0; r < up; r++)
        {
            for (int s = 0; s < around; s++)
            {
                Vector3 a = pts[r * around + s], c = pts[r * around + (s + 1) % around];
                Vector3 d = pts[(r + 1) * around + s], e = pts[(r + 1) * around + (s + 1) % around];
                if (r > 0) AddTri(tris, a, d, c);
                if (r < up - 1) AddTri(tris, c, d, e);
            }
        }
        return b.Flat(center, tris, color, rotation, radii);
    }

    /// <summary>Adds triangles given as point triples (counter-clockwise from outside) with one normal per face.</summary>
    public static MeshBuilder Flat(this MeshBuilder b, Vector3 center, List<Vector3> tris, Color color, Quaternion? rotation, Vector3 scale)
    {
        Matrix4x4 m = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation ?? Quaternion.Identity) *
                      Matrix4x4.CreateTranslation(center);
        int n = tris.Count;
        var mesh = new Mesh("Flat")
        {
            vertices = new Vector3[n],
            normals = new Vector3[n],
            colors = new Color[n],
            uv = new Vector2[n],
            triangles = new int[n],
        };
        for (int i = 0; i + 2 < n; i += 3)
        {
            Vector3 a = Vector3.Transform(tris[i], m), bb = Vector3.Transform(tris[i + 1], m), c = Vector3.Transform(tris[i + 2], m);
            Vector3 normal = Vector3.Cross(bb - a, c - a);
            float len = normal.Length();
            normal = len > 1e-9f ? normal / len : Vector3.UnitY;
            mesh.vertices[i] = a;
            mesh.vertices[i + 1] = bb;
            mesh.vertices[i + 2] = c;
            for (int j = 0; j < 3; j++)
            {
                mesh.normals[i + j] = normal;
                mesh.colors[i + j] = color;
                mesh.triangles[i + j] = i + j;
            }
        }
        b.ResetTransform();
        return b.AddMesh(mesh, Color.white);
    }

    /// <summary>A child object with its own pivot; <paramref name="parent"/> null makes a root.</summary>
    public static GameObject Empty(string name, Transform? parent, Vector3 localPosition, Quaternion? localRotation = null)
    {
        var go = new GameObject(name);
        if (parent != null) go.transform.SetParent(parent, false);
        go.transform.localPosition = localPosition;
        go.transform.localRotation = localRotation ?? Quaternion.Identity;
        return go;
    }

    /// <summary>A part drawn with a mesh and a material, placed under <paramref name="parent"/>.</summary>
    public static GameObject Part(string name, Transform? parent, Vector3 localPosition, Mesh mesh, Material material,
        Quaternion? localRotation = null)
    {
        GameObject go = Empty(name, parent, localPosition, localRotation);
        Draw(go, mesh, material);
        return go;
    }

    /// <summary>Adds a renderer to an existing object.</summary>
    public static MeshRenderer Draw(GameObject go, Mesh mesh, Material material, bool castShadows = true, bool isStatic = false)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterial = material;
        r.castShadows = castShadows;
        r.isStatic = isStatic;
        return r;
    }

    public static BlobShadow Shadow(GameObject go, float radius, float opacity = 0.35f)
    {
        var s = go.AddComponent<BlobShadow>();
        s.radius = radius;
        s.opacity = opacity;
        return s;
    }

    /// <summary>A colour a little lighter (k &gt; 0) or darker (k &lt; 0).</summary>
    public static Color Shade(this Color c, float k)
        => k >= 0 ? Color.Lerp(c, Color.white, k) with { a = c.a } : Color.Lerp(c, Color.black, -k) with { a = c.a };
}
