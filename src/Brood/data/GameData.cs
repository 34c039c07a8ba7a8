using System.Text.Json.Serialization;

namespace Brood.Data;

/// <summary>Every world and level with the player's results in them.</summary>
public class GameData
{
    public List<World> worlds = new();

    [JsonIgnore]
    public GameDataSimplified simplified
    {
        get
        {
            var compact = new List<WorldSimplified>(worlds.Count);
            foreach (var world in worlds)
            {
                compact.Add(world.simplified);
            }
            return new GameDataSimplified(compact);
        }
    }
}
