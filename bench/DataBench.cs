using System.Diagnostics;
using System.Globalization;
using Brood.Data;
using Nest.Core;
using Nest.Hosting;

namespace Bench;

/// <summary>Saving and loading a game of 3 worlds of 12 levels through the data manager, in a temporary data
/// folder: the median of <see cref="DataManager.SaveAll"/> without cloud, and of <see cref="DataManager.Load"/>.
/// Each save logs its line, so run it while no console log sink is attached.</summary>
public static class DataBench
{
    private const int Warmup = 20;
    private const int Runs = 200;

    public static void Run(TextWriter output)
    {
        string folder = Directory.CreateTempSubdirectory("brood-bench-").FullName;
        string previousDataPath = Application.persistentDataPath;
        var host = new HeadlessHost();
        try
        {
            Application.persistentDataPath = folder;
            BuiltInData.Register();
            Resources.RegisterText(DataManager.GameDataResource, DataJson.ToJson(Game(3, 12)));

            var data = DataManager.Instance!;
            data.Load();
            data.playerData.coins = 120;
            data.playerData.ownedItemsId.Add("CROWN");
            data.gameData.worlds[0].levels[0].isCompleted = true;

            Print(output, "data.save_all_us", Median(() => data.SaveAll(false)));
            Print(output, "data.load_us", Median(data.Load));
        }
        finally
        {
            host.Dispose();
            BuiltInData.Register();
            Application.persistentDataPath = previousDataPath;
            Directory.Delete(folder, recursive: true);
        }
    }

    private static GameData Game(int worlds, int levels)
    {
        var data = new GameData();
        for (int w = 0; w < worlds; w++)
        {
            var world = new World { index = w, buildIndex = 3 + w * (levels + 1), requiredGems = 4 * w };
            for (int l = 0; l < levels; l++)
            {
                world.levels.Add(new Level
                {
                    index = l,
                    buildIndex = world.buildIndex + 1 + l,
                    requiredCookies = 6 * l,
                    maxCookies = 12,
                    followers = 2,
                    hasGem = true,
                    coins = 4,
                });
            }
            data.worlds.Add(world);
        }
        return data;
    }

    private static double Median(Action action)
    {
        for (int i = 0; i < Warmup; i++)
        {
            action();
        }
        var samples = new double[Runs];
        for (int i = 0; i < Runs; i++)
        {
            long start = Stopwatch.GetTimestamp();
            action();
            samples[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
        }
        Array.Sort(samples);
        return samples[Runs / 2];
    }

    private static void Print(TextWriter output, string name, double micros) =>
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name} {micros:F0} us"));
}
