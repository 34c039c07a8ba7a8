/*
 * Destroy only records a request; Engine.Frame calls ProcessDestroys near the end of the frame,
 * which moves due delayed requests into the queue and passes each entry to DestroyNow. For a game
 * object, DestroyNow walks the tree three times: DisableTree, DestroyCallbacks, then KillTree,
 * with the detaching done just before the last, so OnDisable and OnDestroy run while the tree is
 * still in place.
 */
namespace Nest.Core;

/// <summary>
/// Removing objects and components: a destroy asked for during the frame waits for the end of the frame (or its
/// delay); an immediate one disables the tree, sends the destroy callbacks, detaches it and marks it all gone.
/// </summary>
internal static class Destruction
{
    static readonly List<NestObject> destroyQueue = new(64);
    static readonly List<(double due, NestObject obj)> delayedDestroys = new();

    static Destruction() => Engine.EnsureStarted();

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
            // The due time is in scaled time: at frameTime 10 a delay of 2.5 is due at 12.5.
            // destroyQueued stays unset, so a later call without delay can still destroy the
            // object sooner.
            delayedDestroys.Add((Time.frameTime + delay, obj));
            return;
        }
        if (obj.destroyQueued) return;
        obj.destroyQueued = true;
        destroyQueue.Add(obj);
    }

    /// <summary>End of the frame: the destroys that are due happen now.</summary>
    internal static void ProcessDestroys()
    {
        // Runs backwards so RemoveAt doesn't shift entries still to be checked. The tolerance
        // absorbs rounding: a due time of 12.5 is accepted at 12.499995.
        for (int i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            if (delayedDestroys[i].due > Time.frameTime + 1e-5) continue;
            NestObject o = delayedDestroys[i].obj;
            delayedDestroys.RemoveAt(i);
            Destroy(o, 0f);
        }
        // Count is read again on each turn, so objects queued by a callback during this loop are
        // destroyed in the same pass.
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
                // Only a parentless object is taken out of the roots list; without a scene there
                // is no list to update.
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
                        ScriptLifecycle.RemoveLive(s);
                        if (s.info.Has(Callbacks.OnDisable)) ScriptLifecycle.Call(s, Callbacks.OnDisable);
                    }
                    if (s.awoken && s.info.Has(Callbacks.OnDestroy)) ScriptLifecycle.Call(s, Callbacks.OnDestroy);
                    s.StopAllCoroutines();
                }
                // The callbacks above can themselves destroy this component; checking again keeps
                // the removal and OnEngineDestroy from running twice.
                if (c.destroyed) return;
                c.destroyed = true;
                if (c.IsAttached) c.gameObject.RemoveComponentRaw(c);
                c.OnEngineDestroy();
                break;
        }
    }

    /// <summary>
    /// Clearing live before the callback keeps a nested destroy from sending OnDisable again. The
    /// array copies let callbacks add or remove components and children during the walk.
    /// </summary>
    static void DisableTree(GameObject go)
    {
        foreach (Component c in go.components.ToArray())
        {
            if (c is Script { live: true } s)
            {
                s.live = false;
                ScriptLifecycle.RemoveLive(s);
                if (s.info.Has(Callbacks.OnDisable)) ScriptLifecycle.Call(s, Callbacks.OnDisable);
            }
        }
        foreach (Transform child in go.transform.children.ToArray()) DisableTree(child.gameObject);
    }

    static void DestroyCallbacks(GameObject go)
    {
        foreach (Component c in go.components.ToArray())
        {
            if (c is Script s && s.awoken && !s.destroyed && s.info.Has(Callbacks.OnDestroy)) ScriptLifecycle.Call(s, Callbacks.OnDestroy);
        }
        foreach (Transform child in go.transform.children.ToArray()) DestroyCallbacks(child.gameObject);
    }

    /// <summary>
    /// Sends no OnDisable or OnDestroy itself. The live check takes out scripts that became live
    /// during the earlier walks.
    /// </summary>
    static void KillTree(GameObject go)
    {
        go.destroyed = true;
        ObjectRegistry.objects.Remove(go);
        foreach (Component c in go.components.ToArray())
        {
            if (c is Script s)
            {
                if (s.live) { s.live = false; ScriptLifecycle.RemoveLive(s); }
                s.StopAllCoroutines();
            }
            c.destroyed = true;
            c.OnEngineDestroy();
        }
        foreach (Transform child in go.transform.children.ToArray()) KillTree(child.gameObject);
    }

    /// <summary>
    /// Pending requests are dropped without being carried out.
    /// </summary>
    internal static void Reset()
    {
        destroyQueue.Clear();
        delayedDestroys.Clear();
    }
}
