using Nest.Core;

namespace Nest.UI;

/// <summary>
/// Lets a panel whose middle scrolls give up height before anything has to scale: its height follows its parent's,
/// less <see cref="reserve"/>, between <see cref="minHeight"/> and <see cref="maxHeight"/>. It sets only the size, so
/// an animator may still pop the panel in and out by its scale.
/// </summary>
public sealed class FitHeight : Script
{
    public float minHeight = 300f;
    public float maxHeight = 640f;
    /// <summary>Canvas units of the parent's height kept free (for a ribbon above the panel and the window's edge).</summary>
    public float reserve = 120f;

    protected override void Start() => Fit();

    protected override void LateUpdate() => Fit();

    public void Fit()
    {
        RectTransform? self = GetComponent<RectTransform>();
        RectTransform? parent = self?.parentRect;
        if (self == null || parent == null) return;
        float h = Math.Clamp(parent.size.Y - reserve, minHeight, MathF.Max(minHeight, maxHeight));
        if (self.sizeDelta.Y != h) self.sizeDelta = new System.Numerics.Vector2(self.sizeDelta.X, h);
    }
}
