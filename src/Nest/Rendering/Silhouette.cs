using Nest.Core;

namespace Nest.Rendering;

/// <summary>
/// While enabled, the parts of the object (its meshes and its children's) that something else hides from the camera
/// are drawn through it in one flat colour, so a character behind a wall still shows where it is. Where the object
/// is in plain view nothing changes. Whoever knows when the object may be hidden switches it on and off.
/// </summary>
public sealed class Silhouette : Script
{
    public Color color = new(0.28f, 0.22f, 0.5f, 0.6f);

    static readonly List<Silhouette> enabledSilhouettes = new();

    public static IReadOnlyList<Silhouette> visible => enabledSilhouettes;

    readonly List<MeshRenderer> found = new();
    int foundFrame = -1;

    /// <summary>The renderers to draw through; looked up at most once per frame so children added later count.</summary>
    public List<MeshRenderer> renderers
    {
        get
        {
            if (foundFrame != Time.frameCount)
            {
                foundFrame = Time.frameCount;
                found.Clear();
                Collect(transform);
            }
            return found;
        }
    }

    void Collect(Transform t)
    {
        if (!t.gameObject.activeInHierarchy) return;
        MeshRenderer? r = t.gameObject.GetComponent<MeshRenderer>();
        if (r != null && r.enabled && r.mesh != null && r.sharedMaterial is not { transparent: true }) found.Add(r);
        for (int i = 0; i < t.childCount; i++) Collect(t.GetChild(i));
    }

    protected override void OnEnable() => enabledSilhouettes.Add(this);
    protected override void OnDisable() => enabledSilhouettes.Remove(this);

    internal static void ResetAll() => enabledSilhouettes.Clear();
}
