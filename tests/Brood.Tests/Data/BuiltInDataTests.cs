/*
 * Checks the game data and shop catalog embedded in the game's assembly, so that a bad edit to
 * either shows up here. Both tests read a resource as text, parse it with DataJson and test the
 * rules that other code leans on.
 */
using Brood.Data;

namespace Brood.Tests.Data;

public class BuiltInDataTests
{
    private static string Resource(string name)
    {
        // GetManifestResourceStream returns null for an unknown name; the exception turns that
        // into a message naming the resource.
        using var stream = typeof(GameData).Assembly.GetManifestResourceStream(name)
            ?? throw new InvalidOperationException($"No built-in resource {name}.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    [Fact]
    public void GameDataKeepsPositionsAsIndicesAndStartsUntouched()
    {
        var data = DataJson.FromJson<GameData>(Resource("gd"));

        Assert.NotEmpty(data.worlds);
        Assert.Equal(5, data.worlds[0].levels.Count);
        for (int w = 0; w < data.worlds.Count; w++)
        {
            // Records are addressed by position and also carry their own index, so the two must
            // agree.
            Assert.Equal(w, data.worlds[w].index);
            for (int l = 0; l < data.worlds[w].levels.Count; l++)
            {
                var level = data.worlds[w].levels[l];
                Assert.Equal(l, level.index);
                Assert.False(level.isCompleted || level.gemIsTaken);
                Assert.Equal(0, level.cookies);
                Assert.True(level.maxCookies > 0);
            }
        }
        // A new player has no gems and no cookies, so the first level must ask for neither.
        Assert.Equal(0, data.worlds[0].requiredGems);
        Assert.Equal(0, data.worlds[0].levels[0].requiredCookies);
    }

    [Fact]
    public void CatalogHoldsTheStarterItemsSevenSkinsAndEightHats()
    {
        var catalog = DataJson.FromJson<Catalog>(Resource("shopCatalog"));

        Assert.Equal(7, catalog.items.Count(i => i.type == ItemType.Material));
        Assert.Equal(8, catalog.items.Count(i => i.type == ItemType.Hat));
        // Items are looked up and owned by id, so a duplicate would make two of them
        // indistinguishable.
        Assert.Equal(catalog.items.Count, catalog.items.Select(i => i.id).Distinct().Count());
        Assert.All(catalog.items, i => Assert.InRange(i.price, 0, 9999));
        // These two are what PlayerData.Initialize gives a new player to own and wear, so they
        // must exist and cost nothing.
        var white = catalog.items.Single(i => i.id == "WHITE_CHICKEN");
        var noHat = catalog.items.Single(i => i.id == "NO_HAT");
        Assert.Equal((ItemType.Material, 0), (white.type, white.price));
        Assert.Equal((ItemType.Hat, 0, ""), (noHat.type, noHat.price, noHat.path));
        Assert.All(catalog.items.Where(i => i.id != "NO_HAT"), i => Assert.NotEmpty(i.path));
    }
}
