using Nest.Core;

namespace Nest.Rendering;

/// <summary>
/// Draws a coloured line around the silhouette of the object's meshes (its own and its children's) taken as one:
/// round the whole object, never across its own parts. Other objects in front hide the line.
/// </summary>
public sealed class Outline : Script
{
    public Color color = new(1f, 1f, 1f);
    /// <summary>Thickness in outline units: 100 is a bold line of 5 pixels on a 720-line screen, scaling with it.</summary>
    public float width = 100f;

    /// <summary>Line thickness in pixels for a screen of <paramref name="screenHeight"/> lines.</summary>
    public float PixelWidth(int screenHeight) => MathF.Max(0f, width) * 0.05f * (screenHeight / 720f);

    static readonly List<Outline> enabledOutlines = new();

    public static IReadOnlyList<Outline> visible => enabledOutlines;

    readonly List<MeshRenderer> found = new();
    int foundFrame = -1;

    /// <summary>The renderers to outline; looked up at most once per frame so children added later count.</summary>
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
        if (r != null && r.enabled && r.mesh != null) found.Add(r);
        for (int i = 0; i < t.childCount; i++) Collect(t.GetChild(i));
    }

    protected override void OnEnable() => enabledOutlines.Add(this);
    protected override void OnDisable() => enabledOutlines.Remove(this);

    internal static void ResetAll() => enabledOutlines.Clear();
}
