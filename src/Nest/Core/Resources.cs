using System.Reflection;

namespace Nest.Core;

/// <summary>A text resource.</summary>
public sealed class TextAsset(string name, string text)
{
    public string name { get; } = name;
    public string text { get; } = text;
    public byte[] bytes => System.Text.Encoding.UTF8.GetBytes(text);
    public override string ToString() => text;
}

/// <summary>
/// Assets and object templates found by path. Content registers factories at start-up; the first load of a
/// path runs its factory and keeps the result until the engine is reset. Templates are built in template
/// space: they belong to no scene and never run.
/// </summary>
public static class Resources
{
    static readonly Dictionary<string, Func<object>> factories = new(StringComparer.Ordinal);
    static readonly HashSet<string> templatePaths = new(StringComparer.Ordinal);
    static readonly Dictionary<string, object> cache = new(StringComparer.Ordinal);

    /// <summary>Registers an asset (text, material, clip, ...) made on first load.</summary>
    public static void Register(string path, Func<object> factory)
    {
        factories[path] = factory;
        templatePaths.Remove(path);
        cache.Remove(path);
    }

    /// <summary>Registers an object template; the builder runs in template space on first load.</summary>
    public static void RegisterTemplate(string path, Func<GameObject> build)
    {
        factories[path] = build;
        templatePaths.Add(path);
        cache.Remove(path);
    }

    public static void RegisterText(string path, string text) => Register(path, () => new TextAsset(path, text));

    /// <summary>Registers a text resource read from a manifest resource of <paramref name="assembly"/>.</summary>
    public static void RegisterEmbeddedText(string path, Assembly assembly, string manifestName)
        => Register(path, () =>
        {
            using Stream s = assembly.GetManifestResourceStream(manifestName)
                ?? throw new FileNotFoundException($"Embedded resource '{manifestName}' is missing.");
            using var reader = new StreamReader(s);
            return new TextAsset(path, reader.ReadToEnd());
        });

    public static bool Exists(string path) => factories.ContainsKey(path);

    /// <summary>The asset at the path if it is a T, otherwise null.</summary>
    public static T? Load<T>(string path) where T : class => Load(path) as T;

    public static object? Load(string path)
    {
        if (cache.TryGetValue(path, out object? found)) return found;
        if (!factories.TryGetValue(path, out Func<object>? factory)) return null;
        object made;
        if (templatePaths.Contains(path))
        {
            using (Engine.BuildingTemplate()) made = factory();
        }
        else
        {
            made = factory();
        }
        cache[path] = made;
        return made;
    }

    internal static void ResetCache() => cache.Clear();
}
