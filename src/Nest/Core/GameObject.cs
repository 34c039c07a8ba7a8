/*
 * Holds the component list of a scene object and answers queries over it: on the object itself,
 * down through its children or up through its parents. Construction puts the transform first in
 * the list; AddComponent then attaches and stores a new component before handing it to
 * ScriptLifecycle. Queries scan the list in order and skip components marked destroyed, since
 * these can still be in it. Activation is one flag per object, and the effective state is worked
 * out by walking up the parents. Lookups by name or tag are passed on to ObjectRegistry.
 */
namespace Nest.Core;

/// <summary>An object of a scene: a name, a tag, a layer, an active flag, a transform and components.</summary>
public sealed class GameObject : NestObject
{
    string _name;
    bool _activeSelf = true;
    /// <summary>
    /// The transform sits at index 0 and the rest follow in the order they were added, which is
    /// also the order in which queries return them.
    /// </summary>
    internal readonly List<Component> components = new(4);
    internal Scene? scene;
    internal bool isTemplate;

    public string tag = "Untagged";
    public int layer;
    public Transform transform { get; }

    public override string name
    {
        get => _name;
        set => _name = value ?? "";
    }

    /// <summary>Creates an active object at the root of the active scene (or of the template being built).</summary>
    public GameObject(string name = "GameObject") : this(name, true) { }

    public GameObject(string name, params Type[] componentTypes) : this(name, true)
    {
        // The chained constructor has already attached the transform and registered the object, so
        // added components find both in place.
        foreach (Type t in componentTypes) AddComponent(t);
    }

    /// <summary>
    /// With register false the object still gets its transform but is not entered in
    /// ObjectRegistry.
    /// </summary>
    internal GameObject(string name, bool register)
    {
        _name = name;
        transform = new Transform();
        transform.Attach(this);
        components.Add(transform);
        if (register) ObjectRegistry.Register(this);
    }

    public Scene? Scene => scene;
    public bool activeSelf => _activeSelf;

    /// <summary>
    /// One inactive ancestor is enough to make this false: an active child under an inactive parent
    /// reads false. The destroyed mark is checked on this object only, not on its parents.
    /// </summary>
    public bool activeInHierarchy
    {
        get
        {
            for (Transform? t = transform; t != null; t = t.parent)
                if (!t.gameObject._activeSelf) return false;
            return !destroyed;
        }
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        // Must be read before the flag changes. Switching on a child of an inactive parent gives
        // false before and false after, so no refresh runs; the child wakes only when the parent's
        // own change is refreshed.
        bool before = activeInHierarchy;
        _activeSelf = value;
        if (before != activeInHierarchy) ScriptLifecycle.RefreshActivation(this);
    }

    /// <summary>
    /// Writes the flag without telling ScriptLifecycle, so the caller answers for any activation
    /// work.
    /// </summary>
    internal void SetActiveSilently(bool value) => _activeSelf = value;

    public bool CompareTag(string t) => tag == t;

    // ---- components ----

    public T AddComponent<T>() where T : Component => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component type that can be added.", nameof(type));
        if (type == typeof(Transform)) throw new InvalidOperationException("An object has exactly one transform.");
        if (destroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object '{name}'.");
        // nonPublic lets a component keep its parameterless constructor private; a type with no
        // such constructor makes this throw.
        var c = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        // Attach and store come before the lifecycle call, so code run from there can already find
        // the component on its object.
        AddExisting(c);
        ScriptLifecycle.ComponentAdded(c);
        return c;
    }

    /// <summary>
    /// Does none of AddComponent's checks and does not notify ScriptLifecycle; the caller must do
    /// both where needed.
    /// </summary>
    internal void AddExisting(Component c)
    {
        c.Attach(this);
        components.Add(c);
    }

    /// <summary>
    /// Only takes the entry out of the list; nothing is notified, and a component that isn't there
    /// is ignored.
    /// </summary>
    internal void RemoveComponentRaw(Component c) => components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        // The constraint is only class, so T may be an interface or a base type; the earliest
        // added match wins.
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < components.Count; i++)
            if (type.IsInstanceOfType(components[i]) && !components[i].destroyed) return components[i];
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        // The null-forgiving mark hides that component is null whenever this returns false.
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>Adds the components of type T to <paramref name="results"/> (cleared first); no allocation.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].destroyed) results.Add(t);
    }

    /// <summary>Depth first: this object, then its children in order. Inactive objects are skipped unless asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // This check covers the ancestors once, so the recursion below needs to look only at each
        // object's own flag.
        if (!includeInactive && !activeInHierarchy) return null;
        return FindInChildren<T>(this, includeInactive);
    }

    static T? FindInChildren<T>(GameObject go, bool includeInactive) where T : class
    {
        // Returning here prunes the whole subtree, as children of an inactive object are inactive
        // too.
        if (!includeInactive && !go._activeSelf) return null;
        T? found = go.GetComponent<T>();
        if (found != null) return found;
        foreach (Transform child in go.transform.children)
        {
            found = FindInChildren<T>(child.gameObject, includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        // Results come parent before child, and an inactive start gives an empty array, not null.
        if (includeInactive || activeInHierarchy) CollectInChildren(this, includeInactive, list);
        return list.ToArray();
    }

    static void CollectInChildren<T>(GameObject go, bool includeInactive, List<T> list) where T : class
    {
        if (!includeInactive && !go._activeSelf) return;
        for (int i = 0; i < go.components.Count; i++)
            if (go.components[i] is T t && !go.components[i].destroyed) list.Add(t);
        foreach (Transform child in go.transform.children) CollectInChildren(child.gameObject, includeInactive, list);
    }

    /// <summary>This object, then its parent, and so on up. Inactive objects are skipped unless asked.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (Transform? t = transform; t != null; t = t.parent)
        {
            // Skips the object but keeps climbing: from an inactive child of an active parent, the
            // search still reaches the parent's components.
            if (!includeInactive && !t.gameObject.activeInHierarchy) continue;
            T? found = t.gameObject.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        // The nearest object's components come first, then each ancestor's, in list order.
        var list = new List<T>();
        for (Transform? t = transform; t != null; t = t.parent)
        {
            if (!includeInactive && !t.gameObject.activeInHierarchy) continue;
            foreach (Component c in t.gameObject.components)
                if (c is T x && !c.destroyed) list.Add(x);
        }
        return list.ToArray();
    }

    // ---- lookups ----

    /// <summary>The first active object with the tag, in creation order, or null.</summary>
    public static GameObject? FindWithTag(string tag) => ObjectRegistry.FindWithTag(tag);

    public static GameObject? FindGameObjectWithTag(string tag) => ObjectRegistry.FindWithTag(tag);

    public static GameObject[] FindGameObjectsWithTag(string tag) => ObjectRegistry.FindAllWithTag(tag);

    /// <summary>The first active object with the name, in creation order, or null.</summary>
    public static GameObject? Find(string name) => ObjectRegistry.FindByName(name);
}
