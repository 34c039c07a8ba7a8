namespace Nest.Audio;

/// <summary>
/// A sound: PCM samples in [-1, 1] (interleaved when there are two channels) at <see cref="frequency"/>
/// samples per second. Clips made from a generator are filled on their first use.
/// </summary>
public sealed class AudioClip
{
    public string name;
    public int channels { get; }
    public int frequency { get; }
    volatile float[]? data; // filled once, possibly by a loading thread
    Func<float[]>? generator;

    public AudioClip(string name, float[] samples, int frequency, int channels = 1)
    {
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "Clips have one or two channels.");
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency));
        this.name = name;
        data = samples;
        this.frequency = frequency;
        this.channels = channels;
        lengthFrames = samples.Length / channels;
    }

    /// <summary>A clip whose samples are made by <paramref name="generate"/> the first time they are needed;
    /// the generator must return exactly <paramref name="lengthFrames"/> × channels samples.</summary>
    public AudioClip(string name, int lengthFrames, int frequency, int channels, Func<float[]> generate)
    {
        this.name = name;
        this.frequency = frequency;
        this.channels = channels;
        this.lengthFrames = lengthFrames;
        generator = generate;
    }

    readonly int lengthFrames;

    /// <summary>Sample frames (one value per channel each).</summary>
    public int samples => lengthFrames;

    /// <summary>Seconds.</summary>
    public float length => lengthFrames / (float)frequency;

    public bool isGenerated => data != null;

    readonly Lock making = new();

    internal float[] Data => data ?? Make();

    /// <summary>Fills a generated clip now (safe from a loading thread), so its first play does not wait.</summary>
    public void Prepare() => _ = Data;

    float[] Make()
    {
        lock (making)
        {
            if (data != null) return data;
            float[] made = generator!();
            if (made.Length != lengthFrames * channels) Array.Resize(ref made, lengthFrames * channels);
            generator = null;
            data = made;
            return made;
        }
    }

    /// <summary>Copies samples from <paramref name="offsetFrames"/> into <paramref name="destination"/>.</summary>
    public bool GetData(float[] destination, int offsetFrames)
    {
        float[] d = Data;
        int start = offsetFrames * channels;
        if (start < 0 || start > d.Length) return false;
        Array.Copy(d, start, destination, 0, Math.Min(destination.Length, d.Length - start));
        return true;
    }

    public override string ToString() => name;
}
