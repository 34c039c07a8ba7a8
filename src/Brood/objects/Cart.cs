using System.Numerics;
using Nest.Core;
using Nest.Physics;

namespace Brood.Objects;

/// <summary>
/// A barrel cart: from a second after the level starts it lets a barrel go every <see cref="timeInterval"/>
/// seconds, rolling backwards along the cart's forward axis. A barrel of its own that comes to rest stops it, and
/// that barrel rolling on (or going away) starts it again, so a blocked lane does not fill up; with
/// <see cref="ignoreStoppedBarrels"/> it keeps its beat whatever its barrels do.
/// </summary>
public sealed class Cart : Script, IDebugLineSource
{
    /// <summary>How far the lane is drawn in the debug views when no ground ends it first.</summary>
    const float MaxLaneLength = 40f;

    /// <summary>The colour of the lanes in the debug views.</summary>
    public static readonly Color laneColor = new(1f, 0.5f, 0.1f);

    public GameObject? barrelTemplate;
    public float timeInterval = 1f;
    public bool ignoreStoppedBarrels;

    Vector3 laneStart;
    Vector3 laneEnd;
    bool laneKnown;

    /// <summary>Where a new barrel appears: half a metre behind the cart's origin.</summary>
    public Vector3 dropPoint => transform.position - transform.forward * 0.5f;

    /// <summary>The way its barrels roll.</summary>
    public Vector3 laneDirection => -transform.forward;

    protected override void Start() => StartGeneration();

    protected override void OnEnable() => DebugLines.Add(this);

    protected override void OnDisable() => DebugLines.Remove(this);

    // Each call adds a beat of its own: two barrels rolling on after a stop make two beats until the next stop.
    void StartGeneration()
    {
        if (!IsAlive || timeInterval <= 0f) return;
        InvokeRepeating(nameof(GenerateNewBarrel), 1f, timeInterval);
    }

    void StopGeneration()
    {
        if (!IsAlive) return;
        CancelInvoke(nameof(GenerateNewBarrel));
    }

    void GenerateNewBarrel()
    {
        if (barrelTemplate == null) return;
        GameObject made = Instantiate(barrelTemplate, transform);
        Transform t = made.transform;
        Vector3 forward = transform.forward;
        t.position = dropPoint;
        t.rotation = Quat.AngleAxis(90f, forward) * t.rotation;
        Barrel? barrel = made.GetComponent<Barrel>();
        Rigidbody? body = made.GetComponent<Rigidbody>();
        if (body != null) body.velocity = -forward;
        if (barrel == null) return;
        barrel.direction = -forward;
        if (ignoreStoppedBarrels) return;
        barrel.BarrelStopped += StopGeneration;
        barrel.BarrelResumed += StartGeneration;
    }

    public void AppendDebugLines(DebugView view, List<DebugLines.Segment> lines)
    {
        if (!laneKnown) FindLane();
        Color lane = laneColor;
        Vector3 lift = new(0f, 0.05f, 0f);
        DebugLines.Arrow(lines, laneStart + lift, laneEnd + lift, lane, 0.35f);
        // The lane is as wide as a barrel is long.
        Vector3 side = Vector3.Cross(Vector3.UnitY, laneDirection) * 0.4f;
        lines.Add(new DebugLines.Segment(laneStart + side + lift, laneEnd + side + lift, lane));
        lines.Add(new DebugLines.Segment(laneStart - side + lift, laneEnd - side + lift, lane));
    }

    /// <summary>The lane on the ground: from under the drop point along the rolling direction to where the ground
    /// under it ends (found once, when a debug view first asks).</summary>
    void FindLane()
    {
        laneKnown = true;
        Vector3 dir = laneDirection;
        dir.Y = 0f;
        dir = dir.LengthSquared() > 1e-6f ? Vector3.Normalize(dir) : Vector3.UnitZ;
        Vector3 start = dropPoint;
        float groundY = Physics.Raycast(start + Vector3.UnitY, Vec3.down, out RaycastHit first, 3f, 1 << 0, QueryTriggerInteraction.Ignore)
            ? first.point.Y
            : start.Y;
        laneStart = start.WithY(groundY);
        laneEnd = laneStart + dir * MaxLaneLength;
        for (float d = 0.25f; d <= MaxLaneLength; d += 0.25f)
        {
            Vector3 p = laneStart + dir * d;
            if (Physics.Raycast(p + Vector3.UnitY, Vec3.down, out RaycastHit hit, 2.5f, 1 << 0, QueryTriggerInteraction.Ignore)) continue;
            laneEnd = p;
            break;
        }
    }
}
