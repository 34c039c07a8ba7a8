using System.Diagnostics;

namespace Nest.RaylibHost;

/// <summary>
/// A piece of drawing that the window host runs every frame between BeginDrawing and EndDrawing, in order:
/// the 3D world first (order 0), then overlays such as particles (100), outlines (200), the user interface
/// (1000) and debug views (2000).
/// </summary>
public interface IRenderPass
{
    int order { get; }
    void Draw();
}

/// <summary>The passes the window host draws. Parts of the window layer add theirs when the host starts.</summary>
public static class RenderPasses
{
    static readonly List<IRenderPass> passes = new();

    public static IReadOnlyList<IRenderPass> all => passes;

    public static void Add(IRenderPass pass)
    {
        int i = 0;
        while (i < passes.Count && passes[i].order <= pass.order) i++;
        passes.Insert(i, pass);
    }

    public static void Remove(IRenderPass pass) => passes.Remove(pass);

    public static void DrawAll(FrameBreakdown? breakdown = null)
    {
        for (int i = 0; i < passes.Count; i++)
        {
            long start = breakdown != null ? Stopwatch.GetTimestamp() : 0;
            passes[i].Draw();
            breakdown?.Add(passes[i].GetType().Name, start);
        }
    }
}

/// <summary>
/// Where the thread that draws spends a frame, summed over the frames it is attached for (benchmarks): the game's
/// update up to the render point, each render pass as it hands its draws over, and the present at the end, which
/// waits for a software rasterizer to finish.
/// </summary>
public sealed class FrameBreakdown
{
    readonly List<(string name, double ms)> parts = new();
    public int frames { get; internal set; }

    internal void Add(string name, long startTimestamp)
    {
        double ms = Stopwatch.GetElapsedTime(startTimestamp).TotalMilliseconds;
        for (int i = 0; i < parts.Count; i++)
        {
            if (parts[i].name != name) continue;
            parts[i] = (name, parts[i].ms + ms);
            return;
        }
        parts.Add((name, ms));
    }

    /// <summary>"update 0.42, WorldRenderer 2.35, ..., present 2.01" in milliseconds per frame.</summary>
    public override string ToString()
        => string.Join(", ", parts.Select(p => $"{p.name} {p.ms / Math.Max(1, frames):F2}"));
}
