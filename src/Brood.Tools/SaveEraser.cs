using Brood.Storage;

namespace Brood.Tools;

/// <summary>Deletes the local save data of the game in one data folder: the player data, the game data and the
/// preferences. Moved-aside damaged files and the log stay.</summary>
public static class SaveEraser
{
    /// <summary>The files erased, with what each holds and what is said once it is gone.</summary>
    public static readonly (string file, string deleted)[] Files =
    [
        ("pd", "Player data is deleted."),
        ("gd", "Game data is deleted."),
        (PreferenceStore.FileName, "The preferences are cleared."),
    ];

    /// <summary>The erasable files that exist in the folder, as full paths.</summary>
    public static List<string> Present(string folder)
    {
        var present = new List<string>();
        foreach ((string file, _) in Files)
        {
            string path = Path.Combine(folder, file);
            if (File.Exists(path)) present.Add(path);
        }
        return present;
    }

    /// <summary>Deletes each file that exists, saying what happened to each; false when one could not be
    /// deleted (the others still are).</summary>
    public static bool Erase(string folder, TextWriter output, TextWriter errors)
    {
        bool allDeleted = true;
        foreach ((string file, string deleted) in Files)
        {
            string path = Path.Combine(folder, file);
            if (!File.Exists(path))
            {
                output.WriteLine($"{path}: There's nothing to delete.");
                continue;
            }
            try
            {
                File.Delete(path);
                output.WriteLine($"{path}: {deleted}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                errors.WriteLine($"{path} could not be deleted: {e.Message}");
                allDeleted = false;
            }
        }
        return allDeleted;
    }
}
