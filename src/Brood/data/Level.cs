using System.Text.Json.Serialization;

namespace Brood.Data;

/// <summary>One level of a world with the player's best result in it. In the running copy of a level,
/// <see cref="cookies"/> and <see cref="coins"/> count what the current run has gathered.</summary>
public class Level
{
    public int index;
    public int buildIndex;
    public int requiredCookies;
    public int cookies;
    public int maxCookies;
    public int followers;
    public bool isCompleted;
    public bool hasGem;
    public bool gemIsTaken;
    public int coins;

    [JsonIgnore]
    public LevelSimplified simplified => new(index, cookies, isCompleted, gemIsTaken);

    public Level Clone() => new()
    {
        index = index,
        buildIndex = buildIndex,
        requiredCookies = requiredCookies,
        cookies = cookies,
        maxCookies = maxCookies,
        followers = followers,
        isCompleted = isCompleted,
        hasGem = hasGem,
        gemIsTaken = gemIsTaken,
        coins = coins,
    };

    /// <summary>Forgets what a run gathered, so a fresh copy starts from nothing.</summary>
    public void Clean()
    {
        cookies = 0;
        coins = 0;
    }
}
