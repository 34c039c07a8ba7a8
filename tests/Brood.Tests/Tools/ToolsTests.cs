using Brood.Data;
using Brood.Scenes;
using Brood.Storage;
using Brood.Tests.Kit;
using Brood.Tools;

using Program = Brood.Tools.Program;

namespace Brood.Tests.Tools;

public class ToolsTests
{
    /// <summary>A playable-looking level file: a hen, an exit and what is asked for.</summary>
    static string LevelJson(int world, int index, int requiredCookies = 0, int food = 1, int gems = 0, int coins = 0, int chicks = 0)
    {
        var objects = new List<string> { """{"type":"hen","at":[0,0]}""", """{"type":"exit","at":[1,0]}""" };
        if (food > 0) objects.Add($$"""{"type":"food","from":[0,1],"to":[2,1],"count":{{food}}}""");
        for (int i = 0; i < gems; i++) objects.Add($$"""{"type":"gem","at":[{{i}},2]}""");
        if (coins > 0) objects.Add($$"""{"type":"coin","from":[0,2],"to":[2,2],"count":{{coins}}}""");
        for (int i = 0; i < chicks; i++) objects.Add($$"""{"type":"chick","at":[2,{{i}}]}""");
        return $$"""
            {"name":"Test","world":{{world}},"index":{{index}},"requiredCookies":{{requiredCookies}},
             "tiles":["000","000","000"],"objects":[{{string.Join(",", objects)}}]}
            """;
    }

    static (int code, string output, string errors) Run(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = Program.Run(args, output, errors, _ => null, Directory.GetCurrentDirectory());
        return (code, output.ToString(), errors.ToString());
    }

    [Fact]
    public void TheCommittedGameDataIsWhatTheLevelFilesMake()
    {
        string? content = Program.FindContent(AppContext.BaseDirectory);
        Assert.NotNull(content);

        var generated = GameDataGenerator.FromFolder(Path.Combine(content, "levels"), GameDataGenerator.RequiredGems);

        Assert.Equal(File.ReadAllText(Path.Combine(content, "data", "gd.json")), DataJson.ToJson(generated));
    }

    [Fact]
    public void GdCountsEachLevelAndNumbersTheScenesInWorldOrder()
    {
        using var content = new TempFolder();
        string levels = Directory.CreateDirectory(content.File("levels")).FullName;
        File.WriteAllText(Path.Combine(levels, "w1-l1.json"), LevelJson(0, 0, food: 10, gems: 2, coins: 3, chicks: 1));
        File.WriteAllText(Path.Combine(levels, "w1-l2.json"), LevelJson(0, 1, requiredCookies: 5, food: 12, chicks: 2));
        File.WriteAllText(Path.Combine(levels, "w2-l1.json"), LevelJson(1, 0, requiredCookies: 7, food: 8, gems: 1));
        File.WriteAllText(Path.Combine(levels, "sandbox.json"), LevelJson(99, 0));

        var data = GameDataGenerator.FromFolder(levels, [0, 4]);

        Assert.Equal([(0, 3, 0), (1, 6, 4)], data.worlds.Select(w => (w.index, w.buildIndex, w.requiredGems)));
        Assert.Equal(
            [(0, 4, 0, 10, true, 3, 1), (1, 5, 5, 12, false, 0, 2)],
            data.worlds[0].levels.Select(l => (l.index, l.buildIndex, l.requiredCookies, l.maxCookies, l.hasGem, l.coins, l.followers)));
        Assert.Equal([(0, 7, 7, 8, true)], data.worlds[1].levels.Select(l => (l.index, l.buildIndex, l.requiredCookies, l.maxCookies, l.hasGem)));
        Assert.All(data.worlds.SelectMany(w => w.levels), l => Assert.False(l.cookies != 0 || l.isCompleted || l.gemIsTaken));

        // The command (with the game's one world) writes it as the game reads it, one line without a line end,
        // and checks it.
        File.Delete(Path.Combine(levels, "w2-l1.json"));
        string target = content.File("data/gd.json");
        var errors = new StringWriter();
        Assert.Equal((0, ""), (Program.Run(["gd", "--content", content.Path], TextWriter.Null, errors, _ => null, "/"), errors.ToString()));
        data.worlds.RemoveAt(1);
        Assert.Equal(DataJson.ToJson(data), File.ReadAllText(target));
        Assert.Equal(0, Program.Run(["gd", "--check", "--content=" + content.Path], TextWriter.Null, TextWriter.Null, _ => null, "/"));
        File.WriteAllText(Path.Combine(levels, "w1-l2.json"), LevelJson(0, 1, requiredCookies: 5, food: 13, chicks: 2));
        Assert.Equal(1, Program.Run(["gd", "--check", "--content", content.Path], TextWriter.Null, TextWriter.Null, _ => null, "/"));
    }

    [Theory]
    [InlineData("w1-l3", 0, 2, "no level 2 (w1-l2.json)")]
    [InlineData("w3-l1", 2, 0, "none of world 2 (w2-l1.json)")]
    [InlineData("w1-l2", 0, 4, "its file should be w1-l5.json")]
    [InlineData("w2-l1", 1, 0, "World 2 has levels but no number of gems")]
    public void GdRefusesLevelFilesThatDoNotFit(string name, int world, int index, string problem)
    {
        var files = new List<(string, LevelFile)>
        {
            ("w1-l1", LevelFormat.Parse(LevelJson(0, 0), "w1-l1")),
            (name, LevelFormat.Parse(LevelJson(world, index), name)),
        };

        var e = Assert.Throws<InvalidDataException>(() => GameDataGenerator.Generate(files, [0]));
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void EraseSavesDeletesTheSavesAndPreferencesOnlyWhenConfirmed()
    {
        using var folder = new TempFolder();
        foreach (string name in new[] { "pd", "gd", PreferenceStore.FileName, "pd.corrupt-20260101T000000Z", "brood.log" })
        {
            File.WriteAllText(folder.File(name), "x");
        }

        var asked = Run("erase-saves", "--data-dir", folder.Path);
        Assert.Equal(1, asked.code);
        Assert.Contains("--yes", asked.output);
        Assert.Equal(5, folder.Names().Length);

        var erased = Run("erase-saves", "--yes", "--data-dir=" + folder.Path);
        Assert.Equal(0, erased.code);
        Assert.Equal(["brood.log", "pd.corrupt-20260101T000000Z"], folder.Names());
        Assert.Contains("Player data is deleted.", erased.output);
        Assert.Contains("Game data is deleted.", erased.output);

        var again = Run("erase-saves", "--data-dir", folder.Path, "--yes");
        Assert.Equal(0, again.code);
        Assert.Equal(3, again.output.Split('\n').Count(l => l.EndsWith("There's nothing to delete.")));
    }

    [Theory]
    [InlineData(0, "--help")]
    [InlineData(2)]
    [InlineData(2, "make-levels")]
    [InlineData(2, "gd", "--colour")]
    [InlineData(2, "gd", "--content")]
    [InlineData(2, "erase-saves", "--data-dir")]
    [InlineData(2, "erase-saves", "--everything")]
    public void TheCommandLineIsExplainedAndABadOneExitsWith2(int expected, params string[] args)
    {
        var (code, output, errors) = Run(args);

        Assert.Equal(expected, code);
        Assert.Contains("erase-saves [--data-dir DIR] [--yes]", expected == 0 ? output : errors);
        if (expected != 0) Assert.Empty(output);
    }
}
