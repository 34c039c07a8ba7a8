using System.Diagnostics;
using Brood.Core;
using Brood.DevTools;
using Brood.Menus;
using Brood.Platform;
using Brood.Scenes;
using Brood.Storage;
using Nest.Core;
using Nest.Hosting;
using Nest.RaylibHost;

namespace Brood.Desktop;

public static class Program
{
    /// <summary>The version the build was stamped with (the project's Version), without the source hash.</summary>
    public static string GameVersion
    {
        get
        {
            string v = typeof(Program).Assembly
                .GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false)
                .OfType<System.Reflection.AssemblyInformationalVersionAttribute>().FirstOrDefault()?.InformationalVersion ?? "0.0.0";
            int plus = v.IndexOf('+');
            return plus < 0 ? v : v[..plus];
        }
    }

    public const int UsageError = 2;

    public static int Main(string[] args)
    {
        GameOptions options;
        try
        {
            options = GameOptions.Parse(args);
        }
        catch (OptionsException e)
        {
            Console.Error.WriteLine($"Brood: {e.Message}");
            Console.Error.WriteLine();
            Console.Error.Write(GameOptions.Usage());
            return UsageError;
        }
        if (options.help)
        {
            Console.Write(GameOptions.Usage());
            return 0;
        }
        if (options.version)
        {
            Console.WriteLine("Brood " + GameVersion);
            return 0;
        }

        // Windowed, the content registers while the window opens (see RunWindowed) and the scene is checked then.
        int? index = null;
        string? name = null;
        if (options.headless && !TryRegisterAndResolve(options, out index, out name)) return UsageError;
        if (options.headless && options.edit != null && !OpenInEditor(options.edit)) return 1;

        string dataDir;
        try
        {
            string[] given = options.dataDir != null ? [DataFolder.Option, options.dataDir] : [];
            dataDir = DataFolder.Resolve(given, Environment.GetEnvironmentVariable);
            Directory.CreateDirectory(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"Brood: can't use the data folder: {e.Message}");
            return 1;
        }
        Application.persistentDataPath = dataDir;
        OutsideServices.options = options.services;
        BetaPanel.switchedOn = options.beta;
        Application.productName = "Brood";
        Application.version = GameVersion;

        var console = new ConsoleLogSink();
        Log.AddSink(console);
        // The on-screen console keeps the latest lines from here on, start-up's warnings among them.
        ConsolePanel.Listen();
        FileLogSink? file = null;
        try
        {
            // The log of the run before stays beside it: after a crash, that is the one to look at.
            file = new FileLogSink(Path.Combine(dataDir, "brood.log"), Path.Combine(dataDir, "brood.prev.log"));
            Log.AddSink(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The log file can't be written: {e.Message}");
        }

        try
        {
            return options.headless ? RunHeadless(options, index, name) : RunWindowed(options, dataDir);
        }
        finally
        {
            Log.RemoveSink(console);
            if (file != null)
            {
                Log.RemoveSink(file);
                file.Dispose();
            }
        }
    }

    /// <summary>The player's text size, controls, language and the rest, whichever scene the game starts in (the
    /// introduction puts them back again with the window's size).</summary>
    static void ApplyPlayerChoices()
    {
        PlayerSettings.Load();
        FocusLoss.Attach();
    }

    /// <summary>The level file --edit names, opened for the editor's first scene; leaving the editor goes home.</summary>
    static bool OpenInEditor(string file)
    {
        try
        {
            Brood.Editor.EditorSession.Open(file);
            Brood.Editor.EditorSession.returnScene = SceneIndices.Home;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException)
        {
            Console.Error.WriteLine($"Brood: can't edit {file}: {e.Message}");
            return false;
        }
    }

    /// <summary>Registers the content and finds the scene asked for; says what is wrong when there is none.</summary>
    static bool TryRegisterAndResolve(GameOptions options, out int? index, out string? name)
    {
        RegisterContent();
        if (TryResolveScene(SceneAsked(options), out index, out name, out string? error)) return true;
        Console.Error.WriteLine($"Brood: {error}");
        return false;
    }

    /// <summary>The scene to start in: the editor's with --edit, else the one --scene names (or the first).</summary>
    static string? SceneAsked(GameOptions options) => options.edit != null ? Brood.Editor.EditorScenes.EditorName : options.scene;

    /// <summary>Everything the game registers before its first scene loads: built-in data, content, scenes.</summary>
    internal static void RegisterContent()
    {
        GameScenes.RegisterAll();
    }

    /// <summary>A build index or a registered name; none given means build index 0.</summary>
    internal static bool TryResolveScene(string? scene, out int? index, out string? name, out string? error)
    {
        index = null;
        name = null;
        error = null;
        if (scene == null)
        {
            index = SceneIndices.Intro;
            if (SceneManager.IsRegistered(SceneIndices.Intro)) return true;
            error = "No scene is registered at build index 0.";
            return false;
        }
        if (int.TryParse(scene, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int i))
        {
            index = i;
            if (SceneManager.IsRegistered(i)) return true;
            error = $"No scene has build index {i} (there are {SceneManager.sceneCountInBuildSettings}).";
            return false;
        }
        name = scene;
        if (SceneManager.IsRegistered(scene)) return true;
        error = $"Unknown scene '{scene}'.";
        return false;
    }

    static int RunWindowed(GameOptions options, string dataDir)
    {
        if (!TryOpenReplay(options, out InputPlayer? player)) return 1;
        var settings = new WindowSettings
        {
            title = "Brood",
            screenshotPrefix = "brood",
            exitAfterSeconds = options.exitAfter ?? 0,
            screenshotPath = options.screenshot,
            screenshotFolder = Path.Combine(dataDir, "screenshots"),
            fixedStepSeconds = player?.stepSeconds ?? (options.record != null ? ReplayStep : 0),
        };
        WindowHost host;
        try
        {
            // Registering the content takes less time than opening the window, and needs none: both at once.
            host = new WindowHost(settings, alongside: () =>
            {
                // Besides, what the first scene would otherwise make on the window's thread; and the console's
                // writer, which the first log line would set up.
                AheadOfFirstScene.Start();
                _ = Console.Out;
                RegisterContent();
            });
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine($"Brood: {e.Message} Try --headless to run without a window.");
            return 1;
        }
        using (host)
        {
            if (!TryResolveScene(SceneAsked(options), out int? index, out string? name, out string? sceneError))
            {
                Console.Error.WriteLine($"Brood: {sceneError}");
                return UsageError;
            }
            if (options.edit != null && !OpenInEditor(options.edit)) return 1;
            Console.CancelKeyPress += (_, e) =>
            {
                e.Cancel = true;
                Application.Quit();
            };
            using InputRecorder? recorder = StartReplay(options, player, ReplayStep);
            if (recorder == null && options.record != null) return 1;
            using FrameTrace? trace = StartTrace(options);
            if (trace == null && options.trace != null) return 1;
            ConsolePanel.Present();
            ApplyPlayerChoices();
            if (index is int i) host.LoadScene(i);
            else host.LoadScene(name!);
            return host.Run();
        }
    }

    const double ReplayStep = 1.0 / 60.0;

    static bool TryOpenReplay(GameOptions options, out InputPlayer? player)
    {
        player = null;
        if (options.play == null) return true;
        try
        {
            player = InputPlayer.FromFile(options.play);
            player.quitAtEnd = true;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            Console.Error.WriteLine($"Brood: can't play {options.play}: {e.Message}");
            return false;
        }
    }

    /// <summary>Puts the player in place of the devices, or a recorder around them. Null when not recording.</summary>
    static InputRecorder? StartReplay(GameOptions options, InputPlayer? player, double step)
    {
        if (player != null) Input.device = player;
        if (options.record == null || Input.device == null) return null;
        try
        {
            var recorder = InputRecorder.ToFile(Input.device, options.record, step);
            Input.device = recorder;
            return recorder;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Brood: can't record to {options.record}: {e.Message}");
            return null;
        }
    }

    static FrameTrace? StartTrace(GameOptions options)
    {
        if (options.trace == null) return null;
        try
        {
            return FrameTrace.ToFile(options.trace);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"Brood: can't trace to {options.trace}: {e.Message}");
            return null;
        }
    }

    static int RunHeadless(GameOptions options, int? index, string? name)
    {
        if (!TryOpenReplay(options, out InputPlayer? player)) return 1;
        double frame = player?.stepSeconds ?? ReplayStep;
        using var host = new HeadlessHost(frame, throwCallbackErrors: false);
        using InputRecorder? recorder = StartReplay(options, player, frame);
        if (recorder == null && options.record != null) return 1;
        using FrameTrace? trace = StartTrace(options);
        if (trace == null && options.trace != null) return 1;
        // Logs already reach the console and the file; a long run must not keep them all in memory.
        Log.RemoveSink(host.log);
        bool interrupted = false;
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            interrupted = true;
        };
        ApplyPlayerChoices();
        if (index is int i) host.LoadScene(i);
        else host.LoadScene(name!);

        if (options.exitAfter is double limit)
        {
            // As fast as it can: the limit counts game time, not the wall clock.
            long frames = (long)Math.Ceiling(limit / frame - 1e-9);
            for (long f = 0; f < frames && !Application.quitRequested && !interrupted; f++) host.Step();
            return 0;
        }
        var clock = Stopwatch.StartNew();
        long done = 0;
        while (!Application.quitRequested && !interrupted)
        {
            host.Step();
            done++;
            double ahead = done * frame - clock.Elapsed.TotalSeconds;
            if (ahead > 0.002) Thread.Sleep(TimeSpan.FromSeconds(ahead));
        }
        return 0;
    }
}
