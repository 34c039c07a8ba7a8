namespace Brood.Data;

/// <summary>The player's experience level: a number, the progress needed to pass it, the progress made
/// within it and the coins it pays when passed.</summary>
public struct PlayerLevel
{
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

    /// <summary>Adds progress in place, carrying any excess over as many levels as it passes. The coins of
    /// every level passed go to <paramref name="reward"/>; the updated value is also returned.</summary>
    public PlayerLevel AddRawProgress(float rawProgress, out int reward)
    {
        reward = 0;
        progress += rawProgress;
        // Reaching the length exactly does not pass the level; only going beyond it does.
        if (!(progress > length))
        {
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
