using System.Text;
using Nest.Core;

namespace Brood.Menus;

/// <summary>
/// The names players read for keys, pad buttons and actions, and the prompts filled with them: a prompt's text
/// carries "[Confirm]", "[Jump]" and the like (an <see cref="InputAction"/>'s name, or "[Move]" for the four moves),
/// which become the bound key on the keyboard and the bound button, named as the pad in hand names it, on a pad.
/// </summary>
public static class ControlNames
{
    /// <summary>The key as a player reads it, in the game's language.</summary>
    public static string Key(KeyCode k) => k switch
    {
        KeyCode.Space => MenuTexts.Get("keySpace"),
        KeyCode.Return => MenuTexts.Get("keyReturn"),
        KeyCode.Escape => MenuTexts.Get("keyEscape"),
        KeyCode.Backspace => MenuTexts.Get("keyBackspace"),
        KeyCode.UpArrow => MenuTexts.Get("keyUpArrow"),
        KeyCode.DownArrow => MenuTexts.Get("keyDownArrow"),
        KeyCode.LeftArrow => MenuTexts.Get("keyLeftArrow"),
        KeyCode.RightArrow => MenuTexts.Get("keyRightArrow"),
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((char)('0' + (k - KeyCode.Alpha0))).ToString(),
        KeyCode.Minus => "-",
        KeyCode.Equals => "=",
        KeyCode.Comma => ",",
        KeyCode.Period => ".",
        KeyCode.Slash => "/",
        KeyCode.PageUp => "Page Up",
        KeyCode.PageDown => "Page Down",
        KeyCode.LeftShift => "Left Shift",
        KeyCode.RightShift => "Right Shift",
        KeyCode.LeftControl => "Left Ctrl",
        KeyCode.RightControl => "Right Ctrl",
        _ => k.ToString(),
    };

    /// <summary>The pad button as the pad in hand names it.</summary>
    public static string Button(GamepadButton b, PadLayout layout) => (b, layout) switch
    {
        (GamepadButton.South, PadLayout.PlayStation) => "Cross",
        (GamepadButton.East, PadLayout.PlayStation) => "Circle",
        (GamepadButton.West, PadLayout.PlayStation) => "Square",
        (GamepadButton.North, PadLayout.PlayStation) => "Triangle",
        (GamepadButton.LeftShoulder, PadLayout.PlayStation) => "L1",
        (GamepadButton.RightShoulder, PadLayout.PlayStation) => "R1",
        (GamepadButton.Select, PadLayout.PlayStation) => "Share",
        (GamepadButton.Start, PadLayout.PlayStation) => "Options",
        (GamepadButton.LeftStick, PadLayout.PlayStation) => "L3",
        (GamepadButton.RightStick, PadLayout.PlayStation) => "R3",
        // Nintendo's letters sit the other way round: A is on the right and B at the bottom.
        (GamepadButton.South, PadLayout.Nintendo) => "B",
        (GamepadButton.East, PadLayout.Nintendo) => "A",
        (GamepadButton.West, PadLayout.Nintendo) => "Y",
        (GamepadButton.North, PadLayout.Nintendo) => "X",
        (GamepadButton.LeftShoulder, PadLayout.Nintendo) => "L",
        (GamepadButton.RightShoulder, PadLayout.Nintendo) => "R",
        (GamepadButton.Select, PadLayout.Nintendo) => "-",
        (GamepadButton.Start, PadLayout.Nintendo) => "+",
        (GamepadButton.South, _) => "A",
        (GamepadButton.East, _) => "B",
        (GamepadButton.West, _) => "X",
        (GamepadButton.North, _) => "Y",
        (GamepadButton.LeftShoulder, _) => "LB",
        (GamepadButton.RightShoulder, _) => "RB",
        (GamepadButton.Select, _) => "View",
        (GamepadButton.Start, _) => "Menu",
        (GamepadButton.DpadUp, _) => "D-pad up",
        (GamepadButton.DpadDown, _) => "D-pad down",
        (GamepadButton.DpadLeft, _) => "D-pad left",
        (GamepadButton.DpadRight, _) => "D-pad right",
        (GamepadButton.LeftStick, _) => "LS",
        (GamepadButton.RightStick, _) => "RS",
        _ => b.ToString(),
    };

    /// <summary>What the action is called in the settings.</summary>
    public static string Action(InputAction a) => MenuTexts.Get("action" + a);

    /// <summary>How to do <paramref name="a"/> with the device: its key, or its button on the pad in hand.</summary>
    public static string For(InputAction a, InputDeviceKind device) => device == InputDeviceKind.Gamepad
        ? Button(InputBindings.Button(a), InputDevices.padLayout)
        : Key(InputBindings.Key(a));

    /// <summary>Replaces every "[Action]" in <paramref name="text"/> with how to do it on the device.</summary>
    public static string Fill(string text, InputDeviceKind device)
    {
        if (text.IndexOf('[') < 0) return text;
        var sb = new StringBuilder(text.Length + 16);
        int i = 0;
        while (i < text.Length)
        {
            int open = text.IndexOf('[', i);
            int close = open < 0 ? -1 : text.IndexOf(']', open + 1);
            if (close < 0)
            {
                sb.Append(text, i, text.Length - i);
                break;
            }
            sb.Append(text, i, open - i);
            string name = text.Substring(open + 1, close - open - 1);
            if (name == "Move") sb.Append(MoveKeys(device));
            else if (Enum.TryParse(name, out InputAction a) && a != InputAction.Count) sb.Append(For(a, device));
            else sb.Append(text, open, close - open + 1);
            i = close + 1;
        }
        return sb.ToString();
    }

    static string MoveKeys(InputDeviceKind device)
    {
        if (device == InputDeviceKind.Gamepad) return "D-pad";
        return Key(InputBindings.Key(InputAction.MoveUp)) + "/" + Key(InputBindings.Key(InputAction.MoveLeft)) + "/" +
               Key(InputBindings.Key(InputAction.MoveDown)) + "/" + Key(InputBindings.Key(InputAction.MoveRight));
    }
}
