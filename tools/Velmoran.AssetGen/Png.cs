/*
 * Turns packed pixels into PNG bytes and back, all in memory. A pixel is one uint with red in its
 * top byte and alpha in its lowest; Rgba packs it, Channel unpacks it, and both directions depend
 * on that order. Encode filters the rows, compresses them and hands each piece to WriteChunk,
 * which adds the length and a checksum worked out from CrcTable. Decode walks the chunks, joins
 * and inflates the image data, then undoes the filters from the top row down.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Velmoran.AssetGen;

/// <summary>Writes and reads 8-bit RGBA PNG files (the only kind the game ships).</summary>
public static class Png
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];
    private static readonly uint[] CrcTable = MakeCrcTable();

    /// <summary>Encodes straight (non-premultiplied) RGBA pixels, row by row from the top.</summary>
    public static byte[] Encode(int width, int height, ReadOnlySpan<uint> rgba)
    {
        using var output = new MemoryStream();
        output.Write(Signature);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(0), width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;  // bits per channel
        header[9] = 6;  // RGBA
        WriteChunk(output, "IHDR", header);

        // Each row is filtered with "Sub" (left-neighbour difference): flat pixel art compresses well.
        int stride = width * 4;
        // One extra byte in front of each row names its filter: 2 by 3 pixels give a stride of 8
        // and 27 bytes in all.
        var raw = new byte[(stride + 1) * height];
        for (int y = 0; y < height; y++)
        {
            int row = y * (stride + 1);
            raw[row] = 1;
            for (int x = 0; x < width; x++)
            {
                uint c = rgba[y * width + x];
                for (int ch = 0; ch < 4; ch++)
                {
                    byte v = Channel(c, ch);
                    byte left = x > 0 ? Channel(rgba[y * width + x - 1], ch) : (byte)0;
                    // The difference wraps at 256, and Decode's cast wraps it back: 10 after a
                    // left value of 250 is stored as 16, and 16 + 250 = 266 becomes 10 again.
                    raw[row + 1 + x * 4 + ch] = (byte)(v - left);
                }
            }
        }
        using (var compressed = new MemoryStream())
        {
            // Disposing the compressor writes out its last block, so it must happen before
            // ToArray.
            using (var z = new ZLibStream(compressed, CompressionLevel.SmallestSize, leaveOpen: true)) z.Write(raw);
            WriteChunk(output, "IDAT", compressed.ToArray());
        }
        WriteChunk(output, "IEND", []);
        return output.ToArray();
    }

    /// <summary>Decodes an 8-bit RGBA, non-interlaced PNG into packed pixels (all five row filters).</summary>
    public static (int Width, int Height, uint[] Pixels) Decode(byte[] file)
    {
        if (!file.AsSpan(0, 8).SequenceEqual(Signature)) throw new InvalidDataException("not a PNG file");
        int width = 0, height = 0, pos = 8;
        using var idat = new MemoryStream();
        while (pos + 8 <= file.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(file, pos + 4, 4);
            var data = file.AsSpan(pos + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                // The loops below hold only for four bytes a pixel in plain row order, so other
                // depths, colour types and interlacing (byte 12) are refused.
                if (data[8] != 8 || data[9] != 6 || data[12] != 0) throw new InvalidDataException("only 8-bit RGBA PNGs are read");
            }
            else if (type == "IDAT") idat.Write(data);
            else if (type == "IEND") break;
            // Length, type and checksum take four bytes each, on top of the data.
            pos += 12 + length;
        }
        // Writing left the position at the end; without the rewind there would be nothing to
        // inflate.
        idat.Position = 0;
        int stride = width * 4;
        var raw = new byte[(stride + 1) * height];
        using (var z = new ZLibStream(idat, CompressionMode.Decompress)) z.ReadExactly(raw);
        var pixels = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            byte filter = raw[y * (stride + 1)];
            for (int i = 0; i < stride; i++)
            {
                // Left, above and above-left are the same channel of pixels already decoded, or 0
                // outside the image, which is why the order of both loops matters.
                int a = i >= 4 ? pixels[y * stride + i - 4] : 0;
                int b = y > 0 ? pixels[(y - 1) * stride + i] : 0;
                int c = i >= 4 && y > 0 ? pixels[(y - 1) * stride + i - 4] : 0;
                int v = raw[y * (stride + 1) + 1 + i];
                v += filter switch { 0 => 0, 1 => a, 2 => b, 3 => (a + b) / 2, 4 => Paeth(a, b, c), _ => throw new InvalidDataException("bad PNG filter") };
                pixels[y * stride + i] = (byte)v;
            }
        }
        var packed = new uint[width * height];
        for (int i = 0; i < packed.Length; i++)
            packed[i] = Rgba(pixels[i * 4], pixels[i * 4 + 1], pixels[i * 4 + 2], pixels[i * 4 + 3]);
        return (width, height, packed);
    }

    public static uint Rgba(int r, int g, int b, int a) => (uint)(r << 24 | g << 16 | b << 8 | a);
    /// <summary>
    /// Channel 0 is red, 3 is alpha: channel 1 of 0x11223344 shifts by 16 to 0x1122, and the cast
    /// keeps 0x22.
    /// </summary>
    public static byte Channel(uint c, int ch) => (byte)(c >> (24 - ch * 8));

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour nearest to a + b - c, ties going to a, then b: for 10, 20 and 10 the
        // estimate is 20, so b wins.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static void WriteChunk(Stream s, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        s.Write(word);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        // The checksum covers type and data but not the length; feeding the first result into the
        // second call equals one pass over both.
        uint crc = Crc(Crc(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        s.Write(word);
    }

    private static uint Crc(uint crc, byte[] data)
    {
        foreach (byte b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // Eight steps, one for each bit of the index: 128 shifts down to 1 in seven, and the
            // eighth gives 0xEDB88320.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
