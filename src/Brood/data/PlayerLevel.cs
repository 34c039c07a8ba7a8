namespace Brood.Data;

/// <summary>The player's experience level: a number, the progress needed to pass it, the progress made
/// within it and the coins it pays when passed.</summary>
public struct PlayerLevel
{
    /// <summary>The highest experience level. Far beyond play (each level takes as much progress as its
    /// number, and a finished level gives a few points), it bounds the carrying of progress over levels and
    /// keeps every reward, and their sum, well within an int.</summary>
    public const int MaxLevel = 10_000;

    public int level;
    public int length;
    public float progress;
    public int reward;

    public PlayerLevel(int _level, int _length, float _progress, int _reward)
    {
        level = _level;
        length = _length;
        progress = _progress;
        reward = _reward;
    }

    /// <summary>The record of a level number with no progress made in it.</summary>
    public static PlayerLevel GeneratePlayerLevel(int level) => new(level, level, 0f, 10 * level);

    /// <summary>Whether every field is one the game could have made: a level from 1 to <see cref="MaxLevel"/>,
    /// a length in the same range, a finite progress from 0 to the length and a reward from 0 to ten times
    /// <see cref="MaxLevel"/>.</summary>
    public readonly bool IsValid() =>
        level is >= 1 and <= MaxLevel && length is >= 1 and <= MaxLevel
        && float.IsFinite(progress) && progress >= 0f && progress <= length
        && reward >= 0 && reward <= 10 * MaxLevel;

    /// <summary>This level with every field brought into range (see <see cref="IsValid"/>): out-of-range numbers
    /// go to the nearest bound, a length or reward out of range to the one of the level, and a progress that is
    /// not a number to 0.</summary>
    public readonly PlayerLevel Clamped()
    {
        var c = this;
        c.level = Math.Clamp(level, 1, MaxLevel);
        if (c.length is < 1 or > MaxLevel) c.length = c.level;
        if (float.IsNaN(c.progress) || c.progress < 0f) c.progress = 0f;
        if (c.progress > c.length) c.progress = c.length;
        if (c.reward is < 0 or > 10 * MaxLevel) c.reward = 10 * c.level;
        return c;
    }

    /// <summary>Adds progress in place, carrying any excess over as many levels as it passes, up to
    /// <see cref="MaxLevel"/>. The coins of every level passed go to <paramref name="reward"/>; the updated value
    /// is also returned. Progress that is not a positive number adds nothing.</summary>
    public PlayerLevel AddRawProgress(float rawProgress, out int reward)
    {
        reward = 0;
        this = Clamped();
        if (!(rawProgress > 0f))
        {
            return this;
        }
        progress += rawProgress;
        // Reaching the length exactly does not pass the level; only going beyond it does.
        if (!(progress > length))
        {
            return this;
        }
        if (level >= MaxLevel)
        {
            progress = length;
            return this;
        }

        reward = this.reward;
        while (true)
        {
            progress -= length;
            level += 1;
            length = level;
            this.reward = 10 * level;
            if (!(progress > length))
            {
                break;
            }
            if (level >= MaxLevel)
            {
                // Nothing above to carry into: the last level stays full.
                progress = length;
                break;
            }
            reward += 10 * level;
        }
        return this;
    }

    public static bool operator <(PlayerLevel pl1, PlayerLevel pl2) =>
        pl1.level < pl2.level || (pl1.level == pl2.level && pl1.progress < pl2.progress);

    public static bool operator >(PlayerLevel pl1, PlayerLevel pl2) =>
        pl1.level > pl2.level || (pl1.level == pl2.level && pl1.progress > pl2.progress);

    public override readonly string ToString() => $"({level}, {length}, {progress}, {reward})";
}
