namespace Nest.Core;

/// <summary>
/// Every object of the loaded scenes, in creation order, and the scenes they belong to: the active scene and the
/// scene of objects kept across loads. Objects made in template space belong to no scene and are not listed.
/// </summary>
internal static class ObjectRegistry
{
    internal static readonly List<GameObject> objects = new(1024);
    internal static Scene activeScene = new("Untitled", -1) { isLoaded = true };
    internal static Scene keptScene = new("DontDestroyOnLoad", -1) { isLoaded = true };
    /// <summary>Above 0 while a template is being built.</summary>
    internal static int templateDepth;

    // The first object made starts the engine, as any other first use of it does.
    static ObjectRegistry() => Engine.EnsureStarted();

    internal static void Register(GameObject go)
    {
        if (templateDepth > 0)
        {
            go.isTemplate = true;
            return;
        }
        go.scene = activeScene;
        activeScene.roots.Add(go);
        objects.Add(go);
    }

    /// <summary>Registers a tree made by Instantiate: the root at the root of the active scene (or under a parent).</summary>
    internal static void RegisterTree(GameObject root)
    {
        if (templateDepth > 0)
        {
            MarkTemplate(root);
            return;
        }
        AddTree(root, root.transform.parent?.gameObject.scene ?? activeScene);
        if (root.transform.parent == null) activeScene.roots.Add(root);
    }

    static void MarkTemplate(GameObject go)
    {
        go.isTemplate = true;
        foreach (Transform c in go.transform.children) MarkTemplate(c.gameObject);
    }

    static void AddTree(GameObject go, Scene scene)
    {
        go.scene = scene;
        objects.Add(go);
        foreach (Transform c in go.transform.children) AddTree(c.gameObject, scene);
    }

    internal static void Reparent(Transform t, Transform? oldParent, Transform? newParent)
    {
        GameObject go = t.gameObject;
        if (go.isTemplate) return;
        Scene? scene = go.scene;
        if (oldParent == null) scene?.roots.Remove(go);
        if (newParent == null)
        {
            if (scene != null && !go.destroyed) scene.roots.Add(go);
        }
        else if (!newParent.gameObject.isTemplate && newParent.gameObject.scene != scene)
        {
            SetScene(go, newParent.gameObject.scene);
        }
    }

    static void SetScene(GameObject go, Scene? scene)
    {
        go.scene = scene;
        foreach (Transform c in go.transform.children) SetScene(c.gameObject, scene);
    }

    internal static void KeepAcrossLoads(NestObject obj)
    {
        GameObject? go = obj as GameObject ?? (obj as Component)?.gameObject;
        if (go == null || go.isTemplate || go.destroyed) return;
        GameObject root = go.transform.root.gameObject;
        if (root.scene == keptScene) return;
        root.scene?.roots.Remove(root);
        keptScene.roots.Add(root);
        SetScene(root, keptScene);
    }

    /// <summary>True when the object is kept across scene loads.</summary>
    internal static bool IsKeptAcrossLoads(GameObject go) => go.scene == keptScene;

    /// <summary>Every live object of the loaded scenes, in creation order (a copy).</summary>
    internal static GameObject[] AllObjects() => objects.ToArray();

    // ---- lookups ----

    internal static T? FindFirst<T>(bool includeInactive) where T : class
    {
        for (int i = 0; i < objects.Count; i++)
        {
            GameObject go = objects[i];
            if (go.destroyed || (!includeInactive && !go.activeInHierarchy)) continue;
            T? c = go.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    internal static T[] FindAll<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        for (int i = 0; i < objects.Count; i++)
        {
            GameObject go = objects[i];
            if (go.destroyed || (!includeInactive && !go.activeInHierarchy)) continue;
            foreach (Component c in go.components)
                if (c is T t && !c.destroyed) list.Add(t);
        }
        return list.ToArray();
    }

    internal static GameObject? FindWithTag(string tag)
    {
        for (int i = 0; i < objects.Count; i++)
        {
            GameObject go = objects[i];
            if (!go.destroyed && go.tag == tag && go.activeInHierarchy) return go;
        }
        return null;
    }

    internal static GameObject[] FindAllWithTag(string tag)
    {
        var list = new List<GameObject>();
        for (int i = 0; i < objects.Count; i++)
        {
            GameObject go = objects[i];
            if (!go.destroyed && go.tag == tag && go.activeInHierarchy) list.Add(go);
        }
        return list.ToArray();
    }

    internal static GameObject? FindByName(string name)
    {
        for (int i = 0; i < objects.Count; i++)
        {
            GameObject go = objects[i];
            if (!go.destroyed && go.name == name && go.activeInHierarchy) return go;
        }
        return null;
    }

    internal static void Reset()
    {
        foreach (GameObject go in objects)
        {
            go.destroyed = true;
            foreach (Component c in go.components) c.destroyed = true;
        }
        objects.Clear();
        activeScene = new Scene("Untitled", -1) { isLoaded = true };
        keptScene = new Scene("DontDestroyOnLoad", -1) { isLoaded = true };
        templateDepth = 0;
    }
}
