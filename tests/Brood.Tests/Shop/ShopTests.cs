/*
 * Exercises the shop scene on a headless game: ownership, prices, outlines, buying, key control
 * and the catalog behind it. ShopFixture loads the data manager, applies a test's coins and
 * changes, saves them, and only then builds the scene, so the shop starts from the prepared state.
 * Tests act through OnClick, key presses or the data manager and then compare the screen with the
 * saved player data. Where an effect needs frames, they step the host first. The data manager is a
 * static instance shared by the fixture and the shop.
 */
using Brood.Art;
using Brood.Characters;
using Brood.Core;
using Brood.Data;
using Brood.Scenes;
using Brood.Shop;
using Brood.Tests.Kit;
using Nest.Animation;
using Nest.Audio;
using Nest.Core;
using Nest.Hosting;
using Nest.Particles;
using Nest.Rendering;
using Nest.UI;

namespace Brood.Tests.Shop;

public class ShopTests
{
    /// <summary>The shop scene over a fresh data folder, reopened on the same folder as a later visit.</summary>
    sealed class ShopFixture : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so the player data is already loaded
        /// when the body changes it.
        /// </summary>
        readonly HeadlessGame headless = new(setUp: _ => DataManager.Instance!.Load());

        public ShopFixture(int coins = 0, Action<DataManager>? adjust = null)
        {
            // With zero coins the loaded balance stays as it is. The adjust callback runs
            // afterwards, so it has the last word on the player data.
            if (coins > 0) data.playerData.coins = coins;
            adjust?.Invoke(data);
            // Puts the prepared state on disk. Without this, Reopen would restart from saves that
            // lack the changes.
            data.SavePlayerInfo();
            Open();
        }

        public HeadlessHost host => headless.host;

        public void Open()
        {
            // The three frames give the new scene time to start its items and lay them out before
            // a test reads them.
            host.LoadScene("shop", ShopScene.Build);
            host.Step(3);
        }

        /// <summary>Quits and starts the game again on the same saves, straight into the shop.</summary>
        public void Reopen()
        {
            // The restart ends the old scene, so a ShopItem fetched earlier belongs to the closed
            // visit and must be looked up again through Item.
            headless.Restart();
            Open();
        }

        /// <summary>
        /// These members look their object up at each access instead of storing it, so after Reopen
        /// they give the new manager and screen.
        /// </summary>
        public DataManager data => DataManager.Instance!;
        public ShopScreen shop => NestObject.FindObjectOfType<ShopScreen>()!;
        /// <summary>
        /// Array.Find gives null for an id that no item has, and the null-forgiving mark hides that
        /// from the compiler. A mistyped id therefore shows up as a null reference in the test that
        /// used it.
        /// </summary>
        public ShopItem Item(string id) => Array.Find(NestObject.FindObjectsOfType<ShopItem>(), i => i.item.id == id)!;
        public string coinsLabel => shop.playerCoinsText!.text;

        /// <summary>
        /// An outline counts only if the component exists, is enabled and has exactly this colour
        /// and width. A disabled outline left on an unselected item is thus read as not outlined,
        /// and a change to the selection style has to be repeated here.
        /// </summary>
        public static bool Outlined(ShopItem item) => item.display!.GetComponent<Outline>() is { enabled: true } o &&
            o.color == Color.FromBytes(201, 251, 2) && o.width == 100f;

        public void Dispose() => headless.Dispose();
    }

    [Fact]
    public void ANewPlayerOwnsAndWearsTheWhiteSkinAndNoHatAndSeesEveryOtherPrice()
    {
        using var shop = new ShopFixture();

        Assert.Equal("0", shop.coinsLabel);
        foreach (ShopItem item in NestObject.FindObjectsOfType<ShopItem>())
        {
            // One flag drives both checks because a new player wears exactly what they own: a
            // starter has an outline and no price tag, and any other item the reverse.
            bool starter = item.item.id is "WHITE_CHICKEN" or "NO_HAT";
            Assert.Equal(!starter, item.priceTag.Alive());
            Assert.Equal(starter, ShopFixture.Outlined(item));
            if (!starter) Assert.Equal(item.item.price.ToString(), item.priceTag!.GetComponentInChildren<Text>()!.text);
        }
        // The screen keeps one selected outline for skins and one for hats. Assert.Same demands
        // the very component on the worn item, not merely one that looks alike.
        Assert.Same(shop.Item("WHITE_CHICKEN").display!.GetComponent<Outline>(), shop.shop.materialSelection);
        Assert.Same(shop.Item("NO_HAT").display!.GetComponent<Outline>(), shop.shop.hatSelection);

        // Each hen stands in her card on screen; one scrolled out of its row is put away.
        ShopItem brown = shop.Item("BROWN_CHICKEN");
        System.Numerics.Vector3 at = Camera.main!.WorldToScreenPoint(brown.display!.transform.position);
        // The hen is placed in the world and her card on the screen, so her position is projected
        // first. Only the horizontal distance between the centres is checked, with 2 units of
        // tolerance.
        Assert.InRange(at.X - brown.GetComponent<RectTransform>()!.screenBounds.center.X, -2f, 2f);
        Assert.True(brown.display.GetComponent<ScreenAnchor>()!.model!.activeSelf);
        Assert.False(shop.Item("CROWN").display!.GetComponent<ScreenAnchor>()!.model!.activeSelf);
    }

    /// <summary>
    /// A plate whose top lay in its shelf's top would flicker as the two fight over the same depth: each plate
    /// shown stands on its shelf, its top clear of the shelf's by its thickness.
    /// </summary>
    [Fact]
    public void EveryPlateStandsOnItsShelfWithItsTopClearOfTheShelfs()
    {
        using var shop = new ShopFixture();
        // The shelves are found by object name, so renaming them in the scene makes the count
        // below fail before any plate is examined.
        MeshRenderer[] shelves = Array.FindAll(NestObject.FindObjectsOfType<MeshRenderer>(), r => r.name == "Shelf");
        Assert.Equal(2, shelves.Length);
        int shown = 0;
        foreach (ShopItem item in NestObject.FindObjectsOfType<ShopItem>())
        {
            GameObject plate = item.display!.GetComponent<ScreenAnchor>()!.model!;
            if (!plate.activeInHierarchy || item.display.transform.localScale.Y < 0.5f) continue; // shrinking at a row's end
            Bounds b = plate.GetComponent<MeshRenderer>()!.bounds;
            // A plate's shelf must span the plate's centre in X and have its top within 0.3 of the
            // plate's bottom. The height condition is what tells shelves apart when more than one
            // spans the same X.
            MeshRenderer shelf = Array.Find(shelves, s => s.bounds.min.X <= b.center.X && b.center.X <= s.bounds.max.X &&
                MathF.Abs(s.bounds.max.Y - b.min.Y) < 0.3f)!;
            Assert.True(shelf != null, $"{item.item.id}'s plate is over no shelf");
            float top = shelf.bounds.max.Y;
            Assert.InRange(b.min.Y - top, -0.005f, 0.005f);
            // With the bottom held within 0.005 of the shelf's top, this also demands a plate at
            // least 0.025 thick.
            Assert.True(b.max.Y - top > 0.03f, $"{item.item.id}'s plate top is {b.max.Y - top:0.000} m above the shelf");
            shown++;
        }
        // The loop skips hidden and shrunken plates, so without a minimum the test would pass even
        // if it had examined none.
        Assert.True(shown >= 6, $"only {shown} plates on show");
    }

    [Fact]
    public void BuyingPaysPutsItOnWithConfettiAndLastsToTheNextVisit()
    {
        using var shop = new ShopFixture(coins: 200);
        ShopItem black = shop.Item("BLACK_CHICKEN"); // 150

        // A single click both pays and puts the item on: 200 - 150 leaves 50, and the skin in use
        // changes at once.
        black.OnClick();
        shop.host.Step(2);

        Assert.Equal("50", shop.coinsLabel);
        Assert.Equal(50, shop.data.GetPlayerCoins());
        Assert.False(black.priceTag.Alive());
        Assert.True(shop.shop.confetti!.GetComponent<ParticleSystem>()!.isPlaying);
        Assert.True(ShopFixture.Outlined(black));
        Assert.False(ShopFixture.Outlined(shop.Item("WHITE_CHICKEN")));
        Assert.True(ShopFixture.Outlined(shop.Item("NO_HAT")), "the hat worn keeps its outline");
        Assert.Equal(("BLACK_CHICKEN", "NO_HAT"), (shop.data.materialInUse, shop.data.hatInUse));

        shop.Reopen();
        Assert.True(shop.data.PlayerOwnsItem(shop.Item("BLACK_CHICKEN").item));
        Assert.Equal("BLACK_CHICKEN", shop.data.materialInUse);
        Assert.Equal("50", shop.coinsLabel);
        Assert.False(shop.Item("BLACK_CHICKEN").priceTag.Alive());
        Assert.True(ShopFixture.Outlined(shop.Item("BLACK_CHICKEN")));
        // The total spent survives the restart as well. It is 150, the price of the one purchase,
        // so the starter items add nothing to it.
        Assert.Equal(150, shop.data.playerData.coinsSpentSinceBeginning);
    }

    [Theory]
    [InlineData(149, false)] // one coin too few
    [InlineData(150, true)]  // exactly the price, leaving none
    public void AnItemIsBoughtOnlyWithEnoughCoins(int coins, bool bought)
    {
        using var shop = new ShopFixture(coins);
        ShopItem partyHat = shop.Item("PARTY_HAT"); // 150
        Animator wallet = shop.shop.playerCoinsText!.GetComponentInParent<Animator>()!;
        // Fetched before the click, because a purchase removes the price tag and the animator
        // could not be reached through it afterwards.
        Animator tag = partyHat.priceTag!.GetComponent<Animator>()!;

        // No frame is stepped between the click and the checks, so the payment, the label and the
        // signs of refusal must take effect inside OnClick itself.
        partyHat.OnClick();

        Assert.Equal(bought, shop.data.PlayerOwnsItem(partyHat.item));
        Assert.Equal(bought ? 0 : coins, shop.data.GetPlayerCoins());
        Assert.Equal((bought ? 0 : coins).ToString(), shop.coinsLabel);
        Assert.Equal(!bought, wallet.IsTriggerSet("Bump"));
        // The tag's animator is asked only while the tag is alive. At 149 coins the tag must
        // remain and shake; at 150 it is gone and the expression stops at its first half.
        Assert.Equal(!bought, partyHat.priceTag.Alive() && tag.IsTriggerSet("Shake"));
        Assert.Equal(!bought, shop.shop.GetComponent<AudioSource>()!.isPlaying);
        Assert.Equal(bought ? "PARTY_HAT" : "NO_HAT", shop.data.hatInUse);
    }

    [Fact]
    public void TappingAnOwnedHatMovesTheOutlineAndKeepsTheSkin()
    {
        // The player has no coins, so the tap on CAP can succeed only because the hat is already
        // owned.
        using var shop = new ShopFixture(adjust: d =>
        {
            d.playerData.ownedItemsId.AddRange(["CROWN", "CAP", "PINK_CHICKEN"]);
            d.playerData.materialInUse = "PINK_CHICKEN";
            d.playerData.hatInUse = "CROWN";
        });
        Assert.True(ShopFixture.Outlined(shop.Item("CROWN")));

        shop.Item("CAP").OnClick();
        shop.host.Step();

        Assert.Equal(("PINK_CHICKEN", "CAP"), (shop.data.materialInUse, shop.data.hatInUse));
        Assert.True(ShopFixture.Outlined(shop.Item("CAP")));
        Assert.False(ShopFixture.Outlined(shop.Item("CROWN")));
        Assert.True(ShopFixture.Outlined(shop.Item("PINK_CHICKEN")));
        Assert.Equal(0, shop.data.GetPlayerCoins());
        // Every hen shows the skin worn with her hat, and the skins wear the hat now chosen.
        Assert.Equal("PINK_CHICKEN", shop.Item("CROWN").display!.GetComponentInChildren<ShopHen>()!.body!.sharedMaterial!.name);
        // The blue skin is not among the items added for this player, yet its hen must wear the
        // chosen hat. Assert.Single also shows that the CROWN was taken off and not just joined by
        // the CAP.
        HatFit[] worn = shop.Item("BLUE_CHICKEN").display!.GetComponentsInChildren<HatFit>();
        Assert.StartsWith("Cap", Assert.Single(worn).gameObject.name);
        // The rows opened scrolled to the worn items, which sit towards the ends of their lists.
        Assert.True(shop.shop.materialsScrollRect!.horizontalNormalizedPosition > 0.5f);
        Assert.True(shop.shop.hatsScrollRect!.horizontalNormalizedPosition > 0.5f);
    }

    [Fact]
    public void CoinsPaidWhileTheShopIsOpenShowAtTheNextFrame()
    {
        // .NET hands out shared strings for small numbers, so with a small balance the identity
        // check below would pass even if the label were rewritten every frame. A larger number
        // gives a new string at each conversion.
        using var shop = new ShopFixture(coins: 1240); // above the runtime's cached number texts
        string shown = shop.coinsLabel;
        shop.host.Step(3);
        Assert.Same(shown, shop.coinsLabel); // an unchanged balance makes no new text

        // The coins arrive through the data manager, not through a shop method, so the screen has
        // to notice the new balance by itself: 1240 + 25 = 1265.
        shop.data.AddCoins(25); // offerwall credits
        shop.host.Step();
        Assert.Equal("1265", shop.coinsLabel);
    }

    [Fact]
    public void WithoutAnOfferwallTheIconShakesAndTheErrorSounds()
    {
        using var shop = new ShopFixture();

        // The fixture sets up no offerwall, so the call ends in the refusal. Its signs are read
        // before another frame runs.
        shop.shop.ShowOfferwall();

        Assert.True(shop.shop.offerwallIcon!.GetComponent<Animator>()!.IsTriggerSet("Shake"));
        Assert.True(shop.shop.GetComponent<AudioSource>()!.isPlaying);
    }

    [Fact]
    public void AShopItemWithoutAShopWarnsAndDoesNothing()
    {
        using var shop = new ShopFixture();
        // Loading this scene takes the shop away, which leaves the item with no shop to report a
        // click to.
        shop.host.LoadScene("lonely", _ => new GameObject("Item").AddComponent<ShopItem>().item = new Item("CAP", 80, ItemType.Hat, "Hats/CAP"));
        shop.host.Step(2);

        NestObject.FindObjectOfType<ShopItem>()!.OnClick();

        Assert.Contains("There's a shop item without a shop!", shop.host.log.Messages(LogLevel.Warning));
        Assert.False(shop.data.PlayerOwnsItem(new Item("CAP", 80, ItemType.Hat, "")));
    }

    [Fact]
    public void TheCatalogListsTheShopsItemsAndEveryPathIsAModel()
    {
        using var shop = new ShopFixture();
        Catalog catalog = shop.data.shopCatalog;

        var ids = new List<string>();
        foreach (ShopItem s in NestObject.FindObjectsOfType<ShopItem>()) ids.Add(s.item.id);
        // Compares order as well as content, so the scene must yield its items in catalog order.
        Assert.Equal(catalog.items.Select(i => i.id), ids);
        // The counts tie the catalog to the models: adding a skin or hat on one side only makes
        // these two checks fail.
        Assert.Equal(Models.skins.Count, catalog.items.Count(i => i.type == ItemType.Material));
        Assert.Equal(Models.hats.Count, catalog.items.Count(i => i.type == ItemType.Hat));
        foreach (Item item in catalog.items)
        {
            if (item.type == ItemType.Material)
            {
                // The path must match the one Models builds from the id, and it must load. NO_HAT
                // is the exception, with no model behind it.
                Assert.Equal(Models.SkinPath(item.id), item.path);
                Assert.NotNull(Resources.Load<Material>(item.path));
            }
            else if (item.id == "NO_HAT") Assert.Equal("", item.path);
            else
            {
                Assert.Equal(Models.HatPath(item.id), item.path);
                Assert.NotNull(Resources.Load<GameObject>(item.path));
            }
        }
        Assert.Equal((0, 0), (catalog.items.Single(i => i.id == "WHITE_CHICKEN").price, catalog.items.Single(i => i.id == "NO_HAT").price));
    }

    [Fact]
    public void KeysMoveAlongTheSkinsScrollToTheEndBuyAndLeave()
    {
        using var shop = new ShopFixture(coins: 200);
        int homes = 0;
        // A stub takes the place of the home scene and only counts its starts, so leaving the shop
        // can be seen without building the real one.
        SceneManager.Register(SceneIndices.Home, "home", _ => homes++);

        Press(shop, KeyCode.RightArrow);
        Assert.Same(shop.Item("BROWN_CHICKEN").gameObject, EventSystem.current.currentSelectedGameObject);
        Press(shop, KeyCode.Return);
        // BROWN_CHICKEN costs 100, so 200 coins leave 100. The later refusal is checked against
        // this same pair.
        Assert.Equal(("BROWN_CHICKEN", 100), (shop.data.materialInUse, shop.data.GetPlayerCoins()));

        for (int i = 0; i < 5; i++) Press(shop, KeyCode.RightArrow);
        Assert.Same(shop.Item("GOLDEN_CHICKEN").gameObject, EventSystem.current.currentSelectedGameObject);
        Assert.True(shop.shop.materialsScrollRect!.horizontalNormalizedPosition > 0.95f, "the last skin was scrolled into view");
        Press(shop, KeyCode.Return); // 500 coins: refused
        Assert.Equal(("BROWN_CHICKEN", 100), (shop.data.materialInUse, shop.data.GetPlayerCoins()));

        Press(shop, KeyCode.Escape);
        // Leaving may take several frames, so the test waits for the stub with a limit instead of
        // checking at once.
        shop.host.WaitUntil(() => homes > 0, 3, "the home scene never started");
    }

    /// <summary>
    /// The key is held for a whole frame so that the game can see it down; releasing it without a
    /// step between would hide the press. The ten frames afterwards let selection and scrolling
    /// settle before the next key or check.
    /// </summary>
    static void Press(ShopFixture shop, KeyCode key)
    {
        shop.host.input.Hold(key);
        shop.host.Step();
        shop.host.input.Release(key);
        shop.host.Step(10);
    }
}
