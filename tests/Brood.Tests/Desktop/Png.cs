/*
 * Decodes a PNG file into RGBA bytes so that tests can look at single pixels. Read walks the
 * chunks, takes size and format from IHDR and gathers the IDAT data, then inflates it and rebuilds
 * the picture row by row. Unfilter restores each row in place from the one above it, so rows have
 * to be handled from top to bottom.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Brood.Tests.Desktop;

/// <summary>Just enough of a PNG reader for screenshots: 8-bit RGB or RGBA, not interlaced.</summary>
internal static class Png
{
    public sealed record Image(int width, int height, byte[] rgba)
    {
        /// <summary>
        /// Packed as 0xRRGGBBAA, so opaque red is 0xFF0000FF. x must stay below width, or the index
        /// runs on into the next row.
        /// </summary>
        public uint Pixel(int x, int y) => BinaryPrimitives.ReadUInt32BigEndian(rgba.AsSpan((y * width + x) * 4, 4));
    }

    static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    public static Image Read(string path)
    {
        byte[] file = File.ReadAllBytes(path);
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(Signature)) throw new InvalidDataException("Not a PNG file.");
        int width = 0, height = 0, channels = 0;
        using var idat = new MemoryStream();
        int pos = 8;
        while (pos + 8 <= file.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(file, pos + 4, 4);
            ReadOnlySpan<byte> data = file.AsSpan(pos + 8, length);
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    byte depth = data[8], colorType = data[9], interlace = data[12];
                    if (depth != 8 || interlace != 0 || (colorType != 2 && colorType != 6))
                        throw new InvalidDataException($"Unsupported PNG: depth {depth}, colour type {colorType}, interlace {interlace}.");
                    channels = colorType == 6 ? 4 : 3;
                    break;
                case "IDAT":
                    // One compressed stream may be split across several IDAT chunks at any byte,
                    // so they are joined before inflating.
                    idat.Write(data);
                    break;
            }
            if (type == "IEND") break;
            // The 12 is the length, type and checksum, four bytes each: an IHDR of 13 bytes at 8
            // leads to 33.
            pos += 12 + length;
        }
        if (width <= 0 || height <= 0) throw new InvalidDataException("PNG without a header.");

        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        int stride = width * channels;
        // Each row is preceded by its filter byte, so two RGB pixels take 7 bytes.
        var raw = new byte[(stride + 1) * height];
        z.ReadExactly(raw);

        var rgba = new byte[width * height * 4];
        // Starts as zeros, which is what the format takes for the row above the first.
        var prev = new byte[stride];
        var line = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            byte filter = raw[y * (stride + 1)];
            Array.Copy(raw, y * (stride + 1) + 1, line, 0, stride);
            Unfilter(filter, line, prev, channels);
            for (int x = 0; x < width; x++)
            {
                int d = (y * width + x) * 4, s = x * channels;
                rgba[d] = line[s];
                rgba[d + 1] = line[s + 1];
                rgba[d + 2] = line[s + 2];
                rgba[d + 3] = channels == 4 ? line[s + 3] : (byte)255;
            }
            (prev, line) = (line, prev);
        }
        return new Image(width, height, rgba);
    }

    static void Unfilter(byte filter, byte[] line, byte[] prev, int bpp)
    {
        for (int i = 0; i < line.Length; i++)
        {
            // Left, above and upper left, counted in whole pixels so that red is predicted from
            // red; beyond the left edge they are 0.
            int a = i >= bpp ? line[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
            int add = filter switch
            {
                0 => 0,
                1 => a,
                2 => b,
                3 => (a + b) >> 1,
                4 => Paeth(a, b, c),
                _ => throw new InvalidDataException($"Bad PNG filter {filter}."),
            };
            // The sum wraps at 256 as the format requires: 200 + 100 gives 44.
            line[i] = (byte)(line[i] + add);
        }
    }

    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        // Takes the neighbour nearest to a + b - c, with ties going to a, then b. For 10, 20 and
        // 15 the estimate is 15, so c wins.
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
