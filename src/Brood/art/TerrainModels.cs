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
        Models.Add(Models.tiles, "Models/Tiles/Grass050", () => Tile("Grass050", TileBuilder(0.5f, Grass, Dirt)));
        Models.Add(Models.tiles, "Models/Tiles/Grass100", () => Tile("Grass100", TileBuilder(1f, Grass, Dirt)));
        Models.Add(Models.tiles, "Models/Tiles/Grass200", () => Tile("Grass200", TileBuilder(2f, Grass, Dirt)));
        Models.Add(Models.tiles, "Models/Tiles/Dirt100", () => Tile("Dirt100", Pebbles(TileBuilder(1f, new Color(0.86f, 0.68f, 0.44f), Dirt), 11)));
        Models.Add(Models.tiles, "Models/Tiles/Ramp050", () => Tile("Ramp050", Ramp(0.5f)));
        Models.Add(Models.tiles, "Models/Tiles/Stone100", () => Tile("Stone100", StoneTop(TileBuilder(1f, new Color(0.78f, 0.78f, 0.8f), Rock.Shade(-0.15f)))));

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

    static GameObject Tile(string name, MeshBuilder b)
    {
        GameObject root = Empty(name, null, Vector3.Zero);
        Draw(root, b.Build(name), Toy, castShadows: false, isStatic: true);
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
            b.Ball(new Vector3(l.X, -topThickness, l.Y), new Vector3(0.1f, 0.05f, 0.1f), top.Shade(-0.06f), null, 5);
        }
        return b;
    }

    /// <summary>
    /// A level's ground block (<see cref="TileBuilder"/>) without the faces no camera can see: the earth's top under
    /// the slab and the slab's sides in <paramref name="level"/>, which lie against a neighbour's slab at the same
    /// height (a subset of <paramref name="covered"/>).
    /// </summary>
    public static Mesh GroundTile(string name, float height, Color top, Color sides, int covered, int level)
    {
        Mesh mesh = TileBuilder(height, top, sides, covered).Build(name);
        Vector3[] v = mesh.vertices;
        int[] t = mesh.triangles;
        var kept = new List<int>(t.Length);
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            Vector3 a = v[t[i]], b = v[t[i + 1]], c = v[t[i + 2]];
            Vector3 n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            Vector3 centre = (a + b + c) / 3f;
            if (!HiddenFace(n, centre, level)) kept.AddRange([t[i], t[i + 1], t[i + 2]]);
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

    /// <summary>A face of <see cref="TileBuilder"/>'s boxes that stays hidden (see <see cref="GroundTile"/>).</summary>
    static bool HiddenFace(Vector3 normal, Vector3 centre, int level)
    {
        const float axis = 0.999f;
        // The earth's top, just under the slab and narrower than it.
        if (normal.Y > axis && MathF.Abs(centre.Y + 0.1f) < 0.01f && MathF.Abs(centre.X) < 0.49f && MathF.Abs(centre.Z) < 0.49f) return true;
        // The slab's sides, from its top down to its underside at -0.1.
        if (centre.Y < -0.1f || centre.Y > 0f) return false;
        // The slab's sides stand at the edge itself, half a metre out.
        static bool AtEdge(float d) => MathF.Abs(d - 0.5f) < 0.005f;
        return (normal.Z > axis && AtEdge(centre.Z) && (level & SidePlusZ) != 0) ||
               (normal.X > axis && AtEdge(centre.X) && (level & SidePlusX) != 0) ||
               (normal.Z < -axis && AtEdge(-centre.Z) && (level & SideMinusZ) != 0) ||
               (normal.X < -axis && AtEdge(-centre.X) && (level & SideMinusX) != 0);
    }

    /// <summary>The sides of a ground block, as bits of <see cref="TileBuilder"/>'s covered sides.</summary>
    public const int SidePlusZ = 1, SidePlusX = 2, SideMinusZ = 4, SideMinusX = 8;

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
            b.Ball(new Vector3((float)rng.NextDouble() * 0.8f - 0.4f, 0.005f, (float)rng.NextDouble() * 0.8f - 0.4f),
                new Vector3(0.05f, 0.025f, 0.04f), new Color(0.72f, 0.66f, 0.6f), null, 6);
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
            .Box(new Vector3(0, 0.3f, 0), new Vector3(1f, 0.07f, 0.035f), paint.Shade(-0.1f))
            .Box(new Vector3(0, 0.55f, 0), new Vector3(1f, 0.07f, 0.035f), paint.Shade(-0.1f));
        for (int i = 0; i < 5; i++)
        {
            float x = -0.4f + i * 0.2f;
            b.Box(new Vector3(x, 0.34f, 0.03f), new Vector3(0.1f, 0.68f, 0.03f), paint)
                .Cone(new Vector3(x, 0.72f, 0.03f), 0.07f, 0.08f, paint, Rot(0, 45, 0), 4);
        }
        return Prop("Fence", b);
    }

    static GameObject FencePost()
    {
        Color paint = new(0.97f, 0.94f, 0.86f);
        var b = new MeshBuilder()
            .Box(new Vector3(0, 0.4f, 0), new Vector3(0.13f, 0.8f, 0.13f), paint.Shade(-0.05f))
            .Cone(new Vector3(0, 0.85f, 0), 0.095f, 0.1f, paint.Shade(-0.05f), Rot(0, 45, 0), 4);
        return Prop("FencePost", b);
    }

    static GameObject Tree()
    {
        var b = new MeshBuilder()
            .Cyl(new Vector3(0, 0.5f, 0), 0.13f, 1f, Bark, null, 10, 0.09f)
            .Ball(new Vector3(0, 1.45f, 0), 0.62f, Leaf, 16)
            .Ball(new Vector3(0.35f, 1.2f, 0.2f), 0.42f, Leaf.Shade(0.08f), 14)
            .Ball(new Vector3(-0.3f, 1.25f, -0.22f), 0.45f, Leaf.Shade(-0.06f), 14)
            .Ball(new Vector3(0.05f, 1.85f, -0.1f), 0.38f, Leaf.Shade(0.12f), 14);
        ReadOnlySpan<Vector3> apples = [new(0.45f, 1.35f, 0.45f), new(-0.5f, 1.5f, 0.2f), new(0.1f, 1.4f, 0.62f), new(0.6f, 1.0f, -0.1f)];
        foreach (Vector3 a in apples) b.Ball(a, 0.06f, new Color(0.95f, 0.2f, 0.2f), 6);
        return Prop("Tree", b);
    }

    static GameObject PineTree()
    {
        var b = new MeshBuilder().Cyl(new Vector3(0, 0.3f, 0), 0.1f, 0.6f, Bark, null, 8);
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
            b.Cyl(new Vector3(s.X, s.Y * 0.5f, s.Z), 0.01f, s.Y, Leaf.Shade(-0.1f), null, 5);
            for (int k = 0; k < 5; k++)
            {
                float a = k * MathF.PI * 2f / 5f + i;
                b.Ball(s + new Vector3(MathF.Sin(a) * 0.04f, 0, MathF.Cos(a) * 0.04f), new Vector3(0.03f, 0.012f, 0.03f), petals[i], null, 6);
            }
            b.Ball(s + new Vector3(0, 0.01f, 0), 0.02f, new Color(1f, 0.85f, 0.2f), 6);
        }
        b.Ball(new Vector3(0, 0.02f, 0), new Vector3(0.22f, 0.04f, 0.2f), Leaf, null, 8);
        return Prop("Flowers", b);
    }

    static GameObject Bush()
    {
        var b = new MeshBuilder()
            .Ball(new Vector3(0, 0.28f, 0), 0.34f, Leaf.Shade(0.05f), 14)
            .Ball(new Vector3(0.3f, 0.2f, 0.1f), 0.24f, Leaf, 12)
            .Ball(new Vector3(-0.28f, 0.2f, -0.05f), 0.26f, Leaf.Shade(-0.05f), 12)
            .Ball(new Vector3(0.05f, 0.18f, 0.28f), 0.2f, Leaf.Shade(0.1f), 12);
        ReadOnlySpan<Vector3> berries = [new(0.15f, 0.45f, 0.25f), new(-0.3f, 0.35f, 0.15f), new(0.38f, 0.3f, 0.22f), new(-0.1f, 0.55f, 0.1f)];
        foreach (Vector3 p in berries) b.Ball(p, 0.04f, new Color(0.55f, 0.3f, 0.95f), 6);
        return Prop("Bush", b);
    }

    static GameObject Mushroom()
    {
        var b = new MeshBuilder()
            .Cyl(new Vector3(0, 0.1f, 0), 0.05f, 0.2f, new Color(0.98f, 0.95f, 0.88f), null, 10, 0.04f)
            .Ball(new Vector3(0, 0.2f, 0), new Vector3(0.15f, 0.09f, 0.15f), new Color(0.92f, 0.2f, 0.18f), null, 14);
        for (int i = 0; i < 5; i++)
        {
            float a = i * MathF.PI * 2f / 5f;
            var n = Vector3.Normalize(new Vector3(MathF.Sin(a) * 0.8f, 0.75f, MathF.Cos(a) * 0.8f));
            b.Ball(new Vector3(0, 0.2f, 0) + n * new Vector3(0.15f, 0.09f, 0.15f), new Vector3(0.025f, 0.025f, 0.008f), Color.white,
                Quat.LookRotation(n), 6);
        }
        b.Ball(new Vector3(0, 0.29f, 0), new Vector3(0.03f, 0.008f, 0.03f), Color.white, null, 6);
        return Prop("Mushroom", b);
    }

    static GameObject HayBale()
    {
        Color hay = new(0.96f, 0.82f, 0.42f), twine = new(0.75f, 0.5f, 0.25f);
        var b = new MeshBuilder().Cyl(new Vector3(0, 0.35f, 0), 0.35f, 0.7f, hay, Rot(0, 0, 90), 16)
            .Ring(new Vector3(0.18f, 0.35f, 0), 0.355f, 0.015f, twine, Rot(0, 0, 90), 16, 5)
            .Ring(new Vector3(-0.18f, 0.35f, 0), 0.355f, 0.015f, twine, Rot(0, 0, 90), 16, 5)
            .Ring(new Vector3(0.35f, 0.35f, 0), 0.2f, 0.02f, hay.Shade(-0.12f), Rot(0, 0, 90), 14, 5)
            .Ring(new Vector3(-0.35f, 0.35f, 0), 0.2f, 0.02f, hay.Shade(-0.12f), Rot(0, 0, 90), 14, 5);
        return Prop("HayBale", b);
    }

    static GameObject Signpost()
    {
        Color board = new(0.9f, 0.68f, 0.42f);
        var b = new MeshBuilder().Cyl(new Vector3(0, 0.45f, 0), 0.05f, 0.9f, Bark, null, 8)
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
            b.Cone(new Vector3(MathF.Sin(a) * 0.05f, 0.09f, MathF.Cos(a) * 0.05f), 0.025f, 0.2f - (i % 3) * 0.03f, Grass.Shade(-0.1f + (i % 2) * 0.1f),
                Rot(MathF.Cos(a) * 18f, 0, -MathF.Sin(a) * 18f), 5);
        }
        return Prop("GrassTuft", b);
    }
}
