using System.Diagnostics;
using Brood.Core;
using Brood.Scenes;
using Nest.Core;
using Nest.Hosting;
using Nest.RaylibHost;
using Raylib_cs;

namespace Bench;

/// <summary>
/// The drawn frame against its anchor, raylib's empty frame (clear and show) in the same window at the same size,
/// measured in turns in one run so that whatever else the machine does weighs on both alike; and the game's
/// start-up: the first frame on screen after the program starts, a level scene loading headless.
/// Lines: render.level_frame_ratio, render.gallery_frame_ratio, startup.first_frame_ms, startup.level_load_ms.
/// </summary>
public static class FrameBench
{
    /// <summary>Frames of each kind per turn, and turns per figure: short turns, so that both kinds meet the same
    /// spells of other work on the machine.</summary>
    const int TurnFrames = 10, Turns = 40;

    /// <summary>Starts of the game timed for the first frame.</summary>
    const int Starts = 5;

    /// <summary>World 1's first level, w1-l1.</summary>
    const int FirstLevel = SceneIndices.FirstWorldMap + 1;

    /// <summary>The headless load runs everywhere; the window figures where there is a display (the benchmark's
    /// window part runs again under a virtual screen when there is none, and measures them there).</summary>
    public static void Run(bool renderOnly)
    {
        if (!renderOnly) LevelLoad();
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        Frames();
        FirstFrame();
    }

    // ---- the frame against the empty frame ----

    static void Frames()
    {
        string data = Directory.CreateTempSubdirectory("brood-bench-").FullName;
        try
        {
            GameScenes.RegisterAll();
            Application.persistentDataPath = data;
            WindowHost host;
            try
            {
                host = new WindowHost(new WindowSettings { title = "Brood benchmark", vsync = false, maxFps = 0, resizable = false });
            }
            catch (InvalidOperationException e)
            {
                Console.Error.WriteLine($"# render ratios skipped: {e.Message}");
                return;
            }
            using (host)
            {
                var samples = new List<double>(TurnFrames);
                host.frameEnded += s => samples.Add(s * 1000.0);
                int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
                Console.Error.WriteLine($"# {host.renderer}, {host.antialias} antialiasing, {(host.worldRenderer.perVertexLighting ? "per-vertex" : "per-pixel")} light, {w}x{h}");
                Measure(host, samples, "level", () => host.LoadScene(FirstLevel));
                if (SceneManager.IsRegistered("gallery")) Measure(host, samples, "gallery", () => host.LoadScene("gallery"));
            }
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    static void Measure(WindowHost host, List<double> samples, string name, Action load)
    {
        load();
        // Until the frame time settles: at least two seconds, then until two half-seconds agree within 5%.
        var clock = Stopwatch.StartNew();
        double previous = double.MaxValue;
        while (clock.Elapsed.TotalSeconds < 8)
        {
            samples.Clear();
            var half = Stopwatch.StartNew();
            while (half.Elapsed.TotalSeconds < 0.5) host.RunFrames(10);
            double now = Percentile(samples, 0.5);
            if (clock.Elapsed.TotalSeconds >= 2 && Math.Abs(now - previous) <= 0.05 * previous) break;
            previous = now;
        }
        for (int i = 0; i < TurnFrames; i++) EmptyFrame();

        var frame = new List<double>(TurnFrames * Turns);
        var empty = new List<double>(TurnFrames * Turns);
        // Processor time of every thread (the rasterizer's too): on a busy machine it wavers far less than the clock.
        using var self = Process.GetCurrentProcess();
        TimeSpan emptyCpu = TimeSpan.Zero, frameCpu = TimeSpan.Zero;
        var breakdown = new FrameBreakdown();
        host.breakdown = breakdown;
        for (int t = 0; t < Turns; t++)
        {
            self.Refresh();
            TimeSpan c0 = self.TotalProcessorTime;
            for (int i = 0; i < TurnFrames; i++) empty.Add(EmptyFrame());
            self.Refresh();
            TimeSpan c1 = self.TotalProcessorTime;
            samples.Clear();
            host.RunFrames(TurnFrames);
            frame.AddRange(samples);
            self.Refresh();
            emptyCpu += c1 - c0;
            frameCpu += self.TotalProcessorTime - c1;
        }
        host.breakdown = null;
        double e50 = Percentile(empty, 0.5), f50 = Percentile(frame, 0.5);
        Console.WriteLine($"render.empty_frame_ms {e50:F2} ms");
        Console.WriteLine($"render.{name}_frame_p50_ms {f50:F2} ms");
        Console.WriteLine($"render.{name}_frame_p95_ms {Percentile(frame, 0.95):F2} ms");
        Console.WriteLine($"render.{name}_frame_ratio {f50 / e50:F2} x");
        double perFrame = TurnFrames * Turns;
        Console.Error.WriteLine($"# {name}: {host.worldRenderer.drawCalls} draw calls, {host.worldRenderer.verticesDrawn} vertices; empty frame p95 {Percentile(empty, 0.95):F2} ms; " +
                                $"processor time per frame {frameCpu.TotalMilliseconds / perFrame:F2} ms, per empty frame {emptyCpu.TotalMilliseconds / perFrame:F2} ms");
        Console.Error.WriteLine($"# {name}: drawing thread per frame in ms: {breakdown}");
    }

    /// <summary>Raylib's frame with nothing in it: the floor under any frame the game draws in this window.</summary>
    static double EmptyFrame()
    {
        long t0 = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
        Raylib.EndDrawing();
        return Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    // ---- start-up ----

    /// <summary>
    /// Starts the game as a player does and times, on this side, how long its first frame takes to be shown: the
    /// window host says so in the log the moment the frame is on screen. The program timed is the one players get,
    /// the package for this platform (precompiled), built into a temporary folder first; only where no package can
    /// be made here is it the Release build beside the benchmark, and the output says which.
    /// </summary>
    static void FirstFrame()
    {
        string unpacked = Directory.CreateTempSubdirectory("brood-bench-package-").FullName;
        try
        {
            string? entry = PackagedProgram(unpacked, out string measured);
            entry ??= DesktopEntry();
            if (entry == null)
            {
                Console.Error.WriteLine("# startup.first_frame_ms skipped: no package could be built and the game's program was not built beside the benchmark.");
                return;
            }
            var times = new List<double>(Starts);
            for (int i = 0; i < Starts + 1; i++)
            {
                string data = Directory.CreateTempSubdirectory("brood-bench-").FullName;
                try
                {
                    double ms = TimeFirstFrame(entry, data);
                    // The first start also fills the system's caches (files, compiled shaders): not counted.
                    if (ms < 0)
                    {
                        Console.Error.WriteLine("# startup.first_frame_ms skipped: the game did not show a frame.");
                        return;
                    }
                    if (i > 0) times.Add(ms);
                }
                finally
                {
                    try { Directory.Delete(data, true); } catch (IOException) { }
                }
            }
            Console.WriteLine($"startup.first_frame_ms {Percentile(times, 0.5):F0} ms");
            Console.Error.WriteLine($"# first frame: p95 {Percentile(times, 0.95):F0} ms over {times.Count} starts of {measured}");
        }
        finally
        {
            try { Directory.Delete(unpacked, true); } catch (IOException) { }
        }
    }

    /// <summary>Milliseconds from starting the program to its first frame on screen; -1 when none came.</summary>
    static double TimeFirstFrame(string entry, string data)
    {
        var psi = new ProcessStartInfo(entry.EndsWith(".dll", StringComparison.Ordinal) ? "dotnet" : entry)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        if (entry.EndsWith(".dll", StringComparison.Ordinal)) psi.ArgumentList.Add(entry);
        foreach (string a in new[] { "--data-dir", data, "--exit-after", "1" }) psi.ArgumentList.Add(a);
        var clock = Stopwatch.StartNew();
        using Process p = Process.Start(psi)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        double shown = -1;
        string? line;
        while ((line = p.StandardOutput.ReadLine()) != null)
        {
            if (shown < 0 && line.Contains(WindowHost.FirstFrameLog, StringComparison.Ordinal)) shown = clock.Elapsed.TotalMilliseconds;
        }
        p.WaitForExit();
        return shown;
    }

    /// <summary>
    /// The package for this platform, built by the tools' package command from the sources the benchmark was built
    /// from and unpacked into <paramref name="folder"/>; its program (the launcher on Linux). Null where there are no
    /// sources, no package for this platform or the build fails; <paramref name="measured"/> says what is timed.
    /// </summary>
    static string? PackagedProgram(string folder, out string measured)
    {
        measured = "the Release build beside the benchmark (compiled as it runs, not the package players get)";
        string rid = System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier;
        string? root = SourceRoot();
        if (root == null || rid is not ("linux-x64" or "win-x64" or "osx-arm64"))
        {
            Console.Error.WriteLine($"# first frame: no package is made for {rid} here, or the sources are not beside the benchmark.");
            return null;
        }
        string artifacts = Path.Combine(folder, "artifacts");
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in new[] { "run", "--project", Path.Combine(root, "src", "Brood.Tools"), "--", "package", rid, "--output", artifacts })
            psi.ArgumentList.Add(a);
        Console.Error.WriteLine($"# first frame: building the {rid} package...");
        try
        {
            using Process p = Process.Start(psi)!;
            Task<string> stdout = p.StandardOutput.ReadToEndAsync(), stderr = p.StandardError.ReadToEndAsync();
            p.WaitForExit();
            if (p.ExitCode != 0)
            {
                Console.Error.WriteLine($"# first frame: the package did not build (exit code {p.ExitCode}): {stderr.Result.Trim()} {stdout.Result.Trim()}");
                return null;
            }
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            Console.Error.WriteLine($"# first frame: dotnet could not be started to build the package: {e.Message}");
            return null;
        }
        string? archive = Directory.GetFiles(artifacts, "brood-*").FirstOrDefault();
        if (archive == null) return null;
        string top = Path.Combine(folder, "unpacked");
        Directory.CreateDirectory(top);
        if (archive.EndsWith(".zip", StringComparison.Ordinal)) System.IO.Compression.ZipFile.ExtractToDirectory(archive, top);
        else
        {
            using FileStream file = File.OpenRead(archive);
            using var gzip = new System.IO.Compression.GZipStream(file, System.IO.Compression.CompressionMode.Decompress);
            System.Formats.Tar.TarFile.ExtractToDirectory(gzip, top, overwriteFiles: true);
        }
        string package = Directory.GetDirectories(top).Single();
        string program = rid switch
        {
            "win-x64" => Path.Combine(package, "bin", "Brood.Desktop.exe"),
            "osx-arm64" => Path.Combine(package, "Brood.app", "Contents", "MacOS", "Brood.Desktop"),
            _ => Path.Combine(package, "brood"),
        };
        if (!File.Exists(program)) return null;
        measured = $"the {rid} package as players get it ({Path.GetFileName(archive)}: self-contained, precompiled ReadyToRun)";
        return program;
    }

    /// <summary>The top of the repository the benchmark was built in (where Brood.sln is), if it is still there.</summary>
    static string? SourceRoot()
    {
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "Brood.sln"))) return d.FullName;
        }
        return null;
    }

    /// <summary>The game's program, built beside the benchmark (the apphost, or its dll where there is none).</summary>
    static string? DesktopEntry()
    {
        string dir = AppContext.BaseDirectory;
        string host = Path.Combine(dir, OperatingSystem.IsWindows() ? "Brood.Desktop.exe" : "Brood.Desktop");
        if (File.Exists(host)) return host;
        string dll = Path.Combine(dir, "Brood.Desktop.dll");
        return File.Exists(dll) && File.Exists(Path.Combine(dir, "Brood.Desktop.runtimeconfig.json")) ? dll : null;
    }

    /// <summary>The first level built headless, from asking for it to its first frame done: after a warm-up of a
    /// second, the median of a dozen loads.</summary>
    static void LevelLoad()
    {
        string data = Directory.CreateTempSubdirectory("brood-bench-").FullName;
        try
        {
            using var host = new HeadlessHost(0.02);
            Application.persistentDataPath = data;
            Log.ClearSinks();
            GameScenes.RegisterAll();
            double first = LoadOnce(host);
            var warm = Stopwatch.StartNew();
            while (warm.Elapsed.TotalSeconds < 1) LoadOnce(host);
            var times = new List<double>(12);
            for (int i = 0; i < 12; i++) times.Add(LoadOnce(host));
            if (GameObject.FindWithTag("Player") == null)
            {
                Console.Error.WriteLine("# startup.level_load_ms skipped: the level has no hen once loaded.");
                return;
            }
            Console.WriteLine($"startup.level_load_ms {Percentile(times, 0.5):F1} ms");
            Console.Error.WriteLine($"# level load: p95 {Percentile(times, 0.95):F1} ms; the first in this process {first:F1} ms; {SceneManager.GetActiveScene().name}, {NestObject.FindObjectsOfType<Nest.Core.Transform>().Length} objects");
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    static double LoadOnce(HeadlessHost host)
    {
        long t0 = Stopwatch.GetTimestamp();
        host.LoadScene(FirstLevel);
        host.Step();
        return Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    static double Percentile(List<double> samples, double p)
    {
        if (samples.Count == 0) return double.NaN;
        var sorted = new List<double>(samples);
        sorted.Sort();
        return sorted[Math.Min(sorted.Count - 1, (int)(p * sorted.Count))];
    }
}
