using Nest.Core;

namespace Brood.Storage;

/// <summary>Replaces a file's whole content so that a crash or a full disk never leaves it half written:
/// the bytes go to a temporary file in the same folder, are flushed to the disk, the temporary file is
/// renamed over the old one in one step, and the folder is flushed so that the rename itself is kept.</summary>
public static class AtomicFile
{
    /// <param name="ownerOnly">On Unix the file is readable and writable by its owner alone, from the moment the
    /// temporary file exists (a mode set after the rename would leave it open to others for a while).</param>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> content, bool ownerOnly = false)
    {
        string fullPath = Path.GetFullPath(path);
        string folder = Path.GetDirectoryName(fullPath) ?? ".";
        Directory.CreateDirectory(folder);
        StorageFaults.CheckWrite(fullPath);
        string temporary = Path.Combine(folder,
            "." + Path.GetFileName(fullPath) + "." + Guid.NewGuid().ToString("N")[..8] + TemporarySuffix);
        try
        {
            WriteSynced(temporary, content, FileMode.CreateNew, ownerOnly);
            File.Move(temporary, fullPath, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
        NativeFiles.SyncFolder(folder);
    }

    /// <summary>The end of every temporary file name the game writes; such a file is hidden (its name starts
    /// with a dot).</summary>
    public const string TemporarySuffix = ".tmp";

    /// <summary>Writes the bytes to <paramref name="path"/> and flushes them to the disk before returning.</summary>
    internal static void WriteSynced(string path, ReadOnlySpan<byte> content, FileMode mode, bool ownerOnly = false)
    {
        StorageFaults.CheckWrite(Path.GetFullPath(path));
        var options = new FileStreamOptions { Mode = mode, Access = FileAccess.Write, Share = FileShare.None };
        if (ownerOnly && !OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using var file = new FileStream(path, options);
        file.Write(content);
        file.Flush(flushToDisk: true);
    }

    /// <summary>Removes the temporary files that writes cut short (by a crash or a kill) left in
    /// <paramref name="folder"/>, and returns how many went. Run at start, before anything is written.</summary>
    public static int RemoveLeftovers(string folder)
    {
        int removed = 0;
        if (!Directory.Exists(folder)) return 0;
        IEnumerable<string> names;
        try
        {
            names = Directory.EnumerateFiles(folder, "." + "*" + TemporarySuffix);
            foreach (string path in names)
            {
                // Only regular files: a link named like one is not the game's.
                if (NativeFiles.Inspect(path).kind != EntryKind.File || new FileInfo(path).LinkTarget != null) continue;
                if (TryDelete(path)) removed++;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The temporary files in {folder} could not be listed ({e.Message}).");
        }
        return removed;
    }

    internal static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (IOException)
        {
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }
}
