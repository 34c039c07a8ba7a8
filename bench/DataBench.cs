using System.Diagnostics;
using System.Globalization;
using Brood;

namespace Bench;

/// <summary>Save and load times of a game of 3 worlds of 12 levels, in a temporary data folder.</summary>
public static class DataBench
{
    private const int Warmup = 20;
    private const int Runs = 200;

    public static void Run()
    {
        string folder = Directory.CreateTempSubdirectory("brood-bench-").FullName;
        try
        {
            string pd = folder + "/pd";
            string gd = folder + "/gd";
            var player = PlayerData.Initialize();
            var game = Game(3, 12);

            Print("data.save_all_us", Median(() =>
            {
                DataUtilities.SaveBinaryFormatter64(pd, player);
                DataUtilities.SaveBinaryFormatter64(gd, game);
            }));
            Print("data.load_us", Median(() =>
            {
                DataUtilities.LoadBinaryFormat64<PlayerData>(pd);
                DataUtilities.LoadBinaryFormat64<GameData>(gd);
            }));
        }
        finally
        {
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

    private static void Print(string name, double micros) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name} {micros:F0} us"));
}
