/*
 * Checks text layout: wrapping, colour tags and alignment. Lines turns the laid-out glyphs back
 * into a string with a bar at each line break, so wrapping can be compared as plain text. One
 * label, 80 wide, is reused for every case by changing its text and wrap settings.
 */
using System.Numerics;
using Nest.Core;
using Nest.UI;

namespace Nest.Tests.UI;

public class TextTests
{
    static string Lines(Text t)
    {
        // Rebuild the lines from the glyphs' line tops.
        var sb = new System.Text.StringBuilder();
        // Null until the first glyph, so no bar is put before the first line.
        float? y = null;
        foreach (LaidGlyph g in t.laidGlyphs)
        {
            // The exact comparison relies on all glyphs of a line sharing the same top.
            if (y != null && g.position.Y != y) sb.Append('|');
            y = g.position.Y;
            sb.Append(char.ConvertFromUtf32(g.codepoint));
        }
        return sb.ToString();
    }

    [Fact]
    public void WrapsAtTheWidthAlignsAndColoursTaggedRuns()
    {
        Text t = null!;
        // The stand-in metrics: most lower-case letters 0.52 em, l 0.25, space 0.28; at size 20 "hello there" is 98.8 wide.
        using var ui = new UiFixture(c => t = UiBuilder.Label(UiBuilder.Rect("t", c, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(80, 200)),
                                                              "", 20, Color.white, TextAnchor.UpperLeft));
        (string text, bool wrap, string lines)[] cases =
        [
            ("hello there friend", true, "hello|there|friend"),
            ("hello hen", true, "hello hen"),
            ("hello there friend", false, "hello there friend"),
            ("aaaaaaaaaaaaaa", true, "aaaaaaa|aaaaaaa"),    // a word wider than the box breaks inside
            ("one\ntwo", true, "one|two"),
            ("<color=#ff0000>red</color> hen", true, "red hen"),
        ];
        // At size 20 a letter "a" is 10.4 wide: seven take 72.8 and fit into 80, eight would take
        // 83.2. "hello hen" comes to 78 and stays on one line.
        foreach (var (text, wrap, lines) in cases)
        {
            t.text = text;
            t.wrap = wrap;
            Assert.Equal(lines, Lines(t));
        }
        List<LaidGlyph> g = t.laidGlyphs;
        // Tags produce no glyphs: "red " fills indexes 0 to 3, so index 4 is the untagged "h".
        Assert.Equal(new Color(1, 0, 0), g[0].color);
        Assert.Equal(Color.white, g[4].color);
        Assert.Equal("red hen", t.plainText);

        t.text = "hen";
        t.alignment = TextAnchor.MiddleRight;
        // Positions count from the box's centre, so its right edge is at 40. Three letters of 10.4
        // end there and the first starts at 8.8.
        Assert.Equal(40f - 3 * 10.4f, t.laidGlyphs[0].position.X, 3);
        Assert.Equal(11f, t.laidGlyphs[0].position.Y, 3); // centred: the 22-high line's top
    }
}
