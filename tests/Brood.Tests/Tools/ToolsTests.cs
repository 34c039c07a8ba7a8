/*
 * Calls the tools' `Program.Run` in this process with string writers for its two outputs, then
 * checks exit code, text and the files left on disk. The tests go through `RunIn`, which names the
 * working folder, or `Run`, which takes the current one, and `Lines` cuts the text up for
 * comparison. Commands that write or delete work in a temporary folder of the test's own. The exit
 * codes form a contract: 0 for done or nothing to do, 1 for stale data or an unconfirmed erase, 2
 * for a bad command line.
 */
using Brood.Data;
using Brood.Shop;
using Brood.Storage;
using Brood.Tests.Kit;
using static Brood.Tests.Tools.GameDataGeneratorTests;

using Program = Brood.Tools.Program;

namespace Brood.Tests.Tools;

/// <summary>The tools run from their command line, as a developer runs them.</summary>
public class ToolsTests
{
    /// <summary>
    /// New writers for each call keep one run's text out of the next, so a test can run several
    /// commands and compare each alone.
    /// </summary>
    static (int code, string output, string errors) RunIn(string workingFolder, params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = Program.Run(args, output, errors, _ => null, workingFolder);
        return (code, output.ToString(), errors.ToString());
    }

    static (int code, string output, string errors) Run(params string[] args) => RunIn(Directory.GetCurrentDirectory(), args);

    /// <summary>
    /// Trimming also removes the carriage return of a Windows line end, and blank lines are
    /// dropped, so expected lists hold only the visible lines.
    /// </summary>
    static string[] Lines(string text) => text.Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// Fails when the built-in data was not written again after a change to its sources. Standard
    /// error must be empty too, so a warning also fails it.
    /// </summary>
    [Theory]
    [InlineData("gd")]
    [InlineData("catalog")]
    public void TheCommittedBuiltInDataIsWhatTheGeneratorsWrite(string command)
    {
        // Found from the test's own folder, as a developer's working folder finds it.
        var (code, output, errors) = RunIn(AppContext.BaseDirectory, command, "--check");

        Assert.Equal((0, ""), (code, errors));
        Assert.Contains("is up to date.", output);
    }

    [Fact]
    public void TheCatalogListsEveryItemOnTheShelvesOnce()
    {
        using var folder = new TempFolder();
        var (code, output, _) = RunIn(AppContext.BaseDirectory, "catalog", "--output", folder.File("catalog.json"));

        Assert.Equal(0, code);
        Assert.Contains("complete dataPath is: " + folder.File("catalog.json"), Lines(output));
        var written = DataJson.FromJson<Catalog>(File.ReadAllText(folder.File("catalog.json")));
        // Both sides are sorted, so the order in the file doesn't matter, but a missing, doubled
        // or changed item makes the sequences differ.
        Assert.Equal(ShopStock.items.Select(i => (i.id, i.price, i.type, i.path)).Order(),
            written.items.Select(i => (i.id, i.price, i.type, i.path)).Order());
    }

    /// <summary>
    /// Takes one content folder through writing, checking, going stale and unlocking. The order
    /// matters: `json` keeps the first result, and the later steps prove the built-in file still
    /// equals it.
    /// </summary>
    [Fact]
    public void GdWritesTheLevelFilesDataAndChecksIt()
    {
        using var content = new TempFolder();
        string levels = Directory.CreateDirectory(content.File("levels")).FullName;
        File.WriteAllText(Path.Combine(levels, "w1-l1.json"), LevelJson(0, 0, food: 10));
        // A file from before thresholds were worked out still loads; its own value is not used.
        File.WriteAllText(Path.Combine(levels, "w1-l2.json"), LevelJson(0, 1, food: 12, extra: "\"requiredCookies\": 40,"));
        File.WriteAllText(Path.Combine(levels, "w1-l3.json"), LevelJson(0, 2, food: 8));
        string target = content.File("data/gd.json");

        // The working folder is the root, so the levels and the target can only be found through
        // `--content`.
        var written = RunIn("/", "gd", "--content", content.Path);
        Assert.Equal(0, written.code);
        Assert.Contains("\"requiredCookies\" is no longer read", written.errors);
        Assert.Equal(["Scene loaded: w1-l1", "Scene loaded: w1-l2", "Scene loaded: w1-l3", $"Wrote {target}."], Lines(written.output));
        string json = File.ReadAllText(target);
        // The file ends without a line break, so an editor that adds one changes the text compared
        // here.
        Assert.False(json.EndsWith('\n'));
        var data = DataJson.FromJson<GameData>(json);
        // The thresholds equal half the food of the levels before: 0 for the first, 10 / 2 = 5 for
        // the second, (10 + 12) / 2 = 11 for the third. The 40 written in the second file shows up
        // nowhere.
        Assert.Equal([0, 5, 11], data.worlds[0].levels.Select(l => l.requiredCookies));
        Assert.All(data.worlds[0].levels, l => Assert.Equal(0, l.cookies));

        Assert.Equal(0, RunIn("/", "gd", "--check", "--content=" + content.Path).code);
        // One more food in the first level is enough to make the written file stale. The check
        // must report that with 1 and leave the file alone.
        File.WriteAllText(Path.Combine(levels, "w1-l1.json"), LevelJson(0, 0, food: 11));
        var stale = RunIn("/", "gd", "--check", "--content", content.Path);
        Assert.Equal(1, stale.code);
        Assert.Contains("is not what the gd command makes", stale.errors);
        Assert.Equal(json, File.ReadAllText(target));

        // Unlocked data goes where it is asked to, and the built-in file stays as it was.
        string unlocked = content.File("unlocked/gd.json");
        // Here `--content` and `--output` are relative, and both are resolved against the working
        // folder passed to `RunIn`.
        Assert.Equal(0, RunIn(content.Path, "gd", "--content", ".", "--unlock-all", "--output", "unlocked/gd.json").code);
        // Unlocked levels hold as many cookies as they have food; the first shows 11 because its
        // file was edited above.
        Assert.Equal([11, 12, 8], DataJson.FromJson<GameData>(File.ReadAllText(unlocked)).worlds[0].levels.Select(l => l.cookies));
        Assert.Equal(json, File.ReadAllText(target));
    }

    /// <summary>
    /// Each row gives a command, the one file it may delete and the line it prints afterwards. The
    /// folder also holds the other erasers' files, a `pd.corrupt-` file and the log, so deleting
    /// too much shows up in the names left.
    /// </summary>
    [Theory]
    [InlineData("erase-preferences", PreferenceStore.FileName, "The preferences are cleared.")]
    [InlineData("erase-player-data", "pd", "Player data is deleted.")]
    [InlineData("erase-game-data", "gd", "Game data is deleted.")]
    public void EachEraserDeletesItsOwnFileOnlyWhenConfirmed(string command, string file, string deleted)
    {
        using var folder = new TempFolder();
        string[] all = [PreferenceStore.FileName, "pd", "gd", "pd.corrupt-20260101T000000Z", "brood.log"];
        foreach (string name in all) File.WriteAllText(folder.File(name), "x");

        // Without `--yes` the command names the full path it would delete, returns 1 and touches
        // nothing.
        var asked = Run(command, "--data-dir", folder.Path);
        Assert.Equal(1, asked.code);
        Assert.Contains(folder.File(file), Lines(asked.output));
        Assert.Equal(all.Order(StringComparer.Ordinal), folder.Names());

        var erased = Run(command, "--data-dir", folder.Path, "--yes");
        Assert.Equal((0, ""), (erased.code, erased.errors));
        Assert.Equal([$"Data folder: {folder.Path}", deleted], Lines(erased.output));
        Assert.Equal(all.Where(n => n != file).Order(StringComparer.Ordinal), folder.Names());

        // Nothing left to delete, with or without confirming.
        string[][] again = [[command, "--data-dir", folder.Path], [command, "--yes", "--data-dir=" + folder.Path]];
        // With its file gone the command returns 0 even unconfirmed, unlike the 1 above. The
        // second row also tries the `=` form and another order of options.
        foreach (string[] args in again)
        {
            var nothing = Run(args);
            Assert.Equal(0, nothing.code);
            // Only the last line is compared, since other lines may come before it.
            Assert.Equal("There's nothing to delete.", Lines(nothing.output)[^1]);
        }
    }

    /// <summary>
    /// No `gd` file is written here, so one of the three targets is missing. The command must still
    /// delete the other two, report each by name and return 0.
    /// </summary>
    [Fact]
    public void EraseSavesDeletesAllThreeAndSaysWhatHappenedToEach()
    {
        using var folder = new TempFolder();
        foreach (string name in new[] { "pd", PreferenceStore.FileName, "pd.corrupt-20260101T000000Z", "brood.log" })
            File.WriteAllText(folder.File(name), "x");

        Assert.Equal(1, Run("erase-saves", "--data-dir", folder.Path).code);
        Assert.Equal(4, folder.Names().Length);

        var erased = Run("erase-saves", "--yes", "--data-dir", folder.Path);
        Assert.Equal(0, erased.code);
        Assert.Equal(["brood.log", "pd.corrupt-20260101T000000Z"], folder.Names());
        Assert.Equal(
            [$"Data folder: {folder.Path}", "preferences.json: The preferences are cleared.", "pd: Player data is deleted.", "gd: There's nothing to delete."],
            Lines(erased.output));
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void TheHelpListsEveryCommand(string help)
    {
        var (code, output, errors) = Run(help);

        Assert.Equal((0, ""), (code, errors));
        // The space after the name makes the whole word match, so `gd` can't be satisfied by a
        // longer word that starts with it.
        foreach (string command in new[] { "gd", "catalog", "erase-preferences", "erase-player-data", "erase-game-data", "erase-saves" })
            Assert.Contains(Lines(output), l => l.StartsWith(command + " ", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("gd", "--unlock-all", "--check", "--content", "--output")]
    [InlineData("catalog", "--check", "--output", "--content")]
    [InlineData("erase-player-data", "--data-dir", "--yes")]
    public void EachCommandExplainsItsOptions(string command, params string[] options)
    {
        var (code, output, _) = Run(command, "--help");

        Assert.Equal(0, code);
        foreach (string option in options) Assert.Contains(option, output);
    }

    /// <summary>
    /// Each row pairs a piece of the expected message with the arguments that cause it: no command,
    /// an unknown one, an unknown option, a missing value, an empty or blank one, and a word where
    /// a yes or no belongs. The empty `--data-dir` comes with `--yes`, so it must be refused before
    /// anything is deleted.
    /// </summary>
    [Theory]
    [InlineData("Required command was not provided.")]
    [InlineData("Unknown command \"make-levels\".", "make-levels", "--check")]
    [InlineData("--colour", "gd", "--colour")]
    [InlineData("--data-dir", "erase-saves", "--data-dir")]
    [InlineData("--data-dir needs a folder.", "erase-player-data", "--data-dir", "", "--yes")]
    [InlineData("--output needs a file.", "gd", "--output", " ")]
    [InlineData("--output'", "gd", "--output=")]
    [InlineData("'maybe'", "erase-game-data", "--yes=maybe")]
    public void ABadCommandLineSaysWhatIsWrongBesideTheUsageAndExitsWith2(string problem, params string[] args)
    {
        var (code, output, errors) = Run(args);

        Assert.Equal(2, code);
        Assert.Empty(output);
        // The problem has to stand in the first line, ahead of the usage text, where it is seen at
        // once.
        Assert.Contains(problem, Lines(errors)[0]);
        Assert.Contains("Usage:", errors);
    }
}
