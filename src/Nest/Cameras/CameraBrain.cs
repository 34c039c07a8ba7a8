using System.Numerics;
using Nest.Core;
using Nest.Rendering;

namespace Nest.Cameras;

public enum BlendStyle
{
    /// <summary>No blend: change at once.</summary>
    Cut,
    EaseInOut,
    Linear,
}

/// <summary>How a brain blends from one virtual camera to the next.</summary>
[Serializable]
public struct CameraBlend
{
    public BlendStyle style;
    /// <summary>Seconds.</summary>
    public float time;

    public CameraBlend(BlendStyle style, float time)
    {
        this.style = style;
        this.time = time;
    }

    internal readonly float Ease(float t)
    {
        t = Mathf.Clamp01(t);
        return style == BlendStyle.EaseInOut ? t * t * (3f - 2f * t) : t;
    }
}

/// <summary>
/// Drives the camera on its object from the virtual cameras: every frame, after LateUpdate, it shows the
/// enabled virtual camera of highest priority, blends over <see cref="defaultBlend"/> when that changes (or as the
/// cameras' own <see cref="VirtualCamera.blendIn"/> and <see cref="VirtualCamera.blendOut"/> say), adds
/// camera shake from impulses, and then raises <see cref="cameraUpdated"/> with itself as argument.
/// </summary>
public sealed class CameraBrain : Script
{
    public CameraBlend defaultBlend = new(BlendStyle.EaseInOut, 2f);
    /// <summary>How strongly impulses shake this camera.</summary>
    public float impulseGain = 1f;

    /// <summary>Raised every frame by each brain once it has placed its camera.</summary>
    public static event Action<CameraBrain>? cameraUpdated;

    static CameraBrain() => Engine.resetting += () => cameraUpdated = null;

    internal VirtualCamera? active;
    internal bool blending;
    internal float blendElapsed;
    internal float blendDuration;
    internal BlendStyle blendStyle;
    internal Vector3 fromPosition;
    internal Quaternion fromRotation = Quaternion.Identity;
    internal float fromFov = 60f;
    internal Vector3 lastPosition;
    internal Quaternion lastRotation = Quaternion.Identity;
    internal float lastFov = 60f;
    internal bool hasOutput;

    public Camera? outputCamera => GetComponent<Camera>();

    /// <summary>The virtual camera shown (or being blended into), or null when none is enabled.</summary>
    public VirtualCamera? activeVirtualCamera => active.Alive() ? active : null;

    public bool isBlending => blending;

    /// <summary>Fraction of the current blend done, 1 when not blending.</summary>
    public float blendProgress => blending && blendDuration > 0f ? Mathf.Clamp01(blendElapsed / blendDuration) : 1f;

    protected override void OnEnable() => Engine.GetSystem<CameraSystem>().Add(this);
    protected override void OnDisable() => Engine.FindSystem<CameraSystem>()?.Remove(this);

    internal void Tick(VirtualCamera? best, float dt)
    {
        if (best != active)
        {
            CameraBlend blend = best?.blendIn ?? (active.Alive() ? active.blendOut : null) ?? defaultBlend;
            if (best != null && hasOutput && active != null && blend.style != BlendStyle.Cut && blend.time > 0f)
            {
                // Blend from what the screen shows now, so an interrupted blend carries on smoothly.
                blending = true;
                blendElapsed = 0f;
                blendDuration = blend.time;
                blendStyle = blend.style;
                fromPosition = lastPosition;
                fromRotation = lastRotation;
                fromFov = lastFov;
            }
            else
            {
                blending = false;
            }
            active = best;
        }

        if (active == null)
        {
            blending = false;
        }
        else
        {
            Vector3 pos = active.transform.position;
            Quaternion rot = active.transform.rotation;
            float fov = active.fieldOfView;
            if (blending)
            {
                blendElapsed += dt;
                float t = new CameraBlend(blendStyle, blendDuration).Ease(blendElapsed / blendDuration);
                pos = Vector3.Lerp(fromPosition, pos, t);
                rot = Level(Quaternion.Slerp(fromRotation, rot, t), fromRotation, rot);
                fov = Mathf.LerpUnclamped(fromFov, fov, t);
                if (blendElapsed >= blendDuration - 1e-4f) blending = false; // float sums of frame times fall just short
            }
            lastPosition = pos;
            lastRotation = rot;
            lastFov = fov;
            hasOutput = true;
        }

        // With no virtual camera enabled the camera is left to whoever else moves it.
        if (hasOutput && active != null)
        {
            Vector3 shake = Engine.GetSystem<CameraSystem>().ImpulseAt(lastPosition) * impulseGain;
            transform.SetPositionAndRotation(lastPosition + shake, lastRotation);
            Camera? cam = outputCamera;
            if (cam != null) cam.fieldOfView = lastFov;
        }

        cameraUpdated?.Invoke(this);
    }

    /// <summary>
    /// A blend between two cameras that both keep the horizon level keeps it level too: turning and tilting at
    /// once, a plain slerp would roll the picture on the way.
    /// </summary>
    static Quaternion Level(Quaternion blended, Quaternion from, Quaternion to)
    {
        if (!IsLevel(from) || !IsLevel(to)) return blended;
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, blended);
        return MathF.Abs(forward.Y) > 0.999f ? blended : Quat.LookRotation(forward, Vector3.UnitY);
    }

    static bool IsLevel(Quaternion q) => MathF.Abs(Vector3.Transform(Vector3.UnitX, q).Y) < 1e-3f;
}

/// <summary>
/// Sends a camera shake to every brain: <see cref="GenerateImpulse()"/> starts a jolt of
/// <see cref="amplitude"/> metres that shakes at <see cref="frequency"/> Hz and dies away over
/// <see cref="duration"/> seconds. Brains farther than <see cref="radius"/> metres feel nothing (0: everywhere).
/// </summary>
public sealed class ImpulseSource : Script
{
    public float amplitude = 0.25f;
    public float frequency = 12f;
    public float duration = 0.5f;
    public float radius;

    public void GenerateImpulse() => GenerateImpulse(1f);

    public void GenerateImpulse(float force)
        => Engine.GetSystem<CameraSystem>().AddImpulse(transform.position, amplitude * force, frequency, duration, radius);
}

/// <summary>Updates virtual cameras and brains after every LateUpdate and keeps the live impulses.</summary>
public sealed class CameraSystem : EngineSystem
{
    readonly List<VirtualCamera> cameras = new();
    readonly List<CameraBrain> brains = new();
    Impulse[] impulses = new Impulse[8];
    int impulseCount;
    uint seed = 0x9E3779B9u;

    struct Impulse
    {
        public Vector3 origin;
        public float amplitude, frequency, duration, radius, age;
        public Vector3 phase;
    }

    public override int order => 100;

    internal void Add(VirtualCamera c) { if (!cameras.Contains(c)) cameras.Add(c); }
    internal void Remove(VirtualCamera c) => cameras.Remove(c);
    internal void Add(CameraBrain b) { if (!brains.Contains(b)) brains.Add(b); }
    internal void Remove(CameraBrain b) => brains.Remove(b);

    internal static bool IsLive(VirtualCamera c)
    {
        CameraSystem? s = Engine.FindSystem<CameraSystem>();
        if (s == null) return false;
        foreach (CameraBrain b in s.brains)
            if (b.active == c) return true;
        return false;
    }

    /// <summary>The enabled virtual camera a brain would show now.</summary>
    public VirtualCamera? Best()
    {
        VirtualCamera? best = null;
        for (int i = 0; i < cameras.Count; i++)
        {
            VirtualCamera c = cameras[i];
            if (!c.isActiveAndEnabled) continue;
            if (best == null || c.priority > best.priority ||
                (c.priority == best.priority && c.activationStamp > best.activationStamp))
                best = c;
        }
        return best;
    }

    public override void LateUpdate(float dt)
    {
        for (int i = 0; i < impulseCount; i++) impulses[i].age += dt;
        for (int i = impulseCount - 1; i >= 0; i--)
            if (impulses[i].age >= impulses[i].duration) impulses[i] = impulses[--impulseCount];

        for (int i = 0; i < cameras.Count; i++)
            if (cameras[i].isActiveAndEnabled) cameras[i].UpdateState(dt);

        VirtualCamera? best = Best();
        for (int i = 0; i < brains.Count; i++)
        {
            CameraBrain b = brains[i];
            if (b.isActiveAndEnabled) b.Tick(best, dt);
        }
    }

    internal void AddImpulse(Vector3 origin, float amplitude, float frequency, float duration, float radius)
    {
        if (duration <= 0f || amplitude == 0f) return;
        if (impulseCount == impulses.Length) Array.Resize(ref impulses, impulses.Length * 2);
        impulses[impulseCount++] = new Impulse
        {
            origin = origin, amplitude = amplitude, frequency = frequency, duration = duration, radius = radius,
            phase = new Vector3(Next(), Next(), Next()) * MathF.Tau,
        };
    }

    /// <summary>Sum of the shakes felt at a point now.</summary>
    internal Vector3 ImpulseAt(Vector3 at)
    {
        Vector3 sum = Vector3.Zero;
        for (int i = 0; i < impulseCount; i++)
        {
            ref Impulse im = ref impulses[i];
            if (im.radius > 0f && Vector3.Distance(at, im.origin) > im.radius) continue;
            float left = 1f - im.age / im.duration;
            float envelope = left * left;
            float w = im.age * im.frequency * MathF.Tau;
            sum += im.amplitude * envelope * new Vector3(
                MathF.Sin(w + im.phase.X), MathF.Sin(w * 1.13f + im.phase.Y) * 0.7f, MathF.Sin(w * 0.91f + im.phase.Z) * 0.5f);
        }
        return sum;
    }

    public int liveImpulses => impulseCount;

    float Next()
    {
        seed ^= seed << 13;
        seed ^= seed >> 17;
        seed ^= seed << 5;
        return (seed & 0xFFFFFF) / (float)0x1000000;
    }
}
