using Nest.Core;

namespace Nest.UI;

public enum ContentType { Standard, IntegerNumber, DecimalNumber, Alphanumeric }

/// <summary>
/// A text box: clicking (or submitting while selected) starts typing; Return or clicking elsewhere ends it and runs
/// <see cref="onEndEdit"/>. The placeholder shows while the text is empty. While typing, the keyboard belongs to
/// the field.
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

    public void OnSubmit() => ActivateInputField();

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
        if (!focused) return;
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
        if (t != _text)
        {
            focusTime = Time.unscaledTime;
            SetText(t, true);
        }
        if (Nest.Core.Input.GetKeyDown(KeyCode.Return))
        {
            onSubmit.Invoke(_text);
            DeactivateInputField();
        }
        else if (Nest.Core.Input.GetKeyDown(KeyCode.Escape)) DeactivateInputField();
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
