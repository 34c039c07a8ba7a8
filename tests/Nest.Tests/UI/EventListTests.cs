/*
 * Checks event lists whose calls are wired by target and method name, each with an argument mode
 * that decides whether the method gets nothing, a fixed value or what the invoker passed. Small
 * scripts act as targets and write down what they hear, so the tests can compare order and
 * arguments after Invoke. Calls that cannot be bound are looked for in the host's log, and the
 * last part measures that repeated invocation allocates nothing.
 */
using Nest.Core;
using Nest.Hosting;
using Nest.UI;

namespace Nest.Tests.UI;

public class EventListTests
{
    public sealed class Relay : Script
    {
        public EventList onActivation = new();
        public EventList<float> onValue = new();
        public readonly List<string> heard = new();
        public void Open() => heard.Add("open");
        public void SetSpeed(float v) => heard.Add("speed " + v);
        public void Say(string s) => heard.Add("say " + s);
        public void Count(int n) => heard.Add("count " + n);
    }

    [Fact]
    public void WiredCallsRunInOrderWithFixedOrCallerArgumentsAndSurviveCopies()
    {
        // Callback errors must not be thrown here: the list holds a call that cannot be bound, and
        // the test goes on to read its report from the log.
        using var host = new HeadlessHost(throwCallbackErrors: false);
        var go = new GameObject("door");
        Relay r = go.AddComponent<Relay>();
        var lamp = new GameObject("lamp");
        r.onActivation.AddCall(r, "Open");
        r.onActivation.AddCall(r, "Say", CallArgument.String).stringArgument = "hi";
        r.onActivation.AddCall(r, "Count", CallArgument.Int).intArgument = 3;
        r.onActivation.AddCall(lamp, "SetActive", CallArgument.Bool).boolArgument = false;
        r.onActivation.AddCall(r, "NoSuchThing");
        // The same method is wired twice to show both modes: Invoke(0.5f) hands 0.5 to the Caller
        // call, while the Float call ignores it and passes its stored 9.
        r.onValue.AddCall(r, "SetSpeed", CallArgument.Caller);
        r.onValue.AddCall(r, "SetSpeed", CallArgument.Float).floatArgument = 9;

        r.onActivation.Invoke();
        r.onActivation.Invoke();
        r.onValue.Invoke(0.5f);
        Assert.Equal(new[] { "open", "say hi", "count 3", "open", "say hi", "count 3", "speed 0.5", "speed 9" }, r.heard);
        Assert.False(lamp.activeSelf);
        // The broken call is reported once, not on every invocation.
        Assert.Single(host.log.entries, e => e.message.Contains("NoSuchThing"));

        // A copy's calls point at the copy.
        Relay copy = NestObject.Instantiate(r);
        // Both records are emptied first, so whatever appears next comes from the copy's Invoke; a
        // call still aimed at the original would show up in r.heard.
        copy.heard.Clear();
        r.heard.Clear();
        copy.onActivation.Invoke();
        Assert.Equal(new[] { "open", "say hi", "count 3" }, copy.heard);
        Assert.Empty(r.heard);
    }

    public sealed class Pair : Script
    {
        public EventList<GameObject, GameObject> onEnter = new();
        public readonly List<string> heard = new();
        public void Met(GameObject self, GameObject other) => heard.Add(self.name + " met " + other.name);
        public void Ring() => heard.Add("ring");
        public void Move(int stop) => heard.Add("move " + stop);
        public void Touch(GameObject other) => heard.Add("touch " + other.name);
    }

    [Fact]
    public void ATwoArgumentListPassesBothObjectsToCallersAndItsFixedArgumentsToTheRest()
    {
        using var host = new HeadlessHost(throwCallbackErrors: false);
        var go = new GameObject("stop");
        Pair p = go.AddComponent<Pair>();
        var chick = new GameObject("chick");
        p.onEnter.AddCall(p, "Met", CallArgument.Caller);
        p.onEnter.AddCall(p, "Ring");
        p.onEnter.AddCall(p, "Move", CallArgument.Int).intArgument = 1;
        // One parameter cannot take both objects: reported, and the others still run.
        p.onEnter.AddCall(p, "Touch", CallArgument.Caller);
        string? heardByCode = null;
        // A listener added in code runs beside the wired calls. It overwrites its string, so after
        // two invocations only the second pair, chick and stop, is left.
        p.onEnter.AddListener((a, b) => heardByCode = a.name + "/" + b.name);

        p.onEnter.Invoke(go, chick);
        p.onEnter.Invoke(chick, go);
        Assert.Equal(new[] { "stop met chick", "ring", "move 1", "chick met stop", "ring", "move 1" }, p.heard);
        Assert.Equal("chick/stop", heardByCode);
        // Two invocations still give one report, which names the method and both argument types.
        Assert.Single(host.log.entries, e => e.message.Contains("'Touch'") && e.message.Contains("GameObject and GameObject"));

        // A relay runs its list every physics step: once the calls are bound, running it makes no garbage.
        var counter = go.AddComponent<Silent>();
        var list = new EventList<GameObject, GameObject>();
        list.AddCall(counter, "Ring");
        list.AddCall(counter, "Move", CallArgument.Int).intArgument = 2;
        list.AddCall(counter, "Both", CallArgument.Caller);
        // This first run binds the calls, which may allocate, so it has to come before the byte
        // count is read.
        list.Invoke(go, chick);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) list.Invoke(go, chick);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Each run adds 1 from Ring, 2 from Move and 1 from Both, so the warm-up and the 100
        // measured runs make 404. This also proves that the calls really ran while nothing was
        // allocated.
        Assert.Equal(101 * 4, counter.count);
    }

    /// <summary>
    /// Only changes an integer, because building strings or growing a list, as Pair does, would
    /// itself allocate and spoil the measurement.
    /// </summary>
    public sealed class Silent : Script
    {
        public int count;
        public void Ring() => count++;
        public void Move(int stop) => count += stop;
        public void Both(GameObject self, GameObject other) => count++;
    }
}
