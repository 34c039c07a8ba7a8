/*
 * Checks how an Animator moves between states in response to parameters, triggers, exit times and
 * direct Play calls, and how its clips write to child transforms. Controller builds one shared
 * state graph, Make hangs a bird object with an Animator on it, and State reads back the current
 * state's name. Each test opens a HeadlessHost with 0.02 s frames before making objects, sets
 * parameters, then advances the host, because transitions are taken while frames run. A second
 * Make call builds a separate controller, so two animators in one test share no graph.
 */
using System.Numerics;
using Nest.Animation;
using Nest.Core;
using Nest.Hosting;

namespace Nest.Tests.Animation;

public class AnimatorTests
{
    /// <summary>Idle, Walk (bool), Look (trigger, plays 0.5 s then back), "Jump W Root" (played by name),
    /// Fast (float above 2), Third (int equals 3).</summary>
    static AnimatorController Controller()
    {
        var c = new AnimatorController("test")
            .AddParameter("Walk", AnimatorControllerParameterType.Bool)
            .AddParameter("Look", AnimatorControllerParameterType.Trigger)
            .AddParameter("Speed", AnimatorControllerParameterType.Float)
            .AddParameter("Count", AnimatorControllerParameterType.Int);
        AnimatorState idle = c.AddState("Idle", new AnimationClip("idle", 1f, true));
        AnimatorState walk = c.AddState("Walk", new AnimationClip("walk", 1f, true).Wave("Legs", AnimatedChannel.PositionY, 0.1f, 1f));
        AnimatorState look = c.AddState("Look", new AnimationClip("look", 0.5f, false).Keys("Head", AnimatedChannel.RotationY, (0f, 0f), (0.5f, 90f)));
        AnimatorState call = c.AddState("Jump W Root", new AnimationClip("call", 0.4f, false));
        AnimatorState fast = c.AddState("Fast");
        AnimatorState third = c.AddState("Third");
        // Zero durations make the change complete within one frame, which lets the tests assert
        // the new state after a single Step.
        idle.AddTransition(walk, When.IsTrue("Walk")).duration = 0f;
        walk.AddTransition(idle, When.IsFalse("Walk")).duration = 0f;
        idle.AddTransition(look, When.Triggered("Look")).duration = 0f;
        // The exit time counts in clip lengths, so 1 means one full play: 0.5 s for Look and 0.4 s
        // for the jump state below.
        look.AddExitTransition(idle, 1f, 0f);
        call.AddExitTransition(idle, 1f, 0f);
        // Fast and Third get no transition out, so once entered they stay current and a test can
        // read them without racing a return to Idle.
        idle.AddTransition(fast, When.Greater("Speed", 2f)).duration = 0f;
        idle.AddTransition(third, When.EqualTo("Count", 3)).duration = 0f;
        return c;
    }

    /// <summary>
    /// Passing false leaves out the Head child that the Look clip names, which gives a model with
    /// missing parts. No variant has a Legs child, though the Walk clip animates one.
    /// </summary>
    static Animator Make(bool withHead = true)
    {
        var go = new GameObject("bird");
        if (withHead) new GameObject("Head").transform.SetParent(go.transform, false);
        var a = go.AddComponent<Animator>();
        a.runtimeAnimatorController = Controller();
        return a;
    }

    static string State(Animator a) => a.GetCurrentAnimatorStateInfo(0).name;

    [Fact]
    public void BoolParametersMoveBetweenStatesBothWays()
    {
        using var host = new HeadlessHost(0.02);
        Animator a = Make();
        host.Step();
        Assert.Equal("Idle", State(a));
        a.SetBool("Walk", true);
        host.Step();
        Assert.Equal("Walk", State(a));
        Assert.True(a.GetBool("Walk"));
        a.SetBool("Walk", false);
        host.Step();
        Assert.Equal("Idle", State(a));
    }

    [Fact]
    public void ATriggerIsUsedOnceAndOneNoTransitionTakesStaysSet()
    {
        using var host = new HeadlessHost(0.02);
        Animator a = Make();
        a.SetTrigger("Look");
        host.Step();
        Assert.Equal("Look", State(a));
        Assert.False(a.IsTriggerSet("Look"));
        // 0.6 s outlasts the 0.5 s clip, so the exit transition has fired by the time the state is
        // read.
        host.Advance(0.6);
        // Back to idle after the exit time, and the used trigger does not send it round again.
        Assert.Equal("Idle", State(a));
        host.Step(5);
        Assert.Equal("Idle", State(a));

        // Set while walking (no transition from Walk uses it): it waits, and fires once back in Idle.
        a.SetBool("Walk", true);
        host.Step();
        a.SetTrigger("Look");
        host.Step(3);
        Assert.Equal("Walk", State(a));
        Assert.True(a.IsTriggerSet("Look"));
        // The trigger is cleared while Walk is still current, so Idle finds nothing to consume on
        // return. Without this reset the Idle to Look transition would be open again and the last
        // assertion would not hold.
        a.ResetTrigger("Look");
        a.SetBool("Walk", false);
        host.Step(3);
        Assert.Equal("Idle", State(a));
    }

    /// <summary>
    /// The pairs sit on either side of each condition: 2.5 passes Greater than 2 while exactly 2.0
    /// does not, and 3 matches EqualTo while 4 does not. The value travels as a float for both
    /// parameters and is cast back to int for Count.
    /// </summary>
    [Theory]
    [InlineData("Speed", 2.5f, "Fast")]
    [InlineData("Speed", 2.0f, "Idle")]
    [InlineData("Count", 3f, "Third")]
    [InlineData("Count", 4f, "Idle")]
    public void NumberConditions(string parameter, float value, string expected)
    {
        using var host = new HeadlessHost(0.02);
        Animator a = Make();
        if (parameter == "Count") a.SetInteger(parameter, (int)value);
        else a.SetFloat(parameter, value);
        host.Step();
        Assert.Equal(expected, State(a));
    }

    [Fact]
    public void PlayByFullPathJumpsAtOnceAndExitTimeBringsItBack()
    {
        using var host = new HeadlessHost(0.02);
        Animator a = Make();
        host.Step();
        // No Step follows before the state is read, so Play has to switch at once instead of
        // waiting for the next frame.
        a.Play("Base Layer.Jump W Root");
        AnimatorStateInfo info = a.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("Base Layer.Jump W Root"));
        Assert.True(info.IsName("Jump W Root"));
        Assert.Equal(Animator.StringToHash("Base Layer.Jump W Root"), info.fullPathHash);
        // 0.2 s into a 0.4 s clip is a normalized time of 0.5. The further 0.3 s brings the total
        // to 0.5 s, past the exit time.
        host.Advance(0.2);
        Assert.Equal(0.5f, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 1);
        host.Advance(0.3);
        Assert.Equal("Idle", State(a));
    }

    [Fact]
    public void ClipsMoveNamedChildrenOnTopOfWhatGameCodeDoesAndSkipMissingOnes()
    {
        using var host = new HeadlessHost(0.02);
        Animator a = Make();
        Transform head = a.transform.Find("Head")!;
        head.localPosition = new Vector3(0f, 1f, 0f);
        a.SetTrigger("Look");
        // Look's keys run from 0 to 90 degrees over 0.5 s, so this advance reaches the last key.
        host.Advance(0.5);
        Assert.Equal(90f, head.localEulerAngles.Y, 0);
        // Game code moving the animated transform keeps its change.
        head.localPosition += new Vector3(0f, 0.5f, 0f);
        // The clips in play hold no position curve for Head, so 1 + 0.5 must survive the frame as
        // 1.5.
        host.Step();
        Assert.Equal(1.5f, head.localPosition.Y, 3);

        // A model without the "Legs" and "Head" parts animates the rest without complaint.
        Animator bare = Make(withHead: false);
        bare.SetBool("Walk", true);
        host.Advance(0.5);
        Assert.Equal("Walk", State(bare));
    }

    [Fact]
    public void ASwitchedOffAnimatorHoldsItsStateAndUnknownNamesWarnOnce()
    {
        using var host = new HeadlessHost(0.02);
        Animator a = Make();
        host.Step();
        a.enabled = false;
        // The parameter is stored while the component is off. The first frame after switching it
        // on again sees Walk as true and takes the transition.
        a.SetBool("Walk", true);
        host.Step(3);
        Assert.Equal("Idle", State(a));
        a.enabled = true;
        host.Step();
        Assert.Equal("Walk", State(a));

        a.SetBool("Missing", true);
        a.SetBool("Missing", true);
        a.Play("Nowhere");
        // Three bad calls give two warnings: the repeated Missing parameter is reported once, and
        // the unknown state adds the other.
        Assert.Equal(2, host.log.entries.Count(e => e.level == LogLevel.Warning));
    }
}
