using System.Globalization;
using System.Numerics;
using Brood.Art;
using Brood.Menus;
using Brood.Scenes;
using Brood.Services;
using Nest.Core;
using Nest.UI;

namespace Brood.Platform.Local;

/// <summary>
/// What the outside services put on screen: full-screen ads, the leaderboard, the reward pop-up and the loading
/// indicator. The templates are registered with the game's content; the ad and leaderboard screens come up when a
/// service shows something, in the window only (a headless run lets ads play by themselves).
/// </summary>
public static class ServiceScreens
{
    /// <summary>Above the HUD, the menus and the curtain: an ad covers everything.</summary>
    public const int AdSortingOrder = 31000;
    public const int RewardSortingOrder = 29000;
    public const int LoadingSortingOrder = 28000;
    /// <summary>The keys' focus of the ad and leaderboard screens, above every menu's.</summary>
    public const int FocusPriority = 1000;

    // The menus' palette, plus the colours only these screens use.
    internal static readonly Color Cream = MenuUi.Cream;
    internal static readonly Color Brown = MenuUi.Brown;
    internal static readonly Color Orange = MenuUi.Orange;
    internal static readonly Color Green = MenuUi.Green;
    internal static readonly Color Red = Color.FromHex("#E0473A");
    internal static readonly Color Gold = Color.FromHex("#F7C531");
    internal static readonly Color Dim = new(0.08f, 0.06f, 0.12f, 0.82f);

    public static void Register()
    {
        Resources.RegisterTemplate(ServiceTemplates.RewardNotificationResource, BuildRewardNotification);
        Resources.RegisterTemplate(CloudServicesManager.LoadingIndicatorResource, BuildLoadingCanvas);
    }

    /// <summary>Puts up the screens that draw ads and the leaderboard, once per run; nothing in a headless run
    /// unless <paramref name="evenHeadless"/> (tests of the screens).</summary>
    public static ServicePresenter? Present(bool evenHeadless = false)
    {
        if (Application.isHeadless && !evenHeadless) return null;
        ServicePresenter? found = NestObject.FindObjectOfType<ServicePresenter>();
        if (found != null) return found;
        var go = new GameObject("Service Screens");
        NestObject.DontDestroyOnLoad(go);
        ServicePresenter presenter = go.AddComponent<ServicePresenter>();
        // Kept across loads, it is in no scene that wakes it, so it wakes now even when a scene builder made it.
        Engine.WakeNow(go);
        return presenter;
    }

    static GameObject BuildRewardNotification()
    {
        Canvas canvas = UiBuilder.Canvas("Reward Notification", RewardSortingOrder);
        Image badge = UiBuilder.Panel("Badge", canvas, new Vector2(0.5f, 1f), new Vector2(0f, -110f), new Vector2(260f, 96f), Cream);
        badge.type = ImageType.Sliced;
        badge.raycastTarget = false;
        UiBuilder.Icon("Coin", badge, GameIcons.coin, new Vector2(0f, 0.5f), new Vector2(56f, 0f), 64f);
        Text amount = UiBuilder.Label(UiBuilder.Fill("Amount", badge, 100f, 0f, 12f, 0f), "+0", 52f, Brown, TextAnchor.MiddleLeft);
        amount.raycastTarget = false;
        canvas.gameObject.AddComponent<RewardPopupMotion>().badge = badge.rectTransform;
        return canvas.gameObject;
    }

    static GameObject BuildLoadingCanvas()
    {
        Canvas canvas = UiBuilder.Canvas("Loading Canvas", LoadingSortingOrder);
        UiBuilder.Image(UiBuilder.Fill("Dim", canvas), null, new Color(0f, 0f, 0f, 0.45f));
        Image ring = UiBuilder.Icon("Spinner", canvas, Shapes.ring, new Vector2(0.5f, 0.5f), new Vector2(0f, 30f), 96f);
        ring.color = Gold;
        Text label = UiBuilder.Label(UiBuilder.Rect("Label", canvas, new Vector2(0.5f, 0.5f), new Vector2(0f, -60f), new Vector2(600f, 60f)),
            "", 34f, Color.white);
        // A template: each copy picks its language when it starts.
        MenuTexts.Translate(label, "signingIn");
        canvas.gameObject.AddComponent<Spinner>().target = ring.rectTransform;
        return canvas.gameObject;
    }
}

/// <summary>Turns the loading ring in unscaled time, so it spins while the game waits.</summary>
public sealed class Spinner : Script
{
    public RectTransform? target;
    public float degreesPerSecond = -240f;

    protected override void Update()
    {
        if (target != null) target.transform.Rotate(new Vector3(0f, 0f, degreesPerSecond * Time.unscaledDeltaTime));
    }
}

/// <summary>The reward badge pops down from the top edge and eases back up before it goes.</summary>
public sealed class RewardPopupMotion : Script
{
    public RectTransform? badge;
    float age;

    protected override void Update()
    {
        if (badge == null) return;
        age += Time.unscaledDeltaTime;
        float drop = MathF.Min(1f, age * 4f);
        float rise = MathF.Max(0f, age - (ServiceTemplates.RewardSeconds - 0.4f)) / 0.4f;
        float y = -110f + (1f - drop) * 160f + rise * 160f;
        badge.anchoredPosition = new Vector2(0f, y);
    }
}

/// <summary>Draws the ads and the leaderboard that the services show, and hands the player's presses back.</summary>
public sealed class ServicePresenter : Script
{
    IAdNetwork? ads;
    IGameServices? games;
    AdOverlay? ad;
    Canvas? adCanvas;
    Text? countdown;
    GameObject? closeButton;
    MenuFocus? adFocus;
    int shownSeconds = -1;
    Canvas? boardCanvas;
    LeaderboardScreen? board;

    /// <summary>The canvas of the ad on screen, or null.</summary>
    public Canvas? adScreen => adCanvas;

    /// <summary>The canvas of the leaderboard on screen, or null.</summary>
    public Canvas? leaderboardScreen => boardCanvas;

    protected override void OnEnable()
    {
        ads = OutsideServices.ads;
        games = OutsideServices.gameServices;
        ads.overlayShown += ShowAd;
        games.leaderboardShown += ShowBoard;
    }

    protected override void OnDisable()
    {
        if (ads != null) ads.overlayShown -= ShowAd;
        if (games != null) games.leaderboardShown -= ShowBoard;
    }

    protected override void Update()
    {
        if (ad != null)
        {
            if (!ad.isOpen) HideAd();
            else RefreshAd();
        }
        if (board != null && !board.isOpen) HideBoard();
    }

    // ---- ads ----

    void ShowAd(AdOverlay overlay)
    {
        HideAd();
        ad = overlay;
        shownSeconds = -1;
        Canvas canvas = adCanvas = UiBuilder.Canvas("Ad Screen", ServiceScreens.AdSortingOrder);
        DontDestroyOnLoad(canvas.gameObject);
        UiBuilder.Image(UiBuilder.Fill("Backdrop", canvas), null, ServiceScreens.Dim);

        bool wall = overlay.kind == AdKind.Offerwall;
        Image card = UiBuilder.Panel("Card", canvas, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(860f, wall ? 560f : 480f), ServiceScreens.Cream);
        card.type = ImageType.Sliced;
        // Scales down where a large text size leaves the window less room than the card and its close button.
        card.gameObject.AddComponent<FitInParent>().margin = new Vector2(48f, 48f);
        string heading = overlay.kind switch
        {
            AdKind.Interstitial => MenuTexts.Get("adInterstitialTitle"),
            AdKind.RewardedVideo => MenuTexts.Get("adRewardedTitle"),
            _ => MenuTexts.Get("adOfferwallTitle"),
        };
        UiBuilder.Label(UiBuilder.Rect("Heading", card, new Vector2(0.5f, 1f), new Vector2(0f, -52f), new Vector2(780f, 60f)),
            heading, 40f, ServiceScreens.Brown);

        if (wall) BuildOffers(card, overlay);
        else BuildVideo(card, overlay);

        Button close = UiBuilder.RoundButton("Close", card, Shapes.cross, new Vector2(1f, 1f), new Vector2(-8f, -8f), 64f, ServiceScreens.Red);
        close.onClick.AddListener(() => ad?.Close());
        close.gameObject.AddComponent<ControlShortcut>().control = ControlKey.Back;
        closeButton = close.gameObject;
        // The keys stay on the ad: on the first offer of a wall, else on the close button once it shows (for a
        // video, once its reward is earned: Enter must not throw a revive away; Esc still closes it early).
        Button? offer = wall ? card.transform.Find("Offer 0")?.GetComponent<Button>() : null;
        adFocus = MenuUi.Focus(canvas.gameObject, offer ?? close, ServiceScreens.FocusPriority);
        RefreshAd();
    }

    void BuildVideo(Image card, AdOverlay overlay)
    {
        Sprite art = overlay.kind == AdKind.RewardedVideo ? GameIcons.heart : GameIcons.cookie;
        Button poster = UiBuilder.Button("Poster", card, "", new Vector2(0.5f, 0.5f), new Vector2(0f, 20f), new Vector2(300f, 200f), ServiceScreens.Orange);
        UiBuilder.Icon("Art", poster, art, new Vector2(0.5f, 0.5f), Vector2.Zero, 140f);
        poster.onClick.AddListener(() => ad?.Click());
        UiBuilder.Label(UiBuilder.Rect("Tip", card, new Vector2(0.5f, 0f), new Vector2(0f, 110f), new Vector2(760f, 90f)),
            overlay.tip, 30f, ServiceScreens.Brown);
        countdown = UiBuilder.Label(UiBuilder.Rect("Countdown", card, new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(760f, 50f)),
            "", 28f, ServiceScreens.Orange);
    }

    void BuildOffers(Image card, AdOverlay overlay)
    {
        countdown = null;
        for (int i = 0; i < overlay.offers.Count; i++)
        {
            Offer offer = overlay.offers[i];
            int index = i;
            Button b = UiBuilder.Button("Offer " + i, card, offer.title + "   +" + offer.credits.ToString(CultureInfo.InvariantCulture),
                new Vector2(0.5f, 1f), new Vector2(0f, -160f - i * 110f), new Vector2(760f, 92f), ServiceScreens.Green, GameIcons.coin, 28f);
            b.onClick.AddListener(() =>
            {
                ad?.CompleteOffer(index);
                b.interactable = false;
                Text? label = b.GetComponentInChildren<Text>();
                if (label != null) label.text = MenuTexts.Get("adOfferDone", offer.credits);
            });
        }
    }

    void RefreshAd()
    {
        if (ad == null) return;
        closeButton?.SetActive(ad.canClose);
        if (adFocus != null && ad.kind == AdKind.RewardedVideo)
            adFocus.first = ad.remaining > 0f ? null : closeButton?.GetComponent<Button>();
        if (countdown == null) return;
        int seconds = (int)MathF.Ceiling(ad.remaining);
        if (seconds == shownSeconds) return;
        shownSeconds = seconds;
        countdown.text = ad.kind == AdKind.RewardedVideo
            ? seconds > 0 ? MenuTexts.Get("adRewardIn", seconds) : MenuTexts.Get("adRewardEarned")
            : seconds > 0 ? MenuTexts.Get("adCloseIn", seconds) : "";
    }

    void HideAd()
    {
        if (adCanvas.Alive()) Destroy(adCanvas.gameObject);
        adCanvas = null;
        ad = null;
        countdown = null;
        closeButton = null;
        adFocus = null;
    }

    // ---- leaderboard ----

    void ShowBoard(LeaderboardScreen screen)
    {
        HideBoard();
        board = screen;
        Canvas canvas = boardCanvas = UiBuilder.Canvas("Leaderboard Screen", ServiceScreens.AdSortingOrder - 1);
        UiBuilder.Image(UiBuilder.Fill("Backdrop", canvas), null, ServiceScreens.Dim);
        Image card = UiBuilder.Panel("Card", canvas, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(720f, 600f), ServiceScreens.Cream);
        card.type = ImageType.Sliced;
        // Scales down where a large text size leaves the window less room than the card and its close button.
        card.gameObject.AddComponent<FitInParent>().margin = new Vector2(48f, 48f);
        // Named as the button that opens it, with what the scores count beneath.
        UiBuilder.Label(UiBuilder.Rect("Heading", card, new Vector2(0.5f, 1f), new Vector2(0f, -46f), new Vector2(640f, 56f)),
            MenuTexts.Get("leaderboard"), 44f, ServiceScreens.Brown);
        UiBuilder.Label(UiBuilder.Rect("Scores", card, new Vector2(0.5f, 1f), new Vector2(0f, -92f), new Vector2(640f, 34f)),
            MenuTexts.Get("boardTitle"), 28f, ServiceScreens.Brown.WithAlpha(0.75f));
        const int rows = 8;
        if (screen.entries.Count == 0)
            UiBuilder.Label(UiBuilder.Rect("Empty", card, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(640f, 100f)),
                MenuTexts.Get(screen.unreachable ? "boardUnreachable" : "boardEmpty"), 30f, ServiceScreens.Brown);
        for (int i = 0; i < screen.entries.Count && i < rows; i++)
        {
            LeaderboardEntry e = screen.entries[i];
            RectTransform row = UiBuilder.Rect("Row " + e.rank, card, new Vector2(0.5f, 1f), new Vector2(0f, -144f - i * 56f), new Vector2(640f, 50f));
            UiBuilder.Image(row, Shapes.panel, e.isLocalPlayer ? ServiceScreens.Gold : new Color(1f, 1f, 1f, 0.6f), sliced: true);
            UiBuilder.Label(UiBuilder.Fill("Rank", row, 16f, 0f, 560f, 0f), e.rank.ToString(CultureInfo.InvariantCulture), 28f, ServiceScreens.Brown, TextAnchor.MiddleLeft);
            UiBuilder.Label(UiBuilder.Fill("Name", row, 80f, 0f, 160f, 0f), e.playerName, 28f, ServiceScreens.Brown, TextAnchor.MiddleLeft);
            UiBuilder.Label(UiBuilder.Fill("Score", row, 480f, 0f, 16f, 0f), e.score.ToString(CultureInfo.InvariantCulture), 28f, ServiceScreens.Brown, TextAnchor.MiddleRight);
        }
        Button close = UiBuilder.RoundButton("Close", card, Shapes.cross, new Vector2(1f, 1f), new Vector2(-8f, -8f), 64f, ServiceScreens.Red);
        close.onClick.AddListener(() => board?.Close());
        close.gameObject.AddComponent<ControlShortcut>().control = ControlKey.Back;
        MenuUi.Focus(canvas.gameObject, close, ServiceScreens.FocusPriority);
    }

    void HideBoard()
    {
        if (boardCanvas.Alive()) Destroy(boardCanvas.gameObject);
        boardCanvas = null;
        board = null;
    }
}
