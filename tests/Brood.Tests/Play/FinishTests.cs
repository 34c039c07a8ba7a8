/*
 * Checks what the HUD shows when a level ends: the ways onward, the gem, cookies and coins, and
 * the celebration of the player's experience. The first test plays a level with given results and
 * reads the finish panel. The others use Celebrate, which calls Finish directly and samples the
 * bar and its texts on every step until the whistle falls silent, so that they can check the
 * course of the animation and not just its end.
 */
using Brood.Art;
using Brood.Characters;
using Brood.Data;
using Brood.Play;
using Nest.Audio;
using Nest.Core;
using Nest.UI;

namespace Brood.Tests.Play;

public class FinishTests
{
    /// <summary>
    /// Full white marks an icon as earned; a gem or cookie that was missed must have some other
    /// colour.
    /// </summary>
    static readonly Color Lit = new(1f, 1f, 1f, 1f);

    /// <summary>
    /// None means the level has no gem. Missed and Taken refer to this play, while TakenEarlier is
    /// already in the saved record before the level starts.
    /// </summary>
    public enum Gem { None, Taken, TakenEarlier, Missed }

    [Theory]
    [InlineData(0, 6, Gem.Taken, false, true)]     // first level: no way back; 6 cookies reach level 1's 3
    [InlineData(0, 2, Gem.Missed, false, false)]   // level 1 not reached yet
    [InlineData(1, 8, Gem.TakenEarlier, true, true)]
    [InlineData(1, 6, Gem.None, true, false)]      // level 2 asks for 7
    [InlineData(4, 8, Gem.Taken, true, false)]     // the last level of the world
    public void The_finish_panel_offers_the_ways_that_are_open(int level, int eaten, Gem gem, bool back, bool next)
    {
        using var f = new LevelFixture(level: level, videos: false);
        if (gem == Gem.TakenEarlier) f.data.GetLevel(0, level, false)!.gemIsTaken = true;
        f.Start(l => l.hasGem = gem != Gem.None);
        LevelHud hud = f.hud;
        LevelRules rules = f.rules;
        for (int i = 0; i < eaten; i++) rules.AddPoint();
        rules.AddCoin();
        if (gem == Gem.Taken) rules.AddGem();
        // Read before the level ends, with the new coin included, because the finish panel has to
        // show the same amount.
        string wallet = hud.coinsPanel!.GetComponentInChildren<Text>()!.text;

        f.game.EndLevel();
        f.host.Step();

        Assert.True(hud.finishPanel!.activeSelf);
        Assert.False(hud.cookiesBar!.activeSelf || hud.errorsBar!.activeSelf || hud.keysBar!.activeSelf);
        Assert.False(hud.reloadButton!.activeSelf || hud.playerControls!.activeSelf);
        Assert.False(hud.GetComponent<PlayerController>()!.enabled);
        Assert.Equal(back, hud.backwardButton!.activeSelf);
        Assert.Equal(next, hud.forwardButton!.activeSelf);

        Assert.Equal(gem != Gem.None, hud.gemIcon!.activeSelf);
        Assert.Equal(gem is Gem.Taken or Gem.TakenEarlier, hud.gemIcon.GetComponent<Image>()!.color == Lit);
        Assert.Equal(f.data.GetPlayerGems().ToString(), hud.finishGems!.GetComponentInChildren<Text>()!.text);

        Image[] cookies = hud.finishCookies!.GetComponentsInChildren<Image>();
        Assert.Equal(f.record.maxCookies, cookies.Length);
        Assert.Equal(eaten, cookies.Count(c => c.color == Lit));
        // Together with the count above, this proves that the lit cookies come first in the row,
        // with no gaps.
        Assert.All(cookies.Take(eaten), c => Assert.Equal(Lit, c.color));
        Assert.Equal(wallet, AnimatedCounter.ParseInt(hud.finishCoins!.GetComponentInChildren<Text>()!.text).ToString());
    }

    /// <summary>The celebration's bar, level and coin texts, one sample per physics step.</summary>
    static List<(float bar, string level, string reward, int coins)> Celebrate(PlayerLevel from, PlayerLevel to, int coins)
    {
        using var f = new LevelFixture(videos: false);
        SoundLibrary.Register();
        // The old level and the coins are set before Start, so the HUD begins from them and Finish
        // has something to animate away from.
        f.data.playerData.level = from;
        f.data.AddCoins(coins);
        f.Start();
        LevelHud hud = f.hud;
        Slider slider = hud.playerLevelBar!.GetComponent<Slider>()!;
        Text[] texts = hud.playerLevelBar.GetComponentsInChildren<Text>(true);
        Text coinText = hud.finishCoins!.GetComponentInChildren<Text>(true)!;
        AudioSource whistle = hud.playerLevelBar.GetComponent<AudioSource>()!;
        f.rules.Finish(to);
        var samples = new List<(float, string, string, int)>();
        // The whistle reaching zero volume marks the end of the celebration. The cap of 2000 steps
        // keeps a celebration that never ends from hanging the test.
        for (int step = 0; step < 2000 && whistle.volume > 0f; step++)
        {
            samples.Add((slider.value, texts[0].text, texts[1].text, AnimatedCounter.NumberOf(coinText)));
            f.host.Step();
        }
        // The loop stops before sampling its last step, so the final state is added here.
        samples.Add((slider.value, texts[0].text, texts[1].text, AnimatedCounter.NumberOf(coinText)));
        return samples;
    }

    [Fact]
    public void The_experience_bar_fills_up_to_the_new_level_and_pays_each_level_up()
    {
        var samples = Celebrate(new PlayerLevel(1, 1, 0.5f, 10), new PlayerLevel(2, 2, 0.3f, 20), coins: 40);

        // The bar shows where the player was while the success jingle plays.
        int jingle = samples.FindIndex(s => s.bar != 0.5f);
        Assert.True(jingle > 25, $"the bar moved after {jingle} steps");
        Assert.All(samples.Take(jingle), s => Assert.Equal((0.5f, "Lv.1", "10", 40), s));
        samples = samples.Skip(jingle).ToList();
        int up = samples.FindIndex(s => s.level == "Lv.2");
        Assert.InRange(up, 4, 6); // 0.6 ... 1.0, then the level-up pass instead of a fill
        Assert.True(samples[up - 1].bar >= 0.99f);
        // The level-up pays level 1's reward of 10, taking 40 coins to 50, and the label changes
        // to the next reward, 20. That one is not paid, as level 3 is not reached.
        Assert.Equal((0f, "Lv.2", "20", 50), samples[up]);
        Assert.All(samples.Skip(up), s => Assert.Equal(50, s.coins));
        float end = samples[^1].bar;
        // The bar shows experience as a share of the level's span, which is 2 here, so doubling it
        // gives the experience back.
        Assert.InRange(end * 2f, 0.3f - 1e-4f, 0.4f + 1e-4f); // stops at the first step at or past 0.3
        // Three steps of 0.1 lead from 0 to 0.3, so the bar is already at rest three samples after
        // the level-up.
        Assert.Equal(end, samples[up + 3].bar);
    }

    [Fact]
    public void A_play_that_gained_nothing_still_moves_the_bar_one_step()
    {
        var level = new PlayerLevel(3, 3, 1.5f, 30);
        var samples = Celebrate(level, level, coins: 0);
        Assert.Equal(0.5f, samples[0].bar);
        Assert.Equal(2, samples.Select(s => s.bar).Distinct().Count());
        // One step of 0.1 takes the experience from 1.5 to 1.6, out of a span of 3.
        Assert.Equal(1.6f / 3f, samples[^1].bar, 4);
        Assert.All(samples, s => Assert.Equal("Lv.3", s.level));
    }
}
