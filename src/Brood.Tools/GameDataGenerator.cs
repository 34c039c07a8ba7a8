using System.Text.RegularExpressions;
using Brood.Core;
using Brood.Data;
using Brood.Scenes;

namespace Brood.Tools;

/// <summary>
/// Makes the game data a new game starts from (the built-in "gd") out of the level files: one world per world
/// number in the file names, its levels in order, each with what its file holds counted and the points its
/// entrance asks for taken from the file. Build indices follow the scene list: each world's map, then its
/// levels, after the introduction, home and shop scenes.
/// </summary>
public static partial class GameDataGenerator
{
    /// <summary>Build index of the first world's map: 0 is the introduction, 1 the home screen, 2 the shop.</summary>

    /// <summary>Gems the player must own before each world opens, by world position. A new world needs its
    /// entry here before its levels can be written.</summary>
    public static readonly int[] RequiredGems = [0];

    /// <summary>Game levels are named w&lt;world&gt;-l&lt;level&gt;, both from 1; other files (the sandbox,
    /// test grounds) are not part of the game data.</summary>
    [GeneratedRegex(@"^w[1-9][0-9]*-l[1-9][0-9]*$")]
    private static partial Regex LevelName();

    /// <summary>Reads the game's level files from <paramref name="levelsFolder"/> and builds the game data.</summary>
    public static GameData FromFolder(string levelsFolder, IReadOnlyList<int> requiredGems)
    {
        var levels = new List<(string name, LevelFile level)>();
        foreach (string path in Directory.GetFiles(levelsFolder, "*.json"))
        {
            string name = Path.GetFileNameWithoutExtension(path);
            if (!LevelName().IsMatch(name)) continue;
            levels.Add((name, LevelFormat.Parse(File.ReadAllText(path), name)));
        }
        return Generate(levels, requiredGems);
    }

    /// <summary>Builds the game data from named level files. Levels must be numbered without gaps, and a file's
    /// name must agree with the world and level it says it is; a fault names the file.</summary>
    public static GameData Generate(IEnumerable<(string name, LevelFile level)> files, IReadOnlyList<int> requiredGems)
    {
        var worlds = new SortedDictionary<int, SortedDictionary<int, LevelFile>>();
        foreach ((string name, LevelFile level) in files)
        {
            string expected = $"w{level.world + 1}-l{level.index + 1}";
            if (name != expected)
            {
                throw new InvalidDataException(
                    $"Level {name} says it is level {level.index} of world {level.world}, so its file should be {expected}.json.");
            }
            if (!worlds.TryGetValue(level.world, out var levels))
            {
                worlds[level.world] = levels = new SortedDictionary<int, LevelFile>();
            }
            levels[level.index] = level;
        }

        var data = new GameData();
        int buildIndex = SceneIndices.FirstWorldMap;
        for (int w = 0; w < worlds.Count; w++)
        {
            if (!worlds.TryGetValue(w, out var levels))
            {
                throw new InvalidDataException($"There are levels of later worlds but none of world {w + 1} (w{w + 1}-l1.json).");
            }
            if (w >= requiredGems.Count)
            {
                throw new InvalidDataException($"World {w + 1} has levels but no number of gems that opens it.");
            }
            var world = new World { index = w, buildIndex = buildIndex++, requiredGems = requiredGems[w] };
            for (int l = 0; l < levels.Count; l++)
            {
                if (!levels.TryGetValue(l, out LevelFile? level))
                {
                    throw new InvalidDataException($"World {w + 1} has later levels but no level {l + 1} (w{w + 1}-l{l + 1}.json).");
                }
                (int maxCookies, bool hasGem, int coins, int followers) = LevelFormat.Count(level);
                world.levels.Add(new Level
                {
                    index = l,
                    buildIndex = buildIndex++,
                    requiredCookies = level.requiredCookies,
                    maxCookies = maxCookies,
                    followers = followers,
                    hasGem = hasGem,
                    coins = coins,
                });
            }
            data.worlds.Add(world);
        }
        return data;
    }
}
