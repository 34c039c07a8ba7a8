/*
 * Measures the managed memory allocated by running frames of a scene that combines camera blends,
 * an animator, particles, looping and one-shot audio, a cart on a path and an impulse. The single
 * test builds the scene, runs 120 warm-up frames so that one-time allocations are done, then reads
 * the thread's allocation counter around 120 more frames. During those frames it toggles the walk
 * parameter and one camera to keep transitions and blends going. Closing checks confirm that the
 * camera and particle work really ran.
 */
using System.Numerics;
using Nest.Animation;
using Nest.Audio;
using Nest.Cameras;
using Nest.Core;
using Nest.Hosting;
using Nest.Particles;
using Nest.Rendering;

namespace Nest.Tests.Cameras;

/// <summary>Frames with cameras blending, animators playing, particles flying and sounds mixing allocate nothing.</summary>
public class PresentationAllocationTests
{
    /// <summary>
    /// Opening succeeds so the mixer has a device to feed, and Write keeps nothing so that the sink
    /// adds no allocations of its own.
    /// </summary>
    sealed class Capture : IAudioOutput
    {
        public bool Open(int sampleRate, int channels) => true;
        public void Write(ReadOnlySpan<float> samples) { }
        public void Close() { }
    }

    [Fact]
    public void SteadyFramesAllocateNothing()
    {
        using var host = new HeadlessHost(1.0 / 60.0);
        try
        {
            AudioMixer.UseOutput(new Capture());
            var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
            camGo.AddComponent<Camera>();
            camGo.AddComponent<AudioListener>();
            CameraBrain brain = camGo.AddComponent<CameraBrain>();
            brain.defaultBlend = new CameraBlend(BlendStyle.EaseInOut, 0.5f);

            var hen = new GameObject("hen");
            new GameObject("Head").transform.SetParent(hen.transform, false);
            var c = new AnimatorController("c").AddParameter("Walk", AnimatorControllerParameterType.Bool);
            AnimatorState idle = c.AddState("Idle", new AnimationClip("i", 1f, true).Wave("Head", AnimatedChannel.RotationX, 5f, 1f));
            AnimatorState walk = c.AddState("Walk", new AnimationClip("w", 0.5f, true).Wave("", AnimatedChannel.PositionY, 0.1f, 2f));
            idle.AddTransition(walk, When.IsTrue("Walk"));
            walk.AddTransition(idle, When.IsFalse("Walk"));
            var animator = hen.AddComponent<Animator>();
            animator.runtimeAnimatorController = c;

            var fx = new GameObject("fx").AddComponent<ParticleSystem>();
            fx.rateOverTime = 50f;
            fx.bursts = [new ParticleBurst(0.1f, 10)];
            fx.gravityModifier = 1f;

            var voice = hen.AddComponent<AudioSource>();
            // 4410 samples at 44100 Hz last 0.1 s, so the loop wraps about every six frames and
            // wrapping is part of what is measured.
            voice.clip = new AudioClip("tone", new float[4410], 44100);
            voice.loop = true;
            voice.spatialBlend = 1f;
            voice.Play();

            var path = new GameObject("path").AddComponent<SmoothPath>();
            path.MakeCircle(3f);
            var cart = new GameObject("cart").AddComponent<DollyCart>();
            cart.path = path;
            cart.speed = 2f;
            VirtualCamera follow = new GameObject("follow").AddComponent<VirtualCamera>();
            follow.follow = hen.transform;
            follow.lookAt = hen.transform;
            follow.body = new OrbitalTransposer();
            VirtualCamera show = new GameObject("show").AddComponent<VirtualCamera>();
            show.priority = 20;
            show.follow = cart.transform;
            show.body = new Transposer { followOffset = Vector3.Zero };
            int seen = 0;
            // The delegate and its captured counter are created here, before measuring starts.
            // Each later call only increments an integer.
            CameraBrain.cameraUpdated += _ => seen++;
            var shaker = new GameObject("trap").AddComponent<ImpulseSource>();

            voice.PlayOneShot(voice.clip); // grows the one-shot pool once
            host.Step(120); // warm up: pools, tables and first-use work
            // The impulse is raised before the counter is read, so raising it is not measured but
            // the shaking it causes is.
            shaker.GenerateImpulse();
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 120; i++)
            {
                animator.SetBool("Walk", i % 40 < 20);
                // The camera flips every 30 frames, which is 0.5 s at 60 frames per second and
                // equals the blend time, so one blend follows on from another.
                show.enabled = i % 60 < 30;
                // The warm-up shot lasted 0.1 s and has long ended, so this one can reuse its
                // pooled slot.
                if (i == 30) voice.PlayOneShot(voice.clip);
                host.Step();
            }
            // The difference is taken before any assertion, because the assertions may allocate
            // themselves.
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(0, allocated);
            // 120 warm-up and 120 measured frames make 240, so the brain must have notified at
            // least once per frame on average.
            Assert.True(seen >= 240);
            Assert.True(fx.particleCount > 0);
        }
        finally
        {
            AudioMixer.CloseOutput();
        }
    }
}
