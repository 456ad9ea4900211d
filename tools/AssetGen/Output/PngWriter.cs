/*
 * Builds a whole PNG in memory. Encode lays the pixels out as packed bytes, filters them row by
 * row, compresses all rows as one zlib stream, and then writes the signature and the header, data
 * and end chunks, in the order the format demands. Chunk adds the length and checksum around each
 * block.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using GirderHero.AssetGen.Core;

namespace GirderHero.AssetGen.Output;

/// <summary>
/// Encodes a canvas as an 8-bit PNG: RGBA, or grey-scale for masks. No time or text chunks, so the
/// bytes depend on the pixels only. Each row takes the filter that gives the smallest sum of bytes.
/// </summary>
public static class PngWriter
{
    private static readonly byte[] Signature = { 137, 80, 78, 71, 13, 10, 26, 10 };

    public static byte[] Encode(Canvas c, bool greyscale = false)
    {
        // Bytes per pixel, which is also how far back the filters look for the left neighbour.
        int bpp = greyscale ? 1 : 4;
        int stride = c.W * bpp;
        var raw = new byte[stride * c.H];
        var px = c.Pixels;
        for (int y = 0; y < c.H; y++)
            for (int x = 0; x < c.W; x++)
            {
                var p = px[y * c.W + x];
                int o = y * stride + x * bpp;
                // A mask takes its level from red alone; the other channels, alpha included, are
                // ignored.
                if (greyscale) raw[o] = p.R;
                else
                {
                    // fully transparent pixels are stored as zero so stray colours never leak into the file
                    if (p.A == 0) continue;
                    raw[o] = p.R; raw[o + 1] = p.G; raw[o + 2] = p.B; raw[o + 3] = p.A;
                }
            }

        // One extra byte per row holds the filter type: 10×10 pixels in RGBA take 41 × 10 = 410
        // bytes.
        var filtered = new byte[(stride + 1) * c.H];
        // Starts as zeros, which is what PNG prescribes for the row above the first.
        var prev = new byte[stride];
        var candidate = new byte[stride];
        var best = new byte[stride];
        for (int y = 0; y < c.H; y++)
        {
            var row = new ReadOnlySpan<byte>(raw, y * stride, stride);
            long bestScore = long.MaxValue; byte bestType = 0;
            for (byte type = 0; type < 5; type++)
            {
                long score = 0;
                for (int i = 0; i < stride; i++)
                {
                    // Left, above and upper-left bytes of the unfiltered image, zero where they
                    // fall outside it.
                    int a = i >= bpp ? row[i - bpp] : 0, b = prev[i], cc = i >= bpp ? prev[i - bpp] : 0;
                    int pred = type switch { 0 => 0, 1 => a, 2 => b, 3 => (a + b) >> 1, _ => Paeth(a, b, cc) };
                    // Wraps modulo 256, and a decoder adds the prediction back the same way: 5 -
                    // 10 is stored as 251 and scores 5 below.
                    byte v = (byte)(row[i] - pred);
                    candidate[i] = v;
                    score += v < 128 ? v : 256 - v;
                }
                // A tie keeps the lower type, so the choice is repeatable. The row is copied
                // because candidate is reused for the next type.
                if (score < bestScore) { bestScore = score; bestType = type; candidate.CopyTo(best, 0); }
            }
            filtered[y * (stride + 1)] = bestType;
            Array.Copy(best, 0, filtered, y * (stride + 1) + 1, stride);
            // Keeps the unfiltered row, since a decoder predicts from restored bytes.
            row.CopyTo(prev);
        }

        byte[] idat;
        using (var ms = new MemoryStream())
        {
            // The zlib stream must be disposed before ToArray, as that writes its last block and
            // checksum.
            using (var z = new ZLibStream(ms, CompressionLevel.SmallestSize, leaveOpen: true)) z.Write(filtered);
            idat = ms.ToArray();
        }

        using var png = new MemoryStream();
        png.Write(Signature);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, c.W);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), c.H);
        // Bit depth 8, then colour type 0 for grey or 6 for RGBA. The last three bytes stay 0:
        // standard compression and filtering, no interlacing.
        ihdr[8] = 8; ihdr[9] = (byte)(greyscale ? 0 : 6);
        Chunk(png, "IHDR", ihdr);
        Chunk(png, "IDAT", idat);
        Chunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        // Picks the neighbour closest to a + b - c, with ties going to a, then b. For a = 10, b =
        // 20, c = 10 the estimate is 20, so b wins.
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> head = stackalloc byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        for (int i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
        s.Write(head);
        s.Write(data);
        // The checksum covers the type and the data but not the length, so it starts at byte 4 of
        // the head and carries on over the data.
        uint crc = Crc32.Update(0xFFFFFFFFu, head[4..]);
        crc = Crc32.Update(crc, data) ^ 0xFFFFFFFFu;
        Span<byte> tail = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(tail, crc);
        s.Write(tail);
    }
}
