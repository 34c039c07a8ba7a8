using Nest.Core;

namespace Brood.Platform.Local;

/// <summary>How a local stand-in for an outside service behaves: how long each answer takes and which
/// operations fail, so the game's handling of slow and failing services can be played and tested.</summary>
public sealed class ServiceFaults
{
    /// <summary>Seconds of unscaled time before an answer arrives.</summary>
    public float delaySeconds;

    readonly Dictionary<string, (Func<Exception>? error, int times)> failures = new(StringComparer.Ordinal);

    public ServiceFaults(float delaySeconds) => this.delaySeconds = delaySeconds;

    /// <summary>Makes <paramref name="operation"/> fail, the next <paramref name="times"/> calls or for good.</summary>
    public void Fail(string operation, Func<Exception>? error = null, int times = int.MaxValue)
        => failures[operation] = (error, times);

    /// <summary>Lets <paramref name="operation"/> (or every operation) succeed again.</summary>
    public void Heal(string? operation = null)
    {
        if (operation == null) failures.Clear();
        else failures.Remove(operation);
    }

    /// <summary>Whether this call of <paramref name="operation"/> fails; uses up one failure when it does.</summary>
    public bool Fails(string operation, out Exception? error)
    {
        error = null;
        if (!failures.TryGetValue(operation, out var f)) return false;
        if (f.times <= 1) failures.Remove(operation);
        else if (f.times != int.MaxValue) failures[operation] = (f.error, f.times - 1);
        error = f.error?.Invoke();
        return true;
    }

    /// <summary>Waits the answer delay, then throws when the operation is set to fail.</summary>
    public async Task Pass(string operation, Func<string, Exception> defaultError)
    {
        await MainThread.Wait(delaySeconds);
        if (Fails(operation, out Exception? error)) throw error ?? defaultError($"{operation} failed (injected).");
    }
}
