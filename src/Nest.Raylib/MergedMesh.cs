using System.Numerics;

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
        };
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
}
