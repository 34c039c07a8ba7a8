using Brood.Core;
using Brood.Data;
using Brood.Play;
using Brood.Scenes;
using Brood.Tests.Characters;
using Brood.Tests.Kit;
using Nest.Core;

namespace Brood.Tests.Scenes;

/// <summary>A world's level played from its start to its exit by its route, as the world tests do it.</summary>
static class Playthrough
{
    /// <summary>The level indices 0 to <paramref name="count"/> - 1, for a theory over a world's levels.</summary>
    public static TheoryData<int> Levels(int count)
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < count; i++) data.Add(i);
        return data;
    }

    /// <summary>Plays level <paramref name="index"/> of <paramref name="world"/> (both from 0) by
    /// <paramref name="route"/> and checks that it ends finished with all its food, its gem and its coins, and
    /// cleanly: no point lost to a hazard and nobody revived.</summary>
    public static void PlaysCleanly(int world, int index, Route route)
    {
        string name = $"w{world + 1}-l{index + 1}";
        using PlayFixture play = PlayFixture.Named(name, opening: true);
        (int maxCookies, bool hasGem, int coins, int followers) = LevelFormat.Count(play.level);
        Assert.Equal(followers, play.chicks.Length);
        var rules = NestObject.FindObjectOfType<LevelRules>()!;

        route.Play(play);

        Level stored = DataManager.Instance!.GetLevel(world, index, false)!;
        play.host.WaitUntil(() => stored.isCompleted, 5, () => $"{name} was not finished; the hen is at {play.henPosition}");
        Assert.Equal((maxCookies, hasGem, coins), (stored.cookies, stored.gemIsTaken, GameManager.Instance!.currentLevel!.coins));
        Assert.Equal((0, false), (rules.errorsCount, rules.hasRevived));
    }
}
