using Nest.Core;

namespace Brood.Storage;

/// <summary>
/// Failures laid on the game's own file reads and writes, so that what a player meets on a folder they may not
/// read or write can be played and tested on any machine (file modes do not stop an administrator). Each
/// function gets the full path and returns the error to raise, or null to let the operation go on. Cleared when
/// the engine resets.
/// </summary>
internal static class StorageFaults
{
    public static Func<string, Exception?>? onRead;
    public static Func<string, Exception?>? onWrite;

    static StorageFaults()
    {
        Engine.resetting += () =>
        {
            onRead = null;
            onWrite = null;
        };
    }

    public static void CheckRead(string path)
    {
        if (onRead?.Invoke(path) is { } error) throw error;
    }

    public static void CheckWrite(string path)
    {
        if (onWrite?.Invoke(path) is { } error) throw error;
    }
}
