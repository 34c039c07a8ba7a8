using System.Numerics;
using Nest.Core;

namespace Nest.UI;

/// <summary>
/// Shows a world-space canvas (a label over something in the scene) only while all of it is on screen and clear of
/// the screen's own interface along the edges: it fades out as the camera carries part of it past the window's
/// edge or under the counters at the top, and back in once it is wholly clear, so a label is read whole or not at
/// all. A faded label takes no pointer hits.
/// </summary>
public sealed class WholeOnScreen : Script
{
    /// <summary>Left, bottom, right and top bands of the window kept for the screen's interface, in the units of
    /// <see cref="overlay"/> (pixels without one).</summary>
    public Vector4 margins;
    /// <summary>The screen canvas whose bands the margins describe.</summary>
    public Canvas? overlay;
    /// <summary>The layer on <see cref="overlay"/> that holds the bands' counters, when it scales on its own (a bar
    /// that shrinks to fit a narrow window): the margins shrink with it.</summary>
    public Transform? bar;
    /// <summary>Pieces of the screen's interface the label keeps clear of besides the bands: a bar that wraps for a large
    /// text size puts some in a corner below its first row, where a band across the whole window would hide labels
    /// that are nowhere near them.</summary>
    public readonly List<RectTransform> clearOf = new();
    /// <summary>The part of the label that must be whole (its card); the whole canvas when unset.</summary>
    public RectTransform? area;
    public float fadeSeconds = 0.15f;

    CanvasGroup? group;
    bool placed;

    /// <summary>True while the label is shown.</summary>
    public bool isShown => group == null || group.alpha > 0.5f;

    protected override void Awake() => group = GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();

    protected override void LateUpdate()
    {
        if (group == null) return;
        float target = IsClear() ? 1f : 0f;
        // The first look decides at once, so labels off screen at the start never flash.
        group.alpha = placed ? Mathf.MoveTowards(group.alpha, target, Time.unscaledDeltaTime / MathF.Max(fadeSeconds, 1e-4f)) : target;
        placed = true;
        group.blocksRaycasts = group.alpha > 0.5f;
    }

    bool IsClear()
    {
        RectTransform? rt = area != null ? area : GetComponent<RectTransform>();
        Canvas? canvas = rt?.canvas;
        if (rt == null || canvas == null) return true;
        Span<Vector3> output = stackalloc Vector3[4];
        rt.GetOutputCorners(output);
        float scale = (overlay != null ? overlay.scaleFactor : 1f) * (bar != null ? bar.localScale.Y : 1f);
        float left = margins.X * scale, bottom = margins.Y * scale;
        float right = Screen.width - margins.Z * scale, top = Screen.height - margins.W * scale;
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = 0; i < 4; i++)
        {
            if (!canvas.IsInFrontOfCamera(output[i])) return false;
            Vector2 p = canvas.OutputToScreen(output[i]);
            if (float.IsNaN(p.X) || p.X < left || p.X > right || p.Y < bottom || p.Y > top) return false;
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        for (int i = 0; i < clearOf.Count; i++)
        {
            RectTransform piece = clearOf[i];
            if (!piece.gameObject.activeInHierarchy) continue;
            Rect r = piece.screenBounds;
            if (min.X < r.xMax && max.X > r.xMin && min.Y < r.yMax && max.Y > r.yMin) return false;
        }
        return true;
    }
}
