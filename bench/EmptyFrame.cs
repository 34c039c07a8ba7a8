using System.Diagnostics;
using Raylib_cs;

namespace Bench;

/// <summary>
/// The anchor for the drawn frame: raylib's empty frame (begin, clear, end and the buffer swap) in the window
/// already open, at its size. What a scene's frame costs beyond the rasterizer's least is its time over this.
/// Call it with the window host open and idle between its own frames.
/// </summary>
public static class EmptyFrame
{
    /// <summary>The steady median and p95 of an empty frame, in milliseconds.</summary>
    public static Spread Measure(int frames = 300)
        => Bench.Measure.Steady(() =>
        {
            long t0 = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            Raylib.EndDrawing();
            return Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }, frames, "raylib's empty frame");

    /// <summary>The empty frame as an anchor line's name and value.</summary>
    public static Anchor Anchor(Spread empty) => new("raylib.empty_frame_ms", empty.p50, "ms");
}
