using System.Numerics;
using Nest.Core;

namespace Nest.Navigation;

/// <summary>
/// A box that, with <see cref="carving"/> on, cuts its footprint (widened by the baked agent radius) out of the
/// navigation mesh while it is active and enabled. Switching it, or moving it further than
/// <see cref="carvingMoveThreshold"/>, rebuilds the mesh tiles it touches; agents whose corridor crosses them
/// plan again. Without carving an obstacle changes nothing (agents do not steer round it).
/// </summary>
public sealed class NavMeshObstacle : Script
{
    [SerializeField] bool _carving;

    /// <summary>Centre of the box in the object's space.</summary>
    public Vector3 center;
    /// <summary>Size of the box in the object's space (1 m on each side by default).</summary>
    public Vector3 size = Vector3.One;
    /// <summary>How far (metres) the obstacle moves before its cut is redone.</summary>
    public float carvingMoveThreshold = 0.1f;

    // The cut currently applied.
    internal NavMeshData? cutOn;
    internal readonly List<int> cutSpans = new();
    internal Vector3 cutPosition;
    internal Quaternion cutRotation;
    internal Vector3 cutScale;

    public bool carving
    {
        get => _carving;
        set
        {
            if (_carving == value) return;
            _carving = value;
            Engine.FindSystem<NavigationSystem>()?.MarkObstaclesDirty();
        }
    }

    internal bool wantsCut => _carving && isActiveAndEnabled;

    protected override void OnEnable() => NavMesh.system.Add(this);

    protected override void OnDisable() => Engine.FindSystem<NavigationSystem>()?.Remove(this);

    /// <summary>World-space box: centre, rotation and half extents.</summary>
    internal void WorldBox(out Vector3 c, out Quaternion rot, out Vector3 half)
    {
        Transform t = transform;
        c = t.TransformPoint(center);
        rot = t.rotation;
        Vector3 s = t.lossyScale;
        half = new Vector3(MathF.Abs(size.X * s.X), MathF.Abs(size.Y * s.Y), MathF.Abs(size.Z * s.Z)) * 0.5f;
    }
}
