/*
 * Builds the list of the player's own levels in code and handles its buttons. Build lays out the
 * whole screen once from the level files and their results, so later changes to either appear only
 * when it is built again. Play runs on the screen instance, while Edit and Back are static and can
 * be called from elsewhere. Problems with a level end up in the message line at the bottom, and
 * the player stays on the screen.
 */
using System.Numerics;
using Brood.Core;
using Brood.Editor;
using Brood.Scenes;
using Nest.Core;
using Nest.Rendering;
using Nest.UI;

namespace Brood.Menus;

/// <summary>
/// "My levels", reached from the home screen: the player's own levels from the data folder, each with its best
/// result and a button to play it and one to edit it, a button for a new level and the way back home.
/// </summary>
public sealed class MyLevelsScreen : Script
{
    /// <summary>
    /// Set at the end of Build; Play and Edit write their problems here and do without when it is
    /// null.
    /// </summary>
    public Text? message;

    /// <summary>How many levels the list shows at once.</summary>
    const int Shown = 6;

    public static void Build(Scene scene)
    {
        var camera = new GameObject("Main Camera") { tag = "MainCamera" };
        Camera cam = camera.AddComponent<Camera>();
        cam.backgroundColor = new Color(0.62f, 0.84f, 0.98f);
        camera.AddComponent<Nest.Audio.AudioListener>();

        Canvas canvas = UiBuilder.Canvas("My Levels Canvas");
        MyLevelsScreen screen = canvas.gameObject.AddComponent<MyLevelsScreen>();
        RectTransform panel = UiBuilder.Rect("Panel", canvas, new Vector2(0.5f, 0.5f), new Vector2(0f, -10f), new Vector2(980f, 640f));
        UiBuilder.Image(panel, Shapes.panel, MenuUi.Cream, sliced: true);
        RectTransform band = UiBuilder.Rect("Ribbon", panel, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(520f, 84f));
        UiBuilder.Image(band, Shapes.button, MenuUi.Green, sliced: true).raycastTarget = false;
        Text title = MenuUi.Label(UiBuilder.Fill("Title", band, 10f, 8f, 10f, 0f), "myLevels", 40f, Color.white);
        title.bestFit = true;

        List<string> files = PlayerLevels.Files();
        // Results are keyed by file name without the folder, hence the Path.GetFileName in the
        // lookup below.
        Dictionary<string, PlayerLevelResult> results = PlayerLevels.Results();
        Selectable? first = null;
        // Height of the next row, 72 lower each time: six rows sit at 180, 108, 36, -36, -108 and
        // -180.
        float y = 180f;
        // The newest levels first: the one just made is the one wanted.
        for (int i = files.Count - 1, shown = 0; i >= 0 && shown < Shown; i--, shown++)
        {
            // A local of the loop body, so each row's buttons keep their own file. Lambdas using i
            // would all share its final value.
            string file = files[i];
            RectTransform row = UiBuilder.Rect("Level Row", panel, new Vector2(0.5f, 0.5f), new Vector2(0f, y), new Vector2(900f, 64f));
            UiBuilder.Image(row, Shapes.panel, new Color(1f, 1f, 1f, 0.6f), sliced: true).raycastTarget = false;
            Text name = UiBuilder.Label(UiBuilder.Rect("Name", row, new Vector2(0f, 0.5f), new Vector2(200f, 8f), new Vector2(370f, 34f)),
                PlayerLevels.NameOf(file), 26f, MenuUi.Brown, TextAnchor.MiddleLeft);
            name.bestFit = true;
            name.raycastTarget = false;
            // A level never saved says so whatever its results; otherwise a missing result reaches
            // Best as null.
            Text best = UiBuilder.Label(UiBuilder.Rect("Best", row, new Vector2(0f, 0.5f), new Vector2(200f, -17f), new Vector2(370f, 24f)),
                PlayerLevels.NeverSaved(file) ? "Not saved yet: edit it to save it" : Best(results.GetValueOrDefault(Path.GetFileName(file))), 17f,
                MenuUi.Plum, TextAnchor.MiddleLeft);
            best.bestFit = true;
            best.raycastTarget = false;
            Button play = UiBuilder.Button("Play Button", row, "Play", new Vector2(1f, 0.5f), new Vector2(-300f, 0f), new Vector2(150f, 52f), MenuUi.Green, fontSize: 24f);
            play.onClick.AddListener(() => screen.Play(file));
            Button edit = UiBuilder.Button("Edit Button", row, "Edit", new Vector2(1f, 0.5f), new Vector2(-140f, 0f), new Vector2(150f, 52f), MenuUi.Blue, fontSize: 24f);
            edit.onClick.AddListener(() => Edit(file));
            // Remembers the topmost row's play button, the newest level's, for the focus below.
            first ??= play;
            y -= 72f;
        }
        if (files.Count == 0)
        {
            Text none = UiBuilder.Label(UiBuilder.Rect("Empty", panel, new Vector2(0.5f, 0.5f), new Vector2(0f, 80f), new Vector2(800f, 120f)),
                "No levels of your own yet. Make one: ground, cookies, a chick to bring home and an exit.", 28f, MenuUi.Brown);
            none.wrap = true;
            none.raycastTarget = false;
        }
        else if (files.Count > Shown)
        {
            // After six rows y is -252, which puts this line at -232, just under the last row.
            // Eight files give "and 2 older".
            Text more = UiBuilder.Label(UiBuilder.Rect("More", panel, new Vector2(0.5f, 0.5f), new Vector2(0f, y + 20f), new Vector2(800f, 26f)),
                $"and {files.Count - Shown} older in {PlayerLevels.folder}", 17f, MenuUi.Plum);
            more.bestFit = true;
            more.raycastTarget = false;
        }

        Text msg = UiBuilder.Label(UiBuilder.Rect("Message", panel, new Vector2(0.5f, 0f), new Vector2(0f, 120f), new Vector2(900f, 30f)), "", 19f, MenuUi.Pink);
        msg.bestFit = true;
        msg.raycastTarget = false;
        screen.message = msg;

        Button make = UiBuilder.Button("New Level Button", panel, "New level", new Vector2(0.5f, 0f), new Vector2(-140f, 60f), new Vector2(240f, 70f), MenuUi.Orange,
            fontSize: 28f);
        // NewFile runs inside the lambda, so a file is asked for only on a click and not while the
        // screen is built.
        make.onClick.AddListener(() => Edit(PlayerLevels.NewFile()));
        Button back = UiBuilder.Button("Back Button", panel, "Back", new Vector2(0.5f, 0f), new Vector2(140f, 60f), new Vector2(240f, 70f), MenuUi.Pink, fontSize: 28f);
        back.onClick.AddListener(Back);
        back.gameObject.AddComponent<ControlShortcut>().control = ControlKey.Back;
        // With an empty list there is no play button, so the focus starts on "New level".
        MenuUi.Focus(canvas.gameObject, first ?? make, 0);
    }

    /// <summary>
    /// Gem and coins appear only when earned: 12 of 20 cookies, no gem, 35 coins and 3 finishes
    /// read "Best: 12/20 cookies · 35 coins · finished 3×".
    /// </summary>
    static string Best(PlayerLevelResult? r) => r == null
        ? "Not finished yet"
        : $"Best: {r.cookies}/{r.maxCookies} cookies" + (r.gem ? " · gem" : "") + (r.coins > 0 ? $" · {r.coins} coins" : "") + $" · finished {r.finishes}×";

    void Play(string file)
    {
        if (PlayerLevels.NeverSaved(file))
        {
            if (message != null) message.text = "This level was never saved: edit it, and save it to play it.";
            return;
        }
        if (!OwnLevelPlay.Play(file, out string? problem) && message != null) message.text = "This level can't be played: " + problem;
    }

    /// <summary>Opens a level in the editor; leaving the editor comes back here.</summary>
    public static void Edit(string file)
    {
        // The level is opened before the scene changes, so a file that can't be read leaves the
        // player here with a message. Other kinds of exception pass through to the caller.
        try
        {
            EditorSession.Open(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Error($"Your level {file} can't be opened: {e.Message}");
            // Edit is static and has no screen of its own, so it looks for one and goes without
            // the message if none is found.
            if (FindObjectOfType<MyLevelsScreen>()?.message is { } m) m.text = "This level can't be opened: " + e.Message;
            return;
        }
        // Set only after the level has opened, and before the editor scene is requested.
        EditorSession.returnScene = EditorScenes.MyLevels;
        if (GameManager.Instance is { } game) game.GoTo(EditorScenes.Editor);
        else SceneManager.LoadScene(EditorScenes.Editor);
    }

    /// <summary>Back to the home screen.</summary>
    public static void Back()
    {
        // Without a GameManager the scene is loaded directly, so the button works either way.
        if (GameManager.Instance is { } game) game.BackToHome();
        else SceneManager.LoadScene(SceneIndices.Home);
    }
}
