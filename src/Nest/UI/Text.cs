using System.Globalization;
using System.Numerics;
using Nest.Core;

namespace Nest.UI;

/// <summary>A TrueType font's data; the renderer rasterises it, the font metrics measure it.</summary>
public sealed class Font(string name, byte[] data)
{
    public string name { get; } = name;
    public byte[] data { get; } = data;

    /// <summary>The font texts use when they name none. The game sets it at start-up.</summary>
    public static Font? defaultFont { get; set; }

    public override string ToString() => name;
}

/// <summary>Measures glyphs. The window layer supplies the real TrueType metrics; headless runs use a simple stand-in.</summary>
public interface IFontMetrics
{
    /// <summary>How far the pen moves after the glyph, at a font size in canvas units.</summary>
    float Advance(Font? font, int codepoint, float size);

    /// <summary>The height of one line at a font size (before the text's line spacing).</summary>
    float LineHeight(Font? font, float size);
}

/// <summary>A fixed-proportion stand-in: wide letters are wider, so wrapping behaves like a real font.</summary>
public sealed class SimpleFontMetrics : IFontMetrics
{
    public float Advance(Font? font, int codepoint, float size)
    {
        _ = font;
        return codepoint switch
        {
            ' ' => 0.28f * size,
            'i' or 'l' or 'j' or '!' or '.' or ',' or '\'' or ':' or ';' or '|' => 0.25f * size,
            'm' or 'w' or 'M' or 'W' => 0.8f * size,
            >= 'A' and <= 'Z' => 0.62f * size,
            _ => 0.52f * size,
        };
    }

    public float LineHeight(Font? font, float size) => size;
}

public static class FontMetrics
{
    public static IFontMetrics current { get; set; } = new SimpleFontMetrics();
}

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

/// <summary>Rich-text markup: colour runs and tags that are accepted and dropped.</summary>
public static class RichText
{
    /// <summary>Reads a tag at <paramref name="i"/> (which points at '&lt;'); returns its length or 0 if it is no tag.</summary>
    public static int ReadTag(string s, int i, out string tag, out string? value, out bool closing)
    {
        tag = "";
        value = null;
        closing = false;
        int end = s.IndexOf('>', i + 1);
        if (end < 0) return 0;
        string inner = s.Substring(i + 1, end - i - 1);
        if (inner.StartsWith('/'))
        {
            closing = true;
            inner = inner[1..];
        }
        int eq = inner.IndexOf('=');
        if (eq >= 0)
        {
            value = inner[(eq + 1)..].Trim('"', '\'', ' ');
            inner = inner[..eq];
        }
        tag = inner.Trim().ToLowerInvariant();
        if (tag is not ("color" or "b" or "i" or "size")) return 0;
        return end - i + 1;
    }

    public static string Strip(string s)
    {
        if (s.IndexOf('<') < 0) return s;
        var sb = new System.Text.StringBuilder(s.Length);
        for (int i = 0; i < s.Length; i++)
        {
            if (s[i] == '<')
            {
                int n = ReadTag(s, i, out _, out _, out _);
                if (n > 0) { i += n - 1; continue; }
            }
            sb.Append(s[i]);
        }
        return sb.ToString();
    }

    public static bool TryParseColor(string? v, out Color c)
    {
        c = Color.white;
        if (string.IsNullOrEmpty(v)) return false;
        if (v[0] == '#')
        {
            string h = v[1..];
            if (h.Length is not (6 or 8) || !uint.TryParse(h, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint x)) return false;
            if (h.Length == 6) x = (x << 8) | 0xFF;
            c = Color.FromBytes((byte)(x >> 24), (byte)(x >> 16), (byte)(x >> 8), (byte)x);
            return true;
        }
        switch (v.ToLowerInvariant())
        {
            case "white": c = Color.white; return true;
            case "black": c = Color.black; return true;
            case "red": c = Color.red; return true;
            case "green": c = Color.green; return true;
            case "blue": c = Color.blue; return true;
            case "yellow": c = Color.yellow; return true;
            case "orange": c = new Color(1f, 0.65f, 0f); return true;
            case "grey":
            case "gray": c = Color.gray; return true;
            default: return false;
        }
    }
}

/// <summary>Line breaking and alignment of a text in a rectangle.</summary>
public static class TextLayout
{
    struct Pending
    {
        public int cp;
        public float adv;
        public Color color;
    }

    /// <summary>
    /// Places the glyphs of <paramref name="s"/> in <paramref name="r"/> and returns the extent (widest line, total height).
    /// Lines break at spaces when a word would pass <paramref name="maxWidth"/>, and inside a word that alone is wider.
    /// </summary>
    public static Vector2 Run(string s, bool rich, Font? font, float size, float lineSpacing, float maxWidth, bool wrap,
                              TextAnchor align, Color baseColor, Rect r, List<LaidGlyph> output)
    {
        output.Clear();
        IFontMetrics m = FontMetrics.current;
        float lineH = m.LineHeight(font, size) * lineSpacing;
        var colors = new Stack<Color>();
        Color cur = baseColor;
        var lines = new List<List<Pending>>();
        var line = new List<Pending>();
        float lineW = 0f;
        int lastSpace = -1;
        bool canWrap = wrap && maxWidth > 0f && !float.IsInfinity(maxWidth);

        for (int i = 0; i < s.Length; i++)
        {
            char ch = s[i];
            if (rich && ch == '<')
            {
                int n = RichText.ReadTag(s, i, out string tag, out string? value, out bool closing);
                if (n > 0)
                {
                    if (tag == "color")
                    {
                        if (closing) cur = colors.Count > 0 ? colors.Pop() : baseColor;
                        else if (RichText.TryParseColor(value, out Color c))
                        {
                            colors.Push(cur);
                            cur = c with { a = c.a * baseColor.a };
                        }
                    }
                    i += n - 1;
                    continue;
                }
            }
            if (ch == '\r') continue;
            if (ch == '\n')
            {
                lines.Add(line);
                line = new List<Pending>();
                lineW = 0f;
                lastSpace = -1;
                continue;
            }
            int cp = ch;
            if (char.IsHighSurrogate(ch) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) cp = char.ConvertToUtf32(ch, s[++i]);
            float adv = m.Advance(font, cp, size);
            if (canWrap && cp != ' ' && lineW + adv > maxWidth + 0.001f && line.Count > 0)
            {
                if (lastSpace >= 0)
                {
                    // Move the word after the last space to a new line; the space itself is dropped.
                    var next = line.GetRange(lastSpace + 1, line.Count - lastSpace - 1);
                    line.RemoveRange(lastSpace, line.Count - lastSpace);
                    lines.Add(line);
                    line = next;
                }
                else
                {
                    lines.Add(line);
                    line = new List<Pending>();
                }
                lineW = 0f;
                foreach (Pending p in line) lineW += p.adv;
                lastSpace = -1;
            }
            if (cp == ' ') lastSpace = line.Count;
            line.Add(new Pending { cp = cp, adv = adv, color = cur });
            lineW += adv;
        }
        lines.Add(line);

        float total = lines.Count * lineH;
        float widest = 0f;
        foreach (List<Pending> l in lines) widest = MathF.Max(widest, Width(l));

        int col = (int)align % 3, row = (int)align / 3;
        float top = row switch
        {
            0 => r.yMax,
            1 => r.y + (r.height + total) * 0.5f,
            _ => r.y + total,
        };
        for (int li = 0; li < lines.Count; li++)
        {
            List<Pending> l = lines[li];
            float w = Width(l);
            float x = col switch
            {
                0 => r.x,
                1 => r.x + (r.width - w) * 0.5f,
                _ => r.xMax - w,
            };
            float y = top - li * lineH;
            foreach (Pending p in l)
            {
                output.Add(new LaidGlyph { codepoint = p.cp, position = new Vector2(x, y), advance = p.adv, color = p.color });
                x += p.adv;
            }
        }
        return new Vector2(widest, total);
    }

    static float Width(List<Pending> l)
    {
        float w = 0f;
        int n = l.Count;
        while (n > 0 && l[n - 1].cp == ' ') n--; // trailing spaces do not count for alignment
        for (int i = 0; i < n; i++) w += l[i].adv;
        return w;
    }
}
