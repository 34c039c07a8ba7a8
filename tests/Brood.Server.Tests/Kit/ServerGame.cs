using Brood.Data;
using Brood.Platform;
using Brood.Platform.Remote;
using Brood.Services;
using Nest.Core;
using Nest.Hosting;

namespace Brood.Server.Tests.Kit;

/// <summary>
/// The game, headless, on one "computer": its data folder, pointed at a server. Every data folder made under
/// one <see cref="Machine"/> sits in the same parent folder, so they share the machine's game account as
/// installs on one phone do. Waits go by game time; while a request is out, they wait for the server's answer.
/// </summary>
internal sealed class ServerGame : IDisposable
{
    /// <summary>The folder that holds a machine's data folders.</summary>
    public sealed class Machine : IDisposable
    {
        public readonly string root = Directory.CreateTempSubdirectory("brood-machine-").FullName;

        public string DataFolder(string name)
        {
            string path = Path.Combine(root, name);
            Directory.CreateDirectory(path);
            return path;
        }

        public void Dispose()
        {
            try
            {
                Directory.Delete(root, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    readonly string previousDataPath = Application.persistentDataPath;
    readonly SynchronizationContext? outerContext = SynchronizationContext.Current;
    public readonly string dataFolder;
    public readonly Uri server;
    public HeadlessHost host { get; private set; }

    public ServerGame(Uri server, string dataFolder)
    {
        this.server = server;
        this.dataFolder = dataFolder;
        host = Begin();
    }

    HeadlessHost Begin()
    {
        var h = new HeadlessHost(0.05);
        Application.persistentDataPath = dataFolder;
        OutsideServices.options = new ServiceOptions { server = server };
        BuiltInData.Register();
        return h;
    }

    public DataManager data => DataManager.Instance!;
    public CloudServicesManager cloud => CloudServicesManager.Instance!;
    public RemoteCloudSave cloudSave => (RemoteCloudSave)OutsideServices.cloudSave;

    /// <summary>Ends this run and starts the next on the same data folder.</summary>
    public void Restart()
    {
        host.Dispose();
        host = Begin();
    }

    /// <summary>A start as the introduction makes it once the terms are accepted: load, then sign in.</summary>
    public void StartSignedIn()
    {
        data.Load();
        cloud.Initialize(true);
        WaitFor(() => cloud.running.IsCompleted, "the sign-in never finished");
    }

    /// <summary>Plays on until the condition holds, at most <paramref name="seconds"/> of game time.</summary>
    public void WaitFor(Func<bool> condition, string because, double seconds = 60)
    {
        int frames = (int)(seconds / host.frameSeconds);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return;
            host.Step();
            AwaitAnswers();
        }
        if (condition()) return;
        Assert.Fail($"{because} ({seconds} s of game time ran out); the game's last lines:\n  " + string.Join("\n  ", Lines().TakeLast(10)));
    }

    /// <summary>Holds the game still while a request is out, until its answer waits in the engine's queue, so
    /// that game time does not run out on a reply that takes a few milliseconds of real time.</summary>
    static void AwaitAnswers()
    {
        RemoteServer? server = OutsideServices.server;
        if (server == null) return;
        var spin = new SpinWait();
        while (server.awaitingAnswers > 0 && MainThread.Context.pending == 0)
        {
            Task[] network = server.Pending();
            if (network.Length > 0)
            {
                // A request that failed has its answer too: the game handles the failure.
                if (!Task.WhenAll(network).ContinueWith(static _ => { }, TaskScheduler.Default).Wait(TimeSpan.FromSeconds(20))) return;
            }
            else if (spin.Count > 100_000)
            {
                return;
            }
            else
            {
                spin.SpinOnce();
            }
        }
    }

    public void UploadsDone() => WaitFor(() => cloudSave.isIdle, "the uploads never finished");

    public string[] Lines() => host.log.entries.Select(e => e.message).ToArray();

    public string[] Lines(LogLevel level) => host.log.Messages(level).ToArray();

    public void Dispose()
    {
        host.Dispose();
        OutsideServices.options = new ServiceOptions();
        BuiltInData.Register();
        Application.persistentDataPath = previousDataPath;
        SynchronizationContext.SetSynchronizationContext(outerContext);
    }
}
