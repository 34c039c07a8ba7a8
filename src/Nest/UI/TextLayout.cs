/*
 * Lays text out in two passes. The first reads the string once, follows colour tags and collects
 * measured characters into lines; the second places the lines, which needs the line count and each
 * line's width to be final. The caller owns the output list, and each run clears and refills it.
 */
using System.Numerics;
using Nest.Core;

namespace Nest.UI;

/// <summary>Line breaking and alignment of a text in a rectangle.</summary>
public static class TextLayout
{
    /// <summary>
    /// A measured character without a position, since a later break may still move it to the next
    /// line.
    /// </summary>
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
        // An unlimited or non-positive width turns wrapping off, leaving only the breaks written
        // in the text.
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
                        // A closing tag returns to the colour before its opening tag, or to the
                        // base colour if nothing is stacked.
                        if (closing) cur = colors.Count > 0 ? colors.Pop() : baseColor;
                        else if (RichText.TryParseColor(value, out Color c))
                        {
                            colors.Push(cur);
                            // Multiplying by the base alpha makes tagged text fade with its label:
                            // an opaque tag colour on a base alpha of 0.5 comes out at 0.5.
                            cur = c with { a = c.a * baseColor.a };
                        }
                    }
                    // Skips the markup, less one because the loop adds one itself. When n is not
                    // positive, the '<' is laid out as an ordinary character.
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
            // A surrogate pair becomes one code point, and the extra increment steps over its
            // second half.
            if (char.IsHighSurrogate(ch) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) cp = char.ConvertToUtf32(ch, s[++i]);
            float adv = m.Advance(font, cp, size);
            // Spaces never start a new line; they may hang past the edge. Requiring a non-empty
            // line puts at least one glyph on each wrapped line, even in a box narrower than a
            // glyph. The small tolerance absorbs rounding in the summed widths.
            if (canWrap && cp != ' ' && lineW + adv > maxWidth + 0.001f && line.Count > 0)
            {
                // With advances of 10 and a width of 40, "ab cd" breaks at 'd': "ab" stays, 'c'
                // moves down and 'd' joins it.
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
            // Taken before the add, so it is the index the space is about to get.
            if (cp == ' ') lastSpace = line.Count;
            line.Add(new Pending { cp = cp, adv = adv, color = cur });
            lineW += adv;
        }
        // The last line is added even when empty, so an empty string is still one line high.
        lines.Add(line);

        float total = lines.Count * lineH;
        float widest = 0f;
        foreach (List<Pending> l in lines) widest = MathF.Max(widest, Width(l));

        // Relies on TextAnchor listing its values row by row, three to a row: LowerCenter is 7,
        // giving column 1 and row 2.
        int col = (int)align % 3, row = (int)align / 3;
        // With y up, this is the top edge of the first line. In the middle row, a height of 100
        // and a total of 40 from y 0 give 70, leaving 30 above and below.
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
