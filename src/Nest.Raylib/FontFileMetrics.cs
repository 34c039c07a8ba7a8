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

    /// <summary>Each font's advances, read once per process (on a worker when <see cref="Prepare"/> was called)
    /// and shared by every measurer: a font's file does not change.</summary>
    static readonly Dictionary<NestFont, Task<Dictionary<int, float>?>> read = new(ReferenceEqualityComparer.Instance);

    // The characters the window's atlases hold; others measure as '?' does.
    static int[] codepoints => UiFonts.codepoints;

    /// <summary>The advances this measurer has looked up, without a lock.</summary>
    readonly Dictionary<NestFont, Dictionary<int, float>?> fonts = new(ReferenceEqualityComparer.Instance);
    readonly IFontMetrics fallback = new SimpleFontMetrics();

    /// <summary>Starts reading a font's advances on a worker thread, so that the first text laid out need not wait
    /// for the whole font to be rasterised at <see cref="MeasuredSize"/> on its own thread.</summary>
    public static void Prepare(NestFont? font)
    {
        if (font == null) return;
        lock (read)
        {
            if (!read.ContainsKey(font)) read[font] = Task.Run(() => Read(font));
        }
    }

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
    Dictionary<int, float>? Advances(NestFont font)
    {
        if (fonts.TryGetValue(font, out Dictionary<int, float>? advances)) return advances;
        Task<Dictionary<int, float>?>? shared;
        lock (read)
        {
            if (!read.TryGetValue(font, out shared)) read[font] = shared = Task.FromResult(Read(font));
        }
        advances = shared.GetAwaiter().GetResult();
        fonts[font] = advances;
        return advances;
    }

    static unsafe Dictionary<int, float>? Read(NestFont font)
    {
        Dictionary<int, float>? advances = null;
        int[] cpList = codepoints;
        fixed (byte* data = font.data)
        fixed (int* cps = cpList)
        {
            GlyphInfo* glyphs = font.data.Length > 0
                ? Raylib.LoadFontData(data, font.data.Length, MeasuredSize, cps, cpList.Length, FontType.Default)
                : null;
            if (glyphs != null)
            {
                advances = new Dictionary<int, float>(cpList.Length);
                for (int i = 0; i < cpList.Length; i++)
                {
                    GlyphInfo g = glyphs[i];
                    // A glyph without an advance takes its picture's width, as raylib's own text drawing does.
                    advances[g.Value] = g.AdvanceX != 0 ? g.AdvanceX : g.Image.Width;
                }
                Raylib.UnloadFontData(glyphs, cpList.Length);
            }
        }
        return advances;
    }
}
