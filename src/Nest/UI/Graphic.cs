using System.Numerics;
using Nest.Core;
using Nest.Rendering;

namespace Nest.UI;

/// <summary>
/// Something an interface element draws: a colour, a tint that widgets animate (kept apart from the colour so
/// game code and transitions do not fight), and whether pointer hits stop at it.
/// </summary>
public abstract class Graphic : Script
{
    public Color color = Color.white;
    public bool raycastTarget = true;

    /// <summary>Multiplied into <see cref="color"/> when drawn; selectable widgets fade it between states.</summary>
    [NonSerialized] public Color tint = Color.white;

    public RectTransform rectTransform => GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();
    public Canvas? canvas => rectTransform.canvas;

    /// <summary>The colour the renderer uses.</summary>
    public Color drawColor => color * tint;

    /// <summary>True when a pointer at this screen point hits the graphic itself (masks are checked by the caller).</summary>
    public virtual bool Raycast(Vector2 screen, Camera? cam)
        => rectTransform.ContainsScreenPoint(screen, cam);

    /// <summary>The size the content would like, in canvas units (images: sprite size; text: laid-out size).</summary>
    public virtual Vector2 preferredSize => rectTransform.size;

    public void SetNativeSize()
    {
        RectTransform rt = rectTransform;
        Vector2 s = preferredSize;
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = s;
    }
}

public enum ImageType { Simple, Sliced, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>
/// A sprite (or a plain rectangle) in a colour: stretched, nine-sliced for rounded panels, or filled part way.
/// With <see cref="outsideMask"/> set the image is drawn only outside that mask's shape, which makes a cover
/// with a hole in it.
/// </summary>
public sealed class Image : Graphic
{
    public Sprite? sprite;
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;
    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int fillOrigin;
    public bool fillClockwise = true;
    [SerializeField] float _fillAmount = 1f;
    public bool preserveAspect;
    /// <summary>Divides the slice borders of a sliced sprite: above 1 the corners get tighter, below 1 rounder.</summary>
    public float pixelsPerUnitMultiplier = 1f;
    /// <summary>When set, the image covers only what lies outside this mask's shape.</summary>
    public Mask? outsideMask;

    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Mathf.Clamp01(value);
    }

    public override Vector2 preferredSize => sprite != null ? new Vector2(sprite.width, sprite.height) / sprite.pixelsPerUnit : rectTransform.size;

    /// <summary>The rectangle actually drawn, in local space, after aspect preservation.</summary>
    public Rect drawRect
    {
        get
        {
            Rect r = rectTransform.rect;
            if (!preserveAspect || sprite == null || type == ImageType.Sliced) return r;
            float aspect = sprite.width / (float)sprite.height;
            float w = r.width, h = r.height;
            if (w / h > aspect) w = h * aspect;
            else h = w / aspect;
            Vector2 p = rectTransform.pivot;
            return new Rect(r.x + (r.width - w) * p.X, r.y + (r.height - h) * p.Y, w, h);
        }
    }

    public override bool Raycast(Vector2 screen, Camera? cam)
    {
        if (!rectTransform.ScreenPointToLocal(screen, cam, out Vector2 local) || !rectTransform.rect.Contains(local)) return false;
        if (outsideMask != null && outsideMask.isActiveAndEnabled && outsideMask.ContainsScreenPoint(screen, cam)) return false;
        return true;
    }
}

/// <summary>
/// Clips its children to its shape: the rectangle, or the outline of its image's sprite when it has one (a
/// scene-change curtain's hole). With <see cref="showMaskGraphic"/> off the mask's own image is not drawn.
/// </summary>
public sealed class Mask : Script
{
    public bool showMaskGraphic = true;

    public RectTransform rectTransform => GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    /// <summary>The outline of the shape in local space when the mask's sprite has one, else false.</summary>
    public bool TryGetOutline(List<Vector2> points)
    {
        points.Clear();
        Image? img = GetComponent<Image>();
        Sprite? s = img?.sprite;
        if (s?.outline == null) return false;
        Rect r = img!.drawRect;
        foreach (Vector2 p in s.outline) points.Add(r.min + p * r.size);
        return true;
    }

    public bool ContainsScreenPoint(Vector2 screen, Camera? cam)
    {
        RectTransform rt = rectTransform;
        if (!rt.ScreenPointToLocal(screen, cam, out Vector2 local) || !rt.rect.Contains(local)) return false;
        Image? img = GetComponent<Image>();
        Sprite? s = img?.sprite;
        if (s?.outline == null) return true;
        Rect r = img!.drawRect;
        if (r.width <= 0f || r.height <= 0f) return false;
        Vector2 n = (local - r.min) / r.size;
        return Sprite.PolygonContains(s.outline, n);
    }
}
