using Nest.Core;

namespace Nest.UI;

/// <summary>The keyboard and pad controls that stand in for on-screen controls.</summary>
public enum ControlKey
{
    /// <summary>The bound jump key and button (Space or the pad's A at first): press and release.</summary>
    Jump,
    /// <summary>The bound call key and button (E or the pad's X at first).</summary>
    Call,
    /// <summary>The bound back key and button, and Esc: the screen's back button.</summary>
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

    /// <summary>The bound action the control stands for.</summary>
    public static InputAction ActionOf(ControlKey c) => c switch
    {
        ControlKey.Jump => InputAction.Jump,
        ControlKey.Call => InputAction.Call,
        _ => InputAction.Back,
    };

    static bool Held(ControlKey c) => InputBindings.Held(ActionOf(c));

    static bool Down(ControlKey c) => InputBindings.Down(ActionOf(c));

    /// <summary>True when an active shortcut uses the key, so menus leave it alone.</summary>
    internal static bool IsClaimed(KeyCode k)
    {
        for (int i = 0; i < active.Count; i++)
            if (InputBindings.Uses(ActionOf(active[i].control), k)) return true;
        return false;
    }

    internal static bool IsClaimed(GamepadButton b)
    {
        for (int i = 0; i < active.Count; i++)
            if (InputBindings.Uses(ActionOf(active[i].control), b)) return true;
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
