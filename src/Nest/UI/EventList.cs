using System.Reflection;
using Nest.Core;

namespace Nest.UI;

/// <summary>What a wired call passes to the operation it calls.</summary>
public enum CallArgument { None, Caller, Int, Float, String, Bool, Object }

/// <summary>
/// One call wired in scene data: a public operation of a target object (a component or a game object), named,
/// with no argument, a fixed argument, or the argument the caller passes. The method is looked up once, on the
/// first call, and kept as a typed delegate so calling allocates nothing.
/// </summary>
[Serializable]
public sealed class PersistentCall
{
    public NestObject? target;
    public string methodName = "";
    public CallArgument argument = CallArgument.None;
    public int intArgument;
    public float floatArgument;
    public string stringArgument = "";
    public bool boolArgument;
    public NestObject? objectArgument;

    [NonSerialized] Delegate? bound;
    [NonSerialized] NestObject? boundTarget;
    [NonSerialized] bool failed;

    public PersistentCall() { }

    public PersistentCall(NestObject target, string methodName, CallArgument argument = CallArgument.None)
    {
        this.target = target;
        this.methodName = methodName;
        this.argument = argument;
    }

    /// <summary>Resolves the operation for a caller argument of type <paramref name="callerType"/> (null when there is none),
    /// or for two caller arguments when <paramref name="secondType"/> is given.</summary>
    internal Delegate? Resolve(Type? callerType, Type? secondType = null)
    {
        if (target == null || target.destroyed) return null;
        if (bound != null && ReferenceEquals(boundTarget, target)) return bound;
        if (failed && ReferenceEquals(boundTarget, target)) return null;
        boundTarget = target;
        Type? param = argument switch
        {
            CallArgument.None => null,
            CallArgument.Caller => callerType,
            CallArgument.Int => typeof(int),
            CallArgument.Float => typeof(float),
            CallArgument.String => typeof(string),
            CallArgument.Bool => typeof(bool),
            CallArgument.Object => objectArgument?.GetType() ?? typeof(NestObject),
            _ => null,
        };
        Type? second = argument == CallArgument.Caller ? secondType : null;
        MethodInfo? method = Find(target.GetType(), methodName, param, second);
        if (method == null)
        {
            failed = true;
            string with = param == null ? "no argument"
                : second == null ? "an argument of type " + param.Name
                : $"arguments of types {param.Name} and {second.Name}";
            Log.Error($"Wired call: {target.GetType().Name} has no public operation '{methodName}' taking {with}.", target);
            return null;
        }
        ParameterInfo[] parameters = method.GetParameters();
        Type delegateType = parameters.Length switch
        {
            0 => typeof(Action),
            1 => typeof(Action<>).MakeGenericType(parameters[0].ParameterType),
            _ => typeof(Action<,>).MakeGenericType(parameters[0].ParameterType, parameters[1].ParameterType),
        };
        bound = method.CreateDelegate(delegateType, target);
        failed = false;
        return bound;
    }

    static MethodInfo? Find(Type type, string name, Type? param, Type? second)
    {
        foreach (MethodInfo m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (m.Name != name) continue;
            ParameterInfo[] ps = m.GetParameters();
            if (param == null && ps.Length == 0) return m;
            if (param != null && second == null && ps.Length == 1 && ps[0].ParameterType.IsAssignableFrom(param)) return m;
            if (param != null && second != null && ps.Length == 2 && ps[0].ParameterType.IsAssignableFrom(param)
                && ps[1].ParameterType.IsAssignableFrom(second))
                return m;
        }
        return null;
    }

    internal void Invoke()
    {
        Delegate? d = Resolve(null);
        switch (argument)
        {
            case CallArgument.None: (d as Action)?.Invoke(); break;
            case CallArgument.Int: (d as Action<int>)?.Invoke(intArgument); break;
            case CallArgument.Float: (d as Action<float>)?.Invoke(floatArgument); break;
            case CallArgument.String: (d as Action<string>)?.Invoke(stringArgument); break;
            case CallArgument.Bool: (d as Action<bool>)?.Invoke(boolArgument); break;
            case CallArgument.Object: d?.DynamicInvoke(objectArgument); break;
        }
    }

    internal void Invoke<T>(T value)
    {
        if (argument != CallArgument.Caller)
        {
            Invoke();
            return;
        }
        Delegate? d = Resolve(typeof(T));
        if (d is Action<T> exact) exact(value);
        else d?.DynamicInvoke(value);
    }

    internal void Invoke<T1, T2>(T1 first, T2 second)
    {
        if (argument != CallArgument.Caller)
        {
            Invoke();
            return;
        }
        Delegate? d = Resolve(typeof(T1), typeof(T2));
        if (d is Action<T1, T2> exact) exact(first, second);
        else d?.DynamicInvoke(first, second);
    }
}

/// <summary>Shared part of event lists: the wired calls, then the listeners added by code.</summary>
[Serializable]
public abstract class EventListBase
{
    public List<PersistentCall> calls = new();

    /// <summary>Wires a call to an operation, as scene data would.</summary>
    public PersistentCall AddCall(NestObject target, string methodName, CallArgument argument = CallArgument.None)
    {
        calls ??= new List<PersistentCall>();
        var c = new PersistentCall(target, methodName, argument);
        calls.Add(c);
        return c;
    }

    public int callCount => calls?.Count ?? 0;

    protected static void Report(Exception e, NestObject? context) => Engine.ReportCallbackError(e, context);
}

/// <summary>An event list without an argument (a button's click, a relay's activation).</summary>
[Serializable]
public sealed class EventList : EventListBase
{
    [NonSerialized] List<Action>? listeners;

    public void AddListener(Action a) => (listeners ??= new List<Action>()).Add(a);
    public void RemoveListener(Action a) => listeners?.Remove(a);
    public void RemoveAllListeners() => listeners?.Clear();

    public void Invoke()
    {
        if (calls != null)
            for (int i = 0; i < calls.Count; i++)
            {
                try { calls[i].Invoke(); }
                catch (Exception e) { Report(e, calls[i].target); }
            }
        if (listeners != null)
            for (int i = 0; i < listeners.Count; i++)
            {
                try { listeners[i](); }
                catch (Exception e) { Report(e, null); }
            }
    }
}

/// <summary>An event list that passes the caller's value (a slider's value, a toggle's state) to calls that want it.</summary>
[Serializable]
public sealed class EventList<T> : EventListBase
{
    [NonSerialized] List<Action<T>>? listeners;

    public void AddListener(Action<T> a) => (listeners ??= new List<Action<T>>()).Add(a);
    public void RemoveListener(Action<T> a) => listeners?.Remove(a);
    public void RemoveAllListeners() => listeners?.Clear();

    public void Invoke(T value)
    {
        if (calls != null)
            for (int i = 0; i < calls.Count; i++)
            {
                try { calls[i].Invoke(value); }
                catch (Exception e) { Report(e, calls[i].target); }
            }
        if (listeners != null)
            for (int i = 0; i < listeners.Count; i++)
            {
                try { listeners[i](value); }
                catch (Exception e) { Report(e, null); }
            }
    }
}

/// <summary>
/// An event list that passes two values (a trigger relay's own object and the one that came in) to calls that want
/// them; a call with a fixed argument or none is called with that instead.
/// </summary>
[Serializable]
public sealed class EventList<T1, T2> : EventListBase
{
    [NonSerialized] List<Action<T1, T2>>? listeners;

    public void AddListener(Action<T1, T2> a) => (listeners ??= new List<Action<T1, T2>>()).Add(a);
    public void RemoveListener(Action<T1, T2> a) => listeners?.Remove(a);
    public void RemoveAllListeners() => listeners?.Clear();

    public void Invoke(T1 first, T2 second)
    {
        if (calls != null)
            for (int i = 0; i < calls.Count; i++)
            {
                try { calls[i].Invoke(first, second); }
                catch (Exception e) { Report(e, calls[i].target); }
            }
        if (listeners != null)
            for (int i = 0; i < listeners.Count; i++)
            {
                try { listeners[i](first, second); }
                catch (Exception e) { Report(e, null); }
            }
    }
}
