using System.Numerics;
using Nest.Core;

namespace Nest.UI;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>One placed glyph: its pen position (left of the glyph, top of its line) in local space, and its colour.</summary>
public struct LaidGlyph
{
    public int codepoint;
    public Vector2 position;
    public float advance;
    public Color color;
}

/// <summary>
/// A label: text in a font, size, colour and alignment inside its rectangle, wrapped at the rectangle's width,
/// with rich-text colour tags (&lt;color=#rrggbb&gt; or a colour name, &lt;b&gt;, &lt;i&gt; and &lt;size&gt; are accepted and
/// their markup removed). Layout is measured through <see cref="FontMetrics.current"/>, so it is the same headless
/// and in the window.
/// </summary>
public sealed class Text : Graphic
{
    [SerializeField] string _text = "";
    public Font? font;
    public float fontSize = 32f;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    public bool richText = true;
    /// <summary>Wrap lines at the rectangle's width; otherwise lines run past it.</summary>
    public bool wrap = true;
    public float lineSpacing = 1.1f;
    /// <summary>Shrinks the size (down to <see cref="minFontSize"/>) until the text fits its rectangle.</summary>
    public bool bestFit;
    public float minFontSize = 12f;
    /// <summary>A soft drop shadow under the glyphs; transparent for none.</summary>
    public Color shadowColor = Color.clear;
    public Vector2 shadowOffset = new(0f, -3f);
    public Color outlineColor = Color.clear;
    public float outlineWidth = 2f;

    [NonSerialized] List<LaidGlyph>? glyphs;
    [NonSerialized] string? laidText;
    [NonSerialized] float laidWidth = -1, laidHeight = -1, laidSize, laidUsedSize, laidScale;
    [NonSerialized] Color laidColor;
    [NonSerialized] TextAnchor laidAlign;
    [NonSerialized] bool laidRich, laidWrap;
    [NonSerialized] Vector2 laidExtent;
    [NonSerialized] IFontMetrics? laidMetrics;

    public Text()
    {
        raycastTarget = false;
    }

    public string text
    {
        get => _text;
        set => _text = value ?? "";
    }

    /// <summary>The text with its markup removed.</summary>
    public string plainText => richText ? RichText.Strip(_text) : _text;

    /// <summary>The glyphs placed in the current rectangle (cached until something changes).</summary>
    public List<LaidGlyph> laidGlyphs
    {
        get
        {
            Layout();
            return glyphs!;
        }
    }

    /// <summary>The font size actually used: <see cref="fontSize"/> times the player's <see cref="TextScale"/>, less
    /// where that does not fit the box (or under best fit).</summary>
    public float usedFontSize
    {
        get
        {
            Layout();
            return laidUsedSize;
        }
    }

    /// <summary>Width and height the text needs, unwrapped width if wrapping is off.</summary>
    public override Vector2 preferredSize
    {
        get
        {
            var tmp = new List<LaidGlyph>();
            return TextLayout.Run(_text, richText, font, fontSize * TextScale.factor, lineSpacing, float.PositiveInfinity, false, TextAnchor.UpperLeft,
                                  color, new Rect(0, 0, 0, 0), tmp);
        }
    }

    /// <summary>The height needed at the current width.</summary>
    public float preferredHeight
    {
        get
        {
            Layout();
            return laidExtent.Y;
        }
    }

    void Layout()
    {
        Rect r = rectTransform.rect;
        IFontMetrics m = FontMetrics.current;
        float scale = TextScale.factor;
        if (glyphs != null && laidText == _text && laidWidth == r.width && laidHeight == r.height && laidSize == fontSize &&
            laidScale == scale && laidColor == color && laidAlign == alignment && laidRich == richText && laidWrap == wrap &&
            laidMetrics == m) return;
        glyphs ??= new List<LaidGlyph>();
        float size = fontSize * scale;
        // Larger text takes the room its box has and no more: a label that fits at its own size never overflows
        // because the player chose bigger text, and best fit may shrink further as before.
        float floor = bestFit ? MathF.Min(minFontSize, size) : MathF.Min(fontSize, size);
        laidExtent = TextLayout.Run(_text, richText, font, size, lineSpacing, r.width, wrap, alignment, color, r, glyphs);
        while (size > floor && (laidExtent.Y > r.height + 0.01f || (!wrap && laidExtent.X > r.width + 0.01f)))
        {
            size = MathF.Max(floor, size - 1f);
            laidExtent = TextLayout.Run(_text, richText, font, size, lineSpacing, r.width, wrap, alignment, color, r, glyphs);
        }
        laidText = _text;
        laidWidth = r.width;
        laidHeight = r.height;
        laidSize = fontSize;
        laidScale = scale;
        laidUsedSize = size;
        laidColor = color;
        laidAlign = alignment;
        laidRich = richText;
        laidWrap = wrap;
        laidMetrics = m;
    }
}

/// <summary>
/// The player's text size, as a factor of every label's own size (0.8 to 1.5). Labels grow into the room their box
/// has and shrink back to their own size where there is none, so a larger setting never cuts a text.
/// </summary>
public static class TextScale
{
    public const float Min = 0.8f, Max = 1.5f;

    static float _factor = 1f;

    static TextScale() => Engine.resetting += () => _factor = 1f;

    public static float factor
    {
        get => _factor;
        set => _factor = float.IsFinite(value) ? Math.Clamp(value, Min, Max) : 1f;
    }
}
