/*
 * Checks in which frame coroutines and calls scheduled by name resume, and what stops them. The
 * nested Host script owns the routines and logs each resumption as text@frame, so a test steps the
 * headless host and compares frame numbers. With frames of 0.1 s, a wait ends in the first frame
 * whose time reaches it.
 */
using System.Collections;
using Nest.Core;
using Nest.Hosting;

namespace Nest.Tests.Core;

public class RoutineTests
{
    sealed class Host : Script
    {
        public readonly List<string> log = new();
        public void Note(string s) => log.Add($"{s}@{Time.frameCount}");
        public int ticks;
        /// <summary>
        /// Tick and Once are called by their names as strings, so renaming one means changing the
        /// strings in ScheduledCallsByName too.
        /// </summary>
        void Tick() => ticks++;
        void Once() => log.Add("once");
    }

    /// <summary>
    /// Goes through the kinds of wait one after another and notes the frame in which each lets it
    /// go on.
    /// </summary>
    static IEnumerator Waits(Host h)
    {
        h.Note("start");
        yield return null;
        h.Note("frame");
        yield return new WaitForSeconds(0.5f);
        h.Note("seconds");
        bool flag = false;
        // SetLater waits two frames, so a start in frame 6 sets the flag in frame 8, and WaitUntil
        // sees it in that same frame.
        h.StartCoroutine(SetLater(() => flag = true));
        yield return new WaitUntil(() => flag);
        h.Note("until");
        // Yielding the enumerator itself runs it as part of this routine; below, the same work is
        // started as a routine of its own and awaited.
        yield return Inner(h);
        h.Note("after nested");
        yield return h.StartCoroutine(Inner(h));
        h.Note("after awaited");
    }

    static IEnumerator SetLater(Action set)
    {
        yield return null;
        yield return null;
        set();
    }

    static IEnumerator Inner(Host h)
    {
        yield return new WaitForFixedUpdate();
        h.Note("inner");
    }

    [Fact]
    public void EveryWaitKindResumesWhenItShould()
    {
        using var host = new HeadlessHost(frameSeconds: 0.1);
        Host h = new GameObject("h").AddComponent<Host>();
        h.StartCoroutine(Waits(h));
        // StartCoroutine runs up to the first yield at once, so the first note belongs to frame 0.
        Assert.Equal(new[] { "start@0" }, h.log);
        host.Step(); // frame 1
        Assert.Equal("frame@1", h.log[^1]);
        // Reaches frame 5, only 0.4 s after the wait began in frame 1, so nothing new may be
        // logged.
        host.Step(4);
        Assert.Equal("frame@1", h.log[^1]);
        host.Step(); // 0.5 s after frame 1
        Assert.Equal("seconds@6", h.log[^1]);
        host.Step(2);
        Assert.Equal("until@8", h.log[^1]);
        host.Step(); // five fixed steps of 0.02 s: the nested routine, then the awaited one
        // Each Inner needs one fixed step, and the frame has five, so both finish within frame 9.
        Assert.Equal(new[] { "inner@9", "after nested@9", "inner@9", "after awaited@9" }, h.log.GetRange(h.log.Count - 4, 4));
    }

    [Fact]
    public void ScaledWaitsStopWithTheTimeScaleAndRealtimeWaitsDoNot()
    {
        using var host = new HeadlessHost(frameSeconds: 0.1);
        Host h = new GameObject("h").AddComponent<Host>();
        h.StartCoroutine(After(new WaitForSeconds(0.25f), h, "scaled"));
        h.StartCoroutine(After(new WaitForSecondsRealtime(0.25f), h, "real"));
        // Set after both routines have begun to wait, so the change has to reach waits already
        // under way.
        Time.timeScale = 0f;
        host.Step(5);
        // Frame 3, at 0.3 s, is the first one past 0.25 s.
        Assert.Equal(new[] { "real@3" }, h.log);
        Time.timeScale = 1f;
        host.Step(3);
        // Five frozen frames add no scaled time; three more bring it to 0.3 s, in frame 8.
        Assert.Equal("scaled@8", h.log[^1]);
    }

    static IEnumerator After(object wait, Host h, string label)
    {
        yield return wait;
        h.Note(label);
    }

    [Fact]
    public void StoppingRoutines()
    {
        using var host = new HeadlessHost();
        Host h = new GameObject("h").AddComponent<Host>();
        // Kept in a variable, because stopping by enumerator needs the same instance that was
        // started; c is stopped through its handle instead.
        IEnumerator e = Forever(h, "e");
        h.StartCoroutine(e);
        Coroutine c = h.StartCoroutine(Forever(h, "c"));
        h.StartCoroutine(Forever(h, "x"));
        host.Step();
        h.StopCoroutine(e);
        h.StopCoroutine(c);
        h.log.Clear();
        host.Step();
        Assert.Equal(new[] { "x@2" }, h.log);
        h.StopAllCoroutines();
        host.Step();
        Assert.Equal(new[] { "x@2" }, h.log);

        // Deactivating the object stops its routines; disabling the script does not.
        h.StartCoroutine(Forever(h, "d"));
        h.enabled = false;
        host.Step();
        Assert.Equal("d@4", h.log[^1]);
        h.gameObject.SetActive(false);
        // Active again before the next step, so the silence that follows shows the routine was
        // ended and not merely paused.
        h.gameObject.SetActive(true);
        h.log.Clear();
        host.Step();
        Assert.Empty(h.log);
    }

    static IEnumerator Forever(Host h, string label)
    {
        while (true)
        {
            yield return null;
            h.Note(label);
        }
    }

    [Fact]
    public void ScheduledCallsByName()
    {
        using var host = new HeadlessHost(frameSeconds: 0.1);
        Host h = new GameObject("h").AddComponent<Host>();
        // The first call is due at 0.2 s and the next ones every 0.3 s: 0.5, 0.8 and so on.
        h.InvokeRepeating("Tick", 0.2f, 0.3f);
        h.Invoke("Once", 0.15f);
        Assert.True(h.IsInvoking("Tick"));
        Assert.True(h.IsInvoking());
        host.Step(2);
        Assert.Equal(new[] { "once" }, h.log);
        Assert.Equal(1, h.ticks); // at 0.2
        host.Step(6);             // 0.8: ticks at 0.5 and 0.8
        Assert.Equal(3, h.ticks);
        Assert.False(h.IsInvoking("Once"));
        h.CancelInvoke("Tick");
        Assert.False(h.IsInvoking());
        host.Step(10);
        Assert.Equal(3, h.ticks);

        h.InvokeRepeating("Tick", 0.1f, 0.1f);
        h.Invoke("Once", 0.1f);
        // Without a name it cancels both pending calls.
        h.CancelInvoke();
        Assert.False(h.IsInvoking());

        // Calls and routines stop with their destroyed behaviour.
        h.InvokeRepeating("Tick", 0.1f, 0.1f);
        h.StartCoroutine(Forever(h, "gone"));
        NestObject.Destroy(h);
        host.Step(1); // the destroy takes effect at the end of this frame
        // Read after the frame of the destroy, since Tick may still run in that frame.
        int ticksAtDestroy = h.ticks;
        host.Step(5);
        Assert.Equal(ticksAtDestroy, h.ticks);
        // The steps so far add up to 2 + 6 + 10 = 18, so the destroy falls in frame 19. The
        // routine may still resume there, but not in a later frame.
        Assert.DoesNotContain(h.log, s => s.StartsWith("gone@", StringComparison.Ordinal) && s != "gone@19");
        // An unknown name fails at the call to Invoke and not when the delay of 1 s is over.
        Assert.Throws<MissingMethodException>(() => new GameObject("x").AddComponent<Host>().Invoke("Nope", 1f));
    }
}
