/*
 * Checks what finishing a level does to the player's totals, the stored level and the save files.
 * Each test takes a loaded manager from a DataManagerFixture, fetches a level, fills in what the
 * run collected and passes it to ProcessCompletedLevel. The outcome is read from the ref result
 * and the manager's own data and, where saving matters, from the files or a restarted manager.
 * Within a test the order of runs counts, because each one adds to the totals the last one left.
 */
using Brood.Data;
using Nest.Core;

namespace Brood.Tests.Data;

public class LevelCompletionTests
{
    /// <summary>
    /// Clean comes first because it zeroes the counts the level carries; the run's own numbers are
    /// set after it. A gem flag still set after Clean is kept, so passing false means "not picked
    /// up this time" and cannot untake a gem.
    /// </summary>
    private static Level Run(DataManager data, int cookies, int coins, bool gemIsTaken)
    {
        var run = data.GetLevel(0, 0, true)!;
        run.Clean();
        run.cookies = cookies;
        run.coins = coins;
        run.gemIsTaken = gemIsTaken || run.gemIsTaken;
        return run;
    }

    [Fact]
    public void FirstAndSecondRunOfANewPlayer()
    {
        using var fixture = new DataManagerFixture(DataManagerFixture.Game([(10, true), (12, false)]));
        var data = fixture.Loaded();

        var first = Run(data, cookies: 10, coins: 3, gemIsTaken: true);
        var result = default(PlayerLevel);
        data.ProcessCompletedLevel(0, first, ref result);

        var stored = data.GetLevel(0, 0, false)!;
        Assert.Equal((true, 10, true), (stored.isCompleted, stored.cookies, stored.gemIsTaken));
        Assert.Equal((3, 10, true, 1), (stored.coins, stored.maxCookies, stored.hasGem, stored.followers));
        Assert.Equal((10, 3, true), (first.cookies, first.coins, first.gemIsTaken)); // the run is only read
        Assert.Equal(1, data.playerData.gems);
        // The 13 coins are 3 collected plus the reward of 10 for passing level 1;
        // coinsSinceBeginning counts only the 3 collected.
        Assert.Equal((13, 3), (data.playerData.coins, data.playerData.coinsSinceBeginning));
        // The run is worth 2.3 raw progress: 2.3 exceeds length 1, so 1 is subtracted, leaving 1.3
        // at level 2, whose length is 2.
        AssertLevel(new PlayerLevel(2, 2, 1.3f, 20), result);
        AssertLevel(result, data.playerData.level);

        var second = Run(data, cookies: 7, coins: 0, gemIsTaken: false);
        data.ProcessCompletedLevel(0, second, ref result);

        // The poorer run of 7 must not lower the best count, nor may the gem be paid a second
        // time.
        Assert.Equal(10, stored.cookies);
        Assert.Equal(1, data.playerData.gems);
        // This run adds 1.0: 1.3 + 1.0 = 2.3 exceeds length 2, leaving 0.3 at level 3 and paying
        // 20, hence 13 + 20 = 33 coins.
        AssertLevel(new PlayerLevel(3, 3, 0.3f, 30), result);
        Assert.Equal((33, 3), (data.playerData.coins, data.playerData.coinsSinceBeginning));

        // Each finish saves both files locally, then starts the one upload of both.
        Assert.Equal(
            ["Saving all data. On cloud? True", "Not signed in. Cannot save data to the cloud",
             "Saving all data. On cloud? True", "Not signed in. Cannot save data to the cloud"],
            fixture.Messages(LogLevel.Info).Where(m => !m.StartsWith("[Singleton")));
        var saved = DataUtilities.LoadBinaryFormat64<PlayerData>(fixture.folder.File("pd"));
        Assert.Equal(DataJson.ToJson(data.playerData), DataJson.ToJson(saved));
        Assert.True(DataUtilities.LoadBinaryFormat64<GameData>(fixture.folder.File("gd")).worlds[0].levels[0].isCompleted);
    }

    [Theory]
    // 9 of 10 points and no coins: exactly 1.0, which does not pass level 1.
    [InlineData(10, 9, 0, 1, 1, 1.0f, 0)]
    // No food in the level: 1 + 0.1 per coin.
    [InlineData(0, 0, 5, 2, 2, 0.5f, 15)]
    public void RawProgressOfARun(int maxCookies, int cookies, int coins, int level, int length, float progress, int playerCoins)
    {
        using var fixture = new DataManagerFixture(DataManagerFixture.Game([(maxCookies, false)]));
        var data = fixture.Loaded();

        var result = default(PlayerLevel);
        data.ProcessCompletedLevel(0, Run(data, cookies, coins, false), ref result);

        // In the second case 1.5 passes length 1 and leaves 0.5, so the player has 5 collected
        // coins plus the reward of 10.
        AssertLevel(new PlayerLevel(level, length, progress, 10 * level), result);
        Assert.Equal(playerCoins, data.playerData.coins);
        Assert.Equal(coins, data.playerData.coinsSinceBeginning);
        Assert.Equal(0, data.playerData.gems);
    }

    [Fact]
    public void ANewPlayerAFinishedLevelAndARestartLoseNothing()
    {
        using var fixture = new DataManagerFixture();
        var data = fixture.Loaded();
        // Loading alone must leave the folder empty; the files appear only once something is
        // saved.
        Assert.Empty(fixture.folder.Names());

        data.materialInUse = "BROWN_CHICKEN";
        data.UpdateLastLevelPlayed(0, 1);
        data.lastWorldEntered = 0;
        var run = data.GetLevel(0, 1, true)!;
        run.Clean();
        run.cookies = run.maxCookies;
        run.coins = 2;
        run.gemIsTaken = true;
        var result = default(PlayerLevel);
        data.ProcessCompletedLevel(0, run, ref result);
        // Both states are kept as text, so nothing done to the live objects during the restart can
        // change what is compared.
        string player = DataJson.ToJson(data.playerData);
        string game = DataJson.ToJson(data.gameData);

        var again = fixture.Restart();

        Assert.Equal(player, DataJson.ToJson(again.playerData));
        Assert.Equal(game, DataJson.ToJson(again.gameData));
        Assert.Equal("BROWN_CHICKEN", again.materialInUse);
        Assert.Equal(1, again.GetFirstUncompletedLevel(0));
        Assert.NotEmpty(again.shopCatalog.items);
    }

    /// <summary>
    /// Progress is compared to four decimals because float sums such as 2.3 - 1 need not land
    /// exactly on 1.3; the integers must match exactly.
    /// </summary>
    private static void AssertLevel(PlayerLevel expected, PlayerLevel actual)
    {
        Assert.Equal((expected.level, expected.length, expected.reward), (actual.level, actual.length, actual.reward));
        Assert.Equal(expected.progress, actual.progress, 4);
    }
}
