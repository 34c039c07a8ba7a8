using System.Numerics;
using Nest.Cameras;
using Nest.Core;
using Nest.Rendering;

namespace Brood.Cameras;

/// <summary>
/// The showcase rig: on request it moves to a target and shows it through its own virtual camera riding a dolly
/// cart along one of its two paths (the first for circular shows, the second for linear ones), for a time or
/// until told to stop. The rig's children stay inactive between shows, so the follow camera is live then.
/// <para>
/// A show never takes the camera through scenery: before it starts, the rig tries its usual ring round the
/// target and then higher, wider or tighter ones, keeping only the stretches where the camera has room and
/// sees the target; it circles the first ring that is clear all round (or, for a timed show, clear for as far as
/// the show runs), otherwise sweeps to and fro along the longest clear arc, and shows nothing where nothing is
/// clear. It cuts instead of gliding in or out when the glide would pass through something.
/// </para>
/// </summary>
public sealed class ShowcaseCamera : Script
{
    public Action? callback;

    /// <summary>The rings tried in turn, (radius, height above the target) in metres: the usual one first.</summary>
    static readonly (float radius, float height)[] Rings =
    [
        (3.2f, 2.2f), (3.2f, 3f), (2.6f, 2.6f), (4f, 3f), (2.6f, 3.6f), (4f, 4.2f), (3.2f, 4.6f), (2f, 3.2f), (5f, 4f),
        (2f, 4.6f), (5f, 5.4f),
    ];

    /// <summary>Points tested round a ring; also the ring's waypoints.</summary>
    const int Samples = 48;

    static readonly CameraBlend Cut = new(BlendStyle.Cut, 0f);

    DollyCart? sweeping;

    public void Show(GameObject target, ShowcasePath type, float duration = -1f, Action? passedCallback = null)
    {
        callback = passedCallback;
        transform.position = target.transform.position;
        Vector3 facing = target.transform.forward;
        facing.Y = 0f;
        transform.rotation = facing.LengthSquared() > 1e-6f ? Quat.LookRotation(facing, Vec3.up) : Quaternion.Identity;

        SmoothPath[] paths = GetComponentsInChildren<SmoothPath>(true);
        DollyCart? cart = GetComponentInChildren<DollyCart>(true);
        VirtualCamera? vcam = GetComponentInChildren<VirtualCamera>(true);
        Vector3 aim = AimAt(target);
        if (vcam.Alive())
        {
            vcam.lookAt = target.transform;
            vcam.lookAtOffset = aim - target.transform.position;
        }

        bool shown = !cart.Alive() || paths.Length == 0 || Plan(target, aim, type, duration, paths, cart, vcam);
        for (int i = 0; i < transform.childCount; i++) transform.GetChild(i).gameObject.SetActive(shown);

        if (duration > 0f) Invoke(nameof(EndShow), duration);
    }

    public void EndShow()
    {
        VirtualCamera? vcam = GetComponentInChildren<VirtualCamera>(true);
        if (vcam.Alive() && vcam.isActiveAndEnabled)
        {
            GameObject? follow = GameObject.FindWithTag("ControlledCamera");
            Camera? seen = Camera.main;
            bool glides = follow == null || seen == null
                || ShotClearance.Gather().CanGlide(seen.transform.position, follow.transform.position);
            vcam.blendOut = glides ? null : Cut;
        }
        sweeping = null;
        for (int i = 0; i < transform.childCount; i++) transform.GetChild(i).gameObject.SetActive(false);
        callback?.Invoke();
    }

    /// <summary>Turns a cart on an open arc back at either end, so a long show sweeps to and fro.</summary>
    protected override void Update()
    {
        if (!sweeping.Alive() || !sweeping.path.Alive()) return;
        float end = sweeping.path.pathLength;
        if (sweeping.position <= 0f && sweeping.speed < 0f) sweeping.speed = -sweeping.speed;
        else if (sweeping.position >= end && sweeping.speed > 0f) sweeping.speed = -sweeping.speed;
    }

    /// <summary>The middle of what the target draws: what the camera looks at and must see.</summary>
    static Vector3 AimAt(GameObject target)
    {
        Bounds b = default;
        bool any = false;
        foreach (MeshRenderer r in target.GetComponentsInChildren<MeshRenderer>())
        {
            if (r.mesh == null) continue;
            if (!any) b = r.bounds;
            else b.Encapsulate(r.bounds);
            any = true;
        }
        return any ? b.center : target.transform.position + new Vector3(0f, 0.5f, 0f);
    }

    /// <summary>Chooses and lays the camera's way for this show; false when no place round the target sees it.</summary>
    bool Plan(GameObject target, Vector3 aim, ShowcasePath type, float duration, SmoothPath[] paths, DollyCart cart, VirtualCamera? vcam)
    {
        ShotClearance clearance = ShotClearance.Gather(target);
        Camera? seen = Camera.main;
        Vector3 from = seen != null ? seen.transform.position : transform.position;
        float pace = MathF.Abs(cart.speed);
        cart.speed = pace;
        sweeping = null;

        if (type == ShowcasePath.Linear && paths.Length > 1 && LineIsClear(paths[1], clearance, aim))
        {
            Begin(cart, paths[1], 0f, vcam, clearance.CanGlide(from, paths[1].EvaluatePositionAtUnit(0f, PathUnits.Distance)));
            return true;
        }

        SmoothPath circle = paths[0];
        float needed = duration > 0f ? pace * duration : float.PositiveInfinity;
        var clear = new bool[Samples];
        int bestRing = -1, bestStart = 0, bestLength = 0;
        for (int ring = 0; ring < Rings.Length; ring++)
        {
            for (int i = 0; i < Samples; i++) clear[i] = clearance.Frames(RingPoint(ring, i), aim);
            (int start, int length) = LongestRun(clear);
            if (length > bestLength) (bestRing, bestStart, bestLength) = (ring, start, length);
            float arc = (length - 1) * MathF.Tau * Rings[ring].radius / Samples;
            if (length == Samples || arc >= needed)
            {
                (bestRing, bestStart, bestLength) = (ring, start, length);
                break;
            }
        }
        if (bestRing < 0) return false;

        Vector3 bearing = Flat(from - transform.position);
        if (bestLength == Samples)
        {
            var points = new Vector3[Samples];
            for (int i = 0; i < Samples; i++) points[i] = circle.transform.InverseTransformPoint(RingPoint(bestRing, i));
            circle.waypoints = points;
            circle.looped = true;
            circle.InvalidateDistanceCache();
            // Start where the camera is now seen from, so the glide in is short, and where that glide is clear.
            int startAt = -1;
            float bestTurn = float.MaxValue;
            for (int i = 0; i < Samples; i++)
            {
                Vector3 p = RingPoint(bestRing, i);
                float turn = Vec3.Angle(bearing, Flat(p - transform.position));
                if (turn < bestTurn && clearance.CanGlide(from, p)) (bestTurn, startAt) = (turn, i);
            }
            bool glides = startAt >= 0;
            if (!glides) startAt = 0;
            Begin(cart, circle, circle.pathLength * startAt / Samples, vcam, glides);
            return true;
        }

        var arcPoints = new Vector3[bestLength];
        for (int i = 0; i < bestLength; i++)
            arcPoints[i] = circle.transform.InverseTransformPoint(RingPoint(bestRing, (bestStart + i) % Samples));
        circle.waypoints = arcPoints;
        circle.looped = false;
        circle.InvalidateDistanceCache();
        Vector3 first = RingPoint(bestRing, bestStart), last = RingPoint(bestRing, (bestStart + bestLength - 1) % Samples);
        bool fromLast = Vec3.Angle(bearing, Flat(last - transform.position)) < Vec3.Angle(bearing, Flat(first - transform.position));
        if (fromLast) cart.speed = -pace;
        Begin(cart, circle, fromLast ? circle.pathLength : 0f, vcam, clearance.CanGlide(from, fromLast ? last : first));
        sweeping = cart;
        return true;
    }

    void Begin(DollyCart cart, SmoothPath path, float position, VirtualCamera? vcam, bool glides)
    {
        cart.path = path;
        cart.positionUnits = PathUnits.Distance;
        cart.position = position;
        cart.transform.SetPositionAndRotation(path.EvaluatePositionAtUnit(position, PathUnits.Distance),
            path.EvaluateOrientationAtUnit(position, PathUnits.Distance));
        if (vcam.Alive()) vcam.blendIn = glides ? null : Cut;
    }

    static bool LineIsClear(SmoothPath line, ShotClearance clearance, Vector3 aim)
    {
        float length = line.pathLength;
        for (float d = 0f; d <= length; d += 0.25f)
            if (!clearance.Frames(line.EvaluatePositionAtUnit(d, PathUnits.Distance), aim)) return false;
        return clearance.Frames(line.EvaluatePositionAtUnit(length, PathUnits.Distance), aim);
    }

    /// <summary>A point of a ring in the world: angle 0 in front of the target, turning towards its right.</summary>
    Vector3 RingPoint(int ring, int sample)
    {
        (float radius, float height) = Rings[ring];
        float a = sample * MathF.Tau / Samples;
        return transform.TransformPoint(new Vector3(MathF.Sin(a) * radius, height, MathF.Cos(a) * radius));
    }

    /// <summary>The longest run of clear samples round the ring, wrapping past the last one.</summary>
    static (int start, int length) LongestRun(bool[] clear)
    {
        int n = clear.Length, first = Array.IndexOf(clear, false);
        if (first < 0) return (0, n);
        int bestStart = 0, bestLength = 0, start = 0, length = 0;
        // Begin just after a blocked sample, so a run across the wrap is counted whole.
        for (int k = 1; k <= n; k++)
        {
            int i = (first + k) % n;
            if (clear[i])
            {
                if (length == 0) start = i;
                if (++length > bestLength) (bestStart, bestLength) = (start, length);
            }
            else
            {
                length = 0;
            }
        }
        return (bestStart, bestLength);
    }

    static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        return v.LengthSquared() > 1e-8f ? v : Vector3.UnitZ;
    }
}
