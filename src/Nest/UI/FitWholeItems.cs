using System.Numerics;
using Nest.Core;

namespace Nest.UI;

/// <summary>
/// Sizes a scroll view (anchored at a point) along its axis to show a whole number of its items: as many as fit in
/// its parent less <see cref="margin"/> on each side, at most all of them. Its content's layout group gives the
/// items' spacing and padding; the items are taken to be as long as the first. So a list at rest never cuts an item
/// at its edge, and a wider window shows more of them; <see cref="Centre"/> scrolls by whole items too.
/// </summary>
public sealed class FitWholeItems : Script
{
    /// <summary>Canvas units kept free between the view and each side of its parent.</summary>
    public float margin = 40f;

    protected override void Start() => Fit();

    protected override void LateUpdate() => Fit();

    /// <summary>Resizes the view to the items that fit now.</summary>
    public void Fit()
    {
        if (!Measure(out RectTransform self, out bool h, out _, out _, out float length)) return;
        Vector2 size = self.sizeDelta;
        if (h) size.X = length;
        else size.Y = length;
        self.sizeDelta = size;
    }

    /// <summary>Scrolls so that <paramref name="item"/> shows in the middle of the whole items in view, or as near it
    /// as the ends of the list allow.</summary>
    public void Centre(RectTransform item)
    {
        Fit();
        ScrollRect? view = GetComponent<ScrollRect>();
        if (view?.content == null || !Measure(out _, out bool h, out int shown, out int count, out _)) return;
        int index = 0;
        List<Transform> children = view.content.transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i] == item.transform) break;
            if (children[i].gameObject.activeSelf) index++;
        }
        int hidden = count - shown;
        if (hidden <= 0) return;
        int first = Math.Clamp(index - (shown - 1) / 2, 0, hidden);
        if (h) view.horizontalNormalizedPosition = first / (float)hidden;
        else view.verticalNormalizedPosition = 1f - first / (float)hidden;
    }

    /// <summary>How many items fit and how long the view must be for them.</summary>
    bool Measure(out RectTransform self, out bool horizontal, out int shown, out int count, out float length)
    {
        self = null!;
        horizontal = true;
        shown = count = 0;
        length = 0f;
        ScrollRect? view = GetComponent<ScrollRect>();
        RectTransform? rt = GetComponent<RectTransform>();
        RectTransform? parent = rt?.parentRect;
        RectTransform? content = view?.content;
        LayoutGroup? group = content != null ? content.gameObject.GetComponent<LayoutGroup>() : null;
        if (view == null || rt == null || parent == null || content == null || group == null) return false;
        self = rt;
        bool h = horizontal = group.axis == LayoutAxis.Horizontal;
        float item = 0f;
        List<Transform> children = content.transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            if (!children[i].gameObject.activeSelf || children[i].gameObject.GetComponent<RectTransform>() is not { } c) continue;
            if (count++ == 0) item = h ? c.sizeDelta.X : c.sizeDelta.Y;
        }
        if (count == 0 || item <= 0f) return false;
        float frame = h ? rt.size.X - view.viewRect.size.X : rt.size.Y - view.viewRect.size.Y;
        float padding = h ? group.padding.X + group.padding.Z : group.padding.Y + group.padding.W;
        float room = (h ? parent.size.X : parent.size.Y) - 2f * margin - frame - padding;
        shown = Math.Clamp((int)MathF.Floor((room + group.spacing) / (item + group.spacing)), 1, count);
        length = shown * (item + group.spacing) - group.spacing + padding + frame;
        return true;
    }
}
