using System.Numerics;
using Nest.Core;
using Nest.Rendering;
using Nest.UI;

namespace Brood.Shop;

/// <summary>
/// Keeps a 3D object standing under a rectangle of the interface, at a fixed distance in front of the main
/// camera and sized with the rectangle on screen, so models can sit "inside" cards and scroll with them. Near
/// the edges of its window (a scroll view's viewport) the object shrinks away, as if clipped by it.
/// </summary>
public sealed class ScreenAnchor : Script
{
    public RectTransform? anchor;
    /// <summary>The visible window; the object shrinks to nothing as the anchor's middle leaves it.</summary>
    public RectTransform? window;
    /// <summary>What is shown and hidden; the object itself stays active to keep following.</summary>
    public GameObject? model;
    public float distance = 10f;
    /// <summary>Where in the anchor the object's origin stands, as fractions of its width and height.</summary>
    public Vector2 pivot = new(0.5f, 0.5f);
    /// <summary>The model's own height at scale 1, and the fraction of the anchor's height it fills.</summary>
    public float modelHeight = 1f;
    public float fill = 0.5f;
    /// <summary>Stretch along X to the anchor's width (a model 1 m wide at scale 1), for shelves and rails.</summary>
    public bool stretchWidth;

    protected override void LateUpdate()
    {
        Camera? cam = Camera.main;
        if (anchor == null || cam == null) return;
        Rect r = anchor.screenBounds;
        var at = new Vector2(r.x + r.width * pivot.X, r.y + r.height * pivot.Y);
        transform.position = cam.ScreenToWorldPoint(new Vector3(at, distance));
        float pixelsPerMetre = Screen.height / (2f * distance * MathF.Tan(cam.fieldOfView * 0.5f * Mathf.Deg2Rad));
        float size = r.height * fill / pixelsPerMetre / MathF.Max(modelHeight, 1e-4f);
        float shown = 1f;
        if (window != null)
        {
            Rect w = window.screenBounds;
            // Full size until the middle comes within a third of the width of an edge, gone at the edge.
            float zone = MathF.Max(r.width * 0.33f, 1f);
            shown = Mathf.Clamp01(MathF.Min(r.center.X - w.xMin, w.xMax - r.center.X) / zone);
            shown = shown * shown * (3f - 2f * shown);
        }
        Vector3 scale = new(stretchWidth ? r.width / pixelsPerMetre : size, size, size);
        transform.localScale = scale * shown;
        if (model != null && model.activeSelf != shown > 0.01f) model.SetActive(shown > 0.01f);
    }
}
