using System.Numerics;
using Nest.Core;

namespace Nest.Navigation;

/// <summary>How a path ends: at the destination, at the reachable point nearest to it, or nowhere.</summary>
public enum NavMeshPathStatus { PathComplete, PathPartial, PathInvalid }

/// <summary>The result of a position sample or a ray cast on the navigation mesh.</summary>
public struct NavMeshHit
{
    public Vector3 position;
    public Vector3 normal;
    public float distance;
    /// <summary>Bit mask of the area at <see cref="position"/> (1 &lt;&lt; area).</summary>
    public int mask;
    public bool hit;
}

/// <summary>A path computed by <see cref="NavMesh.CalculatePath"/>: corner points from the start to the end.</summary>
public sealed class NavMeshPath
{
    internal Vector3[] buffer = new Vector3[16];
    internal int count;

    public NavMeshPathStatus status { get; internal set; } = NavMeshPathStatus.PathInvalid;

    /// <summary>A copy of the corners.</summary>
    public Vector3[] corners => buffer.AsSpan(0, count).ToArray();

    public int cornerCount => count;

    /// <summary>Copies as many corners as fit into <paramref name="results"/>; returns how many were copied.</summary>
    public int GetCornersNonAlloc(Vector3[] results)
    {
        int n = Math.Min(count, results.Length);
        Array.Copy(buffer, results, n);
        return n;
    }

    public void ClearCorners()
    {
        count = 0;
        status = NavMeshPathStatus.PathInvalid;
    }
}

/// <summary>What the navigation mesh is baked for: grid resolution and the walking agent's size and reach.</summary>
public sealed class NavMeshBuildSettings
{
    /// <summary>Side of one grid cell in metres.</summary>
    public float cellSize = 0.1f;
    /// <summary>Walkable ground is pulled back this far from walls and edges.</summary>
    public float agentRadius = 0.2f;
    /// <summary>Free height needed above the ground (low ceilings cut it out).</summary>
    public float agentHeight = 0.5f;
    /// <summary>Steepest walkable surface in degrees.</summary>
    public float maxSlope = 45f;
    /// <summary>Largest height difference between neighbouring cells that still joins them.</summary>
    public float stepHeight = 0.2f;

    public NavMeshBuildSettings Clone() => (NavMeshBuildSettings)MemberwiseClone();
}

/// <summary>
/// The scene's navigation mesh: baked when a scene loads from the colliders under every
/// <see cref="NavMeshSurface"/>, sampled and searched by agents and game code.
/// </summary>
public static class NavMesh
{
    public const int AllAreas = -1;

    static readonly string[] areaNames = { "Walkable", "Not Walkable", "Jump" };

    /// <summary>Settings used by the next bake. Reset with the engine.</summary>
    public static NavMeshBuildSettings buildSettings = new();

    static NavMesh()
    {
        Engine.resetting += () => buildSettings = new NavMeshBuildSettings();
    }

    /// <summary>The area number for a name ("Walkable" 0, "Not Walkable" 1, "Jump" 2), or -1.</summary>
    public static int GetAreaFromName(string areaName)
    {
        for (int i = 0; i < areaNames.Length; i++)
            if (areaNames[i] == areaName) return i;
        return -1;
    }

    internal static NavigationSystem system => Engine.GetSystem<NavigationSystem>();

    /// <summary>The baked mesh, or null before the first bake.</summary>
    internal static NavMeshData? data => Engine.FindSystem<NavigationSystem>()?.Current;

    /// <summary>Bakes the mesh now from the current surfaces, with <see cref="buildSettings"/>.</summary>
    public static void Bake() => system.Bake();

    /// <summary>True when the mesh has at least one walkable cell.</summary>
    public static bool isBaked => data is { spanCount: > 0 };

    /// <summary>
    /// Finds the navigable point nearest to <paramref name="sourcePosition"/> within <paramref name="maxDistance"/>
    /// on an area in <paramref name="areaMask"/>.
    /// </summary>
    public static bool SamplePosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance, int areaMask)
    {
        hit = default;
        hit.position = new Vector3(float.PositiveInfinity);
        hit.distance = float.PositiveInfinity;
        NavMeshData? d = system.Current;
        if (d == null) return false;
        system.Flush();
        int s = d.FindNearest(sourcePosition, maxDistance, areaMask, out Vector3 p);
        if (s < 0) return false;
        hit.position = p;
        hit.normal = Vector3.UnitY;
        hit.distance = Vector3.Distance(sourcePosition, p);
        hit.mask = 1 << d.AreaOf(s);
        hit.hit = true;
        return true;
    }

    /// <summary>
    /// Computes a path between two points (each mapped to the mesh within a short distance). False when
    /// either end is off the mesh; a path to the nearest reachable point is partial.
    /// </summary>
    public static bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, int areaMask, NavMeshPath path)
    {
        path.ClearCorners();
        NavMeshData? d = system.Current;
        if (d == null) return false;
        system.Flush();
        int a = d.FindNearest(sourcePosition, NavMeshData.placementRange, areaMask, out Vector3 start);
        int b = d.FindNearest(targetPosition, NavMeshData.placementRange, areaMask, out Vector3 end);
        if (a < 0 || b < 0) return false;
        NavPathfinder f = d.finder;
        path.status = f.FindCorridor(a, start, b, end, areaMask, out Vector3 reached);
        if (path.status == NavMeshPathStatus.PathComplete && d.FarFromMesh(targetPosition, end)) path.status = NavMeshPathStatus.PathPartial;
        f.StraightPath(start, reached, ref path.buffer, out path.count);
        return path.status != NavMeshPathStatus.PathInvalid;
    }

    /// <summary>
    /// Walks the mesh surface in a straight line; true when something (an edge, a wall, an area outside the mask)
    /// stops it before the target, with the stopping point in the hit.
    /// </summary>
    public static bool Raycast(Vector3 sourcePosition, Vector3 targetPosition, out NavMeshHit hit, int areaMask)
    {
        hit = default;
        NavMeshData? d = system.Current;
        if (d == null) return false;
        system.Flush();
        int s = d.FindNearest(sourcePosition, NavMeshData.placementRange, areaMask, out Vector3 start);
        if (s < 0)
        {
            hit.position = sourcePosition;
            hit.hit = true;
            return true;
        }
        bool blocked = d.Walk(ref s, start, targetPosition, areaMask, out Vector3 reached);
        hit.position = reached;
        hit.normal = Vector3.UnitY;
        hit.distance = Vector3.Distance(start, reached);
        hit.mask = 1 << d.AreaOf(s);
        hit.hit = blocked;
        return blocked;
    }
}
