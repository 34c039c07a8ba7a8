using Nest.Core;

namespace Brood.Core;

/// <summary>
/// Non-generic base of the managers. Holds the one quitting flag shared by every manager class.
/// </summary>
public abstract class Singleton : Script
{
    static bool quitting;

    /// <summary>True once the application has started quitting; never reset while the game runs.</summary>
    public static bool Quitting => quitting;

    private protected static void MarkQuitting() => quitting = true;

    static Singleton()
    {
        // A fresh engine (between tests) is a fresh run of the game.
        Engine.resetting += () => quitting = false;
    }

    protected override void OnApplicationQuit() => MarkQuitting();
}

/// <summary>
/// Base of a manager that exists once: <see cref="Instance"/> returns the live instance, finds it in the loaded
/// scenes or creates it. A persistent manager survives scene loads.
/// </summary>
public abstract class Singleton<T> : Singleton where T : Singleton<T>
{
    static T? _instance;
    static readonly object Lock = new();

    /// <summary>Kept across scene loads when true (scene data of a placed manager).</summary>
    [SerializeField] protected bool _persistent = true;

    static Singleton()
    {
        Engine.resetting += () => _instance = null;
    }

    public static T? Instance
    {
        get
        {
            if (Quitting)
            {
                Log.Warning($"[Singleton<{typeof(T).Name}>] Instance will not be returned because the application is quitting.");
                return null;
            }
            lock (Lock)
            {
                if (_instance.Alive()) return _instance;

                T[] found = FindObjectsOfType<T>();
                if (found.Length == 1)
                {
                    _instance = found[0];
                    return _instance;
                }
                if (found.Length > 1)
                {
                    Log.Warning($"[Singleton<{typeof(T).Name}>] There should never be more than one Singleton of type {typeof(T).Name} in the scene, but {found.Length} were found. The first instance found will be used, and all others will be destroyed.");
                    for (int i = 1; i < found.Length; i++) Destroy(found[i]);
                    _instance = found[0];
                    return _instance;
                }

                Log.Info($"[Singleton<{typeof(T).Name}>] An instance is needed in the scene and no existing instances were found, so a new instance will be created.");
                var go = new GameObject($"(Singleton){typeof(T).Name}");
                _instance = go.AddComponent<T>();
                // Made from a scene builder, it must still be awake before the caller uses it.
                Engine.WakeNow(go);
                return _instance;
            }
        }
    }

    protected sealed override void Awake()
    {
        if (_persistent) DontDestroyOnLoad(gameObject);
        OnAwake();
    }

    /// <summary>Start-up work of the manager, after the persistence step.</summary>
    protected virtual void OnAwake() { }
}
