using Brood.Core;
using Brood.Data;
using Brood.DevTools;
using Nest.Core;

namespace Brood.Scenes;

/// <summary>
/// Registers a scene for every level file embedded in the game, under the build index its record in the
/// built-in game data gives, and a scene for each world's map. Levels without a record (the sandbox) are
/// registered by name only.
/// </summary>
public static class LevelScenes
{
    const string Prefix = "levels/";

    static readonly Dictionary<string, LevelFile> levels = new(StringComparer.Ordinal);

    /// <summary>Every level file by name ("w1-l1", "sandbox"), read on first use.</summary>
    public static IReadOnlyDictionary<string, LevelFile> all
    {
        get
        {
            if (levels.Count == 0) ReadAll();
            return levels;
        }
    }

    static void ReadAll()
    {
        var assembly = typeof(LevelScenes).Assembly;
        foreach (string resource in assembly.GetManifestResourceNames())
        {
            if (!resource.StartsWith(Prefix, StringComparison.Ordinal)) continue;
            using Stream s = assembly.GetManifestResourceStream(resource)!;
            using var reader = new StreamReader(s);
            string name = resource[Prefix.Length..];
            levels[name] = LevelFormat.Parse(reader.ReadToEnd(), name);
        }
    }

    public static void RegisterAll()
    {
        GameData data = DataJson.FromJson<GameData>(BuiltInGameData());
        int unlisted = SceneIndices.FirstUnlistedLevel;
        foreach ((string name, LevelFile level) in all)
        {
            int? index = level.world < data.worlds.Count && level.index < data.worlds[level.world].levels.Count
                ? data.worlds[level.world].levels[level.index].buildIndex
                : null;
            Action<Scene> build = name == "sandbox"
                ? _ =>
                {
                    LevelBuilder.Build(level);
                    FeelPanel.Build();
                }
            : _ => LevelBuilder.Build(level);
            if (index is int i) SceneManager.Register(i, name, build);
            else SceneManager.Register(unlisted--, name, build);
        }
        foreach (World world in data.worlds)
        {
            World w = world;
            if (!SceneManager.IsRegistered(w.buildIndex))
                SceneManager.Register(w.buildIndex, $"world{w.index + 1}", _ => WorldMapScene.Build(w.index));
        }
    }

    static string BuiltInGameData()
    {
        using Stream s = typeof(LevelScenes).Assembly.GetManifestResourceStream(DataManager.GameDataResource)!;
        using var reader = new StreamReader(s);
        return reader.ReadToEnd();
    }
}
