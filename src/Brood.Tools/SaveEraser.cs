using Brood.Data;
using Brood.Storage;

namespace Brood.Tools;

/// <summary>One kind of local save data that can be erased: its command, where it lives in a data folder and what
/// is said once it is gone.</summary>
public sealed record SaveFile(string command, string description, Func<string, string> pathIn, string deleted);

/// <summary>
/// Deletes the local save data of the game in one data folder: the preferences, the player data ("/pd") or the
/// game data ("/gd"), each on its own or all three. Moved-aside damaged files, the log and the local cloud stay.
/// </summary>
public static class SaveEraser
{
    public const string NothingToDelete = "There's nothing to delete.";

    public static readonly SaveFile Preferences = new("erase-preferences", "the preferences (every setting)",
        folder => Path.Combine(folder, PreferenceStore.FileName), "The preferences are cleared.");

    public static readonly SaveFile PlayerData = new("erase-player-data", "the player data (\"/pd\")",
        folder => Saves(folder).playerDataPath, "Player data is deleted.");

    public static readonly SaveFile GameData = new("erase-game-data", "the game data (\"/gd\", every level's results)",
        folder => Saves(folder).gameDataPath, "Game data is deleted.");

    public static readonly SaveFile[] All = [Preferences, PlayerData, GameData];

    /// <summary>The save files exactly where the game reads and writes them.</summary>
    static SaveStore Saves(string folder)
    {
        var store = new SaveStore();
        store.UseFolder(folder);
        return store;
    }

    /// <summary>The files of <paramref name="files"/> that exist in the folder, as full paths.</summary>
    public static List<string> Present(IEnumerable<SaveFile> files, string folder)
    {
        var present = new List<string>();
        foreach (SaveFile file in files)
        {
            string path = file.pathIn(folder);
            if (File.Exists(path)) present.Add(path);
        }
        return present;
    }

    /// <summary>Deletes the file if it exists and says so, or says there is nothing to delete; false when it
    /// exists and could not be deleted. With <paramref name="named"/> each line starts with the file's name, for
    /// when several are erased at once.</summary>
    public static bool Erase(SaveFile file, string folder, TextWriter output, TextWriter errors, bool named = false)
    {
        string path = file.pathIn(folder);
        string name = named ? Path.GetFileName(path) + ": " : "";
        if (!File.Exists(path))
        {
            output.WriteLine(name + NothingToDelete);
            return true;
        }
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"{path} could not be deleted: {e.Message}");
            return false;
        }
        output.WriteLine(name + file.deleted);
        return true;
    }
}
