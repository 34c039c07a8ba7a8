using Nest.Core;

namespace Brood.Characters;

/// <summary>Marks a hat; most sit where the comb is and hide it while worn.</summary>
public sealed class HatFit : Script
{
    public bool coversComb = true;
}
