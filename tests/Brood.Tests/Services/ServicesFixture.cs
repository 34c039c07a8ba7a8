using Brood.Data;
using Brood.Platform;
using Brood.Platform.Local;
using Brood.Services;
using Brood.Tests.Kit;
using Nest.Core;
using Nest.Hosting;

namespace Brood.Tests.Services;

/// <summary>One machine for a test: a fresh folder holding the data folder and, beside it, the local cloud,
/// a headless engine on it with the built-in data, and restarts of the game on the same folders.</summary>
internal sealed class ServicesFixture : IDisposable
{
    public readonly HeadlessGame headless;

    /// <param name="configure">Runs at every start, before any manager is used (services, templates, options).</param>
    public ServicesFixture(Action<ServicesFixture>? configure = null)
    {
        headless = new HeadlessGame(0.05, setUp: _ => configure?.Invoke(this));
    }

    public HeadlessHost host => headless.host;
    public string dataFolder => headless.dataFolder;
    public string cloudFolder => headless.cloudFolder;
    public DataManager data => DataManager.Instance!;
    public CloudServicesManager cloud => CloudServicesManager.Instance!;
    public AdsManager ads => AdsManager.Instance!;
    public LocalAdNetwork network => (LocalAdNetwork)OutsideServices.ads;
    public LocalPlayerAccounts accounts => (LocalPlayerAccounts)OutsideServices.accounts;

    /// <summary>Ends this run of the game and starts the next on the same machine.</summary>
    public void Restart() => headless.Restart();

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
        WaitFor(() => cloud.running.IsCompleted, because: "the sign-in never finished");
    }

    public void WaitFor(Func<bool> condition, double seconds = 30, string because = "what the test waits for never happened")
        => host.WaitUntil(condition, seconds, because);

    public string[] Lines(LogLevel level) => host.Lines(level);

    public string[] AllLines() => host.Lines();

    public bool LocalFile(string name) => File.Exists(Path.Combine(dataFolder, name));

    public void Dispose() => headless.Dispose();
}
