/*
 * Runs parameterless methods of a script by name, once or repeatedly, after a delay. Schedule puts
 * a call in a shared list, and each Run fires the ones that are due, then compacts the list and
 * moves finished calls to a spare list for reuse. Cancel only marks calls, so a callback may
 * schedule or cancel while Run is walking the list.
 */
namespace Nest.Core;

/// <summary>Calls scheduled by method name.</summary>
internal static class Invoker
{
    sealed class Call
    {
        public Script owner = null!;
        public string name = "";
        public Action action = null!;
        public double due;
        public float repeat;
        public bool cancelled;
    }

    static readonly List<Call> calls = new();
    // Finished calls are kept with their delegates, so a behaviour that schedules the same call again and again
    // (a character calling out every few seconds) allocates nothing after the first time.
    static readonly List<Call> spare = new();
    /// <summary>
    /// Keyed by the script's runtime type, not the declaring one. Reset leaves it filled, since a
    /// lookup depends on no instance.
    /// </summary>
    static readonly Dictionary<(Type, string), System.Reflection.MethodInfo> methods = new();

    internal static void Reset()
    {
        calls.Clear();
        spare.Clear();
    }

    internal static void Schedule(Script owner, string methodName, float time, float repeat)
    {
        Call? call = null;
        for (int i = spare.Count - 1; i >= 0; i--)
        {
            // The delegate is bound to its owner, so a spare fits only the same owner and name.
            // Taking it out of the list keeps one Call from being scheduled twice.
            if (spare[i].owner != owner || spare[i].name != methodName) continue;
            call = spare[i];
            spare.RemoveAt(i);
            break;
        }
        if (call == null)
        {
            System.Reflection.MethodInfo m = Resolve(owner.GetType(), methodName);
            call = new Call { owner = owner, name = methodName, action = m.CreateDelegate<Action>(owner) };
        }
        call.due = Time.timeAsDouble + Math.Max(0f, time);
        call.repeat = repeat;
        call.cancelled = false;
        calls.Add(call);
    }

    static System.Reflection.MethodInfo Resolve(Type type, string name)
    {
        lock (methods)
        {
            if (methods.TryGetValue((type, name), out var found)) return found;
            const System.Reflection.BindingFlags flags = System.Reflection.BindingFlags.Instance |
                System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;
            // Reflection on a derived type doesn't return private methods of its bases, so each
            // level is searched in turn, and the most derived match wins.
            for (Type? t = type; t != null; t = t.BaseType)
            {
                var m = t.GetMethod(name, flags | System.Reflection.BindingFlags.DeclaredOnly, Type.EmptyTypes);
                if (m != null && m.ReturnType == typeof(void))
                {
                    methods[(type, name)] = m;
                    return m;
                }
            }
            throw new MissingMethodException($"{type.Name} has no parameterless method '{name}' to invoke.");
        }
    }

    internal static void Cancel(Script owner, string? name)
    {
        foreach (Call c in calls)
            if (c.owner == owner && (name == null || c.name == name)) c.cancelled = true;
    }

    internal static bool IsInvoking(Script owner, string? name)
    {
        foreach (Call c in calls)
            if (!c.cancelled && c.owner == owner && (name == null || c.name == name)) return true;
        return false;
    }

    internal static void Run()
    {
        // Calls added by callbacks land past this count and wait for the next Run, so a zero delay
        // can't loop here.
        int n = calls.Count;
        for (int i = 0; i < n; i++)
        {
            Call c = calls[i];
            if (c.cancelled || c.owner.destroyed) continue;
            if (Time.frameTime < c.due - 1e-5) continue;
            // Updated before the action runs, so a callback can cancel its own repeat. Due 2.0
            // with repeat 0.5 becomes 2.5, at most one firing per Run.
            if (c.repeat > 0f) c.due += c.repeat;
            else c.cancelled = true;
            try
            {
                c.action();
            }
            catch (Exception e)
            {
                Engine.ReportCallbackError(e, c.owner);
            }
        }
        int kept = 0;
        for (int i = 0; i < calls.Count; i++)
        {
            Call c = calls[i];
            if (!c.cancelled && !c.owner.destroyed)
            {
                // Compacts in place, keeping order: with the middle of three calls finished, the
                // third moves to index 1 and one tail entry is removed.
                calls[kept++] = c;
            }
            else if (!c.owner.destroyed && spare.Count < MaxSpare)
            {
                spare.Add(c);
            }
        }
        if (kept < calls.Count)
        {
            calls.RemoveRange(kept, calls.Count - kept);
            // Lets go of destroyed scripts that spare calls would otherwise keep in memory.
            spare.RemoveAll(static c => c.owner.destroyed);
        }
    }

    const int MaxSpare = 256;
}
