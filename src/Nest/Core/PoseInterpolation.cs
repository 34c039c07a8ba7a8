using System.Numerics;

namespace Nest.Core;

/// <summary>
/// Smooths what physics steps move. Steps come at a fixed rate and frames at any other, so a pose drawn as the
/// last step left it stands still in some frames and jumps in others. Every transform whose own pose a fixed step
/// writes (a body the physics moves, a capsule, an agent, a camera placed in FixedUpdate) is remembered with its
/// pose before and after the last step; from the end of the frame's steps until its render, it holds the blend of
/// the two at the frame's share of the next step, and the step's own pose is put back before anything simulates
/// again. Drawn poses thus run one step behind the simulation, evenly at any frame rate.
/// A write by frame code (Update, LateUpdate, a routine) to such a transform wins: it is kept as the new pose,
/// and the blend starts afresh from it.
/// </summary>
public static class PoseInterpolation
{
    struct Entry
    {
        public Transform transform;
        public Vector3 previousPosition, position;
        public Quaternion previousRotation, rotation;
        /// <summary>The fixed step that last wrote the pose.</summary>
        public int step;
        /// <summary>The transform's own write counts as the steps left them (or as the last blend found them).</summary>
        public int positionWrites, rotationWrites;
    }

    static Entry[] entries = new Entry[64];
    static int count;
    static int step;
    static bool drawn;

    /// <summary>When false, poses are drawn as the last step left them (for comparing, and for tests that need it).</summary>
    public static bool enabled { get; set; } = true;

    /// <summary>How many transforms are being smoothed now.</summary>
    public static int trackedCount => count;

    /// <summary>The share of the next step that has passed at this frame: 0 just after a step, up to 1.</summary>
    public static float alpha { get; private set; }

    /// <summary>Called by the transform after a fixed step wrote its own pose, with the pose it had before.</summary>
    internal static void Moving(Transform t, Vector3 oldPosition, Quaternion oldRotation)
    {
        if (!enabled) return;
        int i = t.interpolationSlot;
        if (i < 0 || i >= count || entries[i].transform != t)
        {
            if (count == entries.Length) Array.Resize(ref entries, count * 2);
            i = count++;
            entries[i] = new Entry
            {
                transform = t,
                previousPosition = oldPosition,
                previousRotation = oldRotation,
            };
            t.interpolationSlot = i;
        }
        ref Entry e = ref entries[i];
        e.step = step;
        e.positionWrites = t.positionWrites;
        e.rotationWrites = t.rotationWrites;
    }

    /// <summary>Makes the transform be drawn where it is now, without a blend from where it was (a teleport).</summary>
    public static void Snap(Transform t)
    {
        int i = t.interpolationSlot;
        if (i < 0 || i >= count || entries[i].transform != t) return;
        ref Entry e = ref entries[i];
        // While drawn, an unwritten part holds the blend: the step's own pose is what stays.
        if (drawn && t.positionWrites == e.positionWrites) t.SetPoseRaw(e.position, t.localRotation);
        else e.position = t.localPosition;
        if (drawn && t.rotationWrites == e.rotationWrites) t.SetPoseRaw(t.localPosition, e.rotation);
        else e.rotation = t.localRotation;
        e.positionWrites = t.positionWrites;
        e.rotationWrites = t.rotationWrites;
        e.previousPosition = e.position;
        e.previousRotation = e.rotation;
    }

    /// <summary>Before every fixed step: what the step starts from is the pose before it; transforms the last step
    /// left alone are drawn as they are and need no blend.</summary>
    internal static void BeginStep()
    {
        if (drawn) EndDraw();
        for (int i = 0; i < count; i++)
        {
            ref Entry e = ref entries[i];
            if (e.transform.destroyed || e.step != step)
            {
                RemoveAt(i--);
                continue;
            }
            e.previousPosition = e.transform.localPosition;
            e.previousRotation = e.transform.localRotation;
        }
        step++;
    }

    /// <summary>After the frame's fixed steps: every smoothed transform takes the blend of its last two steps'
    /// poses at <paramref name="share"/> of a step.</summary>
    internal static void BeginDraw(float share)
    {
        if (drawn) EndDraw();
        alpha = Math.Clamp(share, 0f, 1f);
        if (!enabled || count == 0) return;
        for (int i = 0; i < count; i++)
        {
            ref Entry e = ref entries[i];
            Transform t = e.transform;
            if (t.destroyed)
            {
                RemoveAt(i--);
                continue;
            }
            e.position = t.localPosition;
            e.rotation = t.localRotation;
            // Put somewhere between frames (a test, a host, a teleport): nothing to blend from.
            if (t.positionWrites != e.positionWrites)
            {
                e.previousPosition = e.position;
                e.positionWrites = t.positionWrites;
            }
            if (t.rotationWrites != e.rotationWrites)
            {
                e.previousRotation = e.rotation;
                e.rotationWrites = t.rotationWrites;
            }
            t.SetPoseRaw(Vector3.Lerp(e.previousPosition, e.position, alpha),
                Quaternion.Slerp(e.previousRotation, e.rotation, alpha));
        }
        drawn = true;
    }

    /// <summary>After the frame's render: the steps' own poses come back, except where frame code set a position or
    /// a rotation itself, which it keeps and is drawn from on.</summary>
    internal static void EndDraw()
    {
        if (!drawn) return;
        drawn = false;
        for (int i = 0; i < count; i++)
        {
            ref Entry e = ref entries[i];
            Transform t = e.transform;
            if (t.destroyed)
            {
                RemoveAt(i--);
                continue;
            }
            Vector3 p = e.position;
            Quaternion r = e.rotation;
            if (t.positionWrites != e.positionWrites)
            {
                e.previousPosition = e.position = p = t.localPosition;
                e.positionWrites = t.positionWrites;
            }
            if (t.rotationWrites != e.rotationWrites)
            {
                e.previousRotation = e.rotation = r = t.localRotation;
                e.rotationWrites = t.rotationWrites;
            }
            t.SetPoseRaw(p, r);
        }
    }

    static void RemoveAt(int i)
    {
        entries[i].transform.interpolationSlot = -1;
        count--;
        if (i != count)
        {
            entries[i] = entries[count];
            entries[i].transform.interpolationSlot = i;
        }
        entries[count] = default;
    }

    internal static void Reset()
    {
        for (int i = 0; i < count; i++) entries[i].transform.interpolationSlot = -1;
        Array.Clear(entries);
        count = 0;
        step = 0;
        drawn = false;
        alpha = 0f;
        enabled = true;
    }
}
