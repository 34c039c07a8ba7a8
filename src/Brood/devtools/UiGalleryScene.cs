/*
 * Builds a single canvas of sample widgets with fixed contents, then keeps parts of it moving.
 * Build adds the motion script to the canvas first and passes it to the pieces that need it; they
 * store references in its fields and wire sliders and buttons to its methods by name. From then on
 * the script's Update resizes the curtain's hole and bobs the hand from those references, and the
 * wired methods change the volume label and two counters. Positions are offsets from an anchor on
 * the parent, with y growing upwards, so pieces hung from a top edge have negative y.
 */
using System.Numerics;
using Brood.Art;
using Brood.Core;
using Nest.Core;
using Nest.Rendering;
using Nest.UI;

namespace Brood.DevTools;

/// <summary>
/// Every interface widget on one screen, dressed as the game dresses them: a world title with rich text, the
/// wallet, a settings card (slider, switches, drop-down, text box), a level list that scrolls, the food bar, a
/// curtain preview with its cookie-shaped hole, the play button with the tutorial hand, a shop strip, and the
/// joystick with the jump and call controls. Keys and a pad drive it as they drive the game.
/// </summary>
public static class UiGalleryScene
{
    public const string Name = "ui-gallery";

    static readonly Color Ink = Color.FromHex("#3D2C5C");
    static readonly Color Orange = Color.FromHex("#FF9F1C");
    static readonly Color Green = Color.FromHex("#4CC35A");
    static readonly Color Blue = Color.FromHex("#3FA9F5");
    static readonly Color Pink = Color.FromHex("#FF6F91");
    static readonly Color Yellow = Color.FromHex("#FFD23F");
    static readonly Color Plum = Color.FromHex("#4A2D5E");

    public static void Build(Scene scene)
    {
        UiContent.Register();
        // This is a static setting on the shared builder, so it stays in force for whatever is
        // built afterwards, until something else sets it.
        UiBuilder.ink = Ink;
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>().backgroundColor = Color.FromHex("#8FD3FF");

        Canvas canvas = UiBuilder.Canvas("Gallery Canvas");
        // Added before the pieces because they fill in its fields while they are being built.
        UiGalleryMotion demo = canvas.gameObject.AddComponent<UiGalleryMotion>();
        // The sky fills the whole canvas, so it has to come first and lie behind everything added
        // after it.
        Backdrop(canvas);
        TopBar(canvas);
        SettingsCard(canvas, demo);
        LevelsCard(canvas);
        Middle(canvas, demo);
        ShopStrip(canvas, demo);
        Controls(canvas, demo);
    }

    // ---- pieces ----

    static Sprite Gradient(string name, Color top, Color bottom)
        => new SpritePainter(4, 128).Fill(_ => -10f, top, bottom).ToSprite(name);

    static void Backdrop(Canvas c)
    {
        Image sky = UiBuilder.Image(UiBuilder.Fill("Sky", c), Gradient("Sky", Color.FromHex("#7CC8FF"), Color.FromHex("#CFF5D9")), Color.white);
        // The gradient sprite is a strip of 4 by 128, so its proportions must be given up for it
        // to cover the screen.
        sky.preserveAspect = false;
        sky.raycastTarget = false;
        // Soft sunlit blobs, like out-of-focus leaves.
        (Vector2 at, float size, float alpha)[] blobs = [(new(90, -110), 260, 0.18f), (new(1210, -640), 340, 0.16f), (new(1180, -80), 150, 0.2f),
                                                         (new(160, -620), 200, 0.14f), (new(700, -20), 120, 0.15f)];
        foreach (var (at, size, alpha) in blobs)
        {
            // The anchor (0, 1) is the canvas's top left corner, so the first blob, at (90, -110),
            // sits 90 to the right of it and 110 below.
            Image b = UiBuilder.Icon("Blob", c, Shapes.circle, new Vector2(0, 1), at, size);
            b.color = new Color(1, 1, 1, alpha);
        }
    }

    /// <summary>
    /// The shadow is the same panel in faint plum, 8 units lower, created first so that the card
    /// covers all but its lower edge. It is a sibling of the card and not a child, and only the
    /// card is returned, so moving or hiding the result leaves the shadow where it was.
    /// </summary>
    static Image Card(string name, Component parent, Vector2 anchor, Vector2 pos, Vector2 size, Color color)
    {
        Image shadow = UiBuilder.Panel(name + " Shadow", parent, anchor, pos + new Vector2(0, -8), size, new Color(Plum.r, Plum.g, Plum.b, 0.18f));
        shadow.raycastTarget = false;
        return UiBuilder.Panel(name, parent, anchor, pos, size, color);
    }

    /// <summary>
    /// The anchor is the card's top centre, so y must be negative to bring the heading down into
    /// the card.
    /// </summary>
    static Text Header(Component card, string text, float y)
    {
        Text t = UiBuilder.Label(UiBuilder.Rect("Header", card, new Vector2(0.5f, 1), new Vector2(0, y), new Vector2(360, 48)), text, 34, Ink);
        return t;
    }

    static Image Pill(Component parent, string name, Sprite icon, string value, Vector2 anchor, Vector2 pos, float width)
    {
        Image pill = Card(name, parent, anchor, pos, new Vector2(width, 60), Color.white);
        pill.raycastTarget = false;
        UiBuilder.Icon("Icon", pill, icon, new Vector2(0, 0.5f), new Vector2(30, 2), 56);
        // The left inset of 62 keeps the value clear of the 56-wide icon, and right alignment
        // holds the number against the far end whatever its length.
        UiBuilder.Label(UiBuilder.Fill("Value", pill, 62, 4, 18, 0), value, 30, Ink, TextAnchor.MiddleRight);
        return pill;
    }

    static void TopBar(Canvas c)
    {
        Button back = UiBuilder.RoundButton("Back Button", c, Shapes.arrowLeft, new Vector2(0, 1), new Vector2(62, -58), 76, Orange);
        back.gameObject.AddComponent<ControlShortcut>().control = ControlKey.Back;

        Text title = UiBuilder.Label(UiBuilder.Rect("Title", c, new Vector2(0.5f, 1), new Vector2(-40, -44), new Vector2(620, 64)), "Sunny Meadow", 54, Color.white);
        title.outlineColor = Plum;
        title.outlineWidth = 3f;
        title.shadowColor = new Color(Plum.r, Plum.g, Plum.b, 0.35f);
        title.shadowOffset = new Vector2(0, -5);
        Text sub = UiBuilder.Label(UiBuilder.Rect("Subtitle", c, new Vector2(0.5f, 1), new Vector2(-40, -92), new Vector2(640, 34)),
                                   "Eat the <color=#FFE066>cookies</color>, free the <color=#FFB3C6>chicks</color>!", 27, Color.white);
        sub.shadowColor = new Color(Plum.r, Plum.g, Plum.b, 0.45f);
        sub.shadowOffset = new Vector2(0, -2);

        // The amounts are plain text, so nothing the player owns is read or changed here.
        Pill(c, "Coins", GameIcons.coin, "1,250", new Vector2(1, 1), new Vector2(-300, -58), 170);
        Pill(c, "Gems", GameIcons.gem, "3", new Vector2(1, 1), new Vector2(-165, -58), 110);
        // Built from Card directly because Pill would also add a value label, and this one holds
        // only a heart.
        Image hearts = Card("Lives", c, new Vector2(1, 1), new Vector2(-60, -58), new Vector2(90, 60), Color.white);
        hearts.raycastTarget = false;
        UiBuilder.Icon("Heart", hearts, GameIcons.heart, new Vector2(0.5f, 0.5f), new Vector2(0, 1), 50);
    }

    /// <summary>
    /// Splits a row 380 wide in two. The label stops 220 short of the right edge, which leaves it
    /// 160, and the control area starts at 150, which leaves 230, the width given to the drop-down
    /// and the text box. The caller receives that area through the out parameter and puts its own
    /// widget inside.
    /// </summary>
    static void Row(Component card, string label, float y, out RectTransform right)
    {
        RectTransform row = UiBuilder.Rect(label + " Row", card, new Vector2(0.5f, 1), new Vector2(0, y), new Vector2(380, 60));
        UiBuilder.Label(UiBuilder.Fill("Label", row, 0, 0, 220, 0), label, 27, Ink, TextAnchor.MiddleLeft);
        right = UiBuilder.Fill("Control", row, 150, 0, 0, 0);
    }

    static void SettingsCard(Canvas c, UiGalleryMotion demo)
    {
        Image card = Card("Settings Card", c, new Vector2(0, 1), new Vector2(240, -335), new Vector2(420, 400), Color.white);
        Header(card, "Settings", -36);

        // Rows step down by 62 (-96, -158, -220, -282, -344) and are 60 high, so there is a gap of
        // 2 between neighbours. A further row needs a taller card.
        Row(card, "Music", -96, out RectTransform musicAt);
        Slider music = UiBuilder.Slider("Music Slider", musicAt, new Vector2(0.5f, 0.5f), new Vector2(-28, 0), 180, Pink, 0, 1, 0.7f);
        // The text "70" is written by hand to agree with the slider's starting value of 0.7; after
        // that ShowVolume rewrites it.
        demo.volumeLabel = UiBuilder.Label(UiBuilder.Rect("Volume", musicAt, new Vector2(1, 0.5f), new Vector2(-24, 0), new Vector2(60, 40)),
                                           "70", 24, Pink, TextAnchor.MiddleRight);
        // Wired as scene data would wire it: the slider's value goes to an operation by name.
        music.onValueChanged.AddCall(demo, nameof(UiGalleryMotion.ShowVolume), CallArgument.Caller);

        Row(card, "Sound", -158, out RectTransform soundAt);
        UiBuilder.Toggle("Sound Toggle", soundAt, "On", new Vector2(0, 0.5f), new Vector2(150, 0), true, Green);
        Row(card, "Hints", -220, out RectTransform hintsAt);
        // The caption is given separately from the state, so "Off" has to be paired with false
        // here, as "On" is with true above.
        UiBuilder.Toggle("Hints Toggle", hintsAt, "Off", new Vector2(0, 0.5f), new Vector2(150, 0), false, Green);

        Row(card, "Language", -282, out RectTransform langAt);
        UiBuilder.Dropdown("Language", langAt, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(230, 54), ["English", "Deutsch", "Français", "Español"]);

        Row(card, "Name", -344, out RectTransform nameAt);
        InputField name = UiBuilder.InputField("Name Field", nameAt, "Your hen's name", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(230, 54));
        name.characterLimit = 14;
        name.textComponent!.fontSize = 25;
        ((Text)name.placeholder!).fontSize = 22;
    }

    static void LevelsCard(Canvas c)
    {
        Image card = Card("Levels Card", c, new Vector2(1, 1), new Vector2(-230, -335), new Vector2(400, 400), Color.white);
        Header(card, "Levels", -36);
        ScrollRect list = UiBuilder.ScrollView("Level List", card, new Vector2(0.5f, 0), new Vector2(0, 170), new Vector2(370, 320), false,
                                               Color.FromHex("#F1ECFA"));
        // The background must take the pointer so that a drag beginning between two rows still
        // scrolls the list.
        list.GetComponent<Image>()!.raycastTarget = true;
        string[] names = ["Pecking Start", "Cookie Crumbs", "Barrel Hill", "Key to the Coop", "Wobbly Bridge", "Teleport Tangle", "Chick Parade"];
        for (int i = 0; i < names.Length; i++)
        {
            // With seven names, levels 1 to 3 are done, 4 and 5 are open, and 6 and 7 are locked.
            // The two flags can't both be true, so the order in which they are tested below
            // doesn't matter.
            bool done = i < 3, locked = i > 4;
            Color tint = locked ? Color.FromHex("#E4E0EC") : done ? Color.FromHex("#FFF4D6") : Color.white;
            // Every row is given the same zero position, because placing them one under another is
            // left to the list's content.
            Button row = UiBuilder.Button("Level " + (i + 1), list.content!, "", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(330, 66), tint);
            row.interactable = !locked;
            Image badge = UiBuilder.Image(UiBuilder.Rect("Number", row, new Vector2(0, 0.5f), new Vector2(36, 3), new Vector2(46, 46)), Shapes.circle,
                                          locked ? Color.FromHex("#B9B2C8") : done ? Orange : Blue);
            // The badge lies on top of the button, so it lets the pointer through to the row
            // beneath.
            badge.raycastTarget = false;
            UiBuilder.Label(UiBuilder.Fill("N", badge, 0, 2, 0, 0), (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 24, Color.white);
            UiBuilder.Label(UiBuilder.Fill("Name", row, 70, 4, 60, 0), names[i], 23, locked ? new Color(Ink.r, Ink.g, Ink.b, 0.45f) : Ink,
                            TextAnchor.MiddleLeft);
            // A done level gets a star and an open one a key. A locked one gets no icon and is
            // told apart by its grey tint and faded name.
            if (done)
            {
                Image star = UiBuilder.Icon("Star", row, Shapes.star, new Vector2(1, 0.5f), new Vector2(-32, 3), 40);
                star.color = Color.white;
            }
            else if (!locked)
            {
                Image key = UiBuilder.Icon("Key", row, GameIcons.key, new Vector2(1, 0.5f), new Vector2(-32, 3), 40);
                key.color = Color.white;
            }
        }
    }

    /// <summary>
    /// Builds the centre column from top to bottom and gives the motion script the parts it
    /// animates, the curtain's hole and the hand.
    /// </summary>
    static void Middle(Canvas c, UiGalleryMotion demo)
    {
        // The food bar of the level's HUD: three cookies eaten out of five, and the keys held.
        Image bar = Card("Food Bar", c, new Vector2(0.5f, 1), new Vector2(0, -160), new Vector2(400, 74), Color.white);
        bar.raycastTarget = false;
        for (int i = 0; i < 5; i++)
        {
            // Slots are 54 wide and 56 apart, with centres at 42, 98, 154, 210 and 266, which
            // leaves the right end of the bar for the keys. Slots 3 and 4 are then dimmed as not
            // yet eaten.
            Image slot = UiBuilder.Icon("Cookie " + i, bar, GameIcons.cookie, new Vector2(0, 0.5f), new Vector2(42 + i * 56, 2), 54);
            if (i >= 3) slot.color = new Color(0.55f, 0.5f, 0.65f, 0.35f);
        }
        RectTransform keyAt = UiBuilder.Rect("Keys", bar, new Vector2(1, 0.5f), new Vector2(-58, 0), new Vector2(96, 60));
        UiBuilder.Icon("Key", keyAt, GameIcons.key, new Vector2(0, 0.5f), new Vector2(24, 2), 50);
        UiBuilder.Label(UiBuilder.Fill("Count", keyAt, 44, 4, 0, 0), "×2", 28, Ink, TextAnchor.MiddleLeft);

        // A preview of the curtain: a cover with a cookie-shaped hole over a little meadow.
        Image frame = Card("Curtain Preview", c, new Vector2(0.5f, 1), new Vector2(0, -325), new Vector2(400, 220), Color.white);
        frame.raycastTarget = false;
        RectTransform view = UiBuilder.Fill("View", frame, 10, 10, 10, 10);
        // The mask on this object takes its shape from this image, so the image has to exist even
        // though it is almost transparent and the mask hides it.
        view.gameObject.AddComponent<Image>().color = new Color(1, 1, 1, 0.01f);
        view.gameObject.AddComponent<Mask>().showMaskGraphic = false;
        Image meadow = UiBuilder.Image(UiBuilder.Fill("Meadow", view), Gradient("Meadow", Color.FromHex("#9FE0FF"), Color.FromHex("#7ED37A")), Color.white);
        meadow.preserveAspect = false;
        meadow.raycastTarget = false;
        for (int i = 0; i < 3; i++)
        {
            // The three icons stand at x -70, 0 and 70, and the middle one, the gem, is raised by
            // 14 from -10 to 4.
            Image coin = UiBuilder.Icon("Coin", view, i == 1 ? GameIcons.gem : GameIcons.coin, new Vector2(0.5f, 0.5f), new Vector2(-70 + i * 70, -10 + (i == 1 ? 14 : 0)), 52);
            coin.color = Color.white;
        }
        // The size of 200 only serves until the motion script's first Update, which sets a new one
        // every frame.
        RectTransform hole = UiBuilder.Rect("Cookie Mask", view, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200));
        UiBuilder.Image(hole, GameIcons.cookie, Color.white).preserveAspect = false;
        Mask holeMask = hole.gameObject.AddComponent<Mask>();
        holeMask.showMaskGraphic = false;
        Image cover = UiBuilder.Image(UiBuilder.Fill("Cover", view), null, Plum);
        // The cover is drawn only outside the cookie's shape, which is what makes the hole. It is
        // a sibling of the hole because a child would be clipped to the inside of the cookie
        // instead.
        cover.outsideMask = holeMask;
        cover.raycastTarget = false;
        demo.previewHole = hole;

        // A round progress badge (radial fill) beside the bar.
        RectTransform badge = UiBuilder.Rect("Progress", frame, new Vector2(1, 1), new Vector2(-8, -8), new Vector2(70, 70));
        UiBuilder.Image(badge, Shapes.circle, Color.white).raycastTarget = false;
        // An inset of 6 on each side leaves a fill of 58 inside the 70-wide white circle, which
        // shows as a ring around it.
        Image fill = UiBuilder.Image(UiBuilder.Fill("Fill", badge, 6, 6, 6, 6), Shapes.circle, Yellow);
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Radial360;
        fill.fillOrigin = 2;
        // This draws 216 of the 360 degrees. The "60%" label below is separate text, so the two
        // must be changed together.
        fill.fillAmount = 0.6f;
        fill.raycastTarget = false;
        demo.progress = fill;
        UiBuilder.Label(UiBuilder.Fill("Percent", badge, 0, 2, 0, 0), "60%", 18, Ink);

        Button play = UiBuilder.Button("Play Button", c, "Play", new Vector2(0.5f, 1), new Vector2(0, -488), new Vector2(300, 92), Green, Shapes.arrowRight, 40);
        // A click only raises a counter on the motion script; no level is started from here.
        play.onClick.AddCall(demo, nameof(UiGalleryMotion.Played));
        Image hand = UiBuilder.Icon("Tutorial Hand", c, Shapes.hand, new Vector2(0.5f, 1), new Vector2(150, -548), 92);
        hand.transform.localRotation = Quat.Euler(0, 0, 28);
        // The position given to the hand above becomes the resting point that the motion script
        // bobs it from.
        demo.hand = hand.rectTransform;
    }

    static void ShopStrip(Canvas c, UiGalleryMotion demo)
    {
        // Eight items of 112 come to 896, more than the strip's width of 700, so it always has
        // something to scroll. The true argument makes it run sideways, where the level list
        // passes false.
        ScrollRect strip = UiBuilder.ScrollView("Shop Strip", c, new Vector2(0.5f, 0), new Vector2(0, 92), new Vector2(700, 150), true, new Color(1, 1, 1, 0.75f));
        strip.GetComponent<Image>()!.raycastTarget = true;
        (Sprite icon, string price, Color tint)[] items =
        [
            (GameIcons.cookie, "40", Color.FromHex("#FFE9C7")), (GameIcons.key, "120", Color.FromHex("#FFF3B8")), (GameIcons.gem, "300", Color.FromHex("#D6F1FF")),
            (GameIcons.heart, "80", Color.FromHex("#FFDDE6")), (Shapes.star, "250", Color.FromHex("#FFF1C2")), (GameIcons.coin, "50", Color.FromHex("#FFF6CC")),
            (GameIcons.cookie, "60", Color.FromHex("#F2E6FF")), (GameIcons.gem, "500", Color.FromHex("#D9FFE9")),
        ];
        foreach (var (icon, price, tint) in items)
        {
            // Objects are named after their icon, and the cookie and the gem each appear twice, so
            // a name does not pick out a single item.
            Button item = UiBuilder.Button("Item " + icon.name, strip.content!, "", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(112, 116), tint);
            UiBuilder.Icon("Icon", item, icon, new Vector2(0.5f, 1), new Vector2(0, -44), 64);
            Image tag = UiBuilder.Panel("Price Tag", item, new Vector2(0.5f, 0), new Vector2(0, 24), new Vector2(92, 34), Color.white);
            tag.pixelsPerUnitMultiplier = 2.4f;
            tag.raycastTarget = false;
            UiBuilder.Icon("Coin", tag, GameIcons.coin, new Vector2(0, 0.5f), new Vector2(18, 0), 26);
            UiBuilder.Label(UiBuilder.Fill("Price", tag, 30, 2, 8, 0), price, 21, Ink);
            // Every item makes the same call and passes nothing about itself, so the count tells
            // how many were clicked but not which.
            item.onClick.AddCall(demo, nameof(UiGalleryMotion.Bought));
        }
        demo.shop = strip;
    }

    static void Controls(Canvas c, UiGalleryMotion demo)
    {
        // The joystick hangs from the bottom left corner and the two buttons from the bottom
        // right, so their x offsets are negative and both groups keep to their corners when the
        // canvas changes width.
        demo.joystick = UiBuilder.Joystick("Joystick", c, new Vector2(0, 0), new Vector2(130, 120), 160);
        OnScreenButton jump = UiBuilder.ControlButton("Jump Button", c, Shapes.arrowUp, new Vector2(1, 0), new Vector2(-95, 100), 116, Blue, ControlKey.Jump);
        OnScreenButton call = UiBuilder.ControlButton("Call Button", c, GameIcons.heart, new Vector2(1, 0), new Vector2(-225, 70), 92, Pink, ControlKey.Call);
        jump.GetComponent<Image>()!.color = Blue;
        call.GetComponent<Image>()!.color = Pink;
    }
}

/// <summary>Keeps the gallery alive: the curtain preview breathes, the hand bobs, the joystick's direction shows.</summary>
public sealed class UiGalleryMotion : Script
{
    /// <summary>
    /// These references are nullable because the component exists before the widgets do; the
    /// gallery's pieces assign them as they are built.
    /// </summary>
    public Text? volumeLabel;
    public RectTransform? previewHole;
    public RectTransform? hand;
    public Image? progress;
    public Joystick? joystick;
    public ScrollRect? shop;
    public int plays, purchases;
    /// <summary>C draws the real curtain over the gallery: it closes, waits a moment and opens again.</summary>
    public KeyCode curtainKey = KeyCode.C;

    /// <summary>
    /// Holds a real position only once handKnown is true. Neither field is serialized, as both are
    /// worked out again on each run.
    /// </summary>
    [NonSerialized] Vector2 handRest;
    [NonSerialized] bool handKnown;

    /// <summary>
    /// Turns the slider's 0 to 1 into a whole percentage, so 0.7 shows 70 and 0.456 shows 46. The
    /// label must have been assigned before the slider can call this.
    /// </summary>
    public void ShowVolume(float v) => volumeLabel!.text = Mathf.RoundToInt(v * 100f).ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void Played() => plays++;

    public void Bought() => purchases++;

    System.Collections.IEnumerator CurtainRun()
    {
        GameObject? template = Resources.Load<GameObject>(TransitionCanvas.TemplatePath);
        // Without a registered template the key simply does nothing.
        if (template == null) yield break;
        TransitionCanvas curtain = Instantiate(template).GetComponent<TransitionCanvas>()!;
        curtain.Close(1f);
        // The wait is 0.2 longer than the 1 given to Close, so the curtain rests shut for a moment
        // before it opens.
        yield return new WaitForSeconds(1.2f);
        curtain.Open(1f);
    }

    protected override void Update()
    {
        // True only in the frame the key goes down, so holding it starts a single run.
        if (Input.GetKeyDown(curtainKey)) StartCoroutine(CurtainRun());
        // Unscaled time keeps the gallery moving even when the game's time scale is zero.
        float t = Time.unscaledTime;
        if (previewHole != null)
        {
            // The side swings between 90 and 210, about once every 3.9 seconds. Width and height
            // are set alike so the cookie keeps its shape.
            float s = 150f + 60f * MathF.Sin(t * 1.6f);
            previewHole.sizeDelta = new Vector2(s, s);
        }
        if (hand != null)
        {
            // The resting point is read once, before the first move. Reading it every frame would
            // add each offset to the last and the hand would drift away.
            if (!handKnown)
            {
                handRest = hand.anchoredPosition;
                handKnown = true;
            }
            // The absolute value turns the wave into hops from 0 to 10, about one a second, with a
            // sharp turn at the bottom. Sideways movement is half of that, so the top of a hop is
            // at (5, 10) from rest.
            float bob = MathF.Abs(MathF.Sin(t * 3f)) * 10f;
            hand.anchoredPosition = handRest + new Vector2(bob * 0.5f, bob);
        }
    }
}
