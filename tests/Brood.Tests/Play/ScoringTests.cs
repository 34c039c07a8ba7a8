/*
 * Drives LevelRules directly and checks both sides of each call: the counts kept in the rules and
 * the level record, and what the HUD shows for them. Small helpers turn the food bar and the
 * errors bar into booleans, so a row of slots can be compared with a list. Each test calls Start
 * on its fixture first, because that sets the current level and builds the scene that supplies hud
 * and rules.
 */
using Brood.Play;
using Nest.Core;
using Nest.UI;

namespace Brood.Tests.Play;

public class ScoringTests
{
    /// <summary>The food bar's slots (the bar's own image is its backing).</summary>
    static Image[] Cookies(LevelHud hud)
    {
        Transform bar = hud.cookiesBar!.transform;
        return Enumerable.Range(0, bar.childCount).Select(i => bar.GetChild(i).gameObject.GetComponent<Image>()!).ToArray();
    }

    /// <summary>
    /// Lit means an untinted, fully opaque picture; a slot with another tint counts as empty.
    /// </summary>
    static bool Lit(Image i) => i.color == new Color(1f, 1f, 1f, 1f);

    /// <summary>
    /// The search includes inactive objects, so a hidden mark is found and reported as false
    /// instead of ending in a null.
    /// </summary>
    static bool Marked(LevelHud hud, int slot)
        => hud.errorsBar!.transform.GetChild(slot).gameObject.GetComponentInChildren<Text>(true)!.isActiveAndEnabled;

    [Fact]
    public void Lost_points_stay_marked_at_the_front_of_the_food_bar()
    {
        using LevelFixture f = new LevelFixture().Start();
        LevelHud hud = f.hud;
        LevelRules rules = f.rules;
        for (int i = 0; i < 3; i++) rules.AddPoint();
        Assert.True(rules.RemovePoint());
        rules.AddPoint();

        // Three points, one lost, one more: the record holds 3, yet four slots are lit, because
        // the lost one keeps its slot and carries the mark at index 0.
        Assert.Equal(3, f.record.cookies);
        Assert.Same(f.record, rules.levelData);
        Assert.Equal(1, rules.errorsCount);
        Assert.Equal([true, true, true, true, false], Cookies(hud).Take(5).Select(Lit));
        Assert.Equal([true, false], new[] { Marked(hud, 0), Marked(hud, 1) });
    }

    [Fact]
    public void Points_without_cookies_or_while_dead()
    {
        using LevelFixture f = new LevelFixture(videos: false, adFree: true).Start();
        LevelHud hud = f.hud;
        LevelRules rules = f.rules;

        Assert.False(rules.RemovePoint()); // nothing to lose: the hazard kills instead
        Assert.Equal(0, f.record.cookies);
        Assert.Equal(0, rules.errorsCount);
        Assert.False(Marked(hud, 0));

        rules.AddPoint();
        rules.CharacterDied(new GameObject("Hen") { tag = "Player" });
        Assert.True(rules.isDead);
        Assert.True(rules.RemovePoint()); // a dead hen loses nothing more
        // RemovePoint returned true although the count stayed at 1, so its result doesn't prove
        // that a cookie was taken.
        Assert.Equal(1, f.record.cookies);
        Assert.Equal(0, rules.errorsCount);
        rules.AddPoint(); // counted, not shown
        Assert.Equal(2, f.record.cookies);
        Assert.Equal([true, false], Cookies(hud).Take(2).Select(Lit));
    }

    [Fact]
    public void Keys_fill_the_keys_bar_and_are_spent_from_its_end()
    {
        using LevelFixture f = new LevelFixture(videos: false).Start();
        LevelHud hud = f.hud;
        LevelRules rules = f.rules;
        Assert.False(rules.UseKey());
        Assert.Equal(0, rules.keysCount);

        rules.AddKey();
        rules.AddKey();
        Assert.True(rules.UseKey());
        Assert.Equal(1, rules.keysCount);
        Transform keys = hud.keysBar!.transform;
        // Two keys were added and one used: slot 0 stays on and slot 1 goes off again, so keys
        // leave from the end.
        Assert.Equal([true, false, false], Enumerable.Range(0, 3).Select(i => keys.GetChild(i).gameObject.activeSelf));
    }

    [Fact]
    public void The_wallet_stays_out_until_a_second_after_the_last_coin()
    {
        using LevelFixture f = new LevelFixture(videos: false).Start();
        f.data.AddCoins(40);
        LevelHud hud = f.hud;
        LevelRules rules = f.rules;
        Text wallet = hud.coinsPanel!.GetComponentInChildren<Text>()!;
        bool Shown() => hud.animator!.GetBool("ShowWallet");

        for (int coin = 0; coin < 3; coin++)
        {
            // The coins come 0.5 s apart and the wallet is still out after 1.5 s, so each coin
            // must restart the wait.
            rules.AddCoin();
            f.host.Advance(0.5);
            Assert.True(Shown());
        }
        Assert.Equal("43", wallet.text);
        Assert.Equal(3, f.record.coins);
        // The loop ended 0.5 s after the last coin, so this reaches 0.96 s and the next advance
        // 1.02 s, either side of the one-second limit.
        f.host.Advance(0.46);
        Assert.True(Shown());
        f.host.Advance(0.06);
        Assert.False(Shown());
    }

    /// <summary>
    /// The level has 5 cookies: 8 slots are cut to 5, 5 stay, and 4 stay at 4 with a warning, since
    /// missing slots aren't added.
    /// </summary>
    [Theory]
    [InlineData(8, 5, false)]
    [InlineData(5, 5, false)]
    [InlineData(4, 4, true)]
    public void The_bars_keep_one_slot_per_cookie_of_the_level(int slots, int left, bool warned)
    {
        using LevelFixture f = new LevelFixture(foodSlots: slots, videos: false).Start(level => level.maxCookies = 5);
        f.host.Step();
        Assert.Equal(left, f.hud.cookiesBar!.transform.childCount);
        Assert.Equal(left, f.hud.errorsBar!.transform.childCount);
        // Contains compares whole log lines here, so the warning's wording must match exactly.
        Assert.Equal(warned, f.Lines(LogLevel.Warning).Contains("There are more total points than cookies in the food bar for level 0"));
    }
}
