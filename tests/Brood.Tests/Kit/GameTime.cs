using Nest.Core;
using Nest.Hosting;

namespace Brood.Tests.Kit;

/// <summary>Steps and waits on game time for any headless host, and what its log says.</summary>
internal static class GameTime
{
    /// <summary>
    /// Plays on until <paramref name="condition"/> holds; when <paramref name="seconds"/> of game time run out
    /// first, fails with <paramref name="because"/>, the scene and the game's last log lines.
    /// </summary>
    public static void WaitUntil(this HeadlessHost host, Func<bool> condition, double seconds, string because)
    {
        if (!host.RunUntil(condition, seconds)) Fail(host, seconds, because);
    }

    /// <summary>As <see cref="WaitUntil(HeadlessHost, Func{bool}, double, string)"/>, with a reason written once the
    /// time has run out, so that it tells how things ended.</summary>
    public static void WaitUntil(this HeadlessHost host, Func<bool> condition, double seconds, Func<string> because)
    {
        if (!host.RunUntil(condition, seconds)) Fail(host, seconds, because());
    }

    static void Fail(HeadlessHost host, double seconds, string because)
    {
        Scene scene = SceneManager.GetActiveScene();
        Assert.Fail($"{because} ({seconds} s of game time ran out in scene {scene.buildIndex} '{scene.name}'); the game's last lines:\n{host.LastLines(8)}");
    }

    /// <summary>Holds a key for some seconds of game time, then lets go.</summary>
    public static void Hold(this HeadlessHost host, KeyCode key, double seconds)
    {
        host.input.Hold(key);
        host.Advance(seconds);
        host.input.Release(key);
        host.Step();
    }

    /// <summary>Types the text, then runs a frame so that the focused field takes it.</summary>
    public static void Type(this HeadlessHost host, string text)
    {
        host.input.Type(text);
        host.Step();
    }

    public static string[] Lines(this HeadlessHost host, LogLevel level) => host.log.Messages(level).ToArray();

    public static string[] Lines(this HeadlessHost host) => host.log.entries.Select(e => e.message).ToArray();

    /// <summary>How many times the message was logged, at any level.</summary>
    public static int Count(this HeadlessHost host, string message)
    {
        int n = 0;
        foreach (LogEntry e in host.log.entries)
            if (e.message == message) n++;
        return n;
    }

    public static string LastLines(this HeadlessHost host, int count)
    {
        IReadOnlyList<LogEntry> all = host.log.entries;
        var lines = new List<string>();
        for (int i = Math.Max(0, all.Count - count); i < all.Count; i++) lines.Add($"  {all[i].level}: {all[i].message}");
        return string.Join("\n", lines);
    }
}
