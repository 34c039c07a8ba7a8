using Brood.Data;
using Brood.Tests.Kit;
using Nest.Core;
using Nest.Hosting;

namespace Brood.Tests.Data;

/// <summary>A headless engine whose persistent data folder is a fresh temporary folder, with the built-in data
/// (or a given game data text as "gd") registered.</summary>
internal sealed class DataManagerFixture : IDisposable
{
    public readonly TempFolder folder;
    public readonly HeadlessGame headless;

    /// <param name="setUp">Runs at every start, before any manager is used.</param>
    public DataManagerFixture(string? gameDataJson = null, TempFolder? reuse = null, Action? setUp = null)
    {
        folder = reuse ?? new TempFolder();
        headless = new HeadlessGame(1.0 / 60.0, dataFolder: folder.Path, setUp: _ =>
        {
            if (gameDataJson is not null) Resources.RegisterText(DataManager.GameDataResource, gameDataJson);
            setUp?.Invoke();
        });
    }

    public HeadlessHost host => headless.host;
    public DataManager Data => DataManager.Instance!;

    /// <summary>The manager after its start-up load.</summary>
    public DataManager Loaded()
    {
        var data = Data;
        data.Load();
        return data;
    }

    /// <summary>Ends this run of the game and starts the next one on the same data folder.</summary>
    public DataManager Restart()
    {
        headless.Restart();
        return Loaded();
    }

    public string[] Messages(LogLevel level) => host.Lines(level);

    public void Dispose()
    {
        headless.Dispose();
        folder.Dispose();
    }

    /// <summary>Game data JSON of worlds given as lists of (maxCookies, hasGem) per level.</summary>
    public static string Game(params (int maxCookies, bool hasGem)[][] worlds)
    {
        var data = new GameData();
        for (int w = 0; w < worlds.Length; w++)
        {
            var world = new World { index = w, buildIndex = 3 + w * 10, requiredGems = w };
            for (int l = 0; l < worlds[w].Length; l++)
            {
                world.levels.Add(new Level
                {
                    index = l,
                    buildIndex = world.buildIndex + 1 + l,
                    maxCookies = worlds[w][l].maxCookies,
                    hasGem = worlds[w][l].hasGem,
                    coins = 3,
                    followers = 1,
                });
            }
            data.worlds.Add(world);
        }
        return DataJson.ToJson(data);
    }
}
