using System.Numerics;
using Nest.Core;
using Raylib_cs;
using NestKey = Nest.Core.KeyCode;
using NestPad = Nest.Core.GamepadButton;
using RlPad = Raylib_cs.GamepadButton;

namespace Nest.RaylibHost;

/// <summary>
/// The window's keyboard, mouse (the game's touch 0) and first gamepad, read from Raylib once per frame.
/// Mouse positions are turned to the engine's bottom-left origin.
/// </summary>
/// <remarks>
/// Held keys are read as they are at the poll; the keys that went down since the last frame come from raylib's
/// queue of key presses, so a key pressed and released between two frames still counts. Raylib keeps no such
/// queue for the mouse (its button callback only overwrites the button's state) nor for pads (their state is
/// read once a frame): there a press shorter than a frame cannot be seen.
/// </remarks>
public sealed class RaylibInput : IInputDevice
{
    static readonly KeyboardKey[] keyMap = BuildKeyMap();
    static readonly NestKey[] fromRaylib = BuildReverseMap();

    readonly bool[] pressed = new bool[(int)NestKey.Count];
    int pressedFrame = -1;

    static readonly (NestPad nest, RlPad raylib)[] padMap =
    [
        (NestPad.South, RlPad.RightFaceDown),
        (NestPad.East, RlPad.RightFaceRight),
        (NestPad.West, RlPad.RightFaceLeft),
        (NestPad.North, RlPad.RightFaceUp),
        (NestPad.LeftShoulder, RlPad.LeftTrigger1),
        (NestPad.RightShoulder, RlPad.RightTrigger1),
        (NestPad.Select, RlPad.MiddleLeft),
        (NestPad.Start, RlPad.MiddleRight),
        (NestPad.DpadUp, RlPad.LeftFaceUp),
        (NestPad.DpadDown, RlPad.LeftFaceDown),
        (NestPad.DpadLeft, RlPad.LeftFaceLeft),
        (NestPad.DpadRight, RlPad.LeftFaceRight),
        (NestPad.LeftStick, RlPad.LeftThumb),
        (NestPad.RightStick, RlPad.RightThumb),
    ];

    /// <summary>Stick readings below this are treated as centred (worn sticks drift).</summary>
    public float stickDeadZone = 0.15f;

    /// <summary>
    /// True when the key went down since the last frame, even if it is up again. The window host asks this
    /// before the devices are polled (full screen, screenshots); both see the same presses.
    /// </summary>
    public bool WentDown(NestKey k)
    {
        ReadPresses();
        return pressed[(int)k] || Raylib.IsKeyPressed(keyMap[(int)k]);
    }

    /// <summary>Empties raylib's queue of key presses once a frame, whoever asks first.</summary>
    void ReadPresses()
    {
        if (pressedFrame == Time.frameCount) return;
        pressedFrame = Time.frameCount;
        Array.Clear(pressed);
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            if (k > 0 && k < fromRaylib.Length && fromRaylib[k] != NestKey.None) pressed[(int)fromRaylib[k]] = true;
    }

    public void Poll(InputSnapshot s)
    {
        ReadPresses();
        for (int i = 1; i < keyMap.Length; i++)
            s.keys[i] = keyMap[i] != KeyboardKey.Null && Raylib.IsKeyDown(keyMap[i]);
        Array.Copy(pressed, s.keysPressed, pressed.Length);
        // Only state can be had for the mouse and the pads: presses come from comparing frames.
        Array.Clear(s.mouseButtonsPressed);
        Array.Clear(s.gamepadButtonsPressed);

        s.mouseButtons[0] = Raylib.IsMouseButtonDown(MouseButton.Left);
        s.mouseButtons[1] = Raylib.IsMouseButtonDown(MouseButton.Right);
        s.mouseButtons[2] = Raylib.IsMouseButtonDown(MouseButton.Middle);
        Vector2 m = Raylib.GetMousePosition();
        s.mousePosition = new Vector2(m.X, Raylib.GetScreenHeight() - m.Y);
        Vector2 wheel = Raylib.GetMouseWheelMoveV();
        s.scrollDelta = wheel;

        s.typed.Clear();
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c < 0x10000) s.typed.Append((char)c);
            else s.typed.Append(char.ConvertFromUtf32(c));
        }

        const int pad = 0;
        bool connected = Raylib.IsGamepadAvailable(pad);
        // The name is read once per connection: asking for it makes a new string each time.
        if (connected && !padWasConnected) padName = Raylib.GetGamepadName_(pad) ?? "";
        else if (!connected) padName = "";
        padWasConnected = connected;
        s.gamepadName = padName;
        s.gamepadConnected = connected;
        if (connected)
        {
            foreach ((NestPad nest, RlPad raylib) in padMap) s.gamepadButtons[(int)nest] = Raylib.IsGamepadButtonDown(pad, raylib);
            // Pads report y down; the engine's sticks point up for up.
            s.leftStick = DeadZone(new Vector2(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY)));
            s.rightStick = DeadZone(new Vector2(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightX), -Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightY)));
        }
        else
        {
            Array.Clear(s.gamepadButtons);
            s.leftStick = s.rightStick = Vector2.Zero;
        }
    }

    string padName = "";
    bool padWasConnected;

    Vector2 DeadZone(Vector2 v)
    {
        float len = v.Length();
        if (len < stickDeadZone) return Vector2.Zero;
        // Rescale so the stick still reaches full deflection just past the dead zone.
        float scaled = Math.Min(1f, (len - stickDeadZone) / (1f - stickDeadZone));
        return v / len * scaled;
    }

    static NestKey[] BuildReverseMap()
    {
        int max = 0;
        foreach (KeyboardKey k in keyMap) max = Math.Max(max, (int)k);
        var map = new NestKey[max + 1];
        for (int i = 1; i < keyMap.Length; i++)
            if (keyMap[i] != KeyboardKey.Null) map[(int)keyMap[i]] = (NestKey)i;
        return map;
    }

    static KeyboardKey[] BuildKeyMap()
    {
        var map = new KeyboardKey[(int)NestKey.Count];
        for (int i = 0; i < 26; i++) map[(int)NestKey.A + i] = KeyboardKey.A + i;
        for (int i = 0; i < 10; i++) map[(int)NestKey.Alpha0 + i] = KeyboardKey.Zero + i;
        for (int i = 0; i < 12; i++) map[(int)NestKey.F1 + i] = KeyboardKey.F1 + i;
        map[(int)NestKey.Space] = KeyboardKey.Space;
        map[(int)NestKey.Return] = KeyboardKey.Enter;
        map[(int)NestKey.Escape] = KeyboardKey.Escape;
        map[(int)NestKey.Tab] = KeyboardKey.Tab;
        map[(int)NestKey.Backspace] = KeyboardKey.Backspace;
        map[(int)NestKey.Delete] = KeyboardKey.Delete;
        map[(int)NestKey.Insert] = KeyboardKey.Insert;
        map[(int)NestKey.Home] = KeyboardKey.Home;
        map[(int)NestKey.End] = KeyboardKey.End;
        map[(int)NestKey.PageUp] = KeyboardKey.PageUp;
        map[(int)NestKey.PageDown] = KeyboardKey.PageDown;
        map[(int)NestKey.UpArrow] = KeyboardKey.Up;
        map[(int)NestKey.DownArrow] = KeyboardKey.Down;
        map[(int)NestKey.LeftArrow] = KeyboardKey.Left;
        map[(int)NestKey.RightArrow] = KeyboardKey.Right;
        map[(int)NestKey.LeftShift] = KeyboardKey.LeftShift;
        map[(int)NestKey.RightShift] = KeyboardKey.RightShift;
        map[(int)NestKey.LeftControl] = KeyboardKey.LeftControl;
        map[(int)NestKey.RightControl] = KeyboardKey.RightControl;
        map[(int)NestKey.LeftAlt] = KeyboardKey.LeftAlt;
        map[(int)NestKey.RightAlt] = KeyboardKey.RightAlt;
        map[(int)NestKey.Minus] = KeyboardKey.Minus;
        map[(int)NestKey.Equals] = KeyboardKey.Equal;
        map[(int)NestKey.Comma] = KeyboardKey.Comma;
        map[(int)NestKey.Period] = KeyboardKey.Period;
        map[(int)NestKey.Slash] = KeyboardKey.Slash;
        map[(int)NestKey.BackQuote] = KeyboardKey.Grave;
        return map;
    }
}
