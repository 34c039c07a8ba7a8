using System.Numerics;
using Nest.Core;

namespace Nest.Particles;

public enum ParticleShape
{
    /// <summary>Out of a point along the object's up axis, spread within <see cref="ParticleSystem.coneAngle"/>.</summary>
    Cone,
    /// <summary>From inside a ball of <see cref="ParticleSystem.radius"/>, outwards in every direction.</summary>
    Sphere,
}

public enum ParticleSimulationSpace
{
    /// <summary>Particles move with the object.</summary>
    Local,
    /// <summary>Particles stay where they were born (trails).</summary>
    World,
}

/// <summary>A number of particles emitted at once, <see cref="time"/> seconds into each cycle.</summary>
[Serializable]
public struct ParticleBurst
{
    public float time;
    public int count;

    public ParticleBurst(float time, int count)
    {
        this.time = time;
        this.count = count;
    }
}

/// <summary>
/// Small coloured particles: emitted at a rate and in bursts while playing, each living its lifetime, moving
/// at its start speed under gravity, growing or shrinking and changing colour over its life. Simulated once
/// per frame in game time; particle storage is allocated once at <see cref="maxParticles"/>.
/// </summary>
public sealed class ParticleSystem : Script
{
    public bool playOnAwake = true;
    public bool loop = true;
    /// <summary>Seconds of one emission cycle; a system that does not loop stops emitting after one.</summary>
    public float duration = 1f;
    public float rateOverTime = 10f;
    public ParticleBurst[] bursts = [];
    public float startLifetime = 1f;
    /// <summary>Each particle's lifetime, speed and size vary by up to this fraction either way.</summary>
    public float randomness = 0.25f;
    public float startSpeed = 1f;
    public float startSize = 0.1f;
    /// <summary>Size at the end of life as a factor of the start size.</summary>
    public float endSizeFactor = 1f;
    public Color startColor = Color.white;
    public Color endColor = Color.white.WithAlpha(0f);
    /// <summary>Picked per particle at random between <see cref="startColor"/> and this when set (confetti).</summary>
    public Color[] palette = [];
    /// <summary>Multiples of 9.81 m/s² pulling down.</summary>
    public float gravityModifier;
    /// <summary>Fraction of speed lost per second (air).</summary>
    public float drag;
    public ParticleShape shape = ParticleShape.Cone;
    public float coneAngle = 25f;
    public float radius = 0.1f;
    public ParticleSimulationSpace simulationSpace = ParticleSimulationSpace.Local;
    public int maxParticles = 200;
    /// <summary>Drawn as small spheres rather than camera-facing squares.</summary>
    public bool drawAsSpheres;

    Vector3[] positions = [];
    Vector3[] velocities = [];
    float[] ages = [];
    float[] lifetimes = [];
    float[] sizes = [];
    Color[] colors = [];
    int count;
    bool playing;
    bool emitting;
    float cycleTime;
    float emitCarry;
    int firedBursts; // bit i: burst i has fired this cycle
    bool paused;
    uint seed = 0x2545F491u; // reseeded per instance on wake

    /// <summary>Playing: emitting, or a system that still has the rest of a cycle to run. False after Stop.</summary>
    public bool isPlaying => playing;
    public bool isEmitting => emitting;
    public bool isStopped => !playing && count == 0;
    /// <summary>Live particles.</summary>
    public int particleCount => count;

    protected override void Awake()
    {
        seed = (uint)GetInstanceID() * 2654435761u | 1u;
        if (playOnAwake) Play();
    }

    protected override void OnEnable() => Engine.GetSystem<ParticleSimulation>().Add(this);
    protected override void OnDisable() => Engine.FindSystem<ParticleSimulation>()?.Remove(this);

    /// <summary>Starts emitting (again from the start of a cycle if it had stopped).</summary>
    public void Play()
    {
        EnsureStorage();
        if (!playing)
        {
            cycleTime = 0f;
            emitCarry = 0f;
            firedBursts = 0;
        }
        playing = true;
        emitting = true;
        paused = false;
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        playing = false;
        emitting = false;
        paused = false;
        if (clear) count = 0;
    }

    /// <summary>Freezes the particles where they are until the next Play.</summary>
    public void Pause() => paused = true;

    /// <summary>Removes every live particle.</summary>
    public void Clear() => count = 0;

    /// <summary>Emits <paramref name="n"/> particles now, playing or not.</summary>
    public void Emit(int n)
    {
        EnsureStorage();
        for (int i = 0; i < n; i++) Spawn();
    }

    void EnsureStorage()
    {
        int cap = Math.Max(1, maxParticles);
        if (positions.Length == cap) return;
        Array.Resize(ref positions, cap);
        Array.Resize(ref velocities, cap);
        Array.Resize(ref ages, cap);
        Array.Resize(ref lifetimes, cap);
        Array.Resize(ref sizes, cap);
        Array.Resize(ref colors, cap);
        count = Math.Min(count, cap);
    }

    internal void Simulate(float dt)
    {
        if (paused || dt <= 0f) return;
        if (positions.Length == 0) return;
        if (positions.Length != Math.Max(1, maxParticles)) EnsureStorage();

        // Age and move.
        float g = -9.81f * gravityModifier * dt;
        float keep = drag > 0f ? MathF.Max(0f, 1f - drag * dt) : 1f;
        Vector3 gravity = new(0f, g, 0f);
        if (simulationSpace == ParticleSimulationSpace.Local && gravityModifier != 0f)
            gravity = transform.InverseTransformDirection(gravity);
        for (int i = 0; i < count; i++)
        {
            ages[i] += dt;
            if (ages[i] >= lifetimes[i] - 1e-5f)
            {
                Kill(i);
                i--;
                continue;
            }
            velocities[i] = velocities[i] * keep + gravity;
            positions[i] += velocities[i] * dt;
        }

        if (!emitting) return;
        cycleTime += dt;
        float d = MathF.Max(duration, 1e-3f);

        emitCarry += rateOverTime * dt;
        int n = (int)(emitCarry + 1e-4f); // float sums of rate × dt fall just short of whole numbers
        emitCarry -= n;
        for (int i = 0; i < n; i++) Spawn();

        for (int b = 0; b < bursts.Length && b < 32; b++)
        {
            if ((firedBursts & (1 << b)) != 0) continue;
            if (bursts[b].time <= cycleTime)
            {
                firedBursts |= 1 << b;
                for (int k = 0; k < bursts[b].count; k++) Spawn();
            }
        }

        if (cycleTime >= d)
        {
            if (loop)
            {
                cycleTime -= d;
                firedBursts = 0;
            }
            else
            {
                emitting = false;
                playing = false;
            }
        }
    }

    void Kill(int i)
    {
        int last = --count;
        positions[i] = positions[last];
        velocities[i] = velocities[last];
        ages[i] = ages[last];
        lifetimes[i] = lifetimes[last];
        sizes[i] = sizes[last];
        colors[i] = colors[last];
    }

    void Spawn()
    {
        if (count >= positions.Length) return;
        int i = count++;
        Vector3 dir, offset;
        if (shape == ParticleShape.Sphere)
        {
            dir = RandomUnit();
            offset = dir * (radius * MathF.Cbrt(Random01()));
        }
        else
        {
            float spread = coneAngle * Mathf.Deg2Rad;
            float a = Random01() * MathF.Tau;
            float tilt = MathF.Sqrt(Random01()) * spread;
            dir = new Vector3(MathF.Sin(tilt) * MathF.Cos(a), MathF.Cos(tilt), MathF.Sin(tilt) * MathF.Sin(a));
            float r = radius * MathF.Sqrt(Random01());
            offset = new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r);
        }
        float speed = startSpeed * Vary();
        if (simulationSpace == ParticleSimulationSpace.World)
        {
            positions[i] = transform.TransformPoint(offset);
            velocities[i] = transform.TransformDirection(dir) * speed;
        }
        else
        {
            positions[i] = offset;
            velocities[i] = dir * speed;
        }
        ages[i] = 0f;
        lifetimes[i] = MathF.Max(1e-3f, startLifetime * Vary());
        sizes[i] = startSize * Vary();
        colors[i] = palette.Length > 0 ? palette[(int)(Random01() * palette.Length) % palette.Length] : startColor;
    }

    float Vary() => 1f + (Random01() * 2f - 1f) * randomness;

    float Random01()
    {
        seed ^= seed << 13;
        seed ^= seed >> 17;
        seed ^= seed << 5;
        return (seed & 0xFFFFFF) / (float)0x1000000;
    }

    Vector3 RandomUnit()
    {
        float z = Random01() * 2f - 1f;
        float a = Random01() * MathF.Tau;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), z, r * MathF.Sin(a));
    }

    // ---- for the renderer ----

    /// <summary>World position of live particle <paramref name="i"/>.</summary>
    public Vector3 GetPosition(int i)
        => simulationSpace == ParticleSimulationSpace.World ? positions[i] : transform.TransformPoint(positions[i]);

    /// <summary>Size in metres of live particle <paramref name="i"/> now.</summary>
    public float GetSize(int i)
    {
        float t = ages[i] / lifetimes[i];
        return sizes[i] * (1f + (endSizeFactor - 1f) * t);
    }

    /// <summary>Colour of live particle <paramref name="i"/> now (start colour towards the end colour).</summary>
    public Color GetColor(int i)
    {
        float t = ages[i] / lifetimes[i];
        Color c = colors[i];
        Color end = palette.Length > 0 ? c with { a = endColor.a } : endColor;
        return Color.Lerp(c, end, t);
    }
}

/// <summary>Steps every enabled particle system once per frame, after Update.</summary>
public sealed class ParticleSimulation : EngineSystem
{
    readonly List<ParticleSystem> systems = new();

    public override int order => -50;

    /// <summary>The enabled systems, for drawing.</summary>
    public IReadOnlyList<ParticleSystem> all => systems;

    internal void Add(ParticleSystem p) { if (!systems.Contains(p)) systems.Add(p); }
    internal void Remove(ParticleSystem p) => systems.Remove(p);

    public override void Update(float dt)
    {
        for (int i = 0; i < systems.Count; i++)
        {
            ParticleSystem p = systems[i];
            if (p.isActiveAndEnabled) p.Simulate(dt);
        }
    }
}
