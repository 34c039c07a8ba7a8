/*
 * Builds the level editor's screen once and then keeps refilling its two side panels from the
 * static state in EditorSession. Build creates the bars, the empty panels and the leave prompt,
 * hands the parts that change later to the LevelEditor, and ends with RefreshPanels. RefreshPanels
 * empties both panels and lays their rows out again, passing a cursor y down through Heading,
 * Note, Row and the inspector's own rows, and then scales each panel by how far its rows reached.
 * Buttons change nothing here themselves, apart from the brush size: they call LevelEditor.
 * ShowChecks writes the findings into the corner text separately from the panels.
 */
using System.Globalization;
using System.Numerics;
using Brood.Scenes;
using Nest.Core;
using Nest.UI;

namespace Brood.Editor;

/// <summary>
/// The editor's interface: the tool bar along the top with every action and its key, the palette on the left (the
/// ground's brushes or the objects), the panel on the right for what is selected (its tuning values with their
/// ranges, its wires), the status and the checks along the bottom, and the question before leaving unsaved work.
/// </summary>
public static class EditorUi
{
    /// <summary>
    /// Holds what RefreshPanels needs after Build has returned. Without it, stored in
    /// editor.panels, a refresh does nothing.
    /// </summary>
    public sealed class Panels
    {
        /// <summary>
        /// These two rects outlive every refresh: only their children and background image are
        /// replaced, and Place resizes them.
        /// </summary>
        public RectTransform palette = null!, inspector = null!;
        /// <summary>The tool bar's three tool buttons, in the order of <see cref="EditorTool"/>.</summary>
        public readonly Image[] tools = new Image[3];
    }

    static readonly Color Bar = new(0.13f, 0.1f, 0.2f, 0.86f);
    /// <summary>
    /// Chosen marks the tool, brush or object kind in hand, and Plain marks the rest; RefreshPanels
    /// recolours the tool buttons between these two.
    /// </summary>
    static readonly Color Chosen = MenuUi.Orange, Plain = new(0.32f, 0.28f, 0.42f);
    static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>
    /// Sizes in canvas units, laid out against a canvas of 1280 by 720. Side is the palette's
    /// width; the inspector is 40 wider, and its rows are sized from Side as well.
    /// </summary>
    public const float TopBar = 58f, BottomBar = 64f, Side = 236f;

    /// <summary>
    /// Creates the whole interface for one editor and stores the panels, the status text, the
    /// checks text and the leave prompt on it. The panels have to be stored before the closing
    /// RefreshPanels, which returns at once while they are null.
    /// </summary>
    public static void Build(LevelEditor editor)
    {
        Canvas canvas = UiBuilder.Canvas("Editor Canvas", sortingOrder: 10);
        // A tool's bars share the window edge to edge, laid out for it: the tool bar's nine tools and their keys fill its
        // width at the usual size, so they keep their size at every text size. The panels at the sides follow the
        // player's text size as far as the room between the bars holds what they show (FollowTextSize).
        canvas.followTextScale = false;
        RectTransform top = UiBuilder.Rect("Tool Bar", canvas, new Vector2(0.5f, 1f), new Vector2(0f, -TopBar * 0.5f), new Vector2(1280f, TopBar));
        // The bar itself takes the pointer, so a click in the gaps between its buttons lands on
        // the bar and not on what lies behind it.
        UiBuilder.Image(top, null, Bar).raycastTarget = true;
        (string label, Action act, bool chosen)[] tools =
        [
            ("Ground  G", () => LevelEditor.SetTool(EditorTool.Ground), EditorSession.tool == EditorTool.Ground),
            ("Objects  O", () => LevelEditor.SetTool(EditorTool.Objects), EditorSession.tool == EditorTool.Objects),
            ("Wiring  W", () => LevelEditor.SetTool(EditorTool.Wiring), EditorSession.tool == EditorTool.Wiring),
            ("Undo  Ctrl+Z", LevelEditor.Undo, false),
            ("Redo  Ctrl+Y", LevelEditor.Redo, false),
            ("Play  F5", LevelEditor.PlayFromStart, false),
            ("Play here  F6", editor.PlayHere, false),
            ("Save  Ctrl+S", LevelEditor.Save, false),
            ("Exit  Esc", editor.Exit, false),
        ];
        // Nine tools share 1280 units, so each slot is about 142.2 wide; button i is centred at w
        // * (i + 0.5), and 8 units less in width leaves a gap between neighbours.
        float w = 1280f / tools.Length;
        var toolFaces = new Image[3];
        for (int i = 0; i < tools.Length; i++)
        {
            (string label, Action act, bool chosen) = tools[i];
            // The colours go by position in the array: 5 to 7 are the two play buttons and Save, 8
            // is Exit. Inserting or moving a tool means changing these indexes too.
            Color c = chosen ? Chosen : i >= 5 && i <= 7 ? MenuUi.Green : i == 8 ? MenuUi.Pink : Plain;
            // Two spaces separate a label's words from its key, so "Play here  F6" shows in full
            // while the object is named "Play here Tool". A single space would put the key into
            // the name.
            Button b = UiBuilder.Button(label.Split("  ")[0] + " Tool", top, label, new Vector2(0f, 0.5f), new Vector2(w * (i + 0.5f), 0f),
                new Vector2(w - 8f, TopBar - 12f), c, fontSize: 19f);
            Fit(b);
            b.onClick.AddListener(act);
            // The first three entries must stay the tool buttons in the order of EditorTool,
            // because RefreshPanels lights the one whose index equals the current tool's number.
            if (i < 3) toolFaces[i] = b.GetComponent<Image>()!;
        }

        var panels = new Panels
        {
            palette = UiBuilder.Rect("Palette", canvas, new Vector2(0f, 0.5f), new Vector2(Side * 0.5f + 4f, (BottomBar - TopBar) * 0.5f),
                new Vector2(Side, 720f - TopBar - BottomBar - 12f)),
            inspector = UiBuilder.Rect("Inspector", canvas, new Vector2(1f, 0.5f), new Vector2(-(Side + 40f) * 0.5f - 4f, (BottomBar - TopBar) * 0.5f),
                new Vector2(Side + 40f, 720f - TopBar - BottomBar - 12f)),
        };
        Array.Copy(toolFaces, panels.tools, 3);
        editor.panels = panels;

        RectTransform bottom = UiBuilder.Rect("Status Bar", canvas, new Vector2(0.5f, 0f), new Vector2(0f, BottomBar * 0.5f), new Vector2(1280f, BottomBar));
        UiBuilder.Image(bottom, null, Bar).raycastTarget = true;
        Text status = UiBuilder.Label(UiBuilder.Rect("Status", bottom, new Vector2(0f, 1f), new Vector2(430f, -17f), new Vector2(840f, 28f)), "", 19f,
            Color.white, TextAnchor.MiddleLeft);
        status.bestFit = true;
        status.raycastTarget = false;
        // Starts empty; the editor writes into it through this reference.
        editor.statusText = status;
        Text help = UiBuilder.Label(UiBuilder.Rect("Help", bottom, new Vector2(0f, 0f), new Vector2(430f, 16f), new Vector2(840f, 26f)),
            "Right-drag: orbit · Shift+right or middle drag: pan · Wheel: zoom · Q / R: quarter turn · Arrows: move · F: frame · " +
            "T: turn · Del: delete · Ctrl+A / C / V / D: select all, copy, paste, duplicate · Alt: fine snap", 15f, new Color(0.85f, 0.82f, 0.95f), TextAnchor.MiddleLeft);
        help.bestFit = true;
        help.raycastTarget = false;
        Text checks = UiBuilder.Label(UiBuilder.Rect("Checks", bottom, new Vector2(1f, 0.5f), new Vector2(-215f, 0f), new Vector2(410f, 56f)), "", 17f,
            Color.white, TextAnchor.MiddleRight);
        checks.bestFit = true;
        checks.raycastTarget = false;
        editor.checksText = checks;

        editor.leavePrompt = LeavePrompt(canvas, editor);
        // Fills the panels for the state EditorSession already holds, so a tool or selection set
        // before this interface was built shows at once.
        RefreshPanels(editor);
    }

    /// <summary>
    /// Lets a button's text shrink to its face on one line. It finds the text by the child name
    /// "Label" and leaves the button as it is when there is no such child.
    /// </summary>
    static void Fit(Button b)
    {
        if (b.transform.Find("Label")?.GetComponent<Text>() is { } t)
        {
            t.bestFit = true;
            t.wrap = false;
        }
    }

    /// <summary>
    /// Builds the question over a dimmed layer that fills the canvas and takes the pointer, so the
    /// editor's buttons beneath cannot be pressed while it shows. It is returned switched off, for
    /// the editor to switch on when needed; each of the three buttons hands its answer to an editor
    /// method.
    /// </summary>
    static GameObject LeavePrompt(Canvas canvas, LevelEditor editor)
    {
        RectTransform blocker = UiBuilder.Fill("Leave Prompt", canvas);
        UiBuilder.Image(blocker, null, MenuUi.Dim).raycastTarget = true;
        GameObject root = blocker.gameObject;
        RectTransform panel = UiBuilder.Rect("Panel", blocker, Centre, Vector2.Zero, new Vector2(640f, 330f));
        UiBuilder.Image(panel, Shapes.panel, MenuUi.Cream, sliced: true);
        RectTransform band = UiBuilder.Rect("Ribbon", panel, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(520f, 78f));
        UiBuilder.Image(band, Shapes.button, MenuUi.Pink, sliced: true).raycastTarget = false;
        Text title = UiBuilder.Label(UiBuilder.Fill("Title", band, 10f, 8f, 10f, 0f), "Unsaved changes", 36f, Color.white);
        title.raycastTarget = false;
        Text body = UiBuilder.Label(UiBuilder.Rect("Body", panel, Centre, new Vector2(0f, 30f), new Vector2(560f, 90f)),
            "This level has changes that are not saved. Save them before leaving?", 26f, MenuUi.Brown);
        body.wrap = true;
        body.raycastTarget = false;
        Button save = UiBuilder.Button("Save Button", panel, "Save", new Vector2(0.5f, 0f), new Vector2(-200f, 60f), new Vector2(180f, 66f), MenuUi.Green, fontSize: 26f);
        save.onClick.AddListener(editor.SaveAndLeave);
        Button drop = UiBuilder.Button("Discard Button", panel, "Don't save", new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(180f, 66f), MenuUi.Orange,
            fontSize: 24f);
        drop.onClick.AddListener(editor.LeaveWithoutSaving);
        Button stay = UiBuilder.Button("Stay Button", panel, "Stay", new Vector2(0.5f, 0f), new Vector2(200f, 60f), new Vector2(180f, 66f), MenuUi.Blue, fontSize: 26f);
        stay.onClick.AddListener(editor.Stay);
        MenuUi.Focus(root, save, 90);
        root.SetActive(false);
        return root;
    }

    /// <summary>Fills the palette for the tool in hand and the panel for the selection.</summary>
    public static void RefreshPanels(LevelEditor editor)
    {
        // Can be called before Build has stored the panels; there is nothing to fill then.
        if (editor.panels is not { } p) return;
        // Build coloured the buttons for the tool of that moment, so the highlight has to be set
        // again on each refresh.
        for (int i = 0; i < p.tools.Length; i++)
            if (p.tools[i] != null) p.tools[i].color = (int)EditorSession.tool == i ? Chosen : Plain;
        // Both panels are emptied before anything is added, since the rows and the background
        // images below are created anew every time.
        Clear(p.palette);
        Clear(p.inspector);
        // Laid out at the usual size first; FollowTextSize then grows each to what its rows leave room for.
        Unscaled(p.palette, Side, left: true);
        Unscaled(p.inspector, Side + 40f, left: false);
        UiBuilder.Image(p.palette, Shapes.panel, Bar, sliced: true).raycastTarget = true;
        UiBuilder.Image(p.inspector, Shapes.panel, Bar, sliced: true).raycastTarget = true;
        // The cursor is measured from the panel's top edge and grows more negative downwards.
        // Every helper that takes it by ref places its row there and then lowers it by the height
        // used, so the order of calls is the order on screen.
        float y = -22f;
        switch (EditorSession.tool)
        {
            case EditorTool.Ground:
                Heading(p.palette, "Ground brush", ref y);
                Row(p.palette, "Hole  .", EditorSession.brush == '.', () => LevelEditor.SetBrush('.'), ref y);
                // Seven heights, with brush characters '0' to '6': h = 3 gives '3' and a label of
                // three times StepHeight in metres.
                for (int h = 0; h <= 6; h++)
                {
                    char c = (char)('0' + h);
                    Row(p.palette, $"Ground {LevelWriter.Number(h * LevelFormat.StepHeight)} m  {c}", EditorSession.brush == c, () => LevelEditor.SetBrush(c), ref y);
                }
                Row(p.palette, "Wall  #", EditorSession.brush == '#', () => LevelEditor.SetBrush('#'), ref y);
                y -= 8f;
                Row(p.palette, $"Brush {EditorSession.brushSize}×{EditorSession.brushSize}  B", false, () =>
                {
                    // Runs 1, 2, 3 and back to 1: 3 % 3 + 1 is 1. The refresh after it is what
                    // puts the new size on the button.
                    EditorSession.brushSize = EditorSession.brushSize % 3 + 1;
                    RefreshPanels(editor);
                }, ref y);
                Note(p.palette, "PgUp / PgDn raise and lower the tiles under the pointer. Ramps, walls of fences and scenery are objects (O).", ref y, 84f);
                break;
            case EditorTool.Objects:
                Heading(p.palette, "Objects", ref y);
                // Every kind in one column, the rows as tall as the panel leaves them.
                float rowHeight = MathF.Min(27f, (p.palette.sizeDelta.Y + y - 10f) / ObjectKind.all.Length);
                // The panel is 586 units tall here and the heading leaves y at -58, so 518 remain
                // after a margin of 10. Up to 19 kinds therefore keep the full 27 units each,
                // while 20 would get 25.9.
                for (int i = 0; i < ObjectKind.all.Length; i++)
                {
                    // A for loop has one variable shared by all its lambdas, so without this copy
                    // every row would choose the index the loop ended on.
                    int k = i;
                    // The first nine rows show the keys 1 to 9, the tenth shows 0, and later ones
                    // show none.
                    string key = i < 9 ? $"  {i + 1}" : i == 9 ? "  0" : "";
                    Row(p.palette, ObjectKind.all[i].label + key, EditorSession.kind == i, () => LevelEditor.ChooseKind(k), ref y, rowHeight, ObjectKind.all[i].color);
                }
                break;
            // Wiring has no brushes or kinds to choose from, so its palette holds only
            // instructions.
            default:
                Heading(p.palette, "Wiring", ref y);
                Note(p.palette, "Click a button, then a bridge, trap or platform: it switches it (click again to take it out).", ref y, 64f);
                Note(p.palette, "Click a gate, then another: they send to each other. Shift+click: one way only.", ref y, 64f);
                Note(p.palette, "Click the object whose event starts it (a timer, a bridge, a trap, a relay), then the object it works on.", ref y, 64f);
                Note(p.palette, "Select an object to change or delete its links on the right. Esc lets go.", ref y, 50f);
                break;
        }
        // Scaling comes last because it needs the depth the rows reached; y is negative, so its
        // sign is turned.
        FollowTextSize(p.palette, Side, -y, left: true);
        // The argument does the work here: Inspector fills the panel first, and the depth it
        // returns then decides the scale.
        FollowTextSize(p.inspector, Side + 40f, -Inspector(p.inspector), left: false);
    }

    /// <summary>The height between the tool bar and the status bar a side panel fills, in canvas units.</summary>
    const float PanelRoom = 720f - TopBar - BottomBar - 12f;

    /// <summary>
    /// Puts the panel back at scale 1 and full height before filling. The object rows take their
    /// height from the panel's size, so one left shortened by an earlier scaling would squeeze
    /// them.
    /// </summary>
    static void Unscaled(RectTransform panel, float width, bool left) => Place(panel, width, 1f, left);

    /// <summary>Scales a side panel whose rows reach <paramref name="depth"/> below its top by the player's text size,
    /// or less where the rows so scaled would run past the status bar, laying it out shorter so that it still fills
    /// the room between the bars; its outer side stays at the window's edge.</summary>
    static void FollowTextSize(RectTransform panel, float width, float depth, bool left)
    {
        // Rows 400 deep allow 586 / 410, about 1.43: a text factor of 1.25 is used in full, while
        // 1.5 is held to 1.43. Rows too deep for the room give less than 1 and are raised to 1.
        // The inner MathF.Max calls keep the divisor above zero and the upper limit from falling
        // below the lower, which Math.Clamp would answer with an exception.
        float s = Math.Clamp(PanelRoom / MathF.Max(depth + 10f, 1f), 1f, MathF.Max(TextScale.factor, 1f));
        Place(panel, width, s, left);
    }

    /// <summary>
    /// Dividing the height by s cancels the scale, so the panel covers PanelRoom on screen at every
    /// size. At s = 1.25 the palette is 468.8 tall before scaling and 295 wide after it, centred
    /// 151.5 from the edge, which keeps its outer side 4 units in and lets it grow inwards. The
    /// vertical offset of 3 is the middle between the unequal bars.
    /// </summary>
    static void Place(RectTransform panel, float width, float s, bool left)
    {
        panel.sizeDelta = new Vector2(width, PanelRoom / s);
        panel.transform.localScale = new Vector3(s, s, 1f);
        float x = width * s * 0.5f + 4f;
        panel.anchoredPosition = new Vector2(left ? x : -x, (BottomBar - TopBar) * 0.5f);
    }

    /// <summary>Fills the panel for the selection; returns how far below the panel's top its rows reach (negative).</summary>
    static float Inspector(RectTransform panel)
    {
        // A level must be loaded by now; the panel cannot be filled without one.
        EditorLevel level = EditorSession.level!;
        float y = -22f;
        // With nothing selected the panel describes the level itself and returns early.
        if (EditorSession.selection.Count == 0)
        {
            Heading(panel, "Level", ref y);
            InputField name = UiBuilder.InputField("Level Name", panel, "Name", new Vector2(0.5f, 1f), new Vector2(0f, y - 18f), new Vector2(Side + 10f, 44f));
            name.text = level.name;
            // The name goes to the editor when editing ends, not at each keystroke.
            name.onEndEdit.AddListener(LevelEditor.Rename);
            y -= 52f;
            int links = 0;
            // Counts links from the sending side: a button with three targets adds 3, and two
            // gates that send to each other add 2.
            foreach (LevelEntry o in level.objects) links += EditorLevel.TargetsOf(o).Count + (o.String("partner") != null ? 1 : 0);
            Note(panel, $"{level.width} × {level.depth} tiles, {level.objects.Count} objects, {level.wiring.Count} wires, {links} links.", ref y, 50f);
            Note(panel, Path.GetFileName(EditorSession.path ?? "") + (EditorSession.unsaved ? " (not saved)" : ""), ref y, 40f);
            Note(panel, "Select an object (O, then click) to tune it here.", ref y, 60f);
            return y;
        }
        // Only the first selected object is shown and tuned, even when more are selected; the
        // heading then says how many others there are, as "and 2 more" for three.
        LevelEntry e = EditorSession.selection[0];
        // Null for a type the editor has no kind for. The heading then falls back to the raw type
        // name, and no tuning rows are made.
        ObjectKind? kind = ObjectKind.Of(EditorLevel.TypeOf(e));
        Heading(panel, (kind?.label ?? EditorLevel.TypeOf(e)) + (EditorSession.selection.Count > 1 ? $" and {EditorSession.selection.Count - 1} more" : ""), ref y);
        Vector2? at = EditorLevel.PositionOf(e);
        Note(panel, (EditorLevel.IdOf(e) is { } id ? $"'{id}'  " : "") + (at is { } a ? $"at [{LevelWriter.Number(a.X)}, {LevelWriter.Number(a.Y)}]" : "no place") +
            $"  facing {LevelWriter.Number(EditorLevel.FacingOf(e))}°", ref y, 30f);
        if (kind == null) Note(panel, "The editor does not know this kind: it keeps its values as they are.", ref y, 50f);
        foreach (Tuning t in kind?.tuning ?? [])
        {
            // A tuning can depend on another one: its row is left out while the value of the
            // member named by when is below 0.5, that is, off. That name must belong to the same
            // kind's tuning list, since First throws when it finds no match.
            if (t.when != null && EditorLevel.Value(e, kind!.tuning.First(o => o.member == t.when)) < 0.5f) continue;
            Tuning tuning = t;
            // Both buttons below capture this value as it was when the row was built. The panel
            // has to be refilled after a change, or a second press would set the same value again.
            float v = EditorLevel.Value(e, t);
            RectTransform row = UiBuilder.Rect(t.label + " Row", panel, new Vector2(0.5f, 1f), new Vector2(0f, y - 17f), new Vector2(Side + 20f, 34f));
            Text label = UiBuilder.Label(UiBuilder.Rect("Label", row, new Vector2(0f, 0.5f), new Vector2(62f, 0f), new Vector2(120f, 32f)),
                t.kind == TuningKind.Number ? $"{t.label}\n{LevelWriter.Number(t.min)} to {LevelWriter.Number(t.max)}" : t.label, 16f, Color.white,
                TextAnchor.MiddleLeft);
            label.bestFit = true;
            label.wrap = true;
            label.raycastTarget = false;
            Button less = UiBuilder.Button("Less", row, "-", new Vector2(1f, 0.5f), new Vector2(-122f, 0f), new Vector2(32f, 30f), Plain, fontSize: 20f);
            Text value = UiBuilder.Label(UiBuilder.Rect("Value", row, new Vector2(1f, 0.5f), new Vector2(-72f, 0f), new Vector2(64f, 30f)),
                Shown(t, v), 16f, Color.white);
            value.bestFit = true;
            value.raycastTarget = false;
            Button more = UiBuilder.Button("More", row, "+", new Vector2(1f, 0.5f), new Vector2(-22f, 0f), new Vector2(32f, 30f), Plain, fontSize: 20f);
            // Only numbers have a step of their own; a choice moves by one name.
            float step = t.kind == TuningKind.Number ? t.step : 1f;
            // On and off have no direction, so for these kinds - and + do the same: 1 - v turns 0
            // into 1 and 1 into 0.
            bool flips = t.kind is TuningKind.Switch or TuningKind.Tag;
            less.onClick.AddListener(() => LevelEditor.SetValue(e, tuning, flips ? 1f - v : Wrap(t, v - step)));
            more.onClick.AddListener(() => LevelEditor.SetValue(e, tuning, flips ? 1f - v : Wrap(t, v + step)));
            y -= 37f;
        }
        Note(panel, $"- and + step through each value's range; T turns, Del deletes.", ref y, 28f);
        Links(panel, level, e, ref y);
        // Wires name their ends by id, so an object without one, or one that no wire mentions, has
        // no section for them.
        if (EditorLevel.IdOf(e) is not { } wired || !level.wiring.Exists(w => w.String("from") == wired || w.String("to") == wired)) return y;
        y -= 6f;
        Heading(panel, "Wires", ref y);
        foreach (LevelEntry w in level.wiring)
        {
            // Keeps wires on either end of the object, those it sends as well as those it
            // receives.
            if (w.String("from") != wired && w.String("to") != wired) continue;
            LevelEntry wire = w;
            // An end whose id is not in the level stays null. The wire still gets its row and can
            // be deleted, but the button that needs that end is given an empty list to cycle
            // through.
            LevelEntry? target = w.String("to") is { } to ? level.FindById(to) : null;
            LevelEntry? source = w.String("from") is { } f ? level.FindById(f) : null;
            Note(panel, $"When {w.String("from")} raises, {w.String("to")} does", ref y, 22f);
            RectTransform row = UiBuilder.Rect("Wire Row", panel, new Vector2(0.5f, 1f), new Vector2(0f, y - 17f), new Vector2(Side + 20f, 34f));
            Button ev = UiBuilder.Button("Event", row, w.String("event") ?? "", new Vector2(0f, 0.5f), new Vector2(55f, 0f), new Vector2(104f, 30f), Plain, fontSize: 15f);
            Fit(ev);
            // The events are looked up when the button is pressed, not when the row is built.
            ev.onClick.AddListener(() => LevelEditor.CycleWire(wire, "event", source == null ? [] : level.EventsOf(source)));
            Button call = UiBuilder.Button("Call", row, CallName(EditorLevel.CallOf(w)), new Vector2(0f, 0.5f), new Vector2(164f, 0f), new Vector2(104f, 30f), Plain,
                fontSize: 15f);
            Fit(call);
            // The operations on offer depend on both ends, and the source may be null here while a
            // missing target leaves none.
            call.onClick.AddListener(() => LevelEditor.CycleWire(wire, "call", target == null ? [] : level.OperationsFor(source, target)));
            Button del = UiBuilder.Button("Delete Wire", row, "×", new Vector2(1f, 0.5f), new Vector2(-18f, 0f), new Vector2(28f, 30f), MenuUi.Pink, fontSize: 18f);
            del.onClick.AddListener(() => LevelEditor.DeleteWire(wire));
            y -= 38f;
            // A wire takes 64 units, 26 for its sentence and 38 for its buttons. Once y passes
            // -560 in a panel 586 tall the list stops, and later wires get no row.
            if (y < -560f) break;
        }
        return y;
    }

    /// <summary>A button's targets and a gate's partner, each with a × that takes it out.</summary>
    static void Links(RectTransform panel, EditorLevel level, LevelEntry e, ref float y)
    {
        // Only these two types carry links of their own; for others nothing is added and y stays
        // where it was.
        string type = EditorLevel.TypeOf(e);
        if (type == "button")
        {
            List<string> targets = EditorLevel.TargetsOf(e);
            y -= 4f;
            Heading(panel, "Switches", ref y);
            if (targets.Count == 0) Note(panel, "Nothing yet: with Wiring (W), click this button, then a bridge, trap or platform.", ref y, 46f);
            foreach (string t in targets)
            {
                string id = t;
                // A target missing from the level is still listed by its id, so that the link can
                // be taken out.
                string what = level.FindById(t) is { } found ? LevelEditor.Describe(found) : $"'{t}', which is not in the level";
                LinkRow(panel, what, () => LevelEditor.DropTarget(e, id), ref y);
                // Ends only the list of targets: Inspector goes on to the wires from here.
                if (y < -480f) break;
            }
        }
        else if (type == "gate")
        {
            y -= 4f;
            Heading(panel, "Sends to", ref y);
            if (e.String("partner") is not { } partner) Note(panel, "No gate yet: with Wiring (W), click this gate, then its partner.", ref y, 46f);
            else
            {
                LevelEntry? other = level.FindById(partner);
                // A gate's link is its own, so the other gate is asked as well: if its partner is
                // this object's id the text ends in ", and back", otherwise in ", one way".
                string what = other == null ? $"'{partner}', which is not in the level"
                    : LevelEditor.Describe(other) + (other.String("partner") == EditorLevel.IdOf(e) ? ", and back" : ", one way");
                LinkRow(panel, what, () => LevelEditor.DropPartner(e), ref y);
            }
        }
    }

    /// <summary>
    /// One line of text with a × at its right end that runs drop; uses 34 units of the panel.
    /// </summary>
    static void LinkRow(RectTransform panel, string text, Action drop, ref float y)
    {
        RectTransform row = UiBuilder.Rect("Link Row", panel, new Vector2(0.5f, 1f), new Vector2(0f, y - 16f), new Vector2(Side + 20f, 32f));
        Text label = UiBuilder.Label(UiBuilder.Rect("Label", row, new Vector2(0f, 0.5f), new Vector2(110f, 0f), new Vector2(212f, 30f)), text, 15f,
            Color.white, TextAnchor.MiddleLeft);
        label.bestFit = true;
        label.wrap = true;
        label.raycastTarget = false;
        Button del = UiBuilder.Button("Drop Link", row, "×", new Vector2(1f, 0.5f), new Vector2(-18f, 0f), new Vector2(28f, 30f), MenuUi.Pink, fontSize: 18f);
        del.onClick.AddListener(drop);
        y -= 34f;
    }

    /// <summary>An operation as the panel shows it: "SetActive false" for one called with a value.</summary>
    public static string CallName(string call) => call.Replace(':', ' ');

    /// <summary>A choice runs round its names; a number stops at its ends.</summary>
    static float Wrap(Tuning t, float v)
    {
        // Stepping up from 9.5 by 1 with a maximum of 10 gives 10, not 10.5.
        if (t.kind != TuningKind.Choice) return Math.Clamp(v, t.min, t.max);
        // A choice without names counts as having one, which makes the result 0.
        int n = t.choices?.Length ?? 1;
        // The remainder keeps the sign of its left side in C#, so n is added and the remainder
        // taken again. With three names, -1 becomes 2 and 3 becomes 0.
        return ((int)MathF.Round(v) % n + n) % n;
    }

    /// <summary>
    /// Gives a value as the panel prints it. A choice whose index has no name shows "?", and a
    /// number keeps at most two decimals with a point in every culture: 0.126 reads "0.13" and 2
    /// reads "2".
    /// </summary>
    public static string Shown(Tuning t, float v) => t.kind switch
    {
        TuningKind.Switch or TuningKind.Tag => v >= 0.5f ? "on" : "off",
        TuningKind.Choice => t.choices is { } c && (int)v >= 0 && (int)v < c.Length ? c[(int)v] : "?",
        _ => v.ToString("0.##", CultureInfo.InvariantCulture),
    };

    /// <summary>
    /// Any character other than the two named ones is taken for a digit and read as a number of
    /// steps: '2' is two times StepHeight.
    /// </summary>
    public static string BrushName(char brush) => brush switch
    {
        '.' => "hole",
        '#' => "wall",
        _ => $"ground {LevelWriter.Number((brush - '0') * LevelFormat.StepHeight)} m up",
    };

    /// <summary>The checks' findings: a count in the corner and the first of them, for the status line to say.</summary>
    public static void ShowChecks(LevelEditor editor)
    {
        int errors = 0, warnings = 0;
        Finding? first = null;
        foreach (Finding f in EditorSession.findings)
        {
            if (f.error) errors++;
            else warnings++;
            // The first finding is kept until the first error replaces it, and after that nothing
            // does. For a warning, an error and another error, the second is shown.
            if (first == null || (f.error && !first.error)) first = f;
        }
        if (editor.checksText == null) return;
        // The message can be read without a null check because a count above zero means the loop
        // has set first.
        editor.checksText.text = errors == 0 && warnings == 0
            ? "Checks: all good"
            : $"Checks: {errors} error{(errors == 1 ? "" : "s")}, {warnings} warning{(warnings == 1 ? "" : "s")}\n{first!.message}";
        // The worst finding decides the colour: reddish with any error, amber with warnings only,
        // green with neither.
        editor.checksText.color = errors > 0 ? new Color(1f, 0.55f, 0.5f) : warnings > 0 ? new Color(1f, 0.8f, 0.4f) : new Color(0.6f, 1f, 0.6f);
    }

    /// <summary>
    /// Runs from the last child to the first, so the indexes still to come stay right even if a
    /// destroyed child leaves the list at once. The background image is destroyed immediately
    /// because RefreshPanels puts a new one on the same object in the same call.
    /// </summary>
    static void Clear(RectTransform rt)
    {
        for (int i = rt.transform.childCount - 1; i >= 0; i--) NestObject.Destroy(rt.transform.GetChild(i).gameObject);
        if (rt.GetComponent<Image>() is { } img) NestObject.DestroyImmediate(img);
    }

    /// <summary>
    /// Draws a section title and moves y down by 36.
    /// </summary>
    static void Heading(RectTransform panel, string text, ref float y)
    {
        Text t = UiBuilder.Label(UiBuilder.Rect("Heading", panel, new Vector2(0.5f, 1f), new Vector2(0f, y - 4f), new Vector2(Side - 16f, 30f)), text, 21f,
            MenuUi.Orange);
        t.bestFit = true;
        t.raycastTarget = false;
        y -= 36f;
    }

    /// <summary>
    /// The caller chooses the height, since the text is fitted to the box and the box is not
    /// measured from the text. The box is placed by its centre, hence half the height, and 4 units
    /// of gap follow it.
    /// </summary>
    static void Note(RectTransform panel, string text, ref float y, float height)
    {
        Text t = UiBuilder.Label(UiBuilder.Rect("Note", panel, new Vector2(0.5f, 1f), new Vector2(0f, y - height * 0.5f), new Vector2(Side - 10f, height)),
            text, 15f, new Color(0.9f, 0.88f, 0.96f), TextAnchor.UpperLeft);
        t.wrap = true;
        t.bestFit = true;
        t.raycastTarget = false;
        y -= height + 4f;
    }

    /// <summary>
    /// Adds one palette button, with a coloured dot at its left when a swatch is given. The face is
    /// 3 units shorter than the height taken from y, which leaves the gap between rows.
    /// </summary>
    static void Row(RectTransform panel, string label, bool chosen, Action act, ref float y, float height = 32f, Color? swatch = null)
    {
        // As on the tool bar, the part before the two spaces names the object: "Wall  #" becomes
        // "Wall Entry".
        Button b = UiBuilder.Button(label.Split("  ")[0] + " Entry", panel, label, new Vector2(0.5f, 1f), new Vector2(0f, y - height * 0.5f),
            new Vector2(Side - 16f, height - 3f), chosen ? Chosen : Plain, fontSize: 17f);
        Fit(b);
        if (swatch is { } c)
        {
            Image dot = UiBuilder.Image(UiBuilder.Rect("Swatch", b, new Vector2(0f, 0.5f), new Vector2(12f, 0f), new Vector2(12f, 12f)), Shapes.circle, c);
            dot.raycastTarget = false;
        }
        b.onClick.AddListener(act);
        y -= height;
    }
}
