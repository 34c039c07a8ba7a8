namespace Nest.Core;

/// <summary>
/// Scripts waking, enabling and disabling as their objects come and go: the live list the frame's update phases
/// run over, and the queue of scripts waiting for their first Start. Nothing wakes while a scene is being built;
/// the scene's objects wake together once it is done.
/// </summary>
internal static class ScriptLifecycle
{
    static Script?[] live = new Script?[1024];
    static int liveCount;
    static bool liveHoles;
    static readonly List<Script> startQueue = new(256);

    static ScriptLifecycle() => Engine.EnsureStarted();

    static bool building => SceneLoader.building;

    internal static int LiveCount => liveCount;

    // ---- the frame's sweeps ----

    internal static void RunPhase(Callbacks which)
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
                Engine.ReportCallbackError(e, s);
            }
        }
    }

    internal static void RunStarts()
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
                Engine.ReportCallbackError(e, s);
            }
        }
        startQueue.Clear();
    }

    /// <summary>Closes the gaps that scripts disabled during the frame left in the live list.</summary>
    internal static void CompactIfNeeded()
    {
        if (liveHoles) CompactLive();
    }

    // ---- waking and sleeping ----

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
    internal static void WakeNow(GameObject go)
    {
        if (go.isTemplate || !building) return;
        SceneLoader.building = false;
        try
        {
            RefreshTree(go);
        }
        finally
        {
            SceneLoader.building = true;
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

    internal static void Call(Script s, Callbacks which)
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
            Engine.ReportCallbackError(e, s);
        }
    }

    static void AddLive(Script s)
    {
        if (liveCount == live.Length) Array.Resize(ref live, live.Length * 2);
        s.slot = liveCount;
        live[liveCount++] = s;
    }

    internal static void RemoveLive(Script s)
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

    // ---- hierarchy notifications ----

    /// <summary>Tells the woken scripts of <paramref name="t"/> and everything under it that its parent changes
    /// (<paramref name="after"/> false: about to, true: has).</summary>
    internal static void SendParentChanged(Transform t, bool after)
    {
        Callbacks which = after ? Callbacks.OnTransformParentChanged : Callbacks.OnBeforeTransformParentChanged;
        List<Component> components = t.gameObject.components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Script { awoken: true, destroyed: false } s || !s.info.Has(which)) continue;
            try
            {
                if (after) s.RunOnTransformParentChanged();
                else s.RunOnBeforeTransformParentChanged();
            }
            catch (Exception e)
            {
                Engine.ReportCallbackError(e, s);
            }
        }
        for (int i = 0; i < t.childCount; i++) SendParentChanged(t.GetChild(i), after);
    }

    // ---- application notifications ----

    internal static void SendApplicationQuit()
    {
        foreach (GameObject go in ObjectRegistry.objects.ToArray())
        {
            if (go.destroyed) continue;
            foreach (Component c in go.components.ToArray())
                if (c is Script { awoken: true, destroyed: false } s && s.info.Has(Callbacks.OnApplicationQuit))
                    Call(s, Callbacks.OnApplicationQuit);
        }
    }

    internal static void SendApplicationPause(bool paused)
    {
        foreach (GameObject go in ObjectRegistry.objects.ToArray())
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
                    Engine.ReportCallbackError(e, s);
                }
            }
        }
    }

    internal static void Reset()
    {
        Array.Clear(live);
        liveCount = 0;
        liveHoles = false;
        startQueue.Clear();
    }
}
