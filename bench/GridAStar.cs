using Nest.Navigation;

namespace Bench;

/// <summary>
/// The anchor for path finding: the plainest A* there is over the same baked field, cell by cell (eight
/// neighbours, no corner cutting, the octile distance as its estimate, a binary heap with stale entries left in).
/// What the engine's search over regions is worth is its time over this one's on the same pairs of points.
/// </summary>
sealed class GridAStar
{
    readonly NavMeshData d;
    readonly float[] g;
    readonly int[] seen, closed;
    int[] heap;
    float[] heapF;
    int heapCount, searchId;

    public GridAStar(NavMeshData data)
    {
        d = data;
        g = new float[d.spanCount];
        seen = new int[d.spanCount];
        closed = new int[d.spanCount];
        heap = new int[1024];
        heapF = new float[1024];
    }

    /// <summary>Length of the shortest cell path from span a to span b in metres, or -1 when there is none.</summary>
    public float Search(int a, int b)
    {
        searchId++;
        heapCount = 0;
        int bx = d.ColX(b), bz = d.ColZ(b);
        g[a] = 0;
        seen[a] = searchId;
        Push(a, Estimate(a, bx, bz));
        while (heapCount > 0)
        {
            int cur = Pop();
            if (closed[cur] == searchId) continue;
            closed[cur] = searchId;
            if (cur == b) return g[cur] * d.cs;
            float gc = g[cur];
            for (int dir = 0; dir < 4; dir++)
            {
                int n = Step(cur, dir);
                if (n < 0) continue;
                Relax(n, gc + 1f, bx, bz);
                // The diagonal between this direction and the next, only where both sides are open.
                int side = Step(cur, (dir + 1) & 3);
                if (side < 0) continue;
                int diagonal = Step(n, (dir + 1) & 3);
                if (diagonal >= 0 && diagonal == Step(side, dir)) Relax(diagonal, gc + 1.41421356f, bx, bz);
            }
        }
        return -1;
    }

    int Step(int s, int dir)
    {
        int n = d.sCon[s * 4 + dir];
        return n >= 0 && d.Usable(n) ? n : -1;
    }

    void Relax(int n, float gn, int bx, int bz)
    {
        if (seen[n] == searchId && (closed[n] == searchId || gn >= g[n])) return;
        seen[n] = searchId;
        g[n] = gn;
        Push(n, gn + Estimate(n, bx, bz));
    }

    float Estimate(int s, int bx, int bz)
    {
        int dx = Math.Abs(d.ColX(s) - bx), dz = Math.Abs(d.ColZ(s) - bz);
        return Math.Max(dx, dz) + 0.41421356f * Math.Min(dx, dz);
    }

    void Push(int id, float f)
    {
        if (heapCount == heap.Length)
        {
            Array.Resize(ref heap, heapCount * 2);
            Array.Resize(ref heapF, heapCount * 2);
        }
        int i = heapCount++;
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (heapF[p] <= f) break;
            heap[i] = heap[p];
            heapF[i] = heapF[p];
            i = p;
        }
        heap[i] = id;
        heapF[i] = f;
    }

    int Pop()
    {
        int top = heap[0];
        heapCount--;
        if (heapCount == 0) return top;
        int id = heap[heapCount];
        float f = heapF[heapCount];
        int i = 0;
        while (true)
        {
            int l = i * 2 + 1;
            if (l >= heapCount) break;
            int c = l + 1 < heapCount && heapF[l + 1] < heapF[l] ? l + 1 : l;
            if (heapF[c] >= f) break;
            heap[i] = heap[c];
            heapF[i] = heapF[c];
            i = c;
        }
        heap[i] = id;
        heapF[i] = f;
        return top;
    }
}
