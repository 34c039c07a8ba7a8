using System.Numerics;

namespace Nest.Navigation;

/// <summary>
/// A* over the mesh rectangles (a binary heap reused between searches, and per region a record kept beside its
/// openings in the mesh), and the funnel
/// that pulls a corridor of rectangles tight into corner points.
/// </summary>
internal sealed class NavPathfinder
{
    /// <summary>
    /// A heap entry carries its own key, so sifting does not look the nodes up. A shorter way to a rectangle
    /// already waiting is pushed again rather than moved up; the older entry is skipped when it comes out.
    /// </summary>
    struct Entry
    {
        public float f, g;
        public int id;
    }

    readonly NavMeshData d;
    // What the search keeps of each region lives beside its openings, in the mesh's portalRanges.
    Entry[] heap = Array.Empty<Entry>();
    int heapCount, searchId;

    /// <summary>The corridor (rectangle ids, start first) of the last <see cref="FindCorridor"/>.</summary>
    internal int[] corridor = new int[64];
    internal int corridorCount;

    Vector3[] lefts = new Vector3[64], rights = new Vector3[64];

    /// <summary>Number of searches run so far (tests check that paths are reused).</summary>
    internal int searches;

    /// <summary>Rectangles taken from the open list so far: the search's work, whatever the machine's speed.</summary>
    internal long expanded;

    internal NavPathfinder(NavMeshData d) => this.d = d;

    /// <summary>
    /// The estimate of the way left counts this much more than the way walked, so the search heads for the goal
    /// instead of widening around every box on the way: a little longer corridors (the funnel pulls them tight)
    /// for far fewer regions looked at on large fields.
    /// </summary>
    internal const float HeuristicWeight = 1.5f;

    void Ensure()
    {
        int n = d.rects.Length;
        if (heap.Length >= n + 2) return;
        heap = new Entry[n + 2];
    }

    /// <summary>
    /// Searches from span a (point start) to span b (point end). Fills <see cref="corridor"/>; when b cannot be
    /// reached the corridor leads to the reachable rectangle nearest to it and <paramref name="reached"/> is the
    /// point there closest to the end.
    /// </summary>
    internal NavMeshPathStatus FindCorridor(int a, Vector3 start, int b, Vector3 end, int areaMask, out Vector3 reached)
    {
        reached = end;
        corridorCount = 0;
        int ra = d.sRect[a], rb = d.sRect[b];
        if (ra < 0 || rb < 0) return NavMeshPathStatus.PathInvalid;
        searches++;
        Ensure();
        NavRect[] rects = d.rects;
        NavMeshPathStatus status = NavMeshPathStatus.PathComplete;
        int goal = rb;
        if (d.rectComp[ra] != d.rectComp[rb] || (areaMask & (1 << rects[rb].area)) == 0)
        {
            // Unreachable: head for the place of the start's piece of mesh nearest to the end.
            goal = NearestInComponent(d.rectComp[ra], end, areaMask, ra);
            reached = d.ClosestPointInRect(goal, end, out _);
            status = NavMeshPathStatus.PathPartial;
        }
        int found = goal == ra ? ra : Search(ra, goal, start, reached, areaMask);
        if (found < 0)
        {
            // The area mask cut the way: the nearest of the rectangles the search reached.
            int best = ra;
            float bestDist = d.DistanceToRect(ra, end);
            for (int i = 0; i < d.rectCapacityUsed; i++)
            {
                if ((d.portalRanges[i].seen | 1) != searchId * 2 + 1 || !rects[i].alive) continue;
                float dist = d.DistanceToRect(i, end);
                if (dist < bestDist)
                {
                    bestDist = dist;
                    best = i;
                }
            }
            found = best;
            reached = d.ClosestPointInRect(best, end, out _);
            status = NavMeshPathStatus.PathPartial;
        }
        NavMeshData.PortalRange[] walked = d.portalRanges;
        if (found == ra) walked[ra].parent = -1;
        int n = 0;
        for (int c = found; c >= 0; c = walked[c].parent) n++;
        if (corridor.Length < n) corridor = new int[Math.Max(n, corridor.Length * 2)];
        corridorCount = n;
        for (int c = found; c >= 0; c = walked[c].parent) corridor[--n] = c;
        return status;
    }

    int NearestInComponent(int comp, Vector3 p, int areaMask, int fallback)
    {
        NavRect[] rects = d.rects;
        int best = fallback;
        float bestDist = d.DistanceToRect(fallback, p);
        for (int i = 0; i < d.rectCapacityUsed; i++)
        {
            NavRect r = rects[i];
            if (!r.alive || d.rectComp[i] != comp || (areaMask & (1 << r.area)) == 0) continue;
            float dist = d.DistanceToRect(i, p);
            if (dist < bestDist)
            {
                bestDist = dist;
                best = i;
            }
        }
        return best;
    }

    int Search(int ra, int rb, Vector3 start, Vector3 end, int areaMask)
    {
        searchId++;
        heapCount = 0;
        NavPortal[] portals = d.portalPool;
        NavMeshData.PortalRange[] nodes = d.portalRanges;
        int open = searchId * 2, closed = open + 1;
        Open(ra, -1, 0f, start, Vector3.Distance(start, end));
        while (heapCount > 0)
        {
            Entry top = Pop();
            int cur = top.id;
            ref NavMeshData.PortalRange current = ref nodes[cur];
            if (current.seen == closed || top.g != current.g) continue; // stale: reached more cheaply since
            if (cur == rb) return cur;
            current.seen = closed;
            expanded++;
            int last = current.start + current.count;
            Vector3 from = current.entry;
            float gc = current.g;
            for (int i = current.start; i < last; i++)
            {
                ref NavPortal p = ref portals[i];
                if ((areaMask & (1 << p.toArea)) == 0) continue;
                int nb = p.to;
                ref NavMeshData.PortalRange next = ref nodes[nb];
                if (next.seen == closed) continue;
                bool known = next.seen == open;
                Vector3 mid = EntryPoint(in p, from, end);
                float gn = gc + Vector3.Distance(from, mid);
                // No better than the way already known, before the distance to the goal is even worked out.
                if (known && gn >= next.g) continue;
                float toEnd = Vector3.Distance(mid, end);
                float hn = toEnd * HeuristicWeight;
                if (nb == rb)
                {
                    gn += toEnd;
                    hn = 0;
                }
                if (known && gn >= next.g) continue;
                Open(nb, cur, gn, mid, hn);
            }
        }
        return -1;
    }

    /// <summary>
    /// Where the way from <paramref name="from"/> to the goal crosses the opening (clamped to it): a far better
    /// stand-in for the route than the opening's middle when rectangles are large.
    /// </summary>
    static Vector3 EntryPoint(in NavPortal p, Vector3 from, Vector3 goal)
    {
        float dx = goal.X - from.X, dz = goal.Z - from.Z;
        float ex = p.right.X - p.left.X, ez = p.right.Z - p.left.Z;
        float den = dx * ez - dz * ex;
        if (MathF.Abs(den) < 1e-9f) return p.mid;
        float t = (dx * (from.Z - p.left.Z) - dz * (from.X - p.left.X)) / den;
        return Vector3.Lerp(p.left, p.right, Math.Clamp(t, 0f, 1f));
    }

    void Open(int id, int par, float gv, Vector3 p, float hv)
    {
        ref NavMeshData.PortalRange n = ref d.portalRanges[id];
        n.seen = searchId * 2;
        n.g = gv;
        n.parent = par;
        n.entry = p;
        // One entry spare at the end (see Pop).
        if (heapCount + 2 > heap.Length) Array.Resize(ref heap, heap.Length * 2 + 2);
        // Sift up from the end.
        float f = gv + hv;
        int i = heapCount++;
        while (i > 0)
        {
            int up = (i - 1) >> 1;
            if (heap[up].f <= f) break;
            heap[i] = heap[up];
            i = up;
        }
        heap[i] = new Entry { f = f, g = gv, id = id };
    }

    Entry Pop()
    {
        Entry top = heap[0];
        heapCount--;
        if (heapCount == 0) return top;
        Entry[] h = heap;
        Entry e = h[heapCount];
        // A spare entry past the end reads as larger than any key, so the pair of children needs no bounds test
        // and the smaller one is picked without a branch that guesses wrong half the time.
        h[heapCount].f = float.PositiveInfinity;
        int i = 0;
        while (true)
        {
            int l = i * 2 + 1;
            if (l >= heapCount) break;
            float fl = h[l].f, fr = h[l + 1].f;
            int c = l + (fr < fl ? 1 : 0);
            if (MathF.Min(fl, fr) >= e.f) break;
            h[i] = h[c];
            i = c;
        }
        h[i] = e;
        return top;
    }

    /// <summary>Corners of the corridor found by the last search, from start to end.</summary>
    internal void StraightPath(Vector3 start, Vector3 end, ref Vector3[] corners, out int count)
        => Funnel(corridor, corridorCount, start, end, ref corners, out count);

    /// <summary>
    /// The shortest way through the openings of a corridor (the "simple stupid funnel"): the first corner is the
    /// start, the last the end.
    /// </summary>
    internal void Funnel(int[] path, int pathCount, Vector3 start, Vector3 end, ref Vector3[] corners, out int count)
    {
        count = 0;
        if (pathCount == 0) return;
        int np = pathCount + 1;
        if (lefts.Length < np)
        {
            lefts = new Vector3[np * 2];
            rights = new Vector3[np * 2];
        }
        lefts[0] = rights[0] = start;
        int m = 1;
        for (int i = 0; i + 1 < pathCount; i++)
        {
            int pi = d.PooledPortalBetween(path[i], path[i + 1]);
            if (pi < 0) break; // stale corridor: the caller re-plans
            ref NavPortal p = ref d.portalPool[pi];
            lefts[m] = p.left;
            rights[m] = p.right;
            m++;
        }
        lefts[m] = rights[m] = end;
        m++;

        Add(ref corners, ref count, start);
        Vector3 apex = start, fl = start, fr = start;
        int ai = 0, li = 0, ri = 0;
        for (int i = 1; i < m; i++)
        {
            Vector3 l = lefts[i], r = rights[i];
            // Tighten the right side.
            if (Cross(apex, fr, r) >= 0f)
            {
                if (Same(apex, fr) || Cross(apex, fl, r) < 0f)
                {
                    fr = r;
                    ri = i;
                }
                else
                {
                    apex = fl;
                    ai = li;
                    Add(ref corners, ref count, apex);
                    fl = fr = apex;
                    li = ri = ai;
                    i = ai;
                    continue;
                }
            }
            // Tighten the left side.
            if (Cross(apex, fl, l) <= 0f)
            {
                if (Same(apex, fl) || Cross(apex, fr, l) > 0f)
                {
                    fl = l;
                    li = i;
                }
                else
                {
                    apex = fr;
                    ai = ri;
                    Add(ref corners, ref count, apex);
                    fl = fr = apex;
                    li = ri = ai;
                    i = ai;
                    continue;
                }
            }
        }
        if (!Same(corners[count - 1], end) || count == 1) Add(ref corners, ref count, end);
    }

    /// <summary>Horizontal cross product of (b - a) and (c - a): positive when c lies left of the ray a→b.</summary>
    static float Cross(Vector3 a, Vector3 b, Vector3 c)
        => (b.X - a.X) * (c.Z - a.Z) - (b.Z - a.Z) * (c.X - a.X);

    static bool Same(Vector3 a, Vector3 b) => MathF.Abs(a.X - b.X) < 1e-5f && MathF.Abs(a.Z - b.Z) < 1e-5f;

    static void Add(ref Vector3[] corners, ref int count, Vector3 p)
    {
        if (count == corners.Length) Array.Resize(ref corners, Math.Max(8, count * 2));
        corners[count++] = p;
    }
}
