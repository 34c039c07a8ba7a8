namespace Nest.Core;

/// <summary>
/// Loading the scene that SceneManager asked for: everything in the old scene is destroyed, the new scene's
/// builder runs with waking held back, then its objects wake together and the systems and listeners hear of it.
/// </summary>
internal static class SceneLoader
{
    internal static (int index, string name, Action<Scene> build)? pendingScene;
    /// <summary>True while a scene's builder runs; scripts made meanwhile wake when it is done.</summary>
    internal static bool building;

    static SceneLoader() => Engine.EnsureStarted();

    /// <summary>Loads the scene asked for by SceneManager.LoadScene now, if any.</summary>
    internal static void LoadPendingScene()
    {
        if (pendingScene is not { } p) return;
        pendingScene = null;

        Scene old = ObjectRegistry.activeScene;
        foreach (GameObject root in old.roots.ToArray()) Destruction.DestroyNow(root);
        old.roots.Clear();
        old.isLoaded = false;
        SceneManager.RaiseUnloaded(old);

        var scene = new Scene(p.name, p.index);
        ObjectRegistry.activeScene = scene;
        building = true;
        try
        {
            p.build(scene);
        }
        catch (Exception e)
        {
            Log.Error($"Scene '{p.name}' failed to build: {e}");
            if (Engine.throwCallbackErrors) throw;
        }
        finally
        {
            building = false;
        }
        scene.isLoaded = true;
        foreach (GameObject root in scene.roots.ToArray())
            if (!root.destroyed) ScriptLifecycle.RefreshActivation(root);
        Engine.NotifySceneLoaded(scene);
        SceneManager.RaiseLoaded(scene);
    }

    internal static void Reset()
    {
        pendingScene = null;
        building = false;
    }
}
