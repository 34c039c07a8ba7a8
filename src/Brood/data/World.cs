using System.Text.Json.Serialization;

namespace Brood.Data;

public class World
{
    public int index;
    public int buildIndex;
    public int requiredGems;
    public List<Level> levels = new();

    [JsonIgnore]
    public WorldSimplified simplified
    {
        get
        {
            var compact = new List<LevelSimplified>(levels.Count);
            foreach (var level in levels)
            {
                compact.Add(level.simplified);
            }
            return new WorldSimplified(index, compact);
        }
    }

    /// <summary>A new world record that shares the level list (and so the level records) with this one.</summary>
    public World Clone() => new()
    {
        index = index,
        buildIndex = buildIndex,
        requiredGems = requiredGems,
        levels = levels,
    };
}
