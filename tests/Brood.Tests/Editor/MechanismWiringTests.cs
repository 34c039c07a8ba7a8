using Brood.Editor;
using Brood.Objects;
using Brood.Play;
using Brood.Scenes;
using Brood.Tests.Kit;
using Nest.Core;
using Nest.Hosting;

namespace Brood.Tests.Editor;

/// <summary>The wiring tool on world 3's links, driven with the pointer and keys: a button to what it switches, a gate to
/// its partner, each undone and redone to the same file.</summary>
public class MechanismWiringTests
{
    const string Level = """
        {
          "name": "Links",
          "world": 99,
          "index": 0,
          "tiles": [
            "00000000",
            "00000000",
            "00000000",
            "00000000",
            "00000000",
            "00000000",
            "00000000",
            "00000000"
          ],
          "objects": [
            { "type": "hen", "at": [1, 0] },
            { "type": "button", "id": "plate", "at": [1, 3] },
            { "type": "bridge", "id": "span", "at": [4, 3], "facing": 90, "active": false },
            { "type": "gate", "id": "in", "at": [1, 6] },
            { "type": "gate", "id": "out", "at": [6, 1] },
            { "type": "exit", "at": [6, 6], "facing": 180 }
          ]
        }

        """;

    static string Text => EditorSession.level!.Write();

    static void Undo(HeadlessHost host) => EditorKit.Key(host, KeyCode.Z, KeyCode.LeftControl);

    static void Redo(HeadlessHost host) => EditorKit.Key(host, KeyCode.Y, KeyCode.LeftControl);

    static HeadlessGame Open(TempFolder folder)
    {
        string file = folder.File("links.json");
        File.WriteAllText(file, Level);
        HeadlessGame game = EditorKit.OpenEditor(file);
        EditorKit.Key(game.host, KeyCode.W);
        Assert.Equal(EditorTool.Wiring, EditorSession.tool);
        return game;
    }

    [Fact]
    public void ClickingAButtonThenABridgeMakesItATargetUndoneRedoneAndTakenOutAgain()
    {
        using var folder = new TempFolder();
        using HeadlessGame game = Open(folder);
        var host = game.host;

        EditorKit.Click(host, 1, 3);
        EditorKit.Click(host, 4, 3);

        string wired = Text;
        Assert.Equal(Level.Replace("\"at\": [1, 3] }", "\"at\": [1, 3], \"targets\": [\"span\"] }"), wired);
        // The editor's scene is the level as the builder makes it: the button holds the bridge.
        Assert.Single(NestObject.FindObjectOfType<ButtonPlatform>()!.targets);
        Assert.DoesNotContain(EditorSession.findings, f => f.error);

        Undo(host);
        Assert.Equal(Level, Text);
        Redo(host);
        Assert.Equal(wired, Text);

        // The same two clicks again take the bridge out of the targets, back to the file as it was.
        EditorKit.Click(host, 1, 3);
        EditorKit.Click(host, 4, 3);
        Assert.Equal(Level, Text);
        EditorSession.Close();
    }

    [Fact]
    public void ClickingTwoGatesPairsThemAndShiftMakesALinkOneWay()
    {
        using var folder = new TempFolder();
        using HeadlessGame game = Open(folder);
        var host = game.host;
        Assert.Contains(EditorSession.findings, f => !f.error && f.message.Contains("Gate 'in' sends nowhere", StringComparison.Ordinal));

        EditorKit.Click(host, 1, 6);
        EditorKit.Click(host, 6, 1);

        string paired = Text;
        Assert.Equal(Level.Replace("\"at\": [1, 6] }", "\"at\": [1, 6], \"partner\": \"out\" }").Replace("\"at\": [6, 1] }", "\"at\": [6, 1], \"partner\": \"in\" }"),
            paired);
        Assert.DoesNotContain(EditorSession.findings, f => f.message.Contains("sends nowhere", StringComparison.Ordinal));

        Undo(host);
        Assert.Equal(Level, Text);
        Redo(host);
        Assert.Equal(paired, Text);

        // From 'out', Shift+click on 'in' ends that way only: 'in' still sends to 'out'.
        EditorKit.Click(host, 6, 1);
        host.input.Hold(KeyCode.LeftShift);
        EditorKit.Click(host, 1, 6);
        host.input.Release(KeyCode.LeftShift);
        Assert.Equal(Level.Replace("\"at\": [1, 6] }", "\"at\": [1, 6], \"partner\": \"out\" }"), Text);
        Assert.Contains(EditorSession.findings, f => !f.error && f.message.Contains("Gate 'out' sends nowhere", StringComparison.Ordinal));

        // A gate sends only to a gate: clicking the bridge after it links nothing.
        EditorKit.Click(host, 6, 1);
        EditorKit.Click(host, 4, 3);
        Assert.True(EditorSession.statusIsError);
        Assert.Equal(Level.Replace("\"at\": [1, 6] }", "\"at\": [1, 6], \"partner\": \"out\" }"), Text);
        EditorSession.Close();
    }

    /// <summary>Sources of every kind wired to targets of every kind, none of them both, so no switch can run round in a loop.</summary>
    const string Everything = """
        { "name": "Every wire", "world": 99, "index": 0,
          "tiles": ["00000000", "00000000", "00000000", "00000000", "00000000", "00000000", "00000000", "00000000"],
          "objects": [
            { "type": "hen", "at": [1, 0] },
            { "type": "exit", "at": [6, 7], "facing": 180 },
            { "type": "timer", "id": "beat", "with": { "delay": 1, "interval": 4 } },
            { "type": "relay", "id": "bell", "at": [2, 2] },
            { "type": "bridge", "id": "up", "at": [1, 5], "facing": 90 },
            { "type": "trap", "id": "snap", "at": [5, 1] },
            { "type": "collapsingGround", "id": "slab", "at": [6, 3] },
            { "type": "food", "id": "snack", "at": [2, 6] },
            { "type": "button", "id": "go", "at": [0, 3], "targets": ["up", "snack", "tp", "tb"] },
            { "type": "bridge", "id": "tb", "at": [4, 5], "facing": 90 },
            { "type": "trap", "id": "tt", "at": [3, 3] },
            { "type": "platform", "id": "tp", "at": [6, 5], "length": 1 }
          ]
        }
        """;

    [Fact]
    public void EveryWireTheEditorOffersIsOneTheLevelBuilds()
    {
        using var folder = new TempFolder();
        string file = folder.File("every.json");
        File.WriteAllText(file, Everything);
        using HeadlessGame game = EditorKit.OpenEditor(file);
        EditorLevel level = EditorSession.level!;
        LevelEntry Named(string id) => level.FindById(id)!;

        // Only a relay passes the two objects the platform's rider operations take; a button's target offers Switch.
        Assert.DoesNotContain("OnPlaneEnter", level.OperationsFor(Named("beat"), Named("tp")));
        Assert.Contains("OnPlaneEnter", level.OperationsFor(Named("bell"), Named("tp")));
        Assert.Contains("Switch", level.OperationsFor(Named("beat"), Named("tb")));
        Assert.DoesNotContain("Switch", level.OperationsFor(Named("beat"), Named("tt")));
        Assert.Equal(["onActivation", "onDeactivation"], level.EventsOf(Named("snack")));

        int wires = 0;
        foreach (string from in (string[])["beat", "bell", "up", "snap", "slab", "snack"])
        {
            foreach (string ev in level.EventsOf(Named(from)))
            {
                foreach (string to in (string[])["tb", "tt", "tp"])
                {
                    foreach (string call in level.OperationsFor(Named(from), Named(to)))
                    {
                        LevelEntry w = level.Wire(Named(from), Named(to))!;
                        w.SetString("event", ev);
                        EditorLevel.SetCall(w, call);
                        wires++;
                    }
                }
            }
        }
        Assert.True(EditorSession.Commit("Wired everything."));
        Assert.True(wires > 60, $"only {wires} wires");
        Assert.Null(EditorSession.Errors());

        // The play-test builds the level with every wire hooked; one the builder can't make would throw here.
        Assert.True(OwnLevelPlay.Test(null), EditorSession.status);
        game.host.WaitUntil(() => NestObject.FindObjectOfType<LevelRules>() != null, 3, "the play-test did not start");
        game.host.Advance(0.5);
        // Back to the editor, so no recording outlives the test.
        EditorKit.Key(game.host, KeyCode.Tab);
        Assert.NotNull(EditorKit.Editor);
        EditorSession.Close();
    }

    [Fact]
    public void DeletingATargetOrAPartnerTakesItsNameOutOfTheLinks()
    {
        EditorLevel level = EditorLevel.Read(Level, "links");
        LevelEntry button = level.FindById("plate")!, span = level.FindById("span")!, a = level.FindById("in")!, b = level.FindById("out")!;
        level.ToggleTarget(button, span);
        level.LinkGates(a, b, oneWay: false);

        level.Delete([span, b]);

        Assert.Empty(EditorLevel.TargetsOf(button));
        Assert.Null(a.String("partner"));
    }
}
