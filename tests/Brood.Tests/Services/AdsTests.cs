/*
 * Drives the ads manager against a local ad network with short timings and checks what the player
 * would notice: when ads appear, what freezes and thaws, and which coins are paid. Each test gets
 * its fixture from Started, which returns once a rewarded video is ready, then steps the host's
 * frames by hand because ad events arrive in later frames. Results are read from the static time
 * scale and volume, the saved data and the log lines. Faults set through the configure callback
 * are in force during start-up, while those set on the returned fixture affect only later
 * requests.
 */
using Brood.Art;
using Brood.Core;
using Brood.Platform;
using Brood.Platform.Local;
using Brood.Services;
using Brood.Storage;
using Nest.Audio;
using Nest.Core;
using Nest.UI;

namespace Brood.Tests.Services;

public class AdsTests
{
    const string Tag = AdsManager.Tag;

    /// <summary>A started ad network, with short ads.</summary>
    static ServicesFixture Started(Action<ServicesFixture>? configure = null)
    {
        var f = new ServicesFixture(m =>
        {
            // Tests advance the host by amounts chosen around these lengths, such as 1.5 s to
            // outlast an interstitial or 1.0 s to stop inside a rewarded video, so change them
            // together.
            var network = new LocalAdNetwork(OutsideServices.cloud, delaySeconds: 0.2f)
            {
                interstitialSeconds = 1f,
                rewardedVideoSeconds = 2f,
                rewardedReloadSeconds = 0.5f,
            };
            OutsideServices.ads = network;
            UiContent.Register();
            ServiceScreens.Register();
            // Runs after the network is in place, so a caller can reach it, and before Load and
            // Initialize, so its settings already apply to the first requests.
            configure?.Invoke(m);
        });
        f.data.Load();
        f.ads.Initialize();
        f.WaitFor(() => f.ads.isRewardedAdAvailable);
        return f;
    }

    /// <summary>
    /// Compares whole lines, so a message whose description varies has to be counted by its
    /// beginning instead.
    /// </summary>
    static int Count(ServicesFixture f, string line) => f.AllLines().Count(l => l == line);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Interstitials_are_loaded_at_the_third_start_and_shown_at_the_fourth(bool adsLoad)
    {
        using ServicesFixture f = Started();
        // Without a times argument the fault stays on, so every later load fails too.
        if (!adsLoad) f.network.faults.Fail("LoadInterstitial");
        var shownAt = new List<int>();
        for (int start = 1; start <= 9; start++)
        {
            // The time scale is read both before and after the step: a freeze within the call
            // itself would list the start twice, as 4, 4, 8, 8.
            f.ads.StepToInterstitialAd();
            if (Time.timeScale == 0f) shownAt.Add(start);
            f.host.Step(); // the opened event arrives in the next frame
            if (Time.timeScale == 0f) shownAt.Add(start);
            f.host.Advance(1.5); // watched to the end; the next level loads
            Assert.Equal(1f, Time.timeScale);
        }
        if (adsLoad)
        {
            Assert.Equal([4, 8], shownAt);
            // The count returns to 0 when an ad is shown, at starts 4 and 8, so start 9 leaves it
            // at 1.
            Assert.Equal(1, f.ads.interstitialAdStepCount);
            Assert.Equal(2, Count(f, Tag + "I got InterstitialAdClosedEvent"));
        }
        else
        {
            Assert.Empty(shownAt);
            // With nothing to show the count is never reset, and each start from the third to the
            // ninth asks again: 9 - 3 + 1 = 7 failed loads.
            Assert.Equal(9, f.ads.interstitialAdStepCount);
            Assert.Equal(7, f.AllLines().Count(l => l.StartsWith(Tag + "I got InterstitialAdLoadFailedEvent, code: 509, description : ")));
        }
    }

    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, 1f)]
    [InlineData(true, 0f)] // shown over a pause, which the thaw keeps
    public void A_rewarded_video_answers_once_after_the_thaw_that_restores_the_game(bool watchedToEnd, float scaleBefore)
    {
        AdOverlay? shown = null;
        using ServicesFixture f = Started(m => m.network.overlayShown += ad => shown = ad);
        MusicManager music = MusicManager.Instance!;
        music.audioSource.clip = new AudioClip("tune", new float[44100], 44100);
        // Looping keeps the one-second tune from ending by itself, so a silent player can only
        // mean that the ad paused it.
        music.audioSource.loop = true;
        music.audioSource.Play();
        var answers = new List<string>();
        // The state is written down inside the callback, which proves that scale, music and volume
        // are already restored when the game hears the answer, not merely some frames later.
        f.ads.onRewardedAdSuccessfullyCompleted += () => answers.Add($"revive scale={Time.timeScale} music={music.IsPlaying()} volume={AudioListener.volume}");
        f.ads.onRewardedAdUnsuccessfullyCompleted += () => answers.Add($"restart scale={Time.timeScale} music={music.IsPlaying()} volume={AudioListener.volume}");
        // Starts above zero so that the reset to 0 checked at the end is visible: a rewarded video
        // also restarts the count towards the next interstitial.
        f.ads.interstitialAdStepCount = 2;
        AudioListener.volume = 0.4f; // the player's sound-effect setting
        Time.timeScale = scaleBefore;

        f.ads.ShowRewardedAd();
        f.host.Step();
        Assert.Equal((0f, 0f, false), (Time.timeScale, AudioListener.volume, music.IsPlaying()));
        Assert.False(f.ads.isRewardedAdAvailable);
        float gameTime = Time.time;
        // The video lasts 2 s, so 2.5 s earns the reward and closing after 1.0 s forfeits it.
        f.host.Advance(watchedToEnd ? 2.5 : 1.0); // the video plays on while the game is frozen
        Assert.Equal(gameTime, Time.time);
        shown!.Close();
        f.host.Step(3);

        Assert.Equal([(watchedToEnd ? "revive" : "restart") + $" scale={scaleBefore} music=True volume=0.4"], answers);
        // The volume is static and would carry over into other tests.
        AudioListener.volume = 1f;
        Assert.Equal(0, f.ads.interstitialAdStepCount);
        Assert.Equal(watchedToEnd ? 1 : 0, Count(f, Tag + "I got RewardedVideoAdRewardedEvent, amount = 1 name = Revive"));
        f.WaitFor(() => f.ads.isRewardedAdAvailable); // the next video is ready a little later
    }

    [Fact]
    public void A_rewarded_video_that_fails_to_show_answers_only_the_failure()
    {
        using ServicesFixture f = Started();
        int answers = 0, failures = 0;
        f.ads.onRewardedAdSuccessfullyCompleted += () => answers++;
        f.ads.onRewardedAdUnsuccessfullyCompleted += () => answers++;
        f.ads.onRewardedAdShowFailed += () => failures++;
        f.network.faults.Fail("ShowRewardedVideo", times: 1);
        f.ads.ShowRewardedAd();
        f.host.Step(5);
        // A failed showing raises only its own event, so the game is told neither to revive nor to
        // restart.
        Assert.Equal((0, 1), (answers, failures));
        Assert.Equal(1f, Time.timeScale);
        Assert.Contains(f.AllLines(), l => l.StartsWith(Tag + "I got RewardedVideoAdShowFailedEvent, code :  1023, description : "));
    }

    [Fact]
    public void The_ad_free_mode_shows_nothing_and_says_so()
    {
        using ServicesFixture f = Started(m => OutsideServices.options.adFree = true);
        Assert.Contains("Disabling ads", f.Lines(LogLevel.Info));
        int answers = 0;
        f.ads.onRewardedAdSuccessfullyCompleted += () => answers++;
        f.ads.onRewardedAdUnsuccessfullyCompleted += () => answers++;
        // Five starts go past the fourth, where an interstitial would otherwise be shown.
        for (int i = 0; i < 5; i++) f.ads.StepToInterstitialAd();
        f.ads.ShowRewardedAd();
        f.host.Advance(5);
        Assert.Equal(0, f.ads.interstitialAdStepCount);
        Assert.Equal(0, answers);
        Assert.Null(f.network.overlay);
        Assert.True(f.ads.AreAdsDisabled());
        // Asking whether ads are disabled logs the answer, so this must directly follow that call
        // for the line to be the last one.
        Assert.Equal("Ads are disabled? True", f.Lines(LogLevel.Info)[^1]);
    }

    [Fact]
    public void The_offerwall_id_is_made_once_and_kept()
    {
        var now = new DateTime(2026, 3, 1, 9, 30, 0);
        using ServicesFixture f = Started(m => OutsideServices.now = () => now);
        string id = PreferenceStore.Current.GetString(AdsManager.OfferwallIdKey);
        Assert.Equal(now.Ticks.ToString(), id);

        // The clock lambda reads this variable, so moving it on means that an id made again after
        // the restart would differ.
        now = now.AddDays(3);
        f.Restart();
        f.ads.Initialize();
        Assert.Equal(id, PreferenceStore.Current.GetString(AdsManager.OfferwallIdKey));
    }

    [Fact]
    public void Offerwall_credits_pay_coins_with_a_pop_up_that_outlives_a_scene_load()
    {
        AdOverlay? wall = null;
        using ServicesFixture f = Started(m => m.network.overlayShown += ad => wall = ad);
        // Zero new credits pay nothing even though the total is 10: coins follow the current
        // credits, not the total.
        f.network.ReportCredits(0, 10);
        f.host.Step(2);
        Assert.Contains("I got OfferwallAdCreditedEvent, current credits = 0 totalCredits = 10", f.Lines(LogLevel.Info));
        Assert.Equal(0, f.data.playerData.coins);

        Assert.True(f.ads.ShowOfferwall());
        f.host.Step();
        wall!.CompleteOffer(0); // 25 credits
        wall.Close();
        f.WaitFor(() => f.data.playerData.coins == 25);
        Assert.Contains("I got OfferwallAdCreditedEvent, current credits = 25 totalCredits = 25", f.Lines(LogLevel.Info));
        Assert.Equal(25, f.data.playerData.coinsSinceBeginning);
        Assert.Contains("Saving playerData. On cloud? True", f.Lines(LogLevel.Info));
        GameObject popup = GameObject.Find("Reward Notification(Clone)")!;
        Assert.Equal("+25", popup.GetComponentInChildren<Text>()!.text);

        // The pop-up is still there 4 s after the load and gone by 5.1 s, so the load neither
        // removes it nor keeps it for good.
        f.host.LoadScene("next", _ => { });
        f.host.Advance(4);
        Assert.True(popup.IsAlive);
        f.host.Advance(1.1);
        Assert.False(popup.IsAlive);
    }

    [Theory]
    [InlineData("credits are not a number")]
    [InlineData(true)]
    [InlineData(-5)]
    public void Credit_reports_that_are_not_a_positive_number_pay_nothing(object credits)
    {
        using ServicesFixture f = Started();
        // The total of 40 is valid in each case, so only the unusable credits can hold back the
        // payment.
        f.network.ReportCredits(credits, 40);
        f.host.Step(2);
        Assert.Equal(0, f.data.playerData.coins);
        Assert.Null(GameObject.Find("Reward Notification(Clone)"));
    }

    [Fact]
    public void Each_offerwall_close_checks_the_credits_and_restarts_the_one_check_every_300_seconds()
    {
        using ServicesFixture f = Started(m => m.network.faults.Fail("GetOfferwallCredits"));
        const string failed = "I got GetOfferwallCreditsFailedEvent, code :  1020, description : Offerwall - credits request failed";
        // Coarse frames keep the simulated ten minutes to 2,400 steps.
        f.host.frameSeconds = 0.25;
        for (int i = 0; i < 2; i++)
        {
            Assert.True(f.ads.ShowOfferwall()); // with no screen attached it closes at once
            f.host.Advance(1);
        }
        Assert.Equal(1 + 2, Count(f, failed)); // the check at start-up, then one at each close
        // Had the start-up check and both closes each kept a timer, three more checks would fall
        // in this span; one shows that each close replaces the timer before it.
        f.host.Advance(300);
        Assert.Equal(3 + 1, Count(f, failed));
        // The check repeats although each one so far has failed.
        f.host.Advance(300);
        Assert.Equal(4 + 1, Count(f, failed));
    }
}
