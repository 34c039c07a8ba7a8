namespace Nest.Core;

/// <summary>A loaded scene: its root objects in order.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> roots = new();

    public string name { get; }
    public int buildIndex { get; }
    public bool isLoaded { get; internal set; }

    internal Scene(string name, int buildIndex)
    {
        this.name = name;
        this.buildIndex = buildIndex;
    }

    public int rootCount => roots.Count;

    public GameObject[] GetRootGameObjects()
    {
        var list = new List<GameObject>(roots.Count);
        foreach (GameObject g in roots)
            if (!g.destroyed) list.Add(g);
        return list.ToArray();
    }

    public override string ToString() => $"{name} ({buildIndex})";
}

public enum LoadSceneMode { Single }

/// <summary>Scenes registered by build index and name; loading one replaces everything not kept across loads.</summary>
public static class SceneManager
{
    sealed record Entry(int buildIndex, string name, Action<Scene> build);

    static readonly SortedDictionary<int, Entry> byIndex = new();
    static readonly Dictionary<string, Entry> byName = new();

    /// <summary>Raised after a scene has loaded and its objects have woken.</summary>
    public static event Action<Scene, LoadSceneMode>? sceneLoaded;

    /// <summary>Raised after the objects of a scene have been destroyed by a load.</summary>
    public static event Action<Scene>? sceneUnloaded;

    /// <summary>Registers a scene builder. Registering the same index again replaces it.</summary>
    public static void Register(int buildIndex, string name, Action<Scene> build)
    {
        if (byIndex.TryGetValue(buildIndex, out Entry? old)) byName.Remove(old.name);
        var e = new Entry(buildIndex, name, build);
        byIndex[buildIndex] = e;
        byName[name] = e;
    }

    public static bool IsRegistered(int buildIndex) => byIndex.ContainsKey(buildIndex);
    public static bool IsRegistered(string name) => byName.ContainsKey(name);
    public static int sceneCountInBuildSettings => byIndex.Count;

    public static string? NameOf(int buildIndex) => byIndex.TryGetValue(buildIndex, out Entry? e) ? e.name : null;

    public static Scene GetActiveScene() => ObjectRegistry.activeScene;

    /// <summary>Asks for the scene to be loaded at the start of the next frame.</summary>
    public static void LoadScene(int buildIndex)
    {
        if (!byIndex.TryGetValue(buildIndex, out Entry? e))
        {
            Log.Error($"Scene with build index {buildIndex} couldn't be loaded because it has not been registered.");
            return;
        }
        SceneLoader.pendingScene = (e.buildIndex, e.name, e.build);
    }

    public static void LoadScene(string name)
    {
        if (!byName.TryGetValue(name, out Entry? e))
        {
            Log.Error($"Scene '{name}' couldn't be loaded because it has not been registered.");
            return;
        }
        SceneLoader.pendingScene = (e.buildIndex, e.name, e.build);
    }

    internal static void RaiseLoaded(Scene s) => sceneLoaded?.Invoke(s, LoadSceneMode.Single);
    internal static void RaiseUnloaded(Scene s) => sceneUnloaded?.Invoke(s);

    internal static void ResetEvents()
    {
        sceneLoaded = null;
        sceneUnloaded = null;
    }

    /// <summary>Forgets every registered scene (tests that build their own scene lists use it).</summary>
    public static void ClearRegistrations()
    {
        byIndex.Clear();
        byName.Clear();
    }
}
