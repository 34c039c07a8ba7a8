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
