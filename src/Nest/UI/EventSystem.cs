using System.Numerics;
using Nest.Core;
using Nest.Rendering;

namespace Nest.UI;

/// <summary>
/// The interface's event system and layout pass, run every frame right after the devices are read: it lays out
/// the canvases, sends pointer events for the mouse (touch 0) to the element on top (<see cref="PointerInput"/>),
/// runs keyboard and pad navigation between widgets (<see cref="KeyNavigation"/>), and presses on-screen controls
/// from their keys. Hit tests walk the draw order (<see cref="DrawList"/>) from the top.
/// </summary>
public sealed class EventSystem : EngineSystem
{
    public override int order => -900;

    public static EventSystem current => Engine.GetSystem<EventSystem>();

    /// <summary>Pixels the pointer must move while pressed before a drag begins.</summary>
    public float dragThreshold = 10f;
    /// <summary>Seconds between repeated moves while a direction is held, after the first repeat delay.</summary>
    public float repeatDelay = 0.4f, repeatRate = 0.12f;

    readonly DrawList drawList = new();
    readonly PointerInput pointer;
    readonly KeyNavigation navigation;
    GameObject? selected;

    public EventSystem()
    {
        pointer = new PointerInput(this);
        navigation = new KeyNavigation(this);
    }

    /// <summary>True while the player uses keys or a pad (<see cref="InputDevices"/>); the selection is then shown.</summary>
    public bool navigatingWithKeys => InputDevices.usingKeysOrPad;

    /// <summary>
    /// While set, keys and pads move the selection only among the widgets under it (the pop-up in front), and
    /// the first widget chosen when nothing is selected is found there.
    /// </summary>
    public Transform? navigationScope
    {
        get => scope.Alive() ? scope : null;
        set => scope = value;
    }

    Transform? scope;
    readonly List<object> moveClaims = new();

    /// <summary>
    /// Takes the arrows, the d-pad and the left stick away from moving the selection while <paramref name="owner"/>
    /// reads them itself (a character walked with them); <see cref="ReleaseMoves"/> gives them back.
    /// </summary>
    public void ClaimMoves(object owner)
    {
        if (!moveClaims.Contains(owner)) moveClaims.Add(owner);
    }

    public void ReleaseMoves(object owner) => moveClaims.Remove(owner);

    internal bool movesClaimed => moveClaims.Count > 0;

    /// <summary>
    /// The element taking the pointer's press lets it go (an overlay that put itself away on the press): once
    /// this press has been delivered, it is delivered again to whatever the pointer now hits, and the frame's
    /// <see cref="IsPointerOverGameObject()"/> answers for that, so scene objects picked by a ray take it too.
    /// </summary>
    public void PassPressOn() => pointer.PassPressOn();

    /// <summary>The element keys and pads act on.</summary>
    public GameObject? currentSelectedGameObject => selected.Alive() ? selected : null;

    /// <summary>While set, navigation and shortcuts leave the keyboard alone (an input field is being typed into).</summary>
    public bool keyboardCaptured { get; internal set; }

    public PointerEventData pointerData => pointer.data;

    object? keyboardOwner;

    /// <summary>Takes the keys and the pad from navigation and shortcuts (a control waiting for a new binding).</summary>
    public void CaptureKeyboard(object owner)
    {
        keyboardOwner = owner;
        keyboardCaptured = true;
    }

    /// <summary>Gives back keys taken by <see cref="CaptureKeyboard"/>, if <paramref name="owner"/> took them.</summary>
    public void ReleaseKeyboard(object owner)
    {
        if (!ReferenceEquals(keyboardOwner, owner)) return;
        keyboardOwner = null;
        keyboardCaptured = false;
    }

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
        pointer.Process();
        ControlShortcut.ProcessAll();
        navigation.Process();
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
    public List<DrawItem> CollectDrawList() => drawList.Collect();

    /// <summary>The graphic's place in the draw order (higher draws later), or -1 when it is not drawn.</summary>
    public int DrawIndexOf(Graphic g) => drawList.IndexOf(g);

    // ---- hit testing ----

    /// <summary>Every element under a screen point that takes pointer hits, the top one first.</summary>
    public void RaycastAll(Vector2 screen, List<RaycastResult> results)
    {
        results.Clear();
        List<DrawItem> items = drawList.Collect();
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
        return pointer.IsOverGameObject();
    }

    // ---- selection ----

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

    /// <summary>Forgets a selected widget that has been destroyed or hidden.</summary>
    internal void DropLostSelection()
    {
        if (selected != null && (!selected.Alive() || !selected.activeInHierarchy)) selected = null;
    }
}
