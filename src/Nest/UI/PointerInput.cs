/*
 * Turns the primary mouse button, position and wheel into interface events, with Process as the
 * per-frame step. It raycasts at the pointer, updates hover, handles a press or release, then the
 * drag, then the wheel, so a press always follows the enter events of the element it lands on. The
 * press, drag and release steps share one event object: Press stores the targets that ProcessDrag
 * and Release read, and Release clears them. A handler may call PassPressOn to have the press
 * raycast and delivered again.
 */
using System.Numerics;
using Nest.Core;

namespace Nest.UI;

/// <summary>
/// The mouse (touch 0) as interface events: enter and exit along the chain of objects under it, press, click,
/// drag past the threshold, release and the wheel, each sent to the element on top.
/// </summary>
internal sealed class PointerInput
{
    readonly EventSystem events;
    /// <summary>
    /// One instance carries every event, so a handler that keeps a reference sees its values change
    /// later.
    /// </summary>
    readonly PointerEventData pointer = new();
    readonly List<RaycastResult> hits = new();
    /// <summary>
    /// Both lists run from the hit object up to its root.
    /// </summary>
    readonly List<GameObject> enterChain = new(), newChain = new();
    bool wasHeld;
    /// <summary>
    /// pressing is true only while Press runs; passOn records a request made in that time.
    /// </summary>
    bool pressing, passOn;
    int lastHitFrame = -1;

    public PointerInput(EventSystem events) => this.events = events;

    public PointerEventData data => pointer;

    /// <summary>True when the pointer is over an element that takes pointer hits, tested at most once a frame.</summary>
    public bool IsOverGameObject()
    {
        // Reuses the hits of the latest raycast in this frame, including the one made by Process.
        if (lastHitFrame != Time.frameCount)
        {
            events.RaycastAll(Nest.Core.Input.mousePosition, hits);
            lastHitFrame = Time.frameCount;
        }
        return hits.Count > 0;
    }

    public void Process()
    {
        PointerEventData d = pointer;
        Vector2 pos = Nest.Core.Input.mousePosition;
        // Taken before the position is overwritten, as it needs the previous frame's value.
        d.delta = pos - d.position;
        d.position = pos;
        d.used = false;
        events.RaycastAll(pos, hits);
        lastHitFrame = Time.frameCount;
        RaycastResult top = hits.Count > 0 ? hits[0] : default;
        d.pointerCurrentRaycast = top;

        UpdateHover(top.gameObject);

        bool down = Nest.Core.Input.GetMouseButtonDown(0);
        bool held = Nest.Core.Input.GetMouseButton(0);
        if (down)
        {
            pressing = true;
            Press(top);
            pressing = false;
            // An element that lets the press go hands it to what lies beneath; a few layers at most.
            for (int i = 0; i < 4 && passOn; i++) Repress();
        }
        else if (!held && wasHeld) Release(top);
        // Also runs in the frame of the press, so a drag that ignores the threshold starts at
        // once.
        if (held && d.pointerDrag != null) ProcessDrag();
        wasHeld = held;

        Vector2 wheel = Nest.Core.Input.mouseScrollDelta;
        if (wheel != Vector2.Zero && top.gameObject != null)
        {
            d.scrollDelta = wheel;
            ExecuteEvents.ExecuteHierarchy(top.gameObject, d, ExecuteEvents.scroll);
            // Reset because later events share this object.
            d.scrollDelta = Vector2.Zero;
        }
    }

    /// <summary>See <see cref="EventSystem.PassPressOn"/>: during a press it waits for the press to end.</summary>
    public void PassPressOn()
    {
        // Outside a press, the request counts only in the frame the button went down; otherwise it
        // is dropped.
        if (pressing) passOn = true;
        else if (Nest.Core.Input.GetMouseButtonDown(0)) Repress();
    }

    void Repress()
    {
        passOn = false;
        PointerEventData d = pointer;
        events.RaycastAll(d.position, hits);
        lastHitFrame = Time.frameCount;
        RaycastResult top = hits.Count > 0 ? hits[0] : default;
        d.pointerCurrentRaycast = top;
        UpdateHover(top.gameObject);
        pressing = true;
        Press(top);
        pressing = false;
    }

    void UpdateHover(GameObject? target)
    {
        PointerEventData d = pointer;
        if (target == d.pointerEnter) return;
        newChain.Clear();
        // Moving from A/B to A/C gives the chains B, A and C, A: B exits, C enters, and the shared
        // parent A hears nothing. Exits run innermost first, enters outermost first.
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
        // Set before initializePotentialDrag is sent below, so that handler can switch the
        // threshold off for this press.
        d.useDragThreshold = true;
        d.rawPointerPress = hit.gameObject;

        GameObject? go = hit.gameObject;
        GameObject? pressed = ExecuteEvents.ExecuteHierarchy(go, d, ExecuteEvents.pointerDown);
        // When nothing handles the press itself, the nearest click handler stands in, so it can
        // still be clicked on release.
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
        // A widget that is not interactable clears the selection too.
        events.SetSelectedGameObject(sel != null && sel.IsInteractable() ? sel.gameObject : null);
    }

    void ProcessDrag()
    {
        PointerEventData d = pointer;
        if (!d.dragging)
        {
            // Compares squares: with a threshold of 10, a move of (6, 8) gives 100 against 100 and
            // starts the drag.
            bool beyond = !d.useDragThreshold || (d.position - d.pressPosition).LengthSquared() >= events.dragThreshold * events.dragThreshold;
            if (!beyond) return;
            ExecuteEvents.Execute(d.pointerDrag, d, ExecuteEvents.beginDrag);
            d.dragging = true;
            // A drag taken over by another element (a list behind a button) cancels the button's press.
            if (d.pointerPress != d.pointerDrag && d.pointerPress != null)
            {
                ExecuteEvents.Execute(d.pointerPress, d, ExecuteEvents.pointerUp);
                d.eligibleForClick = false;
                // With no press target left, Release sends neither a second pointerUp nor a click.
                // An object that takes both press and drag skips this branch and stays clickable.
                d.pointerPress = null;
                d.rawPointerPress = null;
            }
            ExecuteEvents.Execute(d.pointerDrag, d, ExecuteEvents.drag);
            return;
        }
        // After the first drag event, a pointer at rest sends none.
        if (d.delta != Vector2.Zero) ExecuteEvents.Execute(d.pointerDrag, d, ExecuteEvents.drag);
    }

    void Release(RaycastResult hit)
    {
        PointerEventData d = pointer;
        if (d.pointerPress != null) ExecuteEvents.Execute(d.pointerPress, d, ExecuteEvents.pointerUp);
        GameObject? clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit.gameObject);
        // A click needs the release to resolve to the same handler as the press; sliding off gives
        // only pointerUp.
        if (d.pointerPress != null && d.pointerPress == clickHandler && d.eligibleForClick)
            ExecuteEvents.Execute(d.pointerPress, d, ExecuteEvents.pointerClick);
        if (d.pointerDrag != null && d.dragging) ExecuteEvents.Execute(d.pointerDrag, d, ExecuteEvents.endDrag);
        // The state is cleared last, so the handlers above can still read it, dragging included.
        d.eligibleForClick = false;
        d.pointerPress = null;
        d.rawPointerPress = null;
        d.pointerDrag = null;
        d.dragging = false;
    }
}
