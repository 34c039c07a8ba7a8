using System.Globalization;
using System.Numerics;
using Nest.Core;
using Nest.UI;

namespace Brood.DevTools;

/// <summary>
/// The on-screen console: a dark panel across the top of the screen showing the game's own log as it is written,
/// one time-stamped line per row, warnings in yellow and errors in red. The key under Esc (`) opens and closes it,
/// and so does Select pressed while both shoulders of a pad are held. The mouse wheel over it, Page Up and Page
/// Down (or the d-pad with both shoulders held) scroll a page, Home and End go to the oldest and newest lines;
/// scrolled up, it keeps its place as lines arrive. It lives across scene loads, once per run, and reads
/// <see cref="lines"/>, a ring of the latest lines, so its memory stays bounded however long the game runs.
/// </summary>
public sealed class ConsolePanel : Script
{
    public const int SortingOrder = 32000;
    public const int Rows = 18;
    const float RowHeight = 20f, TitleHeight = 36f, Margin = 10f;

    public static readonly Color InfoColour = new(0.9f, 0.91f, 0.93f);
    public static readonly Color WarningColour = new(1f, 0.85f, 0.2f);
    public static readonly Color ErrorColour = new(1f, 0.32f, 0.28f);

    /// <summary>The latest lines of the game's log, kept from start-up on (see <see cref="Listen"/>).</summary>
    public static readonly LogRing lines = new(400);
    static bool listening;

    /// <summary>The panel, hidden while the console is closed.</summary>
    public GameObject? body;
    public bool isOpen { get; private set; }

    RectTransform? panelRect;
    Text? status;
    readonly Text[] rows = new Text[Rows];
    readonly LogLine[] shown = new LogLine[Rows];
    /// <summary>The number of the line after the last one shown while scrolled up; null while following the newest.</summary>
    long? pinnedEnd;
    long shownNext = -1, shownEnd = -1;
    /// <summary>How many lines fit on the panel now, long ones wrapped.</summary>
    int visible = Rows;

    /// <summary>Starts keeping the game's log lines for the console; the desktop calls it before the first line is
    /// written. Safe to call again.</summary>
    public static void Listen()
    {
        if (listening) return;
        listening = true;
        Log.AddSink(lines);
    }

    /// <summary>Puts the console up for this run, closed unless <paramref name="open"/>, or returns the one already
    /// up.</summary>
    public static ConsolePanel Present(bool open = false)
    {
        Listen();
        ConsolePanel? found = FindObjectOfType<ConsolePanel>();
        if (found != null) return found;
        Canvas canvas = UiBuilder.Canvas("Console", SortingOrder);
        DontDestroyOnLoad(canvas.gameObject);
        ConsolePanel console = canvas.gameObject.AddComponent<ConsolePanel>();
        console.Build(canvas);
        // Kept across loads, it is in no scene that wakes it, so it wakes now even when made between scenes.
        Engine.WakeNow(canvas.gameObject);
        console.SetOpen(open);
        return console;
    }

    void Build(Canvas canvas)
    {
        float height = TitleHeight + Rows * RowHeight + Margin * 2f;
        RectTransform panel = UiBuilder.Rect("Console Panel", canvas, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, height));
        panel.anchorMin = new Vector2(0f, 1f);
        panel.anchorMax = new Vector2(1f, 1f);
        panel.pivot = new Vector2(0.5f, 1f);
        panel.anchoredPosition = Vector2.Zero;
        panel.sizeDelta = new Vector2(0f, height);
        // A raycast target, so that clicks and the wheel over the console do not reach the game beneath.
        UiBuilder.Image(panel, null, new Color(0.06f, 0.06f, 0.09f, 0.9f)).raycastTarget = true;
        body = panel.gameObject;
        panelRect = panel;

        RectTransform title = UiBuilder.Rect("Title", panel, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, TitleHeight));
        title.anchorMin = new Vector2(0f, 1f);
        title.anchorMax = new Vector2(1f, 1f);
        title.pivot = new Vector2(0.5f, 1f);
        title.sizeDelta = new Vector2(0f, TitleHeight);
        UiBuilder.Image(title, null, new Color(1f, 1f, 1f, 0.07f)).raycastTarget = false;
        Text name = UiBuilder.Label(UiBuilder.Fill("Name", title, 14f, 0f, 0f, 0f), "Console", 20f, Color.white, TextAnchor.MiddleLeft);
        name.raycastTarget = false;
        status = UiBuilder.Label(UiBuilder.Fill("Status", title, 120f, 0f, 56f, 0f), "", 16f, new Color(1f, 1f, 1f, 0.6f), TextAnchor.MiddleRight);
        status.raycastTarget = false;
        status.wrap = false;
        // Not a selectable widget: moving through a menu with keys must not land on the console.
        RectTransform close = UiBuilder.Rect("Close", title, new Vector2(1f, 0.5f), new Vector2(-24f, 0f), new Vector2(28f, 28f));
        ConsoleCloseButton button = close.gameObject.AddComponent<ConsoleCloseButton>();
        button.face = UiBuilder.Image(close, Shapes.circle, ConsoleCloseButton.Idle);
        button.console = this;
        UiBuilder.Icon("Icon", close, Shapes.cross, new Vector2(0.5f, 0.5f), Vector2.Zero, 15f);

        for (int i = 0; i < Rows; i++)
        {
            RectTransform row = UiBuilder.Rect("Line " + (i + 1).ToString(CultureInfo.InvariantCulture), panel, new Vector2(0f, 1f),
                Vector2.Zero, new Vector2(0f, RowHeight));
            row.anchorMin = new Vector2(0f, 1f);
            row.anchorMax = new Vector2(1f, 1f);
            row.pivot = new Vector2(0.5f, 1f);
            row.anchoredPosition = new Vector2(0f, -(TitleHeight + Margin + i * RowHeight));
            row.sizeDelta = new Vector2(-2f * Margin - 8f, RowHeight);
            Text text = UiBuilder.Label(row, "", 16f, InfoColour, TextAnchor.MiddleLeft);
            text.raycastTarget = false;
            // Log text is shown as written: a message with angle brackets is not markup.
            text.richText = false;
            rows[i] = text;
        }
    }

    /// <summary>Opens the console when it is closed and closes it when it is open.</summary>
    public void OpenClose() => SetOpen(!isOpen);

    public void SetOpen(bool open)
    {
        isOpen = open;
        body?.SetActive(open);
        if (open)
        {
            pinnedEnd = null;
            Refresh(force: true);
        }
    }

    /// <summary>The row labels, first (oldest shown) to last; rows with no line to show are inactive.</summary>
    public IReadOnlyList<Text> rowLabels => rows;

    /// <summary>How many lines the view is scrolled up from the newest.</summary>
    public long scrolledUp => pinnedEnd is long end ? lines.next - end : 0;

    protected override void Update()
    {
        if (TogglePressed()) OpenClose();
        if (!isOpen) return;
        int page = Math.Max(1, visible - 1);
        float wheel = Input.mouseScrollDelta.Y;
        if (wheel != 0f && panelRect != null && panelRect.ContainsScreenPoint(Input.mousePosition))
            Scroll(wheel > 0f ? 3 : -3);
        bool shoulders = Input.GetGamepadButton(GamepadButton.LeftShoulder) && Input.GetGamepadButton(GamepadButton.RightShoulder);
        if (Input.GetKeyDown(KeyCode.PageUp) || (shoulders && Input.GetGamepadButtonDown(GamepadButton.DpadUp))) Scroll(page);
        if (Input.GetKeyDown(KeyCode.PageDown) || (shoulders && Input.GetGamepadButtonDown(GamepadButton.DpadDown))) Scroll(-page);
        if (Input.GetKeyDown(KeyCode.Home)) Scroll(int.MaxValue);
        if (Input.GetKeyDown(KeyCode.End)) pinnedEnd = null;
        Refresh(force: false);
    }

    /// <summary>The key under Esc, unless a text box has the keyboard; or Select with both shoulders held, pressed
    /// in any order.</summary>
    static bool TogglePressed()
    {
        if (Input.GetKeyDown(KeyCode.BackQuote) && !EventSystem.current.keyboardCaptured) return true;
        bool left = Input.GetGamepadButton(GamepadButton.LeftShoulder), right = Input.GetGamepadButton(GamepadButton.RightShoulder);
        bool select = Input.GetGamepadButton(GamepadButton.Select);
        return left && right && select && (Input.GetGamepadButtonDown(GamepadButton.LeftShoulder) ||
            Input.GetGamepadButtonDown(GamepadButton.RightShoulder) || Input.GetGamepadButtonDown(GamepadButton.Select));
    }

    public static Color Colour(LogLevel level) => level switch
    {
        LogLevel.Warning => WarningColour,
        LogLevel.Error => ErrorColour,
        _ => InfoColour,
    };

    /// <summary>
    /// Lays the rows out top down, each as tall as its wrapped text (a long line takes several). Of the
    /// <paramref name="n"/> lines copied, those that no longer fit are hidden: the oldest ones, or with
    /// <paramref name="fromOldest"/> (the view at the top of the log) the newest ones.
    /// </summary>
    void Place(int n, bool fromOldest)
    {
        float room = Rows * RowHeight, used = 0f;
        int from = fromOldest ? 0 : n, to = fromOldest ? 0 : n;
        while (fromOldest ? to < n : from > 0)
        {
            float height = MathF.Max(RowHeight, rows[fromOldest ? to : from - 1].preferredHeight);
            if (used + height > room + 0.5f && to > from) break;
            used += height;
            if (fromOldest) to++;
            else from--;
        }
        visible = to - from;
        float y = TitleHeight + Margin;
        for (int i = 0; i < Rows; i++)
        {
            Text row = rows[i];
            bool shows = i >= from && i < to;
            if (row.gameObject.activeSelf != shows) row.gameObject.SetActive(shows);
            if (!shows) continue;
            float height = MathF.Max(RowHeight, row.preferredHeight);
            row.rectTransform.anchoredPosition = new Vector2(0f, -y);
            row.rectTransform.sizeDelta = new Vector2(row.rectTransform.sizeDelta.X, height);
            y += height;
        }
    }

    /// <summary>Moves the view <paramref name="up"/> lines towards the oldest (down when negative); reaching the
    /// newest follows the log again.</summary>
    public void Scroll(int up)
    {
        long next = lines.next, first = lines.first;
        long end = pinnedEnd ?? next;
        // The view never starts above the oldest line: with fewer lines than rows it does not move.
        long lowest = Math.Min(next, first + Rows);
        end = Math.Clamp(end - (long)up, lowest, next);
        pinnedEnd = end >= next ? null : end;
    }

    void Refresh(bool force)
    {
        long next = lines.next;
        long end = pinnedEnd ?? next;
        if (!force && next == shownNext && end == shownEnd) return;
        // Pinned lines that have since been dropped leave the view at the oldest kept.
        if (pinnedEnd is long pinned && pinned < lines.first + Rows) pinnedEnd = end = Math.Min(next, lines.first + Rows);
        shownNext = next;
        shownEnd = end;
        int n = lines.CopyBefore(end, shown);
        for (int i = 0; i < Rows; i++)
        {
            Text row = rows[i];
            row.text = i < n ? shown[i].text : "";
            row.color = i < n ? Colour(shown[i].level) : InfoColour;
        }
        Place(n, fromOldest: pinnedEnd is long top && top <= lines.first + Rows);
        if (status != null)
        {
            long below = next - end;
            status.text = below > 0
                ? $"{below} newer lines below (End)   PgUp/PgDn scroll   ` closes"
                : "PgUp/PgDn scroll   ` closes";
        }
    }
}

/// <summary>The console's close button: a click closes it, the pointer over it lights it.</summary>
public sealed class ConsoleCloseButton : Script, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
{
    public static readonly Color Idle = new(1f, 1f, 1f, 0.18f);
    public static readonly Color Lit = new(1f, 1f, 1f, 0.35f);

    public ConsolePanel? console;
    public Image? face;

    public void OnPointerClick(PointerEventData eventData) => console?.SetOpen(false);

    public void OnPointerEnter(PointerEventData eventData)
    {
        if (face != null) face.color = Lit;
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        if (face != null) face.color = Idle;
    }
}
