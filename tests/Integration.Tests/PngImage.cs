/*
 * Decodes a PNG file into a flat RGBA array so that window tests can sample pixels and compare
 * colours. Load walks the chunks, joins the compressed data, inflates it, undoes each row's filter
 * with the help of Paeth, and widens the result to four bytes a pixel. Pixel and DistinctColours
 * then read that array. Unsupported formats end in an InvalidDataException.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Integration.Tests;

/// <summary>A minimal PNG reader (8-bit greyscale, RGB or RGBA, not interlaced) for checking screenshots.</summary>
internal sealed class PngImage
{
    private PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    public byte[] Rgba { get; }

    public (byte R, byte G, byte B) Pixel(int x, int y)
    {
        // Rows are stored top to bottom at four bytes a pixel, so in a 540-wide image (10, 300)
        // starts at byte 648040. Callers must keep x below Width, since a larger x lands in a
        // later row.
        var i = (y * Width + x) * 4;
        return (Rgba[i], Rgba[i + 1], Rgba[i + 2]);
    }

    /// <summary>How many distinct colours appear on a coarse grid of samples.</summary>
    public int DistinctColours(int step = 8)
    {
        var set = new HashSet<int>();
        for (var y = 0; y < Height; y += step)
        {
            for (var x = 0; x < Width; x += step)
            {
                var (r, g, b) = Pixel(x, y);
                // Packs the three channels into one integer so that equal colours collapse in the
                // set; alpha plays no part.
                set.Add((r << 16) | (g << 8) | b);
            }
        }
        return set.Count;
    }

    public static PngImage Load(string path)
    {
        var data = File.ReadAllBytes(path);
        if (data.Length < 8 || data[0] != 0x89 || data[1] != (byte)'P') throw new InvalidDataException("Not a PNG file.");
        int width = 0, height = 0, colourType = 0;
        using var idat = new MemoryStream();
        var pos = 8;
        while (pos + 8 <= data.Length)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            var body = data.AsSpan(pos + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                if (body[8] != 8 || body[12] != 0) throw new InvalidDataException("Only 8-bit, non-interlaced PNGs are read.");
                colourType = body[9];
            }
            else if (type == "IDAT")
            {
                // The IDAT chunks form one zlib stream that may be split at any byte, so they are
                // joined before anything is inflated.
                idat.Write(body);
            }
            else if (type == "IEND")
            {
                break;
            }
            // A chunk is its body plus 12 bytes: length, type and checksum, four each.
            pos += 12 + length;
        }
        var channels = colourType switch { 0 => 1, 2 => 3, 6 => 4, 4 => 2, _ => throw new InvalidDataException($"Colour type {colourType} is not read.") };
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var bytes = raw.ToArray();
        var stride = width * channels;
        var pixels = new byte[height * stride];
        // Starts as zeros, which is what PNG filters take as the row above the first one.
        var prev = new byte[stride];
        for (var y = 0; y < height; y++)
        {
            var filter = bytes[y * (stride + 1)];
            var line = bytes.AsSpan(y * (stride + 1) + 1, stride);
            var output = pixels.AsSpan(y * stride, stride);
            for (var x = 0; x < stride; x++)
            {
                // The neighbours to the left, above and upper left are already unfiltered bytes, a
                // whole pixel back rather than one byte. Left of the first pixel they count as 0.
                var a = x >= channels ? output[x - channels] : 0;
                var b = prev[x];
                var c = x >= channels ? prev[x - channels] : 0;
                // The sum wraps modulo 256, as the filters require: 200 + 100 gives 44.
                output[x] = (byte)(line[x] + filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException("Bad PNG filter."),
                });
            }
            output.CopyTo(prev);
        }
        var rgba = new byte[width * height * 4];
        for (var i = 0; i < width * height; i++)
        {
            var s = i * channels;
            byte r = pixels[s], g = channels >= 3 ? pixels[s + 1] : pixels[s], bl = channels >= 3 ? pixels[s + 2] : pixels[s];
            rgba[i * 4] = r;
            rgba[i * 4 + 1] = g;
            rgba[i * 4 + 2] = bl;
            rgba[i * 4 + 3] = channels == 4 ? pixels[s + 3] : (byte)255;
        }
        return new PngImage(width, height, rgba);
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For 10, 20 and 15
    /// the estimate is 15, so c is returned.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
