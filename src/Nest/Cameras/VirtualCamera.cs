using System.Numerics;
using Nest.Core;

namespace Nest.Cameras;

/// <summary>A horizontal axis in degrees that a body turns its offset by (the orbit heading).</summary>
[Serializable]
public sealed class AxisState
{
    public float value;
}

/// <summary>How a virtual camera places itself. Bodies are scene data, copied with their camera.</summary>
[Serializable]
public abstract class CameraBody
{
    /// <summary>Where the camera wants to be this frame, or null to stay where its transform is.</summary>
    internal abstract Vector3? Place(VirtualCamera vcam, float dt);
}

/// <summary>Keeps the camera at a fixed world-space offset from its follow target.</summary>
[Serializable]
public class Transposer : CameraBody
{
    public Vector3 followOffset = new(0f, 2f, -6f);
    /// <summary>Seconds to close most of the gap to the goal; 0 follows exactly.</summary>
    public float damping;

    Vector3 smoothed;
    bool hasSmoothed;

    protected virtual Vector3 Offset() => followOffset;

    internal override Vector3? Place(VirtualCamera vcam, float dt)
    {
        if (!vcam.follow.Alive()) return null;
        Vector3 goal = vcam.follow.position + Offset();
        if (damping <= 0f || !hasSmoothed || dt <= 0f)
        {
            smoothed = goal;
            hasSmoothed = true;
        }
        else
        {
            smoothed = Vector3.Lerp(smoothed, goal, 1f - MathF.Exp(-dt * 3f / damping));
        }
        return smoothed;
    }

    /// <summary>Forgets the smoothed position, so the next frame puts the camera straight on its goal.</summary>
    public void Snap() => hasSmoothed = false;
}

/// <summary>A transposer whose offset is turned about the world up axis by <see cref="xAxis"/> degrees
/// (positive turns +Z towards +X).</summary>
[Serializable]
public sealed class OrbitalTransposer : Transposer
{
    public AxisState xAxis = new();

    protected override Vector3 Offset() => Vector3.Transform(followOffset, Quat.AngleAxis(xAxis.value, Vector3.UnitY));
}

/// <summary>Puts the camera on a path at <see cref="pathPosition"/>, plus an offset in the path's frame.</summary>
[Serializable]
public sealed class TrackedDolly : CameraBody
{
    public SmoothPath? path;
    public float pathPosition;
    public PathUnits positionUnits = PathUnits.Distance;
    public Vector3 pathOffset;

    internal override Vector3? Place(VirtualCamera vcam, float dt)
    {
        if (!path.Alive()) return null;
        Vector3 p = path.EvaluatePositionAtUnit(pathPosition, positionUnits);
        if (pathOffset != Vector3.Zero)
            p += Vector3.Transform(pathOffset, path.EvaluateOrientationAtUnit(pathPosition, positionUnits));
        return p;
    }
}

/// <summary>
/// A camera placement that a <see cref="CameraBrain"/> can show: the enabled virtual camera with the highest
/// priority is live (the one activated last wins a tie). Its body places it (relative to <see cref="follow"/>,
/// or on a path); with a <see cref="lookAt"/> target it turns to face it, otherwise it keeps its own rotation.
/// The result is written to the virtual camera's own transform every frame.
/// </summary>
public sealed class VirtualCamera : Script
{
    public int priority = 10;
    public Transform? follow;
    public Transform? lookAt;
    /// <summary>Added to the look-at target's position, in world space.</summary>
    public Vector3 lookAtOffset;
    public float fieldOfView = 60f;
    public CameraBody? body;
    /// <summary>How a brain blends into this camera instead of its default blend, when set.</summary>
    public CameraBlend? blendIn;
    /// <summary>How a brain blends from this camera to the next, when set and the next sets no
    /// <see cref="blendIn"/> of its own.</summary>
    public CameraBlend? blendOut;

    internal long activationStamp;
    static long nextStamp;

    /// <summary>The body as a given kind (such as the <see cref="OrbitalTransposer"/>), or null.</summary>
    public T? GetBody<T>() where T : CameraBody => body as T;

    /// <summary>True while a brain shows this camera (also while blending into it).</summary>
    public bool isLive => CameraSystem.IsLive(this);

    protected override void OnEnable()
    {
        activationStamp = ++nextStamp;
        Engine.GetSystem<CameraSystem>().Add(this);
    }

    protected override void OnDisable() => Engine.FindSystem<CameraSystem>()?.Remove(this);

    /// <summary>Makes this camera the newest among those of equal priority.</summary>
    public void MoveToTopOfPrioritySubqueue() => activationStamp = ++nextStamp;

    internal void UpdateState(float dt)
    {
        Vector3? placed = body?.Place(this, dt);
        if (placed is { } p) transform.position = p;
        if (lookAt.Alive())
        {
            Vector3 dir = lookAt.position + lookAtOffset - transform.position;
            if (dir.LengthSquared() > 1e-10f) transform.rotation = Quat.LookRotation(dir, Vector3.UnitY);
        }
    }
}
