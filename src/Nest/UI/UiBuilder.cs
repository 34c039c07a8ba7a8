using System.Numerics;
using Nest.Core;

namespace Nest.UI;

/// <summary>
/// Builds interface objects in code, the way scene builders lay out menus and HUDs: each call makes one element
/// under a parent with its rectangle set, and the widget calls make the usual child parts (label, fill, handle,
/// viewport) wired together, in a soft rounded look.
/// </summary>
public static class UiBuilder
{
    // The colours of the widgets built here, plain greys until a game sets its own palette at start-up.
    /// <summary>Text and marks on light widgets (labels, captions, the drop-down arrow).</summary>
    public static Color ink = new(0.2f, 0.2f, 0.2f);
    /// <summary>The soft fill of boxes the player fills in (switches, text boxes, drop-downs).</summary>
    public static Color field = new(0.93f, 0.93f, 0.93f);
    /// <summary>The groove a slider's fill runs along.</summary>
    public static Color track = new(0.87f, 0.87f, 0.87f);
    /// <summary>The options' text in an open drop-down list.</summary>
    public static Color listText = new(0.2f, 0.2f, 0.2f);
    /// <summary>The chosen option's face in an open drop-down list.</summary>
    public static Color listHighlight = new(0.82f, 0.82f, 0.82f);

    /// <summary>An overlay canvas scaled from 1280x720.</summary>
    public static Canvas Canvas(string name, int sortingOrder = 0)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        Canvas c = go.AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        return c;
    }

    /// <summary>A world-space canvas of <paramref name="size"/> units, each unit <paramref name="unitsToMetres"/> metres.</summary>
    public static Canvas WorldCanvas(string name, Vector2 size, float unitsToMetres = 0.01f)
    {
        var go = new GameObject(name);
        RectTransform rt = go.AddComponent<RectTransform>();
        rt.sizeDelta = size;
        go.transform.localScale = new Vector3(unitsToMetres);
        Canvas c = go.AddComponent<Canvas>();
        c.renderMode = RenderMode.WorldSpace;
        return c;
    }

    /// <summary>An empty rectangle anchored at a point of its parent.</summary>
    public static RectTransform Rect(string name, Component parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name);
        RectTransform rt = go.AddComponent<RectTransform>();
        go.transform.SetParent(parent.transform, false);
        rt.anchorMin = rt.anchorMax = anchor;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return rt;
    }

    /// <summary>A rectangle that fills its parent, less the margins.</summary>
    public static RectTransform Fill(string name, Component parent, float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        var go = new GameObject(name);
        RectTransform rt = go.AddComponent<RectTransform>();
        go.transform.SetParent(parent.transform, false);
        rt.Stretch(left, bottom, right, top);
        return rt;
    }

    public static Image Image(RectTransform rt, Sprite? sprite, Color color, bool sliced = false)
    {
        Image img = rt.gameObject.AddComponent<Image>();
        img.sprite = sprite;
        img.color = color;
        img.type = sliced ? ImageType.Sliced : ImageType.Simple;
        img.preserveAspect = !sliced && sprite != null;
        return img;
    }

    /// <summary>A rounded panel.</summary>
    public static Image Panel(string name, Component parent, Vector2 anchor, Vector2 position, Vector2 size, Color color)
        => Image(Rect(name, parent, anchor, position, size), Shapes.panel, color, sliced: true);

    public static Image Icon(string name, Component parent, Sprite sprite, Vector2 anchor, Vector2 position, float size)
    {
        Image img = Image(Rect(name, parent, anchor, position, new Vector2(size, size)), sprite, Color.white);
        img.raycastTarget = false;
        return img;
    }

    public static Text Label(string name, Component parent, string text, float size, Color color, TextAnchor align = TextAnchor.MiddleCenter)
    {
        RectTransform rt = Fill(name, parent);
        return Label(rt, text, size, color, align);
    }

    public static Text Label(RectTransform rt, string text, float size, Color color, TextAnchor align = TextAnchor.MiddleCenter)
    {
        Text t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.font = Font.defaultFont;
        t.fontSize = size;
        t.color = color;
        t.alignment = align;
        return t;
    }

    /// <summary>A raised button: a rounded face with a lip, and a label (and an icon to its left if given).</summary>
    public static Button Button(string name, Component parent, string label, Vector2 anchor, Vector2 position, Vector2 size,
                                Color color, Sprite? icon = null, float fontSize = 30f)
    {
        RectTransform rt = Rect(name, parent, anchor, position, size);
        Image face = Image(rt, Shapes.button, color, sliced: true);
        Button b = rt.gameObject.AddComponent<Button>();
        b.targetGraphic = face;
        float textLeft = 0f;
        if (icon != null)
        {
            float s = size.Y * 0.62f;
            Icon("Icon", rt, icon, new Vector2(0f, 0.5f), new Vector2(size.Y * 0.5f + 6f, 3f), s);
            textLeft = size.Y * 0.75f;
        }
        if (label.Length > 0)
        {
            Text t = Label(Fill("Label", rt, textLeft, 6f, 0f, 0f), label, fontSize, Color.white);
            t.shadowColor = new Color(0f, 0f, 0f, 0.22f);
        }
        return b;
    }

    /// <summary>A round button with an icon (arrows, close, play).</summary>
    public static Button RoundButton(string name, Component parent, Sprite icon, Vector2 anchor, Vector2 position, float size, Color color)
    {
        RectTransform rt = Rect(name, parent, anchor, position, new Vector2(size, size));
        Image face = Image(rt, Shapes.circle, color);
        Button b = rt.gameObject.AddComponent<Button>();
        b.targetGraphic = face;
        Icon("Icon", rt, icon, new Vector2(0.5f, 0.5f), Vector2.Zero, size * 0.55f);
        return b;
    }

    /// <summary>A switch with a label to its right.</summary>
    public static Toggle Toggle(string name, Component parent, string label, Vector2 anchor, Vector2 position, bool on, Color color)
    {
        RectTransform rt = Rect(name, parent, anchor, position, new Vector2(300f, 56f));
        RectTransform boxRt = Rect("Box", rt, new Vector2(0f, 0.5f), new Vector2(28f, 0f), new Vector2(52f, 52f));
        Image box = Image(boxRt, Shapes.panel, field, sliced: true);
        box.pixelsPerUnitMultiplier = 2.2f;
        Image boxFill = Image(Fill("Fill", boxRt, 5, 5, 5, 5), Shapes.panel, color, sliced: true);
        boxFill.pixelsPerUnitMultiplier = 2.6f;
        boxFill.raycastTarget = false;
        Icon("Checkmark", boxFill.rectTransform, Shapes.check, new Vector2(0.5f, 0.5f), Vector2.Zero, 36f);
        Toggle tg = rt.gameObject.AddComponent<Toggle>();
        tg.targetGraphic = box;
        tg.graphic = boxFill;
        tg.SetIsOnWithoutNotify(on);
        boxFill.gameObject.SetActive(on);
        Text t = Label(Fill("Label", rt, 70f, 0f, 0f, 0f), label, 28f, ink, TextAnchor.MiddleLeft);
        t.raycastTarget = true;
        return tg;
    }

    /// <summary>A horizontal slider with a rounded track, a coloured fill and a round handle.</summary>
    public static Slider Slider(string name, Component parent, Vector2 anchor, Vector2 position, float width, Color color,
                                float min = 0f, float max = 1f, float value = 0.5f)
    {
        RectTransform rt = Rect(name, parent, anchor, position, new Vector2(width, 44f));
        Image groove = Image(Fill("Track", rt, 0, 10, 0, 10), Shapes.panel, track, sliced: true);
        groove.pixelsPerUnitMultiplier = 3f;
        RectTransform fillArea = Fill("Fill Area", rt, 0, 10, 0, 10);
        RectTransform fill = Fill("Fill", fillArea);
        Image f = Image(fill, Shapes.panel, color, sliced: true);
        f.pixelsPerUnitMultiplier = 3f;
        f.raycastTarget = false;
        RectTransform handleArea = Fill("Handle Area", rt, 22, 0, 22, 0);
        RectTransform handle = Rect("Handle", handleArea, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(48f, 48f));
        Image h = Image(handle, Shapes.knob, Color.white);
        Image dot = Icon("Dot", handle, Shapes.circle, new Vector2(0.5f, 0.5f), Vector2.Zero, 22f);
        dot.color = color;
        Slider s = rt.gameObject.AddComponent<Slider>();
        s.targetGraphic = h;
        s.fillRect = fill;
        s.handleRect = handle;
        s.minValue = min;
        s.maxValue = max;
        s.SetValueWithoutNotify(value);
        return s;
    }

    /// <summary>A scroll view: a rounded frame, a masked viewport and a content rectangle laid out by a group.</summary>
    public static ScrollRect ScrollView(string name, Component parent, Vector2 anchor, Vector2 position, Vector2 size, bool horizontal,
                                        Color frame)
    {
        RectTransform rt = Rect(name, parent, anchor, position, size);
        Image(rt, Shapes.panel, frame, sliced: true);
        RectTransform view = Fill("Viewport", rt, 12, 12, 12, 12);
        Image(view, null, Color.white).color = new Color(1, 1, 1, 0.01f);
        view.gameObject.AddComponent<Mask>().showMaskGraphic = false;
        var content = new GameObject("Content");
        RectTransform crt = content.AddComponent<RectTransform>();
        content.transform.SetParent(view.transform, false);
        LayoutGroup g = content.AddComponent<LayoutGroup>();
        g.axis = horizontal ? LayoutAxis.Horizontal : LayoutAxis.Vertical;
        g.spacing = 14f;
        g.padding = new Vector4(8, 8, 8, 8);
        if (horizontal)
        {
            crt.anchorMin = new Vector2(0f, 0f);
            crt.anchorMax = new Vector2(0f, 1f);
            crt.pivot = new Vector2(0f, 0.5f);
            crt.sizeDelta = new Vector2(size.X, 0f);
        }
        else
        {
            crt.anchorMin = new Vector2(0f, 1f);
            crt.anchorMax = new Vector2(1f, 1f);
            crt.pivot = new Vector2(0.5f, 1f);
            crt.sizeDelta = new Vector2(0f, size.Y);
        }
        ScrollRect sr = rt.gameObject.AddComponent<ScrollRect>();
        sr.viewport = view;
        sr.content = crt;
        sr.horizontal = horizontal;
        sr.vertical = !horizontal;
        return sr;
    }

    /// <summary>A text box with a placeholder.</summary>
    public static InputField InputField(string name, Component parent, string placeholder, Vector2 anchor, Vector2 position, Vector2 size)
    {
        RectTransform rt = Rect(name, parent, anchor, position, size);
        Image bg = Image(rt, Shapes.panel, field, sliced: true);
        Text ph = Label(Fill("Placeholder", rt, 22, 0, 22, 0), placeholder, 28f, new Color(ink.r, ink.g, ink.b, 0.4f), TextAnchor.MiddleLeft);
        Text tx = Label(Fill("Text", rt, 22, 0, 22, 0), "", 28f, ink, TextAnchor.MiddleLeft);
        tx.wrap = false;
        InputField f = rt.gameObject.AddComponent<InputField>();
        f.targetGraphic = bg;
        f.textComponent = tx;
        f.placeholder = ph;
        return f;
    }

    /// <summary>A drop-down with a caption and an arrow.</summary>
    public static Dropdown Dropdown(string name, Component parent, Vector2 anchor, Vector2 position, Vector2 size, List<string> options)
    {
        RectTransform rt = Rect(name, parent, anchor, position, size);
        Image bg = Image(rt, Shapes.panel, field, sliced: true);
        Text caption = Label(Fill("Label", rt, 22, 0, 60, 0), "", 28f, ink, TextAnchor.MiddleLeft);
        Image arrow = Icon("Arrow", rt, Shapes.arrowDown, new Vector2(1f, 0.5f), new Vector2(-32f, 0f), 28f);
        arrow.color = ink;
        Dropdown d = rt.gameObject.AddComponent<Dropdown>();
        d.targetGraphic = bg;
        d.captionText = caption;
        d.itemTextColor = listText;
        d.selectedItemColor = listHighlight;
        d.AddOptions(options);
        return d;
    }

    /// <summary>A joystick: a touch area, a ring base and a round handle.</summary>
    public static Joystick Joystick(string name, Component parent, Vector2 anchor, Vector2 position, float size)
    {
        RectTransform area = Rect(name, parent, anchor, position, new Vector2(size * 1.6f, size * 1.6f));
        Image hit = Image(area, null, Color.clear);
        hit.raycastTarget = true;
        RectTransform bgRt = Rect("Background", area, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size, size));
        Image bg = Image(bgRt, Shapes.circle, new Color(ink.r, ink.g, ink.b, 0.16f));
        bg.raycastTarget = false;
        Image ring = Image(Fill("Ring", bgRt), Shapes.ring, new Color(1f, 1f, 1f, 0.9f));
        ring.raycastTarget = false;
        RectTransform handle = Rect("Handle", bgRt, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size * 0.45f, size * 0.45f));
        Image hi = Image(handle, Shapes.knob, Color.white);
        hi.raycastTarget = false;
        Joystick j = area.gameObject.AddComponent<Joystick>();
        j.background = bgRt;
        j.handle = handle;
        j.deadZone = 0.1f;
        return j;
    }

    /// <summary>A round press-and-release control with an icon, held from its key too.</summary>
    public static OnScreenButton ControlButton(string name, Component parent, Sprite icon, Vector2 anchor, Vector2 position, float size,
                                               Color color, ControlKey key)
    {
        RectTransform rt = Rect(name, parent, anchor, position, new Vector2(size, size));
        Image face = Image(rt, Shapes.circle, color);
        Icon("Icon", rt, icon, new Vector2(0.5f, 0.5f), Vector2.Zero, size * 0.55f);
        OnScreenButton b = rt.gameObject.AddComponent<OnScreenButton>();
        b.targetGraphic = face;
        rt.gameObject.AddComponent<ControlShortcut>().control = key;
        return b;
    }
}
