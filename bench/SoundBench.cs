using System.Diagnostics;
using Brood.Art;
using Nest.Audio;
using Nest.Core;

namespace Bench;

/// <summary>Synthesising the game's whole sound library once, as the start of a run does.</summary>
public static class SoundBench
{
    public static void Run()
    {
        SoundLibrary.Register();
        var probe = new float[1];
        long t0 = Stopwatch.GetTimestamp();
        foreach (string path in SoundLibrary.Paths) Resources.Load<AudioClip>(path)!.GetData(probe, 0);
        // Once, as a start does: this is the cost the player waits for, compiler and all.
        Report.Line("audio.library_synth_ms", Stopwatch.GetElapsedTime(t0).TotalMilliseconds, "ms");
    }
}
