using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Brood.Storage;

/// <summary>What kind of entry a path names in the file system.</summary>
public enum EntryKind
{
    Missing,
    File,
    Folder,
    Fifo,
    CharacterDevice,
    BlockDevice,
    Socket,

    /// <summary>A symbolic link whose target does not exist.</summary>
    BrokenLink,

    /// <summary>Something is there, but it cannot be looked at (a folder on the way that may not be entered).</summary>
    Unknown,
}

/// <summary>A look at a path without opening it: its kind (links followed), its size when it is a file, and why it
/// could not be looked at when its kind is <see cref="EntryKind.Unknown"/>.</summary>
public readonly record struct FileEntry(EntryKind kind, long size, string? problem)
{
    public bool exists => kind != EntryKind.Missing;

    /// <summary>How a log line names the kind of a thing found where a file was expected.</summary>
    public string description => kind switch
    {
        EntryKind.File => "a file",
        EntryKind.Folder => "a folder",
        EntryKind.Fifo => "a named pipe",
        EntryKind.CharacterDevice => "a character device",
        EntryKind.BlockDevice => "a block device",
        EntryKind.Socket => "a socket",
        EntryKind.BrokenLink => "a link to nothing",
        EntryKind.Missing => "nothing",
        _ => "something that cannot be looked at" + (problem is null ? "" : $" ({problem})"),
    };
}

/// <summary>
/// The file-system questions .NET answers only by opening a file: what kind of entry a path names (opening a
/// named pipe waits for a writer that never comes, and a device never ends), and flushing a folder so that a
/// rename in it survives a power cut. On Unix they go to the runtime's own native layer, whose status record is
/// the same on every Unix; where that layer is missing (Windows) the managed answers are used, which are enough
/// there: a Windows folder holds no pipes or devices.
/// </summary>
internal static partial class NativeFiles
{
    const string Library = "libSystem.Native";

    // The runtime's status record starts with these members; it is shorter than the room given to it here.
    [StructLayout(LayoutKind.Sequential, Size = 256)]
    struct Status
    {
        public int flags;
        public int mode;
        public uint uid;
        public uint gid;
        public long size;
    }

    const int TypeMask = 0xF000;
    const int TypeFifo = 0x1000;
    const int TypeCharacter = 0x2000;
    const int TypeFolder = 0x4000;
    const int TypeBlock = 0x6000;
    const int TypeFile = 0x8000;
    const int TypeLink = 0xA000;
    const int TypeSocket = 0xC000;

    const int NoSuchEntry = 2; // ENOENT
    const int NotAFolder = 20; // ENOTDIR

    // The runtime's own open flags (not the platform's): read only, closed on exec.
    const int OpenReadOnlyCloseOnExec = 0x0010;

    static bool available = !OperatingSystem.IsWindows();

    [LibraryImport(Library, EntryPoint = "SystemNative_Stat", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Stat(string path, out Status status);

    [LibraryImport(Library, EntryPoint = "SystemNative_LStat", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int LStat(string path, out Status status);

    [LibraryImport(Library, EntryPoint = "SystemNative_FStat", SetLastError = true)]
    private static partial int FStat(SafeFileHandle file, out Status status);

    [LibraryImport(Library, EntryPoint = "SystemNative_Open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial nint Open(string path, int flags, int mode);

    [LibraryImport(Library, EntryPoint = "SystemNative_FSync", SetLastError = true)]
    private static partial int FSync(nint file);

    [LibraryImport(Library, EntryPoint = "SystemNative_Close", SetLastError = true)]
    private static partial int Close(nint file);

    /// <summary>What is at <paramref name="path"/>, links followed, without opening it.</summary>
    public static FileEntry Inspect(string path)
    {
        if (available)
        {
            try
            {
                return InspectNative(path);
            }
            catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
            {
                available = false;
            }
        }
        return InspectManaged(path);
    }

    /// <summary>Whether an open file is a regular file, and its size: a path looked at before opening may have
    /// been replaced in between.</summary>
    public static bool IsRegularFile(SafeFileHandle file, out long size)
    {
        size = 0;
        if (!available) return true;
        try
        {
            if (FStat(file, out Status status) != 0) return false;
            size = status.size;
            return (status.mode & TypeMask) == TypeFile;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            available = false;
            return true;
        }
    }

    /// <summary>Flushes a folder's entries to the disk, so that files renamed into it are there after a power cut.
    /// Best effort: a file system that cannot flush folders keeps the renames as it keeps them.</summary>
    public static void SyncFolder(string folder)
    {
        if (!available) return;
        try
        {
            nint handle = Open(folder, OpenReadOnlyCloseOnExec, 0);
            if (handle < 0) return;
            FSync(handle);
            Close(handle);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            available = false;
        }
    }

    static FileEntry InspectNative(string path)
    {
        if (LStat(path, out Status link) != 0)
        {
            int error = Marshal.GetLastPInvokeError();
            return error is NoSuchEntry or NotAFolder
                ? new FileEntry(EntryKind.Missing, 0, null)
                : new FileEntry(EntryKind.Unknown, 0, Marshal.GetPInvokeErrorMessage(error));
        }
        if ((link.mode & TypeMask) != TypeLink) return FromStatus(link);
        if (Stat(path, out Status target) != 0)
        {
            int error = Marshal.GetLastPInvokeError();
            return error is NoSuchEntry or NotAFolder
                ? new FileEntry(EntryKind.BrokenLink, 0, null)
                : new FileEntry(EntryKind.Unknown, 0, Marshal.GetPInvokeErrorMessage(error));
        }
        return FromStatus(target);
    }

    static FileEntry FromStatus(in Status status) => (status.mode & TypeMask) switch
    {
        TypeFile => new FileEntry(EntryKind.File, status.size, null),
        TypeFolder => new FileEntry(EntryKind.Folder, 0, null),
        TypeFifo => new FileEntry(EntryKind.Fifo, 0, null),
        TypeCharacter => new FileEntry(EntryKind.CharacterDevice, 0, null),
        TypeBlock => new FileEntry(EntryKind.BlockDevice, 0, null),
        TypeSocket => new FileEntry(EntryKind.Socket, 0, null),
        _ => new FileEntry(EntryKind.Unknown, 0, "an entry of unknown type"),
    };

    static FileEntry InspectManaged(string path)
    {
        try
        {
            if (Directory.Exists(path)) return new FileEntry(EntryKind.Folder, 0, null);
            var info = new FileInfo(path);
            if (info.Exists) return new FileEntry(EntryKind.File, info.Length, null);
            return info.LinkTarget is null
                ? new FileEntry(EntryKind.Missing, 0, null)
                : new FileEntry(EntryKind.BrokenLink, 0, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new FileEntry(EntryKind.Unknown, 0, e.Message);
        }
    }
}
