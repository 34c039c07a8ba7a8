using System.Numerics;
using Nest.Core;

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
    /// <summary>While chosen with keys or a pad the widget also wears a <see cref="FocusFrame"/>: the choice must not
    /// rest on a shade of colour alone.</summary>
    public bool showFocusFrame = true;
    /// <summary>How far the focus frame's outer edge stands outside the widget, in canvas units.</summary>
    public float focusFrameOutset = 12f;

    [NonSerialized] bool hovered, pressed, isSelected;
    [NonSerialized] Color tintFrom = Color.white, tintTo = Color.white;
    [NonSerialized] float tintTime = 1f;
    [NonSerialized] Vector3 restScale = Vector3.One;
    [NonSerialized] bool scaling; // the widget's scale is ours until it is back at rest (animations own it otherwise)
    [NonSerialized] FocusFrame? frame;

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
        if (frame.Alive()) frame.Show(false);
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
        UpdateFocusFrame();
    }

    /// <summary>The frame shown while the widget is chosen with keys or a pad, made the first time it is needed.</summary>
    public FocusFrame? focusFrame => frame.Alive() ? frame : null;

    void UpdateFocusFrame()
    {
        bool show = showFocusFrame && currentState == SelectionState.Selected;
        if (!frame.Alive())
        {
            if (!show) return;
            // A round face gets a ring round it (a slider's knob, which it then follows), anything else a frame.
            bool round = IsRound();
            Transform host = round && targetGraphic != null ? targetGraphic.transform : transform;
            frame = FocusFrame.Create(host, focusFrameOutset, round);
        }
        frame.Show(show);
    }

    bool IsRound() => targetGraphic is Image { type: not ImageType.Sliced, sprite: { } s } && (s == Shapes.circle || s == Shapes.knob);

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

    /// <summary>
    /// The interactable widget on screen nearest in the direction, favouring ones straight ahead: a widget whose
    /// extent overlaps this one's across the direction (the next row of a form, though its label sits to the
    /// side) counts as straight ahead. With <paramref name="within"/>, only among the widgets under it.
    /// </summary>
    public Selectable? FindSelectable(Vector2 dir, Transform? within = null)
    {
        Rect fromBounds = rectTransform.screenBounds;
        Vector2 from = fromBounds.center;
        var side = new Vector2(MathF.Abs(dir.Y), MathF.Abs(dir.X));
        float fromHalf = Vector2.Dot(fromBounds.size, side) * 0.5f;
        Selectable? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < enabledSelectables.Count; i++)
        {
            Selectable s = enabledSelectables[i];
            if (s == this || !s.IsInteractable() || !s.gameObject.activeInHierarchy) continue;
            if (within != null && !s.transform.IsChildOf(within)) continue;
            Rect bounds = s.rectTransform.screenBounds;
            Vector2 to = bounds.center - from;
            float along = Vector2.Dot(to, dir);
            if (along <= 1f) continue;
            float across = MathF.Abs(to.X * dir.Y - to.Y * dir.X);
            float gap = MathF.Max(0f, across - fromHalf - Vector2.Dot(bounds.size, side) * 0.5f);
            // Between widgets equally far ahead, the one more nearly in line wins.
            float score = along + gap * 2f + across * 0.25f;
            if (score < bestScore)
            {
                bestScore = score;
                best = s;
            }
        }
        return best;
    }

    /// <summary>The widget to select first when keys start moving: the top-left one of the top canvas (of those
    /// under <paramref name="within"/>, when given).</summary>
    public static Selectable? FirstOnScreen(Transform? within = null)
    {
        Selectable? best = null;
        int bestOrder = int.MinValue;
        float bestScore = float.MaxValue;
        for (int i = 0; i < enabledSelectables.Count; i++)
        {
            Selectable s = enabledSelectables[i];
            if (!s.IsInteractable() || !s.gameObject.activeInHierarchy) continue;
            if (within != null && !s.transform.IsChildOf(within)) continue;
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
