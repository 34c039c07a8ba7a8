/*
 * Fixes the format of the save files and the promises made around reading and writing them. A save
 * is a .NET binary-format (NRBF) payload written as one line of Base64. Some tests go through
 * SaveBinaryFormatter64 and LoadBinaryFormat64 and compare both sides as JSON; others decode the
 * file with the platform's NrbfDecoder, so a mistake shared by writer and reader is still noticed.
 * The rest damage a good file or block the final rename, and check the error and what is left in
 * the folder.
 */
using System.Formats.Nrbf;
using System.Text;
using Brood.Data;
using Brood.Tests.Kit;

namespace Brood.Tests.Data;

public class SaveFileTests
{
    /// <summary>
    /// The flags repeat with different periods (2, 3 and 4) and the counts follow different
    /// formulas, so swapped fields are likely to show. The combinations need not be playable: level
    /// 4 has its gem taken but hasGem false.
    /// </summary>
    private static GameData SampleGame(int worlds, int levels)
    {
        var data = new GameData();
        for (int w = 0; w < worlds; w++)
        {
            // Each world takes one build index for itself and one for each of its levels. With 12
            // levels, world 0 takes 3 to 15 and world 1 starts at 16.
            var world = new World { index = w, buildIndex = 3 + w * (levels + 1), requiredGems = w * 2 };
            for (int l = 0; l < levels; l++)
            {
                world.levels.Add(new Level
                {
                    index = l,
                    buildIndex = world.buildIndex + 1 + l,
                    requiredCookies = l * 5,
                    cookies = (l * 7 + w) % 11,
                    maxCookies = 10 + l,
                    followers = l % 3,
                    isCompleted = l % 2 == 0,
                    hasGem = l % 3 != 1,
                    gemIsTaken = l % 4 == 0,
                    coins = l,
                });
            }
            data.worlds.Add(world);
        }
        return data;
    }

    /// <summary>
    /// Every field but materialInUse differs from a new player's, so a member lost in saving cannot
    /// hide behind a default. The coins add up: 41 collected less 8 spent is 33.
    /// </summary>
    private static PlayerData SamplePlayer()
    {
        var player = PlayerData.Initialize();
        player.level = new PlayerLevel(3, 3, 0.3f, 30);
        player.coins = 33;
        player.gems = 2;
        player.ownedItemsId.Add("CROWN");
        player.hatInUse = "CROWN";
        player.coinsSinceBeginning = 41;
        player.coinsSpentSinceBeginning = 8;
        return player;
    }

    /// <summary>
    /// Reads the file without the game's own loader. FromBase64String skips white space, so the
    /// closing line feed needs no trimming.
    /// </summary>
    private static ClassRecord DecodeFile(string path) =>
        NrbfDecoder.DecodeClassRecord(new MemoryStream(Convert.FromBase64String(File.ReadAllText(path))));

    [Fact]
    public void SavesRoundTrip()
    {
        using var folder = new TempFolder();
        var player = SamplePlayer();
        var game = SampleGame(3, 12);

        DataUtilities.SaveBinaryFormatter64(folder.File("pd"), player);
        DataUtilities.SaveBinaryFormatter64(folder.File("gd"), game);

        Assert.Equal(DataJson.ToJson(player), DataJson.ToJson(DataUtilities.LoadBinaryFormat64<PlayerData>(folder.File("pd"))));
        Assert.Equal(DataJson.ToJson(game), DataJson.ToJson(DataUtilities.LoadBinaryFormat64<GameData>(folder.File("gd"))));
        // The folder listing also proves that no temporary file stays behind after a successful
        // save.
        Assert.Equal(["gd", "pd"], folder.Names());
    }

    [Fact]
    public void EmptyAndUnsetValuesRoundTrip()
    {
        using var folder = new TempFolder();
        // A null string member comes back as an empty string, but a null inside the id list stays
        // null, and the repeated id is kept with its place in the order.
        var player = new PlayerData { materialInUse = null!, ownedItemsId = ["NO_HAT", null!, "NO_HAT"] };
        var game = new GameData { worlds = [new World { index = 0 }] };

        DataUtilities.SaveBinaryFormatter64(folder.File("pd"), player);
        DataUtilities.SaveBinaryFormatter64(folder.File("gd"), game);

        var playerBack = DataUtilities.LoadBinaryFormat64<PlayerData>(folder.File("pd"));
        Assert.Equal(["NO_HAT", null!, "NO_HAT"], playerBack.ownedItemsId);
        Assert.Equal("", playerBack.materialInUse);
        Assert.Empty(Assert.Single(DataUtilities.LoadBinaryFormat64<GameData>(folder.File("gd")).worlds).levels);
    }

    [Fact]
    public void FileIsOneLineOfPaddedBase64WithoutByteOrderMark()
    {
        using var folder = new TempFolder();
        DataUtilities.SaveBinaryFormatter64(folder.File("pd"), SamplePlayer());

        var bytes = File.ReadAllBytes(folder.File("pd"));
        // ASCII decoding turns any byte above 127 into a question mark, which the pattern below
        // rejects.
        var text = Encoding.ASCII.GetString(bytes);

        // 0xEF is the first byte of a UTF-8 byte order mark.
        Assert.NotEqual(0xEF, bytes[0]);
        Assert.EndsWith("\n", text);
        Assert.DoesNotContain('\n', text[..^1]);
        Assert.DoesNotContain('\r', text);
        // One character is taken off for the line feed; padded Base64 always has a length
        // divisible by 4.
        Assert.Equal(0, (text.Length - 1) % 4);
        Assert.Matches("^[A-Za-z0-9+/]+={0,2}\n$", text);
        Assert.True(NrbfDecoder.StartsWithPayloadHeader(Convert.FromBase64String(text)));
    }

    /// <summary>
    /// Type names, member names and their order are part of the format. Renaming or reordering a
    /// field of the records, or letting their C# namespace into the file, breaks this test and
    /// signals a change to files players already have.
    /// </summary>
    [Fact]
    public void PlayerFileCarriesThePlainRecordNamesAndMembers()
    {
        using var folder = new TempFolder();
        var player = SamplePlayer();
        DataUtilities.SaveBinaryFormatter64(folder.File("pd"), player);

        var root = DecodeFile(folder.File("pd"));

        Assert.Equal("PlayerData", root.TypeName.FullName);
        Assert.Equal("", root.TypeName.Namespace);
        Assert.Equal(
            ["level", "coins", "gems", "ownedItemsId", "materialInUse", "hatInUse", "coinsSinceBeginning", "coinsSpentSinceBeginning"],
            root.MemberNames);
        var level = root.GetClassRecord("level")!;
        Assert.Equal("PlayerLevel", level.TypeName.FullName);
        Assert.Equal(["level", "length", "progress", "reward"], level.MemberNames);
        Assert.Equal((3, 3, 0.3f, 30), (level.GetInt32("level"), level.GetInt32("length"), level.GetSingle("progress"), level.GetInt32("reward")));
        Assert.Equal((33, 2, 41, 8), (root.GetInt32("coins"), root.GetInt32("gems"), root.GetInt32("coinsSinceBeginning"), root.GetInt32("coinsSpentSinceBeginning")));
        Assert.Equal(("WHITE_CHICKEN", "CROWN"), (root.GetString("materialInUse"), root.GetString("hatInUse")));

        // The owned ids are the runtime's own List<string>.
        var owned = root.GetClassRecord("ownedItemsId")!;
        Assert.True(owned.TypeNameMatches(typeof(List<string>)));
        Assert.Equal(["_items", "_size", "_version"], owned.MemberNames);
        // A List<T> is stored as its backing array and a count. The array may be longer than the
        // list, so only the first _size entries are real.
        var items = (SZArrayRecord<string>)owned.GetArrayRecord("_items")!;
        Assert.Equal(["WHITE_CHICKEN", "NO_HAT", "CROWN"], items.GetArray().Take(owned.GetInt32("_size")));
    }

    [Fact]
    public void GameFileCarriesThePlainRecordNamesAndGenericLists()
    {
        using var folder = new TempFolder();
        var game = SampleGame(2, 3);
        DataUtilities.SaveBinaryFormatter64(folder.File("gd"), game);

        var root = DecodeFile(folder.File("gd"));

        Assert.Equal("GameData", root.TypeName.FullName);
        Assert.Equal(["worlds"], root.MemberNames);
        var worlds = root.GetClassRecord("worlds")!;
        // The definition and its argument are checked separately: the list is the runtime's
        // generic type, while its element type goes by the bare name World, without a namespace.
        Assert.Equal("System.Collections.Generic.List`1", worlds.TypeName.GetGenericTypeDefinition().FullName);
        Assert.Equal("World", worlds.TypeName.GetGenericArguments()[0].FullName);
        Assert.Equal(2, worlds.GetInt32("_size"));
        // Elements of a record type are decoded as general records, so each is cast to ClassRecord
        // before its members can be read.
        var worldRecords = ((SZArrayRecord<SerializationRecord>)worlds.GetArrayRecord("_items")!).GetArray();
        for (int w = 0; w < 2; w++)
        {
            var world = (ClassRecord)worldRecords[w]!;
            Assert.Equal("World", world.TypeName.FullName);
            Assert.Equal(["index", "buildIndex", "requiredGems", "levels"], world.MemberNames);
            Assert.Equal(game.worlds[w].requiredGems, world.GetInt32("requiredGems"));
            var levels = world.GetClassRecord("levels")!;
            Assert.Equal("Level", levels.TypeName.GetGenericArguments()[0].FullName);
            var levelRecords = ((SZArrayRecord<SerializationRecord>)levels.GetArrayRecord("_items")!).GetArray();
            for (int l = 0; l < 3; l++)
            {
                var level = (ClassRecord)levelRecords[l]!;
                var expected = game.worlds[w].levels[l];
                Assert.Equal("Level", level.TypeName.FullName);
                Assert.Equal(
                    ["index", "buildIndex", "requiredCookies", "cookies", "maxCookies", "followers", "isCompleted", "hasGem", "gemIsTaken", "coins"],
                    level.MemberNames);
                Assert.Equal(expected.cookies, level.GetInt32("cookies"));
                Assert.Equal(expected.hasGem, level.GetBoolean("hasGem"));
                Assert.Equal(expected.coins, level.GetInt32("coins"));
            }
        }
    }

    /// <summary>
    /// The capitalised words are markers, not file content: those cases need bytes of a valid save,
    /// which the test creates first and then swaps in. The other contents are written as they
    /// stand.
    /// </summary>
    public static TheoryData<string, string> DamagedFiles => new()
    {
        { "empty", "" },
        { "not Base64", "this is not base64 at all!\n" },
        { "Base64 of text", Convert.ToBase64String(Encoding.UTF8.GetBytes("hello hen")) + "\n" },
        { "truncated", "TRUNCATED" },
        { "wrong root", "GAME" },
        { "one flipped byte", "FLIPPED" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void DamagedFilesAreReportedAsInvalidData(string what, string content)
    {
        using var folder = new TempFolder();
        var path = folder.File("pd");
        DataUtilities.SaveBinaryFormatter64(path, SamplePlayer());
        var good = Convert.FromBase64String(File.ReadAllText(path));
        content = content switch
        {
            "TRUNCATED" => Convert.ToBase64String(good[..(good.Length / 2)]) + "\n",
            "GAME" => Convert.ToBase64String(SaveFileWriter.Write(SampleGame(1, 1))) + "\n",
            "FLIPPED" => Convert.ToBase64String(Flip(good, 30)) + "\n",
            _ => content,
        };
        File.WriteAllText(path, content);

        // Whatever goes wrong underneath, bad Base64 or a broken record, callers need to handle
        // only InvalidDataException. The label in what is used only to name the case when the
        // check fails.
        var error = Assert.Throws<InvalidDataException>(() => DataUtilities.LoadBinaryFormat64<PlayerData>(path));
        Assert.False(string.IsNullOrEmpty(error.Message), what);
    }

    /// <summary>
    /// Works on a copy and inverts all eight bits of one byte, so the result always differs from
    /// the good data.
    /// </summary>
    private static byte[] Flip(byte[] bytes, int at)
    {
        var copy = (byte[])bytes.Clone();
        copy[at] ^= 0xFF;
        return copy;
    }

    [Fact]
    public void SavingReplacesTheFileInOneStepAndLeavesNothingBehind()
    {
        using var folder = new TempFolder();
        var path = folder.File("pd");
        DataUtilities.SaveBinaryFormatter64(path, PlayerData.Initialize());
        var before = File.ReadAllText(path);

        // A reader that opened the old file keeps seeing the whole old content: the new bytes went to
        // another file that was renamed over it, not into the old one.
        using (var old = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
        {
            DataUtilities.SaveBinaryFormatter64(path, SamplePlayer());
            Assert.Equal(before, new StreamReader(old).ReadToEnd());
        }
        Assert.NotEqual(before, File.ReadAllText(path));
        Assert.Equal(["pd"], folder.Names());

        // When the rename cannot happen, the temporary file is removed and the error reaches the caller.
        Directory.CreateDirectory(folder.File("gd"));
        // A folder with something in it stands at the target path, so a file cannot be renamed
        // over it.
        File.WriteAllText(Path.Combine(folder.File("gd"), "inside"), "x");
        Assert.ThrowsAny<IOException>(() => DataUtilities.SaveBinaryFormatter64(folder.File("gd"), SampleGame(1, 1)));
        Assert.Equal(["gd", "pd"], folder.Names());
    }
}
