using Nest.Core;
using Nest.UI;
using Raylib_cs;
using NestFont = Nest.UI.Font;
using RlFont = Raylib_cs.Font;

namespace Nest.RaylibHost;

/// <summary>
/// The interface's TrueType fonts, rasterised by Raylib at a few sizes (each text draws from the smallest atlas at
/// least as big as it shows on screen), and the real metrics the text layout measures with.
/// </summary>
public sealed class UiFonts : IFontMetrics, IDisposable
{
    static readonly int[] atlasSizes = [28, 56, 112];

    /// <summary>The characters rasterised: printable ASCII, Latin-1 and the usual typographic marks.</summary>
    internal static readonly int[] codepoints = MakeCodepoints();

    readonly Dictionary<(NestFont?, int), RlFont> atlases = new();

    static int[] MakeCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122, 0x0152, 0x0153]);
        return list.ToArray();
    }

    /// <summary>The atlas of a font at one of the atlas sizes (loaded on first use). The built-in font stands in for none.</summary>
    public unsafe RlFont Atlas(NestFont? font, int size)
    {
        font ??= NestFont.defaultFont;
        if (atlases.TryGetValue((font, size), out RlFont f)) return f;
        if (font == null) f = Raylib.GetFontDefault();
        else
        {
            fixed (byte* data = font.data)
            fixed (int* cps = codepoints)
            {
                sbyte* ext = stackalloc sbyte[] { (sbyte)'.', (sbyte)'t', (sbyte)'t', (sbyte)'f', 0 };
                f = Raylib.LoadFontFromMemory(ext, data, font.data.Length, size, cps, codepoints.Length);
            }
            if (f.Texture.Id == 0 || f.GlyphCount == 0)
            {
                Log.Error($"The font '{font.name}' could not be read; using the built-in font.");
                f = Raylib.GetFontDefault();
            }
            else
            {
                Raylib.GenTextureMipmaps(ref f.Texture);
                Raylib.SetTextureFilter(f.Texture, TextureFilter.Trilinear);
            }
        }
        atlases[(font, size)] = f;
        return f;
    }

    /// <summary>The atlas to draw a text that is <paramref name="pixelSize"/> pixels tall on screen.</summary>
    public RlFont AtlasFor(NestFont? font, float pixelSize)
    {
        foreach (int s in atlasSizes)
            if (s >= pixelSize * 0.95f) return Atlas(font, s);
        return Atlas(font, atlasSizes[^1]);
    }

    /// <summary>The advances the layout measures with, read from the font files at the largest atlas's size, so
    /// that a headless run with the same metrics lays text out as the window does.</summary>
    readonly FontFileMetrics files = new();

    public unsafe float Advance(NestFont? font, int codepoint, float size)
    {
        if ((font ?? NestFont.defaultFont) != null) return files.Advance(font, codepoint, size);
        // Raylib's own font, which has no file: its atlas.
        RlFont f = Atlas(null, atlasSizes[^1]);
        int i = Raylib.GetGlyphIndex(f, codepoint);
        GlyphInfo g = f.Glyphs[i];
        float adv = g.AdvanceX != 0 ? g.AdvanceX : f.Recs[i].Width;
        return adv * size / f.BaseSize;
    }

    public float LineHeight(NestFont? font, float size) => size;

    public void Dispose()
    {
        foreach (RlFont f in atlases.Values)
            if (f.Texture.Id != Raylib.GetFontDefault().Texture.Id) Raylib.UnloadFont(f);
        atlases.Clear();
    }
}
