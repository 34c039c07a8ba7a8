using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Nest.Core;

/// <summary>
/// Base of everything that lives in a scene: game objects and their components. A destroyed object stays a
/// valid reference but is dead; every engine lookup treats a dead object as no object.
/// </summary>
public abstract class NestObject
{
    static int nextId;

    readonly int instanceId = Interlocked.Increment(ref nextId);
    internal bool destroyed;
    internal bool destroyQueued;

    public abstract string name { get; set; }

    /// <summary>False once the engine has destroyed the object (at the end of the frame of its Destroy call).</summary>
    public bool IsAlive => !destroyed;

    public int GetInstanceID() => instanceId;

    public override string ToString() => $"{name} ({GetType().Name})";

    /// <summary>Destroys an object or component at the end of this frame, or after a delay of scaled time.</summary>
    public static void Destroy(NestObject? obj, float delay = 0f) => Destruction.Destroy(obj, delay);

    /// <summary>Destroys at once. Meant for engine code and tools; game code uses <see cref="Destroy"/>.</summary>
    public static void DestroyImmediate(NestObject? obj) => Destruction.DestroyNow(obj);

    /// <summary>Keeps the object's root across scene loads.</summary>
    public static void DontDestroyOnLoad(NestObject obj) => ObjectRegistry.KeepAcrossLoads(obj);

    public static T Instantiate<T>(T original) where T : NestObject => Cloner.Instantiate(original, null, false, null);

    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays = false) where T : NestObject
        => Cloner.Instantiate(original, parent, worldPositionStays, null);

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null)
        where T : NestObject
        => Cloner.Instantiate(original, parent, true, (position, rotation));

    /// <summary>The first component of type T on an active object in the loaded scenes, in creation order.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class => ObjectRegistry.FindFirst<T>(includeInactive);

    /// <summary>Every component of type T in the loaded scenes, in the creation order of their objects.</summary>
    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class => ObjectRegistry.FindAll<T>(includeInactive);
}

public static class NestObjectExtensions
{
    /// <summary>True when the reference is set and the object has not been destroyed.</summary>
    public static bool Alive([NotNullWhen(true)] this NestObject? obj) => obj is not null && !obj.destroyed;
}

/// <summary>Marks a non-public field as scene data: it is copied by Instantiate like a public field.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute;

/// <summary>The range a number field of scene data is meant to stay in (documentation for content authors).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RangeAttribute(float min, float max) : Attribute
{
    public float min { get; } = min;
    public float max { get; } = max;
}
