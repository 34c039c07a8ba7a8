/*
 * Checks how SafeFile.Read deals with whatever lies at a save path: it reads regular files up to a
 * size limit, moves larger ones aside and leaves anything else where it is. The result comes back
 * as a FileState, and problems go to an error callback as one message naming the file and the
 * consequence. The last test uses the StorageFaults hooks to refuse reading and moving, and then
 * checks that a PreferenceStore leaves such a file alone.
 */
using Brood.Storage;
using Brood.Tests.Durability;
using Brood.Tests.Kit;
using Nest.Hosting;

namespace Brood.Tests.Storage;

public class SafeFileTests
{
    [Theory]
    [InlineData("fifo", FileState.LeftInPlace)]
    [InlineData("zero", FileState.LeftInPlace)]
    [InlineData("urandom", FileState.LeftInPlace)]
    [InlineData("null", FileState.LeftInPlace)]
    [InlineData("broken link", FileState.LeftInPlace)]
    [InlineData("folder", FileState.LeftInPlace)]
    [InlineData("1 GB", FileState.MovedAside)]
    [InlineData("over the limit", FileState.MovedAside)]
    public void OnlyRegularFilesUnderTheLimitAreOpened(string kind, FileState expected)
    {
        using var folder = new TempFolder();
        string path = folder.File("pd");
        // One byte over the limit is the smallest size to be refused; the next test reads a file
        // of exactly the limit.
        if (kind == "over the limit") File.WriteAllBytes(path, new byte[SafeFile.MaxBytes + 1]);
        else SpecialFiles.Put(path, kind);
        var errors = new List<string>();

        // Starts as Read, which no case expects, so a call that set nothing could not pass by
        // accident.
        FileState state = FileState.Read;
        byte[] content = [];
        // Opening a fifo without a writer can block, and zero and urandom have no end. The
        // watchdog turns such a hang into a failure.
        Watchdog.Run(TimeSpan.FromSeconds(20), "reading " + kind, () =>
        {
            // The counter belongs to the current thread, so both readings are taken inside the
            // action, on the thread that does the read.
            long before = GC.GetAllocatedBytesForCurrentThread();
            state = SafeFile.Read(path, "The save file", "a new player starts", errors.Add, out content);
            Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 2 * SafeFile.MaxBytes, "the read was not bounded");
        });

        Assert.Equal(expected, state);
        Assert.Empty(content);
        string error = Assert.Single(errors);
        Assert.StartsWith("The save file " + path, error);
        Assert.EndsWith("a new player starts.", error);
        if (expected == FileState.MovedAside)
        {
            // Moved whole: the same bytes under the new name.
            string moved = Assert.Single(folder.Names(), n => n.StartsWith("pd.corrupt-"));
            Assert.Contains(moved, error);
            // The full length shows that the file was renamed and not cut at the limit: 1L << 30
            // is 1,073,741,824 bytes.
            Assert.Equal(kind == "1 GB" ? 1L << 30 : SafeFile.MaxBytes + 1, new FileInfo(folder.File(moved)).Length);
            Assert.False(File.Exists(path));
        }
        else
        {
            Assert.Equal(["pd"], folder.Names().Where(n => !n.EndsWith(".nowhere")));
            // Read reports these kinds through its result and the callback, while ReadAllBytes
            // must throw for them.
            Assert.Throws<InvalidDataException>(() => SafeFile.ReadAllBytes(path));
        }
    }

    [Fact]
    public void AFileOfTheLimitIsReadAndAMissingOneIsNoError()
    {
        using var folder = new TempFolder();
        string path = folder.File("gd");
        var bytes = new byte[SafeFile.MaxBytes];
        // The fixed seed makes the bytes repeatable, and the varied content would reveal a read
        // that was cut short or shifted.
        new Random(3).NextBytes(bytes);
        File.WriteAllBytes(path, bytes);
        var errors = new List<string>();

        Assert.Equal(FileState.Read, SafeFile.Read(path, "The save file", "-", errors.Add, out byte[] content));
        Assert.Equal(bytes, content);
        Assert.Equal(FileState.Missing, SafeFile.Read(folder.File("none"), "The save file", "-", errors.Add, out _));
        Assert.Empty(errors);
    }

    [Fact]
    public void AFileThatCanBeNeitherReadNorMovedIsStuckAndReportedOnce()
    {
        using var folder = new TempFolder();
        using var host = new HeadlessHost();
        string path = folder.File("preferences.json");
        File.WriteAllText(path, """{"int":{"a":1}}""");
        // A folder the game may look into but not read or change (file modes do not stop an administrator).
        StorageFaults.onRead = p => p == path ? new UnauthorizedAccessException($"Access to the path '{p}' is denied.") : null;
        // The prefix covers the new name in the folder as well as the file itself, so moving it
        // aside fails too and the state becomes Stuck.
        StorageFaults.onWrite = p => p.StartsWith(folder.Path) ? new UnauthorizedAccessException("Permission denied") : null;
        var errors = new List<string>();

        Assert.Equal(FileState.Stuck, SafeFile.Read(path, "The preferences file", "the preferences start empty", errors.Add, out _));
        // The second read gives the same state but must not add a second message, as the single
        // error below shows.
        Assert.Equal(FileState.Stuck, SafeFile.Read(path, "The preferences file", "the preferences start empty", errors.Add, out _));

        string error = Assert.Single(errors);
        Assert.Contains("is denied", error);
        Assert.Contains("nor moved aside", error);
        Assert.Equal(["preferences.json"], folder.Names());

        // The store that could not read it never writes over it.
        var store = new PreferenceStore(path, errors.Add);
        store.SetInt("b", 2);
        store.Save();
        // The hooks are static, so left in place they would also affect code that runs after this
        // test.
        StorageFaults.onRead = null;
        StorageFaults.onWrite = null;
        Assert.Equal("""{"int":{"a":1}}""", File.ReadAllText(path));
    }
}
