using System.Numerics;

namespace Nest.Core;

/// <summary>The things a player does with the keys or a pad, each bound to one key and one pad button.</summary>
public enum InputAction
{
    Jump,
    Call,
    TurnLeft,
    TurnRight,
    MoveUp,
    MoveDown,
    MoveLeft,
    MoveRight,
    Confirm,
    Back,
    Count,
}

/// <summary>What came of asking for a new binding.</summary>
public enum RebindResult
{
    /// <summary>The action has the new key or button.</summary>
    Bound,
    /// <summary>The action has it, and the action that had it took the action's old one.</summary>
    Swapped,
    /// <summary>Nothing changed: the key or button is kept for something that cannot move.</summary>
    Refused,
}

/// <summary>
/// The keys and pad buttons the player chose for each <see cref="InputAction"/>. A few keys always keep their
/// job whatever is bound, so the menus can never be locked out: the arrows move, Esc goes back and Enter confirms;
/// they can be bound only to that same job. Two actions that are used at the same time (both in play, or both in
/// the menus) never share a key: taking one that is in use swaps it with the action that had it.
/// </summary>
public static class InputBindings
{
    const int Count = (int)InputAction.Count;

    static readonly KeyCode[] defaultKeys =
    [
        KeyCode.Space, KeyCode.E, KeyCode.Q, KeyCode.R, KeyCode.W, KeyCode.S, KeyCode.A, KeyCode.D, KeyCode.Return, KeyCode.Escape,
    ];

    static readonly GamepadButton[] defaultButtons =
    [
        GamepadButton.South, GamepadButton.West, GamepadButton.LeftShoulder, GamepadButton.RightShoulder,
        GamepadButton.DpadUp, GamepadButton.DpadDown, GamepadButton.DpadLeft, GamepadButton.DpadRight,
        GamepadButton.South, GamepadButton.East,
    ];

    static readonly KeyCode[] keys = (KeyCode[])defaultKeys.Clone();
    static readonly GamepadButton[] buttons = (GamepadButton[])defaultButtons.Clone();

    /// <summary>Raised after any binding changes (prompts and the on-screen buttons relabel themselves).</summary>
    public static event Action? changed;

    public static KeyCode Key(InputAction a) => keys[(int)a];
    public static GamepadButton Button(InputAction a) => buttons[(int)a];
    public static KeyCode DefaultKey(InputAction a) => defaultKeys[(int)a];
    public static GamepadButton DefaultButton(InputAction a) => defaultButtons[(int)a];

    /// <summary>The key that always does <paramref name="a"/>'s job besides its binding, or <see cref="KeyCode.None"/>.</summary>
    public static KeyCode FixedKey(InputAction a) => a switch
    {
        InputAction.MoveUp => KeyCode.UpArrow,
        InputAction.MoveDown => KeyCode.DownArrow,
        InputAction.MoveLeft => KeyCode.LeftArrow,
        InputAction.MoveRight => KeyCode.RightArrow,
        InputAction.Confirm => KeyCode.Return,
        InputAction.Back => KeyCode.Escape,
        _ => KeyCode.None,
    };

    /// <summary>Whether the key or its pad button is held (the fixed key included).</summary>
    public static bool Held(InputAction a)
    {
        KeyCode f = FixedKey(a);
        return Input.GetKey(keys[(int)a]) || (f != KeyCode.None && Input.GetKey(f)) || Input.GetGamepadButton(buttons[(int)a]);
    }

    /// <summary>Whether the key or its pad button went down this frame (the fixed key included).</summary>
    public static bool Down(InputAction a)
    {
        KeyCode f = FixedKey(a);
        return Input.GetKeyDown(keys[(int)a]) || (f != KeyCode.None && Input.GetKeyDown(f)) || Input.GetGamepadButtonDown(buttons[(int)a]);
    }

    /// <summary>Whether <paramref name="k"/> does <paramref name="a"/>'s job.</summary>
    public static bool Uses(InputAction a, KeyCode k) => k != KeyCode.None && (keys[(int)a] == k || FixedKey(a) == k);

    public static bool Uses(InputAction a, GamepadButton b) => buttons[(int)a] == b;

    /// <summary>The four move actions as a direction (x right, y up), from the keys and the d-pad; not normalised.</summary>
    public static Vector2 MoveKeys()
    {
        Vector2 k = Vector2.Zero;
        if (Held(InputAction.MoveLeft)) k.X -= 1f;
        if (Held(InputAction.MoveRight)) k.X += 1f;
        if (Held(InputAction.MoveUp)) k.Y += 1f;
        if (Held(InputAction.MoveDown)) k.Y -= 1f;
        return k;
    }

    /// <summary>True when the two actions are used at the same time, so they may not share a key or button.</summary>
    public static bool Overlap(InputAction a, InputAction b)
    {
        if (a == b) return false;
        return (InPlay(a) && InPlay(b)) || (InMenus(a) && InMenus(b));
    }

    static bool InPlay(InputAction a) => a != InputAction.Confirm;

    static bool InMenus(InputAction a) => a is InputAction.Confirm or InputAction.Back or >= InputAction.MoveUp and <= InputAction.MoveRight;

    /// <summary>Keys that no action may take: the window's and the debug views' own, and the modifiers.</summary>
    public static bool IsReserved(KeyCode k) =>
        k is KeyCode.None or KeyCode.Count or KeyCode.BackQuote or >= KeyCode.F1 and <= KeyCode.F12
            or KeyCode.LeftAlt or KeyCode.RightAlt;

    /// <summary>The action whose fixed key <paramref name="k"/> is, if any.</summary>
    public static InputAction? FixedOwner(KeyCode k)
    {
        for (int i = 0; i < Count; i++)
            if (FixedKey((InputAction)i) == k) return (InputAction)i;
        return null;
    }

    /// <summary>
    /// Binds <paramref name="k"/> to <paramref name="a"/>. A key in use by an action used at the same time is
    /// swapped: that action (<paramref name="other"/>) takes <paramref name="a"/>'s old key. A reserved key, the
    /// fixed key of another action, or a swap that would leave two actions on one key, is refused
    /// (<paramref name="other"/> names the action in the way, if any).
    /// </summary>
    public static RebindResult BindKey(InputAction a, KeyCode k, out InputAction? other)
    {
        other = FixedOwner(k);
        if (IsReserved(k) || (other != null && other != a)) return RebindResult.Refused;
        var next = (KeyCode[])keys.Clone();
        RebindResult result = Take(next, a, k, out other);
        if (!ValidKeys(next)) return RebindResult.Refused;
        Array.Copy(next, keys, Count);
        changed?.Invoke();
        return result;
    }

    /// <summary>Binds the pad button <paramref name="b"/> to <paramref name="a"/>, swapping or refusing as
    /// <see cref="BindKey"/> does; Select is kept for the console.</summary>
    public static RebindResult BindButton(InputAction a, GamepadButton b, out InputAction? other)
    {
        other = null;
        if (b is GamepadButton.Select or GamepadButton.Count || (int)b < 0) return RebindResult.Refused;
        var next = (GamepadButton[])buttons.Clone();
        RebindResult result = Take(next, a, b, out other);
        if (!ValidButtons(next)) return RebindResult.Refused;
        Array.Copy(next, buttons, Count);
        changed?.Invoke();
        return result;
    }

    static RebindResult Take<T>(T[] set, InputAction a, T value, out InputAction? other) where T : struct, Enum
    {
        other = null;
        T old = set[(int)a];
        RebindResult result = RebindResult.Bound;
        for (int i = 0; i < Count; i++)
        {
            if (!EqualityComparer<T>.Default.Equals(set[i], value) || !Overlap(a, (InputAction)i)) continue;
            set[i] = old;
            other = (InputAction)i;
            result = RebindResult.Swapped;
        }
        set[(int)a] = value;
        return result;
    }

    public static void ResetToDefaults()
    {
        Array.Copy(defaultKeys, keys, Count);
        Array.Copy(defaultButtons, buttons, Count);
        changed?.Invoke();
    }

    /// <summary>
    /// Puts back bindings kept elsewhere (a value of none keeps the default). A set that breaks the rules (a reserved
    /// key, two actions used together on one key) is not taken: that device keeps its defaults, and false says so.
    /// </summary>
    public static bool Restore(IReadOnlyList<KeyCode?> storedKeys, IReadOnlyList<GamepadButton?> storedButtons)
    {
        var k = (KeyCode[])defaultKeys.Clone();
        var b = (GamepadButton[])defaultButtons.Clone();
        for (int i = 0; i < Count && i < storedKeys.Count; i++) if (storedKeys[i] is { } key) k[i] = key;
        for (int i = 0; i < Count && i < storedButtons.Count; i++) if (storedButtons[i] is { } button) b[i] = button;
        bool keysOk = ValidKeys(k), buttonsOk = ValidButtons(b);
        Array.Copy(keysOk ? k : defaultKeys, keys, Count);
        Array.Copy(buttonsOk ? b : defaultButtons, buttons, Count);
        changed?.Invoke();
        return keysOk && buttonsOk;
    }

    static bool ValidKeys(KeyCode[] k)
    {
        for (int i = 0; i < Count; i++)
        {
            if (!Enum.IsDefined(k[i]) || IsReserved(k[i])) return false;
            InputAction? owner = FixedOwner(k[i]);
            if (owner != null && owner != (InputAction)i) return false;
            for (int j = 0; j < i; j++) if (k[j] == k[i] && Overlap((InputAction)i, (InputAction)j)) return false;
        }
        return true;
    }

    static bool ValidButtons(GamepadButton[] b)
    {
        for (int i = 0; i < Count; i++)
        {
            if (!Enum.IsDefined(b[i]) || b[i] is GamepadButton.Select or GamepadButton.Count) return false;
            for (int j = 0; j < i; j++) if (b[j] == b[i] && Overlap((InputAction)i, (InputAction)j)) return false;
        }
        return true;
    }

    internal static void Reset()
    {
        Array.Copy(defaultKeys, keys, Count);
        Array.Copy(defaultButtons, buttons, Count);
        changed = null;
    }
}
