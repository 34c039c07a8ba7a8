using Nest.Core;

namespace Nest.UI;

/// <summary>One step of the interface's draw order: a graphic to draw, or the start or end of a mask's clip.</summary>
public struct DrawItem
{
    public Graphic? graphic;
    public Mask? pushMask;
    public bool popMask;
    public Canvas canvas;
    /// <summary>The product of the canvas groups above the graphic.</summary>
    public float alpha;
}

/// <summary>
/// The interface's draw order, gathered afresh each time it is asked for: the enabled canvases from back to front,
/// each walked depth first, with mask starts and ends around the children they clip. The renderer draws it and
/// hit testing walks it backwards. The list is reused, so gathering allocates nothing.
/// </summary>
internal sealed class DrawList
{
    readonly List<DrawItem> items = new();
    readonly List<Canvas> canvases = new();

    /// <summary>Every graphic of the enabled canvases in draw order, with mask starts and ends.</summary>
    public List<DrawItem> Collect()
    {
        items.Clear();
        Canvas.SortedForDrawing(canvases);
        for (int i = 0; i < canvases.Count; i++) Collect(canvases[i].transform, canvases[i], 1f);
        return items;
    }

    void Collect(Transform t, Canvas canvas, float alpha)
    {
        GameObject go = t.gameObject;
        if (!go.activeSelf || go.destroyed) return;
        List<Component> comps = go.components;
        Mask? mask = null;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is CanvasGroup { enabled: true } g) alpha *= g.alpha;
            else if (comps[i] is Mask { enabled: true } m) mask = m;
        }
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic { enabled: true } gr) continue;
            if (mask != null && !mask.showMaskGraphic && gr is Image) continue;
            items.Add(new DrawItem { graphic = gr, canvas = canvas, alpha = alpha });
        }
        if (mask != null) items.Add(new DrawItem { pushMask = mask, canvas = canvas, alpha = alpha });
        List<Transform> children = t.children;
        for (int i = 0; i < children.Count; i++) Collect(children[i], canvas, alpha);
        if (mask != null) items.Add(new DrawItem { popMask = true, canvas = canvas, alpha = alpha });
    }

    /// <summary>The graphic's place in the draw order (higher draws later), or -1 when it is not drawn.</summary>
    public int IndexOf(Graphic g)
    {
        List<DrawItem> list = Collect();
        for (int i = 0; i < list.Count; i++)
            if (list[i].graphic == g) return i;
        return -1;
    }
}
