using System.Numerics;

namespace Nest.Core;

public enum KeyCode
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Space, Return, Escape, Tab, Backspace, Delete, Insert, Home, End, PageUp, PageDown,
    UpArrow, DownArrow, LeftArrow, RightArrow,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Minus, Equals, Comma, Period, Slash, BackQuote,
    Count,
}

public enum GamepadButton
{
    South, East, West, North, LeftShoulder, RightShoulder, Select, Start, DpadUp, DpadDown, DpadLeft, DpadRight,
    LeftStick, RightStick, Count,
}

/// <summary>
/// The raw state of the devices for one frame, written by a device and read through <see cref="Input"/>: what is
/// held at the poll, and what went down since the last one. A key pressed and released between two polls is
/// pressed but not held, and still counts as a press.
/// </summary>
public sealed class InputSnapshot
{
    public readonly bool[] keys = new bool[(int)KeyCode.Count];
    public readonly bool[] mouseButtons = new bool[3];
    public readonly bool[] gamepadButtons = new bool[(int)GamepadButton.Count];
    /// <summary>Keys that went down since the last poll, whether or not they are still held.</summary>
    public readonly bool[] keysPressed = new bool[(int)KeyCode.Count];
    public readonly bool[] mouseButtonsPressed = new bool[3];
    public readonly bool[] gamepadButtonsPressed = new bool[(int)GamepadButton.Count];
    /// <summary>Screen pixels, origin at the bottom-left corner, y up.</summary>
    public Vector2 mousePosition;
    public Vector2 scrollDelta;
    public Vector2 leftStick;
    public Vector2 rightStick;
    public bool gamepadConnected;
    /// <summary>The name the pad gives itself (empty when none, or unknown); it tells the layout of its buttons.</summary>
    public string gamepadName = "";
    public readonly System.Text.StringBuilder typed = new();

    public void CopyTo(InputSnapshot other)
    {
        Array.Copy(keys, other.keys, keys.Length);
        Array.Copy(mouseButtons, other.mouseButtons, mouseButtons.Length);
        Array.Copy(gamepadButtons, other.gamepadButtons, gamepadButtons.Length);
        Array.Copy(keysPressed, other.keysPressed, keysPressed.Length);
        Array.Copy(mouseButtonsPressed, other.mouseButtonsPressed, mouseButtonsPressed.Length);
        Array.Copy(gamepadButtonsPressed, other.gamepadButtonsPressed, gamepadButtonsPressed.Length);
        other.mousePosition = mousePosition;
        other.scrollDelta = scrollDelta;
        other.leftStick = leftStick;
        other.rightStick = rightStick;
        other.gamepadConnected = gamepadConnected;
        other.gamepadName = gamepadName;
        other.typed.Clear().Append(typed);
    }

    public void Clear()
    {
        Array.Clear(keys);
        Array.Clear(mouseButtons);
        Array.Clear(gamepadButtons);
        ClearPresses();
        scrollDelta = leftStick = rightStick = Vector2.Zero;
        typed.Clear();
    }

    /// <summary>Forgets what went down since the last poll, keeping what is held.</summary>
    public void ClearPresses()
    {
        Array.Clear(keysPressed);
        Array.Clear(mouseButtonsPressed);
        Array.Clear(gamepadButtonsPressed);
    }
}

/// <summary>A source of input: the window's keyboard, mouse and pads, or a test's scripted device.</summary>
public interface IInputDevice
{
    /// <summary>Writes this frame's state. Called once per frame, before Update.</summary>
    void Poll(InputSnapshot state);
}

/// <summary>
/// A device that tests drive by hand: set what is held; one-frame values (taps, scroll, text) clear after a poll.
/// </summary>
public sealed class VirtualInput : IInputDevice
{
    public readonly InputSnapshot state = new();

    public void Poll(InputSnapshot target)
    {
        state.CopyTo(target);
        state.ClearPresses();
        state.scrollDelta = Vector2.Zero;
        state.typed.Clear();
    }

    public void Hold(KeyCode k, bool down = true) => state.keys[(int)k] = down;
    public void Release(KeyCode k) => state.keys[(int)k] = false;
    public void HoldMouse(int button, bool down = true) => state.mouseButtons[button] = down;
    public void MoveMouse(Vector2 screenPoint) => state.mousePosition = screenPoint;
    public void HoldButton(GamepadButton b, bool down = true) => state.gamepadButtons[(int)b] = down;
    public void Stick(Vector2 v) { state.leftStick = v; state.gamepadConnected = true; }
    public void Type(string text) => state.typed.Append(text);
    public void Scroll(Vector2 delta) => state.scrollDelta += delta;

    /// <summary>The key goes down and up again before the next poll: a press shorter than a frame.</summary>
    public void Tap(KeyCode k) => state.keysPressed[(int)k] = true;
    public void TapMouse(int button) => state.mouseButtonsPressed[button] = true;
    public void TapButton(GamepadButton b) => state.gamepadButtonsPressed[(int)b] = true;
}

/// <summary>
/// Per-frame input: held state and the frames in which a key or button went down or up. A key pressed and released
/// between two frames reads as held for one frame (down that frame, up the next), so no press is lost.
/// </summary>
public static class Input
{
    static InputSnapshot current = new(), previous = new();

    public static IInputDevice? device { get; set; }

    /// <summary>Reads the device; the engine's input system calls it once per frame.</summary>
    public static void Sample()
    {
        (previous, current) = (current, previous);
        if (device != null) device.Poll(current);
        else
        {
            current.Clear();
            current.mousePosition = previous.mousePosition;
        }
        HoldPresses(current.keys, current.keysPressed);
        HoldPresses(current.mouseButtons, current.mouseButtonsPressed);
        HoldPresses(current.gamepadButtons, current.gamepadButtonsPressed);
        InputDevices.Observe();
    }

    /// <summary>What went down since the last frame reads as held for this one, even if it is already up.</summary>
    static void HoldPresses(bool[] held, bool[] pressed)
    {
        for (int i = 0; i < held.Length; i++) held[i] |= pressed[i];
    }

    static bool Down(bool[] now, bool[] pressed, bool[] before, int i) => pressed[i] || (now[i] && !before[i]);

    public static bool GetKey(KeyCode k) => current.keys[(int)k];
    public static bool GetKeyDown(KeyCode k) => Down(current.keys, current.keysPressed, previous.keys, (int)k);
    public static bool GetKeyUp(KeyCode k) => !current.keys[(int)k] && previous.keys[(int)k];
    public static bool GetMouseButton(int b) => current.mouseButtons[b];
    public static bool GetMouseButtonDown(int b) => Down(current.mouseButtons, current.mouseButtonsPressed, previous.mouseButtons, b);
    public static bool GetMouseButtonUp(int b) => !current.mouseButtons[b] && previous.mouseButtons[b];
    public static bool GetGamepadButton(GamepadButton b) => current.gamepadButtons[(int)b];
    public static bool GetGamepadButtonDown(GamepadButton b) => Down(current.gamepadButtons, current.gamepadButtonsPressed, previous.gamepadButtons, (int)b);
    public static bool GetGamepadButtonUp(GamepadButton b) => !current.gamepadButtons[(int)b] && previous.gamepadButtons[(int)b];
    public static Vector2 mousePosition => current.mousePosition;
    public static Vector2 mouseDelta => current.mousePosition - previous.mousePosition;
    public static Vector2 mouseScrollDelta => current.scrollDelta;
    public static Vector2 leftStick => current.leftStick;
    public static Vector2 rightStick => current.rightStick;
    public static bool gamepadConnected => current.gamepadConnected;
    public static string gamepadName => current.gamepadName;
    public static string inputString => current.typed.ToString();
    /// <summary>How many characters were typed this frame, without making a string of them.</summary>
    internal static int typedLength => current.typed.Length;

    /// <summary>Touches as a phone reports them, made from the mouse: the held (or just released) left button is touch 0.</summary>
    public static int touchCount => GetMouseButton(0) || GetMouseButtonUp(0) ? 1 : 0;

    public static Touch GetTouch(int index)
    {
        if (index != 0 || touchCount == 0) throw new ArgumentOutOfRangeException(nameof(index), "There is no such touch.");
        TouchPhase phase = GetMouseButtonDown(0) ? TouchPhase.Began
            : GetMouseButtonUp(0) ? TouchPhase.Ended
            : mouseDelta != Vector2.Zero ? TouchPhase.Moved : TouchPhase.Stationary;
        return new Touch(0, mousePosition, mouseDelta, phase);
    }

    public static bool anyKey
    {
        get
        {
            foreach (bool k in current.keys) if (k) return true;
            foreach (bool b in current.mouseButtons) if (b) return true;
            foreach (bool b in current.gamepadButtons) if (b) return true;
            return false;
        }
    }

    internal static void Reset()
    {
        current = new InputSnapshot();
        previous = new InputSnapshot();
        device = null;
        InputDevices.Reset();
        InputBindings.Reset();
    }
}

/// <summary>Samples the input device at the input point of the frame.</summary>
internal sealed class InputSystem : EngineSystem
{
    public override int order => -1000;
    public override void Input() => Nest.Core.Input.Sample();
}

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>A finger on the screen. On the desktop the mouse's left button is touch 0.</summary>
public readonly record struct Touch(int fingerId, Vector2 position, Vector2 deltaPosition, TouchPhase phase);
