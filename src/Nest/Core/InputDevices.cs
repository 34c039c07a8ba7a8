namespace Nest.Core;

/// <summary>The kinds of device a player plays with.</summary>
public enum InputDeviceKind
{
    /// <summary>The mouse, or a finger on a touch screen (which the desktop sees as the mouse).</summary>
    Pointer,
    Keyboard,
    Gamepad,
}

/// <summary>The common layouts of pad buttons: the same places carry different names.</summary>
public enum PadLayout
{
    /// <summary>A, B, X, Y (also the layout of most other pads).</summary>
    Xbox,
    /// <summary>Cross, Circle, Square, Triangle.</summary>
    PlayStation,
    /// <summary>B, A, Y, X: the letters of the Xbox layout, in other places.</summary>
    Nintendo,
}

/// <summary>
/// The device in use: the last of the pointer, the keyboard and a pad to do something on purpose. A key or pad
/// button going down, a pushed stick, a mouse button, the wheel or the mouse moved a few pixels count; a hand
/// resting on the mouse or a window that changes size under it does not. Prompts and on-screen controls follow it
/// through <see cref="changed"/>. It is worked out once a frame, right after the devices are read.
/// </summary>
public static class InputDevices
{
    /// <summary>Pixels the mouse must travel, since the keys or a pad were last used, before it counts.</summary>
    public const float PointerTravel = 8f;
    /// <summary>How far a stick must be pushed to count.</summary>
    public const float StickPush = 0.5f;

    static float travel;
    static int width, height;
    static string padName = "";

    /// <summary>The layout of the pad in hand, from the name it gives; the Xbox one when it gives none.</summary>
    public static PadLayout padLayout { get; private set; }

    /// <summary>The layout a pad of this name has.</summary>
    public static PadLayout LayoutOf(string name)
    {
        if (Has(name, "playstation") || Has(name, "dualshock") || Has(name, "dualsense") || Has(name, "sony") || Has(name, "ps3") ||
            Has(name, "ps4") || Has(name, "ps5"))
            return PadLayout.PlayStation;
        if (Has(name, "nintendo") || Has(name, "switch") || Has(name, "joy-con") || Has(name, "pro controller")) return PadLayout.Nintendo;
        return PadLayout.Xbox;
    }

    static bool Has(string name, string part) => name.Contains(part, StringComparison.OrdinalIgnoreCase);

    /// <summary>A desktop starts with the mouse.</summary>
    public static InputDeviceKind current { get; private set; } = InputDeviceKind.Pointer;

    /// <summary>True in a frame in which a key or a pad button went down, or a stick was pushed past <see cref="StickPush"/>.</summary>
    public static bool pressedThisFrame { get; private set; }

    /// <summary>Raised when the device in use changes, with the new one.</summary>
    public static event Action<InputDeviceKind>? changed;

    /// <summary>True while the player uses the keyboard or a pad rather than the pointer.</summary>
    public static bool usingKeysOrPad => current != InputDeviceKind.Pointer;

    /// <summary>Makes <paramref name="kind"/> the device in use (hosts and tests that know better).</summary>
    public static void Use(InputDeviceKind kind)
    {
        travel = 0f;
        if (current == kind) return;
        current = kind;
        changed?.Invoke(kind);
    }

    /// <summary>Reads this frame's input from <see cref="Input"/>; the input system calls it after sampling.</summary>
    internal static void Observe()
    {
        // Compared by reference: the device hands over the same string until another pad is plugged in.
        if (!ReferenceEquals(Input.gamepadName, padName))
        {
            padName = Input.gamepadName;
            PadLayout layout = LayoutOf(padName);
            if (layout != padLayout)
            {
                padLayout = layout;
                if (current == InputDeviceKind.Gamepad) changed?.Invoke(current);
            }
        }
        bool resized = Screen.width != width || Screen.height != height;
        width = Screen.width;
        height = Screen.height;

        bool key = Input.typedLength > 0;
        for (int k = 1; k < (int)KeyCode.Count && !key; k++) key = Input.GetKeyDown((KeyCode)k);
        bool pad = Input.leftStick.LengthSquared() > StickPush * StickPush || Input.rightStick.LengthSquared() > StickPush * StickPush;
        bool padPressed = false;
        for (int b = 0; b < (int)GamepadButton.Count && !padPressed; b++) padPressed = Input.GetGamepadButtonDown((GamepadButton)b);
        pressedThisFrame = key || padPressed || (pad && current != InputDeviceKind.Gamepad);

        bool pointer = Input.GetMouseButtonDown(0) || Input.GetMouseButtonDown(1) || Input.GetMouseButtonDown(2)
                       || Input.mouseScrollDelta != System.Numerics.Vector2.Zero;
        // A window growing or shrinking moves the mouse in window terms without the player touching it.
        if (!resized) travel += Input.mouseDelta.Length();
        if (travel >= PointerTravel) pointer = true;

        if (pad || padPressed) Use(InputDeviceKind.Gamepad);
        else if (key) Use(InputDeviceKind.Keyboard);
        else if (pointer && current != InputDeviceKind.Pointer) Use(InputDeviceKind.Pointer);
        else if (pointer) travel = 0f;
    }

    internal static void Reset()
    {
        current = InputDeviceKind.Pointer;
        pressedThisFrame = false;
        travel = 0f;
        padName = "";
        padLayout = PadLayout.Xbox;
        width = Screen.width;
        height = Screen.height;
        changed = null;
    }
}
