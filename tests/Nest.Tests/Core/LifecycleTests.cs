/*
 * Pins down the order and timing of script callbacks: waking, starting, the phases of a frame,
 * activation, destruction, scene changes and quitting. Most tests attach Recorder scripts through
 * Journal.Make, step a headless host and compare the entries that Journal.Take returns. Take also
 * empties the shared journal, so a comparison covers just the calls since the last Take, and a
 * Take whose result is dropped only clears away entries of the setup. OrderProbe and Thrower are
 * scripts for a single test each.
 */
using Nest.Core;
using Nest.Hosting;

namespace Nest.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// The journal is static and outlives a test. xUnit creates a new instance of the class for
    /// each test, so clearing here gives each one an empty journal.
    /// </summary>
    public LifecycleTests() => Recorder.journal.Clear();

    [Fact]
    public void AddComponentWakesAtOnceAndStartsBeforeTheFirstUpdate()
    {
        // A frame as long as one fixed step of 0.02 s gives exactly one FixedUpdate per frame,
        // which the exact lists below rely on.
        using var host = new HeadlessHost(frameSeconds: 0.02);
        var go = new GameObject("a");
        var r = go.AddComponent<Recorder>();
        // The label is set after AddComponent, so the wake-up calls carry the default label.
        r.label = "a";
        Assert.Equal(new[] { "r.Awake", "r.OnEnable" }, Journal.Take());

        host.Step();
        Assert.Equal(new[] { "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate" }, Journal.Take());
        host.Step();
        Assert.Equal(new[] { "a.FixedUpdate", "a.Update", "a.LateUpdate" }, Journal.Take());
    }

    [Fact]
    public void SceneObjectsAllWakeBeforeTheSceneLoadedNotificationAndStartLater()
    {
        using var host = new HeadlessHost();
        // Writes into the same journal as the scripts, so the place of the notification among the
        // wake-up calls can be compared.
        SceneManager.sceneLoaded += (s, _) => Recorder.journal.Add("loaded " + s.name);
        host.LoadScene("fixture", _ =>
        {
            Journal.Make("a");
            Journal.Make("b");
            // Nothing wakes while the scene is being built.
            Assert.Empty(Recorder.journal);
        });
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable", "loaded fixture" }, Journal.Take());
        host.Step();
        List<string> frame = Journal.Take();
        // Only Start entries are kept, as the number of fixed updates in the frame depends on its
        // length and does not matter here.
        Assert.Equal(new[] { "a.Start", "b.Start" }, frame.FindAll(e => e.EndsWith("Start")));
        // The last Start comes before the first Update: scripts that wake together have all
        // started before one of them updates.
        Assert.True(frame.IndexOf("b.Start") < frame.IndexOf("a.Update"));
    }

    [Fact]
    public void FrameOrderIsFixedStepThenUpdateThenRoutinesThenInvokesThenLateUpdateThenEndOfFrame()
    {
        using var host = new HeadlessHost(frameSeconds: 0.02);
        var go = new GameObject("o");
        var s = go.AddComponent<OrderProbe>();
        // The first frame runs Start, which sets up the routines and the repeating call. By the
        // third frame each of them comes due once per frame, so the journal is cleared just before
        // it.
        host.Step(2);
        Recorder.journal.Clear();
        host.Step();
        Assert.Equal(new[]
        {
            "FixedUpdate", "after fixed step", "Update", "next frame", "seconds", "invoke", "LateUpdate", "end of frame",
        }, Journal.Take());
        _ = s;
    }

    /// <summary>
    /// Writes one entry from each phase of a frame. The routines and the repeating call are timed
    /// to come due once in each frame of 0.02 s.
    /// </summary>
    sealed class OrderProbe : Script
    {
        protected override void Start()
        {
            StartCoroutine(Loop(null, "next frame"));
            StartCoroutine(Loop(WaitForFixedUpdate.instance, "after fixed step"));
            StartCoroutine(Loop(WaitForEndOfFrame.instance, "end of frame"));
            StartCoroutine(Seconds());
            // The period equals the frame length, so Tick runs once per frame; a longer period
            // would leave "invoke" out of some frames.
            InvokeRepeating(nameof(Tick), 0.02f, 0.02f);
        }

        void Tick() => Recorder.journal.Add("invoke");

        static System.Collections.IEnumerator Loop(object? wait, string label)
        {
            while (true)
            {
                // Waits before it writes, so starting the routine in Start adds no entry. A null
                // wait resumes in the next frame, after Update.
                yield return wait;
                Recorder.journal.Add(label);
            }
        }

        static System.Collections.IEnumerator Seconds()
        {
            while (true)
            {
                // Shorter than the frame of 0.02 s, so the wait is over by the next frame, yet the
                // routine resumes just once in it.
                yield return new WaitForSeconds(0.01f);
                Recorder.journal.Add("seconds");
            }
        }

        protected override void FixedUpdate() => Recorder.journal.Add("FixedUpdate");
        protected override void Update() => Recorder.journal.Add("Update");
        protected override void LateUpdate() => Recorder.journal.Add("LateUpdate");
    }

    [Fact]
    public void ActivationCascadesThroughChildrenAndRespectsDisabledScripts()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.transform.SetParent(parent.transform);
        // Must come before the scripts are added: on an active object AddComponent would wake them
        // at once.
        parent.SetActive(false);
        Journal.Make("p", parent);
        Recorder c = Journal.Make("c", child);
        Assert.Empty(Journal.Take()); // inactive objects do not wake

        c.enabled = false;
        parent.SetActive(true);
        // Awake runs for a disabled script on an active object; OnEnable does not.
        Assert.Equal(new[] { "p.Awake", "p.OnEnable", "c.Awake" }, Journal.Take());

        c.enabled = true;
        Assert.Equal(new[] { "c.OnEnable" }, Journal.Take());
        parent.SetActive(false);
        Assert.Equal(new[] { "p.OnDisable", "c.OnDisable" }, Journal.Take());
        // The child is inactive only through its parent. Its own flag stays true, which is what
        // lets it come back when the parent is activated again.
        Assert.False(child.activeInHierarchy);
        Assert.True(child.activeSelf);

        // Reparenting an active child under an inactive parent deactivates it.
        var other = new GameObject("other");
        Recorder o = Journal.Make("o", other);
        // Drops the wake-up entries of the new script, so that only the effect of the reparenting
        // is left to compare.
        Journal.Take();
        other.transform.SetParent(parent.transform);
        Assert.Equal(new[] { "o.OnDisable" }, Journal.Take());
        _ = o;
    }

    [Fact]
    public void StartWaitsUntilTheScriptIsFirstEnabled()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("g");
        Recorder r = Journal.Make("g", go);
        // Make has already woken and enabled the script, but no frame has run, so its Start is
        // still pending when it is disabled.
        r.enabled = false;
        host.Step(3);
        Assert.DoesNotContain("g.Start", Journal.Take());
        r.enabled = true;
        host.Step();
        List<string> j = Journal.Take();
        Assert.Single(j, e => e == "g.Start");
        // Turning the script off and on again must not bring Start back; it runs once in the life
        // of a script.
        r.enabled = false;
        r.enabled = true;
        host.Step();
        Assert.DoesNotContain("g.Start", Journal.Take());
    }

    [Fact]
    public void DestroyTakesEffectAtTheEndOfTheFrameWithDisableThenDestroy()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.transform.SetParent(parent.transform);
        Journal.Make("p", parent);
        Journal.Make("c", child);
        host.Step();
        Journal.Take();

        NestObject.Destroy(parent);
        Assert.True(parent.IsAlive); // still alive until the end of the frame
        host.Step();
        List<string> j = Journal.Take();
        // The whole tree is disabled before any part of it is destroyed, parent before child in
        // both passes. An OnDestroy can therefore count on the scripts of its tree being disabled
        // already.
        Assert.Equal(new[] { "p.OnDisable", "c.OnDisable", "p.OnDestroy", "c.OnDestroy" },
            j.FindAll(e => e.EndsWith("OnDisable") || e.EndsWith("OnDestroy")));
        Assert.False(parent.IsAlive);
        Assert.False(child.IsAlive);
        Assert.False(parent.Alive());
        Assert.Null(NestObject.FindObjectOfType<Recorder>());
        Assert.Null(GameObject.Find("c"));
        host.Step();
        Assert.Empty(Journal.Take()); // dead scripts get no more calls
    }

    [Fact]
    public void DestroyWithDelayAndDestroyOfAComponent()
    {
        using var host = new HeadlessHost(frameSeconds: 0.1);
        var go = new GameObject("g");
        Recorder r = Journal.Make("g", go);
        var counter = go.AddComponent<UpdateCounter>();
        // Destroying a component removes that component alone; the object and its Recorder live
        // on.
        NestObject.Destroy(counter);
        host.Step();
        Assert.False(counter.IsAlive);
        Assert.True(go.IsAlive);
        Assert.Null(go.GetComponent<UpdateCounter>());

        // One frame has passed, so the time is 0.1 s and the object is due at 0.45 s. Three more
        // steps reach 0.4 s, when it still lives, and the fourth reaches 0.5 s.
        NestObject.Destroy(go, 0.35f);
        host.Step(3);
        Assert.True(go.IsAlive);
        host.Step();
        Assert.False(go.IsAlive);
        Assert.False(r.IsAlive);
    }

    [Fact]
    public void ObjectsKeptAcrossLoadsSurviveAndTheRestIsReplaced()
    {
        using var host = new HeadlessHost();
        SceneManager.Register(0, "one", _ => Journal.Make("scene1"));
        SceneManager.Register(1, "two", _ => Journal.Make("scene2"));
        host.LoadScene(0);
        Recorder kept = Journal.Make("kept");
        // Passing the component keeps the whole object it sits on, as the check on kept.gameObject
        // below confirms.
        NestObject.DontDestroyOnLoad(kept);
        Journal.Take();

        SceneManager.LoadScene(1); // takes effect at the start of the next frame
        Assert.Equal("one", SceneManager.GetActiveScene().name);
        host.Step();
        Assert.Equal("two", SceneManager.GetActiveScene().name);
        List<string> j = Journal.Take();
        Assert.Contains("scene1.OnDestroy", j);
        Assert.DoesNotContain("kept.OnDestroy", j);
        Assert.True(kept.IsAlive);
        Assert.True(Engine.IsKeptAcrossLoads(kept.gameObject));
        // The kept script and the one built by scene two; that of scene one is gone.
        Assert.Equal(2, NestObject.FindObjectsOfType<Recorder>().Length);
        // Registrations are static state, so they are removed here and do not reach the tests that
        // follow.
        SceneManager.ClearRegistrations();
    }

    [Fact]
    public void LookupsFollowCreationOrderAndSkipInactiveUnlessAsked()
    {
        using var host = new HeadlessHost();
        var a = new GameObject("a") { tag = "Food" };
        var b = new GameObject("b") { tag = "Food" };
        var c = new GameObject("c") { tag = "Food" };
        Recorder ra = Journal.Make("a", a), rb = Journal.Make("b", b), rc = Journal.Make("c", c);
        b.SetActive(false);

        // Compared as ordered arrays: creation order is part of the contract, and b is left out
        // while its object is inactive.
        Assert.Equal(new[] { ra, rc }, NestObject.FindObjectsOfType<Recorder>());
        Assert.Equal(new[] { ra, rb, rc }, NestObject.FindObjectsOfType<Recorder>(includeInactive: true));
        Assert.Equal(new[] { a, c }, GameObject.FindGameObjectsWithTag("Food"));
        Assert.Same(a, GameObject.FindWithTag("Food"));

        var child = new GameObject("child");
        child.transform.SetParent(b.transform);
        var counter = child.AddComponent<UpdateCounter>();
        // The child's own flag is still true, but it hangs under the inactive b, and a lookup goes
        // by the state in the hierarchy.
        Assert.Null(b.GetComponentInChildren<UpdateCounter>());
        Assert.Same(counter, b.GetComponentInChildren<UpdateCounter>(includeInactive: true));
        // The child has no Recorder itself and the one on b sits on an inactive object, so nothing
        // is found until b is activated or inactive ones are asked for.
        Assert.Null(child.GetComponentInParent<Recorder>());
        Assert.Same(rb, child.GetComponentInParent<Recorder>(includeInactive: true));
        b.SetActive(true);
        Assert.Same(rb, child.GetComponentInParent<Recorder>());
        // Searching by the base type finds the Recorder on b itself and the UpdateCounter on its
        // child, so the search includes the object it starts from.
        Assert.Equal(2, b.GetComponentsInChildren<Script>().Length);
    }

    [Fact]
    public void QuitNotifiesEveryScriptOnce()
    {
        // Disposed by hand instead of with a using, so that the journal can be read after both
        // calls. A single entry shows that Dispose does not send the quit notice again after Quit.
        var host = new HeadlessHost();
        Journal.Make("a");
        Journal.Take();
        host.Quit();
        host.Dispose();
        Assert.Equal(new[] { "a.OnApplicationQuit" }, Journal.Take());
    }

    [Fact]
    public void ErrorsInCallbacksAreLoggedAndDoNotStopOtherScripts()
    {
        // With this off, an exception in a callback goes to the host's log and Step returns
        // normally, so the test can look at both outcomes.
        using var host = new HeadlessHost(throwCallbackErrors: false);
        new GameObject("bad").AddComponent<Thrower>();
        var ok = new GameObject("ok").AddComponent<UpdateCounter>();
        host.Step(2);
        // Two frames and two updates: the exception thrown in each of them cost the other script
        // no call.
        Assert.Equal(2, ok.updates);
        Assert.True(host.log.Contains(LogLevel.Error, "boom"));
    }

    sealed class Thrower : Script
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }
}
