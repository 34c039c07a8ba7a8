using System.Globalization;
using System.Numerics;
using Brood.Art;
using Brood.Characters;
using Brood.Data;
using Brood.DevTools;
using Brood.Menus;
using Brood.Shop;
using Nest.Animation;
using Nest.Audio;
using Nest.Core;
using Nest.Particles;
using Nest.Rendering;
using Nest.UI;
using static Brood.Art.ModelKit;

namespace Brood.Scenes;

/// <summary>
/// Builds the shop: a warm wooden stall seen head on, with the skins on the upper shelf and the hats on the lower
/// one. Each row is a horizontal scroll view of cards (name, price tag, button) over 3D hens on turntables that
/// follow their cards; the items and their order are the stall's stock (<see cref="ShopStock"/>). The coins, the offerwall
/// button and the back button sit on top.
/// </summary>
public static class ShopScene
{
    /// <summary>How far in front of the camera the shelves and the hens stand.</summary>
    const float Distance = 10f;
    const float CardWidth = 196f, CardHeight = 200f;
    /// <summary>Room above and below the cards for the one chosen with keys, which grows a little.</summary>
    const float Growth = 9f;

    static readonly Color Plank = new(0.86f, 0.64f, 0.42f);
    static readonly Color Shelf = new(0.62f, 0.4f, 0.22f);

    public static void Build(Scene scene)
    {
        Models.RegisterAll();
        PresentationContent.Register();
        DataManager data = DataManager.Instance!;
        data.EnsureLoaded();

        var camera = new GameObject("Main Camera") { tag = "MainCamera" };
        Camera cam = camera.AddComponent<Camera>();
        cam.fieldOfView = 30f;
        cam.backgroundColor = new Color(0.98f, 0.9f, 0.74f);
        camera.AddComponent<AudioListener>();
        Backdrop();

        var shopObject = new GameObject("Shop");
        var error = shopObject.AddComponent<AudioSource>();
        error.playOnAwake = false;
        error.clip = Resources.Load<AudioClip>(SoundLibrary.Error);
        ShopScreen shop = shopObject.AddComponent<ShopScreen>();

        var confettiRoot = new GameObject("Confetti Spot");
        ParticleSystem burst = ParticlePresets.Confetti(confettiRoot.transform);
        var cheer = burst.gameObject.AddComponent<AudioSource>();
        cheer.playOnAwake = false;
        cheer.clip = Resources.Load<AudioClip>(SoundLibrary.Cheer);
        shop.confetti = burst.gameObject;

        Canvas shopCanvas = UiBuilder.Canvas("Shop Canvas", 5);
        // The top bar reflows for a large text size on its own; the two shelves of cards below it are laid out for the
        // rest of the reference height: where a large text size leaves less, the stall keeps its arrangement and
        // scales to the room under the bar.
        TopBar(shopCanvas, shop);
        RectTransform below = UiBuilder.Fill("Below Bar", shopCanvas, 0f, 0f, 0f, TopBand);
        RectTransform canvas = MenuUi.Bar("Stall", below, 1220f);
        canvas.GetComponent<FitInParent>()!.minSize = new Vector2(1220f, 720f - TopBand);
        // The rows fill the reference height between the top bar and the hint, each under its tab.
        shop.materialsScrollRect = Row(canvas, MenuTexts.Row("skins"), new Vector2(0f, 97f + TopBand * 0.5f), ItemType.Material, ShopStock.items);
        shop.hatsScrollRect = Row(canvas, MenuTexts.Row("hats"), new Vector2(0f, -185f + TopBand * 0.5f), ItemType.Hat, ShopStock.items);
        Text hint = UiBuilder.Label(UiBuilder.Rect("Hint", canvas, new Vector2(0.5f, 0f), new Vector2(0f, 26f), new Vector2(900f, 36f)),
            "", 26f, Color.white);
        hint.outlineColor = MenuUi.Brown;
        hint.outlineWidth = 3f;
        hint.raycastTarget = false;
        MenuTexts.Prompt(hint, "shopHint");
    }

    // ---- the stall ----

    /// <summary>A plank wall behind the shelves with a striped awning along its top.</summary>
    static void Backdrop()
    {
        var b = new MeshBuilder();
        for (int i = -14; i <= 14; i++)
            b.Box(new Vector3(i * 0.9f, 0f, 0f), new Vector3(0.86f, 14f, 0.2f), i % 2 == 0 ? Plank : Plank.Shade(-0.06f));
        for (int i = -10; i <= 10; i++)
            b.Box(new Vector3(i * 1.3f, 3.2f, -0.4f), new Vector3(1.3f, 0.9f, 0.1f), i % 2 == 0 ? new Color(0.92f, 0.3f, 0.3f) : Color.white);
        var wall = new GameObject("Stall Wall");
        wall.transform.position = new Vector3(0f, 0f, Distance + 3f);
        Draw(wall, b.Build("Stall Wall"), Resources.Load<Material>(Models.ToyMaterial)!, castShadows: false, isStatic: true);
    }

    /// <summary>A wooden shelf that runs under a scroll view, at the hens' distance.</summary>
    static void ShelfUnder(RectTransform viewport)
    {
        var shelf = new GameObject("Shelf");
        Draw(shelf, new MeshBuilder()
            .Box(new Vector3(0f, -0.06f, 0f), new Vector3(1f, 0.12f, 1.4f), Shelf)
            .Box(new Vector3(0f, -0.16f, -0.66f), new Vector3(1f, 0.1f, 0.08f), Shelf.Shade(-0.15f))
            .Build("Shelf"), Resources.Load<Material>(Models.ToyMaterial)!, castShadows: false);
        ScreenAnchor follow = shelf.AddComponent<ScreenAnchor>();
        follow.anchor = viewport;
        follow.distance = Distance;
        follow.pivot = new Vector2(0.5f, 0.5f);
        follow.stretchWidth = true;
        follow.modelHeight = 1f;
        follow.fill = 1f / 2.2f;
    }

    // ---- the top bar ----

    /// <summary>The band along the top the back button, the title, the offerwall and the wallet take, in canvas units.</summary>
    const float TopBand = 100f;

    /// <summary>The back button, the title, the offerwall and the wallet in a row: the title in the middle where the canvas
    /// is 1220 units across, beside the back button where a large text size makes it narrower.</summary>
    static void TopBar(Component parent, ShopScreen shop)
    {
        BarLayout layout = MenuUi.ReflowingBar("Top Bar", parent, 1220f, 850f, TopBand, TopBand);
        RectTransform canvas = layout.GetComponent<RectTransform>()!;
        Button back = MenuUi.Round("Back Button", canvas, Shapes.arrowLeft, new Vector2(0f, 1f), new Vector2(62f, -62f), 84f, MenuUi.Blue,
            shop, nameof(ShopScreen.CloseShop));
        back.gameObject.AddComponent<ControlShortcut>().control = ControlKey.Back;

        Image title = UiBuilder.Panel("Title", canvas, new Vector2(0.5f, 1f), new Vector2(0f, -56f), new Vector2(260f, 76f), MenuUi.Orange);
        title.raycastTarget = false;
        Text titleText = UiBuilder.Label(UiBuilder.Fill("Label", title, 8f, 8f, 8f, 0f), "", 44f, Color.white);
        titleText.raycastTarget = false;
        titleText.shadowColor = new Color(0f, 0f, 0f, 0.22f);
        MenuTexts.Translate(titleText, "shop");
        layout.Add(title, new Vector2(242f, -56f), new Vector2(0f, 1f));

        // The wallet, styled like the home screen's totals, bumps when the player cannot afford an item.
        RectTransform wallet = UiBuilder.Rect("Wallet", canvas, new Vector2(1f, 1f), new Vector2(-125f, -56f), new Vector2(200f, 70f));
        UiBuilder.Image(wallet, Shapes.panel, MenuUi.Plum.WithAlpha(0.7f), sliced: true).raycastTarget = false;
        wallet.gameObject.AddComponent<Animator>().runtimeAnimatorController = AnimationLibrary.Pop;
        UiBuilder.Icon("Coin", wallet, GameIcons.coin, new Vector2(0f, 0.5f), new Vector2(38f, 0f), 52f);
        Text coins = UiBuilder.Label(UiBuilder.Fill("Coins", wallet, 72f, 4f, 12f, 0f), "0", 38f, Color.white, TextAnchor.MiddleLeft);
        coins.raycastTarget = false;
        shop.playerCoinsText = coins;
        layout.Add(wallet, new Vector2(-122f, -56f));

        Button offerwall = UiBuilder.Button("Offerwall Button", canvas, "Free coins", new Vector2(1f, 1f), new Vector2(-360f, -56f),
            new Vector2(230f, 74f), MenuUi.Green, null, 28f);
        offerwall.onClick.AddCall(shop, nameof(ShopScreen.ShowOfferwall));
        layout.Add(offerwall, new Vector2(-350f, -56f));
        Image icon = UiBuilder.Icon("Offerwall Icon", offerwall, GameIcons.coin, new Vector2(0f, 0.5f), new Vector2(40f, 3f), 46f);
        icon.gameObject.AddComponent<Animator>().runtimeAnimatorController = AnimationLibrary.Pop;
        Transform? label = offerwall.transform.Find("Label");
        if (label != null)
        {
            label.GetComponent<RectTransform>()!.Stretch(64f, 6f, 10f, 0f);
            Text words = label.GetComponent<Text>()!;
            words.bestFit = true;
            words.wrap = false;
            MenuTexts.Translate(words, "freeCoins");
        }
        shop.offerwallIcon = icon.gameObject;
    }

    // ---- the rows ----

    static ScrollRect Row(RectTransform canvas, string[] title, Vector2 at, ItemType type, IReadOnlyList<Item> stock)
    {
        var size = new Vector2(1180f, CardHeight + 24f + 2f * Growth);
        ScrollRect view = UiBuilder.ScrollView(title[0] + " Scroll View", canvas, new Vector2(0.5f, 0.5f), at, size, true, Color.clear);
        view.GetComponent<Image>()!.raycastTarget = true;
        view.movementType = MovementType.Elastic;
        view.scrollSensitivity = 60f;
        RectTransform viewport = view.viewport!;
        RectTransform content = view.content!;
        content.GetComponent<LayoutGroup>()!.padding = new Vector4(12f, 8f, 12f, 8f);
        // As many whole cards as the window's width holds: none is cut at the row's ends while it rests.
        view.gameObject.AddComponent<FitWholeItems>().margin = 40f;

        // The tab rides on the row's top left corner, wherever the row's width puts it.
        Image tab = UiBuilder.Panel(title[0] + " Tab", view, new Vector2(0f, 1f), new Vector2(80f, 12f), new Vector2(150f, 44f), MenuUi.Orange);
        tab.raycastTarget = false;
        Text tabText = UiBuilder.Label("Label", tab, "", 28f, Color.white);
        tabText.raycastTarget = false;
        MenuTexts.Translate(tabText, title);

        ShelfUnder(viewport);
        foreach (Item item in stock)
            if (item.type == type) Card(content, viewport, item);
        return view;
    }

    /// <summary>
    /// One item: the card (button and <see cref="ShopItem"/>), its "Body" (bumps; name and price tag) and the
    /// price tag with its own animation controller, the second on the card, which shakes.
    /// </summary>
    static void Card(RectTransform content, RectTransform viewport, Item item)
    {
        var go = new GameObject(item.id);
        RectTransform card = go.AddComponent<RectTransform>();
        go.transform.SetParent(content.transform, false);
        card.sizeDelta = new Vector2(CardWidth, CardHeight);
        // A soft glass pane over the card shows only while it is pointed at or chosen with keys.
        Image hit = UiBuilder.Image(card, Shapes.panel, Color.white, sliced: true);
        hit.raycastTarget = true;
        Button button = go.AddComponent<Button>();
        button.targetGraphic = hit;
        // The row's mask leaves no room round a card: its focus frame lies just inside the card's edge.
        button.focusFrameOutset = 2f;
        button.colors = new ColorBlock
        {
            normalColor = new Color(1f, 1f, 1f, 0f),
            highlightedColor = new Color(1f, 1f, 1f, 0.14f),
            pressedColor = new Color(1f, 1f, 1f, 0.26f),
            selectedColor = new Color(1f, 1f, 1f, 0.18f),
            disabledColor = new Color(1f, 1f, 1f, 0f),
            fadeDuration = 0.1f,
        };
        ShopItem shopItem = go.AddComponent<ShopItem>();
        shopItem.item = new Item(item.id, item.price, item.type, item.path);
        button.onClick.AddCall(shopItem, nameof(ShopItem.OnClick));

        RectTransform body = UiBuilder.Fill("Body", card);
        body.gameObject.AddComponent<Animator>().runtimeAnimatorController = AnimationLibrary.Pop;
        Text name = UiBuilder.Label(UiBuilder.Rect("Name", body, new Vector2(0.5f, 0f), new Vector2(0f, 72f), new Vector2(CardWidth, 34f)),
            DisplayName(item.id), 27f, Color.white);
        name.outlineColor = MenuUi.Brown;
        name.outlineWidth = 3f;
        name.raycastTarget = false;
        name.wrap = false;
        name.bestFit = true;
        name.minFontSize = 16f;
        if (Names.TryGetValue(item.id, out string[]? row)) MenuTexts.Translate(name, row);

        RectTransform tag = UiBuilder.Rect("Price Tag", body, new Vector2(0.5f, 0f), new Vector2(0f, 30f), new Vector2(124f, 44f));
        Image tagFace = UiBuilder.Image(tag, Shapes.panel, MenuUi.Cream, sliced: true);
        tagFace.raycastTarget = false;
        tag.gameObject.AddComponent<Animator>().runtimeAnimatorController = AnimationLibrary.Pop;
        UiBuilder.Icon("Coin", tag, GameIcons.coin, new Vector2(0f, 0.5f), new Vector2(26f, 0f), 32f);
        Text price = UiBuilder.Label(UiBuilder.Rect("Price", tag, new Vector2(0f, 0.5f), new Vector2(80f, 0f), new Vector2(80f, 40f)),
            item.price.ToString(CultureInfo.InvariantCulture), 28f, MenuUi.Brown);
        price.raycastTarget = false;
        shopItem.priceTag = tag.gameObject;
        // Worn: a tick on a dark disc in the card's corner, beside the outline's colour.
        Image worn = UiBuilder.Icon("Worn Mark", body, Shapes.circle, new Vector2(1f, 1f), new Vector2(-26f, -26f), 44f);
        worn.color = MenuUi.Plum;
        worn.raycastTarget = false;
        Image tick = UiBuilder.Icon("Tick", worn.rectTransform, Shapes.check, new Vector2(0.5f, 0.5f), Vector2.Zero, 30f);
        tick.color = Color.FromBytes(201, 251, 2);
        tick.raycastTarget = false;
        worn.gameObject.SetActive(false);
        shopItem.wornMark = worn.gameObject;

        shopItem.display = Display(card, viewport, item);
    }

    /// <summary>The hen wearing the item (and what the player wears besides) on a turntable, standing in the card.</summary>
    static GameObject Display(RectTransform card, RectTransform viewport, Item item)
    {
        var root = new GameObject("Display " + item.id);
        var stand = new GameObject("Turntable");
        stand.transform.SetParent(root.transform, false);
        // The plate rests on the shelf rather than sinking into it: its top in the shelf's top would flicker.
        const float plate = 0.06f;
        stand.transform.localPosition = new Vector3(0f, plate, 0f);
        Draw(stand, PlateMesh(plate), Resources.Load<Material>(Models.ToyMaterial)!, castShadows: false);

        GameObject hen = CharacterKit.DisplayHen(stand.transform, Quat.Euler(0f, 160f, 0f));
        hen.AddComponent<Turntable>().degreesPerSecond = 30f;
        ShopHen look = hen.AddComponent<ShopHen>();
        look.item = item;
        look.body = hen.transform.Find("Body")?.GetComponent<MeshRenderer>();
        look.head = hen.transform.Find("Body/Head");

        ScreenAnchor follow = root.AddComponent<ScreenAnchor>();
        follow.anchor = card;
        follow.window = viewport;
        follow.model = stand;
        follow.distance = Distance;
        follow.pivot = new Vector2(0.5f, 0.5f);
        follow.modelHeight = 0.9f;
        follow.fill = 0.5f;
        return root;
    }

    /// <summary>
    /// The display's plate, <paramref name="height"/> thick under its top at 0, with a round rim along its edge.
    /// Only what the shop's camera can see of it: the top, the rim where it stands out of the top and the plate's
    /// side under the rim; its foot stands on the shelf.
    /// </summary>
    static Mesh PlateMesh(float height)
    {
        const float radius = 0.42f, tube = 0.03f, rimAt = -0.01f;
        Color plate = new(0.97f, 0.95f, 0.9f), rim = new(0.85f, 0.8f, 0.72f);
        // Where the rim comes out of the top: a third of the way from its inner side up to its crest.
        const float rises = radius - tube - rimAt;
        return Lathe.Build("Turntable", 20,
            new Lathe.Ring(0f, 0f, Vector2.UnitY, plate),
            new Lathe.Ring(rises, 0f, Vector2.UnitY, plate),
            new Lathe.Ring(rises, 0f, new Vector2(-2f, 1f), rim),
            new Lathe.Ring(radius, rimAt + tube, Vector2.UnitY, rim),
            new Lathe.Ring(radius + tube, rimAt, Vector2.UnitX, rim),
            new Lathe.Ring(radius, rimAt - tube, -Vector2.UnitY, rim),
            new Lathe.Ring(radius, rimAt - tube, Vector2.UnitX, plate),
            new Lathe.Ring(radius, -height, Vector2.UnitX, plate));
    }

    /// <summary>The items' names in the interface's languages (English, German, French, Italian, Spanish).</summary>
    static readonly Dictionary<string, string[]> Names = new(StringComparer.Ordinal)
    {
        ["WHITE_CHICKEN"] = ["White", "Weiß", "Blanche", "Bianca", "Blanca"],
        ["BROWN_CHICKEN"] = ["Brown", "Braun", "Rousse", "Marrone", "Marrón"],
        ["BLACK_CHICKEN"] = ["Black", "Schwarz", "Noire", "Nera", "Negra"],
        ["SPECKLED_CHICKEN"] = ["Speckled", "Gesprenkelt", "Tachetée", "Maculata", "Moteada"],
        ["BLUE_CHICKEN"] = ["Blue", "Blau", "Bleue", "Blu", "Azul"],
        ["PINK_CHICKEN"] = ["Pink", "Rosa", "Rose", "Rosa", "Rosa"],
        ["GOLDEN_CHICKEN"] = ["Golden", "Golden", "Dorée", "Dorata", "Dorada"],
        ["NO_HAT"] = ["No hat", "Kein Hut", "Sans chapeau", "Senza cappello", "Sin sombrero"],
        ["CAP"] = ["Cap", "Kappe", "Casquette", "Berretto", "Gorra"],
        ["FLOWER"] = ["Flower", "Blume", "Fleur", "Fiore", "Flor"],
        ["BOW"] = ["Bow", "Schleife", "Nœud", "Fiocco", "Lazo"],
        ["PARTY_HAT"] = ["Party hat", "Partyhut", "Chapeau de fête", "Cappellino", "Gorro de fiesta"],
        ["TOP_HAT"] = ["Top hat", "Zylinder", "Haut-de-forme", "Cilindro", "Chistera"],
        ["COWBOY_HAT"] = ["Cowboy hat", "Cowboyhut", "Chapeau de cowboy", "Cappello da cowboy", "Sombrero vaquero"],
        ["CROWN"] = ["Crown", "Krone", "Couronne", "Corona", "Corona"],
    };

    /// <summary>A name for an item the table does not know: "PARTY_HAT" reads "Party Hat", skins drop "_CHICKEN".</summary>
    public static string DisplayName(string id)
    {
        string words = id.EndsWith("_CHICKEN", StringComparison.Ordinal) ? id[..^"_CHICKEN".Length] : id;
        string[] parts = words.Split('_', StringSplitOptions.RemoveEmptyEntries);
        for (int i = 0; i < parts.Length; i++)
            parts[i] = parts[i][..1] + parts[i][1..].ToLowerInvariant();
        return string.Join(' ', parts);
    }
}
