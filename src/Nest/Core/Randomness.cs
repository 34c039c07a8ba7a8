using System.Numerics;

namespace Nest.Core;

/// <summary>
/// The game's shared source of chance: numbers, directions and points. It starts from the same seed whenever
/// the engine is reset, so a headless run on the fixed clock plays out the same way every time;
/// <see cref="InitState"/> picks another sequence.
/// </summary>
public static class Randomness
{
    const int DefaultSeed = 20240611;

    static System.Random source = new(DefaultSeed);

    static Randomness()
    {
        Engine.resetting += () => source = new System.Random(DefaultSeed);
    }

    public static void InitState(int seed) => source = new System.Random(seed);

    /// <summary>Back to the sequence a fresh engine starts with.</summary>
    public static void ResetState() => source = new System.Random(DefaultSeed);

    /// <summary>A number from 0 up to and including 1.</summary>
    public static float value => (float)(source.NextDouble() * (1.0 + 1e-7));

    /// <summary>A number from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public static float Range(float min, float max) => min + (max - min) * Math.Clamp(value, 0f, 1f);

    /// <summary>A whole number from <paramref name="min"/> up to but not including <paramref name="max"/>.</summary>
    public static int Range(int min, int max) => max <= min ? min : source.Next(min, max);

    /// <summary>A point inside the sphere of radius 1 around the origin, every point as likely.</summary>
    public static Vector3 insideUnitSphere
    {
        get
        {
            while (true)
            {
                var p = new Vector3((float)(source.NextDouble() * 2.0 - 1.0), (float)(source.NextDouble() * 2.0 - 1.0),
                    (float)(source.NextDouble() * 2.0 - 1.0));
                if (p.LengthSquared() <= 1f) return p;
            }
        }
    }

    /// <summary>A direction: a point on the sphere of radius 1, every direction as likely.</summary>
    public static Vector3 onUnitSphere
    {
        get
        {
            while (true)
            {
                Vector3 p = insideUnitSphere;
                float l2 = p.LengthSquared();
                if (l2 > 1e-6f) return p / MathF.Sqrt(l2);
            }
        }
    }
}
