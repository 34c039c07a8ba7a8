using System.Numerics;
using Nest.Core;
using Nest.Rendering;

namespace Brood.DevTools;

/// <summary>A small lit meadow with a ball, shown until the real scenes take over build index 0.</summary>
public static class PlaceholderScene
{
    public static void Build(Scene scene)
    {
        var grass = new Material("Grass", new Color(0.55f, 0.82f, 0.38f));
        var soil = new Material("Soil", new Color(0.72f, 0.52f, 0.34f));
        var ball = new Material("Ball", new Color(1f, 0.86f, 0.42f)) { smoothness = 0.6f };

        // Ground: a grassy slab on a band of soil, as one static mesh each.
        var ground = new GameObject("Ground");
        var groundMesh = new MeshBuilder()
            .AddCylinder(new Vector3(0, -0.25f, 0), 7f, 0.5f, Color.white, 48)
            .Build("Meadow");
        AddRenderer(ground, groundMesh, grass, isStatic: true);
        var under = new GameObject("Soil");
        var soilMesh = new MeshBuilder()
            .AddCylinder(new Vector3(0, -1.1f, 0), 6.5f, 1.2f, Color.white, 48, 6.9f)
            .Build("Soil");
        AddRenderer(under, soilMesh, soil, isStatic: true);

        // A few flowers and pebbles so the meadow reads at a glance.
        var rng = new Random(3);
        var deco = new MeshBuilder();
        Color[] petals = [new(1f, 0.55f, 0.6f), new(1f, 0.95f, 0.95f), new(0.75f, 0.6f, 1f), new(1f, 0.8f, 0.3f)];
        for (int i = 0; i < 26; i++)
        {
            float a = (float)(rng.NextDouble() * Math.PI * 2), d = 2.2f + (float)rng.NextDouble() * 4f;
            var p = new Vector3(MathF.Sin(a) * d, 0, MathF.Cos(a) * d);
            if (i % 3 == 0)
            {
                deco.AddSphere(p + new Vector3(0, 0.05f, 0), 0.18f + (float)rng.NextDouble() * 0.12f, new Color(0.78f, 0.78f, 0.8f), 10);
                continue;
            }
            deco.AddCylinder(p + new Vector3(0, 0.18f, 0), 0.025f, 0.36f, new Color(0.3f, 0.62f, 0.25f), 6);
            deco.AddSphere(p + new Vector3(0, 0.4f, 0), 0.1f, petals[i % petals.Length], 10);
            deco.AddSphere(p + new Vector3(0, 0.43f, 0), 0.05f, new Color(1f, 0.9f, 0.2f), 8);
        }
        AddRenderer(new GameObject("Flowers"), deco.Build("Flowers"), new Material("Flowers", Color.white), isStatic: true);

        var sphere = new GameObject("Ball");
        sphere.transform.position = new Vector3(0, 1.2f, 0);
        AddRenderer(sphere, new MeshBuilder().AddSphere(Vector3.Zero, 0.9f, Color.white, 40).Build("Ball"), ball, isStatic: false);
        sphere.AddComponent<BlobShadow>().radius = 1.1f;
        sphere.AddComponent<Bob>();

        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        Camera c = cam.AddComponent<Camera>();
        c.fieldOfView = 45f;
        c.backgroundColor = new Color(0.62f, 0.84f, 0.98f);
        cam.transform.position = new Vector3(0, 7f, -15.5f);
        cam.transform.LookAt(new Vector3(0, -0.2f, 0.4f), Vector3.UnitY);
    }

    static void AddRenderer(GameObject go, Mesh mesh, Material material, bool isStatic)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterial = material;
        r.isStatic = isStatic;
    }

    /// <summary>Floats the ball gently up and down and turns it.</summary>
    sealed class Bob : Script
    {
        Vector3 start;

        protected override void Start() => start = transform.position;

        protected override void Update()
        {
            float t = Time.time;
            transform.position = start + new Vector3(0, 0.35f * MathF.Sin(t * 1.6f), 0);
            transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, t * 0.5f);
        }
    }
}
