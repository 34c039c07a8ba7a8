/*
 * Checks how the plain data records copy, compact and initialise themselves, without a manager or
 * any files. The main concern is sharing: which copies have their own lists and levels, and which
 * still point at the original's. The tests show this by changing one side after the copy and
 * reading the other.
 */
using Brood.Data;

namespace Brood.Tests.Data;

public class RecordsTests
{
    /// <summary>
    /// Every number is nonzero except possibly the index, so a field that a copy forgets shows up
    /// as 0.
    /// </summary>
    private static Level NewLevel(int index) => new()
    {
        index = index,
        buildIndex = 10 + index,
        requiredCookies = 2,
        cookies = 5,
        maxCookies = 8,
        followers = 1,
        isCompleted = true,
        hasGem = true,
        gemIsTaken = false,
        coins = 3,
    };

    /// <summary>
    /// Levels 1 to 3 each have a single achievement, either cookies or one of the two flags, and
    /// any one is enough to stay. Clean edits the object in place and returns it.
    /// </summary>
    [Fact]
    public void CleanDropsOnlyLevelsWithNothingAchievedAndKeepsEveryWorld()
    {
        var compact = new GameDataSimplified(
        [
            new WorldSimplified(0,
            [
                new LevelSimplified(0, 0, false, false),
                new LevelSimplified(1, 4, false, false),
                new LevelSimplified(2, 0, true, false),
                new LevelSimplified(3, 0, false, true),
                new LevelSimplified(4, 0, false, false),
            ]),
            new WorldSimplified(1, [new LevelSimplified(0, 0, false, false)]),
        ]);

        var cleaned = compact.Clean();

        Assert.Same(compact, cleaned);
        Assert.Equal(2, cleaned.worlds.Count);
        // Survivors are told apart by index, not position: after the cleaning, the entry at
        // position 0 has index 1.
        Assert.Equal([1, 2, 3], cleaned.worlds[0].levels.Select(l => l.index));
        Assert.Empty(cleaned.worlds[1].levels);
    }

    [Fact]
    public void SimplifiedCopiesResultsAndSharesNothing()
    {
        var level = NewLevel(0);
        level.gemIsTaken = true;
        var data = new GameData { worlds = [new World { index = 0, levels = [level] }] };

        var compact = data.simplified;
        // Changed after the compact form was taken, which must still show 5. The property builds
        // new lists each time it is read, as the last check shows.
        level.cookies = 99;

        var entry = Assert.Single(Assert.Single(compact.worlds).levels);
        Assert.Equal((0, 5, true, true), (entry.index, entry.cookies, entry.isCompleted, entry.gemIsTaken));
        Assert.NotSame(data.simplified.worlds[0].levels, compact.worlds[0].levels);
    }

    /// <summary>
    /// World.Clone copies the world's own numbers but keeps the same list, so a change made through
    /// the copy reaches the original. Code that needs an independent level has to clone the level
    /// itself.
    /// </summary>
    [Fact]
    public void WorldCloneSharesLevelsButLevelCloneDoesNot()
    {
        var world = new World { index = 1, buildIndex = 4, requiredGems = 2, levels = [NewLevel(0)] };

        var worldCopy = world.Clone();
        worldCopy.levels[0].cookies = 7;
        Assert.Equal((1, 4, 2), (worldCopy.index, worldCopy.buildIndex, worldCopy.requiredGems));
        Assert.Same(world.levels, worldCopy.levels);
        Assert.Equal(7, world.levels[0].cookies);

        var levelCopy = world.levels[0].Clone();
        Assert.Equal(DataJson.ToJson(world.levels[0]), DataJson.ToJson(levelCopy));
        levelCopy.cookies = 1;
        // Clean zeroes cookies and coins on the copy only; the original keeps its 7 and 3.
        levelCopy.Clean();
        Assert.Equal(7, world.levels[0].cookies);
        Assert.Equal(3, world.levels[0].coins);
        Assert.Equal((0, 0), (levelCopy.cookies, levelCopy.coins));
    }

    [Fact]
    public void NewPlayersOwnAndWearTheBasicsInSeparateLists()
    {
        var first = PlayerData.Initialize();
        var second = PlayerData.Initialize();
        // Both players exist before the item is added, so a default list shared between them would
        // show CROWN in the second one too.
        first.ownedItemsId.Add("CROWN");

        Assert.Equal(["WHITE_CHICKEN", "NO_HAT"], second.ownedItemsId);
        Assert.Equal(new PlayerLevel(1, 1, 0f, 10), second.level);
        Assert.Equal(("WHITE_CHICKEN", "NO_HAT"), (second.materialInUse, second.hatInUse));
        Assert.Equal((0, 0, 0, 0), (second.coins, second.gems, second.coinsSinceBeginning, second.coinsSpentSinceBeginning));
    }

    /// <summary>
    /// Ids are not required to be unique: the entry added first wins, and an unknown id gives null,
    /// not an exception.
    /// </summary>
    [Fact]
    public void ResourcePathForItemFindsTheFirstMatchOrNone()
    {
        var catalog = new Catalog();
        catalog.AddItem(new Item("CROWN", 400, ItemType.Hat, "Hats/Crown"));
        catalog.AddItem(new Item("CROWN", 1, ItemType.Hat, "Hats/Other"));

        Assert.Equal("Hats/Crown", catalog.ResourcePathForItem("CROWN"));
        Assert.Null(catalog.ResourcePathForItem("MISSING"));
    }
}
