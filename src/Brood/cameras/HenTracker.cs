using System.Numerics;
using Brood.Core;
using Brood.Menus;
using Nest.Cameras;
using Nest.Core;
using Nest.Physics;

namespace Brood.Cameras;

/// <summary>
/// Places the two points the level's follow camera works from: the one its orbit follows (the hen) and the one
/// it looks at (a little ahead of her, the way the camera faces, so that more of the way on shows than of the
/// way back). When she falls where no ground will catch her, the followed point stays at the edge she left, so the
/// camera stops there, and the look turns down after her, but never so far that the edge leaves the upper part of
/// the picture: whichever way she went over, ground stays in sight. Once she stands again (on lower ground, or put
/// back by a revive) the camera comes after her as before.
/// </summary>
public sealed class HenTracker : Script
{
    public Transform? hen;
    /// <summary>What the follow camera's orbit follows.</summary>
    public Transform? anchor;
    /// <summary>What the follow camera looks at.</summary>
    public Transform? aim;
    /// <summary>Metres ahead of the hen the camera looks, along its heading.</summary>
    public float lookAhead = 2f;
    /// <summary>Metres above her feet the camera looks.</summary>
    public float aimHeight = 0.4f;
    /// <summary>How far above the middle of the picture the edge may go while a fall is watched, as a share of
    /// the way to the picture's top.</summary>
    [Range(0f, 1f)] public float edgeInView = 0.5f;
    /// <summary>How far below the ground she left she must be, with nothing under her, to count as falling.</summary>
    public float dropBeforeFalling = 0.3f;
    /// <summary>Seconds in which the look covers most of a change (ahead of her, after her, back again).</summary>
    public float aimSmoothing = 0.15f;

    /// <summary>Look at the hen herself, not ahead of her (a beta tester's option).</summary>
    public bool centred;

    /// <summary>True while the camera holds at an edge and watches her fall.</summary>
    public bool isWatchingAFall => falling;

    /// <summary>Where she last stood: the edge a fall is watched from.</summary>
    public Vector3 lastFooting => footing;

    VirtualCamera? vcam;
    bool falling;
    bool placed;
    Vector3 footing;
    Vector3 looking;

    protected override void Start()
    {
        vcam = GetComponent<VirtualCamera>();
        centred = BetaPanel.cameraModeInLevels == BetaPanel.CameraCentred;
        if (hen.Alive()) footing = hen.position;
        Place(0f);
    }

    protected override void LateUpdate() => Place(Time.deltaTime);

    void Place(float dt)
    {
        if (!hen.Alive()) return;
        Vector3 at = hen.position;
        if (Stands(at))
        {
            footing = at;
            falling = false;
        }
        else if (!falling)
        {
            falling = at.Y < footing.Y - dropBeforeFalling && !GroundBelow(at);
        }
        else if (GroundBelow(at))
        {
            falling = false;
        }

        Vector3 goal;
        if (falling)
        {
            goal = AfterTheFall(at);
        }
        else
        {
            Vector3 heading = at - transform.position;
            heading.Y = 0f;
            goal = at + Vec3.up * aimHeight;
            if (heading.LengthSquared() > 1e-4f) goal += Vector3.Normalize(heading) * (centred ? 0f : lookAhead);
        }
        looking = !placed || dt <= 0f || aimSmoothing <= 0f ? goal : Vector3.Lerp(looking, goal, 1f - MathF.Exp(-dt * 3f / aimSmoothing));
        placed = true;

        if (anchor.Alive()) anchor.position = falling ? footing : at;
        if (aim.Alive()) aim.position = looking;
    }

    /// <summary>Towards the falling hen, turned back towards the edge where she would take it out of the picture's
    /// upper part.</summary>
    Vector3 AfterTheFall(Vector3 at)
    {
        Vector3 camera = transform.position;
        Vector3 toHen = at - camera, toEdge = footing - camera;
        float far = toHen.Length();
        if (far < 1e-3f || toEdge.LengthSquared() < 1e-6f) return at;
        Vector3 h = toHen / far, e = Vector3.Normalize(toEdge);
        float apart = MathF.Acos(Math.Clamp(Vector3.Dot(h, e), -1f, 1f));
        float allowed = edgeInView * (vcam.Alive() ? vcam.fieldOfView : 50f) * 0.5f * Mathf.Deg2Rad;
        if (apart <= allowed || apart < 1e-4f) return at;
        // The direction that far from the edge's on the great circle to hers.
        float s = MathF.Sin(apart);
        Vector3 look = e * (MathF.Sin(apart - allowed) / s) + h * (MathF.Sin(allowed) / s);
        return camera + look * far;
    }

    /// <summary>Ground (not a trigger) right under her feet that she can stand on: a sweep that meets only the
    /// corner of an edge she is slipping over does not count.</summary>
    static bool Stands(Vector3 at)
        => Physics.SphereCast(at + Vec3.up * 0.3f, 0.2f, Vec3.down, out RaycastHit hit, 0.25f, Layers.GroundMask, QueryTriggerInteraction.Ignore)
           && hit.normal.Y > 0.7f;

    /// <summary>Anything that would catch her somewhere below.</summary>
    static bool GroundBelow(Vector3 at)
        => Physics.SphereCast(at + Vec3.up * 0.3f, 0.3f, Vec3.down, out _, 80f, Layers.GroundMask, QueryTriggerInteraction.Ignore);
}
