using System.Numerics;
using Brood.Characters;
using Brood.Core;
using Brood.Data;
using Brood.Menus;
using Brood.Platform.Local;
using Brood.Play;
using Brood.Scenes;
using Brood.Services;
using Brood.Shop;
using Brood.Storage;
using Brood.Tests.Scenes;
using Nest.Core;
using Nest.Rendering;
using Nest.UI;

namespace Brood.Tests.EndToEnd;

/// <summary>
/// The game played as a new player plays it, from the introduction with only the mouse and keyboard: the terms
/// and the age gate, the home screen, the first world's map and its first level to the exit, the shop with a hat
/// bought from the offerwall's coins, the hat worn in the next level, then the game started again, finding
/// everything as it was; and the whole first world played one level after another.
/// </summary>
public class NewPlayerTests
{
    const string Hat = "CAP";
    /// <summary>The coins a first level-up pays.</summary>
    const int LevelUpReward = 10;

    [Fact]
    public void A_new_player_plays_the_first_level_buys_a_hat_wears_it_and_finds_it_all_on_the_next_run()
    {
        using var player = new Player();

        AcceptTheTermsAndPassTheAgeGate(player);
        EnterTheFirstWorld(player);
        int earned = PlayTheFirstLevelToTheExit(player);
        BackOnTheMapTheSecondLevelIsOpen(player);
        int left = BuyAndWearAHatWithTheOfferwallsCoins(player, earned);
        TheHenWearsTheHatInTheNextLevel(player);

        player.StartTheGameAgain();
        TheNextRunStartsWhereTheFirstLeftOff(player, left);
    }

    [Fact]
    public void A_new_player_plays_the_first_world_s_levels_one_after_another_from_the_finish_panel()
    {
        using var player = new Player();
        AcceptTheTermsAndPassTheAgeGate(player);
        EnterTheFirstWorld(player);
        DataManager data = player.data;
        int levels = data.GetWorld(0, false).levels.Count;

        TapThroughTheTutorialPointer(player, Entrance(0).gameObject, Entrance(0).transform.position + new Vector3(0f, 0.3f, 0f));
        for (int i = 0; i < levels; i++)
        {
            // Every fourth level start brings an ad, which the player watches to its end and closes.
            if (i == AdsManager.Instance!.stepsForInterstitialAd - 1) SitThroughTheAd(player);
            player.WaitForScene(LevelScene(i), 20);
            Assert.Equal(i, Player.game.currentLevel!.index);

            FirstWorldTests.RouteOf(i).Play(player.host);
            LevelHud hud = Player.Find<LevelHud>();
            player.WaitFor($"the finish panel of level {i + 1}", () => hud.finishPanel!.activeInHierarchy);
            Level played = data.GetLevel(0, i, false)!;
            Assert.Equal((true, played.maxCookies), (played.isCompleted, played.cookies));

            bool last = i == levels - 1;
            player.WaitFor("the finish buttons", () => Player.Shows("World Map Button"), 5);
            Assert.Equal(!last, Player.Shows("Next Button"));
            player.Click(last ? "World Map Button" : "Next Button");
        }

        // Back on the map every entrance is green and the counters hold the whole world.
        player.WaitForScene(WorldScene);
        WorldMapScreen map = Player.Find<WorldMapScreen>();
        for (int i = 0; i < levels; i++) Assert.Equal(LevelEntrance.PerfectColor, Outline(Entrance(i)));
        int cookies = data.GetTotalPossibleCookiesInWorld(0), gems = data.GetTotalPossibleGemsInWorld(0);
        Assert.Equal(($"{cookies}/{cookies}", $"{gems}/{gems}"), (map.pointsCountText!.text, map.gemsCountText!.text));
        Assert.Same(Entrance(levels - 1), map.startEntrance);
    }

    /// <summary>A full-screen ad freezes the game until its countdown ends and the player closes it.</summary>
    static void SitThroughTheAd(Player p)
    {
        p.WaitFor("the ad", () => Player.Find<ServicePresenter>().adScreen != null, 5);
        Assert.Equal(0f, Time.timeScale);
        p.WaitFor("the ad's countdown", () => Player.Shows("Close"), 10);
        p.Click("Close");
        p.WaitFor("the ad to go", () => Player.Find<ServicePresenter>().adScreen == null, 2);
        Assert.Equal(1f, Time.timeScale);
    }

    static void AcceptTheTermsAndPassTheAgeGate(Player p)
    {
        p.WaitFor("the consent pop-up", () => Player.Shows("Accept Button"));
        Assert.False(Player.Shows("Play Button"));
        p.Click("Accept Button");
        Assert.True(Introduction.hasConsent);

        p.WaitFor("the age gate", () => Player.Shows("Answer"));
        p.Click("Answer");
        p.Type(IntroScene.AgeAnswer.ToString());
        p.Press(KeyCode.Return);
        Assert.False(Player.Shows("Play Button"));
        p.Click("Consent Toggle");
        Assert.Equal(AgeGateStatus.Passed, AgeGate.status);

        p.WaitFor("the play button", () => Player.Shows("Play Button") && !Player.Shows("Age Gate") && !Player.Shows("Consent Pop-up"));
        p.WaitFor("the services to start", () => CloudServicesManager.Instance!.running.IsCompleted);
        // Signed in to the local cloud beside this computer's data folder.
        Assert.NotEmpty(Directory.GetFileSystemEntries(p.cloudFolder));
        p.Click("Play Button");
        p.WaitForScene(SceneIndices.Home);
    }

    static void EnterTheFirstWorld(Player p)
    {
        HomeScreen home = Player.Find<HomeScreen>();
        Assert.Equal(0, home.worldInPreview);
        Assert.Equal(("0", "0"), (home.gemsCountText!.text, home.coinsCountText!.text));
        WorldEntrance first = home.worldEntrances[0];
        Assert.True(first.particles!.activeInHierarchy, "the first world's portal is open");

        TapThroughTheTutorialPointer(p, first.gameObject, first.transform.position + new Vector3(0f, 1.35f, 0f));
        p.WaitForScene(WorldScene);
        Assert.Equal(0, p.data.lastWorldEntered);
    }

    /// <summary>Returns the coins the player has after it: those picked up and the reward of the first level-up.</summary>
    static int PlayTheFirstLevelToTheExit(Player p)
    {
        WorldMapScreen map = Player.Find<WorldMapScreen>();
        LevelEntrance first = Entrance(0), second = Entrance(1);
        Assert.Same(first, map.startEntrance);
        Assert.Equal((true, false), (first.isReached, second.isReached));
        Assert.False(Bridge(second).activeSelf);

        // A tap on the arch walks the hen in, the pointer over it or not.
        TapThroughTheTutorialPointer(p, first.gameObject, first.transform.position + new Vector3(0f, 0.3f, 0f));
        p.WaitForScene(LevelScene(0), 20);
        Assert.Equal(0, Player.game.currentLevel!.index);

        FirstWorldTests.RouteOf(0).Play(p.host);
        LevelHud hud = Player.Find<LevelHud>();
        p.WaitFor("the finish panel", () => hud.finishPanel!.activeInHierarchy);
        Level played = p.data.GetLevel(0, 0, false)!;
        Assert.Equal((true, played.maxCookies, true), (played.isCompleted, played.cookies, played.gemIsTaken));
        int earned = Player.game.currentLevel!.coins + LevelUpReward;
        Assert.Equal((earned, 1), (p.data.GetPlayerCoins(), p.data.GetPlayerGems()));
        return earned;
    }

    static void BackOnTheMapTheSecondLevelIsOpen(Player p)
    {
        p.WaitFor("the finish buttons", () => Player.Shows("World Map Button"), 5);
        p.Click("World Map Button");
        p.WaitForScene(WorldScene);

        LevelEntrance first = Entrance(0), second = Entrance(1);
        Assert.True(second.isReached);
        Assert.True(Bridge(second).activeInHierarchy);
        Assert.Empty(second.blockers);
        Assert.Equal(LevelEntrance.ReachedColor, Outline(second));
        Assert.Equal(LevelEntrance.PerfectColor, Outline(first));
        // The hen is back before the level she played.
        Assert.Same(first, Player.Find<WorldMapScreen>().startEntrance);
    }

    /// <summary>Returns the coins left after buying.</summary>
    static int BuyAndWearAHatWithTheOfferwallsCoins(Player p, int coins)
    {
        p.Click("Back Button");
        p.WaitForScene(SceneIndices.Home);
        Assert.Equal(("1", $"{coins}"), (Player.Find<HomeScreen>().gemsCountText!.text, Player.Find<HomeScreen>().coinsCountText!.text));
        p.Click("Shop Button");
        p.WaitForScene(SceneIndices.Shop);
        ShopScreen shop = Player.Find<ShopScreen>();
        Assert.Equal($"{coins}", shop.playerCoinsText!.text);
        int price = ShopItemOf(Hat).item.price;

        // Too few coins: the hat stays in the shop.
        Assert.True(coins < price, $"the first level already pays the {price} coins of the hat ({coins})");
        p.Click(Hat);
        Assert.False(p.data.PlayerOwnsItem(ShopItemOf(Hat).item));
        Assert.Equal(coins, p.data.GetPlayerCoins());

        // The offerwall pays for an offer done once it closes.
        p.Click("Offerwall Button");
        p.WaitFor("the offerwall", () => Player.Shows("Offer 2"));
        p.Click("Offer 2");
        p.Click("Close");
        int credits = LocalAdNetwork.defaultOffers[2].credits;
        p.WaitFor("the offer's coins", () => p.data.GetPlayerCoins() == coins + credits);
        // The reward pop-up tells of them, and the shop's wallet follows the new balance.
        Assert.Equal($"+{credits}", Player.Find<RewardPopupMotion>().GetComponentInChildren<Text>()!.text);
        coins += credits;
        p.WaitFor("the wallet to show the offer's coins", () => shop.playerCoinsText.text == $"{coins}");

        p.Click(Hat);
        Assert.True(p.data.PlayerOwnsItem(ShopItemOf(Hat).item));
        coins -= price;
        Assert.Equal((Hat, coins), (p.data.hatInUse, p.data.GetPlayerCoins()));
        Assert.Equal($"{coins}", shop.playerCoinsText.text);
        Assert.Same(ShopItemOf(Hat).outlined.GetComponent<Outline>(), shop.hatSelection);
        return coins;
    }

    static void TheHenWearsTheHatInTheNextLevel(Player p)
    {
        p.Click("Back Button");
        p.WaitForScene(SceneIndices.Home);
        p.Tap(Player.Find<HomeScreen>().worldEntrances[0].transform.position + new Vector3(0f, 1.35f, 0f));
        p.WaitForScene(WorldScene);
        p.Tap(Entrance(1).transform.position + new Vector3(0f, 0.3f, 0f));
        p.WaitForScene(LevelScene(1), 20);
        Assert.Equal(1, Player.game.currentLevel!.index);
        AssertWearsTheHat(Player.hen);
    }

    /// <summary>This time with the keyboard alone: Enter plays, enters the world and walks into the level.</summary>
    static void TheNextRunStartsWhereTheFirstLeftOff(Player p, int coins)
    {
        // No pop-ups this time: the terms and the age gate are behind the player, and no tutorial pointer.
        p.WaitFor("the play button", () => Player.Shows("Play Button"));
        Assert.False(Player.Shows("Consent Pop-up") || Player.Shows("Age Gate"));
        p.host.Advance(1.1); // the curtain opens
        p.Press(KeyCode.Return);
        p.WaitForScene(SceneIndices.Home);
        Assert.Null(NestObject.FindObjectOfType<TutorialPointer>());
        // The terms accepted before, the services started by themselves, once.
        p.WaitFor("the services to start", () => CloudServicesManager.Instance!.running.IsCompleted);
        Assert.Equal(1, p.host.log.entries.Count(e => e.message == "Signing-in..."));

        // Home: before the world entered last, with the gem and the coins left after the shop.
        HomeScreen home = Player.Find<HomeScreen>();
        Assert.True(PreferenceStore.Current.HasKey(SaveStore.LastWorldEnteredKey));
        Assert.Equal(p.data.lastWorldEntered, home.worldInPreview);
        Transform portal = home.worldEntrances[home.worldInPreview].transform;
        Assert.True(Vector3.Distance(portal.position - 2f * portal.forward, Player.hen.transform.position) < 0.3f,
            $"the hen stands at {Player.hen.transform.position}");
        Assert.Equal(("1", $"{coins}"), (home.gemsCountText!.text, home.coinsCountText!.text));
        Assert.True(p.data.PlayerOwnsItem(new Item(Hat, 0, ItemType.Hat, "")));
        Assert.Equal(Hat, p.data.hatInUse);
        AssertWearsTheHat(Player.hen);

        p.Press(KeyCode.Return);
        p.WaitForScene(WorldScene);
        LevelEntrance first = Entrance(0), second = Entrance(1);
        Level done = p.data.GetLevel(0, 0, false)!;
        Assert.Equal((true, done.maxCookies, true), (done.isCompleted, done.cookies, done.gemIsTaken));
        Assert.Equal(LevelEntrance.PerfectColor, Outline(first));
        Assert.True(second.isReached);
        Assert.Equal($"{done.maxCookies}/{done.maxCookies}", first.pointsCanvas!.GetComponentInChildren<Text>()!.text);
        // The hen stands before the level played last, which the keys start from.
        Assert.Same(second, Player.Find<WorldMapScreen>().startEntrance);
        Vector3 before = second.transform.position - second.transform.forward * 2f;
        Assert.True(Vector3.Distance(before, Player.hen.transform.position) < 0.3f, $"the hen stands at {Player.hen.transform.position}");
        AssertWearsTheHat(Player.hen);

        p.Press(KeyCode.Return);
        p.WaitForScene(LevelScene(1), 20);
        Assert.Equal(1, Player.game.currentLevel!.index);
        AssertWearsTheHat(Player.hen);
    }

    /// <summary>A new player is shown where to tap first, once; their tap on it puts the pointer away and works at once.</summary>
    static void TapThroughTheTutorialPointer(Player p, GameObject target, Vector3 at)
    {
        TutorialPointer pointer = Player.Find<TutorialPointer>();
        p.WaitFor("the tutorial pointer", () => pointer.isShowing, 2);
        Assert.Same(target, pointer.target);
        p.Tap(at);
        Assert.False(pointer.Alive());
    }

    static void AssertWearsTheHat(GameObject hen)
    {
        Transform head = hen.transform.Find("Body/Head") ?? throw new InvalidOperationException("The hen has no head bone.");
        string model = Resources.Load<GameObject>(DataManager.Instance!.GetResourcePathForShopItem(Hat)!)!.name;
        bool worn = false;
        for (int i = 0; i < head.childCount; i++)
        {
            Transform c = head.GetChild(i);
            if (c.GetComponent<HatFit>() != null && c.gameObject.activeInHierarchy && c.name.StartsWith(model, StringComparison.Ordinal)) worn = true;
        }
        Assert.True(worn, $"no {model} on the hen's head");
    }

    static int WorldScene => DataManager.Instance!.GetWorld(0, false).buildIndex;

    static int LevelScene(int level) => DataManager.Instance!.GetLevel(0, level, false)!.buildIndex;

    static LevelEntrance Entrance(int level)
    {
        foreach (LevelEntrance e in NestObject.FindObjectsOfType<LevelEntrance>())
            if (e.levelIndex == level) return e;
        throw new InvalidOperationException($"No entrance for level {level}.");
    }

    static GameObject Bridge(LevelEntrance e) => Assert.Single(e.passes);

    static Color Outline(LevelEntrance e) => e.GetComponentInChildren<Outline>(true)!.color;

    static ShopItem ShopItemOf(string id)
    {
        foreach (ShopItem i in NestObject.FindObjectsOfType<ShopItem>())
            if (i.item.id == id) return i;
        throw new InvalidOperationException($"No {id} in the shop.");
    }
}
