using Nest.Core;

namespace Nest.UI;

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
