/*
 * Checks how GameDataGenerator turns level contents into the game's world and level records. Most
 * tests pass in counts built by Food; others write level files with LevelJson, either to check the
 * order of their names or to have a census count them from their scenes. The expected values rest
 * on two running figures: build indices, which continue across worlds, and the food of earlier
 * levels, which starts again in each world.
 */
using Brood.Data;
using Brood.Scenes;
using Brood.Tests.Kit;
using Brood.Tools;

namespace Brood.Tests.Tools;

public class GameDataGeneratorTests
{
    /// <summary>A playable-looking level file: a hen, an exit and what is asked for.</summary>
    internal static string LevelJson(int world, int index, int food = 1, int gems = 0, int coins = 0, int chicks = 0, string extra = "")
    {
        var objects = new List<string> { """{"type":"hen","at":[0,0]}""", """{"type":"exit","at":[1,0]}""" };
        // Food and coins are written as one row with a count, gems and chicks as one object
        // apiece. A count of zero adds nothing, so the level then lacks that kind.
        if (food > 0) objects.Add($$"""{"type":"food","from":[0,1],"to":[2,1],"count":{{food}}}""");
        for (int i = 0; i < gems; i++) objects.Add($$"""{"type":"gem","at":[{{i}},2]}""");
        if (coins > 0) objects.Add($$"""{"type":"coin","from":[0,2],"to":[2,2],"count":{{coins}}}""");
        for (int i = 0; i < chicks; i++) objects.Add($$"""{"type":"chick","at":[2,{{i * 0.5f}}]}""");
        // The extra text stands directly before "tiles", so when given it must end with its own
        // comma.
        return $$"""
            {"name":"Test","world":{{world}},"index":{{index}},{{extra}}
             "tiles":["000","000","000"],"objects":[{{string.Join(",", objects)}}]}
            """;
    }

    /// <summary>
    /// LevelCount takes its arguments in another order: food, chicks, coins, gems. Named arguments
    /// here keep the tests from mixing them up.
    /// </summary>
    static LevelCount Food(int food, int gems = 0, int coins = 0, int chicks = 0) => new(food, chicks, coins, gems);

    static (int index, int buildIndex, int requiredCookies)[] Entrances(World world) =>
        world.levels.Select(l => (l.index, l.buildIndex, l.requiredCookies)).ToArray();

    [Fact]
    public void EachEntranceOpensAtHalfTheFoodOfTheLevelsBeforeItInItsWorld()
    {
        var data = GameDataGenerator.Generate([[Food(10), Food(12), Food(8)], [Food(4), Food(7), Food(1)]], [0, 3]);

        // A world takes one build index and its levels the next ones: 3 for the first world, 4 to
        // 6 for its levels, 7 for the second world. The gem requirements 0 and 3 come straight
        // from the second argument.
        Assert.Equal([(0, 3, 0), (1, 7, 3)], data.worlds.Select(w => (w.index, w.buildIndex, w.requiredGems)));
        // The third level needs (10 + 12) / 2 = 11. The last level's own food of 8 opens nothing.
        Assert.Equal([(0, 4, 0), (1, 5, 5), (2, 6, 11)], Entrances(data.worlds[0]));
        // The sum starts again in the next world: the world map counts only that world's cookies.
        Assert.Equal([(0, 8, 0), (1, 9, 2), (2, 10, 5)], Entrances(data.worlds[1]));
    }

    [Fact]
    public void EveryLevelIsRecordedAsItsSceneHoldsItAndStartsUntouched()
    {
        // The last level has two gems, but the record holds only whether there is one. It also has
        // no food, so its maximum is 0.
        var data = GameDataGenerator.Generate([[Food(6), Food(3, gems: 1, coins: 2, chicks: 1), Food(0, gems: 2, coins: 5, chicks: 3)]], [0]);

        Assert.Equal(
            [(6, false, 0, 0), (3, true, 2, 1), (0, true, 5, 3)],
            data.worlds[0].levels.Select(l => (l.maxCookies, l.hasGem, l.coins, l.followers)));
        Assert.All(data.worlds[0].levels, l => Assert.Equal((0, false, false), (l.cookies, l.isCompleted, l.gemIsTaken)));
    }

    [Fact]
    public void UnlockAllWritesEveryLevelWithAllItsFoodEatenButNoneCompleted()
    {
        var data = GameDataGenerator.Generate([[Food(6, gems: 1), Food(8)], [Food(5)]], [0, 1], unlockAll: true);

        var levels = data.worlds.SelectMany(w => w.levels).ToList();
        Assert.Equal([6, 8, 5], levels.Select(l => l.cookies));
        Assert.All(levels, l => Assert.Equal((l.maxCookies, false, false), (l.cookies, l.isCompleted, l.gemIsTaken)));
        // Unlocking leaves the requirements alone: the second level still asks for 6 / 2 = 3,
        // which the 6 cookies already recorded meet.
        Assert.Equal([0, 3], data.worlds[0].levels.Select(l => l.requiredCookies));
    }

    [Fact]
    public void AWorldWithoutItsNumberOfGemsIsRefused()
    {
        // Two worlds are given but only one number of gems. The message counts worlds from 1, so
        // the world at index 1 is called World 2.
        var e = Assert.Throws<InvalidDataException>(() => GameDataGenerator.Generate([[Food(1)], [Food(1)]], [0]));

        Assert.Contains("World 2 has levels but no number of gems", e.Message);
    }

    /// <summary>
    /// File names count from 1 and the values inside from 0, so index 2 belongs to w1-l3. The cases
    /// are a missing level, a missing world and a name that disagrees with its content: index 4 in
    /// w1-l2 should be w1-l5.
    /// </summary>
    [Theory]
    [InlineData("w1-l3", 0, 2, "no level 2 (w1-l2.json)")]
    [InlineData("w3-l1", 2, 0, "none of world 2 (w2-l1.json)")]
    [InlineData("w1-l2", 0, 4, "its file should be w1-l5.json")]
    public void LevelFilesThatDoNotFitTheWorldOrderAreRefused(string name, int world, int index, string problem)
    {
        var files = new List<NamedLevel>
        {
            new("w1-l1", LevelFormat.Parse(LevelJson(0, 0), "w1-l1")),
            new(name, LevelFormat.Parse(LevelJson(world, index), name)),
        };

        var e = Assert.Throws<InvalidDataException>(() => GameDataGenerator.InWorldOrder(files));
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void LevelFilesAreCountedFromTheirScenesInWorldOrder()
    {
        using var folder = new TempFolder();
        string levels = Directory.CreateDirectory(folder.File("levels")).FullName;
        // Written out of order, with a test ground that is not part of the game.
        File.WriteAllText(Path.Combine(levels, "w2-l1.json"), LevelJson(1, 0, food: 4, coins: 1));
        File.WriteAllText(Path.Combine(levels, "w1-l3.json"), LevelJson(0, 2, food: 8, gems: 1));
        File.WriteAllText(Path.Combine(levels, "w1-l1.json"), LevelJson(0, 0, food: 10, gems: 2, coins: 3, chicks: 1));
        File.WriteAllText(Path.Combine(levels, "w1-l2.json"), LevelJson(0, 1, food: 12, chicks: 2));
        // World 99 lies far outside the order of the others, so counting this file would upset the
        // result.
        File.WriteAllText(Path.Combine(levels, "sandbox.json"), LevelJson(99, 0));

        GameData data;
        // The census is needed only while the scenes are counted; the data is checked after it has
        // been disposed of. TextWriter.Null discards its output.
        using (var census = new ContentCensus(TextWriter.Null, TextWriter.Null))
        {
            data = GameDataGenerator.FromFolder(levels, [0, 4], census);
        }

        // World 2's file was written first, yet its world comes second, with its gem requirement
        // of 4 taken from the argument.
        Assert.Equal([(0, 3, 0), (1, 7, 4)], data.worlds.Select(w => (w.index, w.buildIndex, w.requiredGems)));
        Assert.Equal(
            [(0, 4, 0, 10, true, 3, 1), (1, 5, 5, 12, false, 0, 2), (2, 6, 11, 8, true, 0, 0)],
            data.worlds[0].levels.Select(l => (l.index, l.buildIndex, l.requiredCookies, l.maxCookies, l.hasGem, l.coins, l.followers)));
        Assert.Equal([(0, 8, 0, 4, false, 1)], data.worlds[1].levels.Select(l => (l.index, l.buildIndex, l.requiredCookies, l.maxCookies, l.hasGem, l.coins)));
    }
}
