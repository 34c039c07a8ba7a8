using Nest.Core;

namespace Nest.Audio;

/// <summary>Where the mix goes: a sound device in the window host, a recorder in tests.</summary>
public interface IAudioOutput
{
    /// <summary>Opens the device for interleaved float samples; false when there is no device.</summary>
    bool Open(int sampleRate, int channels);

    /// <summary>Takes the next samples of the mix (interleaved stereo).</summary>
    void Write(ReadOnlySpan<float> samples);

    void Close();
}

/// <summary>
/// Mixes every playing <see cref="AudioSource"/> into stereo at <see cref="sampleRate"/>, once per frame after
/// the cameras have moved, for the length of the frame on the engine's unscaled clock (a paused game still
/// sounds; sources pause themselves). Without an output the sources still advance, silently.
/// </summary>
public sealed class AudioMixer : EngineSystem
{
    public const int sampleRate = 44100;
    public const int channels = 2;

    static IAudioOutput? output;

    readonly List<AudioSource> sources = new();
    double frameCarry;
    float[] scratch = new float[4096 * channels];

    public override int order => 200;

    /// <summary>The output in use, or null when the game is silent.</summary>
    public static IAudioOutput? currentOutput => output;

    /// <summary>Sends the mix to <paramref name="device"/>. A device that cannot open leaves the game silent and
    /// says so once in the log.</summary>
    public static bool UseOutput(IAudioOutput? device)
    {
        output?.Close();
        output = null;
        if (device == null) return false;
        bool ok;
        try
        {
            ok = device.Open(sampleRate, channels);
        }
        catch (Exception e)
        {
            ok = false;
            Log.Info("Audio device failed to open: " + e.Message);
            return false;
        }
        if (!ok)
        {
            Log.Info("No audio device found; the game runs without sound.");
            return false;
        }
        output = device;
        return true;
    }

    /// <summary>Closes the output (the window is closing).</summary>
    public static void CloseOutput() => UseOutput(null);

    internal void Add(AudioSource s)
    {
        if (!sources.Contains(s)) sources.Add(s);
    }

    internal void Remove(AudioSource s) => sources.Remove(s);

    public override void LateUpdate(float dt)
    {
        frameCarry += Time.unscaledDeltaTime * (double)sampleRate;
        int frames = (int)frameCarry;
        frameCarry -= frames;
        if (frames <= 0) return;
        if (output == null)
        {
            Advance(frames);
            return;
        }
        while (frames > 0)
        {
            int n = Math.Min(frames, scratch.Length / channels);
            Span<float> chunk = scratch.AsSpan(0, n * channels);
            Render(chunk);
            output.Write(chunk);
            frames -= n;
        }
    }

    public override void Shutdown() => sources.Clear();

    /// <summary>Moves every playing source on by <paramref name="frames"/> without making sound.</summary>
    internal void Advance(int frames)
    {
        if (AudioListener.pause) return;
        for (int i = 0; i < sources.Count; i++)
        {
            AudioSource s = sources[i];
            if (s.playing && !s.paused && s.playingClip != null && s.pitch > 0f)
            {
                AudioClip c = s.playingClip;
                double end = c.samples;
                s.cursor += frames * (c.frequency * (double)s.pitch / sampleRate);
                if (s.cursor >= end)
                {
                    if (s.loop && end > 0) s.cursor %= end;
                    else { s.playing = false; s.cursor = 0; }
                }
            }
            for (int k = s.oneShotCount - 1; k >= 0; k--)
            {
                ref AudioSource.OneShot o = ref s.oneShots[k];
                o.cursor += frames * (o.clip.frequency * (double)Math.Max(s.pitch, 0f) / sampleRate);
                if (o.cursor >= o.clip.samples) RemoveOneShot(s, k);
            }
        }
    }

    /// <summary>Mixes the next samples (interleaved stereo) into <paramref name="buffer"/>, advancing every source.</summary>
    public void Render(Span<float> buffer)
    {
        buffer.Clear();
        int frames = buffer.Length / channels;
        if (AudioListener.pause || frames == 0) return;
        ListenerPose listener = AudioListener.Current();
        for (int i = 0; i < sources.Count; i++)
        {
            AudioSource s = sources[i];
            if (!s.playing && s.oneShotCount == 0) continue;
            s.Gains(listener, out float gl, out float gr);
            if (s.playing && !s.paused && s.playingClip != null && s.pitch > 0f)
            {
                bool ended = MixVoice(buffer, frames, s.playingClip, ref s.cursor, s.pitch, s.loop, gl, gr);
                if (ended) { s.playing = false; s.cursor = 0; }
            }
            for (int k = s.oneShotCount - 1; k >= 0; k--)
            {
                ref AudioSource.OneShot o = ref s.oneShots[k];
                if (MixVoice(buffer, frames, o.clip, ref o.cursor, Math.Max(s.pitch, 0.01f), false, gl * o.volume, gr * o.volume))
                    RemoveOneShot(s, k);
            }
        }
        for (int i = 0; i < buffer.Length; i++) buffer[i] = Math.Clamp(buffer[i], -1f, 1f);
    }

    static void RemoveOneShot(AudioSource s, int k)
    {
        s.oneShots[k] = s.oneShots[--s.oneShotCount];
        s.oneShots[s.oneShotCount] = default;
    }

    /// <summary>Adds one voice into the buffer; true when a clip that does not loop has ended.</summary>
    static bool MixVoice(Span<float> buffer, int frames, AudioClip clip, ref double cursor, float pitch, bool loop,
        float gainL, float gainR)
    {
        float[] data = clip.Data;
        int length = clip.samples;
        int ch = clip.channels;
        if (length == 0) return !loop;
        double step = clip.frequency * (double)pitch / sampleRate;
        bool silent = gainL == 0f && gainR == 0f;
        for (int f = 0; f < frames; f++)
        {
            if (cursor >= length)
            {
                if (!loop) return true;
                cursor %= length;
            }
            if (!silent)
            {
                int i0 = (int)cursor;
                float frac = (float)(cursor - i0);
                int i1 = i0 + 1;
                if (i1 >= length) i1 = loop ? 0 : i0;
                float l, r;
                if (ch == 1)
                {
                    l = r = data[i0] + (data[i1] - data[i0]) * frac;
                }
                else
                {
                    l = data[i0 * 2] + (data[i1 * 2] - data[i0 * 2]) * frac;
                    r = data[i0 * 2 + 1] + (data[i1 * 2 + 1] - data[i0 * 2 + 1]) * frac;
                }
                buffer[f * 2] += l * gainL;
                buffer[f * 2 + 1] += r * gainR;
            }
            cursor += step;
        }
        if (cursor >= length && !loop) return true;
        return false;
    }
}
