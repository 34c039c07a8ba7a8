using System.Numerics;
using Nest.Core;
using Nest.Rendering;

namespace Nest.RaylibHost;

/// <summary>
/// Several renderers' meshes baked into one in world space, for drawing static geometry in one call. Normals go
/// through the inverse transpose (uneven scales), and parts placed with a mirroring transform have their
/// triangles turned so every face still winds counter-clockwise around its outward normal.
/// </summary>
internal sealed class MergedMesh
{
    public Vector3[] positions = [];
    public Vector3[] normals = [];
    public Vector2[] uv = [];
    public Color[] colors = [];
    public int[] triangles = [];
    public Bounds bounds;
    /// <summary>Each renderer's world bounds and its range in <see cref="triangles"/> (start and length).</summary>
    public (Bounds bounds, int start, int length)[] pieces = [];

    public static MergedMesh Of(List<MeshRenderer> renderers)
    {
        int vcount = 0, tcount = 0;
        foreach (MeshRenderer r in renderers)
        {
            vcount += r.mesh!.vertexCount;
            tcount += r.mesh.triangles.Length;
        }
        var m = new MergedMesh
        {
            positions = new Vector3[vcount],
            normals = new Vector3[vcount],
            uv = new Vector2[vcount],
            colors = new Color[vcount],
            triangles = new int[tcount],
            bounds = renderers[0].bounds,
            pieces = new (Bounds, int, int)[renderers.Count],
        };
        int piece = 0;
        int vo = 0, to = 0;
        foreach (MeshRenderer r in renderers)
        {
            Mesh mesh = r.mesh!;
            Matrix4x4 world = r.transform.localToWorldMatrix;
            Matrix4x4 normalM = Matrix4x4.Invert(world, out Matrix4x4 inv) ? Matrix4x4.Transpose(inv) : world;
            for (int i = 0; i < mesh.vertexCount; i++)
            {
                m.positions[vo + i] = Vector3.Transform(mesh.vertices[i], world);
                Vector3 n = i < mesh.normals.Length ? Vector3.TransformNormal(mesh.normals[i], normalM) : Vector3.UnitY;
                float len = n.Length();
                m.normals[vo + i] = len > 1e-8f ? n / len : Vector3.UnitY;
                m.uv[vo + i] = i < mesh.uv.Length ? mesh.uv[i] : Vector2.Zero;
                m.colors[vo + i] = i < mesh.colors.Length ? mesh.colors[i] : Color.white;
            }
            bool flip = world.GetDeterminant() < 0f;
            m.pieces[piece++] = (r.bounds, to, mesh.triangles.Length - mesh.triangles.Length % 3);
            for (int i = 0; i + 2 < mesh.triangles.Length; i += 3)
            {
                m.triangles[to++] = vo + mesh.triangles[i];
                m.triangles[to++] = vo + mesh.triangles[flip ? i + 2 : i + 1];
                m.triangles[to++] = vo + mesh.triangles[flip ? i + 1 : i + 2];
            }
            vo += mesh.vertexCount;
            m.bounds.Encapsulate(r.bounds);
        }
        return m;
    }

    /// <summary>
    /// The highest upward-facing surface straight below <paramref name="from"/> within the distance, among the
    /// merged meshes (a ray cast down, narrowed by each renderer's bounds first).
    /// </summary>
    public static bool GroundBelow(List<MergedMesh> meshes, Vector3 from, float maxDistance, out Vector3 point)
    {
        float best = float.NegativeInfinity;
        float lowest = from.Y - maxDistance, highest = from.Y + 0.05f;
        foreach (MergedMesh m in meshes)
        {
            foreach ((Bounds b, int start, int length) in m.pieces)
            {
                Vector3 lo = b.min, hi = b.max;
                if (from.X < lo.X || from.X > hi.X || from.Z < lo.Z || from.Z > hi.Z || lo.Y > highest || hi.Y < Math.Max(lowest, best)) continue;
                for (int t = start; t < start + length; t += 3)
                {
                    float y = HeightOnTriangle(m.positions[m.triangles[t]], m.positions[m.triangles[t + 1]], m.positions[m.triangles[t + 2]], from.X, from.Z);
                    if (y > best && y <= highest && y >= lowest) best = y;
                }
            }
        }
        point = new Vector3(from.X, best, from.Z);
        return best > float.NegativeInfinity;
    }

    /// <summary>Height of an upward-facing triangle above the point (x, z), or -infinity when it isn't over it.</summary>
    static float HeightOnTriangle(Vector3 a, Vector3 b, Vector3 c, float x, float z)
    {
        // Signed area in XZ: positive for faces whose normal points up (counter-clockwise seen from above is
        // clockwise in x-z with +Y up, hence the sign).
        float area = (c.X - a.X) * (b.Z - a.Z) - (b.X - a.X) * (c.Z - a.Z);
        if (area <= 1e-9f) return float.NegativeInfinity;
        float w0 = ((c.X - b.X) * (z - b.Z) - (c.Z - b.Z) * (x - b.X)) / -area;
        float w1 = ((a.X - c.X) * (z - c.Z) - (a.Z - c.Z) * (x - c.X)) / -area;
        float w2 = 1f - w0 - w1;
        if (w0 < -1e-5f || w1 < -1e-5f || w2 < -1e-5f) return float.NegativeInfinity;
        return w0 * a.Y + w1 * b.Y + w2 * c.Y;
    }
}
