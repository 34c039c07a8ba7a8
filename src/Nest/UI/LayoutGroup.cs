using System.Numerics;
using Nest.Core;

namespace Nest.UI;

public enum LayoutAxis { Horizontal, Vertical }

/// <summary>
/// Lines up the active children one after another along an axis with spacing and padding, and can grow its own
/// rectangle to fit them (a list's content). Children keep their sizes; across the axis they are centred.
/// </summary>
public sealed class LayoutGroup : Script
{
    public LayoutAxis axis = LayoutAxis.Horizontal;
    public float spacing = 16f;
    /// <summary>Left, bottom, right, top.</summary>
    public Vector4 padding;
    /// <summary>Grow or shrink this rectangle along the axis to hold the children.</summary>
    public bool fitContent = true;

    /// <summary>Lays out every enabled group in a subtree, innermost first.</summary>
    internal static void ApplyTree(Transform t)
    {
        if (!t.gameObject.activeSelf) return;
        List<Transform> children = t.children;
        for (int i = 0; i < children.Count; i++) ApplyTree(children[i]);
        LayoutGroup? g = t.gameObject.GetComponent<LayoutGroup>();
        if (g != null && g.enabled) g.Apply();
    }

    public void Apply()
    {
        RectTransform? self = GetComponent<RectTransform>();
        if (self == null) return;
        bool h = axis == LayoutAxis.Horizontal;
        float total = h ? padding.X : padding.W;
        int count = 0;
        List<Transform> children = transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            RectTransform? c = children[i].gameObject.GetComponent<RectTransform>();
            if (c == null || !children[i].gameObject.activeSelf) continue;
            Vector2 s = c.size;
            if (count > 0) total += spacing;
            total += h ? s.X : s.Y;
            count++;
        }
        total += h ? padding.Z : padding.Y;
        if (fitContent) self.SetSizeWithCurrentAnchors(h ? 0 : 1, total);

        Rect r = self.rect;
        float pen = h ? r.xMin + padding.X : r.yMax - padding.W;
        for (int i = 0; i < children.Count; i++)
        {
            RectTransform? c = children[i].gameObject.GetComponent<RectTransform>();
            if (c == null || !children[i].gameObject.activeSelf) continue;
            Vector2 s = c.size;
            // Point anchors at the group's centre line keep the child's size independent of the group.
            Vector2 anchor = h ? new Vector2(0f, 0.5f) : new Vector2(0.5f, 1f);
            Vector2 centre;
            if (h)
            {
                float crossMid = (padding.Y - padding.W) * 0.5f;
                centre = new Vector2(pen - r.xMin + s.X * 0.5f, crossMid);
                pen += s.X + spacing;
            }
            else
            {
                float crossMid = (padding.X - padding.Z) * 0.5f;
                centre = new Vector2(crossMid, pen - r.yMax - s.Y * 0.5f);
                pen -= s.Y + spacing;
            }
            Vector2 pos = centre + (c.pivot - new Vector2(0.5f, 0.5f)) * s;
            if (c.anchorMin != anchor || c.anchorMax != anchor)
            {
                c.anchorMin = anchor;
                c.anchorMax = anchor;
                c.sizeDelta = s;
            }
            if (c.anchoredPosition != pos) c.anchoredPosition = pos;
        }
    }
}
