/*
 * Drives a headless game to named screens and checks how they are laid out. The `screens` table
 * maps a name to the steps that bring that screen up on a new MenuFixture, and `shown` lists,
 * under the same names, texts that must be in sight. A test fixes the window size, and the text
 * size where it varies, before the steps run, then lets the host take one more step and looks at
 * the result. Faults are gathered over the window sizes and asserted at the end, so that one
 * failure lists them together.
 */
using System.Numerics;
using Brood.Editor;
using Brood.Menus;
using Brood.Platform;
using Brood.Platform.Local;
using Brood.Play;
using Brood.Scenes;
using Brood.Services;
using Brood.Tests.Menus;
using Nest.Core;
using Nest.RaylibHost;
using Nest.Rendering;
using Nest.UI;

namespace Brood.Tests.Scenes;

/// <summary>
/// Every screen of the game opened at window sizes from 800x600 to 2560x1440, a wide and a tall one, with the
/// real font's measures, and looked over as a player would: each text and control inside the window, each text
/// inside its own box, no two texts over each other and no highlight ring across a text (see <see cref="LayoutFaults"/>).
/// </summary>
public class LayoutTests
{
    static readonly (int w, int h)[] Sizes =
        [(800, 600), (1024, 768), (1280, 720), (1366, 768), (1440, 900), (1920, 1080), (2560, 1080), (2560, 1440), (1024, 1280)];

    /// <summary>How to bring each screen up on a fresh game, by name.</summary>
    static readonly Dictionary<string, Action<MenuFixture>> screens = new()
    {
        ["the introduction's consent card"] = f =>
        {
            f.Load(0);
            f.host.Advance(1.5);
        },
        ["the introduction's age gate"] = f =>
        {
            // Reaches the gate as a player does, by pressing the consent card's button. The next
            // entry stores the answers instead.
            f.Load(0);
            f.host.Advance(0.5);
            Named<Button>("Accept Button").Press();
            f.host.Advance(1.5);
        },
        ["the introduction, ready to play"] = f =>
        {
            // Both answers are stored before the load, so that the introduction finds them as it
            // starts and neither card stands in front of the play button.
            f.prefs.SetInt(Introduction.ConsentStatusKey, 1);
            f.prefs.SetInt(AgeGate.ageGateStatusKey, (int)AgeGateStatus.Passed);
            f.Load(0);
            f.host.Advance(1.5);
        },
        ["the home screen"] = f =>
        {
            f.Load(1);
            f.host.Advance(1.5);
        },
        ["the settings"] = f =>
        {
            // Comes before the load, because the home scene has to find the key when it starts.
            // The entries below that call it keep the same order.
            Returning(f);
            f.Load(1);
            f.host.Advance(0.5);
            NestObject.FindObjectOfType<Settings>()!.OpenAndClose();
            f.host.Advance(1);
        },
        ["the settings' access page"] = f =>
        {
            Returning(f);
            f.Load(1);
            f.host.Advance(0.5);
            Settings settings = NestObject.FindObjectOfType<Settings>()!;
            settings.OpenAndClose();
            settings.ShowAccess();
            f.host.Advance(1);
        },
        ["the settings' controls page"] = f =>
        {
            Returning(f);
            f.Load(1);
            f.host.Advance(0.5);
            Settings settings = NestObject.FindObjectOfType<Settings>()!;
            settings.OpenAndClose();
            settings.ShowControls();
            // The longest message the page shows.
            settings.BeginRebind(Nest.Core.InputAction.Back, pad: true);
            // Nothing is pressed during this second, so the page is looked over with the rebind
            // still waiting for its button.
            f.host.Advance(1);
        },
        ["the beta feedback panel"] = f =>
        {
            Returning(f);
            // Stored before the load as well, so that the scene and its settings come up as those
            // of a beta build.
            f.prefs.SetInt(BetaPanel.BetaBuildKey, 1);
            f.Load(1);
            f.host.Advance(0.5);
            Settings settings = NestObject.FindObjectOfType<Settings>()!;
            settings.OpenAndClose();
            settings.OpenBetaPanel();
            // Brings up the line "Marked: closing saves a report.", which `shown` asks of this
            // screen.
            settings.betaPanel!.FlagReport();
            f.host.Advance(1);
        },
        ["the review request"] = f =>
        {
            Returning(f);
            f.Load(1);
            f.host.Advance(0.5);
            // The panel is made straight from its template over the home scene, so the steps need
            // not play on until the game asks for a review.
            NestObject.Instantiate(Resources.Load<GameObject>(ReviewRequest.TemplatePath)!);
            f.host.Advance(1);
        },
        ["a reward and the loading ring"] = f =>
        {
            Returning(f);
            f.Load(1);
            f.host.Advance(0.5);
            // The reward and the ring are put up together, so a clash between the two is found as
            // well as a fault within either.
            ServiceTemplates.ShowReward(250);
            ServiceTemplates.Create(CloudServicesManager.LoadingIndicatorResource);
            f.host.Advance(1);
        },
        ["world 1's map"] = f =>
        {
            // Scenes are loaded by build index here: 3 is the first world's map and 4, used
            // further down, its first level. LevelDataTests holds the built-in data to the same
            // numbers.
            f.Load(3);
            f.host.Advance(2);
        },
        ["the shop"] = f =>
        {
            f.Load(2);
            f.host.Advance(1.5);
        },
        ["my levels"] = f =>
        {
            // File.Copy does not create the folder it writes to, so the folder is made first. The
            // copied level gives the page an entry to lay out.
            Directory.CreateDirectory(Path.Combine(f.dataFolder, PlayerLevels.FolderName));
            File.Copy(Path.Combine(LevelsFolder, "w1-l4.json"), Path.Combine(f.dataFolder, PlayerLevels.FolderName, "level-1.json"));
            f.Load(EditorScenes.MyLevels);
            f.host.Advance(1.5);
        },
        ["the level editor"] = f =>
        {
            // The session is opened on a copy in the fixture's data folder, so that a save from
            // the editor cannot change the level file in the content folder. The level must keep
            // an object with the id "bridge", which is selected below.
            string copy = Path.Combine(f.dataFolder, "sandbox.json");
            File.Copy(Path.Combine(LevelsFolder, "sandbox.json"), copy);
            EditorSession.Open(copy);
            f.Load(EditorScenes.Editor);
            f.host.Advance(0.5);
            LevelEditor.ChooseKind(ObjectKind.all.Length - 1);
            // The panel with a kind's tuning values and the wires of the bridge.
            EditorSession.selection.Add(EditorSession.level!.FindById("bridge")!);
            // The selection was changed directly and not by a click in the editor, so the panels
            // are refreshed by hand before the look.
            EditorUi.RefreshPanels(NestObject.FindObjectOfType<LevelEditor>()!);
            f.host.Advance(0.5);
        },
        ["the level editor with nothing chosen"] = f =>
        {
            // This entry writes no file at the path first, unlike the one above, so the editor
            // comes up on a new level with nothing selected.
            EditorSession.Open(Path.Combine(f.dataFolder, "new.json"));
            f.Load(EditorScenes.Editor);
            f.host.Advance(0.5);
        },
        ["the level editor's question before leaving"] = f =>
        {
            EditorSession.Open(Path.Combine(f.dataFolder, "new.json"));
            f.Load(EditorScenes.Editor);
            f.host.Advance(0.5);
            NestObject.FindObjectOfType<LevelEditor>()!.Exit();
            f.host.Advance(0.5);
        },
        ["a level"] = f =>
        {
            f.Load(4);
            f.host.Advance(2);
        },
        ["the sandbox's feel panel"] = f =>
        {
            f.host.LoadScene("sandbox");
            f.host.Advance(2);
        },
        ["the pause menu"] = f =>
        {
            f.Load(4);
            f.host.Advance(1);
            NestObject.FindObjectOfType<PauseMenu>()!.Pause();
            f.host.Advance(1);
        },
        ["the settings over a level"] = f =>
        {
            f.Load(4);
            f.host.Advance(1);
            // The order is a player's own: pause, open the settings from the pause menu, then turn
            // to the controls. `menu.settings` is read only after OpenSettings has run.
            PauseMenu menu = NestObject.FindObjectOfType<PauseMenu>()!;
            menu.Pause();
            menu.OpenSettings();
            menu.settings!.ShowControls();
            f.host.Advance(1);
        },
        ["the revive offer"] = f =>
        {
            f.host.LoadScene("hud-revive");
            // While the HUD or its panel does not exist yet, the `?.` chain gives null, and null
            // == true is false, so the wait goes on instead of throwing. The finish panel below is
            // awaited the same way.
            f.WaitFor(() => NestObject.FindObjectOfType<LevelHud>()?.oneMoreChancePanel?.activeInHierarchy == true, 10);
            f.host.Advance(1);
        },
        ["the finish panel"] = f =>
        {
            f.host.LoadScene("hud-finish");
            f.WaitFor(() => NestObject.FindObjectOfType<LevelHud>()?.finishPanel?.activeInHierarchy == true, 10);
            f.host.Advance(1.5);
        },
        ["an interstitial"] = f => Service(f, "ad"),
        ["a rewarded video"] = f => Service(f, "ad-reward"),
        ["the offerwall"] = f => Service(f, "ad-offerwall"),
        ["the leaderboard"] = f =>
        {
            // The board is written before the scene loads, to the path made from the leaderboard's
            // id, so that the scores are there when the screen asks for them.
            string board = Path.Combine(f.headless.cloudFolder, "leaderboards", ServiceSettings.leaderboardId + ".json");
            Directory.CreateDirectory(Path.GetDirectoryName(board)!);
            var rows = new List<string>();
            // Eight rows with falling scores, from 98765 down to 98765 - 7 * 1111 = 90988. The
            // third, with 96543, carries a long name, to try the width of the name column.
            for (int i = 0; i < 8; i++)
                rows.Add($"{{\"account\":\"p{i}\",\"name\":\"{(i == 2 ? "Henrietta Featherstonehaugh" : "Hen " + i)}\",\"score\":{98765 - i * 1111}}}");
            File.WriteAllText(board, "{\"scores\":[" + string.Join(",", rows) + "]}");
            Service(f, "leaderboard");
        },
        ["the leaderboard out of reach"] = f =>
        {
            ((LocalGameServices)OutsideServices.gameServices).faults.Fail("ShowLeaderboard");
            // The failure is arranged before the scene loads, so that it meets the request made as
            // the leaderboard opens.
            Service(f, "leaderboard");
        },
    };

    /// <summary>What each screen must show whole and uncovered, beyond being tidy.</summary>
    static readonly Dictionary<string, string[]> shown = new()
    {
        ["the introduction's consent card"] = ["Brood", "Accept"],
        ["the introduction's age gate"] = ["Brood", "Check"],
        ["the introduction, ready to play"] = ["Brood", "Play"],
        ["the home screen"] = ["World 1", "Click the portal!"],
        ["world 1's map"] = ["World 1", "Level 1", "0/6", "Click the arch to walk in!"],
        ["the shop"] = ["Shop", "Skins", "Hats", "Free coins"],
        ["the finish panel"] = ["Well done!"],
        ["the leaderboard"] = ["Ranking", "Henrietta Featherstonehaugh"],
        ["the leaderboard out of reach"] = ["Ranking", "The scores can't be reached right now. Try again later."],
        ["the beta feedback panel"] = ["Beta feedback", "Fun", "Difficulty", "Ambience", "Camera", "Jump", "Something to report",
            "+1000 coins", "Send", "Close", "Marked: closing saves a report."],
    };

    /// <summary>
    /// The cases are the table's keys, so an entry added to `screens` is tested without any other
    /// change.
    /// </summary>
    public static TheoryData<string> Screens => new(screens.Keys);

    /// <summary>
    /// FindContent looks for the content folder starting from the folder the tests run in. If it
    /// gives null, Path.Combine throws and the screens that copy level files fail there.
    /// </summary>
    static string LevelsFolder => Path.Combine(Brood.Tools.ToolContext.FindContent(AppContext.BaseDirectory)!, "levels");

    /// <summary>
    /// Opens the screen at each of the nine sizes on a fixture of its own, disposed before the next
    /// size, so that no scene or stored setting is carried from one window to another.
    /// </summary>
    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_text_and_control_is_whole_in_the_window_and_no_text_covers_another(string screen)
    {
        // The current metrics are static and outlive the fixture, so they are kept here and put
        // back in the finally, even when the assertion throws. Otherwise later tests would measure
        // their texts with the real font.
        IFontMetrics headlessMetrics = FontMetrics.current;
        FontMetrics.current = new FontFileMetrics();
        try
        {
            var faults = new List<string>();
            foreach ((int w, int h) in Sizes)
            {
                using var f = new MenuFixture();
                // Set once the fixture exists but before its steps load a scene, so that the
                // screen is built for this window and not resized into it.
                Screen.SetSize(w, h);
                screens[screen](f);
                f.host.Step();
                foreach (string fault in LayoutFaults.Find()) faults.Add($"{w}x{h}: {fault}");
                // A screen with no entry in `shown` gives an empty list and is judged by Find
                // alone. The scene's name in the message tells a missing text from steps that
                // ended in the wrong scene.
                foreach (string fault in LayoutFaults.Unseen(shown.GetValueOrDefault(screen, [])))
                    faults.Add($"{w}x{h}: {fault} (scene '{SceneManager.GetActiveScene().name}')");
            }
            Assert.True(faults.Count == 0, $"{screen}:\n  " + string.Join("\n  ", faults));
        }
        finally
        {
            FontMetrics.current = headlessMetrics;
        }
    }

    /// <summary>
    /// Both screens are opened without calling Returning, so the hint of a first visit is still
    /// due. Each is tried at three text sizes in five windows, and a hint that is not active counts
    /// as covering nothing.
    /// </summary>
    [Theory]
    [InlineData("the home screen")]
    [InlineData("world 1's map")]
    public void The_first_visits_hint_leaves_the_hen_in_sight_at_every_text_size(string screen)
    {
        var faults = new List<string>();
        foreach (float scale in new[] { TextScale.Min, 1f, TextScale.Max })
            foreach ((int w, int h) in ScaledSizes)
            {
                using MenuFixture f = Open(screen, scale, w, h);
                // The rectangle tested is that of the hint's parent, not the hint's own.
                RectTransform hint = NestObject.FindObjectOfType<TutorialPointer>()!.hint!.transform.parent!.GetComponent<RectTransform>()!;
                Transform hen = GameObject.FindWithTag("Player")!.transform;
                // Her feet and the top of her head.
                foreach (float up in new[] { 0f, 0.6f })
                {
                    // Her position is projected through the main camera, so the comparison is made
                    // in screen points, where the hint lies. One of the two points inside the
                    // rectangle is enough for a fault.
                    Vector2 seen = RectTransformUtility.WorldToScreenPoint(Camera.main, hen.position + new Vector3(0f, up, 0f));
                    if (hint.gameObject.activeInHierarchy && hint.ContainsScreenPoint(seen))
                        faults.Add($"{scale:P0} text, {w}x{h}: the hint covers her at {seen}");
                }
            }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>The screen in a window of <paramref name="w"/> by <paramref name="h"/> at a text size of <paramref name="scale"/>.</summary>
    static MenuFixture Open(string screen, float scale, int w, int h)
    {
        // The fixture is handed over still running, and the caller has to dispose of it; the tests
        // do so with `using`.
        var f = new MenuFixture();
        // Stored too, as the player's choice: a scene that reads the settings again must find the same size.
        f.prefs.SetFloat(Brood.Storage.PlayerSettings.TextScaleKey, scale);
        // Set directly too, and before the steps run, so that the first scene loaded is already
        // laid out at this size.
        TextScale.factor = scale;
        Screen.SetSize(w, h);
        screens[screen](f);
        f.host.Step();
        return f;
    }

    /// <summary>The smallest and largest text sizes, at the smallest, the usual and the largest windows and a tall one.</summary>
    static readonly (int w, int h)[] ScaledSizes = [(800, 600), (1024, 600), (1280, 720), (2560, 1440), (1024, 1280)];

    /// <summary>
    /// Each screen gives two cases, one at the smallest text and one at the largest, and each case
    /// opens five windows: ten openings a screen.
    /// </summary>
    public static TheoryData<string, float> ScaledScreens
    {
        get
        {
            var data = new TheoryData<string, float>();
            foreach (string screen in screens.Keys)
                foreach (float scale in new[] { TextScale.Min, TextScale.Max }) data.Add(screen, scale);
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(ScaledScreens))]
    public void Every_screen_stays_whole_and_tidy_at_the_smallest_and_largest_text_size(string screen, float scale)
    {
        IFontMetrics headlessMetrics = FontMetrics.current;
        FontMetrics.current = new FontFileMetrics();
        try
        {
            var faults = new List<string>();
            foreach ((int w, int h) in ScaledSizes)
            {
                using MenuFixture f = Open(screen, scale, w, h);
                // Compared exactly, since Open assigned this very value. A difference means that
                // something on the way to the screen set another size, and the checks below would
                // then judge the wrong layout.
                if (TextScale.factor != scale) faults.Add($"{w}x{h}: the screen was laid out at {TextScale.factor:P0} text");
                // Only text above the usual size is given the allowance for scrolling pages; at
                // the smallest size the pages are judged without it.
                foreach (string fault in LayoutFaults.Find(pagesMayScroll: scale > 1f)) faults.Add($"{w}x{h}: {fault}");
                foreach (string fault in LayoutFaults.Unseen(Shown(screen, scale)))
                    faults.Add($"{w}x{h}: {fault} (scene '{SceneManager.GetActiveScene().name}')");
            }
            Assert.True(faults.Count == 0, $"{screen} at {scale:P0} text:\n  " + string.Join("\n  ", faults));
        }
        finally
        {
            FontMetrics.current = headlessMetrics;
        }
    }

    /// <summary>The labels of each screen's top bar, which reflow rather than shrink where a large text size narrows the
    /// canvas, and of the level editor's side panels where their rows leave them room to grow.</summary>
    public static TheoryData<string, string[]> Bars => new()
    {
        { "the home screen", ["0", "My levels", "Shop", "Ranking", "Settings"] },
        { "world 1's map", ["World 1", "0/37", "0/5"] },
        { "the shop", ["Shop", "Free coins", "0"] },
        { "the level editor with nothing chosen", ["Level"] },
    };

    /// <summary>
    /// Opens the screen at the usual and at the largest text size in the same window and compares
    /// how large each label is drawn. This catches a label that stays tidy only by shrinking, which
    /// the tests above would let pass.
    /// </summary>
    [Theory]
    [MemberData(nameof(Bars))]
    public void A_bar_reads_at_the_chosen_text_size_on_the_usual_window(string screen, string[] labels)
    {
        IFontMetrics headlessMetrics = FontMetrics.current;
        FontMetrics.current = new FontFileMetrics();
        try
        {
            // Looked up below with the same two values it is filled with, 1 and TextScale.Max, so
            // the float keys match exactly.
            var sizes = new Dictionary<float, float[]>();
            foreach (float scale in new[] { 1f, TextScale.Max })
            {
                using MenuFixture f = Open(screen, scale, 1280, 720);
                // Measured while this turn's screen is still up, as the fixture is disposed at the
                // end of the turn. ConvertAll keeps the order of the labels, so index i means the
                // same label in both arrays.
                sizes[scale] = Array.ConvertAll(labels, LayoutFaults.DrawnSize);
            }
            var faults = new List<string>();
            for (int i = 0; i < labels.Length; i++)
            {
                // With a Max of 1.5, for example, a label of 20 px would have to reach 20 * 1.5 *
                // 0.87 = 26.1 px. A usual size of zero is a fault of its own, because a label
                // measured as 0 at both sizes would otherwise pass.
                float usual = sizes[1f][i], large = sizes[TextScale.Max][i];
                // Close to the chosen size: a label may fit its box a little tighter, not shrink back towards the usual size.
                if (usual <= 0f || large < usual * TextScale.Max * 0.87f)
                    faults.Add($"\"{labels[i]}\" is {usual:0.#} px at 100% and {large:0.#} px at {TextScale.Max:P0}");
            }
            Assert.True(faults.Count == 0, $"{screen}:\n  " + string.Join("\n  ", faults));
        }
        finally
        {
            FontMetrics.current = headlessMetrics;
        }
    }

    /// <summary>What a screen must show at a text size: with large text the introduction's pop-ups come up over the
    /// game's title (behind their dim) where the window has no room for both, so only their own texts count there.</summary>
    static string[] Shown(string screen, float scale)
    {
        string[] texts = shown.GetValueOrDefault(screen, []);
        // The `or` joins the two names into one pattern, so the condition reads: large text, and
        // either of the two screens. The consent card's ["Brood", "Accept"] then becomes
        // ["Accept"]. FindAll returns a new array, so the `shown` table keeps its title for the
        // other sizes.
        return scale > 1f && screen is "the introduction's consent card" or "the introduction's age gate" ? Array.FindAll(texts, t => t != "Brood") : texts;
    }

    /// <summary>A player who has seen the home screen's pointer, so that nothing is in front of what the test opens.</summary>
    static void Returning(MenuFixture f) => f.prefs.SetInt(TutorialPointer.KeyPrefix + HomeScene.HelperId, 1);

    /// <summary>
    /// Inactive objects are searched too. First throws when nothing has the name, so a renamed
    /// control stops the test here.
    /// </summary>
    static T Named<T>(string name) where T : Component
        => NestObject.FindObjectsOfType<T>(includeInactive: true).First(c => c.gameObject.name == name);

    static void Service(MenuFixture f, string scene)
    {
        f.host.LoadScene(scene);
        // The wait ends once the presenter holds either an ad screen or a leaderboard screen, so
        // one helper serves both kinds of scene. Until a presenter exists the pattern does not
        // match and `p` is not read.
        f.WaitFor(() => NestObject.FindObjectOfType<ServicePresenter>() is { } p && (p.adScreen ?? p.leaderboardScreen) != null, 10);
        f.host.Advance(0.5);
    }
}
