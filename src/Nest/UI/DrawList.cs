using System.Numerics;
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
    /// <summary>The graphic's (or mask's) local to canvas output matrix (<see cref="RectTransform.localToCanvasOutput"/>).</summary>
    public Matrix4x4 output;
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
        for (int i = 0; i < canvases.Count; i++) Collect(canvases[i].transform, canvases[i], 1f, null);
        return items;
    }

    /// <summary>Where a walked element sits: its output matrix and local rectangle, handed down to its children.</summary>
    sealed class Placed
    {
        public Matrix4x4 output;
        public Rect rect;
    }

    readonly List<Placed> placedPool = new();

    /// <summary>
    /// Walks one element and its children. <paramref name="parent"/> is the parent's placement when it has a
    /// rectangle: each element's matrix is then its own local matrix times its parent's, worked out once on the way
    /// down instead of once per graphic all the way up to the canvas.
    /// </summary>
    void Collect(Transform t, Canvas canvas, float alpha, Placed? parent, int depth = 0)
    {
        GameObject go = t.gameObject;
        if (!go.activeSelf || go.destroyed) return;
        List<Component> comps = go.components;
        Mask? mask = null;
        RectTransform? rt = null;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is CanvasGroup { enabled: true } g) alpha *= g.alpha;
            else if (comps[i] is Mask { enabled: true } m) mask = m;
            else if (comps[i] is RectTransform r && !r.destroyed) rt ??= r;
        }
        Placed? here = null;
        if (rt != null)
        {
            while (placedPool.Count <= depth) placedPool.Add(new Placed());
            here = placedPool[depth];
            if (parent != null && rt.rootOf == null)
            {
                here.output = rt.LocalMatrixAt(rt.PositionIn(parent.rect)) * parent.output;
                here.rect = rt.RectIn(parent.rect);
            }
            else
            {
                here.output = rt.localToCanvasOutput;
                here.rect = rt.rect;
            }
        }
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic { enabled: true } gr) continue;
            if (mask != null && !mask.showMaskGraphic && gr is Image) continue;
            items.Add(new DrawItem { graphic = gr, canvas = canvas, alpha = alpha, output = here?.output ?? gr.rectTransform.localToCanvasOutput });
        }
        if (mask != null) items.Add(new DrawItem { pushMask = mask, canvas = canvas, alpha = alpha, output = here?.output ?? mask.rectTransform.localToCanvasOutput });
        List<Transform> children = t.children;
        for (int i = 0; i < children.Count; i++) Collect(children[i], canvas, alpha, here, depth + 1);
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
