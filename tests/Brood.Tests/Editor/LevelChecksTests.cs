using Brood.Editor;
using Brood.Tests.Kit;

namespace Brood.Tests.Editor;

/// <summary>The checks on small broken levels, each opened in the editor so the chicks' paths are the ones play has.</summary>
public class LevelChecksTests
{
    const string Ground = "\"000000\", \"000000\", \"000000\", \"000000\"";

    static string Level(string tiles, string objects) =>
        "{ \"name\": \"Check\", \"world\": 99, \"index\": 0, \"tiles\": [" + tiles + "], \"objects\": [" + objects + "] }";

    const string HenAndExit = "{ \"type\": \"hen\", \"at\": [1, 0] }, { \"type\": \"exit\", \"at\": [4, 2], \"facing\": 180 }";

    public static TheoryData<string, string, bool, string?> Broken() => new()
    {
        // tiles, objects, whether an error, what the finding says (null: none at all)
        { Ground, HenAndExit, false, null },
        { Ground, "{ \"type\": \"exit\", \"at\": [4, 2] }", true, "Place a hen start" },
        { Ground, "{ \"type\": \"hen\", \"at\": [1, 0] }", true, "Place an exit" },
        { Ground, HenAndExit + ", { \"type\": \"cage\", \"id\": \"cage\", \"at\": [2, 2], \"prisoner\": \"c\" }, { \"type\": \"chick\", \"id\": \"c\", \"at\": [2, 2] }",
            true, "place a key for every cage" },
        { Ground, HenAndExit + ", { \"type\": \"cage\", \"id\": \"cage\", \"at\": [2, 2], \"prisoner\": \"nobody\" }, { \"type\": \"key\", \"at\": [3, 3] }",
            true, "holds no chick called 'nobody'" },
        // A chick beyond a gap no chick crosses.
        { "\"000.00\", \"000.00\", \"000.00\", \"000.00\"", HenAndExit.Replace("[4, 2], \"facing\": 180", "[1, 2], \"facing\": 180") +
            ", { \"type\": \"chick\", \"at\": [5, 1] }", true, "A chick at [5, 1] can't be reached by the chicks" },
        // A cookie on a pillar too high to jump onto: a warning, not an error.
        { "\"000000\", \"000000\", \"000000\", \"00000#\"".Replace("00000#\"", "000009\""), HenAndExit + ", { \"type\": \"food\", \"at\": [5, 0] }",
            false, "A cookie at [5, 0] seems out of the hen's reach" },
        { Ground, HenAndExit + ", { \"type\": \"seesaw\", \"at\": [2, 2] }", false, "The game does not know a 'seesaw'" },
        // A button's targets and a gate's partner name objects that are there; a gate sending nowhere may be a one-way end.
        { Ground, HenAndExit + ", { \"type\": \"button\", \"id\": \"plate\", \"at\": [2, 2], \"targets\": [\"ghost\"] }", true,
            "Button 'plate' switches 'ghost', which is not in the level" },
        { Ground, HenAndExit + ", { \"type\": \"button\", \"id\": \"plate\", \"at\": [2, 2], \"targets\": [\"snack\"] }, { \"type\": \"food\", \"id\": \"snack\", \"at\": [3, 1] }",
            true, "which has nothing to switch" },
        { Ground, HenAndExit + ", { \"type\": \"gate\", \"id\": \"in\", \"at\": [2, 2], \"partner\": \"out\" }", true,
            "Gate 'in' sends to 'out', which is not in the level" },
        { Ground, HenAndExit + ", { \"type\": \"gate\", \"id\": \"in\", \"at\": [2, 2], \"partner\": \"box\" }, { \"type\": \"crate\", \"id\": \"box\", \"at\": [3, 3] }",
            true, "which is not a gate" },
        { Ground, HenAndExit + ", { \"type\": \"gate\", \"id\": \"in\", \"at\": [2, 2] }", false, "Gate 'in' sends nowhere" },
        // A platform and a crate on open ground are nothing to fix.
        { Ground, HenAndExit + ", { \"type\": \"platform\", \"id\": \"ride\", \"at\": [0, 2], \"length\": 1 }, { \"type\": \"crate\", \"at\": [3, 3] }",
            false, null },
        // The exit across water that only a platform crosses: the paths as the level begins say no, which is only a warning.
        { "\"000000\", \"......\", \"......\", \"000000\"", HenAndExit.Replace("[4, 2], \"facing\": 180", "[4, 3], \"facing\": 180") +
            ", { \"type\": \"platform\", \"id\": \"ride\", \"at\": [2, 1], \"length\": 1 }, { \"type\": \"button\", \"at\": [1, 0], \"targets\": [\"ride\"] }",
            false, "can't be reached by the chicks as the level begins" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void TheChecksNameWhatIsWrongOnTheObjectItConcerns(string tiles, string objects, bool error, string? says)
    {
        using var folder = new TempFolder();
        string file = folder.File("check.json");
        File.WriteAllText(file, Level(tiles, objects));
        using HeadlessGame game = EditorKit.OpenEditor(file);

        List<Finding> found = EditorSession.findings;

        if (says == null)
        {
            Assert.Empty(found);
            return;
        }
        Finding f = Assert.Single(found, x => x.message.Contains(says, StringComparison.Ordinal));
        Assert.Equal(error, f.error);
        Assert.Equal(error, EditorSession.Errors() != null);
        // A finding about an object is shown on that object.
        if (says.StartsWith("A ", StringComparison.Ordinal) || says.Contains("seesaw", StringComparison.Ordinal) || says.Contains('\'')) Assert.NotNull(f.entry);
        // Errors stop a save (the file would not load); warnings do not.
        string before = File.ReadAllText(file);
        LevelEditor.Rename("Checked");
        Assert.Equal(!error, EditorSession.Save());
        Assert.Equal(error, File.ReadAllText(file) == before);
        EditorSession.Close();
    }

    [Theory]
    [MemberData(nameof(LevelSourceTests.LevelFiles), MemberType = typeof(LevelSourceTests))]
    public void TheGamesOwnLevelsPassTheChecks(string name)
    {
        using var folder = new TempFolder();
        string file = folder.File(name);
        File.Copy(Path.Combine(LevelSourceTests.LevelsFolder, name), file);
        using HeadlessGame game = EditorKit.OpenEditor(file);

        // Every finding is named, so a failure says all that is wrong at once.
        Assert.Empty(EditorSession.findings.Where(f => f.error || f.message.Contains("hen's reach", StringComparison.Ordinal)).Select(f => f.message));
        EditorSession.Close();
    }
}
