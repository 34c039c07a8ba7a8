using Nest.Core;
using Nest.Physics;

namespace Brood.Objects;

/// <summary>
/// A floor that exists for the chicks' navigation mesh only: the mesh is baked from it as the level loads, then its
/// collider goes, so nobody stands on it. A moving platform's far stop has one, for the chicks to walk off the
/// platform once it has arrived there.
/// </summary>
public sealed class BakedFloor : Script
{
    protected override void Start()
    {
        Collider? floor = GetComponent<Collider>();
        if (floor != null) floor.enabled = false;
    }
}
