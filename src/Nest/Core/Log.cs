namespace Nest.Core;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel level, string message, NestObject? context, DateTime time)
{
    public override string ToString() => $"{time:HH:mm:ss.fff} [{level}] {message}";
}

public interface ILogSink
{
    void Write(in LogEntry entry);
}

/// <summary>The engine's log: three levels, any number of sinks.</summary>
public static class Log
{
    static readonly List<ILogSink> sinks = new();
    static readonly Lock sinkLock = new();

    public static void Info(string message, NestObject? context = null) => Write(LogLevel.Info, message, context);
    public static void Warning(string message, NestObject? context = null) => Write(LogLevel.Warning, message, context);
    public static void Error(string message, NestObject? context = null) => Write(LogLevel.Error, message, context);
    public static void Exception(Exception e, NestObject? context = null) => Write(LogLevel.Error, e.ToString(), context);

    /// <summary>Raised for every entry, on the thread that wrote it.</summary>
    public static event Action<LogEntry>? written;

    public static void Write(LogLevel level, string message, NestObject? context = null)
    {
        var entry = new LogEntry(level, message, context, DateTime.Now);
        lock (sinkLock)
        {
            foreach (ILogSink s in sinks)
            {
                try { s.Write(entry); }
                catch (IOException) { /* a full disk must not take the game down */ }
            }
        }
        written?.Invoke(entry);
    }

    public static void AddSink(ILogSink sink)
    {
        lock (sinkLock) sinks.Add(sink);
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (sinkLock) sinks.Remove(sink);
    }

    public static void ClearSinks()
    {
        lock (sinkLock)
        {
            foreach (ILogSink s in sinks) (s as IDisposable)?.Dispose();
            sinks.Clear();
        }
    }
}

public sealed class ConsoleLogSink : ILogSink
{
    public LogLevel minimum = LogLevel.Info;

    public void Write(in LogEntry entry)
    {
        if (entry.level < minimum) return;
        TextWriter w = entry.level == LogLevel.Error ? Console.Error : Console.Out;
        w.WriteLine(entry.ToString());
    }
}

/// <summary>Writes every entry to a new log file, flushing each line so a crash keeps the log.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    readonly StreamWriter writer;

    /// <summary>Starts a new log at <paramref name="path"/>. What was there (the log of the run before) is first
    /// renamed to <paramref name="previousPath"/>, replacing the one before it, or removed when no previous path
    /// is given. The log is always a file created here: a link found at the path is moved away like the rest,
    /// never written through. When the old log cannot be moved away it is left as it is, and the error
    /// (an <see cref="IOException"/>) reaches the caller.</summary>
    public FileLogSink(string path, string? previousPath = null)
    {
        string full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        if (Exists(full))
        {
            try
            {
                // A rename moves the entry itself: a link is moved as a link, its target untouched.
                if (previousPath != null) File.Move(full, Path.GetFullPath(previousPath), overwrite: true);
                else File.Delete(full);
            }
            catch (UnauthorizedAccessException e)
            {
                throw new IOException($"The log {full} could not be moved away: {e.Message}", e);
            }
        }
        // Created new, or not at all: whatever appeared at the path meanwhile is not opened.
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.Read };
        writer = new StreamWriter(new FileStream(full, options)) { AutoFlush = true };
    }

    static bool Exists(string path) => File.Exists(path) || Directory.Exists(path) || new FileInfo(path).LinkTarget != null;

    public void Write(in LogEntry entry) => writer.WriteLine(entry.ToString());

    public void Dispose() => writer.Dispose();
}

/// <summary>Keeps entries in memory; tests read them.</summary>
public sealed class MemoryLogSink : ILogSink
{
    readonly List<LogEntry> list = new();

    public IReadOnlyList<LogEntry> entries
    {
        get { lock (list) return list.ToArray(); }
    }

    public void Write(in LogEntry entry)
    {
        lock (list) list.Add(entry);
    }

    public void Clear()
    {
        lock (list) list.Clear();
    }

    public int Count(LogLevel level, string text)
    {
        int n = 0;
        foreach (LogEntry e in entries)
            if (e.level == level && e.message == text) n++;
        return n;
    }

    public bool Contains(LogLevel level, string fragment)
    {
        foreach (LogEntry e in entries)
            if (e.level == level && e.message.Contains(fragment, StringComparison.Ordinal)) return true;
        return false;
    }

    public IEnumerable<string> Messages(LogLevel level)
    {
        foreach (LogEntry e in entries)
            if (e.level == level) yield return e.message;
    }
}
