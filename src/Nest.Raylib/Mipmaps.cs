namespace Nest.RaylibHost;

/// <summary>
/// A texture's smaller sizes, made on the processor and uploaded with it: a software rasterizer makes them much
/// more slowly on the window's thread (it draws each level), and this may run on any thread. Each level is the
/// box average of the one before, as GL's own makes them; the pixels stay as given (premultiplied ones stay so,
/// where a resampler that weights by alpha would brighten their edges).
/// </summary>
internal static class Mipmaps
{
    /// <summary>
    /// Every level of an image one after the other, as raylib uploads them, from the full size down to 1x1: each
    /// level half the one before, rounded down, never below 1.
    /// </summary>
    public static byte[] Chain(ReadOnlySpan<byte> pixels, int width, int height, int bytesPerPixel, out int levels)
    {
        int total = 0;
        levels = 0;
        for (int w = width, h = height; ; w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            total += w * h * bytesPerPixel;
            levels++;
            if (w == 1 && h == 1) break;
        }
        var chain = new byte[total];
        pixels[..(width * height * bytesPerPixel)].CopyTo(chain);
        int from = 0, to = width * height * bytesPerPixel;
        for (int w = width, h = height; w > 1 || h > 1;)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            Halve(chain.AsSpan(from, w * h * bytesPerPixel), w, h, chain.AsSpan(to, nw * nh * bytesPerPixel), nw, nh, bytesPerPixel);
            from = to;
            to += nw * nh * bytesPerPixel;
            w = nw;
            h = nh;
        }
        return chain;
    }

    static void Halve(ReadOnlySpan<byte> src, int w, int h, Span<byte> dst, int nw, int nh, int bpp)
    {
        for (int y = 0; y < nh; y++)
        {
            int y0 = Math.Min(2 * y, h - 1), y1 = Math.Min(2 * y + 1, h - 1);
            for (int x = 0; x < nw; x++)
            {
                int x0 = Math.Min(2 * x, w - 1), x1 = Math.Min(2 * x + 1, w - 1);
                int a = (y0 * w + x0) * bpp, b = (y0 * w + x1) * bpp, c = (y1 * w + x0) * bpp, d = (y1 * w + x1) * bpp;
                int o = (y * nw + x) * bpp;
                for (int k = 0; k < bpp; k++) dst[o + k] = (byte)((src[a + k] + src[b + k] + src[c + k] + src[d + k] + 2) >> 2);
            }
        }
    }
}
