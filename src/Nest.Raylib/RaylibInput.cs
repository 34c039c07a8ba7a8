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
public sealed class RaylibInput : IInputDevice
{
    static readonly KeyboardKey[] keyMap = BuildKeyMap();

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

    public void Poll(InputSnapshot s)
    {
        for (int i = 1; i < keyMap.Length; i++)
            s.keys[i] = keyMap[i] != KeyboardKey.Null && Raylib.IsKeyDown(keyMap[i]);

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

    Vector2 DeadZone(Vector2 v)
    {
        float len = v.Length();
        if (len < stickDeadZone) return Vector2.Zero;
        // Rescale so the stick still reaches full deflection just past the dead zone.
        float scaled = Math.Min(1f, (len - stickDeadZone) / (1f - stickDeadZone));
        return v / len * scaled;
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
