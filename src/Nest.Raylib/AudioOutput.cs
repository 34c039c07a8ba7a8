using Nest.Audio;
using Raylib_cs;

namespace Nest.RaylibHost;

/// <summary>
/// Streams the engine's mix to the sound device through a raylib audio stream. The mixer writes a frame's
/// worth of samples each frame; they wait in a short queue until the stream asks for its next buffer.
/// The queue is kept short (a few buffers) so sound never lags behind the picture.
/// </summary>
public sealed class AudioOutput : IAudioOutput
{
    const int BufferFrames = 1024;
    const int MaxQueuedBuffers = 4;

    AudioStream stream;
    bool open;
    int channels = 2;
    float[] queue = [];
    int queued; // samples (not frames) waiting
    float[] chunk = [];

    /// <summary>Opens the default device and hands it to the mixer; without a device the game stays silent
    /// and the mixer logs one line.</summary>
    public static void Start() => AudioMixer.UseOutput(new AudioOutput());

    public bool Open(int sampleRate, int channelCount)
    {
        channels = channelCount;
        if (!MayHaveDevice()) return false;
        // Raylib reports a missing device with warnings of its own; the mixer's one line says it for us.
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        try
        {
            Raylib.InitAudioDevice();
        }
        finally
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
        if (!Raylib.IsAudioDeviceReady()) return false;
        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        stream = Raylib.LoadAudioStream((uint)sampleRate, 32, (uint)channelCount);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            Raylib.CloseAudioDevice();
            return false;
        }
        queue = new float[BufferFrames * channels * (MaxQueuedBuffers + 2)];
        chunk = new float[BufferFrames * channels];
        Raylib.PlayAudioStream(stream);
        open = true;
        return true;
    }

    /// <summary>On Linux, a machine with no sound card and no sound server makes the sound library print a
    /// page of complaints while it searches; skip the search when there is plainly nothing to find.</summary>
    static bool MayHaveDevice()
    {
        if (!OperatingSystem.IsLinux()) return true;
        try
        {
            if (Directory.Exists("/dev/snd") && Directory.EnumerateFiles("/dev/snd", "pcm*").Any()) return true;
            if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
            string? runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
            return !string.IsNullOrEmpty(runtime) &&
                   (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0")));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return true;
        }
    }

    public void Write(ReadOnlySpan<float> samples)
    {
        if (!open) return;
        int limit = BufferFrames * channels * MaxQueuedBuffers;
        // Too much waiting means the game ran ahead of the device: drop the oldest.
        if (samples.Length >= limit)
        {
            samples[^limit..].CopyTo(queue);
            queued = limit;
        }
        else
        {
            int overflow = queued + samples.Length - limit;
            if (overflow > 0)
            {
                Array.Copy(queue, overflow, queue, 0, queued - overflow);
                queued -= overflow;
            }
            samples.CopyTo(queue.AsSpan(queued));
            queued += samples.Length;
        }
        Pump();
    }

    unsafe void Pump()
    {
        // Only whole buffers go out: while the game is short of one, the stream plays silence rather than
        // a buffer padded with gaps, and the queue builds the small lead that keeps it smooth.
        while (queued >= chunk.Length && Raylib.IsAudioStreamProcessed(stream))
        {
            int take = chunk.Length;
            Array.Copy(queue, 0, chunk, 0, take);
            Array.Copy(queue, take, queue, 0, queued - take);
            queued -= take;
            fixed (float* p = chunk) Raylib.UpdateAudioStream(stream, p, BufferFrames);
        }
    }

    public void Close()
    {
        if (!open) return;
        open = false;
        Raylib.UnloadAudioStream(stream);
        Raylib.CloseAudioDevice();
    }
}
