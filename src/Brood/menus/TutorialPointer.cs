using System.Collections;
using System.Numerics;
using Brood.Storage;
using Nest.Core;
using Nest.Rendering;
using Nest.UI;

namespace Brood.Menus;

/// <summary>
/// A tutorial pointer: an overlay that lights up a spot (over a scene object or an interface element) and moves a
/// pointing hand towards it until the player taps, or presses a key or a pad's button. It can show shortly after
/// its scene starts or when a trigger zone calls <see cref="Show"/>, and can be limited to the first time ever,
/// remembered under "helper_" + its id. The dismissing tap is not lost: it goes on at once to whatever lies under
/// it (a button, an event trigger, or a scene object the screen picks with a ray), so the gesture it teaches works
/// the first time. <see cref="Create"/> builds a complete one.
/// </summary>
public sealed class TutorialPointer : Script
{
    public const string KeyPrefix = "helper_";

    public bool showOnlyOnce;
    public string id = "";
    public bool showOnStart;
    /// <summary>The trigger zone whose wiring calls <see cref="Show"/>; removed when showing on start.</summary>
    public GameObject? trigger;
    public Canvas? canvas;
    public GameObject? target;
    public RectTransform? highlight;
    public Vector2 highlightOffset;
    [NonSerialized] Vector2? ringSize;
    [Range(0f, 10f)] public float highlightScale = 1f;
    public RectTransform? pointer;
    public Vector2 pointingOffset;
    [Range(0f, 1f)] public float length = 1f;
    [Range(0f, 3f)] public float speed = 1f;
    [Range(0f, 360f)] public float pointerRelativeRotation;
    public bool flipPointerVertically;

    public Vector2 pointingDirection;
    public Vector2 targetPosition;
    public bool isShowing;
    /// <summary>The hint's label, if the pointer has one.</summary>
    public Text? hint;

    bool done;

    protected override void Start()
    {
        if (showOnlyOnce)
        {
            string key = KeyPrefix + id;
            PreferenceStore prefs = PreferenceStore.Current;
            if (prefs.GetInt(key, 0) != 0)
            {
                Destroy(gameObject);
                return;
            }
            prefs.SetInt(key, 1);
            prefs.Save();
        }
        if (showOnStart)
        {
            if (trigger.Alive()) Destroy(trigger);
            Invoke(nameof(Show), 0.1f);
        }
    }

    public void SetTarget(GameObject newTarget)
    {
        target = newTarget;
        if (!target.Alive() || canvas == null) return;
        Vector2 screen;
        RectTransform? element = target!.GetComponent<RectTransform>();
        if (element != null)
        {
            screen = element.screenBounds.center;
        }
        else
        {
            Camera? cam = Camera.main;
            if (!cam.Alive()) return;
            screen = RectTransformUtility.WorldToScreenPoint(cam, target.transform.position);
        }
        canvas.rectTransform.ScreenPointToLocal(screen, null, out targetPosition);
        if (highlight == null) return;
        // The canvas grows with the player's text size, a thing in the scene does not: the ring keeps to its size.
        float k = element == null ? 1f / TextScale.factor : 1f;
        ringSize ??= highlight.sizeDelta;
        highlight.anchoredPosition = targetPosition + highlightOffset * k;
        highlight.sizeDelta = ringSize.Value * highlightScale * k;
    }

    public void Show()
    {
        if (isShowing) return;
        if (canvas != null) canvas.enabled = true;
        pointer?.gameObject.SetActive(true);
        if (flipPointerVertically && pointer != null) pointer.transform.localScale = new Vector3(-1f, 1f, 1f);
        if (target.Alive()) SetTarget(target!);
        isShowing = true;
        StartCoroutine(Pointing());
    }

    IEnumerator Pointing()
    {
        float n = pointingOffset.Length();
        pointingDirection = n < 0.00001f ? Vector2.Zero : pointingOffset / n;
        if (pointer != null)
        {
            float z = 180f - MathF.Atan2(pointingDirection.X, pointingDirection.Y) * Mathf.Rad2Deg;
            pointer.transform.localRotation = Quat.Euler(0f, 0f, z) * Quat.Euler(0f, 0f, pointerRelativeRotation);
        }
        Vector2 ring = highlight != null ? highlight.anchoredPosition : targetPosition + highlightOffset;
        Vector2 start = ring + pointingOffset;
        float t = 0f;
        var endOfFrame = new WaitForEndOfFrame();
        while (true)
        {
            t += Time.deltaTime * speed;
            float f = Mathf.Clamp01(PingPong(t, length));
            if (highlight != null) ring = highlight.anchoredPosition;
            if (pointer != null) pointer.anchoredPosition = start + (ring - start) * f;
            yield return endOfFrame;
        }
    }

    /// <summary>Goes from 0 up to <paramref name="length"/> and back as <paramref name="x"/> grows; 0 for no length.</summary>
    public static float PingPong(float x, float length)
    {
        if (length <= 0f) return 0f;
        float r = Mathf.Clamp(x - 2f * length * MathF.Floor(x / (2f * length)), 0f, 2f * length);
        return length - MathF.Abs(r - length);
    }

    /// <summary>Makes the hint a prompt for the device in use (<see cref="MenuTexts.Prompt"/>): the interface text
    /// <paramref name="key"/> for the mouse, with its "Keys" and "Pad" forms for the keyboard and a pad.</summary>
    public void Prompt(string key)
    {
        if (hint != null) MenuTexts.Prompt(hint, key);
    }

    /// <summary>
    /// Dismisses the pointer. Called by the tap catcher's press, it lets the press go on to whatever now lies under
    /// the pointer: the button or trigger beneath takes it, and the screen's own ray into the scene sees it this frame.
    /// </summary>
    public void Done()
    {
        if (done) return;
        done = true;
        Graphic? catcher = FirstHitTarget();
        if (catcher != null) catcher.raycastTarget = false;
        if (canvas != null) canvas.enabled = false;
        EventSystem.current.PassPressOn();
        Destroy(gameObject);
    }

    /// <summary>A key or pad player is shown the way too; their first press puts the pointer away and does its own work.</summary>
    protected override void Update()
    {
        if (isShowing && !done && InputDevices.pressedThisFrame && InputDevices.usingKeysOrPad) Done();
    }

    Graphic? FirstHitTarget()
    {
        Transform? root = pointer != null ? pointer.transform : null;
        Graphic? g = root != null ? FirstHitTarget(root) : null;
        return g ?? (canvas != null ? FirstHitTarget(canvas.transform) : null);
    }

    static Graphic? FirstHitTarget(Transform root)
    {
        foreach (Graphic g in root.gameObject.GetComponentsInChildren<Graphic>(true))
            if (g.raycastTarget) return g;
        return null;
    }

    // ---- building ----

    static readonly Color Glow = Color.FromHex("#FFE066");

    /// <summary>
    /// A complete pointer: an overlay canvas (off until shown) with a tap catcher that calls <see cref="Done"/>, a
    /// glowing ring over the target and a hand that starts <paramref name="pointingOffset"/> away from it, with an
    /// optional hint text. Shown once per device under <paramref name="id"/> when one is given; on start unless a
    /// trigger zone is to call <see cref="Show"/>. A screen aims it with <see cref="SetTarget"/> once it knows where
    /// to point, for example a world map at the entrance of the level to play next:
    /// <c>TutorialPointer.Create("world_1_map", null, new Vector2(160f, -150f), MenuTexts.Row("walkIn"))</c>.
    /// </summary>
    public static TutorialPointer Create(string? id, GameObject? target, Vector2 pointingOffset, string[]? hint = null,
                                bool showOnStart = true, float highlightSize = 180f)
    {
        Canvas c = UiBuilder.Canvas("Tutorial Pointer", sortingOrder: 900);
        c.enabled = false;
        TutorialPointer tutorial = c.gameObject.AddComponent<TutorialPointer>();
        tutorial.canvas = c;
        tutorial.showOnlyOnce = !string.IsNullOrEmpty(id);
        tutorial.id = id ?? "";
        tutorial.showOnStart = showOnStart;
        tutorial.target = target;
        tutorial.pointingOffset = pointingOffset;
        tutorial.speed = 1.2f;

        Image catcher = UiBuilder.Image(UiBuilder.Fill("Tap Catcher", c), null, new Color(0.1f, 0.05f, 0.2f, 0.18f));
        catcher.raycastTarget = true;
        catcher.gameObject.AddComponent<EventTrigger>().For(EventTriggerType.PointerDown).AddCall(tutorial, nameof(Done));

        RectTransform ring = UiBuilder.Rect("Highlight", c, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(highlightSize, highlightSize));
        Image glow = UiBuilder.Image(ring, Shapes.ring, Glow);
        glow.preserveAspect = false;
        glow.raycastTarget = false;
        tutorial.highlight = ring;

        RectTransform hand = UiBuilder.Rect("Pointer", c, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(96f, 96f));
        hand.pivot = new Vector2(0.5f, 1f);
        UiBuilder.Image(hand, Shapes.hand, Color.white).raycastTarget = false;
        hand.gameObject.SetActive(false);
        tutorial.pointer = hand;

        if (hint != null)
        {
            // Low on the screen, clear of the hen and her chicks that stand under what the hand points at.
            RectTransform bubble = UiBuilder.Rect("Hint", c, new Vector2(0.5f, 0f), new Vector2(0f, 70f), new Vector2(460f, 76f));
            UiBuilder.Image(bubble, Shapes.panel, Color.FromHex("#FFF6E0"), sliced: true).raycastTarget = false;
            Text label = UiBuilder.Label("Text", bubble, hint[0], 34f, Color.FromHex("#6B4423"));
            label.raycastTarget = false;
            // One line, made smaller where a prompt or a translation runs longer.
            label.wrap = false;
            label.bestFit = true;
            label.GetComponent<RectTransform>()!.Stretch(18f, 4f, 18f, 4f);
            MenuTexts.Translate(label, hint);
            tutorial.hint = label;
        }
        return tutorial;
    }
}
