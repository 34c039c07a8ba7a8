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
/// device.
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

    [NonSerialized] Vector2 input;
    [NonSerialized] bool held;
    [NonSerialized] Vector2 baseRest;
    [NonSerialized] bool baseRestKnown;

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

    protected override void OnEnable() => active.Add(this);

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
        if (held || !keyboardInput) return;
        Vector2 k = Vector2.Zero;
        if (!EventSystem.current.keyboardCaptured)
        {
            if (Nest.Core.Input.GetKey(KeyCode.LeftArrow) || Nest.Core.Input.GetKey(KeyCode.A) || Nest.Core.Input.GetGamepadButton(GamepadButton.DpadLeft)) k.X -= 1f;
            if (Nest.Core.Input.GetKey(KeyCode.RightArrow) || Nest.Core.Input.GetKey(KeyCode.D) || Nest.Core.Input.GetGamepadButton(GamepadButton.DpadRight)) k.X += 1f;
            if (Nest.Core.Input.GetKey(KeyCode.UpArrow) || Nest.Core.Input.GetKey(KeyCode.W) || Nest.Core.Input.GetGamepadButton(GamepadButton.DpadUp)) k.Y += 1f;
            if (Nest.Core.Input.GetKey(KeyCode.DownArrow) || Nest.Core.Input.GetKey(KeyCode.S) || Nest.Core.Input.GetGamepadButton(GamepadButton.DpadDown)) k.Y -= 1f;
        }
        if (k != Vector2.Zero) k = Vector2.Normalize(k);
        Vector2 stick = Nest.Core.Input.leftStick;
        // The stick wins when pushed further than the keys.
        if (stick.LengthSquared() > k.LengthSquared()) k = stick;
        SetInput(k);
    }
}

/// <summary>
/// An on-screen press-and-release button (jump, call). Held while a pointer presses it or while its key is down.
/// </summary>
public sealed class OnScreenButton : Script, IPointerDownHandler, IPointerUpHandler
{
    public EventList onPress = new();
    public EventList onRelease = new();
    public Graphic? targetGraphic;
    public Color pressedTint = new(0.8f, 0.8f, 0.8f);

    [NonSerialized] bool pointerHeld, keyHeld, wasPressed;
    [NonSerialized] int downFrame = -1, upFrame = -1;

    public bool isPressed => pointerHeld || keyHeld;
    /// <summary>Went down in this frame.</summary>
    public bool pressedThisFrame => downFrame == Time.frameCount;
    public bool releasedThisFrame => upFrame == Time.frameCount;

    protected override void Awake() => targetGraphic ??= GetComponent<Graphic>();

    public void OnPointerDown(PointerEventData eventData)
    {
        pointerHeld = true;
        Changed();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        pointerHeld = false;
        Changed();
    }

    internal void SetKeyHeld(bool down)
    {
        if (keyHeld == down) return;
        keyHeld = down;
        Changed();
    }

    protected override void OnDisable()
    {
        pointerHeld = keyHeld = false;
        Changed();
    }

    void Changed()
    {
        bool now = isPressed;
        if (now == wasPressed) return;
        wasPressed = now;
        if (targetGraphic != null) targetGraphic.tint = now ? pressedTint : Color.white;
        if (now)
        {
            downFrame = Time.frameCount;
            onPress.Invoke();
        }
        else
        {
            upFrame = Time.frameCount;
            onRelease.Invoke();
        }
    }
}

/// <summary>The keyboard and pad controls that stand in for on-screen controls.</summary>
public enum ControlKey
{
    /// <summary>Space or the pad's A: press and release.</summary>
    Jump,
    /// <summary>E or the pad's X.</summary>
    Call,
    /// <summary>Esc or the pad's B: the screen's back button.</summary>
    Back,
}

/// <summary>
/// Presses the on-screen control on its object from the keyboard or a pad: an <see cref="OnScreenButton"/> is held
/// while the key is, a <see cref="Button"/> is clicked when the key goes down. Of several back buttons on screen the
/// one drawn last (the top one) is used.
/// </summary>
public sealed class ControlShortcut : Script
{
    public ControlKey control;

    static readonly List<ControlShortcut> active = new();

    internal static void ResetAll() => active.Clear();

    protected override void OnEnable() => active.Add(this);

    protected override void OnDisable()
    {
        active.Remove(this);
        GetComponent<OnScreenButton>()?.SetKeyHeld(false);
    }

    static bool Held(ControlKey c) => c switch
    {
        ControlKey.Jump => Nest.Core.Input.GetKey(KeyCode.Space) || Nest.Core.Input.GetGamepadButton(GamepadButton.South),
        ControlKey.Call => Nest.Core.Input.GetKey(KeyCode.E) || Nest.Core.Input.GetGamepadButton(GamepadButton.West),
        _ => Nest.Core.Input.GetKey(KeyCode.Escape) || Nest.Core.Input.GetGamepadButton(GamepadButton.East),
    };

    static bool Down(ControlKey c) => c switch
    {
        ControlKey.Jump => Nest.Core.Input.GetKeyDown(KeyCode.Space) || Nest.Core.Input.GetGamepadButtonDown(GamepadButton.South),
        ControlKey.Call => Nest.Core.Input.GetKeyDown(KeyCode.E) || Nest.Core.Input.GetGamepadButtonDown(GamepadButton.West),
        _ => Nest.Core.Input.GetKeyDown(KeyCode.Escape) || Nest.Core.Input.GetGamepadButtonDown(GamepadButton.East),
    };

    /// <summary>True when an active shortcut uses the key, so menus leave it alone.</summary>
    internal static bool IsClaimed(KeyCode k)
    {
        for (int i = 0; i < active.Count; i++)
        {
            ControlKey c = active[i].control;
            if ((c == ControlKey.Jump && k == KeyCode.Space) || (c == ControlKey.Call && k == KeyCode.E) || (c == ControlKey.Back && k == KeyCode.Escape))
                return true;
        }
        return false;
    }

    internal static bool IsClaimed(GamepadButton b)
    {
        for (int i = 0; i < active.Count; i++)
        {
            ControlKey c = active[i].control;
            if ((c == ControlKey.Jump && b == GamepadButton.South) || (c == ControlKey.Call && b == GamepadButton.West) ||
                (c == ControlKey.Back && b == GamepadButton.East))
                return true;
        }
        return false;
    }

    internal static void ProcessAll()
    {
        bool captured = EventSystem.current.keyboardCaptured;
        // Back first closes an open drop-down list.
        bool backUsed = !captured && Down(ControlKey.Back) && Dropdown.CloseExpanded();
        Button? back = null;
        int backDepth = -1;
        for (int i = 0; i < active.Count; i++)
        {
            ControlShortcut s = active[i];
            OnScreenButton? osb = s.GetComponent<OnScreenButton>();
            if (osb != null) osb.SetKeyHeld(!captured && Held(s.control));
            if (captured || !Down(s.control)) continue;
            Button? b = s.GetComponent<Button>();
            if (b == null || !b.isActiveAndEnabled || !b.IsInteractable()) continue;
            if (s.control != ControlKey.Back)
            {
                b.Press();
                continue;
            }
            int depth = DrawDepth(b);
            if (depth > backDepth)
            {
                back = b;
                backDepth = depth;
            }
        }
        if (!backUsed) back?.Press();
    }

    static int DrawDepth(Button b)
    {
        Graphic? g = b.targetGraphic ?? b.GetComponent<Graphic>();
        return g == null ? 0 : EventSystem.current.DrawIndexOf(g);
    }
}
