/*
 * Tests how a start copes with save files that are missing, blocked, damaged or not files at all,
 * and how saving behaves where writing fails. A test prepares the folder with Saved or
 * SpecialFiles, and may use the fixture's setUp to install StorageFaults hooks before loading. It
 * then checks the data in memory, the files and the logged messages together. The common rule is
 * that play goes on, an existing save is not silently lost, and a repeated failure is not reported
 * again and again.
 */
using Brood.Data;
using Brood.Storage;
using Brood.Tests.Durability;
using Brood.Tests.Kit;
using Nest.Core;

namespace Brood.Tests.Data;

/// <summary>What a start makes of a data folder holding what the game never wrote, and saving where it cannot.</summary>
public class SaveStoreTests
{
    static readonly string OneWorld = DataManagerFixture.Game([(10, true), (12, false)]);

    /// <summary>
    /// Writes only the player file. The level is stored exactly as given, even out of range, which
    /// is how a test gets absurd values into a save.
    /// </summary>
    static void Saved(TempFolder folder, int coins, PlayerLevel? level = null)
    {
        var player = PlayerData.Initialize();
        player.coins = coins;
        if (level is { } l) player.level = l;
        DataUtilities.SaveBinaryFormatter64(folder.File("pd"), player);
    }

    [Fact]
    public void AStartOnAFolderOfTrapsGoesOnLogsEachOnceAndThenSaves()
    {
        var folder = new TempFolder();
        SpecialFiles.Put(folder.File("pd"), "fifo");
        SpecialFiles.Put(folder.File("gd"), "zero");
        SpecialFiles.Put(folder.File(PreferenceStore.FileName), "1 GB");
        SpecialFiles.Put(folder.File(SaveStore.SaveTimeFileName), "folder");

        // Opening a pipe nobody writes to can block for good, and the zero device never ends, so a
        // wrong read would hang instead of failing. The time limit turns that into a failure.
        Watchdog.Run(TimeSpan.FromSeconds(30), "a start on a folder of traps", () =>
        {
            using var fixture = new DataManagerFixture(OneWorld, folder);
            // The counter covers this thread only. The 50 MB limit is far below the 1 GB
            // preferences file, so reading that file whole into memory would exceed it.
            long before = GC.GetAllocatedBytesForCurrentThread();
            var data = fixture.Loaded();
            // Read before the measurement ends, so that preferences loaded only on first use would
            // be counted as well.
            int world = data.lastWorldEntered;
            Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 50_000_000, "the start read without bound");

            Assert.Equal(DataJson.ToJson(PlayerData.Initialize()), DataJson.ToJson(data.playerData));
            Assert.Equal(0, world);
            string[] errors = fixture.Messages(LogLevel.Error);
            Assert.Equal(4, errors.Length);
            Assert.Contains(errors, e => e.StartsWith($"The save file {folder.Path}/pd is not a file but a named pipe; it is left where it is"));
            Assert.Contains(errors, e => e.StartsWith($"The save file {folder.Path}/gd is not a file but a character device"));
            Assert.Contains(errors, e => e.StartsWith($"The preferences file {folder.File(PreferenceStore.FileName)} could not be read") && e.Contains("moved to"));
            Assert.Contains(errors, e => e.StartsWith($"The save time file {folder.File(SaveStore.SaveTimeFileName)} is not a file but a folder"));

            // The pipe and the link are replaced by the saves; the folder is left, and the saves go without their time.
            data.AddCoins(3);
            Assert.Equal(3, DataUtilities.LoadBinaryFormat64<PlayerData>(folder.File("pd")).coins);
            Assert.Equal(2, DataUtilities.LoadBinaryFormat64<GameData>(folder.File("gd")).worlds[0].levels.Count);
            // No link target means the save replaced the link with a real file instead of writing
            // through it to the device.
            Assert.Null(new FileInfo(folder.File("gd")).LinkTarget);
            Assert.True(Directory.Exists(folder.File(SaveStore.SaveTimeFileName)));
            // Still the same four errors: the save after the start adds none, although the folder
            // in place of the time file remains.
            Assert.Equal(4, fixture.Messages(LogLevel.Error).Length);
        });
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("unreadable")]
    [InlineData("broken link")]
    public void ASaveThatCannotBeReadIsLoggedNotQuietlyANewPlayer(string kind)
    {
        var folder = new TempFolder();
        Saved(folder, 40);
        string pd = folder.File("pd");
        if (kind != "unreadable") SpecialFiles.Put(pd, kind);
        using var fixture = new DataManagerFixture(OneWorld, folder, setUp: () =>
        {
            // The hook gets a path and returns the exception to throw, or null to let the read go
            // on. Only the player file fails, so the copy moved to another name can be read
            // further down.
            if (kind == "unreadable") StorageFaults.onRead = p => p == pd ? new UnauthorizedAccessException($"Access to the path '{p}' is denied.") : null;
        });

        var data = fixture.Loaded();

        Assert.Equal(0, data.playerData.coins);
        string error = Assert.Single(fixture.Messages(LogLevel.Error));
        Assert.StartsWith("The save file " + folder.Path + "/pd ", error);
        Assert.EndsWith("a new player starts.", error);
        if (kind == "unreadable")
        {
            // Moved aside whole, so that the next save cannot replace it.
            string moved = Assert.Single(folder.Names(), n => n.StartsWith("pd.corrupt-"));
            Assert.Equal(40, DataUtilities.LoadBinaryFormat64<PlayerData>(folder.File(moved)).coins);
        }
    }

    /// <summary>
    /// When a save can be neither read nor set aside, it may still hold real progress, so the
    /// manager gives up writing for the whole run. Play goes on from a new player in memory, which
    /// is why the coins end at 10 and not 50.
    /// </summary>
    [Fact]
    public void ASaveThatCanBeNeitherReadNorMovedIsNeverWrittenOver()
    {
        var folder = new TempFolder();
        Saved(folder, 40);
        string pd = folder.File("pd");
        string before = File.ReadAllText(pd);
        int moves = 0;
        using var fixture = new DataManagerFixture(OneWorld, folder, setUp: () =>
        {
            StorageFaults.onRead = p => p == pd ? new IOException("Input/output error") : null;
            // The move aside fails; every later write would work.
            StorageFaults.onWrite = p => p == pd && moves++ == 0 ? new IOException("Read-only file system") : null;
        });
        var data = fixture.Loaded();

        data.AddCoins(5);
        data.AddCoins(5);

        Assert.Equal(before, File.ReadAllText(pd));
        Assert.Equal(10, data.playerData.coins);
        string[] errors = fixture.Messages(LogLevel.Error);
        // Two additions of coins attempt two saves, yet the refusal is logged once.
        Assert.Equal(2, errors.Length);
        Assert.Contains("nor moved aside", errors[0]);
        Assert.StartsWith("The saves are not written this run: " + pd, errors[1]);
        Assert.Equal(SaveNotice.message, Assert.Single(fixture.Messages(LogLevel.Warning)));
    }

    [Fact]
    public void AFolderThatCannotBeWrittenIsToldOnceAndPlayGoesOnInMemory()
    {
        var folder = new TempFolder();
        Saved(folder, 40);
        string before = File.ReadAllText(folder.File("pd"));
        var told = new List<string>();
        using var fixture = new DataManagerFixture(OneWorld, folder, setUp: () =>
        {
            // Refuses every write below the folder, temporary files included. Reads still work, so
            // the saved 40 coins load and become 45.
            StorageFaults.onWrite = p => p.StartsWith(folder.Path) ? new UnauthorizedAccessException($"Access to the path '{p}' is denied.") : null;
            SaveNotice.raised += told.Add;
        });
        var data = fixture.Loaded();

        data.AddCoins(5);
        data.lastWorldEntered = 1;
        data.SaveAll(false);
        data.hatInUse = "CAP";

        Assert.Equal(45, data.playerData.coins);
        Assert.Equal(1, data.lastWorldEntered);
        Assert.Equal("CAP", data.hatInUse);
        Assert.Equal(before, File.ReadAllText(folder.File("pd")));
        // Several saves have failed by now, but the player is told once.
        string notice = Assert.Single(told);
        Assert.Equal($"Progress can't be saved: {folder.Path} can't be written. You can play on; every save tries again.", notice);
        Assert.Equal(notice, Assert.Single(fixture.Messages(LogLevel.Warning)));
        Assert.All(fixture.Messages(LogLevel.Error), e => Assert.Contains("is denied", e));
        Assert.DoesNotContain(folder.Names(), n => n.EndsWith(".tmp"));

        // Once the folder can be written again, the next save writes everything kept in memory.
        StorageFaults.onWrite = null;
        data.SaveAll(false);
        // Removal works because two delegates made from the same list's Add compare as equal. The
        // event outlives the test, so the handler must not stay attached.
        SaveNotice.raised -= told.Add;
        Assert.Equal(45, DataUtilities.LoadBinaryFormat64<PlayerData>(folder.File("pd")).coins);
        Assert.Equal("CAP", DataUtilities.LoadBinaryFormat64<PlayerData>(folder.File("pd")).hatInUse);
    }

    /// <summary>
    /// The file itself is well formed and only its numbers are absurd, so loading must bring them
    /// into range, with one warning, before any level is finished. Otherwise the carrying of
    /// progress could run on without end, which the watchdog would catch.
    /// </summary>
    [Theory]
    [InlineData(1e20f, 1, 1)]
    [InlineData(float.PositiveInfinity, 1, 1)]
    [InlineData(float.NaN, 1, 1)]
    [InlineData(2f, int.MaxValue, 2)]
    public void ASaveWithAbsurdExperienceLoadsInRangeAndFinishingALevelEnds(float progress, int level, int length)
    {
        var folder = new TempFolder();
        Saved(folder, 0, new PlayerLevel(level, length, progress, 10));

        Watchdog.Run(TimeSpan.FromSeconds(30), "finishing a level", () =>
        {
            using var fixture = new DataManagerFixture(OneWorld, folder);
            var data = fixture.Loaded();
            Assert.True(data.playerData.level.IsValid());
            Assert.StartsWith("The saved experience level (", Assert.Single(fixture.Messages(LogLevel.Warning)));

            var finished = data.GetLevel(0, 0, true)!;
            finished.coins = 4;
            var result = new PlayerLevel();
            data.ProcessCompletedLevel(0, finished, ref result);
            Assert.True(result.IsValid(), result.ToString());
        });
    }
}
