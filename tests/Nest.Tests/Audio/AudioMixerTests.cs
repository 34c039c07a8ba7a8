/*
 * Checks the audio mixer's gain, distance fading and panning, the life cycle of sources, the
 * handling of output devices and the building of synthesized clips. Flat and Source set up
 * predictable input: a constant-valued clip makes a mixed sample equal to clip value times gain.
 * Mix pulls samples straight from the mixer and needs no device, while tests of timing advance the
 * host and read the source's state. Recorder stands in for a device where the output path itself
 * is tested. Each test creates its HeadlessHost first, since Mix looks the mixer up through
 * Engine.
 */
using System.Numerics;
using Nest.Audio;
using Nest.Core;
using Nest.Hosting;

namespace Nest.Tests.Audio;

public class AudioMixerTests
{
    /// <summary>A clip holding one value throughout, so mixed samples show the gain directly.</summary>
    static AudioClip Flat(float seconds, float value = 0.5f, int rate = 1000)
    {
        // The low default rate keeps clips small: 0.1 s at 1000 Hz is 100 samples.
        var data = new float[(int)(seconds * rate)];
        Array.Fill(data, value);
        return new AudioClip("flat", data, rate);
    }

    /// <summary>
    /// Automatic start is turned off so that a test decides when playback begins. The clip may be
    /// null for a source that only plays one-shots.
    /// </summary>
    static AudioSource Source(AudioClip clip, Vector3 at = default)
    {
        var go = new GameObject("speaker");
        go.transform.position = at;
        var s = go.AddComponent<AudioSource>();
        s.playOnAwake = false;
        s.clip = clip;
        return s;
    }

    static (float left, float right) Mix(int frames = 64)
    {
        // Two interleaved channels need two floats per frame. With 64 frames, index 64 is the left
        // sample of frame 32 and index 65 its right. An odd frame count would land on a right
        // sample first and swap the pair.
        var buffer = new float[frames * 2];
        Engine.GetSystem<AudioMixer>().Render(buffer);
        return (buffer[frames], buffer[frames + 1]); // a frame from the middle
    }

    /// <summary>
    /// The constructor argument decides whether opening succeeds, and samples adds up single floats
    /// across channels, not frames.
    /// </summary>
    sealed class Recorder(bool opens) : IAudioOutput
    {
        public int samples;
        public bool Open(int sampleRate, int channels) => opens;
        public void Write(ReadOnlySpan<float> s) => samples += s.Length;
        public void Close() { }
    }

    /// <summary>
    /// Volumes multiply, so 0.5 × 0.5 × 1 gives 0.25 whichever of the two is halved, and mute
    /// forces zero whatever the volume.
    /// </summary>
    [Theory]
    // volume, listener volume, mute, expected sample (clip value 0.5)
    [InlineData(1f, 1f, false, 0.5f)]
    [InlineData(0.5f, 1f, false, 0.25f)]
    [InlineData(1f, 0.5f, false, 0.25f)]
    [InlineData(1f, 1f, true, 0f)]
    public void FlatSourcesMixAtTheirVolume(float volume, float listenerVolume, bool mute, float expected)
    {
        using var host = new HeadlessHost(0.02);
        AudioSource s = Source(Flat(1f));
        s.volume = volume;
        s.mute = mute;
        AudioListener.volume = listenerVolume;
        s.Play();
        (float l, float r) = Mix();
        Assert.Equal(expected, l, 3);
        Assert.Equal(expected, r, 3);
    }

    /// <summary>
    /// Logarithmic gain is min distance over distance, so 4 gives 0.5 / 4 = 0.125, and inside the
    /// min distance it stays at 1. A blend of 0.5 averages the flat and placed results: (0.5 +
    /// 0.125) / 2 = 0.3125. Linear falls from 1 to 10, so 5.5 is halfway and gives 0.25.
    /// </summary>
    [Theory]
    // blend, distance straight ahead, rolloff, expected mean of both channels (clip value 0.5, min distance 1, max 10)
    [InlineData(1f, 4f, AudioRolloffMode.Logarithmic, 0.125f)]
    [InlineData(1f, 0.5f, AudioRolloffMode.Logarithmic, 0.5f)]
    [InlineData(0.5f, 4f, AudioRolloffMode.Logarithmic, 0.3125f)]
    [InlineData(1f, 5.5f, AudioRolloffMode.Linear, 0.25f)]
    [InlineData(1f, 20f, AudioRolloffMode.Linear, 0f)]
    public void PlacedSourcesFadeWithDistanceFromTheListener(float blend, float distance, AudioRolloffMode mode, float expected)
    {
        using var host = new HeadlessHost(0.02);
        new GameObject("ears").AddComponent<AudioListener>();
        AudioSource s = Source(Flat(1f), new Vector3(0f, 0f, distance));
        s.spatialBlend = blend;
        s.rolloffMode = mode;
        s.maxDistance = 10f;
        s.Play();
        (float l, float r) = Mix();
        // Averaging both channels measures the fade alone, without depending on how the panning
        // shares out the level.
        Assert.Equal(expected, (l + r) / 2f, 2);
    }

    [Fact]
    public void APlacedSourceToTheRightIsLouderOnTheRight()
    {
        using var host = new HeadlessHost(0.02);
        new GameObject("ears").AddComponent<AudioListener>();
        AudioSource s = Source(Flat(1f), new Vector3(3f, 0f, 0f));
        s.spatialBlend = 1f;
        s.Play();
        (float l, float r) = Mix();
        Assert.True(r > l * 4f, $"left {l}, right {r}");
    }

    [Fact]
    public void OnceEndsLoopWrapsPauseHoldsAndStopRewinds()
    {
        using var host = new HeadlessHost(0.02);
        AudioSource once = Source(Flat(0.1f));
        AudioSource looped = Source(Flat(0.1f));
        AudioSource paused = Source(Flat(1f));
        looped.loop = true;
        once.Play();
        looped.Play();
        paused.Play();
        // 0.2 s is twice the length of the short clips, enough for one to finish and the other to
        // wrap.
        host.Advance(0.2);
        Assert.False(once.isPlaying);
        Assert.Equal(0f, once.time);
        Assert.True(looped.isPlaying);
        Assert.InRange(looped.time, 0f, 0.1f);

        paused.Pause();
        float at = paused.time;
        Assert.False(paused.isPlaying);
        host.Advance(0.3);
        Assert.Equal(at, paused.time, 3);
        paused.Play(); // a paused source goes on where it was
        Assert.True(paused.isPlaying);
        Assert.Equal(at, paused.time, 3);
        paused.Stop();
        Assert.Equal(0f, paused.time);
        paused.Play();
        host.Advance(0.1);
        // Five frames of 0.02 s make 0.1 s, and the range leaves about one frame of slack. A Play
        // that resumed from the old pause point instead of zero would fall outside it.
        Assert.InRange(paused.time, 0.09f, 0.12f);
    }

    [Fact]
    public void OneShotsPlayOverTheClipAndEndByThemselves()
    {
        using var host = new HeadlessHost(0.02);
        // A null clip shows that one-shots need no main clip and that isPlaying counts them too.
        AudioSource s = Source(null!);
        s.PlayOneShot(Flat(0.1f, 0.2f));
        s.PlayOneShot(Flat(0.3f, 0.3f), 0.5f);
        Assert.True(s.isPlaying);
        // The second clip is scaled by its own volume, so the sum is 0.2 + 0.3 × 0.5 = 0.35.
        Assert.Equal(0.35f, Mix().left, 3);
        // After 0.2 s the 0.1 s shot is over but the 0.3 s one still sounds. After 0.4 s both have
        // ended.
        host.Advance(0.2);
        Assert.True(s.isPlaying);
        host.Advance(0.2);
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void PlayOnAwakeStartsASourceWhenItsObjectAppears()
    {
        using var host = new HeadlessHost(0.02);
        AudioClip clip = Flat(1f);
        AudioSource s = null!;
        // The clip is assigned only after AddComponent and no Step follows, so the source has to
        // be started with its clip by the time LoadScene returns.
        host.LoadScene("fixture", _ =>
        {
            s = new GameObject("jukebox").AddComponent<AudioSource>();
            s.clip = clip;
        });
        Assert.True(s.isPlaying);
    }

    [Fact]
    public void WithoutADeviceTheGameRunsSilentlyAndSaysSoOnce()
    {
        using var host = new HeadlessHost(0.02);
        try
        {
            // A refused device leaves no current output and one log entry. Playback must still
            // move on by game time, so the 0.1 s clip ends during the 0.2 s advance without a
            // second entry.
            Assert.False(AudioMixer.UseOutput(new Recorder(opens: false)));
            Assert.Null(AudioMixer.currentOutput);
            Assert.Single(host.log.entries);
            AudioSource s = Source(Flat(0.1f));
            s.Play();
            host.Advance(0.2);
            Assert.False(s.isPlaying);
            Assert.Single(host.log.entries);

            // With a device, each frame's share of the mix reaches it.
            var device = new Recorder(opens: true);
            Assert.True(AudioMixer.UseOutput(device));
            host.Advance(1.0);
            // One second of stereo is sampleRate × 2 floats. The slack of 200 floats, or 100
            // frames, absorbs rounding of the per-frame shares.
            Assert.InRange(device.samples, AudioMixer.sampleRate * 2 - 200, AudioMixer.sampleRate * 2 + 200);
        }
        finally
        {
            // The output is set through a static call, so it is closed even when an assertion
            // fails and does not carry over into another test.
            AudioMixer.CloseOutput();
        }
    }

    [Fact]
    public void SynthNotesAndLazyClips()
    {
        Assert.Equal(440f, Synth.NoteFrequency("A4"), 2);
        // C5 lies three semitones above A4: 440 × 2^(3/12) is about 523.25. C sharp and D flat
        // name the same pitch.
        Assert.InRange(Synth.NoteFrequency("C5"), 523.2f, 523.3f);
        Assert.Equal(Synth.NoteFrequency("C#5"), Synth.NoteFrequency("Db5"), 3);
        int made = 0;
        // The counter shows when the builder runs: not at creation, and only once over two GetData
        // calls. The expected peak of 0.9 comes from Normalize.
        AudioClip clip = Synth.Lazy("beep", 0.5f, s => { made++; return s.Add(Tone.Of(Waveform.Sine, 0f, 0.4f, 440f)).Normalize(); });
        Assert.Equal(0, made);
        Assert.Equal(0.5f, clip.length, 2);
        var probe = new float[clip.samples];
        clip.GetData(probe, 0);
        clip.GetData(probe, 0);
        Assert.Equal(1, made);
        Assert.Equal(0.9f, probe.Max(), 2);
    }
}
