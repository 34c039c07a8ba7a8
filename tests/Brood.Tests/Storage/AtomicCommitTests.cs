/*
 * Checks that a set of files is saved as one, and that a start completes or undoes a save that was
 * cut short. Pair writes player and game data that carry the same number, as coins and as cookies,
 * so a mixture of old and new files shows as two different values. The tests lay out by hand the
 * files an interruption would leave, and Start loads them through the fixture, which settles the
 * save. They then check the values, the log messages and the names left in the folder.
 */
using Brood.Data;
using Brood.Storage;
using Brood.Tests.Data;
using Brood.Tests.Kit;
using Nest.Core;

namespace Brood.Tests.Storage;

/// <summary>The player data and the game data are saved as one; a start finds a save cut short and settles it.</summary>
public class AtomicCommitTests
{
    /// <summary>
    /// Built from the constants the saving code uses, so the tests follow a change of the marker's
    /// name. The temporary names below are written out and would have to be changed by hand.
    /// </summary>
    const string Marker = SaveStore.CommitSet + AtomicCommit.MarkerSuffix;

    /// <summary>
    /// The prefix lets a second pair lie beside the first, to be moved to its temporary names
    /// afterwards.
    /// </summary>
    static void Pair(TempFolder folder, int coins, string prefix = "")
    {
        var player = PlayerData.Initialize();
        player.coins = coins;
        var game = DataJson.FromJson<GameData>(DataManagerFixture.Game([(10, true)]));
        game.worlds[0].levels[0].cookies = coins;
        File.WriteAllBytes(folder.File(prefix + "pd"), DataUtilities.Encode(player));
        File.WriteAllBytes(folder.File(prefix + "gd"), DataUtilities.Encode(game));
    }

    // The fixture removes the folder when it is disposed.
    static DataManagerFixture Start(TempFolder folder, out int coins, out int cookies)
    {
        var fixture = new DataManagerFixture(DataManagerFixture.Game([(10, true)]), folder);
        // Loading comes first because it settles an interrupted save; the numbers read next are
        // those after recovery.
        var data = fixture.Loaded();
        (coins, cookies) = (data.playerData.coins, data.gameData.worlds[0].levels[0].cookies);
        return fixture;
    }

    [Theory]
    // What a kill leaves at each step of a save from 10 to 20 coins, and what a start makes of it.
    [InlineData("temporaries written", 10)]
    [InlineData("marker written", 20)]
    [InlineData("pd renamed", 20)]
    [InlineData("both renamed", 20)]
    public void ASaveCutShortIsCompletedOnceMadeAndUndoneBefore(string step, int expected)
    {
        var folder = new TempFolder();
        Pair(folder, 10);
        Pair(folder, 20, ".next-");
        File.Move(folder.File(".next-pd"), folder.File(".pd.next.tmp"));
        File.Move(folder.File(".next-gd"), folder.File(".gd.next.tmp"));
        // The marker decides the outcome: without it the old 10 stays, with it the new 20 wins
        // even if nothing was renamed yet. It also lists save_time.json, which has no temporary
        // file here, so recovery must accept a listed name with nothing left to rename.
        if (step != "temporaries written") File.WriteAllText(folder.File(Marker), "pd\ngd\nsave_time.json\n");
        // The steps build on each other. In the "pd renamed" case pd already holds 20 while gd
        // still holds 10, and recovery must rename the waiting gd file to bring both to 20.
        if (step is "pd renamed" or "both renamed") File.Move(folder.File(".pd.next.tmp"), folder.File("pd"), true);
        if (step == "both renamed") File.Move(folder.File(".gd.next.tmp"), folder.File("gd"), true);

        using var fixture = Start(folder, out int coins, out int cookies);

        Assert.Equal((expected, expected), (coins, cookies));
        Assert.Empty(fixture.Messages(LogLevel.Error));
        Assert.Contains(fixture.Messages(LogLevel.Warning), w => w.Contains(expected == 20 ? "after it was made; it has been completed" : "before it was made; the saves before it are kept"));
        Assert.Equal(["gd", "pd"], folder.Names());
    }

    [Fact]
    public void AMarkerWhoseFilesAreDamagedIsSetAsideAndTheSavesBeforeItStay()
    {
        var folder = new TempFolder();
        Pair(folder, 10);
        // The marker says that the save was made, but its player data cannot be decoded. The old
        // pd must stay, so coins remain 10, and the damaged file and the marker are kept under new
        // names.
        File.WriteAllText(folder.File(".pd.next.tmp"), "half a save");
        File.WriteAllText(folder.File(Marker), "pd\ngd\n");

        using var fixture = Start(folder, out int coins, out _);

        Assert.Equal(10, coins);
        Assert.Contains("files that cannot be read", Assert.Single(fixture.Messages(LogLevel.Error)));
        Assert.Contains(folder.Names(), n => n.StartsWith(".pd.next.tmp.corrupt-"));
        Assert.Contains(folder.Names(), n => n.StartsWith(Marker + ".corrupt-"));
    }

    [Fact]
    public void TemporaryFilesOfInterruptedWritesAreRemovedAtStart()
    {
        var folder = new TempFolder();
        Pair(folder, 10);
        foreach (string name in new[] { ".pd.0a1b2c3d.tmp", ".preferences.json.ffee0011.tmp", ".cloud_session.json.12345678.tmp" })
            File.WriteAllText(folder.File(name), "cut short");
        File.WriteAllText(folder.File(".hidden-but-not-ours"), "stays");
        File.WriteAllText(folder.File("elsewhere.txt"), "stays");
        // The link's name fits the pattern of a temporary file, yet it must stay and its target
        // must keep its content. That is why the message counts 3 and not 4.
        File.CreateSymbolicLink(folder.File(".link.tmp"), folder.File("elsewhere.txt"));

        using var fixture = new DataManagerFixture(DataManagerFixture.Game([(10, true)]), folder);
        fixture.Loaded();

        Assert.Equal([".hidden-but-not-ours", ".link.tmp", "elsewhere.txt", "gd", "pd"], folder.Names());
        Assert.Contains("Removed 3 temporary file(s) that interrupted writes left in " + folder.Path + ".", fixture.Messages(LogLevel.Info));
        Assert.Equal("stays", File.ReadAllText(folder.File("elsewhere.txt")));
    }

    [Fact]
    public void AFolderInTheWayStopsTheWholeSaveBeforeAnythingChanges()
    {
        using var folder = new TempFolder();
        AtomicCommit.Write(folder.Path, "set", [("a", "1"u8.ToArray()), ("b", "1"u8.ToArray())]);
        // A folder with content takes the place of b, so the second write cannot replace it. That
        // a still reads "1" shows the obstacle was found before the first file was renamed, and
        // the names show that no temporary file or marker remains.
        File.Delete(folder.File("b"));
        Directory.CreateDirectory(folder.File("b"));
        File.WriteAllText(Path.Combine(folder.File("b"), "inside"), "");

        var error = Assert.ThrowsAny<IOException>(() =>
            AtomicCommit.Write(folder.Path, "set", [("a", "2"u8.ToArray()), ("b", "2"u8.ToArray())]));

        Assert.Contains("it is a folder", error.Message);
        Assert.Equal("1", File.ReadAllText(folder.File("a")));
        Assert.Equal(["a", "b"], folder.Names());
    }
}
