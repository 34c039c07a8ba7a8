using System.Numerics;
using Nest.Core;
using Nest.UI;

namespace Brood.Objects;

/// <summary>
/// The receiving end of a switch: an on/off state and two wired event lists, one run when it is switched on and one
/// when it is switched off, which call whatever the level wires (a bridge, a trap, a moving platform).
/// </summary>
public sealed class Activable : Script, IDebugLineSource
{
    public EventList onActivation = new();
    public EventList onDeactivation = new();
    public bool isActive;

    /// <summary>Sets the state and runs the matching list, even when the state does not change.</summary>
    public void SetActive(bool active)
    {
        isActive = active;
        if (active) onActivation.Invoke();
        else onDeactivation.Invoke();
    }

    /// <summary>Flips the state and runs the list of the new one.</summary>
    public void Switch() => SetActive(!isActive);

    protected override void OnEnable() => DebugLines.Add(this);

    protected override void OnDisable() => DebugLines.Remove(this);

    /// <summary>The physics view draws a line to each other object the switch works.</summary>
    public void AppendDebugLines(DebugView view, List<DebugLines.Segment> lines)
    {
        if (view != DebugView.Physics) return;
        Vector3 from = transform.position + new Vector3(0f, 0.15f, 0f);
        WiringLines.Add(lines, gameObject, from, onActivation);
        WiringLines.Add(lines, gameObject, from, onDeactivation);
    }
}
