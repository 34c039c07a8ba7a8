using System.Numerics;
using Nest.Core;
using Nest.Rendering;

namespace Nest.UI;

/// <summary>The tints a widget fades between as it is hovered, pressed, selected or disabled.</summary>
[Serializable]
public struct ColorBlock
{
    public Color normalColor, highlightedColor, pressedColor, selectedColor, disabledColor;
    public float fadeDuration;

    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.white,
        highlightedColor = new Color(0.96f, 0.96f, 0.96f),
        pressedColor = new Color(0.78f, 0.78f, 0.78f),
        selectedColor = new Color(0.96f, 0.96f, 0.96f),
        disabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        fadeDuration = 0.1f,
    };
}

public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

/// <summary>
/// The base of widgets the player uses: hover, press, selection and the disabled state tint the target graphic,
/// and keys or a pad move the selection to the nearest widget in a direction.
/// </summary>
public class Selectable : Script, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler,
                          ISelectHandler, IDeselectHandler
{
    [SerializeField] bool _interactable = true;
    public Graphic? targetGraphic;
    public ColorBlock colors = ColorBlock.defaultColorBlock;
    /// <summary>Pressed widgets shrink a little towards this scale, for a soft, toy-like press (buttons do).</summary>
    public float pressedScale = 1f;
    /// <summary>The widget chosen with keys or a pad grows a little, so the player sees where they are.</summary>
    public float selectedScale = 1.08f;

    [NonSerialized] bool hovered, pressed, isSelected;
    [NonSerialized] Color tintFrom = Color.white, tintTo = Color.white;
    [NonSerialized] float tintTime = 1f;
    [NonSerialized] Vector3 restScale = Vector3.One;
    [NonSerialized] bool scaling; // the widget's scale is ours until it is back at rest (animations own it otherwise)

    static readonly List<Selectable> enabledSelectables = new();

    public static IReadOnlyList<Selectable> allSelectables => enabledSelectables;

    internal static void ResetAll() => enabledSelectables.Clear();

    public bool interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            RefreshState(false);
        }
    }

    public RectTransform rectTransform => GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    public SelectionState currentState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (pressed) return SelectionState.Pressed;
            if (isSelected && EventSystem.current.navigatingWithKeys) return SelectionState.Selected;
            if (hovered) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    public bool isPressed => pressed;

    /// <summary>Interactable, and not inside a canvas group that forbids it.</summary>
    public bool IsInteractable()
    {
        if (!_interactable) return false;
        for (Transform? t = transform; t != null; t = t.parent)
        {
            CanvasGroup? g = t.gameObject.GetComponent<CanvasGroup>();
            if (g != null && g.enabled && !g.interactable) return false;
        }
        return true;
    }

    protected override void Awake()
    {
        targetGraphic ??= GetComponent<Graphic>();
    }

    protected override void OnEnable()
    {
        enabledSelectables.Add(this);
        RefreshState(true);
    }

    protected override void OnDisable()
    {
        enabledSelectables.Remove(this);
        hovered = pressed = false;
        if (targetGraphic != null) targetGraphic.tint = Color.white;
        if (scaling) transform.localScale = restScale;
        scaling = false;
    }

    protected override void Update()
    {
        RefreshState(false);
        if (tintTime < 1f && targetGraphic != null)
        {
            float dur = MathF.Max(colors.fadeDuration, 1e-4f);
            tintTime = MathF.Min(1f, tintTime + Time.unscaledDeltaTime / dur);
            targetGraphic.tint = Color.Lerp(tintFrom, tintTo, tintTime);
        }
        UpdateScale();
    }

    void UpdateScale()
    {
        SelectionState state = currentState;
        float k = state switch
        {
            SelectionState.Pressed => pressedScale,
            SelectionState.Selected => selectedScale,
            // Buttons lean towards the pointer a little, half as much as when chosen with keys.
            SelectionState.Highlighted when pressedScale != 1f => 1f + (selectedScale - 1f) * 0.5f,
            _ => 1f,
        };
        if (!scaling)
        {
            if (k == 1f) return;
            restScale = transform.localScale;
            scaling = true;
        }
        Vector3 want = restScale * k;
        Vector3 now = transform.localScale;
        Vector3 next = Vector3.Lerp(now, want, MathF.Min(1f, Time.unscaledDeltaTime * 25f));
        if ((next - want).LengthSquared() < 1e-6f) next = want;
        if (next != now) transform.localScale = next;
        if (k == 1f && next == want) scaling = false;
    }

    void RefreshState(bool instant)
    {
        if (targetGraphic == null) return;
        Color want = currentState switch
        {
            SelectionState.Highlighted => colors.highlightedColor,
            SelectionState.Pressed => colors.pressedColor,
            SelectionState.Selected => colors.selectedColor,
            SelectionState.Disabled => colors.disabledColor,
            _ => colors.normalColor,
        };
        if (instant || !IsAttached || colors.fadeDuration <= 0f)
        {
            tintTo = want;
            tintTime = 1f;
            targetGraphic.tint = want;
            return;
        }
        if (want == tintTo) return;
        tintFrom = targetGraphic.tint;
        tintTo = want;
        tintTime = 0f;
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        pressed = true;
        RefreshState(false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        pressed = false;
        RefreshState(false);
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        hovered = true;
        RefreshState(false);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        hovered = false;
        RefreshState(false);
    }

    public virtual void OnSelect()
    {
        isSelected = true;
        RefreshState(false);
    }

    public virtual void OnDeselect()
    {
        isSelected = false;
        RefreshState(false);
    }

    public void Select() => EventSystem.current.SetSelectedGameObject(gameObject);

    Vector2 ScreenCenter() => rectTransform.screenBounds.center;

    /// <summary>The interactable widget on screen nearest in the direction, favouring ones straight ahead.</summary>
    public Selectable? FindSelectable(Vector2 dir)
    {
        Vector2 from = ScreenCenter();
        Selectable? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < enabledSelectables.Count; i++)
        {
            Selectable s = enabledSelectables[i];
            if (s == this || !s.IsInteractable() || !s.gameObject.activeInHierarchy) continue;
            Vector2 to = s.ScreenCenter() - from;
            float along = Vector2.Dot(to, dir);
            if (along <= 1f) continue;
            float across = MathF.Abs(to.X * dir.Y - to.Y * dir.X);
            float score = along + across * 2f;
            if (score < bestScore)
            {
                bestScore = score;
                best = s;
            }
        }
        return best;
    }

    /// <summary>The widget to select first when keys start moving: the top-left one of the top canvas.</summary>
    public static Selectable? FirstOnScreen()
    {
        Selectable? best = null;
        int bestOrder = int.MinValue;
        float bestScore = float.MaxValue;
        for (int i = 0; i < enabledSelectables.Count; i++)
        {
            Selectable s = enabledSelectables[i];
            if (!s.IsInteractable() || !s.gameObject.activeInHierarchy) continue;
            Canvas? c = s.rectTransform.canvas;
            int order = c == null ? 0 : c.sortingOrder + (c.renderMode == RenderMode.ScreenSpaceOverlay ? 100000 : 0);
            Vector2 p = s.ScreenCenter();
            float score = -p.Y * 4f + p.X;
            if (order > bestOrder || (order == bestOrder && score < bestScore))
            {
                best = s;
                bestOrder = order;
                bestScore = score;
            }
        }
        return best;
    }
}

/// <summary>A button: a click (pointer released over it, or submit while selected) runs its <see cref="onClick"/> list.</summary>
public class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    public EventList onClick = new();

    public Button() => pressedScale = 0.95f;

    /// <summary>Play the interface's click sound when pressed.</summary>
    public bool clickSound = true;

    /// <summary>
    /// Raised for every click of a button with <see cref="clickSound"/> set; the game plays its click sound here.
    /// It lives for the whole run (engine resets keep it), like the game's own start-up wiring.
    /// </summary>
    public static event Action<Button>? clicked;


    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left) return;
        Press();
    }

    public void OnSubmit() => Press();

    /// <summary>Clicks the button as the player would.</summary>
    public void Press()
    {
        if (!isActiveAndEnabled || !IsInteractable()) return;
        if (clickSound) clicked?.Invoke(this);
        onClick.Invoke();
    }
}

/// <summary>An on/off switch; its <see cref="graphic"/> shows when on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    [SerializeField] bool _isOn;
    public Graphic? graphic;
    public ToggleGroup? group;
    public EventList<bool> onValueChanged = new();

    public bool isOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        if (!value && group != null && !group.allowSwitchOff && group.IsOnlyOn(this)) return;
        _isOn = value;
        if (value && group != null) group.TurnOthersOff(this);
        ShowGraphic();
        if (notify) onValueChanged.Invoke(value);
    }

    void ShowGraphic()
    {
        if (graphic != null) graphic.gameObject.SetActive(_isOn);
    }

    protected override void Start() => ShowGraphic();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable()) isOn = !_isOn;
    }

    public void OnSubmit()
    {
        if (IsInteractable()) isOn = !_isOn;
    }
}

/// <summary>Toggles of which at most one is on.</summary>
public sealed class ToggleGroup : Script
{
    public bool allowSwitchOff;
    [NonSerialized] readonly List<Toggle> members = new();

    internal void TurnOthersOff(Toggle on)
    {
        foreach (Toggle t in FindMembers())
            if (t != on) t.isOn = false;
    }

    internal bool IsOnlyOn(Toggle t)
    {
        foreach (Toggle o in FindMembers())
            if (o != t && o.isOn) return false;
        return true;
    }

    List<Toggle> FindMembers()
    {
        members.Clear();
        foreach (Toggle t in NestObject.FindObjectsOfType<Toggle>())
            if (t.group == this) members.Add(t);
        return members;
    }
}

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/>, set by pressing or dragging along the slider
/// or by left and right (or up and down) while selected. The fill grows from the start, the handle sits at the value.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler, IMoveHandler
{
    public RectTransform? fillRect;
    public RectTransform? handleRect;
    public SliderDirection direction = SliderDirection.LeftToRight;
    public float minValue;
    public float maxValue = 1f;
    public bool wholeNumbers;
    [SerializeField] float _value;
    public EventList<float> onValueChanged = new();

    public float value
    {
        get => wholeNumbers ? MathF.Round(_value) : _value;
        set => Set(value, true);
    }

    public float normalizedValue
    {
        get => Mathf.Approximately(minValue, maxValue) ? 0f : Mathf.InverseLerp(minValue, maxValue, value);
        set => this.value = Mathf.Lerp(minValue, maxValue, value);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    bool horizontal => direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
    bool reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    void Set(float v, bool notify)
    {
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        v = Math.Clamp(v, lo, hi);
        if (wholeNumbers) v = MathF.Round(v);
        if (v == _value)
        {
            UpdateVisuals();
            return;
        }
        _value = v;
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(v);
    }

    protected override void Start() => UpdateVisuals();

    /// <summary>Places the fill and the handle at the value.</summary>
    public void UpdateVisuals()
    {
        float n = normalizedValue;
        int ax = horizontal ? 0 : 1;
        if (fillRect != null)
        {
            Vector2 mn = Vector2.Zero, mx = Vector2.One;
            if (reversed) SetAxis(ref mn, ax, 1f - n);
            else SetAxis(ref mx, ax, n);
            fillRect.anchorMin = mn;
            fillRect.anchorMax = mx;
        }
        if (handleRect != null)
        {
            Vector2 mn = Vector2.Zero, mx = Vector2.One;
            float at = reversed ? 1f - n : n;
            SetAxis(ref mn, ax, at);
            SetAxis(ref mx, ax, at);
            handleRect.anchorMin = mn;
            handleRect.anchorMax = mx;
        }
    }

    static void SetAxis(ref Vector2 v, int axis, float x)
    {
        if (axis == 0) v.X = x;
        else v.Y = x;
    }

    RectTransform trackRect => (handleRect?.parentRect ?? fillRect?.parentRect) ?? rectTransform;

    void SetFromPointer(PointerEventData d)
    {
        RectTransform track = trackRect;
        Camera? cam = d.pressEventCamera;
        if (!track.ScreenPointToLocal(d.position, cam, out Vector2 local)) return;
        Rect r = track.rect;
        float n = horizontal ? (r.width > 0 ? (local.X - r.x) / r.width : 0f) : (r.height > 0 ? (local.Y - r.y) / r.height : 0f);
        n = Mathf.Clamp01(n);
        normalizedValue = reversed ? 1f - n : n;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable()) SetFromPointer(eventData);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable()) SetFromPointer(eventData);
    }

    public void OnMove(AxisEventData eventData)
    {
        if (!IsInteractable()) return;
        float step = wholeNumbers ? 1f : (maxValue - minValue) * 0.1f;
        float sign = 0f;
        if (horizontal && eventData.moveDir is MoveDirection.Left or MoveDirection.Right)
            sign = eventData.moveDir == MoveDirection.Right ? 1f : -1f;
        else if (!horizontal && eventData.moveDir is MoveDirection.Up or MoveDirection.Down)
            sign = eventData.moveDir == MoveDirection.Up ? 1f : -1f;
        if (sign == 0f) return;
        if (reversed) sign = -sign;
        value = _value + sign * step;
        eventData.Use();
    }
}
