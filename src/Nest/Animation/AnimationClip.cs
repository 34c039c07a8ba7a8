using System.Numerics;
using Nest.Core;

namespace Nest.Animation;

/// <summary>A curve through keys (time, value), straight or smooth between them, held beyond its ends.</summary>
public sealed class AnimationCurve
{
    public readonly float[] times;
    public readonly float[] values;
    public bool smooth = true;

    public AnimationCurve(params (float time, float value)[] keys)
    {
        times = new float[keys.Length];
        values = new float[keys.Length];
        for (int i = 0; i < keys.Length; i++) (times[i], values[i]) = keys[i];
    }

    public float length => times.Length == 0 ? 0f : times[^1];

    public float Evaluate(float t)
    {
        int n = times.Length;
        if (n == 0) return 0f;
        if (t <= times[0]) return values[0];
        if (t >= times[n - 1]) return values[n - 1];
        int i = 1;
        while (times[i] < t) i++;
        float f = (t - times[i - 1]) / MathF.Max(times[i] - times[i - 1], 1e-6f);
        if (smooth) f = f * f * (3f - 2f * f);
        return values[i - 1] + (values[i] - values[i - 1]) * f;
    }
}

/// <summary>What a track of a clip moves on its transform, relative to the transform's rest pose.</summary>
public enum AnimatedChannel
{
    /// <summary>Metres added to the rest position along the local axes.</summary>
    PositionX, PositionY, PositionZ,
    /// <summary>Degrees added about the local axes.</summary>
    RotationX, RotationY, RotationZ,
    /// <summary>Factors on the rest scale; 1 leaves it.</summary>
    ScaleX, ScaleY, ScaleZ, Scale,
}

/// <summary>
/// One animated value of a clip: a child transform found by name (empty: the animator's own object) and a
/// channel, driven by a curve over the clip's time or by a wave (bias + amplitude × sin(2π(frequency·t + phase))).
/// </summary>
public sealed class AnimationTrack
{
    public string path = "";
    public AnimatedChannel channel;
    public AnimationCurve? curve;
    public float bias;
    public float amplitude;
    public float frequency;
    public float phase;
    /// <summary>With a wave: take the absolute value of the sine (bounces instead of swings).</summary>
    public bool rectified;

    public float Sample(float time)
    {
        if (curve != null) return curve.Evaluate(time);
        float s = MathF.Sin(MathF.Tau * (frequency * time + phase));
        if (rectified) s = MathF.Abs(s);
        return bias + amplitude * s;
    }

    internal static bool IsScale(AnimatedChannel c) => c >= AnimatedChannel.ScaleX;
}

/// <summary>
/// Procedural motion for named transforms under an animator: a set of tracks played for <see cref="length"/>
/// seconds, looping or holding the last pose. Clips are shared data; build them once.
/// </summary>
public sealed class AnimationClip
{
    public string name;
    public float length;
    public bool loop;
    public readonly List<AnimationTrack> tracks = new();

    public AnimationClip(string name, float length, bool loop)
    {
        this.name = name;
        this.length = MathF.Max(length, 1e-3f);
        this.loop = loop;
    }

    /// <summary>Adds a keyed track; the keys are (seconds, value).</summary>
    public AnimationClip Keys(string path, AnimatedChannel channel, params (float time, float value)[] keys)
    {
        tracks.Add(new AnimationTrack { path = path, channel = channel, curve = new AnimationCurve(keys) });
        return this;
    }

    /// <summary>Adds a wave track; for a looping clip pick frequencies that are whole multiples of 1/length.</summary>
    public AnimationClip Wave(string path, AnimatedChannel channel, float amplitude, float frequency, float phase = 0f,
        float bias = 0f, bool rectified = false)
    {
        if (AnimationTrack.IsScale(channel) && bias == 0f) bias = 1f;
        tracks.Add(new AnimationTrack
        {
            path = path, channel = channel, amplitude = amplitude, frequency = frequency, phase = phase, bias = bias,
            rectified = rectified,
        });
        return this;
    }

    /// <summary>Every track of <paramref name="other"/> added to this clip (layering a shared motion).</summary>
    public AnimationClip With(AnimationClip other)
    {
        tracks.AddRange(other.tracks);
        return this;
    }
}

/// <summary>
/// What the clips add to one bound transform. The animator takes off what it added last frame and puts on
/// this frame's motion, so game code may move, turn or scale the same transform at the same time.
/// </summary>
internal sealed class AnimatedBinding
{
    public readonly Transform target;
    public bool usesPosition, usesRotation, usesScale;
    public Vector3 position;
    public Vector3 rotation;
    public Vector3 scale;
    Vector3 appliedPosition;
    Quaternion appliedRotation = Quaternion.Identity;
    Vector3 appliedScale = Vector3.One;
    Vector3 baseScale;

    public AnimatedBinding(Transform target)
    {
        this.target = target;
        baseScale = target.localScale;
    }

    public void Clear()
    {
        position = Vector3.Zero;
        rotation = Vector3.Zero;
        scale = Vector3.Zero; // accumulated (factor - 1)
    }

    public void Add(AnimatedChannel channel, float value, float weight)
    {
        switch (channel)
        {
            case AnimatedChannel.PositionX: position.X += value * weight; break;
            case AnimatedChannel.PositionY: position.Y += value * weight; break;
            case AnimatedChannel.PositionZ: position.Z += value * weight; break;
            case AnimatedChannel.RotationX: rotation.X += value * weight; break;
            case AnimatedChannel.RotationY: rotation.Y += value * weight; break;
            case AnimatedChannel.RotationZ: rotation.Z += value * weight; break;
            case AnimatedChannel.ScaleX: scale.X += (value - 1f) * weight; break;
            case AnimatedChannel.ScaleY: scale.Y += (value - 1f) * weight; break;
            case AnimatedChannel.ScaleZ: scale.Z += (value - 1f) * weight; break;
            case AnimatedChannel.Scale: scale += new Vector3((value - 1f) * weight); break;
        }
    }

    public void Apply()
    {
        if (!target.Alive()) return;
        if (usesPosition)
        {
            target.localPosition = target.localPosition - appliedPosition + position;
            appliedPosition = position;
        }
        if (usesRotation)
        {
            Quaternion q = Quat.Euler(rotation);
            target.localRotation = target.localRotation * Quaternion.Inverse(appliedRotation) * q;
            appliedRotation = q;
        }
        if (usesScale)
        {
            Vector3 now = target.localScale;
            // While the last factor was near zero the scale tells nothing about the base; keep the old one.
            baseScale = new Vector3(Base(now.X, appliedScale.X, baseScale.X), Base(now.Y, appliedScale.Y, baseScale.Y),
                Base(now.Z, appliedScale.Z, baseScale.Z));
            Vector3 f = Vector3.One + scale;
            target.localScale = baseScale * f;
            appliedScale = f;
        }
    }

    static float Base(float now, float factor, float old) => MathF.Abs(factor) > 1e-3f ? now / factor : old;
}
