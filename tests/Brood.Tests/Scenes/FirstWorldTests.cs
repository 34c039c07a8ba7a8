using Brood.Core;
using Brood.Data;
using Brood.Play;
using Brood.Scenes;
using Brood.Tests.Characters;
using Brood.Tests.Kit;
using Nest.Core;

namespace Brood.Tests.Scenes;

/// <summary>
/// Every level of the first world played from its start to its exit with the keyboard, with a fresh save: all
/// food eaten, the chicks brought along, and the stored record, wallet, experience and save files checked.
/// </summary>
public class FirstWorldTests
{
    /// <summary>One route per level; each takes every coin it passes and, where it says so, the gem.</summary>
    internal static Route RouteOf(int level) => level switch
    {
        0 => new Route()
            .Go(7, 0).Go(3, 2.5).Go(3, 4.5).Go(3, 5.2).Jump(3, 6.5).Go(0.6, 6.4).Go(0, 5.2).Go(1, 6.2).Jump(1, 7)
            .Go(3, 7.1).Go(3, 7.8).Go(3, 8.1).Jump(3, 9.6).Go(3, 10.9).Go(6, 10.9).Go(6, 11.8)
            .Gather().Go(3, 12),
        1 => new Route()
            .Go(3, 2.5).Go(3, 4).Go(3, 4.45).Jump(3, 6.5).Go(3, 7).Go(3, 8.2)
            .Go(6, 8).Go(6.3, 8).Jump(8, 8).Go(8.4, 8).Jump(10, 8).Go(10.4, 8).Jump(12, 8).Go(12, 9).Go(12, 7).Go(12, 8)
            .Go(11.6, 8).Jump(10, 8).Go(9.6, 8).Jump(8, 8).Go(7.6, 8).Jump(6, 8)
            .Go(3, 9.4).Go(3, 10.45).Jump(3, 12.5).Go(3, 14).Jump(3, 15.3)
            .Gather().Go(3, 16.7),
        2 => new Route()
            .Go(8, 0).Go(4, 2.5).Go(4, 4).Go(4, 5.2).Jump(4, 7.5).Go(4, 8.4).Gather().Call()
            .Go(4, 10.4).Jump(4, 12).Go(4, 12.4).Jump(4, 14).Go(4, 14.4).Jump(4, 16.3).Go(3, 16.5).Go(3, 17).Go(4, 18).Go(5, 17)
            .Go(5, 16.5)
            .Go(4, 15.75).Jump(4, 14).Go(4, 13.6).Jump(4, 12).Go(4, 11.6).Jump(4, 10).Call()
            .Go(0, 10).Go(5, 9).Gather().Go(7, 9.2),
        3 => new Route()
            .Go(5, 2.5).Go(5, 4).Go(3, 4.2).Go(1, 4.2).Jump(1, 5).Jump(1, 6).Jump(1, 7).Go(0, 7).Go(2, 7).Go(1, 7.3).Go(1, 8.4)
            .Go(4, 8.5).Go(5, 9.2).Jump(5, 11.2).Go(5, 12).Go(7, 11.6).Gather().Go(6, 11.5).Go(5, 14).Go(4, 14.5).Go(9, 16).Gather().Go(4, 15.6),
        4 => new Route()
            .Go(3, 2.5).Go(3, 3.2).Jump(3, 4.9).Gather(1.2).Until("a gap in the lane", SecondWorldTests.LaneClear(3, 6)).Go(3, 8.3)
            .Gather().Go(5, 8.6).Go(0.2, 8).Go(3, 9.2).Jump(3, 11.7).Go(0, 12).Go(3, 12.6).Go(5, 13)
            .Go(7.2, 14).Gather().Call().Jump(9, 14).Go(9.4, 14).Jump(11, 14).Go(11, 13).Go(11, 15).Go(10.8, 14)
            .Jump(9, 14).Go(8.6, 14).Jump(7, 14).Call().Go(5, 16).Go(4, 17.2).Jump(4, 18.1).Gather()
            .Go(2.2, 18.3).Go(2.2, 20.3).Go(1, 20).Go(2.2, 20.3).Go(4, 20.4).Go(6, 19).Gather().Go(6, 20.6),
        _ => throw new ArgumentOutOfRangeException(nameof(level)),
    };

    [Theory]
    [InlineData(0, 3, true)]
    [InlineData(1, 3, true)]
    [InlineData(2, 3, true)]
    [InlineData(3, 3, true)]
    [InlineData(4, 3, true)]
    public void A_level_is_played_to_its_exit_and_its_result_is_stored(int index, int coins, bool gem)
    {
        string name = $"w1-l{index + 1}";
        using PlayFixture play = PlayFixture.Named(name, opening: true);
        (int maxCookies, bool hasGem, int _, int followers) = LevelFormat.Count(play.level);
        DataManager data = DataManager.Instance!;
        Assert.Equal(followers, play.chicks.Length);

        RouteOf(index).Play(play);

        Level stored = data.GetLevel(0, index, false)!;
        play.host.WaitUntil(() => stored.isCompleted, 5, () => $"{name} was not finished; the hen is at {play.henPosition}");
        Assert.Equal((maxCookies, hasGem && gem, coins), (stored.cookies, stored.gemIsTaken, GameManager.Instance!.currentLevel!.coins));

        // A first finish with every cookie: one level up (its reward of 10 coins) and 1 + a tenth per coin left over.
        PlayerData player = data.playerData;
        Assert.Equal((2, 2, coins + 10, gem ? 1 : 0), (player.level.level, player.level.length, player.coins, player.gems));
        Assert.Equal(1f + coins * 0.1f, player.level.progress, 3);

        // Both save files hold the result.
        PlayerData savedPlayer = DataUtilities.LoadBinaryFormat64<PlayerData>(data.saves.playerDataPath);
        GameData savedGame = DataUtilities.LoadBinaryFormat64<GameData>(data.saves.gameDataPath);
        Assert.Equal(DataJson.ToJson(player), DataJson.ToJson(savedPlayer));
        Level saved = savedGame.worlds[0].levels[index];
        Assert.Equal((true, maxCookies, hasGem && gem), (saved.isCompleted, saved.cookies, saved.gemIsTaken));
        Assert.Equal(Path.Combine(Application.persistentDataPath, "pd"), data.saves.playerDataPath);
    }

    /// <summary>"Wait Here" asks for the chicks to be parked: followed to the stones, they wait on the cracked slab
    /// and fall with it.</summary>
    [Fact]
    public void Chicks_not_parked_before_the_stepping_stones_fall_with_the_slab()
    {
        using PlayFixture play = PlayFixture.Named("w1-l3", opening: true);
        new Route().Go(8, 0).Go(4, 2.5).Go(4, 4).Go(4, 5.2).Jump(4, 7.5).Go(4, 8.4).Gather()
            .Go(4, 10.3).Jump(4, 12).Go(4, 12.3).Play(play);
        LevelRules rules = NestObject.FindObjectOfType<LevelRules>()!;
        play.host.WaitUntil(() => rules.isDead, 8, "no chick fell with the slab");
        Assert.True(play.player.isGrounded, "the hen herself is safe on the stone");
    }

    /// <summary>"Home Together" is where a hazard first kills: a hen who stands in its barrel lane is run over.</summary>
    [Fact]
    public void The_last_levels_barrel_lane_kills_a_hen_who_stands_in_it()
    {
        using PlayFixture play = PlayFixture.Named("w1-l5", opening: true);
        new Route().Go(3, 2.5).Go(3, 3.2).Jump(3, 4.9).Go(3, 6).Play(play);
        LevelRules rules = NestObject.FindObjectOfType<LevelRules>()!;
        play.host.WaitUntil(() => rules.isDead, 12, "no barrel ran the hen over");
        Assert.Equal(0.05f, play.hen.transform.localScale.Y, 3);
    }
}
