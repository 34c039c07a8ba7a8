/*
 * Checks the game data embedded in the game's assembly against the level files and against the
 * order in which worlds and levels open. The first test compares records with counts taken from
 * the files; the others read the data alone, for build indices that run on without a gap and for
 * the cookies or gems an entrance asks. Each test reads the resource anew through BuiltIn, so they
 * share no data and need no order.
 */
using Brood.Data;
using Brood.Scenes;

namespace Brood.Tests.Scenes;

public class LevelDataTests
{
    static GameData BuiltIn()
    {
        using Stream s = typeof(GameData).Assembly.GetManifestResourceStream(DataManager.GameDataResource)!;
        return DataJson.FromJson<GameData>(new StreamReader(s).ReadToEnd());
    }

    [Fact]
    public void The_built_in_data_says_what_every_level_file_holds()
    {
        GameData data = BuiltIn();
        // Collects the levels that have a file. The first loop demands a record for each file and
        // the last a file for each record, so neither side can hold a level the other lacks.
        var files = new HashSet<(int, int)>();
        foreach ((string name, LevelFile level) in LevelScenes.all)
        {
            if (level.world >= data.worlds.Count) continue; // the sandbox and other test grounds
            // Names count from 1 and the data from 0: world 1, index 2 is "w2-l3".
            Assert.Equal($"w{level.world + 1}-l{level.index + 1}", name);
            Assert.True(level.index < data.worlds[level.world].levels.Count, $"{name} has no record in the game data");
            Level record = data.worlds[level.world].levels[level.index];
            (int maxCookies, bool hasGem, int coins, int followers) = LevelFormat.Count(level);
            // The name stands in both tuples only so that a failure says which level differs.
            Assert.Equal((name, maxCookies, hasGem, coins, followers),
                (name, record.maxCookies, record.hasGem, record.coins, record.followers));
            files.Add((level.world, level.index));
        }
        foreach (World world in data.worlds)
        {
            foreach (Level record in world.levels) Assert.Contains((world.index, record.index), files);
        }
    }

    [Fact]
    public void The_first_world_opens_its_five_levels_one_after_another()
    {
        World world = BuiltIn().worlds[0];
        Assert.Equal(3, world.buildIndex);
        Assert.Equal([4, 5, 6, 7, 8], world.levels.Select(l => l.buildIndex));
        Assert.Equal(0, world.levels[0].requiredCookies);
        int reachable = 0;
        for (int i = 1; i < world.levels.Count; i++)
        {
            // InRange includes both ends. If the first two levels held 6 cookies each and the
            // second asked for 4, the third could ask for 5 to 11.
            reachable += world.levels[i - 1].maxCookies;
            // Each entrance asks for more than the last, and less than all the cookies before it.
            Assert.InRange(world.levels[i].requiredCookies, world.levels[i - 1].requiredCookies + 1, reachable - 1);
        }
    }

    [Fact]
    public void The_second_world_follows_the_first_and_opens_with_all_its_gems()
    {
        GameData data = BuiltIn();
        World first = data.worlds[0], second = data.worlds[1];
        Assert.Equal(first.levels.Count(l => l.hasGem), second.requiredGems);
        // Its map comes straight after the first world's last level, and its levels after the map.
        Assert.Equal(first.levels[^1].buildIndex + 1, second.buildIndex);
        // The first world ends at build index 8, so this map is 9 and its levels run from 10.
        Assert.Equal(Enumerable.Range(second.buildIndex + 1, second.levels.Count), second.levels.Select(l => l.buildIndex));
        Assert.InRange(second.levels.Count, 6, 10);
        Assert.All(second.levels, l => Assert.True(l.hasGem && l.coins > 0 && l.followers > 0, $"level {l.index + 1} lacks a gem, coins or chicks"));
        Assert.Equal(0, second.levels[0].requiredCookies);
    }

    [Fact]
    public void The_third_world_follows_the_second_and_opens_with_the_gems_of_the_first_two()
    {
        GameData data = BuiltIn();
        World second = data.worlds[1], third = data.worlds[2];
        // The price is a running total: the gems of both earlier worlds, not of the second alone.
        Assert.Equal(data.worlds[0].levels.Count(l => l.hasGem) + second.levels.Count(l => l.hasGem), third.requiredGems);
        Assert.Equal(second.levels[^1].buildIndex + 1, third.buildIndex);
        Assert.Equal(Enumerable.Range(third.buildIndex + 1, third.levels.Count), third.levels.Select(l => l.buildIndex));
        Assert.InRange(third.levels.Count, 7, 10);
        Assert.All(third.levels, l => Assert.True(l.hasGem && l.coins > 0 && l.followers > 0, $"level {l.index + 1} lacks a gem, coins or chicks"));
        Assert.Equal(0, third.levels[0].requiredCookies);
    }
}
