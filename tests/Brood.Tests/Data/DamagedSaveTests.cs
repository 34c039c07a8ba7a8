/*
 * Checks that an unreadable save file is set aside, reported once and replaced by a fresh start,
 * while the other file keeps its results. The test writes a good pair of saves, overwrites one of
 * them with damaged content and only then starts the game on that folder.
 */
using System.Text;
using Brood.Data;
using Brood.Tests.Kit;
using Nest.Core;

namespace Brood.Tests.Data;

public class DamagedSaveTests
{
    /// <summary>
    /// Each row names a file and its content. GAME, PLAYER and HALF are markers that the test swaps
    /// for text from the good saves, such as a game save under the player's name.
    /// </summary>
    public static TheoryData<string, string> Damage => new()
    {
        { "pd", "not base64 at all!\n" },
        { "pd", "" },
        { "pd", Convert.ToBase64String(Encoding.UTF8.GetBytes("a hen was here")) + "\n" },
        { "pd", "GAME" },
        { "gd", "PLAYER" },
        { "gd", "HALF" },
        { "gd", "@@@@\n" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void ADamagedSaveIsMovedAsideAndTheGameStartsAsWithoutIt(string name, string content)
    {
        using var folder = new TempFolder();
        var player = PlayerData.Initialize();
        // The 40 coins and the completed level mark the saved data, so that it can be told from
        // fresh data later.
        player.coins = 40;
        var game = DataJson.FromJson<GameData>(DataManagerFixture.Game([(10, true)]));
        game.worlds[0].levels[0].isCompleted = true;
        DataUtilities.SaveBinaryFormatter64(folder.File("pd"), player);
        DataUtilities.SaveBinaryFormatter64(folder.File("gd"), game);
        content = content switch
        {
            "GAME" => File.ReadAllText(folder.File("gd")),
            "PLAYER" => File.ReadAllText(folder.File("pd")),
            "HALF" => File.ReadAllText(folder.File("gd"))[..40] + "\n",
            _ => content,
        };
        File.WriteAllText(folder.File(name), content);
        // The fixture disposes the folder it is given and the test does so again, so TempFolder
        // must bear a second Dispose.
        using var fixture = new DataManagerFixture(reuse: folder);

        var data = fixture.Loaded();

        string path = folder.Path + "/" + name;
        var error = Assert.Single(fixture.Messages(LogLevel.Error));
        Assert.Contains(path, error);
        var moved = Assert.Single(folder.Names(), n => n.StartsWith(name + ".corrupt-"));
        Assert.Contains(moved, error);
        // The damaged content is kept unchanged under the new name.
        Assert.Equal(content, File.ReadAllText(folder.File(moved)));
        Assert.False(File.Exists(path));
        if (name == "pd")
        {
            Assert.Equal(DataJson.ToJson(PlayerData.Initialize()), DataJson.ToJson(data.playerData));
            Assert.True(data.gameData.worlds[0].levels[0].isCompleted);
        }
        else
        {
            Assert.Equal(40, data.playerData.coins);
            Assert.False(data.gameData.worlds[0].levels[0].isCompleted);
            Assert.Equal(5, data.gameData.worlds[0].levels.Count); // the built-in levels
        }

        // The next save writes a good file again beside the one kept for a look.
        data.SaveAll(false);
        // The restart reads back the files just saved, so a bad one would log an error here.
        fixture.Restart();
        Assert.Empty(fixture.Messages(LogLevel.Error));
    }
}
