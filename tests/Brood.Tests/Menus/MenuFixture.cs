using System.Numerics;
using Brood.Data;
using Brood.Platform;
using Brood.Storage;
using Brood.Tests.Kit;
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
/// headless engine, with the web pages recorded; <see cref="Restart"/> ends the run and starts the next one on
/// the same folders.
/// </summary>
internal sealed class MenuFixture : IDisposable
{
    public readonly HeadlessGame headless;
    public RecordedWebPages web = new();

    public MenuFixture(Action? configure = null)
    {
        headless = new HeadlessGame(content: GameContent.Game, setUp: _ =>
        {
            web = new RecordedWebPages();
            OutsideServices.web = web;
            configure?.Invoke();
        });
    }

    public HeadlessHost host => headless.host;
    public string dataFolder => headless.dataFolder;

    public void Restart() => headless.Restart();

    public PreferenceStore prefs => PreferenceStore.Current;
    public DataManager data => DataManager.Instance!;

    public void Load(int buildIndex) => host.LoadScene(buildIndex);

    public void WaitFor(Func<bool> condition, double seconds = 20, string because = "what the test waits for never happened")
        => host.WaitUntil(condition, seconds, because);

    public int LogCount(string message) => host.Count(message);

    /// <summary>A click of the mouse at a screen point: pressed for one frame, then released.</summary>
    public void Click(Vector2 screen) => host.Click(screen);

    public void Press(KeyCode key) => host.Press(key);

    public void Dispose() => headless.Dispose();
}
