using System.Numerics;
using Nest;

namespace Bench;

/// <summary>
/// A level-sized scene for the renderer: 400 ground tiles, 30 props, 8 walking characters with blob shadows and
/// 3 particle-like clouds whose meshes change every frame.
/// </summary>
public static class LevelScene
{
    public const string Name = "bench-level";

    public static void Build(Scene scene)
    {

        var grass = new Material("Grass", Color.white);
        var wood = new Material("Wood", new Color(0.62f, 0.44f, 0.28f));
        var leaves = new Material("Leaves", new Color(0.36f, 0.7f, 0.32f));
        var stone = new Material("Stone", new Color(0.7f, 0.7f, 0.74f));
        var feathers = new Material("Feathers", Color.white) { smoothness = 0.2f };
        var sparkle = new Material("Sparkle", new Color(1f, 0.95f, 0.6f, 0.8f)) { transparent = true, emission = new Color(0.3f, 0.25f, 0.1f) };

        Mesh tileA = Tile(new Color(0.56f, 0.83f, 0.4f));
        Mesh tileB = Tile(new Color(0.5f, 0.78f, 0.36f));
        for (int x = 0; x < 20; x++)
        {
            for (int z = 0; z < 20; z++)
            {
                var t = new GameObject($"Tile {x},{z}");
                t.transform.position = new Vector3(x - 9.5f, 0, z - 9.5f);
                Add(t, (x + z) % 2 == 0 ? tileA : tileB, grass, true);
            }
        }

        Mesh trunk = new MeshBuilder().AddCylinder(new Vector3(0, 0.6f, 0), 0.15f, 1.2f, Color.white, 12).Build("Trunk");
        Mesh crown = new MeshBuilder().AddSphere(new Vector3(0, 1.6f, 0), 0.7f, Color.white, 16)
            .AddSphere(new Vector3(0.3f, 2.1f, 0.1f), 0.45f, Color.white, 14).Build("Crown");
        Mesh rock = new MeshBuilder().AddSphere(new Vector3(0, 0.15f, 0), 0.35f, Color.white, 10).Build("Rock");
        var rng = new Random(7);
        for (int i = 0; i < 30; i++)
        {
            var p = new GameObject($"Prop {i}");
            p.transform.position = new Vector3(rng.Next(-9, 10), 0, rng.Next(-9, 10));
            if (i % 3 == 2)
            {
                Add(p, rock, stone, true);
            }
            else
            {
                Add(p, trunk, wood, true);
                var c = new GameObject("Crown");
                c.transform.SetParent(p.transform, false);
                Add(c, crown, leaves, true);
            }
        }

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

        for (int i = 0; i < 3; i++)
        {
            var cloud = new GameObject($"Sparkles {i}");
            cloud.transform.position = new Vector3(-6 + i * 6, 0.5f, 3);
            var r = Add(cloud, new Mesh("Sparkles"), sparkle, false);
            cloud.AddComponent<Sparkles>().target = r;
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
            float a = Time.time * 0.6f + phase;
            transform.position = new Vector3(MathF.Sin(a) * radius * 0.45f, MathF.Max(0f, MathF.Sin(Time.time * 5f + phase)) * 0.3f, MathF.Cos(a) * radius * 0.45f);
            transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, a + MathF.PI / 2f);
        }
    }

    /// <summary>Stands in for a particle system: 60 small cubes written into one mesh every frame, as particles are.</summary>
    sealed class Sparkles : Script
    {
        const int Count = 60;
        public MeshRenderer? target;

        protected override void Awake()
        {
            Mesh cube = Mesh.Cube, mesh = target!.mesh!;
            int v = cube.vertexCount, t = cube.triangles.Length;
            mesh.vertices = new Vector3[v * Count];
            mesh.normals = new Vector3[v * Count];
            mesh.colors = new Color[v * Count];
            mesh.uv = new Vector2[v * Count];
            mesh.triangles = new int[t * Count];
            for (int i = 0; i < Count; i++)
            {
                Array.Copy(cube.normals, 0, mesh.normals, i * v, v);
                Array.Fill(mesh.colors, Color.white, i * v, v);
                for (int k = 0; k < t; k++) mesh.triangles[i * t + k] = cube.triangles[k] + i * v;
            }
        }

        protected override void Update()
        {
            Mesh cube = Mesh.Cube, mesh = target!.mesh!;
            int v = cube.vertexCount;
            for (int i = 0; i < Count; i++)
            {
                float life = (Time.time * 0.5f + i / (float)Count) % 1f;
                float a = i * 2.4f;
                var p = new Vector3(MathF.Sin(a) * life * 1.2f, life * 2.5f, MathF.Cos(a) * life * 1.2f);
                for (int k = 0; k < v; k++) mesh.vertices[i * v + k] = p + cube.vertices[k] * 0.08f;
            }
            mesh.RecalculateBounds();
        }
    }
}
