using System.Globalization;
using System.Numerics;
using Brood.Tests.Kit;
using Brood.Tools;

namespace Brood.Tests.Desktop;

/// <summary>The --trace of whole runs: what a player's eye would make of the hen's motion, frame by frame.</summary>
public sealed class TraceTests : IDisposable
{
    readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(5)]
    public void AWorldOneSolutionShowsTheHenRunningEvenlyFrameByFrame(int level)
    {
        string solution = Path.Combine(ToolContext.FindContent(AppContext.BaseDirectory)!, "levels", $"w1-l{level}.solution");
        string trace = folder.File("trace.txt");
        (int code, string output) = GameRunner.Run(
            ["--headless", "--scene", (level + 3).ToString(CultureInfo.InvariantCulture), "--play", solution, "--trace", trace,
             "--data-dir", folder.File("data")], TimeSpan.FromSeconds(120));
        Assert.True(code == 0, output);

        var drawn = new List<(int frame, Vector3 at)>();
        int previousFrame = 0;
        foreach (string line in File.ReadLines(trace))
        {
            if (line.StartsWith('#')) continue;
            string[] f = line.Split(' ');
            int frame = int.Parse(f[0], CultureInfo.InvariantCulture);
            Assert.Equal(previousFrame + 1, frame);
            previousFrame = frame;
            if (f[2] == "-") continue;
            drawn.Add((frame, new Vector3(Float(f[2]), Float(f[3]), Float(f[4]))));
        }
        Assert.True(drawn.Count > 300, $"only {drawn.Count} frames showed the hen");

        // Running at a steady pace, she does not stand still for a frame now and then: the judder of drawing
        // physics steps at another rate than frames, which showed every sixth frame. The route itself lets go of
        // the keys for a frame at some of its waypoints; those few stops are real.
        int stalls = 0, running = 0;
        for (int i = 2; i < drawn.Count - 1; i++)
        {
            float before = Flat(drawn[i - 1].at - drawn[i - 2].at), now = Flat(drawn[i].at - drawn[i - 1].at), after = Flat(drawn[i + 1].at - drawn[i].at);
            if (before <= 0.03f || after <= 0.03f || MathF.Abs(before - after) >= 0.2f * before) continue;
            running++;
            if (now < 0.5f * before) stalls++;
        }
        Assert.True(running > 100, $"the hen ran for only {running} frames");
        Assert.True(stalls <= running / 100, $"the hen stood still for a frame {stalls} times in {running} frames of running");
    }

    static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();

    static float Float(string s) => float.Parse(s, CultureInfo.InvariantCulture);
}
