/*
 * Pins down the JSON form of the data classes, which saves and built-in resources depend on:
 * member names and their order, how values are written, and what reading does with missing or
 * unknown members. Most tests compare the full text, so renaming, adding or reordering a field
 * fails here. The last test covers the bytes that SaveTxt puts on disk.
 */
using System.Text.Json;
using Brood.Data;
using Brood.Tests.Kit;

namespace Brood.Tests.Data;

public class DataJsonTests
{
    /// <summary>
    /// EnumerateObject follows the order of the text, so comparing these arrays checks the order as
    /// well as the names.
    /// </summary>
    private static string[] MemberNames(string json)
    {
        using var document = JsonDocument.Parse(json);
        return document.RootElement.EnumerateObject().Select(p => p.Name).ToArray();
    }

    [Fact]
    public void MembersAreExactlyTheFieldsInOrder()
    {
        Assert.Equal(
            ["index", "buildIndex", "requiredCookies", "cookies", "maxCookies", "followers", "isCompleted", "hasGem", "gemIsTaken", "coins"],
            MemberNames(DataJson.ToJson(new Level())));
        Assert.Equal(["index", "buildIndex", "requiredGems", "levels"], MemberNames(DataJson.ToJson(new World())));
        Assert.Equal(["worlds"], MemberNames(DataJson.ToJson(new GameData())));
        Assert.Equal(["worlds"], MemberNames(DataJson.ToJson(new GameDataSimplified())));
        Assert.Equal(["index", "levels"], MemberNames(DataJson.ToJson(new WorldSimplified())));
        Assert.Equal(["index", "cookies", "isCompleted", "gemIsTaken"], MemberNames(DataJson.ToJson(new LevelSimplified())));
        Assert.Equal(["items"], MemberNames(DataJson.ToJson(new Catalog())));
        Assert.Equal(
            ["level", "coins", "gems", "ownedItemsId", "materialInUse", "hatInUse", "coinsSinceBeginning", "coinsSpentSinceBeginning"],
            MemberNames(DataJson.ToJson(PlayerData.Initialize())));
    }

    [Fact]
    public void ValuesHaveTheirJsonKinds()
    {
        var player = PlayerData.Initialize();
        // 1.3 has no exact float value; the text must show the short form 1.3 and not the digits
        // of its double expansion.
        player.level.progress = 1.3f;
        Assert.Equal(
            """{"level":{"level":1,"length":1,"progress":1.3,"reward":10},"coins":0,"gems":0,"ownedItemsId":["WHITE_CHICKEN","NO_HAT"],"materialInUse":"WHITE_CHICKEN","hatInUse":"NO_HAT","coinsSinceBeginning":0,"coinsSpentSinceBeginning":0}""",
            DataJson.ToJson(player));
        // The cast hides the type from the compiler, and the members of Item must be written all
        // the same. The enum goes out as a number, 1 for Hat.
        Assert.Equal("""{"id":"CAP","price":80,"type":1,"path":"Hats/Cap"}""",
            DataJson.ToJson((object)new Item("CAP", 80, ItemType.Hat, "Hats/Cap")));
    }

    [Fact]
    public void ReadingFillsWhatIsPresentAndLeavesTheRestAsCreated()
    {
        // The unknown member is skipped, and the members left out keep the values of a newly
        // created object.
        var level = DataJson.FromJson<GameData>("""{"worlds":[{"index":2,"levels":[{"cookies":4,"gemIsTaken":true,"unknown":1}]}]}""");
        var world = Assert.Single(level.worlds);
        Assert.Equal((2, 0, 0), (world.index, world.buildIndex, world.requiredGems));
        var only = Assert.Single(world.levels);
        Assert.Equal(
            """{"index":0,"buildIndex":0,"requiredCookies":0,"cookies":4,"maxCookies":0,"followers":0,"isCompleted":false,"hasGem":false,"gemIsTaken":true,"coins":0}""",
            DataJson.ToJson(only));

        var player = DataJson.FromJson<PlayerData>("""{"coins":12,"level":{"level":3}}""");
        Assert.Equal(12, player.coins);
        // Only `level` was given, so the rest of it is zero and not the length of 1 and reward of
        // 10 that PlayerData.Initialize sets. Reading does not start from a new player's values,
        // and the starter items are missing for the same reason.
        Assert.Equal(new PlayerLevel(3, 0, 0f, 0), player.level);
        Assert.Empty(player.ownedItemsId);
        Assert.Equal("", player.hatInUse);
    }

    [Fact]
    public void PlayerDataSurvivesARoundTrip()
    {
        var player = PlayerData.Initialize();
        player.level = new PlayerLevel(4, 4, 2.7f, 40);
        // A negative balance is a legal value, as spending can take the coins below zero.
        player.coins = -10;
        player.ownedItemsId.Add("CROWN");
        player.hatInUse = "CROWN";

        var back = DataJson.FromJson<PlayerData>(DataJson.ToJson(player));

        // Comparing the JSON of both covers all the written fields at once; the float is then
        // compared exactly on its own.
        Assert.Equal(DataJson.ToJson(player), DataJson.ToJson(back));
        Assert.Equal(2.7f, back.level.progress);
    }

    [Fact]
    public void SaveTxtWritesTheJsonWithoutALineEnd()
    {
        using var folder = new TempFolder();
        var catalog = new Catalog();
        catalog.AddItem(new Item("NO_HAT", 0, ItemType.Hat, ""));

        DataUtilities.SaveTxt(folder.File("catalog.json"), catalog);

        var bytes = File.ReadAllBytes(folder.File("catalog.json"));
        Assert.Equal("""{"items":[{"id":"NO_HAT","price":0,"type":1,"path":""}]}""", System.Text.Encoding.UTF8.GetString(bytes));
        // 0xEF is the first byte of a UTF-8 byte order mark, which must not be written.
        Assert.NotEqual(0xEF, bytes[0]);
    }
}
