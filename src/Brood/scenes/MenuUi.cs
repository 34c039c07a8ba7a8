using System.Numerics;
using Brood.Art;
using Brood.Menus;
using Brood.Play;
using Nest.Animation;
using Nest.Core;
using Nest.UI;

namespace Brood.Scenes;

/// <summary>
/// The look of the menus, built in code: cream pop-ups with a coloured ribbon, candy buttons with translated
/// labels, the settings panel and the review request's template.
/// </summary>
public static class MenuUi
{
    public static readonly Color Cream = Color.FromHex("#FFF6E0");
    public static readonly Color Brown = Color.FromHex("#6B4423");
    public static readonly Color Orange = Color.FromHex("#F49A2C");
    public static readonly Color Green = Color.FromHex("#7CC94A");
    public static readonly Color Blue = Color.FromHex("#4AA3DF");
    public static readonly Color Pink = Color.FromHex("#EF6FA3");
    public static readonly Color Purple = Color.FromHex("#8E6BD8");
    public static readonly Color Plum = Color.FromHex("#4A2D5E");
    public static readonly Color Shade = new(0f, 0f, 0f, 0.28f);
    public static readonly Color Dim = new(0.16f, 0.08f, 0.24f, 0.55f);

    static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>Registers the menu templates (the review request panel); safe to call again.</summary>
    public static void Register() => Resources.RegisterTemplate(ReviewRequest.TemplatePath, BuildReviewRequest);

    /// <summary>A label with a translator for the interface text <paramref name="key"/>.</summary>
    public static Text Label(RectTransform rt, string key, float size, Color color, TextAnchor align = TextAnchor.MiddleCenter)
    {
        Text t = UiBuilder.Label(rt, "", size, color, align);
        t.raycastTarget = false;
        MenuTexts.Translate(t, key);
        return t;
    }

    /// <summary>A candy button whose label is the interface text <paramref name="key"/>, calling <paramref name="method"/>.</summary>
    public static Button Button(string key, Component parent, Vector2 anchor, Vector2 position, Vector2 size, Color color,
                                NestObject? target, string? method, Sprite? icon = null, float fontSize = 32f)
    {
        Button b = UiBuilder.Button(Capitalised(key) + " Button", parent, "x", anchor, position, size, color, icon, fontSize);
        Text label = b.transform.Find("Label")!.GetComponent<Text>()!;
        MenuTexts.Translate(label, key);
        if (target != null && method != null) b.onClick.AddCall(target, method);
        return b;
    }

    /// <summary>A round icon button.</summary>
    public static Button Round(string name, Component parent, Sprite icon, Vector2 anchor, Vector2 position, float size, Color color,
                               NestObject? target, string? method)
    {
        Button b = UiBuilder.RoundButton(name, parent, icon, anchor, position, size, color);
        b.pressedScale = 0.9f;
        if (target != null && method != null) b.onClick.AddCall(target, method);
        return b;
    }

    /// <summary>
    /// A modal pop-up: a dim blocker over the screen and a cream panel with a coloured ribbon holding the title.
    /// The panel pops in ("Bump") and shrinks away ("ScaleDown") through its animator. Returns the panel; the
    /// blocker is its parent and the pop-up's root.
    /// </summary>
    public static RectTransform PopUp(string name, Component parent, string titleKey, Vector2 size, Color ribbon, out GameObject root,
        float minHeight = 0f)
    {
        RectTransform blocker = UiBuilder.Fill(name, parent);
        UiBuilder.Image(blocker, null, Dim).raycastTarget = true;
        // A large text size on a small window leaves less room than the panel and its ribbon need: a panel whose
        // middle scrolls first gets shorter (down to minHeight), then the whole pop-up scales down to the window
        // rather than running off it.
        // The ribbon stands 42 units above the panel, which sits 10 below the centre.
        const float Reserve = 80f;
        float least = minHeight > 0f ? MathF.Min(minHeight, size.Y) : size.Y;
        blocker.gameObject.AddComponent<FitInParent>().minSize = new Vector2(size.X + 60f, least + Reserve);
        root = blocker.gameObject;
        RectTransform panel = UiBuilder.Rect("Panel", blocker, Centre, new Vector2(0f, -10f), size);
        if (least < size.Y)
        {
            FitHeight fit = panel.gameObject.AddComponent<FitHeight>();
            fit.minHeight = least;
            fit.maxHeight = size.Y;
            fit.reserve = Reserve;
        }
        RectTransform shadowRect = UiBuilder.Fill("Shadow", panel);
        shadowRect.anchoredPosition = new Vector2(0f, -10f);
        Image shadow = UiBuilder.Image(shadowRect, Shapes.panel, Shade, sliced: true);
        shadow.raycastTarget = false;
        UiBuilder.Image(UiBuilder.Fill("Face", panel), Shapes.panel, Cream, sliced: true);
        panel.gameObject.AddComponent<Animator>().runtimeAnimatorController = AnimationLibrary.Pop;
        RectTransform band = UiBuilder.Rect("Ribbon", panel, new Vector2(0.5f, 1f), new Vector2(0f, 0f), new Vector2(MathF.Min(size.X - 60f, 520f), 84f));
        UiBuilder.Image(band, Shapes.button, ribbon, sliced: true).raycastTarget = false;
        Text title = Label(UiBuilder.Fill("Title", band, 10f, 8f, 10f, 0f), titleKey, 40f, Color.white);
        title.shadowColor = Shade;
        title.bestFit = true;
        return panel;
    }

    /// <summary>
    /// A layer over the whole of <paramref name="parent"/> for a row of counters and buttons pinned to its corners:
    /// where a large text size leaves the canvas narrower than <paramref name="width"/>, the row keeps its spacing
    /// and scales down to the window's width instead of running its corners into each other.
    /// </summary>
    public static RectTransform Bar(string name, Component parent, float width)
    {
        RectTransform bar = UiBuilder.Fill(name, parent);
        bar.gameObject.AddComponent<FitInParent>().minSize = new Vector2(width, 0f);
        return bar;
    }

    /// <summary>A <see cref="Bar"/> whose pieces keep their places on a canvas at least <paramref name="wideWidth"/> across
    /// and move to their narrow places (see <see cref="BarLayout"/>) down to <paramref name="narrowWidth"/>, taking a band
    /// of <paramref name="wideBand"/> or <paramref name="narrowBand"/> along the top.</summary>
    public static BarLayout ReflowingBar(string name, Component parent, float wideWidth, float narrowWidth, float wideBand, float narrowBand)
    {
        BarLayout layout = Bar(name, parent, wideWidth).gameObject.AddComponent<BarLayout>();
        layout.wideWidth = wideWidth;
        layout.narrowWidth = narrowWidth;
        layout.wideBand = wideBand;
        layout.narrowBand = narrowBand;
        return layout;
    }

    /// <summary>Keeps the keys on the widget <paramref name="first"/> while <paramref name="root"/> is in front.</summary>
    public static MenuFocus Focus(GameObject root, Selectable first, int priority)
    {
        MenuFocus f = root.AddComponent<MenuFocus>();
        f.first = first;
        f.priority = priority;
        return f;
    }

    static string Capitalised(string key) => key.Length == 0 ? key : char.ToUpperInvariant(key[0]) + key[1..];

    // ---- settings ----

    /// <summary>
    /// The settings pop-up under <paramref name="parent"/>, closed at first, with the <see cref="Settings"/> on
    /// <paramref name="owner"/> (an object that stays active, so buttons can open it).
    /// </summary>
    public static Settings SettingsPanel(Component parent, GameObject owner, int focusPriority = 50)
    {
        Settings settings = owner.AddComponent<Settings>();
        RectTransform panel = PopUp("Settings", parent, "settings", new Vector2(900f, 640f), Purple, out GameObject root, minHeight: 360f);
        settings.panel = root;

        // Three pages under a row of tabs; the tabs stay, the page below changes.
        string[] tabKeys = ["tabGeneral", "tabAccess", "tabControls"];
        string[] tabMethods = [nameof(Settings.ShowGeneral), nameof(Settings.ShowAccess), nameof(Settings.ShowControls)];
        Button? firstTab = null;
        for (int i = 0; i < 3; i++)
        {
            Button tab = Button(tabKeys[i], panel, new Vector2(0.5f, 1f), new Vector2(-250f + 250f * i, -98f), new Vector2(230f, 58f), Blue,
                settings, tabMethods[i], fontSize: 26f);
            TabLabel(tab);
            firstTab ??= tab;
            // The page shown is marked by a shape under its tab, not by colour alone.
            Image marker = UiBuilder.Icon("Shown", tab.GetComponent<RectTransform>()!, Shapes.arrowUp, new Vector2(0.5f, 0f), new Vector2(0f, -9f), 20f);
            marker.color = Purple;
            marker.raycastTarget = false;
            settings.tabMarkers[i] = marker.gameObject;
        }
        // The pages sit in a view between the tabs and the buttons below, laid out for the panel at its full height;
        // where a large text size makes the panel shorter, the page scrolls (and follows the widget chosen with keys).
        // Its top stays clear of the marks under the tabs, which scrolled rows would otherwise run under.
        const float PageTop = 146f;
        RectTransform view = UiBuilder.Fill("Page View", panel, 8f, 104f, 8f, PageTop);
        RectTransform viewport = UiBuilder.Fill("Viewport", view);
        UiBuilder.Image(viewport, null, new Color(1f, 1f, 1f, 0.01f));
        Mask pageMask = viewport.gameObject.AddComponent<Mask>();
        pageMask.showMaskGraphic = false;
        settings.pageMask = pageMask;
        RectTransform content = UiBuilder.Rect("Content", viewport, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, 640f - 104f - PageTop));
        content.anchorMin = new Vector2(0f, 1f);
        content.anchorMax = new Vector2(1f, 1f);
        content.pivot = new Vector2(0.5f, 1f);
        ScrollRect pageScroll = view.gameObject.AddComponent<ScrollRect>();
        pageScroll.viewport = viewport;
        pageScroll.content = content;
        pageScroll.horizontal = false;
        pageScroll.vertical = true;
        pageScroll.movementType = MovementType.Clamped;
        settings.pageView = pageScroll;
        // Each page keeps the panel's own coordinates: its centre lies where the full panel's centre would be.
        RectTransform general = UiBuilder.Rect("General Page", content, new Vector2(0.5f, 1f), new Vector2(0f, PageTop - 320f), new Vector2(900f, 640f));
        RectTransform access = UiBuilder.Rect("Access Page", content, new Vector2(0.5f, 1f), new Vector2(0f, PageTop - 320f), new Vector2(900f, 640f));
        RectTransform controls = UiBuilder.Rect("Controls Page", content, new Vector2(0.5f, 1f), new Vector2(0f, PageTop - 320f), new Vector2(900f, 640f));
        settings.pages = [general.gameObject, access.gameObject, controls.gameObject];

        float y = 150f;
        Slider music = Row(general, "music", ref y, out _).gameObject.GetComponent<Slider>()!;
        music.onValueChanged.AddCall(settings, nameof(Settings.MusicVolumeChanged));
        settings.musicSlider = music.gameObject;
        Slider effects = Row(general, "effects", ref y, out _).gameObject.GetComponent<Slider>()!;
        effects.onValueChanged.AddCall(settings, nameof(Settings.EffectsVolumeChanged));
        settings.effectsSlider = effects;

        settings.fullscreenToggle = Switch(general, "Fullscreen Toggle", "fullscreen", new Vector2(-140f, y), settings, nameof(Settings.FullscreenChanged));
        y -= 76f;

        var sizes = new List<string>();
        foreach ((int w, int h) in Settings.windowSizes) sizes.Add($"{w} × {h}");
        settings.windowSizeDropdown = Choice(general, "Window", "windowSize", y, sizes, settings, nameof(Settings.WindowSizeChanged));
        y -= 76f;
        var languages = new List<string> { MenuTexts.Get("languageSystem") };
        languages.AddRange(Settings.languageNames);
        settings.languageDropdown = Choice(general, "Language", "language", y, languages, settings, nameof(Settings.LanguageChanged));
        settings.pageFirst[0] = music;

        // Access: the two sliders show their value beside them; the switches go two by two.
        y = 140f;
        settings.textSizeSlider = ValueRow(access, "textSize", ref y, TextScale.Min, TextScale.Max, settings, nameof(Settings.TextSizeChanged),
            out settings.textSizeValue);
        settings.turnSpeedSlider = ValueRow(access, "turnSpeed", ref y, Storage.PlayerSettings.MinTurnSpeed, Storage.PlayerSettings.MaxTurnSpeed,
            settings, nameof(Settings.TurnSpeedChanged), out settings.turnSpeedValue);
        settings.reducedMotionToggle = Switch(access, "Reduced Motion Toggle", "reducedMotion", new Vector2(-200f, y), settings,
            nameof(Settings.ReducedMotionChanged));
        settings.safePaletteToggle = Switch(access, "Safe Palette Toggle", "safePalette", new Vector2(190f, y), settings,
            nameof(Settings.SafePaletteChanged));
        y -= 80f;
        settings.focusPauseToggle = Switch(access, "Focus Pause Toggle", "focusPause", new Vector2(-200f, y), settings,
            nameof(Settings.FocusPauseChanged));
        settings.focusMuteToggle = Switch(access, "Focus Mute Toggle", "focusMute", new Vector2(190f, y), settings,
            nameof(Settings.FocusMuteChanged));
        settings.pageFirst[1] = settings.textSizeSlider;

        // Controls: two columns of actions, each with its key and its pad button.
        for (int column = 0; column < 2; column++)
        {
            float c = column == 0 ? -222f : 222f;
            Heading(controls, "keyboard", new Vector2(c + 15f, 150f));
            Heading(controls, "gamepad", new Vector2(c + 145f, 150f));
        }
        for (int i = 0; i < (int)InputAction.Count; i++)
        {
            var action = (InputAction)i;
            float c = i < 5 ? -222f : 222f;
            float rowY = 110f - 54f * (i % 5);
            Text name = UiBuilder.Label(UiBuilder.Rect(action + " Label", controls, Centre, new Vector2(c - 128f, rowY), new Vector2(170f, 46f)),
                ControlNames.Action(action), 24f, Brown, TextAnchor.MiddleLeft);
            name.raycastTarget = false;
            name.wrap = false;
            name.bestFit = true;
            MenuTexts.Translate(name, "action" + action);
            settings.keyButtons[i] = BindingButton(controls, action + " Key", new Vector2(c + 15f, rowY), new Vector2(110f, 46f), settings, action, false);
            settings.padButtons[i] = BindingButton(controls, action + " Pad", new Vector2(c + 145f, rowY), new Vector2(140f, 46f), settings, action, true);
        }
        Text status = UiBuilder.Label(UiBuilder.Rect("Controls Status", controls, Centre, new Vector2(0f, -150f), new Vector2(820f, 36f)),
            "", 24f, Brown);
        status.raycastTarget = false;
        status.wrap = false;
        status.bestFit = true;
        settings.controlsStatus = status;
        Button("resetControls", controls, Centre, new Vector2(0f, -192f), new Vector2(260f, 44f), Orange, settings,
            nameof(Settings.ResetControls), fontSize: 24f);
        settings.pageFirst[2] = settings.keyButtons[0];
        access.gameObject.SetActive(false);
        controls.gameObject.SetActive(false);

        bool beta = Brood.Menus.BetaPanel.isBetaBuild;
        Button done = Button("done", panel, new Vector2(0.5f, 0f), new Vector2(beta ? -130f : 0f, 62f), new Vector2(220f, 80f), Green,
            settings, nameof(Settings.OpenAndClose));
        done.gameObject.AddComponent<ControlShortcut>().control = ControlKey.Back;
        Focus(root, music, focusPriority);
        root.SetActive(false);
        if (beta)
        {
            Button("beta", panel, new Vector2(0.5f, 0f), new Vector2(130f, 62f), new Vector2(240f, 80f), Orange,
                settings, nameof(Settings.OpenBetaPanel), fontSize: 26f);
            // Over the settings, drawn after them so its back button is the one Esc presses.
            settings.betaPanel = BetaPanel(parent, owner, focusPriority + 10);
        }
        return settings;
    }

    // ---- beta feedback ----

    /// <summary>
    /// The beta feedback pop-up under <paramref name="parent"/>, closed at first, with its <see cref="Brood.Menus.BetaPanel"/>
    /// on <paramref name="owner"/>: three ratings, a note, the tester options, the coins, send and close.
    /// </summary>
    public static BetaPanel BetaPanel(Component parent, GameObject owner, int focusPriority = 60)
    {
        BetaPanel beta = owner.AddComponent<BetaPanel>();
        RectTransform panel = PopUp("Beta Panel", parent, "beta", new Vector2(760f, 620f), Orange, out GameObject root);
        beta.panel = root;

        var ratings = new List<string> { "1", "2", "3", "4", "5" };
        string[] ratingKeys = ["betaFun", "betaDifficulty", "betaAmbience"];
        var rated = new Dropdown[3];
        for (int i = 0; i < 3; i++)
        {
            float x = -245f + 245f * i;
            Label(UiBuilder.Rect(ratingKeys[i][4..] + " Label", panel, Centre, new Vector2(x, 224f), new Vector2(220f, 40f)), ratingKeys[i], 28f, Brown)
                .wrap = false;
            rated[i] = UiBuilder.Dropdown(ratingKeys[i][4..] + " Rating", panel, Centre, new Vector2(x, 166f), new Vector2(220f, 56f), ratings);
        }
        (beta.fun, beta.difficulty, beta.ambience) = (rated[0], rated[1], rated[2]);

        beta.note = UiBuilder.InputField("Note", panel, "", Centre, new Vector2(0f, 96f), new Vector2(690f, 68f));
        beta.note.characterLimit = 500;
        MenuTexts.Translate((Text)beta.note.placeholder!, "betaNote");

        // Far enough below the note that the keys go from one option to the other rather than up to the note.
        beta.cameraMode = TesterOption(panel, "betaCamera", -175f, ["betaCameraAhead", "betaCameraCentred"]);
        beta.cameraMode.onValueChanged.AddCall(beta, nameof(Brood.Menus.BetaPanel.ChangeCameraMode));
        beta.jumpMode = TesterOption(panel, "betaJump", 175f, ["betaJumpHold", "betaJumpFull"]);
        beta.jumpMode.onValueChanged.AddCall(beta, nameof(Brood.Menus.BetaPanel.ChangeJumpMode));

        Button(("betaFlag"), panel, Centre, new Vector2(-175f, -120f), new Vector2(330f, 64f), Blue,
            beta, nameof(Brood.Menus.BetaPanel.FlagReport), fontSize: 24f);
        Button(("betaCoins"), panel, Centre, new Vector2(175f, -120f), new Vector2(330f, 64f), Purple,
            beta, nameof(Brood.Menus.BetaPanel.AddCoins), fontSize: 26f);

        Text status = UiBuilder.Label(UiBuilder.Rect("Status", panel, Centre, new Vector2(0f, -178f), new Vector2(690f, 36f)), "", 22f, Brown);
        status.raycastTarget = false;
        status.bestFit = true;
        beta.status = status;

        // In the columns of the buttons above, so that the keys' moves go along rows and columns.
        Button("betaSend", panel, new Vector2(0.5f, 0f), new Vector2(-175f, 54f), new Vector2(260f, 74f), Green,
            beta, nameof(Brood.Menus.BetaPanel.Send), fontSize: 30f);
        Button close = Button("betaClose", panel, new Vector2(0.5f, 0f), new Vector2(175f, 54f), new Vector2(260f, 74f), Pink,
            beta, nameof(Brood.Menus.BetaPanel.Close), fontSize: 30f);
        close.gameObject.AddComponent<ControlShortcut>().control = ControlKey.Back;
        Focus(root, rated[0], focusPriority);
        root.SetActive(false);
        return beta;
    }

    static Dropdown TesterOption(RectTransform panel, string key, float x, string[] choices)
    {
        Label(UiBuilder.Rect(key[4..] + " Label", panel, Centre, new Vector2(x, 10f), new Vector2(330f, 40f)), key, 28f, Brown).wrap = false;
        var options = new List<string>();
        foreach (string c in choices) options.Add(MenuTexts.Get(c));
        return UiBuilder.Dropdown(key[4..] + " Mode", panel, Centre, new Vector2(x, -44f), new Vector2(330f, 56f), options);
    }

    static void TabLabel(Button tab)
    {
        Text t = tab.transform.Find("Label")!.GetComponent<Text>()!;
        t.wrap = false;
        t.bestFit = true;
    }

    static Toggle Switch(RectTransform page, string name, string key, Vector2 at, Settings settings, string method)
    {
        Toggle t = UiBuilder.Toggle(name, page, "", Centre, at, false, Green);
        Text label = t.transform.Find("Label")!.GetComponent<Text>()!;
        MenuTexts.Translate(label, key);
        label.wrap = false;
        label.bestFit = true;
        label.color = Brown;
        t.onValueChanged.AddCall(settings, method);
        return t;
    }

    static Dropdown Choice(RectTransform page, string name, string key, float y, List<string> options, Settings settings, string method)
    {
        Text label = Label(UiBuilder.Rect(name + " Label", page, Centre, new Vector2(-200f, y), new Vector2(180f, 56f)), key, 30f, Brown,
            TextAnchor.MiddleLeft);
        label.wrap = false;
        label.bestFit = true;
        Dropdown d = UiBuilder.Dropdown(name + " Dropdown", page, Centre, new Vector2(90f, y), new Vector2(300f, 60f), options);
        d.onValueChanged.AddCall(settings, method);
        return d;
    }

    static Slider ValueRow(RectTransform page, string key, ref float y, float min, float max, Settings settings, string method, out Text? value)
    {
        Slider s = Row(page, key, ref y, out _).gameObject.GetComponent<Slider>()!;
        s.minValue = min;
        s.maxValue = max;
        s.SetValueWithoutNotify(1f);
        s.onValueChanged.AddCall(settings, method);
        Text v = UiBuilder.Label(UiBuilder.Rect(Capitalised(key) + " Value", page, Centre, new Vector2(310f, y + 86f), new Vector2(100f, 50f)),
            "100%", 28f, Brown, TextAnchor.MiddleLeft);
        v.raycastTarget = false;
        v.wrap = false;
        v.bestFit = true;
        value = v;
        return s;
    }

    static void Heading(RectTransform page, string key, Vector2 at)
    {
        Text t = Label(UiBuilder.Rect(Capitalised(key) + " Heading", page, Centre, at, new Vector2(130f, 30f)), key, 20f, Brown.WithAlpha(0.8f));
        t.wrap = false;
        t.bestFit = true;
    }

    static Button BindingButton(RectTransform page, string name, Vector2 at, Vector2 size, Settings settings, InputAction action, bool pad)
    {
        Button b = UiBuilder.Button(name + " Button", page, "", Centre, at, size, pad ? Purple : Blue);
        Text label = UiBuilder.Label(UiBuilder.Fill("Label", b.GetComponent<RectTransform>()!, 6f, 4f, 6f, 0f), "", 22f, Color.white);
        label.wrap = false;
        label.bestFit = true;
        label.raycastTarget = false;
        PersistentCall call = b.onClick.AddCall(settings, pad ? nameof(Settings.RebindButton) : nameof(Settings.RebindKey), CallArgument.Int);
        call.intArgument = (int)action;
        return b;
    }

    static RectTransform Row(RectTransform panel, string key, ref float y, out Text label)
    {
        label = Label(UiBuilder.Rect(Capitalised(key) + " Label", panel, Centre, new Vector2(-200f, y), new Vector2(180f, 56f)), key, 30f, Brown,
            TextAnchor.MiddleLeft);
        label.wrap = false;
        label.bestFit = true;
        Slider s = UiBuilder.Slider(Capitalised(key) + " Slider", panel, Centre, new Vector2(90f, y), 300f, Orange, 0f, 1f, 0.5f);
        y -= 86f;
        return s.GetComponent<RectTransform>()!;
    }

    // ---- review request ----

    /// <summary>The review request: its own overlay canvas with a pop-up of three buttons.</summary>
    public static GameObject BuildReviewRequest()
    {
        Canvas canvas = UiBuilder.Canvas("Review Request Canvas", sortingOrder: 800);
        ReviewRequest request = canvas.gameObject.AddComponent<ReviewRequest>();
        RectTransform panel = PopUp("Review Request", canvas, "reviewTitle", new Vector2(620f, 440f), Pink, out GameObject root);
        for (int i = 0; i < 5; i++)
        {
            Image star = UiBuilder.Icon("Star " + (i + 1), panel, Shapes.star, new Vector2(0.5f, 1f), new Vector2(-120f + i * 60f, -110f), 52f);
            star.color = Color.white;
        }
        Text body = Label(UiBuilder.Rect("Body", panel, Centre, new Vector2(0f, 20f), new Vector2(540f, 100f)), "reviewBody", 28f, Brown);
        body.wrap = true;
        Button rate = Button("rate", panel, new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(300f, 78f), Green, request,
            nameof(ReviewRequest.Rate));
        Button later = Button("notNow", panel, new Vector2(0.5f, 0f), new Vector2(-140f, 60f), new Vector2(250f, 66f), Blue, request,
            nameof(ReviewRequest.NotNow), fontSize: 26f);
        later.gameObject.AddComponent<ControlShortcut>().control = ControlKey.Back;
        Button(("never"), panel, new Vector2(0.5f, 0f), new Vector2(140f, 60f), new Vector2(250f, 66f), Orange, request,
            nameof(ReviewRequest.DontAskAgain), fontSize: 24f);
        Focus(root, rate, 80);
        return canvas.gameObject;
    }

    // ---- pause menu ----

    /// <summary>
    /// The level's pause button (under the exit button, and the one Esc presses) and its pop-up with resume,
    /// settings, restart and the world map, on the HUD's canvas above everything else of it.
    /// </summary>
    public static PauseMenu PauseMenu(GameObject hudRoot, GameObject? playerControls, LevelRules rules)
    {
        PauseMenu menu = hudRoot.AddComponent<PauseMenu>();
        menu.playerControls = playerControls;
        menu.rules = rules;
        // Beside the exit button among the controls of play, drawn just after it, so Esc pauses. It hides with the
        // controls; the revive offer and the finish panel keep their own back buttons.
        Transform parent = playerControls != null ? playerControls.transform : hudRoot.transform;
        Transform? exit = parent.Find("Exit Button");
        Button pause = Button("pause", parent.GetComponent<RectTransform>()!, new Vector2(1f, 1f), new Vector2(-76f, -182f), new Vector2(124f, 56f),
            Purple, menu, nameof(Brood.Menus.PauseMenu.Pause), fontSize: 25f);
        pause.gameObject.AddComponent<ControlShortcut>().control = ControlKey.Back;
        if (exit != null) pause.transform.SetSiblingIndex(exit.GetSiblingIndex() + 1);

        RectTransform panel = PopUp("Pause Menu", hudRoot.GetComponent<RectTransform>()!, "paused", new Vector2(520f, 520f), Purple, out GameObject root);
        menu.panel = root;
        Button resume = Button("resume", panel, new Vector2(0.5f, 0.5f), new Vector2(0f, 120f), new Vector2(340f, 80f), Green,
            menu, nameof(Brood.Menus.PauseMenu.Resume), Shapes.arrowRight, 32f);
        resume.gameObject.AddComponent<ControlShortcut>().control = ControlKey.Back;
        Button("settings", panel, new Vector2(0.5f, 0.5f), new Vector2(0f, 25f), new Vector2(340f, 80f), Blue,
            menu, nameof(Brood.Menus.PauseMenu.OpenSettings), fontSize: 32f);
        Button("restart", panel, new Vector2(0.5f, 0.5f), new Vector2(0f, -70f), new Vector2(340f, 80f), Orange,
            menu, nameof(Brood.Menus.PauseMenu.Restart), fontSize: 32f);
        Button("map", panel, new Vector2(0.5f, 0.5f), new Vector2(0f, -165f), new Vector2(340f, 80f), Pink,
            menu, nameof(Brood.Menus.PauseMenu.ExitToMap), fontSize: 32f);
        Focus(root, resume, 40);
        menu.settings = SettingsPanel(root.GetComponent<RectTransform>()!, hudRoot);
        root.SetActive(false);
        return menu;
    }
}
