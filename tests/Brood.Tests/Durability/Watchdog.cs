using System.Runtime.ExceptionServices;

namespace Brood.Tests.Durability;

/// <summary>Runs work that must not hang on a thread of its own and fails the test when it has not finished in
/// time: a start blocked on a named pipe never returns, so waiting on it in the test's own thread would stop the
/// whole run. The work keeps to its thread (the engine is made there).</summary>
internal static class Watchdog
{
    public static void Run(TimeSpan limit, string what, Action work)
    {
        ExceptionDispatchInfo? failure = null;
        var thread = new Thread(() =>
        {
            try
            {
                work();
            }
            catch (Exception e)
            {
                failure = ExceptionDispatchInfo.Capture(e);
            }
        })
        { IsBackground = true, Name = what };
        thread.Start();
        // A real-time limit: the work includes real processes and files, not only game time.
        if (!thread.Join(limit)) Assert.Fail($"{what} did not finish within {limit.TotalSeconds} s: something hangs.");
        failure?.Throw();
    }
}
