using System.Collections;
using System.Reflection;
using Nest.Physics;

namespace Nest.Core;

/// <summary>
/// The base of game scripts. Every callback is optional; the engine works out once per type which ones a
/// script overrides and only calls those.
/// </summary>
public abstract class Script : Behaviour
{
    internal readonly ScriptInfo info;
    internal bool awoken;
    internal bool live;          // OnEnable has run and the script is in the per-frame lists
    internal bool started;
    internal bool startQueued;
    internal int slot = -1;      // position in the engine's list of live scripts
    internal List<Coroutine>? coroutines;

    protected Script()
    {
        info = ScriptInfo.For(GetType());
    }

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void FixedUpdate() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationQuit() { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnTriggerEnter(Collider other) { }
    protected virtual void OnTriggerStay(Collider other) { }
    protected virtual void OnTriggerExit(Collider other) { }
    protected virtual void OnCollisionEnter(Collision collision) { }
    protected virtual void OnCollisionStay(Collision collision) { }
    protected virtual void OnCollisionExit(Collision collision) { }
    protected virtual void OnControllerColliderHit(ControllerColliderHit hit) { }
    /// <summary>Just before this object (or one above it) moves to another parent.</summary>
    protected virtual void OnBeforeTransformParentChanged() { }
    /// <summary>Just after this object (or one above it) has moved to another parent.</summary>
    protected virtual void OnTransformParentChanged() { }


    // The engine reaches the callbacks through these.
    internal void RunAwake() => Awake();
    internal void RunOnEnable() => OnEnable();
    internal void RunStart() => Start();
    internal void RunFixedUpdate() => FixedUpdate();
    internal void RunUpdate() => Update();
    internal void RunLateUpdate() => LateUpdate();
    internal void RunOnDisable() => OnDisable();
    internal void RunOnDestroy() => OnDestroy();
    internal void RunOnApplicationQuit() => OnApplicationQuit();
    internal void RunOnApplicationPause(bool paused) => OnApplicationPause(paused);
    internal void RunOnTriggerEnter(Collider other) => OnTriggerEnter(other);
    internal void RunOnTriggerStay(Collider other) => OnTriggerStay(other);
    internal void RunOnTriggerExit(Collider other) => OnTriggerExit(other);
    internal void RunOnCollisionEnter(Collision collision) => OnCollisionEnter(collision);
    internal void RunOnCollisionStay(Collision collision) => OnCollisionStay(collision);
    internal void RunOnCollisionExit(Collision collision) => OnCollisionExit(collision);
    internal void RunOnControllerColliderHit(ControllerColliderHit hit) => OnControllerColliderHit(hit);
    internal void RunOnBeforeTransformParentChanged() => OnBeforeTransformParentChanged();
    internal void RunOnTransformParentChanged() => OnTransformParentChanged();

    // ---- routines ----

    /// <summary>Runs the routine at once up to its first wait, then resumes it as its waits end.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Scheduler.Start(this, routine);

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine != null && routine.owner == this) Scheduler.Stop(routine);
    }

    /// <summary>Stops the routine started from this enumerator, if it runs.</summary>
    public void StopCoroutine(IEnumerator routine)
    {
        if (coroutines == null) return;
        for (int i = coroutines.Count - 1; i >= 0; i--)
            if (i < coroutines.Count && ReferenceEquals(coroutines[i].root, routine)) Scheduler.Stop(coroutines[i]);
    }

    public void StopAllCoroutines()
    {
        if (coroutines == null) return;
        while (coroutines.Count > 0) Scheduler.Stop(coroutines[^1]);
    }

    // ---- calls scheduled by name ----

    /// <summary>Calls the parameterless method <paramref name="methodName"/> after <paramref name="time"/> seconds.</summary>
    public void Invoke(string methodName, float time) => Invoker.Schedule(this, methodName, time, -1f);

    /// <summary>Calls the method after <paramref name="time"/> seconds, then every <paramref name="repeatRate"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float time, float repeatRate)
    {
        if (repeatRate <= 0f) throw new ArgumentOutOfRangeException(nameof(repeatRate), "Repeat rate must be above 0.");
        Invoker.Schedule(this, methodName, time, repeatRate);
    }

    public void CancelInvoke() => Invoker.Cancel(this, null);
    public void CancelInvoke(string methodName) => Invoker.Cancel(this, methodName);
    public bool IsInvoking() => Invoker.IsInvoking(this, null);
    public bool IsInvoking(string methodName) => Invoker.IsInvoking(this, methodName);
}

[Flags]
internal enum Callbacks
{
    None = 0,
    Awake = 1 << 0,
    OnEnable = 1 << 1,
    Start = 1 << 2,
    FixedUpdate = 1 << 3,
    Update = 1 << 4,
    LateUpdate = 1 << 5,
    OnDisable = 1 << 6,
    OnDestroy = 1 << 7,
    OnApplicationQuit = 1 << 8,
    OnApplicationPause = 1 << 9,
    OnTriggerEnter = 1 << 10,
    OnTriggerStay = 1 << 11,
    OnTriggerExit = 1 << 12,
    OnCollisionEnter = 1 << 13,
    OnCollisionStay = 1 << 14,
    OnCollisionExit = 1 << 15,
    OnControllerColliderHit = 1 << 16,
    OnBeforeTransformParentChanged = 1 << 17,
    OnTransformParentChanged = 1 << 18,
}

/// <summary>Which callbacks a script type overrides, found once per type.</summary>
internal sealed class ScriptInfo
{
    static readonly Dictionary<Type, ScriptInfo> cache = new();
    static readonly Lock cacheLock = new();

    public readonly Callbacks callbacks;

    ScriptInfo(Type type)
    {
        foreach (Callbacks c in Enum.GetValues<Callbacks>())
        {
            if (c == Callbacks.None) continue;
            MethodInfo? m = type.GetMethod(c.ToString(), BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
            if (m != null && m.DeclaringType != typeof(Script)) callbacks |= c;
        }
    }

    public bool Has(Callbacks c) => (callbacks & c) != 0;

    public static ScriptInfo For(Type type)
    {
        lock (cacheLock)
        {
            if (!cache.TryGetValue(type, out ScriptInfo? info))
            {
                info = new ScriptInfo(type);
                cache[type] = info;
            }
            return info;
        }
    }
}
