using System.Numerics;
using Nest.Core;

namespace Nest.Cameras;

/// <summary>How a position along a path is measured.</summary>
public enum PathUnits
{
    /// <summary>Metres along the path from its start.</summary>
    Distance,
    /// <summary>0 at the start, 1 at the end (one full turn on a looped path).</summary>
    Normalized,
}

/// <summary>
/// A smooth curve through waypoints given in the object's local space (a Catmull-Rom spline), optionally
/// looped. Positions along it are measured in metres or as a fraction of its length; the length table is
/// built on first use and again when the waypoints are replaced (call <see cref="InvalidateDistanceCache"/>
/// after moving one in place).
/// </summary>
public sealed class SmoothPath : Script
{
    public Vector3[] waypoints = [];
    public bool looped;
    /// <summary>Length-table samples per segment; more is smoother when moving at constant speed.</summary>
    public int resolution = 16;

    float[]? cumulative; // metres from the start at each sample
    Vector3[]? cachedPoints;
    int cachedCount;
    bool cachedLooped;

    int segmentCount => waypoints.Length < 2 ? 0 : looped ? waypoints.Length : waypoints.Length - 1;

    /// <summary>Length of the path in metres, in world units of the object's scale.</summary>
    public float pathLength
    {
        get
        {
            EnsureTable();
            return cumulative!.Length == 0 ? 0f : cumulative[^1];
        }
    }

    /// <summary>Waypoints of a circle of <paramref name="radius"/> around the object, starting at its forward
    /// (+Z) and turning towards +X, with <paramref name="points"/> points; the path is looped.</summary>
    public void MakeCircle(float radius, int points = 16)
    {
        points = Math.Max(points, 4);
        waypoints = new Vector3[points];
        for (int i = 0; i < points; i++)
        {
            float a = i * MathF.Tau / points;
            waypoints[i] = new Vector3(MathF.Sin(a) * radius, 0f, MathF.Cos(a) * radius);
        }
        looped = true;
        InvalidateDistanceCache();
    }

    /// <summary>A straight path from <paramref name="from"/> to <paramref name="to"/> in local space.</summary>
    public void MakeLine(Vector3 from, Vector3 to)
    {
        waypoints = [from, to];
        looped = false;
        InvalidateDistanceCache();
    }

    public void InvalidateDistanceCache() => cumulative = null;

    /// <summary>World position at <paramref name="position"/> along the path.</summary>
    public Vector3 EvaluatePositionAtUnit(float position, PathUnits units)
        => transform.TransformPoint(LocalAt(ToSegmentPosition(position, units)));

    /// <summary>World direction of travel (unit length) at <paramref name="position"/>.</summary>
    public Vector3 EvaluateTangentAtUnit(float position, PathUnits units)
    {
        float s = ToSegmentPosition(position, units);
        Vector3 d = TangentAt(s);
        d = transform.TransformDirection(d);
        return d.LengthSquared() < 1e-12f ? transform.forward : Vector3.Normalize(d);
    }

    /// <summary>A rotation facing along the path with world up as up.</summary>
    public Quaternion EvaluateOrientationAtUnit(float position, PathUnits units)
        => Quat.LookRotation(EvaluateTangentAtUnit(position, units), Vector3.UnitY);

    /// <summary>Wraps (looped) or clamps a position to the path's range in the given units.</summary>
    public float StandardizeUnit(float position, PathUnits units)
    {
        float max = units == PathUnits.Distance ? pathLength : 1f;
        if (max <= 0f) return 0f;
        if (looped) return Mathf.Repeat(position, max);
        return Mathf.Clamp(position, 0f, max);
    }

    // ---- internals: "segment position" s runs from 0 to segmentCount ----

    float ToSegmentPosition(float position, PathUnits units)
    {
        int segs = segmentCount;
        if (segs == 0) return 0f;
        float length = pathLength;
        float distance = units == PathUnits.Distance ? position : position * length;
        distance = StandardizeUnit(distance, PathUnits.Distance);
        if (length <= 0f) return 0f;
        // Binary search the length table.
        float[] table = cumulative!;
        int lo = 0, hi = table.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (table[mid] <= distance) lo = mid;
            else hi = mid;
        }
        float span = table[hi] - table[lo];
        float f = span <= 1e-9f ? 0f : (distance - table[lo]) / span;
        return (lo + f) / resolutionClamped;
    }

    int resolutionClamped => Math.Max(resolution, 1);

    void EnsureTable()
    {
        if (cumulative != null && cachedPoints == waypoints && cachedCount == waypoints.Length && cachedLooped == looped) return;
        cachedPoints = waypoints;
        cachedCount = waypoints.Length;
        cachedLooped = looped;
        int segs = segmentCount;
        int res = resolutionClamped;
        if (segs == 0)
        {
            cumulative = [];
            return;
        }
        var table = new float[segs * res + 1];
        Vector3 scale = transform.lossyScale;
        Vector3 prev = LocalAt(0f) * scale;
        for (int i = 1; i < table.Length; i++)
        {
            Vector3 p = LocalAt(i / (float)res) * scale;
            table[i] = table[i - 1] + Vector3.Distance(prev, p);
            prev = p;
        }
        cumulative = table;
    }

    Vector3 Point(int i)
    {
        int n = waypoints.Length;
        if (looped) return waypoints[((i % n) + n) % n];
        return waypoints[Math.Clamp(i, 0, n - 1)];
    }

    Vector3 LocalAt(float s)
    {
        int n = waypoints.Length;
        if (n == 0) return Vector3.Zero;
        if (n == 1) return waypoints[0];
        int segs = segmentCount;
        s = Math.Clamp(s, 0f, segs);
        int i = Math.Min((int)MathF.Floor(s), segs - 1);
        float t = s - i;
        if (!looped && n == 2) return Vector3.Lerp(waypoints[0], waypoints[1], t);
        Vector3 p0 = Point(i - 1), p1 = Point(i), p2 = Point(i + 1), p3 = Point(i + 2);
        if (!looped)
        {
            // Mirror the end points so the curve starts and ends along its first and last legs.
            if (i == 0) p0 = p1 * 2f - p2;
            if (i + 2 >= n) p3 = p2 * 2f - p1;
        }
        return CatmullRom(p0, p1, p2, p3, t);
    }

    Vector3 TangentAt(float s)
    {
        const float h = 1e-3f;
        int segs = segmentCount;
        float a = Math.Max(0f, s - h), b = Math.Min(segs, s + h);
        if (looped) { a = s - h; b = s + h; }
        return LocalAt(Wrap(b)) - LocalAt(Wrap(a));
    }

    float Wrap(float s)
    {
        int segs = segmentCount;
        if (!looped || segs == 0) return s;
        return Mathf.Repeat(s, segs);
    }

    static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }
}

/// <summary>Moves its object along a path at a constant speed, facing the way it goes.</summary>
public sealed class DollyCart : Script
{
    public SmoothPath? path;
    /// <summary>In <see cref="positionUnits"/> per second; negative runs backwards.</summary>
    public float speed;
    public float position;
    public PathUnits positionUnits = PathUnits.Distance;

    protected override void Update() => Advance(Time.deltaTime);

    internal void Advance(float dt)
    {
        if (!path.Alive()) return;
        position = path.StandardizeUnit(position + speed * dt, positionUnits);
        transform.SetPositionAndRotation(path.EvaluatePositionAtUnit(position, positionUnits),
            path.EvaluateOrientationAtUnit(position, positionUnits));
    }
}
