using System.Numerics;
using Nest.Core;
using Nest.Rendering;

namespace Nest.UI;

/// <summary>One step of the interface's draw order: a graphic to draw, or the start or end of a mask's clip.</summary>
public struct DrawItem
{
    public Graphic? graphic;
    public Mask? pushMask;
    public bool popMask;
    public Canvas canvas;
    /// <summary>The product of the canvas groups above the graphic.</summary>
    public float alpha;
}

/// <summary>
/// The interface's event system and layout pass, run every frame right after the devices are read: it lays out
/// the canvases, sends pointer events for the mouse (touch 0) to the element on top, runs keyboard and pad
/// navigation between widgets, and presses on-screen controls from their keys.
/// </summary>
public sealed class EventSystem : EngineSystem
{
    public override int order => -900;

    public static EventSystem current => Engine.GetSystem<EventSystem>();

    /// <summary>Pixels the pointer must move while pressed before a drag begins.</summary>
    public float dragThreshold = 10f;
    /// <summary>Seconds between repeated moves while a direction is held, after the first repeat delay.</summary>
    public float repeatDelay = 0.4f, repeatRate = 0.12f;

    readonly PointerEventData pointer = new();
    readonly List<RaycastResult> hits = new();
    readonly List<DrawItem> drawItems = new();
    readonly List<Canvas> canvases = new();
    readonly List<GameObject> enterChain = new(), newChain = new();
    readonly AxisEventData axis = new();
    GameObject? selected;
    bool wasHeld;
    MoveDirection heldDir;
    float nextRepeat;
    int lastHitFrame = -1;

    /// <summary>True while the player moves between widgets with keys or a pad; selection is then shown.</summary>
    public bool navigatingWithKeys { get; private set; }

    /// <summary>The element keys and pads act on.</summary>
    public GameObject? currentSelectedGameObject => selected.Alive() ? selected : null;

    /// <summary>While set, navigation and shortcuts leave the keyboard alone (an input field is being typed into).</summary>
    public bool keyboardCaptured { get; internal set; }

    public PointerEventData pointerData => pointer;

    internal static void Ensure() => _ = current;

    static EventSystem()
    {
        Engine.resetting += ResetStatics;
    }

    static void ResetStatics()
    {
        Canvas.ResetAll();
        Selectable.ResetAll();
        ControlShortcut.ResetAll();
        Joystick.ResetAll();
        InputField.ResetTyping();
    }

    public override void Shutdown() => ResetStatics();

    public override void Input()
    {
        LayoutAll();
        ProcessPointer();
        ControlShortcut.ProcessAll();
        ProcessNavigation();
    }

    public override void LateUpdate(float dt) => LayoutAll();

    // ---- layout ----

    /// <summary>Brings every canvas's positions and layout groups up to date (screen size, new children).</summary>
    public void LayoutAll()
    {
        IReadOnlyList<Canvas> all = Canvas.all;
        for (int i = 0; i < all.Count; i++)
        {
            RectTransform rt = all[i].rectTransform;
            LayoutGroup.ApplyTree(rt.transform);
            rt.ApplyLayout();
        }
    }

    // ---- draw order ----

    /// <summary>Every graphic of the enabled canvases in draw order, with mask starts and ends.</summary>
    public List<DrawItem> CollectDrawList()
    {
        drawItems.Clear();
        Canvas.SortedForDrawing(canvases);
        for (int i = 0; i < canvases.Count; i++) Collect(canvases[i].transform, canvases[i], 1f);
        return drawItems;
    }

    void Collect(Transform t, Canvas canvas, float alpha)
    {
        GameObject go = t.gameObject;
        if (!go.activeSelf || go.destroyed) return;
        List<Component> comps = go.components;
        Mask? mask = null;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is CanvasGroup { enabled: true } g) alpha *= g.alpha;
            else if (comps[i] is Mask { enabled: true } m) mask = m;
        }
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic { enabled: true } gr) continue;
            if (mask != null && !mask.showMaskGraphic && gr is Image) continue;
            drawItems.Add(new DrawItem { graphic = gr, canvas = canvas, alpha = alpha });
        }
        if (mask != null) drawItems.Add(new DrawItem { pushMask = mask, canvas = canvas, alpha = alpha });
        List<Transform> children = t.children;
        for (int i = 0; i < children.Count; i++) Collect(children[i], canvas, alpha);
        if (mask != null) drawItems.Add(new DrawItem { popMask = true, canvas = canvas, alpha = alpha });
    }

    /// <summary>The graphic's place in the draw order (higher draws later), or -1 when it is not drawn.</summary>
    public int DrawIndexOf(Graphic g)
    {
        List<DrawItem> items = CollectDrawList();
        for (int i = 0; i < items.Count; i++)
            if (items[i].graphic == g) return i;
        return -1;
    }

    // ---- hit testing ----

    /// <summary>Every element under a screen point that takes pointer hits, the top one first.</summary>
    public void RaycastAll(Vector2 screen, List<RaycastResult> results)
    {
        results.Clear();
        List<DrawItem> items = CollectDrawList();
        for (int i = items.Count - 1; i >= 0; i--)
        {
            Graphic? g = items[i].graphic;
            if (g == null || !g.raycastTarget || !g.isActiveAndEnabled || BlockedByGroup(g.transform)) continue;
            Canvas cv = items[i].canvas;
            Camera? cam = cv.eventCamera;
            if (cv.renderMode == RenderMode.WorldSpace && cam == null) continue;
            if (!g.Raycast(screen, cam) || !InsideMasks(g.transform, screen, cam)) continue;
            results.Add(new RaycastResult { gameObject = g.gameObject, graphic = g, canvas = cv, screenPosition = screen, depth = i });
        }
    }

    public void RaycastAll(PointerEventData data, List<RaycastResult> results) => RaycastAll(data.position, results);

    static bool BlockedByGroup(Transform t)
    {
        for (Transform? p = t; p != null; p = p.parent)
        {
            CanvasGroup? g = p.gameObject.GetComponent<CanvasGroup>();
            if (g != null && g.enabled && !g.blocksRaycasts) return true;
        }
        return false;
    }

    static bool InsideMasks(Transform t, Vector2 screen, Camera? cam)
    {
        for (Transform? p = t.parent; p != null; p = p.parent)
        {
            Mask? m = p.gameObject.GetComponent<Mask>();
            if (m != null && m.enabled && !m.ContainsScreenPoint(screen, cam)) return false;
        }
        return true;
    }

    /// <summary>True when the mouse (touch 0) is over an element that takes pointer hits.</summary>
    public bool IsPointerOverGameObject() => IsPointerOverGameObject(0);

    public bool IsPointerOverGameObject(int pointerId)
    {
        if (pointerId != 0 && pointerId != -1) return false;
        if (lastHitFrame != Time.frameCount)
        {
            RaycastAll(Nest.Core.Input.mousePosition, hits);
            lastHitFrame = Time.frameCount;
        }
        return hits.Count > 0;
    }

    // ---- pointer ----

    void ProcessPointer()
    {
        PointerEventData d = pointer;
        Vector2 pos = Nest.Core.Input.mousePosition;
        d.delta = pos - d.position;
        d.position = pos;
        d.used = false;
        RaycastAll(pos, hits);
        lastHitFrame = Time.frameCount;
        RaycastResult top = hits.Count > 0 ? hits[0] : default;
        d.pointerCurrentRaycast = top;
        if (Math.Abs(d.delta.X) + Math.Abs(d.delta.Y) > 0.5f) navigatingWithKeys = false;

        UpdateHover(top.gameObject);

        bool down = Nest.Core.Input.GetMouseButtonDown(0);
        bool held = Nest.Core.Input.GetMouseButton(0);
        if (down) Press(top);
        else if (!held && wasHeld) Release(top);
        if (held && d.pointerDrag != null) ProcessDrag();
        wasHeld = held;

        Vector2 wheel = Nest.Core.Input.mouseScrollDelta;
        if (wheel != Vector2.Zero && top.gameObject != null)
        {
            d.scrollDelta = wheel;
            ExecuteEvents.ExecuteHierarchy(top.gameObject, d, ExecuteEvents.scroll);
            d.scrollDelta = Vector2.Zero;
        }
    }

    void UpdateHover(GameObject? target)
    {
        PointerEventData d = pointer;
        if (target == d.pointerEnter) return;
        newChain.Clear();
        for (Transform? t = target?.transform; t != null; t = t.parent) newChain.Add(t.gameObject);
        for (int i = 0; i < enterChain.Count; i++)
            if (!newChain.Contains(enterChain[i])) ExecuteEvents.Execute(enterChain[i], d, ExecuteEvents.pointerExit);
        d.pointerEnter = target;
        for (int i = newChain.Count - 1; i >= 0; i--)
            if (!enterChain.Contains(newChain[i])) ExecuteEvents.Execute(newChain[i], d, ExecuteEvents.pointerEnter);
        enterChain.Clear();
        enterChain.AddRange(newChain);
    }

    void Press(RaycastResult hit)
    {
        PointerEventData d = pointer;
        d.pressPosition = d.position;
        d.pointerPressRaycast = hit;
        d.eligibleForClick = true;
        d.dragging = false;
        d.useDragThreshold = true;
        d.rawPointerPress = hit.gameObject;
        navigatingWithKeys = false;

        GameObject? go = hit.gameObject;
        GameObject? pressed = ExecuteEvents.ExecuteHierarchy(go, d, ExecuteEvents.pointerDown);
        pressed ??= ExecuteEvents.GetEventHandler<IPointerClickHandler>(go);
        float now = Time.unscaledTime;
        if (pressed != null && pressed == d.pointerPress && now - d.clickTime < 0.3f) d.clickCount++;
        else d.clickCount = 1;
        d.clickTime = now;
        d.pointerPress = pressed;

        d.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(go);
        if (d.pointerDrag != null) ExecuteEvents.Execute(d.pointerDrag, d, ExecuteEvents.initializePotentialDrag);

        // Pressing selects the widget under the pointer, or clears the selection on empty space.
        Selectable? sel = go == null ? null : go.GetComponentInParent<Selectable>();
        SetSelectedGameObject(sel != null && sel.IsInteractable() ? sel.gameObject : null);
    }

    void ProcessDrag()
    {
        PointerEventData d = pointer;
        if (!d.dragging)
        {
            bool beyond = !d.useDragThreshold || (d.position - d.pressPosition).LengthSquared() >= dragThreshold * dragThreshold;
            if (!beyond) return;
            ExecuteEvents.Execute(d.pointerDrag, d, ExecuteEvents.beginDrag);
            d.dragging = true;
            // A drag taken over by another element (a list behind a button) cancels the button's press.
            if (d.pointerPress != d.pointerDrag && d.pointerPress != null)
            {
                ExecuteEvents.Execute(d.pointerPress, d, ExecuteEvents.pointerUp);
                d.eligibleForClick = false;
                d.pointerPress = null;
                d.rawPointerPress = null;
            }
            ExecuteEvents.Execute(d.pointerDrag, d, ExecuteEvents.drag);
            return;
        }
        if (d.delta != Vector2.Zero) ExecuteEvents.Execute(d.pointerDrag, d, ExecuteEvents.drag);
    }

    void Release(RaycastResult hit)
    {
        PointerEventData d = pointer;
        if (d.pointerPress != null) ExecuteEvents.Execute(d.pointerPress, d, ExecuteEvents.pointerUp);
        GameObject? clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit.gameObject);
        if (d.pointerPress != null && d.pointerPress == clickHandler && d.eligibleForClick)
            ExecuteEvents.Execute(d.pointerPress, d, ExecuteEvents.pointerClick);
        if (d.pointerDrag != null && d.dragging) ExecuteEvents.Execute(d.pointerDrag, d, ExecuteEvents.endDrag);
        d.eligibleForClick = false;
        d.pointerPress = null;
        d.rawPointerPress = null;
        d.pointerDrag = null;
        d.dragging = false;
    }

    // ---- selection and navigation ----

    public void SetSelectedGameObject(GameObject? go)
    {
        if (go == selected) return;
        GameObject? old = selected;
        selected = go;
        if (old.Alive()) ExecuteEvents.Execute(old, false, ExecuteEvents.deselect);
        if (go == null) return;
        ExecuteEvents.Execute(go, false, ExecuteEvents.select);
        // A widget chosen with keys inside a list is scrolled into view.
        if (navigatingWithKeys && go.GetComponent<RectTransform>() is { } rt)
            for (Transform? t = go.transform.parent; t != null; t = t.parent)
                if (t.gameObject.GetComponent<ScrollRect>() is { } list) list.ScrollIntoView(rt);
    }

    void ProcessNavigation()
    {
        if (keyboardCaptured)
        {
            heldDir = MoveDirection.None;
            return;
        }
        if (selected != null && (!selected.Alive() || !selected.activeInHierarchy)) selected = null;

        // The joystick owns the arrows and the stick while one is on screen.
        bool joystickOwnsMoves = Joystick.anyActive;
        Vector2 move = Vector2.Zero;
        if (!joystickOwnsMoves)
        {
            if (Nest.Core.Input.GetKey(KeyCode.LeftArrow) || Nest.Core.Input.GetGamepadButton(GamepadButton.DpadLeft)) move.X -= 1;
            if (Nest.Core.Input.GetKey(KeyCode.RightArrow) || Nest.Core.Input.GetGamepadButton(GamepadButton.DpadRight)) move.X += 1;
            if (Nest.Core.Input.GetKey(KeyCode.UpArrow) || Nest.Core.Input.GetGamepadButton(GamepadButton.DpadUp)) move.Y += 1;
            if (Nest.Core.Input.GetKey(KeyCode.DownArrow) || Nest.Core.Input.GetGamepadButton(GamepadButton.DpadDown)) move.Y -= 1;
            Vector2 stick = Nest.Core.Input.leftStick;
            if (stick.LengthSquared() > 0.25f) move += stick;
        }
        MoveDirection dir = MoveDirection.None;
        if (move.LengthSquared() > 0.25f)
            dir = MathF.Abs(move.X) > MathF.Abs(move.Y) ? (move.X > 0 ? MoveDirection.Right : MoveDirection.Left)
                                                         : (move.Y > 0 ? MoveDirection.Up : MoveDirection.Down);
        float now = Time.unscaledTime;
        bool fire = false;
        if (dir != heldDir)
        {
            heldDir = dir;
            fire = dir != MoveDirection.None;
            nextRepeat = now + repeatDelay;
        }
        else if (dir != MoveDirection.None && now >= nextRepeat)
        {
            fire = true;
            nextRepeat = now + repeatRate;
        }
        if (fire) Move(dir);

        bool submit = (!ControlShortcut.IsClaimed(KeyCode.Return) && Nest.Core.Input.GetKeyDown(KeyCode.Return)) ||
                      (!ControlShortcut.IsClaimed(KeyCode.Space) && Nest.Core.Input.GetKeyDown(KeyCode.Space)) ||
                      (!ControlShortcut.IsClaimed(GamepadButton.South) && Nest.Core.Input.GetGamepadButtonDown(GamepadButton.South));
        if (submit && currentSelectedGameObject != null)
        {
            navigatingWithKeys = true;
            ExecuteEvents.Execute(selected, false, ExecuteEvents.submit);
        }
    }

    void Move(MoveDirection dir)
    {
        navigatingWithKeys = true;
        GameObject? sel = currentSelectedGameObject;
        if (sel == null || sel.GetComponent<Selectable>() is not { } from || !from.IsInteractable())
        {
            Selectable? first = Selectable.FirstOnScreen();
            SetSelectedGameObject(first?.gameObject);
            return;
        }
        axis.moveDir = dir;
        axis.moveVector = dir switch
        {
            MoveDirection.Left => -Vector2.UnitX,
            MoveDirection.Right => Vector2.UnitX,
            MoveDirection.Up => Vector2.UnitY,
            _ => -Vector2.UnitY,
        };
        axis.used = false;
        ExecuteEvents.Execute(sel, axis, ExecuteEvents.move);
        if (axis.used) return;
        Selectable? next = from.FindSelectable(axis.moveVector);
        if (next != null) SetSelectedGameObject(next.gameObject);
    }
}
