using System.Numerics;
using Brood.Art;
using Nest.Animation;
using Nest.Core;
using Nest.Rendering;
using Nest.UI;

namespace Brood.DevTools;

/// <summary>
/// The placeholder ("--scene placeholder"), a developer scene: a small meadow where the hen stands with two chicks
/// and a cookie floating by, under a card that says what the scene is. The HUD and service galleries are drawn
/// over the same meadow (<see cref="Meadow"/>, without the card). On its own it also shows the world renderer at
/// work: the hen carries the shop's worn outline, which must go round her and never across her wings, and every
/// character and the cookie cast a soft shadow. Not in the build list.
/// </summary>
public static class PlaceholderScene
{
    /// <summary>The hen's outline: the shop's worn-item colour, which nothing else in the meadow comes near.</summary>
    public static readonly Color OutlineColor = Color.FromBytes(201, 251, 2);
    public const float OutlineWidth = 100f;

    public static void Build(Scene scene)
    {
        GameObject hen = Meadow();
        Outline line = hen.AddComponent<Outline>();
        line.color = OutlineColor;
        line.width = OutlineWidth;
        Card();
    }

    /// <summary>The meadow, its hen, chicks and cookie and the camera: the backdrop the galleries draw over. Returns the hen.</summary>
    public static GameObject Meadow()
    {
        Models.RegisterAll();
        PresentationContent.Register();
        var grass = new Material("Grass", new Color(0.55f, 0.82f, 0.38f));
        var soil = new Material("Soil", new Color(0.72f, 0.52f, 0.34f));

        // Ground: a grassy slab on a band of soil, as one static mesh each.
        var ground = new GameObject("Ground");
        AddRenderer(ground, new MeshBuilder().AddCylinder(new Vector3(0, -0.25f, 0), 7f, 0.5f, Color.white, 48).Build("Meadow"), grass, true);
        var under = new GameObject("Soil");
        AddRenderer(under, new MeshBuilder().AddCylinder(new Vector3(0, -1.1f, 0), 6.5f, 1.2f, Color.white, 48, 6.9f).Build("Soil"), soil, true);

        // Flowers and pebbles, kept clear of the middle where the hen stands.
        var rng = new Random(3);
        var deco = new MeshBuilder();
        Color[] petals = [new(1f, 0.55f, 0.6f), new(1f, 0.95f, 0.95f), new(0.75f, 0.6f, 1f), new(1f, 0.8f, 0.3f)];
        for (int i = 0; i < 34; i++)
        {
            float a = (float)(rng.NextDouble() * Math.PI * 2), d = 2f + (float)rng.NextDouble() * 4.6f;
            var p = new Vector3(MathF.Sin(a) * d, 0, MathF.Cos(a) * d + 0.6f);
            if (p.Z < -0.8f) continue; // under the camera's nose they would loom
            if (i % 3 == 0)
            {
                deco.AddSphere(p + new Vector3(0, 0.05f, 0), 0.14f + (float)rng.NextDouble() * 0.1f, new Color(0.78f, 0.78f, 0.8f), 10);
                continue;
            }
            deco.AddCylinder(p + new Vector3(0, 0.14f, 0), 0.02f, 0.28f, new Color(0.3f, 0.62f, 0.25f), 6);
            deco.AddSphere(p + new Vector3(0, 0.31f, 0), 0.08f, petals[i % petals.Length], 10);
            deco.AddSphere(p + new Vector3(0, 0.34f, 0), 0.04f, new Color(1f, 0.9f, 0.2f), 8);
        }
        AddRenderer(new GameObject("Flowers"), deco.Build("Flowers"), new Material("Flowers", Color.white), true);
        Prop("Bush", new Vector3(-2.9f, 0f, 2.6f), 30f, 1.2f);
        Prop("Tree", new Vector3(4.4f, 0f, 5.2f), 80f, 1.1f);
        Prop("Mushroom", new Vector3(2.3f, 0f, 0.9f), 10f, 1f);
        Prop("Flowers", new Vector3(-2.2f, 0f, -0.6f), 20f, 1f);
        Prop("GrassTuft", new Vector3(-1.1f, 0f, -1.3f), 0f, 1f);
        Prop("GrassTuft", new Vector3(1.7f, 0f, -0.9f), 50f, 1.2f);
        Prop("Rock", new Vector3(2.4f, 0f, 0.3f), 10f, 0.8f);

        GameObject hen = Models.Place(Models.Hen, new Vector3(0f, 0f, 0.6f), Quat.Euler(0f, 200f, 0f));
        hen.AddComponent<Animator>().runtimeAnimatorController = AnimationLibrary.Hen;
        foreach ((float x, float z, float yaw) in (ReadOnlySpan<(float, float, float)>)[(-0.95f, 0.2f, 160f), (1.0f, 0.35f, 230f)])
        {
            GameObject chick = Models.Place(Models.Chick, new Vector3(x, 0f, z), Quat.Euler(0f, yaw, 0f));
            chick.AddComponent<Animator>().runtimeAnimatorController = AnimationLibrary.Chick;
        }
        GameObject cookie = Models.Place(Models.Cookie, new Vector3(-1.7f, 0f, 1.6f), Quaternion.Identity);
        cookie.transform.GetChild(0).gameObject.AddComponent<Bob>();

        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        Camera c = cam.AddComponent<Camera>();
        c.fieldOfView = 45f;
        c.backgroundColor = new Color(0.62f, 0.84f, 0.98f);
        cam.transform.position = new Vector3(0, 1.75f, -2.9f);
        cam.transform.LookAt(new Vector3(0, 0.72f, 0.9f), Vector3.UnitY);
        return hen;
    }

    /// <summary>The card at the top that names the scene and says what it is for.</summary>
    static void Card()
    {
        Canvas canvas = UiBuilder.Canvas("Placeholder Canvas");
        Image card = UiBuilder.Panel("Card", canvas, new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(700f, 100f),
            new Color(1f, 0.97f, 0.9f, 0.92f));
        card.raycastTarget = false;
        var ink = new Color(0.42f, 0.27f, 0.14f);
        Text title = UiBuilder.Label(UiBuilder.Rect("Title", card, new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(660f, 44f)),
            "Placeholder", 36f, ink);
        title.raycastTarget = false;
        Text about = UiBuilder.Label(UiBuilder.Rect("About", card, new Vector2(0.5f, 0f), new Vector2(0f, 27f), new Vector2(660f, 36f)),
            "A developer scene: the meadow the HUD and service galleries are shown on", 22f, ink.WithAlpha(0.8f));
        about.raycastTarget = false;
        about.bestFit = true;
        about.minFontSize = 14f;
    }

    static void Prop(string name, Vector3 at, float yaw, float scale)
    {
        GameObject prop = Models.Place("Models/Props/" + name, at, Quat.Euler(0f, yaw, 0f));
        prop.transform.localScale = new Vector3(scale);
        foreach (MeshRenderer r in prop.GetComponentsInChildren<MeshRenderer>()) r.isStatic = true;
    }

    static void AddRenderer(GameObject go, Mesh mesh, Material material, bool isStatic)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterial = material;
        r.isStatic = isStatic;
    }

    /// <summary>Floats the cookie's model gently up and down over its shadow and turns it.</summary>
    sealed class Bob : Script
    {
        Vector3 start;
        Quaternion tilt;

        protected override void Start()
        {
            start = transform.localPosition;
            tilt = transform.rotation;
        }

        protected override void Update()
        {
            float t = Time.time;
            transform.localPosition = start + new Vector3(0, 0.08f * MathF.Sin(t * 2.2f), 0);
            transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, t * 1.2f) * tilt;
        }
    }
}
