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
    /// <summary>Where the parent has room for the panel at its full height moved this far from the centre (below a
    /// title, say), it sits there; with less, it comes back to the centre rather than leave the window.</summary>
    public System.Numerics.Vector2 offsetWhenRoom;

    protected override void Start() => Fit();

    protected override void LateUpdate() => Fit();

    public void Fit()
    {
        RectTransform? self = GetComponent<RectTransform>();
        RectTransform? parent = self?.parentRect;
        if (self == null || parent == null) return;
        float h = Math.Clamp(parent.size.Y - reserve, minHeight, MathF.Max(minHeight, maxHeight));
        if (self.sizeDelta.Y != h) self.sizeDelta = new System.Numerics.Vector2(self.sizeDelta.X, h);
        if (offsetWhenRoom == System.Numerics.Vector2.Zero) return;
        // Room for the panel moved, with a little to spare at the edge it moves towards.
        bool room = parent.size.Y >= maxHeight + 2f * MathF.Abs(offsetWhenRoom.Y) + 60f;
        System.Numerics.Vector2 at = room ? offsetWhenRoom : System.Numerics.Vector2.Zero;
        if (self.anchoredPosition != at) self.anchoredPosition = at;
    }
}
