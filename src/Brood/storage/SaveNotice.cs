using Nest.Core;

namespace Brood.Storage;

/// <summary>
/// What the player is told, once a run, when the data folder cannot be written: play goes on with everything in
/// memory, and every later save tries again. The message is logged as a warning and raised through
/// <see cref="raised"/> for a screen that shows it; a screen made later finds it in <see cref="message"/>.
/// </summary>
public static class SaveNotice
{
    /// <summary>Raised once a run, with the message, the first time a write into the data folder fails.</summary>
    public static event Action<string>? raised;

    /// <summary>The message of this run, or null while every write has worked.</summary>
    public static string? message { get; private set; }

    static SaveNotice()
    {
        // A fresh engine (between tests) is a fresh run.
        Engine.resetting += () => message = null;
    }

    /// <summary>Tells the player that <paramref name="folder"/> cannot be written; only the first call of a run
    /// does anything.</summary>
    public static void Report(string folder)
    {
        if (message != null) return;
        message = $"Progress can't be saved: {folder} can't be written. You can play on; every save tries again.";
        Log.Warning(message);
        raised?.Invoke(message);
    }
}
