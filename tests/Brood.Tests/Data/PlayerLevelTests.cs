/*
 * Pins down the arithmetic of PlayerLevel: how raw progress is carried over levels, what it pays,
 * how values are ordered and how out-of-range ones are clamped. AddRawProgress adds to the
 * progress and, while that exceeds the length, subtracts the length, pays the reward and moves up
 * one level. The first class covers ordinary values with worked numbers. The second feeds in
 * extreme floats and integers and checks bounds instead of exact results, using Clamped as the
 * yardstick.
 */
using Brood.Data;

namespace Brood.Tests.Data;

public class PlayerLevelTests
{
    /// <summary>
    /// The third row goes 5 &gt; 1, leaving 4 and paying 10, then 4 &gt; 2, leaving 2 and paying
    /// 20; 2 does not exceed 3, so it stops at level 3 with 30 coins.
    /// </summary>
    public static TheoryData<int, int, float, int, float, int, int, float, int, int> WorkedExamples => new()
    {
        // start (level, length, progress, reward), raw progress, result (level, length, progress, reward), coins earned
        { 1, 1, 0f, 10, 1.0f, 1, 1, 1.0f, 10, 0 },
        { 1, 1, 1.0f, 10, 1.0f, 2, 2, 1.0f, 20, 10 },
        { 1, 1, 0f, 10, 5.0f, 3, 3, 2.0f, 30, 30 },
        { 2, 2, 1.0f, 20, 2.0f, 3, 3, 1.0f, 30, 20 },
        { 10, 10, 9.5f, 100, 2.5f, 11, 11, 2.0f, 110, 100 },
        { 10, 10, 0f, 100, 1.3f, 10, 10, 1.3f, 100, 0 },
    };

    [Theory]
    [MemberData(nameof(WorkedExamples))]
    public void AddRawProgressCarriesOverAndPaysEveryPassedLevel(
        int level, int length, float progress, int reward, float raw,
        int newLevel, int newLength, float newProgress, int newReward, int earned)
    {
        var value = new PlayerLevel(level, length, progress, reward);
        var returned = value.AddRawProgress(raw, out int coins);

        Assert.Equal(earned, coins);
        // AddRawProgress both changes the value it is called on and returns the result, so the two
        // must agree.
        foreach (var result in new[] { value, returned })
        {
            Assert.Equal(newLevel, result.level);
            Assert.Equal(newLength, result.length);
            Assert.Equal(newProgress, result.progress, 5);
            Assert.Equal(newReward, result.reward);
        }
    }

    /// <summary>
    /// Passing needs progress strictly above the length: 3.0 of 3 stays and pays nothing, while
    /// 3.001 passes level 3 and pays its reward of 30.
    /// </summary>
    [Fact]
    public void ProgressExactlyAtLengthNeedsOneMoreStep()
    {
        var value = new PlayerLevel(3, 3, 0f, 30);
        value.AddRawProgress(3f, out int first);
        value.AddRawProgress(0.001f, out int second);

        Assert.Equal(0, first);
        Assert.Equal(30, second);
        Assert.Equal(4, value.level);
    }

    [Theory]
    [InlineData(1, 10)]
    [InlineData(2, 20)]
    [InlineData(10, 100)]
    public void GeneratePlayerLevelHasNoProgress(int level, int reward)
    {
        Assert.Equal(new PlayerLevel(level, level, 0f, reward), PlayerLevel.GeneratePlayerLevel(level));
    }

    [Fact]
    public void ComparisonsOrderByLevelThenProgress()
    {
        var a = new PlayerLevel(3, 3, 2.0f, 30);
        var b = new PlayerLevel(3, 3, 2.5f, 30);
        // Level 4 with no progress still ranks above level 3 with 2.9, because progress only
        // decides between equal levels.
        var c = new PlayerLevel(4, 4, 0f, 40);
        var d = new PlayerLevel(3, 3, 2.9f, 30);

        Assert.True(a < b);
        Assert.False(a > b);
        Assert.True(c > d);
        Assert.False(c < d);
#pragma warning disable CS1718 // comparing a value with itself is the point
        Assert.False(a < a);
        Assert.False(a > a);
#pragma warning restore CS1718
    }
}

public class AbsurdPlayerLevelTests
{
    public static TheoryData<PlayerLevel, float> Absurd => new()
    {
        // What a damaged save or a crafted cloud copy may hold, and what a finish may add.
        { new PlayerLevel(1, 1, 1e20f, 10), 2f },
        { new PlayerLevel(1, 1, float.PositiveInfinity, 10), 2f },
        { new PlayerLevel(1, 1, float.NaN, 10), 2f },
        { new PlayerLevel(1, 1, -5f, 10), 2f },
        { new PlayerLevel(int.MaxValue, int.MaxValue, 3f, int.MaxValue), 2f },
        { new PlayerLevel(-4, 0, 0f, -10), 2f },
        { new PlayerLevel(3, 3, 0f, 30), 1e20f },
        { new PlayerLevel(3, 3, 0f, 30), float.PositiveInfinity },
        { new PlayerLevel(3, 3, 0f, 30), float.MaxValue },
        { new PlayerLevel(3, 3, 1f, 30), float.NaN },
        { new PlayerLevel(3, 3, 1f, 30), -100f },
        { new PlayerLevel(PlayerLevel.MaxLevel, PlayerLevel.MaxLevel, PlayerLevel.MaxLevel, 10 * PlayerLevel.MaxLevel), 50f },
    };

    /// <summary>
    /// Subtracting a small length from a float such as 1e20 leaves it unchanged, and infinity never
    /// shrinks, so a plain carrying loop would not end on these rows.
    /// </summary>
    [Theory]
    [MemberData(nameof(Absurd))]
    public void AnyFloatEndsInARangeAndTheCarryingStops(PlayerLevel start, float raw)
    {
        var value = start;
        value.AddRawProgress(raw, out int coins);

        Assert.True(value.IsValid(), $"{start} + {raw} became {value}");
        // The upper bound is every reward from level 1 to MaxLevel added up: 10 * (1 + 2 + ... +
        // MaxLevel).
        Assert.InRange(coins, 0, 10 * PlayerLevel.MaxLevel * (PlayerLevel.MaxLevel + 1) / 2);
        // The comparison uses the clamped start, since a start at int.MaxValue is itself brought
        // down to MaxLevel.
        Assert.True(value.level >= start.Clamped().level);
        // Written as a negation so that NaN is caught too: raw <= 0 would be false for it. Such
        // input adds nothing, and only the clamping shows.
        if (!(raw > 0f)) Assert.Equal(start.Clamped(), value);
    }

    [Fact]
    public void ClampingKeepsWhatIsInRangeAndBringsTheRestToItsBounds()
    {
        Assert.Equal(new PlayerLevel(4, 4, 2.5f, 40), new PlayerLevel(4, 4, 2.5f, 40).Clamped());
        // Progress is capped at the length, here 1, and a progress equal to the length counts as
        // in range. On the next line NaN becomes 0, and level, length and reward rise to those of
        // level 1.
        Assert.Equal(new PlayerLevel(1, 1, 1f, 10), new PlayerLevel(1, 1, 1e20f, 10).Clamped());
        Assert.Equal(new PlayerLevel(1, 1, 0f, 10), new PlayerLevel(0, -3, float.NaN, -1).Clamped());
        Assert.Equal(new PlayerLevel(PlayerLevel.MaxLevel, PlayerLevel.MaxLevel, 0f, 10 * PlayerLevel.MaxLevel),
            new PlayerLevel(int.MaxValue, int.MaxValue, 0f, int.MaxValue).Clamped());
    }
}
