using System.Numerics;
using Raylib_cs;
using Color = Nest.Core.Color;
using Mesh = Nest.Rendering.Mesh;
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

    public static GpuMesh Upload(Vector3[] positions, Vector3[] normals, Vector2[] uv, Color[] colors, int[] triangles)
    {
        if (positions.Length <= ushort.MaxValue)
            return new GpuMesh { parts = [Make(positions, normals, uv, colors, null, triangles)] };
        List<MeshChunk> chunks = MeshChunk.Split(triangles, ushort.MaxValue);
        var parts = new RlMesh[chunks.Count];
        for (int i = 0; i < chunks.Count; i++) parts[i] = Make(positions, normals, uv, colors, chunks[i].vertices, chunks[i].triangles);
        return new GpuMesh { parts = parts };
    }

    public static GpuMesh Upload(Mesh mesh)
    {
        GpuMesh g = Upload(mesh.vertices, mesh.normals, mesh.uv, mesh.colors, mesh.triangles);
        g.version = mesh.version;
        return g;
    }

    /// <summary>
    /// Rewrites the buffers of a changed mesh of the same size where they are (particles, trails): no new GL
    /// objects and no managed allocation. False when the size changed and the mesh must be uploaded anew.
    /// </summary>
    public unsafe bool TryUpdate(Mesh mesh)
    {
        if (parts.Length != 1) return false;
        RlMesh m = parts[0];
        if (m.VertexCount != mesh.vertexCount || m.TriangleCount * 3 != mesh.triangles.Length) return false;
        Fill(ref m, mesh.vertices, mesh.normals, mesh.uv, mesh.colors, null, mesh.triangles);
        int n = m.VertexCount;
        Raylib.UpdateMeshBuffer(m, RlMesh.VboIdIndexVertices, m.Vertices, n * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(m, RlMesh.VboIdIndexTexCoords, m.TexCoords, n * 2 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(m, RlMesh.VboIdIndexNormals, m.Normals, n * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(m, RlMesh.VboIdIndexColors, m.Colors, n * 4, 0);
        Raylib.UpdateMeshBuffer(m, RlMesh.VboIdIndexIndices, m.Indices, m.TriangleCount * 3 * sizeof(ushort), 0);
        version = mesh.version;
        if (smoothParts != null)
        {
            foreach (RlMesh s in smoothParts) Raylib.UnloadMesh(s);
            smoothParts = null;
        }
        return true;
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

    /// <summary>A Raylib mesh of the source vertices listed in <paramref name="map"/> (all of them when null).</summary>
    static unsafe RlMesh Make(Vector3[] positions, Vector3[] normals, Vector2[] uv, Color[] colors, int[]? map, int[] tris)
    {
        int n = map?.Length ?? positions.Length;
        var m = new RlMesh
        {
            VertexCount = n,
            TriangleCount = tris.Length / 3,
            Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float))),
            TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float))),
            Colors = (byte*)Raylib.MemAlloc((uint)(n * 4)),
            Indices = (ushort*)Raylib.MemAlloc((uint)(tris.Length * sizeof(ushort))),
        };
        Fill(ref m, positions, normals, uv, colors, map, tris);
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    static unsafe void Fill(ref RlMesh m, Vector3[] positions, Vector3[] normals, Vector2[] uv, Color[] colors, int[]? map, int[] tris)
    {
        int n = m.VertexCount;
        for (int i = 0; i < n; i++)
        {
            int src = map != null ? map[i] : i;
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
        for (int i = 0; i < m.TriangleCount * 3; i++) m.Indices[i] = (ushort)tris[i];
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

/// <summary>Part of a mesh small enough for 16-bit indices: which source vertices it uses and its triangles.</summary>
internal sealed class MeshChunk(int[] vertices, int[] triangles)
{
    /// <summary>Source vertex index of each of the chunk's vertices.</summary>
    public readonly int[] vertices = vertices;
    /// <summary>Triangles in the chunk's own vertex numbering.</summary>
    public readonly int[] triangles = triangles;

    /// <summary>Splits triangles into chunks of at most <paramref name="maxVertices"/> vertices, keeping their order.</summary>
    public static List<MeshChunk> Split(int[] triangles, int maxVertices)
    {
        var chunks = new List<MeshChunk>();
        var remap = new Dictionary<int, int>();
        var verts = new List<int>();
        var tris = new List<int>();
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            if (verts.Count + 3 > maxVertices)
            {
                chunks.Add(new MeshChunk(verts.ToArray(), tris.ToArray()));
                verts.Clear();
                tris.Clear();
                remap.Clear();
            }
            for (int k = 0; k < 3; k++)
            {
                int v = triangles[t + k];
                if (!remap.TryGetValue(v, out int local))
                {
                    local = verts.Count;
                    remap[v] = local;
                    verts.Add(v);
                }
                tris.Add(local);
            }
        }
        if (tris.Count > 0) chunks.Add(new MeshChunk(verts.ToArray(), tris.ToArray()));
        return chunks;
    }
}
