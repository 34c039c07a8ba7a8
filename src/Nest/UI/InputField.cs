using System.Numerics;
using Nest.Core;

namespace Nest.UI;

public enum ContentType { Standard, IntegerNumber, DecimalNumber, Alphanumeric }

/// <summary>
/// A text box: clicking, submitting while selected, or simply typing while it is chosen with keys starts typing;
/// Return or clicking elsewhere ends it and runs <see cref="onEndEdit"/>. The placeholder shows while the text is
/// empty. While typing, the keyboard belongs to the field. A number field can be filled with a pad too, like a
/// combination lock: up and down turn the last digit, right adds a digit, left takes one away, the south button
/// submits and the east button stops.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler, ISubmitHandler
{
    [SerializeField] string _text = "";
    public Text? textComponent;
    public Graphic? placeholder;
    public int characterLimit;
    public ContentType contentType = ContentType.Standard;
    public EventList<string> onValueChanged = new();
    public EventList<string> onEndEdit = new();
    public EventList<string> onSubmit = new();
    public float caretBlinkRate = 0.85f;

    [NonSerialized] bool focused;
    [NonSerialized] float focusTime;
    [NonSerialized] float backspaceRepeat;
    [NonSerialized] int activatedFrame = -1;
    [NonSerialized] MoveDirection padHeld;

    public bool isFocused => focused;

    /// <summary>The field being typed into, if any (the renderer draws its caret).</summary>
    public static InputField? typingField { get; private set; }

    internal static void ResetTyping() => typingField = null;

    /// <summary>True in the blink phases where the caret shows.</summary>
    public bool caretVisible => focused && ((Time.unscaledTime - focusTime) * caretBlinkRate * 2f % 2f) < 1f;

    public string text
    {
        get => _text;
        set => SetText(value, true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    void SetText(string? value, bool notify)
    {
        value ??= "";
        if (characterLimit > 0 && value.Length > characterLimit) value = value[..characterLimit];
        if (value == _text)
        {
            Refresh();
            return;
        }
        _text = value;
        Refresh();
        if (notify) onValueChanged.Invoke(value);
    }

    void Refresh()
    {
        if (textComponent != null) textComponent.text = _text;
        if (placeholder != null) placeholder.gameObject.SetActive(_text.Length == 0 && !focused);
    }

    protected override void Start() => Refresh();

    public void ActivateInputField()
    {
        if (focused || !IsInteractable()) return;
        focused = true;
        typingField = this;
        focusTime = Time.unscaledTime;
        EventSystem.current.keyboardCaptured = true;
        Refresh();
    }

    public void DeactivateInputField()
    {
        if (!focused) return;
        focused = false;
        if (typingField == this) typingField = null;
        EventSystem.current.keyboardCaptured = false;
        Refresh();
        onEndEdit.Invoke(_text);
    }

    public void OnPointerClick(PointerEventData eventData) => ActivateInputField();

    public void OnSubmit()
    {
        if (focused) return;
        ActivateInputField();
        // The key or button that opened the field is not also typed into it, nor does it submit at once.
        activatedFrame = Time.frameCount;
        padHeld = PadDirection();
        if (Nest.Core.Input.GetGamepadButtonDown(GamepadButton.South) && _text.Length == 0 && IsNumber) SetText("0", true);
    }

    bool IsNumber => contentType is ContentType.IntegerNumber or ContentType.DecimalNumber;

    public override void OnDeselect()
    {
        base.OnDeselect();
        DeactivateInputField();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (focused)
        {
            focused = false;
            if (typingField == this) typingField = null;
            EventSystem.current.keyboardCaptured = false;
        }
    }

    protected override void Update()
    {
        base.Update();
        if (!focused && Nest.Core.Input.typedLength > 0 && EventSystem.current.currentSelectedGameObject == gameObject
            && !EventSystem.current.keyboardCaptured && TakesAny(Nest.Core.Input.inputString))
            ActivateInputField();
        if (!focused) return;
        if (activatedFrame == Time.frameCount) return;
        string typed = Nest.Core.Input.inputString;
        string t = _text;
        for (int i = 0; i < typed.Length; i++)
        {
            char c = typed[i];
            if (c == '\b')
            {
                if (t.Length > 0) t = t[..^1];
            }
            else if (c is '\n' or '\r') { }
            else if (Accepts(c, t)) t += c;
        }
        // Held backspace deletes one letter, then keeps deleting after a pause.
        if (typed.IndexOf('\b') < 0 && Nest.Core.Input.GetKey(KeyCode.Backspace))
        {
            float now = Time.unscaledTime;
            bool erase = Nest.Core.Input.GetKeyDown(KeyCode.Backspace) || now >= backspaceRepeat;
            if (erase)
            {
                backspaceRepeat = now + (Nest.Core.Input.GetKeyDown(KeyCode.Backspace) ? 0.45f : 0.05f);
                if (t.Length > 0) t = t[..^1];
            }
        }
        if (IsNumber) t = PadEdit(t);
        if (t != _text)
        {
            focusTime = Time.unscaledTime;
            SetText(t, true);
        }
        if (Nest.Core.Input.GetKeyDown(KeyCode.Return) || Nest.Core.Input.GetGamepadButtonDown(GamepadButton.South))
        {
            onSubmit.Invoke(_text);
            DeactivateInputField();
        }
        else if (Nest.Core.Input.GetKeyDown(KeyCode.Escape) || Nest.Core.Input.GetGamepadButtonDown(GamepadButton.East)) DeactivateInputField();
    }

    bool TakesAny(string typed)
    {
        for (int i = 0; i < typed.Length; i++)
            if (Accepts(typed[i], _text)) return true;
        return false;
    }

    static MoveDirection PadDirection()
    {
        Vector2 m = Nest.Core.Input.leftStick;
        if (Nest.Core.Input.GetGamepadButton(GamepadButton.DpadUp)) m.Y += 1f;
        if (Nest.Core.Input.GetGamepadButton(GamepadButton.DpadDown)) m.Y -= 1f;
        if (Nest.Core.Input.GetGamepadButton(GamepadButton.DpadRight)) m.X += 1f;
        if (Nest.Core.Input.GetGamepadButton(GamepadButton.DpadLeft)) m.X -= 1f;
        if (m.LengthSquared() < 0.25f) return MoveDirection.None;
        return MathF.Abs(m.X) > MathF.Abs(m.Y) ? (m.X > 0 ? MoveDirection.Right : MoveDirection.Left)
                                               : (m.Y > 0 ? MoveDirection.Up : MoveDirection.Down);
    }

    /// <summary>The pad's combination-lock editing of a number, one step per push of the d-pad or the stick.</summary>
    string PadEdit(string t)
    {
        MoveDirection dir = PadDirection();
        if (dir == padHeld) return t;
        padHeld = dir;
        switch (dir)
        {
            case MoveDirection.Up or MoveDirection.Down:
                int step = dir == MoveDirection.Up ? 1 : 9;
                if (t.Length == 0 || !char.IsDigit(t[^1])) return Accepts('0', t) ? t + (dir == MoveDirection.Up ? "1" : "9") : t;
                return t[..^1] + (char)('0' + (t[^1] - '0' + step) % 10);
            case MoveDirection.Right:
                return Accepts('0', t) ? t + "0" : t;
            case MoveDirection.Left:
                return t.Length > 0 ? t[..^1] : t;
            default:
                return t;
        }
    }

    bool Accepts(char c, string current)
    {
        if (char.IsControl(c)) return false;
        if (characterLimit > 0 && current.Length >= characterLimit) return false;
        return contentType switch
        {
            ContentType.IntegerNumber => char.IsDigit(c) || (c == '-' && current.Length == 0),
            ContentType.DecimalNumber => char.IsDigit(c) || (c == '-' && current.Length == 0) || (c == '.' && !current.Contains('.')),
            ContentType.Alphanumeric => char.IsLetterOrDigit(c),
            _ => true,
        };
    }
}
