using System.Text.RegularExpressions;
using Brood.Core;
using Brood.Data;
using Brood.Scenes;

namespace Brood.Tools;

/// <summary>What a level scene holds that the game data records: the objects tagged "Food", "Chick", "Coin" and
/// "Gem" when it has just loaded.</summary>
public readonly record struct LevelCount(int food, int chicks, int coins, int gems);

/// <summary>A game level file with the name it was read under ("w1-l2").</summary>
public readonly record struct NamedLevel(string name, LevelFile level);

/// <summary>
/// Makes the game data a new game starts from (the built-in "gd"): one world record per world, with the gems that
/// open it, and one level record per level in world order, counted from what its scene holds. A level's entrance
/// opens at half the food of the levels before it in the same world, since the world map compares that threshold
/// with the cookies the player has gathered in that world alone. Build indices follow the scene list: each world's
/// map, then its levels, after the introduction, home and shop scenes.
/// </summary>
public static partial class GameDataGenerator
{
    /// <summary>Gems the player must own before each world opens, by world position. A new world needs its
    /// entry here before its levels can be written.</summary>
    public static readonly int[] RequiredGems = [0, 5, 11];

    /// <summary>Game levels are named w&lt;world&gt;-l&lt;level&gt;, both from 1; other files (the sandbox,
    /// test grounds) are not part of the game data.</summary>
    [GeneratedRegex(@"^w[1-9][0-9]*-l[1-9][0-9]*$")]
    private static partial Regex LevelName();

    /// <summary>Reads the game's level files from <paramref name="levelsFolder"/>, in world order.</summary>
    public static List<List<NamedLevel>> ReadWorlds(string levelsFolder)
    {
        var files = new List<NamedLevel>();
        foreach (string path in Directory.GetFiles(levelsFolder, "*.json"))
        {
            string name = Path.GetFileNameWithoutExtension(path);
            if (!LevelName().IsMatch(name)) continue;
            files.Add(new NamedLevel(name, LevelFormat.Parse(File.ReadAllText(path), name)));
        }
        return InWorldOrder(files);
    }

    /// <summary>Puts named level files in world order, one list per world. Worlds and levels must be numbered
    /// without gaps, and a file's name must agree with the world and level it says it is; a fault names the file.</summary>
    public static List<List<NamedLevel>> InWorldOrder(IEnumerable<NamedLevel> files)
    {
        var worlds = new SortedDictionary<int, SortedDictionary<int, NamedLevel>>();
        foreach (NamedLevel file in files)
        {
            LevelFile level = file.level;
            string expected = $"w{level.world + 1}-l{level.index + 1}";
            if (file.name != expected)
            {
                throw new InvalidDataException(
                    $"Level {file.name} says it is level {level.index} of world {level.world}, so its file should be {expected}.json.");
            }
            if (!worlds.TryGetValue(level.world, out var levels))
            {
                worlds[level.world] = levels = new SortedDictionary<int, NamedLevel>();
            }
            levels[level.index] = file;
        }

        var ordered = new List<List<NamedLevel>>();
        for (int w = 0; w < worlds.Count; w++)
        {
            if (!worlds.TryGetValue(w, out var levels))
            {
                throw new InvalidDataException($"There are levels of later worlds but none of world {w + 1} (w{w + 1}-l1.json).");
            }
            var world = new List<NamedLevel>();
            for (int l = 0; l < levels.Count; l++)
            {
                if (!levels.TryGetValue(l, out NamedLevel file))
                {
                    throw new InvalidDataException($"World {w + 1} has later levels but no level {l + 1} (w{w + 1}-l{l + 1}.json).");
                }
                world.Add(file);
            }
            ordered.Add(world);
        }
        return ordered;
    }

    /// <summary>
    /// The game data for worlds whose levels hold what <paramref name="worlds"/> counts, in order. With
    /// <paramref name="unlockAll"/> every level is written as if all its food had been eaten (so every entrance
    /// is open), though none is completed.
    /// </summary>
    public static GameData Generate(IReadOnlyList<IReadOnlyList<LevelCount>> worlds, IReadOnlyList<int> requiredGems, bool unlockAll = false)
    {
        var data = new GameData();
        int buildIndex = SceneIndices.FirstWorldMap;
        for (int w = 0; w < worlds.Count; w++)
        {
            if (w >= requiredGems.Count)
            {
                throw new InvalidDataException($"World {w + 1} has levels but no number of gems that opens it.");
            }
            var world = new World { index = w, buildIndex = buildIndex++, requiredGems = requiredGems[w] };
            int firstLevel = buildIndex;
            // The food of the levels before this one in the same world.
            int foodBefore = 0;
            foreach (LevelCount count in worlds[w])
            {
                var level = new Level
                {
                    buildIndex = buildIndex,
                    index = buildIndex - firstLevel,
                    requiredCookies = foodBefore / 2,
                    cookies = 0,
                    maxCookies = count.food,
                    followers = count.chicks,
                    hasGem = count.gems > 0,
                    gemIsTaken = false,
                    isCompleted = false,
                    coins = count.coins,
                };
                if (unlockAll) level.cookies = level.maxCookies;
                foodBefore += level.maxCookies;
                world.levels.Add(level);
                buildIndex++;
            }
            data.worlds.Add(world);
        }
        return data;
    }

    /// <summary>Reads the level files, counts each level's scene and builds the game data.</summary>
    public static GameData FromFolder(string levelsFolder, IReadOnlyList<int> requiredGems, ContentCensus census, bool unlockAll = false)
    {
        var counts = new List<IReadOnlyList<LevelCount>>();
        foreach (List<NamedLevel> world in ReadWorlds(levelsFolder))
        {
            var levels = new List<LevelCount>();
            foreach (NamedLevel file in world) levels.Add(census.CountLevel(file.name, file.level));
            counts.Add(levels);
        }
        return Generate(counts, requiredGems, unlockAll);
    }
}
