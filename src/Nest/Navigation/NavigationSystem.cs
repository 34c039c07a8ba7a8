/*
 * Bakes a navigation mesh from the colliders under the enabled surfaces, then keeps obstacle cuts
 * and agents up to date on it. A bake replaces the mesh, forgets cuts made on the old one, cuts
 * again, and only then tells the agents. Between bakes, obstacles raise and lower blocked counts
 * on mesh spans, and the touched tiles are collected and rebuilt together. Each fixed step
 * refreshes the cuts first, then steers, separates, integrates, resolves overlaps and applies the
 * agents. With no mesh, the step does nothing.
 */
using System.Numerics;
using Nest.Core;
using Nest.Physics;

namespace Nest.Navigation;

/// <summary>
/// Owns the baked mesh: bakes it when a scene loads (and on demand), keeps the obstacles' cuts current and
/// steps the agents in the fixed step, ahead of the physics step.
/// </summary>
internal sealed class NavigationSystem : EngineSystem
{
    // Ahead of the physics world (-100), which then sees the agents where they have just moved.
    public override int order => -150;

    /// <summary>
    /// Null from a scene's unloading until the next bake, so users of the mesh check it first.
    /// </summary>
    NavMeshData? current;
    readonly List<NavMeshAgent> agents = new();
    readonly List<NavMeshObstacle> obstacles = new();
    /// <summary>
    /// Tiles waiting for a rebuild, each listed once because dirtyFlags, indexed by tile, filters
    /// repeats. Change the two together.
    /// </summary>
    readonly List<int> dirtyTiles = new();
    bool[] dirtyFlags = Array.Empty<bool>();
    /// <summary>
    /// Set when an obstacle may need cutting or uncutting. Without a mesh it stays set, so the
    /// request waits for the next bake.
    /// </summary>
    bool obstaclesDirty;

    // Reused by every bake.
    readonly List<Vector3> triangles = new();
    readonly List<NavMeshData.Source> sources = new();
    readonly HashSet<Collider> seenColliders = new();

    internal NavMeshData? Current => current;
    internal IReadOnlyList<NavMeshAgent> Agents => agents;
    internal IReadOnlyList<NavMeshObstacle> Obstacles => obstacles;

    /// <summary>Milliseconds the last bake took.</summary>
    internal double lastBakeMs;

    public NavigationSystem()
    {
        // The old mesh goes with its scene, so the new scene's agents wake without standing on it.
        SceneManager.sceneUnloaded += _ => current = null;
    }

    public override void SceneLoaded(Scene scene) => Bake();

    public override void Input()
    {
        if (Nest.Core.Input.GetKeyDown(KeyCode.F4)) NavMeshDebug.visible = !NavMeshDebug.visible;
    }

    public override void Shutdown()
    {
        current = null;
        agents.Clear();
        obstacles.Clear();
    }

    internal void Add(NavMeshAgent a)
    {
        if (!agents.Contains(a)) agents.Add(a);
    }

    internal void Remove(NavMeshAgent a) => agents.Remove(a);

    internal void Add(NavMeshObstacle o)
    {
        if (!obstacles.Contains(o)) obstacles.Add(o);
        obstaclesDirty = true;
    }

    /// <summary>
    /// The cut must be undone here, because an obstacle that has left the list is no longer visited
    /// by UpdateCuts and its spans would stay blocked.
    /// </summary>
    internal void Remove(NavMeshObstacle o)
    {
        obstacles.Remove(o);
        if (o.cutOn != null)
        {
            Uncut(o);
            RebuildDirty();
        }
    }

    internal void MarkObstaclesDirty() => obstaclesDirty = true;

    // ---- baking ----

    internal void Bake()
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        triangles.Clear();
        sources.Clear();
        seenColliders.Clear();
        NavMeshSurface[] surfaces = NestObject.FindObjectsOfType<NavMeshSurface>();
        foreach (NavMeshSurface surface in surfaces)
        {
            if (!surface.enabled) continue;
            foreach (Collider c in surface.GetComponentsInChildren<Collider>())
            {
                // With nested surfaces a collider turns up under each of them; the set lets it in
                // once, whichever surface comes first.
                if (!c.enabled || c.isTrigger || !seenColliders.Add(c)) continue;
                // The closest enabled surface up the hierarchy decides the area, not the one being
                // enumerated. A negative area there leaves the collider out of the bake.
                NavMeshSurface owner = NearestSurface(c) ?? surface;
                if (owner.area < 0) continue;
                int first = triangles.Count;
                c.AppendWorldTriangles(triangles);
                int added = triangles.Count - first;
                // Drops a trailing partial triangle: 7 points become 6. The list then stays a
                // multiple of three, which keeps first / 3 exact for the next source.
                added -= added % 3;
                triangles.RemoveRange(first + added, triangles.Count - first - added);
                if (added > 0) sources.Add(new NavMeshData.Source(first / 3, added / 3, Math.Clamp(owner.area, 0, 31)));
            }
        }
        current = NavMeshData.Build(NavMesh.buildSettings, triangles, sources);
        dirtyFlags = new bool[current.tilesX * current.tilesZ];
        // Span indices belong to the mesh they were cut on, so old cuts are forgotten rather than
        // undone. With cutOn null, the Flush below cuts every obstacle that wants it into the new
        // mesh.
        foreach (NavMeshObstacle o in obstacles)
        {
            o.cutOn = null;
            o.cutSpans.Clear();
        }
        obstaclesDirty = true;
        Flush();
        // After the flush, so agents meet a mesh that already has its holes.
        for (int i = 0; i < agents.Count; i++) agents[i].OnBaked(current);
        lastBakeMs = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        triangles.Clear();
    }

    static NavMeshSurface? NearestSurface(Collider c)
    {
        for (Transform? t = c.transform; t != null; t = t.parent)
        {
            NavMeshSurface? s = t.gameObject.GetComponent<NavMeshSurface>();
            if (s != null && s.enabled) return s;
        }
        return null;
    }

    // ---- obstacles ----

    /// <summary>Applies obstacles switched on or off since the last look, so queries see the current mesh.</summary>
    internal void Flush()
    {
        if (!obstaclesDirty || current == null) return;
        obstaclesDirty = false;
        // Moves are not checked here; only the fixed step looks for them.
        UpdateCuts(false);
    }

    void UpdateCuts(bool checkMoves)
    {
        NavMeshData? d = current;
        if (d == null) return;
        for (int i = 0; i < obstacles.Count; i++)
        {
            NavMeshObstacle o = obstacles[i];
            bool want = o.wantsCut;
            // A moved obstacle is uncut here and, with cutOn now null, cut at its new pose by the
            // next line. Tiles are rebuilt once, after the loop.
            if (o.cutOn != null && (!want || (checkMoves && Moved(o)))) Uncut(o);
            if (want && o.cutOn == null) Cut(o, d);
        }
        RebuildDirty();
    }

    /// <summary>
    /// Compares with the pose stored at the last cut, not the last step, so slow drift adds up
    /// until it passes the threshold. The threshold is at least 0.001.
    /// </summary>
    static bool Moved(NavMeshObstacle o)
    {
        Transform t = o.transform;
        float th = MathF.Max(0.001f, o.carvingMoveThreshold);
        return Vector3.DistanceSquared(t.position, o.cutPosition) > th * th ||
               Quat.Angle(t.rotation, o.cutRotation) > 1f ||
               Vector3.DistanceSquared(t.lossyScale, o.cutScale) > 1e-6f;
    }

    void Cut(NavMeshObstacle o, NavMeshData d)
    {
        o.cutOn = d;
        o.cutSpans.Clear();
        Transform t = o.transform;
        o.cutPosition = t.position;
        o.cutRotation = t.rotation;
        o.cutScale = t.lossyScale;
        o.WorldBox(out Vector3 c, out Quaternion rot, out Vector3 half);
        Quaternion inv = Quaternion.Inverse(rot);
        float r = d.settings.agentRadius;
        // World bounds of the box, widened by the agent radius.
        Vector3 ext = Vector3.Zero;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
            // The box is symmetric about its centre, so the largest absolute corner gives the
            // extent both ways: half sizes of 1 turned 45° about Y give about 1.41 in X and Z.
            ext = Vector3.Max(ext, Vector3.Abs(Vector3.Transform(corner, rot)));
        }
        // Clamping to the grid leaves x0 above x1 for a box wholly outside it, and the loops then
        // run zero times.
        int x0 = Math.Max(0, d.ColumnX(c.X - ext.X - r)), x1 = Math.Min(d.w - 1, d.ColumnX(c.X + ext.X + r));
        int z0 = Math.Max(0, d.ColumnZ(c.Z - ext.Z - r)), z1 = Math.Min(d.h - 1, d.ColumnZ(c.Z + ext.Z + r));
        float bottom = c.Y - ext.Y, top = c.Y + ext.Y;
        float agentHeight = d.settings.agentHeight;
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                int col = z * d.w + x;
                // One column can hold several spans at different heights, stored from
                // colStart[col] up to colStart[col + 1].
                for (int s = d.colStart[col]; s < d.colStart[col + 1]; s++)
                {
                    // With a box from 0 to 1 and an agent height of 2, spans from -2 to 1.01 pass,
                    // so a floor level with the top is cut too.
                    float y = d.sy[s];
                    // An agent standing here would overlap the box.
                    if (y > top + 0.01f || y + agentHeight < bottom) continue;
                    // The world bounds are too wide for a turned box, so the footprint is tested
                    // again in the box's own axes.
                    Vector3 local = Vector3.Transform(new Vector3(d.CellCenterX(x), y, d.CellCenterZ(z)) - c, inv);
                    if (MathF.Abs(local.X) > half.X + r || MathF.Abs(local.Z) > half.Z + r) continue;
                    // A count, not a flag: where two obstacles overlap it reaches 2, and removing
                    // one leaves 1. Each increment is recorded in cutSpans so Uncut can take back
                    // exactly that.
                    d.sBlocked[s]++;
                    o.cutSpans.Add(s);
                    MarkDirty(d.TileOf(col));
                }
            }
    }

    void Uncut(NavMeshObstacle o)
    {
        NavMeshData? d = o.cutOn;
        o.cutOn = null;
        // The obstacle may still hold a mesh that is no longer current, for instance after its
        // scene unloaded. There is nothing to restore, so only the list is emptied.
        if (d == null || d != current)
        {
            o.cutSpans.Clear();
            return;
        }
        for (int i = 0; i < o.cutSpans.Count; i++)
        {
            int s = o.cutSpans[i];
            d.sBlocked[s]--;
            MarkDirty(d.TileOf(d.sCol[s]));
        }
        o.cutSpans.Clear();
    }

    void MarkDirty(int tile)
    {
        if (dirtyFlags[tile]) return;
        dirtyFlags[tile] = true;
        dirtyTiles.Add(tile);
    }

    void RebuildDirty()
    {
        if (dirtyTiles.Count == 0 || current == null) return;
        current.RebuildTiles(dirtyTiles);
        for (int i = 0; i < dirtyTiles.Count; i++) dirtyFlags[dirtyTiles[i]] = false;
        dirtyTiles.Clear();
    }

    // ---- the step ----

    public override void FixedStep(float dt)
    {
        NavMeshData? d = current;
        if (d == null) return;
        // The full pass below covers whatever Flush would have done.
        obstaclesDirty = false;
        UpdateCuts(true);
        int n = agents.Count;
        // Each phase finishes for all agents before the next begins, so separation works from
        // everyone's steering and overlaps are resolved after everyone has moved.
        for (int i = 0; i < n; i++) agents[i].Steer(d, agents);
        Separate();
        for (int i = 0; i < n; i++) agents[i].Integrate(d, dt);
        ResolveOverlaps(d);
        for (int i = 0; i < n; i++) agents[i].Apply(dt);
    }

    /// <summary>Moving agents veer away from neighbours close ahead of them.</summary>
    void Separate()
    {
        int n = agents.Count;
        for (int i = 0; i < n; i++)
        {
            NavMeshAgent a = agents[i];
            if (!a.isMoving) continue;
            Vector3 push = Vector3.Zero;
            for (int j = 0; j < n; j++)
            {
                if (i == j) continue;
                NavMeshAgent b = agents[j];
                Vector3 delta = a.simPosition - b.simPosition;
                if (MathF.Abs(delta.Y) > MathF.Max(a.height, b.height)) continue;
                delta.Y = 0f;
                float reach = a.radius + b.radius + a.radius;
                float dist2 = delta.LengthSquared();
                // Agents at the same spot give no direction to push in; ResolveOverlaps handles
                // that case.
                if (dist2 >= reach * reach || dist2 < 1e-10f) continue;
                float dist = MathF.Sqrt(dist2);
                // The push fades linearly to zero at reach. With both radii 0.5, reach is 1.5, and
                // a neighbour 0.75 away adds 0.5, halved to 0.25 below.
                push += delta / dist * ((reach - dist) / reach);
            }
            if (push != Vector3.Zero) a.AddSeparation(push * 0.5f);
        }
    }

    /// <summary>Agents that overlap are pushed apart; one standing still gives way less than one walking.</summary>
    void ResolveOverlaps(NavMeshData d)
    {
        int n = agents.Count;
        for (int i = 0; i < n; i++)
        {
            NavMeshAgent a = agents[i];
            if (!a.isOnNavMesh) continue;
            // Starting at i + 1 visits each pair once, since both agents are nudged together.
            for (int j = i + 1; j < n; j++)
            {
                NavMeshAgent b = agents[j];
                if (!b.isOnNavMesh) continue;
                Vector3 delta = a.simPosition - b.simPosition;
                if (MathF.Abs(delta.Y) > MathF.Max(a.height, b.height)) continue;
                delta.Y = 0f;
                float min = a.radius + b.radius;
                float dist2 = delta.LengthSquared();
                if (dist2 >= min * min) continue;
                float dist = MathF.Sqrt(dist2);
                // Agents at the same spot get a unit direction made from their indices, so the
                // same pair in the same order parts the same way.
                Vector3 dir = dist > 1e-5f ? delta / dist : new Vector3(MathF.Cos(i * 2.4f + j), 0f, MathF.Sin(i * 2.4f + j));
                float overlap = min - dist;
                // The weights share out the overlap: for 0.12 between a walking and a standing
                // agent, the walker moves 0.1 and the other 0.02. Equal states split it evenly.
                float ma = a.isMoving ? 1f : 0.2f, mb = b.isMoving ? 1f : 0.2f;
                float sum = ma + mb;
                a.Nudge(d, dir * (overlap * ma / sum));
                b.Nudge(d, -dir * (overlap * mb / sum));
            }
        }
    }
}
