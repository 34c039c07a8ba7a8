using System.Runtime.CompilerServices;
using Nest.Rendering;

namespace Nest.Core;

/// <summary>
/// A part of the engine that runs at fixed points of the frame (physics, navigation, animation, audio, cameras,
/// rendering). Systems are created on first use through <see cref="Engine.GetSystem{T}"/> and dropped by a reset.
/// </summary>
public abstract class EngineSystem
{
    /// <summary>Lower runs first within each phase.</summary>
    public virtual int order => 0;

    /// <summary>After every FixedUpdate of a fixed step (the physics step and its callbacks run here).</summary>
    public virtual void FixedStep(float dt) { }

    /// <summary>After the fixed steps, before Update: input devices are sampled here.</summary>
    public virtual void Input() { }

    /// <summary>After Update and before the routines of the frame.</summary>
    public virtual void Update(float dt) { }

    /// <summary>After LateUpdate (camera brains).</summary>
    public virtual void LateUpdate(float dt) { }

    /// <summary>Drawing, in the windowed host only.</summary>
    public virtual void Render() { }

    /// <summary>After the end-of-frame routines, before destroyed objects are removed.</summary>
    public virtual void EndOfFrame() { }

    /// <summary>A scene has been built and its objects have woken; the scene-loaded notification follows.</summary>
    public virtual void SceneLoaded(Scene scene) { }

    /// <summary>The engine is being reset (tests) or shut down.</summary>
    public virtual void Shutdown() { }
}

/// <summary>
/// The object registry and the frame loop. One frame: fixed steps (starts, FixedUpdate, physics, fixed-step
/// routines), input, starts, Update, systems, frame routines, scheduled calls, main-thread tasks, LateUpdate,
/// cameras, render, end-of-frame routines, then destruction.
/// </summary>
public static class Engine
{
    internal static readonly List<GameObject> objects = new(1024);
    internal static Scene activeScene = new("Untitled", -1);
    internal static Scene keptScene = new("DontDestroyOnLoad", -1);
    internal static (int index, string name, Action<Scene> build)? pendingScene;
    internal static bool building;
    internal static int templateDepth;

    static Script?[] live = new Script?[1024];
    static int liveCount;
    static bool liveHoles;
    static readonly List<Script> startQueue = new(256);
    static readonly List<NestObject> destroyQueue = new(64);
    static readonly List<(double due, NestObject obj)> delayedDestroys = new();
    static readonly List<EngineSystem> systems = new();
    static readonly Dictionary<Type, EngineSystem> systemsByType = new();

    /// <summary>When true an exception thrown by a script callback is rethrown after it is logged (tests).</summary>
    public static bool throwCallbackErrors;

    /// <summary>Raised at the start of every reset, for game statics that cache engine objects.</summary>
    public static event Action? resetting;

    static Engine()
    {
        activeScene.isLoaded = true;
        keptScene.isLoaded = true;
        GetSystem<InputSystem>();
        MainThread.Install();
    }

    public static bool isBuildingScene => building;

    // ---- systems ----

    public static T GetSystem<T>() where T : EngineSystem, new()
    {
        if (systemsByType.TryGetValue(typeof(T), out EngineSystem? s)) return (T)s;
        var created = new T();
        systemsByType[typeof(T)] = created;
        int i = 0;
        while (i < systems.Count && systems[i].order <= created.order) i++;
        systems.Insert(i, created);
        return created;
    }

    public static T? FindSystem<T>() where T : EngineSystem
        => systemsByType.TryGetValue(typeof(T), out EngineSystem? s) ? (T)s : null;

    // ---- the frame ----

    /// <summary>Runs one frame that lasted <paramref name="unscaledSeconds"/> of the host's clock.</summary>
    public static void Frame(double unscaledSeconds)
    {
        if (pendingScene != null) LoadPendingScene();

        Time.realtimeD += unscaledSeconds;
        Time.unscaledTimeD += unscaledSeconds;
        Time.unscaledFrameDelta = (float)unscaledSeconds;
        float scaled = (float)Math.Min(unscaledSeconds, Time.maximumDeltaTime) * Time.timeScale;
        Time.frameDelta = scaled;
        Time.frameTime += scaled;
        Time.frameCount++;

        float fixedDt = Time.fixedDeltaTime;
        while (Time.fixedTimeD + fixedDt <= Time.frameTime + 1e-7)
        {
            Time.fixedTimeD += fixedDt;
            Time.inFixedStep = true;
            try
            {
                RunStarts();
                RunPhase(Callbacks.FixedUpdate);
                for (int i = 0; i < systems.Count; i++) systems[i].FixedStep(fixedDt);
                Scheduler.RunFixedPhase();
            }
            finally
            {
                Time.inFixedStep = false;
            }
        }

        for (int i = 0; i < systems.Count; i++) systems[i].Input();
        RunStarts();
        RunPhase(Callbacks.Update);
        for (int i = 0; i < systems.Count; i++) systems[i].Update(scaled);
        Scheduler.RunFramePhase();
        Invoker.Run();
        MainThread.Pump();
        RunPhase(Callbacks.LateUpdate);
        for (int i = 0; i < systems.Count; i++) systems[i].LateUpdate(scaled);
        for (int i = 0; i < systems.Count; i++) systems[i].Render();
        Scheduler.RunEndOfFramePhase();
        for (int i = 0; i < systems.Count; i++) systems[i].EndOfFrame();
        ProcessDestroys();
        if (liveHoles) CompactLive();
    }

    static void RunPhase(Callbacks which)
    {
        // Scripts enabled during the phase are appended and reached in the same pass once started.
        for (int i = 0; i < liveCount; i++)
        {
            Script? s = live[i];
            if (s == null || !s.started || !s.info.Has(which)) continue;
            try
            {
                switch (which)
                {
                    case Callbacks.FixedUpdate: s.RunFixedUpdate(); break;
                    case Callbacks.Update: s.RunUpdate(); break;
                    case Callbacks.LateUpdate: s.RunLateUpdate(); break;
                }
            }
            catch (Exception e)
            {
                ReportCallbackError(e, s);
            }
        }
    }

    static void RunStarts()
    {
        for (int i = 0; i < startQueue.Count; i++)
        {
            Script s = startQueue[i];
            s.startQueued = false;
            if (s.started || !s.live || s.destroyed) continue;
            s.started = true;
            if (!s.info.Has(Callbacks.Start)) continue;
            try
            {
                s.RunStart();
            }
            catch (Exception e)
            {
                ReportCallbackError(e, s);
            }
        }
        startQueue.Clear();
    }

    internal static void ReportCallbackError(Exception e, NestObject? context)
    {
        if (e is CallbackException) throw e;
        Log.Error(e.ToString(), context);
        if (throwCallbackErrors) throw new CallbackException(e);
    }

    // ---- registry ----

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
    public static bool IsKeptAcrossLoads(GameObject go) => go.scene == keptScene;

    // ---- lifecycle ----

    internal static void ComponentAdded(Component c)
    {
        if (c is not Script s) return;
        GameObject go = c.gameObject;
        if (go.isTemplate || building) return;
        RefreshScript(s);
    }

    /// <summary>
    /// Wakes an object made while a scene is being built at once, instead of with the scene's other objects.
    /// For things made on demand that their maker uses straight away, such as a manager created by its first
    /// lookup from a scene builder.
    /// </summary>
    public static void WakeNow(GameObject go)
    {
        if (go.isTemplate || !building) return;
        building = false;
        try
        {
            RefreshTree(go);
        }
        finally
        {
            building = true;
        }
    }

    internal static void RefreshBehaviour(Behaviour b)
    {
        if (b is Script s && b.IsAttached && !b.gameObject.isTemplate && !building) RefreshScript(s);
    }

    /// <summary>Brings every script under <paramref name="go"/> in line with its object's active state.</summary>
    internal static void RefreshActivation(GameObject go)
    {
        if (go.isTemplate || building) return;
        RefreshTree(go);
    }

    static void RefreshTree(GameObject go)
    {
        List<Component> comps = go.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Script s) RefreshScript(s);
        List<Transform> children = go.transform.children;
        for (int i = 0; i < children.Count; i++) RefreshTree(children[i].gameObject);
    }

    static void RefreshScript(Script s)
    {
        if (s.destroyed || !s.IsAttached) return;
        GameObject go = s.gameObject;
        if (go.scene == null) return; // templates and objects not placed in a scene never run
        bool active = go.activeInHierarchy;
        if (active && !s.awoken)
        {
            s.awoken = true;
            if (s.info.Has(Callbacks.Awake)) Call(s, Callbacks.Awake);
            if (s.destroyed) return;
            active = go.activeInHierarchy;
        }
        bool shouldLive = active && s.enabled && !s.destroyed;
        if (shouldLive && !s.live)
        {
            s.live = true;
            AddLive(s);
            if (!s.started && !s.startQueued)
            {
                s.startQueued = true;
                startQueue.Add(s);
            }
            if (s.info.Has(Callbacks.OnEnable)) Call(s, Callbacks.OnEnable);
        }
        else if (!shouldLive && s.live)
        {
            s.live = false;
            RemoveLive(s);
            if (s.info.Has(Callbacks.OnDisable)) Call(s, Callbacks.OnDisable);
        }
        if (!go.activeInHierarchy && s.coroutines is { Count: > 0 }) s.StopAllCoroutines();
    }

    static void Call(Script s, Callbacks which)
    {
        try
        {
            switch (which)
            {
                case Callbacks.Awake: s.RunAwake(); break;
                case Callbacks.OnEnable: s.RunOnEnable(); break;
                case Callbacks.OnDisable: s.RunOnDisable(); break;
                case Callbacks.OnDestroy: s.RunOnDestroy(); break;
                case Callbacks.OnApplicationQuit: s.RunOnApplicationQuit(); break;
            }
        }
        catch (Exception e)
        {
            ReportCallbackError(e, s);
        }
    }

    static void AddLive(Script s)
    {
        if (liveCount == live.Length) Array.Resize(ref live, live.Length * 2);
        s.slot = liveCount;
        live[liveCount++] = s;
    }

    static void RemoveLive(Script s)
    {
        if (s.slot < 0) return;
        live[s.slot] = null;
        s.slot = -1;
        liveHoles = true;
    }

    static void CompactLive()
    {
        int j = 0;
        for (int i = 0; i < liveCount; i++)
        {
            Script? s = live[i];
            if (s == null) continue;
            s.slot = j;
            live[j++] = s;
        }
        Array.Clear(live, j, liveCount - j);
        liveCount = j;
        liveHoles = false;
    }

    // ---- destruction ----

    internal static void Destroy(NestObject? obj, float delay)
    {
        if (obj == null || obj.destroyed) return;
        if (obj is Transform)
        {
            Log.Error("Can't destroy a Transform component; destroy its game object instead.", obj);
            return;
        }
        if (delay > 0f)
        {
            delayedDestroys.Add((Time.frameTime + delay, obj));
            return;
        }
        if (obj.destroyQueued) return;
        obj.destroyQueued = true;
        destroyQueue.Add(obj);
    }

    static void ProcessDestroys()
    {
        for (int i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            if (delayedDestroys[i].due > Time.frameTime + 1e-5) continue;
            NestObject o = delayedDestroys[i].obj;
            delayedDestroys.RemoveAt(i);
            Destroy(o, 0f);
        }
        for (int i = 0; i < destroyQueue.Count; i++) DestroyNow(destroyQueue[i]);
        destroyQueue.Clear();
    }

    internal static void DestroyNow(NestObject? obj)
    {
        if (obj == null || obj.destroyed) return;
        switch (obj)
        {
            case GameObject go:
                DisableTree(go);
                DestroyCallbacks(go);
                GameObject? parent = go.transform.parent?.gameObject;
                if (go.transform.parent == null) go.scene?.roots.Remove(go);
                go.transform.DetachFromParentRaw();
                KillTree(go);
                _ = parent;
                break;
            case Transform:
                Log.Error("Can't destroy a Transform component; destroy its game object instead.", obj);
                break;
            case Component c:
                if (c is Script s)
                {
                    if (s.live)
                    {
                        s.live = false;
                        RemoveLive(s);
                        if (s.info.Has(Callbacks.OnDisable)) Call(s, Callbacks.OnDisable);
                    }
                    if (s.awoken && s.info.Has(Callbacks.OnDestroy)) Call(s, Callbacks.OnDestroy);
                    s.StopAllCoroutines();
                }
                if (c.destroyed) return;
                c.destroyed = true;
                if (c.IsAttached) c.gameObject.RemoveComponentRaw(c);
                c.OnEngineDestroy();
                break;
        }
    }

    static void DisableTree(GameObject go)
    {
        foreach (Component c in go.components.ToArray())
        {
            if (c is Script { live: true } s)
            {
                s.live = false;
                RemoveLive(s);
                if (s.info.Has(Callbacks.OnDisable)) Call(s, Callbacks.OnDisable);
            }
        }
        foreach (Transform child in go.transform.children.ToArray()) DisableTree(child.gameObject);
    }

    static void DestroyCallbacks(GameObject go)
    {
        foreach (Component c in go.components.ToArray())
        {
            if (c is Script s && s.awoken && !s.destroyed && s.info.Has(Callbacks.OnDestroy)) Call(s, Callbacks.OnDestroy);
        }
        foreach (Transform child in go.transform.children.ToArray()) DestroyCallbacks(child.gameObject);
    }

    static void KillTree(GameObject go)
    {
        go.destroyed = true;
        objects.Remove(go);
        foreach (Component c in go.components.ToArray())
        {
            if (c is Script s)
            {
                if (s.live) { s.live = false; RemoveLive(s); }
                s.StopAllCoroutines();
            }
            c.destroyed = true;
            c.OnEngineDestroy();
        }
        foreach (Transform child in go.transform.children.ToArray()) KillTree(child.gameObject);
    }

    // ---- scenes ----

    /// <summary>Loads the scene asked for by SceneManager.LoadScene now, if any.</summary>
    public static void LoadPendingScene()
    {
        if (pendingScene is not { } p) return;
        pendingScene = null;

        Scene old = activeScene;
        foreach (GameObject root in old.roots.ToArray()) DestroyNow(root);
        old.roots.Clear();
        old.isLoaded = false;
        SceneManager.RaiseUnloaded(old);

        var scene = new Scene(p.name, p.index);
        activeScene = scene;
        building = true;
        try
        {
            p.build(scene);
        }
        catch (Exception e)
        {
            Log.Error($"Scene '{p.name}' failed to build: {e}");
            if (throwCallbackErrors) throw;
        }
        finally
        {
            building = false;
        }
        scene.isLoaded = true;
        foreach (GameObject root in scene.roots.ToArray())
            if (!root.destroyed) RefreshActivation(root);
        for (int i = 0; i < systems.Count; i++) systems[i].SceneLoaded(scene);
        SceneManager.RaiseLoaded(scene);
    }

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

    /// <summary>Every live object of the loaded scenes, in creation order (a copy).</summary>
    public static GameObject[] AllObjects() => objects.ToArray();

    // ---- application ----

    /// <summary>Sends the quit notification to every script and marks the application as quitting.</summary>
    public static void Quit()
    {
        if (Application.isQuitting) return;
        Application.isQuitting = true;
        foreach (GameObject go in objects.ToArray())
        {
            if (go.destroyed) continue;
            foreach (Component c in go.components.ToArray())
                if (c is Script { awoken: true, destroyed: false } s && s.info.Has(Callbacks.OnApplicationQuit))
                    Call(s, Callbacks.OnApplicationQuit);
        }
        Application.RaiseQuitting();
    }

    /// <summary>Sends the pause or resume notification to every script.</summary>
    public static void Pause(bool paused)
    {
        foreach (GameObject go in objects.ToArray())
        {
            if (go.destroyed) continue;
            foreach (Component c in go.components.ToArray())
            {
                if (c is not Script { awoken: true, destroyed: false } s || !s.info.Has(Callbacks.OnApplicationPause)) continue;
                try
                {
                    s.RunOnApplicationPause(paused);
                }
                catch (Exception e)
                {
                    ReportCallbackError(e, s);
                }
            }
        }
        Application.RaisePause(paused);
    }

    /// <summary>Drops every object, system, routine and setting: a fresh engine. Used between tests.</summary>
    public static void Reset()
    {
        resetting?.Invoke();
        foreach (EngineSystem s in systems.ToArray())
        {
            try { s.Shutdown(); }
            catch (Exception e) { Log.Error(e.ToString()); }
        }
        systems.Clear();
        systemsByType.Clear();
        foreach (GameObject go in objects)
        {
            go.destroyed = true;
            foreach (Component c in go.components) c.destroyed = true;
        }
        objects.Clear();
        Array.Clear(live);
        liveCount = 0;
        liveHoles = false;
        startQueue.Clear();
        destroyQueue.Clear();
        delayedDestroys.Clear();
        Scheduler.Reset();
        Invoker.Reset();
        MainThread.Reset();
        Time.Reset();
        activeScene = new Scene("Untitled", -1) { isLoaded = true };
        keptScene = new Scene("DontDestroyOnLoad", -1) { isLoaded = true };
        pendingScene = null;
        building = false;
        templateDepth = 0;
        SceneManager.ResetEvents();
        Application.Reset();
        Screen.Reset();
        Input.Reset();
        Resources.ResetCache();
        Camera.ResetAll();
        MeshRenderer.ResetAll();
        BlobShadow.ResetAll();
        Outline.ResetAll();
        RenderSettings.Reset();
        GetSystem<InputSystem>();
    }

    /// <summary>Enters template space: objects made until the scope ends are templates, outside every scene.</summary>
    public static TemplateScope BuildingTemplate() => new();

    public readonly struct TemplateScope : IDisposable
    {
        public TemplateScope() => templateDepth++;
        public void Dispose() => templateDepth--;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    internal static int LiveScriptCount() => liveCount;
}

/// <summary>An exception thrown by a script callback, rethrown when <see cref="Engine.throwCallbackErrors"/> is set.</summary>
public sealed class CallbackException(Exception inner) : Exception(inner.Message, inner);
