/*
 * Checks the bounded log buffer: which lines it keeps, how it numbers them, how it splits and
 * shortens messages, and how it takes writes from several threads. Entry wraps a message with one
 * fixed time, and Texts reads back the lines that are kept, oldest first. Line numbers keep
 * growing while old lines drop out, so first and next describe the range that can still be read.
 */
using Nest.Core;

namespace Nest.Tests.Core;

public class LogRingTests
{
    static readonly DateTime At = new(2026, 3, 4, 5, 6, 7, DateTimeKind.Local);

    static LogEntry Entry(string message, LogLevel level = LogLevel.Info) => new(level, message, null, At);

    static string[] Texts(LogRing ring)
    {
        var lines = new LogLine[ring.capacity];
        // The end number is exclusive, so passing next includes the newest line. The array may be
        // larger than the result, hence only the first n entries are used.
        int n = ring.CopyBefore(ring.next, lines);
        return lines.Take(n).Select(l => l.text).ToArray();
    }

    [Fact]
    public void KeepsTheLatestLinesUpToItsCapacityAndNumbersThemOnward()
    {
        var ring = new LogRing(capacity: 5);
        for (int i = 0; i < 12; i++) ring.Write(Entry("m" + i));

        // Twelve lines get the numbers 0 to 11; with room for five, 7 to 11 remain and the next
        // one will be 12.
        Assert.Equal((5, 7L, 12L), (ring.count, ring.first, ring.next));
        // Cuts off the time stamp by skipping the four characters of "] - ".
        Assert.Equal(["m7", "m8", "m9", "m10", "m11"], Texts(ring).Select(t => t[(t.IndexOf("] - ", StringComparison.Ordinal) + 4)..]));
        Assert.False(ring.TryGet(6, out _));
        Assert.True(ring.TryGet(9, out LogLine line) && line.text.EndsWith("- m9", StringComparison.Ordinal));

        // A window ending before the newest, and one wider than what is kept.
        var window = new LogLine[3];
        Assert.Equal(3, ring.CopyBefore(10, window));
        Assert.EndsWith("m7", window[0].text);
        Assert.Equal(1, ring.CopyBefore(8, window));
        Assert.Equal(0, ring.CopyBefore(7, window));

        ring.Clear();
        // Clearing does not restart the numbers: first moves up to 12, so a number read earlier
        // never comes to mean another line.
        Assert.Equal((0, 12L), (ring.count, ring.first));
        Assert.Empty(Texts(ring));
    }

    [Fact]
    public void EachLineIsStampedAndALongOrManyLinedMessageStaysBounded()
    {
        var ring = new LogRing(capacity: 10);
        // One message becomes three lines: the blank one is dropped, the tab turns into a space,
        // and the lines after the first are indented instead of stamped.
        ring.Write(Entry("boom\r\n\n   at A()\tthere\n   at B()", LogLevel.Error));
        ring.Write(Entry(new string('x', 5000)));

        string stamp = "[" + At.ToString("G", System.Globalization.CultureInfo.CurrentCulture) + "] - ";
        string[] texts = Texts(ring);
        Assert.Equal(stamp + "boom", texts[0]);
        Assert.Equal(["at A() there", "at B()"], texts[1..3].Select(t => t.Trim()));
        Assert.All(texts[1..3], t => Assert.StartsWith(" ", t));
        // The limit counts the message alone; the stamp and the three dots come on top of it.
        Assert.Equal(stamp.Length + LogRing.MaxLineLength + 3, texts[3].Length);
        Assert.EndsWith("...", texts[3]);

        var lines = new LogLine[4];
        ring.CopyBefore(ring.next, lines);
        Assert.Equal([LogLevel.Error, LogLevel.Error, LogLevel.Error, LogLevel.Info], lines.Select(l => l.level));
    }

    [Fact]
    public void LinesFromManyThreadsAreAllCountedAndNoneIsTorn()
    {
        var ring = new LogRing(capacity: 64);
        Parallel.For(0, 8, t =>
        {
            for (int i = 0; i < 500; i++) ring.Write(Entry($"t{t}-{i}"));
        });

        // Eight writers with 500 lines each must bring the counter to 4000; a lost update would
        // leave it lower.
        Assert.Equal((64, 4000L), (ring.count, ring.next));
        Assert.All(Texts(ring), t => Assert.Matches(@"\] - t\d-\d+$", t));
    }
}
