using System.Collections.Concurrent;
using System.Numerics;
using Brood.Characters;
using Nest.Core;
using Nest.Rendering;
using static Brood.Art.ModelKit;

namespace Brood.Art;

/// <summary>The hen, the chick, the hen's skins and her hats.</summary>
static class CharacterModels
{
    static readonly Color Feather = Color.white;
    static readonly Color FeatherShade = new(0.9f, 0.9f, 0.9f);
    static readonly Color Beak = new(1f, 0.66f, 0.12f);
    static readonly Color Leg = new(1f, 0.72f, 0.2f);
    static readonly Color Comb = new(0.92f, 0.16f, 0.18f);
    static readonly Color Eye = new(0.08f, 0.07f, 0.1f);
    static readonly Color ChickYellow = new(1f, 0.86f, 0.28f);

    /// <summary>Height of the top of the hen's head above the head bone; hats sit there.</summary>
    public const float HeadTop = 0.11f;

    public static void Register()
    {
        RegisterSkin(Models.WhiteSkin, new Color(0.97f, 0.96f, 0.93f));
        RegisterSkin("BROWN_CHICKEN", new Color(0.66f, 0.4f, 0.2f));
        RegisterSkin("BLACK_CHICKEN", new Color(0.2f, 0.2f, 0.25f), smoothness: 0.7f);
        RegisterSkin("GOLDEN_CHICKEN", new Color(1f, 0.8f, 0.28f), smoothness: 0.9f, emission: new Color(0.14f, 0.09f, 0.0f));
        RegisterSkin(Models.SpeckledSkin, new Color(0.88f, 0.8f, 0.68f));
        RegisterSkin("BLUE_CHICKEN", new Color(0.46f, 0.64f, 0.94f));
        RegisterSkin("PINK_CHICKEN", new Color(1f, 0.66f, 0.78f));
        Resources.Register(Models.SpecklesMaterial, () => new Material("Speckles", new Color(0.38f, 0.24f, 0.13f)));

        Models.Add(Models.characters, Models.Hen, BuildHen);
        Models.Add(Models.characters, Models.Chick, BuildChick);

        Models.Add(Models.hats, Models.HatPath(Models.NoHat), () => new GameObject("NoHat"));
        Models.Add(Models.hats, Models.HatPath("TOP_HAT"), TopHat);
        Models.Add(Models.hats, Models.HatPath("CROWN"), Crown);
        Models.Add(Models.hats, Models.HatPath("CAP"), Cap);
        Models.Add(Models.hats, Models.HatPath("PARTY_HAT"), PartyHat);
        Models.Add(Models.hats, Models.HatPath("FLOWER"), Flower);
        Models.Add(Models.hats, Models.HatPath("COWBOY_HAT"), CowboyHat);
        Models.Add(Models.hats, Models.HatPath("BOW"), Bow);
    }

    static void RegisterSkin(string id, Color color, float smoothness = 0.3f, Color? emission = null)
    {
        string path = Models.SkinPath(id);
        Resources.Register(path, () => new Material(id, color) { smoothness = smoothness, emission = emission ?? Color.black });
        Models.skins.Add(path);
    }

    static Material Toy => Resources.Load<Material>(Models.ToyMaterial)!;

    /// <summary>
    /// Hen, origin between her feet, facing +Z, about 0.7 m tall. Children: "Body" (skin renderer) with "Head"
    /// (the head bone: hats and the thought bubble hang from it; skin renderer) holding "Face" (beak, wattle, eyes)
    /// and "Comb" (the face with its comb on top; one of the two shows),
    /// "WingL"/"WingR" (pivots at the shoulders) and "Speckles"; "LegL"/"LegR" on the root (pivots at the hips).
    /// </summary>
    static GameObject BuildHen()
    {
        Material skin = Resources.Load<Material>(Models.SkinPath(Models.WhiteSkin))!;
        var root = new GameObject("Hen");
        Shadow(root, 0.34f);

        const float headRadius = 0.13f;
        // Twelve around keep the head round in the shop, where she stands a hand tall.
        const int headSegments = 12;
        var headAt = new Vector3(0, 0.25f, 0.17f);
        // The head turns about its middle, so the ball it fills stays put but for the bob of her walk (2 cm
        // forward and back): what of the breast and neck lies inside that, less the bob, never shows.
        const float headBob = 0.02f;
        Mesh bodyMesh = new MeshBuilder()
            .AddOccluder(headAt, headRadius - headBob, headSegments)
            .Ball(Vector3.Zero, new Vector3(0.22f, 0.2f, 0.27f), Feather)
            .Ball(new Vector3(0, 0.04f, 0.12f), new Vector3(0.18f, 0.18f, 0.17f), Feather, null, 10)
            .Ball(new Vector3(0, 0.15f, 0.13f), new Vector3(0.11f, 0.14f, 0.11f), Feather, null, 10)
            .Ball(new Vector3(0, 0.15f, -0.24f), new Vector3(0.06f, 0.15f, 0.1f), FeatherShade, Rot(-35, 0, 0), 8)
            .Ball(new Vector3(0.07f, 0.12f, -0.22f), new Vector3(0.05f, 0.13f, 0.09f), FeatherShade, Rot(-30, 0, -18), 8)
            .Ball(new Vector3(-0.07f, 0.12f, -0.22f), new Vector3(0.05f, 0.13f, 0.09f), FeatherShade, Rot(-30, 0, 18), 8)
            .DropBuried()
            .Welded("HenBody");
        GameObject body = Part("Body", root.transform, new Vector3(0, 0.36f, 0), bodyMesh, skin);

        Mesh headMesh = new MeshBuilder().Ball(Vector3.Zero, headRadius, Feather, headSegments).Welded("HenHead");
        GameObject head = Part("Head", body.transform, headAt, headMesh, skin);
        // The comb sits on the same bone in the same material as the face, so while it shows it is drawn in one
        // piece with the face: "Comb" holds face and comb, and "Face" (the face alone) stands in under a hat.
        // Both sit on the head bone, so what of them is inside the head ball never shows.
        MeshBuilder OnHead() => new MeshBuilder().AddOccluder(Vector3.Zero, headRadius, headSegments);
        Mesh faceMesh = HenFace(OnHead()).DropBuried().Welded("HenFace");
        GameObject face = Part("Face", head.transform, Vector3.Zero, faceMesh, Toy);
        Mesh combMesh = HenFace(OnHead())
            .Ball(new Vector3(0, 0.135f, 0.06f), new Vector3(0.025f, 0.045f, 0.04f), Comb, null, 6)
            .Ball(new Vector3(0, 0.155f, 0.0f), new Vector3(0.025f, 0.055f, 0.045f), Comb, null, 6)
            .Ball(new Vector3(0, 0.13f, -0.06f), new Vector3(0.022f, 0.04f, 0.04f), Comb, null, 6)
            .DropBuried()
            .Welded("HenFaceComb");
        GameObject comb = Part("Comb", head.transform, Vector3.Zero, combMesh, Toy);

        Mesh wingL = new MeshBuilder().Ball(new Vector3(-0.02f, -0.03f, -0.07f), new Vector3(0.05f, 0.13f, 0.2f), FeatherShade, Rot(15, 0, 0), 10).Welded("HenWingL");
        Mesh wingR = new MeshBuilder().Ball(new Vector3(0.02f, -0.03f, -0.07f), new Vector3(0.05f, 0.13f, 0.2f), FeatherShade, Rot(15, 0, 0), 10).Welded("HenWingR");
        GameObject wl = Part("WingL", body.transform, new Vector3(-0.2f, 0.04f, 0.02f), wingL, skin);
        GameObject wr = Part("WingR", body.transform, new Vector3(0.2f, 0.04f, 0.02f), wingR, skin);

        GameObject speckles = Part("Speckles", body.transform, Vector3.Zero, SpeckleMesh(), Resources.Load<Material>(Models.SpecklesMaterial)!);
        speckles.GetComponent<MeshRenderer>()!.enabled = false;

        Mesh legMesh = LegMesh(0.022f, 0.2f, 0.12f, 5, 3);
        Part("LegL", root.transform, new Vector3(-0.09f, 0.2f, 0), legMesh, Toy);
        Part("LegR", root.transform, new Vector3(0.09f, 0.2f, 0), legMesh, Toy);

        var look = root.AddComponent<HenSkin>();
        look.body = body.GetComponent<MeshRenderer>();
        look.feathers.Add(head.GetComponent<MeshRenderer>()!);
        look.feathers.Add(wl.GetComponent<MeshRenderer>()!);
        look.feathers.Add(wr.GetComponent<MeshRenderer>()!);
        look.speckles = speckles.GetComponent<MeshRenderer>();
        look.head = head.transform;
        look.comb = comb.GetComponent<MeshRenderer>();
        look.face = face.GetComponent<MeshRenderer>();
        look.FitHat();
        return root;
    }

    /// <summary>Beak, wattle and eyes, around the head bone.</summary>
    static MeshBuilder HenFace(MeshBuilder b) => b
        // A cone without its base, which lies in the head.
        .Cyl(new Vector3(0, -0.015f, 0.165f), 0.045f, 0.1f, Beak, Rot(90, 0, 0), 8, 0.001f, capped: false)
        .Ball(new Vector3(0, -0.075f, 0.12f), new Vector3(0.025f, 0.045f, 0.025f), Comb, null, 6)
        .Ball(new Vector3(0.072f, 0.035f, 0.098f), 0.03f, Eye, 6)
        .Ball(new Vector3(-0.072f, 0.035f, 0.098f), 0.03f, Eye, 6)
        .Ball(new Vector3(0.083f, 0.05f, 0.116f), 0.01f, Color.white, 4)
        .Ball(new Vector3(-0.083f, 0.05f, 0.116f), 0.01f, Color.white, 4);

    /// <summary>A flat hexagon facing along <paramref name="normal"/>, seen from outside only: a fleck painted on a surface.</summary>
    static MeshBuilder Dot(this MeshBuilder b, Vector3 center, Vector3 normal, float radius, Color color)
    {
        Quaternion turn = Quat.FromToRotation(Vector3.UnitY, normal);
        b.SetTransform(Matrix4x4.CreateScale(radius) * Matrix4x4.CreateFromQuaternion(turn) * Matrix4x4.CreateTranslation(center));
        return b.AddMesh(Hexagon, color).ResetTransform();
    }

    /// <summary>A unit hexagon in the XZ plane facing up, as a fan from one corner: flat, it needs no middle vertex.</summary>
    static readonly Mesh Hexagon = HexagonMesh();

    static Mesh HexagonMesh()
    {
        const int sides = 6;
        var m = new Mesh("Hexagon")
        {
            vertices = new Vector3[sides],
            normals = new Vector3[sides],
            colors = new Color[sides],
            uv = new Vector2[sides],
            triangles = new int[(sides - 2) * 3],
        };
        for (int i = 0; i < sides; i++)
        {
            float a = 2f * MathF.PI * i / sides;
            m.vertices[i] = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            m.normals[i] = Vector3.UnitY;
            m.colors[i] = Color.white;
        }
        // Counter-clockwise seen from above, as the builder's discs wind.
        for (int i = 1; i < sides - 1; i++)
        {
            m.triangles[(i - 1) * 3] = 0;
            m.triangles[(i - 1) * 3 + 1] = i;
            m.triangles[(i - 1) * 3 + 2] = i + 1;
        }
        return m;
    }

    /// <summary>
    /// Builds the mesh with the seam copies of its balls and rods merged away. Those copies only carry texture
    /// coordinates, and the characters are drawn in plain colours, so each one would be a vertex paid for nothing.
    /// </summary>
    static Mesh Welded(this MeshBuilder b, string name)
    {
        Mesh m = b.Build(name);
        var index = new Dictionary<(int, int, int, int, int, int, Color), int>();
        var remap = new int[m.vertexCount];
        var keep = new List<int>(m.vertexCount);
        for (int i = 0; i < m.vertexCount; i++)
        {
            Vector3 p = m.vertices[i] * 1e5f, n = m.normals[i] * 1e4f;
            var key = ((int)MathF.Round(p.X), (int)MathF.Round(p.Y), (int)MathF.Round(p.Z),
                (int)MathF.Round(n.X), (int)MathF.Round(n.Y), (int)MathF.Round(n.Z), m.colors[i]);
            if (!index.TryGetValue(key, out int at))
            {
                at = keep.Count;
                index[key] = at;
                keep.Add(i);
            }
            remap[i] = at;
        }
        if (keep.Count == m.vertexCount) return m;
        var welded = new Mesh(name)
        {
            vertices = keep.Select(i => m.vertices[i]).ToArray(),
            normals = keep.Select(i => m.normals[i]).ToArray(),
            colors = keep.Select(i => m.colors[i]).ToArray(),
            uv = keep.Select(i => i < m.uv.Length ? m.uv[i] : Vector2.Zero).ToArray(),
            triangles = m.triangles.Select(t => remap[t]).ToArray(),
        };
        welded.RecalculateBounds();
        return welded;
    }

    /// <summary>
    /// A ball (an ellipsoid through <paramref name="radii"/>) with its own number of rings from pole to pole, for
    /// shapes that are flat or a pixel thick, where the rings a ball of as many sides would have are wasted: two
    /// rings make a double pyramid, four keep a ring on the equator. It hides nothing else of the mesh.
    /// </summary>
    static MeshBuilder FlatBall(this MeshBuilder b, Vector3 center, Vector3 radii, Color color, Quaternion? rotation, int sides, int rings)
    {
        b.SetTransform(Matrix4x4.CreateScale(radii) * Matrix4x4.CreateFromQuaternion(rotation ?? Quaternion.Identity)
            * Matrix4x4.CreateTranslation(center));
        return b.AddMesh(UnitBall(sides, rings), color).ResetTransform();
    }

    // Models may be built on several threads at once; the unit balls are only read once made.
    static readonly ConcurrentDictionary<(int, int), Mesh> unitBalls = new();

    static Mesh UnitBall(int sides, int rings) => unitBalls.GetOrAdd((sides, rings), k => MakeUnitBall(k.Item1, k.Item2));

    /// <summary>A unit ball, pole on +Y, rings closing on their first vertex, wound as the builder's balls are.</summary>
    static Mesh MakeUnitBall(int sides, int rings)
    {
        var v = new List<Vector3> { Vector3.UnitY };
        for (int r = 1; r < rings; r++)
        {
            float phi = MathF.PI * r / rings;
            for (int s = 0; s < sides; s++)
            {
                float theta = 2f * MathF.PI * s / sides;
                v.Add(new Vector3(MathF.Sin(phi) * MathF.Sin(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(theta)));
            }
        }
        v.Add(-Vector3.UnitY);
        int bottom = v.Count - 1, lastRing = 1 + (rings - 2) * sides;
        var t = new List<int>();
        for (int s = 0; s < sides; s++)
        {
            int next = (s + 1) % sides;
            t.AddRange([0, 1 + s, 1 + next]);
            t.AddRange([lastRing + next, lastRing + s, bottom]);
            for (int r = 0; r < rings - 2; r++)
            {
                int a = 1 + r * sides + s, a1 = 1 + r * sides + next;
                t.AddRange([a, a + sides, a1, a1, a + sides, a1 + sides]);
            }
        }
        return new Mesh("Ball")
        {
            vertices = [.. v],
            normals = [.. v],
            colors = [.. v.Select(_ => Color.white)],
            uv = new Vector2[v.Count],
            triangles = [.. t],
        };
    }

    /// <summary>
    /// A leg hanging from the hip (origin) with three toes and a spur on the ground. The toes and spur are a few
    /// pixels thick wherever a bird is seen: four sides each, poles at their tips, and <paramref name="toeRings"/>
    /// rings from tip to tip (three keep the hen's long toes rounded; the chick's, a pixel thick, need two).
    /// </summary>
    static Mesh LegMesh(float radius, float length, float toe, int shankSides, int toeRings)
    {
        // The shank's top is inside the body and its foot among the toes, so it needs few sides and no ends.
        var b = new MeshBuilder().Cyl(new Vector3(0, -length * 0.5f, 0), radius, length, Leg, null, shankSides, capped: false);
        var pad = new Vector3(radius * 0.6f, toe * 0.5f, radius * 0.55f);
        Quaternion lengthwise = Rot(90, 0, 0);
        for (int i = -1; i <= 1; i++)
        {
            Quaternion yaw = Rot(0, i * 30f, 0);
            Vector3 along = Vector3.Transform(new Vector3(0, 0, toe * 0.4f), yaw);
            b.FlatBall(new Vector3(along.X, -length + radius * 0.5f, along.Z), pad, Leg, yaw * lengthwise, 4, toeRings);
        }
        b.FlatBall(new Vector3(0, -length + radius * 0.5f, -toe * 0.2f), pad * new Vector3(0.9f, 0.45f, 1f), Leg, lengthwise, 4, toeRings);
        return b.Welded("Leg");
    }

    /// <summary>Dark flecks over the back and sides of the hen's body, shown by the speckled skin.</summary>
    static Mesh SpeckleMesh()
    {
        // Flecks that the breast and the neck cover never show.
        var b = new MeshBuilder();
        b.SetTransform(new Vector3(0, 0.04f, 0.12f), Quaternion.Identity, new Vector3(0.18f, 0.18f, 0.17f)).AddOccluder(Vector3.Zero, 1f, 10);
        b.SetTransform(new Vector3(0, 0.15f, 0.13f), Quaternion.Identity, new Vector3(0.11f, 0.14f, 0.11f)).AddOccluder(Vector3.Zero, 1f, 10);
        b.ResetTransform();
        var rng = new Random(7);
        var radii = new Vector3(0.22f, 0.2f, 0.27f);
        for (int i = 0; i < 60; i++)
        {
            float theta = (float)(rng.NextDouble() * Math.PI * 2);
            float y = (float)(rng.NextDouble() * 1.3 - 0.35);
            float ring = MathF.Sqrt(MathF.Max(0f, 1f - y * y));
            var unit = new Vector3(MathF.Sin(theta) * ring, y, MathF.Cos(theta) * ring);
            Vector3 p = unit * radii;
            Vector3 n = Vector3.Normalize(unit / radii);
            if (p.Z > 0.14f && p.Y < 0.05f) continue; // keep the breast clean
            float size = 0.018f + (float)rng.NextDouble() * 0.014f;
            b.Dot(p + n * 0.004f, n, size, Color.white);
        }
        return b.DropBuried().Build("Speckles");
    }

    /// <summary>
    /// Chick, origin between its feet, facing +Z, about 0.3 m tall. Children: "Body" with "Head" (the head bone),
    /// "WingL"/"WingR"; "LegL"/"LegR" on the root.
    /// </summary>
    static GameObject BuildChick()
    {
        var root = new GameObject("Chick");
        Shadow(root, 0.17f);
        Color fluff = ChickYellow, fluffShade = ChickYellow.Shade(-0.08f);
        // The chick is half the hen's height, so a little fewer sides keep it as round on screen.
        Mesh bodyMesh = new MeshBuilder()
            .Ball(Vector3.Zero, new Vector3(0.11f, 0.1f, 0.12f), fluff, null, 10)
            .Ball(new Vector3(0, 0.04f, -0.11f), new Vector3(0.03f, 0.04f, 0.03f), fluffShade, Rot(-40, 0, 0), 6)
            .DropBuried()
            .Welded("ChickBody");
        GameObject body = Part("Body", root.transform, new Vector3(0, 0.14f, 0), bodyMesh, Toy);
        Mesh headMesh = new MeshBuilder()
            .Ball(Vector3.Zero, 0.085f, fluff, 10)
            .Ball(new Vector3(0, 0.085f, 0.0f), new Vector3(0.012f, 0.03f, 0.012f), fluffShade, Rot(-15, 0, 0), 4)
            .Ball(new Vector3(0.012f, 0.08f, -0.015f), new Vector3(0.01f, 0.025f, 0.01f), fluffShade, Rot(-35, 0, -25), 4)
            .Cone(new Vector3(0, -0.012f, 0.098f), 0.024f, 0.05f, Beak, Rot(90, 0, 0), 6)
            .Ball(new Vector3(0.042f, 0.02f, 0.066f), 0.017f, Eye, 6)
            .Ball(new Vector3(-0.042f, 0.02f, 0.066f), 0.017f, Eye, 6)
            .Ball(new Vector3(0.047f, 0.028f, 0.078f), 0.006f, Color.white, 4)
            .Ball(new Vector3(-0.047f, 0.028f, 0.078f), 0.006f, Color.white, 4)
            .DropBuried()
            .Welded("ChickHead");
        Part("Head", body.transform, new Vector3(0, 0.12f, 0.04f), headMesh, Toy);
        Mesh wingL = new MeshBuilder().Ball(new Vector3(-0.01f, -0.01f, -0.02f), new Vector3(0.025f, 0.05f, 0.07f), fluffShade, Rot(15, 0, 0), 6).Welded("ChickWingL");
        Mesh wingR = new MeshBuilder().Ball(new Vector3(0.01f, -0.01f, -0.02f), new Vector3(0.025f, 0.05f, 0.07f), fluffShade, Rot(15, 0, 0), 6).Welded("ChickWingR");
        Part("WingL", body.transform, new Vector3(-0.1f, 0.0f, 0.0f), wingL, Toy);
        Part("WingR", body.transform, new Vector3(0.1f, 0.0f, 0.0f), wingR, Toy);
        Mesh legMesh = LegMesh(0.012f, 0.05f, 0.055f, 4, 2);
        Part("LegL", root.transform, new Vector3(-0.045f, 0.05f, 0), legMesh, Toy);
        Part("LegR", root.transform, new Vector3(0.045f, 0.05f, 0), legMesh, Toy);
        return root;
    }

    // Hats: each root sits on the head bone at its top (local placement kept when worn); geometry rises from y = 0.

    static GameObject Hat(string name, Vector3 offset, Quaternion rotation, MeshBuilder b, bool coversComb = true)
    {
        GameObject hat = Empty(name, null, offset, rotation);
        Draw(hat, b.Welded(name), Toy);
        hat.AddComponent<HatFit>().coversComb = coversComb;
        return hat;
    }

    static GameObject TopHat()
    {
        Color felt = new(0.16f, 0.15f, 0.2f), band = new(0.9f, 0.2f, 0.25f);
        // The crown's foot stands in the brim and the band's underside hugs it: those ends are never seen.
        const int around = 16;
        var b = new MeshBuilder()
            .Cyl(new Vector3(0, 0.012f, 0), 0.14f, 0.018f, felt, null, around)
            .Cyl(new Vector3(0, 0.095f, 0), 0.085f, 0.16f, felt, null, around, 0.092f, capped: false)
            .AddDisc(new Vector3(0, 0.175f, 0), 0.092f, felt, around)
            .Cyl(new Vector3(0, 0.04f, 0), 0.088f, 0.035f, band, null, around, 0.09f, capped: false)
            .AddDisc(new Vector3(0, 0.0575f, 0), 0.09f, band, around);
        return Hat("TopHat", new Vector3(0, HeadTop, -0.01f), Rot(-10, 0, 6), b);
    }

    static GameObject Crown()
    {
        Color gold = new(1f, 0.8f, 0.15f);
        var b = new MeshBuilder().Cyl(new Vector3(0, 0.03f, 0), 0.095f, 0.06f, gold, null, 10);
        for (int i = 0; i < 5; i++)
        {
            float a = i * MathF.PI * 2f / 5f;
            var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            // Points, knobs and jewels are a few pixels across even in the shop.
            b.Cone(dir * 0.075f + new Vector3(0, 0.09f, 0), 0.03f, 0.07f, gold, null, 6);
            b.Ball(dir * 0.075f + new Vector3(0, 0.13f, 0), 0.016f, gold, 4);
            b.Ball(Vector3.Transform(dir, Rot(0, 36, 0)) * 0.094f + new Vector3(0, 0.03f, 0), 0.016f,
                i % 2 == 0 ? new Color(0.9f, 0.1f, 0.25f) : new Color(0.15f, 0.5f, 1f), 4);
        }
        return Hat("Crown", new Vector3(0, HeadTop, 0), Rot(-6, 0, 0), b);
    }

    static GameObject Cap()
    {
        Color cloth = new(0.2f, 0.45f, 0.95f), visor = new(0.95f, 0.95f, 0.98f);
        var b = new MeshBuilder()
            .Ball(Vector3.Zero, new Vector3(0.135f, 0.09f, 0.135f), cloth, null, 12)
            // The visor is thin: four rings from top to bottom round its edge.
            .FlatBall(new Vector3(0, 0.004f, 0.13f), new Vector3(0.1f, 0.012f, 0.09f), visor, Rot(-8, 0, 0), 12, 4)
            .Ball(new Vector3(0, 0.09f, 0), 0.018f, visor, 6)
            .DropBuried();
        return Hat("Cap", new Vector3(0, 0.06f, 0), Rot(-6, 0, 0), b);
    }

    static GameObject PartyHat()
    {
        Color pink = new(1f, 0.35f, 0.65f), yellow = new(1f, 0.9f, 0.25f);
        var b = new MeshBuilder();
        const int bands = 4;
        const float h = 0.22f, r = 0.08f;
        for (int i = 0; i < bands; i++)
        {
            float r0 = r * (1f - i / (float)bands), r1 = r * (1f - (i + 1) / (float)bands);
            // Stacked bands meet end to end and the lowest sits on the head: none of their ends shows.
            b.Cyl(new Vector3(0, h * (i + 0.5f) / bands, 0), r0, h / bands, i % 2 == 0 ? pink : yellow, null, 12, MathF.Max(r1, 0.002f),
                capped: false);
        }
        b.Ball(new Vector3(0, h + 0.01f, 0), 0.03f, Color.white, 6);
        return Hat("PartyHat", new Vector3(0.01f, HeadTop - 0.01f, -0.01f), Rot(-8, 0, -14), b);
    }

    static GameObject Flower()
    {
        Color petal = new(1f, 0.55f, 0.75f), heart = new(1f, 0.85f, 0.2f), leaf = new(0.35f, 0.75f, 0.3f);
        var b = new MeshBuilder();
        for (int i = 0; i < 5; i++)
        {
            float a = i * MathF.PI * 2f / 5f;
            var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            b.Ball(dir * 0.045f + new Vector3(0, 0.01f, 0), new Vector3(0.032f, 0.012f, 0.032f), petal, null, 8);
        }
        b.Ball(new Vector3(0, 0.02f, 0), 0.024f, heart, 6);
        b.Ball(new Vector3(0.02f, 0.0f, -0.08f), new Vector3(0.02f, 0.006f, 0.04f), leaf, Rot(0, 25, 0), 6);
        b.DropBuried();
        return Hat("Flower", new Vector3(0.07f, 0.09f, 0.0f), Rot(0, 0, -35), b, coversComb: false);
    }

    static GameObject CowboyHat()
    {
        Color leather = new(0.6f, 0.38f, 0.2f), band = new(0.35f, 0.2f, 0.1f);
        // The crown's ends are inside the brim and under the dented top, and the band's underside lies on the brim.
        // Brim and dent are flat: four rings from top to bottom round their edges; the brim still hides what of
        // the curled sides is inside it.
        var brimAt = new Vector3(0, 0.01f, 0);
        var brim = new Vector3(0.2f, 0.02f, 0.18f);
        var b = new MeshBuilder()
            .FlatBall(brimAt, brim, leather, null, 16, 4)
            .SetTransform(brimAt, Quaternion.Identity, brim).AddOccluder(Vector3.Zero, 1f, 8).ResetTransform()
            .Ball(new Vector3(0.15f, 0.04f, 0), new Vector3(0.05f, 0.03f, 0.14f), leather, Rot(0, 0, 30), 10)
            .Ball(new Vector3(-0.15f, 0.04f, 0), new Vector3(0.05f, 0.03f, 0.14f), leather, Rot(0, 0, -30), 10)
            .Cyl(new Vector3(0, 0.07f, 0), 0.09f, 0.11f, leather, null, 14, 0.075f, capped: false)
            .FlatBall(new Vector3(0, 0.125f, 0), new Vector3(0.075f, 0.02f, 0.07f), leather, null, 12, 4)
            .Cyl(new Vector3(0, 0.03f, 0), 0.092f, 0.025f, band, null, 14, capped: false)
            .AddDisc(new Vector3(0, 0.0425f, 0), 0.092f, band, 14)
            .DropBuried();
        return Hat("CowboyHat", new Vector3(0, HeadTop - 0.01f, -0.01f), Rot(-8, 0, 0), b);
    }

    static GameObject Bow()
    {
        Color red = new(0.95f, 0.15f, 0.3f);
        var b = new MeshBuilder()
            .Ball(new Vector3(0.055f, 0, 0), new Vector3(0.055f, 0.04f, 0.02f), red, Rot(0, 0, 12), 10)
            .Ball(new Vector3(-0.055f, 0, 0), new Vector3(0.055f, 0.04f, 0.02f), red, Rot(0, 0, -12), 10)
            .Ball(Vector3.Zero, 0.022f, red.Shade(-0.15f), 8)
            .DropBuried();
        return Hat("Bow", new Vector3(0, 0.11f, -0.06f), Rot(-60, 0, 0), b, coversComb: false);
    }
}
