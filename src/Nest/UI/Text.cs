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
    [NonSerialized] float laidWidth = -1, laidHeight = -1, laidSize, laidUsedSize;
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

    /// <summary>The font size actually used (smaller than <see cref="fontSize"/> under best fit).</summary>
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
            return TextLayout.Run(_text, richText, font, fontSize, lineSpacing, float.PositiveInfinity, false, TextAnchor.UpperLeft,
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
        if (glyphs != null && laidText == _text && laidWidth == r.width && laidHeight == r.height && laidSize == fontSize &&
            laidColor == color && laidAlign == alignment && laidRich == richText && laidWrap == wrap && laidMetrics == m) return;
        glyphs ??= new List<LaidGlyph>();
        float size = fontSize;
        laidExtent = TextLayout.Run(_text, richText, font, size, lineSpacing, r.width, wrap, alignment, color, r, glyphs);
        if (bestFit)
        {
            while (size > minFontSize && (laidExtent.Y > r.height + 0.01f || (!wrap && laidExtent.X > r.width + 0.01f)))
            {
                size = MathF.Max(minFontSize, size - 1f);
                laidExtent = TextLayout.Run(_text, richText, font, size, lineSpacing, r.width, wrap, alignment, color, r, glyphs);
            }
        }
        laidText = _text;
        laidWidth = r.width;
        laidHeight = r.height;
        laidSize = fontSize;
        laidUsedSize = size;
        laidColor = color;
        laidAlign = alignment;
        laidRich = richText;
        laidWrap = wrap;
        laidMetrics = m;
    }
}
