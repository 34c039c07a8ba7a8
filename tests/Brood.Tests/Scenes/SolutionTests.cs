using System.Diagnostics;
using System.Text;
using Brood.Tests.Kit;
using Brood.Tools;
using Nest.Core;

namespace Brood.Tests.Scenes;

/// <summary>Every level's recorded solution, played as the solutions tool plays it; and the recorder that makes
/// world 1's solutions from its routes.</summary>
public class SolutionTests
{
    /// <summary>Set to 1 to record world 1's solutions anew from <see cref="FirstWorldTests.RouteOf"/>.</summary>
    const string RecordVariable = "BROOD_RECORD_SOLUTIONS";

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
        string[] levels = ["w1-l1", "w1-l2", "w1-l3", "w1-l4", "w1-l5"];
        Assert.DoesNotContain("sandbox", output);
        foreach (string level in levels) Assert.Contains(output.Split('\n'), line => line.StartsWith(level + "  finished", StringComparison.Ordinal));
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

    /// <summary>Plays each route of world 1 from the level's start with a recorder around the keyboard and writes
    /// the recording beside the level file. Run it after changing a level: BROOD_RECORD_SOLUTIONS=1 dotnet test
    /// --filter RecordWorldOneSolutions.</summary>
    [RecordFact]
    public void RecordWorldOneSolutions()
    {
        string folder = Path.Combine(ToolContext.FindContent(AppContext.BaseDirectory)!, "levels");
        for (int i = 0; i < 5; i++)
        {
            string level = $"w1-l{i + 1}";
            var text = new StringWriter();
            InputRecorder? recorder = null;
            SolutionResult recorded;
            using (var run = new SolutionRun(level, Console.Error, input => recorder = new InputRecorder(input, text, SolutionRun.Step)))
            {
                run.Advance();
                FirstWorldTests.RouteOf(i).Play(run.host);
                for (int f = 0; f < 300 && !run.finished; f++) run.Advance();
                recorder!.Dispose();
                recorded = run.Result(level);
            }
            // A solution shows the whole level: the finish with every cookie and the gem.
            Assert.True(recorded.finished, $"{level}: the route did not finish the level");
            Assert.Equal((recorded.maxCookies, true), (recorded.cookies, recorded.gem));
            // Played back, it must take the same way to the same end, or it would not be worth keeping.
            SolutionResult played = SolutionRun.Play(level, new InputPlayer(new StringReader(text.ToString())), Console.Error);
            Assert.Equal(recorded with { seconds = 0 }, played with { seconds = 0 });
            // The route steps once more after the finish before it lets go, so the recorded run may be a frame longer.
            Assert.InRange(played.seconds, recorded.seconds - 2 * SolutionRun.Step, recorded.seconds);
            File.WriteAllText(Path.Combine(folder, level + SolutionsCommand.Extension), text.ToString(), new UTF8Encoding(false));
        }
    }

    sealed class RecordFactAttribute : FactAttribute
    {
        public RecordFactAttribute()
        {
            if (Environment.GetEnvironmentVariable(RecordVariable) != "1") Skip = $"records only when {RecordVariable}=1";
        }
    }
}
