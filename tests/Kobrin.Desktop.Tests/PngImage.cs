/*
 * Decodes a PNG held in memory into packed pixels that the screenshot tests can index and count.
 * Decode checks the signature, walks the chunks for the header and the compressed data, inflates
 * that data and passes it to Unfilter. Unfilter undoes the row filters, with Paeth as the
 * predictor for filter 4, and packs the samples. The constructor is private, so an instance comes
 * only from a completed Decode; refused input ends in InvalidDataException.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Kobrin.Desktop.Tests;

/// <summary>
/// Just enough PNG reading to look at the program's own screenshots: 8-bit greyscale, RGB or RGBA,
/// not interlaced. Anything else is refused with a reason rather than misread.
/// </summary>
public sealed class PngImage
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    public int Width { get; }
    public int Height { get; }
    /// <summary>Pixels as 0xRRGGBBAA, row by row.</summary>
    public uint[] Pixels { get; }

    private PngImage(int width, int height, uint[] pixels)
    {
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public int DistinctColours() => Pixels.Distinct().Count();

    public static PngImage Decode(byte[] file)
    {
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(Signature))
            throw new InvalidDataException("Not a PNG file.");
        int width = 0, height = 0, channels = 0;
        using var compressed = new MemoryStream();
        for (int at = 8; at + 8 <= file.Length;)
        {
            // A chunk is a 4-byte big-endian length, a 4-byte name, the body and a 4-byte
            // checksum, so it takes 12 bytes more than its body. The checksum is stepped over, not
            // compared.
            int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at));
            string kind = System.Text.Encoding.ASCII.GetString(file, at + 4, 4);
            if (length < 0 || at + 12 + length > file.Length) throw new InvalidDataException("Truncated PNG chunk.");
            var body = file.AsSpan(at + 8, length);
            if (kind == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                byte depth = body[8], colourType = body[9], interlace = body[12];
                // Samples per pixel; 0 marks a colour type this reader refuses just below.
                channels = colourType switch { 0 => 1, 2 => 3, 6 => 4, _ => 0 };
                if (depth != 8 || channels == 0 || interlace != 0)
                    throw new InvalidDataException($"Unsupported PNG layout: depth {depth}, colour type {colourType}, interlace {interlace}.");
            }
            else if (kind == "IDAT") compressed.Write(body);
            else if (kind == "IEND") break;
            at += 12 + length;
        }
        // Both stay 0 when no IHDR chunk was met, so this also catches a missing header.
        if (width <= 0 || height <= 0) throw new InvalidDataException("PNG without a header.");
        // Writing left the position at the end; without the rewind the inflater would read
        // nothing.
        compressed.Position = 0;
        using var inflated = new MemoryStream();
        using (var z = new ZLibStream(compressed, CompressionMode.Decompress)) z.CopyTo(inflated);
        return new PngImage(width, height, Unfilter(inflated.ToArray(), width, height, channels));
    }

    private static uint[] Unfilter(byte[] data, int width, int height, int channels)
    {
        int stride = width * channels;
        // Each row is preceded by one filter byte. An RGBA row 540 pixels wide has a stride of
        // 2160 and takes 2161 bytes.
        if (data.Length < (stride + 1) * height) throw new InvalidDataException("PNG pixel data is short.");
        // All zeros, which is what the filters expect above the first row. The two buffers swap
        // after each row, and stale bytes in row are overwritten before they are read.
        var previous = new byte[stride];
        var row = new byte[stride];
        var pixels = new uint[width * height];
        for (int y = 0; y < height; y++)
        {
            int start = y * (stride + 1);
            byte filter = data[start];
            for (int x = 0; x < stride; x++)
            {
                int raw = data[start + 1 + x];
                // Filters work on bytes, so the left neighbour is the same sample one pixel back,
                // or 0 in the first pixel.
                int left = x >= channels ? row[x - channels] : 0;
                int up = previous[x];
                int upLeft = x >= channels ? previous[x - channels] : 0;
                // The cast keeps the sum modulo 256, as the format requires: raw 200 plus left 100
                // is 300, stored as 44.
                row[x] = (byte)(filter switch
                {
                    0 => raw,
                    1 => raw + left,
                    2 => raw + up,
                    3 => raw + (left + up) / 2,
                    4 => raw + Paeth(left, up, upLeft),
                    _ => throw new InvalidDataException($"Unknown PNG row filter {filter}."),
                });
            }
            for (int x = 0; x < width; x++)
            {
                int p = x * channels;
                pixels[y * width + x] = channels switch
                {
                    1 => (uint)(row[p] << 24 | row[p] << 16 | row[p] << 8 | 0xFF),
                    3 => (uint)(row[p] << 24 | row[p + 1] << 16 | row[p + 2] << 8 | 0xFF),
                    _ => (uint)(row[p] << 24 | row[p + 1] << 16 | row[p + 2] << 8 | row[p + 3]),
                };
            }
            (previous, row) = (row, previous);
        }
        return pixels;
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour nearest to a + b - c, with ties going to a, then b. For 10, 20, 15
        // the estimate is 15, the distances are 5, 5 and 0, and the result is c, 15.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
