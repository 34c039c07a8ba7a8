using Brood.Data;
using Brood.Platform;
using Brood.Platform.Local;
using Nest.Core;
using Nest.Hosting;

namespace Brood.Tests.Kit;

/// <summary>
/// The game run headless for one test: a fresh data folder in a folder of its own (so the local cloud kept
/// beside it goes away with it), a headless host on it with the services reset and the content registered,
/// and restarts on the same folders. Disposing it removes the folders and puts back what the runs changed.
/// </summary>
internal sealed class HeadlessGame : IDisposable
{
    readonly TempFolder? root;
    readonly string previousDataPath = Application.persistentDataPath;
    readonly double frameSeconds;
    readonly GameContent content;
    readonly Action<HeadlessHost>? setUp;

    public readonly string dataFolder;
    public HeadlessHost host { get; private set; }

    /// <param name="setUp">Runs at every start once the content is registered, before any manager is used.</param>
    /// <param name="dataFolder">A data folder the test made and removes itself; by default a fresh one.</param>
    public HeadlessGame(double frameSeconds = 0.02, GameContent content = GameContent.Data, Action<HeadlessHost>? setUp = null,
        string? dataFolder = null)
    {
        this.frameSeconds = frameSeconds;
        this.content = content;
        this.setUp = setUp;
        if (dataFolder == null)
        {
            root = new TempFolder();
            dataFolder = root.File("data");
            Directory.CreateDirectory(dataFolder);
        }
        this.dataFolder = dataFolder;
        host = Begin();
    }

    /// <summary>The local cloud's own folder beside the data folder.</summary>
    public string cloudFolder => LocalCloud.BesideDataFolder(dataFolder);

    HeadlessHost Begin()
    {
        var h = new HeadlessHost(frameSeconds);
        Application.persistentDataPath = dataFolder;
        OutsideServices.options = new ServiceOptions();
        content.Register();
        setUp?.Invoke(h);
        return h;
    }

    /// <summary>Ends this run of the game and starts the next one on the same folders.</summary>
    public void Restart()
    {
        host.Dispose();
        host = Begin();
    }

    public void Dispose()
    {
        host.Dispose();
        OutsideServices.options = new ServiceOptions();
        BuiltInData.Register();
        Application.persistentDataPath = previousDataPath;
        root?.Dispose();
    }
}
