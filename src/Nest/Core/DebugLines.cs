using System.Numerics;

namespace Nest.Core;

/// <summary>The debug views that scripts can draw into: the physics view (F3) and the navigation view (F4).</summary>
public enum DebugView { Physics, Navigation }

/// <summary>
/// A script that shows something of its own in a debug view (a path it follows, a volume it watches). It adds
/// itself with <see cref="DebugLines.Add"/> while enabled and removes itself when disabled; the view asks it for
/// its lines each frame it is drawn.
/// </summary>
public interface IDebugLineSource
{
    /// <summary>Adds this frame's lines for <paramref name="view"/>; adding none is fine.</summary>
    void AppendDebugLines(DebugView view, List<DebugLines.Segment> lines);
}

/// <summary>
/// The scripts that draw into the debug views, and small helpers for the shapes they draw. The physics and
/// navigation views add these lines after their own.
/// </summary>
public static class DebugLines
{
    public readonly record struct Segment(Vector3 from, Vector3 to, Color color);

    static readonly List<IDebugLineSource> sources = new();

    static DebugLines()
    {
        Engine.resetting += () => sources.Clear();
    }

    public static int sourceCount => sources.Count;

    public static void Add(IDebugLineSource source)
    {
        if (!sources.Contains(source)) sources.Add(source);
    }

    public static void Remove(IDebugLineSource source) => sources.Remove(source);

    /// <summary>Appends every source's lines for the view. A source that fails is reported and skipped.</summary>
    public static void Collect(DebugView view, List<Segment> into)
    {
        for (int i = 0; i < sources.Count; i++)
        {
            IDebugLineSource s = sources[i];
            try
            {
                s.AppendDebugLines(view, into);
            }
            catch (Exception e)
            {
                Engine.ReportCallbackError(e, s as NestObject);
            }
        }
    }

    /// <summary>The twelve edges of a turned box.</summary>
    public static void Box(List<Segment> lines, Vector3 center, Quaternion rotation, Vector3 halfExtents, Color color)
    {
        Span<Vector3> p = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            var local = new Vector3((i & 1) != 0 ? halfExtents.X : -halfExtents.X, (i & 2) != 0 ? halfExtents.Y : -halfExtents.Y,
                (i & 4) != 0 ? halfExtents.Z : -halfExtents.Z);
            p[i] = center + Vector3.Transform(local, rotation);
        }
        for (int i = 0; i < 8; i++)
        {
            for (int bit = 1; bit < 8; bit <<= 1)
                if ((i & bit) == 0) lines.Add(new Segment(p[i], p[i | bit], color));
        }
    }

    /// <summary>A line with a small head at <paramref name="to"/>, its barbs in the horizontal plane.</summary>
    public static void Arrow(List<Segment> lines, Vector3 from, Vector3 to, Color color, float head = 0.2f)
    {
        lines.Add(new Segment(from, to, color));
        Vector3 d = to - from;
        d.Y = 0f;
        if (d.LengthSquared() < 1e-8f) return;
        d = Vector3.Normalize(d);
        var side = new Vector3(-d.Z, 0f, d.X);
        lines.Add(new Segment(to, to - d * head + side * head * 0.6f, color));
        lines.Add(new Segment(to, to - d * head - side * head * 0.6f, color));
    }
}
