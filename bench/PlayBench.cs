using System.Diagnostics;
using System.Numerics;
using Brood.Scenes;
using Nest.Core;
using Nest.Hosting;

namespace Bench;

/// <summary>
/// The sandbox level stepped headless at the physics step with the hen running back and forth and her chicks
/// following: five chicks as in the level, then a hundred to show how the cost grows.
/// </summary>
public static class PlayBench
{
    public static void Run()
    {
        string root = Directory.CreateTempSubdirectory("brood-bench-").FullName;
        try
        {
            Play(root, extraChicks: 0, out double stepUs, out double allocBytes);
            Report.Line("play.step_us", stepUs, "us");
            Report.Line("play.step_alloc_bytes", allocBytes, "bytes");
            Play(root, extraChicks: 95, out double hundredUs, out _);
            Report.Line("play.chicks_100_step_us", hundredUs, "us");
        }
        finally
        {
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }

    static void Play(string root, int extraChicks, out double medianUs, out double allocPerStep)
    {
        using var host = new HeadlessHost(0.02);
        Application.persistentDataPath = root;
        Log.ClearSinks();
        GameScenes.RegisterAll();
        LevelFile level = LevelScenes.all["sandbox"];
        host.LoadScene("bench-play", _ =>
        {
            LevelBuilder.Build(level);
            GameObject chick = GameObject.FindWithTag("Chick")!;
            for (int i = 0; i < extraChicks; i++)
            {
                Vector3 at = new(1f + i % 14 * 0.8f, 0.2f, 1f + i / 14 * 0.7f);
                NestObject.Instantiate(chick, at, Quaternion.Identity);
            }
        });
        Transform hen = GameObject.FindWithTag("Player")!.transform;
        Vector3 start = hen.position;
        int i = 0;
        double Frame()
        {
            // Run back and forth across the open field, turning every two seconds; the camera's follow turns
            // her path a little, so each lap starts again from where the first began.
            float way = (i / 100) % 2 == 0 ? 1f : -1f;
            if (i % 200 == 0) hen.position = start;
            i++;
            host.input.Stick(new Vector2(way, 0f));
            long t0 = Stopwatch.GetTimestamp();
            Engine.Frame(0.02);
            return Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        }
        // Whole laps per batch, so the batches compared while warming up ran the same way.
        Measure.Warm(Frame, 200, extraChicks == 0 ? "play.step_us" : "play.chicks_100_step_us");
        const int steps = 1600;
        var samples = new double[steps];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int k = 0; k < steps; k++) samples[k] = Frame();
        allocPerStep = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)steps;
        // A hen that ran out of the level would measure restarts, not play.
        if (hen.position.Y < -1f) throw new InvalidOperationException("The hen left the benchmark's field.");
        medianUs = Spread.Of(samples, steps).p50;
    }
}
