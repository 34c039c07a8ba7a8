using System.Numerics;
using Nest.Core;
using Nest.Rendering;

namespace Nest.UI;

public enum MovementType { Unrestricted, Elastic, Clamped }

/// <summary>
/// A scroll view: its content moves inside the viewport when dragged or scrolled with the wheel, keeps gliding
/// after a flick (inertia), and springs back when pulled past its ends. Normalized positions run from 0 (left,
/// bottom) to 1 (right, top).
/// </summary>
public sealed class ScrollRect : Script, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public RectTransform? content;
    public RectTransform? viewport;
    public bool horizontal = true;
    public bool vertical = true;
    public MovementType movementType = MovementType.Elastic;
    public float elasticity = 0.1f;
    public bool inertia = true;
    /// <summary>Fraction of the speed kept after one second of gliding.</summary>
    public float decelerationRate = 0.135f;
    /// <summary>Canvas units moved per wheel notch.</summary>
    public float scrollSensitivity = 40f;
    /// <summary>Units of the view shown around a widget that <see cref="ScrollIntoView"/> brings in.</summary>
    public float revealMargin = 10f;
    public EventList<Vector2> onValueChanged = new();

    [NonSerialized] public Vector2 velocity;
    [NonSerialized] bool dragging;
    [NonSerialized] Vector2 pointerStartLocal, contentStart;
    [NonSerialized] Vector2 lastReported = new(float.NaN, float.NaN);
    [NonSerialized] Vector2 prevPosition;
    [NonSerialized] bool hasPrev;

    public RectTransform viewRect => viewport ?? GetComponent<RectTransform>()!;

    public bool isDragging => dragging;

    // ---- bounds in the viewport's local space ----

    Rect ViewBounds() => viewRect.rect;

    Rect ContentBounds()
    {
        if (content == null) return default;
        Rect cr = content.rect;
        // The content is a child of the viewport (or of this object): offset its rect by its local position.
        Vector2 at = content.localPosition2D;
        Vector3 s = content.transform.localScale;
        Rect r = new(at.X + cr.x * s.X, at.Y + cr.y * s.Y, cr.width * s.X, cr.height * s.Y);
        if (content.parentRect != viewRect && content.parentRect != null)
        {
            // Content under another rectangle: go through the screen.
            Vector2 a = content.LocalToScreen(cr.min), b = content.LocalToScreen(cr.max);
            viewRect.ScreenPointToLocal(a, CanvasCamera(), out Vector2 la);
            viewRect.ScreenPointToLocal(b, CanvasCamera(), out Vector2 lb);
            r = Rect.MinMax(Vector2.Min(la, lb), Vector2.Max(la, lb));
        }
        return r;
    }

    Camera? CanvasCamera() => viewRect.canvas?.eventCamera;

    /// <summary>How far the content lies outside what the view allows, per axis (zero when in range).</summary>
    Vector2 Offset(Vector2 delta)
    {
        Rect view = ViewBounds(), c = ContentBounds();
        Vector2 off = Vector2.Zero;
        Vector2 min = c.min + delta, max = c.max + delta;
        if (horizontal)
        {
            if (c.width <= view.width) off.X = view.x - min.X; // smaller than the view: keep it at the start
            else if (min.X > view.xMin) off.X = view.xMin - min.X;
            else if (max.X < view.xMax) off.X = view.xMax - max.X;
        }
        if (vertical)
        {
            if (c.height <= view.height) off.Y = view.yMax - max.Y; // top-aligned when short
            else if (max.Y < view.yMax) off.Y = view.yMax - max.Y;
            else if (min.Y > view.yMin) off.Y = view.yMin - min.Y;
        }
        return off;
    }

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set
        {
            horizontalNormalizedPosition = value.X;
            verticalNormalizedPosition = value.Y;
        }
    }

    public float horizontalNormalizedPosition
    {
        get
        {
            Rect view = ViewBounds(), c = ContentBounds();
            if (c.width <= view.width) return view.xMin > c.xMin ? 1f : 0f;
            return (view.xMin - c.xMin) / (c.width - view.width);
        }
        set => SetNormalized(0, value);
    }

    public float verticalNormalizedPosition
    {
        get
        {
            Rect view = ViewBounds(), c = ContentBounds();
            if (c.height <= view.height) return view.yMin > c.yMin ? 1f : 0f;
            return (view.yMin - c.yMin) / (c.height - view.height);
        }
        set => SetNormalized(1, value);
    }

    void SetNormalized(int axis, float n)
    {
        if (content == null) return;
        Rect view = ViewBounds(), c = ContentBounds();
        float hidden = axis == 0 ? c.width - view.width : c.height - view.height;
        float wantMin = (axis == 0 ? view.xMin : view.yMin) - n * hidden;
        float delta = wantMin - (axis == 0 ? c.xMin : c.yMin);
        if (MathF.Abs(delta) < 1e-4f) return;
        Vector2 p = content.anchoredPosition;
        if (axis == 0) p.X += delta;
        else p.Y += delta;
        content.anchoredPosition = p;
        velocity = Vector2.Zero;
        ReportIfMoved();
    }

    void SetContentPosition(Vector2 p)
    {
        if (content == null) return;
        Vector2 cur = content.anchoredPosition;
        if (!horizontal) p.X = cur.X;
        if (!vertical) p.Y = cur.Y;
        if (p != cur) content.anchoredPosition = p;
    }

    void ReportIfMoved()
    {
        Vector2 n = normalizedPosition;
        if (n == lastReported) return;
        lastReported = n;
        onValueChanged.Invoke(n);
    }

    /// <summary>Scrolls just enough to show a rectangle inside the content (a widget chosen with keys).</summary>
    public void ScrollIntoView(RectTransform target)
    {
        if (content == null || !target.transform.IsChildOf(content.transform)) return;
        Camera? cam = CanvasCamera();
        BoundsInView(target, cam, out Vector2 mn, out Vector2 mx);
        // A little beyond the widget, so the focus frame around it shows whole too.
        mn -= new Vector2(revealMargin);
        mx += new Vector2(revealMargin);
        Rect view = ViewBounds();
        Vector2 move = Vector2.Zero;
        if (horizontal)
        {
            if (mn.X < view.xMin) move.X = view.xMin - mn.X;
            else if (mx.X > view.xMax) move.X = view.xMax - mx.X;
        }
        if (vertical)
        {
            if (mx.Y > view.yMax) move.Y = view.yMax - mx.Y;
            else if (mn.Y < view.yMin) move.Y = view.yMin - mn.Y;
        }
        if (move == Vector2.Zero) return;
        Vector2 pos = content.anchoredPosition + move;
        if (movementType != MovementType.Unrestricted) pos += Offset(pos - content.anchoredPosition);
        SetContentPosition(pos);
        velocity = Vector2.Zero;
        ReportIfMoved();
    }

    void BoundsInView(RectTransform target, Camera? cam, out Vector2 mn, out Vector2 mx)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        target.GetScreenCorners(corners);
        mn = new Vector2(float.MaxValue);
        mx = new Vector2(float.MinValue);
        for (int i = 0; i < 4; i++)
        {
            viewRect.ScreenPointToLocal(corners[i], cam, out Vector2 l);
            mn = Vector2.Min(mn, l);
            mx = Vector2.Max(mx, l);
        }
    }

    // ---- dragging ----

    public void OnInitializePotentialDrag(PointerEventData eventData) => velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (content == null || eventData.button != PointerButton.Left) return;
        // From the press, not from where the drag threshold was passed, so the content stays under the finger.
        viewRect.ScreenPointToLocal(eventData.pressPosition, eventData.pressEventCamera, out pointerStartLocal);
        contentStart = content.anchoredPosition;
        dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!dragging || content == null) return;
        if (!viewRect.ScreenPointToLocal(eventData.position, eventData.pressEventCamera, out Vector2 local)) return;
        Vector2 pos = contentStart + (local - pointerStartLocal);
        Vector2 off = Offset(pos - content.anchoredPosition);
        pos += off;
        if (movementType == MovementType.Elastic)
        {
            // Pulled past an end: the content follows less and less, like a rubber band.
            Rect view = ViewBounds();
            if (off.X != 0f) pos.X -= RubberDelta(off.X, view.width);
            if (off.Y != 0f) pos.Y -= RubberDelta(off.Y, view.height);
        }
        else if (movementType == MovementType.Unrestricted) pos -= off;
        SetContentPosition(pos);
        ReportIfMoved();
    }

    static float RubberDelta(float overStretching, float viewSize)
        => (1f - 1f / (MathF.Abs(overStretching) * 0.55f / MathF.Max(viewSize, 1f) + 1f)) * viewSize * MathF.Sign(overStretching);

    public void OnEndDrag(PointerEventData eventData) => dragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        if (content == null) return;
        Vector2 d = eventData.scrollDelta;
        // Wheel up shows what lies above (or to the left in a horizontal list).
        Vector2 move = Vector2.Zero;
        if (vertical) move.Y = -d.Y * scrollSensitivity;
        if (horizontal) move.X = (vertical ? d.X : d.Y + d.X) * scrollSensitivity;
        Vector2 pos = content.anchoredPosition + move;
        if (movementType != MovementType.Unrestricted) pos += Offset(pos - content.anchoredPosition);
        SetContentPosition(pos);
        velocity = Vector2.Zero;
        ReportIfMoved();
    }

    protected override void LateUpdate()
    {
        if (content == null) return;
        float dt = Time.unscaledDeltaTime;
        Vector2 pos = content.anchoredPosition;
        if (!dragging)
        {
            Vector2 off = Offset(Vector2.Zero);
            Vector2 v = velocity;
            for (int axis = 0; axis < 2; axis++)
            {
                float o = axis == 0 ? off.X : off.Y;
                float vel = axis == 0 ? v.X : v.Y;
                float p = axis == 0 ? pos.X : pos.Y;
                if (movementType == MovementType.Elastic && o != 0f)
                {
                    p = Mathf.SmoothDamp(p, p + o, ref vel, elasticity, dt);
                    if (MathF.Abs(vel) < 1f) vel = 0f;
                }
                else if (inertia)
                {
                    vel *= MathF.Pow(decelerationRate, dt);
                    if (MathF.Abs(vel) < 1f) vel = 0f;
                    p += vel * dt;
                }
                else vel = 0f;
                if (axis == 0) { pos.X = p; v.X = vel; }
                else { pos.Y = p; v.Y = vel; }
            }
            velocity = v;
            if (movementType == MovementType.Clamped) pos += Offset(pos - content.anchoredPosition);
            SetContentPosition(pos);
        }
        else if (inertia && hasPrev && dt > 0f)
        {
            Vector2 v = (content.anchoredPosition - prevPosition) / dt;
            velocity = Vector2.Lerp(velocity, v, MathF.Min(1f, dt * 10f));
        }
        prevPosition = content.anchoredPosition;
        hasPrev = true;
        ReportIfMoved();
    }
}
