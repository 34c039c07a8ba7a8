using Brood.Data;
using Nest.Core;
using Nest.Hosting;

namespace Brood.SaveLoop;

/// <summary>
/// Starts the game's data on a data folder, then saves as fast as it can until it is killed. Every save n puts n
/// in the player's coins, in the first level's cookies (so the two files of a pair can be matched) and in the
/// last-world preference, and is confirmed on standard output as "saved n" once the save has returned.
/// "started" is written before the start-up load, "loaded n" after it.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: Brood.SaveLoop DATA_FOLDER");
            return 2;
        }
        using var host = new HeadlessHost();
        // Saves would pile up in memory for as long as the loop runs; errors go to the standard error.
        Log.RemoveSink(host.log);
        Log.AddSink(new ConsoleLogSink { minimum = LogLevel.Error });
        Application.persistentDataPath = Path.GetFullPath(args[0]);
        BuiltInData.Register();
        var output = new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = true };

        output.WriteLine("started");
        DataManager data = DataManager.Instance!;
        data.Load();
        int n = data.playerData.coins;
        output.WriteLine($"loaded {n}");
        while (true)
        {
            n++;
            data.playerData.coins = n;
            data.gameData.worlds[0].levels[0].cookies = n;
            data.lastWorldEntered = n;
            data.SaveAll(false);
            output.WriteLine($"saved {n}");
        }
    }
}
