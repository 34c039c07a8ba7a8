/*
 * Delivers an event to components through the handler interfaces they implement. A caller pairs
 * one of the cached delegates with its argument: Execute runs it on a single object,
 * GetEventHandler climbs the parents to find who would take it, and ExecuteHierarchy does the
 * second and then the first. The delegate's interface type decides which components match.
 */
using Nest.Core;

namespace Nest.UI;

/// <summary>Finds and calls event handlers on objects.</summary>
public static class ExecuteEvents
{
    // Handler calls as cached delegates, so sending an event allocates nothing.
    public static readonly Action<IPointerEnterHandler, PointerEventData> pointerEnter = static (h, d) => h.OnPointerEnter(d);
    public static readonly Action<IPointerExitHandler, PointerEventData> pointerExit = static (h, d) => h.OnPointerExit(d);
    public static readonly Action<IPointerDownHandler, PointerEventData> pointerDown = static (h, d) => h.OnPointerDown(d);
    public static readonly Action<IPointerUpHandler, PointerEventData> pointerUp = static (h, d) => h.OnPointerUp(d);
    public static readonly Action<IPointerClickHandler, PointerEventData> pointerClick = static (h, d) => h.OnPointerClick(d);
    public static readonly Action<IInitializePotentialDragHandler, PointerEventData> initializePotentialDrag = static (h, d) => h.OnInitializePotentialDrag(d);
    public static readonly Action<IBeginDragHandler, PointerEventData> beginDrag = static (h, d) => h.OnBeginDrag(d);
    public static readonly Action<IDragHandler, PointerEventData> drag = static (h, d) => h.OnDrag(d);
    public static readonly Action<IEndDragHandler, PointerEventData> endDrag = static (h, d) => h.OnEndDrag(d);
    public static readonly Action<IScrollHandler, PointerEventData> scroll = static (h, d) => h.OnScroll(d);
    /// <summary>
    /// The bool is ignored; it only fills the argument that Execute's signature requires, so its
    /// value makes no difference.
    /// </summary>
    public static readonly Action<ISelectHandler, bool> select = static (h, _) => h.OnSelect();
    public static readonly Action<IDeselectHandler, bool> deselect = static (h, _) => h.OnDeselect();
    public static readonly Action<ISubmitHandler, bool> submit = static (h, _) => h.OnSubmit();
    public static readonly Action<ICancelHandler, bool> cancel = static (h, _) => h.OnCancel();
    public static readonly Action<IMoveHandler, AxisEventData> move = static (h, d) => h.OnMove(d);

    /// <summary>Calls every enabled handler of type T on the object; true if there was one.</summary>
    public static bool Execute<T, TArg>(GameObject? go, TArg arg, Action<T, TArg> call) where T : class, IEventSystemHandler
    {
        if (go == null || go.destroyed || !go.activeInHierarchy) return false;
        bool any = false;
        List<Component> comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            // Only a Behaviour can be skipped as disabled; a handler that is a plain Component has
            // no such state and is called.
            if (comps[i] is not T h || comps[i] is Behaviour { isActiveAndEnabled: false }) continue;
            // Set before the call, so a handler that throws still counts as found.
            any = true;
            // Caught per handler, so one failure is reported against its component and the
            // remaining handlers still run.
            try { call(h, arg); }
            catch (Exception e) { Engine.ReportCallbackError(e, comps[i]); }
        }
        return any;
    }

    /// <summary>The nearest object from <paramref name="go"/> upwards that has an enabled handler of type T.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? go) where T : class, IEventSystemHandler
    {
        // Starts at the object itself, and a null one gives null at once.
        for (Transform? t = go?.transform; t != null; t = t.parent)
        {
            List<Component> comps = t.gameObject.components;
            // The same test as in Execute; if the two differed, ExecuteHierarchy could stop at an
            // object where Execute calls nothing.
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i] is not Behaviour { isActiveAndEnabled: false }) return t.gameObject;
        }
        return null;
    }

    /// <summary>Calls the handler nearest upwards from <paramref name="go"/>; returns the object that handled it.</summary>
    public static GameObject? ExecuteHierarchy<T, TArg>(GameObject? go, TArg arg, Action<T, TArg> call) where T : class, IEventSystemHandler
    {
        // Only the nearest object gets the event: a click on a label without a handler goes to the
        // button above it, and no further.
        GameObject? h = GetEventHandler<T>(go);
        if (h != null) Execute(h, arg, call);
        return h;
    }
}
