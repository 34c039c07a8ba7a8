using Brood.Editor;
using Brood.Play;
using Brood.Tests.Kit;
using Brood.Tests.Scenes;
using Nest.Core;
using Nest.UI;

namespace Brood.Tests.Editor;

/// <summary>A level made in the editor with the pointer and the keys, play-tested and saved with its recorded solution, then
/// played from "My levels" by that solution after the game has started again.</summary>
public class EditorPlayTests
{
    [Fact]
    public void ALevelBuiltInTheEditorIsSavedWithItsSolutionAndPlayedFromMyLevels()
    {
        using var root = new TempFolder();
        string data = Directory.CreateDirectory(root.File("data")).FullName;
        string file = Path.Combine(data, PlayerLevels.FolderName, "meadow.json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        using HeadlessGame game = EditorKit.OpenEditor(file, data);
        var host = game.host;

        // The new level is an 8 x 8 meadow with the hen at [3, 1] and the exit at [4, 6]. Raise its far half by a step.
        EditorKit.Key(host, KeyCode.Alpha1);
        // From the far row: a raised row hides the near half of the one behind it.
        for (int z = 7; z >= 4; z--) EditorKit.Drag(host, (0, z), (4, z), (7, z));
        Assert.Equal("11111111", EditorSession.level!.source.tiles[0]);
        Assert.Equal("00000000", EditorSession.level.source.tiles[4]);

        // Objects: a ramp up the step, two cookies, a caged chick and its key.
        EditorKit.Key(host, KeyCode.O);
        EditorKit.Key(host, KeyCode.Alpha9);
        EditorKit.Click(host, 6, 3);
        EditorKit.Key(host, KeyCode.Alpha3);
        EditorKit.Click(host, 3, 2.5f);
        EditorKit.Click(host, 3, 5.5f);
        EditorKit.Key(host, KeyCode.Alpha7);
        EditorKit.Click(host, 1, 5);
        EditorKit.Key(host, KeyCode.Alpha5);
        EditorKit.Click(host, 6, 6);
        string level = EditorSession.level.Write();
        Assert.Contains("{ \"type\": \"ramp\", \"at\": [6, 2.5], \"rise\": 0.5, \"length\": 1 }", level);
        Assert.Contains("{ \"type\": \"cage\", \"at\": [1, 5], \"id\": \"cage\", \"prisoner\": \"caged\" }", level);
        Assert.Empty(EditorSession.findings);

        // A play-test from the start, played to the exit with the freed chick, is recorded as the solution.
        host.input.Tap(KeyCode.F5);
        host.Step();
        host.WaitUntil(() => NestObject.FindObjectOfType<LevelRules>() != null, 2, "the play-test did not start");
        new Route().Go(3, 2.5).Go(6, 2).Go(6, 4.6).Go(6, 6).Go(3, 5.5).Go(2.5, 5).Go(1.7, 5).Gather().Go(4, 4.6).Go(5.3, 5.5).Go(5.3, 7).Go(4, 7).Go(4, 6).Play(host);
        host.WaitUntil(() => OwnLevelPlay.current?.finished == true, 10, "the play-test was not finished");
        Assert.Equal(level, EditorSession.solution?.level);
        host.Advance(1);
        EditorKit.Key(host, KeyCode.Tab);
        Assert.Equal(level, EditorSession.level!.Write());
        Assert.True(EditorSession.unsaved);

        EditorKit.Key(host, KeyCode.S, with: KeyCode.LeftControl);
        Assert.False(EditorSession.unsaved, EditorSession.status);
        Assert.Equal(level, File.ReadAllText(file));
        Assert.False(File.Exists(file + EditorSession.AutosaveSuffix));
        string solution = Path.ChangeExtension(file, ".solution");
        Assert.StartsWith(InputRecorder.Header, File.ReadAllText(solution));
        EditorSession.Close();

        // The game again, from the start; the level is played from "My levels" by its recorded solution.
        game.Restart();
        host = game.host;
        host.LoadScene(EditorScenes.MyLevels);
        host.Step();
        Button play = NestObject.FindObjectsOfType<Button>().Single(b => b.name == "Play Button");
        Input.device = InputPlayer.FromFile(solution);
        play.onClick.Invoke();
        host.WaitUntil(() => OwnLevelPlay.current?.finished == true, 60, () =>
            $"the recorded solution did not finish the level; the hen is at {GameObject.FindWithTag("Player")?.transform.position}");

        PlayerLevelResult best = PlayerLevels.ResultOf(file)!;
        Assert.Equal((2, 2, 1), (best.cookies, best.maxCookies, best.finishes));
        // The worlds' progress knows nothing of it.
        Assert.All(Brood.Data.DataManager.Instance!.gameData.worlds[0].levels, l => Assert.False(l.isCompleted));
    }
}
