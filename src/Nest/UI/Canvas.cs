using System.Numerics;
using Nest.Core;
using Nest.Rendering;

namespace Nest.UI;

public enum RenderMode { ScreenSpaceOverlay, WorldSpace }

/// <summary>How an overlay canvas scales from its reference resolution to a screen of another shape.</summary>
public enum ScreenMatchMode
{
    /// <summary>Matches the width, the height or a blend of the two (<see cref="Canvas.matchWidthOrHeight"/>).</summary>
    MatchWidthOrHeight,
    /// <summary>Scales by whichever of width and height is shorter, so the whole reference rectangle is always
    /// on screen and the canvas only grows past it: narrower screens get more height, wider ones more width.</summary>
    Expand,
}

/// <summary>
/// The root of an interface hierarchy. An overlay canvas covers the screen and is scaled from a reference
/// resolution (1280x720) so that all of it fits (or by matching width or height); a world-space canvas is a
/// rectangle placed and turned by its transform in the world and drawn through the main camera. Elements draw in hierarchy order, parents first;
/// canvases draw by <see cref="sortingOrder"/>, world-space ones below overlays.
/// </summary>
public sealed class Canvas : Script
{
    public RenderMode renderMode = RenderMode.ScreenSpaceOverlay;
    public int sortingOrder;
    /// <summary>The camera a world-space canvas is seen through; the main camera when unset.</summary>
    public Camera? worldCamera;
    public Vector2 referenceResolution = new(1280f, 720f);
    /// <summary>Expand keeps a layout made for the reference resolution whole on a 4:3 or a tall screen.</summary>
    public ScreenMatchMode screenMatchMode = ScreenMatchMode.Expand;
    /// <summary>With <see cref="ScreenMatchMode.MatchWidthOrHeight"/>: 0 matches the width, 1 the height, in
    /// between blends them (logarithmically).</summary>
    public float matchWidthOrHeight = 0.5f;
    /// <summary>When false the canvas uses <see cref="fixedScaleFactor"/> instead of the reference resolution.</summary>
    public bool scaleWithScreenSize = true;
    public float fixedScaleFactor = 1f;
    /// <summary>False for a canvas that is not read (the curtain over a scene change): it keeps the window's own scale
    /// whatever the player's text size.</summary>
    public bool followTextScale = true;

    static readonly List<Canvas> enabledCanvases = new();

    /// <summary>The enabled root canvases, in the order they were enabled.</summary>
    public static IReadOnlyList<Canvas> all => enabledCanvases;

    public RectTransform rectTransform => GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    /// <summary>True unless a canvas above this one owns it.</summary>
    public bool isRootCanvas
    {
        get
        {
            for (Transform? t = transform.parent; t != null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() != null) return false;
            return true;
        }
    }

    public Canvas rootCanvas
    {
        get
        {
            Canvas c = this;
            for (Transform? t = transform.parent; t != null; t = t.parent)
            {
                Canvas? above = t.gameObject.GetComponent<Canvas>();
                if (above != null) c = above;
            }
            return c;
        }
    }

    /// <summary>Screen pixels per canvas unit of an overlay canvas, times the player's <see cref="TextScale"/>: a larger
    /// text size lays the screen out in a smaller virtual canvas (the reference size divided by the factor), so text,
    /// buttons, panels and icons all grow together and the screens' anchors and stacks find the room.</summary>
    public float scaleFactor
    {
        get
        {
            if (renderMode == RenderMode.WorldSpace) return 1f;
            if (!scaleWithScreenSize) return fixedScaleFactor;
            float player = followTextScale ? TextScale.factor : 1f;
            if (screenMatchMode == ScreenMatchMode.Expand)
                return MathF.Min(Screen.width / referenceResolution.X, Screen.height / referenceResolution.Y) * player;
            float lw = MathF.Log2(Screen.width / referenceResolution.X);
            float lh = MathF.Log2(Screen.height / referenceResolution.Y);
            return MathF.Pow(2f, lw + (lh - lw) * Mathf.Clamp01(matchWidthOrHeight)) * player;
        }
    }

    internal Vector2 RootSize(RectTransform rt)
    {
        if (renderMode == RenderMode.WorldSpace) return rt.sizeDelta;
        return new Vector2(Screen.width, Screen.height) / scaleFactor;
    }

    internal Matrix4x4 RootMatrix()
    {
        if (renderMode == RenderMode.WorldSpace) return transform.localToWorldMatrix;
        float s = scaleFactor;
        return Matrix4x4.CreateScale(s, s, 1f) * Matrix4x4.CreateTranslation(Screen.width * 0.5f, Screen.height * 0.5f, 0f);
    }

    /// <summary>The camera points of this canvas are seen through: none for an overlay.</summary>
    public Camera? eventCamera => renderMode == RenderMode.WorldSpace ? worldCamera ?? Camera.main : null;

    /// <summary>A point of the canvas's output space (screen or world) in screen pixels.</summary>
    public Vector2 OutputToScreen(Vector3 output)
    {
        if (renderMode == RenderMode.ScreenSpaceOverlay) return new Vector2(output.X, output.Y);
        Camera? cam = eventCamera;
        if (cam == null) return new Vector2(float.NaN, float.NaN);
        Vector3 s = cam.WorldToScreenPoint(output);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>False for a world-space canvas point behind the camera.</summary>
    public bool IsInFrontOfCamera(Vector3 output)
    {
        if (renderMode == RenderMode.ScreenSpaceOverlay) return true;
        Camera? cam = eventCamera;
        return cam != null && cam.WorldToScreenPoint(output).Z > cam.nearClipPlane;
    }

    protected override void Awake()
    {
        if (GetComponent<RectTransform>() == null) gameObject.AddComponent<RectTransform>();
    }

    protected override void OnEnable()
    {
        if (isRootCanvas) enabledCanvases.Add(this);
        EventSystem.Ensure();
    }

    protected override void OnDisable() => enabledCanvases.Remove(this);

    internal static void ResetAll() => enabledCanvases.Clear();

    /// <summary>True when <paramref name="a"/> draws after (over) <paramref name="b"/>: higher order, or a nearer world canvas.</summary>
    static bool DrawsAfter(Canvas a, Canvas b)
    {
        if (a.sortingOrder != b.sortingOrder) return a.sortingOrder > b.sortingOrder;
        if (a.renderMode != RenderMode.WorldSpace) return false;
        Camera? cam = a.eventCamera;
        if (cam == null) return false;
        Vector3 eye = cam.transform.position;
        return Vector3.DistanceSquared(a.transform.position, eye) < Vector3.DistanceSquared(b.transform.position, eye);
    }

    /// <summary>Root canvases in draw order: world-space first (far to near), then overlays, each by sorting order (stable).</summary>
    internal static void SortedForDrawing(List<Canvas> into)
    {
        into.Clear();
        for (int pass = 0; pass < 2; pass++)
        {
            int start = into.Count;
            for (int i = 0; i < enabledCanvases.Count; i++)
            {
                Canvas c = enabledCanvases[i];
                if ((c.renderMode == RenderMode.WorldSpace) != (pass == 0)) continue;
                int j = into.Count;
                while (j > start && DrawsAfter(into[j - 1], c)) j--;
                into.Insert(j, c);
            }
        }
    }
}
