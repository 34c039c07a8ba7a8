namespace Brood.Core;

/// <summary>
/// The physics layers the game puts objects on, and the query masks made of them. Everything else stays on the
/// default layer 0.
/// </summary>
public static class Layers
{
    /// <summary>Passed over by taps and by the hen's ground test (the engine's "Ignore Raycast"): the world map's
    /// hen sits here so a tap finds the ground under her.</summary>
    public const int IgnoreRaycast = 2;

    /// <summary>Never counted as ground under the hen. Nothing is put on it today; the ground test keeps it out so
    /// an object moved there stops being stood on.</summary>
    public const int NotGround = 6;

    /// <summary>What a tap on the world map can land on: every layer but <see cref="IgnoreRaycast"/>.</summary>
    public const int TapMask = ~(1 << IgnoreRaycast);

    /// <summary>What the hen can stand on: every layer but <see cref="IgnoreRaycast"/> and <see cref="NotGround"/>.</summary>
    public const int GroundMask = ~((1 << IgnoreRaycast) | (1 << NotGround));
}
