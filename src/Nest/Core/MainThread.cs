using System.Runtime.ExceptionServices;

namespace Nest.Core;

/// <summary>
/// The synchronization context of the engine's thread. Work posted to it (the continuations of <c>await</c>
/// in game code, callbacks of outside services) waits in a queue until the engine pumps it, once per frame,
/// so game state is only ever touched from the engine's thread and between the callbacks of a frame.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    readonly Lock gate = new();
    List<(SendOrPostCallback callback, object? state)> queue = new(32);
    List<(SendOrPostCallback callback, object? state)> running = new(32);
    internal int threadId = -1;

    /// <summary>True on the thread that pumps this context.</summary>
    public bool isCurrentThread => Environment.CurrentManagedThreadId == threadId;

    /// <summary>Number of callbacks waiting for the next pump.</summary>
    public int pending
    {
        get { lock (gate) return queue.Count; }
    }

    public override void Post(SendOrPostCallback d, object? state)
    {
        lock (gate) queue.Add((d, state));
    }

    /// <summary>Runs the callback on the engine's thread and waits for it. On that thread it runs at once; from
    /// another thread it waits for the next pump, so it must not be used while the engine is stopped.</summary>
    public override void Send(SendOrPostCallback d, object? state)
    {
        if (isCurrentThread)
        {
            d(state);
            return;
        }
        using var done = new ManualResetEventSlim();
        ExceptionDispatchInfo? error = null;
        Post(_ =>
        {
            try
            {
                d(state);
            }
            catch (Exception e)
            {
                error = ExceptionDispatchInfo.Capture(e);
            }
            finally
            {
                done.Set();
            }
        }, null);
        done.Wait();
        error?.Throw();
    }

    // One context for the whole engine thread: awaits resume on it, not on a copy.
    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs what was queued before this call; work queued meanwhile waits for the next pump.</summary>
    internal void Run()
    {
        lock (gate)
        {
            if (queue.Count == 0) return;
            (queue, running) = (running, queue);
        }
        for (int i = 0; i < running.Count; i++)
        {
            (SendOrPostCallback callback, object? state) = running[i];
            try
            {
                callback(state);
            }
            catch (Exception e)
            {
                MainThread.ReportError(e);
            }
        }
        running.Clear();
    }
}

/// <summary>
/// Main-thread tasks: the engine's synchronization context, delays in engine time and fire-and-forget tasks
/// whose errors are logged. The engine pumps it once per frame, also while the time scale is 0.
/// </summary>
public static class MainThread
{
    sealed class Delay
    {
        public double due;
        public readonly TaskCompletionSource done = new();
    }

    static MainThreadContext context = new();
    static readonly List<Delay> delays = new(16);
    static readonly Lock delayGate = new();

    static MainThread()
    {
        // A task that failed with nobody awaiting it would otherwise vanish without a trace.
        TaskScheduler.UnobservedTaskException += (_, e) =>
        {
            Log.Error("An asynchronous task failed and nothing waited for it: " + e.Exception);
            e.SetObserved();
        };
    }

    /// <summary>The context of the engine's thread.</summary>
    public static MainThreadContext Context => context;

    /// <summary>True when called on the engine's thread.</summary>
    public static bool isMainThread => context.isCurrentThread;

    /// <summary>Makes the calling thread the engine's thread and installs the context on it.</summary>
    public static void Install()
    {
        context.threadId = Environment.CurrentManagedThreadId;
        SynchronizationContext.SetSynchronizationContext(context);
    }

    /// <summary>Completes on the engine's thread after <paramref name="seconds"/> of unscaled time, so it runs on
    /// while the game is frozen; 0 or less completes at the next pump.</summary>
    public static Task Wait(float seconds)
    {
        var d = new Delay { due = Time.unscaledTimeD + Math.Max(0f, seconds) };
        lock (delayGate) delays.Add(d);
        return d.done.Task;
    }

    /// <summary>Completes at the next pump.</summary>
    public static Task NextFrame() => Wait(0f);

    /// <summary>Lets a task run on by itself; if it fails, the error is logged instead of lost.</summary>
    public static void Forget(Task task)
    {
        if (task.IsCompletedSuccessfully) return;
        Observe(task);
    }

    /// <summary>Starts an asynchronous routine on the engine's thread and lets it run on by itself.</summary>
    public static void Run(Func<Task> routine)
    {
        Task task;
        try
        {
            task = routine();
        }
        catch (Exception e)
        {
            ReportError(e);
            return;
        }
        Forget(task);
    }

    static async void Observe(Task task)
    {
        try
        {
            await task;
        }
        catch (Exception e)
        {
            ReportError(e);
        }
    }

    internal static void ReportError(Exception e)
        => Log.Error("Unhandled error in an asynchronous task: " + e);

    /// <summary>One pump, from the frame loop: finishes the delays that are due, then runs the queued work.</summary>
    internal static void Pump()
    {
        if (SynchronizationContext.Current != context) Install();
        CompleteDueDelays();
        context.Run();
    }

    static void CompleteDueDelays()
    {
        double now = Time.unscaledTimeD + 1e-9;
        while (true)
        {
            Delay? due = null;
            lock (delayGate)
            {
                for (int i = 0; i < delays.Count; i++)
                {
                    if (delays[i].due > now) continue;
                    due = delays[i];
                    delays.RemoveAt(i);
                    break;
                }
            }
            if (due == null) return;
            // Continuations that resume on this context run here, inline, in the order the delays were made.
            try
            {
                due.done.TrySetResult();
            }
            catch (Exception e)
            {
                ReportError(e);
            }
        }
    }

    /// <summary>A fresh engine: queued work and delays of the old one are dropped, never run.</summary>
    internal static void Reset()
    {
        lock (delayGate) delays.Clear();
        context = new MainThreadContext();
        Install();
    }
}
