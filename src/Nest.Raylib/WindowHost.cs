using System.Diagnostics;
using Nest.Audio;
using Nest.Core;

using Raylib_cs;

namespace Nest.RaylibHost;

/// <summary>
/// Runs the engine in a native window: the same frame loop as the headless host, driven by the real clock, with
/// Raylib input, the render passes drawn at the render point of the frame and screenshots.
/// </summary>
public sealed class WindowHost : IDisposable
{
    readonly WindowSettings settings;
    readonly WorldRenderer world;
    readonly OutlinePass outlines;
    readonly SilhouettePass silhouettes;
    readonly UiRenderer ui;
    readonly FxaaPass? fxaa;
    readonly List<IRenderPass> ownPasses = new();
    readonly RaylibInput devices = new();
    bool disposed;
    bool lastFrame;
    string? pendingScreenshot;
    bool minimized;
    bool hadFocus;
    bool screenshotFailed;

    /// <summary>Raised after every frame with its length in seconds of the real clock (benchmarks read it).</summary>
    public event Action<double>? frameEnded;

    /// <summary>The start of the log line that says when the first frame was on screen (benchmarks look for it).</summary>
    public const string FirstFrameLog = "First frame on screen";

    /// <summary>Seconds of the real clock since the loop started.</summary>
    public double elapsedSeconds { get; private set; }

    public WorldRenderer worldRenderer => world;

    /// <summary>How edges are smoothed in this window.</summary>
    public AntialiasMode antialias { get; }

    /// <summary>The OpenGL renderer drawing the window, when it could be read.</summary>
    public string? renderer { get; }

    /// <param name="alongside">
    /// Work that needs no window, such as the game registering its content, run on a worker thread while the window
    /// opens (which mostly waits on the display and GL); the host starts once both are done, and the work's own
    /// error, if any, is thrown from here.
    /// </param>
    public WindowHost(WindowSettings settings, Action? alongside = null)
    {
        this.settings = settings;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Raylib carries on without a display and then crashes in its first GL call: look first. The connection
        // stays open until the real window is up: an X server that loses its last client (a window opened a second
        // time) resets and refuses connections for a moment.
        nint display = OpenDisplay();
        if (display == 0) throw new InvalidOperationException("The window could not be opened: no display was found.");
        Task? beside = alongside == null ? null : Task.Run(alongside);
        try
        {
            OpenWindow(settings, out AntialiasSetting chosen);
            antialias = chosen switch
            {
                AntialiasSetting.Msaa => AntialiasMode.Msaa,
                AntialiasSetting.Fxaa => AntialiasMode.Fxaa,
                _ => AntialiasMode.None,
            };
        }
        catch
        {
            // Nothing goes on behind the caller's back once the window has failed.
            try { beside?.Wait(); } catch (AggregateException) { }
            throw;
        }
        finally
        {
            CloseDisplay(display);
        }
        beside?.GetAwaiter().GetResult();
        Engine.Reset();
        Application.isHeadless = false;
        // Rasterised while the first scene loads, so the first frame need not wait for text.
        UiFonts.Prepare(Nest.UI.Font.defaultFont);
        renderer = FxaaPass.RendererName();

        Raylib.SetWindowMinSize(320, 180);
        Raylib.SetExitKey(KeyboardKey.Null); // Esc belongs to the game (back)
        Raylib.SetTargetFPS(settings.maxFps);

        Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Screen.resolutionHandler = ApplyResolution;
        Input.device = devices;
        Engine.GetSystem<WindowSystem>().host = this;

        bool software = FxaaPass.IsSoftware(renderer);
        world = new WorldRenderer(perVertexLighting: software) { flushInParts = software };
        outlines = new OutlinePass(world);
        ui = new UiRenderer(nearestMipmap: software);
        AddPass(world);
        AddPass(new ParticlePass());
        AddPass(silhouettes = new SilhouettePass(world));
        AddPass(outlines);
        AddPass(ui);
        AddPass(new NavMeshDebugPass());
        AddPass(new PhysicsDebugPass());
        if (antialias == AntialiasMode.Fxaa)
        {
            fxaa = new FxaaPass();
            world.postProcess = fxaa;
            AddPass(fxaa);
        }
        AudioOutput.Start();
    }

    /// <summary>
    /// Opens the window, multisampled where that is cheap; says which smoothing it settled on. Multisampling must be
    /// chosen before the window opens, so the kind of rasterizer is guessed from the system first (see
    /// <see cref="SoftwareExpected"/>); only when a graphics device turns out to be drawn by the processor after all
    /// is the window opened a second time, without it.
    /// </summary>
    static void OpenWindow(WindowSettings settings, out AntialiasSetting chosen)
    {
        AntialiasSetting aa = settings.antialias;
        if (aa == AntialiasSetting.Auto) aa = AutoAntialias(SoftwareExpected(Environment.GetEnvironmentVariable, Directory.Exists));
        ConfigFlags flags = 0;
        if (settings.resizable) flags |= ConfigFlags.ResizableWindow;
        if (settings.vsync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(aa == AntialiasSetting.Msaa ? flags | ConfigFlags.Msaa4xHint : flags);
        Raylib.InitWindow(settings.width, settings.height, settings.title);
        if (Raylib.IsWindowReady() && aa == AntialiasSetting.Msaa && settings.antialias == AntialiasSetting.Auto &&
            FxaaPass.IsSoftware(FxaaPass.RendererName()))
        {
            // Multisampled on the processor costs more than the scene itself: start again without it.
            Raylib.CloseWindow();
            aa = AutoAntialias(software: true);
            Raylib.SetConfigFlags(flags);
            Raylib.InitWindow(settings.width, settings.height, settings.title);
        }
        else if (!Raylib.IsWindowReady() && aa == AntialiasSetting.Msaa)
        {
            // Some displays have no multisampled buffers: smooth edges the other way.
            Log.Warning("Multisampling is not available; using approximate antialiasing.");
            aa = AntialiasSetting.Fxaa;
            Raylib.SetConfigFlags(flags);
            Raylib.InitWindow(settings.width, settings.height, settings.title);
        }
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The window could not be opened (no display or no OpenGL 3.3).");
        Raylib.SetWindowFocused();
        chosen = aa;
    }

    /// <summary>
    /// The smoothing chosen when none is asked for: 4x multisampling on a graphics card; none on a software
    /// rasterizer, where every approach costs more than the 1 ms a frame can spare there (a full-screen pass alone
    /// does, before it smooths anything), and the rounded toy shapes read well without.
    /// </summary>
    internal static AntialiasSetting AutoAntialias(bool software) => software ? AntialiasSetting.None : AntialiasSetting.Msaa;

    /// <summary>
    /// Whether OpenGL will be drawn by the processor, told before any window opens: Mesa is told so
    /// (LIBGL_ALWAYS_SOFTWARE, or a software GALLIUM_DRIVER), or, on Linux, there is no graphics device at all.
    /// </summary>
    internal static bool SoftwareExpected(Func<string, string?> environment, Func<string, bool> directoryExists)
    {
        string? always = environment("LIBGL_ALWAYS_SOFTWARE");
        if (!string.IsNullOrEmpty(always) && always != "0" && !always.Equals("false", StringComparison.OrdinalIgnoreCase)) return true;
        string? driver = environment("GALLIUM_DRIVER");
        if (driver != null && (driver.Equals("llvmpipe", StringComparison.OrdinalIgnoreCase) ||
                               driver.Equals("softpipe", StringComparison.OrdinalIgnoreCase) ||
                               driver.Equals("swr", StringComparison.OrdinalIgnoreCase))) return true;
        return OperatingSystem.IsLinux() && !directoryExists("/dev/dri");
    }

    /// <summary>A connection to the X display (1 where there is no X to ask), or 0 when none can be made.</summary>
    static nint OpenDisplay()
    {
        if (!OperatingSystem.IsLinux()) return 1;
        try
        {
            return X11.XOpenDisplay(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return 0;
        }
    }

    static void CloseDisplay(nint display)
    {
        if (OperatingSystem.IsLinux() && display > 1) X11.XCloseDisplay(display);
    }

    static class X11
    {
        [System.Runtime.InteropServices.DllImport("libX11.so.6")]
        public static extern nint XOpenDisplay(nint name);

        [System.Runtime.InteropServices.DllImport("libX11.so.6")]
        public static extern int XCloseDisplay(nint display);
    }

    /// <summary>Adds a pass that the host removes again when it closes.</summary>
    public void AddPass(IRenderPass pass)
    {
        ownPasses.Add(pass);
        RenderPasses.Add(pass);
    }

    public void LoadScene(int buildIndex)
    {
        SceneManager.LoadScene(buildIndex);
        Engine.LoadPendingScene();
    }

    public void LoadScene(string name)
    {
        SceneManager.LoadScene(name);
        Engine.LoadPendingScene();
    }

    /// <summary>Writes a PNG of the frame being drawn now (or of the next one, outside the render point).</summary>
    public void RequestScreenshot(string path) => pendingScreenshot = path;

    /// <summary>
    /// Runs frames until the window closes, the game quits or the time is up. Returns the exit code: 1 when the
    /// screenshot asked for could not be written, else 0.
    /// </summary>
    public int Run()
    {
        var clock = Stopwatch.StartNew();
        double last = 0;
        bool first = true;
        while (!lastFrame)
        {
            double now = clock.Elapsed.TotalSeconds;
            double dt = settings.fixedStepSeconds > 0 ? settings.fixedStepSeconds : first ? 1.0 / 60.0 : now - last;
            last = now;
            elapsedSeconds = now;
            lastFrame = Raylib.WindowShouldClose() || Application.quitRequested ||
                        (settings.exitAfterSeconds > 0 && now >= settings.exitAfterSeconds);
            Engine.Frame(dt);
            if (first) LogFirstFrame();
            first = false;
            if (Application.quitRequested) lastFrame = true;
            frameEnded?.Invoke(clock.Elapsed.TotalSeconds - now);
        }
        Engine.Quit();
        return screenshotFailed ? 1 : 0;
    }

    void LogFirstFrame()
    {
        DateTime now = DateTime.Now;
        if (processStart.GetAwaiter().GetResult() is not DateTime start) return;
        Log.Info($"{FirstFrameLog} {(now - start).TotalMilliseconds:F0} ms after the start.");
    }

    /// <summary>When this process started, read on a worker while the window opens: the first reading takes the
    /// system's process table a few milliseconds that the first frame need not wait for.</summary>
    readonly Task<DateTime?> processStart = Task.Run(ProcessStartTime);

    static DateTime? ProcessStartTime()
    {
        try
        {
            using var self = Process.GetCurrentProcess();
            return self.StartTime;
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }

    /// <summary>Runs exactly <paramref name="frames"/> frames on the real clock (benchmarks).</summary>
    public void RunFrames(int frames)
    {
        var clock = Stopwatch.StartNew();
        double last = 0;
        for (int i = 0; i < frames && !Raylib.WindowShouldClose(); i++)
        {
            double now = clock.Elapsed.TotalSeconds;
            Engine.Frame(i == 0 ? 1.0 / 60.0 : now - last);
            last = now;
            frameEnded?.Invoke(clock.Elapsed.TotalSeconds - now);
        }
    }

    void ApplyResolution(int w, int h, bool full)
    {
        bool isFull = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (full != isFull)
        {
            // Borderless full screen covers the monitor; leaving it restores the window's previous size.
            Raylib.ToggleBorderlessWindowed();
        }
        else if (!full)
        {
            Raylib.SetWindowSize(w, h);
        }
        Screen.SetFullScreenFlag(full);
        Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    // ---- inside the frame ----

    /// <summary>When set, each frame's time on the drawing thread is added to it (see <see cref="FrameBreakdown"/>).</summary>
    public FrameBreakdown? breakdown;
    long frameStart;

    /// <summary>Start of the frame's input point: the window's size and state, before the devices are read.</summary>
    internal void BeforeInput()
    {
        frameStart = Stopwatch.GetTimestamp();
        Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        bool nowMinimized = Raylib.IsWindowMinimized();
        if (nowMinimized != minimized)
        {
            minimized = nowMinimized;
            Engine.Pause(minimized);
        }
        // Only once the window has had the focus: on a bare X server nothing ever gives it, and that is no reason to pause.
        bool focused = Raylib.IsWindowFocused();
        hadFocus |= focused;
        if (hadFocus) Engine.Focus(focused);
        // Asked of the devices rather than of raylib's frame-to-frame state, so that a quick tap still counts.
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt) ||
                   devices.WentDown(KeyCode.LeftAlt) || devices.WentDown(KeyCode.RightAlt);
        // A control waiting for a new binding is shown F11 too (and refuses it) rather than losing the window's size.
        bool keysTaken = Nest.UI.EventSystem.current.keysTaken;
        if (!keysTaken && (devices.WentDown(KeyCode.F11) || (alt && devices.WentDown(KeyCode.Return)))) Screen.fullScreen = !Screen.fullScreen;
        if (settings.screenshotFolder != null && devices.WentDown(KeyCode.F12))
            pendingScreenshot = Path.Combine(settings.screenshotFolder, $"{settings.screenshotPrefix}-{DateTime.Now:yyyyMMdd-HHmmss}.png");
    }

    internal void Render()
    {
        FrameBreakdown? b = breakdown;
        b?.Add("update", frameStart);
        Raylib.BeginDrawing();
        RenderPasses.DrawAll(b);
        long present = Stopwatch.GetTimestamp();
        if (lastFrame || Application.quitRequested)
        {
            if (settings.screenshotPath != null && !WriteScreenshot(settings.screenshotPath)) screenshotFailed = true;
        }
        if (pendingScreenshot != null)
        {
            WriteScreenshot(pendingScreenshot);
            pendingScreenshot = null;
        }
        Raylib.EndDrawing();
        if (b == null) return;
        b.Add("present", present);
        b.frames++;
    }

    static bool WriteScreenshot(string path)
    {
        try
        {
            string full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            Rlgl.DrawRenderBatchActive();
            Image img = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(img, full);
            Raylib.UnloadImage(img);
            if (ok) Log.Info($"Screenshot saved to {full}");
            else Log.Error($"Couldn't save the screenshot to {full}.");
            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Couldn't save the screenshot to {path}: {e.Message}");
            return false;
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Engine.Quit();
        foreach (IRenderPass p in ownPasses) RenderPasses.Remove(p);
        ownPasses.Clear();
        outlines.Dispose();
        silhouettes.Dispose();
        ui.Dispose();
        world.Dispose();
        fxaa?.Dispose();
        AudioMixer.CloseOutput();
        Engine.Reset();
        Raylib.CloseWindow();
    }
}

/// <summary>Ties the window host into the engine's frame: window state before input, drawing at the render point.</summary>
internal sealed class WindowSystem : EngineSystem
{
    public WindowHost? host;
    public override int order => -2000;
    public override void Input() => host?.BeforeInput();
    public override void Render() => host?.Render();
}
