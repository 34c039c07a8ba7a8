using System.Numerics;
using Nest.Core;
using Nest.Rendering;

namespace Nest.UI;

public enum PointerButton { Left, Right, Middle }
public enum MoveDirection { None, Left, Up, Right, Down }

/// <summary>Where a pointer ray met an interface element.</summary>
public struct RaycastResult
{
    public GameObject? gameObject;
    public Graphic? graphic;
    public Canvas? canvas;
    public Vector2 screenPosition;
    /// <summary>Position in the draw order: higher is drawn later (on top).</summary>
    public int depth;

    public readonly bool isValid => gameObject != null;
}

/// <summary>The state of one pointer that its events carry. Positions are screen pixels, origin bottom-left.</summary>
public sealed class PointerEventData
{
    public int pointerId;
    public PointerButton button;
    public Vector2 position;
    public Vector2 delta;
    public Vector2 pressPosition;
    public Vector2 scrollDelta;
    public bool dragging;
    public bool eligibleForClick;
    public bool useDragThreshold = true;
    public int clickCount;
    public float clickTime;
    public GameObject? pointerEnter;
    public GameObject? pointerPress;
    public GameObject? rawPointerPress;
    public GameObject? pointerDrag;
    public RaycastResult pointerCurrentRaycast;
    public RaycastResult pointerPressRaycast;
    /// <summary>Set by a handler that consumed the event.</summary>
    public bool used;

    /// <summary>The camera of the canvas the pointer went down on (null for overlays).</summary>
    public Camera? pressEventCamera => pointerPressRaycast.canvas?.eventCamera;
    public Camera? enterEventCamera => pointerCurrentRaycast.canvas?.eventCamera;

    public bool IsPointerMoving() => delta.LengthSquared() > 0f;
    public void Use() => used = true;
}

/// <summary>A keyboard or pad move for the selected element.</summary>
public sealed class AxisEventData
{
    public MoveDirection moveDir;
    public Vector2 moveVector;
    public bool used;
    public void Use() => used = true;
}

public interface IEventSystemHandler;
public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData eventData); }
public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData eventData); }
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData eventData); }
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData eventData); }
public interface IInitializePotentialDragHandler : IEventSystemHandler { void OnInitializePotentialDrag(PointerEventData eventData); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData eventData); }
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData eventData); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData eventData); }
public interface IScrollHandler : IEventSystemHandler { void OnScroll(PointerEventData eventData); }
public interface ISelectHandler : IEventSystemHandler { void OnSelect(); }
public interface IDeselectHandler : IEventSystemHandler { void OnDeselect(); }
public interface ISubmitHandler : IEventSystemHandler { void OnSubmit(); }
public interface ICancelHandler : IEventSystemHandler { void OnCancel(); }
public interface IMoveHandler : IEventSystemHandler { void OnMove(AxisEventData eventData); }

/// <summary>
/// Fades a subtree: its alpha multiplies every graphic below, and it can make the subtree ignore pointers or
/// stop its widgets from being used.
/// </summary>
public sealed class CanvasGroup : Script
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
}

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
            if (comps[i] is not T h || comps[i] is Behaviour { isActiveAndEnabled: false }) continue;
            any = true;
            try { call(h, arg); }
            catch (Exception e) { Engine.ReportCallbackError(e, comps[i]); }
        }
        return any;
    }

    /// <summary>The nearest object from <paramref name="go"/> upwards that has an enabled handler of type T.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? go) where T : class, IEventSystemHandler
    {
        for (Transform? t = go?.transform; t != null; t = t.parent)
        {
            List<Component> comps = t.gameObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i] is not Behaviour { isActiveAndEnabled: false }) return t.gameObject;
        }
        return null;
    }

    /// <summary>Calls the handler nearest upwards from <paramref name="go"/>; returns the object that handled it.</summary>
    public static GameObject? ExecuteHierarchy<T, TArg>(GameObject? go, TArg arg, Action<T, TArg> call) where T : class, IEventSystemHandler
    {
        GameObject? h = GetEventHandler<T>(go);
        if (h != null) Execute(h, arg, call);
        return h;
    }
}
