using System.Text;
using Brood.Data;
using Brood.Storage;
using Nest.Core;
using Nest.Hosting;

namespace Bench;

/// <summary>Saving and loading a game of 3 worlds of 12 levels through the data manager, in a temporary data
/// folder: the median of <see cref="DataManager.SaveAll"/> without cloud, and of <see cref="DataManager.Load"/>;
/// then a save taken apart: encoding the records into the bytes of the files, and the durable write of those
/// bytes (written, flushed to the disk, renamed as one set), against one plain write and flush of as many bytes
/// on the same disk. Each save logs its line, so run it while no console log sink is attached.</summary>
public static class DataBench
{
    private const int Runs = 200;
    private const int DiskRuns = 100;

    public static void Run()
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

            // Saves wait on the disk, whose figure wanders more than the code's: they warm up for the minimum.
            Report.Line("data.save_all_us", Measure.Steady(() => data.SaveAll(false), DiskRuns, "data.save_all_us", maxWarmup: Measure.minWarmupSeconds), "us", format: "F0");
            Report.Line("data.load_us", Measure.Steady(data.Load, Runs, "data.load_us"), "us", format: "F0");

            byte[] pd = [], gd = [], time = [];
            Spread encode = Measure.Steady(() =>
            {
                pd = DataUtilities.Encode(data.playerData);
                gd = DataUtilities.Encode(data.gameData);
                time = Encoding.UTF8.GetBytes(SaveTime.ToJson(DateTime.UtcNow));
            }, Runs, "data.encode_us");
            var files = new List<(string, byte[])> { ("pd", pd), ("gd", gd), (SaveStore.SaveTimeFileName, time) };
            Spread write = Measure.Steady(() => AtomicCommit.Write(folder, SaveStore.CommitSet, files), DiskRuns, "data.fsync_us", maxWarmup: Measure.minWarmupSeconds);

            // The disk's own price for keeping bytes: one file of the save's size written and flushed.
            byte[] plain = new byte[pd.Length + gd.Length + time.Length];
            string plainPath = Path.Combine(folder, "fsync-probe");
            Spread fsync = Measure.Steady(() =>
            {
                using var file = new FileStream(plainPath, FileMode.Create, FileAccess.Write, FileShare.None);
                file.Write(plain);
                file.Flush(flushToDisk: true);
            }, DiskRuns, "raw fsync", maxWarmup: Measure.minWarmupSeconds);
            var disk = new Anchor("raw.fsync_us", fsync.p50, "us");
            Report.Line(disk, fsync, format: "F0");
            Report.Line("data.encode_us", encode, "us");
            Report.Line("data.fsync_us", write, "us", disk, format: "F0");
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

}
