/*
 * Builds the pieces of the navigation tests: boxes and floors that count as ground, agents and
 * carving obstacles. Nothing here bakes the mesh; ground made in a scene's loader is there when
 * loading ends, and ground added later needs a call to NavMesh.Bake.
 */
using System.Numerics;
using Nest.Core;
using Nest.Navigation;
using Nest.Tests.Physics;

namespace Nest.Tests.Navigation;

/// <summary>Small levels built from boxes, each marked as navigation ground.</summary>
public static class NavFixture
{
    public static GameObject Box(string name, Vector3 position, Vector3 size, int area = 0, Quaternion? rotation = null)
    {
        GameObject go = Make.Box(name, position, size).gameObject;
        if (rotation is { } r) go.transform.rotation = r;
        go.AddComponent<NavMeshSurface>().area = area;
        return go;
    }

    /// <summary>A floor of the given size whose top is at height 0, centred on the origin.</summary>
    public static GameObject Floor(float sizeX, float sizeZ, Vector3 offset = default)
        => Box("Floor", offset + new Vector3(0, -0.5f, 0), new Vector3(sizeX, 1, sizeZ));

    /// <summary>
    /// The position is set before the component is added, so the agent starts out at the right
    /// place. The high acceleration and turning speed keep start and stop short: 3.5 m/s is reached
    /// in about 0.18 s.
    /// </summary>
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

    /// <summary>
    /// Distance over the ground, leaving height out.
    /// </summary>
    public static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();
}
