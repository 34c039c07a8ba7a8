using System.Numerics;
using Brood.Core;
using Brood.Scenes;
using Nest.Core;
using Nest.Rendering;
using Nest.UI;

namespace Brood.Editor;

/// <summary>
/// The editor's hands: the mouse, keys and pad turned into edits of <see cref="EditorSession.level"/>. The level's
/// scene is built again after every edit (a stroke or a drag shows as it goes, a few times a second), so all state
/// that must outlive the scene is the session's or static here.
/// </summary>
public sealed class LevelEditor : Script
{
    public GameObject? cursor;
    /// <summary>Why the builder could not make the whole level, if it could not.</summary>
    public string? buildFault;
    public Text? statusText, checksText;
    public GameObject? leavePrompt;
    public EditorUi.Panels? panels;

    enum Stroke { None, Paint, Move, Orbit, Pan }

    static Stroke stroke;
    static Vector2 grabbed;
    static Vector2 lastMouse;
    static (int x, int z) lastPainted = (int.MinValue, 0);
    static bool rebuildWanted;
    static float lastBuild;
    static string? shownStatus;
    static bool strokeChanged;

    /// <summary>The snapping step of positions in tiles: half tiles, or tenths with Alt held.</summary>
    public static float snap => Input.GetKey(KeyCode.LeftAlt) || Input.GetKey(KeyCode.RightAlt) ? 0.1f : 0.5f;

    /// <summary>What the pointer is over: the tile and the point on its top, if it is over the level's ground plane.</summary>
    public bool hovering { get; private set; }
    public int hoverX { get; private set; }
    public int hoverZ { get; private set; }
    public Vector2 hoverPoint { get; private set; }

    static EditorLevel level => EditorSession.level!;

    protected override void Start()
    {
        lastBuild = Time.realtimeSinceStartup;
        rebuildWanted = false;
        if (EditorSession.level == null) return;
        EditorSession.Check(navigation: true);
        if (buildFault != null) EditorSession.findings.Insert(0, new Finding(false, "Not all of the level can be shown: " + buildFault, null));
        EditorScenes.RefreshMarkers(level);
        EditorUi.ShowChecks(this);
        shownStatus = null;
    }

    protected override void Update()
    {
        if (EditorSession.level == null) return;
        if (leavePrompt != null && leavePrompt.activeSelf)
        {
            if (Input.GetKeyDown(KeyCode.Escape)) leavePrompt.SetActive(false);
            return;
        }
        Hover(Input.mousePosition);
        bool typing = EventSystem.current.keyboardCaptured;
        if (!typing) Keys();
        Pointer();
        Pad();
        if (!ReferenceEquals(shownStatus, EditorSession.status) && statusText != null)
        {
            shownStatus = EditorSession.status;
            statusText.text = EditorSession.status;
            statusText.color = EditorSession.statusIsError ? new Color(1f, 0.55f, 0.5f) : Color.white;
        }
        if (rebuildWanted && (stroke == Stroke.None || Time.realtimeSinceStartup - lastBuild > 0.2f)) Rebuild();
    }

    /// <summary>Builds the editor's scene again from the level as it is now.</summary>
    public static void Rebuild()
    {
        rebuildWanted = false;
        lastBuild = Time.realtimeSinceStartup;
        SceneManager.LoadScene(EditorScenes.Editor);
    }

    static void Changed() => rebuildWanted = true;

    /// <summary>An edit finished: into the history and the autosave, and onto the screen.</summary>
    static void Done(string what)
    {
        if (EditorSession.Commit(what)) Changed();
    }

    // ---- the pointer ----

    /// <summary>Finds the tile under a screen point by walking the pointer's ray down onto the ground.</summary>
    public void Hover(Vector2 screen)
    {
        hovering = false;
        Camera? cam = Camera.main;
        if (cam == null) return;
        Ray ray = cam.ScreenPointToRay(screen);
        Vector3 o = ray.origin, d = ray.direction;
        for (float s = 0f; s < 250f; s += 0.04f)
        {
            Vector3 p = o + d * s;
            int x = (int)MathF.Floor(p.X + 0.5f), z = (int)MathF.Floor(p.Z + 0.5f);
            float top = level.TopAt(x, z) ?? 0f;
            if (p.Y > top) continue;
            // Onto the ground plane when the ray comes down over a hole or off the map.
            if (level.TopAt(x, z) == null && d.Y < -1e-4f)
            {
                float t = (0f - o.Y) / d.Y;
                p = o + d * t;
                x = (int)MathF.Floor(p.X + 0.5f);
                z = (int)MathF.Floor(p.Z + 0.5f);
            }
            (hovering, hoverX, hoverZ, hoverPoint) = (true, x, z, new Vector2(p.X, p.Z));
            break;
        }
        if (cursor == null) return;
        cursor.SetActive(hovering);
        if (!hovering) return;
        if (EditorSession.tool == EditorTool.Ground)
        {
            int n = EditorSession.brushSize;
            float half = (n - 1) * 0.5f;
            cursor.transform.position = new Vector3(hoverX + half, (level.TopAt(hoverX, hoverZ) ?? 0f) + 0.04f, hoverZ + half);
            cursor.transform.localScale = new Vector3(n, 1f, n);
        }
        else
        {
            Vector2 at = Snapped(hoverPoint);
            cursor.transform.position = new Vector3(at.X, level.GroundAt(at) + 0.04f, at.Y);
            cursor.transform.localScale = new Vector3(0.5f, 1f, 0.5f);
        }
    }

    public static Vector2 Snapped(Vector2 p)
    {
        float s = snap;
        return new Vector2(MathF.Round(p.X / s) * s, MathF.Round(p.Y / s) * s);
    }

    void Pointer()
    {
        Vector2 mouse = Input.mousePosition;
        Vector2 moved = mouse - lastMouse;
        lastMouse = mouse;
        bool overUi = EventSystem.current.IsPointerOverGameObject();
        bool shift = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);

        if (Input.GetMouseButtonDown(1)) stroke = shift ? Stroke.Pan : Stroke.Orbit;
        if (Input.GetMouseButtonDown(2)) stroke = Stroke.Pan;
        if (!overUi && Input.mouseScrollDelta.Y != 0f)
            EditorSession.distance = Math.Clamp(EditorSession.distance * MathF.Pow(0.88f, Input.mouseScrollDelta.Y), 3f, 80f);

        if (stroke == Stroke.Orbit)
        {
            EditorSession.heading += moved.X * 0.35f;
            EditorSession.pitch = Math.Clamp(EditorSession.pitch - moved.Y * 0.25f, 12f, 88f);
            if (!Input.GetMouseButton(1)) stroke = Stroke.None;
            return;
        }
        if (stroke == Stroke.Pan)
        {
            Pan(-moved * EditorSession.distance * 0.0016f);
            if (!Input.GetMouseButton(1) && !Input.GetMouseButton(2)) stroke = Stroke.None;
            return;
        }

        if (Input.GetMouseButtonDown(0) && !overUi && hovering) Press(shift);
        if (stroke == Stroke.Paint)
        {
            if (hovering && (hoverX, hoverZ) != lastPainted) PaintLine(hoverX, hoverZ);
            if (!Input.GetMouseButton(0)) EndStroke("Painted the ground.");
        }
        else if (stroke == Stroke.Move)
        {
            if (hovering)
            {
                Vector2 step = Snapped(hoverPoint) - grabbed;
                if (step != Vector2.Zero)
                {
                    foreach (LevelEntry e in EditorSession.selection) EditorLevel.MoveBy(e, step);
                    grabbed += step;
                    strokeChanged = true;
                    Changed();
                }
            }
            if (!Input.GetMouseButton(0)) EndStroke(EditorSession.selection.Count == 1 ? "Moved the object." : "Moved the objects.");
        }
    }

    static void EndStroke(string what)
    {
        stroke = Stroke.None;
        lastPainted = (int.MinValue, 0);
        if (strokeChanged) Done(what);
        strokeChanged = false;
    }

    /// <summary>The left button went down over the level: paint, place, pick or wire, by the tool in hand.</summary>
    void Press(bool shift)
    {
        switch (EditorSession.tool)
        {
            case EditorTool.Ground:
                stroke = Stroke.Paint;
                strokeChanged = false;
                PaintAt(hoverX, hoverZ);
                break;
            case EditorTool.Objects:
                LevelEntry? hit = PickAt(hoverPoint) ?? PickOnScreen(Input.mousePosition);
                if (hit == null)
                {
                    Place(Snapped(hoverPoint));
                    return;
                }
                if (shift)
                {
                    if (!EditorSession.selection.Remove(hit)) EditorSession.selection.Add(hit);
                }
                else if (!EditorSession.selection.Contains(hit))
                {
                    EditorSession.selection.Clear();
                    EditorSession.selection.Add(hit);
                }
                if (level.PrisonerOf(hit) is { } prisoner && !EditorSession.selection.Contains(prisoner)) EditorSession.selection.Add(prisoner);
                SelectionChanged();
                stroke = Stroke.Move;
                strokeChanged = false;
                grabbed = Snapped(hoverPoint);
                break;
            case EditorTool.Wiring:
                LevelEntry? end = PickAt(hoverPoint) ?? PickOnScreen(Input.mousePosition);
                if (end == null) return;
                if (EditorSession.wireFrom == null || EditorSession.wireFrom == end)
                {
                    EditorSession.wireFrom = end;
                    EditorSession.selection.Clear();
                    EditorSession.selection.Add(end);
                    EditorSession.Say(EditorLevel.TypeOf(end) switch
                    {
                        "button" => $"Linking {Describe(end)}: click what it switches (again to take it out); Esc lets go.",
                        "gate" => $"Linking {Describe(end)}: click the gate it sends to (Shift: one way); Esc lets go.",
                        _ => $"Wiring from {Describe(end)}: click the object it works on.",
                    });
                    SelectionChanged();
                    return;
                }
                Link(EditorSession.wireFrom, end, shift);
                break;
        }
    }

    /// <summary>
    /// The second click of the wiring tool: a button takes the object into its targets (or out of them), a gate pairs
    /// with another gate (one way with Shift), and anything else gets a wire from its first event to the object's
    /// first operation, changed in the panel.
    /// </summary>
    public static void Link(LevelEntry from, LevelEntry to, bool oneWay)
    {
        string type = EditorLevel.TypeOf(from);
        if (type == "gate")
        {
            if (EditorLevel.TypeOf(to) != "gate")
            {
                EditorSession.Say($"A gate sends only to another gate: click a gate for {Describe(from)}, or Esc to let go.", error: true);
                return;
            }
            EditorSession.wireFrom = null;
            Done(level.LinkGates(from, to, oneWay));
            return;
        }
        if (type == "button")
        {
            EditorSession.wireFrom = null;
            bool added = level.ToggleTarget(from, to);
            string what = added ? $"{Describe(from)} switches {Describe(to)}" : $"{Describe(from)} no longer switches {Describe(to)}";
            // Anything else a switch works only through its own wiring, and the checks stop the level until it has some.
            if (added && !ObjectKind.SwitchesByItself(EditorLevel.TypeOf(to)))
                what += ": wire its onActivation or onDeactivation to what it should do";
            Done(Capital(what) + ".");
            return;
        }
        if (level.EventsOf(from).Length == 0)
        {
            EditorSession.Say($"{Capital(Describe(from))} raises no events to wire: start from a timer, a bridge, a trap, a relay or a button's target.",
                error: true);
            EditorSession.wireFrom = null;
            SelectionChanged();
            return;
        }
        LevelEntry? wire = level.Wire(from, to);
        EditorSession.wireFrom = null;
        if (wire == null)
        {
            EditorSession.Say($"{Capital(Describe(to))} has no operation for {Describe(from)} to call.", error: true);
            SelectionChanged();
            return;
        }
        Done($"Wired {Describe(from)} to {Describe(to)}.");
    }

    static string Capital(string s) => s.Length == 0 ? s : char.ToUpperInvariant(s[0]) + s[1..];

    /// <summary>The object nearest the point within half a tile, or null.</summary>
    public static LevelEntry? PickAt(Vector2 p)
    {
        LevelEntry? best = null;
        float bestDistance = 0.55f;
        foreach (LevelEntry e in level.objects)
        {
            List<Vector2> points = EditorLevel.PointsOf(e);
            if (points.Count == 0) points.Add(EditorScenes.PlacelessSpot(level, e));
            foreach (Vector2 q in points)
            {
                float d = Vector2.Distance(p, q);
                // Of two in one place (a cage and its chick) the later picked is the one drawn over.
                if (d > bestDistance || (best != null && d == bestDistance && EditorLevel.TypeOf(e) == "chick")) continue;
                best = e;
                bestDistance = d;
            }
        }
        return WithItsCage(best);
    }

    /// <summary>
    /// The object whose model the pointer is on, when the ground under the pointer has none near: a tall model (a gate,
    /// the exit) hides the ground behind it, so a point from a quarter of a metre to a metre over its foot counts, within a few pixels.
    /// </summary>
    public static LevelEntry? PickOnScreen(Vector2 screen)
    {
        Camera? cam = Camera.main;
        if (cam == null) return null;
        LevelEntry? best = null;
        float bestDistance = 18f * Math.Max(1f, Screen.height / 720f);
        foreach (LevelEntry e in level.objects)
        {
            foreach (Vector2 q in EditorLevel.PointsOf(e))
            {
                Vector3 foot = EditorScenes.MarkerPoint(level, e, q);
                for (float up = 0.25f; up <= 1.01f; up += 0.25f)
                {
                    Vector3 s = cam.WorldToScreenPoint(foot + new Vector3(0f, up, 0f));
                    if (s.Z <= 0f) continue;
                    float d = Vector2.Distance(screen, new Vector2(s.X, s.Y));
                    if (d >= bestDistance) continue;
                    best = e;
                    bestDistance = d;
                }
            }
        }
        return WithItsCage(best);
    }

    /// <summary>A cage's prisoner is picked with its cage.</summary>
    static LevelEntry? WithItsCage(LevelEntry? picked)
    {
        if (picked != null && EditorLevel.TypeOf(picked) == "chick")
        {
            foreach (LevelEntry c in level.objects)
                if (level.PrisonerOf(c) == picked) return c;
        }
        return picked;
    }

    public static string Describe(LevelEntry e)
    {
        string type = EditorLevel.TypeOf(e);
        string label = ObjectKind.Of(type)?.label.ToLowerInvariant() ?? $"'{type}'";
        return EditorLevel.IdOf(e) is { } id ? $"the {label} '{id}'" : $"the {label}";
    }

    // ---- edits ----

    /// <summary>Paints every tile on the way from the last one painted, so a quick stroke leaves no gaps.</summary>
    static void PaintLine(int x, int z)
    {
        (int fx, int fz) = lastPainted;
        if (fx == int.MinValue)
        {
            PaintAt(x, z);
            return;
        }
        int steps = Math.Max(Math.Abs(x - fx), Math.Abs(z - fz));
        int sx = 0, sz = 0;
        for (int i = 1; i <= steps; i++)
        {
            int tx = fx + (int)MathF.Round((x - fx) * i / (float)steps), tz = fz + (int)MathF.Round((z - fz) * i / (float)steps);
            // The map may grow before its first row or column on the way: the rest of the line moves with it.
            (int dx, int dz) = PaintAt(tx + sx, tz + sz);
            sx += dx;
            sz += dz;
        }
    }

    /// <summary>Lays the brush on the tiles from (x, z).</summary>
    public static (int dx, int dz) PaintAt(int x, int z)
    {
        int n = EditorSession.brushSize;
        bool any = false;
        int x0 = x, z0 = z;
        for (int i = 0; i < n; i++)
        {
            for (int j = 0; j < n; j++)
            {
                int tx = x + i, tz = z + j;
                if (level.Tile(tx, tz) == EditorSession.brush) continue;
                (int dx, int dz) = level.SetTile(tx, tz, EditorSession.brush);
                // The map grew before its first row or column: everything on it moved along with the origin.
                x += dx;
                z += dz;
                any = true;
            }
        }
        lastPainted = (x, z);
        if (!any) return (0, 0);
        strokeChanged = true;
        if (stroke == Stroke.None) Done("Painted the ground.");
        else Changed();
        return (x - x0, z - z0);
    }

    /// <summary>Raises or lowers the tiles under the brush by half a metre; a hole raised becomes ground.</summary>
    public static void Raise(int x, int z, int steps)
    {
        int n = EditorSession.brushSize;
        for (int i = 0; i < n; i++)
        {
            for (int j = 0; j < n; j++)
            {
                char c = level.Tile(x + i, z + j);
                if (c == '#') continue;
                int h = c is >= '0' and <= '9' ? c - '0' + steps : steps > 0 ? 0 : -1;
                (int dx, int dz) = level.SetTile(x + i, z + j, h < 0 ? '.' : (char)('0' + Math.Min(9, h)));
                x += dx;
                z += dz;
            }
        }
        Done(steps > 0 ? "Raised the ground." : "Lowered the ground.");
    }

    /// <summary>Places the palette's object at a point and selects it.</summary>
    public static void Place(Vector2 at)
    {
        ObjectKind kind = ObjectKind.all[Math.Clamp(EditorSession.kind, 0, ObjectKind.all.Length - 1)];
        int x = (int)MathF.Floor(at.X + 0.5f), z = (int)MathF.Floor(at.Y + 0.5f);
        // A ramp fills the tile it is put on and climbs to the next one: its low edge is the tile's near side, and
        // it rises as far as the next tile is higher.
        if (kind.type == "ramp") at = new Vector2(x, z - 0.5f);
        LevelEntry e = level.Add(kind, at);
        if (kind.type == "ramp" && level.TopAt(x, z + 1) is { } next && level.TopAt(x, z) is { } here && next > here)
            e.SetNumber("rise", next - here);
        EditorSession.selection.Clear();
        EditorSession.selection.Add(e);
        if (level.PrisonerOf(e) is { } chick) EditorSession.selection.Add(chick);
        Done($"Placed {Describe(e)}.");
    }

    public static void SelectAll()
    {
        EditorSession.selection.Clear();
        EditorSession.selection.AddRange(level.objects);
        EditorSession.Say($"Selected all {level.objects.Count} objects.");
        SelectionChanged();
    }

    public static void TurnSelection(float degrees)
    {
        foreach (LevelEntry e in EditorSession.selection)
            if (EditorLevel.TypeOf(e) != "chick" || !EditorSession.selection.Exists(c => level.PrisonerOf(c) == e)) EditorLevel.Turn(e, degrees);
        Done("Turned.");
    }

    public static void DeleteSelection()
    {
        if (EditorSession.selection.Count == 0) return;
        level.Delete(EditorSession.selection);
        EditorSession.selection.Clear();
        Done("Deleted.");
    }

    public static void Copy()
    {
        EditorSession.clipboard.Clear();
        foreach (LevelEntry e in EditorSession.selection) EditorSession.clipboard.Add(e.Copy());
        EditorSession.Say(EditorSession.clipboard.Count == 0 ? "Nothing is selected to copy." : $"Copied {EditorSession.clipboard.Count} object(s).");
    }

    public static void Paste(Vector2 at)
    {
        if (EditorSession.clipboard.Count == 0)
        {
            EditorSession.Say("Nothing to paste: copy a selection first (Ctrl+C).");
            return;
        }
        List<LevelEntry> made = level.Paste(EditorSession.clipboard, Snapped(at));
        EditorSession.selection.Clear();
        EditorSession.selection.AddRange(made);
        Done($"Pasted {made.Count} object(s).");
    }

    public static void SetValue(LevelEntry e, Tuning t, float value)
    {
        EditorLevel.SetValue(e, t, value);
        Done($"{t.label}: {EditorUi.Shown(t, EditorLevel.Value(e, t))}.");
    }

    public static void CycleWire(LevelEntry wire, string member, string[] choices)
    {
        if (choices.Length == 0) return;
        if (member == "call")
        {
            int now = Array.IndexOf(choices, EditorLevel.CallOf(wire));
            EditorLevel.SetCall(wire, choices[(now + 1) % choices.Length]);
            Done($"The wire's operation is {EditorUi.CallName(EditorLevel.CallOf(wire))}.");
            return;
        }
        int at = Array.IndexOf(choices, wire.String(member));
        wire.SetString(member, choices[(at + 1) % choices.Length]);
        Done($"The wire's event is {wire.String(member)}.");
    }

    /// <summary>Takes an object out of a button's targets (the panel's × by it).</summary>
    public static void DropTarget(LevelEntry button, string target)
    {
        if (!EditorLevel.RemoveTarget(button, target)) return;
        Done($"{Capital(Describe(button))} no longer switches '{target}'.");
    }

    /// <summary>Ends a gate's link to its partner, one way (the partner keeps its own).</summary>
    public static void DropPartner(LevelEntry gate)
    {
        if (gate.String("partner") is not { } partner) return;
        gate.Remove("partner");
        Done($"{Capital(Describe(gate))} no longer sends to '{partner}'.");
    }

    public static void DeleteWire(LevelEntry wire)
    {
        level.wiring.Remove(wire);
        Done("Deleted the wire.");
    }

    public static void Rename(string name)
    {
        if (name.Trim().Length == 0 || name == level.name) return;
        level.name = name.Trim();
        Done($"The level is called \"{level.name}\".");
    }

    static void SelectionChanged()
    {
        EditorScenes.RefreshMarkers(level);
        if (FindObjectOfType<LevelEditor>() is { } editor) EditorUi.RefreshPanels(editor);
    }

    public static void SetTool(EditorTool tool)
    {
        EditorSession.tool = tool;
        EditorSession.wireFrom = null;
        EditorSession.Say(tool switch
        {
            EditorTool.Ground => "Ground: click or drag to paint; 0-9 a height, . a hole, # a wall; PgUp / PgDn raise and lower.",
            EditorTool.Objects => "Objects: click to place the palette's object, click one to select it, drag to move it.",
            _ => "Wiring: click a button, then what it switches; a gate, then its partner (Shift: one way); or a source, then what it works on.",
        });
        SelectionChanged();
    }

    public static void ChooseKind(int index)
    {
        EditorSession.kind = Math.Clamp(index, 0, ObjectKind.all.Length - 1);
        if (EditorSession.tool != EditorTool.Objects) SetTool(EditorTool.Objects);
        else SelectionChanged();
        EditorSession.Say($"Placing: {ObjectKind.all[EditorSession.kind].label}.");
    }

    public static void SetBrush(char brush)
    {
        EditorSession.brush = brush;
        if (EditorSession.tool != EditorTool.Ground) SetTool(EditorTool.Ground);
        else SelectionChanged();
        EditorSession.Say("Brush: " + EditorUi.BrushName(brush) + ".");
    }

    public static void Undo()
    {
        if (EditorSession.Undo()) Changed();
    }

    public static void Redo()
    {
        if (EditorSession.Redo()) Changed();
    }

    public static void Save()
    {
        EditorSession.Save();
        SelectionChanged();
    }

    public static void PlayFromStart() => OwnLevelPlay.Test(null);

    /// <summary>A play-test with the hen put down where the camera looks: the ground at the middle of the view.</summary>
    public void PlayHere()
    {
        Hover(new Vector2(Screen.width * 0.5f, Screen.height * 0.5f));
        OwnLevelPlay.Test(hovering ? Snapped(hoverPoint) : new Vector2(EditorSession.focus.X, EditorSession.focus.Z));
    }

    /// <summary>Leaves the editor; with unsaved changes it asks first.</summary>
    public void Exit()
    {
        if (EditorSession.unsaved && leavePrompt != null)
        {
            leavePrompt.SetActive(true);
            return;
        }
        Leave(discard: false);
    }

    public void SaveAndLeave()
    {
        if (EditorSession.Save()) Leave(discard: false);
        else if (leavePrompt != null) leavePrompt.SetActive(false);
    }

    public void LeaveWithoutSaving() => Leave(discard: true);

    public void Stay()
    {
        if (leavePrompt != null) leavePrompt.SetActive(false);
    }

    static void Leave(bool discard)
    {
        if (discard && EditorSession.path != null)
        {
            try
            {
                File.Delete(EditorSession.autosavePath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Editor: the autosave {EditorSession.autosavePath} can't be removed: {e.Message}");
            }
        }
        int back = EditorSession.returnScene;
        EditorSession.Close();
        if (GameManager.Instance is { } game) game.GoTo(back);
        else SceneManager.LoadScene(back);
    }

    // ---- keys ----

    void Keys()
    {
        bool ctrl = Modifier(KeyCode.LeftControl) || Modifier(KeyCode.RightControl);
        bool shift = Modifier(KeyCode.LeftShift) || Modifier(KeyCode.RightShift);
        if (ctrl)
        {
            if (Input.GetKeyDown(KeyCode.Z)) { if (shift) Redo(); else Undo(); }
            if (Input.GetKeyDown(KeyCode.Y)) Redo();
            if (Input.GetKeyDown(KeyCode.S)) Save();
            if (Input.GetKeyDown(KeyCode.C)) Copy();
            if (Input.GetKeyDown(KeyCode.A)) SelectAll();
            if (Input.GetKeyDown(KeyCode.V)) Paste(hovering ? hoverPoint : new Vector2(EditorSession.focus.X, EditorSession.focus.Z));
            if (Input.GetKeyDown(KeyCode.D) && EditorSession.selection.Count > 0)
            {
                Copy();
                Paste((EditorLevel.PositionOf(EditorSession.selection[0]) ?? Vector2.Zero) + Vector2.UnitX);
            }
            return;
        }
        if (Input.GetKeyDown(KeyCode.F5)) PlayFromStart();
        if (Input.GetKeyDown(KeyCode.F6)) PlayHere();
        if (Input.GetKeyDown(KeyCode.G)) SetTool(EditorTool.Ground);
        if (Input.GetKeyDown(KeyCode.O)) SetTool(EditorTool.Objects);
        if (Input.GetKeyDown(KeyCode.W) && !shift) SetTool(EditorTool.Wiring);
        if (Input.GetKeyDown(KeyCode.Q)) EditorSession.heading = MathF.Round(EditorSession.heading / 90f) * 90f + 90f;
        if (Input.GetKeyDown(KeyCode.R)) EditorSession.heading = MathF.Round(EditorSession.heading / 90f) * 90f - 90f;
        if (Input.GetKeyDown(KeyCode.F)) EditorSession.FrameLevel();
        if (Input.GetKeyDown(KeyCode.T)) TurnSelection(shift ? 15f : 90f);
        if (Input.GetKeyDown(KeyCode.Delete) || Input.GetKeyDown(KeyCode.Backspace)) DeleteSelection();
        if (Input.GetKeyDown(KeyCode.B)) EditorSession.brushSize = EditorSession.brushSize % 3 + 1;
        if (hovering && Input.GetKeyDown(KeyCode.PageUp)) Raise(hoverX, hoverZ, 1);
        if (hovering && Input.GetKeyDown(KeyCode.PageDown)) Raise(hoverX, hoverZ, -1);
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            if (EditorSession.wireFrom != null || EditorSession.selection.Count > 0)
            {
                EditorSession.wireFrom = null;
                EditorSession.selection.Clear();
                SelectionChanged();
            }
            else Exit();
        }
        int typed = TypedBrushOrKind();
        if (typed >= 0)
        {
            if (EditorSession.tool == EditorTool.Ground) SetBrush((char)typed);
            else if (typed is >= '1' and <= '9') ChooseKind(typed - '1');
            else if (typed == '0') ChooseKind(9);
        }
        // Arrow keys pan the view along the ground as the camera looks.
        Vector2 pan = Vector2.Zero;
        if (Input.GetKey(KeyCode.LeftArrow)) pan.X -= 1f;
        if (Input.GetKey(KeyCode.RightArrow)) pan.X += 1f;
        if (Input.GetKey(KeyCode.UpArrow)) pan.Y += 1f;
        if (Input.GetKey(KeyCode.DownArrow)) pan.Y -= 1f;
        if (pan != Vector2.Zero) Pan(pan * (Time.unscaledDeltaTime * MathF.Max(4f, EditorSession.distance * 0.6f)));
    }

    /// <summary>A modifier held now, or pressed or let go this frame: a quick Ctrl+Z may be over between two frames.</summary>
    static bool Modifier(KeyCode key) => Input.GetKey(key) || Input.GetKeyDown(key) || Input.GetKeyUp(key);

    /// <summary>A brush or palette character typed this frame ('0'-'9', '.', '#'), or -1.</summary>
    static int TypedBrushOrKind()
    {
        for (int k = 0; k <= 9; k++)
            if (Input.GetKeyDown(KeyCode.Alpha0 + k) && !(k == 3 && (Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift)))) return '0' + k;
        if (Input.GetKeyDown(KeyCode.Period)) return '.';
        if (Input.GetKeyDown(KeyCode.Alpha3)) return '#';
        return -1;
    }

    /// <summary>Moves the point the camera circles: x to the screen's right, y away from the camera, on the ground.</summary>
    static void Pan(Vector2 by)
    {
        float h = EditorSession.heading * Mathf.Deg2Rad;
        var right = new Vector3(MathF.Cos(h), 0f, -MathF.Sin(h));
        var ahead = new Vector3(MathF.Sin(h), 0f, MathF.Cos(h));
        EditorSession.focus += right * by.X + ahead * by.Y;
    }

    /// <summary>A pad works the editor at the middle of the screen: the left stick pans, the right stick circles, the
    /// shoulders turn a quarter, A acts with the tool, X deletes, Y turns, the d-pad picks from the palette.</summary>
    void Pad()
    {
        if (!Input.gamepadConnected) return;
        Vector2 left = Input.leftStick, right = Input.rightStick;
        float dt = Time.unscaledDeltaTime;
        if (left.LengthSquared() > 0.04f) Pan(left * (dt * MathF.Max(4f, EditorSession.distance * 0.6f)));
        if (right.LengthSquared() > 0.04f)
        {
            EditorSession.heading += right.X * dt * 120f;
            EditorSession.pitch = Math.Clamp(EditorSession.pitch + right.Y * dt * 60f, 12f, 88f);
        }
        if (Input.GetGamepadButtonDown(GamepadButton.LeftShoulder)) EditorSession.heading = MathF.Round(EditorSession.heading / 90f) * 90f + 90f;
        if (Input.GetGamepadButtonDown(GamepadButton.RightShoulder)) EditorSession.heading = MathF.Round(EditorSession.heading / 90f) * 90f - 90f;
        if (Input.GetGamepadButtonDown(GamepadButton.DpadUp)) EditorSession.distance = MathF.Max(3f, EditorSession.distance * 0.85f);
        if (Input.GetGamepadButtonDown(GamepadButton.DpadDown)) EditorSession.distance = MathF.Min(80f, EditorSession.distance / 0.85f);
        if (Input.GetGamepadButtonDown(GamepadButton.DpadRight)) ChooseKind((EditorSession.kind + 1) % ObjectKind.all.Length);
        if (Input.GetGamepadButtonDown(GamepadButton.DpadLeft)) ChooseKind((EditorSession.kind + ObjectKind.all.Length - 1) % ObjectKind.all.Length);
        if (Input.GetGamepadButtonDown(GamepadButton.West)) DeleteSelection();
        if (Input.GetGamepadButtonDown(GamepadButton.North)) TurnSelection(90f);
        if (Input.GetGamepadButtonDown(GamepadButton.Start)) PlayFromStart();
        if (Input.GetGamepadButtonDown(GamepadButton.East)) Exit();
        if (Input.GetGamepadButtonDown(GamepadButton.South))
        {
            Hover(new Vector2(Screen.width * 0.5f, Screen.height * 0.5f));
            if (hovering) Press(shift: false);
            if (stroke != Stroke.None) EndStroke(EditorSession.tool == EditorTool.Ground ? "Painted the ground." : "Moved.");
        }
    }
}
