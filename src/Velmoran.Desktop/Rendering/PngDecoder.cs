using System.Buffers.Binary;
using System.IO.Compression;

namespace Velmoran.Desktop.Rendering;

/// <summary>
/// Decodes the kind of PNG the game ships (8-bit RGBA, not interlaced) into premultiplied pixels,
/// off the main thread if need be: it touches nothing but the file and a buffer lent by the
/// caller's <see cref="PixelBuffers"/>, given back with <see cref="Decoded.Return"/>. Any other
/// kind of PNG gives null, and the caller reads it the general way.
/// </summary>
internal static class PngDecoder
{
    private static ReadOnlySpan<byte> Signature => [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>Premultiplied RGBA pixels, row by row from the top, in a buffer lent by
    /// <see cref="PixelBuffers"/>, which <see cref="Return"/> gives back.</summary>
    public sealed class Decoded(int width, int height, byte[] pixels, PixelBuffers buffers)
    {
        public int width { get; } = width;
        public int height { get; } = height;
        public byte[] pixels { get; } = pixels;
        public int length => width * height * 4;

        public void Return() => buffers.Return(pixels);
    }

    /// <summary>The picture in <paramref name="path"/>, or null when it is not a PNG of the game's
    /// kind. A file that cannot be read or is damaged throws as reading it would.</summary>
    public static Decoded? Decode(string path, PixelBuffers buffers) => Decode(File.ReadAllBytes(path), buffers);

    public static Decoded? Decode(byte[] file, PixelBuffers buffers)
    {
        if (file.Length < 8 + 25 || !file.AsSpan(0, 8).SequenceEqual(Signature)) return null;
        int at = 8, width = 0, height = 0;
        using var compressed = new MemoryStream();
        while (at + 8 <= file.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at));
            var type = file.AsSpan(at + 4, 4);
            if (length < 0 || at + 12 + length > file.Length) throw new InvalidDataException("a chunk runs past the end of the file");
            var data = file.AsSpan(at + 8, length);
            if (type.SequenceEqual("IHDR"u8))
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                bool ours = data[8] == 8 && data[9] == 6 && data[10] == 0 && data[11] == 0 && data[12] == 0;
                if (!ours || width is <= 0 or > 8192 || height is <= 0 or > 8192) return null;
            }
            else if (type.SequenceEqual("IDAT"u8)) compressed.Write(data);
            else if (type.SequenceEqual("IEND"u8)) break;
            at += 12 + length;
        }
        if (width == 0) return null;

        // Inflated a row at a time straight into the pixels: the filtered rows are never held whole.
        int stride = width * 4;
        var line = new byte[stride + 1];
        var pixels = buffers.Rent(stride * height);
        try
        {
            compressed.Position = 0;
            using (var inflate = new ZLibStream(compressed, CompressionMode.Decompress))
                for (int y = 0; y < height; y++)
                {
                    inflate.ReadExactly(line);
                    Unfilter(line, pixels.AsSpan(y * stride, stride), y > 0 ? pixels.AsSpan((y - 1) * stride, stride) : default);
                }
            Premultiply(pixels.AsSpan(0, stride * height));
        }
        catch
        {
            buffers.Return(pixels);
            throw;
        }
        return new Decoded(width, height, pixels, buffers);
    }

    /// <summary>Undoes the filter (none, sub, up, average, Paeth) of one row of 4-byte pixels,
    /// led by its filter byte, given the row above (empty for the first).</summary>
    private static void Unfilter(ReadOnlySpan<byte> line, Span<byte> row, ReadOnlySpan<byte> up)
    {
        int filter = line[0];
        line = line[1..];
        bool first = up.IsEmpty;
        for (int x = 0; x < row.Length; x++)
        {
            int a = x >= 4 ? row[x - 4] : 0;
            int b = first ? 0 : up[x];
            int c = x >= 4 && !first ? up[x - 4] : 0;
            int predicted = filter switch
            {
                0 => 0,
                1 => a,
                2 => b,
                3 => (a + b) >> 1,
                4 => Paeth(a, b, c),
                _ => throw new InvalidDataException($"unknown row filter {filter}"),
            };
            row[x] = (byte)(line[x] + predicted);
        }
    }

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>Every pass blends premultiplied colour.</summary>
    private static void Premultiply(Span<byte> rgba)
    {
        for (int i = 0; i < rgba.Length; i += 4)
        {
            int alpha = rgba[i + 3];
            if (alpha == 255) continue;
            rgba[i] = (byte)((rgba[i] * alpha + 127) / 255);
            rgba[i + 1] = (byte)((rgba[i + 1] * alpha + 127) / 255);
            rgba[i + 2] = (byte)((rgba[i + 2] * alpha + 127) / 255);
        }
    }
}
