using System.Numerics;
using Brood.Data;
using Brood.Platform;
using Brood.Scenes;
using Brood.Storage;
using Nest.Core;
using Nest.Hosting;

namespace Brood.Tests.Menus;

/// <summary>Records the web pages the game asks to open instead of opening them.</summary>
internal sealed class RecordedWebPages : IWebPages
{
    public readonly List<string> opened = new();
    public void Open(string url) => opened.Add(url);
}

/// <summary>A fixed system language.</summary>
internal sealed class FixedLanguage(SystemLanguage language) : ISystemLanguage
{
    public SystemLanguage language { get; } = language;
}

/// <summary>
/// One machine for the menu tests: a fresh data folder (the local cloud beside it), the game's scenes and a
/// headless engine; <see cref="Restart"/> ends the run and starts the next one on the same folders.
/// </summary>
internal sealed class MenuFixture : IDisposable
{
    readonly string root = Directory.CreateTempSubdirectory("brood-menus-").FullName;
    readonly string previousDataPath = Application.persistentDataPath;
    readonly Action? configure;
    public readonly string dataFolder;
    public HeadlessHost host;
    public RecordedWebPages web = new();

    public MenuFixture(Action? configure = null)
    {
        dataFolder = Path.Combine(root, "data");
        Directory.CreateDirectory(dataFolder);
        this.configure = configure;
        host = Begin();
    }

    HeadlessHost Begin()
    {
        var h = new HeadlessHost(0.02);
        Application.persistentDataPath = dataFolder;
        OutsideServices.options = new ServiceOptions();
        GameScenes.RegisterAll();
        BuiltInData.Register();
        web = new RecordedWebPages();
        OutsideServices.web = web;
        configure?.Invoke();
        return h;
    }

    public void Restart()
    {
        host.Dispose();
        host = Begin();
    }

    public PreferenceStore prefs => PreferenceStore.Current;
    public DataManager data => DataManager.Instance!;

    public void Load(int buildIndex) => host.LoadScene(buildIndex);

    public void WaitFor(Func<bool> condition, double seconds = 20) => Assert.True(host.RunUntil(condition, seconds), "timed out");

    public int LogCount(string message)
    {
        int n = 0;
        foreach (var e in host.log.entries)
            if (e.message == message) n++;
        return n;
    }

    /// <summary>A click of the mouse at a screen point: pressed for one frame, then released.</summary>
    public void Click(Vector2 screen) => host.Click(screen);

    public void Press(KeyCode key) => host.Press(key);

    public void Dispose()
    {
        host.Dispose();
        OutsideServices.options = new ServiceOptions();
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
