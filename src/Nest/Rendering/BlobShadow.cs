using System.Numerics;
using Nest.Core;

namespace Nest.Rendering;

/// <summary>Finds the ground below a point: true with the hit point when there is ground within the distance.</summary>
public delegate bool GroundProbe(Vector3 from, float maxDistance, out Vector3 point);

/// <summary>
/// A soft dark disc drawn on the ground under the object (characters and movable objects). The disc belongs to
/// its <see cref="caster"/>: it shrinks with the caster's scale and is gone while the caster is inactive, so a
/// model that shrinks away or is switched off takes its shadow with it.
/// </summary>
public sealed class BlobShadow : Script
{
    /// <summary>Radius at the caster's scale of 1.</summary>
    public float radius = 0.4f;
    public float opacity = 0.35f;
    /// <summary>How far down the shadow looks for ground.</summary>
    public float maxDistance = 20f;
    /// <summary>The object whose shadow this is; null for the shadow's own object.</summary>
    public Transform? caster;

    /// <summary>
    /// How shadows find the ground. Physics sets a ray cast down; until then the renderer falls back to the tops of
    /// the static geometry below.
    /// </summary>
    public static GroundProbe? groundProbe;

    static readonly List<BlobShadow> enabledShadows = new();

    public static IReadOnlyList<BlobShadow> visible => enabledShadows;

    /// <summary>
    /// The radius to draw now: <see cref="radius"/> times the caster's size across the ground (the larger of its
    /// world X and Z scales); 0 while the caster is inactive or gone.
    /// </summary>
    public float shownRadius
    {
        get
        {
            Transform t = caster ?? transform;
            if (t.destroyed || !t.gameObject.activeInHierarchy) return 0f;
            Vector3 s = t.lossyScale;
            return radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z));
        }
    }

    protected override void OnEnable() => enabledShadows.Add(this);
    protected override void OnDisable() => enabledShadows.Remove(this);

    internal static void ResetAll() => enabledShadows.Clear();
}
