using System.Numerics;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace Nest.RaylibHost;

/// <summary>
/// A mesh on the graphics card: one or more Raylib meshes, since Raylib indexes with 16 bits and large merged
/// meshes are split into parts of at most 65,535 vertices.
/// </summary>
internal sealed class GpuMesh : IDisposable
{
    public RlMesh[] parts = [];
    public int version = -1;
    public int lastUsedFrame;
    /// <summary>The same triangles with one averaged normal per position: the outline hull stays closed at hard edges.</summary>
    public RlMesh[]? smoothParts;

    public static unsafe GpuMesh Upload(Vector3[] positions, Vector3[] normals, Vector2[] uv, Color[] colors, int[] triangles)
    {
        var list = new List<RlMesh>();
        var remap = new Dictionary<int, int>();
        var chunkVerts = new List<int>();
        var chunkTris = new List<int>();
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            if (chunkVerts.Count + 3 > ushort.MaxValue)
            {
                list.Add(Make(positions, normals, uv, colors, chunkVerts, chunkTris));
                chunkVerts.Clear();
                chunkTris.Clear();
                remap.Clear();
            }
            for (int k = 0; k < 3; k++)
            {
                int v = triangles[t + k];
                if (!remap.TryGetValue(v, out int local))
                {
                    local = chunkVerts.Count;
                    remap[v] = local;
                    chunkVerts.Add(v);
                }
                chunkTris.Add(local);
            }
        }
        if (chunkTris.Count > 0) list.Add(Make(positions, normals, uv, colors, chunkVerts, chunkTris));
        return new GpuMesh { parts = list.ToArray() };
    }

    public static GpuMesh Upload(Mesh mesh)
    {
        GpuMesh g = Upload(mesh.vertices, mesh.normals, mesh.uv, mesh.colors, mesh.triangles);
        g.version = mesh.version;
        return g;
    }

    /// <summary>Uploads the smoothed-normal copy used by outlines, once.</summary>
    public void EnsureSmooth(Mesh mesh)
    {
        if (smoothParts != null) return;
        var sum = new Dictionary<Vector3, Vector3>();
        Vector3[] v = mesh.vertices, n = mesh.normals;
        for (int i = 0; i < v.Length; i++)
        {
            Vector3 add = i < n.Length ? n[i] : Vector3.UnitY;
            sum[v[i]] = sum.TryGetValue(v[i], out Vector3 s) ? s + add : add;
        }
        var smooth = new Vector3[v.Length];
        for (int i = 0; i < v.Length; i++)
        {
            Vector3 s = sum[v[i]];
            float len = s.Length();
            smooth[i] = len > 1e-6f ? s / len : (i < n.Length ? n[i] : Vector3.UnitY);
        }
        smoothParts = Upload(v, smooth, mesh.uv, mesh.colors, mesh.triangles).parts;
    }

    static unsafe RlMesh Make(Vector3[] positions, Vector3[] normals, Vector2[] uv, Color[] colors, List<int> verts, List<int> tris)
    {
        int n = verts.Count;
        var m = new RlMesh
        {
            VertexCount = n,
            TriangleCount = tris.Count / 3,
            Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float))),
            TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float))),
            Colors = (byte*)Raylib.MemAlloc((uint)(n * 4)),
            Indices = (ushort*)Raylib.MemAlloc((uint)(tris.Count * sizeof(ushort))),
        };
        for (int i = 0; i < n; i++)
        {
            int src = verts[i];
            Vector3 p = positions[src];
            Vector3 nn = src < normals.Length ? normals[src] : Vector3.UnitY;
            Vector2 t = src < uv.Length ? uv[src] : Vector2.Zero;
            Color c = src < colors.Length ? colors[src] : Color.white;
            m.Vertices[i * 3] = p.X;
            m.Vertices[i * 3 + 1] = p.Y;
            m.Vertices[i * 3 + 2] = p.Z;
            m.Normals[i * 3] = nn.X;
            m.Normals[i * 3 + 1] = nn.Y;
            m.Normals[i * 3 + 2] = nn.Z;
            m.TexCoords[i * 2] = t.X;
            m.TexCoords[i * 2 + 1] = t.Y;
            m.Colors[i * 4] = ToByte(c.r);
            m.Colors[i * 4 + 1] = ToByte(c.g);
            m.Colors[i * 4 + 2] = ToByte(c.b);
            m.Colors[i * 4 + 3] = ToByte(c.a);
        }
        for (int i = 0; i < tris.Count; i++) m.Indices[i] = (ushort)tris[i];
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public void Dispose()
    {
        foreach (RlMesh m in parts) Raylib.UnloadMesh(m);
        if (smoothParts != null)
            foreach (RlMesh m in smoothParts) Raylib.UnloadMesh(m);
        parts = [];
        smoothParts = null;
    }
}
