using Nest.Core;
using Nest.Physics;

namespace Brood.Characters;

/// <summary>Relays every hit of the hen's capsule to the movement controller, which lives on the HUD.</summary>
public sealed class CapsuleHitRelay : Script
{
    public readonly List<Action<ControllerColliderHit>> onHit = new();

    protected override void Start()
    {
        PlayerController? controller = FindObjectOfType<PlayerController>();
        if (controller.Alive()) onHit.Add(controller.CharacterControllerHit);
    }

    protected override void OnControllerColliderHit(ControllerColliderHit hit)
    {
        for (int i = 0; i < onHit.Count; i++) onHit[i](hit);
    }
}
