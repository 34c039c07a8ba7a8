using System.Diagnostics;
using Brood.Scenes;
using Nest.Core;
using Nest.Hosting;
using Nest.RaylibHost;

namespace Bench;

/// <summary>
/// Benchmarks, one "name value unit" line per metric. Run in Release: dotnet run -c Release --project bench.
/// The render metrics need a display; without one they run under xvfb-run when it is installed.
/// Options: --render-only (just the window metrics), --level-shot PATH (also save a picture of the level scene),
/// --aa auto|none|msaa|fxaa (compare ways of smoothing edges), --size WxH (another window size),
/// --scene NAME (also time a registered scene: render.scene_frame_ms), --only A,B (only those sections).
/// </summary>
public static class Program
{
    const string Usage = """
        Usage: Bench [options]   (measure with dotnet run -c Release --project bench)
          --render-only        only the window metrics
          --level-shot PATH    also save a picture of the level scene
          --aa MODE            auto, none, msaa or fxaa: the way of smoothing edges
          --size WxH           draw at another window size
          --scene NAME         also time a registered scene (render.scene_frame_ms)
          --load               only the load run on the game's server (saves per second, p50/p99 latency)
          --only A,B           only these sections: engine, data, audio, physics, nav, play, render
        """;

    public static int Main(string[] args)
    {
        if (args.Contains("--help"))
        {
            Console.WriteLine(Usage);
            return 0;
        }
        if (args.Contains("--load")) return LoadBench.Run();
        bool renderOnly = args.Contains("--render-only");
        int shotAt = Array.IndexOf(args, "--level-shot");
        string? shot = shotAt >= 0 && shotAt + 1 < args.Length ? args[shotAt + 1] : null;
#if DEBUG
        Console.Error.WriteLine("# Debug build: measure with -c Release.");
#endif
        int onlyAt = Array.IndexOf(args, "--only");
        string[]? only = onlyAt >= 0 && onlyAt + 1 < args.Length ? args[onlyAt + 1].Split(',') : null;
        bool Wanted(string section) => only == null || only.Contains(section);
        if (!renderOnly)
        {
            if (Wanted("engine")) EngineBench.Run();
            if (Wanted("data")) DataBench.Run();
            if (Wanted("audio")) SoundBench.Run();
            if (Wanted("physics")) PhysicsBench.Run();
            if (Wanted("nav")) NavBench.Run();
            if (Wanted("play")) PlayBench.Run();
        }
        if (Wanted("render")) FrameBench.Run(renderOnly);
        return renderOnly || Wanted("render") ? RenderBench.RunOrDelegate(shot) : 0;
    }
}

/// <summary>A thousand behaviours with Update and FixedUpdate, stepped on the headless host.</summary>
static class EngineBench
{
    sealed class Busy : Script
    {
        public float value;
        protected override void Update() => value += Time.deltaTime;
        protected override void FixedUpdate() => value *= 0.999f;
    }

    public static void Run()
    {
        using var host = new HeadlessHost(1.0 / 60.0);
        host.LoadScene("bench-engine", _ =>
        {
            for (int i = 0; i < 1000; i++) new GameObject($"Busy {i}").AddComponent<Busy>();
        });
        Spread frame = Measure.Steady(() => Engine.Frame(host.frameSeconds), 3000, "engine.frame_us");

        // Allocation is counted apart from the timing, over frames of the code as it runs once warm.
        const int frames = 3000;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) Engine.Frame(host.frameSeconds);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Report.Line("engine.frame_us", frame, "us");
        Report.Line("engine.frame_alloc_bytes", allocated / (double)frames, "bytes");
    }
}

/// <summary>The level scene in a real 1280x720 window with vsync and the frame cap off.</summary>
static class RenderBench
{
    public static int RunOrDelegate(string? shot)
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return Run(shot);
        if (!OnPath("xvfb-run"))
        {
            Console.Error.WriteLine("# render.level_frame_ms skipped: no display and no xvfb-run.");
            return 0;
        }
        // Run the window part again under a virtual screen.
        var psi = new ProcessStartInfo("xvfb-run") { UseShellExecute = false };
        string start = Random.Shared.Next(200, 5000).ToString(System.Globalization.CultureInfo.InvariantCulture);
        foreach (string a in new[] { "-a", "-n", start, "-s", "-screen 0 1280x720x24", Environment.ProcessPath!, })
            psi.ArgumentList.Add(a);
        string? entry = Environment.GetCommandLineArgs()[0];
        if (entry.EndsWith(".dll", StringComparison.OrdinalIgnoreCase)) psi.ArgumentList.Add(entry);
        psi.ArgumentList.Add("--render-only");
        string[] all = Environment.GetCommandLineArgs();
        foreach (string passed in new[] { "--aa", "--size", "--scene" })
        {
            int at = Array.IndexOf(all, passed);
            if (at < 0 || at + 1 >= all.Length) continue;
            psi.ArgumentList.Add(passed);
            psi.ArgumentList.Add(all[at + 1]);
        }
        if (shot != null)
        {
            psi.ArgumentList.Add("--level-shot");
            psi.ArgumentList.Add(Path.GetFullPath(shot));
        }
        using Process p = Process.Start(psi)!;
        p.WaitForExit();
        return p.ExitCode;
    }

    /// <summary>--size WxH draws at another size, to tell the cost of pixels from the cost of geometry.</summary>
    static (int, int) Size()
    {
        string[] all = Environment.GetCommandLineArgs();
        int i = Array.IndexOf(all, "--size");
        if (i >= 0 && i + 1 < all.Length)
        {
            string[] wh = all[i + 1].Split('x');
            if (wh.Length == 2 && int.TryParse(wh[0], out int w) && int.TryParse(wh[1], out int h) && w > 0 && h > 0) return (w, h);
        }
        return (1280, 720);
    }

    static AntialiasSetting Antialias()
    {
        string[] all = Environment.GetCommandLineArgs();
        int i = Array.IndexOf(all, "--aa");
        return i >= 0 && i + 1 < all.Length && Enum.TryParse(all[i + 1], true, out AntialiasSetting s) ? s : AntialiasSetting.Auto;
    }

    static bool OnPath(string tool)
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, tool))) return true;
        return false;
    }

    static int Run(string? shot)
    {
        SceneManager.Register(-50, LevelScene.Name, LevelScene.Build);
        GameScenes.RegisterAll();
        WindowHost host;
        try
        {
            (int w, int h) = Size();
            host = new WindowHost(new WindowSettings { title = "Brood benchmark", width = w, height = h, vsync = false, maxFps = 0, resizable = false, antialias = Antialias() });
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine($"# render metrics skipped: {e.Message}");
            return 0;
        }
        using (host)
        {
            var samples = new List<double>(400);
            host.frameEnded += s => samples.Add(s * 1000.0);

            host.LoadScene(LevelScene.Name);
            host.RunFrames(60);
            samples.Clear();
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.RunFrames(300);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Console.WriteLine($"render.level_frame_ms {Median(samples):F2} ms");
            Console.WriteLine($"render.frame_alloc_bytes {allocated / 300.0:F1} bytes");
            Console.Error.WriteLine($"# {host.renderer}, {host.antialias} antialiasing, {host.worldRenderer.drawCalls} draw calls and {host.worldRenderer.verticesDrawn} vertices per level frame");
            if (shot != null)
            {
                host.RequestScreenshot(shot);
                host.RunFrames(1);
            }

            string? extra = Option("--scene");
            if (extra != null && SceneManager.IsRegistered(extra))
            {
                host.LoadScene(extra);
                host.RunFrames(60);
                samples.Clear();
                long sceneBefore = GC.GetAllocatedBytesForCurrentThread();
                host.RunFrames(300);
                long sceneAllocated = GC.GetAllocatedBytesForCurrentThread() - sceneBefore;
                Console.WriteLine($"render.scene_frame_ms {Median(samples):F2} ms");
                Console.WriteLine($"render.scene_alloc_bytes {sceneAllocated / 300.0:F1} bytes");
                Console.Error.WriteLine($"# {host.worldRenderer.drawCalls} draw calls and {host.worldRenderer.verticesDrawn} vertices per frame of {extra}");
            }

            if (SceneManager.IsRegistered("gallery"))
            {
                host.LoadScene("gallery");
                host.RunFrames(60);
                samples.Clear();
                host.RunFrames(300);
                Console.WriteLine($"render.gallery_frame_ms {Median(samples):F2} ms");
                Console.Error.WriteLine($"# {host.worldRenderer.drawCalls} draw calls and {host.worldRenderer.verticesDrawn} vertices per gallery frame");
            }
        }
        return 0;
    }

    static string? Option(string name)
    {
        string[] all = Environment.GetCommandLineArgs();
        int i = Array.IndexOf(all, name);
        return i >= 0 && i + 1 < all.Length ? all[i + 1] : null;
    }

    static double Median(List<double> samples)
    {
        samples.Sort();
        return samples[samples.Count / 2];
    }
}
