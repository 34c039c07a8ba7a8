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
