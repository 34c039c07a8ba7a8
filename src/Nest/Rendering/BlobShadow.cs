using System.Numerics;
using Nest.Core;

namespace Nest.Rendering;

/// <summary>Finds the ground below a point: true with the hit point when there is ground within the distance.</summary>
public delegate bool GroundProbe(Vector3 from, float maxDistance, out Vector3 point);

/// <summary>A soft dark disc drawn on the ground under the object (characters and movable objects).</summary>
public sealed class BlobShadow : Script
{
    public float radius = 0.4f;
    public float opacity = 0.35f;
    /// <summary>How far down the shadow looks for ground.</summary>
    public float maxDistance = 20f;

    /// <summary>
    /// How shadows find the ground. Physics sets a ray cast down; until then the renderer falls back to the tops of
    /// the static geometry below.
    /// </summary>
    public static GroundProbe? groundProbe;

    static readonly List<BlobShadow> enabledShadows = new();

    public static IReadOnlyList<BlobShadow> visible => enabledShadows;

    protected override void OnEnable() => enabledShadows.Add(this);
    protected override void OnDisable() => enabledShadows.Remove(this);

    internal static void ResetAll() => enabledShadows.Clear();
}
