using Nest.Core;

namespace Nest.UI;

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
