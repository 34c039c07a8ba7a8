/*
 * Drives the ad, offerwall and leaderboard screens in a headless host by pressing their buttons
 * and reading their texts. Started sets up a fast local ad network and the presenter, then waits
 * until a rewarded ad is ready. A test asks f.ads or f.cloud to show something and steps the host,
 * after which the presenter holds the canvas in adScreen or leaderboardScreen. Closing a screen
 * clears that property, and the outcome arrives through ad events or the player data.
 */
using System.Numerics;
using Brood.Art;
using Brood.Platform;
using Brood.Platform.Local;
using Brood.Scenes;
using Brood.Services;
using Brood.Tests.Services;
using Nest.Core;
using Nest.UI;

namespace Brood.Tests.Platform;

public class ServiceScreensTests
{
    /// <summary>
    /// The ad network is replaced while the fixture is being built, before Initialize is called on
    /// f.ads. The short durations set the times used below: 1.1 s outlasts an interstitial of 1 s,
    /// and 2.2 s a rewarded video of 2 s.
    /// </summary>
    static ServicesFixture Started(out ServicePresenter screens)
    {
        var f = new ServicesFixture(m =>
        {
            OutsideServices.ads = new LocalAdNetwork(OutsideServices.cloud, delaySeconds: 0.2f) { interstitialSeconds = 1f, rewardedVideoSeconds = 2f };
            UiContent.Register();
            ServiceScreens.Register();
        });
        screens = ServiceScreens.Present(evenHeadless: true)!;
        f.data.Load();
        f.ads.Initialize();
        // Loading an ad takes the network's delay, so a test that showed one straight away could
        // find none.
        f.WaitFor(() => f.ads.isRewardedAdAvailable);
        return f;
    }

    /// <summary>
    /// Inactive buttons are included because Close exists but is hidden during an interstitial's
    /// countdown. Single fails on a missing name as well as on a duplicate one.
    /// </summary>
    static Button Find(Canvas canvas, string name)
        => canvas.GetComponentsInChildren<Button>(true).Single(b => b.name == name);

    static string[] Texts(Canvas canvas) => canvas.GetComponentsInChildren<Text>().Select(t => t.text).ToArray();

    [Fact]
    public void An_interstitial_covers_the_game_with_a_tip_and_closes_only_after_its_countdown()
    {
        using ServicesFixture f = Started(out ServicePresenter screens);
        // The half second before the fourth step is longer than the network's 0.2 s delay, so an
        // ad can be ready when that step asks for it.
        for (int i = 0; i < 3; i++) f.ads.StepToInterstitialAd();
        f.host.Advance(0.5);
        f.ads.StepToInterstitialAd();
        f.host.Step(2);

        Canvas ad = screens.adScreen!;
        Assert.Equal(ServiceScreens.AdSortingOrder, ad.sortingOrder);
        Assert.Contains(Texts(ad), t => t.StartsWith("You can close this in "));
        Assert.Contains(f.network.overlay!.tip, Texts(ad));
        Assert.False(Find(ad, "Close").gameObject.activeSelf);
        Assert.Equal(0f, Time.timeScale);

        // The game is frozen at a time scale of 0 here, so the countdown has to run on without
        // scaled time for Close to appear.
        f.host.Advance(1.1);
        Button close = Find(ad, "Close");
        Assert.True(close.gameObject.activeSelf);
        close.Press();
        f.host.Step(2);
        Assert.Null(screens.adScreen);
        // The canvas itself must be destroyed, not just dropped by the presenter; the local
        // variable still refers to it for this check.
        Assert.False(ad.IsAlive);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(0, f.ads.interstitialAdStepCount);
    }

    [Fact]
    public void Closing_a_rewarded_video_early_restarts_and_watching_it_revives()
    {
        using ServicesFixture f = Started(out ServicePresenter screens);
        var answers = new List<string>();
        f.ads.onRewardedAdSuccessfullyCompleted += () => answers.Add("revive");
        f.ads.onRewardedAdUnsuccessfullyCompleted += () => answers.Add("restart");

        f.ads.ShowRewardedAd();
        f.host.Step(2);
        Assert.Contains(Texts(screens.adScreen!), t => t.StartsWith("Reward in 2 s"));
        Find(screens.adScreen!, "Close").Press();
        f.host.Step(2);
        // The first video is used up, so the next has to load before it can be shown.
        f.WaitFor(() => f.ads.isRewardedAdAvailable);

        f.ads.ShowRewardedAd();
        f.host.Advance(2.2);
        Assert.Contains("Reward earned!", Texts(screens.adScreen!));
        Find(screens.adScreen!, "Close").Press();
        f.host.Step(2);
        // The order matters: closing early answers first with a restart, and the video watched to
        // its end then gives the revive.
        Assert.Equal(["restart", "revive"], answers);
    }

    [Fact]
    public void The_offerwall_lists_offers_that_pay_after_it_closes_and_the_leaderboard_lists_scores()
    {
        using ServicesFixture f = Started(out ServicePresenter screens);
        Assert.True(f.ads.ShowOfferwall());
        f.host.Step();
        Canvas wall = screens.adScreen!;
        Button offer = Find(wall, "Offer 1");
        offer.Press();
        // A pressed offer is disabled, so it can't be claimed a second time.
        Assert.False(offer.interactable);
        Find(wall, "Close").Press();
        // The credits arrive some time after closing, hence the wait. The button's number is the
        // index into defaultOffers, counted from 0.
        f.WaitFor(() => f.data.playerData.coins == LocalAdNetwork.defaultOffers[1].credits);
        Assert.Equal(1f, Time.timeScale); // the offerwall never freezes the game

        f.StartSignedIn();
        f.data.AddCoins(5);
        // The board is opened only once the score has been reported, or it might not list it yet.
        f.WaitFor(() => f.Lines(LogLevel.Info).Contains("Score reported successfully"));
        f.cloud.ShowGamingAccount();
        f.host.Step();
        Canvas board = screens.leaderboardScreen!;
        // Titled as the home screen's button, with what its scores count.
        Assert.Equal(["Ranking", "Total coins"], Texts(board)[..2]);
        // The score is the total ever earned, not the coins the player has now.
        Assert.Contains((f.data.playerData.coinsSinceBeginning).ToString(), Texts(board));
        Find(board, "Close").Press();
        f.host.Step();
        Assert.Null(screens.leaderboardScreen);
    }

    [Fact]
    public void An_ad_and_the_leaderboard_hold_the_keys_until_they_close()
    {
        using ServicesFixture f = Started(out ServicePresenter screens);
        // Counts presses that reach the menu's Play button; it must stay 0 while a screen is in
        // front.
        int behind = 0;
        // A menu on screen whose own button has the keys.
        Canvas c = UiBuilder.Canvas("Menu");
        Button play = UiBuilder.Button("Play", c, "Play", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 80f), Color.white);
        play.onClick.AddListener(() => behind++);
        MenuUi.Focus(c.gameObject, play, 0);
        f.host.Step(2);

        // Until the reward is earned Enter has nothing to press: it neither throws the reward away nor reaches
        // the menu behind (Esc would close the video early, as its close button does).
        var answers = new List<string>();
        f.ads.onRewardedAdSuccessfullyCompleted += () => answers.Add("revive");
        f.ads.ShowRewardedAd();
        f.host.Step(2);
        f.host.Press(KeyCode.Return);
        f.host.Press(KeyCode.Return);
        Assert.NotNull(screens.adScreen);
        Assert.Equal(0, behind);
        // Once it is earned, Enter closes it, and the menu has the keys again.
        f.host.Advance(2.2);
        Assert.Same(Find(screens.adScreen!, "Close").gameObject, EventSystem.current.currentSelectedGameObject);
        f.host.Press(KeyCode.Return);
        f.WaitFor(() => answers.Count > 0);
        Assert.Null(screens.adScreen);
        Assert.Equal(["revive"], answers);
        // This press shows that focus really went back to Play, which takes behind from 0 to 1.
        f.host.Press(KeyCode.Return);
        Assert.Equal(1, behind);

        f.StartSignedIn();
        f.cloud.ShowGamingAccount();
        f.host.Step(2);
        Assert.NotNull(screens.leaderboardScreen);
        // The same button that closes the board could also press Play behind it, so behind must
        // still be 1 after the release.
        f.host.input.HoldButton(GamepadButton.South);
        f.host.Step();
        f.host.input.HoldButton(GamepadButton.South, false);
        f.host.Step(2);
        Assert.Null(screens.leaderboardScreen);
        Assert.Equal(1, behind);
    }

    [Fact]
    public void The_ad_and_leaderboard_screens_speak_the_system_language()
    {
        using ServicesFixture f = Started(out ServicePresenter screens);
        // Set after the presenter is up but before any screen is shown, so the screens must pick
        // the language when they are built.
        Application.languageOverride = SystemLanguage.German;

        f.ads.ShowRewardedAd();
        f.host.Step(2);
        Assert.Contains("Schau bis zum Ende für eine neue Chance", Texts(screens.adScreen!));
        Assert.Contains("Belohnung in 2 s (jetzt schließen bringt nichts)", Texts(screens.adScreen!));
        Find(screens.adScreen!, "Close").Press();
        f.host.Step(2);

        GameObject loading = ServiceTemplates.Create(CloudServicesManager.LoadingIndicatorResource)!;
        f.host.Step();
        Assert.Equal(["Anmeldung..."], loading.GetComponentsInChildren<Text>().Select(t => t.text));

        f.StartSignedIn();
        f.cloud.ShowGamingAccount();
        f.host.Step();
        // No coins were added in this test, so the board has no scores and shows its empty message
        // under the two titles.
        Assert.Equal(["Bestenliste", "Münzen insgesamt", "Noch keine Punkte: schaff ein Level!"], Texts(screens.leaderboardScreen!));
    }

    [Theory]
    [InlineData("ad")]
    [InlineData("ad-reward")]
    [InlineData("ad-offerwall")]
    [InlineData("leaderboard")]
    public void The_gallery_scenes_put_their_screen_up(string scene)
    {
        // Uses a plain fixture instead of Started, because each gallery scene has to bring its own
        // presenter.
        using var f = new ServicesFixture();
        GameScenes.RegisterAll();
        f.host.LoadScene(scene);
        f.WaitFor(() => NestObject.FindObjectOfType<ServicePresenter>() is { } p && (p.adScreen ?? p.leaderboardScreen) != null, 10);
        Assert.Empty(f.Lines(LogLevel.Error));
    }
}
