using System.Runtime.CompilerServices;
using Nest.Rendering;

namespace Nest.Core;

/// <summary>
/// The engine's systems and its frame loop. One frame: fixed steps (starts, FixedUpdate, physics, fixed-step
/// routines), input, starts, Update, systems, frame routines, scheduled calls, main-thread tasks, LateUpdate,
/// cameras, render, end-of-frame routines, then destruction. The objects are kept by <see cref="ObjectRegistry"/>,
/// scripts wake and sleep in <see cref="ScriptLifecycle"/>, go in <see cref="Destruction"/>, and scenes load in
/// <see cref="SceneLoader"/>.
/// </summary>
public static class Engine
{
    static readonly List<EngineSystem> systems = new();
    static readonly Dictionary<Type, EngineSystem> systemsByType = new();

    /// <summary>When true an exception thrown by a script callback is rethrown after it is logged (tests).</summary>
    public static bool throwCallbackErrors;

    /// <summary>Raised at the start of every reset, for game statics that cache engine objects.</summary>
    public static event Action? resetting;

    static Engine()
    {
        GetSystem<InputSystem>();
        MainThread.Install();
    }

    /// <summary>Starts the engine (its input system and the main-thread context) if nothing has reached it yet; the
    /// registry, the lifecycle, destruction and scene loading call it on their first use.</summary>
    internal static void EnsureStarted() { }

    public static bool isBuildingScene => SceneLoader.building;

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

    internal static void NotifySceneLoaded(Scene scene)
    {
        for (int i = 0; i < systems.Count; i++) systems[i].SceneLoaded(scene);
    }

    // ---- the frame ----

    /// <summary>Runs one frame that lasted <paramref name="unscaledSeconds"/> of the host's clock.</summary>
    public static void Frame(double unscaledSeconds)
    {
        if (SceneLoader.pendingScene != null) SceneLoader.LoadPendingScene();
        if (Time.captureDeltaTime > 0) unscaledSeconds = Time.captureDeltaTime;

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
            PoseInterpolation.BeginStep();
            Time.fixedTimeD += fixedDt;
            Time.inFixedStep = true;
            try
            {
                ScriptLifecycle.RunStarts();
                ScriptLifecycle.RunPhase(Callbacks.FixedUpdate);
                for (int i = 0; i < systems.Count; i++) systems[i].FixedStep(fixedDt);
                Scheduler.RunFixedPhase();
            }
            finally
            {
                Time.inFixedStep = false;
            }
        }

        PoseInterpolation.BeginDraw(fixedDt > 0f ? (float)((Time.frameTime - Time.fixedTimeD) / fixedDt) : 1f);
        for (int i = 0; i < systems.Count; i++) systems[i].Input();
        ScriptLifecycle.RunStarts();
        ScriptLifecycle.RunPhase(Callbacks.Update);
        for (int i = 0; i < systems.Count; i++) systems[i].Update(scaled);
        Scheduler.RunFramePhase();
        Invoker.Run();
        MainThread.Pump();
        ScriptLifecycle.RunPhase(Callbacks.LateUpdate);
        for (int i = 0; i < systems.Count; i++) systems[i].LateUpdate(scaled);
        for (int i = 0; i < systems.Count; i++) systems[i].Render();
        PoseInterpolation.EndDraw();
        Scheduler.RunEndOfFramePhase();
        for (int i = 0; i < systems.Count; i++) systems[i].EndOfFrame();
        Destruction.ProcessDestroys();
        ScriptLifecycle.CompactIfNeeded();
    }

    internal static void ReportCallbackError(Exception e, NestObject? context)
    {
        if (e is CallbackException) throw e;
        Log.Error(e.ToString(), context);
        if (throwCallbackErrors) throw new CallbackException(e);
    }

    // ---- objects and scenes ----

    /// <summary>
    /// Wakes an object made while a scene is being built at once, instead of with the scene's other objects.
    /// For things made on demand that their maker uses straight away, such as a manager created by its first
    /// lookup from a scene builder.
    /// </summary>
    public static void WakeNow(GameObject go) => ScriptLifecycle.WakeNow(go);

    /// <summary>True when the object is kept across scene loads.</summary>
    public static bool IsKeptAcrossLoads(GameObject go) => ObjectRegistry.IsKeptAcrossLoads(go);

    /// <summary>Loads the scene asked for by SceneManager.LoadScene now, if any.</summary>
    public static void LoadPendingScene() => SceneLoader.LoadPendingScene();

    /// <summary>Every live object of the loaded scenes, in creation order (a copy).</summary>
    public static GameObject[] AllObjects() => ObjectRegistry.AllObjects();

    /// <summary>Enters template space: objects made until the scope ends are templates, outside every scene.</summary>
    public static TemplateScope BuildingTemplate() => new();

    public readonly struct TemplateScope : IDisposable
    {
        public TemplateScope() => ObjectRegistry.templateDepth++;
        public void Dispose() => ObjectRegistry.templateDepth--;
    }

    // ---- application ----

    /// <summary>Sends the quit notification to every script and marks the application as quitting.</summary>
    public static void Quit()
    {
        if (Application.isQuitting) return;
        Application.isQuitting = true;
        ScriptLifecycle.SendApplicationQuit();
        Application.RaiseQuitting();
    }

    /// <summary>Tells the game the window gained or lost the focus.</summary>
    public static void Focus(bool focused) => Application.RaiseFocus(focused);

    /// <summary>Sends the pause or resume notification to every script.</summary>
    public static void Pause(bool paused)
    {
        ScriptLifecycle.SendApplicationPause(paused);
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
        ObjectRegistry.Reset();
        ScriptLifecycle.Reset();
        Destruction.Reset();
        Scheduler.Reset();
        Invoker.Reset();
        MainThread.Reset();
        Time.Reset();
        PoseInterpolation.Reset();
        SceneLoader.Reset();
        SceneManager.ResetEvents();
        Application.Reset();
        Screen.Reset();
        Input.Reset();
        Resources.ResetCache();
        Camera.ResetAll();
        MeshRenderer.ResetAll();
        BlobShadow.ResetAll();
        Outline.ResetAll();
        Silhouette.ResetAll();
        RenderSettings.Reset();
        GetSystem<InputSystem>();
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    internal static int LiveScriptCount() => ScriptLifecycle.LiveCount;
}

/// <summary>An exception thrown by a script callback, rethrown when <see cref="Engine.throwCallbackErrors"/> is set.</summary>
public sealed class CallbackException(Exception inner) : Exception(inner.Message, inner);
