using System.Numerics;
using Nest.Core;
using Nest.Rendering;

namespace Nest.UI;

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
