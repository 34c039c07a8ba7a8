using System.Diagnostics;

namespace Bench;

/// <summary>The middle, the slow end and the mean of a run of samples.</summary>
public readonly record struct Spread(double p50, double p95, double mean, int samples)
{
    /// <summary>Sorts <paramref name="values"/> in place.</summary>
    public static Spread Of(double[] values, int count)
    {
        if (count == 0) return new Spread(0, 0, 0, 0);
        Array.Sort(values, 0, count);
        double sum = 0;
        for (int i = 0; i < count; i++) sum += values[i];
        return new Spread(values[count / 2], values[Math.Min(count - 1, count * 95 / 100)], sum / count, count);
    }
}

/// <summary>
/// Steady-state timing. The runtime compiles code quickly first and optimises it later (after a delay and in
/// the background), so a fixed number of warm-up calls ends too early and the figure is the quick code's. A
/// section is therefore run for at least <see cref="minWarmupSeconds"/> and until the medians of its last few
/// batches agree, and only then sampled.
/// </summary>
public static class Measure
{
    /// <summary>Shortest warm-up of a section; long enough for the optimising compiler to have run.</summary>
    public static double minWarmupSeconds = 1.5;
    /// <summary>Longest warm-up: a figure that never settles is taken as it is after this (and said so).</summary>
    public static double maxWarmupSeconds = 8;
    /// <summary>How close the medians of the last batches must be (relative) to call the figure stable.</summary>
    public static double tolerance = 0.05;

    const int StableBatches = 3;

    /// <summary>Times <paramref name="operation"/> once per sample, in microseconds.</summary>
    public static Spread Steady(Action operation, int samples = 1000, string? name = null, int batch = 0, double maxWarmup = 0)
        => Steady(() =>
        {
            long t0 = Stopwatch.GetTimestamp();
            operation();
            return Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        }, samples, name, batch, maxWarmup);

    /// <summary>
    /// Warms up by calling <paramref name="sample"/> (which runs the work once and returns its own figure, in
    /// any unit) until stable, then takes <paramref name="samples"/> figures. Work that cycles through a set
    /// of inputs (pairs of points, say) should give the set's size as <paramref name="batch"/>, so that the
    /// batches compared in the warm-up did the same work. Work bound by a device (the disk) rather than by the
    /// code settles only as far as the device does: <paramref name="maxWarmup"/> shortens its wait.
    /// </summary>
    public static Spread Steady(Func<double> sample, int samples = 1000, string? name = null, int batch = 0, double maxWarmup = 0)
    {
        Warm(sample, batch > 0 ? batch : Math.Clamp(samples / 4, 20, 500), name, maxWarmup);
        var values = new double[samples];
        for (int i = 0; i < samples; i++) values[i] = sample();
        return Spread.Of(values, samples);
    }

    /// <summary>
    /// The warm-up alone, for sections that take their samples their own way: batches of
    /// <paramref name="batch"/> calls until the minimum time has passed and the last batches agree.
    /// </summary>
    public static void Warm(Func<double> sample, int batch = 100, string? name = null, double maxWarmup = 0)
    {
        double limit = maxWarmup > 0 ? Math.Max(maxWarmup, minWarmupSeconds) : maxWarmupSeconds;
        var values = new double[batch];
        var medians = new double[StableBatches];
        int batches = 0;
        long start = Stopwatch.GetTimestamp();
        while (true)
        {
            for (int i = 0; i < batch; i++) values[i] = sample();
            medians[batches % StableBatches] = Spread.Of(values, batch).p50;
            batches++;
            double elapsed = Stopwatch.GetElapsedTime(start).TotalSeconds;
            if (elapsed < minWarmupSeconds || batches < StableBatches) continue;
            if (Agree(medians)) return;
            if (elapsed >= limit)
            {
                Console.Error.WriteLine($"# {name ?? "a section"} did not settle within {limit:0.#} s of warm-up; measured as it is.");
                return;
            }
        }
    }

    static bool Agree(double[] medians)
    {
        double lo = double.MaxValue, hi = double.MinValue;
        foreach (double m in medians)
        {
            lo = Math.Min(lo, m);
            hi = Math.Max(hi, m);
        }
        return hi - lo <= tolerance * lo;
    }
}
