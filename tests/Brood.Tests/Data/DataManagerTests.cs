/*
 * Checks the DataManager from its first start to saving, querying, merging and failing. Most tests
 * start a DataManagerFixture on small made-up game data, call Loaded to get the manager after its
 * load, and then compare its records, the log and the files in the temporary folder. Progress
 * lives in the manager's playerData and gameData and reaches the disk through the save calls.
 * Tests about older saves write their files before the fixture is created, since the manager
 * merges them into the game's current data when it loads.
 */
using Brood.Data;
using Brood.Storage;
using Brood.Tests.Kit;
using Nest.Core;

namespace Brood.Tests.Data;

public class DataManagerTests
{
    /// <summary>
    /// World 0 has three levels holding 10, 12 and 8 cookies, with gems in the first and last;
    /// world 1 has one level with 5 cookies and a gem. The fixture gives the worlds build indices 3
    /// and 13 and numbers their levels from there, so world 0 has levels 4, 5 and 6.
    /// </summary>
    private static readonly string ThreeLevels = DataManagerFixture.Game([(10, true), (12, false), (8, true)], [(5, true)]);

    [Fact]
    public void FirstRunStartsANewPlayerOnTheBuiltInDataAndWritesNothing()
    {
        using var fixture = new DataManagerFixture();
        var data = fixture.Loaded();

        Assert.Equal(DataJson.ToJson(PlayerData.Initialize()), DataJson.ToJson(data.playerData));
        Assert.Equal(fixture.folder.Path + "/pd", data.saves.playerDataPath);
        Assert.Equal(fixture.folder.Path + "/gd", data.saves.gameDataPath);
        Assert.Equal(5, data.gameData.worlds[0].levels.Count);
        Assert.Equal("", data.GetResourcePathForShopItem("NO_HAT"));
        Assert.NotNull(data.GetResourcePathForShopItem("WHITE_CHICKEN"));
        // An unknown id gives null and no exception, so callers have to check for it.
        Assert.Null(data.GetResourcePathForShopItem("NO_SUCH_ITEM"));
        // Loading does not save: the folder stays empty until something asks for a save.
        Assert.Empty(fixture.folder.Names());
        Assert.Empty(fixture.Messages(LogLevel.Warning));
        Assert.Empty(fixture.Messages(LogLevel.Error));
    }

    [Fact]
    public void SavesLogWhatTheyDoAndUploadOnlyWithCloud()
    {
        using var fixture = new DataManagerFixture(ThreeLevels);
        var data = fixture.Loaded();
        // Drops the messages of the start-up, so that the list below holds the six saves alone.
        fixture.host.log.Clear();

        data.SaveGame(false);
        data.SaveGame(true);
        data.SavePlayerInfo(false);
        data.SavePlayerInfo(true);
        data.SaveAll(false);
        data.SaveAll(true);

        // A save with the cloud also does the local one, then reports that nobody is signed in.
        // That report is information and not an error, because playing without an account is
        // normal.
        Assert.Equal(
        [
            "Saving gameData. On cloud? False",
            "Saving gameData. On cloud? True",
            "Not signed in. Cannot save game data to the cloud",
            "Saving playerData. On cloud? False",
            "Saving playerData. On cloud? True",
            "Not signed in. Cannot save player data to the cloud",
            "Saving all data. On cloud? False",
            "Saving all data. On cloud? True",
            "Not signed in. Cannot save data to the cloud",
        ], fixture.Messages(LogLevel.Info).Where(m => !m.StartsWith("[Singleton")));
        // Besides the two data files, a save leaves a file with the time of saving.
        Assert.Equal(["gd", "pd", SaveStore.SaveTimeFileName], fixture.folder.Names());
        Assert.Empty(fixture.Messages(LogLevel.Error));
    }

    [Fact]
    public void PlayerOperationsChangeTheDataAndSaveAsTheySay()
    {
        using var fixture = new DataManagerFixture(ThreeLevels);
        var data = fixture.Loaded();
        var crown = new Item("CROWN", 400, ItemType.Hat, "Hats/Crown");
        fixture.host.log.Clear();

        data.AddCoins(20);
        // Spending does not check the balance: 20 - 30 leaves -10. The two running totals grow
        // separately, to 20 and 30, and are not netted against each other.
        data.SpendCoins(30);
        data.AddNewItem(crown);
        // The second call adds the id again, so the owned list can hold duplicates.
        data.AddNewItem(crown);
        data.hatInUse = "CROWN";
        data.materialInUse = "BLUE_CHICKEN";

        Assert.Equal((-10, 20, 30), (data.GetPlayerCoins(), data.playerData.coinsSinceBeginning, data.playerData.coinsSpentSinceBeginning));
        Assert.Equal(["WHITE_CHICKEN", "NO_HAT", "CROWN", "CROWN"], data.playerData.ownedItemsId);
        Assert.True(data.PlayerOwnsItem(crown));
        Assert.False(data.PlayerOwnsItem(new Item("CAP", 80, ItemType.Hat, "Hats/Cap")));
        Assert.Equal(("BLUE_CHICKEN", "CROWN"), (data.materialInUse, data.hatInUse));
        // Six calls log five saves, so not each of them writes by itself. The last two saves, for
        // the hat and material in use, stay off the cloud.
        Assert.Equal(
        [
            "Saving playerData. On cloud? True", "Not signed in. Cannot save player data to the cloud",
            "Saving playerData. On cloud? True", "Not signed in. Cannot save player data to the cloud",
            "Saving playerData. On cloud? True", "Not signed in. Cannot save player data to the cloud",
            "Saving playerData. On cloud? False",
            "Saving playerData. On cloud? False",
        ], fixture.Messages(LogLevel.Info).Where(m => !m.StartsWith("[Singleton")));

        // The level copy given out is the player's to keep; the stored level copy is a separate record.
        var level = data.GetPlayerLevel();
        level.progress = 0.9f;
        Assert.Equal(0f, data.playerData.level.progress);

        var replacement = PlayerData.Initialize();
        replacement.coins = 77;
        data.OverridePlayerData(replacement);
        // Read back from the file, which shows that the override was saved at once and not just
        // held in memory.
        Assert.Equal(77, DataUtilities.LoadBinaryFormat64<PlayerData>(data.saves.playerDataPath).coins);
    }

    [Fact]
    public void WorldQueriesCountTheWorldsLevels()
    {
        using var fixture = new DataManagerFixture(ThreeLevels);
        var data = fixture.Loaded();
        // With `false` the manager hands out its own record, so the changes below are seen by the
        // queries.
        var levels = data.GetWorld(0, false).levels;
        levels[0].cookies = 7;
        levels[0].gemIsTaken = true;
        levels[1].cookies = 4;
        data.playerData.gems = 5;

        // 10 + 12 + 8 = 30 possible cookies and 7 + 4 = 11 found; two levels have a gem and one is
        // taken. The player's 5 gems are a separate number in playerData and are not counted from
        // the levels.
        Assert.Equal((30, 11, 2, 1, 5), (
            data.GetTotalPossibleCookiesInWorld(0), data.GetPlayerCookiesInWorld(0),
            data.GetTotalPossibleGemsInWorld(0), data.GetPlayerGemsInWorld(0), data.GetPlayerGems()));
        Assert.Equal((5, 0, 1, 0), (
            data.GetTotalPossibleCookiesInWorld(1), data.GetPlayerCookiesInWorld(1),
            data.GetTotalPossibleGemsInWorld(1), data.GetPlayerGemsInWorld(1)));

        var copy = data.GetWorld(1, true);
        Assert.NotSame(data.gameData.worlds[1], copy);
        // The copy of a world is shallow: it shares the list of levels, so changing a level
        // through it changes the stored data.
        Assert.Same(data.gameData.worlds[1].levels, copy.levels);
    }

    /// <summary>
    /// The rows step just past each end: with worlds 0 and 1 and three levels in world 0, world 2,
    /// level 3 and -1 are all out of range.
    /// </summary>
    [Theory]
    [InlineData(0, 3)]
    [InlineData(2, 0)]
    [InlineData(0, 12)]
    [InlineData(0, -1)]
    [InlineData(-1, 0)]
    public void GetLevelOutOfRangeWarnsAndGivesNone(int world, int level)
    {
        using var fixture = new DataManagerFixture(ThreeLevels);
        var data = fixture.Loaded();

        // A bad address gives null and one warning, not an exception, so callers must handle null.
        Assert.Null(data.GetLevel(world, level, true));
        Assert.Equal([$"There is no level at address ({world} - {level})."], fixture.Messages(LogLevel.Warning));
    }

    [Fact]
    public void GetLevelGivesTheStoredRecordOrACopy()
    {
        using var fixture = new DataManagerFixture(ThreeLevels);
        var data = fixture.Loaded();

        Assert.Same(data.gameData.worlds[0].levels[2], data.GetLevel(0, 2, false));
        var copy = data.GetLevel(0, 2, true)!;
        // Unlike the world's copy, a level's copy is independent, so writing to it leaves the
        // stored record alone.
        copy.cookies = 99;
        Assert.Equal(0, data.gameData.worlds[0].levels[2].cookies);
        Assert.Empty(fixture.Messages(LogLevel.Warning));
    }

    /// <summary>
    /// Without a level last played, the first gap wins: completing 0 and 1 gives 2, and completing
    /// just 1 gives 0. When all three are done, the answer is the last level, 2. A level last
    /// played is returned even if it is completed, as in the last two rows.
    /// </summary>
    [Theory]
    // Completed levels (by position), level last played (or none), expected level.
    [InlineData(new int[0], -1, 0)]
    [InlineData(new[] { 0, 1 }, -1, 2)]
    [InlineData(new[] { 1 }, -1, 0)]
    [InlineData(new[] { 0, 1, 2 }, -1, 2)]
    [InlineData(new int[0], 2, 2)]
    [InlineData(new[] { 0, 1, 2 }, 1, 1)]
    [InlineData(new[] { 0 }, 0, 0)]
    public void FirstUncompletedLevelGivesWayToTheLevelLastPlayed(int[] completed, int lastPlayed, int expected)
    {
        using var fixture = new DataManagerFixture(ThreeLevels);
        var data = fixture.Loaded();
        foreach (int l in completed)
        {
            data.gameData.worlds[0].levels[l].isCompleted = true;
        }
        // -1 stands for never played, so the preference is left unwritten; storing 0 would name a
        // real level.
        if (lastPlayed >= 0)
        {
            data.UpdateLastLevelPlayed(0, lastPlayed);
        }

        Assert.Equal(expected, data.GetFirstUncompletedLevel(0));
        // The level last played is kept per world, so world 1 still starts at its first level.
        Assert.Equal(0, data.GetFirstUncompletedLevel(1));
    }

    [Fact]
    public void PreferencesAreFlushedAtOnce()
    {
        using var fixture = new DataManagerFixture(ThreeLevels);
        var data = fixture.Loaded();
        Assert.Equal(0, data.lastWorldEntered);

        data.lastWorldEntered = 1;
        data.UpdateLastLevelPlayed(1, 0);

        // A second store reads the file afresh, so it sees what has been flushed and not what the
        // manager's store holds in memory.
        var onDisk = new PreferenceStore(fixture.folder.File(PreferenceStore.FileName));
        Assert.Equal(1, onDisk.GetInt("last_world_entered"));
        // The fallback of -1 shows that the 0 was really written.
        Assert.Equal(0, onDisk.GetInt("last_level_played_in_world_1", -1));
        Assert.Equal(1, fixture.Restart().lastWorldEntered);
    }

    [Fact]
    public void OverrideGameDataTakesTheCloudResultsOfTheLevelsItLists()
    {
        using var fixture = new DataManagerFixture(ThreeLevels);
        var data = fixture.Loaded();
        var local = data.gameData.worlds[0].levels;
        local[1].cookies = 6;
        local[1].isCompleted = true;
        local[2].cookies = 3;

        // The cloud lacks level 1 of world 0 (nothing achieved there when it was cleaned) and lists world 1's level.
        data.OverrideGameData(new GameDataSimplified(
        [
            new WorldSimplified(0, [new LevelSimplified(2, 8, true, true), new LevelSimplified(0, 9, true, false)]),
            new WorldSimplified(1, [new LevelSimplified(0, 5, false, true)]),
            new WorldSimplified(2, [new LevelSimplified(0, 1, true, true)]),
        ]));

        Assert.Equal((9, true, false), (local[0].cookies, local[0].isCompleted, local[0].gemIsTaken));
        // A level missing from the cloud keeps its local result.
        Assert.Equal((6, true, false), (local[1].cookies, local[1].isCompleted, local[1].gemIsTaken));
        Assert.Equal((8, true, true), (local[2].cookies, local[2].isCompleted, local[2].gemIsTaken));
        // The simplified records carry just the index, cookies, completion and gem, so coins and
        // maxCookies must stay as the game has them.
        Assert.Equal((3, 10, 8), (local[0].coins, local[0].maxCookies, local[2].maxCookies));
        var world1 = data.gameData.worlds[1].levels[0];
        Assert.Equal((5, false, true), (world1.cookies, world1.isCompleted, world1.gemIsTaken));
        // World 2 exists in the cloud data but not in the game, so it is dropped and not added.
        Assert.Equal(2, data.gameData.worlds.Count);
        // The merged data is saved locally and not sent back to the cloud it came from.
        Assert.Contains("Saving gameData. On cloud? False", fixture.Messages(LogLevel.Info));
        Assert.Equal(DataJson.ToJson(data.gameData), DataJson.ToJson(DataUtilities.LoadBinaryFormat64<GameData>(data.saves.gameDataPath)));
    }

    [Fact]
    public void OverrideGameDataWithTooFewWorldsUpdatesTheFirstAndStopsWithoutSaving()
    {
        using var fixture = new DataManagerFixture(ThreeLevels);
        var data = fixture.Loaded();
        data.SaveGame(false);
        string before = File.ReadAllText(data.saves.gameDataPath);
        fixture.host.log.Clear();

        // The game has two worlds and the cloud data one, so the override throws once it reaches
        // the missing world.
        Assert.Throws<InvalidDataException>(() => data.OverrideGameData(new GameDataSimplified(
            [new WorldSimplified(0, [new LevelSimplified(0, 4, true, false)])])));

        // World 0 was already updated when the exception came and is not rolled back. Memory and
        // file differ from here until the next save.
        Assert.Equal((4, true), (data.gameData.worlds[0].levels[0].cookies, data.gameData.worlds[0].levels[0].isCompleted));
        Assert.Equal(before, File.ReadAllText(data.saves.gameDataPath));
        Assert.DoesNotContain(fixture.Messages(LogLevel.Info), m => m.StartsWith("Saving"));
    }

    [Fact]
    public void AManagerUsedBeforeTheStartUpLoadWorksOnTheSavedData()
    {
        using var folder = new TempFolder();
        var saved = PlayerData.Initialize();
        saved.coins = 50;
        DataUtilities.SaveBinaryFormatter64(folder.File("pd"), saved);
        using var fixture = new DataManagerFixture(ThreeLevels, folder);

        // Data is used here and not Loaded, so no explicit load has run. The manager has to read
        // the save before it adds; otherwise the file would end with 5 coins and the 50 would be
        // lost.
        fixture.Data.AddCoins(5);

        Assert.Equal(55, DataUtilities.LoadBinaryFormat64<PlayerData>(folder.File("pd")).coins);
    }

    [Fact]
    public void ASaveThatCannotBeWrittenIsLoggedAndKeepsTheProgress()
    {
        using var fixture = new DataManagerFixture(ThreeLevels);
        var data = fixture.Loaded();
        data.SaveAll(false);
        string playerBefore = File.ReadAllText(data.saves.playerDataPath);
        // A folder with a file in it now stands where the game data belongs, so that path cannot
        // be written as a file.
        File.Delete(data.saves.gameDataPath);
        Directory.CreateDirectory(data.saves.gameDataPath);
        File.WriteAllText(Path.Combine(data.saves.gameDataPath, "in the way"), "");

        // This call tries to save too, so together with SaveAll there are two failed attempts and
        // two errors below.
        data.AddCoins(4);
        data.SaveAll(false);

        // The two files are saved as one: neither is, and the player is told once that nothing can be saved.
        var errors = fixture.Messages(LogLevel.Error);
        Assert.All(errors, e => Assert.Contains(data.saves.gameDataPath, e));
        Assert.Equal(2, errors.Length);
        Assert.Equal(playerBefore, File.ReadAllText(data.saves.playerDataPath));
        // Two failures give one notice: the log records each, but the player is not told again.
        Assert.Single(fixture.Messages(LogLevel.Warning), m => m == SaveNotice.message);
        // The coins stay in memory, so a later save can still write them.
        Assert.Equal(4, data.playerData.coins);

        Directory.Delete(data.saves.gameDataPath, recursive: true);
        // With the obstacle gone, an ordinary save writes both files, and the coins earned
        // meanwhile are not lost.
        data.SaveAll(false);
        Assert.Equal(4, DataUtilities.LoadBinaryFormat64<PlayerData>(data.saves.playerDataPath).coins);
        Assert.Equal(3, DataUtilities.LoadBinaryFormat64<GameData>(data.saves.gameDataPath).worlds[0].levels.Count);
    }

    [Fact]
    public void AnOldSaveKeepsItsResultsOnTheLevelsOfTheGameNow()
    {
        using var folder = new TempFolder();
        var old = DataJson.FromJson<GameData>(DataManagerFixture.Game([(10, true), (12, false), (8, true), (6, false)]));
        var levels = old.worlds[0].levels;
        (levels[0].cookies, levels[0].isCompleted, levels[0].gemIsTaken) = (10, true, true);
        (levels[1].cookies, levels[1].isCompleted) = (7, true);
        levels[3].cookies = 2;
        // A build index from an older version of the game; loading must not bring it back.
        levels[1].buildIndex = 40;
        DataUtilities.SaveBinaryFormatter64(folder.File("gd"), old);

        // The game now has a fifth level, and its second level moved and holds more food.
        var now = DataJson.FromJson<GameData>(DataManagerFixture.Game([(10, true), (14, false), (8, true), (6, false), (9, true)]));
        now.worlds[0].levels[1].requiredCookies = 5;
        // The first argument is the game as it is now, and the folder holds the older save.
        using var fixture = new DataManagerFixture(DataJson.ToJson(now), folder);
        var loaded = fixture.Loaded().gameData.worlds[0].levels;

        Assert.Equal(5, loaded.Count);
        Assert.Equal((10, true, true), (loaded[0].cookies, loaded[0].isCompleted, loaded[0].gemIsTaken));
        Assert.Equal((7, true, false), (loaded[1].cookies, loaded[1].isCompleted, loaded[1].gemIsTaken));
        // The layout comes from the game: build index 5 (3 + 1 + 1) and not the saved 40, with 14
        // cookies and not 12. From the save come the results alone, such as the 7 cookies.
        Assert.Equal((5, 14, 5, 3), (loaded[1].buildIndex, loaded[1].maxCookies, loaded[1].requiredCookies, loaded[1].coins));
        // A level that was started but not completed keeps its count too.
        Assert.Equal((2, false), (loaded[3].cookies, loaded[3].isCompleted));
        // The save knows nothing of the fifth level, so it stays exactly as the game defines it.
        Assert.Equal(DataJson.ToJson(now.worlds[0].levels[4]), DataJson.ToJson(loaded[4]));
        Assert.Empty(fixture.Messages(LogLevel.Warning));
    }

    [Fact]
    public void SavedLevelsTheGameNoLongerHasAreIgnoredWithAWarning()
    {
        using var folder = new TempFolder();
        // The saved game has three worlds, with two levels in the first; the game below keeps two
        // worlds of one level each.
        var old = DataJson.FromJson<GameData>(DataManagerFixture.Game([(10, true), (12, false)], [(5, true)], [(4, false)]));
        old.worlds[0].levels[0].cookies = 9;
        old.worlds[0].levels[1].isCompleted = true;
        DataUtilities.SaveBinaryFormatter64(folder.File("gd"), old);
        using var fixture = new DataManagerFixture(DataManagerFixture.Game([(10, true)], [(5, true)]), folder);

        var data = fixture.Loaded();

        Assert.Equal([1, 1], data.gameData.worlds.Select(w => w.levels.Count));
        // Dropping the surplus records does not disturb the results of the levels that remain.
        Assert.Equal(9, data.gameData.worlds[0].levels[0].cookies);
        // A lost level is named by its world and position, while a lost world gets a single line
        // of its own.
        Assert.Equal(
        [
            "The saved game data has a level (0 - 1) that the game no longer has; its results are ignored.",
            "The saved game data has a world 2 that the game no longer has; its results are ignored.",
        ], fixture.Messages(LogLevel.Warning));
    }
}
