using System.Globalization;

namespace Nest.Core;

/// <summary>One line kept by a <see cref="LogRing"/>: when its entry was written, how serious it is, and the text
/// to show, with the time stamp in front.</summary>
public readonly record struct LogLine(DateTime time, LogLevel level, string text);

/// <summary>
/// A log sink that keeps the latest lines in a ring of fixed size, dropping the oldest: what an on-screen console
/// shows. Each line reads "[date and time] - message", the local date and time in the general form of the current
/// culture; a message of several lines (a stack trace) is kept as several, the later ones indented under the
/// first, and a line longer than <see cref="MaxLineLength"/> is cut, so the ring never holds more than its
/// capacity times that much text. Every line gets the next number, counting those already dropped, so a reader can
/// hold its place while lines arrive. Written from any thread; readers copy lines out under the same lock.
/// </summary>
public sealed class LogRing : ILogSink
{
    public const int MaxLineLength = 300;
    const string Indent = "      ";

    readonly LogLine[] lines;
    readonly Lock gate = new();
    long nextNumber;
    int kept;

    public LogRing(int capacity = 400)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        lines = new LogLine[capacity];
    }

    public int capacity => lines.Length;

    /// <summary>The number the next line will get; it changes whenever a line arrives.</summary>
    public long next
    {
        get { lock (gate) return nextNumber; }
    }

    /// <summary>The number of the oldest line kept (equal to <see cref="next"/> when none is).</summary>
    public long first
    {
        get { lock (gate) return nextNumber - kept; }
    }

    public int count
    {
        get { lock (gate) return kept; }
    }

    public void Write(in LogEntry entry)
    {
        string message = entry.message;
        string stamp = "[" + entry.time.ToString("G", CultureInfo.CurrentCulture) + "] - ";
        int start = 0;
        bool firstLine = true;
        while (true)
        {
            int end = message.IndexOf('\n', start);
            int stop = end < 0 ? message.Length : end;
            int length = stop - start;
            if (length > 0 && message[stop - 1] == '\r') length--;
            // Blank lines inside a message (between a trace's sections) carry nothing worth a row.
            if (firstLine || length > 0)
            {
                Add(new LogLine(entry.time, entry.level, Compose(firstLine ? stamp : Indent, message, start, length)));
            }
            firstLine = false;
            if (end < 0) break;
            start = end + 1;
        }
    }

    static string Compose(string prefix, string message, int start, int length)
    {
        bool cut = length > MaxLineLength;
        if (cut) length = MaxLineLength;
        string text = string.Concat(prefix, message.AsSpan(start, length), cut ? "..." : "");
        return text.Contains('\t') ? text.Replace('\t', ' ') : text;
    }

    void Add(LogLine line)
    {
        lock (gate)
        {
            lines[nextNumber % lines.Length] = line;
            nextNumber++;
            if (kept < lines.Length) kept++;
        }
    }

    /// <summary>The kept line with that number; false when it was dropped or has not come yet.</summary>
    public bool TryGet(long number, out LogLine line)
    {
        lock (gate)
        {
            if (number < nextNumber - kept || number >= nextNumber)
            {
                line = default;
                return false;
            }
            line = lines[number % lines.Length];
            return true;
        }
    }

    /// <summary>Copies the kept lines numbered below <paramref name="end"/>, as many as fit, into the start of
    /// <paramref name="into"/>, oldest first; returns how many were copied. Allocates nothing.</summary>
    public int CopyBefore(long end, Span<LogLine> into)
    {
        lock (gate)
        {
            long oldest = nextNumber - kept;
            if (end > nextNumber) end = nextNumber;
            long from = Math.Max(oldest, end - into.Length);
            int n = (int)Math.Max(0, end - from);
            for (int i = 0; i < n; i++) into[i] = lines[(from + i) % lines.Length];
            return n;
        }
    }

    /// <summary>Forgets every line; the numbering goes on.</summary>
    public void Clear()
    {
        lock (gate) kept = 0;
    }
}
