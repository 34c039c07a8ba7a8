using System.Numerics;
using Nest.Core;

namespace Nest.Rendering;

/// <summary>
/// Draws a mesh with a material at its object's transform. Only enabled renderers on active objects are
/// drawn; <see cref="visible"/> lists them in creation order for the renderer.
/// </summary>
public sealed class MeshRenderer : Script
{
    public Mesh? mesh;
    public Material? sharedMaterial;
    /// <summary>Marks the renderer as one that should have a shadow; the soft disc itself comes from a
    /// <see cref="BlobShadow"/> on the object, which sets its size.</summary>
    public bool castShadows = true;
    /// <summary>Static geometry may be merged into batches by the renderer; it must not move afterwards.</summary>
    public bool isStatic;

    static readonly List<MeshRenderer> enabledRenderers = new();

    public static IReadOnlyList<MeshRenderer> visible => enabledRenderers;

    /// <summary>The material of this renderer alone: cloned from the shared one on first use.</summary>
    public Material material
    {
        get
        {
            if (!ownsMaterial)
            {
                sharedMaterial = (sharedMaterial ?? new Material("Default", Color.white)).Clone();
                ownsMaterial = true;
            }
            return sharedMaterial!;
        }
        set
        {
            sharedMaterial = value;
            ownsMaterial = false;
        }
    }

    bool ownsMaterial;

    /// <summary>World-space bounds of the mesh.</summary>
    public Bounds bounds
    {
        get
        {
            if (mesh == null) return new Bounds(transform.position, Vector3.Zero);
            Bounds local = mesh.bounds;
            Matrix4x4 m = transform.localToWorldMatrix;
            Vector3 c = Vector3.Transform(local.center, m);
            Vector3 e = local.extents;
            // Extents of a transformed box: sum of the absolute axis contributions.
            var ext = new Vector3(
                MathF.Abs(m.M11 * e.X) + MathF.Abs(m.M21 * e.Y) + MathF.Abs(m.M31 * e.Z),
                MathF.Abs(m.M12 * e.X) + MathF.Abs(m.M22 * e.Y) + MathF.Abs(m.M32 * e.Z),
                MathF.Abs(m.M13 * e.X) + MathF.Abs(m.M23 * e.Y) + MathF.Abs(m.M33 * e.Z));
            return new Bounds(c, ext * 2f);
        }
    }

    /// <summary>Changes whenever a static renderer starts or stops being drawn, so batches know to rebuild.</summary>
    public static int staticVersion { get; private set; }

    protected override void OnEnable()
    {
        enabledRenderers.Add(this);
        if (isStatic) staticVersion++;
    }

    protected override void OnDisable()
    {
        enabledRenderers.Remove(this);
        if (isStatic) staticVersion++;
    }

    internal static void ResetAll()
    {
        enabledRenderers.Clear();
        staticVersion++;
    }
}
