using System.Numerics;
using Nest.Core;

namespace Nest.UI;

public enum AxisOptions { Both, Horizontal, Vertical }

/// <summary>Fixed: the base stays put. Floating: the base jumps to where the player presses. Dynamic: floating, and
/// the base follows a drag that goes past its rim.</summary>
public enum JoystickType { Fixed, Floating, Dynamic }

/// <summary>
/// An on-screen joystick. Pressing inside its area and dragging from the base moves the handle; the direction is
/// the handle's offset over the base's radius, each axis in [-1, 1], zero inside the dead zone. When no pointer
/// holds it, arrows/WASD, the pad's d-pad and the left stick drive it, so the game reads one control whatever the
/// device. It is drawn for the mouse and touch: while keys or a pad are in use it fades out (and keeps reading
/// them), and it comes back when the pointer is used again.
/// </summary>
public sealed class Joystick : Script, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public RectTransform? background;
    public RectTransform? handle;
    public JoystickType joystickType = JoystickType.Fixed;
    public AxisOptions axisOptions = AxisOptions.Both;
    /// <summary>How far the handle travels, in base radii.</summary>
    public float handleRange = 1f;
    /// <summary>Pushes shorter than this (fraction of full deflection) read as zero.</summary>
    public float deadZone;
    /// <summary>Dynamic joysticks: the base follows once the drag is this many radii out.</summary>
    public float moveThreshold = 1f;
    public bool keyboardInput = true;
    /// <summary>Fade out while keys or a pad are in use (see <see cref="InputDevices"/>).</summary>
    public bool onlyForPointer = true;

    [NonSerialized] Vector2 input;
    [NonSerialized] bool held;
    [NonSerialized] Vector2 baseRest;
    [NonSerialized] bool baseRestKnown;
    [NonSerialized] CanvasGroup? fade;

    static readonly List<Joystick> active = new();

    internal static bool anyActive
    {
        get
        {
            for (int i = 0; i < active.Count; i++)
                if (active[i].keyboardInput) return true;
            return false;
        }
    }

    internal static void ResetAll() => active.Clear();

    public Vector2 Direction => input;
    public float Horizontal => input.X;
    public float Vertical => input.Y;
    public bool isHeld => held;

    protected override void OnEnable()
    {
        active.Add(this);
        if (onlyForPointer) fade = OnScreenFade.Begin(this, Wanted());
    }

    bool Wanted() => held || !InputDevices.usingKeysOrPad;

    protected override void OnDisable()
    {
        active.Remove(this);
        held = false;
        SetInput(Vector2.Zero);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (background == null) return;
        held = true;
        if (joystickType != JoystickType.Fixed)
        {
            RememberBase();
            RectTransform? area = background.parentRect;
            if (area != null && area.ScreenPointToLocal(eventData.position, eventData.pressEventCamera, out Vector2 local))
                background.anchoredPosition += local - background.localPosition2D;
        }
        OnDrag(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!held || background == null) return;
        if (!background.ScreenPointToLocal(eventData.position, eventData.pressEventCamera, out Vector2 local)) return;
        Rect r = background.rect;
        Vector2 radius = r.size * 0.5f;
        if (radius.X <= 0f || radius.Y <= 0f) return;
        Vector2 raw = (local - r.center) / radius;
        if (joystickType == JoystickType.Dynamic && raw.Length() > moveThreshold)
        {
            Vector2 past = raw - Vector2.Normalize(raw) * moveThreshold;
            background.anchoredPosition += past * radius;
            raw -= past;
        }
        SetInput(raw);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        held = false;
        SetInput(Vector2.Zero);
        if (joystickType != JoystickType.Fixed && background != null && baseRestKnown) background.anchoredPosition = baseRest;
    }

    void RememberBase()
    {
        if (baseRestKnown || background == null) return;
        baseRest = background.anchoredPosition;
        baseRestKnown = true;
    }

    void SetInput(Vector2 raw)
    {
        if (axisOptions == AxisOptions.Horizontal) raw.Y = 0f;
        else if (axisOptions == AxisOptions.Vertical) raw.X = 0f;
        float m = raw.Length();
        if (m > 1f) raw /= m;
        if (m < deadZone || m < 1e-6f) raw = Vector2.Zero;
        input = raw;
        if (handle != null && background != null)
            handle.anchoredPosition = raw * background.rect.size * 0.5f * handleRange;
    }

    protected override void Update()
    {
        if (fade != null) OnScreenFade.Step(fade, !onlyForPointer || Wanted());
        if (held || !keyboardInput) return;
        Vector2 k = Vector2.Zero;
        if (!EventSystem.current.keyboardCaptured)
        {
            k = InputBindings.MoveKeys();
        }
        if (k != Vector2.Zero) k = Vector2.Normalize(k);
        Vector2 stick = Nest.Core.Input.leftStick;
        // The stick wins when pushed further than the keys.
        if (stick.LengthSquared() > k.LengthSquared()) k = stick;
        SetInput(k);
    }
}
