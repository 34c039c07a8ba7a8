using System.Numerics;
using Nest.Core;
using Nest.Rendering;

namespace Nest.UI;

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
