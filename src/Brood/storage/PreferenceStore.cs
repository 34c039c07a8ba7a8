using System.Text.Json;
using Nest.Core;

namespace Brood.Storage;

/// <summary>Small settings that outlive a run: integer, float and text values by key, kept in memory and
/// written to one JSON file by <see cref="Save"/>. A key holds one value of one kind; asking for it as another
/// kind gives the default. A file that cannot be read is moved aside and the store starts empty (one that can be
/// neither read nor moved is never written over); a write that fails is logged and the values stay in memory for
/// the next one, so a settings file never stops play.</summary>
public sealed class PreferenceStore
{
    private enum Kind
    {
        Int,
        Float,
        Text,
    }

    private readonly record struct Entry(Kind kind, int intValue, float floatValue, string? textValue);

    /// <summary>The name of the game's preferences file in the persistent data folder.</summary>
    public const string FileName = "preferences.json";

    private static PreferenceStore? current;
    private static string? currentFolder;

    static PreferenceStore()
    {
        // A fresh engine (between tests) reopens the store from its own data folder.
        Engine.resetting += () => current = null;
    }

    /// <summary>The game's preferences, kept in the persistent data folder. Opened on first use, and opened
    /// again when the data folder changes. Callers flush with <see cref="Save"/> after every write.</summary>
    public static PreferenceStore Current
    {
        get
        {
            // Compared by folder so that a read allocates nothing.
            string folder = Application.persistentDataPath;
            if (current is null || currentFolder != folder)
            {
                current = new PreferenceStore(Path.Combine(folder, FileName), message => Log.Error(message));
                currentFolder = folder;
            }
            return current;
        }
    }

    private readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);
    private readonly Action<string>? logError;

    // Set when the file could be neither read nor moved aside: it may hold the player's settings.
    private bool keepFile;
    private bool keepFileReported;

    public string FilePath { get; }

    /// <summary>Opens the store kept in <paramref name="filePath"/>; problems are reported through
    /// <paramref name="logError"/>.</summary>
    public PreferenceStore(string filePath, Action<string>? logError = null)
    {
        FilePath = filePath;
        this.logError = logError;
        Read();
    }

    public bool HasKey(string key) => entries.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        entries.TryGetValue(key, out var e) && e.kind == Kind.Int ? e.intValue : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        entries.TryGetValue(key, out var e) && e.kind == Kind.Float ? e.floatValue : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        entries.TryGetValue(key, out var e) && e.kind == Kind.Text ? e.textValue! : defaultValue;

    public void SetInt(string key, int value) => entries[key] = new Entry(Kind.Int, value, 0f, null);

    public void SetFloat(string key, float value) => entries[key] = new Entry(Kind.Float, 0, value, null);

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        entries[key] = new Entry(Kind.Text, 0, 0f, value);
    }

    public void DeleteKey(string key) => entries.Remove(key);

    public void DeleteAll() => entries.Clear();

    /// <summary>Writes every key to the file, replacing it in one step. A failed write is logged, naming the
    /// file; the values are kept and the next save writes them all again.</summary>
    public void Save()
    {
        if (keepFile)
        {
            if (!keepFileReported)
            {
                keepFileReported = true;
                logError?.Invoke($"The preferences file {FilePath} is not written this run: it could not be read and may hold settings; the settings are kept in memory.");
            }
            return;
        }
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            WriteSection(json, "int", Kind.Int);
            WriteSection(json, "float", Kind.Float);
            WriteSection(json, "string", Kind.Text);
            json.WriteEndObject();
        }
        try
        {
            AtomicFile.WriteAllBytes(FilePath, buffer.GetBuffer().AsSpan(0, (int)buffer.Length));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            logError?.Invoke($"The preferences file {FilePath} could not be written ({e.Message}); the settings are kept for the next save.");
            SaveNotice.Report(Path.GetDirectoryName(Path.GetFullPath(FilePath)) ?? FilePath);
        }
    }

    private void WriteSection(Utf8JsonWriter json, string name, Kind kind)
    {
        json.WriteStartObject(name);
        foreach (var (key, entry) in entries)
        {
            if (entry.kind != kind)
            {
                continue;
            }
            switch (kind)
            {
                case Kind.Int:
                    json.WriteNumber(key, entry.intValue);
                    break;
                case Kind.Float:
                    json.WriteNumber(key, entry.floatValue);
                    break;
                default:
                    json.WriteString(key, entry.textValue);
                    break;
            }
        }
        json.WriteEndObject();
    }

    private void Read()
    {
        const string What = "The preferences file";
        const string Fallback = "the preferences start empty";
        switch (SafeFile.Read(FilePath, What, Fallback, logError, out byte[] content))
        {
            case FileState.Read:
                break;
            case FileState.Stuck:
                keepFile = true;
                return;
            default:
                return;
        }
        try
        {
            Parse(content);
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or InvalidOperationException or FormatException)
        {
            entries.Clear();
            keepFile = SafeFile.SetAside(FilePath, What, e.Message, Fallback, logError) == FileState.Stuck;
        }
    }

    private void Parse(byte[] content)
    {
        using var document = JsonDocument.Parse(content);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidDataException("The preferences are not a JSON object.");
        }
        foreach (var section in root.EnumerateObject())
        {
            Kind kind = section.Name switch
            {
                "int" => Kind.Int,
                "float" => Kind.Float,
                "string" => Kind.Text,
                _ => throw new InvalidDataException($"Unknown preference section \"{section.Name}\"."),
            };
            if (section.Value.ValueKind != JsonValueKind.Object)
            {
                throw new InvalidDataException($"The preference section \"{section.Name}\" is not an object.");
            }
            foreach (var property in section.Value.EnumerateObject())
            {
                var value = property.Value;
                entries[property.Name] = kind switch
                {
                    Kind.Int => new Entry(Kind.Int, value.GetInt32(), 0f, null),
                    Kind.Float => new Entry(Kind.Float, 0, value.GetSingle(), null),
                    _ => new Entry(Kind.Text, 0, 0f, value.GetString()
                        ?? throw new InvalidDataException($"The preference \"{property.Name}\" is null.")),
                };
            }
        }
    }
}
