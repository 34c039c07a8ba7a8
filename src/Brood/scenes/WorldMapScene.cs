using System.Numerics;
using Brood.Art;
using Brood.Cameras;
using Brood.Characters;
using Brood.Core;
using Brood.Data;
using Brood.Menus;
using Nest.Core;
using Nest.Navigation;
using Nest.Physics;
using Nest.Rendering;
using Nest.UI;
using static Brood.Art.ModelKit;

namespace Brood.Scenes;

/// <summary>
/// Builds a world's map: one grass island per level, strung along a pond from left to right and joined by rope
/// bridges. Each island holds its level's entrance at the back, a dirt path to it and trees, bushes and fences
/// around; the bridge leading onto an island is that entrance's pass, so it stays away until the level is
/// reached. The hen walks by taps, the camera follows her, and the counters and the back button sit on top.
/// </summary>
public static class WorldMapScene
{
    /// <summary>Width (x) and depth (z) of an island in tiles.</summary>
    public const int IslandWidth = 7, IslandDepth = 5;
    /// <summary>Tiles of water between two islands: the length of a bridge.</summary>
    public const int Gap = 3;
    /// <summary>The row (z) the bridges run along.</summary>
    const int BridgeRow = 1;
    const float WaterLevel = -0.42f;
    static readonly Vector3 CameraOffset = new(0f, 8.2f, -7.6f);
    const float CameraPitch = 44f;

    public const string HelperId = "world_entrance";

    static readonly Color Red = Color.FromHex("#E0473A");
    static readonly Color Water = new(0.22f, 0.6f, 0.74f);

    /// <summary>Centre of the island of level <paramref name="i"/>: every other island sits a little further back.</summary>
    public static (int X, int Z) IslandCentre(int i) => (i * (IslandWidth + Gap), i % 2 == 0 ? 0 : 2);

    public static void Build(int worldIndex)
    {
        Models.RegisterAll();
        PresentationContent.Register();
        DataManager data = DataManager.Instance!;
        data.EnsureLoaded();
        GameManager game = GameManager.Instance!;
        World world = data.GetWorld(worldIndex, false);
        if (game.currentWorld?.index != worldIndex) game.currentWorld = world;
        int count = world.levels.Count;

        var map = new GameObject("World Map");
        var navigation = map.AddComponent<WorldMapScreen>();
        var ground = new GameObject("Ground");
        var rng = new Random(1000 + worldIndex);
        for (int i = 0; i < count; i++) Island(ground.transform, i, count, rng);
        WaterPlane(count);

        Canvas hud = UiBuilder.Canvas("World Map Canvas", 5);
        var entrances = new List<LevelEntrance>();
        for (int i = 0; i < count; i++)
        {
            LevelEntrance entrance = Entrance(world.levels[i], i, hud);
            if (i > 0) entrance.passes.Add(Bridge(i));
            entrances.Add(entrance);
        }

        // The hen starts on the first island; the map's manager then puts her before the level to play next,
        // where the camera already looks so that it does not sweep across the map.
        GameObject hen = Hen(new Vector3(0f, 0f, 0f));
        int next = data.GetFirstUncompletedLevel(worldIndex);
        Vector3 lookAt = next >= 0 && next < count ? entrances[next].transform.position - entrances[next].transform.forward * 2f : hen.transform.position;
        Cameras(hen, lookAt);
        Hud(hud, navigation, worldIndex);
        // The first map teaches the way in once; the map's manager aims the pointer at the entrance to play next.
        // The ring circles the arch and stays under the card above it, whose count it must not hide.
        if (worldIndex == 0)
        {
            TutorialPointer.Create(HelperId, null, new Vector2(160f, -140f), MenuTexts.Row("walkIn"), highlightSize: 136f).highlightOffset =
                new Vector2(0f, 46f);
        }
    }

    // ---- ground ----

    static void Island(Transform parent, int i, int count, Random rng)
    {
        var c = IslandCentre(i);
        int entranceZ = c.Z + IslandDepth - 2;
        // Dirt runs from the bridges' row up to the entrance, and along that row to each neighbour's bridge.
        GameObject island = MenuStage.Island(c.X - 3, c.X + 3, c.Z - 1, c.Z + IslandDepth - 2, (x, z) =>
        {
            int dx = x - c.X;
            bool path = (dx == 0 && z >= BridgeRow && z <= entranceZ)
                        || (z == BridgeRow && ((dx < 0 && i > 0) || (dx > 0 && i < count - 1)));
            return path ? "Models/Tiles/Dirt100" : MenuStage.Grass;
        }, $"Island {i + 1}", parent);
        Decorate(island.transform, i, c, rng);
    }

    /// <summary>Trees at the back corners, a fence along the back edge, bushes, flowers and rocks on free grass.</summary>
    static void Decorate(Transform island, int i, (int X, int Z) c, Random rng)
    {
        int back = c.Z + IslandDepth - 2;
        Solid(island, i % 2 == 0 ? "Tree" : "PineTree", new Vector3(c.X - 2.6f, 0f, back + 0.1f), rng.Next(360));
        Solid(island, i % 2 == 0 ? "PineTree" : "Tree", new Vector3(c.X + 2.6f, 0f, back - 0.2f), rng.Next(360));
        Solid(island, "Tree", new Vector3(c.X + (i % 2 == 0 ? -2.5f : 2.5f), 0f, c.Z - 0.7f), rng.Next(360));
        for (int dx = -2; dx <= 2; dx++)
        {
            if (dx != 0) MenuStage.Prop("Fence", new Vector3(c.X + dx, 0f, back + 0.45f), parent: island);
        }
        Vector2[] spots = [new(-1.5f, -0.7f), new(1.6f, -0.5f), new(-1.8f, 1.9f), new(1.9f, 2.1f), new(-2.4f, 0.4f), new(2.3f, -0.2f), new(1.2f, 2.9f), new(-1.2f, 2.8f), new(0.4f, -0.8f), new(-0.6f, -0.7f)];
        string[] kinds = ["Bush", "Flowers", "Flowers", "Bush", "Rock", "Flowers", "Mushroom", "GrassTuft", "GrassTuft", "Flowers"];
        for (int k = 0; k < spots.Length; k++)
        {
            Vector2 s = spots[(k + i * 3) % spots.Length];
            var at = new Vector3(c.X + s.X, 0f, c.Z + s.Y);
            // Keep the path, the entrance and the spot before it clear.
            if ((MathF.Abs(s.X) < 1.1f && at.Z > BridgeRow - 0.6f) || at.Z > back + 0.3f || (at.Z > BridgeRow - 0.6f && at.Z < BridgeRow + 0.6f)) continue;
            MenuStage.Prop(kinds[k], at, rng.Next(360), parent: island);
        }
        if (i == 0)
        {
            MenuStage.Prop("Signpost", new Vector3(c.X - 1.4f, 0f, BridgeRow - 0.9f), 20f, parent: island);
            MenuStage.Prop("HayBale", new Vector3(c.X + 1.7f, 0f, BridgeRow - 1.3f), -15f, parent: island);
        }
    }

    /// <summary>A prop the hen walks around: it cuts itself out of the navigation mesh (taps pass through it).</summary>
    static void Solid(Transform parent, string prop, Vector3 at, float yaw)
    {
        var block = MenuStage.Prop(prop, at, yaw, parent: parent).AddComponent<NavMeshObstacle>();
        block.size = new Vector3(0.6f, 2f, 0.6f);
        block.center = new Vector3(0f, 1f, 0f);
        block.carving = true;
    }

    static void WaterPlane(int count)
    {
        float width = Math.Max(1, count) * (IslandWidth + Gap) + 80f;
        var water = new GameObject("Pond");
        water.transform.position = new Vector3((count - 1) * (IslandWidth + Gap) * 0.5f, WaterLevel, 6f);
        var b = new MeshBuilder().Box(new Vector3(0f, -0.05f, 0f), new Vector3(width, 0.1f, 90f), Water);
        // Lily pads and stones dot the water between the islands.
        var rng = new Random(7);
        for (int k = 0; k < count * 6; k++)
        {
            float x = (float)(rng.NextDouble() - 0.5) * (count * (IslandWidth + Gap) + 6f);
            float z = (float)rng.NextDouble() * 12f - 10f;
            if (rng.Next(3) == 0) b.Lump(new Vector3(x, 0.02f, z - 6f), new Vector3(0.35f, 0.18f, 0.3f), new Color(0.6f, 0.62f, 0.66f), k);
            else b.Cyl(new Vector3(x, 0.01f, z - 6f), 0.28f, 0.02f, new Color(0.35f, 0.7f, 0.32f), null, 10);
        }
        // Light glints on the water all around, so it reads as a pond rather than the sky.
        for (int k = 0; k < count * 14 + 20; k++)
        {
            float x = (float)(rng.NextDouble() - 0.5) * (count * (IslandWidth + Gap) + 24f);
            float z = (float)rng.NextDouble() * 30f - 14f;
            float r = 0.25f + (float)rng.NextDouble() * 0.5f;
            b.Box(new Vector3(x, 0.004f, z - 6f), new Vector3(r * 1.6f, 0.008f, 0.07f), new Color(0.62f, 0.85f, 0.9f));
        }
        Draw(water, b.Build("Pond"), Resources.Load<Material>(Models.ToyMaterial)!, castShadows: false, isStatic: true);
    }

    /// <summary>The rope bridge onto island <paramref name="i"/> from the one before it, walkable along X.</summary>
    static GameObject Bridge(int i)
    {
        var c = IslandCentre(i);
        float x = c.X - IslandWidth * 0.5f - Gap * 0.5f;
        GameObject bridge = Models.Place(Models.Bridge, new Vector3(x, 0f, BridgeRow), Quat.Euler(0f, 90f, 0f));
        bridge.name = $"Bridge to level {i + 1}";
        bridge.tag = "Ground";
        var box = bridge.AddComponent<BoxCollider>();
        box.center = new Vector3(0f, -0.08f, 0f);
        box.size = new Vector3(1f, 0.16f, Gap + 0.2f);
        bridge.AddComponent<NavMeshSurface>();
        return bridge;
    }

    // ---- entrances ----

    static LevelEntrance Entrance(Level level, int i, Canvas hud)
    {
        var c = IslandCentre(i);
        var at = new Vector3(c.X, 0f, c.Z + IslandDepth - 2);
        GameObject model = Models.Place(Models.LevelEntrance, at, Quaternion.Identity);
        model.name = $"Level Entrance {i + 1}";
        var trigger = model.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.center = new Vector3(0f, 0.5f, 0f);
        trigger.size = new Vector3(1.1f, 1f, 0.5f);
        model.AddComponent<Outline>().color = Color.white;
        LevelEntrance entrance = model.AddComponent<LevelEntrance>();
        entrance.levelIndex = level.index;
        Label(entrance, i, hud);
        return entrance;
    }

    /// <summary>The floating label over the arch: the level's number and cookies, and a lock badge while shut.</summary>
    static void Label(LevelEntrance entrance, int i, Canvas hud)
    {
        Canvas canvas = UiBuilder.WorldCanvas($"Points Canvas {i + 1}", new Vector2(220f, 150f), 0.009f);
        canvas.transform.SetParent(entrance.transform, false);
        canvas.transform.localPosition = new Vector3(0f, 2.45f, 0f);
        entrance.pointsCanvas = canvas.gameObject;
        Transform root = canvas.transform;

        RectTransform card = UiBuilder.Rect("Card", root, new Vector2(0.5f, 0.5f), new Vector2(0f, 10f), new Vector2(200f, 96f));
        // Shown whole or not at all: never cut by the window's edge or slid under the counters.
        WholeOnScreen whole = canvas.gameObject.AddComponent<WholeOnScreen>();
        whole.overlay = hud;
        whole.area = card;
        whole.margins = new Vector4(0f, 0f, 0f, TopBar);
        Image face = UiBuilder.Image(card, Shapes.panel, MenuUi.Cream, sliced: true);
        var button = card.gameObject.AddComponent<EntranceButton>();
        button.targetGraphic = face;
        button.entrance = entrance;
        UiBuilder.Icon("Cookie", card, GameIcons.cookie, new Vector2(0f, 0.5f), new Vector2(44f, -14f), 44f);
        Text points = UiBuilder.Label(UiBuilder.Rect("Points", card, new Vector2(0.5f, 0.5f), new Vector2(22f, -14f), new Vector2(130f, 50f)),
            "0/0", 38f, MenuUi.Brown);
        points.raycastTarget = false;
        Text number = UiBuilder.Label(UiBuilder.Rect("Number", card, new Vector2(0.5f, 1f), new Vector2(0f, -22f), new Vector2(190f, 36f)),
            "", 26f, MenuUi.Brown.WithAlpha(0.75f));
        number.raycastTarget = false;
        MenuTexts.Translate(number, "level", i + 1);
        // The state's shape (padlock, tick, star) on a dark disc in the arch, so it reads without colour, and low
        // enough to stay in view when the card over the arch is hidden by the counters.
        Canvas marker = UiBuilder.WorldCanvas($"State Canvas {i + 1}", new Vector2(64f, 64f), 0.0115f);
        marker.transform.SetParent(entrance.transform, false);
        marker.transform.localPosition = new Vector3(0f, 0.55f, 0.05f);
        entrance.stateCanvas = marker.gameObject;
        Image disc = UiBuilder.Icon("State Mark", marker, Shapes.circle, new Vector2(0.5f, 0.5f), Vector2.Zero, 60f);
        disc.color = MenuUi.Plum;
        disc.raycastTarget = false;
        Image mark = UiBuilder.Icon("Mark", disc.rectTransform, Shapes.padlock, new Vector2(0.5f, 0.5f), Vector2.Zero, 38f);
        mark.color = Color.white;
        mark.raycastTarget = false;
        entrance.stateIcon = disc;
        disc.gameObject.SetActive(false);

        RectTransform badge = UiBuilder.Rect("Lock Badge", root, new Vector2(0.5f, 0.5f), new Vector2(0f, -60f), new Vector2(150f, 46f));
        Image badgeFace = UiBuilder.Image(badge, Shapes.panel, Red, sliced: true);
        badgeFace.raycastTarget = false;
        Text need = UiBuilder.Label(UiBuilder.Rect("Needed", badge, new Vector2(0.5f, 0.5f), new Vector2(-18f, 0f), new Vector2(80f, 44f)),
            "0", 30f, Color.white, TextAnchor.MiddleRight);
        need.raycastTarget = false;
        UiBuilder.Icon("Cookie", badge, GameIcons.cookie, new Vector2(0.5f, 0.5f), new Vector2(42f, 0f), 34f);
        entrance.lockBadge = badge.gameObject;
        badge.gameObject.SetActive(false);
    }

    // ---- the hen, the camera and the HUD ----

    /// <summary>The menus' walking hen, steered by the player's taps, with a body that entrance triggers feel.</summary>
    static GameObject Hen(Vector3 at)
    {
        GameObject hen = MenuStage.Hen(at, Quaternion.Identity, walker: true);
        // Taps look past the hen to the ground under her.
        hen.layer = Layers.IgnoreRaycast;
        CharacterKit.KinematicBody(hen);
        hen.GetComponent<MenuHenWalker>()!.useClickDirections = true;
        return hen;
    }

    static void Cameras(GameObject hen, Vector3 henAt)
    {
        Camera cam = MenuStage.Camera(henAt + CameraOffset, Quat.Euler(CameraPitch, 0f, 0f), 45f);
        FollowCamera follow = cam.gameObject.AddComponent<FollowCamera>();
        follow.target = hen.transform;
        follow.targetIsNotPlayer = true;
        follow.lookAtTarget = false;
        follow.laziness = 14f;
        follow.SetOffset(CameraOffset);
    }

    /// <summary>The back button, the world's name and its cookie and gem tallies, styled like the home screen.</summary>
    /// <summary>The band along the top the title and the counters take, in canvas units.</summary>
    const float TopBar = 98f;

    static void Hud(Canvas hud, WorldMapScreen navigation, int worldIndex)
    {
        // The title between the back button and the counters needs a 1220-unit canvas; where a large text size narrows
        // the canvas, the title goes beside the back button and the counters one over the other in the corner, so the
        // card over the entrance before the hen, mid-screen just below the bar, stays in view.
        // Narrow, the labels keep clear of each piece instead of a band.
        BarLayout layout = MenuUi.ReflowingBar("Top Bar", hud, 1220f, 600f, TopBar, narrowBand: 0f);
        RectTransform canvas = layout.GetComponent<RectTransform>()!;
        Button back = MenuUi.Round("Back Button", canvas, Shapes.arrowLeft, new Vector2(0f, 1f), new Vector2(62f, -62f), 84f, MenuUi.Blue,
            navigation, nameof(WorldMapScreen.BackToHome));
        back.gameObject.AddComponent<ControlShortcut>().control = ControlKey.Back;

        Image title = UiBuilder.Panel("Title", canvas, new Vector2(0.5f, 1f), new Vector2(0f, -56f), new Vector2(300f, 76f), MenuUi.Orange);
        title.raycastTarget = false;
        Text name = UiBuilder.Label(UiBuilder.Fill("Label", title, 8f, 8f, 8f, 0f), "", 42f, Color.white);
        name.raycastTarget = false;
        name.shadowColor = new Color(0f, 0f, 0f, 0.22f);
        MenuTexts.Translate(name, "world", worldIndex + 1);
        layout.Add(title, new Vector2(232f, -56f), new Vector2(0f, 1f), new Vector2(240f, 76f));

        navigation.pointsCountText = Counter("Cookies", canvas, GameIcons.cookie, new Vector2(-340f, -56f));
        navigation.gemsCountText = Counter("Gems", canvas, GameIcons.gem, new Vector2(-125f, -56f));
        layout.Add(navigation.pointsCountText.transform.parent!.GetComponent<RectTransform>()!, new Vector2(-122f, -56f));
        layout.Add(navigation.gemsCountText.transform.parent!.GetComponent<RectTransform>()!, new Vector2(-122f, -136f));
        // The labels over the scene keep clear of the bar as it is drawn, scaled to the window or not.
        foreach (WholeOnScreen whole in NestObject.FindObjectsOfType<WholeOnScreen>())
        {
            if (whole.overlay != hud) continue;
            whole.bar = canvas.transform;
            layout.clearOf.Add(whole);
        }
    }

    static Text Counter(string name, RectTransform canvas, Sprite icon, Vector2 position)
    {
        RectTransform pill = UiBuilder.Rect(name, canvas, new Vector2(1f, 1f), position, new Vector2(200f, 70f));
        UiBuilder.Image(pill, Shapes.panel, MenuUi.Plum.WithAlpha(0.7f), sliced: true).raycastTarget = false;
        UiBuilder.Icon("Icon", pill, icon, new Vector2(0f, 0.5f), new Vector2(38f, 0f), 52f);
        Text t = UiBuilder.Label(UiBuilder.Fill("Count", pill, 72f, 4f, 12f, 0f), "0/0", 36f, Color.white, TextAnchor.MiddleLeft);
        t.raycastTarget = false;
        return t;
    }
}
