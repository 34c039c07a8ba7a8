using System.Numerics;

namespace Nest.Navigation;

/// <summary>An opening from one rectangle into a neighbour; left and right as seen when walking through it.</summary>
internal struct NavPortal
{
    public int to;
    /// <summary>The area of <see cref="to"/>, kept here so the search need not look the rectangle up.</summary>
    public int toArea;
    public Vector3 left, right;
    public Vector3 mid => (left + right) * 0.5f;
}

/// <summary>
/// A block of joined, usable spans of one area within one tile, or across the border of two (then
/// <see cref="otherTile"/> is the second): a node of the path search.
/// </summary>
internal sealed class NavRect
{
    public int tile, otherTile = -1, x0, z0, w, h, origin, area, stamp, comp;
    public float minY, maxY;
    public bool alive;
    public NavPortal[] portals = Array.Empty<NavPortal>();
    public int portalCount;
}

internal sealed partial class NavMeshData
{
    internal const int tileSize = 64;

    internal int tilesX, tilesZ;
    List<int>[] tileRects = Array.Empty<List<int>>();
    internal NavRect[] rects = Array.Empty<NavRect>();
    internal int rectCapacityUsed;
    readonly Stack<int> freeRects = new();
    int stampCounter;
    int[] rowA = new int[tileSize], rowB = new int[tileSize];
    int[] compStack = new int[64];
    NavPortal[] portalScratch = new NavPortal[64];

    /// <summary>Counts rebuilds of the rectangles; agents re-check their corridors when it changes.</summary>
    internal int version;

    internal int rectCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < rectCapacityUsed; i++)
                if (rects[i].alive) n++;
            return n;
        }
    }

    void InitTiles()
    {
        tilesX = (w + tileSize - 1) / tileSize;
        tilesZ = (h + tileSize - 1) / tileSize;
        tileRects = new List<int>[tilesX * tilesZ];
        for (int i = 0; i < tileRects.Length; i++) tileRects[i] = new List<int>();
        rects = new NavRect[Math.Max(64, tileRects.Length * 2)];
        Array.Fill(sRect, -1);
    }

    internal int TileOf(int col) => (col / w / tileSize) * tilesX + (col % w) / tileSize;

    void RebuildAllTiles()
    {
        for (int t = 0; t < tileRects.Length; t++) BuildTileRects(t);
        MergeAcrossBorders();
        for (int i = 0; i < rectCapacityUsed; i++)
            if (rects[i].alive) BuildPortals(i);
        BuildComponents();
        version++;
    }

    /// <summary>
    /// Rebuilds the rectangles of the given tiles and the openings of them and their neighbours. A rectangle
    /// merged across into a tile that is not rebuilt goes too, and the cells it leaves there are covered again.
    /// </summary>
    internal void RebuildTiles(List<int> dirty)
    {
        touched.Clear();
        for (int i = 0; i < dirty.Count; i++) ClearTile(dirty[i], dirty);
        for (int i = 0; i < dirty.Count; i++) BuildTileRects(dirty[i]);
        for (int i = 0; i < touched.Count; i++) BuildTileRects(touched[i]);
        for (int i = 0; i < dirty.Count + touched.Count; i++)
        {
            int t = i < dirty.Count ? dirty[i] : touched[i - dirty.Count];
            int tx = t % tilesX, tz = t / tilesX;
            PortalsOfTile(t);
            // Neighbouring tiles that are not rebuilt themselves still need the openings into this one refreshed.
            if (tx > 0 && !dirty.Contains(t - 1)) PortalsFacing(t - 1, t);
            if (tx < tilesX - 1 && !dirty.Contains(t + 1)) PortalsFacing(t + 1, t);
            if (tz > 0 && !dirty.Contains(t - tilesX)) PortalsFacing(t - tilesX, t);
            if (tz < tilesZ - 1 && !dirty.Contains(t + tilesX)) PortalsFacing(t + tilesX, t);
        }
        BuildComponents();
        version++;
    }

    // Tiles outside a rebuild that lost a merged rectangle to it.
    readonly List<int> touched = new();

    /// <summary>Rebuilds the openings of the rectangles of tile <paramref name="t"/> that touch tile <paramref name="of"/>.</summary>
    void PortalsFacing(int t, int of)
    {
        int xs = of % tilesX * tileSize, zs = of / tilesX * tileSize;
        int xe = Math.Min(w, xs + tileSize), ze = Math.Min(h, zs + tileSize);
        List<int> list = tileRects[t];
        for (int i = 0; i < list.Count; i++)
        {
            NavRect r = rects[list[i]];
            bool besideX = (r.x0 + r.w == xs || r.x0 == xe) && r.z0 < ze && r.z0 + r.h > zs;
            bool besideZ = (r.z0 + r.h == zs || r.z0 == ze) && r.x0 < xe && r.x0 + r.w > xs;
            if (besideX || besideZ) BuildPortals(list[i]);
        }
    }

    void PortalsOfTile(int t)
    {
        List<int> list = tileRects[t];
        for (int i = 0; i < list.Count; i++) BuildPortals(list[i]);
    }

    void ClearTile(int t, List<int> rebuilt)
    {
        List<int> list = tileRects[t];
        for (int i = 0; i < list.Count; i++)
        {
            int id = list[i];
            NavRect r = rects[id];
            if (!r.alive) continue; // merged, and already cleared from its other tile
            if (r.otherTile >= 0)
            {
                int other = r.tile == t ? r.otherTile : r.tile;
                tileRects[other].Remove(id);
                // Its cells beyond this tile are free again.
                ForEachSpan(r, -1);
                if (!rebuilt.Contains(other) && !touched.Contains(other)) touched.Add(other);
            }
            r.alive = false;
            r.otherTile = -1;
            freeRects.Push(id);
        }
        list.Clear();
        int tx = t % tilesX, tz = t / tilesX;
        int xs = tx * tileSize, zs = tz * tileSize;
        int xe = Math.Min(w, xs + tileSize), ze = Math.Min(h, zs + tileSize);
        for (int z = zs; z < ze; z++)
            for (int x = xs; x < xe; x++)
            {
                int c = z * w + x;
                for (int s = colStart[c]; s < colStart[c + 1]; s++) sRect[s] = -1;
            }
    }

    /// <summary>Sets the rectangle of every span a rectangle covers.</summary>
    void ForEachSpan(NavRect r, int id)
    {
        int rowStart = r.origin;
        for (int k = 0; k < r.h; k++)
        {
            int cell = rowStart;
            for (int i = 0; i < r.w; i++)
            {
                sRect[cell] = id;
                if (i + 1 < r.w) cell = sCon[cell * 4 + 2];
            }
            if (k + 1 < r.h) rowStart = sCon[rowStart * 4 + 1];
        }
    }

    /// <summary>
    /// Joins rectangles that meet edge to edge across a tile border (the same rows or the same columns, every
    /// cell joined to the one across), so open ground is not cut into tiles: fewer, larger regions for the search.
    /// Each rectangle joins at most once, so a rebuild of one tile reaches at most one tile more.
    /// </summary>
    void MergeAcrossBorders()
    {
        for (int dir = 2; dir >= 1; dir--) // +x borders first, then +z
            for (int id = 0; id < rectCapacityUsed; id++)
            {
                NavRect r = rects[id];
                if (!r.alive || r.otherTile >= 0) continue;
                bool alongX = dir == 2;
                int edge = alongX ? r.x0 + r.w : r.z0 + r.h;
                if (edge % tileSize != 0 || edge >= (alongX ? w : h)) continue;
                // The first span across the border, from the corner the two would share.
                int corner = alongX ? Follow(r.origin, 2, r.w - 1) : Follow(r.origin, 1, r.h - 1);
                int across = sCon[corner * 4 + dir];
                if (across < 0 || sRect[across] < 0) continue;
                int qid = sRect[across];
                NavRect q = rects[qid];
                if (q.otherTile >= 0 || q.area != r.area || q.origin != across) continue;
                if (alongX ? q.z0 != r.z0 || q.h != r.h : q.x0 != r.x0 || q.w != r.w) continue;
                // Every cell of the shared edge must step across into q.
                int along = alongX ? 1 : 2;
                int s = corner;
                bool joined = true;
                for (int k = 0; k < (alongX ? r.h : r.w); k++)
                {
                    int n = sCon[s * 4 + dir];
                    if (n < 0 || sRect[n] != qid) { joined = false; break; }
                    if (k + 1 < (alongX ? r.h : r.w)) s = sCon[s * 4 + along];
                }
                if (!joined) continue;
                tileRects[q.tile].Remove(qid);
                q.alive = false;
                freeRects.Push(qid);
                if (alongX) r.w += q.w;
                else r.h += q.h;
                r.minY = MathF.Min(r.minY, q.minY);
                r.maxY = MathF.Max(r.maxY, q.maxY);
                r.otherTile = q.tile;
                tileRects[q.tile].Add(id);
                ForEachSpan(r, id);
            }
    }

    int AllocRect()
    {
        int id;
        if (freeRects.Count > 0) id = freeRects.Pop();
        else
        {
            if (rectCapacityUsed == rects.Length) Array.Resize(ref rects, rects.Length * 2);
            id = rectCapacityUsed++;
            rects[id] = new NavRect();
        }
        NavRect r = rects[id];
        r.alive = true;
        r.otherTile = -1;
        r.stamp = ++stampCounter;
        r.portalCount = 0;
        return id;
    }

    /// <summary>Greedy cover of the tile's usable spans by rectangles: grow along +x, then add rows along +z.</summary>
    void BuildTileRects(int t)
    {
        int tx = t % tilesX, tz = t / tilesX;
        int xs = tx * tileSize, zs = tz * tileSize;
        int xe = Math.Min(w, xs + tileSize), ze = Math.Min(h, zs + tileSize);
        List<int> list = tileRects[t];
        for (int z = zs; z < ze; z++)
            for (int x = xs; x < xe; x++)
            {
                int c = z * w + x;
                for (int s = colStart[c]; s < colStart[c + 1]; s++)
                {
                    if (!Usable(s) || sRect[s] != -1) continue;
                    int id = AllocRect();
                    int area = sArea[s];
                    float minY = sy[s], maxY = sy[s];
                    int[] row = rowA, next = rowB;
                    row[0] = s;
                    sRect[s] = id;
                    int rw = 1;
                    int cur = s;
                    while (x + rw < xe)
                    {
                        int n = sCon[cur * 4 + 2];
                        if (n < 0 || !Usable(n) || sRect[n] != -1 || sArea[n] != area) break;
                        sRect[n] = id;
                        row[rw++] = n;
                        minY = MathF.Min(minY, sy[n]);
                        maxY = MathF.Max(maxY, sy[n]);
                        cur = n;
                    }
                    int rh = 1;
                    while (z + rh < ze)
                    {
                        bool ok = true;
                        for (int i = 0; i < rw; i++)
                        {
                            int n = sCon[row[i] * 4 + 1];
                            if (n < 0 || !Usable(n) || sRect[n] != -1 || sArea[n] != area ||
                                (i > 0 && sCon[next[i - 1] * 4 + 2] != n))
                            {
                                ok = false;
                                break;
                            }
                            next[i] = n;
                        }
                        if (!ok) break;
                        for (int i = 0; i < rw; i++)
                        {
                            sRect[next[i]] = id;
                            minY = MathF.Min(minY, sy[next[i]]);
                            maxY = MathF.Max(maxY, sy[next[i]]);
                        }
                        (row, next) = (next, row);
                        rh++;
                    }
                    NavRect r = rects[id];
                    r.tile = t;
                    r.x0 = x;
                    r.z0 = z;
                    r.w = rw;
                    r.h = rh;
                    r.origin = s;
                    r.area = area;
                    r.minY = minY;
                    r.maxY = maxY;
                    list.Add(id);
                }
            }
    }

    /// <summary>The span reached from s by <paramref name="count"/> steps in one direction.</summary>
    int Follow(int s, int dir, int count)
    {
        for (int i = 0; i < count; i++) s = sCon[s * 4 + dir];
        return s;
    }

    void BuildPortals(int id)
    {
        NavRect r = rects[id];
        int n = 0;
        n = EdgePortals(id, r.origin, 1, 0, r.h, n);
        n = EdgePortals(id, Follow(r.origin, 2, r.w - 1), 1, 2, r.h, n);
        n = EdgePortals(id, r.origin, 2, 3, r.w, n);
        n = EdgePortals(id, Follow(r.origin, 1, r.h - 1), 2, 1, r.w, n);
        if (r.portals.Length < n) r.portals = new NavPortal[n];
        Array.Copy(portalScratch, r.portals, n);
        r.portalCount = n;
    }

    /// <summary>Walks one side of a rectangle and adds an opening for every run of cells facing the same neighbour.</summary>
    int EdgePortals(int id, int start, int along, int outDir, int count, int n)
    {
        NavRect r = rects[id];
        int s = start;
        int runTo = -1, runStart = 0, runFirstSpan = -1, lastSpan = -1;
        for (int k = 0; k <= count; k++)
        {
            int to = -1;
            if (k < count)
            {
                int nb = sCon[s * 4 + outDir];
                to = nb >= 0 && Usable(nb) ? sRect[nb] : -1;
            }
            if (to != runTo)
            {
                if (runTo >= 0) n = AddPortal(r, runTo, outDir, runStart, k, runFirstSpan, lastSpan, n);
                runTo = to;
                runStart = k;
                runFirstSpan = s;
            }
            lastSpan = s;
            if (k < count - 1) s = sCon[s * 4 + along];
        }
        return n;
    }

    int AddPortal(NavRect r, int to, int outDir, int k0, int k1, int firstSpan, int lastSpan, int n)
    {
        float a, b, fixedCoord;
        Vector3 p0, p1; // p0 at the low end of the run, p1 at the high end
        if (outDir == 0 || outDir == 2)
        {
            fixedCoord = ox + (outDir == 0 ? r.x0 : r.x0 + r.w) * cs;
            a = oz + (r.z0 + k0) * cs;
            b = oz + (r.z0 + k1) * cs;
            float inset = MathF.Min(0.01f, (b - a) * 0.25f);
            p0 = new Vector3(fixedCoord, sy[firstSpan], a + inset);
            p1 = new Vector3(fixedCoord, sy[lastSpan], b - inset);
        }
        else
        {
            fixedCoord = oz + (outDir == 3 ? r.z0 : r.z0 + r.h) * cs;
            a = ox + (r.x0 + k0) * cs;
            b = ox + (r.x0 + k1) * cs;
            float inset = MathF.Min(0.01f, (b - a) * 0.25f);
            p0 = new Vector3(a + inset, sy[firstSpan], fixedCoord);
            p1 = new Vector3(b - inset, sy[lastSpan], fixedCoord);
        }
        if (n == portalScratch.Length) Array.Resize(ref portalScratch, n * 2);
        // Facing -x or +z the low end is on the left; facing +x or -z it is on the right.
        bool lowIsLeft = outDir == 0 || outDir == 1;
        portalScratch[n] = new NavPortal { to = to, toArea = rects[to].area, left = lowIsLeft ? p0 : p1, right = lowIsLeft ? p1 : p0 };
        return n + 1;
    }

    /// <summary>Labels rectangles by connected piece of mesh, so a search for an unreachable goal can be told apart.</summary>
    void BuildComponents()
    {
        for (int i = 0; i < rectCapacityUsed; i++) rects[i].comp = -1;
        int comp = 0;
        for (int i = 0; i < rectCapacityUsed; i++)
        {
            if (!rects[i].alive || rects[i].comp >= 0) continue;
            int sp = 0;
            compStack[sp++] = i;
            rects[i].comp = comp;
            while (sp > 0)
            {
                NavRect r = rects[compStack[--sp]];
                for (int p = 0; p < r.portalCount; p++)
                {
                    int to = r.portals[p].to;
                    if (rects[to].comp >= 0) continue;
                    rects[to].comp = comp;
                    if (sp == compStack.Length) Array.Resize(ref compStack, sp * 2);
                    compStack[sp++] = to;
                }
            }
            comp++;
        }
    }

    /// <summary>The point of rectangle <paramref name="id"/> nearest to p (height from the ground there).</summary>
    internal Vector3 ClosestPointInRect(int id, Vector3 p, out int span)
    {
        NavRect r = rects[id];
        float inset = cs * 0.01f;
        float x = Math.Clamp(p.X, ox + r.x0 * cs + inset, ox + (r.x0 + r.w) * cs - inset);
        float z = Math.Clamp(p.Z, oz + r.z0 * cs + inset, oz + (r.z0 + r.h) * cs - inset);
        int cx = Math.Clamp(ColumnX(x), r.x0, r.x0 + r.w - 1), cz = Math.Clamp(ColumnZ(z), r.z0, r.z0 + r.h - 1);
        span = Follow(Follow(r.origin, 2, cx - r.x0), 1, cz - r.z0);
        return new Vector3(x, SurfaceY(span, x, z), z);
    }

    /// <summary>A rough distance from a rectangle to p, for choosing the nearest reachable place.</summary>
    internal float DistanceToRect(int id, Vector3 p)
    {
        NavRect r = rects[id];
        float x = Math.Clamp(p.X, ox + r.x0 * cs, ox + (r.x0 + r.w) * cs);
        float z = Math.Clamp(p.Z, oz + r.z0 * cs, oz + (r.z0 + r.h) * cs);
        float y = Math.Clamp(p.Y, r.minY, r.maxY);
        return Vector3.Distance(new Vector3(x, y, z), p);
    }

    /// <summary>The widest opening from rectangle a into b, or -1.</summary>
    internal int PortalBetween(int a, int b)
    {
        NavRect r = rects[a];
        int best = -1;
        float bestLen = -1;
        for (int i = 0; i < r.portalCount; i++)
        {
            if (r.portals[i].to != b) continue;
            float len = Vector3.DistanceSquared(r.portals[i].left, r.portals[i].right);
            if (len > bestLen)
            {
                bestLen = len;
                best = i;
            }
        }
        return best;
    }
}
