/*
 * Cloning runs in two passes that share one map from source objects to their copies. CopyTree
 * first builds the whole tree with bare components; only then does CopyFields fill them, so a
 * reference to an object anywhere in the tree can find its copy. CopyValue adds copied arrays,
 * lists and plain classes to the same map. Instantiate then calls OnCloned, places the copy,
 * registers it and refreshes activation last, so scripts wake on a complete, placed object.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Nest.Core;

/// <summary>
/// Copies a template or a live object with its children, components and scene data. Public fields and fields
/// marked [SerializeField] are copied; references to objects inside the copied tree are pointed at the copies,
/// references outside it are kept, lists and arrays are copied, [Serializable] plain classes are copied deeply,
/// and every other reference (meshes, materials, clips) is shared.
/// </summary>
internal static class Cloner
{
    static readonly Dictionary<Type, FieldInfo[]> fieldCache = new();

    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays, (Vector3 pos, Quaternion rot)? pose)
        where T : NestObject
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.destroyed) throw new ArgumentException("Cannot instantiate a destroyed object.", nameof(original));
        GameObject source = original switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => throw new ArgumentException($"Cannot instantiate {original.GetType().Name}.", nameof(original)),
        };

        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        GameObject copy = CopyTree(source, map);
        // Only the root is renamed: cloning "Door(Clone)" gives "Door(Clone)(Clone)", while
        // children keep their names.
        copy.name = source.name + "(Clone)";

        // The snapshot is needed because CopyFields adds entries to the map while this loop runs.
        // Transforms are left out, as CopyTree has already copied their local pose.
        foreach (var (from, to) in map.ToArray())
            if (from is Component fc && to is Component tc && fc is not Transform) CopyFields(fc, tc, map);
        foreach (object o in map.Values)
            if (o is Component c) c.OnCloned();

        if (parent != null)
        {
            copy.transform.SetParentRaw(parent);
            // When this is skipped, the local pose from CopyLocal stands relative to the new
            // parent, unless an explicit pose replaces it below.
            if (worldPositionStays && pose == null)
            {
                // Keep the source's world pose under the new parent.
                copy.transform.position = source.transform.position;
                copy.transform.rotation = source.transform.rotation;
            }
        }
        if (pose is { } p)
        {
            copy.transform.position = p.pos;
            copy.transform.rotation = p.rot;
        }

        ObjectRegistry.RegisterTree(copy);
        ScriptLifecycle.RefreshActivation(copy);

        // The caller gets the counterpart of what it passed: a script on the source yields the
        // matching script on the copy.
        if (original is GameObject) return (T)(NestObject)copy;
        return (T)map[original];
    }

    static GameObject CopyTree(GameObject src, Dictionary<object, object> map)
    {
        var go = new GameObject(src.name, register: false) { tag = src.tag, layer = src.layer };
        go.SetActiveSilently(src.activeSelf);
        go.transform.CopyLocal(src.transform);
        map[src] = go;
        map[src.transform] = go.transform;
        foreach (Component c in src.components)
        {
            // A new GameObject already has its Transform. Destroyed components get no map entry,
            // so fields that refer to them keep the old reference.
            if (c is Transform || c.destroyed) continue;
            var nc = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            // Set here because FieldsOf stops before Behaviour's own fields, and silently because
            // the enabled setter would call RefreshBehaviour on a component not yet attached.
            if (c is Behaviour b) ((Behaviour)nc).SetEnabledSilently(b.enabled);
            go.AddExisting(nc);
            map[c] = nc;
        }
        foreach (Transform child in src.transform.children)
        {
            GameObject cc = CopyTree(child.gameObject, map);
            go.transform.AttachChildRaw(cc.transform);
        }
        return go;
    }

    static void CopyFields(object from, object to, Dictionary<object, object> map)
    {
        foreach (FieldInfo f in FieldsOf(from.GetType()))
            f.SetValue(to, CopyValue(f.GetValue(from), f.FieldType, map));
    }

    /// <summary>
    /// Walks from the type up to the engine base classes, whose own state, such as a component's
    /// owner, is therefore not copied. Asking each level for its declared fields is what reaches
    /// the private fields of base classes.
    /// </summary>
    static FieldInfo[] FieldsOf(Type type)
    {
        lock (fieldCache)
        {
            if (fieldCache.TryGetValue(type, out FieldInfo[]? cached)) return cached;
            var list = new List<FieldInfo>();
            bool plain = !typeof(Component).IsAssignableFrom(type);
            for (Type? t = type; t != null && t != typeof(Script) && t != typeof(Behaviour) && t != typeof(Component) &&
                 t != typeof(NestObject) && t != typeof(object); t = t.BaseType)
            {
                foreach (FieldInfo f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic |
                                                    BindingFlags.DeclaredOnly))
                {
                    // Skipped fields keep what the constructor gave them in a component, but stay
                    // at their default in a plain class, which CopyValue creates without running a
                    // constructor.
                    if (f.IsInitOnly || f.IsDefined(typeof(NonSerializedAttribute), false)) continue;
                    if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                    // Plain serializable classes copy all their fields; components only their scene data.
                    if (!plain && !f.IsPublic && f.GetCustomAttribute<SerializeFieldAttribute>() == null) continue;
                    list.Add(f);
                }
            }
            FieldInfo[] arr = list.ToArray();
            fieldCache[type] = arr;
            return arr;
        }
    }

    static object? CopyValue(object? value, Type declared, Dictionary<object, object> map)
    {
        if (value == null) return null;
        Type t = value.GetType();
        if (t.IsValueType || value is string) return value;
        if (value is NestObject n) return map.TryGetValue(n, out object? mapped) ? mapped : n;
        // Two fields that share one list also share its copy, and a cycle of references ends here.
        if (map.TryGetValue(value, out object? seen) && value is not NestObject) return seen;
        if (value is Array arr)
        {
            Type et = t.GetElementType()!;
            Array na = Array.CreateInstance(et, arr.Length);
            // Recorded before the elements are copied, so an array that contains itself finds this
            // entry instead of recursing without end.
            map[value] = na;
            for (int i = 0; i < arr.Length; i++) na.SetValue(CopyValue(arr.GetValue(i), et, map), i);
            return na;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var src = (IList)value;
            var nl = (IList)Activator.CreateInstance(t, src.Count)!;
            map[value] = nl;
            Type et = t.GetGenericArguments()[0];
            foreach (object? item in src) nl.Add(CopyValue(item, et, map));
            return nl;
        }
        // System types are shared even when marked serializable: a Dictionary field in the copy
        // refers to the same dictionary as the source.
        if (t.IsDefined(typeof(SerializableAttribute), false) && !typeof(Delegate).IsAssignableFrom(t) && t.Namespace?.StartsWith("System", StringComparison.Ordinal) != true)
        {
            object copy = RuntimeHelpers.GetUninitializedObject(t);
            map[value] = copy;
            CopyFields(value, copy, map);
            return copy;
        }
        _ = declared;
        return value;
    }
}

internal static class TransformCloneExtensions
{
    internal static void SetParentRaw(this Transform child, Transform parent) => parent.AttachChildRaw(child);
}
