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
