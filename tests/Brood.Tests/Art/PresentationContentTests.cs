/*
 * Checks that the registered sounds, character models and animator controllers produce usable
 * results when run without a window. The sound test registers the library, loads each path through
 * Resources and judges the samples it reads back. The animation tests register first, open a
 * HeadlessHost, put an Animator on an object and advance simulated time, then read the state name
 * and the transforms. Registration has to come before Resources.Load, which looks the content up
 * by path.
 */
using Brood.Art;
using Nest.Animation;
using Nest.Audio;
using Nest.Core;
using Nest.Hosting;

namespace Brood.Tests.Art;

public class PresentationContentTests
{
    [Fact]
    public void EverySoundIsSynthesisedAndHeard()
    {
        SoundLibrary.Register();
        var probe = new float[1];
        float seconds = 0f;
        foreach (string path in SoundLibrary.Paths)
        {
            AudioClip? clip = Resources.Load<AudioClip>(path);
            Assert.NotNull(clip);
            clip.GetData(probe, 0); // synthesises it
            seconds += clip.length;
        }
        // The whole library is made at start-up (the bench times it: audio.library_synth_ms); it stays small.
        Assert.True(seconds < 60f, $"{seconds} s of sound to synthesise");

        // The second pass reads whole clips and takes the largest absolute sample. A peak of 0.3
        // or less fails as too quiet to be heard, and one above 1 fails as outside the sample
        // range.
        foreach (string path in SoundLibrary.Paths)
        {
            AudioClip clip = SoundLibrary.Clip(path);
            var data = new float[clip.samples];
            clip.GetData(data, 0);
            float peak = 0f;
            foreach (float v in data) peak = MathF.Max(peak, MathF.Abs(v));
            Assert.True(peak is > 0.3f and <= 1f, $"{path}: peak {peak}");
        }
        Assert.Equal(16f, SoundLibrary.Clip(SoundLibrary.Soundtrack).length, 2);
        Assert.Equal(5, SoundLibrary.HenVoice.Length);
    }

    [Theory]
    [InlineData(Models.Hen, AnimationLibrary.HenPath, "Base Layer.Call")]
    [InlineData(Models.Chick, AnimationLibrary.ChickPath, "Base Layer.Jump W Root")]
    public void CharactersMoveTheirPartsThroughEveryState(string model, string controller, string callState)
    {
        Models.RegisterAll();
        AnimationLibrary.Register();
        using var host = new HeadlessHost(0.02);
        GameObject bird = NestObject.Instantiate(Resources.Load<GameObject>(model)!);
        var animator = bird.AddComponent<Animator>();
        animator.runtimeAnimatorController = Resources.Load<AnimatorController>(controller);
        Transform head = bird.transform.Find("Body/Head")!;
        Transform legL = bird.transform.Find("LegL")!;
        // The rest pose is read before the host advances, so the running pose has something
        // unmoved to be compared with.
        System.Numerics.Quaternion legRest = legL.localRotation;

        animator.SetBool("Run", true);
        host.Advance(0.3);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Run"));
        // The dot product of two equal unit quaternions is 1; below 0.999 the leg has turned by
        // more than about 5 degrees.
        Assert.True(System.Numerics.Quaternion.Dot(legRest, legL.localRotation) < 0.999f, "the legs run");

        animator.SetBool("Run", false);
        animator.SetTrigger("Turn Head");
        host.Advance(0.6);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Turn Head"));
        Assert.InRange(head.localEulerAngles.Y, 30f, 90f);
        // Nothing is set between these two checks, so the return to Idle has to come from the
        // controller itself.
        host.Advance(1.5);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));

        animator.Play(callState);
        // No step is taken after Play, so the state must be current at once; it is matched here by
        // its full path, layer name included.
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName(callState));
        host.Advance(1.0);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
    }

    [Theory]
    [InlineData(AnimationLibrary.ComeAndGoPath, true)]
    [InlineData(AnimationLibrary.ComeAndGoHiddenPath, false)]
    public void ComeAndGoShrinksAwayAndGrowsBack(string path, bool startShown)
    {
        AnimationLibrary.Register();
        using var host = new HeadlessHost(0.02);
        var thing = new GameObject("bubble");
        var animator = thing.AddComponent<Animator>();
        animator.runtimeAnimatorController = Resources.Load<AnimatorController>(path);
        host.Step();
        // A new object normally has scale 1, so in the hidden case a scale of 0 shows that the
        // controller has posed it within one step.
        Assert.Equal(startShown ? 1f : 0f, thing.transform.localScale.X, 3);
        // The flag is set before the trigger, and both before time advances, so the change of
        // state sees the new direction.
        animator.SetBool("isActive", !startShown);
        animator.SetTrigger("ChangeState");
        host.Advance(0.6);
        Assert.Equal(startShown ? 0f : 1f, thing.transform.localScale.X, 3);
        animator.SetBool("isActive", startShown);
        animator.SetTrigger("ChangeState");
        host.Advance(0.6);
        Assert.Equal(startShown ? 1f : 0f, thing.transform.localScale.X, 3);
    }
}
