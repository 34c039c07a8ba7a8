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
    readonly bool nearestMipmap;

    /// <param name="nearestMipmap">Filter the atlases within their nearest mipmap only (see <see cref="SetMipmapFilter"/>).</param>
    public UiFonts(bool nearestMipmap = false) => this.nearestMipmap = nearestMipmap;

    /// <summary>Smooth filtering for a mipmapped texture: between two mipmaps (trilinear), or within the nearest one.</summary>
    internal static void SetMipmapFilter(Texture2D texture, bool nearest)
    {
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        if (nearest && texture.Mipmaps > 1) Rlgl.TextureParameters(texture.Id, TextureMinFilter, LinearMipmapNearest);
    }

    const int TextureMinFilter = 0x2801, LinearMipmapNearest = 0x2701;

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
            f = MakeFont(size, TakeBaked(font, size) ?? Bake(font.data, size));
            if (f.Texture.Id == 0 || f.GlyphCount == 0)
            {
                Log.Error($"The font '{font.name}' could not be read; using the built-in font.");
                f = Raylib.GetFontDefault();
            }
            else
            {
                SetMipmapFilter(f.Texture, nearestMipmap);
            }
        }
        atlases[(font, size)] = f;
        return f;
    }

    // ---- glyphs rasterised ahead ----

    /// <summary>What raylib's font loading makes on the processor: the glyphs, their places and the atlas image.</summary>
    sealed unsafe class Baked
    {
        public GlyphInfo* glyphs;
        public Rectangle* recs;
        /// <summary>The atlas's pixels and their mipmaps, one level after the other.</summary>
        public required byte[] atlas;
        public int width, height, levels;
        public PixelFormat format;
    }

    /// <summary>Raylib pads TrueType glyphs in their atlas by this much, as its own loading does.</summary>
    const int GlyphPadding = 4;

    static readonly Dictionary<(NestFont, int), Task<Baked?>> baking = new();

    /// <summary>
    /// Starts rasterising a font at every atlas size on worker threads, so that the first frame with text need not
    /// wait for it (at the largest size that takes longer than the window takes to open), and reading the advances the
    /// layout measures with. Only the texture is made later, on the window's thread, when the atlas is first used.
    /// Call on the window's thread.
    /// </summary>
    public static void Prepare(NestFont? font)
    {
        if (font == null) return;
        FontFileMetrics.Prepare(font);
        foreach (int size in atlasSizes)
        {
            if (baking.ContainsKey((font, size))) continue;
            baking[(font, size)] = Task.Run(() => Bake(font.data, size));
        }
    }

    /// <summary>
    /// Raylib's <c>LoadFontFromMemory</c> up to the texture, and the atlas's smaller sizes for the texture's mipmaps:
    /// touches no GL, so it may run on any thread. (A software rasterizer makes mipmaps far more slowly, and on the
    /// window's thread.)
    /// </summary>
    static unsafe Baked? Bake(byte[] file, int size)
    {
        fixed (byte* data = file)
        fixed (int* cps = codepoints)
        {
            GlyphInfo* glyphs = Raylib.LoadFontData(data, file.Length, size, cps, codepoints.Length, FontType.Default);
            if (glyphs == null) return null;
            Rectangle* recs = null;
            Raylib_cs.Image atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPadding, 0);
            // As raylib does: each glyph keeps its own image cut from the atlas.
            for (int i = 0; i < codepoints.Length; i++)
            {
                Raylib.UnloadImage(glyphs[i].Image);
                glyphs[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
            }
            int bytesPerPixel = atlas.Format switch
            {
                PixelFormat.UncompressedGrayscale => 1,
                PixelFormat.UncompressedGrayAlpha => 2,
                PixelFormat.UncompressedR8G8B8 => 3,
                PixelFormat.UncompressedR8G8B8A8 => 4,
                _ => 0,
            };
            int levels = 1;
            int bytes = Raylib.GetPixelDataSize(atlas.Width, atlas.Height, atlas.Format);
            // White glyphs kept premultiplied (grey = alpha), so text blends like the interface's images and the two
            // can share one blend state instead of switching at every change between them.
            if (atlas.Format == PixelFormat.UncompressedGrayAlpha)
            {
                byte* px = (byte*)atlas.Data;
                for (int i = 0; i < bytes; i += 2) px[i] = (byte)(px[i] * px[i + 1] / 255);
            }
            byte[] pixels = bytesPerPixel > 0
                ? Mipmaps.Chain(new ReadOnlySpan<byte>(atlas.Data, bytes), atlas.Width, atlas.Height, bytesPerPixel, out levels)
                : new ReadOnlySpan<byte>(atlas.Data, bytes).ToArray();
            var baked = new Baked { glyphs = glyphs, recs = recs, atlas = pixels, width = atlas.Width, height = atlas.Height, levels = levels, format = atlas.Format };
            Raylib.UnloadImage(atlas);
            return baked;
        }
    }

    /// <summary>The glyphs rasterised ahead, waiting for them if need be; null when none were started.</summary>
    static Baked? TakeBaked(NestFont font, int size)
    {
        if (!baking.Remove((font, size), out Task<Baked?>? pending)) return null;
        try
        {
            return pending.GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning($"The font '{font.name}' could not be prepared ahead: {e.Message}");
            return null;
        }
    }

    /// <summary>The font of rasterised glyphs, its atlas now a texture; an empty font when there were none.</summary>
    static unsafe RlFont MakeFont(int size, Baked? b)
    {
        if (b == null) return default;
        var f = new RlFont
        {
            BaseSize = size,
            GlyphCount = codepoints.Length,
            GlyphPadding = GlyphPadding,
            Glyphs = b.glyphs,
            Recs = b.recs,
        };
        fixed (byte* p = b.atlas)
        {
            var img = new Raylib_cs.Image { Data = p, Width = b.width, Height = b.height, Mipmaps = b.levels, Format = b.format };
            f.Texture = Raylib.LoadTextureFromImage(img);
        }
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
