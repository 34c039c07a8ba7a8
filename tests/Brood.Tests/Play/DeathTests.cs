/*
 * Plays deaths through LevelRules and checks whether the characters are revived or the level
 * starts again. Characters sets out a hen, a chick and the hen's last safe ground while the
 * fixture builds the level, and Play starts it with the wanted ad settings. The count f.loads
 * tells the outcomes apart: it stays 1 after a revive and becomes 2 after a restart. A play gives
 * one revive; a death after it restarts the level.
 */
using System.Numerics;
using Brood.Characters;
using Brood.Platform;
using Brood.Platform.Local;
using Brood.Play;
using Nest.Core;

namespace Brood.Tests.Play;

public class DeathTests
{
    /// <summary>A hen (with her last ground) and a chick beside the HUD.</summary>
    static void Characters(LevelFixture f)
    {
        // The ground lies well away from the hen, so a revive that left her where she died would
        // show in her position.
        var ground = new GameObject("Ground Tile") { tag = "Ground" };
        ground.transform.position = new Vector3(2f, 0f, 3f);
        var hen = new GameObject("Hen") { tag = "Player" };
        hen.transform.position = new Vector3(5f, -2f, 9f);
        var chick = new GameObject("Chick") { tag = "Chick" };
        chick.AddComponent<ChickFollower>();
        f.hud.GetComponent<PlayerController>()!.lastSafePlace = ground.transform;
    }

    static LevelFixture Play(bool adFree = false, bool videos = true)
        => new LevelFixture(adFree: adFree, videos: videos, dress: Characters).Start();

    /// <summary>
    /// Looked up by tag on each use, so after a restart it finds the hen of the scene then loaded.
    /// </summary>
    static GameObject Hen => GameObject.FindWithTag("Player")!;

    public enum Answer { None, Watch, Skip, ShowFails }

    /// <summary>
    /// A revive can be had by watching a video or by being ad-free. An ad-free player gets it
    /// without a video or an ad mark, even when videos are available; with neither, there is no
    /// offer and the level restarts.
    /// </summary>
    [Theory]
    [InlineData(false, true, Answer.Watch, true, true, true)]
    [InlineData(false, true, Answer.Skip, true, true, false)]
    [InlineData(false, true, Answer.ShowFails, true, true, false)]
    [InlineData(false, false, Answer.None, false, false, false)]
    [InlineData(true, false, Answer.None, true, false, true)]
    [InlineData(true, true, Answer.None, true, false, true)]
    public void A_first_death_offers_the_revive_when_one_can_be_had(bool adFree, bool videos, Answer answer,
        bool offered, bool adMark, bool revived)
    {
        using LevelFixture f = Play(adFree, videos);
        LevelHud hud = f.hud;
        LevelRules rules = f.rules;
        rules.CharacterDied(Hen);
        f.host.Step();

        Assert.Equal(offered, hud.oneMoreChancePanel.Alive() && hud.oneMoreChancePanel.activeSelf);
        if (offered)
        {
            Assert.Equal(adMark, hud.lifeIcon!.transform.childCount > 0);
            // The failure has to be planted first, because OneMoreTime is what asks for the video.
            // It counts for one call only.
            if (answer == Answer.ShowFails) ((LocalAdNetwork)OutsideServices.ads).faults.Fail("ShowRewardedVideo", times: 1);
            rules.OneMoreTime();
            if (answer is Answer.Watch or Answer.Skip)
            {
                f.host.Step();
                Assert.NotNull(f.shownAd);
                f.host.Advance(answer == Answer.Watch ? 1.2 : 0.3);
                f.shownAd!.Close();
                f.host.Step(3);
            }
        }
        // Run for revived rows too, so that a restart still pending would show up as a second
        // load.
        f.SettleRestart();

        Assert.Equal(revived ? 1 : 2, f.loads);
        if (revived)
        {
            Assert.False(rules.isDead);
            Assert.True(rules.hasRevived);
            Assert.Contains("Hen has died. Rianimating", f.Lines(LogLevel.Info));
            Assert.Equal(new Vector3(2f, 0f, 3f), Hen.transform.position);
        }
    }

    [Fact]
    public void A_death_after_the_revive_restarts_the_level()
    {
        using LevelFixture f = Play(adFree: true, videos: false);
        f.rules.CharacterDied(Hen);
        f.rules.OneMoreTime();
        f.host.Step();
        GameObject offer = f.hud.oneMoreChancePanel!;
        // Hidden by hand so that the check after the second death proves the offer was not put up
        // again.
        offer.SetActive(false);

        f.rules.CharacterDied(Hen);
        Assert.False(offer.activeSelf);
        f.SettleRestart();
        Assert.Equal(2, f.loads);
        Assert.False(f.rules.hasRevived); // a new play, with a new revive
    }

    [Fact]
    public void Reviving_after_a_chick_died_brings_both_back_and_the_hen_to_her_last_ground()
    {
        using LevelFixture f = Play(adFree: true, videos: false);
        GameObject chick = GameObject.FindWithTag("Chick")!;
        chick.transform.localScale = new Vector3(1f, 0.1f, 1f); // squashed
        f.rules.CharacterDied(chick);
        // The same chick dies twice on purpose: it must be listed, and revived, only once.
        f.rules.CharacterDied(chick);
        Assert.Single(f.rules.deadCharacters);
        f.rules.OneMoreTime();

        // The hen did not die here, yet the revive moves her back to safe ground as well.
        Assert.Equal(new Vector3(2f, 0f, 3f), Hen.transform.position);
        Assert.Equal(Vector3.One, chick.transform.localScale);
        Assert.Equal(["Chick has died. Rianimating"], f.Lines(LogLevel.Info).Where(l => l.EndsWith("Rianimating")));
        // Gives a restart that was wrongly left pending time to happen before the loads are
        // counted.
        f.host.Advance(2);
        Assert.Equal(1, f.loads);
    }
}
