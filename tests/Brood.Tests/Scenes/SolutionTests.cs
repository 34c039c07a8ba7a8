using System.Diagnostics;
using System.Text;
using Brood.Characters;
using Brood.Data;
using Brood.Play;
using Brood.Scenes;
using Brood.Tests.Characters;
using Brood.Tests.Kit;
using Brood.Tools;
using Nest.Core;

namespace Brood.Tests.Scenes;

/// <summary>Every level's recorded solution, played as the solutions tool plays it; and the recorder that makes
/// the solutions from the worlds' routes.</summary>
public class SolutionTests
{
    /// <summary>Set to 1 to record every level's solution anew from its world's route
    /// (<see cref="FirstWorldTests.RouteOf"/>, <see cref="SecondWorldTests.RouteOf"/>, <see cref="ThirdWorldTests.RouteOf"/>), or to a list of level names
    /// ("w2-l1,w2-l3") to record only those.</summary>
    const string RecordVariable = "BROOD_RECORD_SOLUTIONS";

    /// <summary>The route of a level of the game data, by its world and index.</summary>
    internal static Route RouteOf(int world, int level) => world switch
    {
        0 => FirstWorldTests.RouteOf(level),
        1 => SecondWorldTests.RouteOf(level),
        2 => ThirdWorldTests.RouteOf(level),
        _ => throw new ArgumentOutOfRangeException(nameof(world), $"world {world + 1} has no routes yet"),
    };

    /// <summary>The solutions command in a process of its own, as a designer and CI run it: a fresh process holds
    /// none of the state other tests leave behind in the engine's statics, and leaves none to them.</summary>
    static (int code, string output, string errors) Solutions(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        foreach (string a in new[] { "exec", Path.Combine(AppContext.BaseDirectory, "Brood.Tools.dll"), "solutions" }) psi.ArgumentList.Add(a);
        foreach (string a in args) psi.ArgumentList.Add(a);
        using Process tool = Process.Start(psi)!;
        var errorText = new StringBuilder();
        tool.ErrorDataReceived += (_, e) => { lock (errorText) errorText.AppendLine(e.Data); };
        tool.BeginErrorReadLine();
        string output = tool.StandardOutput.ReadToEnd();
        Assert.True(tool.WaitForExit(TimeSpan.FromMinutes(2)), "the solutions tool did not end");
        tool.WaitForExit();
        lock (errorText) return (tool.ExitCode, output, errorText.ToString());
    }

    [Fact]
    public void EveryLevelIsFinishedByItsRecordedSolution()
    {
        var (code, output, errors) = Solutions();

        Assert.True(code == 0, output + errors);
        IReadOnlyList<string> levels = SolutionRun.Levels();
        Assert.Contains("w2-l1", levels);
        Assert.Contains("w3-l7", levels);
        Assert.DoesNotContain("sandbox", output);
        // Each finishes the whole level, every cookie and the gem, as it did when it was recorded: a play that drifts to
        // another way through (a prop that moved, a body that pushes differently) is found here, not by a player.
        foreach (string level in levels)
        {
            Assert.Contains(output.Split('\n'), line => line.StartsWith(level + "  finished", StringComparison.Ordinal)
                && System.Text.RegularExpressions.Regex.IsMatch(line, @"cookies (\d+)/\1  gem yes"));
        }
    }

    [Fact]
    public void ALevelWithoutAFinishingSolutionFailsTheRun()
    {
        using var content = new TempFolder();
        string levels = Directory.CreateDirectory(content.File("levels")).FullName;
        // The hen stands still: the level is played to the end of the recording and a little longer, then given up.
        File.WriteAllText(Path.Combine(levels, "w1-l1.solution"), InputRecorder.Header + "\nstep 0.016666666666666666\n60 1 end\n");
        File.WriteAllText(Path.Combine(levels, "w1-l2.solution"), "not a recording\n");

        var (code, output, errors) = Solutions("--content", content.Path);

        Assert.Equal(1, code);
        string[] lines = output.Split('\n', StringSplitOptions.TrimEntries);
        Assert.Matches(@"^w1-l1  NOT finished\s+4\.00 s  cookies 0/\d+  gem no  coins 0$", lines[0]);
        Assert.StartsWith("w1-l2  NOT finished: Input recording, line 1", lines[1]);
        Assert.Equal("w1-l3  NOT finished: no recorded solution", lines[2]);
        Assert.Contains("levels are not finished", errors);
    }

    /// <summary>The routes the solutions are recorded from steer by what they see, so a hen a little slower or
    /// faster, or jumping a little lower or higher, still takes every level whole: re-recording after a change to her
    /// moves needs no new routes.</summary>
    [Theory]
    [InlineData(0.88f, 0.92f)]
    [InlineData(1.12f, 1.1f)]
    public void Every_route_holds_when_the_hen_moves_a_little_differently(float speed, float jump)
    {
        var faults = new List<string>();
        foreach (string level in SolutionRun.Levels())
        {
            LevelFile file = LevelScenes.all[level];
            try
            {
                using PlayFixture play = PlayFixture.Named(level, () =>
                {
                    PlayerController hen = NestObject.FindObjectOfType<PlayerController>()!;
                    hen.speed *= speed;
                    hen.jumpStrength *= jump;
                }, opening: true);
                RouteOf(file.world, file.index).Play(play);
                LevelRules rules = NestObject.FindObjectOfType<LevelRules>()!;
                play.host.RunUntil(() => rules.isFinished, 5);
                Level got = rules.levelData;
                if (!rules.isFinished || got.cookies != got.maxCookies || !got.gemIsTaken || rules.hasRevived)
                    faults.Add($"{level}: finished {rules.isFinished}, cookies {got.cookies}/{got.maxCookies}, gem {got.gemIsTaken}, revived {rules.hasRevived}");
            }
            catch (Exception e) when (e is Xunit.Sdk.XunitException)
            {
                faults.Add($"{level}: {e.Message.Split('\n')[0]}");
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>Plays each level's route from the level's start with a recorder around the keyboard and writes the
    /// recording beside the level file. Run it after changing a level or the hen's moves:
    /// BROOD_RECORD_SOLUTIONS=1 dotnet test tests/Brood.Tests --filter RecordSolutions.</summary>
    [RecordFact]
    public void RecordSolutions()
    {
        string folder = Path.Combine(ToolContext.FindContent(AppContext.BaseDirectory)!, "levels");
        string chosen = Environment.GetEnvironmentVariable(RecordVariable)!;
        var only = chosen == "1" ? null : new HashSet<string>(chosen.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries));
        int recordedCount = 0;
        foreach (string level in SolutionRun.Levels())
        {
            if (only != null && !only.Contains(level)) continue;
            LevelFile file = LevelScenes.all[level];
            var text = new StringWriter();
            InputRecorder? recorder = null;
            SolutionResult recorded;
            using (var run = new SolutionRun(level, Console.Error, input => recorder = new InputRecorder(input, text, SolutionRun.Step)))
            {
                run.Advance();
                RouteOf(file.world, file.index).Play(run.host);
                for (int f = 0; f < 300 && !run.finished; f++) run.Advance();
                recorder!.Dispose();
                recorded = run.Result(level);
            }
            // A solution shows the whole level: the finish with every cookie and the gem.
            Assert.True(recorded.finished, $"{level}: the route did not finish the level");
            Assert.Equal((level, recorded.maxCookies, true), (level, recorded.cookies, recorded.gem));
            // Played back, it must take the same way to the same end, or it would not be worth keeping.
            SolutionResult played = SolutionRun.Play(level, new InputPlayer(new StringReader(text.ToString())), Console.Error);
            Assert.Equal(recorded with { seconds = 0 }, played with { seconds = 0 });
            // The route steps once more after the finish before it lets go, so the recorded run may be a frame longer.
            Assert.InRange(played.seconds, recorded.seconds - 2 * SolutionRun.Step, recorded.seconds);
            File.WriteAllText(Path.Combine(folder, level + SolutionsCommand.Extension), text.ToString(), new UTF8Encoding(false));
            recordedCount++;
        }
        Assert.True(recordedCount > 0, $"{RecordVariable}={chosen} names no level of the game data");
    }

    sealed class RecordFactAttribute : FactAttribute
    {
        public RecordFactAttribute()
        {
            if (string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable(RecordVariable))) Skip = $"records only when {RecordVariable} is set";
        }
    }
}
