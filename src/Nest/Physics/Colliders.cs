/*
 * Turns box, sphere, capsule and mesh colliders into Jitter shapes and, separately, into
 * world-space triangles. BuildShapes takes the matrix from the collider's space to the body's,
 * splits it with ShapeMath.Decompose, bakes the scale into the dimensions and lets ShapeMath.Place
 * add the offset and turn; the mesh collider bakes the whole matrix into its vertices instead.
 * Degenerate input adds nothing to the list. The shapes carry their collider as owner, and
 * property setters store the value before calling ShapeChanged. AppendWorldTriangles reads the
 * transform directly and appends plain corner triples, keeping outward winding under mirrored
 * matrices.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Nest.Core;
using Nest.Rendering;

namespace Nest.Physics;

/// <summary>A box of <see cref="size"/> around <see cref="center"/>, in the object's space.</summary>
public sealed class BoxCollider : Collider
{
    [SerializeField] Vector3 _center;
    [SerializeField] Vector3 _size = Vector3.One;

    public Vector3 center { get => _center; set { _center = value; ShapeChanged(); } }
    public Vector3 size { get => _size; set { _size = value; ShapeChanged(); } }

    internal override void BuildShapes(in Matrix4x4 toBody, List<RigidBodyShape> into)
    {
        if (!ShapeMath.Decompose(toBody, out Vector3 scale, out Quaternion rot, out _)) return;
        // The scale goes into the size itself, and the absolute value gives a mirrored axis the
        // same box: size (1, 2, 1) under scale (2, 1, -1) becomes (2, 2, 1).
        Vector3 s = Vector3.Abs(_size * scale);
        // One side that is too thin is enough to leave the collider without a shape.
        if (s.X < ShapeMath.MinSize || s.Y < ShapeMath.MinSize || s.Z < ShapeMath.MinSize) return;
        // The centre passes through the full matrix, so it already holds scale, turn and
        // translation; the rotation given to Place only orients the box about that point.
        Vector3 c = Vector3.Transform(_center, toBody);
        into.Add(ShapeMath.Place(new ColliderBoxShape(this, s), this, c, rot));
    }

    /// <summary>
    /// The size is passed unscaled because the matrix scales the corners; scaling it here as well
    /// would apply the scale twice.
    /// </summary>
    public override void AppendWorldTriangles(List<Vector3> triangles)
        => ShapeMath.AppendBox(transform.localToWorldMatrix, _center, _size, triangles);
}

/// <summary>A sphere of <see cref="radius"/> around <see cref="center"/>; it grows with the largest scale axis.</summary>
public sealed class SphereCollider : Collider
{
    [SerializeField] Vector3 _center;
    [SerializeField] float _radius = 0.5f;

    public Vector3 center { get => _center; set { _center = value; ShapeChanged(); } }
    public float radius { get => _radius; set { _radius = value; ShapeChanged(); } }

    internal override void BuildShapes(in Matrix4x4 toBody, List<RigidBodyShape> into)
    {
        if (!ShapeMath.Decompose(toBody, out Vector3 scale, out _, out _)) return;
        // A sphere cannot stretch, so the largest axis wins: radius 0.5 under scale (1, 3, 2)
        // gives 1.5. A negative radius stays negative and is dropped by the next check.
        float r = _radius * ShapeMath.MaxAbs(scale);
        if (r < ShapeMath.MinSize) return;
        Vector3 c = Vector3.Transform(_center, toBody);
        into.Add(ShapeMath.Place(new ColliderSphereShape(this, r), this, c, Quaternion.Identity));
    }

    public override void AppendWorldTriangles(List<Vector3> triangles)
    {
        Matrix4x4 m = transform.localToWorldMatrix;
        Vector3 s = transform.lossyScale;
        float r = _radius * ShapeMath.MaxAbs(s);
        // With length 0 the capsule is a sphere, so the axis only decides where the poles lie.
        ShapeMath.AppendCapsule(Vector3.Transform(_center, m), Vector3.UnitY, r, 0f, triangles);
    }
}

/// <summary>A capsule: a cylinder of <see cref="height"/> (caps included) capped by half spheres, along
/// <see cref="direction"/> (0 = X, 1 = Y, 2 = Z).</summary>
public sealed class CapsuleCollider : Collider
{
    [SerializeField] Vector3 _center;
    [SerializeField] float _radius = 0.5f;
    [SerializeField] float _height = 2f;
    [SerializeField] int _direction = 1;

    public Vector3 center { get => _center; set { _center = value; ShapeChanged(); } }
    public float radius { get => _radius; set { _radius = value; ShapeChanged(); } }
    public float height { get => _height; set { _height = value; ShapeChanged(); } }
    /// <summary>
    /// Out-of-range values are clamped, so 5 becomes 2 (Z). ShapeMath reads anything other than 0
    /// and 2 as Y.
    /// </summary>
    public int direction { get => _direction; set { _direction = Math.Clamp(value, 0, 2); ShapeChanged(); } }

    internal override void BuildShapes(in Matrix4x4 toBody, List<RigidBodyShape> into)
    {
        if (!ShapeMath.Decompose(toBody, out Vector3 scale, out Quaternion rot, out _)) return;
        ShapeMath.CapsuleDimensions(_radius, _height, _direction, scale, out float r, out float h);
        if (r < ShapeMath.MinSize) return;
        Vector3 c = Vector3.Transform(_center, toBody);
        // Jitter's capsule length leaves out the caps: height 2 and radius 0.5 give a cylinder of
        // 1. The right-hand rotation applies first, turning Y onto the chosen axis before the
        // body-space rotation acts.
        into.Add(ShapeMath.Place(new ColliderCapsuleShape(this, r, MathF.Max(0f, h - 2f * r)), this, c,
            rot * ShapeMath.AxisRotation(_direction)));
    }

    public override void AppendWorldTriangles(List<Vector3> triangles)
    {
        Matrix4x4 m = transform.localToWorldMatrix;
        ShapeMath.CapsuleDimensions(_radius, _height, _direction, transform.lossyScale, out float r, out float h);
        // The matrix also scales the axis, so it is normalised to keep direction only; the size
        // comes from r and h.
        Vector3 axis = Vector3.Normalize(Vector3.TransformNormal(ShapeMath.Axis(_direction), m));
        ShapeMath.AppendCapsule(Vector3.Transform(_center, m), axis, r, MathF.Max(0f, h - 2f * r), triangles);
    }
}

/// <summary>A static triangle surface taken from a mesh. Meant for static scenery; on a moving body it only
/// follows, it takes no part in the body's mass.</summary>
public sealed class MeshCollider : Collider
{
    [SerializeField] Mesh? _sharedMesh;
    /// <summary>
    /// The mesh version BuildShapes last read, which MeshChanged compares with the present one.
    /// </summary>
    int builtMeshVersion = -1;

    public Mesh? sharedMesh
    {
        get => _sharedMesh;
        set { _sharedMesh = value; ShapeChanged(); }
    }

    internal override void BuildShapes(in Matrix4x4 toBody, List<RigidBodyShape> into)
    {
        Mesh? mesh = _sharedMesh;
        if (mesh == null || mesh.triangles.Length < 3 || mesh.vertices.Length < 3) return;
        // Stored before the triangles are tried, so a mesh rejected below does not count as
        // changed again until its version moves.
        builtMeshVersion = mesh.version;
        var verts = new JVector[mesh.vertices.Length];
        // Vertices are baked into body space, which is why the triangle shapes need no Place.
        for (int i = 0; i < verts.Length; i++) verts[i] = Vector3.Transform(mesh.vertices[i], toBody);
        int[] indices = mesh.triangles;
        // A negative determinant means the matrix mirrors, which reverses the winding; swapping
        // two corners of a triangle turns it back.
        if (toBody.GetDeterminant() < 0f)
        {
            // The swap writes to a clone so that the array handed out by the mesh stays as it is.
            indices = (int[])indices.Clone();
            for (int i = 0; i + 2 < indices.Length; i += 3) (indices[i + 1], indices[i + 2]) = (indices[i + 2], indices[i + 1]);
        }
        TriangleMesh tm;
        try
        {
            tm = new TriangleMesh(verts, indices, true);
        }
        catch (Exception e)
        {
            Log.Warning($"Mesh collider '{name}' has no usable triangles: {e.Message}", this);
            return;
        }
        // One shape per triangle, all sharing the same TriangleMesh. The count comes from tm
        // rather than from the index array passed in.
        for (int i = 0; i < tm.Indices.Length; i++) into.Add(new ColliderTriangleShape(this, tm, i));
    }

    /// <summary>True when the mesh's geometry changed since the shapes were made.</summary>
    internal bool MeshChanged => _sharedMesh != null && _sharedMesh.version != builtMeshVersion;

    public override void AppendWorldTriangles(List<Vector3> triangles)
    {
        Mesh? mesh = _sharedMesh;
        if (mesh == null) return;
        Matrix4x4 m = transform.localToWorldMatrix;
        // Same mirroring rule as in BuildShapes, but applied while appending, so no index copy is
        // needed.
        bool flip = m.GetDeterminant() < 0f;
        int[] t = mesh.triangles;
        Vector3[] v = mesh.vertices;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            Vector3 a = Vector3.Transform(v[t[i]], m), b = Vector3.Transform(v[t[i + 1]], m), c = Vector3.Transform(v[t[i + 2]], m);
            triangles.Add(a);
            triangles.Add(flip ? c : b);
            triangles.Add(flip ? b : c);
        }
    }
}

/// <summary>A Jitter shape made for a collider.</summary>
internal interface IColliderShape
{
    /// <summary>
    /// Leads from a Jitter shape back to the collider it was made for.
    /// </summary>
    Collider owner { get; }
}

internal sealed class ColliderBoxShape(Collider owner, JVector size) : BoxShape(size), IColliderShape
{
    public Collider owner { get; } = owner;
}

internal sealed class ColliderSphereShape(Collider owner, float radius) : SphereShape(radius), IColliderShape
{
    public Collider owner { get; } = owner;
}

internal sealed class ColliderCapsuleShape(Collider owner, float radius, float length) : CapsuleShape(radius, length), IColliderShape
{
    public Collider owner { get; } = owner;
}

/// <summary>
/// Place puts this wrapper in the list instead of the inner shape, so the wrapper needs an owner of
/// its own.
/// </summary>
internal sealed class ColliderTransformedShape(Collider owner, RigidBodyShape inner, JVector translation, JMatrix transform)
    : TransformedShape(inner, translation, transform), IColliderShape
{
    public Collider owner { get; } = owner;
}

internal sealed class ColliderTriangleShape(Collider owner, TriangleMesh mesh, int index) : TriangleShape(mesh, index), IColliderShape
{
    public Collider owner { get; } = owner;
}

/// <summary>Shape construction and surface tessellation shared by the colliders.</summary>
internal static class ShapeMath
{
    /// <summary>
    /// Smallest scaled dimension, in body space, that still yields a shape.
    /// </summary>
    public const float MinSize = 1e-4f;
    /// <summary>
    /// Points around a ring; Rings is the number of latitude steps from pole to equator. A capsule
    /// with a cylinder thus takes 192 triangles, a sphere 168.
    /// </summary>
    const int Segments = 12;
    const int Rings = 4;

    public static bool Decompose(in Matrix4x4 m, out Vector3 scale, out Quaternion rotation, out Vector3 translation)
    {
        // Fails for matrices that are not a pure scale, rotation and translation, such as a
        // sheared one from a rotated child under uneven scale.
        if (!Matrix4x4.Decompose(m, out scale, out rotation, out translation))
        {
            rotation = Quaternion.Identity;
            translation = m.Translation;
            // The fallback gives up the rotation and measures the matrix rows, which are the
            // images of the X, Y and Z axes: a first row of (3, 4, 0) gives scale.X = 5. These
            // lengths carry no sign, so mirroring is lost here.
            scale = new Vector3(new Vector3(m.M11, m.M12, m.M13).Length(), new Vector3(m.M21, m.M22, m.M23).Length(),
                new Vector3(m.M31, m.M32, m.M33).Length());
            if (scale.X < MinSize || scale.Y < MinSize || scale.Z < MinSize) return false;
        }
        return true;
    }

    public static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    public static Vector3 Axis(int direction) => direction switch { 0 => Vector3.UnitX, 2 => Vector3.UnitZ, _ => Vector3.UnitY };

    /// <summary>The rotation that turns the Y axis (Jitter's capsule axis) onto the collider's axis.</summary>
    public static Quaternion AxisRotation(int direction) => direction switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };

    /// <summary>
    /// The height includes the caps and is never below two radii. Radius 0.5 and height 2 along Y
    /// under scale (3, 1, 2) give r = 1.5 and h = 3, which leaves no cylinder, only a sphere.
    /// </summary>
    public static void CapsuleDimensions(float radius, float height, int direction, Vector3 scale, out float r, out float h)
    {
        Vector3 s = Vector3.Abs(scale);
        float axial = direction == 0 ? s.X : direction == 2 ? s.Z : s.Y;
        float radial = direction == 0 ? MathF.Max(s.Y, s.Z) : direction == 2 ? MathF.Max(s.X, s.Y) : MathF.Max(s.X, s.Z);
        r = radius * radial;
        h = MathF.Max(height * axial, 2f * r);
    }

    /// <summary>Puts a shape at an offset and rotation in body space, wrapping it only when it must move.</summary>
    public static RigidBodyShape Place(RigidBodyShape shape, Collider owner, Vector3 offset, Quaternion rotation)
    {
        bool moved = offset.LengthSquared() > 1e-10f;
        // A quaternion and its negative are the same rotation, so W near 1 or -1 both mean no
        // turn. The tolerance ignores turns below roughly 0.16 degrees.
        bool turned = MathF.Abs(MathF.Abs(rotation.W) - 1f) > 1e-6f;
        if (!moved && !turned) return shape;
        JMatrix rot = JMatrix.CreateFromQuaternion(rotation);
        return new ColliderTransformedShape(owner, shape, offset, rot);
    }

    static readonly int[] BoxFaces =
    [
        // Corner indices (bit 0 = +x, bit 1 = +y, bit 2 = +z), two triangles per face, outward winding.
        1, 3, 7, 1, 7, 5, // +x
        0, 4, 6, 0, 6, 2, // -x
        2, 6, 7, 2, 7, 3, // +y
        0, 1, 5, 0, 5, 4, // -y
        4, 5, 7, 4, 7, 6, // +z
        0, 2, 3, 0, 3, 1, // -z
    ];

    public static void AppendBox(in Matrix4x4 m, Vector3 center, Vector3 size, List<Vector3> triangles)
    {
        Vector3 h = size * 0.5f;
        Span<Vector3> c = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            // The bits of i pick the signs in the order BoxFaces expects: corner 5 is +x, -y, +z.
            var local = new Vector3((i & 1) != 0 ? h.X : -h.X, (i & 2) != 0 ? h.Y : -h.Y, (i & 4) != 0 ? h.Z : -h.Z);
            c[i] = Vector3.Transform(center + local, m);
        }
        bool flip = m.GetDeterminant() < 0f;
        for (int i = 0; i < BoxFaces.Length; i += 3)
        {
            triangles.Add(c[BoxFaces[i]]);
            triangles.Add(c[BoxFaces[flip ? i + 2 : i + 1]]);
            triangles.Add(c[BoxFaces[flip ? i + 1 : i + 2]]);
        }
    }

    /// <summary>A capsule (a sphere when <paramref name="length"/> is 0) in world space as triangles.</summary>
    public static void AppendCapsule(Vector3 center, Vector3 axis, float radius, float length, List<Vector3> triangles)
    {
        // An axis too short to normalise falls back to Y; a NaN axis also fails the comparison and
        // ends up there.
        Vector3 up = axis.LengthSquared() > 1e-12f ? Vector3.Normalize(axis) : Vector3.UnitY;
        // The helper must not be parallel to up, or the cross product below would vanish; X takes
        // over once up is close to Y.
        Vector3 side = MathF.Abs(up.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        Vector3 u = Vector3.Normalize(Vector3.Cross(side, up));
        Vector3 v = Vector3.Cross(up, u);
        float half = length * 0.5f;
        // Rings from the bottom pole up: the lower hemisphere's rings, then the upper one's; the equator ring
        // appears at both ends of the cylinder.
        Span<Vector3> ring = stackalloc Vector3[Segments];
        Span<Vector3> prev = stackalloc Vector3[Segments];
        Vector3 bottomPole = center - up * (half + radius);
        for (int row = 0; row < 2 * Rings; row++)
        {
            // Both equator rings coincide when half is 0, and joining them would give triangles
            // without area. Skipping before the copy leaves the lower equator in prev for the next
            // row.
            if (row == Rings && half <= 0f) continue; // a sphere has no cylinder between its halves
            // Rows 0 to 3 map to k = 1 to 4 and rows 4 to 7 to k = 4 to 7, so latitudes run from
            // -67.5 degrees to 0, then from 0 to 67.5. The poles, k = 0 and 8, are single points
            // handled apart.
            int k = row < Rings ? row + 1 : row;
            float lat = -MathF.PI / 2f + MathF.PI * k / (2f * Rings);
            float y = MathF.Sin(lat) * radius + (row < Rings ? -half : half);
            float cr = MathF.Cos(lat) * radius;
            for (int s = 0; s < Segments; s++)
            {
                float a = MathF.Tau * s / Segments;
                ring[s] = center + up * y + (u * MathF.Cos(a) + v * MathF.Sin(a)) * cr;
            }
            for (int s = 0; s < Segments; s++)
            {
                // Wraps the last segment round to point 0, closing the ring.
                int n = (s + 1) % Segments;
                if (row == 0)
                {
                    // The ring points are taken in reverse here so that the fan around the bottom
                    // pole faces outward like the bands above it.
                    AddTri(triangles, bottomPole, ring[n], ring[s]);
                }
                else
                {
                    AddTri(triangles, prev[s], prev[n], ring[n]);
                    AddTri(triangles, prev[s], ring[n], ring[s]);
                }
            }
            // Copied, since the next row overwrites ring in place.
            ring.CopyTo(prev);
        }
        Vector3 topPole = center + up * (half + radius);
        // After the loop prev holds the topmost ring, which this fan closes.
        for (int s = 0; s < Segments; s++) AddTri(triangles, prev[s], prev[(s + 1) % Segments], topPole);
    }

    static void AddTri(List<Vector3> list, Vector3 a, Vector3 b, Vector3 c)
    {
        list.Add(a);
        list.Add(b);
        list.Add(c);
    }
}
