using Microsoft.Win32.SafeHandles;
using Nest.Core;

namespace Brood.Storage;

/// <summary>What became of a file the game went to read.</summary>
public enum FileState
{
    /// <summary>The content was read.</summary>
    Read,

    /// <summary>Nothing is there.</summary>
    Missing,

    /// <summary>A file that could not be used was moved aside, intact; the path is free.</summary>
    MovedAside,

    /// <summary>Something that is not a file (a folder, a pipe, a device, a broken link) is there and was left
    /// alone; nothing of the player's is in it.</summary>
    LeftInPlace,

    /// <summary>A file that could be neither read nor moved aside is there: it may hold the player's progress,
    /// so it must not be written over.</summary>
    Stuck,
}

/// <summary>
/// How the game reads any file of its own: only a regular file (a link to one is fine) of at most
/// <see cref="MaxBytes"/> is opened. Anything else at the path counts as damaged: a regular file is moved aside
/// intact, anything else is left where it is, and either way the error is logged and the game goes on without it.
/// Nothing here ever waits on a pipe or reads a device.
/// </summary>
public static class SafeFile
{
    /// <summary>The most bytes the game reads from any one file. Its saves, settings and records are a few
    /// kilobytes; a larger file is not one the game wrote.</summary>
    public const int MaxBytes = 4 * 1024 * 1024;

    static readonly HashSet<string> reported = new(StringComparer.Ordinal);

    static SafeFile()
    {
        Engine.resetting += () =>
        {
            lock (reported) reported.Clear();
        };
    }

    /// <summary>The whole content of a regular file of at most <see cref="MaxBytes"/>. A missing file raises
    /// <see cref="FileNotFoundException"/>; anything else at the path, or a file too large,
    /// <see cref="InvalidDataException"/>; a file that cannot be read, the usual I/O errors.</summary>
    public static byte[] ReadAllBytes(string path)
    {
        FileEntry entry = NativeFiles.Inspect(path);
        switch (entry.kind)
        {
            case EntryKind.Missing:
                throw new FileNotFoundException($"{path} does not exist.", path);
            case EntryKind.Unknown:
                throw new IOException($"{path} cannot be looked at ({entry.problem}).");
            case EntryKind.File:
                break;
            default:
                throw new InvalidDataException($"{path} is not a file but {entry.description}.");
        }
        if (entry.size > MaxBytes) throw TooLarge(path, entry.size);
        StorageFaults.CheckRead(Path.GetFullPath(path));

        using SafeFileHandle handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (!NativeFiles.IsRegularFile(handle, out long size))
        {
            throw new InvalidDataException($"{path} is not a file.");
        }
        if (size > MaxBytes) throw TooLarge(path, size);

        // Read one byte past the limit: a file that grows while it is read is not believed either.
        byte[] buffer = new byte[Math.Max(size, 0) + 1];
        int total = 0;
        while (true)
        {
            if (total == buffer.Length)
            {
                if (buffer.Length > MaxBytes) throw TooLarge(path, total);
                Array.Resize(ref buffer, (int)Math.Min((long)buffer.Length * 2, MaxBytes + 1L));
            }
            int n = RandomAccess.Read(handle, buffer.AsSpan(total), total);
            if (n == 0) break;
            total += n;
        }
        if (total > MaxBytes) throw TooLarge(path, total);
        return total == buffer.Length ? buffer : buffer[..total];
    }

    /// <summary>
    /// Reads the file the game keeps at <paramref name="path"/>, or deals with what is there instead and logs
    /// one error through <paramref name="logError"/> naming <paramref name="what"/>, the path, the reason and
    /// <paramref name="fallback"/> (what the game does instead). A file that cannot be read or is too large is
    /// moved aside; anything that is not a file is left in place.
    /// </summary>
    public static FileState Read(string path, string what, string fallback, Action<string>? logError, out byte[] content)
    {
        content = [];
        FileEntry entry = NativeFiles.Inspect(path);
        switch (entry.kind)
        {
            case EntryKind.Missing:
                return FileState.Missing;
            case EntryKind.File:
                break;
            case EntryKind.Unknown:
                ReportOnce(path, logError, $"{what} {path} cannot be looked at ({entry.problem}); {fallback}.");
                return FileState.Stuck;
            default:
                ReportOnce(path, logError, $"{what} {path} is not a file but {entry.description}; it is left where it is and {fallback}.");
                return FileState.LeftInPlace;
        }
        try
        {
            content = ReadAllBytes(path);
            return FileState.Read;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            if (e is FileNotFoundException or DirectoryNotFoundException) return FileState.Missing;
            return SetAside(path, what, e.Message, fallback, logError);
        }
    }

    /// <summary>Moves aside a file that was read but cannot be used, logging why, where it went and
    /// <paramref name="fallback"/>.</summary>
    public static FileState SetAside(string path, string what, string reason, string fallback, Action<string>? logError)
    {
        bool moved = DamagedFile.TrySetAside(path, what, reason, fallback, out string message);
        if (moved) logError?.Invoke(message);
        else ReportOnce(path, logError, message);
        return moved ? FileState.MovedAside : FileState.Stuck;
    }

    static void ReportOnce(string path, Action<string>? logError, string message)
    {
        // A path read again in the same run (the session, the offerwall's credits) is reported the first time.
        lock (reported)
        {
            if (!reported.Add(Path.GetFullPath(path))) return;
        }
        logError?.Invoke(message);
    }

    static InvalidDataException TooLarge(string path, long size) =>
        new($"{path} holds {size} bytes, more than the {MaxBytes} a file of the game may hold");
}
