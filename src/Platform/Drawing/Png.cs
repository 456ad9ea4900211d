/*
 * Turns PNG bytes into RGBA pixels, or checks them without decoding. Both entry points run Scan,
 * which walks the chunks, verifies their checksums and returns the layout; Decode also has it
 * gather the compressed data of all IDAT chunks into one stream. Decode then inflates that stream
 * into rows that each start with a filter byte, compares the Adler-32 checksum, undoes the row
 * filters in place and widens each pixel to four bytes. The order matters, because the checksum
 * covers the filtered bytes that Unfilter overwrites. Damage and unsupported formats are reported
 * as the nested FormatException.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace GirderHero.Platform;

/// <summary>
/// Reads PNG files as our generator writes them: 8 bits per sample, not interlaced; grey, grey with alpha,
/// RGB, RGBA or palette (with an optional tRNS chunk). The result is RGBA, 4 bytes a pixel, top row first.
/// </summary>
public static class Png
{
    private static readonly byte[] Signature = { 137, 80, 78, 71, 13, 10, 26, 10 };

    /// <summary>
    /// Derives directly from Exception, so a handler for System.FormatException does not catch it;
    /// inside Png the plain name means this type.
    /// </summary>
    public sealed class FormatException : Exception
    {
        public FormatException(string message) : base(message) { }
    }

    /// <summary>
    /// Checks a PNG without decoding its pixels: the signature, every chunk's length and checksum, the header and
    /// the palette, all that <see cref="Decode"/> refuses short of damage inside the compressed pixel data.
    /// Throws <see cref="FormatException"/> naming what is wrong.
    /// </summary>
    public static void ReadHeader(ReadOnlySpan<byte> file, out int width, out int height)
    {
        // With no stream given, Scan still checks the checksums of IDAT chunks but drops their
        // data.
        var layout = Scan(file, null);
        (width, height) = (layout.width, layout.height);
    }

    /// <summary>Decodes a PNG; throws <see cref="FormatException"/> naming what is wrong.</summary>
    public static byte[] Decode(ReadOnlySpan<byte> file, out int width, out int height)
    {
        using var idat = new MemoryStream();
        var layout = Scan(file, idat);
        (width, height) = (layout.width, layout.height);
        int colorType = layout.colorType, channels = layout.channels;
        byte[]? palette = layout.palette, paletteAlpha = layout.paletteAlpha, greyKey = layout.greyKey;

        int stride = width * channels;
        // One filter byte precedes each row: a 3x2 RGB image has a stride of 9 and needs (9 + 1) *
        // 2 = 20 bytes.
        var raw = new byte[(long)(stride + 1) * height];
        // Scan's writes left the position at the end, so without this the decompressor would find
        // nothing to read.
        idat.Position = 0;
        try
        {
            // The stream must stay open after the decompressor is disposed, since its length and
            // buffer are read again for the checksum.
            using var z = new ZLibStream(idat, CompressionMode.Decompress, leaveOpen: true);
            int read = 0;
            while (read < raw.Length)
            {
                // A read may return fewer bytes than asked for, hence the loop; zero means the
                // stream ended early, which the length check after the loop reports.
                int n = z.Read(raw, read, raw.Length - read);
                if (n == 0) break;
                read += n;
            }
            if (read < raw.Length) throw new FormatException("image data is shorter than the image");
            // read on to the stream's end, where the checksum sits: stopping at the last pixel would never look at it
            if (z.Read(new byte[1], 0, 1) != 0) throw new FormatException("image data is longer than the image");
        }
        catch (InvalidDataException e) { throw new FormatException("corrupt image data: " + e.Message); }
        // A zlib stream has a 2-byte header and ends in a 4-byte big-endian Adler-32, so anything
        // under 6 bytes cannot hold both. This has to run before Unfilter changes raw.
        if (idat.Length < 6 || Adler32(raw) != BinaryPrimitives.ReadUInt32BigEndian(idat.GetBuffer().AsSpan((int)idat.Length - 4, 4)))
            throw new FormatException("corrupt image data: the checksum of the pixels does not match");

        Unfilter(raw, stride, height, channels);

        var rgba = new byte[width * height * 4];
        if (colorType == 6)
        {
            // RGBA already: the rows without their filter bytes
            for (int y = 0; y < height; y++) raw.AsSpan(y * (stride + 1) + 1, stride).CopyTo(rgba.AsSpan(y * stride));
            return rgba;
        }
        for (int y = 0; y < height; y++)
        {
            // The + 1 steps over the row's filter byte. For a 3-pixel-wide RGB image, row 1 is
            // read from 1 * 10 + 1 = 11 and written from 1 * 3 * 4 = 12.
            int src = y * (stride + 1) + 1, dst = y * width * 4;
            for (int x = 0; x < width; x++, dst += 4)
            {
                switch (colorType)
                {
                    case 0:
                    {
                        byte g = raw[src++];
                        rgba[dst] = rgba[dst + 1] = rgba[dst + 2] = g;
                        // The key is a 16-bit big-endian sample, so an 8-bit grey matches when the
                        // high byte is 0 and the low byte equals it; the bytes 0, 40 make grey 40
                        // transparent.
                        rgba[dst + 3] = greyKey is { Length: >= 2 } && greyKey[1] == g && greyKey[0] == 0 ? (byte)0 : (byte)255;
                        break;
                    }
                    case 4:
                        rgba[dst] = rgba[dst + 1] = rgba[dst + 2] = raw[src];
                        rgba[dst + 3] = raw[src + 1];
                        src += 2;
                        break;
                    case 2:
                    {
                        byte r = raw[src], g = raw[src + 1], b = raw[src + 2];
                        src += 3;
                        rgba[dst] = r; rgba[dst + 1] = g; rgba[dst + 2] = b;
                        rgba[dst + 3] = greyKey is { Length: >= 6 } && greyKey[1] == r && greyKey[3] == g && greyKey[5] == b ? (byte)0 : (byte)255;
                        break;
                    }
                    case 3:
                    {
                        // The byte is an index into RGB triples. With a 6-byte palette, index 1
                        // ends at byte 5 and passes, while index 2 would need byte 8 and is
                        // refused.
                        int i = raw[src++];
                        // a palette image without PLTE was refused above
                        if (i * 3 + 2 >= palette!.Length) throw new FormatException($"palette index {i} out of range");
                        rgba[dst] = palette[i * 3]; rgba[dst + 1] = palette[i * 3 + 1]; rgba[dst + 2] = palette[i * 3 + 2];
                        // tRNS may list fewer entries than the palette has colours; the rest are
                        // opaque.
                        rgba[dst + 3] = paletteAlpha != null && i < paletteAlpha.Length ? paletteAlpha[i] : (byte)255;
                        break;
                    }
                    default:
                        rgba[dst] = raw[src]; rgba[dst + 1] = raw[src + 1]; rgba[dst + 2] = raw[src + 2]; rgba[dst + 3] = raw[src + 3];
                        src += 4;
                        break;
                }
            }
        }
        return rgba;
    }

    /// <summary>What the chunks say about the picture.</summary>
    private readonly record struct Layout(int width, int height, int colorType, int channels, byte[]? palette,
                                          byte[]? paletteAlpha, byte[]? greyKey);

    /// <summary>Walks the chunks and checks them; the compressed pixel data goes into <paramref name="idat"/> when given.</summary>
    private static Layout Scan(ReadOnlySpan<byte> file, MemoryStream? idat)
    {
        if (file.Length < 8 || !file[..8].SequenceEqual(Signature)) throw new FormatException("not a PNG file (bad signature)");
        int pos = 8;
        int width = 0, height = 0;
        // colorType decides whether a tRNS chunk is kept as palette alpha or as a colour key, so
        // this relies on IHDR having been read first.
        int bitDepth = 0, colorType = -1, interlace = 0;
        byte[]? palette = null, paletteAlpha = null;
        byte[]? greyKey = null; // tRNS for grey / RGB: one transparent colour
        bool seenHeader = false, seenEnd = false;
        // Each turn needs the 8 bytes of length and type. Chunk types not handled below are
        // skipped once their checksum passes, and bytes after IEND are ignored.
        while (pos + 8 <= file.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(file[pos..]);
            // A chunk is 12 bytes plus its data. The sum is done in long so that a huge length
            // cannot wrap round to a small number, and a length with the top bit set reads as
            // negative.
            if (length < 0 || pos + 12 + (long)length > file.Length) throw new FormatException("a chunk runs past the end of the file");
            var type = file.Slice(pos + 4, 4);
            var data = file.Slice(pos + 8, length);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(file[(pos + 8 + length)..]);
            // The checksum covers the type and the data but not the length: 17 bytes for the
            // 13-byte IHDR.
            if (Crc(file.Slice(pos + 4, 4 + length)) != crc)
                throw new FormatException($"chunk {System.Text.Encoding.ASCII.GetString(type)} is damaged (bad checksum)");
            // Moves to the next chunk before this one is handled; type and data are already
            // sliced. After the signature and IHDR, pos goes from 8 to 33.
            pos += 12 + length;
            if (type.SequenceEqual("IHDR"u8))
            {
                if (length != 13) throw new FormatException("bad IHDR chunk");
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                bitDepth = data[8]; colorType = data[9]; interlace = data[12];
                if (data[10] != 0 || data[11] != 0) throw new FormatException("unknown compression or filter method");
                seenHeader = true;
            }
            else if (type.SequenceEqual("PLTE"u8)) palette = data.ToArray();
            else if (type.SequenceEqual("tRNS"u8)) { if (colorType == 3) paletteAlpha = data.ToArray(); else greyKey = data.ToArray(); }
            else if (type.SequenceEqual("IDAT"u8)) idat?.Write(data);
            else if (type.SequenceEqual("IEND"u8)) { seenEnd = true; break; }
        }
        if (!seenHeader) throw new FormatException("no IHDR chunk");
        if (!seenEnd) throw new FormatException("no IEND chunk (truncated file)");
        // The cap of 67,108,864 pixels (8192x8192 just passes) also keeps the int arithmetic in
        // Decode in range: at four bytes a pixel the result is at most 268,435,456 bytes.
        if (width <= 0 || height <= 0 || (long)width * height > 64L * 1024 * 1024) throw new FormatException($"bad size {width}x{height}");
        if (bitDepth != 8) throw new FormatException($"bit depth {bitDepth} is not supported (8 only)");
        if (interlace != 0) throw new FormatException("interlaced images are not supported");
        // Bytes per pixel in the file, which at 8 bits a sample equals the number of samples; a
        // palette pixel is one index byte.
        int channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => throw new FormatException($"colour type {colorType} is not supported") };
        // The palette is read as whole RGB triples, so its length must divide by 3.
        if (colorType == 3 && (palette == null || palette.Length % 3 != 0)) throw new FormatException("palette image without a valid PLTE chunk");
        return new Layout(width, height, colorType, channels, palette, paletteAlpha, greyKey);
    }

    /// <summary>The zlib stream's own checksum of the uncompressed bytes.</summary>
    private static uint Adler32(ReadOnlySpan<byte> bytes)
    {
        const uint Mod = 65521;
        // a is 1 plus the sum of the bytes and b the sum of each a, both modulo Mod. A single byte
        // 5 gives a = 6 and b = 6, packed as 0x00060006; no bytes give 1.
        uint a = 1, b = 0;
        while (bytes.Length > 0)
        {
            int n = Math.Min(bytes.Length, 5552); // the most bytes before the sums can overflow
            foreach (byte x in bytes[..n]) { a += x; b += a; }
            // Reducing once per block instead of once per byte saves divisions, and leaves both
            // sums below 65536 so they pack into 16 bits each.
            a %= Mod; b %= Mod;
            bytes = bytes[n..];
        }
        return (b << 16) | a;
    }

    /// <summary>
    /// Filled once when the type is initialised and only read afterwards.
    /// </summary>
    private static readonly uint[] crcTable = MakeTable();

    /// <summary>The CRC-32 that PNG chunks carry.</summary>
    public static uint Crc(ReadOnlySpan<byte> bytes)
    {
        var table = crcTable;
        // The register starts with all bits set and is inverted at the end, so empty input gives
        // 0.
        uint c = 0xFFFFFFFFu;
        foreach (byte b in bytes) c = table[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }

    /// <summary>
    /// Entry n is what eight single-bit steps make of the byte n, which lets Crc take a byte at a
    /// time. For n = 128, seven shifts give 1 and the eighth step gives 0xEDB88320.
    /// </summary>
    private static uint[] MakeTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    /// <summary>
    /// Undoes the filters in place, top row first and left to right, because each byte is rebuilt
    /// from neighbours already restored. bpp is the distance in bytes to the same sample of the
    /// pixel to the left. Additions wrap at 256: a stored 250 with a left neighbour of 10 becomes
    /// 4.
    /// </summary>
    private static void Unfilter(byte[] raw, int stride, int height, int bpp)
    {
        for (int y = 0; y < height; y++)
        {
            int row = y * (stride + 1);
            int filter = raw[row];
            // spans of exactly one row each, so the loops run without bounds checks
            var cur = raw.AsSpan(row + 1, stride);
            bool hasPrev = y > 0;
            // Starts at the previous row's first pixel byte, past its filter byte: with a stride
            // of 9, row 1 begins at 10 and the row above at 10 - 9 = 1.
            var prev = hasPrev ? raw.AsSpan(row - stride, stride) : default;
            switch (filter)
            {
                case 0: break;
                case 1:
                    // The first pixel has no left neighbour and stays as stored.
                    for (int i = bpp; i < cur.Length; i++) cur[i] += cur[i - bpp];
                    break;
                case 2:
                    if (hasPrev) for (int i = 0; i < cur.Length; i++) cur[i] += prev[i];
                    break;
                case 3:
                    if (!hasPrev)
                    {
                        // The missing row above counts as 0, so the average is half the left byte.
                        for (int i = bpp; i < cur.Length; i++) cur[i] += (byte)(cur[i - bpp] >> 1);
                        break;
                    }
                    for (int i = 0; i < bpp && i < cur.Length; i++) cur[i] += (byte)(prev[i] >> 1);
                    // The sum is an int, so it does not wrap before halving: 200 and 100 average
                    // to 150.
                    for (int i = bpp; i < cur.Length; i++) cur[i] += (byte)((cur[i - bpp] + prev[i]) >> 1);
                    break;
                case 4:
                    // without a row above, or left of the first pixel, the predictor is the one neighbour there is
                    if (!hasPrev)
                    {
                        for (int i = bpp; i < cur.Length; i++) cur[i] += cur[i - bpp];
                        break;
                    }
                    for (int i = 0; i < bpp && i < cur.Length; i++) cur[i] += prev[i];
                    for (int i = bpp; i < cur.Length; i++)
                    {
                        int a = cur[i - bpp], b = prev[i], c = prev[i - bpp];
                        // p estimates the byte from left (a), above (b) and upper left (c), and
                        // the neighbour closest to it is used. With a = 50, b = 60, c = 40, p is
                        // 70 and the distances are 20, 10 and 30, so b is added. Ties must go to
                        // a, then b, then c, as the encoder assumed, or the pixels come out wrong.
                        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                        cur[i] += (byte)(pa <= pb && pa <= pc ? a : pb <= pc ? b : c);
                    }
                    break;
                default: throw new FormatException($"unknown row filter {filter} in row {y}");
            }
        }
    }
}
