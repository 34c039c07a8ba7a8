using System.Runtime.InteropServices;

namespace Brood.Tests.Durability;

/// <summary>Things a data folder may hold in place of a file: named pipes, links to devices, sparse giants.</summary>
internal static partial class SpecialFiles
{
    [LibraryImport("libc", EntryPoint = "mkfifo", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int MkFifo(string path, uint mode);

    /// <summary>A named pipe at <paramref name="path"/>: opening it to read waits until someone writes.</summary>
    public static void Fifo(string path)
    {
        if (MkFifo(path, 0x1B6) != 0) throw new IOException($"mkfifo {path} failed ({Marshal.GetLastPInvokeError()}).");
    }

    /// <summary>A file of <paramref name="bytes"/> that takes no room on the disk.</summary>
    public static void Sparse(string path, long bytes)
    {
        using var file = new FileStream(path, FileMode.Create, FileAccess.Write);
        file.SetLength(bytes);
    }

    public static void Link(string path, string target) => File.CreateSymbolicLink(path, target);

    /// <summary>A folder with something in it, so that nothing can rename a file over it.</summary>
    public static void Folder(string path)
    {
        Directory.CreateDirectory(path);
        File.WriteAllText(Path.Combine(path, "inside"), "x");
    }

    /// <summary>Puts one kind of trap at <paramref name="path"/> (whatever was there goes first).</summary>
    public static void Put(string path, string kind)
    {
        if (File.Exists(path) || new FileInfo(path).LinkTarget != null) File.Delete(path);
        if (Directory.Exists(path)) Directory.Delete(path, recursive: true);
        switch (kind)
        {
            case "fifo": Fifo(path); break;
            case "zero": Link(path, "/dev/zero"); break;
            case "urandom": Link(path, "/dev/urandom"); break;
            case "null": Link(path, "/dev/null"); break;
            case "broken link": Link(path, path + ".nowhere"); break;
            case "folder": Folder(path); break;
            case "1 GB": Sparse(path, 1L << 30); break;
            case "empty": File.WriteAllBytes(path, []); break;
            default: throw new ArgumentException(kind);
        }
    }
}
