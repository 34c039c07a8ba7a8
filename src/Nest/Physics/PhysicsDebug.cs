/*
 * Turns the state of the current physics world into a flat list of coloured lines. CollectLines
 * walks the world's colliders, picks a colour and draws each known kind as a box, capsule or
 * triangle mesh, with a sphere handled as a capsule of zero length. It then adds contact lines
 * from the world and lines collected from scripts. The shape helpers only append to the caller's
 * list, so clearing it is left to CollectLines.
 */
using System.Numerics;
using Jitter2.Dynamics;
using Nest.Core;
using Nest.Rendering;

namespace Nest.Physics;

/// <summary>A world-space line of the physics debug view.</summary>
public readonly record struct DebugLine(Vector3 from, Vector3 to, Color color);

/// <summary>
/// The physics debug view: wire outlines of every collider in the world, the contacts of the last step and the
/// lines of the scripts that draw into it (<see cref="DebugLines"/>). F3 switches it on and off; the window host
/// draws <see cref="CollectLines"/> over the world while it is on.
/// </summary>
public static class PhysicsDebug
{
    /// <summary>
    /// CollectLines does not look at this flag, so whoever calls it decides whether to.
    /// Physics.ResetSettings turns it off.
    /// </summary>
    public static bool visible;

    public static readonly Color staticColor = new(0.3f, 0.9f, 0.4f);
    public static readonly Color dynamicColor = new(1f, 0.6f, 0.1f);
    public static readonly Color kinematicColor = new(0.3f, 0.6f, 1f);
    public static readonly Color triggerColor = new(1f, 0.95f, 0.2f);
    public static readonly Color controllerColor = new(0.2f, 1f, 1f);
    public static readonly Color contactColor = new(1f, 0.15f, 0.15f);

    /// <summary>
    /// Circle makes 16 steps of 22.5 degrees and Arc makes half as many over a half circle, so both
    /// look equally smooth.
    /// </summary>
    const int CircleSegments = 16;

    /// <summary>
    /// Kept between calls so that its storage is reused. It is shared static state, so two calls to
    /// CollectLines must not overlap.
    /// </summary>
    static readonly List<DebugLines.Segment> scriptLines = new();

    /// <summary>Fills <paramref name="lines"/> (cleared first) with the outlines and contacts. Allocates nothing
    /// once the list has grown to size.</summary>
    public static void CollectLines(List<DebugLine> lines)
    {
        lines.Clear();
        PhysicsWorld? w = PhysicsWorld.current;
        // Without a world the list stays empty, and script lines are left out as well.
        if (w == null) return;
        List<Collider> cs = w.colliders;
        for (int i = 0; i < cs.Count; i++)
        {
            Collider c = cs[i];
            // ColorOf reads the link without checking it, so colliders without one must be skipped
            // first.
            if (c.link == null || c.shapes.Count == 0) continue;
            Color color = ColorOf(c);
            switch (c)
            {
                case BoxCollider b: Box(lines, b.transform.localToWorldMatrix, b.center, b.size, color); break;
                case SphereCollider s:
                    {
                        // One radius is used for all directions, so the outline stays round under
                        // uneven scale where a transformed unit sphere would not.
                        float r = s.radius * ShapeMath.MaxAbs(s.transform.lossyScale);
                        Capsule(lines, s.transform.TransformPoint(s.center), Vector3.UnitY, r, 0f, color);
                        break;
                    }
                case CapsuleCollider k:
                    {
                        ShapeMath.CapsuleDimensions(k.radius, k.height, k.direction, k.transform.lossyScale, out float r, out float h);
                        Vector3 axis = Vector3.Normalize(k.transform.TransformDirection(ShapeMath.Axis(k.direction)));
                        // The height includes both round ends, so the straight part is h - 2r:
                        // height 2 and radius 0.5 leave 1. A height below 2r gives zero, which
                        // draws a sphere.
                        Capsule(lines, k.transform.TransformPoint(k.center), axis, r, MathF.Max(0f, h - 2f * r), color);
                        break;
                    }
                case CharacterController cc:
                    {
                        cc.Dimensions(out float r, out float half, out Vector3 center);
                        // Drawn upright whatever way the transform is turned. Here half is half
                        // the straight part, so it is doubled.
                        Capsule(lines, center, Vector3.UnitY, r, 2f * half, color);
                        break;
                    }
                case MeshCollider m: Mesh(lines, m, color); break;
            }
        }
        w.AppendContactLines(lines);
        // Cleared before use in case an earlier call stopped midway and left lines behind.
        scriptLines.Clear();
        DebugLines.Collect(DebugView.Physics, scriptLines);
        for (int i = 0; i < scriptLines.Count; i++) lines.Add(new DebugLine(scriptLines[i].from, scriptLines[i].to, scriptLines[i].color));
        scriptLines.Clear();
    }

    static Color ColorOf(Collider c)
    {
        // The order of the tests sets the priority: a trigger on a kinematic body gets the trigger
        // colour, and the motion type decides only for what is neither trigger nor controller.
        if (c.isTrigger) return triggerColor;
        if (c is CharacterController) return controllerColor;
        return c.link!.motion switch
        {
            MotionType.Dynamic => dynamicColor,
            MotionType.Kinematic => kinematicColor,
            _ => staticColor,
        };
    }

    static void Box(List<DebugLine> lines, in Matrix4x4 m, Vector3 center, Vector3 size, Color color)
    {
        Vector3 h = size * 0.5f;
        // Bits 0, 1 and 2 of the index choose the sign on X, Y and Z, so corner 5 (binary 101) is
        // (+X, -Y, +Z). Corners are built in local space and then transformed, which carries
        // rotation and scale over.
        Span<Vector3> p = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
            p[i] = Vector3.Transform(center + new Vector3((i & 1) != 0 ? h.X : -h.X, (i & 2) != 0 ? h.Y : -h.Y, (i & 4) != 0 ? h.Z : -h.Z), m);
        // Going only from a clear bit to a set one draws each edge once: corner 0 joins 1, 2 and
        // 4, corner 7 starts none, and the total is 12.
        for (int i = 0; i < 8; i++)
        {
            // Each corner joins the corners that differ from it in one bit above its own.
            for (int bit = 1; bit < 8; bit <<= 1)
                if ((i & bit) == 0) lines.Add(new DebugLine(p[i], p[i | bit], color));
        }
    }

    static void Capsule(List<DebugLine> lines, Vector3 center, Vector3 axis, float radius, float length, Color color)
    {
        Vector3 up = Vector3.Normalize(axis);
        // The helper direction must not be parallel to the axis, or the cross product would be
        // zero and could not be normalised. Near-vertical axes therefore use X.
        Vector3 side = MathF.Abs(up.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        Vector3 u = Vector3.Normalize(Vector3.Cross(side, up));
        // Both inputs are unit length and at right angles, so v is already a unit vector.
        Vector3 v = Vector3.Cross(up, u);
        Vector3 top = center + up * (length * 0.5f), bottom = center - up * (length * 0.5f);
        Circle(lines, top, u, v, radius, color);
        // At zero length both ends coincide, so a second ring would cover the first and the side
        // lines would have no length.
        if (length > 0f)
        {
            Circle(lines, bottom, u, v, radius, color);
            lines.Add(new DebugLine(top + u * radius, bottom + u * radius, color));
            lines.Add(new DebugLine(top - u * radius, bottom - u * radius, color));
            lines.Add(new DebugLine(top + v * radius, bottom + v * radius, color));
            lines.Add(new DebugLine(top - v * radius, bottom - v * radius, color));
        }
        // Two arcs over each end (full circles for a sphere).
        Arc(lines, top, u, up, radius, color);
        // The arcs on top rise along up and those below along -up, so at zero length each pair
        // closes into a full circle.
        Arc(lines, top, v, up, radius, color);
        Arc(lines, bottom, u, -up, radius, color);
        Arc(lines, bottom, v, -up, radius, color);
    }

    static void Circle(List<DebugLine> lines, Vector3 c, Vector3 u, Vector3 v, float r, Color color)
    {
        // Starts at angle zero, and the last step reaches a full turn, which closes the ring up to
        // rounding.
        Vector3 prev = c + u * r;
        for (int i = 1; i <= CircleSegments; i++)
        {
            float a = MathF.Tau * i / CircleSegments;
            Vector3 p = c + (u * MathF.Cos(a) + v * MathF.Sin(a)) * r;
            lines.Add(new DebugLine(prev, p, color));
            prev = p;
        }
    }

    static void Arc(List<DebugLine> lines, Vector3 c, Vector3 u, Vector3 up, float r, Color color)
    {
        Vector3 prev = c + u * r;
        for (int i = 1; i <= CircleSegments / 2; i++)
        {
            // Runs from 0 to pi: from +u over the tip at up to -u, with the tip reached at step 4
            // of 8.
            float a = MathF.PI * i / (CircleSegments / 2);
            Vector3 p = c + (u * MathF.Cos(a) + up * MathF.Sin(a)) * r;
            lines.Add(new DebugLine(prev, p, color));
            prev = p;
        }
    }

    static void Mesh(List<DebugLine> lines, MeshCollider m, Color color)
    {
        Mesh? mesh = m.sharedMesh;
        if (mesh == null) return;
        Matrix4x4 w = m.transform.localToWorldMatrix;
        int[] t = mesh.triangles;
        Vector3[] v = mesh.vertices;
        // The bound skips an incomplete last triangle: with 7 indices only those starting at 0 and
        // 3 are drawn.
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            Vector3 a = Vector3.Transform(v[t[i]], w), b = Vector3.Transform(v[t[i + 1]], w), c = Vector3.Transform(v[t[i + 2]], w);
            // Each triangle draws its own three sides, so an edge shared by two triangles is added
            // twice.
            lines.Add(new DebugLine(a, b, color));
            lines.Add(new DebugLine(b, c, color));
            lines.Add(new DebugLine(c, a, color));
        }
    }
}
