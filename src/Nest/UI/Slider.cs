/*
 * Turns presses, drags and move events into a number and shows it by moving the anchors of two
 * rectangles. Pointer input becomes a 0..1 fraction of the track and then a value, while a move
 * event adds a step; both end in Set, which clamps, stores, redraws and then notifies. The range
 * and direction are plain fields, so changing them moves nothing until UpdateVisuals or Set runs.
 */
using System.Numerics;
using Nest.Core;
using Nest.Rendering;

namespace Nest.UI;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/>, set by pressing or dragging along the slider
/// or by left and right (or up and down) while selected. The fill grows from the start, the handle sits at the value.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler, IMoveHandler
{
    public RectTransform? fillRect;
    public RectTransform? handleRect;
    public SliderDirection direction = SliderDirection.LeftToRight;
    public float minValue;
    public float maxValue = 1f;
    public bool wholeNumbers;
    [SerializeField] float _value;
    public EventList<float> onValueChanged = new();

    public float value
    {
        // Rounds on reading too, since _value can hold a fraction from before wholeNumbers was
        // turned on. Halves go to the even number, so 2.5 reads as 2.
        get => wholeNumbers ? MathF.Round(_value) : _value;
        set => Set(value, true);
    }

    public float normalizedValue
    {
        get => Mathf.Approximately(minValue, maxValue) ? 0f : Mathf.InverseLerp(minValue, maxValue, value);
        set => this.value = Mathf.Lerp(minValue, maxValue, value);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    bool horizontal => direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
    bool reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    void Set(float v, bool notify)
    {
        // The ends are sorted because Math.Clamp throws when its minimum exceeds its maximum;
        // minValue may thus be the larger one.
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        v = Math.Clamp(v, lo, hi);
        if (wholeNumbers) v = MathF.Round(v);
        // An unchanged value raises no event, but the visuals are still refreshed because the
        // range or direction may have changed.
        if (v == _value)
        {
            UpdateVisuals();
            return;
        }
        _value = v;
        // Listeners run last, so they see the stored value and the moved handle.
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(v);
    }

    protected override void Start() => UpdateVisuals();

    /// <summary>Places the fill and the handle at the value.</summary>
    public void UpdateVisuals()
    {
        float n = normalizedValue;
        int ax = horizontal ? 0 : 1;
        if (fillRect != null)
        {
            // Anchors are fractions of the parent, and only the slider's axis is narrowed. At n =
            // 0.3 the fill spans 0 to 0.3, or 0.7 to 1 when reversed.
            Vector2 mn = Vector2.Zero, mx = Vector2.One;
            if (reversed) SetAxis(ref mn, ax, 1f - n);
            else SetAxis(ref mx, ax, n);
            fillRect.anchorMin = mn;
            fillRect.anchorMax = mx;
        }
        if (handleRect != null)
        {
            Vector2 mn = Vector2.Zero, mx = Vector2.One;
            // Both anchors get the same place along the axis, so the handle follows a point there
            // and still spans the track crosswise.
            float at = reversed ? 1f - n : n;
            SetAxis(ref mn, ax, at);
            SetAxis(ref mx, ax, at);
            handleRect.anchorMin = mn;
            handleRect.anchorMax = mx;
        }
    }

    static void SetAxis(ref Vector2 v, int axis, float x)
    {
        if (axis == 0) v.X = x;
        else v.Y = x;
    }

    RectTransform trackRect => (handleRect?.parentRect ?? fillRect?.parentRect) ?? rectTransform;

    void SetFromPointer(PointerEventData d)
    {
        RectTransform track = trackRect;
        Camera? cam = d.pressEventCamera;
        if (!track.ScreenPointToLocal(d.position, cam, out Vector2 local)) return;
        Rect r = track.rect;
        // Measured from the rectangle's own edge, as local zero need not be there: with x -100 and
        // width 200, local 50 gives 0.75, or 0.25 reversed. A track without size gives 0.
        float n = horizontal ? (r.width > 0 ? (local.X - r.x) / r.width : 0f) : (r.height > 0 ? (local.Y - r.y) / r.height : 0f);
        n = Mathf.Clamp01(n);
        normalizedValue = reversed ? 1f - n : n;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable()) SetFromPointer(eventData);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable()) SetFromPointer(eventData);
    }

    public void OnMove(AxisEventData eventData)
    {
        if (!IsInteractable()) return;
        float step = wholeNumbers ? 1f : (maxValue - minValue) * 0.1f;
        float sign = 0f;
        // A move across the slider's axis leaves sign at 0, so the event is returned unused.
        if (horizontal && eventData.moveDir is MoveDirection.Left or MoveDirection.Right)
            sign = eventData.moveDir == MoveDirection.Right ? 1f : -1f;
        else if (!horizontal && eventData.moveDir is MoveDirection.Up or MoveDirection.Down)
            sign = eventData.moveDir == MoveDirection.Up ? 1f : -1f;
        if (sign == 0f) return;
        if (reversed) sign = -sign;
        // The setter clamps, so 0.95 plus a step of 0.1 stops at 1. The event is used up even if
        // the value stays put.
        value = _value + sign * step;
        eventData.Use();
    }
}
