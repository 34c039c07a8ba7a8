/*
 * Fills a scene with objects made in code, so the renderer gets the same load without asset files.
 * Build makes a few materials and meshes, then hands them through Add to many mesh renderers, so
 * objects of a kind share one mesh and one material. Ground and props are marked static; walkers,
 * gem and particles are not. After Build returns, the Walk script moves the characters from the
 * engine's clock, and the random layout comes from a fixed seed.
 */
using System.Numerics;
using Nest.Core;
using Nest.Particles;
using Nest.Rendering;

namespace Bench;

/// <summary>
/// A level-sized scene for the renderer: 400 ground tiles, 30 props, 8 walking characters with blob shadows and
/// 3 particle systems, plus a see-through gem and an outlined character.
/// </summary>
public static class LevelScene
{
    public const string Name = "bench-level";

    /// <summary>
    /// Leaves 450 static mesh renderers (400 tiles, 10 rocks, 20 trees of two parts each) and 9
    /// that are not static (8 walkers and the gem). Changing a loop bound changes the load, and
    /// figures taken before and after no longer compare.
    /// </summary>
    public static void Build(Scene scene)
    {

        // Colour sits in one place for each kind: grass and feathers are white because their
        // meshes carry the colours, while wood, leaves and stone tint white meshes.
        var grass = new Material("Grass", Color.white);
        var wood = new Material("Wood", new Color(0.62f, 0.44f, 0.28f));
        var leaves = new Material("Leaves", new Color(0.36f, 0.7f, 0.32f));
        var stone = new Material("Stone", new Color(0.7f, 0.7f, 0.74f));
        var feathers = new Material("Feathers", Color.white) { smoothness = 0.2f };
        var glass = new Material("Glass", new Color(0.6f, 0.85f, 1f, 0.45f)) { transparent = true, smoothness = 0.8f };

        Mesh tileA = Tile(new Color(0.56f, 0.83f, 0.4f));
        Mesh tileB = Tile(new Color(0.5f, 0.78f, 0.36f));
        for (int x = 0; x < 20; x++)
        {
            for (int z = 0; z < 20; z++)
            {
                var t = new GameObject($"Tile {x},{z}");
                // The half-cell offset centres the grid on the origin: tile centres run from -9.5
                // to 9.5 on both axes.
                t.transform.position = new Vector3(x - 9.5f, 0, z - 9.5f);
                Add(t, (x + z) % 2 == 0 ? tileA : tileB, grass, true);
            }
        }

        Mesh trunk = new MeshBuilder().AddCylinder(new Vector3(0, 0.6f, 0), 0.15f, 1.2f, Color.white, 12).Build("Trunk");
        Mesh crown = new MeshBuilder().AddSphere(new Vector3(0, 1.6f, 0), 0.7f, Color.white, 16)
            .AddSphere(new Vector3(0.3f, 2.1f, 0.1f), 0.45f, Color.white, 14).Build("Crown");
        Mesh rock = new MeshBuilder().AddSphere(new Vector3(0, 0.15f, 0), 0.35f, Color.white, 10).Build("Rock");
        // The fixed seed repeats the layout on each run. Another call to it inside the loop would
        // shift the props that follow.
        var rng = new Random(7);
        for (int i = 0; i < 30; i++)
        {
            var p = new GameObject($"Prop {i}");
            // The upper bound is exclusive, so props land on whole coordinates from -9 to 9, where
            // tile corners meet; two may share a spot.
            p.transform.position = new Vector3(rng.Next(-9, 10), 0, rng.Next(-9, 10));
            if (i % 3 == 2)
            {
                Add(p, rock, stone, true);
            }
            else
            {
                Add(p, trunk, wood, true);
                var c = new GameObject("Crown");
                // The crown keeps its local pose under the trunk's object; its height above the
                // ground is already in the mesh.
                c.transform.SetParent(p.transform, false);
                Add(c, crown, leaves, true);
            }
        }

        // The quarter turn about X lays the cone along +Z, the way the walker faces, and the
        // transform is reset so that the last sphere is placed in plain body coordinates.
        Mesh body = new MeshBuilder()
            .AddSphere(new Vector3(0, 0.45f, 0), 0.42f, new Color(1f, 1f, 0.97f), 20)
            .AddSphere(new Vector3(0, 0.95f, 0.25f), 0.26f, new Color(1f, 1f, 0.97f), 16)
            .SetTransform(new Vector3(0, 0.95f, 0.52f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f), Vector3.One)
            .AddCone(Vector3.Zero, 0.08f, 0.18f, new Color(1f, 0.65f, 0.15f), 10)
            .ResetTransform()
            .AddSphere(new Vector3(0, 1.22f, 0.22f), 0.09f, new Color(0.95f, 0.25f, 0.2f), 10)
            .Build("Walker");
        for (int i = 0; i < 8; i++)
        {
            var w = new GameObject($"Walker {i}");
            Add(w, body, feathers, false);
            w.AddComponent<BlobShadow>().radius = 0.6f;
            var walk = w.AddComponent<Walk>();
            walk.radius = 2f + i * 0.8f;
            walk.phase = i * 0.8f;
            if (i == 0) w.AddComponent<Outline>().color = new Color(201 / 255f, 251 / 255f, 2 / 255f);
        }

        var gem = new GameObject("Gem");
        gem.transform.position = new Vector3(2, 0.8f, -4);
        Add(gem, new MeshBuilder().AddSphere(Vector3.Zero, 0.4f, Color.white, 12).Build("Gem"), glass, false);

        // Dust, confetti and a portal shimmer, as a level has them.
        for (int i = 0; i < 3; i++)
        {
            var go = new GameObject($"Particles {i}");
            go.transform.position = new Vector3(-6 + i * 6, 0.2f, 3);
            go.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
            ParticleSystem ps = go.AddComponent<ParticleSystem>();
            // 40 particles a second living 1.5 seconds settle at about 60 alive, under the cap of
            // 100.
            ps.rateOverTime = 40f;
            ps.startLifetime = 1.5f;
            ps.startSpeed = 1.5f;
            ps.startSize = 0.12f;
            ps.gravityModifier = i == 1 ? 0.3f : 0f;
            ps.palette = i == 1 ? [new Color(1f, 0.4f, 0.5f), new Color(0.4f, 0.8f, 1f), new Color(1f, 0.9f, 0.3f)] : [];
            ps.startColor = i == 2 ? new Color(0.7f, 0.6f, 1f) : new Color(0.85f, 0.75f, 0.6f);
            ps.maxParticles = 100;
        }

        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        Camera camera = cam.AddComponent<Camera>();
        camera.fieldOfView = 50f;
        cam.transform.position = new Vector3(0, 14f, -17f);
        cam.transform.LookAt(new Vector3(0, 0, -1f), Vector3.UnitY);
    }

    static Mesh Tile(Color top)
        => new MeshBuilder()
            .AddBox(new Vector3(0, -0.1f, 0), new Vector3(1f, 0.2f, 1f), top)
            .AddBox(new Vector3(0, -0.6f, 0), new Vector3(0.98f, 0.8f, 0.98f), new Color(0.7f, 0.5f, 0.32f))
            .Build("Tile");

    /// <summary>
    /// The material is shared, so changing it through one object changes all that use it. Static
    /// objects are already placed when they get here.
    /// </summary>
    static MeshRenderer Add(GameObject go, Mesh mesh, Material m, bool isStatic)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterial = m;
        r.isStatic = isStatic;
        return r;
    }

    sealed class Walk : Script
    {
        public float radius = 3f, phase;

        protected override void Update()
        {
            // The pose depends on the clock alone, not on the number of frames drawn. One lap
            // takes 2π / 0.6, about 10.5 seconds.
            float a = Time.time * 0.6f + phase;
            // The path's real radius is 0.45 of the field: 0.9 for the first walker, 3.42 for the
            // last. Clamping the sine at zero keeps the walker on the ground for half of each hop
            // cycle.
            transform.position = new Vector3(MathF.Sin(a) * radius * 0.45f, MathF.Max(0f, MathF.Sin(Time.time * 5f + phase)) * 0.3f, MathF.Cos(a) * radius * 0.45f);
            // The quarter turn added to the angle points +Z along the circle's tangent: at a = 0
            // the walker is at +Z and faces +X, the way it is moving.
            transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, a + MathF.PI / 2f);
        }
    }
}
