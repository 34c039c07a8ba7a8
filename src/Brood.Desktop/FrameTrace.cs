using System.Globalization;
using System.Numerics;
using Nest.Core;

namespace Brood.Desktop;

/// <summary>
/// Writes one line per drawn frame: the frame number, the game time and the hen's drawn position (x y z), or "-"
/// three times while no hen is in the scene. From a recorded run the lines show whether her motion is smooth:
/// positions that repeat while she moves, or jumps between frames.
/// </summary>
public sealed class FrameTrace : EngineSystem, IDisposable
{
    /// <summary>After the window has drawn the frame, while poses are still the drawn ones.</summary>
    public override int order => 10_000;

    TextWriter? writer;
    Transform? hen;
    readonly char[] line = new char[160];

    /// <summary>Starts tracing into <paramref name="path"/> (replaced if it exists).</summary>
    public static FrameTrace ToFile(string path)
    {
        var writer = new StreamWriter(path, false, new System.Text.UTF8Encoding(false), 1 << 16);
        writer.WriteLine("# frame time x y z");
        FrameTrace trace = Engine.GetSystem<FrameTrace>();
        trace.writer = writer;
        return trace;
    }

    public override void Render()
    {
        if (writer == null) return;
        Transform? h = Hen();
        Span<char> s = line;
        int n = 0;
        Put(s, ref n, Time.frameCount);
        Put(s, ref n, Time.time);
        if (h != null)
        {
            Vector3 p = h.position;
            Put(s, ref n, p.X);
            Put(s, ref n, p.Y);
            Put(s, ref n, p.Z);
        }
        else
        {
            "- - - ".AsSpan().CopyTo(s[n..]);
            n += 6;
        }
        s[n - 1] = '\n';
        writer.Write(s[..n]);
    }

    /// <summary>The hen of the scene shown, looked up again once she is gone (a new scene has its own).</summary>
    Transform? Hen()
    {
        if (hen.Alive()) return hen;
        hen = GameObject.FindWithTag("Player")?.transform;
        return hen;
    }

    static void Put(Span<char> s, ref int n, float v)
    {
        v.TryFormat(s[n..], out int w, "0.0000", CultureInfo.InvariantCulture);
        n += w;
        s[n++] = ' ';
    }

    static void Put(Span<char> s, ref int n, int v)
    {
        v.TryFormat(s[n..], out int w, default, CultureInfo.InvariantCulture);
        n += w;
        s[n++] = ' ';
    }

    public override void Shutdown() => Dispose();

    public void Dispose()
    {
        writer?.Dispose();
        writer = null;
    }
}
