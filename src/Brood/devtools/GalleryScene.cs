using System.Numerics;
using Brood.Art;
using Brood.Core;
using Nest.Core;
using Nest.Rendering;

namespace Brood.DevTools;

/// <summary>
/// The model gallery ("--scene gallery"): every model, skin and hat on its own turntable, rows front to back
/// (skins, hats, characters and pickups, level objects, ground and props), under one camera that frames them
/// all. Moving parts show their motion (door swinging on its hinge, jaws snapping, button pressing, portals
/// turning) so pivots can be judged by eye. Not in the build list.
/// </summary>
public static class GalleryScene
{
    public const string Name = "gallery";

    /// <summary>
    /// Raised for every exhibit once it is placed, with the exhibit's model and the resource path it shows (the
    /// skin's or hat's path for those rows): the place to add animators and particle systems to the gallery.
    /// </summary>
    public static event Action<GameObject, string>? itemShown;

    public static void Register()
    {
        Models.RegisterAll();
        SceneManager.Register(SceneIndices.ModelGallery, Name, Build);
    }

    sealed record Exhibit(string path, float scale, Func<GameObject> make);

    static void Build(Scene scene)
    {
        var rows = new List<List<Exhibit>>
        {
            Row(Models.skins, 1.6f, path =>
            {
                GameObject hen = Load(Models.Hen);
                hen.transform.Find("Body")!.GetComponent<MeshRenderer>()!.material = Resources.Load<Material>(path)!;
                return hen;
            }),
            Row(Models.hats, 1.6f, path =>
            {
                GameObject hen = Load(Models.Hen);
                NestObject.Instantiate(Resources.Load<GameObject>(path)!, hen.transform.Find("Body/Head")!);
                return hen;
            }),
            Row([.. Models.characters, .. Models.pickups], 2f, Load),
            Row(Models.levelObjects.GetRange(0, 7), 1f, LoadLevelObject),
            Row(Models.levelObjects.GetRange(7, Models.levelObjects.Count - 7), 1f, LoadLevelObject),
            Row(Models.tiles, 1f, Load),
            Row(Models.props, 1f, Load),
        };

        var floor = new GameObject("Floor");
        floor.transform.position = new Vector3(0, -0.02f, 0);
        float z = 0f, widest = 0f, tallest = 0f;
        var areas = new List<(Vector3 min, Vector3 max)>();
        var placed = new List<(GameObject go, float radius, float lowest, Exhibit e)>();
        foreach (List<Exhibit> row in rows)
        {
            placed.Clear();
            float width = 0f, rowRadius = 0f, rowHeight = 0f;
            foreach (Exhibit e in row)
            {
                GameObject go = e.make();
                go.transform.localScale = new Vector3(e.scale);
                // Exhibits turn, so none of them may be merged into the static batches.
                foreach (MeshRenderer mr in go.GetComponentsInChildren<MeshRenderer>(true)) mr.isStatic = false;
                (float r, float h, float low) = Footprint(go);
                r += 0.12f;
                placed.Add((go, r, low, e));
                width += 2f * r;
                rowRadius = MathF.Max(rowRadius, r);
                rowHeight = MathF.Max(rowHeight, h - MathF.Min(0f, low));
            }
            width += (row.Count - 1) * Gap;
            widest = MathF.Max(widest, width);
            tallest = MathF.Max(tallest, rowHeight);
            z += rowRadius;
            float x = -width * 0.5f;
            foreach (var (go, r, low, e) in placed)
            {
                x += r;
                // Seen from the camera at -Z, +X is on the right: lay each row out left to right.
                PlaceOnTurntable(go, new Vector3(x, 0, z), r, low, e.path);
                x += r + Gap;
            }
            areas.Add((new Vector3(-width * 0.5f, 0, z - rowRadius), new Vector3(width * 0.5f, rowHeight, z + rowRadius)));
            z += rowRadius + 0.35f;
        }
        float depth = z;

        ModelKit.Draw(floor, new MeshBuilder().AddBox(new Vector3(0, -0.05f, depth * 0.5f), new Vector3(widest + 8f, 0.1f, depth + 8f),
            new Color(0.8f, 0.82f, 0.9f)).Build("GalleryFloor"), Resources.Load<Material>(Models.ToyMaterial)!, castShadows: false, isStatic: true);

        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        Camera camera = cam.AddComponent<Camera>();
        camera.fieldOfView = 38f;
        camera.backgroundColor = new Color(0.62f, 0.84f, 0.98f);
        camera.farClipPlane = 200f;
        var all = (new Vector3(-widest * 0.5f, 0, 0), new Vector3(widest * 0.5f, tallest, depth));
        GalleryCamera control = cam.AddComponent<GalleryCamera>();
        control.areas.Add(all);
        control.areas.AddRange(areas);
        control.Focus(0);
    }

    const float Gap = 0.3f;

    static List<Exhibit> Row(List<string> paths, float scale, Func<string, GameObject> make)
    {
        var row = new List<Exhibit>(paths.Count);
        foreach (string p in paths) row.Add(new Exhibit(p, scale, () => make(p)));
        return row;
    }

    static GameObject Load(string path)
    {
        GameObject go = NestObject.Instantiate(Models.Template(path));
        go.name = path;
        return go;
    }

    /// <summary>A level object; the cage holds a chick, to judge how a prisoner reads through the bars.</summary>
    static GameObject LoadLevelObject(string path)
    {
        GameObject go = Load(path);
        if (path == Models.Cage)
        {
            GameObject chick = NestObject.Instantiate(Models.Template(Models.Chick), go.transform);
            chick.transform.localPosition = new Vector3(0, 0.1f, 0);
            chick.transform.localRotation = Quat.Euler(0, 180f, 0);
        }
        return go;
    }

    /// <summary>How far the model reaches from its pivot across the ground (so turning exhibits never touch) and how tall it is.</summary>
    static (float radius, float height, float lowest) Footprint(GameObject go)
    {
        float r = 0.2f, h = 0.1f, low = 0f;
        Vector3 pivot = go.transform.position;
        foreach (MeshRenderer mr in go.GetComponentsInChildren<MeshRenderer>(true))
        {
            if (mr.mesh == null) continue;
            Bounds b = mr.bounds;
            float dx = MathF.Max(MathF.Abs(b.min.X - pivot.X), MathF.Abs(b.max.X - pivot.X));
            float dz = MathF.Max(MathF.Abs(b.min.Z - pivot.Z), MathF.Abs(b.max.Z - pivot.Z));
            r = MathF.Max(r, MathF.Sqrt(dx * dx + dz * dz));
            h = MathF.Max(h, b.max.Y - pivot.Y);
            low = MathF.Min(low, b.min.Y - pivot.Y);
        }
        return (r, h, low);
    }

    static void PlaceOnTurntable(GameObject model, Vector3 at, float radius, float lowest, string path)
    {
        var stand = new GameObject("Turntable " + path);
        stand.transform.position = at;
        ModelKit.Draw(stand, TurntableMesh(radius), Resources.Load<Material>(Models.ToyMaterial)!, castShadows: false, isStatic: true);
        model.transform.SetParent(stand.transform, false);
        // Models whose origin is their top or middle (tiles, crates, platforms) stand on the turntable.
        model.transform.localPosition = new Vector3(0, MathF.Max(0f, -lowest), 0);
        // Start three-quarters on, front towards the camera.
        model.transform.localRotation = Quat.Euler(0, 150f, 0);
        var spin = model.AddComponent<Turntable>();
        spin.degreesPerSecond = 25f;
        GalleryMotion.AddFor(model, path);
        itemShown?.Invoke(model, path);
    }

    static readonly Color Plate = new(0.97f, 0.95f, 0.9f), Rim = new(0.85f, 0.8f, 0.72f);

    /// <summary>
    /// A turntable's plate on the floor: a flat top and a round rim two centimetres thick around it. Only the top
    /// shows: the rim's underside meets the floor edge-on under a camera that looks down, and the floor hides the
    /// rest. The number of sides follows the radius, so that the edge stays as smooth on a wide stand as on a narrow one.
    /// </summary>
    public static Mesh TurntableMesh(float radius)
    {
        const float tube = 0.02f;
        // As many as keep the edge within about 6 mm of the circle: 24 for a hen's stand, 16 for a key's.
        int sides = Math.Clamp((int)MathF.Round(27f * MathF.Sqrt(radius)), 16, 40);
        return Lathe.Build("Turntable", sides,
            new Lathe.Ring(0f, 0f, Vector2.UnitY, Plate),
            new Lathe.Ring(radius - tube, 0f, Vector2.UnitY, Plate),
            new Lathe.Ring(radius - tube, 0f, -Vector2.UnitX, Rim),
            new Lathe.Ring(radius, tube, Vector2.UnitY, Rim),
            new Lathe.Ring(radius + tube, 0f, Vector2.UnitX, Rim));
    }

    /// <summary>
    /// Puts the camera in front of a box, looking down at its middle at <paramref name="pitch"/> degrees, as
    /// close as it can while the whole box stays on screen.
    /// </summary>
    public static void Frame(Camera camera, IReadOnlyList<(Vector3 min, Vector3 max)> boxes, float pitch = 50f)
    {
        Quaternion look = Quat.Euler(pitch, 0, 0);
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, look);
        camera.transform.rotation = look;
        var corners = new List<Vector3>(boxes.Count * 8);
        Vector3 lo = new(float.MaxValue), hi = new(float.MinValue);
        foreach (var (min, max) in boxes)
        {
            lo = Vector3.Min(lo, min);
            hi = Vector3.Max(hi, max);
            for (int i = 0; i < 8; i++)
                corners.Add(new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z));
        }
        const float margin = 0.03f;
        for (float distance = 2f; distance < 200f; distance *= 1.02f)
        {
            // Aim at the middle, then shift the view up or down so the picture is centred top to bottom.
            camera.transform.position = (lo + hi) * 0.5f - forward * distance;
            float bottom = float.MaxValue, top = float.MinValue;
            bool fits = true;
            foreach (Vector3 c in corners)
            {
                Vector3 sp = camera.WorldToScreenPoint(c);
                float u = sp.X / Screen.width, v = sp.Y / Screen.height;
                if (sp.Z <= camera.nearClipPlane || u < margin || u > 1f - margin) fits = false;
                bottom = MathF.Min(bottom, v);
                top = MathF.Max(top, v);
            }
            if (!fits || top - bottom > 1f - 2f * margin) continue;
            // Moving the camera along its up axis slides the picture; a few measured steps centre it.
            float viewHeight = 2f * distance * MathF.Tan(camera.fieldOfView * 0.5f * Mathf.Deg2Rad);
            for (int step = 0; step < 6; step++)
            {
                camera.transform.position += camera.transform.up * (((top + bottom) * 0.5f - 0.5f) * viewHeight);
                bottom = float.MaxValue;
                top = float.MinValue;
                foreach (Vector3 c in corners)
                {
                    float v = camera.WorldToScreenPoint(c).Y / Screen.height;
                    bottom = MathF.Min(bottom, v);
                    top = MathF.Max(top, v);
                }
            }
            return;
        }
    }
}

/// <summary>Turns its object steadily about the vertical.</summary>
public sealed class Turntable : Script
{
    public float degreesPerSecond = 30f;

    protected override void Update() => transform.Rotate(Vec3.up, degreesPerSecond * Time.deltaTime, Space.World);
}

/// <summary>Swings, slides or spins one named part of a model back and forth, to show where it turns.</summary>
public sealed class GalleryMotion : Script
{
    public enum Kind { Swing, Slide, Spin }

    public Transform? part;
    public Kind kind;
    public Vector3 axis = Vec3.up;
    /// <summary>Degrees for a swing, metres along <see cref="axis"/> for a slide, degrees per second for a spin.</summary>
    public float amount;
    public float period = 2f;
    Vector3 restPosition;
    Quaternion restRotation;

    protected override void Start()
    {
        if (part == null) return;
        restPosition = part.localPosition;
        restRotation = part.localRotation;
    }

    protected override void Update()
    {
        if (part == null) return;
        float phase = 0.5f - 0.5f * MathF.Cos(Time.time * MathF.PI * 2f / period);
        switch (kind)
        {
            case Kind.Swing:
                part.localRotation = restRotation * Quat.AngleAxis(amount * phase, axis);
                break;
            case Kind.Slide:
                part.localPosition = restPosition + axis * (amount * phase);
                break;
            case Kind.Spin:
                part.localRotation = restRotation * Quat.AngleAxis(amount * Time.time, axis);
                break;
        }
    }

    static void Add(GameObject model, string child, Kind kind, Vector3 axis, float amount, float period)
    {
        Transform? t = model.transform.Find(child);
        if (t == null) return;
        var m = model.AddComponent<GalleryMotion>();
        m.part = t;
        m.kind = kind;
        m.axis = axis;
        m.amount = amount;
        m.period = period;
    }

    /// <summary>
    /// The demonstration motions of the level objects' moving parts. Characters and pickups are left to the
    /// animators that the gallery's <see cref="GalleryScene.itemShown"/> handlers give them.
    /// </summary>
    public static void AddFor(GameObject model, string path)
    {
        switch (path)
        {
            case Models.Cage: Add(model, "Door", Kind.Swing, Vec3.up, -100f, 3f); break;
            case Models.Trap:
                Add(model, "JawL", Kind.Swing, Vec3.forward, -90f, 2f);
                Add(model, "JawR", Kind.Swing, Vec3.forward, 90f, 2f);
                break;
            case Models.PressureButton: Add(model, "Top", Kind.Slide, Vec3.down, 0.06f, 1.5f); break;
            case Models.Bridge: Add(model, "Deck", Kind.Slide, Vec3.down, 0.2f, 3f); break;
            case Models.MovingPlatform: Add(model, "Platform", Kind.Slide, Vec3.up, 0.5f, 3f); break;
            case Models.TeleportGate: Add(model, "Swirl", Kind.Spin, Vec3.up, 120f, 1f); break;
            case Models.WorldPortal: Add(model, "Portal", Kind.Spin, Vec3.up, 90f, 1f); break;
        }
    }
}

/// <summary>
/// Lets whoever looks at the gallery move around: arrows, WASD or the left stick pan, Q/E or the wheel come closer
/// or back away, 1 to 7 frame one row, 0 frames them all.
/// </summary>
public sealed class GalleryCamera : Script
{
    public float speed = 6f;
    /// <summary>Area 0 holds every row; then one box per row, front to back.</summary>
    public List<(Vector3 min, Vector3 max)> areas = new();

    public void Focus(int area)
    {
        if (area < 0 || area >= areas.Count) return;
        Camera? cam = GetComponent<Camera>();
        if (cam == null) return;
        if (area == 0) GalleryScene.Frame(cam, areas.GetRange(1, areas.Count - 1), 45f);
        else GalleryScene.Frame(cam, [areas[area]], 40f);
    }

    protected override void Update()
    {
        for (int i = 0; i <= 9; i++)
            if (Input.GetKeyDown(KeyCode.Alpha0 + i)) Focus(i);
        Vector3 move = Vector3.Zero;
        if (Input.GetKey(KeyCode.LeftArrow) || Input.GetKey(KeyCode.A)) move.X -= 1f;
        if (Input.GetKey(KeyCode.RightArrow) || Input.GetKey(KeyCode.D)) move.X += 1f;
        if (Input.GetKey(KeyCode.UpArrow) || Input.GetKey(KeyCode.W)) move.Z += 1f;
        if (Input.GetKey(KeyCode.DownArrow) || Input.GetKey(KeyCode.S)) move.Z -= 1f;
        Vector2 stick = Input.leftStick;
        move.X += stick.X;
        move.Z += stick.Y;
        float zoom = (Input.GetKey(KeyCode.E) ? 1f : 0f) - (Input.GetKey(KeyCode.Q) ? 1f : 0f) + Input.mouseScrollDelta.Y;
        float dt = Time.unscaledDeltaTime;
        transform.position += move * (speed * dt) + transform.forward * (zoom * speed * dt);
    }
}

/// <summary>
/// Round plates turned about the vertical from a profile of rings, inside to outside. Drawn in plain colours, they
/// need none of the seam copies a textured mesh keeps: each ring closes on its first vertex.
/// </summary>
public static class Lathe
{
    /// <summary>A ring of the profile: its radius and height, the normal there in (outward, up), its colour. A
    /// ring of radius 0 is one vertex, the middle of a lid; a ring in the same place as the one before starts a new
    /// surface there.</summary>
    public readonly record struct Ring(float radius, float height, Vector2 normal, Color color);

    public static Mesh Build(string name, int sides, params ReadOnlySpan<Ring> profile)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var colors = new List<Color>();
        var firsts = new int[profile.Length];
        for (int k = 0; k < profile.Length; k++)
        {
            Ring ring = profile[k];
            firsts[k] = vertices.Count;
            int count = ring.radius > 0f ? sides : 1;
            for (int s = 0; s < count; s++)
            {
                float a = 2f * MathF.PI * s / sides;
                var dir = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
                vertices.Add(dir * ring.radius + new Vector3(0f, ring.height, 0f));
                normals.Add(Vector3.Normalize(dir * ring.normal.X + Vector3.UnitY * ring.normal.Y));
                colors.Add(ring.color);
            }
        }
        var triangles = new List<int>();
        for (int k = 0; k + 1 < profile.Length; k++)
        {
            // Two rings in one place make a crease (the normal or the colour changes there): nothing lies between.
            if (profile[k].radius == profile[k + 1].radius && profile[k].height == profile[k + 1].height) continue;
            bool innerPoint = profile[k].radius <= 0f, outerPoint = profile[k + 1].radius <= 0f;
            for (int s = 0; s < sides; s++)
            {
                int next = (s + 1) % sides;
                int a0 = firsts[k] + (innerPoint ? 0 : s), a1 = firsts[k] + (innerPoint ? 0 : next);
                int b0 = firsts[k + 1] + (outerPoint ? 0 : s), b1 = firsts[k + 1] + (outerPoint ? 0 : next);
                if (!innerPoint) Face(a0, b0, a1);
                if (!outerPoint) Face(a1, b0, b1);
            }
        }

        // Wound counter-clockwise around the way the vertices face, as the renderer culls.
        void Face(int a, int b, int c)
        {
            Vector3 n = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            if (Vector3.Dot(n, normals[a] + normals[b] + normals[c]) < 0f) (b, c) = (c, b);
            triangles.Add(a);
            triangles.Add(b);
            triangles.Add(c);
        }

        var mesh = new Mesh(name)
        {
            vertices = [.. vertices],
            normals = [.. normals],
            colors = [.. colors],
            uv = new Vector2[vertices.Count],
            triangles = [.. triangles],
        };
        mesh.RecalculateBounds();
        return mesh;
    }
}
