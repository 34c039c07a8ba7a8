using System.Diagnostics;
using Brood.Scenes;
using Brood.Tests.Kit;
using Nest.Core;

namespace Brood.Tests.Desktop;

/// <summary>
/// Starts the built game in a real window on a virtual screen and checks that it shows: as a person sees it (the
/// window on the screen, titled, shown and given the keyboard, and the screen's own pixels showing the game), and
/// through the screenshot it writes on the way out, each showing a picture rather than one flat colour.
/// </summary>
[Trait("Category", "Windowed")]
public sealed class WindowSmokeTests : IDisposable
{
    readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [DisplayFact]
    public void FirstSceneShowsAPicture() => AssertScreenshot(null);

    [ScreenFact]
    public void OnAPlainScreenTheWindowIsShownTitledFocusedAndShowsTheGame()
    {
        using VirtualScreen screen = VirtualScreen.Start(TimeSpan.FromSeconds(20));
        var psi = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (string a in new[] { "exec", GameRunner.GameDll, "--exit-after", "90", "--data-dir", folder.File("data") }) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = screen.name;
        var output = new System.Text.StringBuilder();
        using Process game = Process.Start(psi)!;
        game.OutputDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        game.ErrorDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        try
        {
            string seen = "no window named \"Brood\" appeared";
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < TimeSpan.FromSeconds(60) && !game.HasExited)
            {
                if (screen.FindWindow("Brood") is nuint window)
                {
                    (bool viewable, int width, int height) = screen.State(window);
                    string? fault = viewable ? PictureFault(screen.Grab(2).Cast<uint>()) : null;
                    if (!viewable) seen = "the window named \"Brood\" is there but not shown (not mapped or not viewable)";
                    else if ((width, height) != (VirtualScreen.Width, VirtualScreen.Height)) seen = $"the window is {width}x{height}";
                    else if (fault != null) seen = $"the window is shown, but on the screen {fault}";
                    else if (!screen.HasFocus(window)) seen = "the window is shown but the keyboard goes elsewhere";
                    else return;
                }
#pragma warning disable RS0030 // the game runs in its own process on the real clock: look again a moment later
                Thread.Sleep(250);
#pragma warning restore RS0030
            }
            string log;
            lock (output) log = output.ToString();
            Assert.Fail($"After {clock.Elapsed.TotalSeconds:0} s {seen}{(game.HasExited ? $"; the game exited with {game.ExitCode}" : "")}:\n{log}");
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
            game.WaitForExit();
        }
    }

    [DisplayFact(Scene = "gallery")]
    public void GalleryShowsAPicture() => AssertScreenshot("gallery");

    [DisplayFact]
    public void AScreenshotThatCannotBeWrittenFailsTheRun()
    {
        string blocked = folder.File("file");
        File.WriteAllText(blocked, "not a folder");
        (int code, string output) = GameRunner.RunUnderXvfb(
            ["--screenshot", Path.Combine(blocked, "shot.png"), "--exit-after", "0.5", "--data-dir", folder.File("data")],
            TimeSpan.FromSeconds(90));
        Assert.True(code == 1, $"The game exited with {code}:\n{output}");
        Assert.Contains("Couldn't save the screenshot", output);
    }

    void AssertScreenshot(string? scene)
    {
        string shot = folder.File("shot.png");
        var args = new List<string> { "--screenshot", shot, "--exit-after", "3", "--data-dir", folder.File("data") };
        if (scene != null) args.AddRange(["--scene", scene]);
        (int code, string output) = GameRunner.RunUnderXvfb(args, TimeSpan.FromSeconds(90));

        Assert.True(code == 0, $"The game exited with {code}:\n{output}");
        Assert.True(File.Exists(shot), $"No screenshot was written:\n{output}");
        Png.Image image = Png.Read(shot);
        Assert.Equal((1280, 720), (image.width, image.height));

        var sample = new List<uint>();
        for (int y = 0; y < image.height; y += 2)
            for (int x = 0; x < image.width; x += 2)
                sample.Add(image.Pixel(x, y));
        string? fault = PictureFault(sample);
        Assert.True(fault == null, $"In the screenshot {fault}.");
    }

    /// <summary>What makes the pixels something other than a picture (too few colours, or one covering nearly all), or null.</summary>
    static string? PictureFault(IEnumerable<uint> pixels)
    {
        var counts = new Dictionary<uint, int>();
        int total = 0;
        foreach (uint p in pixels)
        {
            counts[p] = counts.GetValueOrDefault(p) + 1;
            total++;
        }
        int commonest = counts.Values.Max();
        if (counts.Count <= 64) return $"there are only {counts.Count} colours";
        if (commonest >= total * 0.9) return $"one colour covers {commonest * 100 / total}%";
        return null;
    }
}

/// <summary>A test on a plain virtual screen of its own: skipped, saying why, when none can be had.</summary>
public sealed class ScreenFactAttribute : FactAttribute
{
    public ScreenFactAttribute() => Skip = VirtualScreen.Unavailable();
}

/// <summary>A test that needs a display: skipped, saying why, when no virtual screen can be had.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    string? scene;

    public DisplayFactAttribute()
    {
        Skip = VirtualScreen.Unavailable();
    }

    /// <summary>A scene the test runs; skipped while no scene of that name is registered.</summary>
    public string? Scene
    {
        get => scene;
        set
        {
            scene = value;
            if (value == null || Skip != null) return;
            GameScenes.RegisterAll();
            if (!SceneManager.IsRegistered(value)) Skip = $"The scene '{value}' is not registered in this build.";
        }
    }
}

/// <summary>Runs the game built next to the tests.</summary>
internal static class GameRunner
{
    public static string? FindOnPath(string tool)
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            string p = Path.Combine(dir, tool);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    /// <summary>The game's entry assembly as built with the tests.</summary>
    public static string GameDll
    {
        get
        {
            string dll = Path.Combine(AppContext.BaseDirectory, "Brood.Desktop.dll");
            if (!File.Exists(dll) || !File.Exists(Path.Combine(AppContext.BaseDirectory, "Brood.Desktop.runtimeconfig.json")))
                throw new FileNotFoundException("The built game is missing next to the tests.", dll);
            return dll;
        }
    }

    /// <summary>
    /// Runs the game on a fresh virtual screen of its own. The X server picks a free display number itself and
    /// says which, so runs side by side never collide.
    /// </summary>
    public static (int code, string output) RunUnderXvfb(IEnumerable<string> gameArgs, TimeSpan timeout)
    {
        using VirtualScreen screen = VirtualScreen.Start(TimeSpan.FromSeconds(30));
        var psi = new ProcessStartInfo(FindOnPath("dotnet") ?? "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        psi.Environment["DISPLAY"] = screen.name;
        foreach (string a in new[] { "exec", GameDll }) psi.ArgumentList.Add(a);
        foreach (string a in gameArgs) psi.ArgumentList.Add(a);
        return Run(psi, timeout);
    }

    /// <summary>Runs the game without a window (give it --headless).</summary>
    public static (int code, string output) Run(IEnumerable<string> gameArgs, TimeSpan timeout)
    {
        var psi = new ProcessStartInfo(FindOnPath("dotnet") ?? "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (string a in new[] { "exec", GameDll }) psi.ArgumentList.Add(a);
        foreach (string a in gameArgs) psi.ArgumentList.Add(a);
        return Run(psi, timeout);
    }

    static (int code, string output) Run(ProcessStartInfo psi, TimeSpan timeout)
    {
        using Process p = Process.Start(psi)!;
        Task<string> stdout = p.StandardOutput.ReadToEndAsync();
        Task<string> stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"The game did not exit within {timeout.TotalSeconds} s.");
        }
        p.WaitForExit();
        return (p.ExitCode, stdout.Result + stderr.Result);
    }
}
