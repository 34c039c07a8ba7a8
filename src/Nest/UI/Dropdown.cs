using System.Numerics;
using Nest.Core;

namespace Nest.UI;

/// <summary>One choice of a drop-down.</summary>
[Serializable]
public sealed class OptionData
{
    public string text = "";
    public Sprite? image;

    public OptionData() { }
    public OptionData(string text) => this.text = text;
}

/// <summary>
/// A choice from a list: the caption shows the chosen option; clicking opens the list under the drop-down (on top
/// of everything on its canvas), and picking an option sets <see cref="value"/> and runs <see cref="onValueChanged"/>.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler, ISubmitHandler, ICancelHandler
{
    public List<OptionData> options = new();
    [SerializeField] int _value;
    public Text? captionText;
    public Image? captionImage;
    public float itemHeight = 52f;
    public Color listColor = Color.white;
    public Color itemTextColor = new(0.2f, 0.2f, 0.2f);
    public Color selectedItemColor = new(0.82f, 0.82f, 0.82f);
    public EventList<int> onValueChanged = new();

    [NonSerialized] GameObject? list;

    static Dropdown? expanded;

    /// <summary>Closes the open list, if any (the back key does this before anything else).</summary>
    internal static bool CloseExpanded()
    {
        if (expanded == null || !expanded.isExpanded) return false;
        expanded.Hide();
        return true;
    }

    public bool isExpanded => list.Alive();

    /// <summary>True while a drop-down's list is open; it then has the keys.</summary>
    public static bool anyExpanded => expanded != null && expanded.isExpanded;

    /// <summary>The open list, which keys move inside until it closes.</summary>
    internal static Transform? openList => expanded != null && expanded.list.Alive() ? expanded.list.transform : null;

    public int value
    {
        get => _value;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(int v) => Set(v, false);

    void Set(int v, bool notify)
    {
        v = options.Count == 0 ? 0 : Math.Clamp(v, 0, options.Count - 1);
        if (v == _value)
        {
            RefreshShownValue();
            return;
        }
        _value = v;
        RefreshShownValue();
        if (notify) onValueChanged.Invoke(v);
    }

    public void AddOptions(List<string> texts)
    {
        foreach (string t in texts) options.Add(new OptionData(t));
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        options.Clear();
        _value = 0;
        RefreshShownValue();
    }

    public void RefreshShownValue()
    {
        OptionData? o = _value >= 0 && _value < options.Count ? options[_value] : null;
        if (captionText != null) captionText.text = o?.text ?? "";
        if (captionImage != null)
        {
            captionImage.sprite = o?.image;
            captionImage.enabled = o?.image != null;
        }
    }

    protected override void Start() => RefreshShownValue();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable()) Show();
    }

    public void OnSubmit()
    {
        if (IsInteractable()) Show();
    }

    public void OnCancel() => Hide();

    protected override void OnDisable()
    {
        base.OnDisable();
        Hide();
    }

    /// <summary>Opens the list of options.</summary>
    public void Show()
    {
        if (isExpanded || options.Count == 0) return;
        Canvas? canvas = rectTransform.canvas;
        if (canvas == null) return;

        // A blocker over the whole canvas closes the list when the player clicks beside it.
        list = new GameObject("Dropdown List");
        expanded = this;
        RectTransform root = list.AddComponent<RectTransform>();
        list.transform.SetParent(canvas.transform, false);
        root.Stretch();
        Image blocker = list.AddComponent<Image>();
        blocker.color = Color.clear;
        // Not a widget: keys must not be able to choose the blocker.
        list.AddComponent<EventTrigger>().For(EventTriggerType.PointerClick).AddListener(_ => Hide());

        var panel = new GameObject("Options");
        RectTransform prt = panel.AddComponent<RectTransform>();
        panel.transform.SetParent(list.transform, false);
        Image bg = panel.AddComponent<Image>();
        bg.sprite = Shapes.panel;
        bg.type = ImageType.Sliced;
        bg.color = listColor;
        prt.anchor = new Vector2(0.5f, 0.5f);
        prt.pivot = new Vector2(0.5f, 1f);
        Vector2 size = rectTransform.size;
        float h = options.Count * itemHeight + 16f;
        prt.sizeDelta = new Vector2(size.X, h);
        // Below the drop-down, in the list's space (through the screen, as the two may differ in scale).
        Vector2 belowScreen = rectTransform.LocalToScreen(new Vector2(rectTransform.rect.center.X, rectTransform.rect.yMin - 6f));
        root.ScreenPointToLocal(belowScreen, canvas.eventCamera, out Vector2 below);
        prt.anchoredPosition = below;

        Selectable? first = null;
        for (int i = 0; i < options.Count; i++)
        {
            var item = new GameObject("Item " + i + ": " + options[i].text);
            RectTransform irt = item.AddComponent<RectTransform>();
            item.transform.SetParent(panel.transform, false);
            irt.anchorMin = new Vector2(0f, 1f);
            irt.anchorMax = new Vector2(1f, 1f);
            irt.pivot = new Vector2(0.5f, 1f);
            irt.sizeDelta = new Vector2(-16f, itemHeight);
            irt.anchoredPosition = new Vector2(0f, -8f - i * itemHeight);
            Image ib = item.AddComponent<Image>();
            ib.sprite = Shapes.panel;
            ib.type = ImageType.Sliced;
            ib.pixelsPerUnitMultiplier = 1.6f;
            ib.color = i == _value ? selectedItemColor : Color.white;
            Button b = item.AddComponent<Button>();
            b.targetGraphic = ib;
            int index = i;
            b.onClick.AddListener(() => Pick(index));

            var label = new GameObject("Label");
            RectTransform lrt = label.AddComponent<RectTransform>();
            label.transform.SetParent(item.transform, false);
            lrt.Stretch(20f, 0f, 12f, 0f);
            Text t = label.AddComponent<Text>();
            t.text = options[i].text;
            t.font = captionText?.font;
            t.fontSize = captionText?.fontSize ?? 26f;
            t.color = itemTextColor;
            t.alignment = TextAnchor.MiddleLeft;
            if (i == _value || first == null) first = b;
        }
        if (EventSystem.current.navigatingWithKeys && first != null) first.Select();
    }

    void Pick(int index)
    {
        Hide();
        value = index;
        Select();
    }

    /// <summary>Closes the list without changing the value.</summary>
    public void Hide()
    {
        // Keys that were choosing in the list come back to the drop-down itself.
        GameObject? chosen = EventSystem.current.currentSelectedGameObject;
        if (list.Alive() && EventSystem.current.navigatingWithKeys && (chosen == null || chosen.transform.IsChildOf(list.transform))) Select();
        if (list.Alive()) NestObject.Destroy(list!);
        list = null;
        if (expanded == this) expanded = null;
    }
}
