using System.Numerics;
using Nest.Core;
using Nest.Rendering;

namespace Brood.Cameras;

/// <summary>
/// The scenery a scripted shot must keep clear of: the world bounds of every mesh in the scene except the
/// characters' (they move about) and the camera's own. Boxes are what a player sees, so a tree's crown counts
/// even where its collider, only a trunk, does not. Gathered once when a shot is planned, never per frame.
/// </summary>
public sealed class ShotClearance
{
    /// <summary>How far the camera keeps from any scenery, in metres.</summary>
    public const float Room = 0.45f;

    /// <summary>Things smaller than this across (cookies, coins, tufts) do not count as hiding a subject.</summary>
    const float SmallestScreen = 0.5f;

    readonly List<Bounds> solid = new();
    readonly List<Bounds> screens = new();

    /// <summary>Gathers the scene's scenery. The subjects' own meshes keep the camera out but never count as
    /// hiding what is shown.</summary>
    public static ShotClearance Gather(params GameObject?[] subjects)
    {
        var clearance = new ShotClearance();
        foreach (MeshRenderer r in NestObject.FindObjectsOfType<MeshRenderer>())
        {
            if (r.mesh == null || !r.enabled) continue;
            Transform root = r.transform.root;
            if (root.gameObject.CompareTag("Player") || root.gameObject.CompareTag("Chick")) continue;
            Bounds b = r.bounds;
            clearance.solid.Add(b);
            if (IsOfSubject(r.transform, subjects)) continue;
            if (MathF.Max(b.size.X, MathF.Max(b.size.Y, b.size.Z)) < SmallestScreen) continue;
            clearance.screens.Add(b);
        }
        return clearance;
    }

    static bool IsOfSubject(Transform t, GameObject?[] subjects)
    {
        foreach (GameObject? s in subjects)
            if (s.Alive() && (t == s.transform || t.IsChildOf(s.transform))) return true;
        return false;
    }

    /// <summary>True when a camera at <paramref name="point"/> keeps <see cref="Room"/> from all scenery.</summary>
    public bool HasRoom(Vector3 point)
    {
        foreach (Bounds b in solid)
            if (Vector3.DistanceSquared(b.ClosestPoint(point), point) < Room * Room) return false;
        return true;
    }

    /// <summary>True when nothing but small things stands between the camera and what it looks at. A box that
    /// holds the subject (a cage round a chick) does not hide it: its bars are open.</summary>
    public bool Sees(Vector3 from, Vector3 subject)
    {
        foreach (Bounds b in screens)
        {
            if (b.Contains(subject)) continue;
            // A little inside the box, so a line grazing a ground tile's top does not count as hidden.
            if (Crosses(from, subject, b.min + new Vector3(0.03f), b.max - new Vector3(0.03f))) return false;
        }
        return true;
    }

    /// <summary>True when a camera could glide straight from one point to the other without touching scenery.</summary>
    public bool CanGlide(Vector3 from, Vector3 to)
    {
        const float margin = Room * 0.5f;
        foreach (Bounds b in solid)
            if (Crosses(from, to, b.min - new Vector3(margin), b.max + new Vector3(margin))) return false;
        return true;
    }

    /// <summary>True when a point of interest at <paramref name="point"/> can be seen from
    /// <paramref name="camera"/> and the camera has room there.</summary>
    public bool Frames(Vector3 camera, Vector3 point) => HasRoom(camera) && Sees(camera, point);

    /// <summary>Whether the segment from a to b passes through the box (the slab test).</summary>
    static bool Crosses(Vector3 a, Vector3 b, Vector3 min, Vector3 max)
    {
        if (min.X > max.X || min.Y > max.Y || min.Z > max.Z) return false;
        Vector3 d = b - a;
        float enter = 0f, leave = 1f;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = a[axis], dir = d[axis], lo = min[axis], hi = max[axis];
            if (MathF.Abs(dir) < 1e-7f)
            {
                if (o < lo || o > hi) return false;
                continue;
            }
            float t0 = (lo - o) / dir, t1 = (hi - o) / dir;
            if (t0 > t1) (t0, t1) = (t1, t0);
            enter = MathF.Max(enter, t0);
            leave = MathF.Min(leave, t1);
            if (enter > leave) return false;
        }
        return true;
    }
}
