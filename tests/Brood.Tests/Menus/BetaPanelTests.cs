/*
 * Drives the beta testers' panel through a headless host and checks what it leaves behind: the
 * reports file, the shared text, the stored options and their effect on camera and jump. Menu
 * tests go through BetaHome, which writes the preferences that make the panel available, then
 * OpenPanel, which reaches it by way of the settings. Level tests use a PlayFixture instead and
 * read the hen's height or the tracker's state. Preferences are written in the fixture's setup
 * callback, ahead of the scene that reads them. Static switches and the culture are put back in
 * finally blocks, since later tests would otherwise inherit them.
 */
using System.Globalization;
using System.Text.Json;
using Brood.Cameras;
using Brood.Desktop;
using Brood.Menus;
using Brood.Platform;
using Brood.Scenes;
using Brood.Storage;
using Brood.Tests.Characters;
using Nest.Core;
using Nest.Hosting;
using Nest.UI;

namespace Brood.Tests.Menus;

/// <summary>Records what is shared and answers as a phone's sheet would.</summary>
internal sealed class RecordedShareSheet(ShareResult answer, string app) : IShareSheet
{
    /// <summary>
    /// Holds the contents of the file at each share, not its path, so an entry keeps what was sent
    /// even after later reports are appended.
    /// </summary>
    public readonly List<string> shared = new();

    public void ShareFile(string filePath, string subject, Action<ShareResult, string> result)
    {
        shared.Add(File.ReadAllText(filePath));
        // The answer is given before ShareFile returns, so a test can count the logged result
        // straight after Send.
        result(answer, app);
    }
}

public class BetaPanelTests
{
    /// <summary>
    /// The helper's key marks the tutorial pointer as seen, and the beta key makes the settings
    /// build the panel. With no share sheet given, the one already in OutsideServices stays.
    /// </summary>
    static MenuFixture BetaHome(RecordedShareSheet? share = null) => new(() =>
    {
        PreferenceStore.Current.SetInt(TutorialPointer.KeyPrefix + HomeScene.HelperId, 1);
        PreferenceStore.Current.SetInt(BetaPanel.BetaBuildKey, 1);
        if (share != null) OutsideServices.share = share;
    });

    /// <summary>
    /// Needs a fixture whose preferences or switch make it a beta build, because settings.betaPanel
    /// is null otherwise. Half a second of game time passes after each step, and the button is
    /// pressed through its own onClick, so its wiring is tested too.
    /// </summary>
    static BetaPanel OpenPanel(MenuFixture f)
    {
        f.Load(1);
        f.host.Advance(0.5);
        Settings settings = NestObject.FindObjectOfType<Settings>()!;
        settings.OpenAndClose();
        f.host.Advance(0.5);
        NestObject.FindObjectsOfType<Button>().First(b => b.gameObject.name == "Beta Button").onClick.Invoke();
        f.host.Advance(0.5);
        return settings.betaPanel!;
    }

    static string ReportsFile(MenuFixture f) => Path.Combine(f.dataFolder, BetaPanel.ReportsFileName);

    /// <summary>The objects of a reports file, which sit back to back with nothing between them (the tests' notes hold no "}{").</summary>
    static List<JsonElement> Reports(string text)
    {
        using JsonDocument all = JsonDocument.Parse("[" + text.Replace("}{", "},{") + "]");
        // The elements read from the document's memory, which is given up when the method returns,
        // so each is cloned. ToList makes the clones before that happens; a lazy sequence would
        // run too late.
        return all.RootElement.EnumerateArray().Select(e => e.Clone()).ToList();
    }

    [Fact]
    public void A_report_is_one_json_line_with_its_members_in_order()
    {
        // The awkward values are deliberate: a whole float must come out as 0.0, quotes and the
        // line break must be escaped, and é must stay as it is.
        var report = new Report("24/12/2026 10:00:00", "Linux", 0f, "hen \"stuck\"\non a crate, é", 1, 2, 5);
        Assert.Equal("""{"date":"24/12/2026 10:00:00","platform":"Linux","time":0.0,"note":"hen \"stuck\"\non a crate, é","fun":1,"difficulty":2,"ambience":5}""",
            report.ToJson());

        using var host = new HeadlessHost();
        CultureInfo before = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
            OutsideServices.now = () => new DateTime(2026, 12, 24, 17, 5, 9);
            // The short constructor fills in date, platform and time itself, so the clock and the
            // culture have to be set before it runs.
            Report made = new("ok", 3, 4, 5);
            // Short date, then long time, in the culture's own spacing.
            Assert.StartsWith("12/24/2026 5:05:09", made.date);
            // "G" is the short date and long time pattern. Comparing with it covers the end of the
            // text as well, where the gap before PM depends on the culture data.
            Assert.Equal(new DateTime(2026, 12, 24, 17, 5, 9).ToString("G", CultureInfo.CurrentCulture), made.date);
            Assert.Equal((Application.platform, 0f), (made.platform, made.time));
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void Sending_appends_a_report_and_shares_the_whole_file_each_time()
    {
        var share = new RecordedShareSheet(ShareResult.Shared, "Mail");
        using MenuFixture f = BetaHome(share);
        BetaPanel panel = OpenPanel(f);
        Assert.True(panel.isOpen);
        Assert.Equal(ReportsFile(f), Path.GetFullPath(panel.dataPath));

        // Sent with nothing touched, which gives the starting values: an empty note and 1 for each
        // rating.
        panel.Send();
        panel.note!.text = "the bridge wobbles";
        // A rating's value counts from 0 and the report's from 1: 4 is reported as 5, the 2 below
        // as 3, and the untouched difficulty, 0, as 1.
        panel.fun!.value = 4;
        panel.ambience!.value = 2;
        panel.Send();

        string file = File.ReadAllText(ReportsFile(f));
        Assert.DoesNotContain('\n', file.Replace("\\n", ""));
        List<JsonElement> reports = Reports(file);
        Assert.Equal(2, reports.Count);
        Assert.Equal(["date", "platform", "time", "note", "fun", "difficulty", "ambience"], reports[0].EnumerateObject().Select(p => p.Name));
        Assert.Equal(("", 1, 1, 1), (reports[0].GetProperty("note").GetString(), reports[0].GetProperty("fun").GetInt32(),
            reports[0].GetProperty("difficulty").GetInt32(), reports[0].GetProperty("ambience").GetInt32()));
        Assert.Equal(("the bridge wobbles", 5, 1, 3), (reports[1].GetProperty("note").GetString(), reports[1].GetProperty("fun").GetInt32(),
            reports[1].GetProperty("difficulty").GetInt32(), reports[1].GetProperty("ambience").GetInt32()));
        // The second share carries both reports, while the first, taken when the file held one,
        // equals that report's raw text exactly.
        Assert.Equal(file, share.shared[1]);
        Assert.Equal(reports[0].GetRawText(), share.shared[0]);
        Assert.Equal(2, f.LogCount("Share result: Shared, selected app: Mail"));
    }

    [Fact]
    public void Closing_saves_a_report_only_once_something_was_flagged_and_then_every_time()
    {
        using MenuFixture f = BetaHome(new RecordedShareSheet(ShareResult.NotShared, ""));
        BetaPanel panel = OpenPanel(f);
        // Nothing has been flagged yet, so closing must not even create the file.
        panel.Close();
        Assert.False(panel.isOpen);
        Assert.False(File.Exists(ReportsFile(f)));

        panel.Open();
        // One flag covers both closings that follow: it is not cleared by the first, so the file
        // ends with two reports.
        panel.FlagReport();
        panel.Close();
        panel.Open();
        panel.Close();
        Assert.Equal(2, Reports(File.ReadAllText(ReportsFile(f))).Count);

        panel.Open();
        panel.Send();
        // A share the player gave up is logged as well, with nothing after the colon because the
        // sheet named no app.
        Assert.Equal(1, f.LogCount("Share result: NotShared, selected app: "));
    }

    [Fact]
    public void A_reports_file_that_cannot_be_written_is_said_and_nothing_is_shared()
    {
        var share = new RecordedShareSheet(ShareResult.Shared, "Mail");
        using MenuFixture f = BetaHome(share);
        // A folder under the file's name makes the write fail without touching permissions.
        Directory.CreateDirectory(ReportsFile(f));
        BetaPanel panel = OpenPanel(f);
        panel.Send();
        // Sharing comes after a successful write, so a failed one must stop before the sheet is
        // called and show the message instead.
        Assert.Empty(share.shared);
        Assert.Equal(MenuTexts.Get("betaNotSaved"), panel.status!.text);
        Assert.True(Directory.Exists(ReportsFile(f)));
    }

    [Fact]
    public void The_gift_adds_1000_coins_that_are_saved()
    {
        using MenuFixture f = BetaHome();
        BetaPanel panel = OpenPanel(f);
        int coins = f.data.GetPlayerCoins();
        // Two totals move together: the coins held now and those gathered since the beginning.
        // Both must grow by 1000.
        long since = f.data.playerData.coinsSinceBeginning;
        panel.AddCoins();
        Assert.Equal((coins + 1000, since + 1000), (f.data.GetPlayerCoins(), f.data.playerData.coinsSinceBeginning));
        Assert.Equal((coins + 1000).ToString(CultureInfo.InvariantCulture), NestObject.FindObjectOfType<HomeScreen>()!.coinsCountText!.text);
        // After the restart the balance has to come from the save, which shows that the gift was
        // written without any further step by the test.
        f.Restart();
        Assert.Equal(coins + 1000, f.data.GetPlayerCoins());
    }

    [Fact]
    public void The_tester_options_are_stored_and_shown_again_on_opening()
    {
        using MenuFixture f = BetaHome();
        BetaPanel panel = OpenPanel(f);
        panel.cameraMode!.value = BetaPanel.CameraCentred;
        panel.jumpMode!.value = BetaPanel.JumpFullHeight;
        // Read back with no step in between: setting the control's value stores the option at
        // once. Both constants are 1, as the pair shows.
        Assert.Equal((1, 1), (f.prefs.GetInt(BetaPanel.CameraModeKey), f.prefs.GetInt(BetaPanel.JumpModeKey)));
        f.Restart();
        // The panel is looked up again after the restart, so the values it shows can only come
        // from the preferences.
        panel = OpenPanel(f);
        Assert.Equal((1, 1), (panel.cameraMode!.value, panel.jumpMode!.value));
    }

    [Fact]
    public void Only_a_beta_build_offers_the_panel()
    {
        using (var f = new MenuFixture())
        {
            f.Load(1);
            f.host.Advance(0.5);
            Assert.Null(NestObject.FindObjectOfType<Settings>()!.betaPanel);
            // Inactive objects are searched too, so a panel that was built but merely hidden would
            // fail here.
            Assert.Null(NestObject.FindObjectOfType<BetaPanel>(includeInactive: true));
        }
        Assert.True(GameOptions.Parse(["--beta"]).beta);
        Assert.False(GameOptions.Parse([]).beta);
        Assert.Contains("--beta", GameOptions.Usage());
        try
        {
            // The switch alone must be enough, since this fixture stores no beta preference. It is
            // static, so the finally block turns it off for the tests that follow.
            BetaPanel.switchedOn = true;
            using var f = new MenuFixture();
            f.Load(1);
            f.host.Advance(0.5);
            Assert.NotNull(NestObject.FindObjectOfType<Settings>()!.betaPanel);
        }
        finally
        {
            BetaPanel.switchedOn = false;
        }
    }

    /// <summary>The highest the hen gets above the ground from a tap of the jump key.</summary>
    static float TappedJumpHeight(bool beta, int cameraMode, int jumpMode, out bool centred)
    {
        // The options are written before the level is built, and the beta key is written as 0
        // rather than left out when beta is false.
        using var play = new PlayFixture(PlayFixture.Field(5, 5), () =>
        {
            PreferenceStore.Current.SetInt(BetaPanel.BetaBuildKey, beta ? 1 : 0);
            PreferenceStore.Current.SetInt(BetaPanel.CameraModeKey, cameraMode);
            PreferenceStore.Current.SetInt(BetaPanel.JumpModeKey, jumpMode);
        });
        play.host.Advance(0.5);
        centred = NestObject.FindObjectOfType<HenTracker>()!.centred;
        // Taken after half a second of play, so the height is measured from where the hen stands,
        // not from where she was placed.
        float ground = play.henPosition.Y, highest = ground;
        play.Press(KeyCode.Space);
        // The peak over 90 steps is kept, because by the last of them she may be falling or back
        // on the ground.
        for (int i = 0; i < 90; i++)
        {
            play.host.Step();
            highest = MathF.Max(highest, play.henPosition.Y);
        }
        return highest - ground;
    }

    [Fact]
    public void The_tester_options_change_the_camera_and_the_jump_in_levels_of_a_beta_build()
    {
        float held = TappedJumpHeight(beta: true, 0, 0, out bool ahead);
        float full = TappedJumpHeight(beta: true, BetaPanel.CameraCentred, BetaPanel.JumpFullHeight, out bool centred);
        // The same options as the run before, but outside a beta build: the camera must not be
        // centred and the jump must match the plain one to within 0.01.
        float notBeta = TappedJumpHeight(beta: false, BetaPanel.CameraCentred, BetaPanel.JumpFullHeight, out bool plain);

        Assert.Equal((false, true, false), (ahead, centred, plain));
        Assert.True(full > held + 0.3f, $"a tapped full jump rose {full}, a tapped held one {held}");
        Assert.Equal(held, notBeta, 0.01f);
    }

    [Fact]
    public void Options_changed_during_a_level_take_effect_at_once()
    {
        // Only the beta key is stored, so both options start off and the first check below finds
        // them false.
        using var play = new PlayFixture(PlayFixture.Field(5, 5), () => PreferenceStore.Current.SetInt(BetaPanel.BetaBuildKey, 1));
        play.host.Advance(0.2);
        Canvas canvas = UiBuilder.Canvas("Test Canvas");
        BetaPanel panel = MenuUi.BetaPanel(canvas, canvas.gameObject);
        play.host.Step();
        panel.Open();
        HenTracker tracker = NestObject.FindObjectOfType<HenTracker>()!;
        Assert.Equal((false, false), (tracker.centred, play.player.fullJumps));
        panel.cameraMode!.value = BetaPanel.CameraCentred;
        panel.jumpMode!.value = BetaPanel.JumpFullHeight;
        // No step runs between the change and this check, so the panel must hand the options to
        // the tracker and the player directly, not wait for the next level.
        Assert.Equal((true, true), (tracker.centred, play.player.fullJumps));
        panel.jumpMode.value = 0;
        Assert.False(play.player.fullJumps);
    }

    [Fact]
    public void The_keys_reach_every_control_of_the_panel_and_Esc_goes_back_to_the_settings()
    {
        using MenuFixture f = BetaHome();
        BetaPanel panel = OpenPanel(f);
        var visited = new List<string>();
        // Looks up the selection at each call, and gives "nothing" rather than failing when no
        // control is selected.
        string Selected() => EventSystem.current.currentSelectedGameObject?.name ?? "nothing";
        visited.Add(Selected());
        // Nine presses and the starting control make ten names. Right twice crosses the three
        // ratings, down twice passes the note to the camera mode, right gives the jump mode, and
        // the last four go over the buttons: coins, flag, send, close.
        foreach (KeyCode key in (KeyCode[])[KeyCode.RightArrow, KeyCode.RightArrow, KeyCode.DownArrow, KeyCode.DownArrow, KeyCode.RightArrow,
                     KeyCode.DownArrow, KeyCode.LeftArrow, KeyCode.DownArrow, KeyCode.RightArrow])
        {
            f.Press(key);
            f.host.Advance(0.1);
            visited.Add(Selected());
        }
        Assert.Equal(["Fun Rating", "Difficulty Rating", "Ambience Rating", "Note", "Camera Mode", "Jump Mode", "BetaCoins Button",
            "BetaFlag Button", "BetaSend Button", "BetaClose Button"], visited);

        f.Press(KeyCode.Escape);
        f.host.Advance(0.5);
        Assert.False(panel.isOpen);
        // One press of Esc closes one layer only: the panel goes and the settings beneath stay
        // open.
        Assert.True(NestObject.FindObjectOfType<Settings>()!.isOpen);
    }
}
