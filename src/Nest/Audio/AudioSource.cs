using System.Numerics;
using Nest.Core;
using Nest.Rendering;

namespace Nest.Audio;

public enum AudioRolloffMode
{
    /// <summary>Loudness falls as minDistance / distance (natural).</summary>
    Logarithmic,
    /// <summary>Loudness falls in a straight line from minDistance to silence at maxDistance.</summary>
    Linear,
}

/// <summary>
/// Plays a clip: once or looping, at a volume and pitch, flat (spatial blend 0) or placed in the world
/// (spatial blend 1: quieter with distance from the <see cref="AudioListener"/> and panned to its side).
/// One-shots play over the main clip and end by themselves. Sources advance as the engine's clock runs.
/// </summary>
public sealed class AudioSource : Script
{
    public AudioClip? clip;
    public bool loop;
    public bool playOnAwake = true;
    public bool mute;
    public float volume = 1f;
    /// <summary>Leaves this source out of <see cref="AudioListener.volume"/> (music with its own volume setting).</summary>
    public bool ignoreListenerVolume;
    public float pitch = 1f;
    /// <summary>0: flat, the same everywhere; 1: fully placed in the world.</summary>
    public float spatialBlend;
    public float minDistance = 1f;
    public float maxDistance = 500f;
    public AudioRolloffMode rolloffMode = AudioRolloffMode.Logarithmic;

    internal bool playing;
    internal bool paused;
    internal double cursor;        // frames into the clip
    internal AudioClip? playingClip;
    internal OneShot[] oneShots = [];
    internal int oneShotCount;

    internal struct OneShot
    {
        public AudioClip clip;
        public double cursor;
        public float volume;
    }

    /// <summary>The main clip or a one-shot is playing (not while paused).</summary>
    public bool isPlaying => (playing && !paused) || oneShotCount > 0;

    /// <summary>Seconds into the main clip.</summary>
    public float time
    {
        get => playingClip == null && clip == null ? 0f : (float)(cursor / (playingClip ?? clip)!.frequency);
        set
        {
            AudioClip? c = playingClip ?? clip;
            if (c == null) return;
            cursor = Math.Clamp(value, 0f, c.length) * (double)c.frequency;
        }
    }

    public int timeSamples
    {
        get => (int)cursor;
        set => cursor = Math.Max(0, value);
    }

    protected override void OnEnable()
    {
        Engine.GetSystem<AudioMixer>().Add(this);
        if (playOnAwake && clip != null && !playing) Play();
    }

    protected override void OnDisable()
    {
        // A disabled source stops, as players expect of a sound whose object went away.
        Stop();
        Engine.FindSystem<AudioMixer>()?.Remove(this);
    }

    /// <summary>Plays the clip from its start; a paused source goes on where it was.</summary>
    public void Play()
    {
        if (paused && playing && playingClip == clip)
        {
            paused = false;
            return;
        }
        playingClip = clip;
        paused = false;
        if (clip == null)
        {
            playing = false;
            return;
        }
        cursor = 0;
        playing = true;
        if (isActiveAndEnabled) Engine.GetSystem<AudioMixer>().Add(this);
    }

    /// <summary>Plays <paramref name="oneShotClip"/> once over whatever the source plays, at its volume times the scale.</summary>
    public void PlayOneShot(AudioClip? oneShotClip, float volumeScale = 1f)
    {
        if (oneShotClip == null) return;
        if (oneShotCount == oneShots.Length) Array.Resize(ref oneShots, Math.Max(4, oneShots.Length * 2));
        oneShots[oneShotCount++] = new OneShot { clip = oneShotClip, cursor = 0, volume = volumeScale };
        if (isActiveAndEnabled) Engine.GetSystem<AudioMixer>().Add(this);
    }

    /// <summary>Stops the clip and every one-shot; the next Play starts from the beginning.</summary>
    public void Stop()
    {
        playing = false;
        paused = false;
        cursor = 0;
        oneShotCount = 0;
    }

    public void Pause()
    {
        if (playing) paused = true;
    }

    public void UnPause() => paused = false;

    /// <summary>Gain of this source at the listener for flat and placed parts, and the pan (-1 left, 1 right).</summary>
    internal void Gains(in ListenerPose listener, out float left, out float right)
    {
        float g = mute ? 0f : Math.Max(0f, volume) * (ignoreListenerVolume ? 1f : AudioListener.volume);
        float blend = Mathf.Clamp01(spatialBlend);
        float pan = 0f;
        float attenuation = 1f;
        if (blend > 0f && listener.valid)
        {
            Vector3 d = transform.position - listener.position;
            float dist = d.Length();
            attenuation = Attenuation(dist);
            if (dist > 1e-4f) pan = Vector3.Dot(d / dist, listener.right) * blend;
        }
        g *= 1f - blend + blend * attenuation;
        // Constant-power pan.
        float a = (pan + 1f) * MathF.PI * 0.25f;
        left = g * MathF.Cos(a) * MathF.Sqrt(2f);
        right = g * MathF.Sin(a) * MathF.Sqrt(2f);
    }

    internal float Attenuation(float distance)
    {
        float min = MathF.Max(minDistance, 1e-3f);
        float max = MathF.Max(maxDistance, min);
        if (rolloffMode == AudioRolloffMode.Linear)
            return distance <= min ? 1f : distance >= max ? 0f : 1f - (distance - min) / (max - min);
        return min / Mathf.Clamp(distance, min, max);
    }
}

/// <summary>
/// Where sound is heard from (usually on the camera). The first enabled listener is used; with none, the main
/// camera stands in. <see cref="volume"/> scales every sound; <see cref="pause"/> holds every source.
/// </summary>
public sealed class AudioListener : Script
{
    static float _volume = 1f;

    public static float volume
    {
        get => _volume;
        set => _volume = Mathf.Clamp01(value);
    }

    /// <summary>While true nothing advances or sounds.</summary>
    public static bool pause { get; set; }

    static readonly List<AudioListener> enabledListeners = new();

    static AudioListener()
    {
        Engine.resetting += () =>
        {
            _volume = 1f;
            pause = false;
            enabledListeners.Clear();
        };
    }

    protected override void OnEnable() => enabledListeners.Add(this);
    protected override void OnDisable() => enabledListeners.Remove(this);

    internal static ListenerPose Current()
    {
        Transform? t = enabledListeners.Count > 0 ? enabledListeners[0].transform : Camera.main?.transform;
        if (t == null) return default;
        return new ListenerPose { valid = true, position = t.position, right = t.right };
    }
}

internal struct ListenerPose
{
    public bool valid;
    public Vector3 position;
    public Vector3 right;
}
