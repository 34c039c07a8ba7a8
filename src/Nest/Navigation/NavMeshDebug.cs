using System.Numerics;
using Nest.Core;

namespace Nest.Navigation;

/// <summary>
/// Lines that show the navigation mesh (the outline of every rectangle), the agents' paths, the carving
/// obstacles and the lines of the scripts that draw into this view (<see cref="DebugLines"/>). F4 toggles <see cref="visible"/>; the window host draws <see cref="CollectLines"/> while it is on.
/// </summary>
public static class NavMeshDebug
{
    public readonly record struct Line(Vector3 from, Vector3 to, Color color);

    public static bool visible;

    public static readonly Color meshColor = new(0.2f, 0.6f, 1f, 0.8f);
    public static readonly Color otherAreaColor = new(1f, 0.55f, 0.1f, 0.8f);
    public static readonly Color pathColor = new(1f, 0.95f, 0.2f);
    public static readonly Color obstacleColor = new(1f, 0.2f, 0.2f);

    static readonly List<Line> meshLines = new();
    static readonly List<DebugLines.Segment> scriptLines = new();
    static NavMeshData? linesOf;
    static int linesVersion = -1;

    static NavMeshDebug()
    {
        Engine.resetting += () =>
        {
            visible = false;
            meshLines.Clear();
            linesOf = null;
        };
    }

    /// <summary>Fills <paramref name="lines"/> (cleared first) with this frame's lines; the mesh outline is kept
    /// until the mesh changes.</summary>
    public static void CollectLines(List<Line> lines)
    {
        lines.Clear();
        NavigationSystem? sys = Engine.FindSystem<NavigationSystem>();
        NavMeshData? d = sys?.Current;
        if (sys == null || d == null) return;
        if (linesOf != d || linesVersion != d.version) BuildMeshLines(d);
        lines.AddRange(meshLines);
        var lift = new Vector3(0, 0.04f, 0);
        Span<Vector3> p = stackalloc Vector3[4];
        foreach (NavMeshAgent a in sys.Agents)
        {
            Vector3[] c = a.pathCorners;
            for (int i = 1; i < c.Length; i++) lines.Add(new Line(c[i - 1] + lift, c[i] + lift, pathColor));
        }
        foreach (NavMeshObstacle o in sys.Obstacles)
        {
            if (!o.wantsCut) continue;
            o.WorldBox(out Vector3 centre, out Quaternion rot, out Vector3 half);
            for (int i = 0; i < 4; i++)
            {
                var local = new Vector3((i == 0 || i == 3) ? -half.X : half.X, -half.Y, i < 2 ? -half.Z : half.Z);
                p[i] = centre + Vector3.Transform(local, rot) + lift;
            }
            for (int i = 0; i < 4; i++) lines.Add(new Line(p[i], p[(i + 1) % 4], obstacleColor));
        }
        scriptLines.Clear();
        DebugLines.Collect(DebugView.Navigation, scriptLines);
        for (int i = 0; i < scriptLines.Count; i++) lines.Add(new Line(scriptLines[i].from, scriptLines[i].to, scriptLines[i].color));
        scriptLines.Clear();
    }

    static void BuildMeshLines(NavMeshData d)
    {
        meshLines.Clear();
        linesOf = d;
        linesVersion = d.version;
        var lift = new Vector3(0, 0.02f, 0);
        for (int i = 0; i < d.rectCapacityUsed; i++)
        {
            NavRect r = d.rects[i];
            if (!r.alive) continue;
            if (!r.plain)
            {
                OutlineRows(d, i, r, lift);
                continue;
            }
            float x0 = d.ox + r.x0 * d.cs, x1 = d.ox + (r.x0 + r.w) * d.cs;
            float z0 = d.oz + r.z0 * d.cs, z1 = d.oz + (r.z0 + r.h) * d.cs;
            Vector3 a = d.ClosestPointInRect(i, new Vector3(x0, r.minY, z0), out _) + lift;
            Vector3 b = d.ClosestPointInRect(i, new Vector3(x1, r.minY, z0), out _) + lift;
            Vector3 c = d.ClosestPointInRect(i, new Vector3(x1, r.minY, z1), out _) + lift;
            Vector3 e = d.ClosestPointInRect(i, new Vector3(x0, r.minY, z1), out _) + lift;
            Color col = r.area == 0 ? meshColor : otherAreaColor;
            meshLines.Add(new Line(a, b, col));
            meshLines.Add(new Line(b, c, col));
            meshLines.Add(new Line(c, e, col));
            meshLines.Add(new Line(e, a, col));
        }
    }

    /// <summary>The outline of a region of uneven rows: each row's ends, and the parts of its long sides that the
    /// rows beside it leave open.</summary>
    static void OutlineRows(NavMeshData d, int id, NavRect r, Vector3 lift)
    {
        Color col = r.area == 0 ? meshColor : otherAreaColor;
        Vector3 At(float x, float z) => d.ClosestPointInRect(id, new Vector3(x, r.minY, z), out _) + lift;
        for (int k = 0; k < r.h; k++)
        {
            float xa = d.ox + r.rowX[k] * d.cs, xb = d.ox + (r.rowX[k] + r.rowW[k]) * d.cs;
            float za = d.oz + (r.z0 + k) * d.cs, zb = za + d.cs;
            meshLines.Add(new Line(At(xa, za), At(xa, zb), col));
            meshLines.Add(new Line(At(xb, za), At(xb, zb), col));
            Edge(k - 1, za);
            if (k == r.h - 1) Edge(-1, zb);

            // The part of this row's edge at z that row `other` does not share.
            void Edge(int other, float z)
            {
                if (other < 0)
                {
                    meshLines.Add(new Line(At(xa, z), At(xb, z), col));
                    return;
                }
                float oa = d.ox + r.rowX[other] * d.cs, ob = d.ox + (r.rowX[other] + r.rowW[other]) * d.cs;
                float lo = MathF.Min(xa, oa), hi = MathF.Max(xa, oa);
                if (hi > lo) meshLines.Add(new Line(At(lo, z), At(hi, z), col));
                lo = MathF.Min(xb, ob);
                hi = MathF.Max(xb, ob);
                if (hi > lo) meshLines.Add(new Line(At(lo, z), At(hi, z), col));
            }
        }
    }
}
