using Nest.Core;

namespace Nest.UI;

/// <summary>
/// An on-screen press-and-release button (jump, call). Held while a pointer presses it or while its key is down.
/// It is there for the mouse and touch: while keys or a pad are in use it fades out, and it comes back as soon as
/// the pointer is used again (a press on it counts, so a touch on the hidden button still works).
/// </summary>
public sealed class OnScreenButton : Script, IPointerDownHandler, IPointerUpHandler
{
    public EventList onPress = new();
    public EventList onRelease = new();
    public Graphic? targetGraphic;
    public Color pressedTint = new(0.8f, 0.8f, 0.8f);
    /// <summary>Fade out while keys or a pad are in use (see <see cref="InputDevices"/>).</summary>
    public bool onlyForPointer = true;

    [NonSerialized] bool pointerHeld, keyHeld, wasPressed;
    [NonSerialized] int downFrame = -1, upFrame = -1;
    [NonSerialized] CanvasGroup? fade;

    public bool isPressed => pointerHeld || keyHeld;
    /// <summary>Went down in this frame.</summary>
    public bool pressedThisFrame => downFrame == Time.frameCount;
    public bool releasedThisFrame => upFrame == Time.frameCount;

    protected override void Awake() => targetGraphic ??= GetComponent<Graphic>();

    protected override void OnEnable()
    {
        if (onlyForPointer) fade = OnScreenFade.Begin(this, Wanted());
    }

    protected override void Update()
    {
        if (fade != null) OnScreenFade.Step(fade, !onlyForPointer || Wanted());
    }

    bool Wanted() => pointerHeld || !InputDevices.usingKeysOrPad;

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

/// <summary>The fading of the on-screen controls: a canvas group on the control, its alpha eased towards shown or hidden.</summary>
internal static class OnScreenFade
{
    /// <summary>Seconds for a full fade.</summary>
    const float Seconds = 0.3f;

    /// <summary>The control's canvas group, set at once to the state wanted (a screen opens without a fade).</summary>
    public static CanvasGroup Begin(Script control, bool shown)
    {
        CanvasGroup g = control.GetComponent<CanvasGroup>() ?? control.gameObject.AddComponent<CanvasGroup>();
        g.alpha = shown ? 1f : 0f;
        return g;
    }

    public static void Step(CanvasGroup g, bool shown)
    {
        float want = shown ? 1f : 0f;
        if (g.alpha == want) return;
        float step = Time.unscaledDeltaTime / Seconds;
        g.alpha = shown ? MathF.Min(1f, g.alpha + step) : MathF.Max(0f, g.alpha - step);
    }
}
