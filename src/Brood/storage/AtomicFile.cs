namespace Brood.Storage;

/// <summary>Replaces a file's whole content so that a crash or a full disk never leaves it half written:
/// the bytes go to a temporary file in the same folder, are flushed to the disk, and the temporary file
/// is then renamed over the old one in one step.</summary>
public static class AtomicFile
{
    /// <param name="ownerOnly">On Unix the file is readable and writable by its owner alone, from the moment the
    /// temporary file exists (a mode set after the rename would leave it open to others for a while).</param>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> content, bool ownerOnly = false)
    {
        string fullPath = Path.GetFullPath(path);
        string folder = Path.GetDirectoryName(fullPath) ?? ".";
        Directory.CreateDirectory(folder);
        string temporary = Path.Combine(folder,
            "." + Path.GetFileName(fullPath) + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp");
        try
        {
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
            if (ownerOnly && !OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var file = new FileStream(temporary, options))
            {
                file.Write(content);
                file.Flush(flushToDisk: true);
            }
            File.Move(temporary, fullPath, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
