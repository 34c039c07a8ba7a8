using System.Numerics;
using Nest.Core;

namespace Nest.UI;

/// <summary>
/// The frame round the widget chosen with keys or a pad: a light band with a dark rim, so it reads on light and
/// dark faces alike, gently pulsing, a little outside the widget's edges and drawn over it. A <see cref="Selectable"/>
/// makes its own the first time it is chosen and shows it while it is (<see cref="Selectable.showFocusFrame"/>);
/// round widgets get a ring.
/// </summary>
public sealed class FocusFrame : Script
{
    /// <summary>The band's colour (its rim stays dark); a game sets its own at start-up.</summary>
    public static Color color = Color.white;

    static readonly Color Rim = new(0.1f, 0.06f, 0.16f, 0.92f);

    static readonly Lazy<Sprite> box = new(() => Paint("Focus Frame", false));
    static readonly Lazy<Sprite> ring = new(() => Paint("Focus Ring", true));

    public Image? image;
    [NonSerialized] float shownAt;

    /// <summary>A rounded frame, nine-sliced like the engine's panels.</summary>
    public static Sprite frameSprite => box.Value;
    /// <summary>A ring for round widgets.</summary>
    public static Sprite ringSprite => ring.Value;

    static Sprite Paint(string name, bool round)
    {
        const int size = 96;
        var p = new SpritePainter(size, size);
        var c = new Vector2(size * 0.5f, size * 0.5f);
        // A band 12 pixels wide: a dark rim of 2.5 on each side of a white middle, which the image's colour tints.
        Func<Vector2, float> band = round
            ? q => MathF.Abs(Sdf.Circle(q, c, 40f)) - 6f
            : q => MathF.Abs(Sdf.Box(q, c, new Vector2(40f, 40f), 28f)) - 6f;
        p.FillOutlined(band, Color.white, Color.white, Rim, 2.5f);
        return round ? p.ToSprite(name) : p.ToSprite(name, new Vector4(40, 40, 40, 40));
    }

    /// <summary>Puts a frame round <paramref name="host"/>, <paramref name="outset"/> canvas units outside its edges.</summary>
    internal static FocusFrame Create(Transform host, float outset, bool round)
    {
        var go = new GameObject("Focus Frame");
        RectTransform rt = go.AddComponent<RectTransform>();
        go.transform.SetParent(host, false);
        rt.Stretch(-outset, -outset, -outset, -outset);
        FocusFrame frame = go.AddComponent<FocusFrame>();
        Image img = go.AddComponent<Image>();
        img.sprite = round ? ringSprite : frameSprite;
        img.type = round ? ImageType.Simple : ImageType.Sliced;
        img.preserveAspect = round;
        img.raycastTarget = false;
        img.color = color;
        frame.image = img;
        return frame;
    }

    /// <summary>Shows or hides the frame; a newly shown one is moved over the widget's other parts.</summary>
    internal void Show(bool on)
    {
        if (gameObject.activeSelf == on) return;
        gameObject.SetActive(on);
        if (!on) return;
        transform.SetAsLastSibling();
        shownAt = Time.unscaledTime;
    }

    protected override void Update()
    {
        // A slow pulse draws the eye without flashing.
        float t = Time.unscaledTime - shownAt;
        float a = 0.8f + 0.2f * MathF.Cos(t * 4f);
        if (image != null) image.color = color.WithAlpha(color.a * a);
    }
}
