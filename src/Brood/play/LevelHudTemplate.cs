using System.Numerics;
using Brood.Art;
using Brood.Characters;
using Brood.Menus;
using Brood.Scenes;
using Nest.Animation;
using Nest.Audio;
using Nest.Core;
using Nest.UI;

namespace Brood.Play;

/// <summary>
/// Builds the level's HUD canvas: the food bar with its errors overlay and the keys bar (top left), the wallet and
/// the restart and exit buttons (top right), the joystick with the jump and call buttons, the revive offer and the
/// finish panel. The canvas object carries the play's <see cref="LevelRules"/>, which the buttons call, the
/// <see cref="LevelHud"/> that shows them, and the hen's <see cref="PlayerController"/>.
/// <see cref="Register"/> puts a copy under <see cref="TemplatePath"/>.
/// </summary>
public static class LevelHudTemplate
{
    public const string TemplatePath = "Level HUD";
    public const int DefaultFoodSlots = 24;
    public const int DefaultKeySlots = 5;

    /// <summary>The look of a finish cookie or a gem not earned, dark on the cream panel.</summary>
    public static readonly Color Unlit = new(0.22f, 0.2f, 0.2f, 0.6f);

    /// <summary>The food bar's backing: dark and solid, so that empty and eaten cookies both stand out on it whatever
    /// the level shows behind.</summary>
    public static readonly Color BarBacking = Color.FromHex("#2B1A3A");

    /// <summary>A cookie slot not yet filled: a dusky, cool cookie, at least three times darker than an eaten one (so
    /// the bar reads without its colours), yet plain on the backing.</summary>
    public static readonly Color EmptySlot = new(0.48f, 0.51f, 0.74f, 1f);

    static readonly Color Red = Color.FromHex("#E0473A");

    static readonly Lazy<Sprite> slotCookie = new(PaintSlotCookie);

    /// <summary>The food bar's cookie: paler and lighter than the game's own, so an eaten one is at least three times
    /// as bright as an empty one, and both stand out on the dark bar, in colour or not.</summary>
    public static Sprite SlotCookie => slotCookie.Value;

    static Sprite PaintSlotCookie()
    {
        var p = new SpritePainter(Shapes.IconSize, Shapes.IconSize);
        var c = new Vector2(64, 64);
        float Body(Vector2 q)
        {
            Vector2 d = q - c;
            return (d.Length() - 57f * (1f + 0.045f * MathF.Sin(9f * MathF.Atan2(d.Y, d.X)))) * 0.95f;
        }
        p.FillOutlined(Body, Color.FromHex("#FFF1D6"), Color.FromHex("#FFDDA6"), Color.FromHex("#E0A862"), 5f);
        Vector2[] chips = [new(44, 82), new(78, 90), new(88, 58), new(58, 54), new(38, 44), new(70, 30), new(96, 78)];
        foreach (Vector2 at in chips) p.Fill(q => Sdf.Circle(q, at, 5.5f), Color.FromHex("#9A6A44"));
        return p.ToSprite("Slot Cookie");
    }

    const float Slot = 34f;
    const float SlotSpacing = 4f;
    static readonly Vector4 BarPadding = new(10f, 8f, 10f, 8f);

    static readonly Lazy<AnimatorController> hudController = new(BuildHudController);

    /// <summary>"ShowWallet" pops the wallet in and out; "Finish" hides it and pops the finish panel in.</summary>
    public static AnimatorController HudController => hudController.Value;

    public static void Register() => Resources.RegisterTemplate(TemplatePath, () => Build());

    /// <summary>A complete HUD with <paramref name="foodSlots"/> cookie slots (trimmed to the level's cookies when
    /// it starts) and <paramref name="keySlots"/> key slots.</summary>
    public static GameObject Build(int foodSlots = DefaultFoodSlots, int keySlots = DefaultKeySlots)
    {
        var root = new GameObject("Level HUD");
        root.AddComponent<RectTransform>();
        Canvas canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = 10;
        Animator animator = root.AddComponent<Animator>();
        animator.runtimeAnimatorController = HudController;
        PlayerController controller = root.AddComponent<PlayerController>();
        // The rules come before the HUD, so their record is ready when the HUD starts.
        LevelRules rules = root.AddComponent<LevelRules>();
        rules.maxCookiesWithoutRecord = foodSlots;
        LevelHud hud = root.AddComponent<LevelHud>();
        hud.rules = rules;
        hud.animator = animator;
        Transform r = root.transform;

        // ---- food, errors and keys (top left) ----
        // The food bar's backing is its own image, so it grows and shrinks with the slots (trimmed to the level's
        // cookies); the errors bar lies exactly over it with the same padding.
        hud.cookiesBar = Bar("Food Bar", r, new Vector2(24f, -22f), BarPadding);
        Art(hud.cookiesBar, Shapes.panel, BarBacking, sliced: true);
        hud.errorsBar = Bar("Errors Bar", r, new Vector2(24f, -22f), BarPadding);
        for (int i = 0; i < foodSlots; i++)
        {
            GameObject cookie = Element("Cookie " + (i + 1), hud.cookiesBar.transform, default, default, new Vector2(Slot, Slot));
            Art(cookie, SlotCookie, EmptySlot);
            Pop(cookie);

            GameObject error = Element("Error " + (i + 1), hud.errorsBar.transform, default, default, new Vector2(Slot, Slot));
            Pop(error);
            Text mark = UiBuilder.Label("Mark", error.transform, "X", 30f, Red);
            mark.outlineColor = Color.white;
            mark.outlineWidth = 3f;
            Stretch(mark.gameObject);
            mark.gameObject.SetActive(false);
        }
        hud.keysBar = Bar("Keys Bar", r, new Vector2(28f, -78f), Vector4.Zero);
        for (int i = 0; i < keySlots; i++)
        {
            GameObject key = Element("Key " + (i + 1), hud.keysBar.transform, default, default, new Vector2(40f, 40f));
            Art(key, GameIcons.key, Color.white);
            key.SetActive(false);
        }

        // ---- wallet and buttons (top right) ----
        GameObject wallet = Panel("Wallet", r, new Vector2(1f, 1f), new Vector2(-250f, -50f), new Vector2(170f, 56f), MenuUi.Cream);
        GameObject walletCoin = Element("Coin", wallet.transform, new Vector2(0f, 0.5f), new Vector2(32f, 0f), new Vector2(42f, 42f));
        Art(walletCoin, GameIcons.coin, Color.white);
        Text walletText = UiBuilder.Label("Coins", wallet.transform, "0", 34f, MenuUi.Brown);
        Place(walletText.gameObject, new Vector2(0f, 0.5f), new Vector2(110f, 0f), new Vector2(110f, 50f));
        hud.coinsPanel = wallet;

        hud.reloadButton = TextButton("Restart Button", r, new Vector2(1f, 1f), new Vector2(-76f, -50f), new Vector2(124f, 56f),
            "retry", MenuUi.Orange, rules, nameof(LevelRules.ReloadLevel));

        // ---- on-screen controls (bottom) ----
        GameObject controls = Element("Player Controls", r, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        Stretch(controls);
        hud.playerControls = controls;
        // Leaving mid-level is a control of play; the finish panel has its own way out.
        // Esc and the pad's B pause instead (the pause button beside it).
        TextButton("Exit Button", controls.transform, new Vector2(1f, 1f), new Vector2(-76f, -116f),
            new Vector2(124f, 56f), "exit", MenuUi.Blue, rules, nameof(LevelRules.Exit));
        controller.movementJoystick = BuildJoystick(controls.transform);
        GameObject jump = ControlButton("Jump Button", controls.transform, new Vector2(-110f, 110f), 120f, MenuUi.Green, "jump", InputAction.Jump);
        OnScreenButton jumpPress = jump.AddComponent<OnScreenButton>();
        jumpPress.onPress.AddCall(controller, nameof(PlayerController.Jump));
        jumpPress.onRelease.AddCall(controller, nameof(PlayerController.ReleaseJump));
        jump.AddComponent<ControlShortcut>().control = ControlKey.Jump;
        GameObject call = ControlButton("Call Button", controls.transform, new Vector2(-250f, 80f), 88f, MenuUi.Orange, "call", InputAction.Call);
        call.AddComponent<OnScreenButton>().onPress.AddCall(controller, nameof(PlayerController.Order));
        call.AddComponent<ControlShortcut>().control = ControlKey.Call;

        BuildReviveOffer(hud, rules, r);
        BuildFinishPanel(hud, rules, r, foodSlots);
        MenuUi.PauseMenu(root, hud.playerControls, rules);
        return root;
    }

    // ---- the revive offer ----

    static void BuildReviveOffer(LevelHud hud, LevelRules rules, Transform r)
    {
        // A low strip along the bottom, so the showcase circling whoever died stays in sight above it.
        GameObject panel = Panel("One More Chance Panel", r, new Vector2(0.5f, 0f), new Vector2(0f, 100f), new Vector2(800f, 140f), MenuUi.Cream);
        panel.AddComponent<FitInParent>().margin = new Vector2(24f, 24f);
        Pop(panel);
        Text title = Title(panel.transform, "oneMoreChance", 38f);
        Place(title.gameObject, new Vector2(0.5f, 0.5f), new Vector2(-130f, 0f), new Vector2(300f, 56f));

        GameObject life = Element("Life Icon", panel.transform, new Vector2(0f, 0.5f), new Vector2(65f, 4f), new Vector2(88f, 88f));
        Art(life, GameIcons.heart, Color.white);
        // The ad mark: a small "watch a video" badge, removed when the revive is free.
        GameObject badge = Element("Ad Badge", life.transform, new Vector2(1f, 0f), new Vector2(-6f, 10f), new Vector2(58f, 34f));
        Art(badge, Shapes.button, MenuUi.Blue, sliced: true);
        Text ad = UiBuilder.Label("Ad", badge.transform, "AD", 22f, Color.white);
        Stretch(ad.gameObject);
        hud.lifeIcon = life;

        GameObject accept = TextButton("Revive Button", panel.transform, new Vector2(0.5f, 0.5f), new Vector2(120f, 0f),
            new Vector2(160f, 70f), "revive", MenuUi.Green, rules, nameof(LevelRules.OneMoreTime));
        // Enter or A takes the offer (it has the keys' focus); Esc or B declines it, which starts the level again.
        MenuUi.Focus(panel, accept.GetComponent<Button>()!, LevelHud.PanelFocusPriority);
        TextButton("Restart Button", panel.transform, new Vector2(0.5f, 0.5f), new Vector2(300f, 0f), new Vector2(160f, 70f),
            "restart", MenuUi.Orange, rules, nameof(LevelRules.ReloadLevel)).AddComponent<ControlShortcut>().control = ControlKey.Back;

        panel.SetActive(false);
        hud.oneMoreChancePanel = panel;
    }

    // ---- the finish panel ----

    static void BuildFinishPanel(LevelHud hud, LevelRules rules, Transform r, int cookieSlots)
    {
        // Top to bottom: the title, the level's cookies and gem, the player's gems and coins under their names, the
        // experience bar and the buttons, packed so that no band is left empty whichever buttons show.
        GameObject panel = Panel("Finish Panel", r, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760f, 470f), MenuUi.Cream);
        Text title = Title(panel.transform, "wellDone", 52f);
        Place(title.gameObject, new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(600f, 70f));

        // The level's cookies, then its gem, centred as one row.
        GameObject result = Element("Level Result", panel.transform, new Vector2(0.5f, 1f), new Vector2(0f, -118f), new Vector2(10f, 56f));
        result.AddComponent<LayoutGroup>().spacing = 18f;
        GameObject cookies = Element("Finish Cookies", result.transform, default, default, new Vector2(10f, 44f));
        LayoutGroup row = cookies.AddComponent<LayoutGroup>();
        row.spacing = 4f;
        for (int i = 0; i < cookieSlots; i++)
        {
            GameObject cookie = Element("Cookie " + (i + 1), cookies.transform, default, default, new Vector2(26f, 26f));
            Art(cookie, GameIcons.cookie, Unlit);
            Pop(cookie);
        }
        GameObject gem = Element("Gem Icon", result.transform, default, default, new Vector2(52f, 52f));
        Art(gem, GameIcons.gem, Unlit);
        Pop(gem);
        hud.finishCookies = cookies;
        hud.gemIcon = gem;

        // The player's totals, each named: the coins count up as the experience bar pays its prizes.
        GameObject gems = Total("Finish Gems", panel.transform, -120f, GameIcons.gem, "yourGems");
        hud.finishGems = gems;
        GameObject coins = Total("Finish Coins", panel.transform, 120f, GameIcons.coin, "yourCoins");
        Pop(coins);
        Text coinsText = coins.GetComponentInChildren<Text>()!;
        AnimatedCounter counter = coinsText.gameObject.AddComponent<AnimatedCounter>();
        counter.text = coinsText;
        counter.audioSource = Sound(coinsText.gameObject, SoundLibrary.Tick, 0.35f);
        hud.finishCoins = coins;

        hud.playerLevelBar = BuildPlayerLevelBar(panel.transform);

        // Navigation: previous, replay, world map, next; the row closes up round the buttons on show.
        GameObject buttons = Element("Buttons", panel.transform, new Vector2(0.5f, 0f), new Vector2(0f, 58f), new Vector2(10f, 76f));
        buttons.AddComponent<LayoutGroup>().spacing = 24f;
        Transform b = buttons.transform;
        var size = new Vector2(150f, 72f);
        hud.backwardButton = TextButton("Previous Button", b, default, default, size, "previous", MenuUi.Blue, rules, nameof(LevelRules.PreviousLevel));
        TextButton("Replay Button", b, default, default, size, "replay", MenuUi.Orange, rules, nameof(LevelRules.ReloadLevel))
            .AddComponent<ControlShortcut>().control = ControlKey.Call;
        TextButton("World Map Button", b, default, default, size, "mapShort", MenuUi.Blue, rules, nameof(LevelRules.Exit))
            .AddComponent<ControlShortcut>().control = ControlKey.Back;
        hud.forwardButton = TextButton("Next Button", b, default, default, size, "next", MenuUi.Green, rules, nameof(LevelRules.NextLevel));
        // Enter or A plays the next level (the keys' focus starts there; the map when there is no next level).
        MenuUi.Focus(panel, hud.forwardButton.GetComponent<Button>()!, LevelHud.PanelFocusPriority);

        panel.SetActive(false);
        hud.finishPanel = panel;
    }

    /// <summary>The experience bar: slider and whistle on the bar; children are the track, the fill, the level
    /// badge (bumped on a level-up), the level-up sound and the reward of the level.</summary>
    static GameObject BuildPlayerLevelBar(Transform parent)
    {
        GameObject bar = Element("Player Level Bar", parent, new Vector2(0.5f, 1f), new Vector2(20f, -300f), new Vector2(520f, 34f));
        Slider slider = bar.AddComponent<Slider>();
        slider.interactable = false;
        Sound(bar, SoundLibrary.Whistle, 0.6f).loop = true;

        GameObject track = Element("Track", bar.transform, default, default, default);
        Stretch(track);
        Art(track, Shapes.panel, MenuUi.Shade, sliced: true);
        GameObject fillArea = Element("Fill Area", bar.transform, default, default, default);
        Stretch(fillArea, 4f, 4f, 4f, 4f);
        GameObject fill = Element("Fill", fillArea.transform, default, default, default);
        Stretch(fill);
        Art(fill, Shapes.panel, MenuUi.Green, sliced: true);
        slider.fillRect = fill.GetComponent<RectTransform>();

        GameObject badge = Element("Level Badge", bar.transform, new Vector2(0f, 0.5f), new Vector2(-36f, 0f), new Vector2(84f, 84f));
        Art(badge, Shapes.circle, MenuUi.Orange);
        Pop(badge);
        Text level = UiBuilder.Label("Level", badge.transform, MenuTexts.Get("playerLevel", 1), 26f, Color.white);
        Stretch(level.gameObject);

        GameObject levelUp = Element("Level Up Sound", bar.transform, default, default, default);
        Sound(levelUp, SoundLibrary.LevelUp, 0.9f);

        GameObject reward = Element("Reward", bar.transform, new Vector2(1f, 0.5f), new Vector2(58f, 0f), new Vector2(90f, 44f));
        Art(Element("Coin", reward.transform, new Vector2(0f, 0.5f), new Vector2(18f, 0f), new Vector2(34f, 34f)), GameIcons.coin, Color.white);
        Text rewardText = UiBuilder.Label("Reward Amount", reward.transform, "0", 28f, MenuUi.Brown);
        Place(rewardText.gameObject, new Vector2(0f, 0.5f), new Vector2(62f, 0f), new Vector2(60f, 40f));
        // What the coins at the bar's end are: the prize for filling it. After the amount, which the HUD fills in.
        Text prize = Caption(reward.transform, "levelPrize");
        Place(prize.gameObject, new Vector2(0.5f, 1f), new Vector2(0f, 14f), new Vector2(110f, 26f));
        return bar;
    }

    /// <summary>A total on the finish panel: a pill with an icon and the figure (its first text, which the HUD sets),
    /// and its name above it.</summary>
    static GameObject Total(string name, Transform panel, float x, Sprite icon, string key)
    {
        GameObject pill = Panel(name, panel, new Vector2(0.5f, 1f), new Vector2(x, -214f), new Vector2(200f, 64f), MenuUi.Shade);
        Art(Element(icon == GameIcons.coin ? "Coin" : "Gem", pill.transform, new Vector2(0f, 0.5f), new Vector2(36f, 0f), new Vector2(44f, 44f)),
            icon, Color.white);
        Text figure = UiBuilder.Label(icon == GameIcons.coin ? "Coins" : "Gems", pill.transform, "0", 36f, Color.white);
        Place(figure.gameObject, new Vector2(0f, 0.5f), new Vector2(124f, 0f), new Vector2(120f, 56f));
        Text caption = Caption(panel, key);
        caption.gameObject.name = name + " Label";
        Place(caption.gameObject, new Vector2(0.5f, 1f), new Vector2(x, -165f), new Vector2(220f, 30f));
        return pill;
    }

    /// <summary>A small name for a figure, in the panel's brown.</summary>
    static Text Caption(Transform parent, string key)
    {
        Text caption = MenuUi.Label(UiBuilder.Fill("Caption", parent), key, 24f, MenuUi.Brown.WithAlpha(0.8f));
        Fit(caption);
        return caption;
    }

    static Joystick BuildJoystick(Transform parent)
    {
        GameObject area = Element("Joystick", parent, new Vector2(0f, 0f), new Vector2(150f, 150f), new Vector2(220f, 220f));
        Art(area, Shapes.circle, new Color(1f, 1f, 1f, 0.22f));
        GameObject handle = Element("Handle", area.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(96f, 96f));
        Art(handle, Shapes.circle, new Color(1f, 1f, 1f, 0.7f)).raycastTarget = false;
        Joystick joystick = area.AddComponent<Joystick>();
        joystick.background = area.GetComponent<RectTransform>();
        joystick.handle = handle.GetComponent<RectTransform>();
        return joystick;
    }

    // ---- the HUD's own animations ----

    static AnimatorController BuildHudController()
    {
        const string wallet = "Wallet", finish = "Finish Panel";
        var c = new AnimatorController("Level HUD")
            .AddParameter("ShowWallet", AnimatorControllerParameterType.Bool)
            .AddParameter("Finish", AnimatorControllerParameterType.Trigger);
        AnimatorState hidden = c.AddState("Wallet Hidden", new AnimationClip("Wallet Hidden", 1f, false)
            .Keys(wallet, AnimatedChannel.Scale, (0f, 0f)));
        AnimatorState showing = c.AddState("Wallet Shown", new AnimationClip("Wallet Shown", 0.3f, false)
            .Keys(wallet, AnimatedChannel.Scale, (0f, 0f), (0.2f, 1.12f), (0.3f, 1f)));
        AnimatorState hiding = c.AddState("Wallet Hiding", new AnimationClip("Wallet Hiding", 0.25f, false)
            .Keys(wallet, AnimatedChannel.Scale, (0f, 1f), (0.25f, 0f)));
        AnimatorState done = c.AddState("Finished", new AnimationClip("Finished", 0.45f, false)
            .Keys(wallet, AnimatedChannel.Scale, (0f, 0f))
            .Keys(finish, AnimatedChannel.Scale, (0f, 0.3f), (0.3f, 1.06f), (0.45f, 1f)));
        c.defaultState = hidden;
        hidden.AddTransition(showing, When.IsTrue("ShowWallet")).duration = 0f;
        showing.AddTransition(hiding, When.IsFalse("ShowWallet")).duration = 0f;
        hiding.AddTransition(showing, When.IsTrue("ShowWallet")).duration = 0f;
        hiding.AddExitTransition(hidden, 1f, 0f);
        c.AddAnyStateTransition(done, When.Triggered("Finish")).duration = 0f;
        return c;
    }

    // ---- building blocks ----

    static GameObject Element(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
        => UiBuilder.Rect(name, parent, anchor, position, size).gameObject;

    static void Place(GameObject go, Vector2 anchor, Vector2 position, Vector2 size)
    {
        RectTransform rt = go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();
        rt.anchor = anchor;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
    }

    static void Stretch(GameObject go, float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
        => (go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>()).Stretch(left, bottom, right, top);

    /// <summary>A picture on <paramref name="go"/> that lets the pointer through to what lies under it.</summary>
    static Image Art(GameObject go, Sprite sprite, Color color, bool sliced = false)
    {
        Image image = UiBuilder.Image(go.GetComponent<RectTransform>()!, sprite, color, sliced);
        image.raycastTarget = false;
        return image;
    }

    static GameObject Panel(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color color)
        => UiBuilder.Panel(name, parent, anchor, position, size, color).gameObject;

    /// <summary>A row whose slots are laid out from its left edge; hidden or removed slots close up.</summary>
    static GameObject Bar(string name, Transform parent, Vector2 topLeft, Vector4 padding)
    {
        GameObject bar = Element(name, parent, new Vector2(0f, 1f), topLeft, new Vector2(10f, Slot + padding.Y + padding.W));
        bar.GetComponent<RectTransform>()!.pivot = new Vector2(0f, 1f);
        LayoutGroup row = bar.AddComponent<LayoutGroup>();
        row.spacing = SlotSpacing;
        row.padding = padding;
        return bar;
    }

    static void Pop(GameObject go) => go.AddComponent<Animator>().runtimeAnimatorController = AnimationLibrary.Pop;

    /// <summary>A panel's title, the interface text <paramref name="key"/>, shrinking to fit longer translations.</summary>
    static Text Title(Transform panel, string key, float size)
    {
        Text title = MenuUi.Label(UiBuilder.Fill("Title", panel), key, size, MenuUi.Brown);
        Fit(title);
        return title;
    }

    /// <summary>One line, made smaller where a translation is longer than the English text.</summary>
    static void Fit(Text label)
    {
        label.wrap = false;
        label.bestFit = true;
    }

    static AudioSource Sound(GameObject go, string clip, float volume)
    {
        AudioSource source = go.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.clip = Resources.Load<AudioClip>(clip);
        source.volume = volume;
        return source;
    }

    /// <summary>A menu button with the interface text <paramref name="key"/>, named for the HUD and sized to its height.</summary>
    static GameObject TextButton(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string key,
        Color color, NestObject target, string method)
    {
        Button button = MenuUi.Button(key, parent, anchor, position, size, color, target, method, fontSize: size.Y * 0.45f);
        button.gameObject.name = name;
        Text label = button.transform.Find("Label")!.GetComponent<Text>()!;
        label.shadowColor = MenuUi.Shade;
        label.GetComponent<RectTransform>()!.Stretch(8f, 6f, 8f, 0f);
        Fit(label);
        return button.gameObject;
    }

    static GameObject ControlButton(string name, Transform parent, Vector2 position, float size, Color color, string key, InputAction action)
    {
        GameObject go = Element(name, parent, new Vector2(1f, 0f), position, new Vector2(size, size));
        Art(go, Shapes.circle, color.WithAlpha(0.85f)).raycastTarget = true;
        Text label = MenuUi.Label(UiBuilder.Fill("Label", go.transform, 6f, size * 0.12f, 6f, 0f), key, size * 0.26f, Color.white);
        label.shadowColor = MenuUi.Shade;
        Fit(label);
        // The key that does the same, on a dark tag at the button's foot.
        GameObject tag = Element("Binding", go.transform, new Vector2(0.5f, 0f), new Vector2(0f, size * 0.16f), new Vector2(size * 0.8f, size * 0.24f));
        Art(tag, Shapes.button, MenuUi.Plum.WithAlpha(0.8f), sliced: true);
        Text binding = UiBuilder.Label("Key", tag.transform, "", size * 0.17f, Color.white);
        Stretch(binding.gameObject, 4f, 0f, 4f, 0f);
        binding.raycastTarget = false;
        Fit(binding);
        binding.gameObject.AddComponent<BindingLabel>().action = action;
        return go;
    }
}
