using Brood.Art;
using Brood.Data;
using Brood.Platform;
using Brood.Play;
using Brood.Scenes;
using Nest.Core;
using Nest.Hosting;

namespace Brood.Tools;

/// <summary>
/// One level started headless on the fixed 1/60 s clock, as the game starts it from the command line
/// (<c>--scene 4</c>), with a device of the caller's choosing in place of the keyboard: a recording played back, or
/// a recorder around the host's virtual input. Each run resets the engine, so its randomness starts from the same
/// seed and a recording plays the same way every time. The run keeps a data folder of its own, so the player's
/// saves are neither read nor written; it is removed when the run is disposed.
/// </summary>
public sealed class SolutionRun : IDisposable
{
    public const double Step = 1.0 / 60.0;

    /// <summary>How long a play may go on after its recording ends: the hen may still be walking into the exit.</summary>
    public const double Grace = 3;

    public readonly HeadlessHost host;
    readonly string dataFolder;
    readonly string previousDataFolder = Application.persistentDataPath;
    readonly ErrorSink sink;
    readonly ServiceOptions previousServices;
    bool disposed;

    /// <param name="device">Given the host's virtual input, the device the level reads; by default that input.</param>
    public SolutionRun(string level, TextWriter errors, Func<VirtualInput, IInputDevice>? device = null)
    {
        host = new HeadlessHost(Step);
        dataFolder = Directory.CreateTempSubdirectory("brood-solution-").FullName;
        Application.persistentDataPath = dataFolder;
        // The outside services answer on their own threads and in wall-clock time (a sign-in, an ad coming in), so
        // they would take the game's attention at a different frame in every run: a solution plays without them.
        previousServices = OutsideServices.options;
        OutsideServices.options = new ServiceOptions { gameAccount = false, adFree = true };
        sink = new ErrorSink(errors, level);
        Log.AddSink(sink);
        GameScenes.RegisterAll();
        // Sounds are made on a worker thread as the game starts; one not made yet plays a moment differently, so
        // every sound is made here first and the play does not depend on how far that thread has got.
        foreach (string path in SoundLibrary.Paths) SoundLibrary.Clip(path).Prepare();
        if (device != null) Input.device = device(host.input);
        host.LoadScene(level);
        startFrame = Time.frameCount;
    }

    readonly int startFrame;

    /// <summary>Frames run since the level loaded, by <see cref="Advance"/> or by stepping the host.</summary>
    public int frames => Time.frameCount - startFrame;

    public double seconds => frames * Step;

    public LevelRules? rules => NestObject.FindObjectOfType<LevelRules>();

    public bool finished => rules?.isFinished ?? false;

    public void Advance()
    {
        host.Step();
    }

    /// <summary>What the play has gathered so far.</summary>
    public SolutionResult Result(string level)
    {
        Level record = rules?.levelData ?? new Level();
        return new SolutionResult(level, finished, seconds, record.cookies, record.maxCookies, record.gemIsTaken, record.coins);
    }

    /// <summary>Plays a recording in the level until the level is finished or the recording has ended
    /// <see cref="Grace"/> seconds ago.</summary>
    public static SolutionResult Play(string level, InputPlayer recording, TextWriter errors)
    {
        using var run = new SolutionRun(level, errors, _ => recording);
        int last = recording.lastFrame + (int)Math.Ceiling(Grace / Step);
        while (!run.finished && run.frames < last) run.Advance();
        // Where the hen stopped tells the designer which part of the level the recording no longer gets through.
        if (!run.finished && GameObject.FindWithTag("Player") is GameObject hen)
        {
            System.Numerics.Vector3 at = hen.transform.position;
            errors.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"{level}: the hen ended at ({at.X:0.0}, {at.Y:0.0}, {at.Z:0.0})."));
        }
        return run.Result(level);
    }

    /// <summary>The levels of the built-in game data, world by world, by the scene names their files give them.</summary>
    public static IReadOnlyList<string> Levels()
    {
        GameData data;
        using (Stream s = typeof(LevelScenes).Assembly.GetManifestResourceStream(DataManager.GameDataResource)!)
        using (var reader = new StreamReader(s))
            data = DataJson.FromJson<GameData>(reader.ReadToEnd());
        var names = new List<(int world, int index, string name)>();
        foreach ((string name, LevelFile level) in LevelScenes.all)
        {
            if (level.world < data.worlds.Count && level.index < data.worlds[level.world].levels.Count)
                names.Add((level.world, level.index, name));
        }
        names.Sort();
        return names.ConvertAll(n => n.name);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Log.RemoveSink(sink);
        host.Dispose();
        Application.persistentDataPath = previousDataFolder;
        OutsideServices.options = previousServices;
        try
        {
            Directory.Delete(dataFolder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A temporary folder left behind harms nothing.
        }
    }

    /// <summary>Passes the game's errors on with the level they came from, so that a fault in play is not lost.</summary>
    sealed class ErrorSink(TextWriter writer, string level) : ILogSink
    {
        public void Write(in LogEntry entry)
        {
            if (entry.level == LogLevel.Error) writer.WriteLine($"{level}: {entry.level}: {entry.message}");
        }
    }
}

/// <summary>How a recorded solution ended: whether it finished its level, in how many seconds of game time, and
/// what it gathered on the way.</summary>
public sealed record SolutionResult(string level, bool finished, double seconds, int cookies, int maxCookies, bool gem, int coins)
{
    public override string ToString() => string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $"{level}  {(finished ? "finished" : "NOT finished"),-12}  {seconds,6:0.00} s  cookies {cookies}/{maxCookies}  gem {(gem ? "yes" : "no")}  coins {coins}");
}
