using System.Numerics;
using Nest.Core;

namespace Nest.Navigation;

/// <summary>
/// A baked navigation mesh: a grid of columns over the scene, each holding the walkable spans (standing
/// heights) found in it, joined to the spans of the four neighbouring columns when an agent can step across.
/// Walkable spans are grouped per tile into rectangles that the path search runs over.
/// </summary>
internal sealed partial class NavMeshData
{
    /// <summary>How far agents, warps and path ends look for the mesh around a point.</summary>
    internal const float placementRange = 2.5f;

    // Directions: 0 = -x, 1 = +z, 2 = +x, 3 = -z.
    internal static readonly int[] dirX = { -1, 0, 1, 0 };
    internal static readonly int[] dirZ = { 0, 1, 0, -1 };

    internal readonly NavMeshBuildSettings settings;
    internal readonly float cs;
    internal readonly float ox, oz;
    internal readonly int w, h;

    internal int[] colStart = Array.Empty<int>();   // w*h+1: the spans of column c are colStart[c]..colStart[c+1]
    internal int spanCount;
    internal float[] sy = Array.Empty<float>();     // standing height
    internal float[] sTop = Array.Empty<float>();   // bottom of whatever is above (free height = sTop - sy)
    internal byte[] sArea = Array.Empty<byte>();
    internal int[] sCol = Array.Empty<int>();
    internal int[] sCon = Array.Empty<int>();       // 4 per span: neighbour span or -1
    internal bool[] sEroded = Array.Empty<bool>();  // too close to an edge for the agent's radius
    internal ushort[] sBlocked = Array.Empty<ushort>(); // number of carving obstacles covering the span
    internal int[] sRect = Array.Empty<int>();

    internal readonly NavPathfinder finder;

    NavMeshData(NavMeshBuildSettings settings, float ox, float oz, int w, int h)
    {
        this.settings = settings;
        cs = settings.cellSize;
        this.ox = ox;
        this.oz = oz;
        this.w = w;
        this.h = h;
        finder = new NavPathfinder(this);
    }

    internal bool Usable(int s) => !sEroded[s] && sBlocked[s] == 0;
    internal int AreaOf(int s) => sArea[s];
    internal int ColX(int s) => sCol[s] % w;
    internal int ColZ(int s) => sCol[s] / w;
    internal float CellCenterX(int x) => ox + (x + 0.5f) * cs;
    internal float CellCenterZ(int z) => oz + (z + 0.5f) * cs;

    // ---- baking ----

    /// <summary>Triangles of one collider with the area of the surface it belongs to.</summary>
    internal readonly record struct Source(int firstTriangle, int triangleCount, int area);

    /// <summary>Bakes from world triangles (three points each), grouped per collider.</summary>
    /// <summary>Bakes on the calling thread alone (tests compare the two ways).</summary>
    internal static bool oneThread;

    internal static NavMeshData Build(NavMeshBuildSettings settings, List<Vector3> tris, List<Source> sources)
    {
        bool parallel = !oneThread && Environment.ProcessorCount > 1;
        float cs = MathF.Max(0.01f, settings.cellSize);
        settings = settings.Clone();
        settings.cellSize = cs;
        if (tris.Count < 3) return new NavMeshData(settings, 0, 0, 0, 0) { colStart = new int[1] };

        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = 0; i < tris.Count; i++)
        {
            min = Vector3.Min(min, tris[i]);
            max = Vector3.Max(max, tris[i]);
        }
        // Keep huge scenes within memory by coarsening the grid rather than failing.
        const int maxSide = 4096;
        float side = MathF.Max(max.X - min.X, max.Z - min.Z);
        if (side / cs > maxSide - 4)
        {
            float coarser = side / (maxSide - 4);
            Log.Warning($"Navigation: level of {side:0.#} m is too large for {cs} m cells; using {coarser:0.###} m.");
            cs = coarser;
            settings.cellSize = cs;
        }
        int w = (int)MathF.Ceiling((max.X - min.X) / cs) + 2;
        int h = (int)MathF.Ceiling((max.Z - min.Z) / cs) + 2;
        var d = new NavMeshData(settings, min.X - cs, min.Z - cs, w, h);
        Rasteriser.BuildSpans(d, tris, sources, parallel);
        d.Link(parallel);
        d.Erode(parallel);
        d.InitTiles();
        d.RebuildAllTiles(parallel);
        return d;
    }

    /// <summary>
    /// Casts a vertical ray through every cell centre against each triangle and keeps the hits per column.
    /// Per collider, hits pair up into solid intervals (so the winding of the triangles does not matter);
    /// the tops of the merged solids are the standing heights. One rasteriser covers a band of rows of the
    /// grid: the bands are worked on several threads at once, each taking every triangle in the same order,
    /// so a column's hits, and the mesh, do not depend on how the grid was split.
    /// </summary>
    sealed class Rasteriser
    {
        readonly NavMeshData d;
        readonly int zFrom, zTo, firstCol;
        readonly int[] head;
        float[] hy;
        int[] hOwner, hNext;
        byte[] hFlags; // bit 7: walkable slope; low 5 bits: area
        int count;
        readonly float minNormalY;

        Rasteriser(NavMeshData d, int zFrom, int zTo, int capacity)
        {
            this.d = d;
            this.zFrom = zFrom;
            this.zTo = zTo;
            firstCol = zFrom * d.w;
            head = new int[(zTo - zFrom) * d.w];
            Array.Fill(head, -1);
            capacity = Math.Max(16, capacity);
            hy = new float[capacity];
            hOwner = new int[capacity];
            hNext = new int[capacity];
            hFlags = new byte[capacity];
            minNormalY = MathF.Cos(Math.Clamp(d.settings.maxSlope, 0f, 90f) * Mathf.Deg2Rad) - 1e-4f;
        }

        /// <summary>
        /// About how many hits the triangles leave in rows [z0, z1): each triangle's cells (its area over a
        /// cell's) in its share of those rows, and a row's worth more for its edges, so the hits need not be
        /// copied into larger arrays as they come.
        /// </summary>
        static long HitsAbout(NavMeshData d, List<Vector3> tris, int z0, int z1)
        {
            float cs = d.cs;
            double total = 16;
            for (int k = 0; k + 2 < tris.Count; k += 3)
            {
                Vector3 a = tris[k], b = tris[k + 1], c = tris[k + 2];
                float lo = (MathF.Min(a.Z, MathF.Min(b.Z, c.Z)) - d.oz) / cs, hi = (MathF.Max(a.Z, MathF.Max(b.Z, c.Z)) - d.oz) / cs;
                float rows = MathF.Min(hi, z1) - MathF.Max(lo, z0);
                if (rows < -1) continue;
                float width = (MathF.Max(a.X, MathF.Max(b.X, c.X)) - MathF.Min(a.X, MathF.Min(b.X, c.X))) / cs;
                float cells = MathF.Abs((b.X - a.X) * (c.Z - a.Z) - (b.Z - a.Z) * (c.X - a.X)) * 0.5f / (cs * cs);
                total += cells * Math.Clamp((rows + 1) / MathF.Max(1, hi - lo), 0, 1) + width + 2;
            }
            return (long)total;
        }

        /// <summary>Rasterises the triangles over rows [z0, z1) and turns the hits of those columns into spans.</summary>
        static Part Band(NavMeshData d, List<Vector3> tris, List<Source> sources, int z0, int z1)
        {
            int cells = (z1 - z0) * d.w;
            var r = new Rasteriser(d, z0, z1, (int)Math.Min(int.MaxValue / 2, HitsAbout(d, tris, z0, z1)));
            for (int i = 0; i < sources.Count; i++)
            {
                Source src = sources[i];
                for (int t = 0; t < src.triangleCount; t++)
                {
                    int k = (src.firstTriangle + t) * 3;
                    r.Triangle(tris[k], tris[k + 1], tris[k + 2], i, src.area);
                }
            }
            return r.Columns(r.firstCol, r.firstCol + cells);
        }

        public void Triangle(Vector3 a, Vector3 b, Vector3 c, int owner, int area)
        {
            Vector3 n = Vector3.Cross(b - a, c - a);
            float len = n.Length();
            if (len < 1e-12f) return;
            float ny = n.Y / len;
            if (MathF.Abs(ny) < 1e-4f) return; // vertical faces add nothing to vertical rays
            byte flags = (byte)((area & 31) | (MathF.Abs(ny) >= minNormalY ? 0x80 : 0));

            float cs = d.cs;
            int x0 = Math.Max(0, (int)MathF.Ceiling((MathF.Min(a.X, MathF.Min(b.X, c.X)) - d.ox) / cs - 0.5f));
            int x1 = Math.Min(d.w - 1, (int)MathF.Floor((MathF.Max(a.X, MathF.Max(b.X, c.X)) - d.ox) / cs - 0.5f));
            int z0 = Math.Max(zFrom, (int)MathF.Ceiling((MathF.Min(a.Z, MathF.Min(b.Z, c.Z)) - d.oz) / cs - 0.5f));
            int z1 = Math.Min(zTo - 1, (int)MathF.Floor((MathF.Max(a.Z, MathF.Max(b.Z, c.Z)) - d.oz) / cs - 0.5f));
            if (x0 > x1 || z0 > z1) return;

            // Edge functions in the horizontal plane; the sign of the area tells which side is inside.
            float area2 = (b.X - a.X) * (c.Z - a.Z) - (b.Z - a.Z) * (c.X - a.X);
            float sign = area2 > 0 ? 1f : -1f;
            float eps = 1e-5f * MathF.Abs(area2) + 1e-9f;
            float inv = 1f / area2;
            // How fast each edge function changes along x, for narrowing every row to the cells it may cover.
            float a0 = (b.Z - c.Z) * sign, a1 = (c.Z - a.Z) * sign, a2 = (a.Z - b.Z) * sign;
            float firstX = d.CellCenterX(x0);
            // A generous bound on the rounding of an edge function over this triangle's box.
            float extent = MathF.Max(x1 - x0, z1 - z0) * cs + 4 * cs +
                MathF.Max(MathF.Max(MathF.Abs(a.X - b.X), MathF.Abs(b.X - c.X)), MathF.Max(MathF.Abs(a.Z - b.Z), MathF.Abs(b.Z - c.Z)));
            float error = 1e-5f * 2 * extent * extent + 1e-6f;
            for (int z = z0; z <= z1; z++)
            {
                float pz = d.CellCenterZ(z);
                // Only the row's cells that can be inside are tested (exactly as before, so the mesh is the same):
                // the span follows from the edge functions at the row's first cell, widened for rounding.
                float lo = x0, hi = x1;
                float e0 = ((b.X - firstX) * (c.Z - pz) - (b.Z - pz) * (c.X - firstX)) * sign;
                float e1 = ((c.X - firstX) * (a.Z - pz) - (c.Z - pz) * (a.X - firstX)) * sign;
                float e2 = ((a.X - firstX) * (b.Z - pz) - (a.Z - pz) * (b.X - firstX)) * sign;
                Narrow(e0, a0 * cs, eps, error, x0, ref lo, ref hi);
                Narrow(e1, a1 * cs, eps, error, x0, ref lo, ref hi);
                Narrow(e2, a2 * cs, eps, error, x0, ref lo, ref hi);
                if (lo > hi) continue;
                int rowStart = Math.Max(x0, (int)MathF.Floor(lo) - 1), rowEnd = Math.Min(x1, (int)MathF.Ceiling(hi) + 1);
                for (int x = rowStart; x <= rowEnd; x++)
                {
                    float px = d.CellCenterX(x);
                    float w0 = ((b.X - px) * (c.Z - pz) - (b.Z - pz) * (c.X - px));
                    float w1 = ((c.X - px) * (a.Z - pz) - (c.Z - pz) * (a.X - px));
                    float w2 = ((a.X - px) * (b.Z - pz) - (a.Z - pz) * (b.X - px));
                    if (w0 * sign < -eps || w1 * sign < -eps || w2 * sign < -eps) continue;
                    float y = (w0 * a.Y + w1 * b.Y + w2 * c.Y) * inv;
                    Add(z * d.w + x, y, owner, flags);
                }
            }
        }

        /// <summary>
        /// Narrows [lo, hi] (cell columns) to where e + step * (x - x0) stays at or above -eps: e is an edge
        /// function at column x0 (positive inside), step its change per column.
        /// </summary>
        static void Narrow(float e, float step, float eps, float error, int x0, ref float lo, ref float hi)
        {
            // Where the edge is nearly along x, rounding could move the crossing far: keep the whole row.
            if (MathF.Abs(step) < error) return;
            float at = x0 + (-eps - e) / step;
            if (!float.IsFinite(at)) return;
            float slack = error / MathF.Abs(step);
            if (step > 0) lo = MathF.Max(lo, at - slack);
            else hi = MathF.Min(hi, at + slack);
        }

        void Add(int col, float y, int owner, byte flags)
        {
            if (count == hy.Length)
            {
                int n = hy.Length * 2;
                Array.Resize(ref hy, n);
                Array.Resize(ref hOwner, n);
                Array.Resize(ref hNext, n);
                Array.Resize(ref hFlags, n);
            }
            hy[count] = y;
            hOwner[count] = owner;
            hFlags[count] = flags;
            hNext[count] = head[col - firstCol];
            head[col - firstCol] = count;
            count++;
        }

        struct Hit { public float y; public int owner; public byte flags; }
        struct Solid { public float bottom, top; public byte topFlags; }

        /// <summary>The spans of a block of columns, found on a thread of its own.</summary>
        sealed class Part
        {
            public float[] y = Array.Empty<float>(), top = Array.Empty<float>();
            public byte[] area = Array.Empty<byte>();
            public int[] col = Array.Empty<int>();
            public int n;
        }

        /// <summary>
        /// Finds the spans of every column: bands of rows are rasterised and turned into spans on several threads
        /// at once, then joined in order.
        /// </summary>
        public static void BuildSpans(NavMeshData d, List<Vector3> tris, List<Source> sources, bool parallel)
        {
            int cols = d.w * d.h;
            d.colStart = new int[cols + 1];
            int blocks = cols < 40000 || !parallel ? 1 : Math.Min(Math.Min(64, Environment.ProcessorCount * 2), d.h);
            int rowsPer = (d.h + blocks - 1) / blocks;
            blocks = (d.h + rowsPer - 1) / rowsPer;
            int per = rowsPer * d.w;
            var parts = new Part[blocks];
            if (blocks == 1) parts[0] = Band(d, tris, sources, 0, d.h);
            else Parallel.For(0, blocks, i => parts[i] = Band(d, tris, sources, i * rowsPer, Math.Min(d.h, (i + 1) * rowsPer)));
            int n = 0;
            for (int i = 0; i < blocks; i++) n += parts[i].n;
            float[] y, top;
            byte[] area;
            int[] col;
            if (blocks == 1)
            {
                (y, top, area, col) = (parts[0].y, parts[0].top, parts[0].area, parts[0].col);
            }
            else
            {
                y = new float[n];
                top = new float[n];
                area = new byte[n];
                col = new int[n];
                int at = 0;
                for (int i = 0; i < blocks; i++)
                {
                    Part p = parts[i];
                    Array.Copy(p.y, 0, y, at, p.n);
                    Array.Copy(p.top, 0, top, at, p.n);
                    Array.Copy(p.area, 0, area, at, p.n);
                    Array.Copy(p.col, 0, col, at, p.n);
                    int c1 = Math.Min(cols, (i + 1) * per);
                    for (int c = i * per; c < c1; c++) d.colStart[c] += at;
                    at += p.n;
                }
            }
            FinishSpans(d, cols, n, y, top, area, col);
        }

        /// <summary>The spans of columns [c0, c1); each column's first span, counted within the block, goes to colStart.</summary>
        Part Columns(int c0, int c1)
        {
            int cap = Math.Max(16, (c1 - c0) + (c1 - c0) / 4);
            var y = new float[cap];
            var top = new float[cap];
            var area = new byte[cap];
            var col = new int[cap];
            int n = 0;
            var hits = new Hit[64];
            var solids = new Solid[32];
            float height = d.settings.agentHeight;

            for (int c = c0; c < c1; c++)
            {
                d.colStart[c] = n;
                int hc = 0;
                for (int i = head[c - firstCol]; i >= 0; i = hNext[i])
                {
                    if (hc == hits.Length) Array.Resize(ref hits, hits.Length * 2);
                    hits[hc++] = new Hit { y = hy[i], owner = hOwner[i], flags = hFlags[i] };
                }
                if (hc == 0) continue;
                // Sort by owner, then height (columns hold a handful of hits).
                for (int i = 1; i < hc; i++)
                {
                    Hit k = hits[i];
                    int j = i - 1;
                    while (j >= 0 && (hits[j].owner > k.owner || (hits[j].owner == k.owner && hits[j].y > k.y)))
                    {
                        hits[j + 1] = hits[j];
                        j--;
                    }
                    hits[j + 1] = k;
                }
                // Pair each collider's hits into solids; a hit on a shared edge counts once.
                int sc = 0;
                int start = 0;
                while (start < hc)
                {
                    int owner = hits[start].owner;
                    int end = start;
                    while (end < hc && hits[end].owner == owner) end++;
                    int pending = -1;
                    float last = float.NegativeInfinity;
                    for (int i = start; i < end; i++)
                    {
                        if (hits[i].y - last < 1e-4f) continue;
                        last = hits[i].y;
                        if (pending < 0) pending = i;
                        else
                        {
                            if (sc == solids.Length) Array.Resize(ref solids, sc * 2);
                            solids[sc++] = new Solid { bottom = hits[pending].y, top = hits[i].y, topFlags = hits[i].flags };
                            pending = -1;
                        }
                    }
                    // An unpaired hit is an open surface (a single sheet).
                    if (pending >= 0)
                    {
                        if (sc == solids.Length) Array.Resize(ref solids, sc * 2);
                        solids[sc++] = new Solid { bottom = hits[pending].y, top = hits[pending].y, topFlags = hits[pending].flags };
                    }
                    start = end;
                }
                // Sort solids by bottom and merge those that touch.
                for (int i = 1; i < sc; i++)
                {
                    Solid k = solids[i];
                    int j = i - 1;
                    while (j >= 0 && solids[j].bottom > k.bottom)
                    {
                        solids[j + 1] = solids[j];
                        j--;
                    }
                    solids[j + 1] = k;
                }
                int m = 0;
                for (int i = 1; i < sc; i++)
                {
                    if (solids[i].bottom <= solids[m].top + 1e-4f)
                    {
                        if (solids[i].top > solids[m].top || (solids[i].top == solids[m].top && (solids[i].topFlags & 0x80) != 0))
                        {
                            solids[m].top = solids[i].top;
                            solids[m].topFlags = solids[i].topFlags;
                        }
                    }
                    else solids[++m] = solids[i];
                }
                sc = m + 1;
                for (int i = 0; i < sc; i++)
                {
                    if ((solids[i].topFlags & 0x80) == 0) continue;
                    float ceiling = i + 1 < sc ? solids[i + 1].bottom : float.PositiveInfinity;
                    if (ceiling - solids[i].top < height) continue;
                    if (n == y.Length)
                    {
                        int nc = n * 2;
                        Array.Resize(ref y, nc);
                        Array.Resize(ref top, nc);
                        Array.Resize(ref area, nc);
                        Array.Resize(ref col, nc);
                    }
                    y[n] = solids[i].top;
                    top[n] = ceiling;
                    area[n] = (byte)(solids[i].topFlags & 31);
                    col[n] = c;
                    n++;
                }
            }
            return new Part { y = y, top = top, area = area, col = col, n = n };
        }

        static void FinishSpans(NavMeshData d, int cols, int n, float[] y, float[] top, byte[] area, int[] col)
        {
            d.colStart[cols] = n;
            d.spanCount = n;
            d.sy = y;
            d.sTop = top;
            d.sArea = area;
            d.sCol = col;
            d.sCon = new int[n * 4];
            d.sEroded = new bool[n];
            d.sBlocked = new ushort[n];
            d.sRect = new int[n];
        }
    }

    /// <summary>Joins every span to its neighbours; rows of columns are joined on several threads at once.</summary>
    void Link(bool parallel)
    {
        int rows = h, chunk = Math.Max(8, rows / (Environment.ProcessorCount * 2));
        if (spanCount < 20000 || !parallel)
        {
            LinkSpans(0, spanCount);
            return;
        }
        Parallel.For(0, (rows + chunk - 1) / chunk, i =>
        {
            int z0 = i * chunk, z1 = Math.Min(rows, z0 + chunk);
            LinkSpans(colStart[z0 * w], colStart[z1 * w]);
        });
    }

    void LinkSpans(int from, int to)
    {
        float step = settings.stepHeight, height = settings.agentHeight;
        for (int s = from; s < to; s++)
        {
            int c = sCol[s];
            int x = c % w, z = c / w;
            for (int dir = 0; dir < 4; dir++)
            {
                int best = -1;
                float bestDy = float.MaxValue;
                int nx = x + dirX[dir], nz = z + dirZ[dir];
                if (nx >= 0 && nz >= 0 && nx < w && nz < h)
                {
                    int nc = nz * w + nx;
                    for (int t = colStart[nc]; t < colStart[nc + 1]; t++)
                    {
                        float dy = MathF.Abs(sy[t] - sy[s]);
                        if (dy > step) continue;
                        if (MathF.Min(sTop[s], sTop[t]) - MathF.Max(sy[s], sy[t]) < height) continue;
                        if (dy < bestDy)
                        {
                            bestDy = dy;
                            best = t;
                        }
                    }
                }
                sCon[s * 4 + dir] = best;
            }
        }
    }

    /// <summary>Pulls the walkable area back from edges and walls by the agent radius (a chamfer distance field).</summary>
    void Erode(bool parallel)
    {
        int radius = (int)MathF.Round(settings.agentRadius / cs);
        if (radius <= 0) return;
        if (parallel && spanCount >= 20000 && radius <= 32)
        {
            ErodeInSweeps(radius * 2);
            return;
        }
        var dist = new byte[spanCount];
        for (int s = 0; s < spanCount; s++)
        {
            bool edge = false;
            for (int dir = 0; dir < 4; dir++)
                if (sCon[s * 4 + dir] < 0) edge = true;
            dist[s] = edge ? (byte)0 : (byte)255;
        }
        for (int s = 0; s < spanCount; s++) // columns ascend in x then z
        {
            int a = sCon[s * 4 + 0];
            if (a >= 0)
            {
                Relax(dist, s, a, 2);
                int b = sCon[a * 4 + 3];
                if (b >= 0) Relax(dist, s, b, 3);
            }
            a = sCon[s * 4 + 3];
            if (a >= 0)
            {
                Relax(dist, s, a, 2);
                int b = sCon[a * 4 + 2];
                if (b >= 0) Relax(dist, s, b, 3);
            }
        }
        for (int s = spanCount - 1; s >= 0; s--)
        {
            int a = sCon[s * 4 + 2];
            if (a >= 0)
            {
                Relax(dist, s, a, 2);
                int b = sCon[a * 4 + 1];
                if (b >= 0) Relax(dist, s, b, 3);
            }
            a = sCon[s * 4 + 1];
            if (a >= 0)
            {
                Relax(dist, s, a, 2);
                int b = sCon[a * 4 + 0];
                if (b >= 0) Relax(dist, s, b, 3);
            }
        }
        int limit = radius * 2;
        for (int s = 0; s < spanCount; s++) sEroded[s] = dist[s] < limit;
    }

    /// <summary>
    /// The same field as the two passes, found on several threads at once. The forward pass gives each span
    /// the cheapest way to it from an edge by steps towards -x and -z (with their diagonals), the backward pass
    /// adds steps the other way; only whether a span comes below <paramref name="limit"/> matters, and a way
    /// that cheap takes fewer than limit / 2 steps (each costs 2 or 3). So each pass is done as that many sweeps,
    /// every sweep taking one step more from the last sweep's field, span by span in any order: the same spans
    /// come out eroded as with the passes.
    /// </summary>
    void ErodeInSweeps(int limit)
    {
        int n = spanCount;
        byte cap = (byte)limit;
        var field = new byte[n];
        var next = new byte[n];
        int chunk = 8192, chunks = (n + chunk - 1) / chunk;
        Parallel.For(0, chunks, i =>
        {
            for (int s = i * chunk, end = Math.Min(n, s + chunk); s < end; s++)
            {
                int o = s * 4;
                bool edge = sCon[o] < 0 || sCon[o + 1] < 0 || sCon[o + 2] < 0 || sCon[o + 3] < 0;
                field[s] = edge ? (byte)0 : cap;
            }
        });
        int sweeps = (limit + 1) / 2;
        for (int pass = 0; pass < 2; pass++)
        {
            // Forward: from -x (and on to -z), from -z (and on to +x); backward: from +x (and on to +z), from +z (and on to -x).
            int dirA = pass == 0 ? 0 : 2, dirAThen = pass == 0 ? 3 : 1;
            int dirB = pass == 0 ? 3 : 1, dirBThen = pass == 0 ? 2 : 0;
            for (int k = 0; k < sweeps; k++)
            {
                byte[] from = field, to = next;
                Parallel.For(0, chunks, i =>
                {
                    for (int s = i * chunk, end = Math.Min(n, s + chunk); s < end; s++)
                    {
                        int best = from[s];
                        int a = sCon[s * 4 + dirA];
                        if (a >= 0)
                        {
                            best = Math.Min(best, from[a] + 2);
                            int b = sCon[a * 4 + dirAThen];
                            if (b >= 0) best = Math.Min(best, from[b] + 3);
                        }
                        a = sCon[s * 4 + dirB];
                        if (a >= 0)
                        {
                            best = Math.Min(best, from[a] + 2);
                            int b = sCon[a * 4 + dirBThen];
                            if (b >= 0) best = Math.Min(best, from[b] + 3);
                        }
                        to[s] = (byte)Math.Min(best, cap);
                    }
                });
                (field, next) = (next, field);
            }
        }
        Parallel.For(0, chunks, i =>
        {
            for (int s = i * chunk, end = Math.Min(n, s + chunk); s < end; s++) sEroded[s] = field[s] < limit;
        });
    }

    static void Relax(byte[] dist, int s, int from, int cost)
    {
        int v = dist[from] + cost;
        if (v < dist[s]) dist[s] = (byte)Math.Min(255, v);
    }

    // ---- locating ----

    /// <summary>The span of column (x, z) best standing for height y, within the given reach up and down.</summary>
    internal int SpanAt(int x, int z, float y, float up, float down, int areaMask, bool usableOnly)
    {
        if (x < 0 || z < 0 || x >= w || z >= h) return -1;
        int c = z * w + x;
        int best = -1;
        float bestD = float.MaxValue;
        for (int s = colStart[c]; s < colStart[c + 1]; s++)
        {
            float dy = sy[s] - y;
            if (dy > up || -dy > down) continue;
            if (usableOnly && !Usable(s)) continue;
            if ((areaMask & (1 << sArea[s])) == 0) continue;
            float ad = MathF.Abs(dy);
            if (ad < bestD)
            {
                bestD = ad;
                best = s;
            }
        }
        return best;
    }

    /// <summary>
    /// True when a point had to be moved further sideways than an agent could stand from it to reach the mesh
    /// (on a carved spot, on an object that is not ground): a path there does not really arrive.
    /// </summary>
    internal bool FarFromMesh(Vector3 asked, Vector3 mapped)
    {
        float tolerance = settings.agentRadius + 0.15f;
        float dx = asked.X - mapped.X, dz = asked.Z - mapped.Z;
        return dx * dx + dz * dz > tolerance * tolerance;
    }

    internal int ColumnX(float px) => (int)MathF.Floor((px - ox) / cs);
    internal int ColumnZ(float pz) => (int)MathF.Floor((pz - oz) / cs);

    /// <summary>
    /// The usable span nearest to <paramref name="p"/> within <paramref name="maxDistance"/> (3D), and the nearest
    /// point on it. Searches rings of columns outwards and stops once no closer span can exist.
    /// </summary>
    internal int FindNearest(Vector3 p, float maxDistance, int areaMask, out Vector3 point)
    {
        point = p;
        if (spanCount == 0 || !(maxDistance >= 0)) return -1;
        int cx = ColumnX(p.X), cz = ColumnZ(p.Z);
        int maxRing = (int)MathF.Min(MathF.Ceiling(maxDistance / cs) + 1, Math.Max(w, h) + 1);
        int best = -1;
        float bestD2 = maxDistance * maxDistance;
        float inset = cs * 0.01f;
        for (int ring = 0; ring <= maxRing; ring++)
        {
            float ringMin = (ring - 1) * cs;
            if (ring > 1 && ringMin * ringMin > bestD2) break;
            int x0 = cx - ring, x1 = cx + ring, z0 = cz - ring, z1 = cz + ring;
            for (int z = Math.Max(z0, 0); z <= Math.Min(z1, h - 1); z++)
            {
                bool edgeRow = z == z0 || z == z1;
                int stepX = edgeRow ? 1 : x1 - x0;
                for (int x = x0; x <= x1; x += Math.Max(1, stepX))
                {
                    if (x < 0 || x >= w) continue;
                    // Inside its own column the point stays as it is; elsewhere it moves to the column's nearest edge.
                    float qx = x == cx ? p.X : Math.Clamp(p.X, ox + x * cs + inset, ox + (x + 1) * cs - inset);
                    float qz = z == cz ? p.Z : Math.Clamp(p.Z, oz + z * cs + inset, oz + (z + 1) * cs - inset);
                    float hd2 = (qx - p.X) * (qx - p.X) + (qz - p.Z) * (qz - p.Z);
                    // Too far before the column's spans are even read (on a large level they are seldom cached).
                    if (hd2 > bestD2) continue;
                    int c = z * w + x;
                    int s0 = colStart[c], s1 = colStart[c + 1];
                    if (s0 == s1) continue;
                    for (int s = s0; s < s1; s++)
                    {
                        if (!Usable(s) || (areaMask & (1 << sArea[s])) == 0) continue;
                        float dy = sy[s] - p.Y;
                        float d2 = hd2 + dy * dy;
                        if (d2 + 1e-9f < bestD2 || (best < 0 && d2 <= bestD2))
                        {
                            bestD2 = d2;
                            best = s;
                            point = new Vector3(qx, sy[s], qz);
                        }
                    }
                }
            }
        }
        if (best >= 0) point.Y = SurfaceY(best, point.X, point.Z);
        return best;
    }

    /// <summary>Height of the ground at (x, z) inside span s, blended towards the joined neighbours.</summary>
    internal float SurfaceY(int s, float px, float pz)
    {
        int c = sCol[s];
        float fx = (px - CellCenterX(c % w)) / cs;
        float fz = (pz - CellCenterZ(c / w)) / cs;
        float y = sy[s];
        float result = y;
        int nx = sCon[s * 4 + (fx >= 0 ? 2 : 0)];
        if (nx >= 0) result += MathF.Min(MathF.Abs(fx), 0.5f) * (sy[nx] - y);
        int nz = sCon[s * 4 + (fz >= 0 ? 1 : 3)];
        if (nz >= 0) result += MathF.Min(MathF.Abs(fz), 0.5f) * (sy[nz] - y);
        return result;
    }

    /// <summary>
    /// Moves from <paramref name="from"/> (on span <paramref name="s"/>) towards <paramref name="to"/> across
    /// joined usable spans, sliding along edges it meets. Returns true when it was stopped short.
    /// </summary>
    internal bool Move(ref int s, Vector3 from, Vector3 to, int areaMask, out Vector3 reached)
    {
        float dx = to.X - from.X, dz = to.Z - from.Z;
        float len = MathF.Sqrt(dx * dx + dz * dz);
        int steps = Math.Max(1, (int)MathF.Ceiling(len / (cs * 0.45f)));
        float px = from.X, pz = from.Z;
        bool blocked = false;
        float sx = dx / steps, sz = dz / steps;
        for (int i = 0; i < steps; i++)
        {
            if (!StepTo(ref s, ref px, ref pz, px + sx, pz + sz, areaMask)) blocked = true;
        }
        reached = new Vector3(px, SurfaceY(s, px, pz), pz);
        return blocked;
    }

    /// <summary>Like <see cref="Move"/> but stops at the first edge instead of sliding (line of sight).</summary>
    internal bool Walk(ref int s, Vector3 from, Vector3 to, int areaMask, out Vector3 reached)
    {
        float dx = to.X - from.X, dz = to.Z - from.Z;
        float len = MathF.Sqrt(dx * dx + dz * dz);
        int steps = Math.Max(1, (int)MathF.Ceiling(len / (cs * 0.45f)));
        float px = from.X, pz = from.Z;
        for (int i = 0; i < steps; i++)
        {
            float tx = px + dx / steps, tz = pz + dz / steps;
            int ns = Neighbour(s, ColumnX(tx), ColumnZ(tz), areaMask);
            if (ns < 0)
            {
                reached = new Vector3(px, SurfaceY(s, px, pz), pz);
                return true;
            }
            s = ns;
            px = tx;
            pz = tz;
        }
        reached = new Vector3(px, SurfaceY(s, px, pz), pz);
        return false;
    }

    /// <summary>The span reached from s in column (x, z) (the same, a side or a diagonal neighbour), or -1.</summary>
    int Neighbour(int s, int x, int z, int areaMask)
    {
        int c = sCol[s];
        int cx = c % w, cz = c / w;
        int ddx = x - cx, ddz = z - cz;
        if (ddx == 0 && ddz == 0) return s;
        if (Math.Abs(ddx) > 1 || Math.Abs(ddz) > 1) return -1;
        if (ddz == 0) return Enter(s, ddx > 0 ? 2 : 0, areaMask);
        if (ddx == 0) return Enter(s, ddz > 0 ? 1 : 3, areaMask);
        int viaX = Enter(s, ddx > 0 ? 2 : 0, areaMask);
        if (viaX >= 0) viaX = Enter(viaX, ddz > 0 ? 1 : 3, areaMask);
        if (viaX >= 0) return viaX;
        int viaZ = Enter(s, ddz > 0 ? 1 : 3, areaMask);
        if (viaZ >= 0) viaZ = Enter(viaZ, ddx > 0 ? 2 : 0, areaMask);
        return viaZ;
    }

    /// <summary>The neighbour of s in a direction if the agent may walk onto it.</summary>
    int Enter(int s, int dir, int areaMask)
    {
        int n = sCon[s * 4 + dir];
        if (n < 0) return -1;
        // Leaving a span that was just carved away is allowed; entering one is not.
        if (!Usable(n) && Usable(s)) return -1;
        if ((areaMask & (1 << sArea[n])) == 0) return -1;
        return n;
    }

    bool StepTo(ref int s, ref float px, ref float pz, float tx, float tz, int areaMask)
    {
        int x = ColumnX(tx), z = ColumnZ(tz);
        int ns = Neighbour(s, x, z, areaMask);
        if (ns >= 0)
        {
            s = ns;
            px = tx;
            pz = tz;
            return true;
        }
        // Slide: keep whichever single-axis part of the step is allowed.
        int c = sCol[s];
        int cx = c % w, cz = c / w;
        float inset = cs * 0.001f;
        float bx = Math.Clamp(tx, ox + cx * cs + inset, ox + (cx + 1) * cs - inset);
        float bz = Math.Clamp(tz, oz + cz * cs + inset, oz + (cz + 1) * cs - inset);
        int sx = Neighbour(s, ColumnX(tx), cz, areaMask);
        if (sx >= 0 && sx != s)
        {
            s = sx;
            px = tx;
            pz = bz;
            return false;
        }
        int sz = Neighbour(s, cx, ColumnZ(tz), areaMask);
        if (sz >= 0 && sz != s)
        {
            s = sz;
            px = bx;
            pz = tz;
            return false;
        }
        px = bx;
        pz = bz;
        return false;
    }
}
