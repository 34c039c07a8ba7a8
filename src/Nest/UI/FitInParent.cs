using System.Numerics;
using Nest.Core;

namespace Nest.UI;

/// <summary>
/// Keeps a rectangle laid out for a given room whole inside its parent when the parent has less: the rectangle
/// scales down just enough (never up), about its pivot. A panel of a fixed size (the default) fits its own size
/// plus <see cref="margin"/> on every side; with <see cref="minSize"/> set, the rectangle instead fills its parent
/// and, where the parent is smaller than that, lays out at that size and scales to fit. So a large text size on a
/// small window makes a pop-up or a bar of buttons as large as the window allows, never cut by its edge.
/// </summary>
public sealed class FitInParent : Script
{
    /// <summary>Canvas units kept free between the rectangle and each side of its parent (for a fixed-size panel).</summary>
    public Vector2 margin;
    /// <summary>The least room a filling layer needs; zero for a fixed-size panel. A zero axis is never scaled for.</summary>
    public Vector2 minSize;

    protected override void Start() => Fit();

    protected override void LateUpdate() => Fit();

    /// <summary>Scales the rectangle to the room its parent has now.</summary>
    public void Fit()
    {
        RectTransform? self = GetComponent<RectTransform>();
        RectTransform? parent = self?.parentRect;
        if (self == null || parent == null) return;
        Vector2 room = parent.size;
        if (room.X <= 0f || room.Y <= 0f) return;
        float s;
        if (minSize.X > 0f || minSize.Y > 0f)
        {
            s = MathF.Min(Need(room.X, minSize.X), Need(room.Y, minSize.Y));
            self.anchorMin = Vector2.Zero;
            self.anchorMax = Vector2.One;
            self.anchoredPosition = Vector2.Zero;
            // Lay out in the room divided by the scale, so that once scaled it fills the parent exactly.
            self.sizeDelta = room / s - room;
        }
        else
        {
            Vector2 size = self.sizeDelta;
            s = MathF.Min(Need(room.X - 2f * margin.X, size.X), Need(room.Y - 2f * margin.Y, size.Y));
        }
        Vector3 scale = new(s, s, 1f);
        if (transform.localScale != scale) transform.localScale = scale;
    }

    static float Need(float room, float wanted) => wanted > 0f && room < wanted ? MathF.Max(room, 1f) / wanted : 1f;
}
