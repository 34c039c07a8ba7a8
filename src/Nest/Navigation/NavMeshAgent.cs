using System.Numerics;
using Nest.Core;

namespace Nest.Navigation;

/// <summary>
/// Walks its object over the navigation mesh to a destination: plans a corridor of mesh rectangles, follows the
/// corners of the tightest line through it with acceleration and braking, turns towards its motion, keeps apart
/// from other agents and holds the object on the ground.
/// </summary>
/// <remarks>
/// Agents move in the fixed step, right after every FixedUpdate and before the physics step, so a destination
/// set each physics step is followed in that same step and triggers see the agent where it stands. Paths are
/// computed at once when the destination is set; <see cref="pathPending"/> is only true while there is no mesh
/// yet (before the scene's bake). A destination in the same cell as the last one keeps the path; one that moves
/// on along the corridor extends or trims it; only a destination elsewhere, or a change of the mesh on the
/// corridor, runs a new search, and an agent cut off from its destination searches again at most about four
/// times a second. Near its end, an agent that runs into others already at rest stops there and counts as
/// arrived, so a flock gathering round one target settles instead of pushing for ever.
/// </remarks>
public sealed class NavMeshAgent : Script
{
    public float speed = 3.5f;
    public float acceleration = 8f;
    /// <summary>Degrees per second.</summary>
    public float angularSpeed = 120f;
    public float stoppingDistance;
    public float radius = 0.2f;
    public float height = 0.5f;
    public bool autoBraking = true;
    public bool updatePosition = true;
    public bool updateRotation = true;
    public int areaMask = NavMesh.AllAreas;

    bool stopped;
    bool crowded;
    Vector3 requested;
    bool pending;

    // Where the agent stands on the mesh.
    internal int span = -1;
    internal Vector3 simPosition;
    Vector3 written;
    NavMeshData? placedOn;

    Vector3 currentVelocity, desired;

    // The path: a corridor of rectangles (with their stamps, to notice rebuilt ones) and its end point.
    int[] corridor = new int[32];
    int[] stamps = new int[32];
    int corridorCount;
    Vector3 end;
    NavMeshPathStatus status = NavMeshPathStatus.PathComplete;
    bool hasRoute;
    int meshVersion;
    float plannedAt;
    int destCol = -1;
    float destY;
    bool destExact;

    Vector3[] corners = new Vector3[16];
    int cornerCount;
    bool cornersDirty;
    float remaining;

    // Cut-off agents plan again this often; spread a little so a flock does not plan in one step.
    float replanWindow => 0.25f + (GetInstanceID() & 7) * 0.01f;

    /// <summary>Searches this agent has run (tests check that paths are reused).</summary>
    internal int searchCount;

    // ---- state ----

    /// <summary>A stopped agent keeps its path and destination but brakes to a standstill.</summary>
    public bool isStopped
    {
        get => stopped;
        set => stopped = value;
    }

    /// <summary>The point last asked for (setting it is <see cref="SetDestination"/>).</summary>
    public Vector3 destination
    {
        get => requested;
        set => SetDestination(value);
    }

    public bool hasPath => hasRoute && isActiveAndEnabled;
    public bool pathPending => pending && isActiveAndEnabled;
    public NavMeshPathStatus pathStatus => status;
    public bool isOnNavMesh => isActiveAndEnabled && placedOn != null && placedOn == NavMesh.data;

    /// <summary>
    /// Length of the rest of the path along its corners; 0 without a path. An agent waiting near its end behind
    /// others at rest counts as arrived: no more than its stopping distance.
    /// </summary>
    public float remainingDistance
    {
        get
        {
            if (!hasRoute) return pending ? float.PositiveInfinity : 0f;
            RefreshCorners();
            return crowded ? MathF.Min(remaining, stoppingDistance) : remaining;
        }
    }

    /// <summary>The corner the agent is heading for.</summary>
    public Vector3 steeringTarget
    {
        get
        {
            if (!hasRoute) return simPosition;
            RefreshCorners();
            return cornerCount > 1 ? corners[1] : end;
        }
    }

    public Vector3 velocity
    {
        get => currentVelocity;
        set => currentVelocity = new Vector3(value.X, 0f, value.Z);
    }

    public Vector3 desiredVelocity => desired;

    /// <summary>The simulated position; it is the object's position unless <see cref="updatePosition"/> is off.</summary>
    public Vector3 nextPosition
    {
        get => simPosition;
        set
        {
            NavMeshData? d = NavMesh.data;
            if (d == null || span < 0 || placedOn != d)
            {
                simPosition = value;
                return;
            }
            d.Move(ref span, simPosition, value, areaMask, out simPosition);
            cornersDirty = true;
        }
    }

    /// <summary>The corners of the current path (a copy), from the agent's position to the end.</summary>
    public Vector3[] pathCorners
    {
        get
        {
            if (!hasRoute) return Array.Empty<Vector3>();
            RefreshCorners();
            return corners.AsSpan(0, cornerCount).ToArray();
        }
    }

    // ---- operations ----

    /// <summary>
    /// Heads for the mesh point nearest to <paramref name="target"/>. False when the agent is off or not on the
    /// mesh, or no mesh lies near the target (the path is then invalid).
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        requested = target;
        if (!isActiveAndEnabled) return false;
        NavigationSystem sys = NavMesh.system;
        sys.Flush();
        NavMeshData? d = sys.Current;
        if (d == null)
        {
            pending = true;
            return true;
        }
        if (!EnsurePlaced(d)) return false;
        return Retarget(d, target, false);
    }

    /// <summary>Moves the agent to the mesh point nearest to <paramref name="position"/> without a path; the path is cleared.</summary>
    public bool Warp(Vector3 position)
    {
        ResetPath();
        currentVelocity = desired = Vector3.Zero;
        NavMeshData? d = NavMesh.data;
        int s = d == null ? -1 : d.FindNearest(position, NavMeshData.placementRange, areaMask, out position);
        span = s;
        placedOn = s >= 0 ? d : null;
        simPosition = position;
        if (IsAttached)
        {
            transform.position = position;
            written = transform.position;
        }
        return s >= 0;
    }

    /// <summary>Drops the path (the destination is kept but not followed).</summary>
    public void ResetPath()
    {
        hasRoute = false;
        crowded = false;
        pending = false;
        corridorCount = 0;
        cornerCount = 0;
        remaining = 0f;
        destCol = -1;
        status = NavMeshPathStatus.PathComplete;
    }

    // ---- lifecycle ----

    protected override void OnEnable()
    {
        NavMesh.system.Add(this);
        simPosition = transform.position;
        written = simPosition;
        placedOn = null;
        span = -1;
        if (NavMesh.data is { } d) EnsurePlaced(d);
    }

    protected override void OnDisable()
    {
        Engine.FindSystem<NavigationSystem>()?.Remove(this);
        ResetPath();
        currentVelocity = desired = Vector3.Zero;
        placedOn = null;
        span = -1;
    }

    /// <summary>The mesh was baked again: stand on the new one and plan again.</summary>
    internal void OnBaked(NavMeshData d)
    {
        placedOn = null;
        span = -1;
        simPosition = transform.position;
        written = simPosition;
        bool had = hasRoute || pending;
        ResetPath();
        if (!EnsurePlaced(d)) return;
        if (had) Retarget(d, requested, true);
    }

    bool EnsurePlaced(NavMeshData d)
    {
        if (placedOn == d && span >= 0) return true;
        Vector3 from = updatePosition ? transform.position : simPosition;
        int s = d.FindNearest(from, NavMeshData.placementRange, areaMask, out Vector3 p);
        if (s < 0)
        {
            placedOn = null;
            span = -1;
            return false;
        }
        span = s;
        placedOn = d;
        simPosition = p;
        if (updatePosition)
        {
            transform.position = p;
            written = transform.position;
        }
        cornersDirty = true;
        return true;
    }

    // ---- planning ----

    bool Retarget(NavMeshData d, Vector3 target, bool force)
    {
        int cx = d.ColumnX(target.X), cz = d.ColumnZ(target.Z);
        int col = cx >= 0 && cz >= 0 && cx < d.w && cz < d.h ? cz * d.w + cx : -2;
        if (!force && hasRoute && col == destCol && MathF.Abs(target.Y - destY) < d.settings.stepHeight && d.version == meshVersion)
        {
            // Same cell as before: keep the path, only slide its end along with the target.
            if (destExact && status == NavMeshPathStatus.PathComplete)
            {
                int es = d.SpanAt(cx, cz, end.Y, 0.01f, 0.01f, areaMask, true);
                if (es >= 0 && d.sRect[es] == corridor[corridorCount - 1])
                {
                    end = new Vector3(target.X, d.SurfaceY(es, target.X, target.Z), target.Z);
                    cornersDirty = true;
                }
            }
            return true;
        }
        int ts = d.FindNearest(target, NavMeshData.placementRange, areaMask, out Vector3 mapped);
        destCol = col;
        destY = target.Y;
        if (ts < 0)
        {
            hasRoute = false;
            corridorCount = cornerCount = 0;
            remaining = 0f;
            status = NavMeshPathStatus.PathInvalid;
            return false;
        }
        destExact = new Vector2(mapped.X - target.X, mapped.Z - target.Z).LengthSquared() < 1e-6f;
        bool far = d.FarFromMesh(target, mapped);
        int rt = d.sRect[ts];
        if (!force && hasRoute && d.version == meshVersion && corridorCount > 0)
        {
            NavRect target0 = d.rects[rt];
            bool sameComp = d.rectComp[rt] == d.rectComp[corridor[0]];
            if (sameComp && (status == NavMeshPathStatus.PathComplete || status == NavMeshPathStatus.PathPartial))
            {
                int last = corridor[corridorCount - 1];
                for (int i = 0; i < corridorCount; i++)
                {
                    if (corridor[i] != rt) continue;
                    corridorCount = i + 1; // the target came back along the corridor
                    end = mapped;
                    status = far ? NavMeshPathStatus.PathPartial : NavMeshPathStatus.PathComplete;
                    cornersDirty = true;
                    return true;
                }
                if ((areaMask & (1 << target0.area)) != 0 && d.PortalBetween(last, rt) >= 0)
                {
                    Append(d, rt);
                    end = mapped;
                    status = far ? NavMeshPathStatus.PathPartial : NavMeshPathStatus.PathComplete;
                    cornersDirty = true;
                    return true;
                }
            }
            else if (!sameComp && status == NavMeshPathStatus.PathPartial && Time.time - plannedAt < replanWindow)
            {
                // Still cut off: the nearest reachable place barely moves, so plan again only now and then.
                return true;
            }
        }
        Plan(d, ts, mapped);
        return status != NavMeshPathStatus.PathInvalid;
    }

    void Plan(NavMeshData d, int targetSpan, Vector3 target)
    {
        int from = span;
        Vector3 start = simPosition;
        if (from < 0 || !d.Usable(from))
        {
            from = d.FindNearest(simPosition, NavMeshData.placementRange, areaMask, out start);
        }
        searchCount++;
        plannedAt = Time.time;
        meshVersion = d.version;
        cornersDirty = true;
        if (from < 0)
        {
            hasRoute = false;
            corridorCount = 0;
            status = NavMeshPathStatus.PathInvalid;
            return;
        }
        NavPathfinder f = d.finder;
        status = f.FindCorridor(from, start, targetSpan, target, areaMask, out end);
        if (status == NavMeshPathStatus.PathComplete && d.FarFromMesh(requested, target)) status = NavMeshPathStatus.PathPartial;
        hasRoute = status != NavMeshPathStatus.PathInvalid;
        corridorCount = 0;
        if (!hasRoute) return;
        EnsureCorridor(f.corridorCount);
        for (int i = 0; i < f.corridorCount; i++)
        {
            corridor[i] = f.corridor[i];
            stamps[i] = d.rects[corridor[i]].stamp;
        }
        corridorCount = f.corridorCount;
    }

    void EnsureCorridor(int n)
    {
        if (corridor.Length >= n) return;
        int size = Math.Max(n, corridor.Length * 2);
        Array.Resize(ref corridor, size);
        Array.Resize(ref stamps, size);
    }

    void Append(NavMeshData d, int rect)
    {
        EnsureCorridor(corridorCount + 1);
        corridor[corridorCount] = rect;
        stamps[corridorCount] = d.rects[rect].stamp;
        corridorCount++;
    }

    bool CorridorValid(NavMeshData d)
    {
        for (int i = 0; i < corridorCount; i++)
        {
            NavRect r = d.rects[corridor[i]];
            if (!r.alive || r.stamp != stamps[i]) return false;
        }
        return true;
    }

    /// <summary>How many regions of its corridor ahead an agent that stepped off it looks at to rejoin.</summary>
    const int rejoinReach = 8;

    /// <summary>Keeps the corridor starting where the agent stands; false when the agent has left it.</summary>
    bool FollowCorridor(NavMeshData d)
    {
        int r = span >= 0 ? d.sRect[span] : -1;
        if (r < 0) return true; // standing on a span carved away: keep heading on
        if (corridor[0] == r) return true;
        for (int i = 1; i < corridorCount; i++)
        {
            if (corridor[i] != r) continue;
            Array.Copy(corridor, i, corridor, 0, corridorCount - i);
            Array.Copy(stamps, i, stamps, 0, corridorCount - i);
            corridorCount -= i;
            cornersDirty = true;
            return true;
        }
        // Stepped off beside it: rejoin at the furthest of the next few regions that opens into this one, so a
        // step across a corner of the corridor is not walked back.
        int join = -1;
        for (int i = Math.Min(corridorCount, rejoinReach) - 1; i >= 0 && join < 0; i--)
            if (d.PortalBetween(r, corridor[i]) >= 0) join = i;
        if (join < 0) return false;
        int kept = corridorCount - join;
        EnsureCorridor(kept + 1);
        Array.Copy(corridor, join, corridor, 1, kept);
        Array.Copy(stamps, join, stamps, 1, kept);
        corridor[0] = r;
        stamps[0] = d.rects[r].stamp;
        corridorCount = kept + 1;
        cornersDirty = true;
        return true;
    }

    void RefreshCorners()
    {
        if (!cornersDirty) return;
        cornersDirty = false;
        NavMeshData? d = placedOn;
        if (d == null || !hasRoute)
        {
            cornerCount = 0;
            remaining = 0f;
            return;
        }
        d.finder.Funnel(corridor, corridorCount, simPosition, end, ref corners, out cornerCount);
        float len = 0f;
        for (int i = 1; i < cornerCount; i++) len += Vector3.Distance(corners[i - 1], corners[i]);
        remaining = len;
    }

    // ---- the step ----

    /// <summary>First half of the step: keep the path current and work out the wanted velocity.</summary>
    internal void Steer(NavMeshData d, IReadOnlyList<NavMeshAgent> all)
    {
        if (updatePosition && Vector3.DistanceSquared(transform.position, written) > 1e-8f)
        {
            // Moved by someone else (a script, a platform): stand on the mesh where it now is.
            placedOn = null;
            EnsurePlaced(d);
            cornersDirty = true;
        }
        if (!EnsurePlaced(d))
        {
            desired = Vector3.Zero;
            return;
        }
        if (pending)
        {
            pending = false;
            Retarget(d, requested, true);
        }
        if (hasRoute && d.version != meshVersion)
        {
            // The mesh changed: a corridor through rebuilt rectangles, or a path that did not arrive, plans again.
            if (!CorridorValid(d) || status != NavMeshPathStatus.PathComplete) Retarget(d, requested, true);
            else meshVersion = d.version;
        }
        if (hasRoute && !FollowCorridor(d)) Retarget(d, requested, true);

        desired = Vector3.Zero;
        if (!hasRoute || stopped) return;
        RefreshCorners();
        crowded = false;
        if (remaining <= stoppingDistance || cornerCount < 2) return;
        Vector3 to = corners[1] - simPosition;
        int k = 1;
        while (new Vector2(to.X, to.Z).LengthSquared() < 1e-6f && k + 1 < cornerCount)
        {
            k++;
            to = corners[k] - simPosition;
        }
        var flat = new Vector2(to.X, to.Z);
        float len = flat.Length();
        if (len < 1e-5f) return;
        if (remaining <= stoppingDistance + 6f * radius && BlockedBy(all, flat))
        {
            // Close to the end with others already at rest in the way: this is as near as it gets, so it waits
            // here as arrived (a flock round one target settles instead of pushing for ever). Checked anew
            // every step, so it walks on once the way clears or the end moves off.
            crowded = true;
            return;
        }
        float want = speed;
        if (autoBraking)
            want = MathF.Min(want, MathF.Sqrt(2f * MathF.Max(acceleration, 0.01f) * MathF.Max(0f, remaining - stoppingDistance)));
        desired = new Vector3(flat.X / len * want, 0f, flat.Y / len * want);
    }

    /// <summary>True when an agent at rest touches this one on the side it wants to go.</summary>
    bool BlockedBy(IReadOnlyList<NavMeshAgent> all, Vector2 direction)
    {
        float dl = direction.Length();
        if (dl < 1e-5f) return false;
        direction /= dl;
        for (int i = 0; i < all.Count; i++)
        {
            NavMeshAgent b = all[i];
            if (b == this || b.currentVelocity != Vector3.Zero || b.placedOn != placedOn) continue;
            Vector3 delta = b.simPosition - simPosition;
            if (MathF.Abs(delta.Y) > MathF.Max(height, b.height)) continue;
            var flat = new Vector2(delta.X, delta.Z);
            float reach = radius + b.radius + 0.05f;
            float dist2 = flat.LengthSquared();
            if (dist2 > reach * reach || dist2 < 1e-10f) continue;
            if (Vector2.Dot(flat / MathF.Sqrt(dist2), direction) > 0.3f) return true;
        }
        return false;
    }

    internal void AddSeparation(Vector3 push)
    {
        if (desired == Vector3.Zero) return;
        Vector3 v = desired + push * speed;
        float l = v.Length();
        desired = l > speed && l > 0 ? v * (speed / l) : v;
    }

    internal bool isMoving => desired != Vector3.Zero;

    /// <summary>Second half of the step: accelerate, move over the mesh and turn.</summary>
    internal void Integrate(NavMeshData d, float dt)
    {
        if (placedOn != d || span < 0) return;
        currentVelocity = Vec3.MoveTowards(currentVelocity, desired, MathF.Max(0f, acceleration) * dt);
        if (currentVelocity == Vector3.Zero) return;
        Vector3 step = currentVelocity * dt;
        if (hasRoute && !stopped && cornerCount == 2)
        {
            // On the last leg: never step past the end (or into the stopping distance).
            float left = MathF.Max(0f, remaining - stoppingDistance);
            float sl = step.Length();
            if (sl > left) step *= left / sl;
        }
        d.Move(ref span, simPosition, simPosition + step, areaMask, out simPosition);
        cornersDirty = true;
    }

    /// <summary>Pushes the agent over the mesh (separation from others).</summary>
    internal void Nudge(NavMeshData d, Vector3 offset)
    {
        if (placedOn != d || span < 0) return;
        d.Move(ref span, simPosition, simPosition + offset, areaMask, out simPosition);
        cornersDirty = true;
    }

    /// <summary>Last part of the step: write the pose to the object.</summary>
    internal void Apply(float dt)
    {
        if (placedOn == null) return;
        Transform t = transform;
        if (updatePosition && simPosition != written)
        {
            t.position = simPosition;
            written = t.position;
        }
        if (updateRotation && new Vector2(currentVelocity.X, currentVelocity.Z).LengthSquared() > 1e-6f)
        {
            Quaternion look = Quat.LookRotation(new Vector3(currentVelocity.X, 0f, currentVelocity.Z));
            t.rotation = Quat.RotateTowards(t.rotation, look, angularSpeed * dt);
        }
    }
}
