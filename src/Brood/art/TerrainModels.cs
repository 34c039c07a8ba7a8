using System.Numerics;
using Nest.Core;
using Nest.Rendering;
using static Brood.Art.ModelKit;

namespace Brood.Art;

/// <summary>Ground tiles (1 x 1 m, origin at the top centre) and props. All static: the renderer may batch them.</summary>
static class TerrainModels
{
    public static readonly Color Grass = new(0.46f, 0.8f, 0.3f);
    public static readonly Color Dirt = new(0.64f, 0.43f, 0.26f);
    static readonly Color Leaf = new(0.34f, 0.7f, 0.3f);
    static readonly Color Pine = new(0.2f, 0.55f, 0.35f);
    static readonly Color Bark = new(0.5f, 0.32f, 0.18f);
    static readonly Color Rock = new(0.64f, 0.64f, 0.68f);

    static Material Toy => Resources.Load<Material>(Models.ToyMaterial)!;

    public static void Register()
    {
        Models.Add(Models.tiles, "Models/Tiles/Grass050", () => Tile("Grass050", TileBuilder(0.5f, Grass, Dirt), 0.5f));
        Models.Add(Models.tiles, "Models/Tiles/Grass100", () => Tile("Grass100", TileBuilder(1f, Grass, Dirt), 1f));
        Models.Add(Models.tiles, "Models/Tiles/Grass200", () => Tile("Grass200", TileBuilder(2f, Grass, Dirt), 2f));
        Models.Add(Models.tiles, "Models/Tiles/Dirt100", () => Tile("Dirt100", Pebbles(TileBuilder(1f, new Color(0.86f, 0.68f, 0.44f), Dirt), 11), 1f));
        Models.Add(Models.tiles, "Models/Tiles/Ramp050", () => Tile("Ramp050", Ramp(0.5f)));
        Models.Add(Models.tiles, "Models/Tiles/Stone100", () => Tile("Stone100", StoneTop(TileBuilder(1f, new Color(0.78f, 0.78f, 0.8f), Rock.Shade(-0.15f))), 1f));

        Models.Add(Models.props, "Models/Props/Fence", Fence);
        Models.Add(Models.props, "Models/Props/FencePost", FencePost);
        Models.Add(Models.props, "Models/Props/Tree", Tree);
        Models.Add(Models.props, "Models/Props/PineTree", PineTree);
        Models.Add(Models.props, "Models/Props/Rock", () => Prop("Rock", new MeshBuilder().Lump(new Vector3(0, 0.12f, 0), new Vector3(0.32f, 0.22f, 0.27f), Rock, 5)));
        Models.Add(Models.props, "Models/Props/Boulder", Boulder);
        Models.Add(Models.props, "Models/Props/Flowers", Flowers);
        Models.Add(Models.props, "Models/Props/Bush", Bush);
        Models.Add(Models.props, "Models/Props/Mushroom", Mushroom);
        Models.Add(Models.props, "Models/Props/GrassTuft", GrassTuft);
        Models.Add(Models.props, "Models/Props/HayBale", HayBale);
        Models.Add(Models.props, "Models/Props/Signpost", Signpost);
    }

    /// <summary>A tile standing alone; a ground block's (<paramref name="height"/> given) without its hidden faces.</summary>
    static GameObject Tile(string name, MeshBuilder b, float height = 0f)
    {
        GameObject root = Empty(name, null, Vector3.Zero);
        Mesh mesh = b.Build(name);
        Draw(root, height > 0f ? WithoutHidden(mesh, height, 0, 0, 0) : mesh, Toy, castShadows: false, isStatic: true);
        return root;
    }

    static GameObject Prop(string name, MeshBuilder b)
    {
        GameObject root = Empty(name, null, Vector3.Zero);
        // Props are opaque: what one round part hides inside another (a tree's overlapping crowns) is left out.
        Draw(root, b.DropBuried().Build(name), Toy, castShadows: true, isStatic: true);
        return root;
    }

    /// <summary>
    /// A ground block: a grass (or other) top slab that overhangs its earth sides a little. The sides in
    /// <paramref name="covered"/> (<see cref="SidePlusZ"/> and the rest) meet a block at least as high, under whose
    /// slab their edge tuft would hang unseen: those sides get none, which spares the rasterizer most of a level's
    /// ground triangles.
    /// </summary>
    public static MeshBuilder TileBuilder(float height, Color top, Color sides, int covered = 0)
    {
        const float topThickness = 0.1f;
        float earth = MathF.Max(0.05f, height - topThickness);
        var b = new MeshBuilder()
            .Box(new Vector3(0, -topThickness * 0.5f, 0), new Vector3(1f, topThickness, 1f), top)
            .Box(new Vector3(0, -topThickness - earth * 0.5f, 0), new Vector3(0.96f, earth, 0.96f), sides);
        if (height >= 0.9f)
            b.Box(new Vector3(0, -height + 0.1f, 0), new Vector3(0.965f, 0.2f, 0.965f), sides.Shade(-0.15f));
        // Tufts hanging over the edges soften the block's outline.
        // One tuft a side is enough to break the edge, and keeps a level of hundreds of tiles cheap to draw.
        // In side order: +Z, +X, -Z, -X.
        ReadOnlySpan<Vector2> lips = [new(0.25f, 0.5f), new(0.5f, -0.15f), new(-0.3f, -0.5f), new(-0.5f, 0.2f)];
        for (int i = 0; i < lips.Length; i++)
        {
            if ((covered & (1 << i)) != 0) continue;
            Vector2 l = lips[i];
            b.Bead(new Vector3(l.X, -topThickness, l.Y), new Vector3(0.1f, 0.05f, 0.1f), top.Shade(-0.06f), null, 5, 3);
        }
        return b;
    }

    /// <summary>
    /// A level's ground block (<see cref="TileBuilder"/>) without the faces no camera above the ground can see (see
    /// <see cref="GroundSides"/>): the earth's top under the slab, every face looking down from the foot, the slab's
    /// sides against a neighbour's slab at the same height, and the earth's and foot band's sides in a shut gap;
    /// with a stop across each shut gap's end that meets a gap still open.
    /// </summary>
    public static Mesh GroundTile(string name, float height, Color top, Color sides, GroundSides around)
    {
        Mesh mesh = WithoutHidden(TileBuilder(height, top, sides, around.covered).Build(name), height, around.covered, around.level, around.shut);
        if (around.stops == 0) return mesh;
        var b = new MeshBuilder().AddMesh(mesh, Color.white);
        for (int i = 0; i < 4; i++)
        {
            (int dx, int dz, int ax, int az) = Steps[i];
            var side = new Vector3(dx, 0, dz);
            var along = new Vector3(ax, 0, az);
            float rise = around.Rise(i);
            for (int end = 0; end < 2; end++)
            {
                int bit = 1 << (i * 2 + end);
                if ((around.stops & bit) == 0) continue;
                Vector3 outward = end == 0 ? along : -along;
                // A shut gap's stop faces out of it, an open gap's back into it; beside a higher neighbour it
                // reaches up to that one's slab.
                Vector3 facing = (around.backs & bit) != 0 ? -outward : outward;
                Stop(b, side, outward, facing, 0.48f, 0.52f, -height, -0.1f, sides);
                if (rise > 0f) Stop(b, side, outward, facing, 0.5f, 0.52f, -0.1f, rise - 0.1f, sides);
            }
        }
        return b.Build(name);
    }

    /// <summary>A quad across a gap at its end towards <paramref name="outward"/>, where the earth sides end:
    /// <paramref name="from"/> to <paramref name="to"/> out along <paramref name="side"/>, facing <paramref name="facing"/>.</summary>
    static void Stop(MeshBuilder b, Vector3 side, Vector3 outward, Vector3 facing, float from, float to, float low, float high, Color color)
    {
        Vector3 at = outward * 0.48f;
        Vector3 p0 = at + side * from + new Vector3(0, low, 0), p1 = at + side * to + new Vector3(0, low, 0);
        Vector3 p2 = at + side * to + new Vector3(0, high, 0), p3 = at + side * from + new Vector3(0, high, 0);
        if (Vector3.Dot(Vector3.Cross(p1 - p0, p2 - p0), facing) < 0f) (p1, p3) = (p3, p1);
        var quad = new Mesh("Stop")
        {
            vertices = [p0, p1, p2, p3],
            normals = [facing, facing, facing, facing],
            colors = [color, color, color, color],
            uv = new Vector2[4],
            triangles = [0, 1, 2, 0, 2, 3],
        };
        b.AddMesh(quad, Color.white);
    }

    /// <summary>A mesh of <see cref="TileBuilder"/>'s (and what is added on its top) without its hidden faces.</summary>
    static Mesh WithoutHidden(Mesh mesh, float height, int covered, int level, int shut)
    {
        string name = mesh.name;
        Vector3[] v = mesh.vertices;
        int[] t = mesh.triangles;
        var kept = new List<int>(t.Length);
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            Vector3 a = v[t[i]], b = v[t[i + 1]], c = v[t[i + 2]];
            Vector3 n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            Vector3 centre = (a + b + c) / 3f;
            if (!HiddenFace(n, centre, height, covered, level, shut)) kept.AddRange([t[i], t[i + 1], t[i + 2]]);
        }
        if (kept.Count == t.Length) return mesh;
        // Only the vertices still used, in their first order.
        var map = new int[v.Length];
        Array.Fill(map, -1);
        var used = new List<int>(v.Length);
        for (int i = 0; i < kept.Count; i++)
        {
            int old = kept[i];
            if (map[old] < 0)
            {
                map[old] = used.Count;
                used.Add(old);
            }
            kept[i] = map[old];
        }
        var result = new Mesh(name)
        {
            vertices = [.. used.Select(i => mesh.vertices[i])],
            normals = [.. used.Select(i => mesh.normals[i])],
            colors = [.. used.Select(i => mesh.colors[i])],
            uv = [.. used.Select(i => mesh.uv[i])],
            triangles = [.. kept],
        };
        result.RecalculateBounds();
        return result;
    }

    /// <summary>
    /// What a ground block's mesh needs to know of the blocks around it, by side (<see cref="SidePlusZ"/> and the
    /// rest). <c>covered</c>: the neighbour is at least as high, so an edge tuft there would hang unseen under its
    /// slab. <c>level</c>: exactly as high, so the two slabs' sides touch. <c>shut</c>: covered, and the gap between
    /// the two earth boxes is roofed at both its ends as well, because the blocks beside each of the two are at
    /// least as high as it: the gap's earth and foot band sides are then out of sight from above, unless a ray
    /// runs along the gaps from an open one into it. Where gaps cross and some are shut and some not, quads
    /// across their mouths keep such rays out, so that seams show as grooves and never as slits of sky: across the
    /// open ones (facing back into them) when there are fewer of those, each is a gap between two blocks and every
    /// other is shut on both its sides, else across each one with a side left out. <c>stops</c> (two bits a side,
    /// for the end along +X or +Z first) marks the stops this block draws: each one once, by the lower block of
    /// the two beside it, or of two as high the one towards +X or +Z; <c>backs</c> those that face back into
    /// their gap. <c>rises</c>: how much higher each neighbour is.
    /// </summary>
    public readonly record struct GroundSides(int covered, int level, int shut, int stops, int backs, Vector4 rises)
    {
        public float Rise(int side) => side switch { 0 => rises.X, 1 => rises.Y, 2 => rises.Z, _ => rises.W };
    }

    /// <summary>In side order (+Z, +X, -Z, -X): the step to the neighbour, and the step along the side.</summary>
    static readonly (int dx, int dz, int ax, int az)[] Steps = [(0, 1, 1, 0), (1, 0, 0, 1), (0, -1, 1, 0), (-1, 0, 0, 1)];

    /// <summary>The ground block at (<paramref name="x"/>, <paramref name="z"/>) among the tops of
    /// <paramref name="topAt"/> (null where there is no block).</summary>
    public static GroundSides Around(Func<int, int, float?> topAt, int x, int z)
    {
        if (topAt(x, z) is not { } top) return default;
        int covered = 0, level = 0, shut = 0, stops = 0, backs = 0;
        Span<float> rises = stackalloc float[4];
        for (int i = 0; i < Steps.Length; i++)
        {
            (int dx, int dz, int ax, int az) = Steps[i];
            if (topAt(x + dx, z + dz) is not { } next || next < top) continue;
            int bit = 1 << i;
            covered |= bit;
            rises[i] = next - top;
            if (next == top) level |= bit;
            if (Shut(topAt, x, z, i)) shut |= bit;
            // Of two blocks as high, the one towards +X or +Z draws the stops between them.
            if (next == top && i < 2) continue;
            for (int end = 0; end < 2; end++)
            {
                (bool stop, bool back) = StopAt(topAt, x, z, i, end == 0 ? 1 : -1);
                if (stop) stops |= 1 << (i * 2 + end);
                if (back) backs |= 1 << (i * 2 + end);
            }
        }
        return new GroundSides(covered, level, shut, stops, backs, new Vector4(rises[0], rises[1], rises[2], rises[3]));
    }

    /// <summary>
    /// Whether the gap on the block's side <paramref name="i"/> gets a stop where it ends along <paramref name="end"/>
    /// (+1: towards +X or +Z), and whether it faces back into the gap. Four gaps meet there: this one, the one
    /// straight on, and the two across. A ray may slip from any of them into another, so where shut and open ones
    /// meet, either every open one or every shut one is stopped (see <see cref="GroundSides"/>).
    /// </summary>
    static (bool stop, bool back) StopAt(Func<int, int, float?> topAt, int x, int z, int i, int end)
    {
        (int dx, int dz, int ax, int az) = Steps[i];
        int mx = x + end * ax, mz = z + end * az, nx = x + dx, nz = z + dz;
        int across = SideTowards(end * ax, end * az);
        // This gap first; each as a block and its side.
        ReadOnlySpan<(int x, int z, int side)> gaps = [(x, z, i), (mx, mz, i), (x, z, across), (nx, nz, across)];
        // Open: neither side left out; shut: both; half: one, beside a higher block.
        int open = 0, shut = 0, half = 0;
        bool openAreGaps = true, thisOpen = false;
        for (int k = 0; k < gaps.Length; k++)
        {
            (int gx, int gz, int side) = gaps[k];
            (int sx, int sz, int _, int _) = Steps[side];
            int left = (Shut(topAt, gx, gz, side) ? 1 : 0) + (Shut(topAt, gx + sx, gz + sz, (side + 2) % 4) ? 1 : 0);
            if (k == 0) thisOpen = left == 0;
            if (left == 2) shut++;
            else if (left == 1) half++;
            else
            {
                open++;
                if (topAt(gx, gz) == null || topAt(gx + sx, gz + sz) == null) openAreGaps = false;
            }
        }
        if (open == 0 || shut + half == 0) return (false, false);
        bool stopOpen = half == 0 && openAreGaps && open <= shut;
        return stopOpen ? (thisOpen, true) : (!thisOpen, false);
    }

    static int SideTowards(int dx, int dz) => dz > 0 ? 0 : dx > 0 ? 1 : dz < 0 ? 2 : 3;

    /// <summary>Whether the gap on the block's side <paramref name="i"/> is shut (see <see cref="GroundSides"/>).</summary>
    static bool Shut(Func<int, int, float?> topAt, int x, int z, int i)
    {
        if (topAt(x, z) is not { } top) return false;
        (int dx, int dz, int ax, int az) = Steps[i];
        if (topAt(x + dx, z + dz) is not { } next || next < top) return false;
        return topAt(x + ax, z + az) >= top && topAt(x - ax, z - az) >= top &&
               topAt(x + dx + ax, z + dz + az) >= next && topAt(x + dx - ax, z + dz - az) >= next;
    }

    /// <summary>A face of <see cref="TileBuilder"/>'s boxes that stays hidden (see <see cref="GroundTile"/>).</summary>
    static bool HiddenFace(Vector3 normal, Vector3 centre, float height, int covered, int level, int shut)
    {
        const float axis = 0.999f, topThickness = 0.1f;
        // The earth's top, just under the slab and narrower than it.
        if (normal.Y > axis && MathF.Abs(centre.Y + topThickness) < 0.01f && MathF.Abs(centre.X) < 0.49f && MathF.Abs(centre.Z) < 0.49f) return true;
        // Faces looking down: the foot's bottom and the slab's overhang. Cameras look down on the ground from
        // above its highest block, so neither ever faces one.
        if (normal.Y < -axis) return true;
        // The foot band's ledge, a few millimetres wide, once every side around it lies in a shut gap.
        if (normal.Y > axis) return centre.Y < -topThickness - 0.01f && shut == SideAll;
        // The sides: the slab's from its top down to its underside (where they touch a neighbour's), below that the
        // earth's and the foot band's (in a shut gap).
        bool slab = centre.Y > -topThickness && centre.Y <= 0f;
        int hidden = slab ? level : shut;
        // Every side face stands within a few centimetres of the edge, half a metre out.
        static bool AtEdge(float d) => d > 0.47f && d < 0.505f;
        return (normal.Z > axis && AtEdge(centre.Z) && (hidden & SidePlusZ) != 0) ||
               (normal.X > axis && AtEdge(centre.X) && (hidden & SidePlusX) != 0) ||
               (normal.Z < -axis && AtEdge(-centre.Z) && (hidden & SideMinusZ) != 0) ||
               (normal.X < -axis && AtEdge(-centre.X) && (hidden & SideMinusX) != 0);
    }

    /// <summary>The sides of a ground block, as bits of <see cref="TileBuilder"/>'s covered sides.</summary>
    public const int SidePlusZ = 1, SidePlusX = 2, SideMinusZ = 4, SideMinusX = 8, SideAll = 15;

    /// <summary>
    /// A grass slope climbing <paramref name="rise"/> metres over its 1 m length towards +Z, from the top of a
    /// tile at the origin's height to the top of one <paramref name="rise"/> higher; earth below down to −0.5 m.
    /// </summary>
    static MeshBuilder Ramp(float rise)
    {
        const float h = 0.48f, grass = 0.1f;
        float angle = MathF.Atan2(rise, 1f);
        var b = new MeshBuilder().Box(new Vector3(0, -0.25f, 0), new Vector3(0.96f, 0.5f, 0.96f), Dirt);
        float top = rise - 0.02f;
        Vector3 a0 = new(-h, 0, -h), a1 = new(-h, 0, h), a2 = new(-h, top, h);
        Vector3 b0 = new(h, 0, -h), b1 = new(h, 0, h), b2 = new(h, top, h);
        b.Flat(Vector3.Zero, [a0, a1, a2, b0, b2, b1, a1, b1, b2, a1, b2, a2], Dirt, null, Vector3.One);
        var normal = new Vector3(0, MathF.Cos(angle), -MathF.Sin(angle));
        b.Box(new Vector3(0, rise * 0.5f, 0) - normal * (grass * 0.5f), new Vector3(1f, grass, 1f / MathF.Cos(angle)), Grass,
            Rot(-angle * Mathf.Rad2Deg, 0, 0));
        return b;
    }

    static MeshBuilder Pebbles(MeshBuilder b, int seed)
    {
        var rng = new Random(seed);
        for (int i = 0; i < 5; i++)
            b.Bead(new Vector3((float)rng.NextDouble() * 0.8f - 0.4f, 0.005f, (float)rng.NextDouble() * 0.8f - 0.4f),
                new Vector3(0.05f, 0.025f, 0.04f), new Color(0.72f, 0.66f, 0.6f), null, 6, 2);
        return b;
    }

    static MeshBuilder StoneTop(MeshBuilder b)
    {
        Color seam = Rock.Shade(-0.25f);
        b.Box(new Vector3(0, 0.001f, 0), new Vector3(1f, 0.004f, 0.02f), seam)
            .Box(new Vector3(0.15f, 0.001f, 0.25f), new Vector3(0.02f, 0.004f, 0.5f), seam)
            .Box(new Vector3(-0.2f, 0.001f, -0.25f), new Vector3(0.02f, 0.004f, 0.5f), seam);
        return b;
    }

    /// <summary>A 1 m fence panel along X, centred on the origin.</summary>
    static GameObject Fence()
    {
        Color paint = new(0.97f, 0.94f, 0.86f);
        var b = new MeshBuilder()
            // Rails seen from above only: no undersides.
            .Box(new Vector3(0, 0.3f, 0), new Vector3(1f, 0.07f, 0.035f), paint.Shade(-0.1f), null, Bottom)
            .Box(new Vector3(0, 0.55f, 0), new Vector3(1f, 0.07f, 0.035f), paint.Shade(-0.1f), null, Bottom);
        for (int i = 0; i < 5; i++)
        {
            float x = -0.4f + i * 0.2f;
            // The picket stands on the ground, its top under its point; the point's base overhangs by a hair.
            b.Box(new Vector3(x, 0.34f, 0.03f), new Vector3(0.1f, 0.68f, 0.03f), paint, null, Top | Bottom)
                .Cyl(new Vector3(x, 0.72f, 0.03f), 0.07f, 0.08f, paint, Rot(0, 45, 0), 4, 0.001f, capped: false);
        }
        return Prop("Fence", b);
    }

    static GameObject FencePost()
    {
        Color paint = new(0.97f, 0.94f, 0.86f);
        var b = new MeshBuilder()
            .Box(new Vector3(0, 0.4f, 0), new Vector3(0.13f, 0.8f, 0.13f), paint.Shade(-0.05f), null, Top | Bottom)
            .Cyl(new Vector3(0, 0.85f, 0), 0.095f, 0.1f, paint.Shade(-0.05f), Rot(0, 45, 0), 4, 0.001f, capped: false);
        return Prop("FencePost", b);
    }

    static GameObject Tree()
    {
        var b = new MeshBuilder()
            // The trunk stands on the ground and ends inside the crown: neither end shows.
            .Cyl(new Vector3(0, 0.5f, 0), 0.13f, 1f, Bark, null, 8, 0.09f, capped: false)
            // The crowns are big on screen: they keep their segments.
            .Ball(new Vector3(0, 1.45f, 0), 0.62f, Leaf, 16)
            .Ball(new Vector3(0.35f, 1.2f, 0.2f), 0.42f, Leaf.Shade(0.08f), 14)
            .Ball(new Vector3(-0.3f, 1.25f, -0.22f), 0.45f, Leaf.Shade(-0.06f), 14)
            .Ball(new Vector3(0.05f, 1.85f, -0.1f), 0.38f, Leaf.Shade(0.12f), 14);
        ReadOnlySpan<Vector3> apples = [new(0.45f, 1.35f, 0.45f), new(-0.5f, 1.5f, 0.2f), new(0.1f, 1.4f, 0.62f), new(0.6f, 1.0f, -0.1f)];
        foreach (Vector3 a in apples) b.Bead(a, new Vector3(0.06f), new Color(0.95f, 0.2f, 0.2f), null, 6, 3);
        return Prop("Tree", b);
    }

    static GameObject PineTree()
    {
        var b = new MeshBuilder().Cyl(new Vector3(0, 0.3f, 0), 0.1f, 0.6f, Bark, null, 6, capped: false);
        for (int i = 0; i < 3; i++)
            b.Cone(new Vector3(0, 0.75f + i * 0.45f, 0), 0.62f - i * 0.15f, 0.75f, Pine.Shade(i * 0.08f), Rot(0, i * 20f, 0), 10);
        return Prop("PineTree", b);
    }

    static GameObject Boulder()
    {
        var b = new MeshBuilder()
            .Lump(new Vector3(0, 0.3f, 0), new Vector3(0.6f, 0.45f, 0.55f), Rock.Shade(-0.05f), 21)
            .Lump(new Vector3(0.5f, 0.12f, 0.3f), new Vector3(0.28f, 0.2f, 0.25f), Rock, 4)
            .Ball(new Vector3(-0.1f, 0.68f, 0.1f), new Vector3(0.3f, 0.06f, 0.25f), new Color(0.4f, 0.72f, 0.32f), null, 10);
        return Prop("Boulder", b);
    }

    static GameObject Flowers()
    {
        var b = new MeshBuilder();
        ReadOnlySpan<Vector3> spots = [new(0, 0.22f, 0), new(0.16f, 0.16f, 0.08f), new(-0.14f, 0.18f, 0.1f), new(0.06f, 0.14f, -0.15f), new(-0.1f, 0.12f, -0.1f)];
        Color[] petals = [new(1f, 0.45f, 0.6f), new(1f, 0.95f, 0.95f), new(0.6f, 0.55f, 1f), new(1f, 0.65f, 0.2f), new(1f, 0.45f, 0.6f)];
        for (int i = 0; i < spots.Length; i++)
        {
            Vector3 s = spots[i];
            // A stem a pixel or two wide: three sides, its ends in the leaves and the flower.
            b.Cyl(new Vector3(s.X, s.Y * 0.5f, s.Z), 0.01f, s.Y, Leaf.Shade(-0.1f), null, 3, capped: false);
            for (int k = 0; k < 5; k++)
            {
                float a = k * MathF.PI * 2f / 5f + i;
                b.Bead(s + new Vector3(MathF.Sin(a) * 0.04f, 0, MathF.Cos(a) * 0.04f), new Vector3(0.03f, 0.012f, 0.03f), petals[i], null, 6, 3);
            }
            b.Bead(s + new Vector3(0, 0.01f, 0), new Vector3(0.02f), new Color(1f, 0.85f, 0.2f), null, 6, 3);
        }
        b.Bead(new Vector3(0, 0.02f, 0), new Vector3(0.22f, 0.04f, 0.2f), Leaf, null, 8, 3);
        return Prop("Flowers", b);
    }

    static GameObject Bush()
    {
        var b = new MeshBuilder()
            .Ball(new Vector3(0, 0.28f, 0), 0.34f, Leaf.Shade(0.05f), 12)
            .Ball(new Vector3(0.3f, 0.2f, 0.1f), 0.24f, Leaf, 10)
            .Ball(new Vector3(-0.28f, 0.2f, -0.05f), 0.26f, Leaf.Shade(-0.05f), 10)
            .Ball(new Vector3(0.05f, 0.18f, 0.28f), 0.2f, Leaf.Shade(0.1f), 10);
        ReadOnlySpan<Vector3> berries = [new(0.15f, 0.45f, 0.25f), new(-0.3f, 0.35f, 0.15f), new(0.38f, 0.3f, 0.22f), new(-0.1f, 0.55f, 0.1f)];
        foreach (Vector3 p in berries) b.Bead(p, new Vector3(0.04f), new Color(0.55f, 0.3f, 0.95f), null, 4);
        return Prop("Bush", b);
    }

    static GameObject Mushroom()
    {
        var b = new MeshBuilder()
            .Cyl(new Vector3(0, 0.1f, 0), 0.05f, 0.2f, new Color(0.98f, 0.95f, 0.88f), null, 7, 0.04f, capped: false)
            .Ball(new Vector3(0, 0.2f, 0), new Vector3(0.15f, 0.09f, 0.15f), new Color(0.92f, 0.2f, 0.18f), null, 10);
        for (int i = 0; i < 5; i++)
        {
            float a = i * MathF.PI * 2f / 5f;
            var n = Vector3.Normalize(new Vector3(MathF.Sin(a) * 0.8f, 0.75f, MathF.Cos(a) * 0.8f));
            b.Bead(new Vector3(0, 0.2f, 0) + n * new Vector3(0.15f, 0.09f, 0.15f), new Vector3(0.025f, 0.008f, 0.025f), Color.white,
                Quat.LookRotation(n) * Rot(90, 0, 0), 5);
        }
        b.Bead(new Vector3(0, 0.29f, 0), new Vector3(0.03f, 0.008f, 0.03f), Color.white, null, 5);
        return Prop("Mushroom", b);
    }

    static GameObject HayBale()
    {
        Color hay = new(0.96f, 0.82f, 0.42f), twine = new(0.75f, 0.5f, 0.25f);
        var b = new MeshBuilder().Cyl(new Vector3(0, 0.35f, 0), 0.35f, 0.7f, hay, Rot(0, 0, 90), 14)
            .Ring(new Vector3(0.18f, 0.35f, 0), 0.355f, 0.015f, twine, Rot(0, 0, 90), 14, 4)
            .Ring(new Vector3(-0.18f, 0.35f, 0), 0.355f, 0.015f, twine, Rot(0, 0, 90), 14, 4)
            .Ring(new Vector3(0.35f, 0.35f, 0), 0.2f, 0.02f, hay.Shade(-0.12f), Rot(0, 0, 90), 10, 4)
            .Ring(new Vector3(-0.35f, 0.35f, 0), 0.2f, 0.02f, hay.Shade(-0.12f), Rot(0, 0, 90), 10, 4);
        return Prop("HayBale", b);
    }

    static GameObject Signpost()
    {
        Color board = new(0.9f, 0.68f, 0.42f);
        var b = new MeshBuilder().Cyl(new Vector3(0, 0.45f, 0), 0.05f, 0.9f, Bark, null, 6, capped: false)
            .Disc(new Vector3(0, 0.9f, 0), 0.05f, Bark, null, 6)
            .Box(new Vector3(0.12f, 0.78f, 0.04f), new Vector3(0.5f, 0.18f, 0.04f), board, Rot(0, 0, 4))
            .Cone(new Vector3(0.42f, 0.785f, 0.04f), 0.09f, 0.1f, board, Rot(0, 0, -86), 3)
            .Box(new Vector3(0.1f, 0.78f, 0.062f), new Vector3(0.3f, 0.025f, 0.005f), Bark, Rot(0, 0, 4));
        return Prop("Signpost", b);
    }

    static GameObject GrassTuft()
    {
        var b = new MeshBuilder();
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.PI * 2f / 6f;
            // Blades rise from the ground: no base.
            b.Cyl(new Vector3(MathF.Sin(a) * 0.05f, 0.09f, MathF.Cos(a) * 0.05f), 0.025f, 0.2f - (i % 3) * 0.03f, Grass.Shade(-0.1f + (i % 2) * 0.1f),
                Rot(MathF.Cos(a) * 18f, 0, -MathF.Sin(a) * 18f), 4, 0.001f, capped: false);
        }
        return Prop("GrassTuft", b);
    }
}
