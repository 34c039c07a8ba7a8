using System.Numerics;
using Brood.Art;
using Brood.Data;
using Brood.Menus;
using Nest.Animation;
using Nest.Cameras;
using Nest.Core;
using Nest.Navigation;
using Nest.Physics;
using Nest.Rendering;
using Nest.UI;

namespace Brood.Scenes;

/// <summary>
/// The home screen (build index 1): a meadow with a portal for every world of the game data and a coming-soon
/// one, the hen before the world entered last, the totals, the arrows, the shop, ranking and settings buttons,
/// and the tutorial pointer the first time.
/// </summary>
public static class HomeScene
{
    /// <summary>Metres between neighbouring entrances along x.</summary>
    public const float Spacing = 6f;
    /// <summary>The entrances stand on this line; the hen waits 2 m in front of them.</summary>
    public const float EntranceZ = 2f;
    public const string HelperId = "home_portal";

    public static void Build(Scene scene)
    {
        DataManager data = DataManager.Instance!;
        data.EnsureLoaded();
        int worlds = data.gameData.worlds.Count;
        int entrances = worlds + 1;

        var director = new GameObject("Home Navigation");
        HomeScreen home = director.AddComponent<HomeScreen>();

        Canvas canvas = UiBuilder.Canvas("Home Canvas");
        Meadow(entrances);
        for (int i = 0; i < entrances; i++) Entrance(i, comingSoon: i == worlds, canvas);
        GameObject hen = MenuStage.Hen(new Vector3(0f, 0f, EntranceZ - 2f), Quaternion.Identity, walker: true);
        // Her chicks trot after her from portal to portal.
        MenuStage.Chick(new Vector3(-0.9f, 0f, EntranceZ - 3f), Quat.Euler(0f, 20f, 0f), agentOn: true);
        MenuStage.Chick(new Vector3(0.8f, 0f, EntranceZ - 3.2f), Quat.Euler(0f, -15f, 0f), agentOn: true);
        MenuStage.Chick(new Vector3(0.1f, 0f, EntranceZ - 3.8f), Quat.Euler(0f, 5f, 0f), agentOn: true);
        FollowCamera(hen.transform);
        Hud(home, canvas);
        TutorialPointer.Create(HelperId, null, new Vector2(170f, -150f), MenuTexts.Row("tapPortal")).highlightOffset = new Vector2(0f, 150f);
    }

    static void Meadow(int entrances)
    {
        int right = (int)MathF.Ceiling((entrances - 1) * Spacing) + 6;
        MenuStage.Island(-6, right, -4, 6);
        // Trees behind the portals and between them, flowers and tufts along the path.
        for (int i = -1; i <= entrances; i++)
        {
            float x = i * Spacing;
            MenuStage.Prop(i % 2 == 0 ? "Tree" : "PineTree", new Vector3(x + 3f, 0f, 4.8f), i * 37f, 1.3f);
            MenuStage.Prop("Bush", new Vector3(x - 2.1f, 0f, 3.4f), i * 53f, 1.1f);
            MenuStage.Prop("Flowers", new Vector3(x + 2.4f, 0f, -1.6f), i * 71f);
            MenuStage.Prop("GrassTuft", new Vector3(x - 1.5f, 0f, -2.4f), i * 29f);
            MenuStage.Prop(i % 2 == 0 ? "Mushroom" : "Rock", new Vector3(x + 3.1f, 0f, 1.6f), i * 41f);
        }
        for (int x = -5; x <= right; x += 1) MenuStage.Prop("Fence", new Vector3(x, 0f, 6.2f), 0f);
    }

    /// <summary>An entrance: the portal model, its swirl, sparkles and tap target together as the portal effect,
    /// the gems label in the ring and the name board above.</summary>
    static WorldEntrance Entrance(int index, bool comingSoon, Canvas hud)
    {
        var root = new GameObject(comingSoon ? "Coming Soon Entrance" : $"World Entrance {index + 1}");
        root.transform.position = new Vector3(index * Spacing, 0f, EntranceZ);
        WorldEntrance entrance = root.AddComponent<WorldEntrance>();
        entrance.worldIndex = index;
        entrance.isComingSoon = comingSoon;

        GameObject model = NestObject.Instantiate(Models.Template(Models.WorldPortal), root.transform);
        var stone = model.AddComponent<BoxCollider>();
        stone.center = new Vector3(0f, 0.15f, 0f);
        stone.size = new Vector3(2.6f, 0.3f, 1.1f);
        model.AddComponent<NavMeshObstacle>().carving = true;

        var effect = new GameObject("Portal Effect");
        effect.transform.SetParent(root.transform, false);
        Transform? swirl = model.transform.Find("Portal");
        swirl?.SetParent(effect.transform, true);
        var shimmer = new GameObject("Sparkles");
        shimmer.transform.SetParent(effect.transform, false);
        shimmer.transform.localPosition = new Vector3(0f, 1.35f, 0f);
        ParticlePresets.PortalShimmer(shimmer.transform, 0.8f);
        var tap = new GameObject("Tap Target") { tag = "Finish" };
        tap.transform.SetParent(effect.transform, false);
        tap.transform.localPosition = new Vector3(0f, 1.35f, 0f);
        var box = tap.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(2f, 2.2f, 0.6f);
        entrance.particles = effect;

        // The gems still needed, in the empty ring.
        Canvas gems = UiBuilder.WorldCanvas("Gems Label", new Vector2(200f, 90f));
        gems.transform.SetParent(root.transform, false);
        gems.transform.localPosition = new Vector3(0f, 1.35f, -0.1f);
        Image pill = UiBuilder.Image(UiBuilder.Fill("Pill", gems), Shapes.panel, MenuUi.Plum.WithAlpha(0.85f), sliced: true);
        pill.raycastTarget = false;
        if (!comingSoon) UiBuilder.Icon("Gem", gems, GameIcons.gem, new Vector2(0f, 0.5f), new Vector2(48f, 0f), 64f);
        Text count = UiBuilder.Label(UiBuilder.Fill("Count", gems, comingSoon ? 0f : 70f, 4f, 8f, 0f), "0", 56f, Color.white);
        count.raycastTarget = false;
        entrance.canvas = gems.gameObject;
        entrance.gemsText = count;
        WholeOnly(gems, hud);

        // The name board over the ring.
        Canvas board = UiBuilder.WorldCanvas("Name Board", new Vector2(300f, 80f));
        board.transform.SetParent(root.transform, false);
        board.transform.localPosition = new Vector3(0f, 3.05f, 0f);
        Image plate = UiBuilder.Image(UiBuilder.Fill("Plate", board), Shapes.button, comingSoon ? MenuUi.Purple : MenuUi.Orange, sliced: true);
        plate.raycastTarget = false;
        Text name = UiBuilder.Label(UiBuilder.Fill("Name", board, 8f, 8f, 8f, 0f), "", 44f, Color.white);
        name.raycastTarget = false;
        name.shadowColor = MenuUi.Shade;
        if (comingSoon) MenuTexts.Translate(name, "comingSoon");
        else MenuTexts.Translate(name, "world", index + 1);
        WholeOnly(board, hud);
        return entrance;
    }

    /// <summary>A label over a portal shows only while it is whole on screen and clear of the buttons along the top:
    /// the neighbour's board half in at the window's edge would read "Coming so".</summary>
    static void WholeOnly(Canvas label, Canvas hud)
    {
        WholeOnScreen whole = label.gameObject.AddComponent<WholeOnScreen>();
        whole.overlay = hud;
        whole.margins = new Vector4(0f, 0f, 0f, TopBar);
    }

    /// <summary>The band along the top the counters and buttons take in one row, in canvas units.</summary>
    const float TopBar = 100f;

    static void FollowCamera(Transform hen)
    {
        Vector3 offset = new(0f, 3.1f, -7.2f);
        Camera cam = MenuStage.Camera(hen.position + offset, hen.position + new Vector3(0f, 1.2f, EntranceZ), 45f);
        cam.gameObject.AddComponent<CameraBrain>();
        var follow = new GameObject("Follow Camera");
        follow.transform.position = cam.transform.position;
        follow.transform.rotation = cam.transform.rotation;
        VirtualCamera vcam = follow.AddComponent<VirtualCamera>();
        vcam.fieldOfView = 45f;
        vcam.follow = hen;
        vcam.lookAt = hen;
        vcam.lookAtOffset = new Vector3(0f, 1.2f, EntranceZ);
        vcam.body = new Transposer { followOffset = offset, damping = 0.6f };
    }

    static void Hud(HomeScreen home, Canvas canvas)
    {
        // In one row the bar needs the whole width of a 1280-unit canvas for its counters and its four buttons side
        // by side; where a large text size narrows the canvas, the coins go under the gems and the ranking under the
        // settings, in the corners, clear of the world's name board and of the portal in the middle.
        // Wrapped, the pieces leave the middle below the first row free: the labels keep clear of each of them instead.
        BarLayout layout = MenuUi.ReflowingBar("Top Bar", canvas, 1280f, 840f, TopBar, narrowBand: 0f);
        RectTransform top = layout.GetComponent<RectTransform>()!;

        // Totals, top left.
        home.gemsCountText = Counter("Gems", top, GameIcons.gem, new Vector2(130f, -56f));
        home.coinsCountText = Counter("Coins", top, GameIcons.coin, new Vector2(350f, -56f));
        layout.Add(home.gemsCountText.transform.parent!.GetComponent<RectTransform>()!, new Vector2(130f, -56f));
        layout.Add(home.coinsCountText.transform.parent!.GetComponent<RectTransform>()!, new Vector2(130f, -136f));

        // My levels, shop, ranking and settings, top right.
        Button shop = MenuUi.Button("shop", top, new Vector2(1f, 1f), new Vector2(-560f, -56f), new Vector2(200f, 76f), MenuUi.Orange,
            home, nameof(HomeScreen.OpenShop), GameIcons.coin, 30f);
        Button myLevels = MenuUi.Button("myLevels", top, new Vector2(1f, 1f), new Vector2(-745f, -56f), new Vector2(160f, 76f), MenuUi.Green,
            home, nameof(HomeScreen.OpenMyLevels), fontSize: 24f);
        Button ranking = MenuUi.Button("leaderboard", top, new Vector2(1f, 1f), new Vector2(-340f, -56f), new Vector2(220f, 76f), MenuUi.Blue,
            home, nameof(HomeScreen.ShowGamingAccount), Shapes.star, 28f);
        Button gear = MenuUi.Button("settings", top, new Vector2(1f, 1f), new Vector2(-125f, -56f), new Vector2(190f, 76f), MenuUi.Purple,
            null, null, fontSize: 26f);
        layout.Add(myLevels, new Vector2(-522f, -56f));
        layout.Add(shop, new Vector2(-332f, -56f));
        layout.Add(ranking, new Vector2(-140f, -142f));
        layout.Add(gear, new Vector2(-125f, -56f));

        // The other platform's account button, which this one removes at start.
        Button gameCenter = UiBuilder.Button("Game Center Button", top, "", new Vector2(1f, 1f), new Vector2(-125f, -140f), new Vector2(76f, 76f), MenuUi.Blue);
        home.gameCenter = gameCenter.gameObject;
        // The labels over the scene keep clear of the bar as it is drawn: reflowed, scaled to the window or neither.
        foreach (WholeOnScreen whole in NestObject.FindObjectsOfType<WholeOnScreen>())
        {
            if (whole.overlay != canvas) continue;
            whole.bar = top.transform;
            layout.clearOf.Add(whole);
        }

        // The arrows, bottom corners.
        Button back = MenuUi.Round("Previous World", canvas, Shapes.arrowLeft, new Vector2(0f, 0f), new Vector2(110f, 110f), 120f, MenuUi.Orange,
            home, nameof(HomeScreen.PreviousWorld));
        Button next = MenuUi.Round("Next World", canvas, Shapes.arrowRight, new Vector2(1f, 0f), new Vector2(-110f, 110f), 120f, MenuUi.Orange,
            home, nameof(HomeScreen.NextWorld));
        back.gameObject.AddComponent<Animator>().runtimeAnimatorController = AnimationLibrary.Pop;
        next.gameObject.AddComponent<Animator>().runtimeAnimatorController = AnimationLibrary.Pop;
        home.backwardButton = back.gameObject;
        home.forwardButton = next.gameObject;

        // The account id, shown after seven taps on the hen.
        RectTransform idRect = UiBuilder.Rect("Player Id", canvas, new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(620f, 50f));
        Text id = UiBuilder.Label(idRect, "", 26f, Color.white);
        id.outlineColor = MenuUi.Plum;
        id.outlineWidth = 3f;
        id.raycastTarget = false;
        home.playerId = id;
        idRect.gameObject.SetActive(false);

        // Keys and pads: left and right walk between worlds, Enter enters.
        RectTransform keys = UiBuilder.Rect("World Selector", canvas, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 300f));
        WorldSelector selector = keys.gameObject.AddComponent<WorldSelector>();
        selector.home = home;
        MenuUi.Focus(canvas.gameObject, selector, 0);

        Settings settings = MenuUi.SettingsPanel(canvas, canvas.gameObject);
        gear.onClick.AddCall(settings, nameof(Settings.OpenAndClose));
    }

    static Text Counter(string name, RectTransform bar, Sprite icon, Vector2 position)
    {
        RectTransform pill = UiBuilder.Rect(name, bar, new Vector2(0f, 1f), position, new Vector2(190f, 70f));
        UiBuilder.Image(pill, Shapes.panel, MenuUi.Plum.WithAlpha(0.7f), sliced: true).raycastTarget = false;
        UiBuilder.Icon("Icon", pill, icon, new Vector2(0f, 0.5f), new Vector2(38f, 0f), 56f);
        Text t = UiBuilder.Label(UiBuilder.Fill("Count", pill, 72f, 4f, 12f, 0f), "0", 40f, Color.white, TextAnchor.MiddleLeft);
        t.raycastTarget = false;
        return t;
    }
}
