using System.Globalization;

namespace Brood.Storage;

/// <summary>Keeps a file that could not be read out of the way without destroying it, so the game can start
/// afresh while the old bytes stay available for a look.</summary>
public static class DamagedFile
{
    /// <summary>Renames the file to its name followed by ".corrupt-" and a UTC time stamp (with a counter when
    /// that name is taken) in the same folder, and returns the new path.</summary>
    public static string MoveAside(string path, DateTime utcNow)
    {
        StorageFaults.CheckWrite(Path.GetFullPath(path));
        string target = AsideName(path, "corrupt", utcNow);
        File.Move(path, target, overwrite: false);
        NativeFiles.SyncFolder(Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".");
        return target;
    }

    /// <summary>A free name beside <paramref name="path"/>: its name, "." + <paramref name="tag"/> + "-" and a UTC
    /// time stamp, with a counter when that name is taken.</summary>
    public static string AsideName(string path, string tag, DateTime utcNow)
    {
        string stamped = path + "." + tag + "-" + utcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string target = stamped;
        for (int n = 2; NativeFiles.Inspect(target).exists || new FileInfo(target).LinkTarget != null; n++)
        {
            target = stamped + "-" + n.ToString(CultureInfo.InvariantCulture);
        }
        return target;
    }

    /// <summary>Moves a file that could not be read aside and returns the error message to log, naming the file,
    /// why it failed, where it went and what the game does instead. A file that cannot even be moved stays where
    /// it is; the message says so.</summary>
    public static string SetAside(string path, string what, string reason, string fallback)
    {
        TrySetAside(path, what, reason, fallback, out string message);
        return message;
    }

    /// <summary>As <see cref="SetAside"/>; true when the file was moved.</summary>
    public static bool TrySetAside(string path, string what, string reason, string fallback, out string message)
    {
        try
        {
            string movedTo = MoveAside(path, DateTime.UtcNow);
            message = $"{what} {path} could not be read ({reason}); it was moved to {movedTo} and {fallback}.";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            message = $"{what} {path} could not be read ({reason}) nor moved aside ({e.Message}); {fallback}.";
            return false;
        }
    }
}
