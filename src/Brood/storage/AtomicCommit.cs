using System.Text;

namespace Brood.Storage;

/// <summary>
/// Replaces several files of one folder as one, so that a crash or a kill never leaves some of them from one
/// write and the rest from another. Every new file is written to a temporary file and flushed; then a marker
/// file (the set's name + ".commit") is written and flushed: from that moment the write counts as made. The
/// temporary files are renamed over the old ones, the folder is flushed, and the marker goes. A start that finds
/// the marker completes the renames; one that finds temporary files without a marker removes them, keeping
/// every old file. A marker whose temporary files do not pass the caller's check (a disk that lost what it was
/// told to keep, or meddling) is not followed: it and the files are moved aside and the old files stay.
/// </summary>
public static class AtomicCommit
{
    public const string MarkerSuffix = ".commit";

    /// <summary>What <see cref="Recover"/> found.</summary>
    public enum Outcome
    {
        /// <summary>Nothing was cut short.</summary>
        Clean,

        /// <summary>A write cut short after its marker was completed.</summary>
        Completed,

        /// <summary>A write cut short before its marker was undone: the old files stay.</summary>
        RolledBack,

        /// <summary>A marker whose files did not pass the check was moved aside with them: the old files stay.</summary>
        SetAside,
    }

    /// <summary>Replaces the files named in <paramref name="files"/> (names within <paramref name="folder"/>)
    /// with their contents, all or none. A write cut short earlier is completed first. Errors reach the caller;
    /// an error before the marker leaves every old file as it was.</summary>
    public static void Write(string folder, string set, IReadOnlyList<(string name, byte[] content)> files,
        Func<string, byte[], bool>? isWhole = null)
    {
        var names = new string[files.Count];
        for (int i = 0; i < files.Count; i++) names[i] = files[i].name;
        Directory.CreateDirectory(folder);
        Recover(folder, set, names, isWhole);

        // A folder in the way would stop a rename half way through the set: find it before anything counts.
        foreach (string name in names)
        {
            string target = Path.Combine(folder, name);
            FileEntry entry = NativeFiles.Inspect(target);
            // A link is replaced itself, whatever it points at.
            if (entry.kind is EntryKind.Folder or EntryKind.Unknown && new FileInfo(target).LinkTarget == null)
            {
                throw new IOException($"{target} cannot be replaced: it is {entry.description}.");
            }
        }

        try
        {
            foreach ((string name, byte[] content) in files)
            {
                AtomicFile.WriteSynced(Temporary(folder, name), content, FileMode.Create);
            }
            AtomicFile.WriteAllBytes(Marker(folder, set), Encoding.UTF8.GetBytes(string.Join("\n", names) + "\n"));
        }
        catch
        {
            foreach (string name in names) AtomicFile.TryDelete(Temporary(folder, name));
            throw;
        }
        Finish(folder, set, names);
    }

    /// <summary>Completes or undoes a write of the set that was cut short, as a start must before it reads the
    /// files. <paramref name="isWhole"/> checks the content of each temporary file before it replaces the file of
    /// its name. Errors reach the caller (the next write or start tries again).</summary>
    public static Outcome Recover(string folder, string set, IReadOnlyList<string> names, Func<string, byte[], bool>? isWhole = null)
    {
        FileEntry marker = NativeFiles.Inspect(Marker(folder, set));
        if (marker.kind == EntryKind.File)
        {
            if (isWhole != null && !TemporariesAreWhole(folder, names, isWhole))
            {
                foreach (string name in names)
                {
                    string temporary = Temporary(folder, name);
                    if (NativeFiles.Inspect(temporary).kind == EntryKind.File) DamagedFile.MoveAside(temporary, DateTime.UtcNow);
                }
                DamagedFile.MoveAside(Marker(folder, set), DateTime.UtcNow);
                return Outcome.SetAside;
            }
            Finish(folder, set, names);
            return Outcome.Completed;
        }
        bool any = false;
        foreach (string name in names)
        {
            string temporary = Temporary(folder, name);
            if (NativeFiles.Inspect(temporary).kind != EntryKind.File) continue;
            StorageFaults.CheckWrite(temporary);
            File.Delete(temporary);
            any = true;
        }
        return any ? Outcome.RolledBack : Outcome.Clean;
    }

    static bool TemporariesAreWhole(string folder, IReadOnlyList<string> names, Func<string, byte[], bool> isWhole)
    {
        foreach (string name in names)
        {
            string temporary = Temporary(folder, name);
            FileEntry entry = NativeFiles.Inspect(temporary);
            if (entry.kind == EntryKind.Missing) continue;
            try
            {
                if (entry.kind != EntryKind.File || !isWhole(name, SafeFile.ReadAllBytes(temporary))) return false;
            }
            catch (InvalidDataException)
            {
                return false;
            }
        }
        return true;
    }

    static void Finish(string folder, string set, IReadOnlyList<string> names)
    {
        foreach (string name in names)
        {
            string temporary = Temporary(folder, name);
            // Moved already when the marker outlived the renames.
            if (NativeFiles.Inspect(temporary).kind != EntryKind.File) continue;
            string target = Path.Combine(folder, name);
            StorageFaults.CheckWrite(target);
            File.Move(temporary, target, overwrite: true);
        }
        NativeFiles.SyncFolder(folder);
        File.Delete(Marker(folder, set));
        NativeFiles.SyncFolder(folder);
    }

    static string Marker(string folder, string set) => Path.Combine(folder, set + MarkerSuffix);

    /// <summary>The temporary file of one file of a set. Its name ends like every temporary file, so that a
    /// start's clean-up removes it once recovery is done.</summary>
    static string Temporary(string folder, string name) => Path.Combine(folder, "." + name + ".next" + AtomicFile.TemporarySuffix);
}
