using System.Numerics;

namespace Nest.Tests.Navigation;

/// <summary>A box collider for the navigation tests: its surface as twelve world triangles.</summary>
public sealed class TestBox : Collider
{
    public Vector3 center;
    public Vector3 size = Vector3.One;

    public override void AppendWorldTriangles(List<Vector3> triangles)
    {
        Matrix4x4 m = transform.localToWorldMatrix;
        Vector3 h = size * 0.5f;
        Span<Vector3> p = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
            p[i] = Vector3.Transform(center + new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z), m);
        // Faces as corner indices (bit 0 = x, bit 1 = y, bit 2 = z).
        ReadOnlySpan<int> quads = [0, 2, 3, 1, 4, 5, 7, 6, 0, 1, 5, 4, 2, 6, 7, 3, 0, 4, 6, 2, 1, 3, 7, 5];
        for (int f = 0; f < 6; f++)
        {
            int a = quads[f * 4], b = quads[f * 4 + 1], c = quads[f * 4 + 2], d = quads[f * 4 + 3];
            triangles.Add(p[a]); triangles.Add(p[b]); triangles.Add(p[c]);
            triangles.Add(p[a]); triangles.Add(p[c]); triangles.Add(p[d]);
        }
    }
}

/// <summary>Small levels built from boxes, each marked as navigation ground.</summary>
public static class NavFixture
{
    public static GameObject Box(string name, Vector3 position, Vector3 size, int area = 0, Quaternion? rotation = null)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        if (rotation is { } r) go.transform.rotation = r;
        go.AddComponent<TestBox>().size = size;
        go.AddComponent<NavMeshSurface>().area = area;
        return go;
    }

    /// <summary>A floor of the given size whose top is at height 0, centred on the origin.</summary>
    public static GameObject Floor(float sizeX, float sizeZ, Vector3 offset = default)
        => Box("Floor", offset + new Vector3(0, -0.5f, 0), new Vector3(sizeX, 1, sizeZ));

    public static NavMeshAgent Agent(Vector3 position, float speed = 3.5f, float stoppingDistance = 0f)
    {
        var go = new GameObject("Agent");
        go.transform.position = position;
        var agent = go.AddComponent<NavMeshAgent>();
        agent.speed = speed;
        agent.acceleration = 20f;
        agent.angularSpeed = 720f;
        agent.stoppingDistance = stoppingDistance;
        return agent;
    }

    public static NavMeshObstacle Obstacle(Vector3 position, Vector3 size)
    {
        var go = new GameObject("Obstacle");
        go.transform.position = position;
        var o = go.AddComponent<NavMeshObstacle>();
        o.size = size;
        o.carving = true;
        return o;
    }

    public static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();
}
