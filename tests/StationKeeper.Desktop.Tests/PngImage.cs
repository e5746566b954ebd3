/*
 * Decodes a PNG file into RGBA bytes and measures the colours in it. Read does all the decoding:
 * it walks the chunks, inflates the joined image data, undoes the row filters and widens RGB to
 * RGBA. The indexer and the measuring methods work on the finished Rgba array alone, so they do
 * not depend on how the file was stored. Other bit depths, other colour types and interlaced files
 * are refused with InvalidDataException.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace StationKeeper.Desktop.Tests;

/// <summary>A decoded 8-bit RGB or RGBA PNG: enough to look at what the game drew.</summary>
internal sealed class PngImage
{
    private static readonly byte[] _signature = [137, 80, 78, 71, 13, 10, 26, 10];

    private PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Pixels row by row from the top, four bytes each.</summary>
    public byte[] Rgba { get; }

    public (byte R, byte G, byte B, byte A) this[int x, int y]
    {
        get
        {
            // Pixels lie row by row: in a picture 100 wide, pixel (2, 1) starts at byte (100 + 2)
            // × 4 = 408.
            var i = (y * Width + x) * 4;
            return (Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
        }
    }

    public static PngImage Read(string path)
    {
        var data = File.ReadAllBytes(path);
        if (data.Length < 8 || !data.AsSpan(0, 8).SequenceEqual(_signature)) throw new InvalidDataException("not a PNG file");
        int width = 0, height = 0, colourType = -1;
        // The compressed data may be split over several IDAT chunks at any byte, so the pieces are
        // joined in file order before being inflated.
        using var idat = new MemoryStream();
        var pos = 8;
        while (pos + 8 <= data.Length)
        {
            // A chunk is a four-byte length, a four-byte type, the body and a four-byte checksum;
            // the length counts the body alone. Hence the step of 12 + length below: a 13-byte
            // header chunk at 8 leads to the next at 33.
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(pos));
            var type = Encoding.ASCII.GetString(data, pos + 4, 4);
            var body = data.AsSpan(pos + 8, length);
            switch (type)
            {
                case "IHDR":
                    width = (int)BinaryPrimitives.ReadUInt32BigEndian(body);
                    height = (int)BinaryPrimitives.ReadUInt32BigEndian(body[4..]);
                    if (body[8] != 8) throw new InvalidDataException($"bit depth {body[8]} is not read");
                    colourType = body[9];
                    // Type 2 is RGB and type 6 is RGBA; palette and grey pictures are refused.
                    if (colourType is not (2 or 6)) throw new InvalidDataException($"colour type {colourType} is not read");
                    if (body[12] != 0) throw new InvalidDataException("interlaced PNGs are not read");
                    break;
                case "IDAT":
                    idat.Write(body);
                    break;
            }
            // The break inside the switch leaves just the switch, so the end of the file needs its
            // own test here.
            if (type == "IEND") break;
            pos += 12 + length;
        }
        // Catches a file without a header chunk, where both sizes are still 0, and sizes that
        // turned negative in the cast to int.
        if (width <= 0 || height <= 0) throw new InvalidDataException("no image header");

        var channels = colourType == 6 ? 4 : 3;
        var stride = width * channels;
        // Each row is preceded by one filter byte. Two RGB pixels by three rows make a stride of 6
        // and (6 + 1) × 3 = 21 bytes.
        var raw = new byte[(stride + 1) * height];
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            var read = 0;
            // A decompressing stream may return fewer bytes than asked for, so reading goes on
            // until the buffer is full; 0 means the data has ended.
            while (read < raw.Length)
            {
                var n = z.Read(raw, read, raw.Length - read);
                if (n == 0) throw new InvalidDataException("image data ends early");
                read += n;
            }
        }

        var pixels = new byte[stride * height];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            var src = raw.AsSpan(y * (stride + 1) + 1, stride);
            var dst = pixels.AsSpan(y * stride, stride);
            var up = y > 0 ? pixels.AsSpan((y - 1) * stride, stride) : Span<byte>.Empty;
            // Filters work on bytes, not pixels: a is the same channel one pixel to the left, b
            // the byte above, c the one above left, and neighbours outside the picture count as 0.
            // All three come from decoded output, so rows must go from the top and bytes from the
            // left.
            for (var i = 0; i < stride; i++)
            {
                int a = i >= channels ? dst[i - channels] : 0;
                int b = y > 0 ? up[i] : 0;
                int c = i >= channels && y > 0 ? up[i - channels] : 0;
                // The cast wraps at 256, as the format requires: 200 + 100 gives 44. The average
                // is taken in int, so a + b cannot overflow.
                dst[i] = filter switch
                {
                    0 => src[i],
                    1 => (byte)(src[i] + a),
                    2 => (byte)(src[i] + b),
                    3 => (byte)(src[i] + ((a + b) >> 1)),
                    4 => (byte)(src[i] + Paeth(a, b, c)),
                    _ => throw new InvalidDataException($"unknown row filter {filter}"),
                };
            }
        }

        if (channels == 4) return new PngImage(width, height, pixels);
        // RGB pictures get an alpha of 255, so callers find four bytes per pixel either way.
        var rgba = new byte[width * height * 4];
        for (int p = 0, q = 0; p < pixels.Length; p += 3, q += 4)
        {
            rgba[q] = pixels[p];
            rgba[q + 1] = pixels[p + 1];
            rgba[q + 2] = pixels[p + 2];
            rgba[q + 3] = 255;
        }
        return new PngImage(width, height, rgba);
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For a = 10, b = 20,
    /// c = 15 the estimate is 15, the distances are 5, 5 and 0, and c is returned.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>How many different colours the picture holds.</summary>
    public int DistinctColours()
    {
        // Packs red, green and blue into one int; alpha is left out, so pixels that differ in
        // transparency alone count as one colour.
        var set = new HashSet<int>();
        for (var i = 0; i < Rgba.Length; i += 4) set.Add(Rgba[i] << 16 | Rgba[i + 1] << 8 | Rgba[i + 2]);
        return set.Count;
    }

    /// <summary>Share of the pixels that have the most common colour.</summary>
    public double DominantShare()
    {
        var counts = new Dictionary<int, int>();
        for (var i = 0; i < Rgba.Length; i += 4)
        {
            var key = Rgba[i] << 16 | Rgba[i + 1] << 8 | Rgba[i + 2];
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }
        return counts.Values.Max() / (double)(Width * Height);
    }

    /// <summary>Mean colour of a region given as shares of the picture (0..1).</summary>
    public (double R, double G, double B) MeanColour(double left, double top, double right, double bottom)
    {
        // Shares are cut down to whole pixels, and the right and bottom edges are exclusive: at
        // width 10, 0.25 to 0.75 covers columns 2 to 6. A region too thin to hold a pixel gives
        // zeros.
        int x0 = (int)(left * Width), x1 = (int)(right * Width), y0 = (int)(top * Height), y1 = (int)(bottom * Height);
        double r = 0, g = 0, b = 0;
        long n = 0;
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
            {
                var (pr, pg, pb, _) = this[x, y];
                r += pr;
                g += pg;
                b += pb;
                n++;
            }
        return n == 0 ? (0, 0, 0) : (r / n, g / n, b / n);
    }

    /// <summary>
    /// Share of a region's pixels (given as shares of the picture) of the same hue as <paramref name="colour"/>:
    /// its proportions of red, green and blue within <paramref name="tolerance"/>, whatever the light (a lit,
    /// shaded or darkened surface keeps its proportions), and not near black.
    /// </summary>
    public double ShareOfHue(double left, double top, double right, double bottom, (byte R, byte G, byte B) colour, double tolerance)
    {
        int x0 = (int)(left * Width), x1 = (int)(right * Width), y0 = (int)(top * Height), y1 = (int)(bottom * Height);
        double sum = colour.R + colour.G + colour.B;
        // Dividing by the sum removes brightness: (200, 100, 50) and its shaded form (100, 50, 25)
        // both have a red share of 0.571 and a green share of 0.286.
        double cr = colour.R / sum, cg = colour.G / sum;
        long n = 0, hits = 0;
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
            {
                n++;
                var (pr, pg, pb, _) = this[x, y];
                double ps = pr + pg + pb;
                // Near black, a step of one in a channel shifts the proportions widely, so such
                // pixels cannot match; they are already counted in n and lower the share.
                if (ps < 60) continue;
                // Blue needs no test of its own: the three shares add up to 1, so red and green
                // settle it to within twice the tolerance.
                if (Math.Abs(pr / ps - cr) <= tolerance && Math.Abs(pg / ps - cg) <= tolerance) hits++;
            }
        return n == 0 ? 0 : hits / (double)n;
    }
}
