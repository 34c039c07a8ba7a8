using Brood.Core;
using Brood.Data;
using Brood.Menus;
using Brood.Scenes;
using Brood.Tests.Kit;
using Nest.Core;
using Nest.Hosting;

namespace Brood.Tests.Menus;

/// <summary>
/// The world map of world 0 built by the game's own scene builder, over a fresh data folder whose game data the
/// test shapes first: each level's (requiredCookies, cookies, maxCookies, isCompleted).
/// </summary>
internal sealed class WorldMapFixture : IDisposable
{
    public readonly HeadlessGame headless = new();

    public WorldMapFixture(params (int required, int cookies, int max, bool completed)[] levels)
    {
        var data = new GameData();
        var world = new World { index = 0, buildIndex = SceneIndices.FirstWorldMap };
        for (int i = 0; i < levels.Length; i++)
        {
            var (required, cookies, max, completed) = levels[i];
            world.levels.Add(new Level
            {
                index = i, buildIndex = SceneIndices.FirstWorldMap + 1 + i, requiredCookies = required, cookies = cookies, maxCookies = max,
                isCompleted = completed, hasGem = true, gemIsTaken = completed, followers = 1,
            });
        }
        data.worlds.Add(world);
        Resources.RegisterText(DataManager.GameDataResource, DataJson.ToJson(data));
        DataManager.Instance!.Load();
        GameManager.Instance!.currentWorld = DataManager.Instance!.GetWorld(0, false);
    }

    public HeadlessHost host => headless.host;
    public DataManager data => DataManager.Instance!;

    /// <summary>Builds the map and runs its first frames (starts, the navigation bake, the carving).</summary>
    public WorldMapFixture Open()
    {
        host.LoadScene("world map", _ => WorldMapScene.Build(0));
        host.Step(3);
        return this;
    }

    public WorldMapScreen navigation => NestObject.FindObjectOfType<WorldMapScreen>()!;
    public GameObject hen => GameObject.FindWithTag("Player")!;

    public LevelEntrance Entrance(int level)
    {
        foreach (LevelEntrance e in NestObject.FindObjectsOfType<LevelEntrance>())
            if (e.levelIndex == level) return e;
        throw new InvalidOperationException($"No entrance for level {level}.");
    }

    public void Dispose() => headless.Dispose();
}
