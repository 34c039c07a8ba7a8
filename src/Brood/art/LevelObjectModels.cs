using System.Numerics;
using Nest.Core;
using Nest.Rendering;
using static Brood.Art.ModelKit;

namespace Brood.Art;

/// <summary>
/// Food, collectables and the level objects. Moving parts are child objects with their pivots where they
/// turn: the cage's "Door" at its hinge, the trap's "JawL"/"JawR" on their hinge line, the button's "Top", the
/// bridge's "Deck", the platform's "Platform", the gates' "Swirl"/"Portal".
/// </summary>
static class LevelObjectModels
{
    public static readonly Color Wood = new(0.78f, 0.52f, 0.28f);
    public static readonly Color WoodDark = new(0.54f, 0.34f, 0.18f);
    public static readonly Color Metal = new(0.6f, 0.65f, 0.74f);
    public static readonly Color MetalDark = new(0.32f, 0.34f, 0.4f);
    public static readonly Color Gold = new(1f, 0.8f, 0.16f);
    public static readonly Color Stone = new(0.74f, 0.73f, 0.76f);
    public static readonly Color Straw = new(0.95f, 0.8f, 0.38f);
    static readonly Color CookieDough = new(0.88f, 0.62f, 0.3f);
    static readonly Color Chocolate = new(0.36f, 0.2f, 0.1f);
    static readonly Color Hazard = new(1f, 0.82f, 0.1f);

    static Material Toy => Resources.Load<Material>(Models.ToyMaterial)!;
    static Material Portal => Resources.Load<Material>(Models.PortalMaterial)!;

    public static void Register()
    {
        Models.Add(Models.pickups, Models.Cookie, Cookie);
        Models.Add(Models.pickups, Models.Key, Key);
        Models.Add(Models.pickups, Models.Gem, Gem);
        Models.Add(Models.pickups, Models.Coin, Coin);

        Models.Add(Models.levelObjects, Models.Cage, Cage);
        Models.Add(Models.levelObjects, Models.Barrel, Barrel);
        Models.Add(Models.levelObjects, Models.Cart, Cart);
        Models.Add(Models.levelObjects, Models.Trap, Trap);
        Models.Add(Models.levelObjects, Models.CollapsingGround, CollapsingGround);
        Models.Add(Models.levelObjects, Models.Bridge, Bridge);
        Models.Add(Models.levelObjects, Models.PressureButton, PressureButton);
        Models.Add(Models.levelObjects, Models.MovingPlatform, MovingPlatform);
        Models.Add(Models.levelObjects, Models.Crate, Crate);
        Models.Add(Models.levelObjects, Models.TeleportGate, TeleportGate);
        Models.Add(Models.levelObjects, Models.LevelExit, LevelExit);
        Models.Add(Models.levelObjects, Models.LevelEntrance, LevelEntrance);
        Models.Add(Models.levelObjects, Models.WorldPortal, WorldPortal);
    }

    /// <summary>A pickup: a root on the ground with a shadow and its floating "Model" as first child. The shadow is
    /// the model's: a cookie shrinks only its model when eaten, keys and coins their whole object.</summary>
    static GameObject Pickup(string name, float height, float shadow, Mesh mesh, Material material, Quaternion? tilt = null)
    {
        var root = new GameObject(name);
        GameObject model = Part("Model", root.transform, new Vector3(0, height, 0), mesh, material, tilt);
        Shadow(root, shadow).caster = model.transform;
        return root;
    }

    /// <summary>Cookie: a chocolate-chip biscuit tilted up towards the camera; the "Model" child shrinks when eaten.</summary>
    static GameObject Cookie()
    {
        // The rolled rim covers the biscuit's edge, so only its two faces are drawn under it.
        var b = new MeshBuilder().AddDisc(new Vector3(0, 0.03f, 0), 0.18f, CookieDough, 12)
            .AddDisc(new Vector3(0, -0.03f, 0), 0.18f, CookieDough, 12, facingDown: true)
            .Ring(Vector3.Zero, 0.17f, 0.03f, CookieDough.Shade(-0.12f), null, 12, 4);
        ReadOnlySpan<Vector2> chips = [new(0.07f, 0.05f), new(-0.08f, 0.03f), new(0.02f, -0.09f), new(-0.03f, 0.1f), new(0.1f, -0.06f), new(-0.09f, -0.07f), new(0f, 0f)];
        foreach (Vector2 c in chips)
        {
            // A chip is a few pixels across: a bead of one ring does, as wide as the rounder chip's outline.
            b.Bead(new Vector3(c.X, 0.03f, c.Y), new Vector3(0.022f, 0.014f, 0.022f), Chocolate, null, 6);
            b.Bead(new Vector3(-c.X, -0.03f, c.Y), new Vector3(0.022f, 0.014f, 0.022f), Chocolate, null, 6);
        }
        return Pickup("Cookie", 0.3f, 0.18f, b.Build("Cookie"), Toy, Rot(-70, 0, 0));
    }

    /// <summary>Key: a golden key standing upright, its bow on top.</summary>
    static GameObject Key()
    {
        var b = new MeshBuilder()
            .Ring(new Vector3(0, 0.1f, 0), 0.075f, 0.026f, Gold, Rot(90, 0, 0), 14, 6)
            .Box(new Vector3(0, -0.1f, 0), new Vector3(0.045f, 0.24f, 0.045f), Gold)
            .Box(new Vector3(0.045f, -0.195f, 0), new Vector3(0.06f, 0.04f, 0.045f), Gold)
            .Box(new Vector3(0.038f, -0.125f, 0), new Vector3(0.045f, 0.035f, 0.045f), Gold)
            .Bead(new Vector3(0, 0.1f, 0), new Vector3(0.03f), new Color(0.2f, 0.6f, 1f), null, 8, 3);
        return Pickup("Key", 0.42f, 0.15f, b.Build("Key"), Toy);
    }

    /// <summary>Gem: a glowing green cut stone.</summary>
    static GameObject Gem()
    {
        var b = new MeshBuilder().Faceted(Vector3.Zero, [new(0f, -0.17f), new(0.14f, 0f), new(0.09f, 0.08f)], 7, new Color(0.2f, 0.95f, 0.55f));
        return Pickup("Gem", 0.45f, 0.15f, b.Build("Gem"), Resources.Load<Material>(Models.GemMaterial)!);
    }

    /// <summary>Coin: a gold coin standing upright with a raised star.</summary>
    static GameObject Coin()
    {
        Quaternion face = Rot(90, 0, 0);
        // Two faces a little inside the rolled rim, which closes the edge between them.
        Quaternion toFront = Quat.FromToRotation(Vector3.UnitY, Vector3.UnitZ);
        var b = new MeshBuilder()
            .Disc(new Vector3(0, 0, 0.014f), 0.16f, Gold.Shade(-0.08f), toFront, 14)
            .Disc(new Vector3(0, 0, -0.014f), 0.16f, Gold.Shade(-0.08f), toFront, 14, facingDown: true)
            .Ring(Vector3.Zero, 0.155f, 0.016f, Gold.Shade(-0.15f), face, 14, 4);
        var star = new List<Vector2>();
        for (int i = 0; i < 10; i++) star.Add(new Vector2(MathF.Sin(i * MathF.PI / 5f), MathF.Cos(i * MathF.PI / 5f)) * (i % 2 == 0 ? 0.09f : 0.04f));
        foreach (float side in (ReadOnlySpan<float>)[1f, -1f])
        {
            for (int i = 0; i < 10; i += 2)
            {
                // Each point of the star is a thin flattened bead stretched out from the middle.
                Vector2 tip = star[i];
                float angle = MathF.Atan2(tip.X, tip.Y) * Mathf.Rad2Deg;
                b.Bead(new Vector3(tip.X * 0.5f, tip.Y * 0.5f, side * 0.02f), new Vector3(0.022f, 0.05f, 0.008f), Gold.Shade(0.25f),
                    Rot(0, 0, -angle), 4, 3);
            }
        }
        return Pickup("Coin", 0.32f, 0.14f, b.Build("Coin"), Toy);
    }

    /// <summary>
    /// Cage, 1 m square, origin at the ground in its middle, door on the front (+Z). The "Door" child's pivot is
    /// its hinge on the front-left post; the door spans +X from it, and a negative turn about Y swings it outwards.
    /// </summary>
    static GameObject Cage()
    {
        const float half = 0.47f, barTop = 0.83f, barBottom = 0.1f;
        // The roof is bars too, so the chick inside shows from the camera above.
        Color frame = new(0.9f, 0.28f, 0.24f);
        var b = new MeshBuilder()
            .Box(new Vector3(0, 0.05f, 0), new Vector3(1.02f, 0.1f, 1.02f), WoodDark)
            .Box(new Vector3(0, barTop + 0.03f, half), new Vector3(1.02f, 0.07f, 0.08f), frame)
            .Box(new Vector3(0, barTop + 0.03f, -half), new Vector3(1.02f, 0.07f, 0.08f), frame)
            .Box(new Vector3(half, barTop + 0.03f, 0), new Vector3(0.08f, 0.07f, 1.02f), frame)
            .Box(new Vector3(-half, barTop + 0.03f, 0), new Vector3(0.08f, 0.07f, 1.02f), frame)
            .Ring(new Vector3(0, barTop + 0.16f, 0), 0.09f, 0.022f, Gold, Rot(90, 0, 0), 12, 5);
        // Bars are a few pixels wide: five sides round them.
        for (int k = 1; k <= 5; k++)
            b.Cyl(new Vector3(-half + 2f * half * k / 6f, barTop + 0.03f, 0), 0.016f, 2f * half, Metal, Rot(90, 0, 0), 5, capped: false);
        b.Box(new Vector3(0, barTop + 0.045f, 0), new Vector3(0.05f, 0.03f, 2f * half), Metal);
        foreach (float x in (ReadOnlySpan<float>)[-half, half])
            foreach (float z in (ReadOnlySpan<float>)[-half, half])
                b.Cyl(new Vector3(x, (barTop + barBottom) * 0.5f, z), 0.035f, barTop - barBottom, Metal, null, 8, capped: false);
        float barH = barTop - barBottom, barY = (barTop + barBottom) * 0.5f;
        for (int k = 1; k <= 5; k++)
        {
            float t = -half + 2f * half * k / 6f;
            b.Cyl(new Vector3(t, barY, -half), 0.016f, barH, Metal, null, 5, capped: false);
            b.Cyl(new Vector3(-half, barY, t), 0.016f, barH, Metal, null, 5, capped: false);
            b.Cyl(new Vector3(half, barY, t), 0.016f, barH, Metal, null, 5, capped: false);
        }
        GameObject root = Empty("Cage", null, Vector3.Zero);
        Draw(root, b.Build("Cage"), Toy);

        const float width = 2f * half, height = barTop - barBottom;
        var d = new MeshBuilder()
            .Box(new Vector3(width * 0.5f, 0.02f, 0), new Vector3(width, 0.04f, 0.035f), Metal.Shade(-0.1f))
            .Box(new Vector3(width * 0.5f, height - 0.02f, 0), new Vector3(width, 0.04f, 0.035f), Metal.Shade(-0.1f))
            .Box(new Vector3(width - 0.02f, height * 0.5f, 0), new Vector3(0.04f, height, 0.035f), Metal.Shade(-0.1f));
        for (int k = 1; k <= 5; k++) d.Cyl(new Vector3(width * k / 6f, height * 0.5f, 0), 0.016f, height, Metal, null, 5, capped: false);
        d.Box(new Vector3(width - 0.09f, height * 0.45f, 0.04f), new Vector3(0.11f, 0.1f, 0.05f), Gold)
            .Ring(new Vector3(width - 0.09f, height * 0.45f + 0.06f, 0.04f), 0.035f, 0.012f, Metal, Rot(90, 0, 0), 8, 4)
            .Box(new Vector3(width - 0.09f, height * 0.43f, 0.067f), new Vector3(0.02f, 0.035f, 0.005f), MetalDark);
        Part("Door", root.transform, new Vector3(-half, barBottom, half), d.Build("CageDoor"), Toy);
        return root;
    }

    /// <summary>Barrel, upright along Y, origin in its middle (the cart lays it on its side); 0.8 m long, 0.3 m radius.</summary>
    static GameObject Barrel()
    {
        var b = new MeshBuilder()
            // Two halves meeting at the belly, closed at the ends only; the lids show just their outer faces.
            .Cyl(new Vector3(0, -0.2f, 0), 0.26f, 0.4f, Wood, null, 12, 0.3f, capped: false)
            .Cyl(new Vector3(0, 0.2f, 0), 0.3f, 0.4f, Wood, null, 12, 0.26f, capped: false)
            .Disc(new Vector3(0, 0.4f, 0), 0.26f, Wood, null, 12)
            .Disc(new Vector3(0, -0.4f, 0), 0.26f, Wood, null, 12, facingDown: true)
            .Cyl(new Vector3(0, 0.395f, 0), 0.23f, 0.02f, Wood.Shade(0.15f), null, 12, capped: false)
            .Disc(new Vector3(0, 0.405f, 0), 0.23f, Wood.Shade(0.15f), null, 12)
            .Cyl(new Vector3(0, -0.395f, 0), 0.23f, 0.02f, Wood.Shade(0.15f), null, 12, capped: false)
            .Disc(new Vector3(0, -0.405f, 0), 0.23f, Wood.Shade(0.15f), null, 12, facingDown: true);
        foreach (float y in (ReadOnlySpan<float>)[-0.31f, -0.1f, 0.1f, 0.31f])
            b.Ring(new Vector3(0, y, 0), 0.3f - MathF.Abs(y) * 0.12f, 0.022f, MetalDark, null, 14, 5);
        for (int i = 0; i < 7; i++)
        {
            // Dark seams between the staves.
            float a = i * MathF.PI * 2f / 7f;
            var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            b.Box(dir * 0.3f, new Vector3(0.012f, 0.5f, 0.012f), WoodDark, Quat.LookRotation(dir));
        }
        GameObject root = Empty("Barrel", null, Vector3.Zero);
        Draw(root, b.Build("Barrel"), Toy);
        Shadow(root, 0.38f);
        return root;
    }

    /// <summary>Barrel cart, origin at the ground in its middle, facing +Z; barrels leave it backwards (−Z) down the ramp.</summary>
    static GameObject Cart()
    {
        var b = new MeshBuilder()
            .Box(new Vector3(0, 0.45f, 0), new Vector3(1.0f, 0.1f, 1.2f), Wood)
            .Box(new Vector3(0.5f, 0.62f, 0), new Vector3(0.06f, 0.28f, 1.2f), WoodDark)
            .Box(new Vector3(-0.5f, 0.62f, 0), new Vector3(0.06f, 0.28f, 1.2f), WoodDark)
            .Box(new Vector3(0, 0.62f, 0.6f), new Vector3(1.06f, 0.28f, 0.06f), WoodDark)
            .Box(new Vector3(0, 0.225f, -0.85f), new Vector3(0.8f, 0.05f, 0.68f), Wood.Shade(0.1f), Rot(-40, 0, 0))
            .Box(new Vector3(0.3f, 0.38f, 0.95f), new Vector3(0.05f, 0.05f, 0.7f), WoodDark)
            .Box(new Vector3(-0.3f, 0.38f, 0.95f), new Vector3(0.05f, 0.05f, 0.7f), WoodDark)
            .Box(new Vector3(0, 0.38f, 1.28f), new Vector3(0.65f, 0.05f, 0.05f), WoodDark);
        Quaternion axle = Rot(0, 0, 90);
        foreach (float x in (ReadOnlySpan<float>)[-0.56f, 0.56f])
        {
            foreach (float z in (ReadOnlySpan<float>)[-0.38f, 0.38f])
            {
                b.Cyl(new Vector3(x, 0.25f, z), 0.25f, 0.07f, WoodDark, axle, 12)
                    .Ring(new Vector3(x, 0.25f, z), 0.235f, 0.025f, MetalDark, axle, 12, 5)
                    .Cyl(new Vector3(x * 1.04f, 0.25f, z), 0.06f, 0.1f, MetalDark, axle, 6);
            }
        }
        // Two barrels waiting on the bed, lying across it.
        foreach (float z in (ReadOnlySpan<float>)[0.28f, -0.2f])
        {
            b.Cyl(new Vector3(0, 0.73f, z), 0.22f, 0.7f, Wood, axle, 12)
                .Ring(new Vector3(0.22f, 0.73f, z), 0.225f, 0.018f, MetalDark, axle, 12, 4)
                .Ring(new Vector3(-0.22f, 0.73f, z), 0.225f, 0.018f, MetalDark, axle, 12, 4);
        }
        GameObject root = Empty("Cart", null, Vector3.Zero);
        Draw(root, b.Build("Cart"), Toy);
        return root;
    }

    /// <summary>
    /// Snap trap, origin at the ground in its middle, shown open: "JawL" and "JawR" lie flat, pivoting on the
    /// centre line along Z; JawL turned −90° about Z and JawR +90° stand them up shut.
    /// </summary>
    static GameObject Trap()
    {
        var b = new MeshBuilder()
            // Discs lying on the ground and on each other: only their tops and rims show.
            .Cyl(new Vector3(0, 0.02f, 0), 0.42f, 0.04f, MetalDark.Shade(0.15f), null, 18, capped: false)
            .Disc(new Vector3(0, 0.04f, 0), 0.42f, MetalDark.Shade(0.15f), null, 18)
            .Ring(new Vector3(0, 0.04f, 0), 0.4f, 0.022f, Hazard, null, 18, 5)
            .Cyl(new Vector3(0, 0.055f, 0), 0.12f, 0.03f, Hazard, null, 12, capped: false)
            .Disc(new Vector3(0, 0.07f, 0), 0.12f, Hazard, null, 12)
            .Cyl(new Vector3(0, 0.072f, 0), 0.06f, 0.01f, new Color(0.9f, 0.2f, 0.15f), null, 10, capped: false)
            .Disc(new Vector3(0, 0.077f, 0), 0.06f, new Color(0.9f, 0.2f, 0.15f), null, 10)
            .Box(new Vector3(0, 0.05f, 0.31f), new Vector3(0.08f, 0.05f, 0.06f), Metal)
            .Box(new Vector3(0, 0.05f, -0.31f), new Vector3(0.08f, 0.05f, 0.06f), Metal);
        GameObject root = Empty("Trap", null, Vector3.Zero);
        Draw(root, b.Build("TrapBase"), Toy);
        Part("JawL", root.transform, new Vector3(0, 0.05f, 0), Jaw(-1f), Toy);
        Part("JawR", root.transform, new Vector3(0, 0.05f, 0), Jaw(1f), Toy);
        return root;
    }

    static Mesh Jaw(float side)
    {
        const float reach = 0.32f, length = 0.6f;
        var b = new MeshBuilder()
            .Box(new Vector3(side * reach, 0, 0), new Vector3(0.05f, 0.045f, length), MetalDark)
            .Box(new Vector3(side * reach * 0.5f, 0, length * 0.5f), new Vector3(reach, 0.035f, 0.04f), MetalDark)
            .Box(new Vector3(side * reach * 0.5f, 0, -length * 0.5f), new Vector3(reach, 0.035f, 0.04f), MetalDark);
        for (int i = 0; i < 6; i++)
        {
            // Teeth stand up while the trap lies open and point inwards once it snaps shut.
            float z = -length * 0.5f + length * (i + 0.5f) / 6f;
            // The tooth's base lies inside the bar.
            b.Cyl(new Vector3(side * (reach - 0.005f), 0.07f, z), 0.032f, 0.1f, Color.white, null, 5, 0.001f, capped: false);
        }
        return b.Build(side < 0 ? "TrapJawL" : "TrapJawR");
    }

    /// <summary>Ground that gives way: a 1 x 1 x 0.5 m grass tile, sun-dried and cracked; origin at the top centre (it rocks about its local Z).</summary>
    static GameObject CollapsingGround()
    {
        Color grass = new(0.72f, 0.78f, 0.32f), crack = new(0.3f, 0.22f, 0.12f);
        MeshBuilder b = TerrainModels.TileBuilder(0.5f, grass, TerrainModels.Dirt.Shade(0.05f));
        var rng = new Random(3);
        for (int i = 0; i < 5; i++)
        {
            float x = (float)rng.NextDouble() * 0.6f - 0.3f, z = (float)rng.NextDouble() * 0.6f - 0.3f;
            b.Box(new Vector3(x, 0.002f, z), new Vector3(0.025f, 0.01f, 0.25f + (float)rng.NextDouble() * 0.2f), crack, Rot(0, i * 47f, 0), Bottom);
        }
        foreach (float x in (ReadOnlySpan<float>)[-0.2f, 0.25f])
            b.Box(new Vector3(x, -0.2f, 0.503f), new Vector3(0.02f, 0.3f, 0.01f), crack, Rot(0, 0, x * 60f));
        GameObject root = Empty("CollapsingGround", null, Vector3.Zero);
        Draw(root, b.Build("CollapsingGround"), Toy);
        return root;
    }

    /// <summary>
    /// Rope bridge 3 m long along Z and 1 m wide, origin at the middle of the walking surface. The posts and
    /// ropes stay; the "Deck" child (the planks, origin at their top) is what rises and falls.
    /// </summary>
    static GameObject Bridge()
    {
        const float halfLength = 1.5f;
        var b = new MeshBuilder();
        foreach (float x in (ReadOnlySpan<float>)[-0.58f, 0.58f])
        {
            foreach (float z in (ReadOnlySpan<float>)[-halfLength, halfLength])
                // The post's foot is below the ground, its top inside the knob.
                b.Cyl(new Vector3(x, 0.2f, z), 0.06f, 0.7f, WoodDark, null, 8, capped: false)
                    .Bead(new Vector3(x, 0.56f, z), new Vector3(0.065f), WoodDark, null, 8, 4);
            b.Cyl(new Vector3(x, 0.45f, 0), 0.018f, 2f * halfLength, Straw.Shade(-0.1f), Rot(90, 0, 0), 5, capped: false);
        }
        GameObject root = Empty("Bridge", null, Vector3.Zero);
        Draw(root, b.Build("BridgePosts"), Toy);

        var d = new MeshBuilder()
            .Box(new Vector3(0.4f, -0.12f, 0), new Vector3(0.08f, 0.07f, 2f * halfLength), WoodDark)
            .Box(new Vector3(-0.4f, -0.12f, 0), new Vector3(0.08f, 0.07f, 2f * halfLength), WoodDark);
        for (int i = 0; i < 10; i++)
        {
            float z = -halfLength + 0.15f + i * 0.3f;
            d.Box(new Vector3(0, -0.04f, z), new Vector3(1.0f + (i % 3) * 0.04f, 0.08f, 0.26f), i % 2 == 0 ? Wood : Wood.Shade(0.12f),
                Rot(0, (i % 3 - 1) * 2f, 0));
        }
        Part("Deck", root.transform, Vector3.Zero, d.Build("BridgeDeck"), Toy);
        return root;
    }

    /// <summary>
    /// Pressure button, origin at the ground in its middle. The root draws the stone ring (renderer 0); the
    /// "Top" child (renderer 1, own material whose colour shows the state) goes down 0.06 m when pressed.
    /// "LabelAnchor" marks where the countdown label floats.
    /// </summary>
    static GameObject PressureButton()
    {
        var b = new MeshBuilder()
            .Cyl(new Vector3(0, 0.04f, 0), 0.46f, 0.08f, Stone.Shade(-0.1f), null, 20, 0.42f, capped: false)
            .Disc(new Vector3(0, 0.08f, 0), 0.42f, Stone.Shade(-0.1f), null, 20)
            .Ring(new Vector3(0, 0.08f, 0), 0.38f, 0.03f, Stone, null, 20, 5);
        GameObject root = Empty("PressureButton", null, Vector3.Zero);
        Draw(root, b.Build("ButtonBase"), Toy);
        Mesh cap = new MeshBuilder().Cyl(new Vector3(0, 0.04f, 0), 0.33f, 0.08f, Color.white, null, 20, 0.3f, capped: false)
            .Disc(new Vector3(0, 0.08f, 0), 0.3f, Color.white, null, 20).Build("ButtonTop");
        Part("Top", root.transform, new Vector3(0, 0.06f, 0), cap, Resources.Load<Material>(Models.ButtonCapMaterial)!);
        Empty("LabelAnchor", root.transform, new Vector3(0, 1f, 0));
        return root;
    }

    /// <summary>
    /// Moving platform. Children in order: "StartPlane" and "EndPlane" (the two stops, 3 m apart along Z), then
    /// "Platform" (the moving part, origin at its top centre, standing at the start stop).
    /// </summary>
    static GameObject MovingPlatform()
    {
        GameObject root = Empty("MovingPlatform", null, Vector3.Zero);
        Empty("StartPlane", root.transform, Vector3.Zero);
        Empty("EndPlane", root.transform, new Vector3(0, 0, 3f));
        const float size = 1.4f;
        var b = new MeshBuilder()
            .Box(new Vector3(0, -0.16f, 0), new Vector3(size, 0.22f, size), Stone.Shade(-0.15f))
            .Box(new Vector3(0, -0.03f, 0), new Vector3(size - 0.1f, 0.06f, size - 0.1f), Wood)
            .Cone(new Vector3(0, -0.4f, 0), 0.35f, 0.28f, Stone.Shade(-0.25f), Rot(180, 0, 0), 10);
        for (int i = 0; i < 5; i++)
        {
            float z = -size * 0.5f + 0.05f + (size - 0.1f) * (i + 0.5f) / 5f;
            // Board seams a few millimetres proud: their tops are what shows.
            b.Box(new Vector3(0, 0.002f, z), new Vector3(size - 0.14f, 0.005f, 0.015f), WoodDark, null, Bottom);
        }
        for (int i = 0; i < 8; i++)
        {
            // Yellow and dark stripes round the rim: mind the edge.
            float t = -size * 0.5f + size * (i + 0.5f) / 8f;
            Color c = i % 2 == 0 ? Hazard : MetalDark;
            var stripe = new Vector2(size / 8f, 0.08f);
            b.Panel(new Vector3(t, -0.1f, size * 0.5f + 0.005f), stripe, Vector3.UnitZ, c)
                .Panel(new Vector3(t, -0.1f, -size * 0.5f - 0.005f), stripe, -Vector3.UnitZ, c)
                .Panel(new Vector3(size * 0.5f + 0.005f, -0.1f, t), stripe, Vector3.UnitX, c)
                .Panel(new Vector3(-size * 0.5f - 0.005f, -0.1f, t), stripe, -Vector3.UnitX, c);
        }
        GameObject platform = Part("Platform", root.transform, Vector3.Zero, b.Build("Platform"), Toy);
        Shadow(platform, 0.8f, 0.3f);
        return root;
    }

    /// <summary>Wooden crate 0.9 m a side, origin in its middle.</summary>
    static GameObject Crate()
    {
        const float s = 0.9f, h = s * 0.5f, t = 0.09f;
        Color plank = new(0.86f, 0.62f, 0.34f), frame = new(0.62f, 0.4f, 0.2f);
        var b = new MeshBuilder().Box(Vector3.Zero, new Vector3(s - 0.02f), plank);
        // Each frame bar shows its two outer faces: the inner two lie inside the planks, and its ends against the
        // faces of the upright or cross bars it meets at the corners.
        foreach (float u in (ReadOnlySpan<float>)[-1f, 1f])
        {
            foreach (float v in (ReadOnlySpan<float>)[-1f, 1f])
            {
                float a = u * (h - t * 0.5f), c = v * (h - t * 0.5f);
                int innerX = u > 0 ? Left : Right, innerY = u > 0 ? Bottom : Top, innerZ = v > 0 ? Back : Front;
                b.Box(new Vector3(a, 0, c), new Vector3(t, s, t), frame, null, Top | Bottom | innerX | innerZ)
                    .Box(new Vector3(0, a, c), new Vector3(s, t, t), frame, null, Right | Left | innerY | innerZ)
                    .Box(new Vector3(a, c, 0), new Vector3(t, t, s), frame, null, Front | Back | innerX | (v > 0 ? Bottom : Top));
            }
        }
        // The braces lie on the planks.
        float diag = (s - t) * MathF.Sqrt(2f) - t;
        b.Box(new Vector3(0, 0, h - 0.01f), new Vector3(diag, t * 0.8f, 0.03f), frame, Rot(0, 0, 45), Back)
            .Box(new Vector3(0, 0, -h + 0.01f), new Vector3(diag, t * 0.8f, 0.03f), frame, Rot(0, 0, -45), Front)
            .Box(new Vector3(h - 0.01f, 0, 0), new Vector3(0.03f, t * 0.8f, diag), frame, Rot(45, 0, 0), Left)
            .Box(new Vector3(-h + 0.01f, 0, 0), new Vector3(0.03f, t * 0.8f, diag), frame, Rot(-45, 0, 0), Right)
            .Box(new Vector3(0, h - 0.01f, 0), new Vector3(diag, 0.03f, t * 0.8f), frame, Rot(0, 45, 0), Bottom);
        GameObject root = Empty("Crate", null, Vector3.Zero);
        Draw(root, b.Build("Crate"), Toy);
        Shadow(root, 0.6f);
        return root;
    }

    /// <summary>
    /// Teleport gate: a glowing pad under a ring, origin at the ground in its middle, facing +Z. "Swirl" (the
    /// ring's inner disc, turning about its local Y, which points along Z) and "Pad" glow.
    /// </summary>
    static GameObject TeleportGate()
    {
        Color rim = new(0.55f, 0.38f, 0.92f), stone = new(0.45f, 0.4f, 0.6f);
        var b = new MeshBuilder()
            .Cyl(new Vector3(0, 0.05f, 0), 0.62f, 0.1f, stone, null, 20, 0.58f, capped: false)
            .Disc(new Vector3(0, 0.1f, 0), 0.58f, stone, null, 20)
            .Ring(new Vector3(0, 0.75f, 0), 0.62f, 0.08f, rim, Rot(90, 0, 0), 22, 7)
            .Box(new Vector3(0.5f, 0.13f, 0), new Vector3(0.18f, 0.1f, 0.22f), stone.Shade(-0.1f))
            .Box(new Vector3(-0.5f, 0.13f, 0), new Vector3(0.18f, 0.1f, 0.22f), stone.Shade(-0.1f));
        for (int i = 0; i < 6; i++)
        {
            float a = (i + 0.5f) * MathF.PI * 2f / 6f;
            b.Bead(new Vector3(MathF.Sin(a) * 0.62f, 0.75f + MathF.Cos(a) * 0.62f, 0), new Vector3(0.06f), new Color(0.4f, 1f, 0.95f), null, 7, 3);
        }
        GameObject root = Empty("TeleportGate", null, Vector3.Zero);
        Draw(root, b.Build("TeleportGate"), Toy);
        Part("Pad", root.transform, new Vector3(0, 0.1f, 0), new MeshBuilder()
            .Cyl(new Vector3(0, 0.005f, 0), 0.48f, 0.012f, new Color(0.45f, 0.95f, 1f), null, 20).Build("GatePad"), Portal);
        Part("Swirl", root.transform, new Vector3(0, 0.75f, 0), SwirlMesh(0.55f, new Color(0.55f, 0.4f, 1f), new Color(0.6f, 1f, 1f)), Portal,
            Rot(90, 0, 0));
        return root;
    }

    /// <summary>A disc (in the XZ plane) with lighter spiral arms: the inside of a portal.</summary>
    static Mesh SwirlMesh(float radius, Color deep, Color light)
    {
        var b = new MeshBuilder().Cyl(Vector3.Zero, radius, 0.02f, deep, null, 22);
        for (int arm = 0; arm < 3; arm++)
        {
            for (int i = 0; i < 7; i++)
            {
                float t = i / 7f;
                float a = arm * MathF.PI * 2f / 3f + t * 2.6f;
                float r = radius * (0.12f + t * 0.78f);
                b.Bead(new Vector3(MathF.Sin(a) * r, 0, MathF.Cos(a) * r), new Vector3(radius * 0.09f * (1f - t * 0.4f), 0.02f, radius * 0.09f * (1f - t * 0.4f)),
                    Color.Lerp(light, deep, t * 0.6f), null, 6, 2);
            }
        }
        return b.Build("Swirl");
    }

    // The coop's house: its width (X), depth behind the door (−Z) and wall height.
    const float CoopWidth = 1.3f, CoopDepth = 1.1f, CoopWallHeight = 0.85f;

    /// <summary>
    /// The coop's walls and gable as one closed solid, in the exit model's space (the straw, nest and roof's
    /// overhang left out): what hen and chicks bump into. <paramref name="bounds"/> is the box round it.
    /// </summary>
    public static Mesh CoopWalls(out Bounds bounds)
    {
        const float w = CoopWidth, d = CoopDepth, wallH = CoopWallHeight;
        float gable = w * 0.5f * 1.4142f;
        bounds = new Bounds(new Vector3(0, (wallH + w * 0.5f) * 0.5f, -d * 0.5f), new Vector3(w, wallH + w * 0.5f, d));
        return new MeshBuilder()
            .Box(new Vector3(0, wallH * 0.5f, -d * 0.5f), new Vector3(w, wallH, d), Color.white)
            .Box(new Vector3(0, wallH, -d * 0.5f), new Vector3(gable, gable, d - 0.02f), Color.white, Rot(0, 0, 45))
            .Build("Coop Walls");
    }

    /// <summary>Level exit: the coop, origin at the ground in front of its door's middle, door facing +Z, straw mat in front.</summary>
    static GameObject LevelExit()
    {
        Color wall = new(0.98f, 0.86f, 0.56f), roof = new(0.88f, 0.24f, 0.2f), trim = Color.white, dark = new(0.25f, 0.14f, 0.08f);
        const float w = CoopWidth, d = CoopDepth, wallH = CoopWallHeight;
        float cz = -d * 0.5f;
        // The walls stand on the ground. The gable is a box turned 45 degrees whose lower half is inside the walls
        // and whose upper faces lie under the roof, so only its front and back show.
        var b = new MeshBuilder()
            .Box(new Vector3(0, wallH * 0.5f, cz), new Vector3(w, wallH, d), wall, null, Bottom)
            .Box(new Vector3(0, wallH, cz), new Vector3(w * 0.5f * 1.4142f, w * 0.5f * 1.4142f, d - 0.02f), wall, Rot(0, 0, 45),
                Right | Left | Top | Bottom);
        float slab = w * 0.5f * 1.4142f + 0.22f, off = w * 0.25f + 0.025f;
        b.Box(new Vector3(-off, wallH + off, cz), new Vector3(slab, 0.07f, d + 0.16f), roof, Rot(0, 0, 45))
            .Box(new Vector3(off, wallH + off, cz), new Vector3(slab, 0.07f, d + 0.16f), roof, Rot(0, 0, -45));
        foreach (float x in (ReadOnlySpan<float>)[-w * 0.5f, w * 0.5f])
            foreach (float z in (ReadOnlySpan<float>)[0f, -d])
                b.Box(new Vector3(x, wallH * 0.5f, z), new Vector3(0.08f, wallH, 0.08f), trim, null, Bottom);
        // The door and its frame are boards on the front wall: their backs lie in it, their feet on the ground.
        b.Box(new Vector3(0, 0.3f, 0.005f), new Vector3(0.46f, 0.56f, 0.02f), dark, null, Back | Bottom)
            .Box(new Vector3(0, 0.6f, 0.012f), new Vector3(0.56f, 0.06f, 0.02f), trim, null, Back)
            .Box(new Vector3(-0.25f, 0.3f, 0.012f), new Vector3(0.06f, 0.6f, 0.02f), trim, null, Back | Bottom)
            .Box(new Vector3(0.25f, 0.3f, 0.012f), new Vector3(0.06f, 0.6f, 0.02f), trim, null, Back | Bottom)
            // The round window: a dark pane inside its rim.
            .Disc(new Vector3(0, wallH + 0.2f, 0.005f), 0.1f, dark, Quat.FromToRotation(Vector3.UnitY, Vector3.UnitZ), 12)
            .Ring(new Vector3(0, wallH + 0.2f, 0.01f), 0.1f, 0.02f, trim, Rot(90, 0, 0), 10, 4)
            // The straw mat, half sunk in the ground.
            .Bead(new Vector3(0, 0.015f, 0.45f), new Vector3(0.55f, 0.03f, 0.4f), Straw, null, 14, 3);
        // A little flag on the ridge marks the way out from afar.
        float ridge = wallH + w * 0.5f + 0.02f;
        b.Cyl(new Vector3(0, ridge + 0.25f, cz + 0.3f), 0.015f, 0.5f, trim, null, 5, capped: false)
            .Box(new Vector3(0.13f, ridge + 0.42f, cz + 0.3f), new Vector3(0.24f, 0.15f, 0.015f), new Color(0.3f, 0.85f, 0.35f));
        // Straw nest with eggs by the door.
        b.Ring(new Vector3(0.78f, 0.07f, 0.15f), 0.17f, 0.07f, Straw.Shade(-0.1f), null, 10, 5)
            .Bead(new Vector3(0.78f, 0.05f, 0.15f), new Vector3(0.16f, 0.04f, 0.16f), Straw.Shade(-0.2f), null, 10, 2)
            .Bead(new Vector3(0.74f, 0.12f, 0.12f), new Vector3(0.05f, 0.065f, 0.05f), new Color(1f, 0.97f, 0.9f), null, 8, 3)
            .Bead(new Vector3(0.83f, 0.12f, 0.19f), new Vector3(0.05f, 0.065f, 0.05f), new Color(1f, 0.97f, 0.9f), null, 8, 3);
        GameObject root = Empty("LevelExit", null, Vector3.Zero);
        Draw(root, b.DropBuried().Build("Coop"), Toy);
        return root;
    }

    /// <summary>
    /// Level entrance on the world map: a wooden arch with a sign over a stone pad, origin at the pad's middle,
    /// facing +Z. "LabelAnchor" is where the cookie count floats.
    /// </summary>
    static GameObject LevelEntrance()
    {
        var b = new MeshBuilder()
            .Cyl(new Vector3(0, 0.03f, 0), 0.75f, 0.06f, Stone, null, 20, capped: false)
            .Disc(new Vector3(0, 0.06f, 0), 0.75f, Stone, null, 20)
            .Ring(new Vector3(0, 0.06f, 0), 0.62f, 0.025f, Stone.Shade(0.25f), null, 20, 5);
        // The posts stand in the pad and end inside their knobs.
        foreach (float x in (ReadOnlySpan<float>)[-0.62f, 0.62f])
            b.Cyl(new Vector3(x, 0.65f, 0), 0.07f, 1.2f, WoodDark, null, 8, capped: false)
                .Bead(new Vector3(x, 1.28f, 0), new Vector3(0.085f), WoodDark, null, 8, 4);
        b.Box(new Vector3(0, 1.18f, 0), new Vector3(1.45f, 0.1f, 0.1f), Wood)
            .Box(new Vector3(0, 1.42f, 0), new Vector3(0.86f, 0.36f, 0.06f), Wood.Shade(0.15f))
            .Box(new Vector3(0, 1.42f, -0.001f), new Vector3(0.92f, 0.42f, 0.04f), WoodDark)
            .Cyl(new Vector3(-0.28f, 1.42f, 0.04f), 0.1f, 0.03f, CookieDough, Rot(90, 0, 0), 12)
            .Bead(new Vector3(-0.3f, 1.45f, 0.055f), new Vector3(0.018f), Chocolate, null, 5)
            .Bead(new Vector3(-0.25f, 1.39f, 0.055f), new Vector3(0.018f), Chocolate, null, 5);
        GameObject root = Empty("LevelEntrance", null, Vector3.Zero);
        Draw(root, b.Build("LevelEntrance"), Toy);
        Empty("LabelAnchor", root.transform, new Vector3(0.12f, 1.42f, 0.06f));
        return root;
    }

    /// <summary>
    /// World entrance on the home screen: a stone ring on steps with a swirling "Portal" disc, origin at the
    /// ground in its middle, facing +Z. "LabelAnchor" is where the gems-needed label floats.
    /// </summary>
    static GameObject WorldPortal()
    {
        Color stone = new(0.72f, 0.7f, 0.78f), moss = new(0.4f, 0.72f, 0.32f);
        var b = new MeshBuilder()
            .Box(new Vector3(0, 0.08f, 0), new Vector3(2.6f, 0.16f, 1.1f), stone.Shade(-0.12f), null, Bottom)
            .Box(new Vector3(0, 0.23f, 0), new Vector3(2.2f, 0.14f, 0.8f), stone, null, Bottom)
            .Ring(new Vector3(0, 1.35f, 0), 1.0f, 0.16f, stone, Rot(90, 0, 0), 28, 8);
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI * 2f / 8f;
            var p = new Vector3(MathF.Sin(a) * 1.0f, 1.35f + MathF.Cos(a) * 1.0f, 0.06f);
            b.Box(p, new Vector3(0.12f, 0.36f, 0.36f), stone.Shade(-0.08f), Rot(0, 0, -a * Mathf.Rad2Deg));
            if (i % 3 == 1) b.Bead(p + new Vector3(0, 0, 0.12f), new Vector3(0.14f, 0.08f, 0.08f), moss, Rot(0, 0, -a * Mathf.Rad2Deg), 8, 3);
        }
        b.Faceted(new Vector3(0, 2.55f, 0), [new(0f, -0.12f), new(0.1f, 0f), new(0.065f, 0.06f)], 7, new Color(0.2f, 0.95f, 0.55f));
        GameObject root = Empty("WorldPortal", null, Vector3.Zero);
        Draw(root, b.Build("WorldPortal"), Toy);
        Part("Portal", root.transform, new Vector3(0, 1.35f, 0), SwirlMesh(0.86f, new Color(0.35f, 0.45f, 1f), new Color(0.8f, 0.95f, 1f)),
            Portal, Rot(90, 0, 0));
        Empty("LabelAnchor", root.transform, new Vector3(0, 2.9f, 0));
        return root;
    }
}
