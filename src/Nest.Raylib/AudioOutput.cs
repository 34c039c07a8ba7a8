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
        Raylib.InitAudioDevice();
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
        while (Raylib.IsAudioStreamProcessed(stream))
        {
            int take = Math.Min(queued, chunk.Length);
            Array.Copy(queue, 0, chunk, 0, take);
            if (take < chunk.Length) Array.Clear(chunk, take, chunk.Length - take);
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
