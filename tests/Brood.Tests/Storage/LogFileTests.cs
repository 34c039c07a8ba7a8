/*
 * Checks how FileLogSink treats the log of an earlier run: it moves it to a second name before
 * starting a new one. Run opens a sink, writes one line and closes it, which stands for one run of
 * the game.
 */
using Brood.Tests.Kit;
using Nest.Core;

namespace Brood.Tests.Storage;

public class LogFileTests
{
    static void Run(string folder, string line)
    {
        // Opening the sink is what moves the old log, and disposing of it closes the file so that
        // a test can read it.
        using var sink = new FileLogSink(Path.Combine(folder, "brood.log"), Path.Combine(folder, "brood.prev.log"));
        sink.Write(new LogEntry(LogLevel.Info, line, null, DateTime.Now));
    }

    [Fact]
    public void TheLogOfTheRunBeforeIsKeptBesideTheNewOne()
    {
        using var folder = new TempFolder();
        Run(folder.Path, "first run");
        Run(folder.Path, "second run");
        // A third run shows that just one older log is kept: "first run" is gone by now.
        Run(folder.Path, "third run");

        Assert.Equal(["brood.log", "brood.prev.log"], folder.Names());
        Assert.EndsWith("third run\n", File.ReadAllText(folder.File("brood.log")));
        Assert.EndsWith("second run\n", File.ReadAllText(folder.File("brood.prev.log")));
    }

    [Fact]
    public void TheLogIsNeverWrittenThroughALink()
    {
        using var folder = new TempFolder();
        string target = folder.File("someone else's file");
        File.WriteAllText(target, "precious");
        File.CreateSymbolicLink(folder.File("brood.log"), target);

        // Writing through the link would change its target. The link itself is renamed instead,
        // and brood.log becomes an ordinary file.
        Run(folder.Path, "a run");

        Assert.Equal("precious", File.ReadAllText(target));
        Assert.Null(new FileInfo(folder.File("brood.log")).LinkTarget);
        Assert.EndsWith("a run\n", File.ReadAllText(folder.File("brood.log")));
        // The link was moved as a link.
        Assert.Equal(target, new FileInfo(folder.File("brood.prev.log")).LinkTarget);
    }

    [Fact]
    public void AnOldLogThatCannotBeMovedIsLeftAndNoLogIsOpened()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("brood.log"), "the crashed run");
        Directory.CreateDirectory(folder.File("brood.prev.log"));
        // The content keeps the folder from being replaced, so the old log cannot be moved and
        // opening the sink throws.
        File.WriteAllText(Path.Combine(folder.File("brood.prev.log"), "inside"), "");

        Assert.ThrowsAny<IOException>(() => Run(folder.Path, "a run"));

        Assert.Equal("the crashed run", File.ReadAllText(folder.File("brood.log")));
    }
}
