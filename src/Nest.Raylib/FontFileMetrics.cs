using Nest.UI;
using Raylib_cs;
using NestFont = Nest.UI.Font;

namespace Nest.RaylibHost;

/// <summary>
/// The advances of a TrueType font read straight from its file, without a window or a GL context: the window's
/// fonts measure with it, and so can a headless run that wants its text laid out exactly as the window lays it out.
/// </summary>
public sealed class FontFileMetrics : IFontMetrics
{
    /// <summary>The size the advances are read at; the largest atlas the window draws from, for precision.</summary>
    public const int MeasuredSize = 112;

    readonly Dictionary<NestFont, Dictionary<int, float>?> fonts = new(ReferenceEqualityComparer.Instance);
    // The characters the window's atlases hold; others measure as '?' does.
    readonly int[] codepoints = UiFonts.codepoints;
    readonly IFontMetrics fallback = new SimpleFontMetrics();

    public float Advance(NestFont? font, int codepoint, float size)
    {
        font ??= NestFont.defaultFont;
        Dictionary<int, float>? advances = font != null ? Advances(font) : null;
        if (advances == null) return fallback.Advance(font, codepoint, size);
        if (!advances.TryGetValue(codepoint, out float adv) && !advances.TryGetValue('?', out adv)) adv = 0f;
        return adv * size / MeasuredSize;
    }

    public float LineHeight(NestFont? font, float size) => size;

    /// <summary>Each character's advance at <see cref="MeasuredSize"/>, or null when the font cannot be read.</summary>
    unsafe Dictionary<int, float>? Advances(NestFont font)
    {
        if (fonts.TryGetValue(font, out Dictionary<int, float>? known)) return known;
        Dictionary<int, float>? advances = null;
        fixed (byte* data = font.data)
        fixed (int* cps = codepoints)
        {
            GlyphInfo* glyphs = font.data.Length > 0
                ? Raylib.LoadFontData(data, font.data.Length, MeasuredSize, cps, codepoints.Length, FontType.Default)
                : null;
            if (glyphs != null)
            {
                advances = new Dictionary<int, float>(codepoints.Length);
                for (int i = 0; i < codepoints.Length; i++)
                {
                    GlyphInfo g = glyphs[i];
                    // A glyph without an advance takes its picture's width, as raylib's own text drawing does.
                    advances[g.Value] = g.AdvanceX != 0 ? g.AdvanceX : g.Image.Width;
                }
                Raylib.UnloadFontData(glyphs, codepoints.Length);
            }
        }
        fonts[font] = advances;
        return advances;
    }
}
