using System.Numerics;
using Nest.Core;
using Nest.Physics;
using Nest.UI;

namespace Brood.Objects;

/// <summary>
/// A relay for its trigger volume: what comes in, stays (every physics step) and leaves is passed to wired event
/// lists with the relay's own object first and the other object second. With <see cref="specificColliders"/> on,
/// only objects whose tag is listed count, once for each time the tag is listed.
/// </summary>
public sealed class ColliderEventSystem : Script, IDebugLineSource
{
    public bool specificColliders;
    public List<string> collidersTags = new();
    public EventList<GameObject, GameObject> onEnter = new();
    public EventList<GameObject, GameObject> onStay = new();
    public EventList<GameObject, GameObject> onExit = new();

    protected override void OnEnable() => DebugLines.Add(this);

    protected override void OnDisable() => DebugLines.Remove(this);

    protected override void OnTriggerEnter(Collider other) => Relay(onEnter, other);

    protected override void OnTriggerStay(Collider other) => Relay(onStay, other);

    protected override void OnTriggerExit(Collider other) => Relay(onExit, other);

    void Relay(EventList<GameObject, GameObject> list, Collider other)
    {
        GameObject them = other.gameObject;
        if (!specificColliders)
        {
            list.Invoke(gameObject, them);
            return;
        }
        for (int i = 0; i < collidersTags.Count; i++)
            if (them.CompareTag(collidersTags[i])) list.Invoke(gameObject, them);
    }

    /// <summary>The physics view draws a line to each object the relay's events call, beyond its own (a platform's
    /// relays call the platform they belong to, which needs no line).</summary>
    public void AppendDebugLines(DebugView view, List<DebugLines.Segment> lines)
    {
        if (view != DebugView.Physics) return;
        Transform root = transform.root;
        Vector3 from = transform.position + new Vector3(0f, 0.15f, 0f);
        WiringLines.Add(lines, root.gameObject, from, onEnter);
        WiringLines.Add(lines, root.gameObject, from, onStay);
        WiringLines.Add(lines, root.gameObject, from, onExit);
    }
}
