using System.Numerics;
using Brood.Menus;
using Brood.Objects;
using Brood.Play;
using Brood.Scenes;
using Nest.Cameras;
using Nest.Core;
using Nest.Rendering;
using Nest.UI;

namespace Brood.Editor;

/// <summary>
/// The editor's scenes, outside the build list: the editor itself, a level played outside the worlds (a play-test
/// or one of the player's own) and the "My levels" screen.
/// </summary>
public static class EditorScenes
{
    public const int Editor = -40;
    public const int OwnLevel = -41;
    public const int MyLevels = -42;

    public const string EditorName = "editor", OwnLevelName = "own-level", MyLevelsName = "my-levels";

    public static void Register()
    {
        SceneManager.Register(Editor, EditorName, BuildEditor);
        SceneManager.Register(OwnLevel, OwnLevelName, BuildOwnLevel);
        SceneManager.Register(MyLevels, MyLevelsName, MyLevelsScreen.Build);
    }

    static readonly Material lines = new("Editor Lines", Color.white) { unlit = true, smoothness = 0f };

    /// <summary>
    /// The level as the builder makes it, its behaviours held still, with the editor's camera, grid, object markers, wires and the
    /// findings of the checks over it, and the editor's interface.
    /// </summary>
    static void BuildEditor(Scene scene)
    {
        // The clock runs on (the curtain opens on it, the idle animations play); what would move the level is held still.
        Time.timeScale = 1f;
        EditorLevel? level = EditorSession.level;
        if (level == null)
        {
            // Nothing to edit (the editor was reached without a level): the way back is the home screen.
            var camera = new GameObject("Main Camera") { tag = "MainCamera" };
            camera.AddComponent<Camera>();
            MyLevelsScreen.Back();
            return;
        }
        // The managers that live on from scene to scene (the curtain, the music, the console) are not the level's.
        var lasting = new HashSet<Script>(NestObject.FindObjectsOfType<Script>(true));
        string? fault = Build(level);
        QuietPlay(lasting);
        GameObject? output = GameObject.Find("Main Camera");
        if (output == null)
        {
            output = new GameObject("Main Camera") { tag = "MainCamera" };
            output.AddComponent<Camera>().backgroundColor = new Color(0.62f, 0.84f, 0.98f);
        }
        if (output.GetComponent<CameraBrain>() is { } brain) brain.enabled = false;
        output.AddComponent<EditorCamera>().Snap();

        Grid(level);
        RefreshMarkers(level);
        GameObject cursor = Cursor();

        var editor = new GameObject("Level Editor");
        LevelEditor script = editor.AddComponent<LevelEditor>();
        script.cursor = cursor;
        script.buildFault = fault;
        EditorUi.Build(script);
    }

    /// <summary>Builds the level as play would, less the wiring, any object type the builder does not make and links it can't make.</summary>
    static string? Build(EditorLevel level)
    {
        LevelFile? file = level.ToLevelFile(out string? fault);
        if (file == null) return fault;
        file.world = EditorLevelDefaults.World;
        file.objects.RemoveAll(o => Array.IndexOf(LevelFormat.ObjectTypes, o.type) < 0 || (o.type == "prop" && string.IsNullOrEmpty(o.model)));
        file.wiring.Clear();
        // Without the wiring a button's other targets have nothing to switch, and a link to no object stops the
        // builder: those are left out of the view, and the checks say what to fix.
        var kinds = new Dictionary<string, string>();
        foreach (LevelObject o in file.objects)
            if (o.id != null) kinds.TryAdd(o.id, o.type);
        foreach (LevelObject o in file.objects)
        {
            o.targets?.RemoveAll(t => !kinds.TryGetValue(t, out string? type) || !ObjectKind.SwitchesByItself(type) || t == o.id);
            if (o.partner != null && (o.partner == o.id || kinds.GetValueOrDefault(o.partner) != "gate")) o.partner = null;
        }
        try
        {
            LevelBuilder.Build(file);
            return null;
        }
#pragma warning disable CA1031 // A half-made level must still open in the editor; the fault is shown.
        catch (Exception e)
#pragma warning restore CA1031
        {
            Log.Warning($"Editor: the level can't be built whole: {e.Message}");
            return e.Message;
        }
    }

    /// <summary>Holds everything of play still: the HUD, the play cameras and the game's own behaviours.</summary>
    static void QuietPlay(HashSet<Script> lasting)
    {
        FindObjectOfTypeOrNull<LevelRules>()?.gameObject.SetActive(false);
        foreach (string name in (ReadOnlySpan<string>)["Follow Camera", "Opening Camera", "Showcase Rig"])
            GameObject.Find(name)?.SetActive(false);
        foreach (Script s in NestObject.FindObjectsOfType<Script>())
        {
            if (lasting.Contains(s)) continue;
            string? ns = s.GetType().Namespace;
            if (ns != null && ns.StartsWith("Brood", StringComparison.Ordinal) && s is not Menus.MenuFocus) s.enabled = false;
        }
    }

    static T? FindObjectOfTypeOrNull<T>() where T : Component => NestObject.FindObjectOfType<T>(true);

    static GameObject Lines(string name, MeshBuilder mesh)
    {
        var go = new GameObject(name);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh.Build(name);
        r.sharedMaterial = lines;
        r.castShadows = false;
        return go;
    }

    static readonly Color GridColor = new(1f, 1f, 1f, 1f), HoleGrid = new(0.3f, 0.35f, 0.45f);

    /// <summary>The level grid: the edges of every tile at its top, and of the holes at the ground's level.</summary>
    static void Grid(EditorLevel level)
    {
        var mesh = new MeshBuilder();
        int w = level.width, d = level.depth;
        const float t = 0.025f;
        for (int x = 0; x < w; x++)
        {
            for (int z = 0; z < d; z++)
            {
                float? top = level.TopAt(x, z);
                float y = (top ?? 0f) + 0.012f;
                Color c = top == null ? HoleGrid : new Color(0.2f, 0.35f, 0.15f);
                mesh.AddBox(new Vector3(x, y, z - 0.5f), new Vector3(1f, 0.01f, t), c);
                mesh.AddBox(new Vector3(x - 0.5f, y, z), new Vector3(t, 0.01f, 1f), c);
                if (z == d - 1) mesh.AddBox(new Vector3(x, y, z + 0.5f), new Vector3(1f, 0.01f, t), c);
                if (x == w - 1) mesh.AddBox(new Vector3(x + 0.5f, y, z), new Vector3(t, 0.01f, 1f), c);
            }
        }
        // The map's outline at ground level, so its size reads even over holes.
        mesh.AddBox(new Vector3((w - 1) * 0.5f, 0.02f, -0.5f), new Vector3(w, 0.02f, 0.05f), GridColor);
        mesh.AddBox(new Vector3((w - 1) * 0.5f, 0.02f, d - 0.5f), new Vector3(w, 0.02f, 0.05f), GridColor);
        mesh.AddBox(new Vector3(-0.5f, 0.02f, (d - 1) * 0.5f), new Vector3(0.05f, 0.02f, d), GridColor);
        mesh.AddBox(new Vector3(w - 0.5f, 0.02f, (d - 1) * 0.5f), new Vector3(0.05f, 0.02f, d), GridColor);
        Lines("Editor Grid", mesh);
    }

    /// <summary>Where the editor draws an object's marker: on the ground under it (a placeless one beside the map).</summary>
    public static Vector3 MarkerPoint(EditorLevel level, LevelEntry e, Vector2 at)
        => new(at.X, level.GroundAt(at) + (e.Number("y") ?? 0f) + 0.03f, at.Y);

    /// <summary>Where an object without a place (a timer) is shown and picked: in a column left of the map.</summary>
    public static Vector2 PlacelessSpot(EditorLevel level, LevelEntry e)
    {
        int n = 0;
        foreach (LevelEntry o in level.objects)
        {
            if (o == e) break;
            if (EditorLevel.PositionOf(o) == null) n++;
        }
        return new Vector2(-2f, n * 1.2f);
    }

    public static Vector2 SpotOf(EditorLevel level, LevelEntry e) => EditorLevel.PositionOf(e) ?? PlacelessSpot(level, e);

    /// <summary>Draws the markers and the wires again (after a selection or the checks changed).</summary>
    /// <remarks>A ring under every object in its kind's colour with a notch for its facing, a box for the kinds that are
    /// unseen in play or unknown to the editor, and a flag over those the checks have something to say about.</remarks>
    public static void RefreshMarkers(EditorLevel level)
    {
        foreach (string name in (ReadOnlySpan<string>)["Editor Markers", "Editor Selection", "Editor Wires"])
        {
            if (GameObject.Find(name) is { } old)
            {
                old.name = "Old " + name;
                NestObject.Destroy(old);
            }
        }
        Markers(level);
        Wires(level);
    }

    static void Markers(EditorLevel level)
    {
        var mesh = new MeshBuilder();
        var chosen = new MeshBuilder();
        bool anyChosen = false;
        foreach (LevelEntry e in level.objects)
        {
            string type = EditorLevel.TypeOf(e);
            ObjectKind? kind = ObjectKind.Of(type);
            Color color = kind?.color ?? ObjectKind.UnknownColor;
            bool selected = EditorSession.selection.Contains(e);
            MeshBuilder into = selected ? chosen : mesh;
            anyChosen |= selected;
            List<Vector2> points = EditorLevel.PointsOf(e);
            if (points.Count == 0) points.Add(PlacelessSpot(level, e));
            Quaternion facing = Quat.Euler(0f, EditorLevel.FacingOf(e), 0f);
            foreach (Vector2 at in points)
            {
                Vector3 p = MarkerPoint(level, e, at);
                into.ResetTransform();
                into.AddTorus(p, 0.36f, selected ? 0.06f : 0.035f, selected ? new Color(1f, 1f, 0.4f) : color, 20, 6);
                into.SetTransform(p, facing, Vector3.One);
                into.AddBox(new Vector3(0f, 0.03f, 0.42f), new Vector3(0.1f, 0.06f, 0.2f), selected ? new Color(1f, 1f, 0.4f) : color);
                if (kind == null || type is "timer" or "chickKiller" or "relay")
                    into.AddBox(new Vector3(0f, 0.3f, 0f), kind == null ? new Vector3(0.5f, 0.5f, 0.5f) : new Vector3(0.3f, 0.6f, 0.3f), color);
                // Unseen in play, a relay's volume is drawn as its edges, so its size reads while it is tuned.
                if (type == "relay") Edges(into, p, facing, e.Numbers("size") is { Length: 3 } r ? new Vector3(r[0], r[1], r[2]) : Vector3.One, color);
            }
            into.ResetTransform();
        }
        foreach (Finding f in EditorSession.findings)
        {
            if (f.entry == null || !level.objects.Contains(f.entry)) continue;
            Vector3 p = MarkerPoint(level, f.entry, SpotOf(level, f.entry)) + new Vector3(0f, 1.5f, 0f);
            Color c = f.error ? new Color(0.95f, 0.15f, 0.1f) : new Color(1f, 0.6f, 0.1f);
            mesh.AddBox(p + new Vector3(0f, 0.2f, 0f), new Vector3(0.12f, 0.4f, 0.12f), c);
            mesh.AddBox(p - new Vector3(0f, 0.12f, 0f), new Vector3(0.12f, 0.12f, 0.12f), c);
        }
        Lines("Editor Markers", mesh);
        if (anyChosen) Lines("Editor Selection", chosen).AddComponent<Outline>().color = new Color(1f, 1f, 0.4f);
    }

    /// <summary>Every wire as a line from its source to its target, high over the ground, with a head at the target.</summary>
    static void Wires(EditorLevel level)
    {
        var mesh = new MeshBuilder();
        bool any = false;
        foreach (LevelEntry w in level.wiring)
        {
            LevelEntry? a = w.String("from") is { } f ? level.FindById(f) : null;
            LevelEntry? b = w.String("to") is { } t ? level.FindById(t) : null;
            if (a == null || b == null) continue;
            Vector3 p = MarkerPoint(level, a, SpotOf(level, a)) + new Vector3(0f, 1.1f, 0f);
            Vector3 q = MarkerPoint(level, b, SpotOf(level, b)) + new Vector3(0f, 1.1f, 0f);
            Segment(mesh, p, q, new Color(0.2f, 0.9f, 1f));
            mesh.ResetTransform();
            mesh.AddSphere(q, 0.12f, new Color(0.2f, 0.9f, 1f), 10);
            any = true;
        }
        // A button's targets and a gate's partner are links of their own, in the colours play's debug view gives them:
        // a head at each end a link goes to, so a one-way gate shows which way it sends.
        foreach (LevelEntry e in level.objects)
        {
            string type = EditorLevel.TypeOf(e);
            if (type == "button")
            {
                foreach (string id in EditorLevel.TargetsOf(e))
                {
                    if (level.FindById(id) is not { } target) continue;
                    Link(mesh, level, e, target, ButtonPlatform.wireColor, 0.8f);
                    any = true;
                }
            }
            else if (type == "platform" && EditorLevel.PositionOf(e) is { } stop)
            {
                // The ride, start stop to end stop, low over the ground so its length reads while it is tuned.
                float angle = EditorLevel.FacingOf(e) * MathF.PI / 180f;
                Vector2 end = stop + new Vector2(MathF.Sin(angle), MathF.Cos(angle)) * (e.Number("length") ?? LevelMechanisms.PlatformLength);
                Vector3 lift = new(0f, 0.25f + (e.Number("y") ?? 0f), 0f);
                Vector3 a = new Vector3(stop.X, level.GroundAt(stop), stop.Y) + lift, b = new Vector3(end.X, level.GroundAt(stop), end.Y) + lift;
                Segment(mesh, a, b, MobilePlatform.wireColor, 0.04f);
                mesh.AddBox(b, new Vector3(0.3f, 0.06f, 0.3f), MobilePlatform.wireColor);
                any = true;
            }
            else if (type == "gate" && e.String("partner") is { } partner && level.FindById(partner) is { } other)
            {
                Link(mesh, level, e, other, Teleportation.wireColor, 0.9f);
                any = true;
            }
        }
        if (EditorSession.wireFrom is { } from && level.objects.Contains(from))
        {
            mesh.ResetTransform();
            mesh.AddSphere(MarkerPoint(level, from, SpotOf(level, from)) + new Vector3(0f, 1.1f, 0f), 0.2f, new Color(0.2f, 0.9f, 1f), 12);
            any = true;
        }
        if (any) Lines("Editor Wires", mesh);
    }

    static void Link(MeshBuilder mesh, EditorLevel level, LevelEntry a, LevelEntry b, Color color, float height)
    {
        Vector3 p = MarkerPoint(level, a, SpotOf(level, a)) + new Vector3(0f, height, 0f);
        Vector3 q = MarkerPoint(level, b, SpotOf(level, b)) + new Vector3(0f, height, 0f);
        Segment(mesh, MarkerPoint(level, a, SpotOf(level, a)), p, color, 0.035f);
        Segment(mesh, p, q, color);
        Segment(mesh, q, MarkerPoint(level, b, SpotOf(level, b)), color, 0.035f);
        mesh.ResetTransform();
        mesh.AddSphere(q, 0.12f, color, 10);
    }

    /// <summary>The twelve edges of a box standing on <paramref name="foot"/>, turned by <paramref name="facing"/>.</summary>
    static void Edges(MeshBuilder mesh, Vector3 foot, Quaternion facing, Vector3 size, Color c)
    {
        Vector3 h = size * 0.5f;
        Vector3 Corner(float x, float y, float z) => foot + Vector3.Transform(new Vector3(x * h.X, (y + 1f) * h.Y, z * h.Z), facing);
        foreach ((float, float, float, float, float, float) edge in (ReadOnlySpan<(float, float, float, float, float, float)>)
            [(-1, -1, -1, 1, -1, -1), (-1, -1, 1, 1, -1, 1), (-1, 1, -1, 1, 1, -1), (-1, 1, 1, 1, 1, 1),
             (-1, -1, -1, -1, -1, 1), (1, -1, -1, 1, -1, 1), (-1, 1, -1, -1, 1, 1), (1, 1, -1, 1, 1, 1),
             (-1, -1, -1, -1, 1, -1), (1, -1, -1, 1, 1, -1), (-1, -1, 1, -1, 1, 1), (1, -1, 1, 1, 1, 1)])
        {
            (float ax, float ay, float az, float bx, float by, float bz) = edge;
            Segment(mesh, Corner(ax, ay, az), Corner(bx, by, bz), c, 0.03f);
        }
    }

    /// <summary>A thin box from one point to another.</summary>
    public static void Segment(MeshBuilder mesh, Vector3 p, Vector3 q, Color c, float thickness = 0.05f)
    {
        Vector3 d = q - p;
        float length = d.Length();
        if (length < 1e-4f) return;
        Quaternion turn = Quat.LookRotation(d / length, MathF.Abs(d.Y / length) > 0.99f ? Vector3.UnitX : Vector3.UnitY);
        mesh.SetTransform((p + q) * 0.5f, turn, Vector3.One);
        mesh.AddBox(Vector3.Zero, new Vector3(thickness, thickness, length), c);
        mesh.ResetTransform();
    }

    /// <summary>The square frame under the pointer that shows the brush or the spot an object goes to.</summary>
    static GameObject Cursor()
    {
        var mesh = new MeshBuilder();
        var c = new Color(1f, 0.95f, 0.3f);
        mesh.AddBox(new Vector3(0f, 0f, -0.5f), new Vector3(1.06f, 0.03f, 0.06f), c);
        mesh.AddBox(new Vector3(0f, 0f, 0.5f), new Vector3(1.06f, 0.03f, 0.06f), c);
        mesh.AddBox(new Vector3(-0.5f, 0f, 0f), new Vector3(0.06f, 0.03f, 1.06f), c);
        mesh.AddBox(new Vector3(0.5f, 0f, 0f), new Vector3(0.06f, 0.03f, 1.06f), c);
        mesh.AddCylinder(Vector3.Zero, 0.07f, 0.05f, new Color(1f, 0.4f, 0.2f), 10);
        return Lines("Editor Cursor", mesh);
    }

    // ---- playing a level outside the worlds ----

    /// <summary>The level under way as play builds it, with a note on how to go back when it is a play-test.</summary>
    static void BuildOwnLevel(Scene scene)
    {
        OwnLevelPlay? play = OwnLevelPlay.current;
        if (play == null)
        {
            MyLevelsScreen.Back();
            return;
        }
        Time.timeScale = 1f;
        LevelBuilder.Build(play.level);
        if (!play.test) return;
        Canvas canvas = UiBuilder.Canvas("Play-test Canvas", sortingOrder: 50);
        RectTransform band = UiBuilder.Rect("Play-test Note", canvas, new Vector2(0.5f, 0f), new Vector2(0f, 26f), new Vector2(620f, 40f));
        UiBuilder.Image(band, Shapes.panel, new Color(0f, 0f, 0f, 0.45f), sliced: true).raycastTarget = false;
        Text note = UiBuilder.Label(UiBuilder.Fill("Text", band, 12f, 2f, 12f, 2f), "", 22f, Color.white);
        note.raycastTarget = false;
        note.bestFit = true;
        canvas.gameObject.AddComponent<PlayTestKeys>().note = note;
    }
}

/// <summary>Tab (or the pad's Select) leaves a play-test for the editor, at any moment; the note says whether the play is
/// being recorded as the level's solution.</summary>
public sealed class PlayTestKeys : Script
{
    public Text? note;
    bool recording;

    protected override void Start() => Show();

    protected override void Update()
    {
        if ((OwnLevelPlay.current?.isRecording ?? false) != recording) Show();
        if (Input.GetKeyDown(KeyCode.Tab) || Input.GetGamepadButtonDown(GamepadButton.Select)) Core.GameManager.Instance?.ExitLevel();
    }

    void Show()
    {
        OwnLevelPlay? play = OwnLevelPlay.current;
        recording = play?.isRecording ?? false;
        if (note == null) return;
        note.text = recording ? "Play-test, recording the solution · Tab: back to the editor"
            : play is { finished: true } && play.recordedFromStart ? "Recorded as the level's solution · Tab: back to the editor"
            : "Play-test · Tab: back to the editor";
    }
}
