using System.Numerics;
using Brood.Cameras;
using Brood.Characters;
using Brood.Core;
using Nest.Core;
using Nest.Navigation;
using Nest.Particles;
using Nest.Physics;

namespace Brood.Objects;

/// <summary>
/// An invisible trigger volume that a chick (anything moved by a navigation agent) cannot survive: it tumbles and
/// falls, the showcase camera circles it and its death goes to the rules. Everything else passes through
/// unharmed. Lowered bridges hold one; collapsing ground leaves one in its hole.
/// </summary>
public sealed class NavAgentKiller : Script, IDebugLineSource
{
    /// <summary>The colour of the volume in the navigation debug view.</summary>
    public static readonly Color holeColor = new(1f, 0.1f, 0.6f);

    BoxCollider? volume;

    protected override void OnEnable()
    {
        volume = GetComponent<BoxCollider>();
        DebugLines.Add(this);
    }

    protected override void OnDisable() => DebugLines.Remove(this);

    protected override void OnTriggerEnter(Collider other)
    {
        GameObject chick = other.gameObject;
        NavMeshAgent? agent = chick.GetComponent<NavMeshAgent>();
        // A chick already falling (or one held in a cage) is not killed a second time.
        if (agent == null || !agent.enabled) return;
        agent.enabled = false;
        Rigidbody? body = chick.GetComponent<Rigidbody>();
        if (body != null)
        {
            body.useGravity = true;
            body.isKinematic = false;
            body.AddTorque(Randomness.insideUnitSphere);
        }
        chick.GetComponentInChildren<ParticleSystem>()?.Stop();
        // A revive brings the chick back where it last stood, which may be just inside this volume.
        ChickFollower? follower = chick.GetComponent<ChickFollower>();
        if (follower != null) follower.lastSafePosition = OutsideOf(follower.lastSafePosition, 0.3f);
        FindObjectOfType<ShowcaseCamera>()?.Show(chick, ShowcasePath.Circular, -1f);
        GameManager.Instance?.CharacterDied(chick);
    }

    /// <summary>The point, or when it lies inside the volume (widened by <paramref name="margin"/>) the nearest point
    /// beyond its nearest side.</summary>
    Vector3 OutsideOf(Vector3 point, float margin)
    {
        if (volume == null) return point;
        Transform t = volume.transform;
        Vector3 half = Vector3.Abs(volume.size * t.lossyScale * 0.5f) + new Vector3(margin);
        Vector3 centre = t.TransformPoint(volume.center);
        Quaternion inverse = Quaternion.Inverse(t.rotation);
        Vector3 local = Vector3.Transform(point - centre, inverse);
        float outX = half.X - MathF.Abs(local.X), outZ = half.Z - MathF.Abs(local.Z);
        if (outX <= 0f || outZ <= 0f || MathF.Abs(local.Y) > half.Y) return point;
        if (outX < outZ) local.X = MathF.CopySign(half.X, local.X);
        else local.Z = MathF.CopySign(half.Z, local.Z);
        return centre + Vector3.Transform(local, t.rotation);
    }

    /// <summary>The navigation view shows the volume as the hole it is: its box, crossed on top.</summary>
    public void AppendDebugLines(DebugView view, List<DebugLines.Segment> lines)
    {
        if (view != DebugView.Navigation || volume == null || !volume.enabled) return;
        Transform t = volume.transform;
        Vector3 half = Vector3.Abs(volume.size * t.lossyScale * 0.5f);
        Vector3 centre = t.TransformPoint(volume.center);
        Quaternion r = t.rotation;
        DebugLines.Box(lines, centre, r, half, holeColor);
        lines.Add(new DebugLines.Segment(centre + Vector3.Transform(new Vector3(-half.X, half.Y, -half.Z), r),
            centre + Vector3.Transform(new Vector3(half.X, half.Y, half.Z), r), holeColor));
        lines.Add(new DebugLines.Segment(centre + Vector3.Transform(new Vector3(half.X, half.Y, -half.Z), r),
            centre + Vector3.Transform(new Vector3(-half.X, half.Y, half.Z), r), holeColor));
    }
}
