using Nest.Core;

namespace Nest.Navigation;

/// <summary>
/// Marks an object whose colliders, and those of its children, are navigation ground. A child with its own
/// surface overrides the area for its part of the tree, and a negative area leaves that part out (things
/// that move, such as crates, are better kept out and given a <see cref="NavMeshObstacle"/>). Changes take
/// effect at the next bake.
/// </summary>
public sealed class NavMeshSurface : Script
{
    /// <summary>Area number of the ground: 0 is "Walkable"; see <see cref="NavMesh.GetAreaFromName"/>.</summary>
    public int area;

    /// <summary>Bakes the scene's mesh again now (from every surface, not only this one).</summary>
    public void BuildNavMesh() => NavMesh.Bake();

    // Makes sure the navigation system exists before the scene-loaded bake.
    protected override void Awake() => _ = NavMesh.system;
}
