/*
 * Checks that asynchronous methods started through MainThread continue on the thread that steps
 * the host. The test's own thread plays the engine thread, so waiting code moves on only while the
 * test calls Step or RunUntil. The other tests cover where errors of such methods end up and what
 * becomes of waiting work when a new host replaces the old one.
 */
using Nest.Core;
using Nest.Hosting;

namespace Nest.Tests.Core;

public class MainThreadTests
{
    [Fact]
    public void Awaits_resume_on_the_engine_thread_between_frames_also_when_frozen()
    {
        using var host = new HeadlessHost(0.1);
        int engineThread = Environment.CurrentManagedThreadId;
        // Stops scaled time, so the wait below can only end if it counts unscaled time. Time.time
        // is still 0 at the end for the same reason.
        Time.timeScale = 0f;
        var steps = new List<string>();

        async Task Routine()
        {
            steps.Add($"start@{Time.frameCount}");
            await MainThread.Wait(0.5f);
            steps.Add($"waited@{Time.frameCount}");
            int worker = await Task.Run(() => Environment.CurrentManagedThreadId);
            Assert.NotEqual(engineThread, worker);
            Assert.Equal(engineThread, Environment.CurrentManagedThreadId);
            steps.Add("pool");
            await Task.Yield();
            steps.Add("yielded");
        }

        MainThread.Run(Routine);
        // Run executes the routine up to its first await at once, before any frame.
        Assert.Equal(["start@0"], steps);
        host.Step(4);
        Assert.Single(steps); // 0.4 s of unscaled time is not enough
        host.Step(1);
        Assert.Equal("waited@5", steps[1]);
#pragma warning disable RS0030 // the thread-pool task runs on the wall clock; give it time between frames
        Assert.True(host.RunUntil(() => { Thread.Sleep(1); return steps.Count == 4; }, 60));
#pragma warning restore RS0030
        Assert.Equal(0f, Time.time);
        // A failed assertion inside Routine would be logged as a task error and not reach the test
        // runner, so the log has to be checked as well.
        Assert.Empty(host.log.Messages(LogLevel.Error));
    }

    [Fact]
    public void Errors_of_tasks_are_logged_and_the_frame_goes_on()
    {
        using var host = new HeadlessHost(0.1);

        async Task Failing()
        {
            // Puts the throw into a later frame, when the call to Run has long returned.
            await MainThread.NextFrame();
            throw new InvalidOperationException("cloud went away");
        }

        async void FailingVoid()
        {
            await MainThread.NextFrame();
            throw new InvalidDataException("bad answer");
        }

        MainThread.Run(Failing);
        // Throws before there is a task at all, so Run has to catch the exception of the call
        // itself too.
        MainThread.Run(() => throw new ArgumentException("before the first await"));
        // An async void method returns no task to watch; its exception is posted to the
        // synchronization context that was current at the call, and must reach the log from there.
        FailingVoid();
        host.Step(3);
        string[] errors = host.log.Messages(LogLevel.Error).ToArray();
        Assert.Equal(3, errors.Length);
        Assert.All(errors, e => Assert.StartsWith("Unhandled error in an asynchronous task: ", e));
        Assert.Contains(errors, e => e.Contains("cloud went away"));
        Assert.Contains(errors, e => e.Contains("before the first await"));
        Assert.Contains(errors, e => e.Contains("bad answer"));
    }

    [Fact]
    public void A_reset_drops_waiting_work()
    {
        bool resumed = false;
        using (var host = new HeadlessHost(0.1))
        {
            MainThread.Run(async () =>
            {
                await MainThread.Wait(1f);
                resumed = true;
            });
            // Two frames make 0.2 s of the 1 s wait, so the work is still pending when the host is
            // disposed.
            host.Step(2);
        }
        using var next = new HeadlessHost(0.1);
        // Two seconds, twice the wait: work that had survived the change of host would have
        // resumed by now.
        next.Step(20);
        Assert.False(resumed);
    }
}
