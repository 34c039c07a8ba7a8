using Nest.Core;
using Nest.UI;

namespace Brood.Objects;

/// <summary>
/// The receiving end of a switch: an on/off state and two wired event lists, one run when it is switched on and one
/// when it is switched off, which call whatever the level wires (a bridge, a trap, a moving platform).
/// </summary>
public sealed class Activable : Script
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
}
