using Brood.Data;
using Brood.Platform.Local;
using Brood.Platform;
using Brood.Services;
using Nest.Core;
using Nest.Hosting;

namespace Brood.Tests.Online;

/// <summary>One machine for a test: a fresh folder holding the data folder and, beside it, the local cloud,
/// a headless engine on it with the built-in data, and restarts of the game on the same folders.</summary>
internal sealed class ServicesFixture : IDisposable
{
    public readonly string root = Directory.CreateTempSubdirectory("brood-services-").FullName;
    public readonly string dataFolder;
    public readonly string cloudFolder;
    public HeadlessHost host;
    readonly string previousDataPath = Application.persistentDataPath;
    readonly Action<ServicesFixture>? configure;

    /// <param name="configure">Runs at every start, before any manager is used (services, templates, options).</param>
    public ServicesFixture(Action<ServicesFixture>? configure = null)
    {
        dataFolder = Path.Combine(root, "data");
        cloudFolder = Path.Combine(root, LocalCloud.FolderName);
        Directory.CreateDirectory(dataFolder);
        this.configure = configure;
        host = Begin();
    }

    HeadlessHost Begin()
    {
        var h = new HeadlessHost(0.05);
        Application.persistentDataPath = dataFolder;
        BuiltInData.Register();
        OutsideServices.options = new ServiceOptions();
        configure?.Invoke(this);
        return h;
    }

    public DataManager data => DataManager.Instance!;
    public CloudServicesManager cloud => CloudServicesManager.Instance!;
    public AdsManager ads => AdsManager.Instance!;
    public LocalAdNetwork network => (LocalAdNetwork)OutsideServices.ads;
    public LocalPlayerAccounts accounts => (LocalPlayerAccounts)OutsideServices.accounts;

    /// <summary>Ends this run of the game and starts the next on the same machine.</summary>
    public void Restart()
    {
        host.Dispose();
        host = Begin();
    }

    /// <summary>The player wipes the game's local data (a new device or a reinstall); the cloud stays.</summary>
    public void DeleteLocalData()
    {
        Directory.Delete(dataFolder, recursive: true);
        Directory.CreateDirectory(dataFolder);
    }

    /// <summary>A start as the introduction makes it once the terms are accepted: load, then sign in.</summary>
    public void StartSignedIn()
    {
        data.Load();
        cloud.Initialize(true);
        WaitFor(() => cloud.running.IsCompleted);
    }

    public void WaitFor(Func<bool> condition, double seconds = 30)
        => Assert.True(host.RunUntil(condition, seconds), "timed out");

    public string[] Lines(LogLevel level) => host.log.Messages(level).ToArray();

    public string[] AllLines() => host.log.entries.Select(e => e.message).ToArray();

    public bool LocalFile(string name) => File.Exists(Path.Combine(dataFolder, name));

    public void Dispose()
    {
        host.Dispose();
        OutsideServices.options = new ServiceOptions();
        BuiltInData.Register();
        Application.persistentDataPath = previousDataPath;
        try
        {
            Directory.Delete(root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
