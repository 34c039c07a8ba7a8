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
