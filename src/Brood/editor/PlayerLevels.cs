using System.Text;
using System.Text.Json;
using Brood.Data;
using Brood.Storage;
using Nest.Core;

namespace Brood.Editor;

/// <summary>The best a player has done in one of their own levels.</summary>
public sealed class PlayerLevelResult
{
    public int cookies { get; set; }
    public int maxCookies { get; set; }
    public bool gem { get; set; }
    public int coins { get; set; }
    public int finishes { get; set; }
}

/// <summary>
/// The player's own levels: files in the data folder's "levels" folder, and their best results in a file of their
/// own beside the saves ("my-levels.json"), so that they never mix with the worlds' progress in the game data. The
/// results are replaced in one step, as the saves are; a results file that can't be read is moved aside.
/// </summary>
public static class PlayerLevels
{
    public const string FolderName = "levels";
    public const string ResultsFile = "my-levels.json";

    public static string folder => Path.Combine(Application.persistentDataPath, FolderName);

    static string resultsPath => Path.Combine(Application.persistentDataPath, ResultsFile);

    /// <summary>The level files, by name, oldest first.</summary>
    public static List<string> Files()
    {
        var files = new List<string>();
        if (!Directory.Exists(folder)) return files;
        foreach (string f in Directory.GetFiles(folder, "*.json")) files.Add(f);
        // A level never saved before the game stopped lives on in its autosave: it is listed, to be opened and saved.
        foreach (string a in Directory.GetFiles(folder, "*.json" + EditorSession.AutosaveSuffix))
        {
            string f = a[..^EditorSession.AutosaveSuffix.Length];
            if (!File.Exists(f)) files.Add(f);
        }
        files.Sort((a, b) => Made(a).CompareTo(Made(b)) is var c and not 0 ? c : string.CompareOrdinal(a, b));
        return files;
    }

    static DateTime Made(string file) => File.GetCreationTimeUtc(File.Exists(file) ? file : file + EditorSession.AutosaveSuffix);

    /// <summary>Whether the level exists only in its autosave, never saved.</summary>
    public static bool NeverSaved(string file) => !File.Exists(file) && File.Exists(file + EditorSession.AutosaveSuffix);

    /// <summary>A file name no level has yet: level-1.json, level-2.json, ...</summary>
    public static string NewFile()
    {
        Directory.CreateDirectory(folder);
        for (int i = Files().Count + 1; ; i++)
        {
            string f = Path.Combine(folder, $"level-{i}.json");
            if (!File.Exists(f) && !File.Exists(f + EditorSession.AutosaveSuffix)) return f;
        }
    }

    /// <summary>The name a level file gives itself, or its file name when it can't be read.</summary>
    public static string NameOf(string file)
    {
        try
        {
            string text = Encoding.UTF8.GetString(SafeFile.ReadAllBytes(NeverSaved(file) ? file + EditorSession.AutosaveSuffix : file));
            string name = EditorLevel.Read(text, Path.GetFileName(file)).name;
            return name.Length > 0 ? name : Path.GetFileNameWithoutExtension(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            return Path.GetFileNameWithoutExtension(file);
        }
    }

    public static Dictionary<string, PlayerLevelResult> Results()
    {
        FileState state = SafeFile.Read(resultsPath, "The results of your levels", "they start afresh", m => Log.Error(m), out byte[] content);
        if (state != FileState.Read) return new Dictionary<string, PlayerLevelResult>();
        try
        {
            return JsonSerializer.Deserialize<Dictionary<string, PlayerLevelResult>>(content) ?? new();
        }
        catch (JsonException e)
        {
            SafeFile.SetAside(resultsPath, "The results of your levels", e.Message, "they start afresh", m => Log.Error(m));
            return new Dictionary<string, PlayerLevelResult>();
        }
    }

    public static PlayerLevelResult? ResultOf(string file) => Results().GetValueOrDefault(Path.GetFileName(file));

    /// <summary>Keeps a finished play's counts where they beat the best so far. False when they could not be written.</summary>
    public static bool Record(string file, Level play)
    {
        Dictionary<string, PlayerLevelResult> all = Results();
        string key = Path.GetFileName(file);
        PlayerLevelResult best = all.GetValueOrDefault(key) ?? new PlayerLevelResult();
        best.cookies = Math.Max(best.cookies, play.cookies);
        best.maxCookies = play.maxCookies;
        best.gem |= play.gemIsTaken;
        best.coins = Math.Max(best.coins, play.coins);
        best.finishes++;
        all[key] = best;
        try
        {
            AtomicFile.WriteAllBytes(resultsPath, JsonSerializer.SerializeToUtf8Bytes(all, new JsonSerializerOptions { WriteIndented = true }));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The results of your level {key} can't be saved: {e.Message}");
            return false;
        }
    }
}
