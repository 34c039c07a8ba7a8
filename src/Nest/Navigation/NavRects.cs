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
    public int tile, otherTile = -1, x0, z0, w, h, origin, area, stamp;
    public float minY, maxY;
    public bool alive;
    /// <summary>Every row the same: a plain rectangle, which may join one across a tile border.</summary>
    public bool plain = true;
    public NavPortal[] portals = Array.Empty<NavPortal>();
    public int portalCount;

    /// <summary>Per row (z = z0 + k): its first column, its width, its first span and its last.</summary>
    public int[] rowX = Array.Empty<int>(), rowW = Array.Empty<int>(), rowSpan = Array.Empty<int>(), rowEnd = Array.Empty<int>();

    public void EnsureRows(int n)
    {
        if (rowX.Length >= n) return;
        int size = Math.Max(n, rowX.Length * 2);
        Array.Resize(ref rowX, size);
        Array.Resize(ref rowW, size);
        Array.Resize(ref rowSpan, size);
        Array.Resize(ref rowEnd, size);
    }

    /// <summary>Sets <see cref="x0"/> and <see cref="w"/> to the columns the <see cref="h"/> rows cover.</summary>
    public void SetBounds()
    {
        int lo = int.MaxValue, hi = int.MinValue;
        for (int k = 0; k < h; k++)
        {
            lo = Math.Min(lo, rowX[k]);
            hi = Math.Max(hi, rowX[k] + rowW[k]);
        }
        x0 = lo;
        w = hi - lo;
    }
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
    /// <summary>What building the regions of one tile works in; one per thread when tiles are built at once.</summary>
    sealed class TileScratch
    {
        public readonly int[] rowA = new int[tileSize], rowB = new int[tileSize];
        public readonly Side left = new(), right = new();
        // Regions made for a tile built on a thread of its own, numbered within the tile until they get their ids.
        public List<NavRect>? made;
    }

    readonly TileScratch scratch = new();
    int[] compStack = new int[64];

    /// <summary>The connected piece of mesh of each region, by id, so a search for an unreachable goal can be told apart.</summary>
    internal int[] rectComp = Array.Empty<int>();

    /// <summary>
    /// Where the openings of a rectangle start in <see cref="portalPool"/> and how many there are, and beside them
    /// what the path search keeps of the rectangle (see <see cref="NavPathfinder"/>): the search it was last seen
    /// by (twice its number, plus one once closed), the way walked to it, the rectangle it came from and where
    /// the way enters it. Thirty-two bytes, so expanding a region and looking at a neighbour each touch one
    /// cache line.
    /// </summary>
    internal struct PortalRange
    {
        public int start, count;
        public int seen;
        public float g;
        public int parent;
        public Vector3 entry;
    }

    /// <summary>
    /// Every rectangle's openings in one array, in the order the rectangles were built (near ones together),
    /// with <see cref="portalRanges"/> by rectangle id: the search reads a node's openings from one place
    /// instead of going through the rectangle object and its own array, which on large fields is where its
    /// time goes. A rebuilt rectangle's openings go to the end; the array is packed again when stale ones fill it.
    /// </summary>
    internal NavPortal[] portalPool = new NavPortal[256];
    internal PortalRange[] portalRanges = new PortalRange[64];
    int poolUsed, poolLive;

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

    void RebuildAllTiles(bool parallel)
    {
        if (parallel && tileRects.Length > 4) BuildAllTilesAtOnce();
        else
            for (int t = 0; t < tileRects.Length; t++) BuildTileRects(t);
        MergeAcrossBorders();
        // Each region's openings are found on the thread pool (they only read the finished regions), then
        // pooled in id order, as one thread would. Room for every opening at once (a rectangle has a handful),
        // so the first fill is not copied over and over.
        if (parallel && rectCapacityUsed > 256)
            Parallel.For(0, (rectCapacityUsed + 127) / 128, b =>
            {
                for (int i = b * 128, end = Math.Min(rectCapacityUsed, i + 128); i < end; i++)
                    if (rects[i].alive) FindPortals(rects[i]);
            });
        else
            for (int i = 0; i < rectCapacityUsed; i++)
                if (rects[i].alive) FindPortals(rects[i]);
        portalPool = new NavPortal[Math.Max(256, rectCapacityUsed * 8)];
        for (int i = 0; i < rectCapacityUsed; i++)
            if (rects[i].alive) PoolPortals(i, rects[i]);
        BuildComponents();
        version++;
    }

    /// <summary>
    /// Builds every tile's regions on the thread pool, then numbers them tile by tile in the order one thread
    /// would have made them, so the mesh is the same either way.
    /// </summary>
    void BuildAllTilesAtOnce()
    {
        int tiles = tileRects.Length;
        var made = new List<NavRect>[tiles];
        Parallel.For(0, tiles, () => new TileScratch(), (t, _, sc) =>
        {
            sc.made = made[t] = new List<NavRect>();
            BuildTileRects(t, sc);
            return sc;
        }, _ => { });
        var first = new int[tiles];
        int id = 0;
        for (int t = 0; t < tiles; t++)
        {
            first[t] = id;
            List<NavRect> list = made[t];
            if (rects.Length < id + list.Count) Array.Resize(ref rects, Math.Max(rects.Length * 2, id + list.Count));
            for (int i = 0; i < list.Count; i++, id++)
            {
                NavRect r = list[i];
                r.alive = true;
                r.otherTile = -1;
                r.stamp = ++stampCounter;
                rects[id] = r;
                tileRects[t].Add(id);
            }
        }
        rectCapacityUsed = id;
        // The spans still carry their region's number within the tile.
        Parallel.For(0, tiles, t =>
        {
            int tx = t % tilesX, tz = t / tilesX;
            int xs = tx * tileSize, zs = tz * tileSize;
            int xe = Math.Min(w, xs + tileSize), ze = Math.Min(h, zs + tileSize);
            int add = first[t];
            for (int z = zs; z < ze; z++)
                for (int c = z * w + xs; c < z * w + xe; c++)
                    for (int s = colStart[c]; s < colStart[c + 1]; s++)
                        if (sRect[s] >= 0) sRect[s] += add;
        });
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
            DropPortals(id);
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
        for (int k = 0; k < r.h; k++)
        {
            int cell = r.rowSpan[k];
            for (int i = 0; i < r.rowW[k]; i++)
            {
                sRect[cell] = id;
                if (i + 1 < r.rowW[k]) cell = sCon[cell * 4 + 2];
            }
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
                if (!r.alive || r.otherTile >= 0 || !r.plain) continue;
                bool alongX = dir == 2;
                int edge = alongX ? r.x0 + r.w : r.z0 + r.h;
                if (edge % tileSize != 0 || edge >= (alongX ? w : h)) continue;
                // The first span across the border, from the corner the two would share.
                int corner = alongX ? Follow(r.origin, 2, r.w - 1) : Follow(r.origin, 1, r.h - 1);
                int across = sCon[corner * 4 + dir];
                if (across < 0 || sRect[across] < 0) continue;
                int qid = sRect[across];
                NavRect q = rects[qid];
                if (q.otherTile >= 0 || !q.plain || q.area != r.area || q.origin != across) continue;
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
                DropPortals(qid);
                freeRects.Push(qid);
                if (alongX)
                {
                    r.w += q.w;
                    for (int k = 0; k < r.h; k++)
                    {
                        r.rowW[k] = r.w;
                        r.rowEnd[k] = q.rowEnd[k];
                    }
                }
                else
                {
                    r.EnsureRows(r.h + q.h);
                    Array.Copy(q.rowX, 0, r.rowX, r.h, q.h);
                    Array.Copy(q.rowW, 0, r.rowW, r.h, q.h);
                    Array.Copy(q.rowSpan, 0, r.rowSpan, r.h, q.h);
                    Array.Copy(q.rowEnd, 0, r.rowEnd, r.h, q.h);
                    r.h += q.h;
                }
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

    /// <summary>
    /// Greedy cover of the tile's usable spans by regions: a row grown along +x, then further rows along +z, each
    /// a run of cells joined to the row below where they overlap it. A row may be wider, narrower or shifted, so
    /// ground beside a slanted edge makes one region instead of a rectangle per step of the staircase, as long
    /// as the region stays convex (to within a cell): the funnel then draws straight lines across it.
    /// </summary>
    void BuildTileRects(int t) => BuildTileRects(t, scratch);

    void BuildTileRects(int t, TileScratch sc)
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
                    int id;
                    NavRect r;
                    if (sc.made != null)
                    {
                        id = sc.made.Count;
                        r = new NavRect();
                        sc.made.Add(r);
                    }
                    else
                    {
                        id = AllocRect();
                        r = rects[id];
                    }
                    int area = sArea[s];
                    float minY = sy[s], maxY = sy[s];
                    int[] row = sc.rowA, next = sc.rowB;
                    row[0] = s;
                    sRect[s] = id;
                    int rw = 1;
                    int cur = s;
                    while (x + rw < xe)
                    {
                        int n = sCon[cur * 4 + 2];
                        if (!Free(n, area)) break;
                        sRect[n] = id;
                        row[rw++] = n;
                        minY = MathF.Min(minY, sy[n]);
                        maxY = MathF.Max(maxY, sy[n]);
                        cur = n;
                    }
                    r.EnsureRows(ze - z);
                    r.rowX[0] = x;
                    r.rowW[0] = rw;
                    r.rowSpan[0] = s;
                    r.rowEnd[0] = cur;
                    sc.left.Start(x);
                    sc.right.Start(-(x + rw));
                    int rh = 1, ra = x;
                    bool plain = true;
                    while (z + rh < ze && (plain || rh < maxUnevenRows))
                    {
                        // The first cell of the row below with a free cell joined above it starts the new row.
                        int i0 = 0;
                        while (i0 < rw && !Free(sCon[row[i0] * 4 + 1], area)) i0++;
                        if (i0 == rw) break;
                        int first = sCon[row[i0] * 4 + 1];
                        int na = ra + i0, nb = na + 1;
                        // Wider to the left only past the row below (inside it, those cells were not joined).
                        int left = first;
                        if (i0 == 0)
                            while (na > xs)
                            {
                                int l = sCon[left * 4 + 0];
                                if (!Free(l, area)) break;
                                left = l;
                                na--;
                            }
                        int right = first;
                        while (nb < xe)
                        {
                            int q = sCon[right * 4 + 2];
                            if (!Free(q, area)) break;
                            // Over the row below each cell must be joined to the one under it.
                            if (nb < ra + rw && sCon[row[nb - ra] * 4 + 1] != q) break;
                            right = q;
                            nb++;
                        }
                        // Once the rows differ, any further row may bend the region out of shape.
                        if (!AddRow(sc, r, rh, na, nb, !plain || na != ra || nb != ra + rw))
                        {
                            // No wider than the row below, then: the cells beside start regions of their own.
                            int ta = Math.Max(na, ra), tb = Math.Min(nb, ra + rw);
                            if (ta == na && tb == nb) break;
                            if (!AddRow(sc, r, rh, ta, tb, !plain || ta != ra || tb != ra + rw)) break;
                            left = Follow(left, 2, ta - na);
                            na = ta;
                            nb = tb;
                        }
                        if (na != ra || nb != ra + rw) plain = false;
                        int nw = nb - na;
                        for (int i = 0, q = left; i < nw; i++)
                        {
                            next[i] = q;
                            sRect[q] = id;
                            minY = MathF.Min(minY, sy[q]);
                            maxY = MathF.Max(maxY, sy[q]);
                            if (i + 1 < nw) q = sCon[q * 4 + 2];
                        }
                        r.rowX[rh] = na;
                        r.rowW[rh] = nw;
                        r.rowSpan[rh] = left;
                        r.rowEnd[rh] = next[nw - 1];
                        (row, next) = (next, row);
                        ra = na;
                        rw = nw;
                        rh++;
                    }
                    r.tile = t;
                    r.z0 = z;
                    r.h = rh;
                    r.SetBounds();
                    r.plain = plain;
                    r.origin = s;
                    r.area = area;
                    r.minY = minY;
                    r.maxY = maxY;
                    if (sc.made == null) list.Add(id);
                }
            }
    }

    /// <summary>A span that may join a region of the given area now being built.</summary>
    bool Free(int s, int area) => s >= 0 && Usable(s) && sRect[s] == -1 && sArea[s] == area;

    /// <summary>Largest shift of a region's side from one row to the next, in cells (a slope of about 18 degrees).</summary>
    const int maxRowShift = 3;

    /// <summary>Rows at most in a region whose rows differ, which keeps the look at its shape short.</summary>
    const int maxUnevenRows = 32;

    /// <summary>
    /// How far (squared, in cells) a corner of a region's side may lie inside the hull of its rows. The steps of
    /// an edge two cells along and one across come to 0.89 of a cell: taking them, ground beside an edge at
    /// such a slant makes one region instead of a strip per step (a fifth fewer regions on a field of turned
    /// boxes), while steeper staircases (0.95) still split.
    /// </summary>
    const float convexSlack2 = 0.9f * 0.9f;

    /// <summary>
    /// The corners of one side of the region being built (the right side mirrored, so both keep their outer side
    /// at the smallest x) and the convex hull of them, kept as rows are added: the hull only changes at its end.
    /// </summary>
    sealed class Side
    {
        public float[] cz = new float[2 * tileSize + 4], cx = new float[2 * tileSize + 4];
        public float[] hz = new float[2 * tileSize + 4], hx = new float[2 * tileSize + 4];
        float[] savedZ = new float[2 * tileSize + 4], savedX = new float[2 * tileSize + 4];
        public int m, hn;
        int savedM, savedHn;

        public void Start(float x)
        {
            m = hn = 0;
            Add(0, x);
            Add(1, x);
        }

        /// <summary>Adds row k's edge at x; false (and the side as before) when a corner then lies a cell or more inside the hull.</summary>
        public bool AddRow(int k, float x, bool check)
        {
            savedM = m;
            savedHn = hn;
            Array.Copy(hz, savedZ, hn);
            Array.Copy(hx, savedX, hn);
            int first = Math.Max(0, Math.Min(Add(k, x), Add(k + 1, x)) - 1);
            if (!check || Within(first)) return true;
            m = savedM;
            hn = savedHn;
            Array.Copy(savedZ, hz, hn);
            Array.Copy(savedX, hx, hn);
            return false;
        }

        /// <summary>Takes back the last row added.</summary>
        public void Undo()
        {
            m = savedM;
            hn = savedHn;
            Array.Copy(savedZ, hz, hn);
            Array.Copy(savedX, hx, hn);
        }

        /// <summary>Appends a corner; returns where the hull changed from.</summary>
        int Add(float z, float x)
        {
            cz[m] = z;
            cx[m] = x;
            m++;
            while (hn >= 2 && (hz[hn - 1] - hz[hn - 2]) * (x - hx[hn - 2]) - (hx[hn - 1] - hx[hn - 2]) * (z - hz[hn - 2]) <= 0f) hn--;
            hz[hn] = z;
            hx[hn] = x;
            hn++;
            return hn - 1;
        }

        /// <summary>Every corner at or past hull vertex <paramref name="first"/> lies within the slack of the hull.</summary>
        bool Within(int first)
        {
            float from = hz[first];
            for (int i = m - 1; i >= 0 && cz[i] >= from; i--)
            {
                float pz = cz[i], px = cx[i];
                float best = float.MaxValue;
                for (int j = first; j + 1 < hn && best >= convexSlack2; j++)
                {
                    float ez = hz[j + 1] - hz[j], ex = hx[j + 1] - hx[j];
                    float len2 = ez * ez + ex * ex;
                    float t = len2 > 0 ? Math.Clamp(((pz - hz[j]) * ez + (px - hx[j]) * ex) / len2, 0f, 1f) : 0f;
                    float dz = pz - (hz[j] + t * ez), dx = px - (hx[j] + t * ex);
                    best = MathF.Min(best, dz * dz + dx * dx);
                }
                if (best >= convexSlack2) return false;
            }
            return true;
        }
    }


    /// <summary>
    /// Adds row <paramref name="n"/> [a, b) to the sides of the region being built, if the region stays convex to
    /// within a cell: every corner of either side lies less than a cell from the convex hull of the rows, so a
    /// straight line between two points of the region cuts no corner by a whole cell. Rows equal to the one below
    /// in a region that is still a rectangle are taken without a look.
    /// </summary>
    static bool AddRow(TileScratch sc, NavRect r, int n, int a, int b, bool check)
    {
        if (check)
        {
            int prevA = r.rowX[n - 1], prevB = prevA + r.rowW[n - 1];
            if (Math.Abs(a - prevA) > maxRowShift || Math.Abs(b - prevB) > maxRowShift) return false;
        }
        if (!sc.left.AddRow(n, a, check)) return false;
        if (sc.right.AddRow(n, -b, check)) return true;
        sc.left.Undo();
        return false;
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
        FindPortals(r);
        PoolPortals(id, r);
    }

    /// <summary>Finds the openings of a region into its <see cref="NavRect.portals"/>.</summary>
    void FindPortals(NavRect r)
    {
        int n = 0;
        n = SidePortals(r, 0, n);
        n = SidePortals(r, 2, n);
        // Across -z and +z: the cells of each row that the row before (or after) does not cover.
        if (r.plain)
        {
            n = CapPortals(r, 0, 3, r.rowX[0], r.rowX[0] + r.rowW[0], n);
            n = CapPortals(r, r.h - 1, 1, r.rowX[0], r.rowX[0] + r.rowW[0], n);
        }
        else
        {
            for (int k = 0; k < r.h; k++) n = CapsOfRow(r, k, 3, k - 1, n);
            for (int k = 0; k < r.h; k++) n = CapsOfRow(r, k, 1, k + 1, n);
        }
        r.portalCount = n;
    }

    /// <summary>
    /// The openings of the -x (dir 0) or +x (dir 2) side, row by row: one goes on while the rows' ends line up and
    /// face the same region.
    /// </summary>
    int SidePortals(NavRect r, int dir, int n)
    {
        int runTo = -1, runLine = 0, runStart = 0, firstSpan = -1, lastSpan = -1;
        for (int k = 0; k <= r.h; k++)
        {
            int to = -1, line = 0, s = -1;
            if (k < r.h)
            {
                s = dir == 0 ? r.rowSpan[k] : r.rowEnd[k];
                line = dir == 0 ? r.rowX[k] : r.rowX[k] + r.rowW[k];
                int nb = sCon[s * 4 + dir];
                to = nb >= 0 && Usable(nb) ? sRect[nb] : -1;
            }
            if (to != runTo || line != runLine)
            {
                if (runTo >= 0) n = AddPortal(r, runTo, dir, runLine, r.z0 + runStart, r.z0 + k, firstSpan, lastSpan, n);
                runTo = to;
                runLine = line;
                runStart = k;
                firstSpan = s;
            }
            lastSpan = s;
        }
        return n;
    }

    /// <summary>The openings of row k across dir (3: -z, 1: +z) outside the columns row <paramref name="other"/> covers.</summary>
    int CapsOfRow(NavRect r, int k, int dir, int other, int n)
    {
        int a = r.rowX[k], b = a + r.rowW[k];
        if (other < 0 || other >= r.h) return CapPortals(r, k, dir, a, b, n);
        int oa = r.rowX[other], ob = oa + r.rowW[other];
        if (oa > a) n = CapPortals(r, k, dir, a, Math.Min(b, oa), n);
        if (ob < b) n = CapPortals(r, k, dir, Math.Max(a, ob), b, n);
        return n;
    }

    /// <summary>The openings across dir (3: -z, 1: +z) of the cells of row k in columns [from, to).</summary>
    int CapPortals(NavRect r, int k, int dir, int from, int to, int n)
    {
        if (from >= to) return n;
        int s = Follow(r.rowSpan[k], 2, from - r.rowX[k]);
        int line = r.z0 + k + (dir == 1 ? 1 : 0);
        int runTo = -1, runStart = from, firstSpan = -1, lastSpan = -1;
        for (int x = from; x <= to; x++)
        {
            int nbRect = -1;
            if (x < to)
            {
                int nb = sCon[s * 4 + dir];
                nbRect = nb >= 0 && Usable(nb) ? sRect[nb] : -1;
            }
            if (nbRect != runTo)
            {
                if (runTo >= 0) n = AddPortal(r, runTo, dir, line, runStart, x, firstSpan, lastSpan, n);
                runTo = nbRect;
                runStart = x;
                firstSpan = s;
            }
            lastSpan = s;
            if (x + 1 < to) s = sCon[s * 4 + 2];
        }
        return n;
    }

    void PoolPortals(int id, NavRect r)
    {
        int n = r.portalCount;
        if (portalRanges.Length < rects.Length) Array.Resize(ref portalRanges, rects.Length);
        DropPortals(id);
        if (poolUsed + n > portalPool.Length)
            PackPool(poolLive + n <= portalPool.Length / 2 ? portalPool.Length : Math.Max(portalPool.Length * 2, poolLive + n));
        Array.Copy(r.portals, 0, portalPool, poolUsed, n);
        portalRanges[id].start = poolUsed;
        portalRanges[id].count = n;
        poolUsed += n;
        poolLive += n;
    }

    void DropPortals(int id)
    {
        if (id >= portalRanges.Length) return;
        poolLive -= portalRanges[id].count;
        portalRanges[id].start = portalRanges[id].count = 0;
    }

    /// <summary>Copies the openings of the rectangles, by id, into a fresh pool of the given size.</summary>
    void PackPool(int size)
    {
        var pool = new NavPortal[size];
        int used = 0;
        for (int i = 0; i < rectCapacityUsed; i++)
        {
            PortalRange pr = portalRanges[i];
            if (pr.count == 0) continue;
            Array.Copy(portalPool, pr.start, pool, used, pr.count);
            portalRanges[i].start = used;
            used += pr.count;
        }
        portalPool = pool;
        poolUsed = used;
        poolLive = used;
    }

    /// <summary>
    /// An opening across dir on grid line <paramref name="line"/> (x for dir 0 and 2, z for 1 and 3), over cells
    /// [c0, c1) along it.
    /// </summary>
    int AddPortal(NavRect r, int to, int outDir, int line, int c0, int c1, int firstSpan, int lastSpan, int n)
    {
        float a, b, fixedCoord;
        Vector3 p0, p1; // p0 at the low end of the run, p1 at the high end
        if (outDir == 0 || outDir == 2)
        {
            fixedCoord = ox + line * cs;
            a = oz + c0 * cs;
            b = oz + c1 * cs;
            float inset = MathF.Min(0.01f, (b - a) * 0.25f);
            p0 = new Vector3(fixedCoord, sy[firstSpan], a + inset);
            p1 = new Vector3(fixedCoord, sy[lastSpan], b - inset);
        }
        else
        {
            fixedCoord = oz + line * cs;
            a = ox + c0 * cs;
            b = ox + c1 * cs;
            float inset = MathF.Min(0.01f, (b - a) * 0.25f);
            p0 = new Vector3(a + inset, sy[firstSpan], fixedCoord);
            p1 = new Vector3(b - inset, sy[lastSpan], fixedCoord);
        }
        if (n == r.portals.Length) Array.Resize(ref r.portals, Math.Max(4, n * 2));
        // Facing -x or +z the low end is on the left; facing +x or -z it is on the right.
        bool lowIsLeft = outDir == 0 || outDir == 1;
        r.portals[n] = new NavPortal { to = to, toArea = rects[to].area, left = lowIsLeft ? p0 : p1, right = lowIsLeft ? p1 : p0 };
        return n + 1;
    }

    /// <summary>Labels rectangles by connected piece of mesh, so a search for an unreachable goal can be told apart.</summary>
    void BuildComponents()
    {
        if (rectComp.Length < rectCapacityUsed) rectComp = new int[rects.Length];
        int[] compOf = rectComp;
        Array.Fill(compOf, -1, 0, rectCapacityUsed);
        if (portalRanges.Length < rects.Length) Array.Resize(ref portalRanges, rects.Length);
        NavPortal[] pool = portalPool;
        PortalRange[] ranges = portalRanges;
        int comp = 0;
        for (int i = 0; i < rectCapacityUsed; i++)
        {
            // Dead regions have no openings: each makes a piece of its own that nothing looks at.
            if (compOf[i] >= 0) continue;
            int sp = 0;
            compStack[sp++] = i;
            compOf[i] = comp;
            while (sp > 0)
            {
                PortalRange range = ranges[compStack[--sp]];
                for (int p = range.start; p < range.start + range.count; p++)
                {
                    int to = pool[p].to;
                    if (compOf[to] >= 0) continue;
                    compOf[to] = comp;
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
        if (!r.plain)
        {
            // The nearest of the rows.
            int best = 0;
            float bx = p.X, bz = p.Z, bestD = float.MaxValue;
            for (int k = 0; k < r.h; k++)
            {
                float rx = Math.Clamp(p.X, ox + r.rowX[k] * cs + inset, ox + (r.rowX[k] + r.rowW[k]) * cs - inset);
                float rz = Math.Clamp(p.Z, oz + (r.z0 + k) * cs + inset, oz + (r.z0 + k + 1) * cs - inset);
                float dd = (rx - p.X) * (rx - p.X) + (rz - p.Z) * (rz - p.Z);
                if (dd < bestD)
                {
                    bestD = dd;
                    best = k;
                    bx = rx;
                    bz = rz;
                }
            }
            int col = Math.Clamp(ColumnX(bx), r.rowX[best], r.rowX[best] + r.rowW[best] - 1);
            span = Follow(r.rowSpan[best], 2, col - r.rowX[best]);
            return new Vector3(bx, SurfaceY(span, bx, bz), bz);
        }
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
        if (!r.plain)
        {
            // The row that p lies beside, not the whole bounding box.
            int k = Math.Clamp(ColumnZ(z) - r.z0, 0, r.h - 1);
            x = Math.Clamp(p.X, ox + r.rowX[k] * cs, ox + (r.rowX[k] + r.rowW[k]) * cs);
        }
        float y = Math.Clamp(p.Y, r.minY, r.maxY);
        return Vector3.Distance(new Vector3(x, y, z), p);
    }

    /// <summary>
    /// The widest opening from rectangle a into b as an index into <see cref="portalPool"/>, or -1: the same
    /// opening as <see cref="PortalBetween"/>, read from where the search reads them.
    /// </summary>
    internal int PooledPortalBetween(int a, int b)
    {
        PortalRange range = portalRanges[a];
        NavPortal[] pool = portalPool;
        int best = -1;
        float bestLen = -1;
        for (int i = range.start, end = range.start + range.count; i < end; i++)
        {
            ref NavPortal p = ref pool[i];
            if (p.to != b) continue;
            float len = Vector3.DistanceSquared(p.left, p.right);
            if (len > bestLen)
            {
                bestLen = len;
                best = i;
            }
        }
        return best;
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
