using Brood.Art;
using Brood.Data;

namespace Brood.Shop;

/// <summary>
/// What the shop's stall holds, in shelf order: every skin and hat with its price and the resource path of its
/// look. The shop scene puts a card on its shelves for each; the built-in catalog ("shopCatalog") is written from
/// those cards by the tools' catalog command, so a change here reaches the game once that command has run (a test
/// fails while the two disagree).
/// </summary>
public static class ShopStock
{
    public static IReadOnlyList<Item> items { get; } =
    [
        Skin(Models.WhiteSkin, 0),
        Skin("BROWN_CHICKEN", 100),
        Skin("BLACK_CHICKEN", 150),
        Skin("SPECKLED_CHICKEN", 200),
        Skin("BLUE_CHICKEN", 250),
        Skin("PINK_CHICKEN", 300),
        Skin("GOLDEN_CHICKEN", 500),
        // Taking the hat off is an item of its own, free, with nothing to load.
        new Item(Models.NoHat, 0, ItemType.Hat, ""),
        Hat("CAP", 80),
        Hat("FLOWER", 100),
        Hat("BOW", 120),
        Hat("PARTY_HAT", 150),
        Hat("TOP_HAT", 200),
        Hat("COWBOY_HAT", 250),
        Hat("CROWN", 400),
    ];

    static Item Skin(string id, int price) => new(id, price, ItemType.Material, Models.SkinPath(id));

    static Item Hat(string id, int price) => new(id, price, ItemType.Hat, Models.HatPath(id));
}
