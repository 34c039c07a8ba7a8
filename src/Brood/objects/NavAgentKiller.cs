using System.Numerics;
using Brood.Cameras;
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
    static readonly Color HoleColor = new(1f, 0.1f, 0.6f);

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
        FindObjectOfType<ShowcaseCamera>()?.Show(chick, ShowcasePath.Circular, -1f);
        GameManager.Instance?.CharacterDied(chick);
    }

    /// <summary>The navigation view shows the volume as the hole it is: its box, crossed on top.</summary>
    public void AppendDebugLines(DebugView view, List<DebugLines.Segment> lines)
    {
        if (view != DebugView.Navigation || volume == null || !volume.enabled) return;
        Transform t = volume.transform;
        Vector3 half = Vector3.Abs(volume.size * t.lossyScale * 0.5f);
        Vector3 centre = t.TransformPoint(volume.center);
        Quaternion r = t.rotation;
        DebugLines.Box(lines, centre, r, half, HoleColor);
        lines.Add(new DebugLines.Segment(centre + Vector3.Transform(new Vector3(-half.X, half.Y, -half.Z), r),
            centre + Vector3.Transform(new Vector3(half.X, half.Y, half.Z), r), HoleColor));
        lines.Add(new DebugLines.Segment(centre + Vector3.Transform(new Vector3(half.X, half.Y, -half.Z), r),
            centre + Vector3.Transform(new Vector3(-half.X, half.Y, half.Z), r), HoleColor));
    }
}
